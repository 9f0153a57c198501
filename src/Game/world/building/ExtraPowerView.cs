/*
 * Runs the power panel of one building from its first showing to its hiding. Refresh decides
 * between two paths: while the building can be built and is not unlocked it shows the panel
 * through RefreshBuildingUI and RefreshUI, and once it is unlocked it starts DelayHideUI. The
 * slotInfo field links them: it is filled when construction starts, read by the bar and the advert
 * reward, and emptied when the hiding ends. The coDelay handle keeps a second hiding from starting
 * during the first.
 */
using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// A room's extra-power building: its power panel asks for big batteries (or an advert worth
/// eight), fills its bar from red to green, and plays its hide animation once the power is on.
/// </summary>
public sealed class ExtraPowerView : BaseBuildingView
{
    public const string HIDE_CLIP = "houseMask_disappear";

    public Transform? lackPowerTr;
    public Animator? animUI;
    public Transform? powerFullTr;
    public Image? imgPowerFill;
    public Text? txtPower;
    public Button? btnPower;
    public Text? txtADPowerCount;
    public Transform? tipBG;
    public ParticleEffect? psPower;
    public int adPowerCount = 8;
    public bool isWindowOpen;
    public Color fillStartColor;
    public Color fillEndColor;
    public TaskHandle? coDelay;
    public BuildingSlotInfo? slotInfo;
    private BroadcastCallBack? m_onDailyAD;

    public override void Init(RoomView? roomView)
    {
        base.Init(roomView);
        // A second Init stops here, so the click listener and the advert message are not
        // registered twice.
        if (lackPowerTr is not null) return;
        lackPowerTr = Transform.Find("LackPower");
        if (lackPowerTr is null) return;
        animUI = lackPowerTr.GameObject.GetComponent<Animator>();
        powerFullTr = lackPowerTr.Find("ScrapUI/BG");
        imgPowerFill = lackPowerTr.Find("ScrapUI/BG/percent")?.GameObject.GetComponent<Image>();
        txtPower = lackPowerTr.Find("ScrapUI/BG/num")?.GameObject.GetComponent<Text>();
        btnPower = lackPowerTr.Find("ScrapUI/BG/btn")?.GameObject.GetComponent<Button>();
        txtADPowerCount = lackPowerTr.Find("ScrapUI/BG/btn/layout/num")?.GameObject.GetComponent<Text>();
        tipBG = lackPowerTr.Find("ScrapUI/tipBG");
        var fx = lackPowerTr.Find("scrapFx");
        // The effect's object is switched off below until the power comes on, so the search
        // includes inactive children.
        psPower = fx?.GameObject.GetComponentInChildren<ParticleEffect>(true);
        MyToolMgr.SetActiveExpend(lackPowerTr.GameObject, false);
        if (fx is not null) MyToolMgr.SetActiveExpend(fx.GameObject, false);
        if (btnPower is not null) Util.AddListenerExtra(btnPower.OnClick, OnPowerClick, "btn_normal");
        // Written once here, so the label shows the count as it was at Init: 8 gives "+8".
        if (txtADPowerCount is not null) txtADPowerCount.Value = string.Format("+{0}", adPowerCount);
        m_onDailyAD = _ => RefreshUI();
        Send.RegisterMsg(SendType.DailyADCountChange, m_onDailyAD);
        fillStartColor = ToolMgr.HexToColor("#FC0B0A");
        fillEndColor = ToolMgr.HexToColor("#1FD100");
    }

    protected override void OnDestroy()
    {
        if (m_onDailyAD is not null) Send.UnregisterMsg(SendType.DailyADCountChange, m_onDailyAD);
    }

    public override void Refresh()
    {
        base.Refresh();
        var info = buildingInfo;
        if (info is null || lackPowerTr is null) return;
        // Covers both the locked and the building state; RefreshUI then tells them apart, showing
        // the tip for the first and the bar for the second.
        if (info.group.GetCanBuildingList(info.type).Contains(info) && info.state != BuildingState.Unlock)
        {
            MyToolMgr.SetActiveExpend(lackPowerTr.GameObject, true);
            RefreshBuildingUI();
            return;
        }
        // Refresh can run many times after the unlock. Hiding starts only if the panel is still
        // visible and no earlier hiding is running.
        if (info.state != BuildingState.Unlock || !lackPowerTr.GameObject.ActiveSelf || coDelay is { IsRunning: true }) return;
        if (isWindowOpen) isWindowOpen = false;
        float d = MyToolMgr.GetAnimatorClipTime(animUI, HIDE_CLIP);
        // Holds the unlock window back until the hiding is over, using the same clip length plus
        // 0.5 that DelayHideUI waits. At time 20 with a clip of 1 second that is 21.5; the maximum
        // keeps a later time that was already set.
        unlockWindowReadyTime = MathF.Max(unlockWindowReadyTime, FrameTime.UnscaledTime + d + 0.5f);
        coDelay = MyCoDelegator.Instance.StartCoroutine(DelayHideUI(d));
    }

    /// <summary>
    /// Plays the effect and the hide clip together, waits for the clip and half a second more, then
    /// switches both objects off. Without an animator the clip wait becomes a single frame.
    /// </summary>
    public IEnumerator DelayHideUI(float clipLength)
    {
        var fx = lackPowerTr?.Find("scrapFx");
        if (fx is not null) MyToolMgr.SetActiveExpend(fx.GameObject, true);
        psPower?.Play();
        if (animUI is not null)
        {
            animUI.SetTrigger("Hide");
            yield return new WaitForSeconds(clipLength);
        }
        else
        {
            yield return null;
        }
        yield return new WaitForSeconds(0.5f);
        if (fx is not null) MyToolMgr.SetActiveExpend(fx.GameObject, false);
        if (lackPowerTr is not null) MyToolMgr.SetActiveExpend(lackPowerTr.GameObject, false);
        // An empty slotInfo lets the next construction fetch its own slot, and an empty coDelay
        // marks the hiding as finished.
        slotInfo = null;
        coDelay = null;
    }

    public override void RefreshBuildingUI()
    {
        var info = buildingInfo;
        if (info is null) return;
        // An empty slotInfo marks the first refresh of a construction. Rebind returns the animator
        // to its starting state, which matters if the hide clip has played before; later refreshes
        // leave the animation alone.
        if (info.state == BuildingState.IsBuilding && slotInfo is null)
        {
            animUI?.Rebind();
            slotInfo = info.group.GetBuildingSlotInfo(info.type, info.BuildingID);
            isWindowOpen = false;
        }
        RefreshUI();
    }

    public void RefreshUI()
    {
        var info = buildingInfo;
        if (info is null) return;
        var s = info.state;
        if (tipBG is not null) MyToolMgr.SetActiveExpend(tipBG.GameObject, s == BuildingState.Lock);
        if (powerFullTr is not null) MyToolMgr.SetActiveExpend(powerFullTr.GameObject, s != BuildingState.Lock);
        if (btnPower is not null)
            MyToolMgr.SetActiveExpend(btnPower.GameObject, s != BuildingState.Lock && !TQSDKMgr.Instance.IsMaxRewardPlusCount(ADRewardType.ExtraPower));
        // Without a slot or a record the bar and the number keep their last values; only the
        // visibility above has been updated.
        if (slotInfo is null || slotInfo.resInfoList.Count == 0) return;
        var record = slotInfo.resInfoList[0];
        // The cast comes before the division, which would otherwise drop the fraction: 6 of 24
        // gives 0.25, a quarter-full bar a quarter of the way from red to green. A target of zero
        // gives an empty bar.
        float x = record.targetCount > 0 ? (float)record.ResCount / record.targetCount : 0f;
        if (imgPowerFill is not null)
        {
            imgPowerFill.FillAmount = x;
            imgPowerFill.Color = Color.Lerp(fillStartColor, fillEndColor, x);
        }
        if (txtPower is not null) txtPower.Value = string.Format("{0}/{1}", record.ResCount, record.targetCount);
    }

    public void OnPowerClick()
    {
        isWindowOpen = true;
        TQSDKMgr.Instance.ShowRewardAD(ADRewardType.ExtraPower, SuccessAD, FailAD);
    }

    public void SuccessAD()
    {
        isWindowOpen = false;
        // Only batteries that reached a slot count toward the boss.
        if (slotInfo is null) return;
        // The batteries go in before the progress is worked out from them, and the boss checks
        // follow with the same count. RefreshUI comes last to draw the new amount.
        slotInfo.AddRes(WorldResType.BigBattery, adPowerCount);
        slotInfo.RefreshProgress();
        var zombies = ZombieViewMgr.Instance;
        zombies.DebugLogBossScrapCount();
        zombies.CheckScrapCount(adPowerCount);
        zombies.CheckBoss();
        RefreshUI();
    }

    public void FailAD() => isWindowOpen = false;
}

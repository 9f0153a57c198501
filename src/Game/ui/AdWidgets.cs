/*
 * Keeps advert buttons, a remaining-adverts label and an animated number in step with game state.
 * The two advert widgets find their child controls in Awake, draw once in OnEnable, then redraw
 * when a broadcast arrives until OnDisable unregisters them. Both look up their numbers in
 * TQSDKMgr by AdType, so AdType has to be set before a redraw can be right; ADRewardPanel does
 * this for its button. AnimText takes no broadcasts: a caller gives it a number through SetTarget
 * and Update moves the label there frame by frame.
 */
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// Fits an advert button to the player's advert state: the "AD" mark hides when no advert will play,
/// the reset time replaces the label at the daily cap, and a ticket button (when there is one)
/// fires the main button's action.
/// </summary>
public sealed class RewardPlusBtnProxy : Behaviour
{
    public Button? btn;
    public Image? imgAD;
    public Text? txtDes;
    /// <summary>
    /// Label position when the "AD" mark shows; Refresh swaps only its X for rewardX when the mark
    /// is hidden.
    /// </summary>
    public Vector2 originPos;
    public float rewardX;
    public Text? txtTime;
    public ADRewardType AdType;
    public Button? btnADTicket;
    public Text? txtADTicketCount;

    private BroadcastCallBack? m_onCount, m_onLimit;
    private Action? m_onTicket;
    /// <summary>
    /// Last reset time written while capped, reused when Refresh gets an empty text.
    /// </summary>
    private string m_timeText = "";

    protected override void Awake()
    {
        btn = GetComponent<Button>();
        imgAD ??= Util.GetChildControl<Image>(GameObject, "Text/Image");
        txtTime = Util.GetChildControl<Text>(GameObject, "txtTime");
        btnADTicket = Util.GetChildControl<Button>(GameObject, "btn_ad_skip");
        txtADTicketCount = Util.GetChildControl<Text>(GameObject, "btn_ad_skip/ticketBG/num");
        if (txtDes?.Transform is RectTransform label) originPos = label.AnchoredPosition;
    }

    protected override void OnEnable()
    {
        var dates = MyDateMgr.Instance;
        dates.CheckInterval();
        Refresh(dates.GetRefreshTimeStr(MyDateType.Daily));
        // The handlers are created once and kept, because OnDisable must pass the same delegates
        // to remove them.
        m_onTicket ??= () => btn?.OnClick.Invoke();
        if (btnADTicket is not null) Util.AddListenerExtra(btnADTicket.OnClick, m_onTicket, "btn_normal");
        m_onCount ??= _ => Refresh("");
        // Unlike a count change, this check passes a newly read reset time, and only when this
        // type is at its cap.
        m_onLimit ??= _ => { if (TQSDKMgr.Instance.IsMaxRewardPlusCount(AdType)) Refresh(MyDateMgr.Instance.GetRefreshTimeStr(MyDateType.Daily)); };
        Send.RegisterMsg(SendType.DailyADCountChange, m_onCount);
        Send.RegisterMsg(SendType.ADTicketCountChange, m_onCount);
        Send.RegisterMsg(SendType.CheckRemoveADLimitTime, m_onLimit);
    }

    protected override void OnDisable()
    {
        if (btnADTicket is not null && m_onTicket is not null) Util.RemoveListenerExtra(btnADTicket.OnClick, m_onTicket);
        // OnEnable sets m_onCount and m_onLimit together, so this one test covers both.
        if (m_onCount is null) return;
        Send.UnregisterMsg(SendType.DailyADCountChange, m_onCount);
        Send.UnregisterMsg(SendType.ADTicketCountChange, m_onCount);
        Send.UnregisterMsg(SendType.CheckRemoveADLimitTime, m_onLimit!);
    }

    /// <summary>
    /// Redraws the button. An empty time text (a count or ticket change) keeps the reset time shown
    /// while capped, so the label never goes blank until the next check.
    /// </summary>
    public void Refresh(string timeText)
    {
        var sdk = TQSDKMgr.Instance;
        int tickets = sdk.ADTicketCount;
        // Tickets hide the mark only when there is no separate ticket button: with 2 tickets and a
        // ticket button, the mark stays unless RemoveADType is Plus.
        bool hideMark = sdk.RemoveADType == RemoveADType.Plus || (tickets > 0 && btnADTicket is null);
        bool capped = sdk.IsMaxRewardPlusCount(AdType);
        imgAD?.GameObject.SetActive(!hideMark);
        txtTime?.GameObject.SetActive(capped);
        txtDes?.GameObject.SetActive(!capped);
        if (txtDes?.Transform is RectTransform label) label.AnchoredPosition = new Vector2(hideMark ? rewardX : originPos.X, originPos.Y);
        if (capped && txtTime is not null)
        {
            if (timeText.Length == 0) timeText = m_timeText.Length > 0 ? m_timeText : MyDateMgr.Instance.GetRefreshTimeStr(MyDateType.Daily);
            m_timeText = timeText;
            txtTime.Value = timeText;
        }
        if (btnADTicket is not null)
        {
            if (txtADTicketCount is not null) txtADTicketCount.Value = ":" + tickets.ToString(CultureInfo.InvariantCulture);
            btnADTicket.GameObject.SetActive(tickets > 0);
        }
        // While the ticket button shows, it takes over from the main button, whose click event it
        // invokes itself.
        if (btn is not null) btn.Interactable = !(btnADTicket is not null && tickets > 0);
    }
}

/// <summary>How many rewarded adverts of its type are left today ("Free Ads: 2/5").</summary>
public sealed class ADChanceProxy : Behaviour
{
    public ADRewardType AdType;
    public Text? txtDes;
    private BroadcastCallBack? m_onCount;

    protected override void Awake() => txtDes = Util.GetChildControl<Text>(GameObject, "Text");

    protected override void OnEnable()
    {
        // Draws before listening, to catch up on counts that changed while disabled.
        Refresh();
        m_onCount ??= _ => Refresh();
        Send.RegisterMsg(SendType.DailyADCountChange, m_onCount);
    }

    protected override void OnDisable()
    {
        if (m_onCount is not null) Send.UnregisterMsg(SendType.DailyADCountChange, m_onCount);
    }

    public void Refresh()
    {
        if (txtDes is null) return;
        var sdk = TQSDKMgr.Instance;
        txtDes.Value = string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", RefLanguage.GetValue("Free Ads:"), sdk.GetADChance(AdType), sdk.GetADChanceMax(AdType));
    }
}

/// <summary>A number label that counts to its new value over half a second (small steps jump).</summary>
public sealed class AnimText : Behaviour
{
    public string headStr = "";
    public float animTime = 0.5f;
    public float curAnimTime;
    /// <summary>
    /// A count runs from lastValue to targetValue; curValue is the number on the label.
    /// </summary>
    public int targetValue, curValue, lastValue;
    public bool skipAnim = true;
    public int skipNumLimit = 3;
    public Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    public void SetHeadStr(string s) => headStr = s ?? "";
    public void SetAnimTime(float t) => animTime = t;

    public void SetTarget(int target)
    {
        // The step is measured from the number shown, not the previous target: with a limit of 3,
        // 10 to 13 jumps and 10 to 14 counts. The cast to long keeps the subtraction from
        // overflowing.
        if (Math.Abs((long)curValue - target) <= skipNumLimit || skipAnim)
        {
            lastValue = curValue = targetValue = target;
            // Marks the count as finished, so Update leaves the label alone.
            curAnimTime = animTime;
            skipAnim = false;
            Write();
            return;
        }
        targetValue = target;
        // A new target in mid-count starts from the number now shown, so the label doesn't leap.
        lastValue = curValue;
        curAnimTime = 0f;
    }

    protected override void Update()
    {
        if (curAnimTime >= animTime) return;
        curAnimTime += FrameTime.DeltaTime;
        float t = animTime <= 0f ? 1f : curAnimTime / animTime;
        // Linear, with the fraction cut off: from 10 to 21 over 0.5 s, 0.25 s gives t = 0.5 and 10
        // + 5 = 15. The end is set to targetValue exactly.
        int value = t <= 0f ? lastValue : t >= 1f ? targetValue : lastValue + (int)(t * (targetValue - lastValue));
        curValue = curAnimTime >= animTime ? targetValue : value;
        Write();
    }

    /// <summary>
    /// The first SetTarget after the label is shown again jumps instead of counting up from an old
    /// number.
    /// </summary>
    protected override void OnDisable() => skipAnim = true;

    private void Write()
    {
        if (text is not null) text.Value = headStr + curValue.ToString(CultureInfo.InvariantCulture);
    }
}

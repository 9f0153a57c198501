using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Tools.Gallery;

/// <summary>The shop, the purchase wait, the popups, the dialogue, the toast and mask, settings and the reveals.</summary>
public static class PopupShots
{
    private static void Open<T>() where T : class => WindowMgr.Instance.OpenWindow<T>();

    private static void Hud()
    {
        Open<TopDataWindow>();
        Open<BattleWindow>();
    }

    /// <summary>The shop with no ad pass running (the seed holds one so no interstitial covers a picture).</summary>
    private static void Shop(bool pass)
    {
        TQSDKMgr.Instance.IsRemoveADLimit = pass;
        TQSDKMgr.Instance.ADTicketCount = 3;
        Open<ShopWindow>();
    }

    private static void RestorePass() => TQSDKMgr.Instance.CheckLimitTime();

    private static void Say(string speaker, string line)
    {
        Hud();
        DialogWindow.ShowDialog(speaker, line, 0);
    }

    private static void ClearDialog() => DialogWindow.Instance?.waitShowDialogList.Clear();

    private static FuneralDeadInfo Dead(int index) => new(RefHuman.GetRef(index), "");

    public static IEnumerable<Shot> All()
    {
        yield return new("ShopWindow", () => Shop(false), 40, RestorePass);
        yield return new("ShopWindow-bottom", () =>
        {
            Shop(false);
            GalleryRun.Step(GalleryRun.Loop!, 20);
            var content = ShopWindow.Instance?.groupParent as RectTransform;
            var viewport = content?.Parent as RectTransform;
            if (content is not null && viewport is not null)
                content.AnchoredPosition = new System.Numerics.Vector2(0, Math.Max(0, content.Rect.Height - viewport.Rect.Height));
        }, 20, RestorePass);
        yield return new("ShopWindow-noads-running", () => Shop(true), 40, RestorePass);
        yield return new("IAPWaitWindow-waiting", () =>
        {
            Shop(false);
            IAPWaitWindow.ShowWindow(null);
        }, 40, RestorePass);
        yield return new("IAPWaitWindow-success", () =>
        {
            Shop(false);
            IAPWaitWindow.ShowWindow(null);
            GalleryRun.Step(GalleryRun.Loop!, 20);
            Send.SendMsg(SendType.PurchaseSuccess, ["burrowkeepsiap1"]);
        }, 30, RestorePass);
        yield return new("SignWindow", () =>
        {
            var sign = SignMgr.Instance;
            sign.signInfoList.Clear();
            for (int day = 1; day <= 7; day++)
            {
                var info = new SignInfo(new RefSign { Day = day, RewardType = RewardType.Coin, RewardNum = 500 * day });
                info.signState = day <= 2 ? SignState.Signed : day == 3 ? SignState.CanSign : SignState.SignLock;
                sign.signInfoList.Add(info);
            }
            Open<MainWindow>();
            Open<SignWindow>();
        }, 40);
        yield return new("BossZombieWindow-win", () => { Hud(); BossZombieWindow.OpenWindow(true, null); }, 40);
        yield return new("BossZombieWindow-lose", () => { Hud(); BossZombieWindow.OpenWindow(false, null); }, 40);
        yield return new("DefenceResultWindow-win", () => { Hud(); DefenceResultWindow.OpenWindow(true, null); }, 40);
        yield return new("DefenceResultWindow-lose", () => { Hud(); DefenceResultWindow.OpenWindow(false, null); }, 40);
        yield return new("CarResWindow", () =>
        {
            Hud();
            CarResWindow.OpenWindow([new(WorldResType.Metal, 12), new(WorldResType.Chip, 5), new(WorldResType.Crystal, 3)], 2400, null);
        }, 40);
        yield return new("NewWorldWindow", () => { Hud(); Open<NewWorldWindow>(); }, 40);
        yield return new("BedTipWindow", () => { Hud(); Open<BedTipWindow>(); }, 40);
        yield return new("UnlockHouseWindow", () => { Hud(); UnlockHouseWindow.OpenWindow(RefRoom.GetRef(400), null); }, 40);
        yield return new("UnlockWeaponWindow", () => { Hud(); UnlockWeaponWindow.OpenWindow(3, "", false, null); }, 60);
        yield return new("DialogWindow-Player", () => Say("Player", T_StartBuild.PLAYER_LINE), 40, ClearDialog);
        yield return new("DialogWindow-Mercenary", () => Say("Mercenary", "If you need help, you can come to us, but it's not free!"), 40, ClearDialog);
        yield return new("DialogWindow-Jennifer", () => Say("Jennifer", "Tools and weapons are made here. Get ready: the horde will come."), 40, ClearDialog);
        yield return new("DialogWindow-Tanya", () => Say("Tanya", "Collect batteries from abandoned cars for extra energy."), 40, ClearDialog);
        yield return new("TQMsgTipWindow", () => { Hud(); TQMsgTipWindow.ShowTip("Not enough diamonds"); }, 30);
        yield return new("ChangeMaskWindow", () => { Hud(); ChangeMaskWindow.Show(true, null, null); }, 45);
        yield return new("PauseWindow", () => { Hud(); Open<PauseWindow>(); }, 40);
        yield return new("RateWindow", () => { Hud(); Open<RateWindow>(); }, 60);
        yield return new("SettingWindow", () => { Hud(); Open<SettingWindow>(); }, 40);
        yield return new("LanguageWindow", () => { Hud(); Open<SettingWindow>(); Open<LanguageWindow>(); }, 40);
        yield return new("FuneralWindow-list", () => FuneralWindow.ShowDeadInfo([Dead(101), Dead(104), Dead(107)]), 40);
        yield return new("FuneralWindow-tip", () => FuneralWindow.ShowTip(null), 40);
        yield return new("NewHumanWindow", () => { Hud(); NewHumanWindow.OpenWindow(RefHuman.GetRef(105)!, "", null); }, 50);
        yield return new("NewWorkerWindow", () => { Hud(); NewWorkerWindow.OpenWindow(RefHuman.GetRef(202)!); }, 50);
    }
}

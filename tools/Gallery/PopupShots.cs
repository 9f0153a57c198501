/*
 * Builds the gallery's pictures of the shop, popups, dialogue and toasts as a lazy sequence of
 * Shot records, which Shots.All appends to its own. Enumerating All creates the records but opens
 * nothing: the windows appear when a shot's setup delegate is called. The setups act on the game's
 * singleton managers and windows, so shots that force the ad pass or queue dialogue carry a
 * teardown for it. All yields the named pictures first, then those Variants derives from the room
 * table and its own lists.
 */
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
        // The flag is forced, whatever pass the seed holds, and both values are set before the
        // window opens so that it is built from them. The three tickets go at the next Seed.Reset.
        TQSDKMgr.Instance.IsRemoveADLimit = pass;
        TQSDKMgr.Instance.ADTicketCount = 3;
        Open<ShopWindow>();
    }

    /// <summary>
    /// Teardown for each shot that calls Shop: it hands the pass flag back to CheckLimitTime, so a
    /// forced value does not carry into later pictures.
    /// </summary>
    private static void RestorePass() => TQSDKMgr.Instance.CheckLimitTime();

    private static void Say(string speaker, string line)
    {
        Hud();
        DialogWindow.ShowDialog(speaker, line, 0);
    }

    /// <summary>
    /// Drops lines still waiting in the queue, which could otherwise turn up over a later picture;
    /// with no dialogue window there is nothing to clear.
    /// </summary>
    private static void ClearDialog() => DialogWindow.Instance?.waitShowDialogList.Clear();

    private static FuneralDeadInfo Dead(int index) => new(RefHuman.GetRef(index), "");

    public static IEnumerable<Shot> All()
    {
        yield return new("ShopWindow", () => Shop(false), 40, RestorePass);
        yield return new("ShopWindow-bottom", () =>
        {
            Shop(false);
            // Twenty frames pass between opening the window and reading its rectangles, so that
            // layout has run before the heights are used. Loop must already be set when this setup
            // runs.
            GalleryRun.Step(GalleryRun.Loop!, 20);
            var content = ShopWindow.Instance?.groupParent as RectTransform;
            var viewport = content?.Parent as RectTransform;
            // Scrolls to the end by the height that does not fit: content of 1800 in a viewport of
            // 1200 moves by 600. Max gives 0 for shorter content, and a missing transform leaves
            // the list at its top.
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
            // Lets the wait window run first, so the success message arrives while it is already
            // waiting.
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
                // Covers three states in one picture: days 1 and 2 are signed, day 3 can be
                // signed, days 4 to 7 are locked.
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
        foreach (var shot in Variants()) yield return shot;
    }

    /// <summary>
    /// Every other text these windows can show: each room's and weapon's reveal, each guide's line,
    /// each toast, the wait window's timeout, an offer paid with tickets. Checked like the rest.
    /// </summary>
    private static IEnumerable<Shot> Variants()
    {
        // Works on a copy of the values, since the caller may run setups between two yields and
        // changing the map during a live enumeration could throw.
        foreach (var room in RefRoom.cacheMap.Values.ToArray())
        {
            if (room.Index == 400) continue; // the main shot
            var r = room;
            yield return new("UnlockHouseWindow-" + r.Index, () => { Hud(); UnlockHouseWindow.OpenWindow(r, null); }, 40);
        }
        // Level 3 is left out because All already shows it.
        foreach (var level in new[] { 1, 2, 4 })
            yield return new("UnlockWeaponWindow-" + level, () => { Hud(); UnlockWeaponWindow.OpenWindow(level, "", false, null); }, 60);
        // The position in this list becomes the shot's number, so inserting a line in the middle
        // renames the pictures after it.
        var lines = new (string Speaker, string Line)[]
        {
            ("Player", FindResPoint.CRYSTAL_ASK), ("Tanya", FindResPoint.CRYSTAL_ANSWER), ("Player", FindResPoint.CHIP_ASK),
            ("Tanya", FindResPoint.CHIP_ANSWER), ("Player", CancelGetRes.METAL_ASK), ("Tanya", CancelGetRes.METAL_ANSWER),
            ("Player", WorldViewMgr.EXTRA_POWER_LINE), ("Mercenary", ScrapAreaView.GUIDE_LINE_1),
            ("Jennifer", "I saw a zombie horde moving this way on my way here"),
            ("Jennifer", "No one knows when they will get here, so we need to be ready"),
            ("Player", "The surface is no longer safe, we must build the shelter underground!"),
            ("Tanya", "Warning! The zombie horde is approaching! Defend now!"),
        };
        for (int i = 0; i < lines.Length; i++)
        {
            // Both variables are declared inside the loop body, so each delegate keeps its own
            // pair although it runs later; the name is built from i at once.
            var (speaker, line) = lines[i];
            yield return new("DialogWindow-line" + (i + 1), () => Say(speaker, line), 40, ClearDialog);
        }
        var tips = new (string Key, object[] Args)[]
        {
            ("Not enough cash", []), ("Waiting to refresh!", []), ("Please finish the institute first", []),
            ("Please finish the house first.", []), ("The queue is full", []), ("Get {0} Cash!", ["12.4K"]), ("Get {0} Income Boost!", ["30m"]),
        };
        for (int i = 0; i < tips.Length; i++)
        {
            var (key, args) = tips[i];
            yield return new("TQMsgTipWindow-" + (i + 1), () => { Hud(); TQMsgTipWindow.ShowTip(key, args); }, 30);
        }
        // The frame count is 60 for each unit of WAIT_TIME plus 40 to settle, so the picture falls
        // after the wait has run out. A WAIT_TIME of 10 would give 640 frames.
        yield return new("IAPWaitWindow-timeout", () =>
        {
            Shop(false);
            IAPWaitWindow.ShowWindow(null);
        }, (int)(IAPWaitWindow.WAIT_TIME * 60) + 40, RestorePass);
        yield return new("ADRewardWindow-tickets", () =>
        {
            Hud();
            // Overrides the zero from Seed.Reset before the offer opens, so the window finds
            // tickets to pay with. The teardown answers false so that the offer is not left
            // pending.
            TQSDKMgr.Instance.ADTicketCount = 2;
            ADRewardWindow.Offer(ADRewardType.Speed, _ => { });
        }, 40, () => ADRewardWindow.Instance?.Answer(false));
    }
}

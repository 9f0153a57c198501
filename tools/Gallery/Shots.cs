/*
 * Defines what a gallery picture is, the seeded game state behind the pictures, and the list of
 * main window shots. Seed.Save writes saved values, Seed.World adjusts the live managers, and
 * Seed.Reset restores the offers, purse, tickets and boost that shots start from. Shots.All lazily
 * yields records whose setup delegates change that state, usually before opening windows, and
 * whose teardowns undo what Reset does not cover. It ends with the shots from PopupShots, so one
 * enumeration gives the whole gallery.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Tools.Gallery;

/// <summary>One picture: what to open and set up, how long to let it settle, and what to undo.</summary>
public sealed record Shot(string Name, Action Setup, int Frames = 40, Action? Teardown = null);

/// <summary>The seeded player: well into world 100, with the institute open, a full purse and some of everything.</summary>
public static class Seed
{
    /// <summary>
    /// Serves both as the prefix of the saved room keys and as the key for each manager's group, so
    /// the saved and the live state describe the same world.
    /// </summary>
    public const int WorldID = 100;

    /// <summary>
    /// Writes to LocalSave alone, so the values reach a manager when it reads the save; World is
    /// the part that changes managers already loaded.
    /// </summary>
    public static void Save()
    {
        LocalSave.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 3);
        // Gold is stored as a string while diamonds are an int. The amount matches the one Reset
        // puts back, so the purse agrees between the save and the shots.
        LocalSave.SetString(CurrencyMgr.GOLD, "12400");
        LocalSave.SetInt(CurrencyMgr.DIAMOND, 36);
        foreach (var room in new[] { 100, 200, 300, 400, 500, 600, 700 })
        {
            // For room 400 the key comes out as "100_Room_400_RoomState".
            LocalSave.SetInt(WorldID + "_Room_" + room + "_RoomState", (int)RoomState.Unlock);
            // Their reveals were seen long ago: none may pop up over a later picture.
            LocalSave.SetInt(WorldID + "_Room_" + room + "_ShowUnlockWindow", 1);
        }
    }

    public static void World()
    {
        var rooms = RoomMgr.Instance.GetRoomGroup(WorldID);
        foreach (var id in new[] { 100, 200, 300, 400, 500, 600, 700 }) rooms.GetRoomInfo(id)?.ChangeState(RoomState.Unlock);
        var buildings = BuildingMgr.Instance.GetBuildingGroup(WorldID);
        // Max lifts a building at level 0 to 1 and leaves one at level 3 alone; ids without a
        // building are skipped.
        foreach (var id in new[] { 101, 102, 103, 105 }) { var b = buildings.GetBuildingInfo(id); if (b is not null) b.Level = Math.Max(b.Level, 1); }
        var people = HumanMgr.Instance.GetHumanGroup(WorldID).GetHumanTypeGroup(HumanType.Normal);
        if (people is not null) { people.SetHumanCapacity(8); people.HumanCount = 3; }
        // Raises levels below 2 and leaves the rest: a WeaponSpeed entry at 1 goes to 5, another
        // type at 1 goes to 2, and an entry at 3 stays.
        foreach (var r in ResearchMgr.Instance.GetResearchGroup(WorldID).researchList) if (r.Level < 2) r.Level = r.refResearch.ResearchType == ResearchType.WeaponSpeed ? 5 : 2;
        // Comes after the level changes so that the shown list is rebuilt from the new levels.
        ResearchMgr.Instance.GetResearchGroup(WorldID).RefreshShowList();
        // No interstitial may cover a later picture.
        TQSDKMgr.Instance.SetLimit(30);
        foreach (var t in new[] { WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal })
        {
            var res = WorldMgr.Instance.GetResInfo(t);
            // Lifts a negative count to zero; a count of zero or more is kept.
            if (res is not null && res.ResCount < 0) res.ResCount = 0;
        }
    }

    /// <summary>Every offer idle, no tickets, a full purse: the state each shot starts from.</summary>
    public static void Reset()
    {
        // Locks every offer and puts it in cool-down; Offer below reverses both for one type. Room
        // states, research levels and building slots are not touched here, so a shot that changes
        // them has to restore them itself if later shots depend on them.
        foreach (var info in ADRewardMgr.Instance.infoList) { info.isLock = true; info.SetState(ADRewardState.CoolDown); }
        TQSDKMgr.Instance.ADTicketCount = 0;
        CurrencyMgr.Instance.Gold = 12400;
        var boost = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
        if (boost is not null) boost.inUse = false;
        // This index is static and outlives a window, so it is zeroed to keep a picture
        // independent of the shots before it.
        ADWorkerView.m_curStyleIconIndex = 0;
    }

    /// <summary>
    /// Puts one offer into a chosen state at a chosen moment, and does nothing for a type the
    /// manager does not know. Call it before opening the window, so that the window is built with
    /// the offer in place.
    /// </summary>
    public static void Offer(ADRewardType type, ADRewardState state, float elapsed)
    {
        var info = ADRewardMgr.Instance.GetADRewardInfo(type);
        if (info is null) return;
        info.isLock = false;
        info.SetState(state);
        if (state == ADRewardState.InUse) info.useTime = info.GetUseTime();
        // Written after SetState, so the elapsed time given by the caller is the value that
        // stands.
        info.curTime = elapsed;
        info.isPause = true; // held still for the picture
    }
}

public static class Shots
{
    /// <summary>
    /// Carries the held button from setup to teardown; it stays null when the first row has no
    /// button.
    /// </summary>
    private static Button? s_pressed;
    /// <summary>
    /// Research levels saved by the "ResearchWindow-complete" setup, in the order of researchList,
    /// for its teardown to put back.
    /// </summary>
    private static readonly List<int> s_levels = new();

    private static void Hud()
    {
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
    }

    /// <summary>Applies the heads-up display's safe-area adapters again (they apply once by themselves).</summary>
    private static void SafeArea()
    {
        foreach (var w in new BaseWindow?[] { TopDataWindow.Instance, BattleWindow.Instance })
        {
            var adapter = w?.Transform.Find("Root")?.GameObject.GetComponent<Burrowkeeps.Game.SafeAreaPlugin.SafeAreaAdapter>();
            adapter?.TestApplySafeArea();
        }
    }

    public static IEnumerable<Shot> All()
    {
        yield return new("BattleWindow", () =>
        {
            Seed.Offer(ADRewardType.Mercenary, ADRewardState.Show, 40);
            Seed.Offer(ADRewardType.Truck, ADRewardState.Show, 90);
            Seed.Offer(ADRewardType.Speed, ADRewardState.Show, 10);
            Seed.Offer(ADRewardType.Capacity, ADRewardState.InUse, 33);
            Seed.Offer(ADRewardType.ScrapWorker, ADRewardState.InUse, 61);
            Seed.Offer(ADRewardType.Airdrop, ADRewardState.Show, 0);
            var boost = BoostMgr.Instance.GetTimer(BoostType.Boost_x2);
            if (boost is not null) { boost.inUse = true; boost.OffestTime = 754; }
            Hud();
            // Sent after Hud, so the windows meant to show the countdown are already open.
            Send.SendMsg(SendType.ZombieHordeDefenseTimeChange, [true, 27]);
            TopDataWindow.Instance?.ShowHelpBtn(() => { });
            TopDataWindow.Instance?.ShowChallengeBtn(() => { });
            BattleWindow.Instance?.btnNextWorld?.GameObject.SetActive(true);
        }, 50, () =>
        {
            if (TopDataWindow.Instance is { } top) { top.btnHelp?.GameObject.SetActive(false); top.btnChallenge?.GameObject.SetActive(false); }
        });
        yield return new("BattleWindow-defence", () =>
        {
            Hud();
            Send.SendMsg(SendType.ZombieHordeDefenseChange, [true]);
            Send.SendMsg(SendType.ZombieHordeDefenseTimeChange, [true, 8]);
        }, 40, () => Send.SendMsg(SendType.ZombieHordeDefenseChange, [false]));
        yield return new("BattleWindow-safe-area", () =>
        {
            // The insets are set before SafeArea runs, since the adapters read them when applied.
            // The teardown keeps that order too: reset first, then apply again, or the display
            // would keep the old margins.
            Screen.SetInsets(0, 40, 0, 64);
            Seed.Offer(ADRewardType.Truck, ADRewardState.Show, 30);
            Hud();
            SafeArea();
        }, 40, () =>
        {
            Screen.ResetSafeArea();
            SafeArea();
        });
        yield return new("BuildWindow-Shelter", () => { Hud(); BuildWindow.OpenWindow(BuildingType.Shelter); }, 50);
        yield return new("BuildWindow-Machine", () =>
        {
            var slots = BuildingMgr.Instance.GetBuildingGroup(Seed.WorldID).slotDic[BuildingType.Machine];
            slots[0].IsUnlock = true;
            // A slot that already holds a building keeps it; an id of zero or below gets building
            // 106. The list must have at least two slots.
            if (slots[0].BuildingID <= 0) slots[0].SetBuilding(106);
            slots[1].IsUnlock = true;
            slots[1].UnlockRemainTime = 187;
            Hud();
            BuildWindow.OpenWindow(BuildingType.Machine);
        }, 50);
        yield return new("BuildWindow-pressed", () =>
        {
            Hud();
            BuildWindow.OpenWindow(BuildingType.Shelter);
            // Gives the window 40 frames to build its rows before the first row's view is looked
            // up.
            GalleryRun.Step(GalleryRun.Loop!, 40);
            // The first row's Build button held down: darker and sunk.
            var window = BuildWindow.Instance!;
            var btn = window.GetBuildUIView(window.infoList[0])?.btnBuild;
            if (btn is null) return;
            s_pressed = btn;
            btn.OnPointerDown(new PointerEventData());
            btn.GameObject.GetComponent<PressFeel>()?.OnPointerDown(new PointerEventData());
        }, 20, () =>
        {
            s_pressed?.OnPointerUp(new PointerEventData());
            s_pressed = null;
        });
        yield return new("ResearchWindow", () => { Hud(); WindowMgr.Instance.OpenWindow<ResearchWindow>(); }, 50);
        yield return new("ResearchWindow-tickets", () =>
        {
            CurrencyMgr.Instance.Gold = 40;
            TQSDKMgr.Instance.ADTicketCount = 2;
            Hud();
            WindowMgr.Instance.OpenWindow<ResearchWindow>();
        }, 50);
        yield return new("ResearchWindow-complete", () =>
        {
            var group = ResearchMgr.Instance.GetResearchGroup(Seed.WorldID);
            s_levels.Clear();
            // Each level is saved before it is overwritten, even where MaxLevel is zero or less
            // and the level stays, so that the saved positions line up with the list.
            foreach (var r in group.researchList) { s_levels.Add(r.Level); if (r.refResearch.MaxLevel > 0) r.Level = r.refResearch.MaxLevel; }
            group.RefreshShowList();
            Hud();
            WindowMgr.Instance.OpenWindow<ResearchWindow>();
        }, 50, () =>
        {
            var group = ResearchMgr.Instance.GetResearchGroup(Seed.WorldID);
            // Restores by position, which relies on researchList keeping its order since the
            // setup; the double bound stops at the shorter list.
            for (int i = 0; i < s_levels.Count && i < group.researchList.Count; i++) group.researchList[i].Level = s_levels[i];
            group.RefreshShowList();
        });
        foreach (var type in new[] { ADRewardType.SkipBuild, ADRewardType.Truck, ADRewardType.Offline, ADRewardType.BuildSlot, ADRewardType.Mercenary,
                     ADRewardType.Speed, ADRewardType.Capacity, ADRewardType.ScrapWorker, ADRewardType.DefenceTurret })
        {
            var t = type;
            yield return new("ADRewardWindow-" + t, () =>
            {
                OfflineMgr.Instance.curOfflineTime = 60;
                Hud();
                ADRewardWindow.Offer(t, _ => { });
            }, 40, () => ADRewardWindow.Instance?.Answer(false));
        }
        yield return new("AirdropWindow", () => { Hud(); WindowMgr.Instance.OpenWindow<AirdropWindow>(); }, 40);
        yield return new("MainWindow", () => WindowMgr.Instance.OpenWindow<MainWindow>(), 30);
        yield return new("TextShow", () =>
        {
            Hud();
            BattleMgr.Instance.ShowGetText(new System.Numerics.Vector3(-2f, 1.5f, 2f), "Window/money02_black", "+120");
            BattleMgr.Instance.ShowGetText(new System.Numerics.Vector3(2.5f, 1f, 0f), "res/resource_3", "+6");
        }, 20);
        foreach (var shot in PopupShots.All()) yield return shot;
    }
}

using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The self-playing run around <see cref="GameTest"/>: what a scripted player needs besides the
/// harness. A new game's tutorial is stored as passed (a script cannot tap and pinch through it), and
/// again after each world change; a dialogue line is tapped on once the box takes taps (after its
/// 3 s); the boss-challenge button is pressed once it shows, and the boss fight's result popup is
/// answered (its reward collected, or its loss closed); the harness joins the scene once start-up has
/// reached the battle.
/// With a length, the run is <see cref="Finished"/> that many seconds after the harness started; the
/// host then closes the game and <see cref="LogSummary"/> writes what was played.
/// </summary>
public sealed class GameTestAutoplay : Behaviour
{
    public const float HEAP_SAMPLE_TIME = 60f;
    /// <summary>A timed run whose game never reaches play gives up after this long (or its own length, if longer).</summary>
    public const float START_TIMEOUT = 120f;
    /// <summary>Play without a completed building after which the run writes down where it stands.</summary>
    public const float STALL_NOTE_TIME = 1800f;
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>Seconds to play after the harness started; null plays until the game is closed.</summary>
    public float? playSeconds;
    public string saveFolder = "";

    private GameTest? m_gameTest;
    private float m_playedTime;
    private float m_waitTime;
    private bool m_worldChangeRegistered;
    private long m_heapStart = -1;
    private int m_lastCompleted;
    private int m_lastBatteries;
    private float m_lastProgressTime;

    public GameTest? Harness => m_gameTest;

    /// <summary>Seconds played since the harness started (unscaled, so a paused game still ends its run).</summary>
    public float PlayedTime => m_playedTime;

    public bool Finished => playSeconds is float s && (m_gameTest is not null ? m_playedTime >= s : m_waitTime >= StartTimeout(s));

    private static float StartTimeout(float seconds) => Math.Max(seconds, START_TIMEOUT);

    /// <summary>
    /// Puts the run in the current scene. Call after the save store is open and before the game's
    /// start-up reads the tutorial step.
    /// </summary>
    public static GameTestAutoplay Create(float? seconds, string saveFolder)
    {
        PassTutorial();
        var autoplay = new GameObject(nameof(GameTestAutoplay)).AddComponent<GameTestAutoplay>();
        autoplay.playSeconds = seconds;
        autoplay.saveFolder = saveFolder;
        Log.Info(seconds is float s
            ? "Autoplay: playing on the save in " + saveFolder + " for " + Seconds(s) + " s"
            : "Autoplay: playing on the save in " + saveFolder + " until the game is closed");
        return autoplay;
    }

    /// <summary>
    /// The clock of a run played faster than real time, for the host to move on by each frame's time:
    /// cool-downs the game counts on the clock (the garage car, the survivors it brings, boosts, offers)
    /// then pass at the pace of play, as they do for a player, instead of a few times in hours of play.
    /// It starts at <paramref name="now"/>, or at the save's last pause when that is later (an earlier
    /// fast run left its timestamps ahead of the real clock). Needs the save store.
    /// </summary>
    public static ManualClock CreateFrameClock(DateTimeOffset now, TimeZoneInfo zone)
    {
        if (SavedValue.TryGetLong(OfflineMgr.OFFLINE_DATE_KEY, out long last) && last > now.ToUnixTimeSeconds())
            now = DateTimeOffset.FromUnixTimeSeconds(last);
        Log.Info("Autoplay: the game's clock moves with the frames from " + now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", s_invariant) + " UTC");
        return new ManualClock(now, zone);
    }

    /// <summary>Stores every tutorial step as done, in the save and in the running tutorial manager.</summary>
    public static void PassTutorial()
    {
        if (TutorialMgr.HasInstance)
        {
            if (!TutorialMgr.Instance.hasPassTutorial) TutorialMgr.Instance.TutorialID = TutorialMgr.STEP_COUNT;
            return;
        }
        if (LocalSave.GetInt(TutorialMgr.TUTORIAL_ID_KEY, 0) < TutorialMgr.STEP_COUNT)
            LocalSave.SetInt(TutorialMgr.TUTORIAL_ID_KEY, TutorialMgr.STEP_COUNT);
    }

    protected override void Update()
    {
        // A world change starts the tutorial again: listen after the tutorial manager, so this comes last.
        if (!m_worldChangeRegistered && TutorialMgr.HasInstance)
        {
            Send.RegisterMsg(SendType.WorldChange, OnWorldChange);
            m_worldChangeRegistered = true;
        }

        if (m_gameTest is null)
        {
            if (GameStateMgr.Instance.curState != GameState.Battle)
            {
                float waited = m_waitTime;
                m_waitTime += FrameTime.UnscaledDeltaTime;
                if (playSeconds is float s && waited < StartTimeout(s) && m_waitTime >= StartTimeout(s))
                    Log.Error("Autoplay: the game did not reach play within " + Seconds(StartTimeout(s)) + " s; closing");
                return;
            }
            m_gameTest = GameObject.AddComponent<GameTest>();
            Send.RegisterMsg(SendType.RoomUnlock, OnRoomUnlock);
            m_heapStart = GC.GetTotalMemory(true);
            Log.Info("Autoplay: the harness started with " + m_gameTest.TestDataCount + " records and " + Seconds(m_gameTest.TestTime) + " s counted");
            return;
        }

        float dt = FrameTime.UnscaledDeltaTime;
        float before = m_playedTime;
        m_playedTime += dt;
        // The heap to compare with is the one after the first minute, once start-up's caches are filled.
        if (before < HEAP_SAMPLE_TIME && m_playedTime >= HEAP_SAMPLE_TIME) m_heapStart = GC.GetTotalMemory(true);

        TapDialog();
        TapChallenge();
        TapBossResult();
        TapRoomReveal();
        TapRating();
        TapDefenceResult();
        TapFuneralTip();
        WatchProgress(before);
        if ((int)before != (int)m_playedTime) WatchBatteries();
    }

    // Once a second: the big batteries the extra power has had, written down when the number changes.
    private void WatchBatteries()
    {
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        int delivered = 0;
        foreach (var power in group.extraPowerDic.Values)
        {
            for (int level = 1; level <= power.Level; level++)
                delivered += power.GetRefBuilding(level)?.GetResCost(WorldResType.BigBattery) ?? 0;
            if (group.GetBuildingSlotInfo(power.type, power.BuildingID) is not { } slot) continue;
            foreach (var res in slot.resInfoList)
                if (res.resType == WorldResType.BigBattery) delivered += res.ResCount;
        }
        if (delivered == m_lastBatteries) return;
        m_lastBatteries = delivered;
        Log.Info("Autoplay: " + delivered.ToString(s_invariant) + " big batteries at the extra power on frame "
                 + FrameTime.FrameCount.ToString(s_invariant) + ", RecycleScrapCount "
                 + (ZombieViewMgr.HasInstance ? ZombieViewMgr.Instance.RecycleScrapCount.ToString(s_invariant) : "-"));
    }

    // A room's reveal holds back the next one and the worker the room brings until its OK is pressed.
    private static void TapRoomReveal()
    {
        if (!WindowMgr.Instance.HasOpenWin<UnlockHouseWindow>() || UnlockHouseWindow.Instance is not { } reveal) return;
        if (reveal.m_btnClose is not { IsInteractable: true } ok) return;
        Log.Info("Autoplay: closing the reveal of " + reveal.m_roomName);
        ok.Click();
    }

    // The horde defence stays open, and no worker goes back to work, until its result popup is
    // answered: a win's reward is collected without the advert, a loss closed.
    private static void TapDefenceResult()
    {
        if (!WindowMgr.Instance.HasOpenWin<DefenceResultWindow>() || DefenceResultWindow.Instance is not { m_canClick: true } popup) return;
        var button = popup.m_isWin ? popup.m_btnCollect : popup.m_btnLoseClose;
        if (button is not { IsInteractable: true }) return;
        Log.Info(popup.m_isWin ? "Autoplay: collecting the horde defence reward" : "Autoplay: closing the horde defence loss");
        button.Click();
    }

    // The funeral ends, and the base comes back, on its tip's OK.
    private static void TapFuneralTip()
    {
        if (!WindowMgr.Instance.HasOpenWin<FuneralWindow>() || FuneralWindow.Instance is not { m_isShowDeadInfo: false } funeral) return;
        if (funeral.btnClose is not { IsInteractable: true } ok) return;
        Log.Info("Autoplay: closing the funeral");
        ok.Click();
    }

    // The rating ask holds back the room reveals behind it; the scripted player says no.
    private static void TapRating()
    {
        if (!WindowMgr.Instance.HasOpenWin<RateWindow>() || RateWindow.Instance is not { btnNo: { IsInteractable: true } no }) return;
        Log.Info("Autoplay: declining the rating ask");
        no.Click();
    }

    // A long stretch of play without a completed building is written down once, with what is open,
    // so that the log of a run that stopped says where.
    private void WatchProgress(float before)
    {
        int completed = m_gameTest?.completedCount ?? 0;
        if (completed != m_lastCompleted)
        {
            m_lastCompleted = completed;
            m_lastProgressTime = m_playedTime;
            return;
        }
        if (before - m_lastProgressTime >= STALL_NOTE_TIME || m_playedTime - m_lastProgressTime < STALL_NOTE_TIME) return;
        var windows = WindowMgr.Instance;
        Log.Warning("Autoplay: no building completed in " + Seconds(STALL_NOTE_TIME) + " s of play (frame "
                    + FrameTime.FrameCount.ToString(s_invariant) + "), cash " + CurrencyMgr.Instance.Gold.ToString("0", s_invariant)
                    + ", open windows: " + (windows.openList.Count == 0 ? "none" : string.Join(", ", windows.openList))
                    + ", boss " + (ZombieViewMgr.Instance.bossZombieView is { } boss
                        ? "out with " + boss.curHp.ToString("0", s_invariant) + " HP" + (ZombieViewMgr.Instance.bossReady ? ", ready" : "")
                        : "none")
                    + (ZombieHordeViewMgr.Instance.IsDefenseOpen ? ", horde defence open" : "")
                    + (HumanViewMgr.HasInstance && HumanViewMgr.Instance.helpMercenary ? ", workers helping the scrap guards" : ""));
        foreach (var slot in BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID).AllSlots())
        {
            if (slot.BuildingID <= 0) continue;
            var line = new System.Text.StringBuilder("Autoplay: slot ").Append(slot.type).Append(' ').Append(slot.slotID)
                .Append(" builds ").Append(slot.BuildingID).Append(", ").Append(slot.digWorkerCount).Append(" diggers, ")
                .Append(slot.BuildingTime.ToString("0", s_invariant)).Append('/').Append(slot.TotalBuildingTime).Append(" s");
            foreach (var res in slot.resInfoList)
                line.Append(", ").Append(res.resType).Append(' ').Append(res.ResCount).Append('/').Append(res.targetCount)
                    .Append(" booked ").Append(slot.waitAddResDic.GetValueOrDefault(res.resType));
            Log.Info(line.ToString());
        }
        if (!HumanViewMgr.HasInstance) return;
        foreach (var worker in HumanViewMgr.Instance.workerViewList)
            Log.Info("Autoplay: worker " + worker.GameObject.Name + " " + worker.state + (worker.CheckIdle() ? "" : " (busy)") + ", job " + (worker.JobTree?.Name ?? "none")
                     + ", slot " + (worker.buildingSlotInfo?.BuildingID.ToString(s_invariant) ?? "none")
                     + (worker.targetMachine is { } machine ? ", place " + machine.queueList.IndexOf(worker).ToString(s_invariant) + " at " + machine.GameObject.Name : "")
                     + ", carries " + worker.resViewList.Count.ToString(s_invariant)
                     + ", at " + worker.Transform.Position.ToString("0.0", s_invariant) + " for " + worker.targtPos.ToString("0.0", s_invariant)
                     + (worker.aiPath is { } agent
                         ? ", agent " + (agent.ReachedDestination ? "arrived" : "walking") + (agent.CanMove ? "" : " (held)")
                           + (agent.IsTraversingLink ? " on a link" : "") + ", speed " + agent.Velocity.Length().ToString("0.00", s_invariant)
                           + " of " + agent.MaxSpeed.ToString("0.0", s_invariant) + ", " + agent.Path.Count.ToString(s_invariant) + " corners to "
                           + agent.Destination.ToString("0.0", s_invariant)
                         : ""));
    }

    // The box takes a tap once its line has shown for its wait; the scripted player taps then.
    private static void TapDialog()
    {
        var windows = WindowMgr.Instance;
        if (!windows.HasOpenWin<DialogWindow>()) return;
        if (windows.GetWindow(nameof(DialogWindow)) is DialogWindow { coDelay: null }) DialogWindow.ShowDialog();
    }

    // The first boss waits for the player's challenge: the scripted player takes it as soon as the
    // button shows on the top bar, as a tap would (so not while the bar is hidden).
    private static void TapChallenge()
    {
        if (TopDataWindow.Instance is not { btnChallenge: { } button, challengeAction: not null }) return;
        if (!button.IsInteractable) return;
        Log.Info("Autoplay: taking the boss challenge");
        button.Click();
    }

    // A lost fight's boss stays until its popup is closed; a won one's reward is collected without the advert.
    private static void TapBossResult()
    {
        if (!WindowMgr.Instance.HasOpenWin<BossZombieWindow>() || BossZombieWindow.Instance is not { } popup) return;
        var button = popup.isSuccess ? popup.btnCollect : popup.btnClose;
        if (button is not { IsInteractable: true }) return;
        Log.Info(popup.isSuccess ? "Autoplay: collecting the boss reward" : "Autoplay: closing the boss loss");
        button.Click();
    }

    private void OnWorldChange(object[] _) => PassTutorial();

    private void OnRoomUnlock(object[] args)
    {
        if (args.Length == 0 || args[0] is not int roomID) return;
        if (RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetRoomInfo(roomID) is not { IsUnlock: true }) return;
        Log.Info("Autoplay: room " + roomID.ToString(s_invariant) + " unlocked on frame " + FrameTime.FrameCount.ToString(s_invariant)
                 + ", " + Seconds(m_gameTest?.TestTime ?? 0f) + " s counted");
    }

    protected override void OnDestroy()
    {
        if (m_gameTest is not null) Send.UnregisterMsg(SendType.RoomUnlock, OnRoomUnlock);
        if (!m_worldChangeRegistered) return;
        m_worldChangeRegistered = false;
        Send.UnregisterMsg(SendType.WorldChange, OnWorldChange);
    }

    /// <summary>The end of the run: what was played and done, the heap, then every record.</summary>
    public void LogSummary()
    {
        var test = m_gameTest;
        long heapEnd = GC.GetTotalMemory(true);
        long heapStart = m_heapStart >= 0 ? m_heapStart : heapEnd;
        Log.Info("Autoplay: " + Seconds(m_playedTime) + " s played, "
                 + (test?.completedCount ?? 0) + " buildings completed, "
                 + (test?.researchCount ?? 0) + " researches bought, "
                 + (test?.airdropCount ?? 0) + " airdrops taken, "
                 + (test?.garageCount ?? 0) + " garage rewards, managed heap "
                 + Megabytes(heapStart) + " MB → " + Megabytes(heapEnd) + " MB");
        if (test is null) return;
        foreach (var data in test.testDataList) Log.Info(data.TestDate);
    }

    private static string Seconds(float s) => s.ToString("0.#", s_invariant);

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", s_invariant);
}

/*
 * Runs whole start-ups on a frame loop that the tests step by hand and checks which calls happen,
 * in what order and in which frame. The constructor loads the shipped tables, builds the start
 * scene and then hooks Launch.s_callProbe and three messages, so it must finish before a test
 * starts the game. Calls and messages end up in Record, which fills a trace and a matching list of
 * frame numbers; the assertions read those two lists together with the log, the store and the
 * launch object. The probe is static, so Dispose clears it before the base class tears down the
 * rest.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.MyTool;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.Game.Tests;

/// <summary>The start-up order is the contract every manager relies on.</summary>
public class LaunchTests : TableTestBase
{
    /// <summary>
    /// Runs parallel to _frames: Record adds to both, so entry i here happened in frame _frames[i].
    /// Clear one alone and frame look-ups by index go wrong.
    /// </summary>
    private readonly List<string> _trace = new();
    private readonly List<int> _frames = new();

    public LaunchTests()
    {
        UseShippedTables();
        // The start scene: the camera with its controller, the sun.
        StartScene.Build();
        Launch.s_callProbe = name => Record(name);
        Send.RegisterMsg(SendType.LoadingProgress, OnProgress);
        Send.RegisterMsg(SendType.SaveGame, OnSaveGame);
        Send.RegisterMsg(SendType.FocusOn, OnFocusOn);
    }

    public override void Dispose()
    {
        Launch.s_callProbe = null;
        base.Dispose();
    }

    private void Record(string what)
    {
        _trace.Add(what);
        _frames.Add(FrameTime.FrameCount);
    }

    /// <summary>
    /// Formatted as en-US so that a quarter reads "progress 0.25" even on a machine whose culture
    /// writes a decimal comma.
    /// </summary>
    private void OnProgress(object[] o) => Record("progress " + ((float)o[0]).ToString(GameCulture.EnUs));
    /// <summary>
    /// Stores the flush count at the moment the message arrives. "SaveGame flushes:0" followed by a
    /// final count of 1 therefore proves that the message came before the flush.
    /// </summary>
    private void OnSaveGame(object[] o) => Record("SaveGame flushes:" + Store.FlushCount);
    private void OnFocusOn(object[] o) => Record("FocusOn");

    /// <summary>
    /// Frame ticks interleave with the start-up steps, so they are dropped here to leave a sequence
    /// that can be compared as a whole.
    /// </summary>
    private List<string> StartUpCalls() => _trace.Where(t => !t.EndsWith(".OnUpdate")).ToList();

    /// <summary>
    /// Steps the loop until start-up reports that it is done or maxFrames is used up. Reaching the
    /// limit does not throw, which the failing-manager test relies on; callers that need a finished
    /// start-up check m_hasInitLogic or its effects themselves.
    /// </summary>
    private Launch StartAndRun(int maxFrames = 100)
    {
        var launch = GameEntry.Start(Loop);
        Loop.RunUntil(() => launch.m_hasInitLogic, maxFrames);
        return launch;
    }

    /// <summary>
    /// One list for each start-up step, holding names exactly as the probe reports them. A manager
    /// added to or moved within the start-up needs the same change here, since the order test
    /// compares the full sequence.
    /// </summary>
    private static readonly string[] Step0 = { "LanguageMgr.Init", "ObjectPool.Init", "BattleMgr.Init", "GradeMgr.Init", "CurrencyMgr.Init", "ScoreMgr.Init",
        "ShopMgr.Init", "TaskMgr.Init", "SignMgr.Init", "SettingsMgr.Init", "BoostMgr.Init" };
    private static readonly string[] Step1 = { "WorldMgr.Init", "RoomMgr.Init", "BuildingMgr.Init", "HumanMgr.Init", "ResearchMgr.Init" };
    private static readonly string[] Step2 = { "TutorialMgr.Init", "TQSDKMgr.Init", "MyIAPManager.Init", "MyDateMgr.Init", "CameraViewMgr.Init", "WorldViewMgr.Init" };
    private static readonly string[] Step3 = { "RoomViewMgr.Init" };
    private static readonly string[] Step4 = { "HumanViewMgr.Init", "ZombieViewMgr.Init", "ZombieHordeViewMgr.Init" };
    private static readonly string[] Step5 = { "ADRewardMgr.Init", "OfflineMgr.Init", "TutorialMgr.InitTutorial" };
    private static readonly string[] Step6 = { "GameStateMgr.SwitchState", "WorldViewMgr.CheckScrapAreaGuide", "ZombieHordeViewMgr.CheckZombieHordeDefenseGuide" };

    [Fact]
    public void StartUp_CallsTheManagersInOrder_WithProgressAfterSteps0134()
    {
        var launch = StartAndRun();
        Assert.True(launch.m_hasInitLogic);
        // SwitchState is called twice in a good start-up: here, ahead of step 0, and again as the
        // first call of step 6, after which the state is Battle.
        var expected = new List<string> { "GameStateMgr.SwitchState" };
        expected.AddRange(Step0); expected.Add("progress 0.25");
        expected.AddRange(Step1); expected.Add("progress 0.5");
        expected.AddRange(Step2);
        expected.AddRange(Step3); expected.Add("progress 0.75");
        expected.AddRange(Step4); expected.Add("progress 1");
        expected.AddRange(Step5);
        expected.AddRange(Step6);
        Assert.Equal(expected, StartUpCalls());
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        Assert.True(Logs.Contains(" Launch Awake Begin......"));
        Assert.True(Logs.Contains(" TQFrameWork Version:0.3.5"));
        Assert.True(Logs.Contains("4 / 4"));
        Assert.Equal(0, Logs.ErrorCount);
        Assert.NotNull(launch.GetComponent<CoDelegator>());
        Assert.Same(launch.GetComponent<CoDelegator>(), CoDelegator.Instance);
        Assert.Same(launch.GetComponent<SoundMgr>(), SoundMgr.Instance);
        // The view managers of step 4 are the pool's copies of their templates.
        Assert.Equal("HumanViewMgr(Clone)", HumanViewMgr.Instance.GameObject.Name);
        Assert.Equal("ZombieViewMgr(Clone)", ZombieViewMgr.Instance.GameObject.Name);
    }

    [Fact]
    public void StartUp_WaitsAFrameAfterSteps014_AndTheTablesLoadBeforeStep0()
    {
        StartAndRun();
        // Gives the frame of the first occurrence, so "GameStateMgr.SwitchState" means the early
        // call and not the one in step 6. A name missing from the trace gives index -1, and the
        // look-up throws instead of comparing a wrong frame.
        int FrameOf(string name) => _frames[_trace.IndexOf(name)];
        Assert.True(RefShop.cacheMap.Count > 0);
        Assert.True(FrameOf("LanguageMgr.Init") > FrameOf("GameStateMgr.SwitchState"));
        Assert.Equal(FrameOf("BoostMgr.Init") + 1, FrameOf("WorldMgr.Init"));
        Assert.Equal(FrameOf("ResearchMgr.Init") + 1, FrameOf("TutorialMgr.Init"));
        // Steps 2 and 3 share a frame: the first call of one and the only call of the other carry
        // the same number.
        Assert.Equal(FrameOf("TutorialMgr.Init"), FrameOf("RoomViewMgr.Init"));
        // Step 3 runs at the end of a frame (the world's set-up waits for it); its own wait for the
        // end of a frame then ends with the next one. Step 5 comes one frame after step 4.
        Assert.Equal(FrameOf("RoomViewMgr.Init") + 1, FrameOf("HumanViewMgr.Init"));
        Assert.Equal(FrameOf("HumanViewMgr.Init") + 1, FrameOf("ADRewardMgr.Init"));
    }

    [Fact]
    public void FrameTick_RunsFromTheFirstFrame_HordeOnlyOnceStartUpIsDone()
    {
        var launch = StartAndRun();
        // Skipping the first state switch and any progress leaves the earliest probed call, which
        // is a tick and not an Init. BuildingMgr is thus ticked before it is initialised and has
        // to cope with that.
        Assert.Equal("BuildingMgr.OnUpdate", _trace.First(t => t != "GameStateMgr.SwitchState" && !t.StartsWith("progress")));
        Assert.True(_trace.IndexOf("BuildingMgr.OnUpdate") < _trace.IndexOf("BuildingMgr.Init"));
        // IndexOf gives -1 for a missing name, so this says that the horde had no tick up to the
        // frame in which start-up finished; the single step below brings its first.
        Assert.True(_trace.IndexOf("ZombieHordeViewMgr.OnUpdate") < 0);
        Loop.Step(1f / 60f);
        Assert.Equal(new[] { "BuildingMgr.OnUpdate", "ADRewardMgr.OnUpdate", "BoostMgr.OnUpdate", "ZombieHordeViewMgr.OnUpdate" }, _trace.TakeLast(4));
        Assert.True(launch.m_hasInitLogic);
    }

    /// <summary>
    /// Each case names a step, the call that throws in it and which occurrence of that call. Step 6
    /// needs the second SwitchState, because the first one runs before step 0.
    /// </summary>
    [Theory]
    [InlineData(0, "ShopMgr.Init", 1)]
    [InlineData(1, "RoomMgr.Init", 1)]
    [InlineData(2, "MyDateMgr.Init", 1)]
    [InlineData(3, "RoomViewMgr.Init", 1)]
    [InlineData(4, "ZombieViewMgr.Init", 1)]
    [InlineData(5, "OfflineMgr.Init", 1)]
    [InlineData(6, "GameStateMgr.SwitchState", 2)]
    public void AFailingManager_StopsTheStartUpThere_WhileTheFrameTickGoesOn(int step, string failing, int occurrence)
    {
        int seen = 0;
        // Replaces the constructor's probe. It records before it throws, so the failing call is
        // still the last start-up entry in the trace, and seen only counts calls whose name
        // matches.
        Launch.s_callProbe = name =>
        {
            Record(name);
            if (name == failing && ++seen == occurrence) throw new InvalidOperationException("broken " + name);
        };
        var launch = StartAndRun(60);
        // Gives the start-up another 30 frames in which to carry on wrongly, and lets the frame
        // tick show that it is still alive.
        Loop.Run(30);

        Assert.False(launch.m_hasInitLogic);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        var calls = StartUpCalls();
        Assert.Equal(failing, calls.Where(c => !c.StartsWith("progress")).Last());
        // Progress is sent after steps 0, 1, 3 and 4. A failure in step 2 or 3 therefore leaves
        // two messages (0.25 and 0.5), one in step 4 leaves three, and later ones leave four.
        int expectedProgress = step switch { 0 => 0, 1 => 1, 2 or 3 => 2, 4 => 3, _ => 4 };
        Assert.Equal(expectedProgress, calls.Count(c => c.StartsWith("progress")));
        // Without the horde a frame's tick makes three calls, BuildingMgr, ADRewardMgr and
        // BoostMgr, so the third entry from the end opens the latest tick.
        Assert.Equal("BuildingMgr.OnUpdate", _trace[^3]);
        Assert.DoesNotContain("ZombieHordeViewMgr.OnUpdate", _trace);
        Assert.True(Logs.Contains("Start-up stopped in step " + step + " at " + failing + ": System.InvalidOperationException: broken " + failing));
        Assert.True(Logs.Contains("   at "));
        Assert.Equal(failing + ": broken " + failing, launch.startupError);
        // The player sees why instead of a bar that never fills.
        var loading = LoadingWindow.Instance;
        Assert.NotNull(loading);
        Assert.True(loading!.GameObject.ActiveInHierarchy);
        Assert.Equal(launch.startupError, loading.txtError!.Value);
    }

    [Fact]
    public void FocusLossDuringStartUp_SendsSaveGameThenFlushes()
    {
        GameEntry.Start(Loop);
        // Three frames cannot finish the start-up: from step 0 to step 5 there are at least four
        // frame changes, after steps 0, 1, 3 and 4. OfflineMgr is thus paused here before its own
        // Init.
        Loop.Run(3);
        Loop.PostFocus(false);
        Loop.Step(1f / 60f);
        var focus = _trace.SkipWhile(t => t != "OfflineMgr.OnPause(True)").Take(2).ToList();
        Assert.Equal(new[] { "OfflineMgr.OnPause(True)", "SaveGame flushes:0" }, focus);
        Assert.Equal(1, Store.FlushCount);

        Loop.PostFocus(true);
        Loop.Step(1f / 60f);
        Assert.Equal(new[] { "OfflineMgr.OnPause(False)", "FocusOn" }, _trace.SkipWhile(t => t != "OfflineMgr.OnPause(False)").Take(2));

        // Emptied so that the pause and the SaveGame message of the focus loss cannot be mistaken
        // for the quit's.
        _trace.Clear();
        Loop.PostQuit();
        Loop.Step(1f / 60f);
        Assert.Contains("OfflineMgr.OnPause(True)", _trace);
        // Quitting pauses OfflineMgr and flushes once more, taking the count from 1 to 2, but
        // sends no SaveGame message.
        Assert.DoesNotContain(_trace, t => t.StartsWith("SaveGame"));
        Assert.Equal(2, Store.FlushCount);
    }

    [Fact]
    public void SecondLaunch_RemovesItself_AndRunsNothingInItsFrames()
    {
        var first = GameEntry.Start(Loop);
        var second = new GameObject("Other").AddComponent<Launch>();
        Loop.RunUntil(() => first.m_hasInitLogic, 100);
        // Extra frames after the first launch is done, so that work started by the second would
        // have time to show up in the trace.
        for (int i = 0; i < 5; i++) Loop.Step(1f / 60f);
        Assert.Same(first, Launch.Instance);
        Assert.False(second.IsAlive);
        Assert.Equal(1, Logs.Count(" Launch Awake Begin......"));
        Assert.True(Logs.Contains("has instance destory Launch"));
        // Its start-up task and its frame tick never run: the tables, every Init and the progress happen once.
        Assert.Equal(2, _trace.Count(t => t == "GameStateMgr.SwitchState"));
        Assert.Equal(1, _trace.Count(t => t == "LanguageMgr.Init"));
        Assert.Equal(1, _trace.Count(t => t == "progress 1"));
        Assert.Equal(1, Logs.Count("4 / 4"));
        // Pairs each BuildingMgr tick with its frame. If both launches ticked, some frame would
        // appear twice and the distinct count would fall below the total.
        var ticks = _trace.Select((t, i) => (t, frame: _frames[i])).Where(x => x.t == "BuildingMgr.OnUpdate").ToList();
        Assert.Equal(ticks.Count, ticks.Select(x => x.frame).Distinct().Count());
    }

    [Fact]
    public void CrashBridge_LogsItsCalls_AndFlushesOnACrash()
    {
        var crash = new GameObject("CrashCallBack").AddComponent<CrashCallBack>();
        // Adding the component is enough to start the bridge: both lines are logged before the
        // test calls any method on it.
        Assert.True(Logs.Contains("【CrashCallBack :Try InitCarshCallBack"));
        Assert.True(Logs.Contains("com.tq.carshcatch.CrashHandler.Init()"));
        crash.CarshInitCallBack();
        // The callback for a finished initialisation does not flush; the two crash callbacks below
        // bring the count to 2 between them.
        Assert.Equal(0, Store.FlushCount);
        crash.CarshCallBack();
        crash.CarshHandle();
        Assert.Equal(2, Store.FlushCount);
        Assert.True(Logs.Contains("【CrashCallBack :InitCarshCallBack"));
        Assert.True(Logs.Contains("【CrashCallBack :CarshCallBack"));
        Assert.True(Logs.Contains("【CrashCallBack :CarshHandle"));
    }

    [Fact]
    public void VersionTag_AddsTheABGroupUnlessTheBuildNumberIsAutomatic()
    {
        SDKBundle.UseSettings(new SDKBundleSettings { enableAutoBuildNumber = false });
        var ab = new GameObject("AB").AddComponent<ABTestMgr>();
        try
        {
            Assert.EndsWith("01", ab.Version);
            Assert.Equal(1, ab.GetABValue());
            Assert.Equal(0, ab.GetMaxABGroupID());

            // Group 3 of the locally drawn build suffix gives the tag ending 03.
            Store.SetString(SDKBundle.BUILD_SUFFIX_KEY, "group3");
            BundleState.ResetAll();
            SDKBundle.UseSettings(new SDKBundleSettings { enableAutoBuildNumber = false, manualBuilds = { "01", "02", "03" } });
            ab.Init();
            string tagged = ab.Version!;
            Assert.Equal(3, ab.GetABValue());
            Assert.Equal(3, ab.GetMaxABGroupID());

            SDKBundle.SDKSettings.enableAutoBuildNumber = true;
            ab.Init();
            // Tagged and untagged versions differ by the suffix alone. With automatic build
            // numbers on, Init leaves the tag off and the group value falls back from 3 to 1, even
            // though the stored suffix is unchanged.
            Assert.Equal(ab.Version + "03", tagged);
            Assert.Equal(1, ab.GetABValue());
        }
        finally
        {
            // The bundle's settings are static, so they are reset even when an assertion fails;
            // otherwise a later test would start with them.
            BundleState.ResetAll();
        }
    }

    [Fact]
    public void DayTurnDueAtStart_IsAnnouncedInStep2_AndResetsTheDailyAdvertCounts()
    {
        var clock = new ManualClock(DateTimeOffset.Parse("2026-05-02T00:01:00Z"));
        GameClock.Provider = clock;
        // Only two minutes before the clock's time but on the previous UTC date, so it is the
        // change of date and not a full day's wait that makes the turn due.
        Store.SetString("MyDate_Daily_LAST_TIME", DateTimeOffset.Parse("2026-05-01T23:59:00Z").ToUnixTimeSeconds().ToString());
        var counted = new DailyADInfo(ADRewardType.Speed);
        string countKey = counted.GetSaveKey(DailyADInfo.DAILY_AD_COUNT_KEY);
        Store.SetInt(countKey, 5);
        // The shipped configuration caps no advert type; a cap makes the counter exist.
        TQSDKMgr.Instance.dailyADMaxCountDic[ADRewardType.Speed] = 8;
        // Registered before the start, because the message is sent while start-up is still
        // running.
        Send.RegisterMsg(SendType.NewDate, o => Record("NewDate " + o[0]));

        StartAndRun();

        var calls = StartUpCalls();
        int turn = calls.IndexOf("NewDate Daily");
        // The message falls between two neighbouring Inits of step 2. Had it never been sent, turn
        // would be -1 and the first comparison would fail.
        Assert.True(calls.IndexOf("MyDateMgr.Init") < turn && turn < calls.IndexOf("CameraViewMgr.Init"));
        Assert.Equal(1, calls.Count(c => c == "NewDate Daily"));
        // The stored count of 5 and the live counter must both be back at 0; resetting one alone
        // would bring the old count back or leave it in play.
        Assert.Equal(0, Store.GetInt(countKey));
        Assert.Equal(0, TQSDKMgr.Instance.dailyADInfoDic[ADRewardType.Speed].DailyADCount);
    }

    [Fact]
    public void SecondRun_ReadsBackWhatTheFirstStored()
    {
        var clock = new ManualClock(DateTimeOffset.Parse("2026-05-01T08:00:00Z"));
        GameClock.Provider = clock;
        StartAndRun();
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        string stored = Store.GetString("MyDate_Daily_LAST_TIME");
        Assert.Equal(clock.GetUtcNow().ToUnixTimeSeconds().ToString(), stored);
        Loop.PostFocus(false);
        Loop.Step(1f / 60f);

        // A new process on the same store, an hour later on the same day.
        clock.AdvanceSeconds(3600);
        // Singletons and tables are dropped while the store stays, which leaves the second
        // start-up nothing but stored values to recover from.
        SingletonRegistry.ResetAll();
        RefDataMgr.ClearAll();
        var second = new EngineLoop();
        var launch = GameEntry.Start(second);
        second.RunUntil(() => launch.m_hasInitLogic, 100);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        // Still the first run's time and not one an hour later: a start on the same day does not
        // move the stored time.
        Assert.Equal(long.Parse(stored), MyDateMgr.Instance.GetInfo(MyDateType.Daily)!.LastTime);
        Assert.Equal(stored, Store.GetString("MyDate_Daily_LAST_TIME"));
        // The second start-up ran on its own loop, so the fixture's loop is made current again
        // before Dispose runs.
        Loop.MakeCurrent();
    }
}

/*
 * Runs the self-playing harness GameTest on small model tables, inside the timed GameTestAutoplay
 * run, and against the game's windows and garage view. On the small tables the component is added
 * by hand once the model and tutorial state are set up. GameTestAutoplay instead stores the
 * tutorial as passed and adds the harness itself when the game state reaches Battle. The window
 * tests open popups and wait for the harness to answer them. Results are read from gold, building
 * states, the Store and the log, and time passes through Loop steps, so frame counts decide what
 * has happened.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Construction;

namespace Burrowkeeps.Game.Tests.Tools;

/// <summary>The self-playing harness over the model on small tables: when it acts, what it builds and buys, its records.</summary>
public sealed class GameTestTests : ConstructionTestBase
{
    /// <summary>
    /// A quarter second is exact in binary, so summed frames reach whole seconds without drift.
    /// </summary>
    private const float Dt = 0.25f;

    public GameTestTests()
    {
        Rooms(Room(100), Room(700, "Institute"));
        // Shelter 101 and 102 and machine 103 cost 100 each; the institute 708 is free.
        Buildings(B(10101), B(10201), B(10301, type: "Machine"), B(70801, name: "Institute", cash: 0));
        Research("1|Speed|Desc {0}|icon|WorkerSpeed|20|1|0.1|100|50", "2|Load|Desc {0}|icon|WorkerCapacity|20|1|0.1|100|50");
    }

    private GameTest Start(double gold = 1000, bool tutorialPassed = true)
    {
        // The stored tutorial step has to be written before Init, which reads it, and the harness
        // comes last so that it meets a finished model and a settled tutorial.
        StartModel(gold);
        Store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, tutorialPassed ? TutorialMgr.STEP_COUNT : 1);
        TutorialMgr.Instance.Init();
        return new GameObject("GameTest").AddComponent<GameTest>();
    }

    private void Play(float seconds)
    {
        // The margin keeps rounding from adding a frame: one second is four steps, at t = 0, 0.25,
        // 0.5 and 0.75.
        for (float t = 0; t < seconds - 1e-4f; t += Dt) Loop.Step(Dt);
    }

    private static ADRewardInfo ShowAirdrop()
    {
        ADRewardMgr.Instance.Init();
        var airdrop = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Airdrop)!;
        airdrop.SetState(ADRewardState.Show);
        return airdrop;
    }

    [Fact]
    public void BeforeTheTutorialIsPassed_NothingCountsNorIsBuiltBoughtOrTaken()
    {
        var test = Start(tutorialPassed: false);
        var airdrop = ShowAirdrop();
        // Five seconds leave room for several checks, since one second already brings purchases
        // once the tutorial is passed.
        Play(5f);
        Assert.Equal(0f, test.TestTime);
        Assert.Equal(1000, Gold);
        Assert.All(Group.buildingDic.Values, b => Assert.Equal(BuildingState.Lock, b.state));
        Assert.Equal(ADRewardState.Show, airdrop.state);
    }

    [Fact]
    public void OneCheck_StartsOneShelterBuildingAndOneMachine_AndTakesTheShownAirdrop()
    {
        var test = Start();
        var airdrop = ShowAirdrop();
        Play(1f);
        // The first affordable of each type, one each: 101 (not 102) and the machine.
        Assert.Equal(BuildingState.IsBuilding, Building(101).state);
        Assert.Equal(BuildingState.Lock, Building(102).state);
        Assert.Equal(BuildingState.IsBuilding, Building(103).state);
        // One shelter building and one machine at 100 each leave 1000 - 200 = 800, so a second
        // paid purchase would show here as well.
        Assert.Equal(800, Gold);
        Assert.Equal(ADRewardState.CoolDown, airdrop.state);
        Assert.Equal(1, test.airdropCount);
        Assert.Equal(1f, test.TestTime, 3);
    }

    [Fact]
    public void AWorldWithoutAGarageViewOrAnAirdropOffer_SkipsThoseSteps()
    {
        var test = Start();
        // ADRewardMgr has not been initialised in this test, so there is no airdrop entry; the
        // harness has to pass over it and still build.
        Assert.Null(ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.Airdrop));
        Play(2f);
        Assert.Equal(BuildingState.IsBuilding, Building(101).state);
        Assert.Equal(0, test.airdropCount + test.garageCount);
        Assert.DoesNotContain(Logs.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void ResearchIsBought_OnlyOnceTheInstituteStands_OneLineACheck()
    {
        // The shelter buildings out of reach, so the institute's slot stays free.
        Buildings(B(10101, cash: 100000), B(10201, cash: 100000), B(10301, type: "Machine"), B(70801, name: "Institute", cash: 0));
        var test = Start(gold: 10000);
        Play(3f);
        Assert.Equal(0, test.researchCount);
        Assert.All(ResearchMgr.Instance.GetResearchGroup(100).researchList, r => Assert.Equal(0, r.Level));

        // Build completes the institute, which opens up the buying. Two seconds hold two checks of
        // one line each, hence two levels in total, whichever lines they went to.
        Build(708);
        Play(2f);
        Assert.Equal(2, test.researchCount);
        Assert.Equal(2, ResearchMgr.Instance.GetResearchGroup(100).researchList.Sum(r => r.Level));
    }

    [Fact]
    public void ACompletion_Writes_NumberRoomNameAndCountedTime_AfterTheStoredRecords()
    {
        // The harness loads its records and time when it is created, so the Store is filled before
        // Start. Three stored records take the numbers 0 to 2, so the new one becomes number 3
        // under TestDate_3.
        Store.SetInt(GameTest.TEST_DATA_COUNT_KEY, 3);
        Store.SetFloat(GameTest.TEST_TIME_KEY, 95f);
        for (int i = 0; i < 3; i++) Store.SetString(TestData.KEY_PREFIX + i, "earlier " + i);
        var test = Start(gold: 0);
        Assert.Equal(new[] { "earlier 0", "earlier 1", "earlier 2" }, test.testDataList.Select(d => d.TestDate));

        Building(708).StartBuilding();
        // Under way: no record yet.
        Assert.Equal(3, test.TestDataCount);
        // Skip finishes the building, and that completion is what gets recorded. No frame has run
        // since the start, so the counted time is still 95 s, written as 01:35.
        Group.GetBuildingSlotInfo(BuildingType.Shelter, 708)!.Skip();

        Assert.Equal("3 . 700_Institute ———— 01:35", Store.GetString("TestDate_3", ""));
        Assert.Equal(4, Store.GetInt("TestDataCount", 0));
        Assert.Equal(4, test.testDataList.Count);
        Assert.Equal(1, test.completedCount);
    }

    [Fact]
    public void AfterARestart_TheRecordsAndTheCountedTimeGoOn()
    {
        var first = Start(gold: 0);
        Play(10f);
        Build(708);
        // The quit reaches the harness before that frame's update.
        Loop.PostQuit();
        Loop.Step(Dt);
        // That frame's quarter second is therefore not counted, and 10 is stored rather than
        // 10.25.
        Assert.Equal(10f, Store.GetFloat("TestTime", 0f), 3);

        // Destroy takes effect with the next step, and the old harness must be gone before the
        // restart, or two would write to the same Store.
        EngineObject.Destroy(first.GameObject);
        Loop.Step(Dt);
        Restart();
        var second = new GameObject("GameTest").AddComponent<GameTest>();
        Assert.Equal(10f, second.TestTime, 3);
        Assert.Equal(new[] { "0 . 700_Institute ———— 00:10" }, second.testDataList.Select(d => d.TestDate));
        // A pause stores the time too.
        Play(2f);
        Loop.PostPause(true);
        Loop.Step(Dt);
        Assert.Equal(12f, Store.GetFloat("TestTime", 0f), 3);
    }

    [Fact]
    public void ADestroyedHarness_StopsListening()
    {
        var test = Start(gold: 0);
        // Counted while the harness is registered, so that the drop by one afterwards is its own
        // handler. With that handler still in place, the later completion would write a record.
        int listeners = Send.Instance.HandlerCount(SendType.BuildingRefresh);
        EngineObject.Destroy(test.GameObject);
        Loop.Step(Dt);
        Assert.Equal(listeners - 1, Send.Instance.HandlerCount(SendType.BuildingRefresh));
        Build(708);
        Assert.Equal(0, Store.GetInt("TestDataCount", 0));
    }
}

/// <summary>The timed self-playing run around the harness: the tutorial passed for it, its length, its summary.</summary>
public sealed class GameTestAutoplayTests : ConstructionTestBase
{
    [Fact]
    public void ANewGame_HasItsTutorialStoredAsPassed_AndTheRunEndsItsLengthAfterTheHarnessStarted()
    {
        Rooms(Room(100));
        Buildings(B(10101, name: "Sofa", cash: 0));
        // Create comes before TutorialMgr's Init because it stores the tutorial as passed, and
        // Init then reads that.
        var autoplay = GameTestAutoplay.Create(10f, "/saves/here");
        Assert.Equal(3, Store.GetInt(TutorialMgr.TUTORIAL_ID_KEY, 0));
        StartModel();
        TutorialMgr.Instance.Init();
        Assert.True(TutorialMgr.Instance.hasPassTutorial);

        // Start-up is not over: no harness, and the time does not count.
        Loop.Run(60, 0.5f);
        Assert.Null(autoplay.Harness);
        Assert.False(autoplay.Finished);

        GameStateMgr.Instance.curState = GameState.Battle;
        Loop.Step(0.5f);
        Assert.NotNull(autoplay.Harness);
        // The first check starts the Sofa; it is done at once.
        Loop.Run(3, 0.5f);
        Group.GetBuildingSlotInfo(BuildingType.Shelter, 101)!.Skip();
        // The run's length counts from the step that made the harness: 3 + 16 steps of 0.5 s are
        // 9.5 s, and the next one reaches 10. The building was completed at 1.5 s, which the
        // record cuts to 00:01.
        Loop.Run(16, 0.5f);
        Assert.False(autoplay.Finished);
        Loop.Step(0.5f);
        Assert.True(autoplay.Finished);

        autoplay.LogSummary();
        var lines = Logs.Lines.Select(l => l.Message).ToList();
        Assert.Contains("Autoplay: playing on the save in /saves/here for 10 s", lines);
        // The heap figures vary between runs, so the text around them is compared instead.
        Assert.Contains(lines, l => l.StartsWith("Autoplay: 10 s played, 1 buildings completed, 0 researches bought, 0 airdrops taken, 0 garage rewards, managed heap ", StringComparison.Ordinal)
                                    && l.EndsWith(" MB", StringComparison.Ordinal) && l.Contains(" MB → ", StringComparison.Ordinal));
        Assert.Equal("0 . 100_Sofa ———— 00:01", lines[^1]);
    }

    [Fact]
    public void ATimedRunWhoseGameNeverReachesPlay_GivesUpWithALine()
    {
        var autoplay = GameTestAutoplay.Create(5f, "d");
        // 239 steps are 119.5 s; the 240th reaches the 120 s limit. The run's own length of 5 s
        // plays no part, since it starts counting with the harness.
        Loop.Run(239, 0.5f);
        Assert.False(autoplay.Finished);
        Loop.Step(0.5f);
        Assert.True(autoplay.Finished);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "Autoplay: the game did not reach play within 120 s; closing");
    }
}

/// <summary>The harness at the shipped world's garage: a returned car's survivor is collected once, and the car goes round again.</summary>
public sealed class GameTestWorldTests : Characters.CharacterTestBase
{
    [Fact]
    public void ADialogueLine_IsTappedOnceItHasBeenUpForThreeSeconds()
    {
        UITemplates.Register();
        StartResidents(0);
        GameStateMgr.Instance.curState = GameState.Battle;
        GameTestAutoplay.Create(null, "d");
        Frames(2);
        DialogWindow.ShowDialog("Player", "one", 0);
        DialogWindow.ShowDialog("Tanya", "two", 0);
        // The first line is on screen and the second waits, so the queue holds one. After 2.5 s
        // the first must still be up; another 1.5 s covers the three-second mark.
        Assert.Equal(1, DialogWindow.QueuedCount);
        Loop.Run(10, 0.25f);
        Assert.Equal(1, DialogWindow.QueuedCount);
        Assert.True(Until(() => DialogWindow.QueuedCount == 0, 1.5f), "the first line was not tapped");
        Assert.True(WindowMgr.Instance.HasOpenWin<DialogWindow>());
        Assert.True(Until(() => !WindowMgr.Instance.HasOpenWin<DialogWindow>(), 4f), "the last line was not tapped");
    }

    [Fact]
    public void TheBossChallenge_IsTakenOnceItsButtonShows_AndNotWhileTheTopBarIsClosed()
    {
        UITemplates.Register();
        StartResidents(0);
        GameStateMgr.Instance.curState = GameState.Battle;
        GameTestAutoplay.Create(null, "d");
        Frames(2);
        var windows = WindowMgr.Instance;
        // Opening and closing the window once leaves an Instance on which the button can be shown
        // while the bar is closed.
        windows.OpenWindow<TopDataWindow>();
        var top = TopDataWindow.Instance!;
        windows.CloseWindow<TopDataWindow>();
        Frames(30);
        int taken = 0;
        top.ShowChallengeBtn(() => taken++);
        Frames(10);
        Assert.Equal(0, taken);

        windows.OpenWindow<TopDataWindow>();
        Frames(2);
        Assert.Equal(1, taken);
        // The button is hidden once the challenge is taken, so the further frames must not take it
        // again.
        Assert.False(top.btnChallenge!.GameObject.ActiveSelf);
        Frames(10);
        Assert.Equal(1, taken);
        Assert.Contains(Logs.Lines, l => l.Message == "Autoplay: taking the boss challenge");
    }

    // A lost boss fight's boss stays, and a horde defence stays open (no worker works), until the
    // result popup is answered.
    [Theory]
    [InlineData(false, false, "Autoplay: closing the boss loss")]
    [InlineData(false, true, "Autoplay: collecting the boss reward")]
    [InlineData(true, false, "Autoplay: closing the horde defence loss")]
    [InlineData(true, true, "Autoplay: collecting the horde defence reward")]
    public void TheBossFightsAndTheHordeDefencesResultPopups_AreAnswered_SoTheGameGoesOn(bool horde, bool won, string line)
    {
        StartAutoplay();
        double gold = CurrencyMgr.Instance.Gold;
        int closed = 0;
        if (horde) DefenceResultWindow.OpenWindow(won, () => closed++);
        else ZombieViewMgr.OpenBossWindow(won, () => closed++);
        Assert.True(Until(() => closed == 1, 7f), "the popup is still up");
        Assert.False(WindowMgr.Instance.HasOpenWin<BossZombieWindow>() || WindowMgr.Instance.HasOpenWin<DefenceResultWindow>());
        Assert.Equal(1, Logs.Lines.Count(l => l.Message == line));
        // The window's Instance and its reward can still be read after closing, which lets the
        // amount be compared with the gold gained.
        double reward = horde ? DefenceResultWindow.Instance!.m_rewardCash : BossZombieWindow.Instance!.rewardCash;
        Assert.True(!won || reward > 0);
        // A win pays its reward once, without the advert; a loss pays nothing.
        Assert.Equal(won ? gold + reward : gold, CurrencyMgr.Instance.Gold, 3);
    }

    /// <summary>
    /// The state has to be Battle before the frames run, since the autoplay adds its harness once
    /// that state is reached; without these frames a popup would open before there is a harness to
    /// answer it.
    /// </summary>
    private void StartAutoplay()
    {
        UITemplates.Register();
        StartResidents(0);
        GameStateMgr.Instance.curState = GameState.Battle;
        GameTestAutoplay.Create(null, "d");
        Frames(2);
    }

    // The funeral's list of the dead is left to its own timer; its tip's OK ends the funeral.
    [Fact]
    public void TheFuneralsTip_IsClosed_ButNotItsListOfTheDead()
    {
        StartAutoplay();
        FuneralWindow.ShowDeadInfo([new FuneralDeadInfo(null, "Jack")]);
        // Sixty frames pass with the list left alone, whereas the tip opened afterwards has to be
        // answered within two seconds.
        Frames(60);
        Assert.True(WindowMgr.Instance.HasOpenWin<FuneralWindow>());
        int ended = 0;
        FuneralWindow.ShowTip(() => ended++);
        Assert.True(Until(() => ended == 1, 2f), "the funeral did not end");
        Assert.False(WindowMgr.Instance.HasOpenWin<FuneralWindow>());
        Assert.Equal(1, Logs.Lines.Count(l => l.Message == "Autoplay: closing the funeral"));
    }

    // A room's reveal waits behind the rating ask, and the worker the room brings waits for the
    // reveal's OK: unanswered, no later room is revealed and no worker joins.
    [Fact]
    public void TheRatingAskAndARoomsReveal_AreAnswered_SoTheRoomsWorkerJoins()
    {
        UITemplates.Register();
        // The kitchen stands whole, extra power included, so its reveal is due.
        StartResidents(0, beforeStart: () =>
        {
            // The levels go into the Store before the world starts, so the kitchen's buildings
            // load as already built.
            foreach (int b in new[] { 401, 402, 403, 404, 405, 406, 409, 410 }) Store.SetInt($"100_Building_{b}_Level", 1);
        });
        GameStateMgr.Instance.curState = GameState.Battle;
        GameTestAutoplay.Create(null, "d");
        Frames(2);
        var workers = HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Worker)!;
        var kitchen = RoomMgr.Instance.GetRoomGroup(100).GetRoomInfo(400)!;
        int worker = HumanMgr.Instance.GetWorkerHumanID(WorldMgr.Instance.GetRefWorld(100), kitchen.refRoom.NewCharIndex);
        // The id must be positive and not yet among the workers, or finding it there later would
        // prove nothing.
        Assert.True(worker > 0);
        Assert.DoesNotContain(worker, workers.GetCurIDList());
        // The rating ask opens first, so the reveal waits behind it, and both must be answered
        // before the worker can join.
        WindowMgr.Instance.OpenWindow<RateWindow>();
        kitchen.TryShowUnlockHouseWindow();

        Assert.True(Until(() => workers.GetCurIDList().Contains(worker), 5f), "the kitchen's worker did not join");
        Assert.False(WindowMgr.Instance.HasOpenWin<RateWindow>());
        Assert.False(WindowMgr.Instance.HasOpenWin<UnlockHouseWindow>());
        Assert.Equal(1, Logs.Lines.Count(l => l.Message == "Autoplay: declining the rating ask"));
        Assert.Equal(1, Logs.Lines.Count(l => l.Message == "Autoplay: closing the reveal of " + UnlockHouseWindow.GetDisplayName(kitchen.refRoom)));
    }

    [Fact]
    public void AReturnedCarsSurvivor_IsCollectedOnce_AndTheCarCoolsDown()
    {
        UITemplates.Register();
        StartResidents(0);
        var garage = Assert.IsType<GarageView>(RoomViewMgr.Instance.GetRoomView(200));
        var test = new GameObject("GameTest").AddComponent<GameTest>();
        Frames(61);
        // Putting the car straight into WaitClick skips its trip. The reveal takes time to close,
        // and a count of one at the end shows that the harness did not collect again meanwhile.
        garage.SetCarState(CarState.WaitClick);
        // The reveal opens, is closed by the harness and plays its close; only then does the car go.
        Assert.True(Until(() => garage.carState == CarState.CoolDown, 3f), "the car still " + garage.carState);
        Assert.Equal(CarRewardType.Human, garage.curRewardType);
        Assert.Equal(1, test.garageCount);
        Assert.False(WindowMgr.Instance.HasOpenWin<NewHumanWindow>());
        Assert.Equal(0, Errors);
    }
}

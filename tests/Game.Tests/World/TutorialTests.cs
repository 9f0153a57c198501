/*
 * Drives the tutorial from a saved step and checks what each step stages, what it waits for and
 * what it leaves behind. Most tests enter through StartAt, which saves the step id before
 * start-up, brings up the zombies and the tutorial, and starts it under an open loading window.
 * They then play the player's part, by clearing zombies, tapping a line, pressing or starting a
 * building, and step frames so that the behaviour tree can react. The step id lives both in the
 * TutorialMgr and in the store, and the two are checked together.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The tutorial's steps on the shipped world: the zombie fight, the build step's start, the zoom.</summary>
public sealed class TutorialTests : CharacterTestBase
{
    private static TutorialMgr Tutorial => TutorialMgr.Instance;
    private ZombieViewMgr Zombies = null!;

    /// <summary>
    /// The order matters: the step id is stored before start-up, the zombies exist before the
    /// tutorial starts, and the loading window is open by then so that the fight step has something
    /// to close. TutorialChange messages are recorded only from after Init, so SentOf tells nothing
    /// about earlier ones.
    /// </summary>
    private void StartAt(int step, bool createHumans = true)
    {
        StartResidents(0, build: false, beforeStart: () => Store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, step));
        if (!createHumans)
        {
            // The loop runs over a copy, so a recycle that changes the list cannot break it; the
            // Clear then leaves no worker behind either way.
            foreach (var w in Mgr.workerViewList.ToArray()) w.Recycle();
            Mgr.workerViewList.Clear();
        }
        Zombies = ObjectPool.Instance.Get("Zombie", "ZombieViewMgr")!.GetComponent<ZombieViewMgr>()!;
        Zombies.Init();
        Tutorial.Init();
        Record(SendType.TutorialChange);
        WindowMgr.Instance.OpenWindow<LoadingWindow>();
        Tutorial.StartTutorial();
        Frames(2);
    }

    /// <summary>
    /// Takes the zombies away without any damage: each is first removed from the manager and then
    /// recycled. The copy lets the list shrink during the loop.
    /// </summary>
    private void KillAll()
    {
        foreach (var z in Zombies.basePointView!.zombieViewList.ToArray())
        {
            Zombies.RemoveZombie(z);
            z.Recycle();
        }
    }

    [Theory]
    [InlineData(0, false, false, false, false)]
    [InlineData(1, true, false, false, false)]
    [InlineData(2, true, true, false, false)]
    [InlineData(3, true, true, true, true)]
    public void HasPassTutorial_ByStep(int step, bool zombie, bool build, bool zoom, bool all)
    {
        // The model alone is enough here, since the answers follow from the id: a step is passed
        // once the id is above its place in the order. With id 2 the fight and the build are
        // passed and the zoom is not.
        StartModel();
        Tutorial.TutorialID = step;
        Assert.Equal(zombie, Tutorial.HasPassTutorial(TutorialType.DefeatZoombie));
        Assert.Equal(build, Tutorial.HasPassTutorial(TutorialType.StartBuild));
        Assert.Equal(zoom, Tutorial.HasPassTutorial(TutorialType.CameraZoom));
        Assert.Equal(all, Tutorial.hasPassTutorial);
    }

    [Fact]
    public void ZombieStep_StagesTheWorkerFacingThreeWeakZombies_ThenClosesTheLoadingWindow()
    {
        StartAt(0);
        Assert.True(Logs.Contains("Tutorial step DefeatZoombie started"));
        var worker = Mgr.workerViewList[0];
        var point = Zombies.tutorialPoint!;
        // The worker belongs 20 units in front of the point, looking back at it; a dot product
        // below -0.99 allows about 8 degrees of error.
        Assert.True(Flat(worker.Transform.Position, point.Position + 20f * point.Forward) < 1f);
        Assert.True(Vector3.Dot(worker.Transform.Forward, point.Forward) < -0.99f);
        Assert.True(worker.readyToDefense);
        Assert.Contains(worker, Zombies.humanViewList);
        Assert.Equal(3, Zombies.curZombieCount);
        Assert.Equal(3, Zombies.basePointView!.zombieViewList.Count);
        Assert.All(Zombies.basePointView.zombieViewList, z => Assert.Equal(50, z.curHp));
        Assert.Same(worker.Transform, CameraViewMgr.Instance.target);
        Assert.False(WindowMgr.Instance.HasOpenWin<LoadingWindow>());
        // Staging the fight does not count as passing it, so the id stays 0 until the zombies are
        // gone.
        Assert.Equal(0, Tutorial.TutorialID);

        KillAll();
        Frames(2);
        // With the last zombie gone the id moves to 1, in memory and in the store, and the next
        // step starts within the same two frames.
        Assert.Equal(1, Tutorial.TutorialID);
        Assert.Equal(1, Store.GetInt(TutorialMgr.TUTORIAL_ID_KEY));
        Assert.True(Logs.Contains("Tutorial step DefeatZoombie passed"));
        Assert.True(Logs.Contains("Tutorial step StartBuild started"));
        Assert.True(SentOf(SendType.TutorialChange).Count >= 2);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void ZombieStep_WithoutAWorkerYet_WaitsAndStagesWhenOneComes()
    {
        StartAt(0, createHumans: false);
        Assert.Equal(0, Zombies.curZombieCount);
        // The loading window stays up while nothing is staged, and closes only once the worker and
        // the zombies are in place.
        Assert.True(WindowMgr.Instance.HasOpenWin<LoadingWindow>());
        Mgr.CreateHuman();
        Frames(1);
        Assert.Equal(3, Zombies.curZombieCount);
        Assert.False(WindowMgr.Instance.HasOpenWin<LoadingWindow>());
    }

    [Fact]
    public void StepOneRestored_SkipsTheFight_AndTheBuildStepBringsTheWorkerHomeThenTheHud()
    {
        StartAt(1);
        Assert.Equal(0, Zombies.curZombieCount);
        Assert.False(Logs.Contains("Tutorial step DefeatZoombie started"));
        Assert.True(Logs.Contains("Tutorial step StartBuild started"));
        // The line comes only after the worker's walk home, hence a wait of up to 20 seconds
        // instead of a few frames.
        Assert.True(Until(() => WindowMgr.Instance.HasOpenWin<DialogWindow>(), 20f));
        Assert.Equal(T_StartBuild.PLAYER_LINE, DialogWindow.Instance!.txtDialog!.Value);
        // Five frames with the line still open show that the display waits for the tap and is not
        // merely late.
        Frames(5);
        Assert.False(WindowMgr.Instance.HasOpenWin<BattleWindow>());
        // The tap on the line lets the heads-up display open.
        DialogWindow.ShowDialog();
        Frames(2);
        Assert.True(WindowMgr.Instance.HasOpenWin<BattleWindow>());
        Assert.True(WindowMgr.Instance.HasOpenWin<TopDataWindow>());
    }

    [Fact]
    public void WorldChange_ReturnsToTheFirstStep_WithoutAMessage()
    {
        StartAt(3);
        Msg.WorldChange();
        Assert.Equal(0, Tutorial.TutorialID);
        Assert.Equal(0, Store.GetInt(TutorialMgr.TUTORIAL_ID_KEY));
        // The reset reaches both the manager and the store, yet nothing was sent since recording
        // began in StartAt.
        Assert.Empty(SentOf(SendType.TutorialChange));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void ZoomStep_EndsOnAPressOrAWheelTurn(bool press, float wheel)
    {
        StartAt(2);
        // Three frames without input leave the id at 2, so the change below can only come from the
        // press or the wheel.
        Frames(3);
        Assert.Equal(2, Tutorial.TutorialID);
        Input.SetFrame(new Vector2(360, 640), press, wheel);
        Frames(1);
        Assert.Equal(3, Tutorial.TutorialID);
        Assert.True(Logs.Contains("Tutorial step CameraZoom passed"));
    }

    [Fact]
    public void BuildStep_TheHandGoesFromTheShelterButtonToTheRowsBuildButtonAndHidesOnceBuilding()
    {
        StartAt(1);
        Assert.True(Until(() => WindowMgr.Instance.HasOpenWin<DialogWindow>(), 20f));
        DialogWindow.ShowDialog();
        Frames(3);
        // The hand and the building are read from the running task itself, so the test follows
        // whichever building the step picked.
        var step = Tutorial.BehaviorTree!.FindTask<T_StartBuild>()!;
        var hand = step.clickGO!;
        var info = step.curBuildingInfo!;
        var battle = (BattleWindow)WindowMgr.Instance.GetWindow(nameof(BattleWindow))!;
        Assert.True(hand.ActiveSelf);
        Assert.Same(battle.GetBottomBtnView(BottomBtnType.Shelter)!.ItemGO.Transform, hand.Transform.Parent);

        BuildWindow.OpenWindow(info.type);
        Frames(3);
        var build = (BuildWindow)WindowMgr.Instance.GetWindow(nameof(BuildWindow))!;
        Assert.True(hand.ActiveSelf);
        Assert.Same(build.Transform, hand.Transform.Parent);
        var button = build.GetBuildUIView(info)!.btnBuild!.Transform;
        // The hand hangs under the window, not under the row's button, so its place is compared in
        // world space: ROW_HAND_POS is carried through the button's transform and must agree
        // within 1 unit.
        Assert.True(Vector3.Distance(button.TransformPoint(T_StartBuild.ROW_HAND_POS), hand.Transform.Position) < 1f);

        Assert.Equal(StartBuildingResult.Started, info.StartBuilding());
        Frames(2);
        Assert.False(hand.ActiveSelf);
    }

    [Fact]
    public void BuildStep_InAnotherWorld_OpensTheHudWithoutThePlayersLine()
    {
        // StartAt is passed over because the world id must be stored before start-up as well, next
        // to the step id.
        StartResidents(0, build: false, beforeStart: () =>
        {
            Store.SetInt("CurWorldID", 200);
            Store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 1);
        });
        Assert.Equal(200, WorldMgr.Instance.CurWorldID);
        Tutorial.Init();
        Tutorial.StartTutorial();
        Assert.True(Until(() => WindowMgr.Instance.HasOpenWin<BattleWindow>(), 30f), "the heads-up display never opened");
        Assert.False(WindowMgr.Instance.HasOpenWin<DialogWindow>());
        // An empty queue shows that the line was left out, not just held back for later.
        Assert.Equal(0, DialogWindow.QueuedCount);
    }
}

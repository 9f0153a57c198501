/*
 * Checks what GameStateMgr.SwitchState sets off: it records the states, closes windows and, for
 * Battle, starts the battle with its tutorial and offline reward. TutorialID is set first in the
 * battle tests, because the number of steps passed decides which windows open. Results are read
 * from WindowMgr.openList, whose order is compared too, and from PendingCalls, the logs and bus
 * messages. The last test covers the floating gain text of BattleMgr, including its reuse from a
 * pool.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class GameStateTests : EconomyTestBase
{
    // Steps passed → windows open after entering the battle.
    [Theory]
    [InlineData(0, new string[] { "LoadingWindow" })]
    [InlineData(1, new string[0])]
    [InlineData(2, new[] { "TopDataWindow", "BattleWindow" })]
    [InlineData(3, new[] { "TopDataWindow", "BattleWindow" })]
    public void BattleEntry_ChoosesItsWindowsByTutorialStep(int stepsPassed, string[] windows)
    {
        // With 0 steps the tutorial keeps the loading window up. With 1 that window is closed and
        // nothing replaces it, and from 2 on the battle windows open.
        TutorialMgr.Instance.TutorialID = stepsPassed;
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        Assert.Equal(new[] { "LoadingWindow" }, WindowMgr.Instance.openList);

        GameStateMgr.Instance.SwitchState(GameState.Battle);

        Assert.Equal(windows, WindowMgr.Instance.openList);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.preState);
        Assert.Equal(BattleState.Game, BattleMgr.Instance.state);
    }

    [Fact]
    public void NewGame_TheLoadingWindowWaitsForTheZombieStep_WhichWaitsForAWorker()
    {
        TutorialMgr.Instance.TutorialID = 0;
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Assert.Equal(new[] { "LoadingWindow" }, WindowMgr.Instance.openList);
        Loop.Run(2);
        // No world and no worker here: the step has nothing to stage yet and keeps the window up.
        Assert.Equal(new[] { "LoadingWindow" }, WindowMgr.Instance.openList);
        Assert.Equal(0, TutorialMgr.Instance.TutorialID);
        // Started and passed are separate: the log line is there while TutorialID is still 0.
        Assert.True(Logs.Contains("Tutorial step DefeatZoombie started"));
    }

    [Fact]
    public void Switching_ClosesGroupsZeroToFour_ThenStartsTheBattleInOrder()
    {
        TutorialMgr.Instance.TutorialID = 3;
        // Opened directly, without the Loading state, so its absence from the final list shows
        // that the switch to Battle closed it.
        WindowMgr.Instance.OpenWindow<LoadingWindow>();
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Assert.Empty(PendingCalls.Calls);
        Assert.Equal(new[] { "TopDataWindow", "BattleWindow" }, WindowMgr.Instance.openList);
    }

    [Fact]
    public void StartBattle_ResumesTheOfflineRewardBetweenHumansAndTutorial()
    {
        // The resume is seen by the offline offer it opens.
        TutorialMgr.Instance.TutorialID = 3;
        // World row 100 lists the characters 201 and 202. The first becomes worker 0, which is the
        // 201 stored under the worker key below.
        StartWorlds(100);
        OfflineMgr.Instance.Init();
        // 600 s away is enough for an offer, and TutorialID 3 counts as complete. Without both,
        // the resume inside StartBattle would open no window.
        OfflineMgr.Instance.OfflineDate = Now - 600;
        BattleMgr.Instance.StartBattle();
        Assert.Equal(new[] { "ADRewardWindow.OpenWindow Offline" }, PendingCalls.Calls);
        Assert.Equal(201, Store.GetInt("100_Worker_0_HumanID"));
        Assert.True(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
    }

    [Fact]
    public void SwitchToTheSameState_LogsAndIsCarriedOutAgain()
    {
        // A step still to play: each battle start runs the tutorial again and announces it.
        TutorialMgr.Instance.TutorialID = 2;
        int announced = 0;
        // Kept in a variable because the same delegate is needed to unregister it after the two
        // switches.
        BroadcastCallBack count = _ => announced++;
        Send.RegisterMsg(SendType.TutorialChange, count);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        Send.UnregisterMsg(SendType.TutorialChange, count);
        Assert.True(Logs.Contains("The Same State, Please Check Code"));
        Assert.Equal(2, announced);
        // A repeated switch still copies the current state into preState, so both now hold Battle.
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.preState);
    }

    [Fact]
    public void UndefinedState_IsLogged_Recorded_AndOpensNothing()
    {
        // No GameState is defined for 9. The switch logs it and still stores it as the current
        // state, but no window opens.
        GameStateMgr.Instance.SwitchState((GameState)9);
        Assert.True(Logs.Contains("Undefined:9"));
        Assert.Equal((GameState)9, GameStateMgr.Instance.curState);
        Assert.Empty(WindowMgr.Instance.openList);
    }

    [Fact]
    public void GainText_StandsOneUnitTowardTheCamera_AndShowsAsAWorldTextFacingIt()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Transform.LookAt(new Vector3(0, 0, 10));
        CameraViewMgr.Instance.m_camera = cam;
        // The icon name passed below is looked up under "Atlas/UI/", so the sprite is registered
        // with that prefix.
        Resources.Register("Atlas/UI/Window/money02_black",
            () => new Sprite("money02_black", new Texture("money02_black", "", 8, 8), new RectInt(0, 0, 8, 8)));
        BattleMgr.Instance.ShowGetText(new Vector3(1, 3, 5), "Window/money02_black", "+12K");
        var fx = GameObject.Find("TextShow(Clone)")!;
        // The camera looks along +Z, so one unit toward it turns (1, 3, 5) into (1, 3, 4).
        Assert.Equal(new Vector3(1, 3, 4), fx.Transform.Position);
        var show = fx.GetComponent<GetTextShow>()!;
        Assert.Same(fx.Transform.Find("Text (TMP)")!.GameObject.GetComponent<WorldText>(), show.txt);
        Assert.Contains(show.txt!, WorldText.Active);
        Assert.Equal("+12K", show.txt!.Value);
        Assert.Equal("money02_black", show.imgIcon!.Sprite!.Name);

        // Taken again from the pool for a camera looking down: same parts, new text, turned to the camera.
        Loop.Run(90);
        // The loop has run long enough for the first text to go back to the pool. A tilted view
        // direction then shows that the reused object is turned again and does not keep its old
        // rotation.
        var dir = Vector3.Normalize(new Vector3(0, -1, 1));
        cam.Transform.LookAt(cam.Transform.Position + dir);
        BattleMgr.Instance.ShowGetText(Vector3.Zero, "", "+3");
        var again = GameObject.Find("TextShow(Clone)")!.GetComponent<GetTextShow>()!;
        Assert.Same(show, again);
        Assert.Equal("+3", again.txt!.Value);
        // An empty icon name clears the sprite left from the previous use.
        Assert.Null(again.imgIcon!.Sprite);
        // Compared by distance, since normalising and rotating floats leaves small rounding
        // differences.
        Assert.True(Vector3.Distance(dir, again.txt.Transform.Forward) < 1e-4f);
        Assert.Equal(0, Logs.ErrorCount);
    }
}

/*
 * Gives world tests a clean start and a way to bring up the world in start-up order. The
 * constructor clears input and the navigation graph, StartWorld builds model, scene, camera and
 * views, and RunTask drives their coroutines to the end.
 */
using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Construction;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The model on small tables, the start scene's camera, and the world and room views built as start-up builds them.</summary>
public abstract class WorldTestBase : ConstructionTestBase
{
    protected const float Dt = 1f / 60f;

    protected WorldTestBase()
    {
        GameContent.RegisterAll();
        Input.Reset();
        NavGraph.Active.Clear();
    }

    public override void Dispose()
    {
        Input.Reset();
        base.Dispose();
    }

    protected void StartWorld(bool rooms = true, bool shipped = false)
    {
        if (shipped) StartShippedModel();
        else StartModel(100000);
        TutorialMgr.Instance.Init();
        StartScene.Build();
        CameraViewMgr.Instance.Init();
        WorldViewMgr.Instance.Init();
        RunTask(WorldViewMgr.Instance.DelayInit());
        // Rooms come after the world's delayed set-up and before ChangeWorld, so that the room
        // views exist when the world is shown.
        if (rooms) RoomViewMgr.Instance.Init();
        RunTask(WorldViewMgr.Instance.ChangeWorld());
    }

    protected void RunTask(IEnumerator routine)
    {
        var handle = CoDelegator.Coroutine(routine);
        // Allows 300 frames, 5 seconds of game time; a routine that hangs fails the test here.
        Assert.True(Loop.RunUntil(() => !handle.IsRunning, 300, Dt));
    }

    protected static WorldViewMgr World => WorldViewMgr.Instance;

    protected int Errors => Logs.Lines.Count(l => l.Level == LogLevel.Error);
}

/*
 * Covers two separate helpers: delayed actions and the positions of items in a pile. Delays are
 * advanced by stepping Loop, and TimeDelayCtrl keeps their records in a list whose idle entries
 * are used again. Pile positions are computed from the grid, the offset and the layer type, and
 * need no frames.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class DelayAndLayoutTests : GameTestBase
{
    [Fact]
    public void Delay_RunsOnceWhenTheGameTimeIsReached_AndNotAtTimeScaleZero()
    {
        int runs = 0;
        TimeDelayCtrl.Instance.AddDelay(2f, () => runs++);
        Assert.Equal(0, runs);
        FrameTime.TimeScale = 0f;
        // Ten seconds of frames at scale zero add nothing, so the full 2 seconds must still pass
        // afterwards.
        Loop.Run(10, 1f);
        Assert.Equal(0, runs);
        FrameTime.TimeScale = 1f;
        Loop.Step(1f);
        Assert.Equal(0, runs);
        Loop.Step(1f);
        Assert.Equal(1, runs);
        Loop.Run(5, 1f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void DelayRecords_AreReused_AndAnActionThatDelaysAgainGetsAnotherRecord()
    {
        var ctrl = TimeDelayCtrl.Instance;
        var order = new List<string>();
        ctrl.AddDelay(0f, () => { order.Add("a"); ctrl.AddDelay(0f, () => order.Add("inner")); });
        ctrl.AddDelay(1f, () => order.Add("b"));
        Assert.Equal(2, ctrl.delayList.Count);
        Loop.Step(0.5f);
        // The record made by "a" sits after it in the list and is stepped in the same pass.
        Assert.Equal(new[] { "a", "inner" }, order);
        Assert.Equal(3, ctrl.delayList.Count);
        Loop.Step(0.5f);
        Assert.Equal(new[] { "a", "inner", "b" }, order);
        // The record of "a" has run and is idle, so the next delay takes it over and the list
        // stays at three. Code that holds on to a record may therefore find another action in it.
        var first = ctrl.delayList[0];
        ctrl.AddDelay(1f, () => { });
        Assert.False(first.IsIdle);
        Assert.Equal(3, ctrl.delayList.Count);
    }

    [Fact]
    public void StoppedDelay_NeverRuns()
    {
        var ctrl = TimeDelayCtrl.Instance;
        bool ran = false;
        ctrl.AddDelay(1f, () => ran = true);
        ctrl.StopDelay(ctrl.delayList[0]);
        Loop.Run(3, 1f);
        Assert.False(ran);
        // Stopping frees the record for reuse but does not remove it from the list.
        Assert.True(ctrl.delayList[0].IsIdle);
    }

    [Fact]
    public void ThrowingDelay_IsDroppedAndLogged_OthersStillRun()
    {
        var ctrl = TimeDelayCtrl.Instance;
        int throws = 0, after = 0;
        ctrl.AddDelay(0f, () => { throws++; throw new InvalidOperationException("boom"); });
        ctrl.AddDelay(0f, () => after++);
        // Five passes with a single throw show that the failed action is dropped, not tried again.
        Loop.Run(5, 0.1f);
        Assert.Equal(1, throws);
        Assert.Equal(1, after);
        Assert.True(ctrl.delayList[0].IsIdle);
        Assert.Equal(1, Logs.Count("boom"));
    }

    [Fact]
    public void DelayCallBack_WaitsScaledGameTimeInATask()
    {
        int runs = 0;
        var handle = MyToolMgr.DelayCallBack(() => runs++, 1f);
        Assert.True(handle.IsRunning);
        // 0.6 seconds fall short of the 1 second asked, and 1.2 pass it.
        Loop.Step(0.6f);
        Assert.Equal(0, runs);
        Loop.Step(0.6f);
        Assert.Equal(1, runs);
        Assert.False(handle.IsRunning);
        // A null action is accepted, and the step after it must run without an exception.
        MyToolMgr.DelayCallBack(null, 0f);
        Loop.Step(0.1f);
    }

    /// <summary>
    /// Sets the grid before the offset, because SetOffset takes its counts from the last grid.
    /// </summary>
    private static ResLayoutProxy Pile(int rows, int cols, Vector3 offset, ResLayoutLayerType type)
    {
        var pile = new GameObject("Pile").AddComponent<ResLayoutProxy>();
        pile.layerType = type;
        pile.SetGrid(rows, cols);
        pile.SetOffset(offset);
        return pile;
    }

    /// <summary>
    /// With Y, a 2 by 2 grid is centred, so columns sit at -0.6 and 0.6 and rows at 0.55 and -0.55;
    /// item 4 opens the next layer at height 0.3. With Z, each pair moves back by 1.1 while the
    /// height alternates, so item 4 is at height 0 and depth -2.2. A single-cell grid simply
    /// stacks: item 5 is at 5 * 0.3 = 1.5.
    /// </summary>
    public static TheoryData<int, int, float, float, float, ResLayoutLayerType, int, float, float, float> Positions => new()
    {
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Y, 0, -0.6f, 0f, 0.55f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Y, 1, 0.6f, 0f, 0.55f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Y, 2, -0.6f, 0f, -0.55f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Y, 3, 0.6f, 0f, -0.55f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Y, 4, -0.6f, 0.3f, 0.55f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Z, 0, -0.6f, 0f, 0f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Z, 1, 0.6f, 0f, 0f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Z, 2, -0.6f, 0.3f, -1.1f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Z, 3, 0.6f, 0.3f, -1.1f },
        { 2, 2, 1.2f, 0.3f, 1.1f, ResLayoutLayerType.Z, 4, -0.6f, 0f, -2.2f },
        { 1, 1, 1.2f, 0.3f, 0.75f, ResLayoutLayerType.Y, 5, 0f, 1.5f, 0f },
        { 2, 2, 1.2f, -0.3f, 1.1f, ResLayoutLayerType.Y, 4, -0.6f, -0.3f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void PilePositions(int rows, int cols, float ox, float oy, float oz, ResLayoutLayerType type, int item, float x, float y, float z)
    {
        var p = Pile(rows, cols, new Vector3(ox, oy, oz), type).GetLocalPos(item);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(z, p.Z, 4);
    }

    [Fact]
    public void SetOffset_RestoresTheCountsOfTheLastGrid_WorldPositionsFollowTheObject()
    {
        var pile = Pile(2, 4, new Vector3(1.2f, 0.3f, 1.1f), ResLayoutLayerType.Y);
        // Counts written straight to the fields do not last: SetOffset puts back 2 and 4, and
        // their product 8.
        pile.rowCount = 1;
        pile.colCount = 9;
        pile.SetOffset(new Vector3(1f, 1f, 1f));
        Assert.Equal((2, 4, 8), (pile.rowCount, pile.colCount, pile.layerCount));
        pile.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal(10f + pile.GetLocalPos(0).X, pile.GetWorldPos(0).X, 4);
    }

    [Fact]
    public void PileWithoutAGrid_LaysItemsAtTheOrigin_AndLogsOnce()
    {
        var pile = new GameObject("Pile").AddComponent<ResLayoutProxy>();
        Assert.Equal(Vector3.Zero, pile.GetLocalPos(0));
        // The second request gives the origin again but adds no second log line, so a pile asked
        // each frame does not flood the log.
        Assert.Equal(Vector3.Zero, pile.GetLocalPos(3));
        Assert.Equal(1, Logs.Count("positions asked before a grid was set"));
    }
}

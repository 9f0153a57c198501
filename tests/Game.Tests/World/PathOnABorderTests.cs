using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>Paths in the built house whose ends stand on the border line between two walkable rectangles, and walks along them.</summary>
public sealed class PathOnABorderTests : CharacterTestBase
{
    [Theory]
    [InlineData(-2f, 2f, -3.1f, 2f)]  // from the doorway's edge to the workbench's work point, along that edge
    [InlineData(-3.1f, 2f, -2f, 2f)]  // and back
    [InlineData(0.46f, 2f, -3.1f, 2f)]
    public void A_walk_along_a_border_goes_straight_and_never_turns_back_at_the_far_end_of_it(float x0, float z0, float x1, float z1)
    {
        StartResidents(4);
        var graph = NavGraph.Active;
        var corners = new List<Vector3>();
        Assert.Equal(NavPathStatus.Complete, graph.FindPath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), corners));
        float lo = MathF.Min(x0, x1) - 0.2f, hi = MathF.Max(x0, x1) + 0.2f;
        Assert.All(corners, c => Assert.InRange(c.X, lo, hi));
        Assert.Equal(new Vector3(x1, 0f, z1), corners[^1]);
    }

    [Fact]
    public void A_worker_leaving_the_workbench_gets_past_one_come_to_wait_for_it_by_the_doorway()
    {
        StartResidents(0, beforeStart: () =>
        {
            for (int i = 0; i < 2; i++) Store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
            Store.SetInt("100_Worker_HumanCount", 2);
            Store.SetInt("100_Worker_HumanCapacity", 2);
        });
        var leaving = Mgr.workerViewList[0];
        var waiting = Mgr.workerViewList[1];
        // The bench's work point lies on the edge the doorway opens on: the way out from it runs along that
        // edge to the doorway's corner, and one come to wait for the bench stops beside that corner.
        var bench = new Vector3(-3.1f, 0f, 2f);
        var away = new Vector3(0.5f, 0f, 10f); // both come to the bench from here, through the doorway
        bool atBench = false, beside = false;
        leaving.aiPath!.Teleport(away);
        leaving.SetTarget(bench, true, () => atBench = true);
        Assert.True(Until(() => atBench, 30f), $"{leaving.state}@{leaving.Transform.Position}");
        waiting.aiPath!.Teleport(away);
        waiting.SetTarget(bench, true, () => beside = true);
        Assert.True(Until(() => beside, 30f), $"{waiting.state}@{waiting.Transform.Position}");

        var store = new Vector3(-14f, 0f, 12.6f);
        bool outDone = false;
        leaving.SetTarget(store, true, () => outDone = true);
        // It gets out past the corner while the other still stands waiting.
        Assert.True(Until(() => leaving.Transform.Position.Z > 3f || waiting.state != HumanState.Idle, 30f));
        Assert.True(leaving.Transform.Position.Z > 3f && waiting.state == HumanState.Idle,
            $"leaving {leaving.state}@{leaving.Transform.Position}, waiting {waiting.state}@{waiting.Transform.Position}");
        Assert.True(Until(() => outDone, 30f), $"{leaving.state}@{leaving.Transform.Position}");
        Assert.Equal(0, Errors);
    }
}

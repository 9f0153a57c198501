using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>Paths in the built house whose ends stand on the border line between two walkable rectangles.</summary>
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
}

/*
 * Checks that ToolMgr.RayToPoint returns the point hit on the named layer, and null when the
 * distance, the layer or the direction does not fit.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class RayToPointTests : GameTestBase
{
    [Fact]
    public void RayToPoint_HitsOnlyTheNamedLayer_WithinTheDistance()
    {
        LayerMask.SetName(10, "Floor");
        var cam = new GameObject("cam").AddComponent<Camera>();
        var floor = new GameObject("floor") { Layer = 10 };
        floor.Transform.Position = new Vector3(0, 0, 10);
        floor.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        var centre = Input.ScreenSize / 2f;

        var hit = ToolMgr.RayToPoint(centre, 100f, "Floor", cam);
        Assert.NotNull(hit);
        // The box is centred at z = 10 and is 1 deep, so its near face lies at 10 - 0.5 = 9.5.
        Assert.Equal(9.5f, hit!.Value.Z, 3);
        // A reach of 5 ends before the face at 9.5.
        Assert.Null(ToolMgr.RayToPoint(centre, 5f, "Floor", cam));
        Assert.Null(ToolMgr.RayToPoint(centre, 100f, "Default", cam));
        Assert.Null(ToolMgr.RayToPoint(new Vector2(0, 0), 100f, "Floor", cam)); // the corner misses the box
    }
}

/*
 * Checks that ViewVolume culls boxes lying wholly outside a camera's view plus a margin, and that
 * RenderMath.LocalMatrix agrees with the matrices of System.Numerics. Each culling row sets the
 * screen size, makes a camera, takes a volume from it and tests one box.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.Tests.Rendering;

public sealed class ViewVolumeTests : EngineTestBase
{
    [Theory]
    // orthographic size 5 on a 720x1280 screen: 2.8 wide each side, 5 high each side, margin 1
    [InlineData(true, 0f, 0f, 10f, true)]
    [InlineData(true, 3.5f, 0f, 10f, true)]   // within the margin
    [InlineData(true, 4.5f, 0f, 10f, false)]  // past it to the right
    [InlineData(true, 0f, -6.7f, 10f, false)] // below
    [InlineData(true, 0f, 0f, -3f, false)]    // behind
    [InlineData(true, 0f, 0f, 2000f, false)]  // past the far plane
    [InlineData(false, 0f, 0f, 10f, true)]
    [InlineData(false, 4f, 0f, 10f, true)]    // 60 degrees tall: 5.8 high, 3.2 wide at 10 (+1 margin)
    [InlineData(false, 6f, 0f, 10f, false)]
    [InlineData(false, 6f, 0f, 30f, true)]    // wider farther away
    [InlineData(false, 0f, 8.5f, 10f, false)]
    public void Boxes_wholly_outside_the_view_are_culled(bool ortho, float x, float y, float z, bool seen)
    {
        // 720 / 1280 = 0.5625 and 5 * 0.5625 = 2.8125, so with the margin the side limit is
        // 3.8125: a box centred at 3.5 is seen, one at 4.5 is not. The size 5 and the 60 degrees
        // are not set here, so the rows rest on the Camera's defaults.
        Input.ScreenSize = new Vector2(720, 1280);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        var v = ViewVolume.FromCamera(cam, margin: 1f);
        Assert.Equal(seen, v.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(0.5f))));
        // A default volume, taken from no camera, must cull nothing, even the boxes that the rows
        // expect to be hidden.
        Assert.True(default(ViewVolume).Intersects(new Bounds(new Vector3(x, y, z), Vector3.One)));
    }
}

public sealed class RenderMathTests
{
    [Fact]
    public void Local_matrix_scales_then_turns_then_moves_as_transform_points_do()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.4f, -0.3f, 1.1f);
        var scale = new Vector3(2f, -0.5f, 3f);
        var position = new Vector3(1f, 2f, -3f);
        var m = RenderMath.LocalMatrix(position, rotation, scale);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first.
        var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        var p = new Vector3(0.3f, -1.2f, 4f);
        Assert.True(Vector3.Distance(Vector3.Transform(p, expected), Vector3.Transform(p, m)) < 1e-5f);
    }
}

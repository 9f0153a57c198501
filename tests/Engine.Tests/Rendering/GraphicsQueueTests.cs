/*
 * Checks what is recorded for one frame of drawing: indirect draws, the buffers they read, and
 * debug shapes. Tests queue calls first and then run Loop.Step, which publishes them as the
 * current frame; another step with nothing queued must leave that frame empty.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.Tests.Rendering;

public sealed class GraphicsQueueTests : EngineTestBase
{
    /// <summary>
    /// Makes one command of five uints, of which the second is the instance count a draw reports.
    /// </summary>
    private static GraphicsBuffer Args(uint instances)
    {
        var args = new GraphicsBuffer(GraphicsBufferTarget.IndirectArguments, 1, 5 * sizeof(uint));
        args.SetData(new uint[] { 36, instances, 0, 0, 0 });
        return args;
    }

    [Fact]
    public void Queued_draws_count_for_their_frame_only()
    {
        var cube = Mesh.Primitive(PrimitiveShape.Box);
        var material = new Material("field", Color.White) { Shader = ShaderKind.InstancedWorld };
        Graphics.DrawMeshInstancedIndirect(cube, 0, material, new Bounds(Vector3.Zero, Vector3.One), Args(10_000));
        Graphics.DrawMeshInstancedIndirect(cube, 0, material, default, Args(0)); // nothing to draw
        Graphics.DrawMeshInstancedIndirect(cube, 3, material, default, Args(5));  // no such sub-mesh
        Loop.Step(1f / 60f);
        // Only the first call counts in the statistics, though all three stay in the queue's list.
        Assert.Equal(new DrawStatistics(1, 24L * 10_000), Graphics.LastFrame);
        Assert.Equal(3, Loop.GetSystem<GraphicsQueue>()!.Current.Count);

        Loop.Step(1f / 60f);
        Assert.Equal(default, Graphics.LastFrame);
        Assert.Empty(Loop.GetSystem<GraphicsQueue>()!.Current);
    }

    [Fact]
    public void A_buffer_takes_what_fits_and_a_released_one_draws_nothing()
    {
        // Room for two elements of 12 bytes, the size of a Vector3, so three are refused. Filled
        // counts the elements written, not the capacity.
        var positions = new GraphicsBuffer(GraphicsBufferTarget.Structured, 2, 12);
        Assert.Throws<ArgumentException>(() => positions.SetData(new Vector3[3]));
        positions.SetData(new List<Vector3> { new(1, 2, 3) });
        Assert.Equal(1, positions.Filled);
        Assert.Equal(new Vector3(1, 2, 3), positions.Read<Vector3>()[0]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new GraphicsBuffer(GraphicsBufferTarget.Structured, 0, 12));

        var args = Args(7);
        var draw = new IndirectDraw(Mesh.Primitive(PrimitiveShape.Box), 0, Material.Default, default, args, 0);
        Assert.Equal(7, draw.InstanceCount);
        args.Release();
        // The draw is the same one as before; it asks its buffer for the count each time, so
        // releasing the buffer takes it from 7 to 0.
        Assert.Equal(0, draw.InstanceCount);
        Assert.False(args.IsValid);
    }
}

public sealed class GizmoTests : EngineTestBase
{
    /// <summary>
    /// These switches are static, so a value left behind would reach tests that run later.
    /// </summary>
    public override void Dispose()
    {
        Gizmos.Enabled = false;
        Gizmos.Color = Color.White;
        base.Dispose();
    }

    [Fact]
    public void Gizmos_are_kept_for_their_frame_only_and_only_while_enabled()
    {
        // Made while gizmos are off, so this line must be missing from the frame checked below.
        Gizmos.DrawLine(Vector3.Zero, Vector3.One);
        Gizmos.Enabled = true;
        Gizmos.Color = Color.Red;
        // The negative radius is expected back as 0.5, and each shape keeps the colour that was
        // set when it was drawn.
        Gizmos.DrawSphere(Vector3.UnitY, -0.5f);
        Gizmos.Color = Color.White;
        Gizmos.DrawLine(Vector3.Zero, Vector3.UnitX);
        Loop.Step(1f / 60f);
        var shapes = Loop.GetSystem<GizmoQueue>()!.Current;
        Assert.Equal([new GizmoShape(true, Vector3.UnitY, Vector3.UnitY, 0.5f, Color.Red), new GizmoShape(false, Vector3.Zero, Vector3.UnitX, 0f, Color.White)], shapes);
        Loop.Step(1f / 60f);
        Assert.Empty(Loop.GetSystem<GizmoQueue>()!.Current);
    }
}

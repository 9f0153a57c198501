/*
 * Checks the drawers that render many copies of a mesh from one compute buffer, in a variant
 * placed under a Transform and one placed in world space, plus the component that lays copies out.
 * Copies go in through AddPoint or AddPoses, which update the position list, the buffer and the
 * argument array. Draw then issues the call, and Loop.Step must run before Graphics.LastFrame can
 * be read. xUnit builds a new instance of the class for every test, so the material and camera
 * fields are shared only within one test.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Xunit;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class InstancedDrawingTests : GameTestBase
{
    private readonly Material _material = new("copies", Color.White) { Shader = ShaderKind.InstancedWorld };
    private readonly Camera _camera = new GameObject("cam").AddComponent<Camera>();

    [Fact]
    public void TheBufferGrowsToFitAndTheOldOneIsReleased()
    {
        // The last argument is the starting capacity. One copy fits in it, so the buffer object
        // stays; the second and third copies each replace it with one of exactly the needed size,
        // 2 and then 3.
        var d = new ComputerBufferWorldSpaceCTR(_camera, Mesh.Primitive(PrimitiveShape.Box), _material, 1);
        var first = d.positionBuffer;
        d.AddPoint(new Vector3(1, 0, 0), Quaternion.Identity, Vector3.One);
        Assert.Same(first, d.positionBuffer);
        d.AddPoint(new Vector3(2, 0, 0), Quaternion.Identity, Vector3.One);
        Assert.Equal(2, d.positionBuffer.Count);
        Assert.False(first.IsValid);
        d.AddPoint(new Vector3(-3, 5, 0), Quaternion.Identity, Vector3.One);
        Assert.Equal(3, d.positionBuffer.Count);
        Assert.Equal(3u, d.args[1]);
        // Reading the GPU buffer back shows that the instance count was uploaded and not only
        // changed in the CPU array. Slot 1 holds the copies and slot 0 the box's 36 indices.
        Assert.Equal(3u, d.argsBuffer.Read<uint>()[1]);
        Assert.Equal(36u, d.args[0]);
        foreach (var p in d.positions) Assert.True(d.hugeBounds.Contains(p.position));

        // Boundary case: ten copies in a buffer of ten must not trigger a reallocation.
        var ten = new ComputerBufferCTR(_camera, new GameObject("t").Transform, Mesh.Primitive(PrimitiveShape.Box), _material, 10);
        var buffer = ten.positionBuffer;
        ten.AddPoses(Enumerable.Range(0, 10).Select(i => new Vector3(i, 0, 0)).ToList());
        Assert.Same(buffer, ten.positionBuffer);
        Assert.Equal(10u, ten.args[1]);
    }

    [Fact]
    public void RemovingTakesOneExactCopyLocallyAndEveryNearCopyInWorldSpace()
    {
        var local = new ComputerBufferCTR(_camera, new GameObject("t").Transform, null, _material, 1);
        // Two identical copies tell the removal rules apart: the local drawer drops one and keeps
        // the other, while the world-space drawer below drops both and leaves only the copy at
        // zero.
        local.AddPoses([Vector3.One, Vector3.One]);
        local.RemovePoint(Vector3.One);
        Assert.Single(local.positions);

        var world = new ComputerBufferWorldSpaceCTR(_camera, null, _material, 1);
        world.AddPoses([Vector3.One, Vector3.One, Vector3.Zero], Quaternion.Identity, Vector3.One);
        world.RemovePoint(Vector3.One);
        Assert.Single(world.positions);
        Assert.Equal(1u, world.args[1]);
    }

    [Fact]
    public void ResetDrawsNothingUntilNewCopiesAndKeepsTheBuffer()
    {
        var d = new ComputerBufferWorldSpaceCTR(_camera, Mesh.Primitive(PrimitiveShape.Box), _material, 4);
        d.AddPoses([Vector3.Zero, Vector3.One], Quaternion.Identity, Vector3.One);
        d.Reset();
        // Drawing with no copies must submit nothing, so the frame shows zero calls, while the
        // buffer keeps its capacity of 4 for reuse.
        d.Draw();
        Loop.Step(1f / 60f);
        Assert.Equal(0, Graphics.LastFrame.DrawCalls);
        Assert.Equal(4, d.positionBuffer.Count);
        d.AddPoint(Vector3.Zero, Quaternion.Identity, Vector3.One);
        d.Draw();
        Loop.Step(1f / 60f);
        // One copy counts as 24 in the second figure; the component test below expects 12 * 24 for
        // twelve copies, still in one call.
        Assert.Equal(new DrawStatistics(1, 24), Graphics.LastFrame);
    }

    [Fact]
    public void LocalBoundsFollowTheTransformOnlyWhenItReallyMoves()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(5, 0, 0);
        var d = new ComputerBufferCTR(_camera, t, Mesh.Primitive(PrimitiveShape.Box), _material, 1);
        d.Draw();
        Assert.Equal(new Vector3(5, 0, 0), d.hugeLocalSpaceBounds.Center);
        // Floats near 5 are about 0.0000005 apart, so this position really differs from the last
        // one. The centre stays at 5 only because the drawer ignores moves this small; the later
        // step of 0.001 is large enough to count.
        t.Position = new Vector3(5.000001f, 0, 0);
        d.Draw();
        Assert.Equal(new Vector3(5, 0, 0), d.hugeLocalSpaceBounds.Center);
        t.Position = new Vector3(5.001f, 0, 0);
        d.Draw();
        Assert.Equal(new Vector3(5.001f, 0, 0), d.hugeLocalSpaceBounds.Center);
        // The matrix is read from the material, which is how the drawer hands the transform to the
        // shader.
        Assert.Equal(Matrix4x4.CreateTranslation(5.001f, 0, 0), _material.GetMatrix("_LocalToWorld"));

        var blind = new ComputerBufferCTR(null, t, null, _material, 1);
        // Without a camera, Draw has to log and return; an exception here would fail the test.
        blind.Draw();
        Assert.True(Logs.Contains("camera == null"));
    }

    [Fact]
    public void TestComponentLaysOutItsCopiesAndDrawsThemInOneCall()
    {
        Assert.Equal(new Vector3(2.2f, 0, 2f), ComputerBufferTest.LayoutPosition(11, 2f));
        var test = new GameObject("field").AddComponent<ComputerBufferTest>();
        test.material = _material;
        test.mesh = Mesh.Primitive(PrimitiveShape.Box);
        test.RandomNum = 12;
        test.maxRadius = 2f;
        test.isTestWorldSpace = true;
        test.RandomRotate = true;
        test.UsedCamera = _camera;
        // Two frames are run, yet the copies stay at 12 and LastFrame reports one call: the layout
        // is not added again on the second frame, and the statistics do not accumulate.
        Loop.Step(1f / 60f);
        Loop.Step(1f / 60f);
        Assert.Equal(12, test.computerBufferWorldSpaceCTR!.positions.Count);
        Assert.Equal(new DrawStatistics(1, 12 * 24), Graphics.LastFrame);
        var scale = test.computerBufferWorldSpaceCTR.positions[5].scale.X;
        Assert.InRange(scale, 0.5f, 2f);
    }

    [Fact]
    public void AnEmptyLayoutStillGetsADrawerAndNoCameraSwitchesTheTestOff()
    {
        var empty = new GameObject("empty").AddComponent<ComputerBufferTest>();
        empty.material = _material;
        empty.UsedCamera = _camera;
        Loop.Step(1f / 60f);
        // With no copies to place, the buffer still has one element. World space was not chosen,
        // so the drawer is found in computerBufferCTR.
        Assert.Equal(1, empty.computerBufferCTR!.positionBuffer.Count);

        var blind = new GameObject("blind").AddComponent<ComputerBufferTest>();
        blind.material = _material;
        Loop.Step(1f / 60f);
        Assert.True(Logs.Contains("camera ==Null"));
        Assert.False(blind.Enabled);
    }
}

/*
 * Checks the flat ribbon mesh that CustomLineRenderer builds along a list of points, and the
 * outward expansion of such a list. SetPositions drops repeated points, places a left and right
 * vertex at each step, bends or mitres the corners and writes the mesh. Pair p therefore occupies
 * vertices 2p and 2p + 1, and the tests average the two to find the centre line. Width, corner and
 * loop settings are assigned before SetPositions, because that call does the building.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Xunit;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class RibbonTests : GameTestBase
{
    private static CustomLineRenderer Line(float width = 0.1f, int corners = 4)
    {
        var go = new GameObject("line");
        // The renderer needs a MeshFilter on its object; without one it logs and builds nothing,
        // as the last part of TooFewPointsOrNoFilterAreLoggedAndBuildNothing shows.
        go.AddComponent<MeshFilter>();
        var line = go.AddComponent<CustomLineRenderer>();
        line.lineWidth = width;
        line.cornerSegments = corners;
        return line;
    }

    [Fact]
    public void TwoPointsMakeOneDoubleSidedQuad()
    {
        var line = Line();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(0, 0, 2)]);
        var mesh = line.Mesh!;
        // Width 0.1 puts the vertices 0.05 to either side of the path. V runs from 1 at the first
        // point to 0 at the last.
        Assert.Equal([new(-0.05f, 0, 0), new(0.05f, 0, 0), new(-0.05f, 0, 2), new(0.05f, 0, 2)], mesh.Positions);
        Assert.Equal([new(0, 1), new(1, 1), new(0, 0), new(1, 0)], mesh.UV);
        // The last six indices are the first two triangles with their winding reversed, which
        // makes the quad visible from both sides.
        Assert.Equal([0, 2, 1, 1, 2, 3, 1, 2, 0, 3, 2, 1], mesh.GetTriangles(0));
        Assert.Equal("Custom Line Mesh", mesh.Name);
    }

    [Fact]
    public void RightAngleCornerIsAnArcOfPairsSharingV()
    {
        var line = Line(corners: 4);
        line.SmoothConerRange = 1f;
        line.SetPositions([new Vector3(0, 0, -2), new Vector3(0, 0, 0), new Vector3(2, 0, 0)]);
        var mesh = line.Mesh!;
        // First pair, five on the corner, last pair.
        Assert.Equal(2 * 7, mesh.VertexCount);
        var centres = new List<Vector3>();
        for (int p = 1; p <= 5; p++) centres.Add((mesh.Positions[2 * p] + mesh.Positions[2 * p + 1]) / 2f);
        // The arc begins and ends half of SmoothConerRange from the corner, here 0.5 before it and
        // 0.5 after it. Four segments need five pairs.
        AssertNear(new Vector3(0, 0, -0.5f), centres[0]);
        AssertNear(new Vector3(0.5f, 0, 0), centres[4]);
        for (int p = 1; p <= 5; p++) Assert.Equal(mesh.UV[2].Y, mesh.UV[2 * p].Y, 5);
    }

    /// <summary>
    /// A joint must widen by 1 / cos(half the turn) to keep the ribbon's width: 1.41421 at 90
    /// degrees and 1.01543 at 20. At 5 degrees that formula gives 1.00095, which would round to
    /// 1.001 and fail, so the expected 1 means that small turns are left unwidened.
    /// </summary>
    [Theory]
    [InlineData(90f, 1.41421f)]
    [InlineData(20f, 1.01543f)]
    [InlineData(5f, 1f)]
    public void SharpJointWidensByTheMitre(float turnDegrees, float factor)
    {
        var line = Line(width: 1f, corners: 1);
        float a = turnDegrees * MathF.PI / 180f;
        line.SetPositions([new Vector3(0, 0, -2), Vector3.Zero, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 2f]);
        var mesh = line.Mesh!;
        // With one corner segment the joint gets a single pair, giving three pairs in total.
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(factor, Vector3.Distance(mesh.Positions[2], mesh.Positions[3]), 3);
        Assert.Equal(1, line.cornerSegments);
    }

    [Fact]
    public void LoopOfFourClosesThroughItsFirstPoint()
    {
        var line = Line(width: 0.1f, corners: 1);
        line.IsLoop = true;
        line.SmoothConerRange = 0.5f;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 0, 4)]);
        var m = line.Mesh!;
        // Six pairs: a start moved along the first edge, the other three corners, the first point
        // itself, and an end pair.
        Assert.Equal(12, m.VertexCount);
        Vector3 Centre(int p) => (m.Positions[2 * p] + m.Positions[2 * p + 1]) / 2f;
        // The start is moved by SmoothConerRange, 0.5, which leaves room for the first point to be
        // built as an ordinary joint at pair 4.
        AssertNear(new Vector3(0.5f, 0, 0), Centre(0));
        AssertNear(Vector3.Zero, Centre(4));
        // The end runs 0.01 past the start at 0.5, so the ribbon overlaps itself where it closes.
        AssertNear(new Vector3(0.51f, 0, 0), Centre(5));
    }

    [Fact]
    public void SetWidthRaisesTheCornerSizeBeforeBuilding()
    {
        var line = Line(width: 0.1f);
        line.SmoothConerRange = 0.3f;
        line.SetPositions([new Vector3(0, 0, -2), Vector3.Zero, new Vector3(2, 0, 0)]);
        // Rebuilds from the positions given earlier. The corner size, 0.3, is below the new width
        // and is raised to 0.5 first, so the arc starts at 0.25 before the corner; with the old
        // size it would start at 0.15.
        line.SetWidth(0.5f);
        Assert.Equal(0.5f, line.SmoothConerRange);
        var m = line.Mesh!;
        AssertNear(new Vector3(0, 0, -0.25f), (m.Positions[2] + m.Positions[3]) / 2f);
    }

    [Fact]
    public void RepeatedPointIsDropped()
    {
        var line = Line(corners: 4);
        line.SetPositions([Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 2), new Vector3(0, 0, 2)]);
        var m = line.Mesh!;
        Assert.Equal(4, m.VertexCount);
        // A zero-length segment has no direction, and normalising it would spread NaN into the
        // vertices.
        foreach (var p in m.Positions) Assert.False(float.IsNaN(p.X));
    }

    [Fact]
    public void TooFewPointsOrNoFilterAreLoggedAndBuildNothing()
    {
        var line = Line();
        line.SetPositions([Vector3.Zero, Vector3.UnitZ]);
        // The valid line comes first, so the empty mesh below shows that a rejected list also
        // clears the earlier geometry.
        line.SetPositions([Vector3.Zero]);
        Assert.Equal(0, line.Mesh!.VertexCount);
        Assert.True(Logs.Contains("需要至少2个点来生成线条"));

        var bare = new GameObject("bare").AddComponent<CustomLineRenderer>();
        bare.SetPositions([Vector3.Zero, Vector3.UnitZ]);
        Assert.True(Logs.Contains("CustomLineRenderer.meshFilter == null"));
    }

    /// <summary>
    /// The first edge runs along +X, so its outward normal is -Z, and an open path moves its first
    /// point along that normal alone. FromCenter instead pushes away from the centre (2, 0, 2),
    /// which gives 1 / √2 on both axes whether or not the path is closed.
    /// </summary>
    [Theory]
    [InlineData(CustomLineRenderer.ExpandMode.EdgeNormal, 0f, -1f)]
    [InlineData(CustomLineRenderer.ExpandMode.FromCenter, -0.70711f, -0.70711f)]
    [InlineData(CustomLineRenderer.ExpandMode.Bisector, 0f, -1f)]
    public void ExpansionMovesTheFirstCornerOfASquareOutward(CustomLineRenderer.ExpandMode mode, float dx, float dz)
    {
        var line = Line();
        line.expandMode = mode;
        line.expandDistance = 1f;
        List<Vector3> square = [new(0, 0, 0), new(4, 0, 0), new(4, 0, 4), new(0, 0, 4)];
        var open = line.GetExpandedPoints(square);
        AssertNear(new Vector3(dx, 0, dz), open[0]);

        line.IsLoop = true;
        var loop = line.GetExpandedPoints(square);
        // Closed, the corner moves out along both edges' normals (the mitre of a right angle).
        var expected = mode == CustomLineRenderer.ExpandMode.FromCenter ? new Vector3(dx, 0, dz) : new Vector3(-1f, 0, -1f);
        AssertNear(expected, loop[0]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.Epsilon)]
    public void NoExpansionCopiesThePath(float distance)
    {
        var line = Line();
        line.expandDistance = distance;
        List<Vector3> path = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)];
        Assert.Equal(path, line.GetExpandedPoints(path));
    }

    /// <summary>
    /// Compares by distance, since arcs and mitres go through square roots and trigonometry and
    /// seldom hit exact values.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

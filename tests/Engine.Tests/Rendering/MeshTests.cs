/*
 * Checks how Mesh keeps the triangles of several sub-meshes in one index list and how it answers
 * bad input. The first test fills two sub-meshes, regrows the first and clears the mesh; the
 * second passes in wrong triangles, positions and texture coordinates and checks what is kept.
 * Positions are set before triangles, because an index must name a vertex that is already there.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.Tests.Rendering;

public sealed class MeshTests : EngineTestBase
{
    private static readonly Vector3[] Quad = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)];

    [Fact]
    public void Sub_meshes_keep_their_own_triangles_in_one_index_list()
    {
        var m = new Mesh("two parts");
        Assert.True(m.SetPositions([.. Quad, .. Quad.Select(p => p + Vector3.UnitX * 2)]));
        Assert.True(m.SetTriangles([0, 1, 2, 0, 2, 3], 0));
        Assert.True(m.SetTriangles([4, 5, 6], 1));
        Assert.Equal(2, m.SubMeshCount);
        Assert.Equal([4, 5, 6], m.GetTriangles(1));
        // Growing the first shifts the second, which keeps its triangles.
        Assert.True(m.SetTriangles([0, 1, 2, 0, 2, 3, 4, 6, 7], 0));
        // The first part now has 9 indices, so the second starts at 9 and keeps its 3; those 12
        // indices are the 4 triangles counted below.
        Assert.Equal((9, 3), m.SubMeshRange(1));
        Assert.Equal([4, 5, 6], m.GetTriangles(1));
        Assert.Equal(4, m.TriangleCount);
        // Vertex 7 got its first triangle from 4, 6, 7 above, so by now each of the eight vertices
        // has an upward face to take its normal from.
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));

        int v = m.Version;
        m.Clear();
        Assert.Equal((0, 0, 1), (m.VertexCount, m.TriangleCount, m.SubMeshCount));
        Assert.True(m.Version > v);
    }

    [Fact]
    public void Bad_data_is_refused_with_an_error_and_the_mesh_kept()
    {
        var m = new Mesh("tile");
        m.SetPositions(Quad);
        m.SetTriangles([0, 1, 2]);

        Assert.False(m.SetTriangles([0, 1, 9]));
        // Two indices do not make a whole triangle, while the 9 above lies past the last vertex,
        // 3.
        Assert.False(m.SetTriangles([0, 1]));
        Assert.Equal([0, 1, 2], m.GetTriangles(0));

        // 16-bit indices reach 65,535 vertices; more is refused.
        Assert.False(m.SetPositions(new Vector3[Mesh.MaxVerticesUInt16 + 1]));
        Assert.Equal(4, m.VertexCount);
        Assert.True(Logs.Contains("more than 65535"));
        m.IndexFormat = IndexFormat.UInt32;
        Assert.True(m.SetPositions(new Vector3[Mesh.MaxVerticesUInt16 + 1]));

        // Per-vertex channels of the wrong length are left unset.
        m.SetPositions(Quad);
        m.SetUVs(1, [new Vector2(2, 3)]);
        Assert.Empty(m.UV2);
        m.SetUVs(1, [new(2, 3), new(2, 3), new(2, 3), new(2, 3)]);
        Assert.Equal(new Vector2(2, 3), m.UV2[3]);
        Assert.True(Logs.Contains("1 texture coordinates for 4 vertices"));
    }
}

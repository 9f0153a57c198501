/*
 * Checks generated meshes by measuring them: enclosed volume, direction of faces, normals, bounds
 * and baked shade. For the basic shapes, a table gives each name an expected volume, Build turns
 * the name into a mesh and SignedVolume measures it. The shade tests build small scenes and mostly
 * compare one vertex with another, since only the order of brightness matters there. The remaining
 * tests cover merging, seeded ground, and input that is broken or incomplete.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>The volume a closed mesh encloses; negative when its faces point inwards.</summary>
    internal static float SignedVolume(Mesh m)
    {
        // Each term is six times the signed volume of the tetrahedron between the origin and one
        // triangle, hence the division by 6. In a closed mesh the parts outside it cancel, so its
        // position does not matter. The sum is kept in double to limit rounding.
        double v = 0;
        var p = m.Positions;
        var idx = m.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            v += Vector3.Dot(p[idx[i]], Vector3.Cross(p[idx[i + 1]], p[idx[i + 2]]));
        return (float)(v / 6.0);
    }

    /// <summary>
    /// A foot of 2 by 1 and an upright of 1 by 2 give an area of 4. The inward corner at (1, 1)
    /// makes the outline concave, so a simple fan of triangles from any corner would not do for
    /// every outline like it.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)];

    /// <summary>
    /// Round shapes are made of flat facets and fall short of the ideal volume, hence their wider
    /// tolerances: a circle of radius 0.5 has an area of 0.785, a 12-sided polygon with its corners
    /// on it 0.75. The capsule's height of 2 includes both caps, which leaves a cylinder of 1
    /// between two half spheres. An expected volume of 0 skips the size check, so the vase is
    /// tested only for direction and normals.
    /// </summary>
    public static TheoryData<string, float, float> Shapes => new()
    {
        // name, expected volume, tolerance (fraction)
        { "box", 2f * 3f * 4f, 0.001f },
        { "bevelled box", 2f * 3f * 4f, 0.05f },
        { "wedge", 2f * 3f * 4f / 2f, 0.001f },
        { "prism", 3f * MathF.Sqrt(3f) / 2f * 0.25f * 2f, 0.001f }, // hexagon of radius 0.5, 2 high
        { "cylinder", MathF.PI * 0.25f * 2f, 0.08f },
        { "cone", MathF.PI * 0.25f * 2f / 3f, 0.1f },
        { "icosphere", 4f / 3f * MathF.PI, 0.1f },
        { "capsule", MathF.PI * 0.25f * 1f + 4f / 3f * MathF.PI * 0.125f, 0.12f },
        { "extruded L", 4f * 0.5f, 0.001f },
        { "lathe vase", 0f, 0f },
    };

    /// <summary>
    /// Keep the cases in step with Shapes: a name without a case adds no geometry to the mesh.
    /// </summary>
    private static Mesh Build(string name, Matrix4x4 transform)
    {
        var b = new MeshBuilder { Transform = transform };
        var c = Color.White;
        // Turns about all three axes at once, so a shape that is right only when lined up with
        // them fails.
        var rot = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        switch (name)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 3, 4), c, rotation: rot); break;
            case "bevelled box": b.Box(Vector3.Zero, new Vector3(2, 3, 4), c, bevel: 0.1f); break;
            case "wedge": b.Wedge(Vector3.Zero, new Vector3(2, 3, 4), c, rot); break;
            case "prism": b.Prism(Vector3.One, 0.5f, 2f, 6, c); break;
            case "cylinder": b.Cylinder(Vector3.Zero, 0.5f, 2f, c, 12, rot); break;
            case "cone": b.Cone(Vector3.Zero, 0.5f, 2f, c, 12); break;
            case "icosphere": b.Icosphere(Vector3.Zero, 1f, c, 2); break;
            case "capsule": b.Capsule(Vector3.Zero, 0.5f, 2f, c, 12, rot); break;
            case "extruded L": b.Extrude(LShape, 0.5f, Vector3.Zero, c, rot); break;
            case "lathe vase": b.Lathe([new(0.3f, 0), new(0.5f, 0.4f), new(0.2f, 0.8f), new(0.35f, 1.2f)], Vector3.Zero, c, 8); break;
        }
        return b.ToMesh(name, bakeShade: false);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_shape_is_closed_faces_outwards_and_has_its_volume(string name, float volume, float tolerance)
    {
        // The second transform mirrors x, which reverses the winding of each triangle. The builder
        // has to turn them back, or the volume comes out negative. The shift by 5 moves the shape
        // off the origin as well.
        foreach (var transform in new[] { Matrix4x4.Identity, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(5, 0, 0) })
        {
            var m = Build(name, transform);
            Assert.True(m.TriangleCount > 0, name);
            float v = SignedVolume(m);
            Assert.True(v > 0f, $"{name}: faces point inwards (volume {v})");
            if (volume > 0f) Assert.InRange(v, volume * (1f - tolerance), volume * (1f + tolerance));

            // Flat shading: each triangle's own normal matches its winding.
            var p = m.Positions;
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var face = Mesh.FaceNormal(p[m.Indices[i]], p[m.Indices[i + 1]], p[m.Indices[i + 2]]);
                // Compares the normal at the triangle's first corner; 0.99 allows about 8 degrees
                // between the two directions.
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i]]) > 0.99f, $"{name}: normal off its face at triangle {i / 3}");
            }
        }
    }

    [Fact]
    public void Baked_shade_darkens_toward_the_floor_and_into_inner_corners()
    {
        var b = new MeshBuilder();
        var floorColor = new Color(0.8f, 0.6f, 0.4f);
        b.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), floorColor);   // floor slab, top at y 0
        b.Box(new Vector3(0, 2.5f, 5.25f), new Vector3(10, 5, 0.5f), Color.White); // back wall at z 5
        var m = b.ToMesh("room");

        // Returns the red channel of the first vertex that matches. Throwing when none does keeps
        // a wrong filter from passing as a brightness.
        float Brightness(Func<Vector3, Vector3, bool> pick)
        {
            for (int i = 0; i < m.VertexCount; i++)
                if (pick(m.Positions[i], m.Normals[i])) return m.Colors[i].R;
            throw new InvalidOperationException("no such vertex");
        }
        // Floor top corners: the front one is open sky, the back one sits in the wall's corner.
        float open = Brightness((p, n) => n.Y > 0.9f && p.Y > -0.01f && p.Z < -4.9f && p.X < -4.9f);
        float corner = Brightness((p, n) => n.Y > 0.9f && p.Y > -0.01f && p.Z > 4.9f && p.X < -4.9f);
        // Both vertices have the same colour and height, so the difference has to come from the
        // wall beside one of them.
        Assert.True(corner < open - 0.05f, $"inner corner {corner} not darker than open floor {open}");
        // Wall front face: low darker than high.
        float low = Brightness((p, n) => n.Z < -0.9f && p.Y < 0.01f);
        float high = Brightness((p, n) => n.Z < -0.9f && p.Y > 4.99f);
        Assert.True(low < high - 0.1f, $"wall foot {low} not darker than wall top {high}");
        // The top of the wall keeps its full white, and shading must leave alpha alone.
        Assert.Equal(1f, high, 2);
        Assert.True(m.Colors.All(c => c.A == 1f));
    }

    [Theory]
    [InlineData(10f)]  // a floor the size of a room
    [InlineData(400f)] // a ground too large for the occluder cells, tested everywhere instead
    public void A_floor_of_any_size_hides_the_sky_from_the_foot_of_a_wall(float floorSize)
    {
        // With floor darkening at 0, a darker foot can only come from surfaces that block the sky.
        var b = new MeshBuilder { Shade = new ShadeOptions(FloorDarkening: 0f) };
        b.Box(new Vector3(0, -0.5f, 0), new Vector3(floorSize, 1, floorSize), Color.White);
        b.Box(new Vector3(0, 2.5f, 0), new Vector3(2, 5, 0.5f), Color.White);
        var m = b.ToMesh("wall");
        // Each starts at the opposite extreme, so the loop finds the darkest foot and the
        // brightest top. If no vertex matched, 1 would be compared with 0 and the test would fail.
        float foot = 1f, top = 0f;
        for (int i = 0; i < m.VertexCount; i++)
        {
            // Keeps faces that look towards -z within the wall's half width of 1. The floor's
            // outer corners, at x 5 or 200, fall outside.
            if (m.Normals[i].Z > -0.9f || MathF.Abs(m.Positions[i].X) > 1.01f) continue;
            if (m.Positions[i].Y < 0.01f) foot = MathF.Min(foot, m.Colors[i].R);
            if (m.Positions[i].Y > 4.99f) top = MathF.Max(top, m.Colors[i].R);
        }
        Assert.True(foot < top - 0.05f, $"wall foot {foot} not darker than wall top {top}");
    }

    [Fact]
    public void Corners_far_apart_shade_as_each_would_alone()
    {
        // Two wall corners some 400 units apart on every axis: too far for one block of cells.
        static void Corner(MeshBuilder b, Vector3 at)
        {
            b.Box(at + new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4), Color.White);
            b.Box(at + new Vector3(0, 1.5f, 1.75f), new Vector3(4, 3, 0.5f), Color.White);
            b.Box(at + new Vector3(1.75f, 1.5f, 0), new Vector3(0.5f, 3, 4), Color.White);
        }
        // Without darkening by height, the shade of a corner depends only on the surfaces around
        // it.
        var shade = new ShadeOptions(FloorDarkening: 0f);
        var far = new Vector3(400, 420, 440);
        var both = new MeshBuilder { Shade = shade };
        Corner(both, Vector3.Zero);
        Corner(both, far);
        var near = new MeshBuilder { Shade = shade };
        Corner(near, Vector3.Zero);
        var away = new MeshBuilder { Shade = shade };
        Corner(away, far);
        var m = both.ToMesh("both");
        // Joined in the order the corners were added to the shared builder, since colours are
        // compared vertex by vertex. The comparison has no tolerance: one corner must not alter
        // the other at all.
        var alone = near.ToMesh("near").Colors.Concat(away.ToMesh("away").Colors).ToArray();
        Assert.Equal(alone, m.Colors);
        // Guards against an empty success, where nothing was shaded and both sides are plain
        // white.
        Assert.Contains(m.Colors, c => c.R < 0.9f);
    }

    [Fact]
    public void Merge_places_and_tints_each_part()
    {
        var cube = Mesh.Primitive(PrimitiveShape.Box);
        var red = new Color(1, 0, 0);
        var merged = MeshBuilder.Merge("pair",
        [
            new MeshPart(cube, Matrix4x4.CreateTranslation(-2, 0, 0), red),
            new MeshPart(cube, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3, 0, 0), Color.White),
        ]);
        Assert.Equal(cube.TriangleCount * 2, merged.TriangleCount);
        // The unit cube encloses 1, and doubling each side gives 2 × 2 × 2 = 8.
        Assert.Equal(1f + 8f, SignedVolume(merged), 3);
        // The small cube spans x -2.5 to -1.5 and the large one 2 to 4, with y and z from -1 to 1.
        // The lowest corner therefore takes x from the first and y and z from the second. Scaling
        // comes before the move, or the large cube's centre would land at 6 instead of 3.
        Assert.Equal(new Vector3(-2.5f, -1f, -1f), merged.Bounds.Min);
        Assert.Equal(new Vector3(4f, 1f, 1f), merged.Bounds.Max);
        // The parts lie on opposite sides of x = 0, so the sign of x tells which tint a vertex
        // should have.
        for (int i = 0; i < merged.VertexCount; i++)
            Assert.Equal(merged.Positions[i].X < 0 ? red : Color.White, merged.Colors[i]);
    }

    [Fact]
    public void Ground_is_repeatable_by_seed_and_faces_up()
    {
        Mesh Make(int seed) => new MeshBuilder().Ground(Vector3.Zero, new Vector2(8, 6), 1f, 0.2f, Color.Gray, 0.1f, seed).ToMesh("g", false);
        var a = Make(7);
        Assert.Equal(a.Positions, Make(7).Positions);
        Assert.NotEqual(a.Positions, Make(8).Positions);
        // A rectangle of 8 by 6 in cells of 1 makes 48 cells of two triangles each, 96 in all.
        Assert.Equal(8 * 6 * 2, a.TriangleCount);
        Assert.All(a.Normals, n => Assert.True(n.Y > 0.5f));
        Assert.InRange(a.Bounds.Max.Y, 0f, 0.2f);
        // The border stays on the rectangle so neighbouring pieces meet.
        Assert.Equal(-4f, a.Bounds.Min.X, 4);
        Assert.Equal(3f, a.Bounds.Max.Z, 4);
    }

    [Fact]
    public void A_broken_outline_still_builds_without_hanging()
    {
        // The first and third edges cross at (0.5, 0.5), so no proper set of triangles fits this
        // outline. The builder only has to finish and give usable positions.
        Vector2[] bowtie = [new(0, 0), new(1, 1), new(1, 0), new(0, 1)];
        var m = new MeshBuilder().Extrude(bowtie, 1f, Vector3.Zero, Color.White).ToMesh("bowtie", false);
        Assert.True(m.TriangleCount > 0);
        // A NaN in any coordinate makes the sum NaN, so one check covers all three.
        Assert.All(m.Positions, p => Assert.False(float.IsNaN(p.X + p.Y + p.Z)));
    }

    [Theory]
    [InlineData(new[] { 0, 1, 5 }, 3)] // past the vertices
    [InlineData(new[] { 0, 1 }, 3)]    // not whole triangles
    public void Mesh_rejects_indices_it_cannot_draw(int[] indices, int vertices)
    {
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[vertices], [], [], indices));
        // The message must carry the mesh's name, so that the failing asset can be found from the
        // error alone.
        Assert.Contains("bad", ex.Message);
    }

    [Fact]
    public void Mesh_without_normals_or_colours_gets_face_normals_and_white()
    {
        // This order of corners makes the face look up: z cross x is +y. Opposite winding would
        // give a normal of -y.
        var m = new Mesh("tri", [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX], [], [], [0, 1, 2]);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(m.Colors, c => Assert.Equal(Color.White, c));
        int v = m.Version;
        // Writing into the array goes unnoticed by the mesh, so MarkChanged must follow. It raises
        // Version and refreshes the bounds, whose largest x goes from 1 to 4.
        m.Positions[2] = new Vector3(4, 0, 0);
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(4f, m.Bounds.Max.X);
    }
}

using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One shape of a piece of furniture or a prop: a box, a cylinder (x radius, y height), a wedge or a ball.</summary>
public readonly record struct Shape(char Kind, Vector3 Center, Vector3 Size, Color Color, float Bevel = 0f)
{
    public static Shape Box(float x, float y, float z, float w, float h, float d, Color c, float bevel = 0f) => new('b', new(x, y, z), new(w, h, d), c, bevel);
    public static Shape Cyl(float x, float y, float z, float r, float h, Color c) => new('c', new(x, y, z), new(r, h, r), c);
    public static Shape Wedge(float x, float y, float z, float w, float h, float d, Color c) => new('w', new(x, y, z), new(w, h, d), c);
    public static Shape Ball(float x, float y, float z, float r, Color c) => new('s', new(x, y, z), new(r, r, r), c);

    public void AddTo(MeshBuilder b)
    {
        switch (Kind)
        {
            case 'c': b.Cylinder(Center, Size.X, Size.Y, Color, 10); break;
            case 'w': b.Wedge(Center, Size, Color); break;
            case 's': b.Icosphere(Center, Size.X, Color, 1); break;
            default: b.Box(Center, Size, Color, Bevel); break;
        }
    }

    public static void AddAll(MeshBuilder b, IReadOnlyList<Shape> shapes)
    {
        foreach (var s in shapes) s.AddTo(b);
    }

    /// <summary>The centre of a group of shapes (where a piece's pivot goes).</summary>
    public static Vector3 Centroid(IReadOnlyList<Shape> shapes)
    {
        var sum = Vector3.Zero;
        foreach (var s in shapes) sum += s.Center;
        return shapes.Count > 0 ? sum / shapes.Count : Vector3.Zero;
    }

    public Shape Moved(Vector3 by) => this with { Center = Center + by };
}

using System.Numerics;

namespace Burrowkeeps.Engine;

public sealed class NavBakeSettings
{
    /// <summary>Side of a cell, in world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Blockers grow by this much, so that characters keep clear of walls.</summary>
    public float AgentRadius { get; set; } = 0.3f;

    /// <summary>Cells per tile side: a cut rebuilds the tiles it touches.</summary>
    public int TileSize { get; set; } = 16;

    /// <summary>Floors whose tops lie closer than this share one grid.</summary>
    public float FloorTolerance { get; set; } = 0.05f;

    /// <summary>A blocker whose bottom lies up to this far above a floor still blocks it.</summary>
    public float StepHeight { get; set; } = 0.5f;
}

/// <summary>
/// Bakes the stored graph from the <see cref="NavSurface"/> floors and blockers under a scene root
/// (active objects only). The result depends only on the surfaces' world placement and the settings,
/// and is byte-for-byte the same for the same scene, so a test can re-bake and compare. Links are not
/// stored: they join the graph at run time while their components are live; baking warns when a link
/// end lies off every floor.
/// </summary>
public static class NavBaker
{
    private struct Box
    {
        public Vector2 C, R, F; // centre and unit axes in x/z
        public float HX, HZ, Bottom, Top, Radius;
        public bool Circle;

        public readonly float Distance(float x, float z)
        {
            float px = x - C.X, pz = z - C.Y;
            if (Circle) return MathF.Max(0f, MathF.Sqrt(px * px + pz * pz) - Radius);
            float u = MathF.Abs(px * R.X + pz * R.Y) - HX, v = MathF.Abs(px * F.X + pz * F.Y) - HZ;
            float ou = MathF.Max(u, 0f), ov = MathF.Max(v, 0f);
            return MathF.Sqrt(ou * ou + ov * ov);
        }

        public readonly bool Contains(float x, float z) => Distance(x, z) <= 1e-4f;
    }

    public static byte[] Bake(GameObject root, NavBakeSettings? settings = null) => Bake(root, settings ?? new NavBakeSettings(), null);

    /// <summary>Bakes and adds a line to <paramref name="warnings"/> for every link end off the floors.</summary>
    public static byte[] Bake(GameObject root, NavBakeSettings settings, List<string>? warnings)
    {
        var data = BakeData(root, settings, warnings);
        return NavFormat.Write(data);
    }

    internal static NavGraphData BakeData(GameObject root, NavBakeSettings settings, List<string>? warnings)
    {
        float cs = settings.CellSize;
        var surfaces = root.GetComponentsInChildren<NavSurface>();
        var floors = new List<Box>();
        var blockers = new List<Box>();
        foreach (var s in surfaces)
        {
            var b = Place(s);
            if (s.Kind == NavSurfaceKind.Floor) floors.Add(b); else blockers.Add(b);
        }

        // Floors grouped by height, highest first; the first floor of a group sets its height.
        var heights = new List<float>();
        foreach (var f in floors)
        {
            bool known = false;
            foreach (var h in heights) if (MathF.Abs(h - f.Top) <= settings.FloorTolerance) { known = true; break; }
            if (!known) heights.Add(f.Top);
        }
        heights.Sort((a, b) => b.CompareTo(a));

        var g = new NavGraphData { CellSize = cs, TileSize = settings.TileSize };
        foreach (float y in heights)
        {
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            var mine = new List<Box>();
            foreach (var f in floors)
            {
                if (MathF.Abs(f.Top - y) > settings.FloorTolerance) continue;
                mine.Add(f);
                float ex = MathF.Abs(f.R.X) * f.HX + MathF.Abs(f.F.X) * f.HZ;
                float ez = MathF.Abs(f.R.Y) * f.HX + MathF.Abs(f.F.Y) * f.HZ;
                minX = MathF.Min(minX, f.C.X - ex); maxX = MathF.Max(maxX, f.C.X + ex);
                minZ = MathF.Min(minZ, f.C.Y - ez); maxZ = MathF.Max(maxZ, f.C.Y + ez);
            }
            // Grids of every floor line up on multiples of the cell size.
            float ox = MathF.Floor(minX / cs) * cs, oz = MathF.Floor(minZ / cs) * cs;
            int w = Math.Max(1, (int)MathF.Ceiling((maxX - ox) / cs - 1e-4f));
            int d = Math.Max(1, (int)MathF.Ceiling((maxZ - oz) / cs - 1e-4f));
            var layer = new NavLayerData { Y = y, OriginX = ox, OriginZ = oz, Width = w, Depth = d, Cells = new bool[w * d] };
            var near = new List<Box>();
            foreach (var b in blockers)
                if (y >= b.Bottom - settings.StepHeight && y < b.Top) near.Add(b);
            for (int z = 0; z < d; z++)
            {
                float pz = oz + (z + 0.5f) * cs;
                for (int x = 0; x < w; x++)
                {
                    float px = ox + (x + 0.5f) * cs;
                    bool on = false;
                    foreach (var f in mine) if (f.Contains(px, pz)) { on = true; break; }
                    if (!on) continue;
                    foreach (var b in near) if (b.Distance(px, pz) < settings.AgentRadius + 1e-4f) { on = false; break; }
                    layer.Cells[z * w + x] = on;
                }
            }
            g.Layers.Add(layer);
        }

        if (warnings is not null)
        {
            foreach (var link in root.GetComponentsInChildren<NavLink>())
            {
                if (!OnFloor(g, link.Transform.Position, cs)) warnings.Add("Nav link \"" + PathOf(link.Transform, root.Transform) + "\": start lies off every floor");
                if (link.End is null) warnings.Add("Nav link \"" + PathOf(link.Transform, root.Transform) + "\": no end marker");
                else if (!OnFloor(g, link.End.Position, cs)) warnings.Add("Nav link \"" + PathOf(link.Transform, root.Transform) + "\": end lies off every floor");
            }
        }
        return g;
    }

    private static Box Place(NavSurface s)
    {
        var t = s.Transform;
        var scale = t.LossyScale;
        var c = t.TransformPoint(s.Center);
        var r = t.Right;
        var rr = new Vector2(r.X, r.Z);
        rr = rr.LengthSquared() > 1e-12f ? Vector2.Normalize(rr) : Vector2.UnitX;
        var f = new Vector2(-rr.Y, rr.X);
        var fw = t.Forward;
        if (Vector2.Dot(f, new Vector2(fw.X, fw.Z)) < 0f) f = -f;
        float hy = MathF.Abs(s.Size.Y * scale.Y) * 0.5f;
        return new Box
        {
            C = new Vector2(c.X, c.Z), R = rr, F = f,
            HX = MathF.Abs(s.Size.X * scale.X) * 0.5f, HZ = MathF.Abs(s.Size.Z * scale.Z) * 0.5f,
            Bottom = c.Y - hy, Top = c.Y + hy,
            Circle = s.Shape == NavShape.Circle, Radius = s.Radius,
        };
    }

    private static bool OnFloor(NavGraphData g, Vector3 p, float cs)
    {
        foreach (var l in g.Layers)
        {
            if (MathF.Abs(p.Y - l.Y) > 0.6f) continue;
            int cx = (int)MathF.Floor((p.X - l.OriginX) / cs), cz = (int)MathF.Floor((p.Z - l.OriginZ) / cs);
            for (int z = cz - 2; z <= cz + 2; z++)
                for (int x = cx - 2; x <= cx + 2; x++)
                    if (x >= 0 && z >= 0 && x < l.Width && z < l.Depth && l.Cells[z * l.Width + x]) return true;
        }
        return false;
    }

    private static string PathOf(Transform t, Transform root)
    {
        var name = t.GameObject.Name;
        for (var p = t.Parent; p is not null && !ReferenceEquals(p, root.Parent); p = p.Parent)
        {
            if (ReferenceEquals(p, root)) break;
            name = p.GameObject.Name + "/" + name;
        }
        return name;
    }
}

/*
 * Builds small navigation worlds out of marker objects and turns them into the active graph.
 * Floors and blockers hang under one root, which Bake hands to the baker and Load passes on, as
 * bytes, to NavGraph.Active. They must be placed before Load, because the bake reads the root at
 * that moment. Links and cuts are made outside the root, so they stay live when Load switches it
 * off, and tests add them to a graph already loaded.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Navigation;

/// <summary>Small worlds of floors and blockers, baked and loaded for one test.</summary>
internal sealed class NavFixture
{
    public readonly GameObject Root = new("navroot");

    /// <summary>
    /// Takes two corners but stores centre and size: (20, 0) to (30, 10) becomes a surface of 10 by
    /// 10 centred on (25, y, 5).
    /// </summary>
    public GameObject Floor(float x0, float z0, float x1, float z1, float y = 0f)
    {
        var go = new GameObject("floor");
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.Position = new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2);
        var s = go.AddComponent<NavSurface>();
        s.Size = new Vector3(x1 - x0, 0f, z1 - z0);
        return go;
    }

    public GameObject Blocker(float x0, float z0, float x1, float z1, float y = 0f)
    {
        var go = new GameObject("blocker");
        go.Transform.SetParent(Root.Transform, false);
        // Raised by 1, half the height of 2, so the block stands on the floor at y and reaches y +
        // 2.
        go.Transform.Position = new Vector3((x0 + x1) / 2, y + 1f, (z0 + z1) / 2);
        var s = go.AddComponent<NavSurface>();
        s.Kind = NavSurfaceKind.Blocker;
        s.Size = new Vector3(x1 - x0, 2f, z1 - z0);
        return go;
    }

    public static NavLink Link(Vector3 start, Vector3 end, string tag = "Untagged")
    {
        var go = new GameObject("link") { Tag = tag };
        go.Transform.Position = start;
        var endGo = new GameObject("end");
        endGo.Transform.SetParent(go.Transform, false);
        endGo.Transform.Position = end;
        var link = go.AddComponent<NavLink>();
        link.End = endGo.Transform;
        return link;
    }

    public static NavCut CircleCut(Vector3 at, float radius)
    {
        var go = new GameObject("cut");
        go.Transform.Position = at;
        var c = go.AddComponent<NavCut>();
        c.Radius = radius;
        return c;
    }

    public static NavCut BoxCut(Vector3 at, float sizeX, float sizeZ)
    {
        var go = new GameObject("cut");
        go.Transform.Position = at;
        var c = go.AddComponent<NavCut>();
        c.Shape = NavShape.Box;
        c.Size = new Vector2(sizeX, sizeZ);
        return c;
    }

    /// <summary>
    /// With an agent radius of 0 the walkable ground reaches the floor's own edge, so tests can
    /// expect exact coordinates.
    /// </summary>
    public byte[] Bake(NavBakeSettings? settings = null) => NavBaker.Bake(Root, settings ?? new NavBakeSettings { AgentRadius = 0f });

    public NavGraph Load(NavBakeSettings? settings = null)
    {
        var g = NavGraph.Active;
        Assert.True(g.LoadGraphs(Bake(settings), "fixture"));
        Root.SetActive(false); // the markers have done their work
        return g;
    }

    /// <summary>Every point along the path lies on a walkable node.</summary>
    public static void AssertWalkable(NavGraph g, IReadOnlyList<Vector3> corners)
    {
        // Samples each level leg in steps of 0.02, about fifty points.
        for (int i = 0; i + 1 < corners.Count; i++)
        {
            if (MathF.Abs(corners[i].Y - corners[i + 1].Y) > 0.01f) continue; // a link
            for (float t = 0; t <= 1f; t += 0.02f)
            {
                var p = Vector3.Lerp(corners[i], corners[i + 1], t);
                Assert.True(g.IsWalkableAt(p), $"segment {i} leaves the walkable nodes at {p}: " + string.Join(" ", corners));
            }
        }
    }
}

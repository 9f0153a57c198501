/*
 * Builds a synthetic multi-floor world and measures the navigation graph baked from it.
 * NavBenchWorld lays out surfaces, blockers and links under one root; NavBench.Run bakes that root
 * to bytes, loads them into the active graph and steps the loop once before asking anything of it.
 * Three measurements follow on that graph: path searches, nearest queries, then cut batches, which
 * come last because they alter the graph. Layout and inputs draw from the one GameRandom sequence,
 * so an added or removed draw shifts the inputs drawn after it, up to the next seeding.
 */
using System.Diagnostics;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Bench;

/// <summary>
/// A world-sized synthetic graph: a 60×60 yard with buildings and a fence, and four room floors below
/// it, each split by a wall with a door, joined by a shelter door and ladders. Shared by the navigation
/// and world-engine benchmarks.
/// </summary>
internal static class NavBenchWorld
{
    /// <summary>
    /// Heights from the top floor down. RandomPoint reads entry floor - 1, and the ladders join
    /// neighbouring entries, so the order matters.
    /// </summary>
    public static readonly float[] RoomFloors = [-6f, -12f, -18f, -24f];
    public const float YardHalf = 30f;

    /// <summary>
    /// Appends to the caller's list 11 links: a door on each of the four room floors, the shelter
    /// door and six ladders. The returned root holds everything the baker needs.
    /// </summary>
    public static GameObject Build(List<NavLink> links)
    {
        var root = new GameObject("benchworld");
        Floor(root, -YardHalf, -YardHalf, YardHalf, YardHalf, 0f);
        GameRandom.Seed(7);
        for (int i = 0; i < 24; i++)
        {
            // A building's far corner reaches at most x = 20 + 6 = 26 and z = 12 + 6 = 18, so it
            // stays inside the yard and ends no further than the near side of the fence. Buildings
            // are not kept apart and may overlap.
            float x = GameRandom.Range(-26f, 20f), z = GameRandom.Range(-26f, 12f);
            Blocker(root, x, z, x + GameRandom.Range(3f, 6f), z + GameRandom.Range(3f, 6f), 0f);
        }
        // A fence across the yard with three gaps.
        Blocker(root, -30f, 18f, -18f, 18.4f, 0f);
        // The gaps lie at x from -18 to -15, 2 to 5 and 22 to 25, each 3 wide.
        Blocker(root, -15f, 18f, 2f, 18.4f, 0f);
        Blocker(root, 5f, 18f, 22f, 18.4f, 0f);
        Blocker(root, 25f, 18f, 30f, 18.4f, 0f);

        foreach (float y in RoomFloors)
        {
            Floor(root, -20f, -5f, 20f, 5f, y);
            // The wall between the two rooms of a floor, crossed by a door link.
            Blocker(root, -0.3f, -5f, 0.3f, 5f, y);
            for (int k = 0; k < 6; k++)
            {
                // Starts run -18, -11.5, -5, 1.5, 8, 14.5. The third ends at -3 and the fourth
                // begins at 1.5, so none touches the dividing wall, and z from 2.5 to 4 keeps them
                // off the links.
                float x = -18f + k * 6.5f;
                Blocker(root, x, 2.5f, x + 2f, 4f, y);
            }
            // Both ends stand 0.9 clear of the wall's faces at -0.3 and 0.3.
            links.Add(Link(root, new Vector3(-1.2f, y, 0f), new Vector3(1.2f, y, 0f), "Untagged"));
        }
        // The shelter door from the yard to the top floor, and two ladders between each pair of floors.
        links.Add(Link(root, new Vector3(28f, 0f, -28f), new Vector3(19f, RoomFloors[0], -4f), "Untagged"));
        for (int i = 0; i + 1 < RoomFloors.Length; i++)
        {
            links.Add(Link(root, new Vector3(-19f, RoomFloors[i], 0f), new Vector3(-19f, RoomFloors[i + 1], 0.5f), "Ladder"));
            links.Add(Link(root, new Vector3(19f, RoomFloors[i], 0f), new Vector3(19f, RoomFloors[i + 1], 0.5f), "Ladder"));
        }
        return root;
    }

    /// <summary>A random walkable point of floor <paramref name="floor"/> (0 the yard, 1–4 the rooms).</summary>
    public static Vector3 RandomPoint(NavGraph g, int floor)
    {
        // Draws again until a point is walkable. The 102nd draw, at tries = 101, is returned
        // whatever it hits, so the loop ends even on a floor with hardly any walkable room.
        for (int tries = 0; ; tries++)
        {
            var p = floor == 0
                ? new Vector3(GameRandom.Range(-YardHalf, YardHalf), 0f, GameRandom.Range(-YardHalf, YardHalf))
                : new Vector3(GameRandom.Range(-20f, 20f), RoomFloors[floor - 1], GameRandom.Range(-5f, 5f));
            if (g.IsWalkableAt(p) || tries > 100) return p;
        }
    }

    /// <summary>
    /// Takes two opposite corners, lower values first, and turns them into a centre and a flat
    /// size: -30 to 30 becomes centre 0, size 60.
    /// </summary>
    private static void Floor(GameObject root, float x0, float z0, float x1, float z1, float y)
    {
        var go = new GameObject("floor");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3((x0 + x1) / 2, y, (z0 + z1) / 2);
        go.AddComponent<NavSurface>().Size = new Vector3(x1 - x0, 0f, z1 - z0);
    }

    /// <summary>
    /// The box is 3 high and stands on y, so one on the floor at -12 ends at -9, below the next
    /// floor at -6.
    /// </summary>
    private static void Blocker(GameObject root, float x0, float z0, float x1, float z1, float y)
    {
        var go = new GameObject("blocker");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = new Vector3((x0 + x1) / 2, y + 1.5f, (z0 + z1) / 2);
        var s = go.AddComponent<NavSurface>();
        s.Kind = NavSurfaceKind.Blocker;
        s.Size = new Vector3(x1 - x0, 3f, z1 - z0);
    }

    /// <summary>
    /// The link's own object marks the start and a child object the end; the child is placed after
    /// its parent has taken its position.
    /// </summary>
    private static NavLink Link(GameObject root, Vector3 a, Vector3 b, string tag)
    {
        var go = new GameObject("link") { Tag = tag };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = a;
        var end = new GameObject("end");
        end.Transform.SetParent(go.Transform, false);
        end.Transform.Position = b;
        var l = go.AddComponent<NavLink>();
        l.End = end.Transform;
        return l;
    }
}

/// <summary>Path searches, constrained nearest queries and a cut batch on the world-sized graph.</summary>
public static class NavBench
{
    public static int Run(string[] args)
    {
        Log.SetSinks();
        var loop = new EngineLoop();
        var links = new List<NavLink>();
        var root = NavBenchWorld.Build(links);
        var bakeWatch = Stopwatch.StartNew();
        var bytes = NavBaker.Bake(root);
        double bakeMs = bakeWatch.Elapsed.TotalMilliseconds;
        var g = NavGraph.Active;
        g.LoadGraphs(bytes, "bench");
        loop.Step(1f / 60f);
        Console.WriteLine($"graph: {g.FloorCount} floors, {bytes.Length} bytes, {g.RegionCount} regions, {g.AreaCount} areas, {links.Count} links, baked in {bakeMs:0.0} ms");

        // Searches between random points of different floors.
        GameRandom.Seed(11);
        const int pairs = 4096;
        var from = new Vector3[pairs];
        var to = new Vector3[pairs];
        for (int i = 0; i < pairs; i++)
        {
            // The upper bound is exclusive, so a is 0 to 4 and the offset 1 to 4, which keeps b
            // different from a: a = 3 with offset 4 gives 7 % 5 = 2.
            int a = GameRandom.Range(0, 5), b = (a + GameRandom.Range(1, 5)) % 5;
            from[i] = NavBenchWorld.RandomPoint(g, a);
            to[i] = NavBenchWorld.RandomPoint(g, b);
        }
        // One path object takes the result of each search, so the timed loop creates none itself.
        var path = new NavPath();
        int partial = 0;
        double walked = 0;
        // An untimed pass collects the partial count and the lengths and runs the search code
        // before timing starts. Partial paths add their corners to the length too.
        for (int i = 0; i < pairs; i++)
        {
            if (g.FindPath(from[i], to[i], path) != NavPathStatus.Complete) partial++;
            for (int k = 0; k + 1 < path.Count; k++) walked += Vector3.Distance(path.Corners[k], path.Corners[k + 1]);
        }
        const int searches = 100_000;
        var times = new double[searches];
        var total = new Stopwatch();
        // Clears the garbage of the setup so that it is less likely to be collected during the
        // timed searches.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        total.Start();
        // Cycles through the 4,096 pairs about 24 times. The total also covers the timestamp
        // calls, so paths per second comes out slightly lower than the search times alone would
        // give.
        for (int i = 0; i < searches; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            g.FindPath(from[i % pairs], to[i % pairs], path);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        double seconds = total.Elapsed.TotalSeconds;
        long searchBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double pathsPerSecond = searches / seconds;
        // Index 99,000 of the sorted times, with 999 entries after it.
        double p99 = times[(int)(searches * 0.99)];
        double bytesPerSearch = searchBytes / (double)searches;

        // Nearest walkable point in the start's area, as a reachable-point query asks it.
        const int points = 8192;
        var qs = new Vector3[points];
        var cons = new NavConstraint[points];
        for (int i = 0; i < points; i++)
        {
            int floor = GameRandom.Range(0, 5);
            // The query is pushed up to 2 sideways and 0.5 vertically off its point, so it need
            // not lie on the graph.
            qs[i] = NavBenchWorld.RandomPoint(g, floor) + new Vector3(GameRandom.Range(-2f, 2f), GameRandom.Range(-0.5f, 0.5f), GameRandom.Range(-2f, 2f));
            // The area comes from a second random point whose floor is drawn separately from the
            // query's.
            cons[i] = NavConstraint.WalkableInArea(g.GetNearest(NavBenchWorld.RandomPoint(g, GameRandom.Range(0, 5))).Node.Area);
        }
        const int nearestCount = 4_000_000;
        int found = 0;
        var nw = Stopwatch.StartNew();
        // The mask equals i % points only because 8,192 is a power of two: i = 8,193 gives 1.
        // Another count must be a power of two as well, or use the remainder.
        for (int i = 0; i < nearestCount; i++)
            if (g.GetNearest(qs[i & (points - 1)], in cons[i & (points - 1)]).Found) found++;
        double nearestPerSecond = nearestCount / nw.Elapsed.TotalSeconds;

        // Twenty cuts switched in one frame, as characters and walls do, applied in one batch.
        var cuts = new List<NavCut>();
        for (int i = 0; i < 20; i++)
        {
            var go = new GameObject("cut");
            // Even cuts go to the yard. For odd i, i % 4 is 1 or 3, so the others land on floors 2
            // and 4.
            go.Transform.Position = i % 2 == 0 ? NavBenchWorld.RandomPoint(g, 0) : NavBenchWorld.RandomPoint(g, 1 + i % 4);
            var c = go.AddComponent<NavCut>();
            // Cuts 0, 5, 10 and 15 become thin boxes like pieces of wall; the other sixteen keep
            // their default shape with a radius of 0.5.
            if (i % 5 == 0) { c.Shape = NavShape.Box; c.Size = new Vector2(3f, 0.4f); }
            else c.Radius = 0.5f;
            c.Enabled = false;
            cuts.Add(c);
        }
        // Applies what creating the cuts left pending, so that it does not fall into a later
        // batch.
        g.ApplyPendingChanges();
        // Warm up first: the rebuilds must run as compiled at full optimisation, as in a long game.
        for (int b = 0; b < 1000; b++)
        {
            // The last warm-up round, b = 999, leaves the cuts disabled, so the first timed batch
            // really switches them on.
            foreach (var c in cuts) c.Enabled = b % 2 == 0;
            g.ApplyPendingChanges();
        }
        const int batches = 2000;
        var batchTimes = new double[batches];
        long cutBytes = 0;
        for (int b = 0; b < batches; b++)
        {
            bool on = b % 2 == 0;
            // The switching stays outside the clock and the byte count; only the applying is
            // measured.
            foreach (var c in cuts) c.Enabled = on;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            g.ApplyPendingChanges();
            batchTimes[b] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            cutBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        Array.Sort(batchTimes);
        double cutMean = batchTimes.Average();
        double cutP99 = batchTimes[(int)(batches * 0.99)];

        Console.WriteLine($"{pathsPerSecond:0} paths/s");
        Console.WriteLine($"p99 {p99:0.0000} ms per search");
        Console.WriteLine($"{nearestPerSecond:0} nearest/s");
        Console.WriteLine($"cut batch {cutMean:0.0000} ms");
        Console.WriteLine($"{bytesPerSearch:0.##} bytes/search");
        Console.WriteLine($"  ({partial} of {pairs} pairs partial, mean path {walked / pairs:0.00} m, mean {times.Average():0.0000} ms, max {times[^1]:0.000} ms per search; {found} of {nearestCount} nearest found; cut batch median {batchTimes[batches / 2]:0.0000} ms, p99 {cutP99:0.0000} ms, {cutBytes} bytes)");

        // The partial count, the nearest points found and the cut batches' bytes are printed but
        // do not affect the verdict. Each limit appears again in the lines below, so change both
        // together.
        bool ok = pathsPerSecond >= 20_000 && p99 <= 0.25 && nearestPerSecond >= 1_000_000 && cutMean <= 0.5 && bytesPerSearch == 0;
        Console.WriteLine("targets: >= 20000 paths/s " + Mark(pathsPerSecond >= 20_000) + ", p99 <= 0.25 ms " + Mark(p99 <= 0.25)
            + ", >= 1000000 nearest/s " + Mark(nearestPerSecond >= 1_000_000) + ", cut batch <= 0.5 ms " + Mark(cutMean <= 0.5)
            + ", 0 bytes/search " + Mark(bytesPerSearch == 0) + (ok ? " — all met" : " — NOT MET"));
        return ok ? 0 : 1;
    }

    private static string Mark(bool ok) => ok ? "met" : "MISSED";
}

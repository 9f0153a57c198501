/*
 * Checks the navigation graph through its public queries: nearest points, paths, cuts, links,
 * loading and counters. A typical test lays out floors with the fixture, loads them, then changes
 * cuts or links on the live graph and asks again. Pending cut changes are applied by a query or by
 * the navigation step that Frames runs, so where a test puts its first query is part of what it
 * checks. Searches write their corners into the shared _corners list, replacing what the search
 * before left there.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Tests.Modules;

namespace Burrowkeeps.Engine.Tests.Navigation;

public sealed class NavGraphTests : ModuleTest
{
    private readonly NavFixture _f = new();
    private readonly List<Vector3> _corners = new();

    /// <summary>
    /// The gap from x = 10 to x = 20 separates the floors. The goal lies 15 past the near floor's
    /// edge, so the partial path must stop at (10, 0, 5), the same point the query limited to the
    /// start's area gives.
    /// </summary>
    [Fact]
    public void Two_islands_are_two_areas_and_a_path_across_ends_at_the_closest_reachable_point()
    {
        _f.Floor(0, 0, 10, 10);
        _f.Floor(20, 0, 30, 10);
        var g = _f.Load();

        var a = g.GetNearest(new Vector3(5, 0, 5));
        var b = g.GetNearest(new Vector3(25, 0, 5));
        Assert.True(a.Found && b.Found);
        Assert.NotEqual(a.Node.Area, b.Node.Area);
        Assert.True(a.Node.Walkable);

        // The nearest point to the far island's centre within the near island's area is on its edge.
        var inA = g.GetNearest(new Vector3(25, 0, 5), NavConstraint.WalkableInArea(a.Node.Area));
        Assert.Equal(10f, inA.Position.X, 3);
        Assert.Equal(5f, inA.Position.Z, 3);

        Assert.Equal(NavPathStatus.Partial, g.FindPath(new Vector3(5, 0, 5), new Vector3(25, 0, 5), _corners));
        Assert.Equal(new Vector3(10, 0, 5), _corners[^1]);
        Assert.Equal(2, _corners.Count); // open ground: one straight leg
    }

    /// <summary>
    /// Distance is measured in all three dimensions: x = 15 is 5 past the edge at 10, and a height
    /// of 3 counts as 3. At x = 50 the gap is 40, over the limit, and a NaN coordinate must give no
    /// hit rather than throw.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 5f, true, 5f)]      // off the floor, beside it
    [InlineData(5f, 3f, 5f, true, 3f)]       // above the floor
    [InlineData(5f, 0f, 5f, true, 0f)]       // on it
    [InlineData(50f, 0f, 5f, false, 0f)]     // beyond the limit of 10
    [InlineData(float.NaN, 0f, 5f, false, 0f)]
    public void Nearest_answers_the_closest_point_within_the_limit(float x, float y, float z, bool found, float distance)
    {
        _f.Floor(0, 0, 10, 10);
        var g = _f.Load();
        var con = NavConstraint.None;
        con.MaxDistance = 10f;
        var hit = g.GetNearest(new Vector3(x, y, z), in con);
        Assert.Equal(found, hit.Found);
        if (found) Assert.Equal(distance, hit.Distance, 3);
    }

    [Fact]
    public void Paths_bend_round_corners_and_stay_on_walkable_nodes()
    {
        // An L: along z, then along x.
        _f.Floor(0, 0, 2, 10);
        _f.Floor(2, 8, 12, 10);
        var g = _f.Load();
        // The straight line between these points crosses the empty inside of the L, so one bend
        // near (2, 8) is needed: start, bend and goal make three corners.
        Assert.Equal(NavPathStatus.Complete, g.FindPath(new Vector3(1, 0, 0.5f), new Vector3(11.5f, 0, 9), _corners));
        Assert.Equal(3, _corners.Count);
        Assert.Equal(2f, _corners[1].X, 0.2f); // the inside corner, kept a little clear
        Assert.Equal(8f, _corners[1].Z, 0.2f);
        NavFixture.AssertWalkable(g, _corners);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Paths_through_a_cluttered_yard_and_under_cuts_stay_on_walkable_nodes(int seed)
    {
        _f.Floor(0, 0, 30, 30);
        // Fixed seeds give the same yard and queries on each run, so a failure can be repeated.
        var rnd = new Random(seed);
        for (int i = 0; i < 25; i++)
        {
            // Corners fall on whole numbers from 0 to 26 and sides are 1 to 4 long, so a block
            // reaches 30 at the furthest and stays on the floor.
            float x = rnd.Next(0, 27), z = rnd.Next(0, 27);
            _f.Blocker(x, z, x + 1 + rnd.Next(0, 4), z + 1 + rnd.Next(0, 4));
        }
        var g = _f.Load();
        // Placed after the load, so these cut the live graph instead of being baked in. Their
        // radii run from 0.5 to 2.
        for (int i = 0; i < 6; i++) NavFixture.CircleCut(new Vector3(rnd.Next(2, 28), 0, rnd.Next(2, 28)), 0.5f + i * 0.3f);
        for (int i = 0; i < 200; i++)
        {
            var a = new Vector3((float)rnd.NextDouble() * 30, 0, (float)rnd.NextDouble() * 30);
            var b = new Vector3((float)rnd.NextDouble() * 30, 0, (float)rnd.NextDouble() * 30);
            var status = g.FindPath(a, b, _corners);
            // A random point may lie inside a block or a cut, so both ends are first moved to the
            // closest walkable point. The path is complete exactly when those two share an area.
            // It must begin at the moved start in either case, but only a complete path has to end
            // at the moved goal.
            var start = g.GetNearest(a, NavConstraint.WalkableOnly);
            var end = g.GetNearest(b, NavConstraint.WalkableOnly);
            Assert.Equal(start.Node.Area == end.Node.Area ? NavPathStatus.Complete : NavPathStatus.Partial, status);
            Assert.Equal(start.Position, _corners[0]);
            if (status == NavPathStatus.Complete) Assert.Equal(end.Position, _corners[^1]);
            NavFixture.AssertWalkable(g, _corners);
        }
    }

    // A walker standing on the edge two rectangles share, bound for a point in line with that edge
    // (a work point at a bench's foot): every turn test of the pull is zero, and an end of the shared
    // edge came out as a corner, so the walk went past its start and back, and after each re-plan
    // from the way back did it again.
    [Theory]
    [InlineData(6f, 2f)]
    [InlineData(5f, 2f)]
    [InlineData(4f, 2f)]
    [InlineData(6f, 1f)]
    [InlineData(3.1f, 2f)] // within the edge's kept margin
    public void A_start_on_a_shared_edge_in_line_with_the_goal_walks_straight_there(float fromX, float toX)
    {
        _f.Floor(0, 0, 8, 8);
        // The block covers x 1 to 3 and begins at z = 2, so both goals, x = 2 and x = 1, lie on
        // its edge and the whole walk runs along that line.
        _f.Blocker(1, 2, 3, 3.5f);
        var g = _f.Load();
        var from = new Vector3(fromX, 0, 2);
        var to = new Vector3(toX, 0, 2);

        Assert.Equal(NavPathStatus.Complete, g.FindPath(from, to, _corners));

        // Comparing the whole list also catches a surplus corner that lies on the line itself.
        Assert.Equal([from, to], _corners);
    }

    [Fact]
    public void A_box_cut_splits_the_corridor_and_removing_it_joins_it_again()
    {
        _f.Floor(0, 0, 20, 2);
        var g = _f.Load();
        var left = new Vector3(2, 0, 1);
        var right = new Vector3(18, 0, 1);
        Assert.Equal(1, g.AreaCount);

        // The box is 1 wide and 4 deep in a corridor only 2 deep, so it reaches past both sides
        // and leaves two separate pieces, x below 9.5 and x above 10.5.
        var cut = NavFixture.BoxCut(new Vector3(10, 0, 1), 1f, 4f);
        // No frame has run: the change applies before this query.
        Assert.False(g.GetNearest(new Vector3(10, 0, 1)).Node.Walkable);
        Assert.NotEqual(g.GetNearest(left).Node.Area, g.GetNearest(right).Node.Area);
        Assert.Equal(NavPathStatus.Partial, g.FindPath(left, right, _corners));
        Assert.True(_corners[^1].X < 10f);

        // Again no frame runs, so the area query itself has to bring the graph up to date.
        cut.Enabled = false;
        Assert.Equal(g.GetNearest(left).Node.Area, g.GetNearest(right).Node.Area);
        Assert.Equal(NavPathStatus.Complete, g.FindPath(left, right, _corners));
        Assert.Equal(right, _corners[^1]);
    }

    /// <summary>
    /// Both circles cover p, so it must stay blocked while either is live. A plain blocked flag,
    /// cleared by whichever cut leaves first, would open it too early. Both orders are tried, once
    /// by deactivating the object and once by disabling the component.
    /// </summary>
    [Fact]
    public void Overlapping_cuts_block_until_the_last_one_goes_whichever_goes_first()
    {
        _f.Floor(0, 0, 10, 10);
        var g = _f.Load();
        var p = new Vector3(5, 0, 5);
        var a = NavFixture.CircleCut(p, 1f);
        var b = NavFixture.CircleCut(p + new Vector3(0.5f, 0, 0), 1f);

        a.GameObject.SetActive(false);
        Assert.False(g.GetNearest(p).Node.Walkable);
        a.GameObject.SetActive(true);
        b.Enabled = false;
        Assert.False(g.GetNearest(p).Node.Walkable);
        a.Enabled = false;
        Assert.True(g.GetNearest(p).Node.Walkable);

        // A destroyed cut frees its nodes too.
        b.Enabled = true;
        Assert.False(g.GetNearest(p).Node.Walkable);
        // Destruction is checked after a frame, while the switches above must show in the very
        // next query.
        EngineObject.Destroy(b.GameObject);
        Frames(1);
        Assert.True(g.GetNearest(p).Node.Walkable);
    }

    [Fact]
    public void Cut_changes_of_a_frame_apply_as_one_batch()
    {
        _f.Floor(0, 0, 30, 30);
        var g = _f.Load();
        // No query may come between here and the first Frames call: it would apply the changes
        // made so far and could split the batch. Five new cuts, a new radius and a switch-off must
        // together raise Version by one.
        int version = g.Version;
        var cuts = new List<NavCut>();
        for (int i = 0; i < 5; i++) cuts.Add(NavFixture.CircleCut(new Vector3(3 + i * 5, 0, 3 + i * 5), 0.5f));
        cuts[0].Radius = 2f;
        cuts[1].Enabled = false;
        Frames(1);
        Assert.Equal(version + 1, g.Version);
        // This point is 1.5 from the first cut's centre at (3, 3): outside the radius of 0.5 it
        // was made with, inside the later 2.
        Assert.False(g.IsWalkableAt(new Vector3(4.5f, 0, 3)));  // the grown first cut
        Assert.True(g.IsWalkableAt(new Vector3(8, 0, 8)));      // the second, switched off
        Assert.False(g.IsWalkableAt(new Vector3(13, 0, 13)));
        Frames(1);
        Assert.Equal(version + 1, g.Version); // nothing changed, nothing rebuilt

        // Switched off and on again before the step: its nodes never opened.
        cuts[2].Enabled = false;
        cuts[2].Enabled = true;
        Frames(1);
        Assert.Equal(version + 1, g.Version);
        Assert.False(g.IsWalkableAt(new Vector3(13, 0, 13)));
    }

    [Fact]
    public void A_node_under_a_cut_reports_the_area_around_it_and_walkable_queries_step_out()
    {
        _f.Floor(0, 0, 10, 10);
        var g = _f.Load();
        var p = new Vector3(5, 0, 5);
        NavFixture.CircleCut(p, 1f);
        // The plain query may answer with a blocked node, and this one still carries the area of
        // the open ground around it. The WalkableOnly query below has to leave the circle instead.
        var under = g.GetNearest(p);
        Assert.False(under.Node.Walkable);
        Assert.Equal(g.GetNearest(new Vector3(1, 0, 1)).Node.Area, under.Node.Area);
        var walk = g.GetNearest(p, NavConstraint.WalkableOnly);
        Assert.True(walk.Node.Walkable);
        // Leaving a circle of radius 1 from its centre takes about 1. The range allows for nodes
        // that do not follow the circle exactly.
        Assert.InRange(walk.Distance, 0.9f, 1.6f);
        // The start is blocked, yet the path completes, because the search begins from walkable
        // ground nearby; the first corner shows that.
        Assert.Equal(NavPathStatus.Complete, g.FindPath(p, new Vector3(1, 0, 1), _corners));
        Assert.True(g.IsWalkableAt(_corners[0]));
    }

    [Fact]
    public void A_moving_cut_follows_its_object_at_the_navigation_step()
    {
        _f.Floor(0, 0, 10, 10);
        var g = _f.Load();
        var cut = NavFixture.CircleCut(new Vector3(2, 0, 2), 0.6f);
        // This query applies the cut at its first place, so the frame below has a real move to
        // pick up: the old spot must open and the new one close.
        Assert.False(g.IsWalkableAt(new Vector3(2, 0, 2)));
        cut.Transform.Position = new Vector3(8, 0, 8);
        Frames(1);
        Assert.True(g.IsWalkableAt(new Vector3(2, 0, 2)));
        Assert.False(g.IsWalkableAt(new Vector3(8, 0, 8)));
    }

    [Fact]
    public void A_link_joins_two_floors_only_while_it_is_live()
    {
        _f.Floor(0, 0, 10, 10, y: 0f);
        // The same footprint 6 lower, so nothing but a link can connect the two floors.
        _f.Floor(0, 0, 10, 10, y: -6f);
        var g = _f.Load();
        var top = new Vector3(1, 0, 1);
        var bottom = new Vector3(9, -6, 9);
        Assert.Equal(NavPathStatus.Partial, g.FindPath(top, bottom, _corners));

        var link = NavFixture.Link(new Vector3(5, 0, 5), new Vector3(5, -6, 5.5f), "Ladder");
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, g.FindPath(top, bottom, path));
        // LinkAt(i) gives the link crossed on the leg that leaves corner i, so corner at is the
        // link's start and corner at + 1 its end. The value -1 stands until a leg with this link
        // is found.
        int at = -1;
        for (int i = 0; i < path.Count; i++) if (path.LinkAt(i, out _) == link) at = i;
        Assert.True(at >= 0);
        Assert.Equal(new Vector3(5, 0, 5), path.Corners[at]);
        Assert.Equal(new Vector3(5, -6, 5.5f), path.Corners[at + 1]);
        Assert.Equal(bottom, path.Corners[^1]);
        // A live link also merges the areas, which is why comparing areas tells whether a path can
        // complete.
        Assert.Equal(g.GetNearest(top).Node.Area, g.GetNearest(bottom).Node.Area);

        // Walking it back up uses the same link in reverse.
        g.FindPath(bottom, top, path);
        bool reverse = false;
        for (int i = 0; i < path.Count; i++) if (path.LinkAt(i, out var r) == link) reverse = r;
        Assert.True(reverse);

        link.GameObject.SetActive(false);
        Assert.Equal(NavPathStatus.Partial, g.FindPath(top, bottom, _corners));
        // The object is active again, so only the disabled component can keep the floors apart
        // below.
        link.GameObject.SetActive(true);
        link.Enabled = false;
        Assert.NotEqual(g.GetNearest(top).Node.Area, g.GetNearest(bottom).Node.Area);
    }

    [Fact]
    public void A_graph_that_does_not_read_logs_one_error_naming_it_and_keeps_the_previous_one()
    {
        _f.Floor(0, 0, 10, 10);
        var bytes = _f.Bake();
        var g = NavGraph.Active;
        Assert.True(g.LoadGraphs(bytes, "good"));

        var broken = (byte[])bytes.Clone();
        // One flipped bit leaves the length unchanged, so the loader has to notice damage in the
        // content. The other inputs are cut short, unrelated text, and empty.
        broken[^3] ^= 0x40;
        foreach (var bad in new[] { broken, bytes[..20], "hello"u8.ToArray(), Array.Empty<byte>() })
        {
            // Earlier rounds have logged errors too, so only lines added after this count belong
            // to the current input.
            int before = Logs.Lines.Count(l => l.Level == LogLevel.Error);
            Assert.False(g.LoadGraphs(bad, "AStarPath/graph"));
            var errors = Logs.Lines.Where(l => l.Level == LogLevel.Error).Skip(before).ToList();
            Assert.Single(errors);
            Assert.Contains("AStarPath/graph", errors[0].Message);
            Assert.True(g.GetNearest(new Vector3(5, 0, 5)).Found);
            Assert.Equal("good", g.Name);
        }
    }

    [Fact]
    public void Without_a_graph_queries_answer_not_found()
    {
        // Relies on no graph being active when the test starts, which the first assertion
        // confirms. Queries then answer with area 0, NotFound and an emptied corner list instead
        // of throwing.
        var g = NavGraph.Active;
        Assert.False(g.HasGraph);
        Assert.False(g.GetNearest(Vector3.Zero).Found);
        Assert.Equal(0, g.GetNearest(Vector3.Zero).Node.Area);
        Assert.Equal(NavPathStatus.NotFound, g.FindPath(Vector3.Zero, Vector3.One, _corners));
        Assert.Empty(_corners);
        NavFixture.CircleCut(Vector3.Zero, 1f); // harmless before any graph
        Frames(1);
    }

    [Fact]
    public void Nodes_of_a_replaced_graph_are_stale_and_live_cuts_apply_to_the_new_one()
    {
        _f.Floor(0, 0, 10, 10);
        var bytes = _f.Bake();
        var g = NavGraph.Active;
        g.LoadGraphs(bytes);
        var old = g.GetNearest(new Vector3(5, 0, 5)).Node;
        NavFixture.CircleCut(new Vector3(5, 0, 5), 1f);
        // The bytes are the same as before, yet the old node must turn invalid: a node belongs to
        // one load, not to equal content. The cut was made under the first graph and has to block
        // the second as well.
        g.LoadGraphs(bytes);
        Assert.False(old.IsValid);
        Assert.False(old.Walkable);
        Assert.False(g.GetNearest(new Vector3(5, 0, 5)).Node.Walkable);
    }

    [Fact]
    public void Search_counters_count_searches_and_their_time()
    {
        _f.Floor(0, 0, 10, 10);
        var g = _f.Load();
        g.ResetCounters();
        for (int i = 0; i < 3; i++) g.FindPath(new Vector3(1, 0, 1), new Vector3(9, 0, 9), _corners);
        Assert.Equal(3, g.SearchCount);
        // Times differ between machines, so only their order is checked: the total is at least the
        // longest search, which is at least the last one.
        Assert.True(g.SearchTotalMs >= g.MaxSearchMs && g.MaxSearchMs >= g.LastSearchMs && g.LastSearchMs >= 0);
    }
}

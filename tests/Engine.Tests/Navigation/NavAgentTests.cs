/*
 * Drives NavAgent through whole walks and checks the outcome from outside: position, velocity, the
 * reached flag, and how many searches the graph has made. A typical test lays floors through the
 * NavFixture, loads them as a graph, places agents with the helpers, and only then adds cuts or
 * links, so that these act on a graph already in use. Time passes only through Frames, or through
 * Loop.RunUntil, which steps until a condition holds or its frame budget runs out. Later tests add
 * NavAvoidance to see agents share goals, passages, doorways and a ladder. Some of their polled
 * conditions also steer the agents, so they must run once per frame.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Tests.Modules;

namespace Burrowkeeps.Engine.Tests.Navigation;

public sealed class NavAgentTests : ModuleTest
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so floors laid in one case
    /// don't show up in another.
    /// </summary>
    private readonly NavFixture _f = new();

    /// <summary>
    /// The position is set before the component is added, so the agent comes to life already in
    /// place. At the default speed of 5, a 0.05 s frame covers 0.25 units, which is the scale to
    /// hold the tolerances below against.
    /// </summary>
    private static NavAgent Agent(Vector3 at, float speed = 5f)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        var a = go.AddComponent<NavAgent>();
        a.MaxSpeed = speed;
        return a;
    }

    private static void AssertFinite(Vector3 v) => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), v.ToString());

    [Fact]
    public void An_agent_walks_to_its_destination_and_reports_arrival()
    {
        _f.Floor(0, 0, 20, 20);
        _f.Load();
        var a = Agent(new Vector3(1, 0, 1));
        a.Destination = new Vector3(15, 0, 12);
        Assert.False(a.ReachedDestination);
        // The budget is 200 frames of 0.05 s, or 10 s. The walk is about 17.8 units, some 3.6 s at
        // speed 5, so only an agent that is stuck runs out of it.
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 200, 0.05f));
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(15, 0, 12)) <= a.EndReachedDistance + 1e-4f);
        // Yaw is counted from +Z towards +X: the walk goes 14 along x and 11 along z, so it is
        // atan(14 / 11), about 52 degrees.
        Assert.InRange(a.Transform.EulerAngles.Y, 40f, 70f); // faces the way it walked
    }

    [Fact]
    public void A_new_goal_clears_the_reached_flag_at_once_and_a_nearby_one_searches_nothing()
    {
        _f.Floor(0, 0, 20, 20);
        var g = _f.Load();
        var a = Agent(new Vector3(1, 0, 1));
        a.Destination = new Vector3(3, 0, 1);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 100, 0.05f));

        long searches = g.SearchCount;
        // Only 0.03 from the old goal. The flag must still drop on assignment, so that a caller
        // never reads the last goal's arrival as this one's, and one frame then raises it again.
        a.Destination = new Vector3(3.03f, 0, 1);
        Assert.False(a.ReachedDestination);
        Frames(1, 0.05f);
        Assert.Equal(searches, g.SearchCount);
        Assert.True(a.ReachedDestination);

        // Carried off its goal, the same goal again walks it back without a search.
        a.Transform.Position = new Vector3(3, 0, 2);
        a.Destination = new Vector3(3.03f, 0, 1);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 100, 0.05f));
        Assert.Equal(searches, g.SearchCount);
        // Measured to x = 3, where the searched path ended, because no search was ever made for
        // 3.03.
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(3, 0, 1)) <= a.EndReachedDistance + 1e-4f);

        a.Destination = new Vector3(10, 0, 1);
        Assert.False(a.ReachedDestination);
        // Seven units off is too far to reuse the old path. SearchPath searches there and then, so
        // the count rises before any frame has run, and the step that follows must not repeat it.
        a.SearchPath();
        Assert.Equal(searches + 1, g.SearchCount);
        Frames(1, 0.05f);
        Assert.Equal(searches + 1, g.SearchCount); // searched once, not again at the step
    }

    [Fact]
    public void Stop_stands_arrived_where_the_agent_is_without_a_search_and_the_same_goal_walks_it_back()
    {
        _f.Floor(0, 0, 20, 20);
        var g = _f.Load();
        var a = Agent(new Vector3(1, 0, 1));
        a.Destination = new Vector3(15, 0, 1);
        // Five frames cover at most 1.25 of the 14 units, so Stop catches the agent in mid-walk.
        Frames(5, 0.05f);
        // Taken after the walk's own search, so the equal counts further down cover both stops and
        // the walk back.
        long searches = g.SearchCount;
        a.Stop();
        var stoppedAt = a.Transform.Position;
        Assert.True(a.ReachedDestination);
        // Stop moves the goal to the agent, which is why the flag and the destination agree
        // afterwards.
        Assert.Equal(stoppedAt, a.Destination);
        Frames(5, 0.05f);
        Assert.Equal(stoppedAt, a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        Assert.Equal(searches, g.SearchCount);

        // Stopped under a cut, the goal is the nearest open point.
        NavFixture.CircleCut(stoppedAt, 1f);
        a.Stop();
        Assert.True(g.IsWalkableAt(a.Destination));
        a.Transform.Position = a.Destination + new Vector3(0, 0, 2); // carried off
        // Not a no-op: the setter clears the reached flag and sets the agent walking again, even
        // for an equal value.
        a.Destination = a.Destination;
        Assert.False(a.ReachedDestination);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 100, 0.05f));
        Assert.True(Vector3.Distance(a.Transform.Position, a.Destination) <= a.EndReachedDistance + 1e-4f);
        Assert.Equal(searches, g.SearchCount);
    }

    [Fact]
    public void A_walker_keeps_its_path_through_changes_that_leave_it_open_and_plans_again_when_one_blocks_it()
    {
        _f.Floor(0, 0, 40, 10);
        var g = _f.Load();
        // Speed 2 is 0.1 units a frame. After all 41 frames below the agent is only near x = 5,
        // well short of the cuts at x = 20.
        var a = Agent(new Vector3(1, 0, 5), speed: 2f);
        a.Destination = new Vector3(39, 0, 5);
        Frames(1, 0.05f);
        long searches = g.SearchCount;

        // Off the way: the graph changes, the path stands.
        int version = g.Version;
        // This cut reaches down to about z = 8.5 while the path runs along z = 5. The version must
        // change, or the unchanged search count would prove nothing.
        NavFixture.CircleCut(new Vector3(20, 0, 9), 0.5f);
        Frames(20, 0.05f);
        Assert.NotEqual(version, g.Version);
        Assert.Equal(searches, g.SearchCount);

        // Across the way ahead: the walker plans round it at the next re-plan time.
        NavFixture.CircleCut(new Vector3(20, 0, 5), 1.5f);
        Frames(20, 0.05f);
        // Exactly one more: the blocked path is searched again once within that second, not on
        // every frame.
        Assert.Equal(searches + 1, g.SearchCount);
        NavFixture.AssertWalkable(g, a.Path.Corners);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 600, 0.05f));
        Assert.Equal(39f, a.Transform.Position.X, 0.25f);
    }

    [Fact]
    public void A_walker_short_of_an_unreachable_goal_plans_again_when_the_way_opens()
    {
        _f.Floor(0, 0, 30, 10);
        var g = _f.Load();
        // The cut is 12 long across a floor 10 deep, so it overhangs both edges and leaves no gap
        // to slip through.
        var wall = NavFixture.BoxCut(new Vector3(15, 0, 5), 1f, 12f);
        var a = Agent(new Vector3(1, 0, 5), speed: 2f);
        a.Destination = new Vector3(25, 0, 5);
        Frames(10, 0.05f);
        Assert.Equal(NavPathStatus.Partial, a.Path.Status);
        // No destination is set after this. The agent has to notice by itself that the graph
        // changed and its partial path can be bettered.
        wall.Enabled = false;
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 600, 0.05f));
        Assert.Equal(25f, a.Transform.Position.X, 0.25f);
    }

    [Fact]
    public void An_agent_inside_its_own_cut_walks_out_and_arrives()
    {
        _f.Floor(0, 0, 20, 20);
        _f.Load();
        var a = Agent(new Vector3(5, 0, 5));
        var cut = a.GameObject.AddComponent<NavCut>();
        cut.Radius = 1f;
        // Makes sure the agent really starts on closed ground; otherwise the walk below would be
        // an ordinary one.
        Assert.False(NavGraph.Active.IsWalkableAt(new Vector3(5, 0, 5)));
        a.Destination = new Vector3(15, 0, 5);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 200, 0.05f));
        Assert.Equal(15f, a.Transform.Position.X, 0.25f);
    }

    [Fact]
    public void An_unreachable_goal_ends_at_the_closest_point_as_reached()
    {
        _f.Floor(0, 0, 10, 10);
        // Nothing bridges x = 10 to 20, so the closest the agent can get is the first floor's edge
        // at x = 10. ReachedDestination is true there as well, so the flag alone doesn't tell a
        // caller that the goal itself was reached.
        _f.Floor(20, 0, 30, 10);
        _f.Load();
        var a = Agent(new Vector3(2, 0, 5));
        a.Destination = new Vector3(25, 0, 5);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 200, 0.05f));
        Assert.Equal(10f, a.Transform.Position.X, 0.25f);
    }

    [Fact]
    public void With_can_move_off_the_agent_writes_nothing_and_the_transform_is_the_truth()
    {
        _f.Floor(0, 0, 20, 20);
        _f.Load();
        var a = Agent(new Vector3(1, 0, 1));
        a.CanMove = false;
        a.Destination = new Vector3(15, 0, 1);
        Frames(5, 0.05f);
        Assert.Equal(new Vector3(1, 0, 1), a.Transform.Position);
        Assert.Equal(Vector3.Zero, a.Velocity);
        // Arrival is judged from wherever the transform is, even if the agent didn't put it there.
        // The exact comparison below also shows that the last 0.05 to the goal isn't snapped away.
        a.Transform.Position = new Vector3(14.95f, 0, 1); // a tween carried it
        Frames(1, 0.05f);
        Assert.True(a.ReachedDestination);
        Assert.Equal(new Vector3(14.95f, 0, 1), a.Transform.Position);
    }

    /// <summary>
    /// Covers no speed, no elapsed time and a speed that isn't a number. A velocity worked out as
    /// distance over time would be 0 / 0 in the second case. In all three the agent must stay
    /// exactly where it was, still short of its goal.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.05f)]
    [InlineData(5f, 0f)]
    [InlineData(float.NaN, 0.05f)]
    public void Speed_zero_and_zero_frames_never_make_nan(float speed, float dt)
    {
        _f.Floor(0, 0, 20, 20);
        _f.Load();
        var a = Agent(new Vector3(1, 0, 1), speed);
        a.Destination = new Vector3(10, 0, 1);
        Frames(3, dt);
        AssertFinite(a.Transform.Position);
        AssertFinite(a.Velocity);
        Assert.Equal(new Vector3(1, 0, 1), a.Transform.Position);
        Assert.False(a.ReachedDestination);
    }

    [Fact]
    public void Without_a_graph_an_agent_stands_as_arrived()
    {
        // No floor is laid or loaded here. Setting a goal leaves the agent arrived, so code
        // waiting for arrival doesn't hang, and Teleport takes the point as given because there is
        // nothing to land on.
        var a = Agent(new Vector3(1, 0, 1));
        a.Destination = new Vector3(10, 0, 1);
        Assert.True(a.ReachedDestination);
        a.SearchPath();
        a.Teleport(new Vector3(3, 0, 3));
        Frames(3, 0.05f);
        Assert.Equal(new Vector3(3, 0, 3), a.Transform.Position);
        Assert.True(a.ReachedDestination);
        Assert.Equal(Vector3.Zero, a.Velocity);
    }

    [Fact]
    public void Teleport_lands_on_the_nearest_walkable_point()
    {
        _f.Floor(0, 0, 10, 10);
        _f.Load();
        var a = Agent(new Vector3(1, 0, 1));
        NavFixture.CircleCut(new Vector3(5, 0, 5), 1f);
        // Two units above the middle of the cut: the agent must come out beside the cut and down
        // on the floor at height 0.
        a.Teleport(new Vector3(5, 2, 5));
        Assert.True(NavGraph.Active.IsWalkableAt(a.Transform.Position));
        Assert.Equal(0f, a.Transform.Position.Y);
        // Three units outside the floor, so it is brought to the nearest edge point, x = 0 with z
        // unchanged.
        a.Teleport(new Vector3(-3, 0, 5));
        Assert.Equal(new Vector3(0, 0, 5), a.Transform.Position);
    }

    /// <summary>
    /// A link handler that records what it was given. With MoveIt on it carries the agent over
    /// itself; with it off it waits one frame and ends, leaving the crossing to the agent.
    /// </summary>
    private sealed class Climber
    {
        public int Calls;
        public OffMeshLinkInfo Info;
        public bool MoveIt = true;

        public IEnumerator Cross(NavAgent agent, OffMeshLinkInfo info)
        {
            // An iterator body runs only once its enumerator is stepped, so Calls counts crossings
            // begun, not calls to Cross.
            Calls++;
            Info = info;
            if (!MoveIt) { yield return null; yield break; }
            // Keeps the agent from writing the transform while this loop does. It goes back on
            // only after Teleport has settled the agent at the far end.
            agent.CanMove = false;
            var from = agent.Transform.Position;
            for (int i = 1; i <= 4; i++)
            {
                agent.Transform.Position = Vector3.Lerp(from, info.RelativeEnd, i / 4f);
                yield return null;
            }
            agent.Teleport(info.RelativeEnd);
            agent.CanMove = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_a_link_the_handler_task_runs_on_the_agent_and_the_walk_goes_on_from_where_it_left_off(bool handlerMoves)
    {
        _f.Floor(0, 0, 10, 10, y: 0f);
        _f.Floor(0, 0, 10, 10, y: -6f);
        _f.Load();
        var ladder = NavFixture.Link(new Vector3(5, 0, 5), new Vector3(5, -6, 6), "Ladder");
        var a = Agent(new Vector3(1, 0, 1));
        var climber = new Climber { MoveIt = handlerMoves };
        a.OnTraverseOffMeshLink = info => climber.Cross(a, info);
        a.Destination = new Vector3(9, -6, 9);
        // Stops on the frame the handler begins. Both variants yield at least once, so the checks
        // below see the crossing under way.
        Assert.True(Loop.RunUntil(() => climber.Calls > 0, 200, 0.05f));
        Assert.Equal(ladder, climber.Info.Link);
        Assert.False(climber.Info.IsReverse);
        Assert.Equal("Ladder", climber.Info.Link.GameObject.Tag);
        Assert.Equal(new Vector3(5, 0, 5), climber.Info.RelativeStart);
        Assert.Equal(new Vector3(5, -6, 6), climber.Info.RelativeEnd);
        Assert.Equal(ladder.Transform, climber.Info.EntryMarker);
        Assert.Equal(ladder.End, climber.Info.ExitMarker);
        Assert.True(a.IsTraversingLink);
        Assert.False(a.ReachedDestination);

        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 300, 0.05f));
        // Still one call: the agent must not take the link again after the handler ends, even when
        // the handler left it at the top.
        Assert.Equal(1, climber.Calls);
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(9, -6, 9)) < 0.25f);
    }

    [Fact]
    public void Without_a_handler_the_agent_crosses_a_link_itself()
    {
        _f.Floor(0, 0, 10, 10, y: 0f);
        _f.Floor(0, 0, 10, 10, y: -6f);
        _f.Load();
        NavFixture.Link(new Vector3(5, 0, 5), new Vector3(5, -6, 6));
        var a = Agent(new Vector3(1, 0, 1));
        a.Destination = new Vector3(9, -6, 9);
        Assert.True(Loop.RunUntil(() => a.ReachedDestination, 300, 0.05f));
        // Both floors cover the same x and z, so only the height shows that the link was crossed.
        Assert.Equal(-6f, a.Transform.Position.Y, 3);
    }

    [Fact]
    public void Avoiding_agents_part_without_leaving_the_walkable_nodes()
    {
        _f.Floor(0, 0, 20, 1);
        var g = _f.Load();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 4; i++)
        {
            // All four start on the very same point, where no direction leads from one to another.
            // Bodies 0.8 across can't stand abreast on a strip 1 wide, so they have to spread
            // along x.
            var a = Agent(new Vector3(10, 0, 0.5f));
            a.GameObject.AddComponent<NavAvoidance>().Radius = 0.4f;
            agents.Add(a);
        }
        Frames(40, 0.05f);
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(g.IsWalkableAt(p), p.ToString());
            // Full spacing would be 0.8; more than 0.5 is enough, so some overlap is allowed.
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(p, agents[j].Transform.Position) > 0.5f);
        }

        // Switched off, an agent is left where it stands.
        var still = agents[0];
        still.GetComponent<NavAvoidance>()!.Enabled = false;
        var other = agents[1];
        other.Transform.Position = still.Transform.Position;
        var before = still.Transform.Position;
        Frames(5, 0.05f);
        Assert.Equal(before, still.Transform.Position);
    }

    [Theory]
    [InlineData(false, false)] // arrived agents stay free to be pushed
    [InlineData(true, false)]  // arrived agents stand fast, as characters at rest do
    [InlineData(true, true)]   // and the goal is given again every frame, as a chase does
    public void Agents_sent_to_one_point_all_arrive_there_side_by_side(bool standOnArrival, bool resend)
    {
        _f.Floor(0, 0, 20, 20);
        var g = _f.Load();
        var goal = new Vector3(10, 0, 10);
        var agents = new List<NavAgent>();
        // Eight: more than fit round the point, and three of them in file behind one another.
        foreach (var from in new[] { new Vector3(2, 0, 2), new Vector3(18, 0, 3), new Vector3(3, 0, 17), new Vector3(17, 0, 18),
                     new Vector3(10, 0, 2), new Vector3(10, 0, 1), new Vector3(10, 0, 0.3f), new Vector3(19, 0, 10) })
        {
            var a = Agent(from);
            var avoid = a.GameObject.AddComponent<NavAvoidance>();
            avoid.Radius = 0.3f;
            avoid.StopAtTakenGoal = true;
            a.Destination = goal;
            agents.Add(a);
        }
        // Polled once per frame, and it also steers the agents. The result is read first, because
        // giving the goal again clears the reached flag and would hide an arrival.
        bool AllThere()
        {
            bool there = agents.TrueForAll(a => a.ReachedDestination && a.Velocity == Vector3.Zero);
            foreach (var a in agents)
            {
                if (standOnArrival) a.CanMove = !a.ReachedDestination;
                if (resend && a.ReachedDestination)
                {
                    a.Destination = goal;
                    a.CanMove = true;
                }
            }
            return there;
        }
        Assert.True(Loop.RunUntil(AllThere, 400, 1f / 60f), string.Join(" ", agents.Select(a => a.Transform.Position)));
        // They stay arrived and stand where they stopped (at most parted a little further).
        var stops = agents.Select(a => a.Transform.Position).ToList();
        for (int i = 0; i < 30; i++)
        {
            Frames(1, 1f / 60f);
            Assert.True(agents.TrueForAll(a => a.ReachedDestination), "frame " + i);
            // Called for its steering only; the result is dropped.
            AllThere();
        }
        for (int i = 0; i < agents.Count; i++) Assert.True(Vector3.Distance(stops[i], agents[i].Transform.Position) < 0.3f);
        for (int i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            Assert.True(g.IsWalkableAt(p), p.ToString());
            Assert.True(Vector3.Distance(p, goal) < 2f, $"{i} stopped at {p}");
            // Bodies of radius 0.3 touch at 0.6, so 0.45 lets them overlap by up to a quarter.
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(p, agents[j].Transform.Position) > 0.45f, $"{i} and {j} at {p}");
        }
    }

    [Theory]
    [InlineData(false)] // two walkers meeting head-on
    [InlineData(true)]  // a walker and one standing in its way
    public void In_a_passage_two_abreast_wide_avoiding_agents_get_past_each_other(bool oneStands)
    {
        _f.Floor(0, 0, 20, 2);
        _f.Load();
        // Both are on the centre line z = 1, so neither has a sideways offset that would decide
        // who passes on which side.
        var east = Agent(new Vector3(2, 0, 1));
        var west = Agent(new Vector3(oneStands ? 10 : 18, 0, 1));
        foreach (var a in new[] { east, west })
        {
            var avoid = a.GameObject.AddComponent<NavAvoidance>();
            avoid.Radius = 0.3f;
            avoid.StopAtTakenGoal = true;
        }
        east.Destination = new Vector3(18, 0, 1);
        if (oneStands) west.CanMove = false;
        else west.Destination = new Vector3(2, 0, 1);
        Assert.True(Loop.RunUntil(() => east.ReachedDestination && (oneStands || west.ReachedDestination), 600, 1f / 60f),
            $"east at {east.Transform.Position}, west at {west.Transform.Position}");
        Assert.True(east.Transform.Position.X > 17.5f, east.Transform.Position.ToString());
        // Exact equality: an agent with CanMove off must not be pushed aside, so the walker does
        // all the giving way.
        if (oneStands) Assert.Equal(new Vector3(10, 0, 1), west.Transform.Position);
        else Assert.True(west.Transform.Position.X < 2.5f, west.Transform.Position.ToString());
    }

    // A room with a doorway at its east end: the way out bends round the doorway's west post, at about (4.15, 4).
    private static readonly Vector3 DoorCorner = new(4.15f, 0, 4);
    private static readonly Vector3 FarGoal = new(13, 0, 11);

    /// <summary>
    /// Agent and avoidance each hold a radius of their own, so both are set. StopAtTakenGoal lets
    /// it count as arrived beside a goal that another body occupies.
    /// </summary>
    private NavAgent Person(Vector3 at)
    {
        var a = Agent(at);
        a.Radius = 0.3f;
        var avoid = a.GameObject.AddComponent<NavAvoidance>();
        avoid.Radius = 0.3f;
        avoid.StopAtTakenGoal = true;
        return a;
    }

    [Theory]
    [InlineData(2f, 3.8f, -0.39f, 0f, false)]    // one stands on the room's side, the corner under its body
    [InlineData(2f, 3.8f, -0.3f, -0.3f, false)]
    [InlineData(1f, 4f, -0.45f, 0f, false)]      // walking along the doorway's edge, as from a bench beside it
    [InlineData(1f, 4f, 0f, 0f, false)]          // one standing on the corner itself
    [InlineData(2f, 3.8f, 0.1f, 0.15f, false)]
    [InlineData(2f, 3.8f, -0.39f, 0f, true)]     // and then the one standing there sets off the same way
    [InlineData(1f, 4f, -0.45f, 0f, true)]
    public void A_walker_gets_out_through_a_doorway_whose_corner_someone_stands_by(float fromX, float fromZ, float standDx, float standDz, bool standerFollows)
    {
        // The floors touch along z = 4 from x = 4 to 6, which makes a doorway 2 wide.
        _f.Floor(0, 0, 6, 4);
        _f.Floor(4, 4, 14, 12);
        _f.Load();
        // For example, an offset of -0.39 stands it at (3.76, 0, 4), just west of the opening, and
        // (0.1, 0.15) at (4.25, 0, 4.15), just through it.
        var stander = Person(DoorCorner + new Vector3(standDx, 0, standDz));
        stander.CanMove = false;
        var walker = Person(new Vector3(fromX, 0, fromZ));
        walker.Destination = FarGoal;
        // One unit from the walker's goal, more than the 0.6 at which two bodies touch, so both
        // can truly arrive.
        var standerGoal = FarGoal + new Vector3(-1f, 0, 0);
        if (standerFollows)
        {
            Frames(60, 1f / 60f); // the walker has come up to the corner by now
            stander.CanMove = true;
            stander.Destination = standerGoal;
        }
        Assert.True(Loop.RunUntil(() => walker.ReachedDestination && (!standerFollows || stander.ReachedDestination), 900, 1f / 60f),
            $"walker at {walker.Transform.Position}, corners {string.Join(" ", walker.Path.CornerList)}; stander at {stander.Transform.Position}");
        // The flag isn't enough here, since StopAtTakenGoal can raise it beside the goal.
        Assert.True(Vector3.Distance(walker.Transform.Position, FarGoal) <= walker.EndReachedDistance + 1e-3f);
        if (standerFollows) Assert.True(Vector3.Distance(stander.Transform.Position, standerGoal) <= stander.EndReachedDistance + 1e-3f);
    }

    [Theory]
    [InlineData(false)] // sent once more when the other has gone
    [InlineData(true)]  // sent again every frame, as a job that checks its range does
    public void A_walker_stopped_beside_one_holding_its_goal_walks_on_to_it_once_they_have_gone(bool everyFrame)
    {
        _f.Floor(0, 0, 20, 20);
        _f.Load();
        var goal = new Vector3(10, 0, 10);
        var holder = Person(goal);
        holder.CanMove = false;
        var walker = Person(new Vector3(3, 0, 10));
        walker.Destination = goal;
        Assert.True(Loop.RunUntil(() => walker.ReachedDestination, 300, 1f / 60f));
        var stop = walker.Transform.Position;
        Assert.True(Vector3.Distance(stop, goal) > 0.5f, stop.ToString()); // beside the holder, not on it

        holder.CanMove = true;
        holder.Destination = new Vector3(18, 0, 18);
        // Serves as the wait condition for the holder's departure and, in the every-frame case, as
        // the repeated order to the walker.
        bool Resend()
        {
            if (everyFrame) walker.Destination = goal;
            return holder.ReachedDestination;
        }
        Assert.True(Loop.RunUntil(Resend, 600, 1f / 60f));
        walker.Destination = goal;
        bool There()
        {
            // Read before Resend, which may clear the flag by setting the goal again.
            bool there = walker.ReachedDestination && Vector3.Distance(walker.Transform.Position, goal) <= walker.EndReachedDistance + 1e-3f;
            Resend();
            return there;
        }
        Assert.True(Loop.RunUntil(There, 300, 1f / 60f),
            $"walker at {walker.Transform.Position}");
    }

    [Fact]
    public void Avoiding_agents_making_for_one_ladder_from_both_sides_of_its_foot_all_climb_it()
    {
        _f.Floor(0, 0, 10, 10, y: 0f);
        _f.Floor(0, 0, 10, 10, y: -6f);
        _f.Load();
        // The link runs from top to bottom and the climbers start below, so they take it in
        // reverse. Each starts 1.5 units from the foot at equal speed, so all four get there
        // together.
        NavFixture.Link(new Vector3(5, 0, 5), new Vector3(5, -6, 5));
        var climbers = new List<NavAgent>();
        foreach (var from in new[] { new Vector3(5, -6, 3.5f), new Vector3(5, -6, 6.5f), new Vector3(3.5f, -6, 5), new Vector3(6.5f, -6, 5) })
        {
            var a = Agent(from, 4f);
            var avoid = a.GameObject.AddComponent<NavAvoidance>();
            avoid.Radius = 0.3f;
            avoid.StopAtTakenGoal = true;
            a.Destination = new Vector3(1, 0, 1);
            climbers.Add(a);
        }
        // Asks only that all have come up to the upper floor, not that they reach the goal.
        Assert.True(Loop.RunUntil(() => climbers.TrueForAll(a => a.Transform.Position.Y > -0.5f), 600, 1f / 60f),
            string.Join(" ", climbers.Select(a => a.Transform.Position)));
    }
}

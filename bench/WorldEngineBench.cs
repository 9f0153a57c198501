/*
 * Puts a synthetic world under full load and checks the frame against a mean of 3 ms, a 99th
 * percentile of 6 ms and zero bytes allocated. Run builds and bakes the navigation graph, draws
 * goals on it, and creates the walking figures, each steered by a BenchTraveller.
 * WorldEngineLoad.Populate and BuildStaticParts then add the rest of the load to the same loop.
 * FrameMeasure steps everything together, and the result becomes the exit code.
 */
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Bench;

/// <summary>
/// The full world's engine load, headless: 60 people and 150 zombies walking the world-sized graph
/// with avoidance and re-planning every one to three seconds, each an animated figure; zombies cut
/// the graph while they stand; the behaviour trees, spline followers and trigger colliders of the
/// world; and 3,000 still parts merged per template.
/// </summary>
public static class WorldEngineBench
{
    public const int People = 60, Zombies = 150, StaticParts = 3000;

    public static int Run(string[] args)
    {
        // Zero and negative counts fall back to 3000 as well, since FrameMeasure divides by the
        // frame count and indexes the last frame.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3000;
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: true);

        var links = new List<NavLink>();
        var root = NavBenchWorld.Build(links);
        var graph = NavGraph.Active;
        // The graph must be loaded before any goals are drawn, because the random points are
        // picked from it.
        graph.LoadGraphs(NavBaker.Bake(root), "world-engine");

        // Seeding before the first draw makes the speeds and first waits below repeat from run to
        // run.
        GameRandom.Seed(21);
        var goals = new Vector3[1024];
        for (int i = 0; i < goals.Length; i++) goals[i] = NavBenchWorld.RandomPoint(graph, i % 5);
        var yardGoals = new Vector3[512];
        for (int i = 0; i < yardGoals.Length; i++) yardGoals[i] = NavBenchWorld.RandomPoint(graph, 0);

        for (int i = 0; i < People + Zombies; i++)
        {
            bool zombie = i >= People;
            // Indices 0 to 59 are people, alternating man and woman; 60 to 199 are ordinary
            // zombies, and the last ten, 200 to 209, are big ones.
            var kind = !zombie ? (i % 2 == 0 ? FigureKind.Man : FigureKind.Woman) : i < People + Zombies - 10 ? FigureKind.Zombie : FigureKind.BigZombie;
            var look = kind switch
            {
                FigureKind.Man => i % 3 == 0 ? FigureLook.Worker : FigureLook.Resident(i, false),
                FigureKind.Woman => FigureLook.Resident(i, true),
                FigureKind.Zombie => FigureLook.Zombie(i),
                _ => null,
            };
            var figure = FigureBuilder.Build(kind, look);
            var go = figure.GameObject;
            // Multiplying by 7 spreads the people over the goal list; the highest index, 59,
            // starts at goal 413, so no two share an entry.
            go.Transform.Position = zombie ? yardGoals[i % yardGoals.Length] : goals[(i * 7) % goals.Length];
            var agent = go.AddComponent<NavAgent>();
            agent.MaxSpeed = zombie ? 2f + GameRandom.Range(0f, 1.5f) : 5f;
            agent.Radius = zombie ? 0.45f : 0.35f;
            go.AddComponent<NavAvoidance>();
            var walker = go.AddComponent<BenchTraveller>();
            walker.Agent = agent;
            walker.Animator = go.GetComponent<Animator>();
            walker.Goals = zombie ? yardGoals : goals;
            // This may exceed the goal list, as 209 * 31 = 6479 does; Update takes the remainder
            // before it indexes.
            walker.Index = i * 31;
            // Staggered first waits keep the walkers from all planning in the same frame.
            walker.Wait = GameRandom.Range(0f, 2f);
            if (zombie)
            {
                var cut = go.AddComponent<NavCut>();
                cut.Radius = 0.5f;
                // The cut starts disabled, and BenchTraveller switches it on when the zombie
                // arrives.
                cut.Enabled = false;
                walker.Cut = cut;
            }
        }

        // The behaviour trees go on separate characters created there, not on the figures above.
        WorldEngineLoad.Populate(new WorldEngineLoad.Counts());
        BuildStaticParts();

        var (mean, p99, bytes, collections) = FrameMeasure.Run(loop, warmup: 600, frames: frames);
        var inv = CultureInfo.InvariantCulture;
        // The literals 210, 60 and 400 repeat the defaults of WorldEngineLoad.Counts and must be
        // changed together with them, or the printed line will be wrong.
        Console.WriteLine(string.Format(inv,
            "world-engine: {0} agents ({1} people, {2} zombies) with avoidance and {3} figures, {4} trees, {5} spline followers, {6} colliders, {7} still parts; {8} frames",
            People + Zombies, People, Zombies, People + Zombies, 210, 60, 400, StaticParts, frames));
        Console.WriteLine(string.Format(inv, "  {0} path searches, mean {1:0.000} ms, max {2:0.000} ms; {3} gen-0 collections while measuring",
            graph.SearchCount, graph.SearchCount > 0 ? graph.SearchTotalMs / graph.SearchCount : 0, graph.MaxSearchMs, collections));
        Console.WriteLine(FrameMeasure.Line(mean, p99, bytes));
        bool ok = mean <= 3.0 && p99 <= 6.0 && bytes == 0;
        Console.WriteLine("targets: mean <= 3 ms " + (mean <= 3.0 ? "met" : "MISSED") + ", p99 <= 6 ms " + (p99 <= 6.0 ? "met" : "MISSED")
            + ", 0 bytes per frame " + (bytes == 0 ? "met" : "MISSED") + (ok ? " — all met" : " — NOT MET"));
        return ok ? 0 : 1;
    }

    /// <summary>Thirty buildings of a hundred parts each, every building merged into one batch.</summary>
    private static void BuildStaticParts()
    {
        var box = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("part");
        var material = new Material("part", new Color(180, 160, 130, 255));
        const int perBuilding = 100;
        for (int b = 0; b < StaticParts / perBuilding; b++)
        {
            var building = new GameObject("building" + b);
            // Buildings stand six to a row, 9 units apart: number 8 lands at x = -7, z = -16.
            building.Transform.Position = new Vector3((b % 6) * 9f - 25f, 0f, (b / 6) * 9f - 25f);
            for (int p = 0; p < perBuilding; p++)
            {
                var part = new GameObject("part");
                part.Transform.SetParent(building.Transform, false);
                // The parts form a block five wide, five deep and four high. Part 37, for example,
                // has grid position (2, 1, 2) and sits at (1.8, 0.9, 1.8).
                part.Transform.LocalPosition = new Vector3(p % 5, p / 25, (p / 5) % 5) * 0.9f;
                part.AddComponent<MeshFilter>().SharedMesh = box;
                part.AddComponent<MeshRenderer>().SharedMaterial = material;
            }
            // Added last, when all hundred parts are already parented and placed.
            building.AddComponent<StaticBatch>();
        }
    }
}

/// <summary>Walks to a new goal every one to three seconds; a zombie cuts the graph while it stands.</summary>
public sealed class BenchTraveller : Behaviour
{
    public NavAgent Agent = null!;
    public Animator? Animator;
    /// <summary>
    /// Null for people; Update also uses its presence to tell zombies apart.
    /// </summary>
    public NavCut? Cut;
    public Vector3[] Goals = [];
    public int Index;
    public float Wait;

    protected override void Update()
    {
        float dt = EngineLoop.Current.Time.DeltaTime;
        Wait -= dt;
        if (Wait <= 0f)
        {
            // 17 shares no factor with the list lengths 512 and 1024, so a walker visits every
            // goal before repeating one. A zombie starting at 1860 goes to goal 341 and then waits
            // 1.5 s.
            Index = (Index + 17) % Goals.Length;
            Agent.Destination = Goals[Index];
            if (Cut is not null) Agent.SearchPath(); // zombies plan at once, as their targets do
            Wait = 1f + (Index % 21) * 0.1f;
        }
        // Set on every frame, so the cut is lifted again once the agent no longer counts as
        // arrived.
        if (Cut is not null) Cut.Enabled = Agent.ReachedDestination;
        float max = Agent.MaxSpeed;
        // Scales speed to the agent's own maximum, giving 2 at full speed and 1 at half; the test
        // avoids dividing by zero.
        Animator?.SetFloat("speed", max > 0f ? 2f * Agent.Velocity.Length() / max : 0f);
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Bench;

/// <summary>
/// The behaviour-tree, spline and contact share of the full world's load, in synthetic form: trees of
/// about twelve nodes on the characters, spline followers driving round closed paths with triggers,
/// and moving character capsules among trigger volumes. <see cref="Populate"/> adds it to a loop so a
/// combined world benchmark can lay it beside navigation agents and figures; <see cref="Run"/>
/// measures it alone with <see cref="FrameMeasure"/>.
/// </summary>
public static class WorldEngineLoad
{
    public sealed class Counts
    {
        public int Trees = 210;
        public int Followers = 60;
        /// <summary>Colliders in all: one capsule body per tree-driven character, the rest trigger volumes.</summary>
        public int Colliders = 400;
        public float YardSize = 60f;
    }

    /// <summary>Trigger crossings and contact events seen, so the work cannot be optimised away.</summary>
    public static long Events;

    public static void Populate(Counts counts)
    {
        var asset = BehaviourTreeAsset.Build("BenchCharacter", b => b
            .SharedInt("needResID")
            .SharedTransform("targetPoint")
            .Repeater()
                .Selector()
                    .Sequence()
                        .Task<BenchCheck>().Set("modulo", 3)
                        .Task<BenchWait>().Set("ticks", 20)
                        .Task<BenchPick>()
                    .End()
                    .Sequence()
                        .Task<BenchCheck>().Set("modulo", 2)
                        .Parallel()
                            .Task<BenchWait>().Set("ticks", 12)
                            .Task<BenchLook>()
                        .End()
                        .Inverter().Task<BenchCheck>().Set("modulo", 5).End()
                    .End()
                    .Task<BenchWait>().Set("ticks", 8)
                .End()
            .End());

        float half = counts.YardSize * 0.5f;
        int bodies = Math.Min(counts.Trees, counts.Colliders);
        for (int i = 0; i < counts.Trees; i++)
        {
            var go = new GameObject("character" + i);
            go.Transform.Position = new Vector3(Hash(i, 1) * counts.YardSize - half, 0, Hash(i, 2) * counts.YardSize - half);
            var w = go.AddComponent<BenchWander>();
            w.Centre = go.Transform.Position;
            w.Radius = 2f + 4f * Hash(i, 3);
            w.Speed = 0.3f + 0.5f * Hash(i, 4);
            w.Phase = Hash(i, 5) * MathF.Tau;
            if (i < bodies)
            {
                var cap = go.AddComponent<CapsuleCollider>();
                cap.Center = new Vector3(0, 1, 0);
                cap.Radius = 0.4f;
                go.AddComponent<Rigidbody>();
            }
            var treeObject = new GameObject("BaseBT");
            treeObject.Transform.SetParent(go.Transform, false);
            treeObject.AddComponent<BehaviourTree>().ExternalBehavior = asset;
        }

        // Doors, work zones and pick-up areas: trigger boxes and spheres spread over the yard.
        for (int i = bodies; i < counts.Colliders; i++)
        {
            var go = new GameObject("zone" + i);
            go.Transform.Position = new Vector3(Hash(i, 6) * counts.YardSize - half, 1, Hash(i, 7) * counts.YardSize - half);
            Collider c;
            if ((i & 1) == 0)
            {
                var box = go.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 2f, 1f);
                go.Transform.EulerAngles = new Vector3(0, Hash(i, 8) * 360f, 0);
                c = box;
            }
            else
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = 1.5f;
                c = sphere;
            }
            c.IsTrigger = true;
            go.AddComponent<BenchZone>();
        }

        // Vehicles and conveyors: closed paths with two triggers each, ten followers on each path.
        int paths = Math.Max(1, (counts.Followers + 9) / 10);
        var splines = new Spline[paths];
        for (int p = 0; p < paths; p++)
        {
            var go = new GameObject("path" + p);
            go.Transform.Position = new Vector3(Hash(p, 9) * counts.YardSize - half, 0, Hash(p, 10) * counts.YardSize - half);
            var s = go.AddComponent<Spline>();
            var pts = new Vector3[8];
            for (int k = 0; k < pts.Length; k++)
            {
                float a = k * MathF.Tau / pts.Length;
                float r = 6f + 2f * Hash(p * 8 + k, 11);
                pts[k] = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            }
            s.SetPoints(pts);
            s.Closed = true;
            var g = s.AddTriggerGroup("stops");
            g.AddTrigger(0.25).OnCross += static _ => Events++;
            g.AddTrigger(0.75).OnCross += static _ => Events++;
            s.RebuildImmediate();
            splines[p] = s;
        }
        for (int i = 0; i < counts.Followers; i++)
        {
            var s = splines[i % paths];
            var go = new GameObject("SplineFollower");
            go.Transform.SetParent(s.Transform, false);
            var f = go.AddComponent<SplineFollower>();
            f.Spline = s;
            f.Loop = true;
            f.FollowSpeed = 4f + 4f * Hash(i, 12);
            f.SetPercent((i / paths) / 10.0);
        }
    }

    public static int Run(string[] args)
    {
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: true);
        var counts = new Counts();
        Populate(counts);
        var (mean, p99, bytes, _) = FrameMeasure.Run(loop, warmup: 600, frames: 3_000);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "world-bt: {0} trees, {1} spline followers, {2} colliders ({3} contacts now, {4:N0} events)",
            counts.Trees, counts.Followers, counts.Colliders, loop.GetSystem<PhysicsStep>()?.ContactCount ?? 0, Events));
        Console.WriteLine(FrameMeasure.Line(mean, p99, bytes));
        return BenchTarget.Report("no allocation per frame", bytes == 0);
    }

    /// <summary>A fixed pseudo-random number in [0, 1) for a seed and a stream, so every run lays out the same world.</summary>
    private static float Hash(int seed, int stream)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)stream * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}

/// <summary>Times frames of a loop after a warm-up: mean, 99th percentile, bytes allocated per frame and gen-0 collections.</summary>
public static class FrameMeasure
{
    public static (double Mean, double P99, double BytesPerFrame, int Collections) Run(EngineLoop loop, int warmup, int frames, float dt = 1f / 60f)
    {
        loop.Run(warmup, dt);
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        FillCastCache();
        int gcBefore = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0, largestAt = -1;
        long largest = 0, last = before;
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            loop.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now > last) allocating++;
            if (now - last > largest) (largest, largestAt) = (now - last, i);
            last = now;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        AllocatingFrames = allocating;
        LargestFrameBytes = largest;
        LargestFrame = largestAt;
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= frames;
        double p99 = times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)];
        return (mean, p99, (double)allocated / frames, GC.CollectionCount(0) - gcBefore);
    }

    /// <summary>
    /// Brings the runtime's cast cache to its full size before the measured frames. It is one table for the
    /// whole process, 2048 entries when the game has started; the type pair that crowds it out first makes
    /// the full 4096-entry one (96 KB) on whichever thread asks for it, which now and then was a measured frame.
    /// Type tests between many pairs of types get it there now.
    /// </summary>
    private static void FillCastCache()
    {
        Type[] targets = [typeof(Behaviour), typeof(Component), typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(EngineObject)];
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.ContainsGenericParameters) continue;
                foreach (var target in targets) _ = target.IsAssignableFrom(t);
            }
        }
    }

    /// <summary>Of the frames the last run measured, how many allocated at all, the most one frame allocated, and which frame that was (-1 for none).</summary>
    public static int AllocatingFrames { get; private set; }
    public static long LargestFrameBytes { get; private set; }
    public static int LargestFrame { get; private set; }

    /// <summary>Which frames allocated: a steady per-frame cost shows in most, an event in a few large ones.</summary>
    public static string AllocationLine(int frames) =>
        string.Format(CultureInfo.InvariantCulture, "{0} of {1} frames allocated, the largest {2} bytes", AllocatingFrames, frames, LargestFrameBytes);

    /// <summary>The world benchmark's result line.</summary>
    public static string Line(double mean, double p99, double bytes) =>
        string.Format(CultureInfo.InvariantCulture, "mean {0:0.000} ms, p99 {1:0.000} ms, {2:0.##} bytes allocated per frame", mean, p99, bytes);
}

/// <summary>Walks a circle round its centre, as a character busy in the yard.</summary>
public sealed class BenchWander : Behaviour
{
    public Vector3 Centre;
    public float Radius, Speed, Phase;

    protected override void Update()
    {
        float a = Phase + Speed * EngineLoop.Current.Time.Time;
        Transform.Position = Centre + new Vector3(Radius * MathF.Cos(a), 0, Radius * MathF.Sin(a));
    }
}

/// <summary>A trigger volume that counts who comes and goes.</summary>
public sealed class BenchZone : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public int Inside;
    public void OnTriggerEnter(Collider other) { Inside++; WorldEngineLoad.Events++; }
    public void OnTriggerExit(Collider other) { Inside--; WorldEngineLoad.Events++; }
}

/// <summary>Succeeds on some frames only, by the character's position.</summary>
public sealed class BenchCheck : ConditionalTask
{
    public int modulo = 2;

    public override TaskResult OnUpdate() =>
        ((int)(Transform.Position.X * 10f) + EngineLoop.Current.Time.FrameCount) % Math.Max(1, modulo) == 0 ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>Runs for a number of ticks, as a walk or a work step does.</summary>
public sealed class BenchWait : ActionTask
{
    public int ticks = 10;
    private int _left;

    public override void OnStart() => _left = ticks;

    public override TaskResult OnUpdate() => --_left > 0 ? TaskResult.Running : TaskResult.Success;
}

/// <summary>Writes the shared variables, as a task that picks a resource and a target does.</summary>
public sealed class BenchPick : ActionTask
{
    public SharedInt needResID = null!;
    public SharedTransform targetPoint = null!;

    public override TaskResult OnUpdate()
    {
        needResID.Value = (needResID.Value + 1) % 9;
        targetPoint.Value = Transform.Parent;
        return TaskResult.Success;
    }
}

/// <summary>Reads the character's transform each tick.</summary>
public sealed class BenchLook : ActionTask
{
    public float seen;

    public override TaskResult OnUpdate()
    {
        seen += Transform.Position.LengthSquared();
        return TaskResult.Running;
    }
}

/*
 * Measures what running tweens cost per frame and fails when they are too slow or allocate. Run
 * starts a mix of very long tweens, warms the loop up and times bare steps, so that figure holds
 * updating only and no starting. Churn then runs on the current loop under the same root,
 * restarting short pooled tweens all the time, and returns its bytes per frame. Run folds that
 * into its verdict and returns 0 for a pass, 1 for a miss.
 */
using System.Diagnostics;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Bench;

/// <summary>
/// 5,000 tweens of every kind running at once on the headless loop: milliseconds and bytes allocated
/// per frame once they are all running.
/// </summary>
public static class TweenBench
{
    public static int Run(string[] args)
    {
        // A missing or non-numeric argument falls back to 5000, which gives 625 tweens of each of
        // the eight kinds below.
        int count = args.Length > 0 && int.TryParse(args[0], out var c) ? c : 5000;
        const int warmup = 120, frames = 1200;
        Log.SetSinks();
        GameRandom.Seed(1);
        var loop = new EngineLoop();
        var root = new GameObject("root").Transform;
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject("t" + i).Transform;
            t.SetParent(root, false);
            double sink = 0;
            // Long tweens, so that all of them are still running while we measure.
            Tween tween = (i % 8) switch
            {
                0 => t.DoMove(new Vector3(i, 1, 0), 1000f),
                1 => t.DoLocalMoveY(5f, 1000f).SetEase(Ease.Linear),
                2 => t.DoScale(2f, 1000f),
                3 => t.DoRotate(new Vector3(0, 180, 0), 1000f),
                4 => Tweens.To(0d, 1000d, 1000f, v => sink = v).SetUpdate(true),
                5 => t.DoLocalPath([new Vector3(1, 1, 0), new Vector3(2, 0, 1), new Vector3(3, 1, 2)], 1000f),
                6 => t.DoShakePosition(1000f, 0.2f, 10),
                _ => Tweens.Sequence().Append(t.DoScale(1.2f, 500f)).Append(t.DoScale(1f, 500f)),
            };
            _ = tween;
            _ = sink;
        }

        // Warm-up and measurement together take 1,320 frames, or 22 s of game time, far short of
        // the 1,000 s each tween lasts.
        for (int i = 0; i < warmup; i++) loop.Step(1f / 60f);
        int running = Tweens.Manager.ActiveCount;

        // The array and the stopwatch are created before the byte counter is read, so the
        // measuring itself adds nothing to the count.
        var times = new double[frames];
        var sw = new Stopwatch();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            loop.Step(1f / 60f);
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(times);
        double mean = times.Average();
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine($"tweens: {running} running, {frames} frames: mean {mean:0.000} ms, p99 {p99:0.000} ms, {allocated / (double)frames:0.###} bytes per frame ({allocated} in all)");
        double churn = Churn(root);
        // Comparing running with count catches tweens that failed to start or ended early, which
        // would make the frame look cheaper than it is. Churn's time is only printed; its bytes
        // decide.
        bool ok = running == count && mean < 1.0 && allocated == 0 && churn == 0;
        Console.WriteLine(ok ? "tweens: within target (under 1 ms, 0 bytes per frame)" : "tweens: OVER TARGET");
        return ok ? 0 : 1;
    }

    // Item flights as the world plays them: a path with its scale and turn, pooled, ending and
    // starting again all the time, plus a squash sequence now and then.
    private static double Churn(Transform root)
    {
        const int flyers = 300, frames = 1200;
        var items = new Transform[flyers];
        for (int i = 0; i < flyers; i++)
        {
            items[i] = new GameObject("fly" + i).Transform;
            items[i].SetParent(root, false);
        }
        var path = new Vector3[2];
        var landed = 0;
        // One delegate serves all flights, and the item is passed along as the argument; a lambda
        // capturing the item would allocate at each start and spoil the zero-byte result.
        Action<object?> onLanded = _ => landed++;
        var loop = EngineLoop.Current;
        void Frame(int f)
        {
            // Each item flies 0.25 s; a tenth of them start again every frame.
            for (int i = f % 10; i < flyers; i += 10)
            {
                var t = items[i];
                path[0] = new Vector3(i, 2, 0);
                path[1] = new Vector3(i, 0, f % 7);
                t.TweenLocalPath(path, 0.25f).SetEase(Ease.Linear).OnComplete(onLanded, t);
                t.TweenScale(Vector3.One, 0.25f).SetEase(Ease.Linear);
                t.TweenLocalRotate(Quaternion.Identity, 0.25f).SetEase(Ease.Linear);
                // Since i steps by ten from f % 10, this holds only on every tenth frame, for
                // items 0, 50, 100, 150, 200 and 250.
                if (i % 50 == 0) PooledTweens.Sequence().Append(t.TweenScale(1.1f, 0.1f)).Append(t.TweenScale(1f, 0.1f));
            }
            loop.Step(1f / 60f);
        }
        // These 120 frames are not measured, giving the pools time to fill, though their landings
        // still count in the printed total.
        for (int f = 0; f < 120; f++) Frame(f);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++) Frame(f);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"tweens: pooled flights, {flyers / 10 * 3} started a frame over the running ones: {ms:0.000} ms a frame, {bytes:0.###} bytes per frame, {landed} landings");
        return bytes;
    }
}

/*
 * Times loading the ten reference tables from an emptied state and passes when the median is under
 * 20 ms. Run discards twenty loads, then collects one time per LoadOnce call and sorts them, so
 * percentiles are read by index. RowCount reads the static caches that the last load left filled.
 */
using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>Loads the ten shipped tables the way start-up does: RefDataMgr.Init as a task on the loop, from the files.</summary>
public static class TablesBenchmark
{
    public static int Run(int iterations = 200)
    {
        GameCulture.Apply();
        Log.SetSinks();
        for (int i = 0; i < 20; i++) LoadOnce(); // warm-up: JIT and the file cache

        var times = new double[iterations];
        for (int i = 0; i < iterations; i++) times[i] = LoadOnce();
        Array.Sort(times);
        Log.SetSinks(new ConsoleLogSink());
        Console.WriteLine($"tables: {iterations} loads of the ten shipped tables ({RowCount()} rows)");
        Console.WriteLine($"  mean {times.Average():F3} ms, median {times[iterations / 2]:F3} ms, p99 {times[(int)(iterations * 0.99)]:F3} ms, max {times[^1]:F3} ms");
        return BenchTarget.Report("a load under 20 ms (median)", times[iterations / 2] < 20);
    }

    private static double LoadOnce()
    {
        // Both resets come before the watch starts, so they are not timed; without them a later
        // load would begin with the tables and singletons of the one before.
        RefDataMgr.ClearAll();
        SingletonRegistry.ResetAll();
        var loop = new EngineLoop();
        var watch = Stopwatch.StartNew();
        new GameObject("Launch").AddComponent<CoDelegator>();
        var load = CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        while (load.IsRunning) loop.Step(0f);
        watch.Stop();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static int RowCount() =>
        RefShop.cacheMap.Count + RefBoost.cacheMap.Count + RefLanguage.cacheMap.Count + RefUnits.cacheMap.Count +
        RefWorld.cacheMap.Count + RefRoom.cacheMap.Count + RefBuilding.cacheMap.Count + RefBuildingBoost.cacheMap.Count +
        RefHuman.cacheMap.Count + RefResearch.cacheMap.Count;
}

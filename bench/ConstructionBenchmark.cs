using System.Diagnostics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The building model's frame tick (the slot countdowns the game root runs every frame) on the shipped
/// tables, with every advert-opened slot counting down: time and bytes allocated per frame.
/// </summary>
public static class ConstructionBenchmark
{
    public static int Run(int frames = 1_000_000)
    {
        GameCulture.Apply();
        Log.SetSinks();
        KeyValueStore.Current = new MemoryKeyValueStore();
        RefDataMgr.ClearAll();
        SingletonRegistry.ResetAll();
        var loop = new EngineLoop();
        new GameObject("Launch").AddComponent<CoDelegator>();
        var load = CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        while (load.IsRunning) loop.Step(0f);
        CurrencyMgr.Instance.Init();
        WorldMgr.Instance.Init();
        RoomMgr.Instance.Init();
        BuildingMgr.Instance.Init();
        HumanMgr.Instance.Init();
        var group = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID);
        foreach (var slot in group.AllSlots()) if (slot.slotID > 0) slot.Unlock();
        loop.Step(1f / 60f); // a frame time the countdowns add up

        var mgr = BuildingMgr.Instance;
        for (int i = 0; i < 10_000; i++) mgr.OnUpdate(); // warm-up
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) mgr.OnUpdate();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Log.SetSinks(new ConsoleLogSink());
        Console.WriteLine($"construction: {frames} frame ticks of the building model (8 slots, 6 counting down)");
        Console.WriteLine($"  {watch.Elapsed.TotalMilliseconds * 1e6 / frames:F1} ns per frame, {allocated / (double)frames:F3} bytes allocated per frame"
                          + $"");
        return BenchTarget.Report("no allocation per frame", allocated == 0);
    }
}

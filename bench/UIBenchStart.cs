using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>
/// The start of the window benchmarks: a seeded save past the tutorial (the given extra keys too), the
/// game started to the battle state, headless or drawn under a window.
/// </summary>
public static class UIBenchStart
{
    public const float Dt = 1f / 60f;

    /// <summary>The loop in the battle state, or null (with the reason printed) when start-up did not get there.</summary>
    public static EngineLoop? Start(string name, bool window, Action? seed, out DesktopHost? host)
    {
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        KeyValueStore.Current = new MemoryKeyValueStore();
        LocalSave.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 3);
        foreach (var room in new[] { 100, 200, 300, 700 }) LocalSave.SetInt("100_Room_" + room + "_RoomState", 2);
        seed?.Invoke();
        var loop = new EngineLoop(headless: !window);
        host = null;
        if (window)
        {
            // Unpaced (a cap of 0 would pace at one frame a second), every frame's drawing timed.
            host = new DesktopHost(loop, new DesktopHostOptions { ReadsInput = false, MaxFramesPerSecond = 1000, TimeEveryFrame = true });
            host.Open();
            DesktopUI.Install(host);
        }
        GameContent.RegisterAll();
        UITemplates.Register();
        GameFonts.Install();
        _ = UIRootTwoD.Instance;
        GameEntry.Start(loop);
        if (loop.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, 2_000, Dt)) return loop;
        Console.Error.WriteLine(name + ": start-up did not reach the battle state");
        return null;
    }
}

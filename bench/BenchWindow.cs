using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Bench;

/// <summary>The 720x1280 window the drawing benchmarks draw into, timing every frame, unpaced.</summary>
internal static class BenchWindow
{
    /// <summary>Opens it, or says why not (no display) and gives null.</summary>
    public static DesktopHost? Open(string bench, out EngineLoop loop)
    {
        loop = null!;
        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Console.Error.WriteLine(bench + ": " + reason + "; run it under xvfb-run -a -s \"-screen 0 1280x1024x24\"");
            return null;
        }
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
        KeyValueStore.Current = new MemoryKeyValueStore();
        loop = new EngineLoop(headless: false);
        var host = new DesktopHost(loop, new DesktopHostOptions { TimeEveryFrame = true, MaxFramesPerSecond = 1000, WindowWidth = 720, WindowHeight = 1280 });
        host.Open();
        return host;
    }
}

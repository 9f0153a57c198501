using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

/// <summary>A fresh loop, quiet logs and an empty resource registry for each test; restored afterwards.</summary>
public abstract class ModuleTest : IDisposable
{
    protected readonly EngineLoop Loop = new();
    protected readonly MemoryLogSink Logs = new();
    private readonly IAudioBackend _audio = Audio.Backend;

    protected ModuleTest()
    {
        Log.SetSinks(Logs);
        Resources.Reset();
        GameRandom.Seed(1234);
    }

    /// <summary>Runs frames of a fixed length.</summary>
    protected void Frames(int n, float dt = 0.1f) => Loop.Run(n, dt);

    public virtual void Dispose()
    {
        Resources.Reset();
        Resources.RootDirectory = Path.Combine(AppContext.BaseDirectory, "Resources");
        Audio.Backend = _audio;
        FrameTimeReset();
        Log.SetSinks(new ConsoleLogSink());
    }

    private void FrameTimeReset() => Loop.Time.TimeScale = 1f;
}

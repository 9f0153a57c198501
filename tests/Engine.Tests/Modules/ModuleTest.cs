using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

/// <summary>The engine test base plus an empty resource registry, a seeded random source and the audio back end restored.</summary>
public abstract class ModuleTest : EngineTestBase
{
    private readonly IAudioBackend _audio = Audio.Backend;

    protected ModuleTest()
    {
        Resources.Reset();
        GameRandom.Seed(1234);
    }

    /// <summary>Runs frames of a fixed length.</summary>
    protected void Frames(int n, float dt = 0.1f) => Loop.Run(n, dt);

    public override void Dispose()
    {
        Resources.Reset();
        Resources.RootDirectory = Path.Combine(AppContext.BaseDirectory, "Resources");
        Audio.Backend = _audio;
        base.Dispose();
    }
}

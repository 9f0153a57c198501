/*
 * Replaces the process-wide log sinks, singletons and key-value store before each test, and
 * afterwards resets the singletons, the log output and the clock.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

/// <summary>A fresh loop, fresh singletons, an in-memory store and captured logs for each test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly EngineLoop Loop;
    protected readonly MemoryLogSink Logs = new();
    protected readonly MemoryKeyValueStore Store = new();

    protected GameTestBase()
    {
        GameCulture.Apply();
        Log.SetSinks(Logs);
        SingletonRegistry.ResetAll();
        // Built after the reset, so the loop meets no singletons from an earlier test.
        Loop = new EngineLoop();
        KeyValueStore.Current = Store;
    }

    public virtual void Dispose()
    {
        SingletonRegistry.ResetAll();
        Log.SetSinks(new ConsoleLogSink());
        GameClock.Provider = TimeProvider.System;
    }
}

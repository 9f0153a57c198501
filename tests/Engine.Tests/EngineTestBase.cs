/*
 * Points global state (culture, log sinks, store) at known values before each test; Dispose
 * returns logging to the console and the clock to system time, so a test may replace
 * GameClock.Provider.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Engine.Tests;

/// <summary>A fresh loop, an in-memory store and captured logs for each test.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected readonly EngineLoop Loop;
    protected readonly MemoryLogSink Logs = new();

    protected EngineTestBase()
    {
        GameCulture.Apply();
        Log.SetSinks(Logs);
        Loop = new EngineLoop();
        KeyValueStore.Current = new MemoryKeyValueStore();
    }

    public virtual void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        GameClock.Provider = TimeProvider.System;
    }
}

/*
 * Checks that StoreAutoFlush flushes whichever store KeyValueStore.Current holds once five
 * unscaled seconds have built up. That static is shared state, so each test object captures it on
 * construction and Dispose puts it back.
 */
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Engine.Tests;

public sealed class StoreAutoFlushTests : IDisposable
{
    private readonly IKeyValueStore _savedStore = KeyValueStore.Current;

    public void Dispose() => KeyValueStore.Current = _savedStore;

    [Fact]
    public void Flushes_the_current_store_every_five_seconds_of_real_time_even_when_paused()
    {
        var loop = new EngineLoop();
        var first = new MemoryKeyValueStore();
        KeyValueStore.Current = first;
        loop.AddSystem(new StoreAutoFlush());
        loop.Time.TimeScale = 0f;

        loop.Run(4, 1f);
        Assert.Equal(0, first.FlushCount);
        loop.Run(1, 1f);
        Assert.Equal(1, first.FlushCount);

        // A long stall counts once, then the count starts again.
        loop.Step(60f);
        Assert.Equal(2, first.FlushCount);

        var second = new MemoryKeyValueStore();
        KeyValueStore.Current = second;
        // 299 frames of 1/60 s reach about 4.98 s, just short of five; two more pass it with room
        // for float rounding.
        loop.Run(5 * 60 - 1, 1f / 60f);
        Assert.Equal(0, second.FlushCount);
        loop.Run(2, 1f / 60f);
        Assert.Equal(1, second.FlushCount);
        Assert.Equal(2, first.FlushCount);
    }
}

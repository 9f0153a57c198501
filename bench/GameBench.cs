using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Bench;

/// <summary>What the game benchmarks share: the game started headless on a save.</summary>
public static class GameBench
{
    public const float Dt = 1f / 60f;

    /// <summary>Starts the game as the executable does and runs it to the battle state; null when it never gets there.</summary>
    public static EngineLoop? Start(IKeyValueStore store, string name)
    {
        GameCulture.Apply();
        Log.SetSinks(new ConsoleLogSink { MinimumLevel = LogLevel.Error });
        KeyValueStore.Current = store;
        var loop = new EngineLoop(headless: true);
        GameEntry.StartGame(loop);
        if (loop.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, 2_000, Dt)) return loop;
        Console.Error.WriteLine(name + ": start-up did not reach the battle state");
        return null;
    }

}

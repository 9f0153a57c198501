/*
 * Checks the outside services at two depths. One test runs the built game as a child process and
 * reads the files it leaves; the other starts the services in this process and drives the advert
 * and store singletons itself, waiting for each to be ready before it shows or buys. Bundle state,
 * singletons, the key-value store and the log sinks are static, so they are reset or put back
 * around the tests.
 */
using System.Text.Json;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.TQIAP;

namespace Burrowkeeps.Tests;

/// <summary>The outside services as the executable starts them, without a window.</summary>
public sealed class DesktopServicesTests : IDisposable
{
    /// <summary>
    /// Read before the constructor's body runs. One test swaps the static store for a memory one,
    /// and Dispose puts this one back.
    /// </summary>
    private readonly IKeyValueStore _oldStore = KeyValueStore.Current;
    private readonly MemoryLogSink _logs = new();

    public DesktopServicesTests()
    {
        BundleState.ResetAll();
        SingletonRegistry.ResetAll();
        Log.SetSinks(_logs);
    }

    public void Dispose()
    {
        BundleState.ResetAll();
        SingletonRegistry.ResetAll();
        KeyValueStore.Current = _oldStore;
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void Headless_run_leaves_an_events_log_of_json_lines_and_the_store_file()
    {
        using var dir = new TempDir();
        var result = GameProcess.Run(["--frames", "120", "--data-dir", dir.Path, "--headless"]);
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + result.Output);
        Assert.Contains("No window: adverts play to the end by themselves and purchases are cancelled", result.Output);
        Assert.DoesNotContain("no store configured", result.Output);
        AssertJsonLines(dir.File(ServiceFactory.EventsLogFileName));
        Assert.True(File.Exists(dir.File(ServiceFactory.StoreStateFileName)), "no store file:\n" + result.Output);
    }

    [Fact]
    public void Without_a_window_a_rewarded_advert_plays_out_and_grants_once_and_a_purchase_is_cancelled()
    {
        using var dir = new TempDir();
        var loop = new EngineLoop(headless: true);
        KeyValueStore.Current = new MemoryKeyValueStore();
        // The simulated native advert SDK draws its fills from the game's seed. Left unseeded, a run may
        // serve the request with a better-paying interstitial in its place, which rewards at once.
        GameRandom.Seed(1);
        var services = DesktopServices.Start(loop, dir.Path, window: null);
        var sdk = TQSDKMgr.Instance;
        sdk.Init();
        Assert.True(loop.RunUntil(sdk.IsRewardADReady, maxFrames: 600), "no rewarded advert loaded");

        int rewards = 0, fails = 0;
        sdk.ShowRewardAD(ADRewardType.Research, () => rewards++, () => fails++);
        // Five seconds of countdown: nothing is granted before it ends, once after.
        loop.Run(4 * 60);
        // 240 frames are four of the five seconds. The 180 that follow bring the total to seven,
        // past the end, and must yield one reward and no failure.
        Assert.Equal(0, rewards);
        loop.Run(3 * 60);
        Assert.Equal((1, 0), (rewards, fails));
        var lines = AssertJsonLines(services.EventsLogPath!);
        Assert.Contains(lines, l => l.Contains("ad_aa_Reward_Showed:ad_Research_Reward_Showed", StringComparison.Ordinal));

        MyIAPManager.Instance.Init();
        Assert.True(loop.RunUntil(TQIAPManager.Instance.IsInitialized, maxFrames: 600), "the store did not connect");
        var failed = new List<string>();
        int granted = 0;
        // Subscribed before the purchase, so that an answer given at once is not missed.
        TQIAPManager.Instance.PurchaseFailedEvent += failed.Add;
        TQIAPManager.Instance.PurchaseRewardUserEvent += (_, _) => granted++;
        MyIAPManager.Instance.Purchase("burrowkeepsiap1");
        loop.Run(5);
        // With no window there is nobody to ask: the product comes back once through the failure
        // event within five frames, and nothing is granted.
        Assert.Equal(["burrowkeepsiap1"], failed);
        Assert.Equal(0, granted);
    }

    /// <summary>
    /// Wants a JSON object with a non-empty name on each line. A blank or half-written line fails
    /// in Parse, and a missing name throws in GetProperty. The lines are returned so that the
    /// caller can look for a particular event.
    /// </summary>
    private static string[] AssertJsonLines(string path)
    {
        Assert.True(File.Exists(path), "no events log at " + path);
        var lines = File.ReadAllLines(path);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.False(string.IsNullOrEmpty(doc.RootElement.GetProperty("name").GetString()), line);
        }
        return lines;
    }
}

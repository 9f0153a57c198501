/*
 * Runs the advert facade from start-up through to the events log, using fake services and a
 * temporary data directory. Settings are filled in before Firebase, Singular and the advert
 * manager are initialised, and the loop is then run forward so that adverts load, play and pay
 * out. The stored counters are checked as the adverts finish. After a flush, the log file is read
 * back to see what was reported under each vendor's name.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

/// <summary>Adverts through the facade as the game asks for them, with every vendor writing to the events log.</summary>
public sealed class AdvertRunTests : BundleTestBase
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ads-run").FullName;

    public override void Dispose()
    {
        // The base is torn down before the directory goes, because the services set up by the test
        // keep their events log in it.
        base.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Five_rewarded_adverts_and_one_interstitial_count_and_report_to_every_service()
    {
        UseServices(new ServiceOptions { Kind = ServiceKind.Fake, DataDirectory = _dir });
        Settings.enableOpenIntervalTime = false;
        Settings.androidRewardAdUnitID = "rv";
        Settings.androidInterstitialAdUnitID = "is";
        FirebaseMgr.Instance.Init();
        SingularMgr.Instance.Init();
        AdManager.Instance.Init();
        RunSeconds(1f);

        int done = 0;
        for (int i = 0; i < 5; i++)
        {
            Assert.True(Loop.RunUntil(() => AdManager.Instance.IsRewardADReady() && !AdManager.Instance.IsPlayingAD, 600));
            AdManager.Instance.ShowRewardAD("Speed", () => done++, null);
            RunSeconds(6f);
            // Exactly one reward per show: a callback that ran twice, or had not run after six
            // seconds, would break the match with i + 1.
            Assert.Equal(i + 1, done);
        }
        Assert.Equal(5, Store.GetInt(AdManager.REWARD_AD_COUNT));

        // Each reward restarted the 60-second interval.
        Assert.True(Loop.RunUntil(() => AdManager.Instance.IsInterstitialCanShow(), 70 * 60));
        AdManager.Instance.ShowInterstitialAD(null);
        RunSeconds(4f);
        Assert.Equal(1, Store.GetInt(AdManager.INTERSTITIAL_AD_COUNT));

        // The file is read straight from disk, so events still held in memory have to be written
        // out first.
        Services.Events!.Flush();
        var lines = File.ReadAllLines(Path.Combine(_dir, ServiceFactory.EventsLogFileName));
        foreach (var name in new[] { "ad_Reward_Count_1", "ad_Reward_Count_5", "ad_Interstitial_Count_1" })
        {
            Assert.Contains(lines, l => l.Contains("\"vendor\":\"Firebase\"", StringComparison.Ordinal) && l.Contains("\"name\":\"" + name + "\"", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("\"vendor\":\"Singular\"", StringComparison.Ordinal) && l.Contains("\"name\":\"" + name + "\"", StringComparison.Ordinal));
        }
        // Counts are reported at chosen steps: 1 and 5 appear in the log, while 2 must not.
        Assert.DoesNotContain(lines, l => l.Contains("ad_Reward_Count_2", StringComparison.Ordinal));
        // Six durations are the five rewarded adverts plus the one interstitial.
        Assert.Equal(6, lines.Count(l => l.Contains("ad_play_duration", StringComparison.Ordinal)));
    }
}

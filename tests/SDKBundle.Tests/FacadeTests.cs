/*
 * Exercises the static SDKBundle facade: A/B group lookup, custom events, the events log on disk,
 * settings loading and log filtering. Custom events go through SDKBundle to every analytics
 * service in the current set, where the tests read them from the fake, and with simulated services
 * also into a JSON lines file written when a frame runs. Settings, log level and resource root are
 * static, so tests that change them put them back in a finally block or rely on the base class
 * reset.
 */
using System.Text.Json;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class FacadeTests : BundleTestBase
{
    /// <summary>
    /// The second argument is the fallback. "02" and "-4" parse as whole numbers; "group3" does
    /// not, so its trailing digits give 3, and "1.0.0" gives 0 in the same way. With no trailing
    /// digits ("B", "default", empty), or with digits too large for an int, the fallback 1 comes
    /// back.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("default", 1)]
    [InlineData("02", 2)]
    [InlineData("group3", 3)]
    [InlineData("B", 1)]
    [InlineData("-4", -4)]
    [InlineData("g99999999999", 1)]
    [InlineData("1.0.0", 0)]
    public void AB_group_index_reads_whole_numbers_then_trailing_digits(string group, int expected) =>
        Assert.Equal(expected, SDKBundle.ABGroupIndex(group, 1));

    [Fact]
    public void AB_group_comes_from_the_drawn_suffix_with_local_build_numbers()
    {
        // With local build numbers the group comes from the stored suffix; none is stored yet, so
        // the first call returns the fallback.
        Settings.enableAutoBuildNumber = false;
        Assert.Equal(1, SDKBundle.GetCurrentABGroupIndex(1));
        Store.SetString(SDKBundle.BUILD_SUFFIX_KEY, "group3");
        // The reset drops the cached index, but also the settings installed by the base class, so
        // they have to be given again before the next read.
        BundleState.ResetAll();
        SDKBundle.UseSettings(Settings);
        Assert.Equal(3, SDKBundle.GetCurrentABGroupIndex(1));
        // Read once, then cached.
        Store.SetString(SDKBundle.BUILD_SUFFIX_KEY, "02");
        Assert.Equal(3, SDKBundle.GetCurrentABGroupIndex(1));
    }

    [Fact]
    public void Custom_events_join_name_and_present_values()
    {
        SDKBundle.TrackCustomEvent("RoomUnlock", [100, "House"]);
        // A null value is left out entirely instead of leaving an empty segment, and an empty list
        // adds no trailing colon.
        SDKBundle.TrackCustomEvent("score", [12, null!, "x"]);
        SDKBundle.TrackCustomEvent("bare", []);
        SDKBundle.TrackCustomEvent("ratio", [1.5f]);
        Assert.Equal(["RoomUnlock:100:House", "score:12:x", "bare", "ratio:1.5"], Analytics.DesignEvents);
        Assert.False(Logs.Contains("Event Error"));
    }

    [Fact]
    public void More_than_four_values_are_logged_and_still_sent()
    {
        // Four is the limit for the warning only: the fifth value is still part of the event that
        // is sent.
        SDKBundle.TrackCustomEvent("many", [1, 2, 3, 4, 5]);
        Assert.Equal(["many:1:2:3:4:5"], Analytics.DesignEvents);
        Assert.True(Logs.Contains(" TQSDKBundle/Event Error: More than  4 events count, please use other methods!"));
    }

    [Fact]
    public void A_failing_analytics_service_is_logged_and_the_game_goes_on()
    {
        // The throwing service stands first in the list, so the second one receives the event only
        // if the failure is caught for each service separately. The base class property Analytics
        // still points at the earlier set, hence the local variable.
        var kept = new FakeAnalyticsSdk();
        SDKServices.Use(new ServiceSet(new ServiceKeys(), Services.Ads, Services.Store, [new ThrowingAnalytics(), kept], null));
        SDKBundle.TrackCustomEvent("x", []);
        Assert.True(Logs.Contains("NewDesignEvent failed: down"));
        Assert.Equal(["x"], kept.DesignEvents);
    }

    private sealed class ThrowingAnalytics : IAnalyticsSdk
    {
        public string Vendor => "down";
        /// <summary>
        /// The message "down" is what the log line must carry after "NewDesignEvent failed:".
        /// </summary>
        public void NewDesignEvent(string eventId) => throw new IOException("down");
    }

    [Fact]
    public void An_events_log_cut_off_inside_a_line_keeps_it_and_writes_the_next_event_on_a_line_of_its_own()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bk-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, ServiceFactory.EventsLogFileName);
            // One whole line and then a fragment with no line break, as a process stopped in
            // mid-write would leave. It must exist before UseServices opens the log.
            File.WriteAllText(file, "{\"time\":\"2025-03-01T11:00:00Z\"}\n{\"time\":\"2025-03");
            UseServices(new ServiceOptions { Kind = ServiceKind.Simulated, DataDirectory = dir });
            SDKBundle.TrackCustomEvent("RoomUnlock", [100]);
            SDKBundle.TrackCustomEvent("WorkerUnlock", [100]);
            Loop.Step(1f / 60f); // the buffered lines reach the file once a frame
            var lines = File.ReadAllLines(file);
            // The whole line, the fragment closed by a line break, and two new events. Appending
            // straight after the fragment would give three lines and spoil the first new event.
            Assert.Equal(4, lines.Length);
            Assert.Equal("{\"time\":\"2025-03", lines[1]);
            using var third = JsonDocument.Parse(lines[2]);
            Assert.Equal("RoomUnlock:100", third.RootElement.GetProperty("name").GetString());
            using var fourth = JsonDocument.Parse(lines[3]);
            Assert.Equal("WorkerUnlock:100", fourth.RootElement.GetProperty("name").GetString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Events_log_holds_one_json_line_per_event_with_the_clock_time()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bk-events-" + Guid.NewGuid().ToString("N"));
        try
        {
            UseServices(new ServiceOptions { Kind = ServiceKind.Simulated, DataDirectory = dir });
            SDKBundle.TrackCustomEvent("RoomUnlock", [100, "避难所"]);
            // Both events reach the file in the same Step, yet 61 seconds apart (12:00:00 and
            // 12:01:01), so the time is taken when the event is tracked and not when it is
            // written.
            Clock.AdvanceSeconds(61);
            SDKBundle.TrackCustomEvent("WorkerUnlock", [100]);
            Loop.Step(1f / 60f);
            var lines = File.ReadAllLines(Path.Combine(dir, ServiceFactory.EventsLogFileName));
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("2025-03-01T12:00:00Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("RoomUnlock:100:避难所", first.RootElement.GetProperty("name").GetString());
            Assert.Contains("避难所", lines[0]);
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("2025-03-01T12:01:01Z", second.RootElement.GetProperty("time").GetString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Settings_asset_fills_absent_fields_with_defaults_and_a_missing_asset_serves_defaults()
    {
        // Only three fields are present; the interval of 60 and the interstitial-as-reward switch
        // asserted below come from the defaults.
        var s = SDKBundleSettings.Parse("{\"enableAutoBuildNumber\": false, \"manualBuilds\": [\"A\", \"B\"], \"buildNumberConfigSource\": \"Remote\"}");
        Assert.False(s.enableAutoBuildNumber);
        Assert.Equal(2, s.manualBuilds.Count);
        Assert.Equal(BuildNumberConfigSource.Remote, s.buildNumberConfigSource);
        Assert.Equal(60f, s.interstitialIntervalTime);
        Assert.True(s.enableAndroidInterstitialAsReward);

        var root = SDKBundleSettings.ResourceRoot;
        try
        {
            // Drops the settings given by the base class, so that SDKSettings has to load them
            // from the root set next.
            BundleState.ResetAll();
            SDKBundleSettings.ResourceRoot = Path.Combine(Path.GetTempPath(), "bk-nothing-" + Guid.NewGuid().ToString("N"));
            Assert.Null(SDKBundleSettings.Load());
            Assert.True(SDKBundle.SDKSettings.enableAutoBuildNumber);
            Assert.Empty(SDKBundle.SDKSettings.manualBuilds);
            // The explicit Load and both reads of SDKSettings together leave a single line.
            Assert.Equal(1, Logs.Count("Can't find TQSDKBundle Settings file"));
        }
        finally
        {
            // The root is static; left on the missing folder, it would make later tests that load
            // the asset fail.
            SDKBundleSettings.ResourceRoot = root;
        }
    }

    [Fact]
    public void The_shipped_settings_asset_loads()
    {
        // Reads from the normal resource root, so a broken or missing asset in the build output
        // fails here.
        var loaded = SDKBundleSettings.Load();
        Assert.NotNull(loaded);
        Assert.False(string.IsNullOrEmpty(loaded!.androidRewardAdUnitID));
    }

    [Fact]
    public void Log_levels_filter_the_bundle_lines()
    {
        try
        {
            // Removes lines logged during set-up, because the assert below compares the whole
            // list.
            Logs.Clear();
            TQLog.Initialize(TQLogLevel.WARNING);
            TQLog.Log("X", "info");
            TQLog.LogW("X", "warn");
            TQLog.LogE("X", "error");
            Assert.Equal([" TQSDKBundle/X: warn", " TQSDKBundle/X: error"], Logs.Lines.Select(l => l.Message).ToArray());
        }
        finally
        {
            // The level is static too, and tests that look for debug lines need it back at DEBUG.
            TQLog.Initialize(TQLogLevel.DEBUG);
        }
    }
}

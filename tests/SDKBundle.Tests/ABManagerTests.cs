/*
 * Checks how the A/B manager turns a remote document, stored values and developer overrides into a
 * group and a set of parameters. Each test of the first class calls Launch, which scripts the
 * fetch and runs the manager to its answer, then compares the group, typed reads, stored keys, log
 * lines or recorded Firebase and analytics calls. The manager instance, its device-id hook and the
 * SDKBundle versions are static, so the constructor sets up the hook and versions before each
 * test. A stored or forced group has to be in place before Launch. The second class skips Launch
 * and lets Firebase's start-up drive the manager.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

/// <summary>The A/B manager across launches on the remote-configuration stand-in and the frame clock.</summary>
public sealed class ABManagerTests : BundleTestBase
{
    private const string Key = "ab_config_android_v2";
    /// <summary>
    /// The group's parameters are laid over the defaults key by key. For b, 90 replaces 60 and
    /// "grid" replaces "classic", while offline_hours and boost_mul come through from the defaults.
    /// The 1.2.0 minimum is met by the first version 1.3.0 set in the constructor, and a ratio of
    /// 100 lets the test expect a real group and never default.
    /// </summary>
    private const string Typical =
        "{\"ab_version\": 3, \"default_config\": {\"ab_user_ratio\": 100, \"condition\": {\"first_app_version\": {\"min\": \"1.2.0\"}}, " +
        "\"params\": {\"inter_interval\": 60, \"offline_hours\": 2, \"shop_layout\": \"classic\", \"boost_mul\": 1.5}}, " +
        "\"ab_groups\": {\"a\": {\"ab_weight\": 50, \"params\": {\"inter_interval\": 45}}, \"b\": {\"ab_weight\": 50, \"params\": {\"inter_interval\": 90, \"shop_layout\": \"grid\"}}}}";

    private static ABManager Ab => ABManager.Instance;
    private RemoteConfigStandIn Rc => (RemoteConfigStandIn)Services.Vendors.RemoteConfig;
    private FirebaseStandIn Firebase => (FirebaseStandIn)Services.Vendors.Firebase;

    /// <summary>
    /// Runs before each test, since xUnit builds a new instance per test. A fixed device id makes
    /// the placement repeatable, and the two versions feed the build string and the
    /// first_app_version condition.
    /// </summary>
    public ABManagerTests()
    {
        ABManager.PlatformDeviceId = static () => "abc";
        SDKBundle.ApplicationVersion = "1.4.0";
        SDKBundle.FirstAppVersion = "1.3.0";
        FirebaseMgr.Instance.Init();
        // Firebase needs this time to come up. The records are cleared only afterwards, so that
        // the calls a test reads come from its own launch and not from start-up.
        RunSeconds(0.6f);
        Firebase.ClearCalls();
        Analytics.Calls.Clear();
    }

    public override void Dispose()
    {
        // The hook is static and outlives the instance, so leaving "abc" in it would give later
        // test classes a device id they did not ask for.
        ABManager.PlatformDeviceId = static () => null;
        base.Dispose();
    }

    /// <summary>One launch: the document served (none: the fetch fails), the manager started and the fetch run out.</summary>
    private bool? Launch(string? document)
    {
        // Without the reset a second Launch in the same test could be served what the first one
        // fetched; several tests launch twice with different documents.
        RemoteConfigHub.Reset();
        if (document is null) Rc.Script.Fetch = RemoteStepScript.Fault;
        else
        {
            Rc.Script.Fetch = RemoteStepScript.Answer;
            Rc.Script.Values[Key] = document;
        }
        // Stays null until the callback runs, which lets the assertion below tell "answered false"
        // from "never answered". The result is true when the remote document decided the group and
        // false when the manager used the cache or default.
        bool? answer = null;
        ABManager.Instance.SetConfigProvider(RemoteConfigHub.Provider);
        Ab.Initialize(Key, ok => answer = ok);
        RunSeconds(3f);
        Assert.NotNull(answer);
        return answer;
    }

    private string[] FirebaseCalls(string prefix) => Firebase.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    [Fact]
    public void A_first_launch_without_configuration_falls_back_to_default_and_says_so()
    {
        Assert.False(Launch(null));
        Assert.Equal("default", Ab.GetCurrentGroup());
        Assert.True(Ab.IsInitialized());
        Assert.Equal("default", Store.GetString(ABManager.KEY_AB_GROUP));
        // The fallback is stored too, as an empty object, so the next launch finds a readable
        // group and parameters.
        Assert.Equal("{}", Store.GetString(ABManager.KEY_AB_PARAMS_JSON));
        Assert.Contains("build:1.4.0", Analytics.Calls);
        // Default is reported as an empty property and no exposure event, and the build string
        // carries no suffix. A real group would add its name in all three places.
        Assert.Equal(["user_property:ab_group="], FirebaseCalls("user_property:"));
        Assert.Empty(FirebaseCalls("event:ab_exposure"));
        Assert.True(Logs.Contains("[AB] Fallback到Default: 获取配置失败"));
    }

    [Fact]
    public void A_document_places_the_device_stores_the_merged_parameters_and_reports_the_exposure()
    {
        // Set by the update event, which has to fire during the launch; the handler is therefore
        // attached before it.
        bool updated = false;
        Settings.enableAutoBuildNumber = false;
        Settings.buildNumberConfigSource = BuildNumberConfigSource.Remote;
        SDKBundle.OnRemoteConfigUpdated += () => updated = true;
        Assert.True(Launch(Typical));
        var g = Ab.GetCurrentGroup();
        // The test does not fix which group "abc" falls into. Either is accepted, and every later
        // expectation is built from g, so a change in the placement hash would not break it.
        Assert.Contains(g, new[] { "a", "b" });
        Assert.Equal(g, Store.GetString(ABManager.KEY_AB_GROUP));
        // The comparison is on the exact text, so key order counts: the merged object keeps the
        // order of default_config even where the group supplied the value.
        string expected = g == "a"
            ? "{\"inter_interval\":45,\"offline_hours\":2,\"shop_layout\":\"classic\",\"boost_mul\":1.5}"
            : "{\"inter_interval\":90,\"offline_hours\":2,\"shop_layout\":\"grid\",\"boost_mul\":1.5}";
        Assert.Equal(expected, Store.GetString(ABManager.KEY_AB_PARAMS_JSON));
        Assert.Equal(["event:ab_exposure:ab_group=" + g], FirebaseCalls("event:"));
        Assert.Equal(["user_property:ab_group=" + g], FirebaseCalls("user_property:"));
        Assert.Contains("build:1.4.0" + g, Analytics.Calls);
        Assert.Equal("1.4.0" + g, SDKBundle.GetFullBuildVersion());
        Assert.True(updated);
    }

    /// <summary>
    /// Three ways to end up without a usable document: the fetch fails, the text is not JSON, or
    /// the JSON is sound but ab_user_ratio has the wrong type. The first logs a failed fetch, the
    /// other two a failed parse, and all fall back to the cache.
    /// </summary>
    [Theory]
    [InlineData(null, "[AB] 远程获取失败，使用本地缓存")]
    [InlineData("not json {", "[AB] 解析失败，使用本地缓存")]
    [InlineData("{\"default_config\": {\"ab_user_ratio\": \"many\"}}", "[AB] 解析失败，使用本地缓存")]
    public void A_later_launch_that_cannot_read_the_document_keeps_the_stored_group(string? document, string line)
    {
        Store.SetString(ABManager.KEY_AB_GROUP, "b");
        Store.SetString(ABManager.KEY_AB_PARAMS_JSON, "{\"inter_interval\":90}");
        Assert.False(Launch(document));
        Assert.True(Logs.Contains(line), line);
        Assert.Equal("b", Ab.GetCurrentGroup());
        Assert.Equal(90, Ab.Get("inter_interval", 0));
        Assert.Contains("build:1.4.0b", Analytics.Calls);
        // A cached group still counts as an exposure, and the stored parameters are left as they
        // were.
        Assert.Equal(["event:ab_exposure:ab_group=b"], FirebaseCalls("event:"));
        Assert.Equal("{\"inter_interval\":90}", Store.GetString(ABManager.KEY_AB_PARAMS_JSON));
    }

    [Fact]
    public void An_unreadable_document_without_a_stored_group_gives_default()
    {
        Assert.False(Launch("[1, 2"));
        Assert.Equal("default", Ab.GetCurrentGroup());
        Assert.True(Logs.Contains("[AB] Fallback到Default: 解析失败"));
    }

    [Fact]
    public void A_document_without_the_stored_group_returns_the_user_to_default_with_its_parameters()
    {
        // Group c is not among a and b, so the stored choice no longer holds. The launch still
        // answers true, because the document was read and decided the outcome.
        Store.SetString(ABManager.KEY_AB_GROUP, "c");
        Store.SetString(ABManager.KEY_AB_PARAMS_JSON, "{}");
        Assert.True(Launch(Typical));
        Assert.Equal("default", Ab.GetCurrentGroup());
        Assert.Equal("classic", Ab.Get("shop_layout", ""));
        // The empty value takes the old group off the Firebase user property.
        Assert.Equal(["user_property:ab_group="], FirebaseCalls("user_property:"));
    }

    [Fact]
    public void Stored_parameters_that_are_not_an_object_read_as_none()
    {
        Store.SetString(ABManager.KEY_AB_GROUP, "b");
        // A cut-off array, neither valid JSON nor an object. Only the parameters are lost: the
        // stored group b stays in force and each read gives its caller's fallback.
        Store.SetString(ABManager.KEY_AB_PARAMS_JSON, "[\"x\"");
        Launch(null);
        Assert.Equal("b", Ab.GetCurrentGroup());
        Assert.Equal(7, Ab.Get("x", 7));
    }

    [Fact]
    public void Developer_mode_forces_a_group_that_the_document_lacks_with_the_default_parameters()
    {
        Settings.enableDevMode = true;
        // The forced group must be set after developer mode is switched on and before the launch
        // that is to use it.
        SDKBundle.TestForceABGroup("x");
        Assert.Equal("x", SDKBundle.GetTestForcedGroupOrNull());
        Assert.True(Launch(Typical));
        Assert.Equal("x", Ab.GetCurrentGroup());
        Assert.Equal("x", Store.GetString(ABManager.KEY_AB_GROUP));
        // No group named x exists to override anything, so the default 60 is read; a would give 45
        // and b 90.
        Assert.Equal(60, Ab.Get("inter_interval", 0));
        Assert.True(Logs.Contains("[AB][TEST] 强制组 x 在远程配置中不存在，仅用 default params"));
        // Outside developer mode the forced group is not read, and the test calls do nothing.
        Settings.enableDevMode = false;
        Assert.Null(SDKBundle.GetTestForcedGroupOrNull());
        SDKBundle.TestOverrideRemoteParam("inter_interval", "1");
        Assert.Equal(60, Ab.Get("inter_interval", 0));
    }

    /// <summary>
    /// A ratio of 0 and no groups leave the device in default, so every read comes straight from
    /// these params. Each key holds one kind of value that a typed read must convert or refuse.
    /// </summary>
    private const string ValueDoc =
        "{\"default_config\": {\"ab_user_ratio\": 0, \"params\": {\"n\": 2.5, \"m\": 3.5, \"s\": \"abc\", \"t\": \" -12 \", \"f\": \"TRUE\", \"one\": \"1\", " +
        "\"yes\": true, \"big\": 9999999999, \"none\": null, \"o\": {\"Name\": \"crate\", \"Count\": 3}, \"arr\": [1, 2]}}}";

    /// <summary>
    /// Rounding goes to the even neighbour: 2.5 gives 2 and 3.5 gives 4. The text " -12 " is read
    /// despite its spaces and true counts as 1. The number 9999999999 is above the int limit of
    /// 2147483647, so it gives the fallback and is not cut down.
    /// </summary>
    [Theory]
    [InlineData("n", 7, 2)]
    [InlineData("m", 7, 4)]
    [InlineData("s", 7, 7)]
    [InlineData("t", 7, -12)]
    [InlineData("yes", 7, 1)]
    [InlineData("big", 7, 7)]
    [InlineData("none", 7, 7)]
    [InlineData("o", 7, 7)]
    [InlineData("missing", 7, 7)]
    public void Integer_reads_round_half_to_even_and_fall_back_on_anything_unreadable(string key, int fallback, int expected)
    {
        Launch(ValueDoc);
        Assert.Equal(expected, Ab.Get(key, fallback));
    }

    [Fact]
    public void Other_reads_and_overrides()
    {
        Launch(ValueDoc);
        // Text is matched to true without regard to case, but "1" is not taken as a boolean. That
        // differs from the integer read, where true becomes 1.
        Assert.True(Ab.Get("f", false));
        Assert.False(Ab.Get("one", false));
        Assert.True(Ab.Get("yes", false));
        Assert.Equal(9999999999L, Ab.Get("big", 0L));
        Assert.Equal(2.5, Ab.Get("n", 0.0));
        Assert.Equal("2.5", Ab.Get("n", ""));
        Assert.Equal("True", Ab.Get("yes", ""));
        // An object read as text comes back indented over several lines, so callers must not
        // expect the compact form of the document.
        Assert.Contains("\n", Ab.Get("o", ""));
        Assert.Equal(new Crate { Name = "crate", Count = 3 }, Ab.GetObject("o", new Crate()));
        Assert.Equal([1, 2], Ab.GetObject<int[]>("arr", []));
        // A number cannot become a Crate; the caller's fallback object is returned and the key is
        // logged, with no exception reaching the caller.
        Assert.Equal("fallback", Ab.GetObject("n", new Crate { Name = "fallback" }).Name);
        Assert.True(Logs.Contains("[AB] 获取参数失败: n"));

        Settings.enableDevMode = true;
        // Overrides are text whatever the type read, and pass through the same conversion: "9"
        // reads as the integer 9 and the JSON text as a Crate.
        SDKBundle.TestOverrideRemoteParam("n", "9");
        SDKBundle.TestOverrideRemoteParam("o", "{\"Name\": \"over\"}");
        Assert.Equal(9, Ab.Get("n", 7));
        Assert.Equal("over", Ab.GetObject("o", new Crate()).Name);
        Assert.Equal("{\"n\":\"9\",\"o\":\"{\\u0022Name\\u0022: \\u0022over\\u0022}\"}", Store.GetString(ABManager.KEY_TEST_OVERRIDE_PARAMS));
        SDKBundle.TestClearOverrideParams();
        Assert.Equal(2, Ab.Get("n", 7));
    }

    [Fact]
    public void Stored_overrides_are_in_force_at_the_next_launch_and_unreadable_ones_are_dropped()
    {
        Settings.enableDevMode = true;
        Store.SetString(ABManager.KEY_TEST_OVERRIDE_PARAMS, "{\"n\":\"5\"}");
        Launch(ValueDoc);
        Assert.Equal(5, Ab.Get("n", 7));
        // The value is now a number where the map needs text. The whole map is refused, and n goes
        // back to the remote 2.5, read as 2.
        Store.SetString(ABManager.KEY_TEST_OVERRIDE_PARAMS, "{\"n\":5}");
        Launch(ValueDoc);
        Assert.Equal(2, Ab.Get("n", 7));
        Assert.True(Logs.Contains("[AB][TEST] 参数覆盖解析失败: "));
        // Setting one more over an unreadable map starts a new map.
        SDKBundle.TestOverrideRemoteParam("m", "1");
        Assert.Equal("{\"m\":\"1\"}", Store.GetString(ABManager.KEY_TEST_OVERRIDE_PARAMS));
    }

    [Fact]
    public void Remote_text_in_log_lines_is_cut_to_its_first_200_characters_and_its_length()
    {
        // The text is far longer than the limit on purpose. The parameter itself must arrive whole
        // with 5000 characters; only its copy in the log is cut.
        var doc = "{\"default_config\": {\"ab_user_ratio\": 0, \"params\": {\"long\": \"" + new string('x', 5000) + "\"}}}";
        Launch(doc);
        Assert.Equal(5000, Ab.Get("long", "").Length);
        Assert.All(Logs.Lines, l => Assert.True(l.Message.Length <= 1000, l.Message[..Math.Min(100, l.Message.Length)]));
        Assert.True(Logs.Contains("(" + doc.Length + " characters)"));
        // The group name is remote text as well, so it gets the same check. As the only group at a
        // ratio of 100 it is sure to be chosen, even without a weight.
        var longGroup = new string('g', 3000);
        Launch("{\"default_config\": {\"ab_user_ratio\": 100, \"params\": {}}, \"ab_groups\": {\"" + longGroup + "\": {\"params\": {}}}}");
        Assert.Equal(longGroup, Ab.GetCurrentGroup());
        Assert.All(Logs.Lines, l => Assert.True(l.Message.Length <= 1000, l.Message[..Math.Min(100, l.Message.Length)]));
    }

    [Fact]
    public void Clearing_local_data_keeps_the_device_id_unless_asked_and_the_snapshot_shows_the_decision()
    {
        // With no platform id the manager makes up its own and stores it, which is what gives the
        // test an id to keep or clear.
        ABManager.PlatformDeviceId = static () => null;
        Launch(ValueDoc);
        Settings.enableDevMode = true;
        var snapshot = SDKBundle.TestGetABSnapshot();
        var id = Store.GetString(ABManager.KEY_CUSTOM_DEVICE_ID);
        Assert.NotEmpty(id);
        Assert.StartsWith("===== AB Decision Snapshot =====\ninitialized      : True\ncurrentGroup     : default\n", snapshot, StringComparison.Ordinal);
        Assert.Contains("\n  n = 2.5\n", snapshot, StringComparison.Ordinal);
        Assert.Contains("overrideGroup    : (none)\n", snapshot, StringComparison.Ordinal);
        // False removes the decision only. Keeping the id means that a later placement starts from
        // the same device; true removes the id as well.
        Ab.ClearLocalData(false);
        Assert.False(Store.HasKey(ABManager.KEY_AB_GROUP));
        Assert.False(Store.HasKey(ABManager.KEY_AB_PARAMS_JSON));
        Assert.Equal(id, Store.GetString(ABManager.KEY_CUSTOM_DEVICE_ID));
        Assert.Equal("default", Ab.GetCurrentGroup());
        Ab.ClearLocalData(true);
        Assert.False(Store.HasKey(ABManager.KEY_CUSTOM_DEVICE_ID));
    }

    /// <summary>
    /// A record compares by value, so a parsed object can be checked against a new one in a single
    /// assertion.
    /// </summary>
    public sealed record Crate
    {
        public string Name { get; set; } = "";
        public int Count { get; set; }
    }
}

/// <summary>Firebase's readiness starts the A/B manager in the remote build mode, and GameAnalytics after it either way.</summary>
public sealed class ABStartTests : BundleTestBase
{
    public ABStartTests() : base(startAnalytics: false)
    {
    }

    /// <summary>
    /// A null document leaves the key without a value, so the start reports failure and lands in
    /// default. In both cases the manager still counts as initialized and GameAnalytics starts, so
    /// a failed fetch must not hold back the rest of start-up.
    /// </summary>
    [Theory]
    [InlineData(null, "AB系统初始化失败", "default")]
    [InlineData("{\"default_config\": {\"ab_user_ratio\": 100, \"params\": {}}, \"ab_groups\": {\"b\": {\"params\": {}}}}", "AB系统初始化成功 - 分组: b", "b")]
    public void The_start_reports_whether_the_remote_document_decided_the_group(string? document, string line, string group)
    {
        TQSDKBundleBehaviour.IsCheckKey = true;
        Settings.enableAutoBuildNumber = false;
        Settings.buildNumberConfigSource = BuildNumberConfigSource.Remote;
        if (document is not null) ((RemoteConfigStandIn)Services.Vendors.RemoteConfig).Script.Values["ab_config_android_v2"] = document;
        FirebaseMgr.Instance.Init();
        RunSeconds(4f);
        Assert.True(Logs.Contains(line), line);
        Assert.Equal(group, SDKBundle.GetCurrentABGroup());
        Assert.True(SDKBundle.IsABInitialized());
        Assert.True(AnalyticsManager.IsGAInitialized);
    }
}

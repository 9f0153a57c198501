/*
 * Damages good samples with seeded random edits, passes them to the readers of outside text, and
 * checks that the result is usable: a value, a default, a kept group or an accepted kind of
 * exception. ForEachSeed calls a test's round with a fresh Random per seed; the round gets its
 * damage from Mutate, or from Stress for changes of structure. Store, Logs and the manager
 * singletons can outlive a round, so rounds that depend on them set or clear them first. Two A/B
 * tests also replace the static ABManager.PlatformDeviceId and end by setting a delegate that
 * returns null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.TQIAP;

namespace Quorvane.Tests;

/// <summary>
/// Texts from outside (receipts, services.json, consent.json, the clock's stored values) mutated at
/// random from good samples: none may throw, each falls back as it should. A failure names its seed.
/// </summary>
public sealed class OutsideTextFuzzTests : BundleTestBase
{
    /// <summary>
    /// Seeds run from 0 to 299, so the same 300 damaged texts come up on each run of a test.
    /// </summary>
    private const int Rounds = 300;
    /// <summary>
    /// Holds what the samples are made of: JSON punctuation, digits, signs and exponents, the
    /// backslash and letters of escapes, and the slash, A, M, P and narrow no-break space (U+202F)
    /// found in written dates.
    /// </summary>
    private static readonly string Alphabet = "{}[]\":,.-+eE0123456789 abcnrtu\\\u202F/AMP";

    /// <summary>
    /// Makes one to four edits, each on the result of the one before. Equal draws from r give equal
    /// damage, so the seed alone is enough to rebuild a text.
    /// </summary>
    private static string Mutate(Random r, string text)
    {
        var sb = new StringBuilder(text);
        int edits = 1 + r.Next(4);
        for (int i = 0; i < edits; i++)
        {
            int at = sb.Length == 0 ? 0 : r.Next(sb.Length);
            // On an empty text the guards send cases 0, 2 and 3 to the default, which then does
            // nothing; only case 1 can put a character back.
            switch (r.Next(5))
            {
                // Cuts one to six characters, capped at what is left: at 8 of 10 with a draw of 5,
                // only 2 go.
                case 0 when sb.Length > 0: sb.Remove(at, Math.Min(1 + r.Next(6), sb.Length - at)); break;
                case 1: sb.Insert(at, Alphabet[r.Next(Alphabet.Length)]); break;
                case 2 when sb.Length > 0: sb.Length = at; break;
                // Repeats a run of up to eight characters in place: "abcdef" at 2 with length 3
                // becomes "abcdecdef". This yields doubled keys, digits and brackets.
                case 3 when sb.Length > 0: sb.Insert(at, sb.ToString(at, Math.Min(1 + r.Next(8), sb.Length - at))); break;
                default: if (sb.Length > 0) sb[at] = Alphabet[r.Next(Alphabet.Length)]; break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Stops at the first failing seed. Exceptions and failed assertions alike are wrapped with the
    /// label and the seed, and the full text of the first error is kept in the message. To replay
    /// one failure, run the round with new Random(seed).
    /// </summary>
    private static void ForEachSeed(string what, Action<Random> round)
    {
        for (int seed = 0; seed < Rounds; seed++)
        {
            try { round(new Random(seed)); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException(what + " failed at seed " + seed + ": " + e); }
        }
    }

    /// <summary>
    /// The time is read once and used both to build and to read the receipt, so its age cannot vary
    /// between rounds. The last assertion reads the undamaged receipt and expects its quantity of
    /// 2, which shows that the rounds start from a text the reader accepts and that the count of 1
    /// is not its only answer.
    /// </summary>
    [Fact]
    public void Mutated_receipts_never_throw_and_grant_at_least_one()
    {
        long now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        string good = GoogleReceipt.Build("burrowkeepsiap1", "GPA.7", 2, now);
        ForEachSeed("receipt", r =>
        {
            var (_, count) = TQIAPManager.ReadReceipt(Mutate(r, good), now);
            Assert.True(count >= 1);
        });
        Assert.Equal((false, 2), TQIAPManager.ReadReceipt(good, now));
    }

    /// <summary>
    /// First checks the bounds for damaged files, then the exact values of the good file, then one
    /// well-formed file with an unknown region. The good sample uses Other because an unknown
    /// region gives EEA; a parse that quietly fell back would therefore show.
    /// </summary>
    [Fact]
    public void Mutated_services_files_give_usable_answers_or_the_defaults()
    {
        var dir = Directory.CreateTempSubdirectory("bk-fuzz-").FullName;
        var path = Path.Combine(dir, ServicesConfig.FileName);
        string good = "{\"consent\": {\"region\": \"other\", \"update\": \"error\", \"form\": \"decline\"}, " +
                      "\"ageSignals\": {\"status\": \"shared\", \"ageLower\": 13, \"ageUpper\": 15, \"errorCode\": -10, \"delaySeconds\": 0.3}, " +
                      "\"installSource\": \"com.android.vending\", \"later\": [1, 2]}";
        try
        {
            ForEachSeed("services.json", r =>
            {
                File.WriteAllText(path, Mutate(r, good));
                var config = ServicesConfig.Load(path);
                // Extra digits or an exponent can turn 0.3 into a huge or negative number, yet the
                // loaded delay has to stay within 0 to 3600 seconds.
                Assert.InRange(config.AgeSignals.DelaySeconds, 0f, 3600f);
                Assert.NotNull(config.InstallSource);
            });
            File.WriteAllText(path, good);
            var parsed = ServicesConfig.Load(path);
            Assert.Equal(ConsentRegion.Other, parsed.Consent.Region);
            Assert.Equal(AgeSignalsScriptStatus.Shared, parsed.AgeSignals.Status);
            Assert.Equal(15, parsed.AgeSignals.AgeUpper);
            File.WriteAllText(path, "{\"consent\": {\"region\": \"moon\"}}");
            // The rounds above may have logged the same path, so the log is emptied before exactly
            // one line about the unknown region is counted.
            Logs.Clear();
            Assert.Equal(ConsentRegion.EEA, ServicesConfig.Load(path).Consent.Region);
            Assert.Equal(1, Logs.Count(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Damage that still parses only has to give a defined status. When the file is reported as
    /// unreadable, the status has to be Unknown, and the old text has to be found beside the file
    /// once a new answer has been given.
    /// </summary>
    [Fact]
    public void Mutated_consent_files_are_asked_again_and_kept_aside_when_a_new_answer_comes()
    {
        var dir = Directory.CreateTempSubdirectory("bk-fuzz-").FullName;
        var path = Path.Combine(dir, ConsentService.FileName);
        string good = "{\"status\":\"Obtained\",\"choices\":{\"AnalyticsStorage\":true,\"AdStorage\":false,\"AdUserData\":true,\"AdPersonalization\":false}}";
        try
        {
            ForEachSeed("consent.json", r =>
            {
                string text = Mutate(r, good);
                File.WriteAllText(path, text);
                // Clearing before the service is built ties the "is not readable" line below to
                // this round's file.
                Logs.Clear();
                var service = new ConsentService(new ConsentScript { Inline = true, Form = ConsentFormScript.Decline }, null, path);
                Assert.True(Enum.IsDefined(service.ConsentStatus));
                if (Logs.Contains("is not readable"))
                {
                    Assert.Equal(ConsentStatus.Unknown, service.ConsentStatus);
                    // Asks anew and shows the form, which the script declines. Both steps run
                    // without a tick, so the copy is expected as soon as they return.
                    service.RequestConsentInfoUpdate(new ConsentRequest(false, false, []), _ => { });
                    service.LoadAndShowConsentFormIfRequired(_ => { });
                    Assert.Equal(text, File.ReadAllText(path + ".unreadable"));
                    // Removes the copy, so the next unreadable round cannot pass on a copy left by
                    // this one.
                    File.Delete(path + ".unreadable");
                }
            });
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Keys and good texts are paired by index: two dates, a tick count and a number of seconds
    /// have to stay in the order of their keys. The samples lie before the clock's start on 10
    /// March 2025.
    /// </summary>
    [Fact]
    public void Mutated_clock_texts_fall_back_and_the_clock_keeps_counting()
    {
        string[] keys = [TQSDKTime.FIRST_TIME_KEY, TQSDKTime.PRECISE_FIRST_OPEN_KEY, TQSDKTime.ACTIVE_PLAY_SECONDS_KEY, TQSDKTime.DYNAMIC_INTER_FIRST_LOCAL_DATE_KEY];
        string[] good = ["2/28/2025 12:00:00 AM", new DateTime(2025, 3, 1, 0, 0, 0, DateTimeKind.Utc).Ticks.ToString(CultureInfo.InvariantCulture), "1234.5", "2025-02-28"];
        // Five hours behind UTC, the start at 03:00 on 10 March is still 22:00 on 9 March locally,
        // so rounds in this zone have a local date that differs from the UTC date.
        var zone = TimeZoneInfo.CreateCustomTimeZone("test-5", TimeSpan.FromHours(-5), "test-5", "test-5");
        ForEachSeed("clock texts", r =>
        {
            Store = new Burrowkeeps.Engine.Storage.MemoryKeyValueStore();
            Burrowkeeps.Engine.Storage.KeyValueStore.Current = Store;
            GameClock.Provider = new ManualClock(new DateTimeOffset(2025, 3, 10, 3, 0, 0, TimeSpan.Zero), r.Next(2) == 0 ? zone : TimeZoneInfo.Utc);
            // About a third of the texts stay good, so rounds mix sound and damaged values, for
            // instance a valid first day beside a broken tick count. All are stored before the
            // clock is fetched below.
            for (int i = 0; i < keys.Length; i++) Store.SetString(keys[i], r.Next(3) == 0 ? good[i] : Mutate(r, good[i]));
            // The range is -2 to 399, so negative counts come up too.
            Store.SetInt(TQSDKTime.COUNT_MINUTE_KEY, r.Next(-2, 400));
            var loop = new EngineLoop();
            var clock = TQSDKTime.Instance;
            loop.Run(3);
            // The two reads are discarded because only their not throwing matters; the values that
            // have a fixed lower bound are asserted below.
            _ = clock.LivingDays;
            _ = clock.PreciseFirstOpenUtc;
            Assert.True(clock.DynamicInterstitialLocalDays >= 0);
            // A damaged number may parse to something odd, so NaN, infinity and negative play time
            // are ruled out separately.
            Assert.True(double.IsFinite(clock.ActivePlaySeconds) && clock.ActivePlaySeconds >= 0);
            clock.CountGameMinutes(60f);
        });
    }

    /// <summary>
    /// A damaged document may end in a decision with a group or in one of three exception types.
    /// Anything else, such as a null reference or an overflow, passes the filter and fails the
    /// seed.
    /// </summary>
    [Fact]
    public void Mutated_AB_documents_give_a_decision_or_fail_as_unreadable()
    {
        // A fixed device id keeps the input to the allocation the same between runs. The hook is
        // static, so the finally block sets it again for tests that follow.
        ABManager.PlatformDeviceId = static () => "abc";
        try
        {
            string good = "{\"ab_version\": 3, \"default_config\": {\"ab_user_ratio\": 50, \"condition\": {\"first_app_version\": {\"min\": \"1.2.0\"}}, " +
                          "\"params\": {\"inter_interval\": 60, \"offline_hours\": 2, \"shop_layout\": \"classic\", \"boost_mul\": 1.5}}, " +
                          "\"ab_groups\": {\"a\": {\"ab_weight\": 50, \"params\": {\"inter_interval\": 45}}, \"b\": {\"ab_weight\": 50, \"params\": {\"inter_interval\": 90, \"shop_layout\": \"grid\"}}}}";
            ForEachSeed("A/B document", r =>
            {
                var text = Mutate(r, good);
                // Hits the user ratio and both weights where they survived the edits. The long
                // number is about 1e20, beyond the 64-bit range, and the other is negative.
                if (r.Next(4) == 0) text = text.Replace("50", r.Next(2) == 0 ? "99999999999999999999" : "-3");
                // 200 open brackets go deeper than the 64 levels System.Text.Json reads by
                // default, so this tests the depth limit rather than a syntax slip.
                if (r.Next(6) == 0) text = new string('[', 200) + text;
                Logs.Clear();
                try
                {
                    var decision = ABManager.Instance.AllocateGroup(ABManager.ParseConfig(text), r.Next(2) == 0 ? "a" : null);
                    Assert.NotNull(decision.Group);
                }
                catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
                {
                    // the manager's unreadable-document path
                }
                // Log lines must not carry a whole damaged document, so their length is capped at
                // 1000. The failure text shows at most the first 100 characters.
                Assert.All(Logs.Lines, l => Assert.True(l.Message.Length <= 1000, l.Message[..Math.Min(100, l.Message.Length)]));
            });
        }
        finally { ABManager.PlatformDeviceId = static () => null; }
    }

    /// <summary>
    /// Loads two damaged queues of pending events and one damaged conversion text per round. If a
    /// load is logged as failed, the queue's text has to be kept under its key with "__unreadable"
    /// added.
    /// </summary>
    [Fact]
    public void Mutated_value_queues_and_conversion_data_never_throw()
    {
        string ltv = "{\"Events\":[{\"SchemaVersion\":1,\"RequiredPlatforms\":7,\"EventName\":\"tq_ltv_1d_5\",\"TotalLtv\":0.0512,\"FacebookSent\":true,\"AppsFlyerSent\":false,\"GameAnalyticsSent\":false}]}";
        string revenue = "{\"Events\":[{\"SchemaVersion\":2,\"RequiredPlatforms\":1,\"EventName\":\"Total_Ads_Revenue_001\",\"TotalRevenue\":0.0123,\"FirebaseSent\":false,\"AppsFlyerSent\":false,\"FacebookSent\":false,\"GameAnalyticsSent\":false}]}";
        string conversion = "{\"af_status\":\"Non-organic\",\"media_source\":\"network_a_int\",\"campaign_id\":\"\",\"af_c_id\":\"1234567890\"}";
        ForEachSeed("value queues", r =>
        {
            // The trackers are reached through statics and singletons, so state is reset and a new
            // store put in place before the damaged queues are written; events of one round should
            // not reach the next.
            BundleState.ResetAll();
            UseServices(new ServiceOptions { Kind = ServiceKind.Fake });
            SDKBundle.UseSettings(Settings);
            Store = new Burrowkeeps.Engine.Storage.MemoryKeyValueStore();
            Burrowkeeps.Engine.Storage.KeyValueStore.Current = Store;
            Store.SetString(TQLtvTracker.PENDING_KEY, Mutate(r, ltv));
            Store.SetString(FirebaseMgr.PENDING_REVENUE_EVENTS_KEY, Mutate(r, revenue));
            TQLtvTracker.TrackAdRevenue(new AdInfo(AdFormat.Interstitial, "is", "net", r.NextDouble()));
            FirebaseMgr.Instance.LoadPendingRevenueEvents();
            FirebaseMgr.Instance.FlushPendingRevenueEvents();
            AppsFlyerMgr.Instance.HandleConversionData(Mutate(r, conversion));
            // Depends on the Clear at the end of the round: a failure line left from an earlier
            // seed would demand a copy that this round's store does not have.
            if (Logs.Contains("Load pending ltv events failed")) Assert.True(Store.HasKey(TQLtvTracker.PENDING_KEY + "__unreadable"));
            if (Logs.Contains("Load pending revenue events failed")) Assert.True(Store.HasKey(FirebaseMgr.PENDING_REVENUE_EVENTS_KEY + "__unreadable"));
            Logs.Clear();
        });
    }

    /// <summary>Answers the A/B manager at once with a fixed text, as the shared provider does after its fetch.</summary>
    private sealed class FixedProvider(string? text) : IRemoteConfigProvider
    {
        public bool IsInitialized => true;
        /// <summary>
        /// Calls back before returning, whatever the key, so the manager's choice can be read right
        /// after StartAB. A null text plays a fetch that brought no document.
        /// </summary>
        public void FetchConfig(string key, Action<string?> onComplete) => onComplete(text);
        public string? GetCachedConfig(string key) => text;
        public bool HasCachedConfig(string key) => text is not null;
        public void ClearAllCache() { }
    }

    /// <summary>
    /// "50" occurs only in the two weights here, as the user ratio is 100, so the Stress case that
    /// replaces "50" changes the weights and nothing else. Group a overrides one parameter and b
    /// two; the others stay as in default_config.
    /// </summary>
    private const string TypicalDocument =
        "{\"ab_version\": 3, \"default_config\": {\"ab_user_ratio\": 100, \"condition\": {\"first_app_version\": {\"min\": \"1.2.0\"}}, " +
        "\"params\": {\"inter_interval\": 60, \"offline_hours\": 2, \"shop_layout\": \"classic\", \"boost_mul\": 1.5}}, " +
        "\"ab_groups\": {\"a\": {\"ab_weight\": 50, \"params\": {\"inter_interval\": 45}}, \"b\": {\"ab_weight\": 50, \"params\": {\"inter_interval\": 90, \"shop_layout\": \"grid\"}}}}";

    // Mutations that plain byte edits rarely make: swapped types, deep nesting, huge numbers, long strings.
    private static string Stress(Random r, string text) => r.Next(6) switch
    {
        0 => text.Replace("50", r.Next(2) == 0 ? "1e400" : "-99999999999999999999"),
        1 => text.Replace("\"classic\"", new string('[', 70) + new string(']', 70)),
        2 => text.Replace("classic", new string('\u4e2d', 3000)),
        3 => text.Replace("{\"inter_interval\": 45}", "[45]").Replace("\"ab_weight\": 50", "\"ab_weight\": \"50\""),
        _ => Mutate(r, text),
    };

    /// <summary>
    /// The provider has to be set before Initialize, which asks it for the document under the
    /// current key. The completion callback is ignored because callers look at the resulting group,
    /// the store and the log.
    /// </summary>
    private void StartAB(string? text)
    {
        var ab = ABManager.Instance;
        ab.SetConfigProvider(new FixedProvider(text));
        ab.Initialize(ab.GetCurrentConfigKey(), _ => { });
    }

    private void AssertShortLines() =>
        Assert.All(Logs.Lines, l => Assert.True(l.Message.Length <= 1000, l.Message[..Math.Min(100, l.Message.Length)]));

    /// <summary>
    /// Takes a damaged file the whole way: fetch, activation, lookup of the key, then the A/B
    /// manager. The manager has to end with a group from the document, "default", or the stored
    /// group "a" when it logs that it uses the local cache.
    /// </summary>
    [Fact]
    public void Mutated_remote_config_files_give_a_decision_or_keep_the_stored_group()
    {
        ABManager.PlatformDeviceId = static () => "abc";
        var dir = Directory.CreateTempSubdirectory("bk-fuzz-").FullName;
        var path = Path.Combine(dir, RemoteConfigStandIn.FileName);
        string good = "{\"ab_config_android_v2\": " + TypicalDocument + ", \"other\": \"text\", \"n\": 5}";
        try
        {
            ForEachSeed("remote-config.json", r =>
            {
                // One round in three goes through Stress, which itself hands two of its six cases
                // to Mutate. Text that lacks the string a Stress case looks for comes back
                // unchanged.
                File.WriteAllText(path, r.Next(3) == 0 ? Stress(r, good) : Mutate(r, good));
                var rc = new RemoteConfigStandIn(new RemoteConfigScript { DelaySeconds = 0f }, path);
                var fetch = rc.Fetch();
                rc.Tick(1f);
                string? text = null;
                // A faulted fetch leaves the text null and has to name the file in the log. That
                // check stands before Logs.Clear, which would wipe the line.
                if (!fetch.IsFaulted)
                {
                    rc.Activate();
                    rc.Tick(1f);
                    var (value, source) = rc.GetValue("ab_config_android_v2");
                    // StaticValue means that neither the file nor a default had the key, for
                    // example after an edit inside its name; the manager is then given null
                    // instead of the placeholder text.
                    text = source == RemoteValueSource.StaticValue ? null : value;
                }
                else Assert.True(Logs.Contains(path));
                // Written anew in each round, because the manager stores its choice and the
                // previous round may have left "b" or "default".
                Store.SetString(ABManager.KEY_AB_GROUP, "a");
                Store.SetString(ABManager.KEY_AB_PARAMS_JSON, "{\"inter_interval\":45}");
                Logs.Clear();
                StartAB(text);
                var group = ABManager.Instance.GetCurrentGroup();
                if (Logs.Contains("使用本地缓存")) Assert.Equal("a", group);
                else Assert.Contains(group, new[] { "a", "b", "default" });
                // The group in use and the group in the store have to agree on both paths, or the
                // next start would continue with another one.
                Assert.Equal(group, Store.GetString(ABManager.KEY_AB_GROUP));
                AssertShortLines();
            });
        }
        finally
        {
            Directory.Delete(dir, true);
            ABManager.PlatformDeviceId = static () => null;
        }
    }

    /// <summary>
    /// No document arrives here, so the manager works from the stored group, the stored parameters
    /// and the override map. The group has to stay "b" however damaged the other two are.
    /// </summary>
    [Fact]
    public void Mutated_stored_parameters_and_override_maps_read_as_values_or_defaults()
    {
        string parameters = "{\"inter_interval\":90,\"offline_hours\":2,\"shop_layout\":\"grid\",\"boost_mul\":1.5,\"o\":{\"k\":[1,2]}}";
        // Values in the map are strings, so the override for "o" is a JSON document escaped inside
        // a JSON string and gets parsed twice.
        string overrides = "{\"inter_interval\":\"30\",\"o\":\"{\\\"k\\\":[3]}\"}";
        Settings.enableDevMode = true;
        ForEachSeed("stored A/B values", r =>
        {
            Store.SetString(ABManager.KEY_AB_GROUP, "b");
            Store.SetString(ABManager.KEY_AB_PARAMS_JSON, r.Next(3) == 0 ? Stress(r, parameters) : Mutate(r, parameters));
            Store.SetString(ABManager.KEY_TEST_OVERRIDE_PARAMS, r.Next(2) == 0 ? overrides : Mutate(r, overrides));
            Logs.Clear();
            StartAB(null);
            var ab = ABManager.Instance;
            Assert.Equal("b", ab.GetCurrentGroup());
            // Reads each key as five types, so most reads ask for a type the stored value does not
            // have, such as "grid" as a number. Only the string read has a checked result: it may
            // be empty but not null.
            foreach (var key in new[] { "inter_interval", "offline_hours", "shop_layout", "boost_mul", "o" })
            {
                _ = ab.Get(key, 7);
                _ = ab.Get(key, 0.5);
                _ = ab.Get(key, false);
                Assert.NotNull(ab.Get(key, ""));
                _ = ab.GetObject(key, new Dictionary<string, int[]>());
            }
            // A new override has to work even when the stored map was unreadable; its text "1" is
            // then read as the number 1 and not as the default 0.
            ab.SetTestOverrideParam("fresh", "1");
            Assert.Equal(1, ab.Get("fresh", 0));
            AssertShortLines();
        });
    }
}

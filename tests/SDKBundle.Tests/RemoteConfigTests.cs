using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class RemoteConfigTests : GateTestBase
{
    private RemoteConfigStandIn Rc => (RemoteConfigStandIn)Services.Vendors.RemoteConfig;
    private static FirebaseRemoteConfigProvider Provider => RemoteConfigHub.Provider;

    /// <summary>
    /// The key is asked for first, yet the global reader is answered first, so code that waits for
    /// the whole fetch runs before readers of single keys. A fetch count of 1 shows that the second
    /// request joined the first.
    /// </summary>
    [Fact]
    public void Two_readers_share_one_fetch_and_the_global_one_is_answered_first()
    {
        Rc.Script.Values["ab_config_android_v2"] = "{\"default_config\":{}}";
        var order = new List<string>();
        Provider.FetchConfig("ab_config_android_v2", v => order.Add("key:" + v));
        Provider.FetchAllConfigs(ok => order.Add("all:" + ok));
        RunSeconds(3f);
        Assert.Equal(["all:True", "key:{\"default_config\":{}}"], order);
        Assert.Equal(1, Rc.FetchCount);
        Assert.True(Provider.TryGetHasRemoteValue("ab_config_android_v2", out var remote) && remote);
    }

    /// <summary>
    /// TryGetHasRemoteValue returns whether the question can be answered yet, and its out value
    /// holds the answer. Before the fetch it returns false; afterwards it returns true with remote
    /// false, both for a key served from the defaults and for one that nobody knows.
    /// </summary>
    [Fact]
    public void Defaults_missing_keys_and_reads_before_the_fetch()
    {
        Assert.Null(Provider.GetConfig("ab_config_android"));
        Assert.False(Provider.TryGetHasRemoteValue("ab_config_android", out _));
        Provider.FetchAllConfigs(null);
        RunSeconds(3f);
        Assert.Equal(FirebaseRemoteConfigProvider.DefaultABDocument, Provider.GetConfig("ab_config_android"));
        Assert.True(Provider.TryGetHasRemoteValue("ab_config_android", out var remote));
        Assert.False(remote);
        Assert.Null(Provider.GetConfig("nothing"));
        Assert.False(Provider.HasConfig("nothing"));
        Assert.True(Provider.TryGetHasRemoteValue("nothing", out remote));
        Assert.False(remote);
    }

    /// <summary>
    /// notYet and done are seconds on either side of the limit: 38 and 42 around the 40 s fetch
    /// poll, 8 and 12 around the 10 s activation poll. A fault needs no waiting, so its notYet is 0
    /// and the check for silence is skipped.
    /// </summary>
    [Theory]
    [InlineData(RemoteStepScript.Never, RemoteStepScript.Answer, 38f, 42f, "[RC] FetchAsync 轮询超时 (40s)")]
    [InlineData(RemoteStepScript.Answer, RemoteStepScript.Never, 8f, 12f, "[RC] ActivateAsync 轮询超时 (10s)")]
    [InlineData(RemoteStepScript.Fault, RemoteStepScript.Answer, 0f, 2f, "[RC] FetchAsync 失败: InvalidOperationException")]
    public void A_step_that_never_ends_or_fails_fails_the_fetch_and_every_later_request_at_once(RemoteStepScript fetch, RemoteStepScript activate, float notYet, float done, string line)
    {
        Rc.Script.Fetch = fetch;
        Rc.Script.Activate = activate;
        bool? answer = null;
        Provider.FetchAllConfigs(ok => answer = ok);
        if (notYet > 0)
        {
            RunSeconds(notYet);
            Assert.Null(answer);
        }
        RunSeconds(done - notYet);
        // Fails on null as well, so it also shows that the callback ran.
        Assert.False(answer);
        Assert.True(Logs.Contains(line), line);
        // No time passes after these requests, so their answers have to come from the failed state
        // at once. The key starts as "x" to tell a null answer from no answer, and the fetch count
        // stays at 1.
        bool? later = null;
        Provider.FetchAllConfigs(ok => later = ok);
        string? key = "x";
        Provider.FetchConfig("k", v => key = v);
        Assert.False(later);
        Assert.Null(key);
        Assert.Equal(1, Rc.FetchCount);
    }

    /// <summary>
    /// With a 38 s delay, settings and defaults each outlast their 10 s poll, so the fetch starts
    /// at about 20 s and succeeds at about 58 s. The guard ends at 20 + 45 = 65 s, before the
    /// activation poll would give up at 68 s. Hence no answer at 64 s and a failure by 67 s.
    /// </summary>
    [Fact]
    public void The_guard_cuts_an_activation_that_runs_past_45_s_and_the_activation_poll_then_stops_quietly()
    {
        Rc.Script.DelaySeconds = 38f;
        Rc.Script.Settings = Rc.Script.Defaults = RemoteStepScript.Answer;
        Rc.Script.Activate = RemoteStepScript.Never;
        bool? answer = null;
        Provider.FetchAllConfigs(ok => answer = ok);
        RunSeconds(20f + 44f);
        Assert.Null(answer);
        Assert.True(Logs.Contains("[RC] FetchAsync 成功，开始 Activate..."));
        RunSeconds(3f);
        Assert.False(answer);
        Assert.True(Logs.Contains("[RC] 全局保护超时触发 (45s)"));
        Assert.True(Logs.Contains("[RC] Activate 被外部取消"));
        Assert.False(Logs.Contains("[RC] ActivateAsync 轮询超时"));
    }

    /// <summary>
    /// The two polls run one after the other, 10 + 10 = 20 s, which is why 19 s is too early and 22
    /// s is enough. Unlike a failed fetch, losing these steps still ends in success.
    /// </summary>
    [Fact]
    public void Settings_and_defaults_that_never_answer_delay_the_fetch_by_about_10_s_each()
    {
        Rc.Script.Settings = RemoteStepScript.Never;
        Rc.Script.Defaults = RemoteStepScript.Never;
        bool? answer = null;
        Provider.FetchAllConfigs(ok => answer = ok);
        RunSeconds(19f);
        Assert.Null(answer);
        RunSeconds(3f);
        Assert.True(answer);
        // Each poll gives up after 10 s and the fetch goes on without the step.
        Assert.Equal(2, Logs.Count("[RC] Task 轮询超时 (10s)"));
        Assert.True(Logs.Contains("[RC] SDK 设置配置失败"));
        Assert.True(Logs.Contains("[RC] 默认配置设置失败"));
    }

    /// <summary>
    /// Both waiters are answered inside ClearAllCache, with no time passing. The 50 s that follow
    /// exceed the guard's 45 s, so a guard still running would show up in the log.
    /// </summary>
    [Fact]
    public void Clearing_answers_the_waiters_with_failure_and_stops_the_guard()
    {
        Rc.Script.Fetch = RemoteStepScript.Never;
        bool? answer = null;
        string? key = "x";
        Provider.FetchAllConfigs(ok => answer = ok);
        Provider.FetchConfig("k", v => key = v);
        RunSeconds(1f);
        Provider.ClearAllCache();
        Assert.False(answer);
        Assert.Null(key);
        Assert.Equal(GlobalFetchState.NotFetched, Provider.State);
        RunSeconds(50f);
        Assert.False(Logs.Contains("[RC] 全局保护超时触发"));
    }

    /// <summary>
    /// The first and third rows differ only in murel: with dev set, it decides between 0 and 24
    /// hours. Both rows with ab set give 12, whatever murel is.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, 0L)]
    [InlineData(true, false, false, 12L)]
    [InlineData(false, false, true, 24L)]
    [InlineData(true, true, false, 12L)]
    public void The_fetch_interval(bool ab, bool murel, bool dev, long hours) =>
        Assert.Equal(hours, RemoteConfigHub.ResolveFetchIntervalHours(ab, murel, dev));

    [Fact]
    public void A_negative_interval_is_stored_as_0()
    {
        Provider.SetMinimumFetchIntervalHours(-3);
        Assert.Equal(0, Provider.MinimumFetchIntervalHours);
    }

    /// <summary>
    /// Whitespace between tokens is dropped from objects, but the space inside "x y" stays. Even
    /// with no delay a step needs a Tick to finish, and Activate comes after the fetch has ended.
    /// </summary>
    [Fact]
    public void The_file_serves_strings_as_they_stand_and_other_values_compact_and_a_bad_one_fails_the_fetch()
    {
        var file = Path.Combine(Dir, RemoteConfigStandIn.FileName);
        var rc = new RemoteConfigStandIn(new RemoteConfigScript { DelaySeconds = 0f }, file);
        File.WriteAllText(file, "{\"plain\": \"text\", \"doc\": {\"a\": [1, 2],\n \"b\": \"x y\"}, \"n\": 5}");
        var fetch = rc.Fetch();
        rc.Tick(1f);
        rc.Activate();
        rc.Tick(1f);
        Assert.False(fetch.IsFaulted);
        Assert.Equal(("text", RemoteValueSource.RemoteValue), rc.GetValue("plain"));
        Assert.Equal("{\"a\":[1,2],\"b\":\"x y\"}", rc.GetValue("doc").Text);
        Assert.Equal("5", rc.GetValue("n").Text);

        // Cut off after the colon, the file is no longer valid JSON. The second fetch faults and
        // names the file, while the value activated before it stays readable.
        File.WriteAllText(file, "{\"plain\": ");
        var bad = rc.Fetch();
        rc.Tick(1f);
        Assert.True(bad.IsFaulted);
        Assert.True(Logs.Contains(file));
        Assert.Equal("text", rc.GetValue("plain").Text);
    }
}

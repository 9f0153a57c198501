/*
 * Covers the rules that decide whether a fetched tier plan is adopted, kept, rejected or cleared,
 * and which plan is used at run time. Most tests go through Apply, which hands a document and a
 * made-up time to the policy, with _store as the saved state and _log as the lines written; the
 * outcome is read from those two. Time is a plain number of milliseconds, so a test can step
 * forwards or backwards without waiting. The last tests cover the fetch wrapper, which works on a
 * static store, and the writer of the document.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class MurelRemotePlanTests
{
    private sealed class MemoryPlans : IMurelRemotePlanStore
    {
        /// <summary>
        /// Open to the tests so they can plant a broken text or check that nothing at all is left,
        /// which the interface has no way to ask.
        /// </summary>
        public readonly Dictionary<MurelAdFormat, string> Texts = new();
        public string? Load(MurelAdFormat format) => Texts.TryGetValue(format, out var t) ? t : null;
        public void Save(MurelAdFormat format, string json) => Texts[format] = json;
        public void Delete(MurelAdFormat format) => Texts.Remove(format);
    }

    private const string InterAD = "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"A\",\"value\":8},{\"id\":\"D\",\"value\":0}]}]}}";
    /// <summary>
    /// Differs from InterAD only in the value of A, 9.5 instead of 8, which is enough to count as a
    /// changed plan. Both end with D, the default local ID in Apply.
    /// </summary>
    private const string InterA9D = "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"A\",\"value\":9.5},{\"id\":\"D\",\"value\":0}]}]}}";
    /// <summary>
    /// 24 × 60 × 60 × 1000 milliseconds.
    /// </summary>
    private const long Day = 86400000;

    private readonly MemoryPlans _store = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Clears the log first, so a test sees the lines of its latest call only. The fixed false
    /// selects the android list, and the same local default ID is given for both formats.
    /// </summary>
    private void Apply(string? json, long now, bool dev = false, MurelRemoteFetchOutcome outcome = MurelRemoteFetchOutcome.ValuePresent, string local = "D")
    {
        _log.Clear();
        MurelRemotePlanPolicy.Apply(_store, outcome, json, false, _ => local, now, dev, _log.Add);
    }

    [Fact]
    public void A_first_plan_is_adopted_then_kept_until_the_window_passes()
    {
        Apply(InterAD, 1000);
        // The document has no rewarded entry, but nothing was stored for that format either, so it
        // adds no line of its own.
        var line = Assert.Single(_log);
        Assert.StartsWith("竞价插屏 采纳远程档位 版本=", line);
        Assert.EndsWith("档数=2（首次），立即生效（无展示事务时下一帧切换）", line);
        string first = MurelRemotePlan.LoadRecord(_store, MurelAdFormat.Interstitial, "D")!.version;

        // An unchanged plan must not renew the adoption time. The next call proves it: at 1000 +
        // Day / 2 the log counts 12 hours from the adoption at 1000, not from this later call.
        Apply(InterAD, 5 * Day);
        Assert.Equal("竞价插屏 远程档位未变化（" + first + "）", Assert.Single(_log));

        Apply(InterA9D, 1000 + Day / 2);
        Assert.Contains("距上次采纳 12 小时，未满 24 小时，继续用 " + first, Assert.Single(_log));

        // Same document and same time as the call before, so the dev flag alone lifts the 24-hour
        // wait.
        Apply(InterA9D, 1000 + Day / 2, dev: true);
        Assert.EndsWith("（替换 " + first + "），立即生效（无展示事务时下一帧切换）", Assert.Single(_log));
    }

    /// <summary>
    /// The limit itself is enough: exactly 24 hours adopts and one millisecond less keeps. With -5
    /// the present lies before the stored adoption; without that exception a clock set back could
    /// hold a plan for far longer than a day.
    /// </summary>
    [Theory]
    [InlineData(Day, true)]
    [InlineData(Day - 1, false)]
    [InlineData(-5, true)]
    public void A_changed_plan_waits_24_hours_unless_the_clock_went_back(long sinceAdoption, bool adopted)
    {
        var current = new MurelRemotePlanRecord { adoptedAtUtcMs = 10 * Day, version = "00000000" };
        var candidate = MurelAdPlan.Create(["A", "D"], [8, 0], MurelAdPlan.SOURCE_REMOTE);
        var expected = adopted ? MurelRemoteAdoptDecision.Adopt : MurelRemoteAdoptDecision.KeepWithinWindow;
        Assert.Equal(expected, MurelRemotePlanPolicy.Decide(current, candidate, 10 * Day + sinceAdoption, false));
    }

    /// <summary>
    /// Each row gives a document and the starts of the lines it must log, in order and with none to
    /// spare. Tiers are counted from 1 in the messages, so a text value in the second tier is
    /// reported as 第2档. In the long row the entry warnings come before the results of the formats:
    /// the first reward entry is adopted, the empty second one is ignored, and the interstitial
    /// plan equals the one adopted before.
    /// </summary>
    public static TheoryData<string?, string[]> Documents => new()
    {
        { "{", ["tq_murel_plan 无法解析（不是合法 JSON："] },
        { "", ["tq_murel_plan 无法解析（不是合法 JSON："] },
        { "[]", ["tq_murel_plan 无法解析（不是合法 JSON："] },
        { "{\"ad\":5}", ["tq_murel_plan 无法解析（缺少 ad 对象）"] },
        { "{\"ad\":{\"android\":{}}}", ["竞价插屏 远程档位不合法（平台节点不是数组）", "竞价激励 远程档位不合法（平台节点不是数组）"] },
        { "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"A\",\"value\":8},{\"id\":\"D\",\"value\":0}]},{\"ad_style\":\"reward\",\"tiers\":[{\"id\":\"R\",\"value\":3},{\"id\":\"D\",\"value\":0}]},{\"ad_style\":\"reward\",\"tiers\":[]},{\"ad_style\":\"banner\"},{\"ad_style\":1},7]}}",
            ["警告：reward 出现多条，只取第一条", "警告：忽略不支持的 ad_style：banner", "警告：忽略不支持的 ad_style：(缺失)", "警告：忽略非对象的条目", "竞价插屏 远程档位未变化", "竞价激励 采纳远程档位"] },
        { "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"A\",\"value\":8},{\"id\":\"D\",\"value\":\"5\"}]}]}}", ["竞价插屏 远程档位不合法（第2档 value 不是数字）"] },
        { "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"value\":8}]}]}}", ["竞价插屏 远程档位不合法（第1档 id 不是字符串）"] },
        { "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":{}}]}}", ["竞价插屏 远程档位不合法（tiers 不是数组）"] },
        { "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[]}]}}", ["竞价插屏 远程档位不合法（计划为空）"] },
        { "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"A\",\"value\":8},{\"id\":\"E\",\"value\":0}]}]}}", ["竞价插屏 远程档位不合法（末档 ID 与本地默认 ID 不同）"] },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Bad_documents_are_named_and_keep_what_was_adopted(string? json, string[] lines)
    {
        // Puts a good plan in place first, since the point is that a faulty document leaves it
        // alone, unlike a document that omits the format.
        Apply(InterAD, 1000);
        string? adopted = _store.Load(MurelAdFormat.Interstitial);
        Apply(json, 2000);
        Assert.Equal(lines.Length, _log.Count);
        for (int i = 0; i < lines.Length; i++) Assert.StartsWith(lines[i], _log[i]);
        // Compares the whole stored text and not just the tiers, so a record written again with a
        // new adoption time would fail too.
        Assert.Equal(adopted, _store.Load(MurelAdFormat.Interstitial));
    }

    [Fact]
    public void A_missing_value_or_platform_clears_both_and_a_failed_fetch_nothing()
    {
        Apply(InterAD, 1000);
        // The text is null here and again below with ValueMissing; only the outcome differs. A
        // failure says nothing about the remote side and keeps the plan, while a missing value is
        // an answer and clears it.
        Apply(null, 2000, outcome: MurelRemoteFetchOutcome.FetchFailed);
        Assert.NotNull(_store.Load(MurelAdFormat.Interstitial));
        // The platform is absent altogether, so one line covers both formats. An android list that
        // is present but empty is reported per format instead.
        Apply("{\"ad\":{\"ios\":[]}}", 3000);
        Assert.Equal("远程没有 android 平台，回到本地档位", Assert.Single(_log));
        Assert.Empty(_store.Texts);
        // Adopts again, because the step above emptied the store and the next clearing needs
        // something to remove.
        Apply(InterAD, 4000);
        Apply(null, 5000, outcome: MurelRemoteFetchOutcome.ValueMissing);
        Assert.Equal("远程没有 tq_murel_plan，回到本地档位", Assert.Single(_log));
        Assert.Empty(_store.Texts);
    }

    [Fact]
    public void A_format_left_out_of_the_document_loses_its_adopted_plan()
    {
        Apply(InterAD, 1000);
        Apply("{\"ad\":{\"android\":[]}}", 2000);
        Assert.Equal("竞价插屏 远程没有该类型，清除已采纳，回到本地档位", Assert.Single(_log));
    }

    [Fact]
    public void The_runtime_plan_is_the_adopted_one_while_it_validates_against_the_local_default()
    {
        var local = MurelPlanBuilder.Build([new MurelAdUnitConfig { unitId = "L", csEcpm = 5 }, new MurelAdUnitConfig { unitId = "D", csEcpm = 0 }], null);
        Apply(InterAD, 1000);
        var runtime = MurelRemotePlan.ResolveRuntimePlan(_store, true, MurelAdFormat.Interstitial, local);
        Assert.Equal(MurelAdPlan.SOURCE_REMOTE, runtime.plan!.Source);
        // With nothing stored for the format, the local result comes back as the same object, not
        // as a rebuilt equal one.
        Assert.Same(local, MurelRemotePlan.ResolveRuntimePlan(_store, true, MurelAdFormat.Rewarded, local));

        // The stored plan ends with D but the local default is now E, so the plan no longer
        // validates. It is dropped from the store as well as passed over, and the next line but
        // one checks that.
        var otherDefault = MurelPlanBuilder.Build([new MurelAdUnitConfig { unitId = "E", csEcpm = 0 }], null);
        Assert.Same(otherDefault, MurelRemotePlan.ResolveRuntimePlan(_store, true, MurelAdFormat.Interstitial, otherDefault));
        Assert.Null(_store.Load(MurelAdFormat.Interstitial));

        Apply(InterAD, 1000);
        // Valid JSON of the wrong shape: tiers is a number. Loading it must give null and not an
        // exception.
        _store.Texts[MurelAdFormat.Rewarded] = "{\"tiers\":5}";
        Assert.Null(MurelRemotePlan.LoadRecord(_store, MurelAdFormat.Rewarded, "D"));
        Assert.Same(local, MurelRemotePlan.ResolveRuntimePlan(_store, false, MurelAdFormat.Interstitial, local));
        Assert.Empty(_store.Texts);
    }

    [Fact]
    public void Inactive_devices_clear_stored_plans_and_say_so_only_when_there_were_some()
    {
        // The result says whether the device is inactive, not whether something was removed: the
        // second call returns true on an empty store and logs nothing.
        Assert.False(MurelRemotePlan.ClearIfInactive(_store, true, _log.Add));
        Assert.True(MurelRemotePlan.ClearIfInactive(_store, false, _log.Add));
        Assert.Empty(_log);
        Apply(InterAD, 1000);
        _log.Clear();
        Assert.True(MurelRemotePlan.ClearIfInactive(_store, false, _log.Add));
        Assert.Equal("远程开关关闭或本机不走竞价，清除已采纳的远程计划", Assert.Single(_log));
        // A memory of 2048 MB is too little, yet 0 is let through, so zero is not treated as a
        // small amount. The last case fails on the switch although there is plenty of memory.
        Assert.False(MurelRemotePlan.IsActive(true, true, 2048));
        Assert.True(MurelRemotePlan.IsActive(true, true, 0));
        Assert.True(MurelRemotePlan.IsActive(true, true, 3073));
        Assert.False(MurelRemotePlan.IsActive(false, true, 8192));
    }

    /// <summary>
    /// An unreadable value counts as a failed fetch even when the key exists. The difference
    /// matters because ValueMissing clears the adopted plan and FetchFailed keeps it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, MurelRemoteFetchOutcome.FetchFailed)]
    [InlineData(true, false, true, MurelRemoteFetchOutcome.FetchFailed)]
    [InlineData(true, true, false, MurelRemoteFetchOutcome.ValueMissing)]
    [InlineData(true, true, true, MurelRemoteFetchOutcome.ValuePresent)]
    public void Fetch_outcomes(bool success, bool readable, bool has, MurelRemoteFetchOutcome outcome) =>
        Assert.Equal(outcome, MurelRemotePlan.ResolveOutcome(success, readable, has));

    [Fact]
    public void A_fetch_that_throws_is_one_line_and_no_reload()
    {
        // The store is static and shared with other tests, so it is put back in the finally block
        // even when an assertion fails.
        var old = MurelRemotePlan.Store;
        MurelRemotePlan.Store = _store;
        try
        {
            bool reload = MurelRemotePlan.ApplyFetched(true, (string k, out bool has) => { has = true; return true; }, _ => throw new InvalidOperationException("boom"), _ => "D", 1, false);
            Assert.False(reload);
            // The same call with a readable value adopts at once, which shows that the exception
            // before it left nothing behind to block a later fetch.
            Assert.True(MurelRemotePlan.ApplyFetched(true, (string k, out bool has) => { has = true; return true; }, _ => InterAD, _ => "D", 1, false));
            Assert.NotNull(_store.Load(MurelAdFormat.Interstitial));
        }
        finally
        {
            MurelRemotePlan.Store = old;
        }
    }

    /// <summary>
    /// Pins the exact text: spaces around an ID are trimmed, and a null entry keeps its place as an
    /// empty ID with value 0. A null or empty list gives no entry, while the platform itself is
    /// still written, here as an empty ios array. Line ends are evened out before comparing.
    /// </summary>
    [Fact]
    public void The_writer_gives_the_tool_document()
    {
        string text = MurelRemotePlanJson.Build(
            [new MurelAdUnitConfig { unitId = " A ", csEcpm = 8 }, null, new MurelAdUnitConfig { unitId = "D", csEcpm = 0.5 }], null, null, []);
        Assert.Equal("{\n  \"ad\": {\n    \"android\": [\n      {\n        \"ad_style\": \"interstitial\",\n        \"tiers\": [\n          {\n            \"id\": \"A\",\n            \"value\": 8\n          },\n"
            + "          {\n            \"id\": \"\",\n            \"value\": 0\n          },\n          {\n            \"id\": \"D\",\n            \"value\": 0.5\n          }\n        ]\n      }\n    ],\n    \"ios\": []\n  }\n}",
            text.Replace("\r\n", "\n"));
        var back = MurelRemotePlanJson.Parse(text, false);
        Assert.Equal(MurelRemoteFormatStatus.Present, back.interstitial.status);
        // The same text read for the other platform finds an empty list, so the format is missing
        // there.
        Assert.Equal(MurelRemoteFormatStatus.Missing, MurelRemotePlanJson.Parse(text, true).interstitial.status);
    }
}

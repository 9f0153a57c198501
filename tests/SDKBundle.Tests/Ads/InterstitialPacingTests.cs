/*
 * Checks how dynamic interstitial ads are paced, first the plan that holds the numbers, then the
 * static DynamicInterstitial that applies it. The plan tests start from CreateDefault, change one
 * thing and read back a validation message, a cooldown or a normalised code. The pacing tests
 * drive shared static state through injected time and random sources: settings and device values
 * are put in place, Initialize reads them, and BeginPresentation, RecordClose and PassProbability
 * then follow the flow of one advert. That order matters, because a value set after Initialize may
 * come too late to be picked up.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class InterstitialPlanTests
{
    private static DynamicInterstitialPlan Plan(Action<DynamicInterstitialPlan> change)
    {
        var plan = DynamicInterstitialPlan.CreateDefault();
        change(plan);
        return plan;
    }

    /// <summary>
    /// Each key is a label that the switch in the test turns into a change of the default plan, and
    /// each value is the exact message expected, or null for a valid plan. A new row therefore
    /// needs a matching case there: a label without one leaves the plan as it was, which is what
    /// the "default" row relies on.
    /// </summary>
    public static TheoryData<string, string?> Validations => new()
    {
        { "default", null },
        { "starts 0,2,2", "日龄起点必须严格递增。" },
        { "starts 1,2", "日龄分档必须从第 0 天开始。" },
        { "starts empty", "日龄分档必须从第 0 天开始。" },
        { "base 101", "概率范围为 0 到 100。" },
        { "cap -1", "概率范围为 0 到 100。" },
        { "base 0 and 100", null },
        { "four default cooldowns", "兜底 CD 必须为每个日龄档填写一个非负秒数。" },
        { "a negative cooldown", "兜底 CD 必须为每个日龄档填写一个非负秒数。" },
        { "zero cooldown", null },
        { "rules null", "国家规则应为列表，无规则时使用空列表。" },
        { "rules empty", null },
        { "second rule USA", "第 2 条规则的国家代码、渠道或 CD 无效。" },
        { "excluded unknown", "第 1 条规则的国家代码、渠道或 CD 无效。" },
        { "excluded empty", "第 1 条规则的国家代码、渠道或 CD 无效。" },
        { "country blanks, lower case, uk", null },
    };

    [Theory]
    [MemberData(nameof(Validations))]
    public void Validation_reports_the_first_problem(string change, string? expected)
    {
        var plan = Plan(p =>
        {
            switch (change)
            {
                // The cooldown list is cut to three entries along with the starts, so the repeated
                // 2 is the only thing wrong. The next two cases leave five cooldowns beside fewer
                // starts, yet expect the message about day 0, so the starts have to be checked
                // before the cooldown count.
                case "starts 0,2,2": p.dayStarts = [0, 2, 2]; p.defaultCooldownSeconds = [1, 1, 1]; break;
                case "starts 1,2": p.dayStarts = [1, 2]; break;
                case "starts empty": p.dayStarts = []; break;
                case "base 101": p.basePassPercent = 101; break;
                case "cap -1": p.rewardedPassCapPercent = -1; break;
                case "base 0 and 100": p.basePassPercent = 0; p.rewardedPassCapPercent = 100; break;
                case "four default cooldowns": p.defaultCooldownSeconds = [60, 60, 60, 60]; break;
                // Five entries match the five default day starts, so only the negative value can
                // cause the error; the case above has a valid sign but one entry too few.
                case "a negative cooldown": p.defaultCooldownSeconds = [60, -1, 60, 60, 60]; break;
                case "zero cooldown": p.defaultCooldownSeconds = [0, 0, 0, 0, 0]; break;
                case "rules null": p.rules = null; break;
                case "rules empty": p.rules = []; break;
                // The message counts rules from 1, so index 1 is reported as rule 2. "USA" fails
                // because a country must normalise to a two-letter code, and one bad entry beside
                // a good "JP" is enough to reject the rule.
                case "second rule USA": p.rules![1].countries = ["JP", "USA"]; break;
                // "unknown" and the empty string both normalise to null as channels, so excluding
                // them is treated as an error and not as a rule without effect.
                case "excluded unknown": p.rules![0].excludedChannels = ["unknown"]; break;
                case "excluded empty": p.rules![0].excludedChannels = [""]; break;
                case "country blanks, lower case, uk": p.rules![0].countries = [" us ", "de", "uk"]; break;
            }
        });
        // TryValidate has to run first, since it fills the error that the next line compares; on
        // success that error must be null.
        Assert.Equal(expected is null, plan.TryValidate(out var error));
        Assert.Equal(expected, error);
    }

    /// <summary>
    /// The rows pin both sides of the tier edges and the matching of rules. US stays at 120 s on
    /// day 1 and drops to 100 s on day 2, as the second tier starts at day 2. A negative age such
    /// as -3 gives the same 120 s as a first day. JP gets 80 s only for "organic" on day 0, while a
    /// missing or unlisted country gets 60 s.
    /// </summary>
    [Theory]
    [InlineData("US", null, 0, 120)]
    [InlineData("US", null, 1, 120)]
    [InlineData("US", null, 2, 100)]
    [InlineData("US", "organic", 45, 60)]
    [InlineData("DE", null, -3, 120)]
    [InlineData("JP", null, 0, 60)]
    [InlineData("JP", "organic", 0, 80)]
    [InlineData("JP", "vivoglobal_int", 0, 60)]
    [InlineData("JP", "organic", 9, 60)]
    [InlineData(null, "organic", 0, 60)]
    [InlineData("BR", "organic", 0, 60)]
    [InlineData("GB", null, 7, 90)]
    public void Default_plan_cooldowns(string? country, string? channel, int days, int seconds) =>
        Assert.Equal(seconds, DynamicInterstitialPlan.CreateDefault().ResolveCooldown(country, channel, days));

    [Fact]
    public void A_rule_written_uk_applies_to_gb()
    {
        // The rule is written with "uk" and asked for with "GB", so the rule's own countries must
        // be normalised too, not just the argument.
        var plan = Plan(p => p.rules![0].countries = ["uk"]);
        Assert.Equal(120, plan.ResolveCooldown("GB", null, 0));
    }

    /// <summary>
    /// A code is trimmed, upper-cased and mapped from UK to GB. "XX" and "ZZ" have the right shape
    /// but still give null, so two letters alone do not make a country.
    /// </summary>
    [Theory]
    [InlineData(" de ", "DE")]
    [InlineData("uk", "GB")]
    [InlineData("XX", null)]
    [InlineData("ZZ", null)]
    [InlineData("USA", null)]
    [InlineData("1A", null)]
    [InlineData(null, null)]
    public void Countries_are_normalised(string? raw, string? expected) => Assert.Equal(expected, DynamicInterstitialPlan.NormalizeCountry(raw));

    [Theory]
    [InlineData("Organic ", "organic")]
    [InlineData("unknown", null)]
    [InlineData("(not set)", null)]
    [InlineData("", null)]
    [InlineData("Facebook Ads", "facebook ads")]
    public void Channels_are_normalised(string raw, string? expected) => Assert.Equal(expected, DynamicInterstitialPlan.NormalizeChannel(raw));
}

public sealed class InterstitialPacingTests : BundleTestBase
{
    /// <summary>
    /// Seconds on the monotonic clock. It is separate from the Clock of the base class, so a test
    /// can move one and hold the other still.
    /// </summary>
    private double _now = 1000;
    /// <summary>
    /// Scripted random numbers, used in order; when the queue is empty a draw yields 0.
    /// </summary>
    private readonly Queue<int> _rolls = new();
    /// <summary>
    /// Counts draws, including those on an empty queue, so a test can tell a decision made by
    /// chance from one that needed no number.
    /// </summary>
    private int _draws;

    public InterstitialPacingTests()
    {
        // The lambdas read the fields at each call, so later changes to _now or _rolls take effect
        // without installing the sources again.
        DynamicInterstitial.UseForTests(() => _now, () => { _draws++; return _rolls.Count > 0 ? _rolls.Dequeue() : 0; });
        Settings.enableAndroidDynamicInterstitial = true;
    }

    private FakeDeviceInfo Device => (FakeDeviceInfo)Services.Device;

    private void Close(long presentation, bool reward = false) => DynamicInterstitial.RecordClose(presentation, reward);

    [Fact]
    public void Cooldown_counts_from_the_newest_close_on_the_later_of_two_clocks()
    {
        // The SIM country is read during Initialize, so it must be set before. With US, no channel
        // and a first day, the default plan gives the 120 s used below.
        Device.SimCountryIso = "us";
        DynamicInterstitial.Initialize();
        Assert.True(DynamicInterstitial.Enabled);
        Assert.Equal("US", DynamicInterstitial.Country);
        // The first interstitial of a run is never held back.
        Assert.True(DynamicInterstitial.IsCooldownReady());

        long first = DynamicInterstitial.BeginPresentation();
        long second = DynamicInterstitial.BeginPresentation();
        // This close happens at 1000, so the wait ends at 1120: at 1119 it still holds, and at
        // 1120 exactly it is over. Had the late close of the first presentation counted, the wait
        // would have run on to 1239.
        Close(second);
        _now += 119;
        Assert.False(DynamicInterstitial.IsCooldownReady());
        // A late close of the older presentation does not restart the wait.
        Close(first);
        _now += 1;
        Assert.True(DynamicInterstitial.IsCooldownReady());

        long third = DynamicInterstitial.BeginPresentation();
        Close(third);
        Assert.False(DynamicInterstitial.IsCooldownReady());
        // The device clock jumps 200 s ahead while the monotonic clock stood still (a suspended process).
        Clock.Advance(TimeSpan.FromSeconds(200));
        // _now has not moved since the third close, so the 200 s on the device clock alone must
        // satisfy the 120 s wait.
        Assert.True(DynamicInterstitial.IsCooldownReady());
    }

    [Fact]
    public void Protection_caps_one_roll_after_a_rewarded_close()
    {
        Settings.androidDynamicInterstitialPlan.enableRewardedProtection = true;
        DynamicInterstitial.Initialize();
        Close(DynamicInterstitial.BeginPresentation(), reward: true);

        // A roll of 80 fails here and 79 passes further down, which puts the default cap at 80
        // with the roll required to be strictly below it.
        _rolls.Enqueue(80);
        Assert.False(DynamicInterstitial.PassProbability());
        Assert.Equal(1, _draws);
        // Spent: the next roll is the plan's 100 %, and no number is drawn.
        Assert.True(DynamicInterstitial.PassProbability());
        Assert.Equal(1, _draws);

        Close(DynamicInterstitial.BeginPresentation(), reward: true);
        _rolls.Enqueue(79);
        Assert.True(DynamicInterstitial.PassProbability());

        // Switched off by the override: a rewarded close no longer caps.
        DynamicInterstitial.SetRewardedProtectionOverride(false);
        // Without protection the base of 100 % decides, so the count of draws stays at 2.
        Close(DynamicInterstitial.BeginPresentation(), reward: true);
        Assert.True(DynamicInterstitial.PassProbability());
        Assert.Equal(2, _draws);
    }

    [Fact]
    public void Base_zero_never_passes_and_draws_nothing()
    {
        // With a base of 0 the answer is fixed, so no number may be drawn; an empty queue would
        // have supplied a 0.
        Settings.androidDynamicInterstitialPlan.basePassPercent = 0;
        DynamicInterstitial.Initialize();
        Assert.False(DynamicInterstitial.PassProbability());
        Assert.Equal(0, _draws);
    }

    [Fact]
    public void Before_initialize_nothing_is_paced_and_presentations_are_not_recorded()
    {
        DynamicInterstitial.SetEnabledOverride(true);
        Assert.False(DynamicInterstitial.Enabled);
        // Presentation number 0 stands for "not recorded", and closing it must leave the session
        // untouched.
        long early = DynamicInterstitial.BeginPresentation();
        Assert.Equal(0, early);
        Close(early);
        Assert.Equal(0, DynamicInterstitial.Session.lastClosedPresentation);

        Settings.enableAndroidDynamicInterstitial = false;
        DynamicInterstitial.Initialize();
        // The override beats the settings switch once initialised.
        Assert.True(DynamicInterstitial.Enabled);
        DynamicInterstitial.SetEnabledOverride(false);
        Assert.False(DynamicInterstitial.Enabled);
    }

    [Fact]
    public void An_invalid_settings_plan_falls_back_to_the_default_with_a_warning()
    {
        // Five entries keep the count equal to the cooldowns, so the repeated 3 is the one fault
        // and its message is appended to the warning.
        Settings.androidDynamicInterstitialPlan.dayStarts = [0, 3, 3, 9, 12];
        DynamicInterstitial.Initialize();
        Assert.True(Logs.Contains("[DynamicInterstitial]: 使用默认配置。日龄起点必须严格递增。"));
        Assert.Equal([0, 2, 7, 14, 31], DynamicInterstitial.Plan!.dayStarts!);
    }

    /// <summary>
    /// " de " shows that a stored value is normalised on reading, and "XX" that an unusable one
    /// gives way to the SIM. In the last row no source has a country, so Country is null and
    /// nothing is written to the store.
    /// </summary>
    [Theory]
    [InlineData(" de ", null, "DE", true)]
    [InlineData("XX", "fr", "FR", true)]
    [InlineData("", null, null, false)]
    public void Country_comes_from_the_store_then_the_sim_then_the_locale(string stored, string? sim, string? expected, bool storedAfter)
    {
        // An empty value means the key is not written at all, which is what gives the HasKey check
        // below its meaning.
        if (stored.Length > 0) Store.SetString(DynamicInterstitial.CountryKey, stored);
        Device.SimCountryIso = sim;
        DynamicInterstitial.Initialize();
        Assert.Equal(expected, DynamicInterstitial.Country);
        Assert.Equal(storedAfter, Store.HasKey(DynamicInterstitial.CountryKey));
    }

    [Fact]
    public void A_failing_sim_source_falls_to_the_locale()
    {
        Settings.enableDevMode = true;
        // The exception must not escape Initialize; the locale is tried next, and the log names
        // the exception type.
        Device.SimFailure = new InvalidOperationException("no telephony");
        Device.LocaleCountry = "DE";
        DynamicInterstitial.Initialize();
        Assert.Equal("DE", DynamicInterstitial.Country);
        Assert.True(Logs.Contains("地区来源暂不可用：InvalidOperationException"));
    }

    [Fact]
    public void Attribution_keeps_a_known_channel()
    {
        // Recording works before Initialize and stores the normalised form. The two later values
        // normalise to null, so they must not overwrite "organic".
        DynamicInterstitial.RecordAttribution("Organic ");
        Assert.Equal("organic", Store.GetString(DynamicInterstitial.ChannelKey));
        DynamicInterstitial.RecordAttribution("unknown");
        DynamicInterstitial.RecordAttribution("");
        Assert.Equal("organic", DynamicInterstitial.Channel);
    }

    [Fact]
    public void Switching_off_drops_a_pending_protection()
    {
        Settings.androidDynamicInterstitialPlan.enableRewardedProtection = true;
        DynamicInterstitial.Initialize();
        Close(DynamicInterstitial.BeginPresentation(), reward: true);
        // Switching off clears the pending cap, and switching on again must not bring it back, so
        // the session is checked after both calls.
        DynamicInterstitial.SetEnabledOverride(false);
        DynamicInterstitial.SetEnabledOverride(true);
        Assert.False(DynamicInterstitial.Session.rewardedProtection);
    }
}

/*
 * Checks what reaches the Firebase, Singular, AppsFlyer and mediation-event vendors, whose
 * replacements record each call as a line of text. Requests made before a vendor is ready are held
 * and replayed in a fixed order, so many tests log first, then make the vendor ready and compare
 * the recorded lines. Consent is driven by a scripted form and has to arrive at Firebase as
 * consent types. The remaining tests cover limits and fallbacks: event caps, unknown revenue,
 * missing networks, malformed attribution data and failed start-up.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;
using Quorvane.Bundles.Internal.GDPR;

namespace Quorvane.Tests;

public sealed class AnalyticsVendorTests : GateTestBase
{
    private FirebaseStandIn Firebase => (FirebaseStandIn)Services.Vendors.Firebase;
    private SingularStandIn Singular => (SingularStandIn)Services.Vendors.Singular;
    private MaxEventsStandIn Max => (MaxEventsStandIn)Services.Vendors.MaxEvents;
    private static FirebaseMgr Fb => FirebaseMgr.Instance;

    private void ReadyFirebase()
    {
        Fb.Init();
        // Readiness comes through the dependency check, which needs some frames after Init.
        RunSeconds(0.6f);
        Assert.True(Fb.isInit);
    }

    [Fact]
    public void What_is_asked_before_readiness_replays_purchases_then_plain_then_map_then_parameter_events()
    {
        Fb.Log_Event("plain");
        Fb.TrackEvent("map", new Dictionary<string, object?> { ["a"] = 1, ["b"] = "x" });
        Fb.Log_Event("list", new[] { FirebaseParameter.Of("v", 2.5) });
        Fb.Log_Purchase(StoreCatalogue.Default[1], 4.99f, "SIM.1");
        Fb.SetUserPropertyWhenReady("af_status", "first");
        // The second value replaces the first while both are held, so "first" is never sent; it is
        // also cut from 40 to 36 characters.
        Fb.SetUserPropertyWhenReady("af_status", new string('x', 40));
        // Unlike SetUserPropertyWhenReady, this call is not held: before readiness the value is
        // lost.
        Fb.SetUserProperty("ab_group", "dropped before readiness");
        Assert.DoesNotContain(Firebase.Calls, c => c.StartsWith("event", StringComparison.Ordinal));
        ReadyFirebase();
        // The dependency check is recorded too, and is left out so that the indexes below start at
        // the consent line.
        var calls = Firebase.Calls.Where(c => !c.StartsWith("check", StringComparison.Ordinal)).ToArray();
        Assert.Equal("consent:" + ConsentChoices.None, calls[0]);
        Assert.Equal("user_property:af_status=" + new string('x', 36), calls[1]);
        // Held purchases go out before plain events although this one was logged last. The value
        // is 4.99 times 0.8f widened to double, hence the digits after 3.992.
        Assert.Equal("event:purchase:transaction_id=SIM.1:affiliation=Google Store:currency=USD:value=3.9920000594854357:tax=:shipping=:coupon=", calls[2]);
        // The revenue event multiplies as floats and widens afterwards, so its digits differ from
        // those of the purchase above.
        Assert.Equal("event:Total_Revenue:value=" + ((double)(4.99f * 0.8f)).ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ":currency=USD", calls[3]);
        // An event with a map is sent once per entry: "map" with a and b gives two lines.
        Assert.Equal(["event:plain", "event:map:a=1", "event:map:b=x", "event:list:v=2.5"], calls[4..8]);
        Assert.DoesNotContain(calls, c => c.Contains("ab_group", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("p", 5, true, "event:e:p=5")]
    [InlineData("p", null, true, "event:e")]
    [InlineData("", 5, false, null)]
    [InlineData(null, 5, false, null)]
    public void One_parameter_events_need_a_name_for_a_value(string? param, object? value, bool result, string? logged)
    {
        ReadyFirebase();
        Firebase.ClearCalls();
        // A null value still logs the bare event and returns true. A value without a name is
        // refused and nothing is logged, as is an empty event name.
        Assert.Equal(result, Fb.Log_Event("e", param, value));
        Assert.Equal(logged is null ? [] : [logged], Firebase.Calls);
        Assert.False(Fb.Log_Event("", "p", 1));
    }

    public static TheoryData<string, ServicesConfig, bool, ConsentChoices> ConsentPaths => new()
    {
        { "answered in the form", new ServicesConfig { Consent = new ConsentScript { Form = ConsentFormScript.Consent } }, false, ConsentChoices.All },
        { "declined", new ServicesConfig { Consent = new ConsentScript { Form = ConsentFormScript.Decline } }, false, ConsentChoices.None },
        { "not required here", new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other } }, false, ConsentChoices.All },
        { "update failed", new ServicesConfig { Consent = new ConsentScript { Update = ConsentUpdateScript.Error } }, false, ConsentChoices.None },
        { "watchdog", new ServicesConfig { Consent = new ConsentScript { Update = ConsentUpdateScript.Never } }, true, ConsentChoices.None },
    };

    [Theory]
    [MemberData(nameof(ConsentPaths))]
    public void Firebase_consent_follows_the_players_answer(string path, ServicesConfig config, bool waitForWatchdog, ConsentChoices expected)
    {
        UsePrivacy(config);
        StartBundle(b => b.enableAgeSignals = false);
        // The watchdog case has a consent update that never answers, so it must run for 62 seconds
        // until start-up goes on without it; the others settle within 2.
        Frames(waitForWatchdog ? 62f : 2f);
        Assert.True(Fb.isInit, path);
        // Assert.Single also demands that consent is set just once per start.
        Assert.Equal("consent:" + expected, Assert.Single(Firebase.Calls, c => c.StartsWith("consent:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_later_answer_sets_the_consent_types_again()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Form = ConsentFormScript.Never } });
        StartBundle(b => b.enableAgeSignals = false);
        // The form never answers, so the first consent line is None; only the wait lets the
        // start-up continue.
        Frames(62f);
        var consent = Consent;
        consent.Script.Form = ConsentFormScript.Consent;
        consent.Script.Update = ConsentUpdateScript.Answer;
        // Running Init again with a script that now answers stands for the player deciding later.
        // Firebase has to receive a second consent line and not keep None.
        ConsentMgr.Instance.Init();
        Frames(1f);
        Assert.Equal(["consent:" + ConsentChoices.None, "consent:" + ConsentChoices.All], Firebase.Calls.Where(c => c.StartsWith("consent:", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_dependency_check_drops_what_was_held_and_still_starts_GameAnalytics()
    {
        TQSDKBundleBehaviour.IsCheckKey = true;
        Firebase.Script.Dependencies = FirebaseDependencies.Unavailable;
        for (int i = 0; i < 3; i++) Fb.Log_Event("held" + i);
        bool? told = null;
        FirebaseMgr.SubscribeToDependencyCheck(ok => told = ok);
        Fb.Init();
        RunSeconds(0.6f);
        Assert.False(Fb.isInit);
        Assert.False(told);
        Assert.True(Logs.Contains("Could not resolve all Firebase dependencies: UnavailableOther"));
        // The three held events are dropped with a single line that gives their number.
        Assert.Equal(1, Logs.Count("3 held requests were dropped"));
        // GameAnalytics waits for the check to end, not for it to succeed.
        Assert.True(AnalyticsManager.IsGAInitialized);
        bool? late = null;
        FirebaseMgr.SubscribeToDependencyCheck(ok => late = ok);
        // A subscriber that comes after the check is told the known outcome immediately, without a
        // further frame.
        Assert.False(late);
    }

    [Fact]
    public void Requests_before_readiness_are_held_up_to_200_each_with_one_warning()
    {
        for (int i = 0; i < 205; i++) Fb.Log_Event("e" + i);
        Assert.Equal(1, Logs.Count("before Firebase was ready; the oldest are dropped"));
        ReadyFirebase();
        var events = Firebase.Calls.Where(c => c.StartsWith("event:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(200, events.Length);
        // Of 205 events the oldest five, e0 to e4, are pushed out, so the replay starts with e5.
        Assert.Equal("event:e5", events[0]);
    }

    [Fact]
    public void Mediation_events_hold_simple_ones_before_data_ones_and_end_with_app_open()
    {
        MaxEventTracker.TrackLevelStart(5);
        MaxEventTracker.TrackAdView();
        MaxEventTracker.TrackLevelComplete(-2);
        Assert.Empty(Max.Calls);
        MaxEventTracker.OnMaxSdkInitialized();
        // ad_view was tracked second but carries no value, so it comes before the two level
        // events, which keep their own order. The -2 passes through unchanged.
        Assert.Equal(["event:ad_view", "event:level_start:value=5", "event:level_complete:value=-2", "event:app_open"], Max.Calls);
        MaxEventTracker.TrackUseProp();
        Assert.Equal("event:use_prop", Max.Calls[^1]);
        // From here the vendor throws on TrackEvent; the tracker must log this and not let it
        // reach the game.
        Max.Throws.Add("TrackEvent");
        MaxEventTracker.TrackAdClicked();
        Assert.True(Logs.Contains("TrackEvent failed: ad_clicked"));
    }

    [Fact]
    public void Every_paid_impression_is_one_Singular_report_and_an_unknown_revenue_counts_as_nothing()
    {
        SingularMgr.Instance.Init();
        SingularMgr.Instance.OnPaidEvent(new AdInfo(AdFormat.Rewarded, "rv", "", 0.012, null));
        SingularMgr.Instance.OnPaidEvent(new AdInfo(AdFormat.Interstitial, "is", "net", -1, "p"));
        // The revenue of -1 means unknown and is reported as 0, so the impression itself still
        // counts.
        Assert.Equal(["init", "ad_revenue:rv:0.012", "ad_revenue:is:0"], Singular.Calls);
        SingularMgr.Instance.LogEvent("bare");
        SingularMgr.Instance.LogEvent("with", new Dictionary<string, object?> { ["k"] = 1 });
        // Skips init and the two revenue lines checked above.
        Assert.Equal(["event:bare", "event:with:1"], Singular.Calls.Skip(3));
    }

    private AppsFlyerStandIn AppsFlyer => (AppsFlyerStandIn)Services.Vendors.AppsFlyer;

    [Fact]
    public void Attribution_purchases_count_at_least_one_and_need_a_product()
    {
        AppsFlyerMgr.Instance.Init();
        AttributionDispatcher.InAppPurchase(StoreCatalogue.Default[0], null, 0, "SIM.4");
        AttributionDispatcher.InAppPurchase(StoreCatalogue.Default[0], null, -3);
        AttributionDispatcher.InAppPurchase(null, null, 2);
        var purchases = AppsFlyer.Calls.Where(c => c.StartsWith("event:af_purchase", StringComparison.Ordinal)).ToArray();
        // Quantities 0 and -3 still give one purchase event each, while the null product gives
        // none.
        Assert.Equal(2, purchases.Length);
        // Repeats the calculation in double, with 0.8f widened, because the expected text has to
        // match to the last digit.
        string net = (1.99 * (double)0.8f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("event:af_purchase:af_content_id=burrowkeepsiap1,af_receipt_id=SIM.4,af_currency=USD,af_price=" + net + ",af_quantity=1,af_revenue=" + net, purchases[0]);
    }

    [Fact]
    public void The_two_advert_events_stop_at_50_each_per_install_and_a_refused_one_counts_nothing()
    {
        // Refused because Init has not run. That it used up no slot shows in the loop below, where
        // all 50 still succeed.
        Assert.False(AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedRewardShowEvent));
        AppsFlyerMgr.Instance.Init();
        for (int i = 0; i < 50; i++) Assert.True(AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedRewardShowEvent));
        Assert.False(AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedRewardShowEvent));
        // The interstitial event has a counter of its own, so the used-up reward event does not
        // block it, and "other" has no cap.
        Assert.True(AppsFlyerMgr.Instance.LogEvent(AppsFlyerMgr.LimitedInterstitialShowEvent));
        Assert.True(AppsFlyerMgr.Instance.LogEvent("other"));
        // The count lives in the store under the event's name, which makes the cap last per
        // install. The refused 51st event left it at 50.
        Assert.Equal(50, Store.GetInt(AppsFlyerMgr.LimitedEventCountKeyPrefix + AppsFlyerMgr.LimitedRewardShowEvent));
        Assert.Equal(1, Store.GetInt(AppsFlyerMgr.LimitedEventCountKeyPrefix + AppsFlyerMgr.LimitedInterstitialShowEvent));
    }

    [Theory]
    [InlineData("{\"af_status\":\"Organic\",\"media_source\":\"net_a\",\"campaign_id\":\"c1\"}", "Organic", "organic", "c1")]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"net_a\",\"campaign_id\":\"\",\"af_c_id\":\"1234567890\"}", "Non-organic", "net_a", "1234567890")]
    [InlineData("{\"af_status\":\"Non-organic\",\"media_source\":\"a\\u0007b_0123456789012345678901234567890123456789\"}", "Non-organic", "ab_012345678901234567890123456789012", null)]
    public void Conversion_data_becomes_user_properties_and_the_pacing_source(string data, string status, string media, string? campaign)
    {
        // The data arrives before Firebase is ready, so its properties are held and sent by
        // ReadyFirebase.
        AppsFlyerMgr.Instance.HandleConversionData(data);
        ReadyFirebase();
        var props = Firebase.Calls.Where(c => c.StartsWith("user_property:", StringComparison.Ordinal)).ToArray();
        Assert.Contains("user_property:af_status=" + status, props);
        Assert.Contains("user_property:af_media_source=" + media, props);
        // When no campaign is expected, this makes sure that no empty campaign property is sent.
        Assert.Equal(campaign is not null, props.Contains("user_property:af_campaign_id=" + campaign));
        Assert.Contains(props, p => p.StartsWith("user_property:af_id=", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    [InlineData("\"text\"")]
    public void Conversion_data_that_is_not_an_object_sets_nothing(string data)
    {
        AppsFlyerMgr.Instance.HandleConversionData(data);
        ReadyFirebase();
        Assert.DoesNotContain(Firebase.Calls, c => c.StartsWith("user_property:", StringComparison.Ordinal));
        // A JSON array, a JSON string and text that is not JSON all end in the same line and throw
        // nothing.
        Assert.True(Logs.Contains("Conversion data is not a JSON object, skip attribution user properties."));
    }

    [Fact]
    public void Paid_impressions_are_reported_with_the_network_or_AppLovin_and_the_country()
    {
        AppsFlyerMgr.Instance.Init();
        AppsFlyerMgr.Instance.OnPaidEvent(new AdInfo(AdFormat.Rewarded, "rv", "", -1));
        AppsFlyerMgr.Instance.OnPaidEvent(new AdInfo(AdFormat.Interstitial, "is", "net", 0.008));
        // An empty network name is reported as AppLovin, and the unknown revenue of -1 as 0.
        Assert.Equal(["ad_revenue:AppLovin:0", "ad_revenue:net:0.008"], AppsFlyer.Calls.Where(c => c.StartsWith("ad_revenue", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_developer_key_nothing_is_sent_for_the_whole_run()
    {
        Settings.DefaultAppsFlyerDevKey = "";
        // Init logs the missing key and stops there, so the calls below reach no vendor: LogEvent
        // answers false and the purchase disappears without an exception.
        AppsFlyerMgr.Instance.Init();
        Assert.False(AppsFlyerMgr.Instance.LogEvent("e"));
        AppsFlyerMgr.Instance.InAppPurchase(StoreCatalogue.Default[0], null);
        Assert.Empty(AppsFlyer.Calls);
        Assert.True(Logs.Contains("AppsFlyer Dev Key is empty, skip initialization."));
    }

    [Fact]
    public void The_messaging_token_becomes_the_uninstall_token_and_never_reaches_a_log()
    {
        var messaging = (FirebaseMessagingStandIn)Services.Vendors.Messaging;
        AppsFlyerMgr.Instance.Init();
        // AppsFlyer is started first, so it can take the token when Firebase becomes ready.
        ReadyFirebase();
        // The recorded line says only "set", so the token itself is checked separately, against
        // the log.
        Assert.Contains("uninstall_token:set", AppsFlyer.Calls);
        messaging.RaiseTokenReceived("");
        Assert.True(Logs.Contains("Firebase Messaging token is empty, skip AppsFlyer uninstall token update."));
        Assert.False(Logs.Contains(messaging.Token!));
    }
}

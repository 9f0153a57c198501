/*
 * Runs the remote tier plan from a scripted configuration value, through StartFetch and simulated
 * seconds, to the key-value store and the runtime plan. The constructor switches the feature on,
 * sets local tiers to fall back to, and counts plan changes in _reloads. Tests then read three
 * results: the stored text, the reload count and the source of the built plan. StartFetch only
 * begins the work, so RunSeconds has to follow before a result is checked.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

/// <summary>The remote tier plan over the shared remote-configuration fetch: adoption, reload, failure and the switches.</summary>
public sealed class MurelRemoteFetchTests : GateTestBase
{
    /// <summary>
    /// Its last tier is the local default unit, as a remote plan must end with that ID to be
    /// accepted. The first tier, is-hi, is not in the local list, so seeing it proves the remote
    /// plan is in use.
    /// </summary>
    private const string Plan = "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"is-hi\",\"value\":25},{\"id\":\"is\",\"value\":0}]}]}}";
    /// <summary>
    /// Looked up at each use instead of kept in a field, because a test may call UseServices and
    /// must then read the count of the services now in place.
    /// </summary>
    private RemoteConfigStandIn Rc => (RemoteConfigStandIn)Services.Vendors.RemoteConfig;
    private int _reloads;

    public MurelRemoteFetchTests()
    {
        Settings.androidInterstitialAdUnitID = "is";
        Settings.enableAndroidMurel = true;
        Settings.enableAndroidMurelInterstitial = true;
        Settings.enableAndroidMurelRemote = true;
        Settings.androidMurelInterstitialUnits = [new MurelAdUnitConfig { unitId = "is-mid", csEcpm = 10 }, new MurelAdUnitConfig { unitId = "is", csEcpm = 0 }];
        MurelRemotePlan.OnRuntimePlanChanged += () => _reloads++;
    }

    /// <summary>
    /// The store answers an empty text for a missing key; turning that into null lets the tests ask
    /// simply whether a plan is stored.
    /// </summary>
    private string? Stored => Store.GetString(KeyValueMurelRemotePlanStore.KeyOf(MurelAdFormat.Interstitial), "") is { Length: > 0 } s ? s : null;

    [Fact]
    public void A_fetched_plan_is_adopted_stored_and_reloads_the_coordinators_and_a_document_without_it_goes_back_to_local()
    {
        Rc.Script.Values["tq_murel_plan"] = Plan;
        MurelRemotePlan.StartFetch();
        RunSeconds(3f);
        Assert.True(Logs.Contains("开始拉取 Firebase 远程配置 tq_murel_plan（与 AB 共用一次拉取）"));
        Assert.True(Logs.Contains("（首次），立即生效"));
        Assert.NotNull(Stored);
        Assert.Equal(1, _reloads);
        var runtime = MurelSetup.BuildRuntimePlan(MurelAdFormat.Interstitial).plan!;
        Assert.Equal(MurelAdPlan.SOURCE_REMOTE, runtime.Source);
        Assert.Equal("is-hi", runtime[0].UnitId);

        // A later launch's fetch whose document no longer has the plan: back to the local tiers, and a reload.
        Rc.Script.Values.Remove("tq_murel_plan");
        RemoteConfigHub.Reset();
        MurelRemotePlan.StartFetch();
        RunSeconds(3f);
        Assert.Null(Stored);
        Assert.Equal(2, _reloads);
        Assert.Equal(MurelAdPlan.SOURCE_SETTINGS, MurelSetup.BuildRuntimePlan(MurelAdFormat.Interstitial).plan!.Source);
    }

    [Fact]
    public void A_failed_fetch_keeps_the_adopted_plan_and_reloads_nothing()
    {
        Rc.Script.Values["tq_murel_plan"] = Plan;
        MurelRemotePlan.StartFetch();
        RunSeconds(3f);
        string adopted = Stored!;
        // Reports the failure directly, without scripting a second fetch. The count below stays at
        // 1, which is the reload from the first adoption.
        MurelRemotePlan.OnFetched(false);
        Assert.Equal(adopted, Stored);
        Assert.Equal(1, _reloads);
    }

    /// <summary>
    /// Each row has one cause. A memory of 0 does not count as low, so the first row is stopped by
    /// the switch alone; the second has the switch on and is stopped by 2048 MB.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2048)]
    public void With_the_switch_off_or_on_a_low_memory_device_no_fetch_starts(bool remoteSwitch, long memoryMB)
    {
        Settings.enableAndroidMurelRemote = remoteSwitch;
        UseServices(new ServiceOptions { Kind = ServiceKind.Fake, Config = new ServicesConfig { Device = new DeviceScript { MemoryMB = memoryMB } } });
        MurelRemotePlan.StartFetch();
        RunSeconds(3f);
        Assert.Equal(0, Rc.FetchCount);
        Assert.False(Logs.Contains("开始拉取"));
    }

    /// <summary>
    /// StartFetch is not called here, so the stored plan shows that Init led to it. A fetch count
    /// of 1 shows that the whole start-up makes a single fetch.
    /// </summary>
    [Fact]
    public void Firebase_start_up_starts_the_fetch_after_the_AB_system()
    {
        Rc.Script.Values["tq_murel_plan"] = Plan;
        FirebaseMgr.Instance.Init();
        RunSeconds(3f);
        Assert.True(Logs.Contains("开始拉取 Firebase 远程配置 tq_murel_plan"));
        Assert.NotNull(Stored);
        Assert.Equal(1, Rc.FetchCount);
    }
}

/*
 * Checks the banner's life cycle and height calculation, then how device facts and ad information
 * are read from raw input. The banner tests drive the shared AdManager and AdsHandler instances,
 * so they set Settings before Init and run the loop forward before expecting a banner. Height
 * tests replace the handler's mediation service with one whose answers are fixed. The device tests
 * need no loop: they pass text, files or dictionaries in and compare the parsed result, including
 * the fallback for missing or malformed values.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class BannerTests : BundleTestBase
{
    /// <summary>
    /// Settings come before Init, and the second that follows gives the banner time to exist, so
    /// callers can show or measure it at once.
    /// </summary>
    private void StartAds()
    {
        Settings.enableBanner = true;
        Settings.androidBannerAdUnitID = "desktop-banner";
        Settings.bannerBGColor = new SettingsColor(0.2f, 0.25f, 0.3f, 1f);
        Settings.enableOpenIntervalTime = false;
        AdManager.Instance.Init();
        RunSeconds(1f);
    }

    [Fact]
    public void The_banner_loads_takes_its_colour_once_and_pays_every_thirty_seconds_shown()
    {
        // Asked before the banner exists: retried each second until it does.
        Settings.enableBanner = true;
        Settings.androidBannerAdUnitID = "desktop-banner";
        Settings.bannerBGColor = new SettingsColor(0.2f, 0.25f, 0.3f, 1f);
        AdManager.Instance.Init();
        AdManager.Instance.ShowBannerAD();
        Assert.True(AdManager.Instance.WaitToShowBanner);
        RunSeconds(2.5f);
        Assert.False(AdManager.Instance.WaitToShowBanner);
        Assert.True(Logs.Contains("InitializeBannerAds"));
        Assert.True(Logs.Contains("OnBannerAdLoadedEvent"));
        Assert.True(AdManager.Instance.IsBannerADReady());
        var banner = Ads.Banner!;
        Assert.True(banner.IsShown);
        Assert.Equal((0.2f, 0.25f, 0.3f, 1f), banner.Color);

        var analytics = Analytics.Calls;
        // The local function counts afresh on each call over a reference taken once, so it relies
        // on Analytics.Calls being the live list that later calls are added to.
        int Paid() => analytics.Count(c => c == "ad:show:banner:MAX:ad_Total_Banner_Showed");
        int first = Paid();
        Assert.Equal(1, first);
        RunSeconds(61f);
        // One payment came when the banner was first shown; 61 more seconds cover the 30 and 60
        // second marks, which makes 1 + 2 = 3.
        Assert.Equal(3, Paid());

        AdManager.Instance.HideBannerAD();
        Assert.False(banner.IsShown);
        // 31 seconds is longer than one paying period, so a timer that kept running while the
        // banner was hidden would show up as a fourth payment.
        RunSeconds(31f);
        Assert.Equal(3, Paid());
        AdManager.Instance.DestoryannerAD();
        Assert.Null(Ads.Banner);
    }

    [Fact]
    public void A_click_on_the_banner_raises_banner_clicked()
    {
        StartAds();
        int clicks = 0;
        AdsHandler.OnBannerClickEvent += () => clicks++;
        AdManager.Instance.ShowBannerAD();
        Ads.ClickBanner();
        Assert.Equal(1, clicks);
        Assert.True(Logs.Contains("OnBannerAdClickedEvent"));
    }

    /// <summary>
    /// Worked through for the first row: 50 × 2.25 = 112.5, divided by the width scale 720 / 750 =
    /// 0.96 gives 117.1875, and 10 is added for 127.1875. A zero screen size skips the division and
    /// gives 122.5. A NaN match behaves like 0, and a NaN layout height is replaced by the adaptive
    /// height, which is also 50 here.
    /// </summary>
    [Theory]
    // Screen, match, banner layout height → canvas units (the design is 750 × 1334).
    [InlineData(720, 1280, 0f, 50f, 50 * 2.25f / (720f / 750f) + 10f)]
    [InlineData(0, 0, 0f, 50f, 50 * 2.25f + 10f)]
    [InlineData(720, 1280, float.NaN, 50f, 50 * 2.25f / (720f / 750f) + 10f)]
    [InlineData(720, 1280, 0f, float.NaN, 50 * 2.25f / (720f / 750f) + 10f)]
    public void Banner_height_in_canvas_units(float width, float height, float match, float layoutHeight, float expected)
    {
        StartAds();
        Settings.canvasMatchWidthOrHeight = match;
        Input.ScreenSize = new System.Numerics.Vector2(width, height);
        var service = new LayoutService(layoutHeight);
        SwapService(service);
        Assert.Equal(expected, AdsHandler.Instance.GetBannerHeigh(), 3);
    }

    /// <summary>
    /// The order of the three reads matters. With neither height usable and nothing cached the
    /// answer is 0; a good layout then fills the cache; the last read has no usable height again
    /// and must return that cached value.
    /// </summary>
    [Fact]
    public void Banner_height_falls_back_to_the_cache_then_zero()
    {
        StartAds();
        Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        SwapService(new LayoutService(float.NaN, adaptive: float.NaN));
        Assert.Equal(0f, AdsHandler.Instance.GetBannerHeigh());
        SwapService(new LayoutService(50f));
        float good = AdsHandler.Instance.GetBannerHeigh();
        SwapService(new LayoutService(float.NaN, adaptive: float.NaN));
        Assert.Equal(good, AdsHandler.Instance.GetBannerHeigh());
    }

    /// <summary>
    /// 727 and 728 sit on either side of the switch, so the limit itself already belongs to the
    /// taller banner.
    /// </summary>
    [Theory]
    [InlineData(320f, 50f)]
    [InlineData(727f, 50f)]
    [InlineData(728f, 90f)]
    public void Adaptive_height_is_50_below_728_units_and_90_from_there(float widthDp, float heightDp) =>
        Assert.Equal(heightDp, Ads.GetAdaptiveBannerHeight(widthDp));

    public override void Dispose()
    {
        // The screen size is static and outlives the test, so it is put back for whichever test
        // runs next.
        Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        base.Dispose();
    }

    /// <summary>
    /// The field is found by its name as text, so renaming _service in AdsHandler still compiles
    /// but makes GetField return null and this call throw.
    /// </summary>
    private static void SwapService(IAdMediationService service) =>
        typeof(AdsHandler).GetField("_service", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(AdsHandler.Instance, service);

    /// <summary>A network whose banner layout and density the test fixes.</summary>
    private sealed class LayoutService(float layoutHeight, float adaptive = 50f) : SimulatedAdMediationService(new AutoAdPresenter())
    {
        /// <summary>
        /// Only the height varies. NaN plays the part of a layout that cannot be measured, which
        /// sends the caller on to the adaptive height below.
        /// </summary>
        public override BannerLayout GetBannerLayout(string adUnitId) => new(0, 0, 320, layoutHeight);
        public override float GetAdaptiveBannerHeight(float widthDp) => adaptive;
    }
}

public sealed class DeviceInfoTests
{
    /// <summary>
    /// The country is the part after "_" or "-", cut before any "." or "@". "C" and the empty
    /// string carry none, and the invariant culture passed as the fallback has no country either,
    /// so the result is null.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("pt-BR", "BR")]
    [InlineData("en_GB@euro", "GB")]
    [InlineData("C", null)]
    [InlineData("", null)]
    public void Locale_country_comes_from_lang_before_the_installed_culture(string lang, string? expected) =>
        Assert.Equal(expected, DesktopDeviceInfo.CountryOfLocale(lang, CultureInfo.InvariantCulture));

    [Fact]
    public void Memory_is_read_from_meminfo_and_zero_when_unreadable()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "MemFree:  100 kB\nMemTotal:       16318736 kB\n");
        // The value is in kB and is divided by 1024 with the fraction dropped: 16318736 / 1024 =
        // 15936.27, giving 15936. Putting MemFree first shows that the line is picked by its
        // label, not its position.
        Assert.Equal(15936, DesktopDeviceInfo.ReadMemoryMB(path));
        File.Delete(path);
        Assert.Equal(0, DesktopDeviceInfo.ReadMemoryMB(path));
    }

    [Fact]
    public void Services_json_overrides_each_answer()
    {
        // An explicit null counts as an answer: localeCountry stays null although the language
        // source would give "DE". The plain device below leaves the key unset and does get "DE".
        var config = ServicesConfig.Parse("""{ "device": { "memoryMB": 3072, "simCountry": "fr", "localeCountry": null, "reachable": false } }""");
        var device = new DesktopDeviceInfo(config.Device, () => "de_DE.UTF-8");
        Assert.Equal((3072L, "fr", (string?)null, false), (device.SystemMemoryMB, device.SimCountryIso, device.LocaleCountry, device.IsNetworkReachable));
        var plain = new DesktopDeviceInfo(new DeviceScript(), () => "de_DE.UTF-8");
        Assert.Equal(("DE", (string?)null, true), (plain.LocaleCountry, plain.SimCountryIso, plain.IsNetworkReachable));
        Assert.Throws<FormatException>(() => ServicesConfig.Parse("""{ "device": { "memoryMB": "lots" } }"""));
    }

    /// <summary>
    /// Two values have the wrong type: the number 7 as a name becomes "", and the text "0.2" as
    /// revenue becomes -1 instead of being parsed. Both share a single warning. An empty dictionary
    /// returns the shared Empty instance, hence the check by reference.
    /// </summary>
    [Fact]
    public void Ad_information_from_a_dictionary_reads_wrong_types_as_missing_with_one_warning()
    {
        var warnings = new List<string>();
        var info = AdInfo.FromDictionary(new Dictionary<string, object?>
        {
            ["adUnitId"] = "rv", ["adFormat"] = "REWARDED", ["networkName"] = 7, ["revenue"] = "0.2", ["revenuePrecision"] = "exact",
        }, warnings.Add);
        Assert.Equal((AdFormat.Rewarded, "rv", "", -1.0, "exact"), (info.Format, info.AdUnitId, info.NetworkName, info.Revenue, info.RevenuePrecision));
        Assert.Single(warnings);
        Assert.Same(AdInfo.Empty, AdInfo.FromDictionary(new Dictionary<string, object?>()));
    }
}

using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>Timings, fill and prices of the simulated advert network.</summary>
public sealed class AdNetworkOptions
{
    public float InitDelaySeconds { get; set; } = 0.5f;
    public float LoadDelaySeconds { get; set; } = 1.5f;
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;
    public float RewardedSeconds { get; set; } = 5f;
    public float InterstitialSeconds { get; set; } = 3f;
    public double RewardedRevenue { get; set; } = 0.012;
    public double InterstitialRevenue { get; set; } = 0.008;
    public string NetworkName { get; set; } = "Simulated";
    /// <summary>The two-letter country the service says the device is in.</summary>
    public string? CountryCode { get; set; } = "US";
    public double BannerRevenue { get; set; } = 0.0004;
    /// <summary>A shown banner pays one impression per this many seconds.</summary>
    public float BannerRefreshSeconds { get; set; } = 30f;
    /// <summary>Width of the screen in pixels; the density makes it 320 units wide.</summary>
    public float ScreenWidthPixels { get; set; } = 720f;
    public string RewardLabel { get; set; } = "coins";
    public int RewardAmount { get; set; } = 1;
}

/// <summary>The banner as the network puts it on screen: what a presenter draws.</summary>
public sealed class BannerView
{
    internal BannerView(string unitId) => UnitId = unitId;

    public string UnitId { get; }
    public bool IsLoaded { get; internal set; }
    public bool IsShown { get; internal set; }
    /// <summary>Background colour, RGBA 0..1; white until set.</summary>
    public (float R, float G, float B, float A) Color { get; internal set; } = (1f, 1f, 1f, 1f);
    /// <summary>The made-up creative's one line.</summary>
    public string Creative { get; internal set; } = "Dig deeper — new shelter rooms";
    public const float WidthDp = 320f;
    public const float HeightDp = 50f;
    internal float ShownSeconds;
    internal Action? Clicked;
    internal AdInfo? Info;

    /// <summary>The player tapped the banner.</summary>
    public void Click() => Clicked?.Invoke();
}

/// <summary>A presenter that also draws the banner (the desktop's strip at the bottom of the screen).</summary>
public interface IBannerPresenter
{
    /// <summary>The banner changed: shown, hidden, recoloured or destroyed (null).</summary>
    void UpdateBanner(BannerView? banner);
}

/// <summary>
/// The advert network of this build: adverts load after a delay and may fail to fill, one full-screen
/// advert is on screen at a time, a rewarded advert earns its reward when it is closed after its
/// countdown, and every shown advert reports its revenue. All answers come from <see cref="Tick"/>,
/// on the main thread.
/// </summary>
public class SimulatedAdMediationService : IAdMediationService, IServiceTick
{
    private sealed class Slot
    {
        public AdFormat Format;
        public string UnitId = "";
        public bool Loading;
        public float LoadTimer;
        public AdInfo? Ready;
    }

    private readonly List<Slot> _slots = new();
    private readonly IAdPresenter _presenter;
    private float _initTimer = -1f;

    public SimulatedAdMediationService(IAdPresenter presenter, AdNetworkOptions? options = null)
    {
        _presenter = presenter ?? throw new ArgumentNullException(nameof(presenter));
        Options = options ?? new AdNetworkOptions();
    }

    public AdNetworkOptions Options { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The advert on screen, or null.</summary>
    public AdPresentation? Current { get; private set; }

    public event Action? Initialized;
    public event Action<AdInfo>? Loaded;
    public event Action<AdFormat, string, AdError>? LoadFailed;
    public event Action<AdInfo>? Displayed;
    public event Action<AdInfo, AdError>? DisplayFailed;
    public event Action<AdInfo>? Clicked;
    public event Action<AdInfo, AdReward>? RewardReceived;
    public event Action<AdInfo>? Hidden;
    public event Action<AdInfo>? RevenuePaid;
    public event Action<AdInfo>? BannerLoaded;
    public event Action<string, AdError>? BannerLoadFailed;
    public event Action<AdInfo>? BannerClicked;
    public event Action<AdInfo>? BannerRevenuePaid;
    // The simulated banner never expands: nobody to raise these for.
    public event Action<AdInfo>? BannerExpanded { add { } remove { } }
    public event Action<AdInfo>? BannerCollapsed { add { } remove { } }

    public string? CountryCode => Options.CountryCode;

    public bool? HasUserConsent { get; private set; }
    public bool? DoNotSell { get; private set; }
    public bool DebuggerShown { get; private set; }
    public bool VerboseLogging { get; private set; }

    /// <summary>The network's own tracked events, in order.</summary>
    public List<string> TrackedEvents { get; } = new();

    /// <summary>The banner, once created; null after it was destroyed.</summary>
    public BannerView? Banner => _banner;

    private BannerView? _banner;
    private float _bannerLoadTimer = -1f;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void ShowMediationDebugger() => DebuggerShown = true;
    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;
    public void TrackEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) => TrackedEvents.Add(name);

    public float ScreenDensity => Options.ScreenWidthPixels > 0f ? Options.ScreenWidthPixels / BannerView.WidthDp : 1f;

    public virtual float GetAdaptiveBannerHeight(float widthDp) => widthDp < 728f ? 50f : 90f;

    public virtual BannerLayout GetBannerLayout(string adUnitId)
    {
        if (_banner is null || _banner.UnitId != adUnitId) return new BannerLayout(0, 0, 0, 0);
        float screenDp = Options.ScreenWidthPixels / ScreenDensity;
        return new BannerLayout((screenDp - BannerView.WidthDp) / 2f, 0f, BannerView.WidthDp, BannerView.HeightDp);
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        _banner = new BannerView(adUnitId ?? "") { Clicked = ClickBanner };
        _bannerLoadTimer = IsInitialized ? Options.LoadDelaySeconds : -1f;
        if (!IsInitialized) BannerLoadFailed?.Invoke(_banner.UnitId, new AdError(AdError.NotInitialized, "network not initialised"));
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banner is null || _banner.UnitId != adUnitId || _banner.IsShown) return;
        _banner.IsShown = true;
        _banner.ShownSeconds = 0f;
        PresentBanner();
    }

    public void HideBanner(string adUnitId)
    {
        if (_banner is null || _banner.UnitId != adUnitId || !_banner.IsShown) return;
        _banner.IsShown = false;
        PresentBanner();
    }

    public void DestroyBanner(string adUnitId)
    {
        if (_banner is null || _banner.UnitId != adUnitId) return;
        _banner = null;
        _bannerLoadTimer = -1f;
        if (_presenter is IBannerPresenter p) p.UpdateBanner(null);
    }

    public void SetBannerBackgroundColor(string adUnitId, float r, float g, float b, float a)
    {
        if (_banner is null || _banner.UnitId != adUnitId) return;
        _banner.Color = (r, g, b, a);
        PresentBanner();
    }

    /// <summary>The player tapped the banner.</summary>
    public void ClickBanner()
    {
        if (_banner is { IsShown: true, IsLoaded: true } b) BannerClicked?.Invoke(BannerInfo(b));
    }

    // One record per banner: its impressions repeat for as long as it is up.
    private AdInfo BannerInfo(BannerView b) => b.Info ??= new(AdFormat.Banner, b.UnitId, Options.NetworkName, Options.BannerRevenue);

    private void PresentBanner()
    {
        if (_presenter is IBannerPresenter p && _banner is { } b) p.UpdateBanner(b.IsShown && b.IsLoaded ? b : null);
    }

    private void TickBanner(float dt)
    {
        var b = _banner;
        if (b is null) return;
        if (_bannerLoadTimer >= 0f)
        {
            _bannerLoadTimer -= dt;
            if (_bannerLoadTimer > 0f) return;
            _bannerLoadTimer = -1f;
            if (DecideFill(AdFormat.Banner))
            {
                b.IsLoaded = true;
                BannerLoaded?.Invoke(BannerInfo(b));
                PresentBanner();
            }
            else
            {
                BannerLoadFailed?.Invoke(b.UnitId, new AdError(AdError.NoFill, "No Fill"));
                // A banner view refreshes on its own: the next fill is tried a while later.
                _bannerLoadTimer = Options.BannerRefreshSeconds;
            }
            return;
        }
        if (!b.IsShown || !b.IsLoaded) return;
        // The first impression pays at once, then one per refresh while the strip stays up.
        if (b.ShownSeconds == 0f) BannerRevenuePaid?.Invoke(BannerInfo(b));
        b.ShownSeconds += dt;
        if (b.ShownSeconds >= Options.BannerRefreshSeconds)
        {
            b.ShownSeconds -= Options.BannerRefreshSeconds;
            if (b.ShownSeconds <= 0f) b.ShownSeconds = 1e-6f;
            BannerRevenuePaid?.Invoke(BannerInfo(b));
        }
    }

    /// <summary>Reports a paid impression now, on the calling thread, as the service does from its own.</summary>
    public void ReportRevenue(AdInfo ad)
    {
        var handlers = RevenuePaid;
        if (handlers is null) return;
        // Subscribers in the order they subscribed; one that throws must not take the service's thread down.
        foreach (Action<AdInfo> handler in handlers.GetInvocationList())
        {
            try { handler(ad); }
            catch (Exception e) { Log.Exception(e, "Ad network: a revenue subscriber failed"); }
        }
    }

    public void Initialize(string sdkKey)
    {
        if (IsInitialized || _initTimer >= 0f) return;
        // The key is a secret: only whether one is configured is ever written down.
        if (string.IsNullOrWhiteSpace(sdkKey))
            Log.Warning("Ad network: no SDK key configured; the simulated network starts anyway");
        _initTimer = Options.InitDelaySeconds;
    }

    public void Load(AdFormat format, string adUnitId)
    {
        var slot = SlotOf(format, adUnitId ?? "");
        if (slot.Loading || slot.Ready is not null) return;
        if (!IsInitialized)
        {
            LoadFailed?.Invoke(format, slot.UnitId, new AdError(AdError.NotInitialized, "network not initialised"));
            return;
        }
        slot.Loading = true;
        slot.LoadTimer = Options.LoadDelaySeconds;
    }

    public bool IsReady(AdFormat format, string adUnitId) => FindSlot(format, adUnitId)?.Ready is not null;

    public void Show(AdFormat format, string adUnitId, string? placement = null)
    {
        var slot = SlotOf(format, adUnitId ?? "");
        var ad = slot.Ready;
        if (ad is null)
        {
            DisplayFailed?.Invoke(new AdInfo(format, slot.UnitId, Options.NetworkName, -1, placement),
                new AdError(AdError.NotReady, "ad not ready"));
            return;
        }
        if (Current is not null)
        {
            DisplayFailed?.Invoke(ad with { Placement = placement }, new AdError(AdError.AlreadyShowing, "another ad is showing"));
            return;
        }
        var failure = NextShowFailure(format);
        slot.Ready = null;
        ad = ad with { Placement = placement };
        if (failure is not null)
        {
            DisplayFailed?.Invoke(ad, failure);
            return;
        }
        var presentation = new AdPresentation(ad, format == AdFormat.Rewarded ? Options.RewardedSeconds : Options.InterstitialSeconds)
        {
            IsOpen = true,
        };
        Current = presentation;
        try
        {
            _presenter.Open(presentation);
        }
        catch (Exception e)
        {
            // An overlay that cannot open must not leave the network believing an advert is on screen.
            Current = null;
            presentation.IsOpen = false;
            Log.Exception(e, "Ad network: the advert could not be put on screen");
            DisplayFailed?.Invoke(ad, new AdError(AdError.ShowFailed, "the advert could not be put on screen"));
            return;
        }
        Displayed?.Invoke(ad);
        PayOutLater(ad);
    }

    /// <summary>The real service pays out on a thread of its own: subscribers must hand their work to the main thread.</summary>
    internal void PayOutLater(AdInfo ad) =>
        ThreadPool.QueueUserWorkItem(static state => { if (!state.Service._retired) state.Service.ReportRevenue(state.Ad); }, (Service: this, Ad: ad), preferLocal: false);

    /// <summary>
    /// Puts another SDK's advert on this network's overlay; false when an advert is already up (one
    /// on screen across both) or the overlay cannot open it. Its owner hears of its clicks and close.
    /// </summary>
    internal bool TryPresent(AdPresentation presentation)
    {
        if (Current is not null || presentation.Owner is null) return false;
        presentation.IsOpen = true;
        Current = presentation;
        try
        {
            _presenter.Open(presentation);
            return true;
        }
        catch (Exception e)
        {
            Current = null;
            presentation.IsOpen = false;
            Log.Exception(e, "Ad network: the advert could not be put on screen");
            return false;
        }
    }

    /// <summary>Takes another SDK's advert off the overlay without a close (its process died).</summary>
    internal void Withdraw(AdPresentation presentation)
    {
        if (!ReferenceEquals(Current, presentation)) return;
        presentation.IsOpen = false;
        Current = null;
        _presenter.Close(presentation);
    }

    private volatile bool _retired;

    /// <summary>
    /// The service is no longer the one the bundle talks to (its services were replaced): a payout
    /// still queued on the pool thread is dropped rather than credited to whoever comes next.
    /// </summary>
    public void Retire() => _retired = true;

    /// <summary>The player tapped the advert.</summary>
    public void Click()
    {
        if (Current is { Owner: { } owner } external) owner.Clicked(external);
        else if (Current is { } p) Clicked?.Invoke(p.Ad);
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        if (_initTimer >= 0f)
        {
            _initTimer -= unscaledDeltaSeconds;
            if (_initTimer <= 0f)
            {
                _initTimer = -1f;
                IsInitialized = true;
                Initialized?.Invoke();
                if (_banner is { IsLoaded: false }) _bannerLoadTimer = Options.LoadDelaySeconds;
            }
        }
        TickBanner(unscaledDeltaSeconds);

        for (int i = 0; i < _slots.Count; i++)
        {
            var slot = _slots[i];
            if (!slot.Loading) continue;
            slot.LoadTimer -= unscaledDeltaSeconds;
            if (slot.LoadTimer > 0f) continue;
            slot.Loading = false;
            if (DecideFill(slot.Format))
            {
                slot.Ready = new AdInfo(slot.Format, slot.UnitId, Options.NetworkName,
                    slot.Format == AdFormat.Rewarded ? Options.RewardedRevenue : Options.InterstitialRevenue);
                Loaded?.Invoke(slot.Ready);
            }
            else
            {
                LoadFailed?.Invoke(slot.Format, slot.UnitId, new AdError(AdError.NoFill, "No Fill"));
            }
        }

        if (Current is { } shown)
        {
            shown.Elapsed += unscaledDeltaSeconds;
            _presenter.Tick(shown);
            if (shown.CloseRequested) Finish(shown);
        }
    }

    private void Finish(AdPresentation shown)
    {
        shown.IsOpen = false;
        Current = null;
        _presenter.Close(shown);
        if (shown.Owner is { } owner)
        {
            owner.Closed(shown);
            return;
        }
        if (shown.Format == AdFormat.Rewarded && shown.CountdownDone) RewardReceived?.Invoke(shown.Ad, new AdReward(Options.RewardLabel, Options.RewardAmount));
        Hidden?.Invoke(shown.Ad);
    }

    /// <summary>Whether a load fills; the desktop network draws against <see cref="AdNetworkOptions.FillRate"/>.</summary>
    protected virtual bool DecideFill(AdFormat format) =>
        Options.FillRate >= 1.0 || (Options.FillRate > 0.0 && GameRandom.NextDouble() < Options.FillRate);

    /// <summary>A failure for the next show of a loaded advert, or null to show it.</summary>
    protected virtual AdError? NextShowFailure(AdFormat format) => null;

    private Slot? FindSlot(AdFormat format, string? unitId)
    {
        for (int i = 0; i < _slots.Count; i++)
            if (_slots[i].Format == format && string.Equals(_slots[i].UnitId, unitId ?? "", StringComparison.Ordinal)) return _slots[i];
        return null;
    }

    private Slot SlotOf(AdFormat format, string unitId)
    {
        var slot = FindSlot(format, unitId);
        if (slot is null)
        {
            slot = new Slot { Format = format, UnitId = unitId };
            _slots.Add(slot);
        }
        return slot;
    }
}

/// <summary>
/// The advert network of tests: fills and show failures come from a script (everything fills and
/// shows when the script is empty), and every call is recorded.
/// </summary>
public sealed class FakeAdMediationService : SimulatedAdMediationService
{
    private readonly Queue<bool> _fills = new();
    private readonly Dictionary<AdFormat, Queue<bool>> _formatFills = new();
    private readonly Queue<AdError?> _showFailures = new();

    public FakeAdMediationService(IAdPresenter? presenter = null, AdNetworkOptions? options = null)
        : this(presenter ?? new AutoAdPresenter(), options ?? new AdNetworkOptions { InitDelaySeconds = 0.1f, LoadDelaySeconds = 0.5f }, true)
    {
    }

    private FakeAdMediationService(IAdPresenter presenter, AdNetworkOptions options, bool _) : base(presenter, options)
    {
        Presenter = presenter as AutoAdPresenter;
    }

    /// <summary>The presenter when the fake made its own (or was given an <see cref="AutoAdPresenter"/>).</summary>
    public AutoAdPresenter? Presenter { get; }

    /// <summary>The next loads fill (true) or fail to fill (false), in order.</summary>
    public void ScriptFills(params bool[] fills)
    {
        foreach (var f in fills) _fills.Enqueue(f);
    }

    /// <summary>The next shows of a loaded advert fail with these errors (null: shows), in order.</summary>
    public void ScriptShowFailures(params AdError?[] failures)
    {
        foreach (var f in failures) _showFailures.Enqueue(f);
    }

    /// <summary>The next loads of one format fill or not, before the shared script is asked.</summary>
    public void ScriptFills(AdFormat format, params bool[] fills)
    {
        if (!_formatFills.TryGetValue(format, out var queue)) _formatFills[format] = queue = new Queue<bool>();
        foreach (var f in fills) queue.Enqueue(f);
    }

    protected override bool DecideFill(AdFormat format)
    {
        if (_formatFills.TryGetValue(format, out var queue) && queue.Count > 0) return queue.Dequeue();
        return _fills.Count == 0 || _fills.Dequeue();
    }

    protected override AdError? NextShowFailure(AdFormat format) => _showFailures.Count == 0 ? null : _showFailures.Dequeue();
}

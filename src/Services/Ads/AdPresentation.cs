namespace Burrowkeeps.Services;

/// <summary>
/// One advert on screen: what the overlay draws (format, countdown) and the close button it forwards.
/// The network owns it and moves its clock; a presenter only shows it and asks for the close.
/// </summary>
public sealed class AdPresentation
{
    internal AdPresentation(AdInfo ad, float duration)
    {
        Ad = ad;
        Duration = duration < 0f ? 0f : duration;
    }

    public AdInfo Ad { get; }

    /// <summary>What the overlay names the advert by, when its SDK gives more than the placement (unit and price).</summary>
    public string? Caption { get; init; }

    /// <summary>The SDK whose advert this is, when it is not the network's own.</summary>
    internal IExternalAdvertOwner? Owner { get; init; }
    public AdFormat Format => Ad.Format;
    public string? Placement => Ad.Placement;

    /// <summary>Seconds the advert runs before a rewarded one has earned its reward.</summary>
    public float Duration { get; }

    public float Elapsed { get; internal set; }

    public float Remaining => Elapsed >= Duration ? 0f : Duration - Elapsed;

    public bool CountdownDone => Elapsed >= Duration;

    /// <summary>Whole seconds left, as the overlay shows them.</summary>
    public int RemainingWholeSeconds => (int)MathF.Ceiling(Remaining);

    public bool IsOpen { get; internal set; }

    internal bool CloseRequested { get; private set; }

    /// <summary>The close button: the advert ends at the network's next tick.</summary>
    public void Close()
    {
        if (IsOpen) CloseRequested = true;
    }
}

/// <summary>Another SDK that puts its adverts on the network's overlay and hears of their clicks and close.</summary>
internal interface IExternalAdvertOwner
{
    void Clicked(AdPresentation presentation);
    void Closed(AdPresentation presentation);
}

/// <summary>Shows adverts to the player (a full-window overlay on the desktop).</summary>
public interface IAdPresenter
{
    void Open(AdPresentation presentation);

    /// <summary>Called every tick while the advert is open, after its clock moved.</summary>
    void Tick(AdPresentation presentation);

    void Close(AdPresentation presentation);
}

/// <summary>
/// The presenter of runs without a player (headless runs, tests): it watches every advert to the end
/// of its countdown and closes it. <see cref="WatchToEnd"/> false closes at once instead (a skipped
/// advert); <see cref="AutoClose"/> false leaves the close to the test.
/// </summary>
public sealed class AutoAdPresenter : IAdPresenter
{
    public bool AutoClose { get; set; } = true;
    public bool WatchToEnd { get; set; } = true;

    public AdPresentation? Current { get; private set; }
    public int OpenCount { get; private set; }

    public void Open(AdPresentation presentation)
    {
        Current = presentation;
        OpenCount++;
    }

    public void Tick(AdPresentation presentation)
    {
        if (!AutoClose) return;
        if (!WatchToEnd || presentation.CountdownDone) presentation.Close();
    }

    public void Close(AdPresentation presentation)
    {
        if (ReferenceEquals(Current, presentation)) Current = null;
    }
}

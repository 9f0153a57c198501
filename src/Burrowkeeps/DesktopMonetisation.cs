using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Services;

namespace Burrowkeeps;

/// <summary>
/// The desktop face of the simulated advert network and store: the advert on screen is drawn as a
/// full-window overlay, a purchase as a confirmation dialog, and the pointer's clicks close the one
/// or answer the other. Drawing runs in the render phase, clicks are read in the input phase.
/// </summary>
public sealed class DesktopMonetisation : IAdPresenter, IPurchasePrompt
{
    private AdPresentation? _advert;
    private (StoreProduct Product, Action<PurchaseOutcome> Answer)? _dialog;

    public DesktopMonetisation(int width, int height)
    {
        Width = width;
        Height = height;
        Clicks = new ClickSystem(this);
        Drawing = new DrawSystem(this);
        DrawPass = new OverlayPass(this);
    }

    /// <summary>The size of the surface the overlay is drawn on and the pointer is measured in.</summary>
    public int Width { get; set; }
    public int Height { get; set; }

    public IFrameSystem Clicks { get; }
    /// <summary>Drawing inside a window of its own (a bare raylib window, as the windowed test opens).</summary>
    public IFrameSystem Drawing { get; }

    /// <summary>Drawing as the desktop host's top layer, into its virtual screen.</summary>
    public IDrawPass DrawPass { get; }

    public AdPresentation? CurrentAdvert => _advert;
    public bool IsAskingPurchase => _dialog is not null;

    public void AttachTo(EngineLoop loop)
    {
        loop.AddSystem(Clicks);
        loop.AddSystem(Drawing);
    }

    /// <summary>True while an advert or a purchase dialog covers the window.</summary>
    public bool IsShowing => _advert is not null || _dialog is not null;

    void IAdPresenter.Open(AdPresentation presentation) => _advert = presentation;

    void IAdPresenter.Tick(AdPresentation presentation) { }

    void IAdPresenter.Close(AdPresentation presentation)
    {
        if (ReferenceEquals(_advert, presentation)) _advert = null;
    }

    void IPurchasePrompt.Ask(StoreProduct product, Action<PurchaseOutcome> answer) => _dialog = (product, answer);

    /// <summary>A click at a point of the surface, origin bottom left as the game measures the pointer.</summary>
    public void Click(float x, float yFromBottom)
    {
        float y = Height - yFromBottom;
        if (_advert is { } advert)
        {
            if (MonetisationOverlay.Contains(MonetisationOverlay.CloseButton(Width, Height), x, y)) advert.Close();
            return;
        }
        if (_dialog is { } dialog)
        {
            PurchaseOutcome? outcome = null;
            if (MonetisationOverlay.Contains(MonetisationOverlay.ConfirmButton(Width, Height), x, y)) outcome = PurchaseOutcome.Success;
            else if (MonetisationOverlay.Contains(MonetisationOverlay.CancelButton(Width, Height), x, y)) outcome = PurchaseOutcome.Cancel;
            if (outcome is null) return;
            _dialog = null;
            dialog.Answer(outcome.Value);
        }
    }

    /// <summary>Where the close button sits, in the game's pointer space (origin bottom left).</summary>
    public System.Numerics.Vector2 CloseButtonCentre()
    {
        var r = MonetisationOverlay.CloseButton(Width, Height);
        return new(r.X + r.Width / 2, Height - (r.Y + r.Height / 2));
    }

    public System.Numerics.Vector2 ConfirmButtonCentre()
    {
        var r = MonetisationOverlay.ConfirmButton(Width, Height);
        return new(r.X + r.Width / 2, Height - (r.Y + r.Height / 2));
    }

    private void Draw()
    {
        if (_advert is { } advert)
        {
            string title = advert.Format == AdFormat.Rewarded ? "Rewarded advert" : "Advertisement";
            MonetisationOverlay.DrawAdvert(Width, Height, title, advert.Placement ?? advert.Ad.AdUnitId, advert.RemainingWholeSeconds, advert.CountdownDone);
        }
        else if (_dialog is { } dialog)
        {
            MonetisationOverlay.DrawPurchase(Width, Height, dialog.Product.Title, dialog.Product.LocalizedPriceString);
        }
    }

    private sealed class ClickSystem(DesktopMonetisation owner) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Input;

        public void Run(EngineLoop loop)
        {
            if (Input.GetMouseButtonDown(0))
            {
                var p = Input.MousePosition;
                owner.Click(p.X, p.Y);
            }
            // The UI under the overlay gets no pointer while the overlay is up, nor for the rest of the
            // press that closed it, so that press cannot become a tap on a button behind it.
            var ui = Burrowkeeps.Engine.UI.UISystem.Current;
            ui.InputBlocked = owner.IsShowing || (ui.InputBlocked && Input.GetMouseButton(0));
        }
    }

    private sealed class OverlayPass(DesktopMonetisation owner) : IDrawPass
    {
        public int Order => DrawOrder.Overlay;

        public void Draw(in DrawContext context)
        {
            owner.Width = context.Width;
            owner.Height = context.Height;
            owner.Draw();
        }
    }

    private sealed class DrawSystem(DesktopMonetisation owner) : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Render;

        public void Run(EngineLoop loop) => owner.Draw();
    }
}

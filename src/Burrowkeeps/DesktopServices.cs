using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps;

/// <summary>
/// The outside services of a desktop run, started once before the first scene: the simulated store
/// and the events log in the data folder, the simulated advert network, and the bundle's ad facade
/// over them. The game's own start-up connects the store later, through its catalogue.
/// </summary>
public static class DesktopServices
{
    /// <summary>
    /// With a window, adverts and purchase dialogs are drawn on a canvas over all of the game's UI
    /// and answered by its buttons. Without one nobody can answer: adverts play to the end of their countdown by
    /// themselves and every purchase is cancelled, so nothing waits and nothing is bought for free.
    /// </summary>
    public static ServiceSet Start(EngineLoop loop, string dataDirectory, DesktopHost? window)
    {
        ArgumentNullException.ThrowIfNull(loop);
        IAdPresenter presenter;
        IPurchasePrompt prompt;
        if (window is not null)
        {
            var desktop = new DesktopMonetisation();
            presenter = desktop;
            prompt = desktop;
        }
        else
        {
            presenter = new AutoAdPresenter();
            prompt = new ScriptedPurchasePrompt { DefaultOutcome = PurchaseOutcome.Cancel };
            Log.Info("No window: adverts play to the end by themselves and purchases are cancelled");
        }

        var services = SDKServices.Start(new ServiceOptions
        {
            Kind = ServiceKind.Simulated,
            DataDirectory = dataDirectory,
            Keys = SDKBundle.SDKSettings.ToServiceKeys(),
            AdPresenter = presenter,
            PurchasePrompt = prompt,
        }, loop);
        for (int i = 0; i < services.Analytics.Count; i++)
            if (services.Analytics[i] is JsonLinesAnalyticsSdk events) events.EnsureFile();
        AdManager.Instance.Init();
        return services;
    }
}

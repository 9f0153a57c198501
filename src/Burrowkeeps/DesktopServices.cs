using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Services;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps;

/// <summary>
/// The outside services of a desktop run, started once before the first scene: the simulated store
/// and the events log in the data folder, the simulated advert network, the privacy stand-ins
/// (scripted by the optional services.json), and the SDK bundle's root, whose gates start analytics
/// and advertising. The game's own start-up connects the store later, through its catalogue.
/// </summary>
public static class DesktopServices
{
    /// <summary>
    /// With a window, adverts, purchase dialogs and the privacy dialog are drawn on canvases over all
    /// of the game's UI and answered by their buttons. Without one nobody can answer: adverts play to
    /// the end of their countdown by themselves, every purchase is cancelled, and the privacy
    /// question is answered "Do not consent" for the run only, so nothing waits and nothing is
    /// bought or shared for free.
    /// </summary>
    public static ServiceSet Start(EngineLoop loop, string dataDirectory, DesktopHost? window)
    {
        ArgumentNullException.ThrowIfNull(loop);
        IAdPresenter presenter;
        IPurchasePrompt prompt;
        IConsentPrompt consent;
        if (window is not null)
        {
            var desktop = new DesktopMonetisation();
            presenter = desktop;
            prompt = desktop;
            consent = new ConsentDialog();
        }
        else
        {
            presenter = new AutoAdPresenter();
            prompt = new ScriptedPurchasePrompt { DefaultOutcome = PurchaseOutcome.Cancel };
            consent = new HeadlessConsentPrompt();
            Log.Info("No window: adverts play to the end by themselves and purchases are cancelled");
        }

        var services = SDKServices.Start(new ServiceOptions
        {
            Kind = ServiceKind.Simulated,
            DataDirectory = dataDirectory,
            Keys = SDKBundle.SDKSettings.ToServiceKeys(),
            AdPresenter = presenter,
            PurchasePrompt = prompt,
            ConsentPrompt = consent,
            Config = ServicesConfig.Load(Path.Combine(dataDirectory, ServicesConfig.FileName)),
        }, loop);
        for (int i = 0; i < services.Analytics.Count; i++)
            if (services.Analytics[i] is JsonLinesAnalyticsSdk events) events.EnsureFile();
        // Before the game's own start: its A/B reader asks for the suffix the bootstrap draws.
        TQSDKBundleTemplate.Instantiate();
        return services;
    }
}

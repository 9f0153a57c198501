using Burrowkeeps.Engine;
using Quorvane;
using Quorvane.Bundles.Internal;

namespace Burrowkeeps.AdvertWindowChild;

/// <summary>
/// Runs the game in its window and, once advertising has started, asks the facade for an advert:
///   banner:       shows the banner strip and keeps it up;
///   interstitial: shows one interstitial as soon as one may be shown (the open protection is off);
///   rewarded:     asks for one rewarded advert once the price tiers have one ready, and leaves it up.
/// The rest of the arguments go to the game. Prints "banner shown at frame N",
/// "interstitial shown at frame N" and "rewarded shown at frame N" as it sees them.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || args[0] is not ("banner" or "interstitial" or "rewarded"))
        {
            Console.Error.WriteLine("usage: Burrowkeeps.AdvertWindowChild banner|interstitial|rewarded GAME-OPTIONS...");
            return 2;
        }
        string mode = args[0];
        var settings = SDKBundleSettings.Load() ?? new SDKBundleSettings();
        settings.enableOpenIntervalTime = false;
        SDKBundle.UseSettings(settings);
        bool asked = false;
        bool reported = false;
        GameHost.SceneSetup = GameStart.Build;
        GameHost.FrameHook = (loop, frame) =>
        {
            if (!AdsHandler.HasInstance || !AdsHandler.Instance.IsInitSuccess) return;
            var ads = AdManager.Instance;
            if (mode == "banner")
            {
                if (!asked && AdsHandler.Instance.BannerInitialize)
                {
                    ads.ShowBannerAD();
                    asked = true;
                }
                if (asked && !reported && SDKServices.Ads is Burrowkeeps.Services.SimulatedAdMediationService { Banner: { IsShown: true, IsLoaded: true } })
                {
                    Console.WriteLine("banner shown at frame " + frame);
                    reported = true;
                }
                return;
            }
            if (mode == "rewarded")
            {
                // Once the climb has settled: the coordinator serves its best tier.
                if (!asked && frame > 600 && ads.IsRewardADReady() && AdsHandler.Instance.RewardedCoordinator is { HasActiveSession: false })
                {
                    ads.ShowRewardAD("Speed", () => Console.WriteLine("rewarded done"), () => Console.WriteLine("rewarded failed"));
                    asked = true;
                }
                if (asked && !reported && SDKServices.Ads is Burrowkeeps.Services.SimulatedAdMediationService { Current: { Caption: { } caption } })
                {
                    Console.WriteLine("rewarded shown at frame " + frame + ": " + caption);
                    reported = true;
                }
                return;
            }
            if (!asked && ads.IsInterstitialCanShow())
            {
                ads.ShowInterstitialAD("Room");
                asked = true;
                Console.WriteLine("interstitial shown at frame " + frame + ", count " + ads.InterstitialAdCount);
            }
        };
        return GameHost.Run(args[1..]);
    }
}

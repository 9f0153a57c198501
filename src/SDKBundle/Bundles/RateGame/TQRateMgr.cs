using Quorvane.Bundles.Internal;

namespace Quorvane.Bundles.RateGame;

/// <summary>The bridge to the store's rating dialog. A failing plug-in is logged; it never reaches the game.</summary>
public sealed class TQRateMgr
{
    public void ShowRate() => Call("ShowRate", static b => b.ShowRate());

    public void ShowJumpRate() => Call("ShowJumpRate", static b => b.ShowJumpRate());

    private static void Call(string method, Action<Burrowkeeps.Services.IRatingBridge> call)
    {
        var bridge = SDKServices.Privacy?.Rating;
        if (bridge is null) return;
        try { call(bridge); }
        catch (Exception e) { TQLog.LogE(TQLog.TAG, "com.aar.rate.RateUtils." + method + " failed: " + e.Message); }
    }
}

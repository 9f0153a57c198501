using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Burrowkeeps.Game;

public static partial class ToolMgr
{
    /// <summary>Opens the store's rating dialog through the rating plug-in.</summary>
    public static void ShowRate()
    {
        AndroidBridge.CallStatic("com.aar.rate.RateUtils", "ShowRate");
        Log.Info("Show Rate");
    }
}

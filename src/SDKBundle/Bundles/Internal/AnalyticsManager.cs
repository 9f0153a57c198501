using System.Globalization;
using Burrowkeeps.Engine;
using System.Text;

namespace Quorvane.Bundles.Internal;

/// <summary>Hands the bundle's events to every analytics service; a failing service never stops the game.</summary>
public static class AnalyticsManager
{
    public const string TAG = "QuorvaneAnalytics";

    /// <summary>
    /// One design event whose id is the name followed by ":" and the text of each present value, in
    /// order; without values the bare name.
    /// </summary>
    public static void TrackCustomEvent(string eventName, object?[]? values)
    {
        var id = DesignEventId(eventName, values);
        var services = SDKServices.Analytics;
        for (int i = 0; i < services.Count; i++)
        {
            try
            {
                services[i].NewDesignEvent(id);
                TQLog.Log(TAG, "Sending event " + id + " to " + services[i].Vendor);
            }
            catch (Exception e)
            {
                TQLog.LogE(TAG, "NewDesignEvent failed: " + e.Message);
            }
        }
    }

    public static string DesignEventId(string eventName, object?[]? values)
    {
        if (values is null || values.Length == 0) return eventName ?? "";
        var sb = new StringBuilder(eventName ?? "");
        foreach (var v in values)
        {
            if (v is null) continue;
            sb.Append(':').Append(string.Format(GameCulture.EnUs, "{0}", v));
        }
        return sb.ToString();
    }
}

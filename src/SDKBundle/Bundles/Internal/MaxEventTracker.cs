using System.Globalization;

namespace Quorvane.Bundles.Internal;

/// <summary>
/// The bundle's events to the mediation service's own event tracking. Events made before the
/// service reports itself initialised are held (the simple ones go out before those with data) and
/// sent when it does, followed by "app_open".
/// </summary>
public static class MaxEventTracker
{
    public const string TAG = "[MaxEventTracker]";
    public const string EVENT_APP_OPEN = "app_open";
    public const string EVENT_AD_VIEW = "ad_view";
    public const string EVENT_AD_CLICKED = "ad_clicked";
    public const string EVENT_LEVEL_START = "level_start";
    public const string EVENT_LEVEL_COMPLETE = "level_complete";
    public const string EVENT_TUTORIAL_COMPLETE = "tutorial_complete";
    public const string EVENT_ENERGY_DEPLETED = "energy_depleted";
    public const string EVENT_USE_PROP = "use_prop";

    /// <summary>Most events of each kind held before the service starts; older ones are dropped first.</summary>
    public const int MaxHeld = 200;

    private static bool _isMaxInitialized;
    private static readonly List<string> _storedSimpleEvents = new();
    private static readonly List<(string Name, Dictionary<string, string> Data)> _storedDataEvents = new();
    private static bool s_simpleDropWarned;
    private static bool s_dataDropWarned;

    public static bool IsEnabled => true;
    public static bool IsMaxInitialized => _isMaxInitialized;
    public static int HeldCount => _storedSimpleEvents.Count + _storedDataEvents.Count;

    public static void TrackAppOpen() => TrackEvent(EVENT_APP_OPEN);
    public static void TrackAdView() => TrackEvent(EVENT_AD_VIEW);
    public static void TrackAdClicked() => TrackEvent(EVENT_AD_CLICKED);
    public static void TrackLevelStart(int level) => TrackEvent(EVENT_LEVEL_START, Value(level));
    public static void TrackLevelComplete(int level) => TrackEvent(EVENT_LEVEL_COMPLETE, Value(level));
    public static void TrackTutorialComplete() => TrackEvent(EVENT_TUTORIAL_COMPLETE);
    public static void TrackEnergyDepleted() => TrackEvent(EVENT_ENERGY_DEPLETED);
    public static void TrackUseProp() => TrackEvent(EVENT_USE_PROP);

    // The facade's names for the same events.
    public static void TutorialComplete() => TrackTutorialComplete();
    public static void EnergyDepleted() => TrackEnergyDepleted();
    public static void UseProp() => TrackUseProp();

    public static void TrackEvent(string eventName)
    {
        if (_isMaxInitialized)
        {
            Send(eventName, null);
            TQLog.Log(TAG, "发送事件: " + eventName);
            return;
        }
        Hold(_storedSimpleEvents, eventName, ref s_simpleDropWarned, "simple");
        TQLog.Log(TAG, "Max 未初始化，缓存事件: " + eventName);
    }

    public static void TrackEvent(string eventName, Dictionary<string, string> data)
    {
        if (_isMaxInitialized)
        {
            Send(eventName, data);
            TQLog.Log(TAG, "发送事件: " + eventName);
            return;
        }
        Hold(_storedDataEvents, (eventName, data), ref s_dataDropWarned, "data");
        TQLog.Log(TAG, "Max 未初始化，缓存事件: " + eventName);
    }

    /// <summary>The mediation service started: what was held goes out, then "app_open".</summary>
    public static void OnMaxSdkInitialized()
    {
        _isMaxInitialized = true;
        TQLog.Log(TAG, "Max SDK 已初始化，开始发送缓存事件");
        var simple = _storedSimpleEvents.ToArray();
        _storedSimpleEvents.Clear();
        foreach (var name in simple)
        {
            Send(name, null);
            TQLog.Log(TAG, "发送缓存事件: " + name);
        }
        var data = _storedDataEvents.ToArray();
        _storedDataEvents.Clear();
        foreach (var (name, map) in data)
        {
            Send(name, map);
            TQLog.Log(TAG, "发送缓存事件: " + name);
        }
        TrackAppOpen();
    }

    /// <summary>Nothing held while this platform's tracking has no more to send.</summary>
    public static void Flush() { }

    private static Dictionary<string, string> Value(int level) => new() { ["value"] = level.ToString(CultureInfo.InvariantCulture) };

    // A failing service loses that one event, never the caller's work.
    private static void Send(string name, Dictionary<string, string>? data)
    {
        var service = SDKServices.Vendors?.MaxEvents;
        if (service is null) return;
        try { service.TrackEvent(name, data); }
        catch (Exception e) { TQLog.LogE(TAG, "TrackEvent failed: " + name + ", " + e.Message); }
    }

    private static void Hold<T>(List<T> list, T item, ref bool warned, string kind)
    {
        if (list.Count >= MaxHeld)
        {
            list.RemoveAt(0);
            if (!warned) TQLog.LogW(TAG, "more than " + MaxHeld + " " + kind + " events before the mediation service started; the oldest are dropped");
            warned = true;
        }
        list.Add(item);
    }

    internal static void Reset()
    {
        _isMaxInitialized = false;
        _storedSimpleEvents.Clear();
        _storedDataEvents.Clear();
        s_simpleDropWarned = s_dataDropWarned = false;
    }
}

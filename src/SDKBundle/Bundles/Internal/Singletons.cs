using Burrowkeeps.Engine;

namespace Quorvane.Bundles.Internal;

/// <summary>Marks the bundle's own process-wide instances.</summary>
public abstract class ISingleton
{
}

/// <summary>A plain bundle manager created on first use.</summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>, new()
{
    private static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new T();
                BundleState.Track(static () => _instance = null);
            }
            return _instance;
        }
    }
}

/// <summary>
/// A bundle component that lives in the scene: the live component of the current scene is found, or
/// an object named after the type is made for it; a second one destroys itself.
/// </summary>
public abstract class SingletonMonoBehavior<T> : Behaviour where T : SingletonMonoBehavior<T>, new()
{
    private static T? _Instance;

    public static T Instance
    {
        get
        {
            var loop = EngineLoop.Current;
            if (!loop.IsMainThread)
            {
                // A service thread (an advert's revenue, a vendor's answer) may read the live component,
                // but searching or growing the scene from there would race the frame.
                var cached = _Instance;
                if (cached is not null && cached.IsAlive) return cached;
                throw new InvalidOperationException(typeof(T).Name + " does not exist yet and cannot be made off the main thread");
            }
            if (_Instance is not null && _Instance.IsAlive && ReferenceEquals(_Instance.GameObject.Scene, loop.Scene))
                return _Instance;
            _Instance = GameObject.FindObjectOfType<T>();
            if (_Instance is null)
            {
                var go = new GameObject(typeof(T).Name);
                _Instance = go.AddComponent<T>();
            }
            BundleState.Track(static () => _Instance = null);
            return _Instance;
        }
    }

    public static bool HasInstance => _Instance is not null && _Instance.IsAlive;

    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            Burrowkeeps.Engine.Log.Warning("has instance destory " + typeof(T).Name);
        }
    }
}

/// <summary>
/// Forgets the bundle's singletons and static subscriptions, so that a test or a tool starts the
/// bundle afresh. A running game never calls it.
/// </summary>
public static class BundleState
{
    private static readonly List<Action> s_resets = new();

    internal static void Track(Action reset)
    {
        if (!s_resets.Contains(reset)) s_resets.Add(reset);
    }

    public static void ResetAll()
    {
        foreach (var reset in s_resets.ToArray()) reset();
        s_resets.Clear();
        AdsHandler.ClearEvents();
        SDKBundle.ClearCache();
        SDKServices.Clear();
        TQLog.Reset();
        AnalyticsManager.Reset();
        Tracking.Reset();
        TQSDKBundleBehaviour.Reset();
        MainThreadDispatcher.Reset();
        FirebaseMgr.Reset();
        MaxEventTracker.Reset();
        DynamicInterstitial.Reset();
        MurelSetup.TestFactory = null;
        MurelSetup.HostObserver = null;
        MurelAndroidAdapter.ResetOwners();
        TQMilestoneTracker.Reset();
        GAImpressionTracker.Reset();
        TQLtvTracker.Reset();
        RemoteConfigHub.Reset();
        AppsFlyerConversionListener.Reset();
        Burrowkeeps.Engine.ImmediateOverlay.Clear();
    }
}

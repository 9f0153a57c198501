namespace Burrowkeeps.Services;

/// <summary>
/// The publisher's native full-screen advert plug-in, protocol version 2: it holds loaded advert
/// instances by load generation, shows them by attempt id and answers with short strings, a JSON
/// reconcile report and JSON events on a thread of its own. Answers may be null, as a Java null.
/// </summary>
public interface IFullscreenAdBridge
{
    int GetVersion();
    string? Initialize(object activity, int format, Action<string> onEvent);
    string? Load(int format, string unitId, long generation, string requestId);
    bool IsReady(long generation, string adToken);
    string? TryShow(long generation, string adToken, long showAttemptId);
    string? Retire(long generation);
    string? Reconcile(long generation, long showAttemptId, long evidenceWindowMs);
    void SetVerbose(bool enabled);
}

/// <summary>
/// Puts a full-screen bridge behind its Java class name, so that callers reach it by class and
/// method name with the Java argument types (int, long, String, boolean), as on a phone.
/// </summary>
public sealed class FullscreenAdBridgeClass : IAndroidTypedClass
{
    public const string CLASS_NAME = "com.tq.sdkbundle.murel.MurelFullscreenBridge";
    public const string CALLBACK_INTERFACE = "com.tq.sdkbundle.murel.MurelFullscreenBridge$EventCallback";

    private readonly IFullscreenAdBridge _bridge;

    public FullscreenAdBridgeClass(IFullscreenAdBridge bridge) => _bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));

    public IFullscreenAdBridge Bridge => _bridge;

    /// <summary>Registers the bridge under its class name; the returned class is what was registered.</summary>
    public static FullscreenAdBridgeClass Install(IFullscreenAdBridge bridge)
    {
        var cls = new FullscreenAdBridgeClass(bridge);
        AndroidBridge.Register(CLASS_NAME, cls);
        return cls;
    }

    public object? CallStatic(string methodName, object?[] args) => methodName switch
    {
        "getVersion" when args.Length == 0 => _bridge.GetVersion(),
        "initialize" when args.Length == 3 && args[0] is not null && args[1] is int format && args[2] is AndroidJavaProxy proxy
            && proxy.InterfaceName == CALLBACK_INTERFACE
            => _bridge.Initialize(args[0]!, format, json => proxy.Invoke("onEvent", [json])),
        "load" when args.Length == 4 && args[0] is int f && args[1] is string unit && args[2] is long g && args[3] is string request
            => _bridge.Load(f, unit, g, request),
        "isReady" when args.Length == 2 && args[0] is long g && args[1] is string token => _bridge.IsReady(g, token),
        "tryShow" when args.Length == 3 && args[0] is long g && args[1] is string token && args[2] is long attempt => _bridge.TryShow(g, token, attempt),
        "retire" when args.Length == 1 && args[0] is long g => _bridge.Retire(g),
        "reconcile" when args.Length == 3 && args[0] is long g && args[1] is long attempt && args[2] is long ms => _bridge.Reconcile(g, attempt, ms),
        "setVerbose" when args.Length == 1 && args[0] is bool on => SetVerbose(on),
        _ => throw new MissingMethodException("java.lang.NoSuchMethodError: " + CLASS_NAME + "." + methodName + " with " + args.Length + " arguments"),
    };

    public bool CallStaticBoolean(string methodName, long arg0, string arg1) => methodName == "isReady"
        ? _bridge.IsReady(arg0, arg1)
        : throw new MissingMethodException("java.lang.NoSuchMethodError: " + CLASS_NAME + "." + methodName + "(JLjava/lang/String;)Z");

    private object? SetVerbose(bool on)
    {
        _bridge.SetVerbose(on);
        return null;
    }
}

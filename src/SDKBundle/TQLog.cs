using Burrowkeeps.Engine;

namespace Quorvane;

public enum TQLogLevel
{
    ERROR = 0,
    WARNING = 1,
    DEBUG = 2,
}

/// <summary>The bundle's levelled logger: every line is " TQSDKBundle/" + tag + ": " + message.</summary>
public static class TQLog
{
    public const string TAG = "TQSDKBundle";

    private static TQLogLevel _logLevel = TQLogLevel.DEBUG;
    private static volatile bool _enabled = true;

    public static TQLogLevel Level => _logLevel;

    /// <summary>Sets the level and switches the bundle's lines on.</summary>
    public static void Initialize(TQLogLevel level)
    {
        _logLevel = level;
        EnableLogs();
    }

    // These switch the bundle's own lines only: the game's log is not the bundle's to turn on or off.
    public static void EnableLogs() => _enabled = true;
    public static void DisableLogs() => _enabled = false;
    public static bool IsLogsEnabled() => _enabled;

    /// <summary>Whether <see cref="Log"/> writes: lets a hot path skip building a line nobody will see.</summary>
    public static bool IsDebugOn => _enabled && (int)_logLevel > 1;

    public static string Format(string tag, string message) => " " + TAG + "/" + tag + ": " + message;

    public static void Log(string tag, string message)
    {
        if (_enabled && (int)_logLevel > 1) Burrowkeeps.Engine.Log.Info(Format(tag, message));
    }

    public static void LogW(string tag, string message)
    {
        if (_enabled && (int)_logLevel > 0) Burrowkeeps.Engine.Log.Warning(Format(tag, message));
    }

    public static void LogE(string tag, string message)
    {
        if (_enabled && (int)_logLevel >= 0) Burrowkeeps.Engine.Log.Error(Format(tag, message));
    }

    /// <summary>Development narration, only while the settings switch developer mode on.</summary>
    public static void LogDev(string tag, string message)
    {
        if (IsDevLogEnabled) Log(tag, message);
    }

    public static bool IsDevLogEnabled => SDKBundle.SDKSettings.enableDevMode;

    internal static void Reset()
    {
        _logLevel = TQLogLevel.DEBUG;
        _enabled = true;
    }
}

/// <summary>Time that counts only in the foreground: a frame after a long pause adds at most half a second.</summary>
public static class TQForegroundTime
{
    public const float MAX_FRAME_SECONDS = 0.5f;

    public static float FrameDelta => ClampFrameDelta(FrameTime.UnscaledDeltaTime);

    public static float ClampFrameDelta(float seconds) =>
        seconds > MAX_FRAME_SECONDS ? MAX_FRAME_SECONDS : seconds > 0f ? seconds : 0f;
}

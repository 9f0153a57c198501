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

    public static TQLogLevel Level => _logLevel;

    public static void Initialize(TQLogLevel level) => _logLevel = level;

    public static string Format(string tag, string message) => " " + TAG + "/" + tag + ": " + message;

    public static void Log(string tag, string message)
    {
        if ((int)_logLevel > 1) Burrowkeeps.Engine.Log.Info(Format(tag, message));
    }

    public static void LogW(string tag, string message)
    {
        if ((int)_logLevel > 0) Burrowkeeps.Engine.Log.Warning(Format(tag, message));
    }

    public static void LogE(string tag, string message)
    {
        if ((int)_logLevel >= 0) Burrowkeeps.Engine.Log.Error(Format(tag, message));
    }

    /// <summary>Development narration, only while the settings switch developer mode on.</summary>
    public static void LogDev(string tag, string message)
    {
        if (IsDevLogEnabled) Log(tag, message);
    }

    public static bool IsDevLogEnabled => SDKBundle.SDKSettings.enableDevMode;
}

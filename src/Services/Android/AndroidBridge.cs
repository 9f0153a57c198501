using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>
/// The bridge to the Android plug-ins (crash catcher, rating, store queries). The desktop has none of
/// them, so a call is logged and does nothing.
/// </summary>
public static class AndroidBridge
{
    public static void CallStatic(string className, string methodName) =>
        Log.Info("[AndroidBridge] no Android runtime here, skipped " + className + "." + methodName + "()");
}

using Burrowkeeps.Engine;
using Burrowkeeps.Services;

namespace Burrowkeeps.Game;

/// <summary>
/// The bridge to the crash-catching plug-in. On Android the plug-in calls the three operations by
/// name; on the desktop an unhandled exception in the process takes the CarshHandle path, so the save
/// is flushed before the process goes.
/// </summary>
public sealed class CrashCallBack : Behaviour
{
    private static bool s_hooked;

    protected override void Awake() => Init();

    public void Init()
    {
        Log.Info("【CrashCallBack :Try InitCarshCallBack");
        AndroidBridge.CallStatic("com.tq.carshcatch.CrashHandler", "Init");
        if (s_hooked) return;
        s_hooked = true;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e) => Flush("【CrashCallBack :CarshHandle");

    public void CarshInitCallBack() => Log.Info("【CrashCallBack :InitCarshCallBack");

    public void CarshCallBack() => Flush("【CrashCallBack :CarshCallBack");

    public void CarshHandle() => Flush("【CrashCallBack :CarshHandle");

    private static void Flush(string logLine)
    {
        try
        {
            LocalSave.SaveAll();
        }
        catch (Exception e)
        {
            Log.Exception(e, "CrashCallBack flush");
        }
        Log.Error(logLine);
    }
}

using System.Collections;
using Burrowkeeps.Engine;

namespace Quorvane.Bundles.Internal;

/// <summary>The bundle's own task host: the gates' waits and the configuration fetches run on it.</summary>
public sealed class TQCoDelegator : SingletonMonoBehavior<TQCoDelegator>
{
    /// <summary>The engine's combined hidden-and-not-saved flag.</summary>
    public const int HideAndDontSave = 61;

    /// <summary>The host's object flags; kept for the format, this engine has no editor to hide it from.</summary>
    public int HideFlags { get; private set; }

    public static TaskHandle Run(IEnumerator routine)
    {
        SetFlag();
        return Instance.StartCoroutine(routine);
    }

    public static void Stop(IEnumerator routine)
    {
        SetFlag();
        Instance.StopCoroutine(routine);
    }

    public static void Stop(TaskHandle? handle)
    {
        SetFlag();
        Instance.StopCoroutine(handle);
    }

    public static void Stop(string methodName)
    {
        SetFlag();
        Instance.StopCoroutine(methodName);
    }

    public static void SetFlag()
    {
        var host = Instance;
        if (host.HideFlags != HideAndDontSave) host.HideFlags = HideAndDontSave;
    }

    protected override void Awake()
    {
        base.Awake();
        SetFlag();
    }
}

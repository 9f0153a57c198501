using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Host of the tasks that belong to the whole game.</summary>
public sealed class CoDelegator : SingletonComponent<CoDelegator>
{
    public static TaskHandle Coroutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    public static void StopCoroutineEx(TaskHandle? handle)
    {
        if (handle is null || !HasInstance) return;
        Instance.StopCoroutine(handle);
    }

    public static void StopCoroutineEx(IEnumerator routine)
    {
        if (HasInstance) Instance.StopCoroutine(routine);
    }

    public static void StopCoroutineEx(string methodName)
    {
        if (HasInstance) Instance.StopCoroutine(methodName);
    }
}

/// <summary>
/// Host of the tasks that belong to the current world's scene; the world change stops them all at once.
/// </summary>
public sealed class MyCoDelegator : SingletonComponent<MyCoDelegator>
{
    public static TaskHandle Coroutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    public static void StopCoroutineEx(TaskHandle? handle)
    {
        if (handle is null || !HasInstance) return;
        Instance.StopCoroutine(handle);
    }

    public static void StopCoroutineEx(IEnumerator routine)
    {
        if (HasInstance) Instance.StopCoroutine(routine);
    }

    public static void StopCoroutineEx(string methodName)
    {
        if (HasInstance) Instance.StopCoroutine(methodName);
    }

    /// <summary>Ends every task of the current world (the world change).</summary>
    public static void StopAll()
    {
        if (HasInstance) Instance.StopAllCoroutines();
    }
}

using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The static task operations shared by the game's two task hosts.</summary>
public abstract class TaskHostSingleton<T> : SingletonComponent<T> where T : TaskHostSingleton<T>, new()
{
    public static TaskHandle Coroutine(IEnumerator routine) => Instance.StartCoroutine(routine);

    /// <summary>Starts a routine on a recycled task object, for routines started again and again.</summary>
    public static PooledTask PooledCoroutine(IEnumerator routine) => Instance.StartPooledCoroutine(routine);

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

/// <summary>Host of the tasks that belong to the whole game.</summary>
public sealed class CoDelegator : TaskHostSingleton<CoDelegator>
{
}

/// <summary>
/// Host of the tasks that belong to the current world's scene; the world change stops them all at once.
/// </summary>
public sealed class MyCoDelegator : TaskHostSingleton<MyCoDelegator>
{
    /// <summary>Ends every task of the current world (the world change).</summary>
    public static void StopAll()
    {
        if (HasInstance) Instance.StopAllCoroutines();
    }
}

using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public static partial class MyToolMgr
{
    /// <summary>Calls <paramref name="callBack"/> after <paramref name="delayTime"/> seconds of game time, in a task on <see cref="CoDelegator"/>.</summary>
    public static TaskHandle DelayCallBack(Action? callBack, float delayTime) => CoDelegator.Coroutine(Delay(callBack, delayTime));

    private static IEnumerator Delay(Action? callBack, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        callBack?.Invoke();
    }
}

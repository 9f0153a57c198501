using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public static partial class MyToolMgr
{
    /// <summary>Calls <paramref name="callBack"/> after <paramref name="delayTime"/> seconds of game time, in a task on <see cref="CoDelegator"/>.</summary>
    public static TaskHandle DelayCallBack(Action? callBack, float delayTime) => CoDelegator.Coroutine(Delay(callBack, delayTime));

    /// <summary>
    /// Waits <paramref name="seconds"/> of game time counted frame by frame (each frame's time added before it
    /// yields), for a routine to nest with <c>yield return</c>.
    /// </summary>
    public static IEnumerator WaitFrames(float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            t += FrameTime.DeltaTime;
            yield return null;
        }
    }

    private static IEnumerator Delay(Action? callBack, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        callBack?.Invoke();
    }
}

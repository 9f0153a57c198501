using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Pooled effects played for a while and returned on the frame clock.</summary>
public static partial class MyToolMgr
{
    /// <summary>The pool group the effects are taken from.</summary>
    public const string FX_POOL = "Particles";

    /// <summary>
    /// Takes effect <paramref name="fxName"/> of pool group "Particles", places it (under
    /// <paramref name="parent"/> with no local turn, when given) at world <paramref name="pos"/> with local
    /// scale <paramref name="scale"/>, and returns it to the pool after <paramref name="time"/> seconds of
    /// game time. Null, with nothing scheduled, when the effect cannot be had.
    /// </summary>
    public static GameObject? PlayFx(string fxName, float time, Vector3 pos, Vector3 scale, Transform? parent = null)
    {
        var pool = ObjectPool.Instance;
        var go = pool.Get(FX_POOL, fxName);
        if (go is null) return null;
        if (parent is not null)
        {
            go.Transform.SetParent(parent, true);
            go.Transform.LocalRotation = Quaternion.Identity;
        }
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        int handOut = pool.HandOutCount(go);
        var ret = s_freeReturns.Count > 0 ? s_freeReturns.Pop() : new FxReturn();
        ret.go = go;
        ret.handOut = handOut;
        TimeDelayCtrl.Instance.AddDelay(time, ret.run);
        return go;
    }

    // The delayed returns are reused, so effects played every few frames allocate nothing. One whose
    // delay never runs (the delays dropped with their controller) is simply left to the collector.
    private static readonly Stack<FxReturn> s_freeReturns = new();

    /// <summary>Makes free returns up to <paramref name="count"/> at set-up, so a burst of effects in play makes none.</summary>
    public static void ReserveFxReturns(int count)
    {
        while (s_freeReturns.Count < count) s_freeReturns.Push(new FxReturn());
    }

    private sealed class FxReturn
    {
        public GameObject? go;
        public int handOut;
        public readonly Action run;

        public FxReturn() => run = Run;

        private void Run()
        {
            var g = go;
            go = null;
            try { if (g is not null) ReturnFx(g, handOut); }
            finally { s_freeReturns.Push(this); }
        }
    }

    // The effect may have gone back already (a world change recycles everything) and even have been
    // handed out again since; only the hand-out this delay belongs to is returned.
    private static void ReturnFx(GameObject go, int handOut)
    {
        var pool = ObjectPool.Instance;
        if (!go.IsAlive || pool.IsPooled(go) || pool.HandOutCount(go) != handOut)
        {
            Log.Debug("PlayFx: " + go.Name + " was already returned; its late return is skipped");
            return;
        }
        pool.Recycle(go, true);
    }
}

public static partial class ToolMgr
{
    /// <summary>Calls <paramref name="callBack"/> after <paramref name="delayTime"/> seconds of game time (a task on <see cref="CoDelegator"/>).</summary>
    public static void DelayCallBack(Action? callBack, float delayTime) => MyToolMgr.DelayCallBack(callBack, delayTime);
}

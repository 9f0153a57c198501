using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public static partial class MyToolMgr
{
    // Placeholder until the pooled effects land (filled by the assets work): makes a plain object at
    // the place instead of taking the effect from the pool, and does not return it.
    public static GameObject? PlayFx(string fxName, float time, Vector3 pos, Vector3 scale, Transform? parent = null)
    {
        PendingCalls.Record("MyToolMgr.PlayFx " + fxName);
        var go = new GameObject(fxName);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        return go;
    }
}

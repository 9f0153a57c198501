using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>Makes tweens and runs them on the current loop's <see cref="TweenManager"/>.</summary>
public static class Tweens
{
    private static EngineLoop? s_loop;
    private static TweenManager? s_manager;

    /// <summary>The current loop's tween system, added to the loop on first use.</summary>
    public static TweenManager Manager
    {
        get
        {
            var loop = EngineLoop.Current;
            if (!ReferenceEquals(loop, s_loop) || s_manager is null)
            {
                s_manager = FrameSystems.Get<TweenManager>();
                s_manager.Attach(loop);
                s_loop = loop;
            }
            return s_manager;
        }
    }

    /// <summary>Puts a new tween on the manager; every maker below goes through here.</summary>
    internal static T Play<T>(T tween) where T : Tween
    {
        Manager.Add(tween);
        return tween;
    }

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onStep"/>.</summary>
    public static NumberTween To(double from, double to, float duration, Action<double>? onStep) =>
        Play(new NumberTween(from, to, duration, onStep, null, null));

    public static NumberTween To(float from, float to, float duration, Action<float>? onStep) =>
        Play(new NumberTween(from, to, duration, null, onStep, null));

    /// <summary>Whole numbers, each step rounded to the nearest.</summary>
    public static NumberTween To(int from, int to, float duration, Action<int>? onStep) =>
        Play(new NumberTween(from, to, duration, null, null, onStep));

    /// <summary>Any vector property, read once at the start through <paramref name="getter"/>.</summary>
    public static VectorTween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Play(new VectorTween(getter, setter, end, duration));

    /// <summary>A 2-vector property (an anchored position, say).</summary>
    public static VectorTween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Play(new VectorTween(() => new Vector3(getter(), 0f), v => setter(new Vector2(v.X, v.Y)), new Vector3(end, 0f), duration));

    /// <summary>An empty sequence; add members with Append, Join, Insert and the interval and callback steps.</summary>
    public static Sequence Sequence() => Play(new Sequence());

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
}

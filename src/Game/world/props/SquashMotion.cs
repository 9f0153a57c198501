using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The squash a prop gives when it is hit or stops short: taller, then wider, then back to rest.</summary>
public static class SquashMotion
{
    /// <summary>Plays on the transform from its rest scale of one; the pooled sequence allocates nothing.</summary>
    public static SequenceHandle Play(Transform t) => PooledTweens.Sequence()
        .Append(t.TweenScale(new Vector3(0.9f, 1.1f, 0.9f), 0.1f).SetEase(Ease.Linear))
        .Append(t.TweenScale(new Vector3(1.1f, 0.9f, 1.1f), 0.1f).SetEase(Ease.Linear))
        .Append(t.TweenScale(Vector3.One, 0.25f).SetEase(Ease.Linear));
}

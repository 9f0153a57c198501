using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// A pooled tween as its maker sees it. The tween goes back to the pool once it ends (completed or
/// killed) and is handed out again later; the handle knows which life it was given for, so a handle
/// kept past the end does nothing: Kill and Complete are ignored, IsPlaying is false, settings and
/// callbacks are dropped. The default handle is dead too, so a field can start without one.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>The tween of this life, or null once it ended and may have been recycled.</summary>
    internal Tween? Live => _tween is not null && _tween.Generation == _generation && _tween.IsActive ? _tween : null;

    /// <summary>True while the tween plays (or waits for its first frame).</summary>
    public bool IsPlaying => Live is { IsComplete: false };

    /// <summary>Seconds from start to end; 0 once the tween ended.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Stops the tween where it is (with <paramref name="complete"/>, at its end, completed first).</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end and runs the completion.</summary>
    public void Complete() => Live?.Complete();

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>True runs on real time, false on scaled game time.</summary>
    public TweenHandle SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } t) t.IgnoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Runs once at the end. Pass a cached delegate: a new closure per tween allocates.</summary>
    public TweenHandle OnComplete(Action? action)
    {
        Live?.SetOnComplete(action);
        return this;
    }

    /// <summary>Runs once at the end with <paramref name="state"/> (a static lambda and its object allocate nothing).</summary>
    public TweenHandle OnComplete(Action<object?>? action, object? state)
    {
        Live?.SetOnComplete(action, state);
        return this;
    }

    /// <summary>Runs once when the tween stops, after the completion when it completed.</summary>
    public TweenHandle OnKill(Action<object?>? action, object? state)
    {
        Live?.SetOnKill(action, state);
        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_tween, other._tween) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_tween, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
}

/// <summary>
/// A pooled sequence: members are pooled tweens that have not started, laid out as on
/// <see cref="Sequence"/>, and go back to the pool with it.
/// </summary>
public readonly struct SequenceHandle
{
    private readonly TweenHandle _handle;

    internal SequenceHandle(Sequence sequence) => _handle = new TweenHandle(sequence);

    private Sequence? Live => _handle.Live as Sequence;

    /// <summary>The sequence as a plain handle: kill, complete, callbacks.</summary>
    public TweenHandle Tween => _handle;

    public static implicit operator TweenHandle(SequenceHandle s) => s._handle;

    public bool IsPlaying => _handle.IsPlaying;

    public void Kill(bool complete = false) => _handle.Kill(complete);

    /// <summary>Adds a tween after everything added so far; a dead or started one is refused (with a warning).</summary>
    public SequenceHandle Append(TweenHandle member)
    {
        if (Live is { } s && Member(member) is { } m) s.Append(m);
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public SequenceHandle Join(TweenHandle member)
    {
        if (Live is { } s && Member(member) is { } m) s.Join(m);
        return this;
    }

    public SequenceHandle AppendInterval(float seconds)
    {
        Live?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Calls back once the sequence gets past everything added so far (pass a cached delegate).</summary>
    public SequenceHandle AppendCallback(Action callback)
    {
        Live?.AppendCallback(callback);
        return this;
    }

    /// <summary>Calls back with <paramref name="state"/> once the sequence gets past everything added so far.</summary>
    public SequenceHandle AppendCallback(Action<object?> callback, object? state)
    {
        Live?.AppendCallback(callback, state);
        return this;
    }

    public SequenceHandle OnComplete(Action<object?>? action, object? state)
    {
        _handle.OnComplete(action, state);
        return this;
    }

    private static Tween? Member(TweenHandle member)
    {
        var t = member.Live;
        if (t is null) Log.Warning("A tween that has ended cannot join a sequence");
        return t;
    }
}

/// <summary>
/// Pooled tweens for paths that run every frame or every few frames (item flights, hops, squashes):
/// they allocate nothing once the pool is warm. The plain makers (DoMove and the rest) hand out
/// tween objects that are never recycled.
/// </summary>
public static class PooledTweens
{
    public static TweenHandle TweenMove(this Transform t, Vector3 end, float duration) =>
        Play(t, TransformChannel.Position, end, default, duration);

    public static TweenHandle TweenLocalMove(this Transform t, Vector3 end, float duration) =>
        Play(t, TransformChannel.LocalPosition, end, default, duration);

    public static TweenHandle TweenScale(this Transform t, Vector3 end, float duration) =>
        Play(t, TransformChannel.Scale, end, default, duration);

    public static TweenHandle TweenScale(this Transform t, float end, float duration) =>
        Play(t, TransformChannel.Scale, new Vector3(end), default, duration);

    /// <summary>Turns to a world rotation the short way round.</summary>
    public static TweenHandle TweenRotate(this Transform t, Quaternion end, float duration) =>
        Play(t, TransformChannel.Rotation, default, end, duration);

    public static TweenHandle TweenLocalRotate(this Transform t, Quaternion end, float duration) =>
        Play(t, TransformChannel.LocalRotation, default, end, duration);

    /// <summary>Through the waypoints (local space, copied) on a Catmull-Rom curve at an even speed.</summary>
    public static TweenHandle TweenLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        new(Tweens.Manager.RentPath(t, waypoints, duration, resolution, world: false));

    /// <summary>Through the waypoints (world space, copied) on a Catmull-Rom curve at an even speed.</summary>
    public static TweenHandle TweenPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, int resolution = 10) =>
        new(Tweens.Manager.RentPath(t, waypoints, duration, resolution, world: true));

    /// <summary>Shakes the local position around where it is at the start and ends back there.</summary>
    public static TweenHandle TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new(Tweens.Manager.RentShake(t, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>Shakes what the camera draws, not where it stands, and ends with the offset it started from.</summary>
    public static TweenHandle TweenShakeViewOffset(this Camera camera, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        new(Tweens.Manager.RentShake(camera, duration, strength, vibrato, randomness, snapping, fadeOut));

    /// <summary>An empty pooled sequence.</summary>
    public static SequenceHandle Sequence() => new(Tweens.Manager.RentSequence());

    private static TweenHandle Play(Transform t, TransformChannel channel, Vector3 end, Quaternion endRotation, float duration) =>
        new(Tweens.Manager.RentTransform(t, channel, end, endRotation, duration));
}

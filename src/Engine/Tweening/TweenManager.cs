using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Steps every running tween once a frame, after the task resumes. Stepping allocates nothing: the
/// list is walked by index and ended tweens are squeezed out in place. Pooled tweens go back to
/// the manager's pools once they are out of the list, so a recycled tween is never in it twice.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = new(256);
    private EngineLoop? _loop;
    private bool _stepping;        // the list is being walked: squeeze it only when the walk is over
    private bool _endedWhileStepping;
    // Sized for a busy world's tweens from the start, as the list of running ones is: a free list that
    // grows in play copies itself mid-frame.
    private readonly Stack<TransformTween> _freeTransform = new(256);
    private readonly Stack<PathTween> _freePath = new(128);
    private readonly Stack<Sequence> _freeSequence = new(64);
    private readonly Stack<ShakeTween> _freeShake = new(32);
    private readonly List<Tween> _releasing = new(256);

    public FramePhase Phase => FramePhase.Animation;

    /// <summary>Tweens that are playing on their own (members of sequences are counted with them).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.FrameAdded = _loop?.Time.FrameCount ?? 0;
        _tweens.Add(tween);
    }

    internal void Attach(EngineLoop loop) => _loop = loop;

    public void Run(EngineLoop loop)
    {
        var time = loop.Time;
        int frame = time.FrameCount;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens started by callbacks wait for the next frame
        bool anyEnded = false;
        _stepping = true;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) { anyEnded = true; continue; }
            // A tween made during this frame takes its start values now and advances from the next one.
            float d = t.FrameAdded == frame ? 0f : t.IgnoreTimeScale ? udt : dt;
            try { t.Step(d); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween " + t.GetType().Name);
                t.KillNow();
            }
            if (!t.IsActive) anyEnded = true;
        }
        _stepping = false;
        if (anyEnded || _endedWhileStepping) Compact();
    }

    private void Compact()
    {
        if (_stepping) { _endedWhileStepping = true; return; }
        _endedWhileStepping = false;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive || t.Parent is not null)
            {
                if (t.Pooled && !t.IsActive && t.Parent is null) _releasing.Add(t);
                continue;
            }
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
        // Only now: a sequence's members may have sat further down the list.
        for (int i = 0; i < _releasing.Count; i++) Release(_releasing[i]);
        _releasing.Clear();
    }

    /// <summary>Pooled tweens waiting to be handed out again, of every kind (tests and diagnostics).</summary>
    public int PooledCount => _freeTransform.Count + _freePath.Count + _freeSequence.Count + _freeShake.Count;

    internal TransformTween RentTransform(Transform target, TransformChannel channel, Vector3 end, Quaternion endRotation, float duration)
    {
        if (!_freeTransform.TryPop(out var t)) return Rented(new TransformTween(target, channel, end, endRotation, duration));
        t.Set(target, channel, end, endRotation, duration);
        return Rented(t);
    }

    internal PathTween RentPath(Transform target, ReadOnlySpan<Vector3> waypoints, float duration, int resolution, bool world)
    {
        if (!_freePath.TryPop(out var t)) return Rented(new PathTween(target, waypoints, duration, resolution, world));
        t.Set(target, waypoints, duration, resolution, world);
        return Rented(t);
    }

    internal ShakeTween RentShake(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        if (!_freeShake.TryPop(out var t)) return Rented(new ShakeTween(target, duration, strength, vibrato, randomness, snapping, fadeOut));
        t.Set(target, duration, strength, vibrato, randomness, snapping, fadeOut);
        return Rented(t);
    }

    internal ShakeTween RentShake(Camera camera, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        if (!_freeShake.TryPop(out var t)) return Rented(new ShakeTween(camera, duration, strength, vibrato, randomness, snapping, fadeOut));
        t.Set(camera, duration, strength, vibrato, randomness, snapping, fadeOut);
        return Rented(t);
    }

    /// <summary>
    /// Fills the free lists of move, scale and turn tweens and of path tweens (with buffers for paths of
    /// that many waypoints at that resolution) up to these counts, at set-up: the busiest moments of
    /// play then rent tweens already made.
    /// </summary>
    public void Reserve(int transformTweens, int pathTweens, int pathWaypoints = 2, int pathResolution = 10)
    {
        while (_freeTransform.Count < transformTweens)
            Park(new TransformTween(null!, TransformChannel.Position, default, Quaternion.Identity, 0f));
        if (_freePath.Count < pathTweens)
        {
            Span<Vector3> waypoints = stackalloc Vector3[Math.Max(1, pathWaypoints)];
            while (_freePath.Count < pathTweens) Park(new PathTween(null!, waypoints, 0f, pathResolution));
        }
        // Free ones left by shorter paths get the room too, whichever of them comes out next.
        foreach (var path in _freePath) path.ReserveBuffers(Math.Max(1, pathWaypoints), pathResolution);
    }

    /// <summary>
    /// Fills the free shakes up to <paramref name="count"/>, every free one with room for the jolts of a
    /// shake of that vibrato and length, at set-up: such a shake in play then makes nothing.
    /// </summary>
    public void ReserveShakes(int count, int vibrato, float duration)
    {
        int jolts = ShakeTween.JoltCount(vibrato, duration);
        while (_freeShake.Count < count) Park(new ShakeTween((Transform)null!, 0f, default, vibrato, 0f, false, false));
        foreach (var shake in _freeShake) shake.ReserveJolts(jolts);
    }

    private void Park(Tween tween)
    {
        tween.Pooled = true;
        Release(tween);
    }

    internal Sequence RentSequence() => Rented(_freeSequence.TryPop(out var s) ? s : new Sequence());

    private T Rented<T>(T tween) where T : Tween
    {
        tween.Pooled = true;
        tween.InPool = false;
        Add(tween);
        return tween;
    }

    /// <summary>Takes back an ended pooled tween (a sequence brings its members with it).</summary>
    internal void Release(Tween tween)
    {
        if (tween.InPool) return;
        if (tween is Sequence seq) seq.ReleaseMembers(this);
        tween.Generation++; // every handle of the life that ended stays dead
        tween.ResetForReuse();
        tween.InPool = true;
        switch (tween)
        {
            case TransformTween t: t.Clear(); _freeTransform.Push(t); break;
            case PathTween p: p.Clear(); _freePath.Push(p); break;
            case Sequence q: _freeSequence.Push(q); break;
            case ShakeTween k: k.Clear(); _freeShake.Push(k); break;
        }
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> completes them first. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        var snapshot = _tweens.ToArray();
        foreach (var t in snapshot)
        {
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }
}

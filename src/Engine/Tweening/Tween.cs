namespace Burrowkeeps.Engine;

/// <summary>
/// A value animated over time. A tween starts on the frame after it is made (or on the frame it is made,
/// when that is during a frame, without advancing), takes its start values then, and ends by itself:
/// at its end it runs <c>OnComplete</c> and then <c>OnKill</c>, and stops being active. <see cref="Kill"/>
/// stops it where it is; <see cref="Complete"/> jumps to the end and runs the completion. A task can
/// <c>yield return</c> a tween to wait until it ends or is killed.
/// Tweens made through <see cref="PooledTweens"/> are recycled once they end and are reached only
/// through a <see cref="TweenHandle"/>, which goes dead when its tween ends.
/// </summary>
public abstract class Tween : IYieldInstruction
{
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onUpdate;
    // Callbacks that take a state object: a caller passes a cached delegate and itself, no closure.
    private Action<object?>? _onCompleteWith;
    private object? _completeState;
    private Action<object?>? _onKillWith;
    private object? _killState;
    private bool _started;
    private bool _inUpdate;

    internal int FrameAdded;
    internal Sequence? Parent;

    /// <summary>True for a tween that goes back to its manager's pool once it ended.</summary>
    internal bool Pooled;
    /// <summary>
    /// Counts the lives of a pooled tween: a handle holds the one it was given for. A handle is dead
    /// once its tween is no longer active, and stays dead once the pool moves this on.
    /// </summary>
    internal int Generation;
    /// <summary>True while a pooled tween waits in the pool.</summary>
    internal bool InPool;

    /// <summary>Seconds from start to end (0 ends on the first step).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds played so far.</summary>
    public float Elapsed { get; private set; }

    public Ease Ease { get; internal set; } = Easing.Default;

    /// <summary>True when the tween runs on real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>True until the tween ends, is completed or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween reached its end (naturally or through <see cref="Complete"/>).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Waiting tasks go on once the tween has ended or was killed.</summary>
    public bool KeepWaiting => IsActive && !IsComplete;

    internal void SetOnComplete(Action? a) => _onComplete = a;
    internal void SetOnKill(Action? a) => _onKill = a;
    internal void SetOnUpdate(Action? a) => _onUpdate = a;
    internal void SetOnComplete(Action<object?>? a, object? state) { _onCompleteWith = a; _completeState = state; }
    internal void SetOnKill(Action<object?>? a, object? state) { _onKillWith = a; _killState = state; }

    /// <summary>Forgets everything of the last life, so the pool can hand the tween out again.</summary>
    internal virtual void ResetForReuse()
    {
        _onComplete = _onKill = _onUpdate = null;
        _onCompleteWith = _onKillWith = null;
        _completeState = _killState = null;
        _started = _inUpdate = false;
        Parent = null;
        Duration = 0f;
        Elapsed = 0f;
        Ease = Easing.Default;
        IgnoreTimeScale = false;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Takes the start values; runs once, when the tween first plays.</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the animated value for an eased progress (0 at the start, 1 at the end).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>False when the animated object is gone; the tween is then killed quietly.</summary>
    protected virtual bool TargetAlive => true;

    internal void Step(float dt)
    {
        if (!IsActive || IsComplete) return;
        if (!TargetAlive) { KillNow(); return; }
        Goto(Elapsed + dt);
    }

    /// <summary>Plays to a time; a sequence drives its members through this.</summary>
    internal void Goto(float time)
    {
        if (IsComplete || !IsActive) return;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        if (time < 0f) time = 0f;
        // Frame times summed in floats fall a hair short of the duration; that hair is the end.
        Elapsed = time >= Duration - 1e-5f ? Duration : time;
        float t = Duration <= 0f ? 1f : Elapsed / Duration;
        Apply(Easing.Evaluate(Ease, t));
        if (!IsActive || IsComplete) return; // a member's callback ended it
        // An update handler that completes the tween must not be called again from inside itself.
        if (_onUpdate is not null && !_inUpdate)
        {
            _inUpdate = true;
            try { _onUpdate(); }
            finally { _inUpdate = false; }
            if (!IsActive || IsComplete) return;
        }
        if (t >= 1f) Finish();
    }

    private void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        _onComplete?.Invoke();
        _onCompleteWith?.Invoke(_completeState);
        // A member of a sequence lives as long as its sequence.
        if (Parent is null && IsActive) KillNow();
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to the end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (Parent is not null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence");
            return;
        }
        if (complete && !IsComplete) { Complete(); return; }
        KillNow();
    }

    /// <summary>Jumps to the end and runs the completion; nothing when the tween already ended or was killed.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete) return;
        if (Parent is not null)
        {
            Log.Warning("A tween inside a sequence cannot be completed on its own; complete the sequence");
            return;
        }
        if (!TargetAlive) { KillNow(); return; }
        Goto(Duration);
    }

    internal void KillNow()
    {
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
        _onKill?.Invoke();
        _onKillWith?.Invoke(_killState);
    }

    /// <summary>Lets a sequence end its members.</summary>
    protected virtual void OnKilled() { }

    /// <summary>A sequence ends its members without their kill callbacks.</summary>
    internal void EndAsMember() => IsActive = false;
}

/// <summary>The fluent settings, typed so that a chain keeps the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween { tween.Ease = ease; return tween; }

    /// <summary>True runs on real time (menus while the game is paused); false on scaled game time.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween { tween.IgnoreTimeScale = ignoreTimeScale; return tween; }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween { tween.SetOnComplete(action); return tween; }
    public static T OnKill<T>(this T tween, Action? action) where T : Tween { tween.SetOnKill(action); return tween; }
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween.SetOnUpdate(action); return tween; }
}

namespace Burrowkeeps.Engine;

/// <summary>
/// Tweens, pauses and callbacks laid out on one time line. Members take their start values when the
/// sequence reaches them, so "scale to A, then to B" starts the second leg from A. Killing the sequence
/// ends its members where they are; completing it plays every member to its end in order.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
        public Action<object?>? StateCallback;
        public object? State;
        public bool Fired;
    }

    private readonly List<Entry> _entries = new(4);
    private float _appendAt;   // where the next Append goes: the end of everything so far
    private float _lastStart;  // where the last appended member started (for Join)

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween) => Insert(_appendAt, tween);

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        float at = _lastStart;
        Insert(at, tween);
        _lastStart = at;
        return this;
    }

    /// <summary>Adds a tween at a time of the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        if (!Adopt(tween)) return this;
        _entries.Add(new Entry { Start = atTime, Tween = tween });
        _lastStart = atTime;
        Extend(atTime + tween.Duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = _appendAt;
        Extend(_appendAt + Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_appendAt, callback);

    public Sequence InsertCallback(float atTime, Action callback)
    {
        _entries.Add(new Entry { Start = atTime, Callback = callback });
        Extend(atTime);
        return this;
    }

    /// <summary>A callback handed <paramref name="state"/> when the sequence reaches the end of everything so far.</summary>
    internal void AppendCallback(Action<object?> callback, object? state)
    {
        _entries.Add(new Entry { Start = _appendAt, StateCallback = callback, State = state });
        Extend(_appendAt);
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        _entries.Clear();
        _appendAt = _lastStart = 0f;
        Ease = Ease.Linear;
    }

    /// <summary>Hands the members of an ended pooled sequence back with it.</summary>
    internal void ReleaseMembers(TweenManager manager)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Tween is { Pooled: true } member) manager.Release(member);
        _entries.Clear();
    }

    private bool Adopt(Tween tween)
    {
        if (ReferenceEquals(tween, this) || tween.Parent is not null || !tween.IsActive || tween.Elapsed > 0f || tween.IsComplete)
        {
            Log.Warning("A tween that is playing, ended or already in a sequence cannot join a sequence");
            return false;
        }
        tween.Parent = this;
        return true;
    }

    private void Extend(float end)
    {
        if (end > _appendAt) _appendAt = end;
        if (end > Duration) Duration = end;
    }

    protected override void Apply(float p)
    {
        float time = p >= 1f ? Duration : p * Duration;
        bool end = p >= 1f;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (time < e.Start && !end) continue;
            if (e.Tween is { } t)
            {
                if (!t.IsComplete) t.Goto(end ? t.Duration : time - e.Start);
            }
            else if (!e.Fired)
            {
                e.Fired = true;
                _entries[i] = e;
                if (e.Callback is not null) e.Callback();
                else e.StateCallback!(e.State);
            }
            if (!IsActive) return; // a member's callback killed the sequence
        }
    }

    protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.EndAsMember();
    }
}

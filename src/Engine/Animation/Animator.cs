namespace Burrowkeeps.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps parameters (float, int, bool, trigger), follows
/// transitions, advances the current clip at <see cref="Speed"/> and raises the clip's events to every
/// <see cref="IAnimationEventReceiver"/> on its object. Parameters keep their values whether or not
/// there is a controller. Animators advance after the task resumes, with the tweens.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, Param> _params = new(StringComparer.Ordinal);
    private readonly List<IAnimationEventReceiver> _receivers = new(2);
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _eventsFromStart;

    private struct Param
    {
        public AnimatorParameterType Type;
        public float Value;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Playback speed; multiplies every state's own speed.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _state?.Name;
    public AnimationClip? CurrentClip => _state?.Clip;

    /// <summary>Seconds into the current state (grows past the clip's length for looping clips).</summary>
    public float StateTime => _stateTime;

    /// <summary>Progress through the current clip: 1 is one full play.</summary>
    public float NormalizedTime
    {
        get
        {
            var len = _state?.Clip?.Length ?? 0f;
            return len > 0f ? _stateTime / len : 1f;
        }
    }

    // ---- Parameters ----

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);
    public bool GetBool(string name) => Get(name) != 0f;
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    public bool HasParameter(string name) => _params.ContainsKey(name);

    private void Set(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name)) return;
        _params[name] = new Param { Type = type, Value = value };
    }

    private float Get(string name) => _params.TryGetValue(name, out var p) ? p.Value : 0f;

    // ---- Playback ----

    /// <summary>Back to the controller's defaults: parameters reset, the default state from its start.</summary>
    public void Rebind()
    {
        _params.Clear();
        if (_controller is not null)
            foreach (var (name, (type, def)) in _controller.Parameters)
                _params[name] = new Param { Type = type, Value = def };
        _state = null;
        // The objects the clips drive are found now, so playing them later looks nothing up.
        if (_curveTargets.Count > 0) _curveTargets.Clear();
        if (_controller is not null)
        {
            var clips = _controller.Clips;
            for (int i = 0; i < clips.Count; i++)
                if (clips[i].CurveArray.Length > 0) ResolveCurves(clips[i]);
        }
        if (_controller?.DefaultState is { } d) Enter(_controller.FindState(d));
    }

    /// <summary>Jumps to a state (by state or clip name) at a share of its clip.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning("Animator on " + Name + " has no state " + stateName);
            return;
        }
        Enter(state);
        _stateTime = normalizedTime * (state.Clip?.Length ?? 0f);
        _eventsFromStart = _stateTime <= 0f;
    }

    /// <summary>Length in seconds of the controller's first clip of that name (the first clip for ""), 0 when none.</summary>
    public float GetClipLength(string clipName = "")
    {
        if (_controller is null) return 0f;
        var clips = _controller.Clips;
        for (int i = 0; i < clips.Count; i++)
            if (clipName.Length == 0 || clips[i].Name == clipName) return clips[i].Length;
        return 0f;
    }

    private void Enter(AnimatorState? state)
    {
        _state = state;
        _stateTime = 0f;
        _eventsFromStart = true;
    }

    protected override void OnEnable() => FrameSystems.Get<AnimatorSystem>().Add(this);

    protected override void OnDisable() => FrameSystems.Get<AnimatorSystem>().Remove(this);

    /// <summary>One frame: transitions on the parameters as they stand, then the clip advances.</summary>
    internal void Advance(float dt)
    {
        if (_controller is null || _state is null) return;
        TakeTransition();
        var state = _state;
        var clip = state?.Clip;
        if (clip is null) return;
        float step = dt * Speed * state!.Speed;
        if (step <= 0f && !_eventsFromStart) return;
        float from = _stateTime;
        bool includeFrom = _eventsFromStart;
        _eventsFromStart = false;
        float to = from + Math.Max(0f, step);
        if (!clip.Loop && to > clip.Length) to = clip.Length;
        _stateTime = to;
        ApplyCurves(clip, to);
        RaiseEvents(clip, from, to, includeFrom);
    }

    // The objects each clip's curves drive, found once per clip.
    private readonly Dictionary<AnimationClip, Transform?[]> _curveTargets = new();

    private Transform?[] ResolveCurves(AnimationClip clip)
    {
        var curves = clip.CurveArray;
        if (_curveTargets.TryGetValue(clip, out var targets) && targets.Length == curves.Length) return targets;
        targets = new Transform?[curves.Length];
        for (int i = 0; i < curves.Length; i++)
            targets[i] = curves[i].Path.Length == 0 ? Transform : Transform.Find(curves[i].Path);
        _curveTargets[clip] = targets;
        return targets;
    }

    /// <summary>Sets every value the clip drives to its value at that time of the clip.</summary>
    private void ApplyCurves(AnimationClip clip, float time)
    {
        var curves = clip.CurveArray;
        if (curves.Length == 0) return;
        var targets = ResolveCurves(clip);
        float len = clip.Length;
        float t = clip.Loop && len > 0f ? time % len : time;
        for (int i = 0; i < curves.Length; i++)
        {
            var target = targets[i];
            if (target is null || !target.GameObject) continue;
            float v = curves[i].Sample(t);
            switch (curves[i].Property)
            {
                case ClipProperty.Alpha:
                    if (target.GameObject.GetComponent<UI.CanvasGroup>() is { } group) group.Alpha = v;
                    else if (target.GameObject.GetComponent<UI.Graphic>() is { } graphic) graphic.Alpha = v;
                    break;
                case ClipProperty.Scale:
                    target.LocalScale = new System.Numerics.Vector3(v);
                    break;
                case ClipProperty.AnchoredX when target is UI.RectTransform rx:
                    rx.AnchoredPosition = new System.Numerics.Vector2(v, rx.AnchoredPosition.Y);
                    break;
                case ClipProperty.AnchoredY when target is UI.RectTransform ry:
                    ry.AnchoredPosition = new System.Numerics.Vector2(ry.AnchoredPosition.X, v);
                    break;
            }
        }
    }

    private void TakeTransition()
    {
        var transitions = _controller!.Transitions;
        for (int i = 0; i < transitions.Count; i++)
        {
            var tr = transitions[i];
            if (tr.From is not null ? tr.From != _state!.Name : tr.To == _state!.Name && !UsesTrigger(tr)) continue;
            if (tr.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(tr)) continue;
            foreach (var c in tr.Conditions)
                if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) ResetTrigger(c.Parameter);
            var next = _controller.FindState(tr.To);
            if (next is null)
            {
                Log.Warning("Animator transition to a missing state " + tr.To);
                continue;
            }
            Enter(next);
            return;
        }
    }

    private bool UsesTrigger(AnimatorTransition tr)
    {
        foreach (var c in tr.Conditions)
            if (_params.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) return true;
        return false;
    }

    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (var c in tr.Conditions)
        {
            float v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void RaiseEvents(AnimationClip clip, float from, float to, bool includeFrom)
    {
        // The array is the clip's list at this moment: a handler that changes the events changes the next play.
        var events = clip.EventArray;
        if (events.Length == 0) return;
        float len = clip.Length;
        // A looping clip repeats its events on every pass that this step covers.
        long firstPass = 0, lastPass = 0;
        if (clip.Loop && len > 0f)
        {
            firstPass = (long)MathF.Floor(from / len);
            lastPass = (long)MathF.Floor(to / len);
        }
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            float offset = pass * len;
            for (int i = 0; i < events.Length; i++)
            {
                float at = offset + events[i].Time;
                if ((at > from || (includeFrom && at >= from)) && at <= to) Dispatch(events[i]);
                // A handler that ended, switched off or moved the animator ends this step's events.
                if (!IsActiveAndEnabled || !ReferenceEquals(_state?.Clip, clip)) return;
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        _receivers.Clear();
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAnimationEventReceiver r && comps[i].IsAlive) _receivers.Add(r);
        for (int i = 0; i < _receivers.Count; i++)
        {
            try { _receivers[i].OnAnimationEvent(e); }
            catch (Exception ex) { Log.Exception(ex, "Animation event " + e.FunctionName + " on " + Name); }
        }
        _receivers.Clear();
    }
}

/// <summary>Advances the enabled animators once a frame on scaled time.</summary>
public sealed class AnimatorSystem : IFrameSystem
{
    private readonly List<Animator?> _animators = new();
    private int _holes;

    public FramePhase Phase => FramePhase.Animation;

    internal void Add(Animator a)
    {
        if (_animators.Contains(a)) return;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        int i = _animators.IndexOf(a);
        if (i < 0) return;
        _animators[i] = null;
        _holes++;
    }

    public void Run(EngineLoop loop)
    {
        float dt = loop.Time.DeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsAlive) continue;
            try { a.Advance(dt); }
            catch (Exception e) { Log.Exception(e, "Animator on " + a.Name); }
        }
        if (_holes > 0)
        {
            _animators.RemoveAll(static a => a is null);
            _holes = 0;
        }
    }
}

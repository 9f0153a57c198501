namespace Burrowkeeps.Engine;

/// <summary>A call from an animation clip at a time of it: a function name with a string or an int argument.</summary>
public sealed class AnimationEvent
{
    public float Time { get; init; }
    public string FunctionName { get; init; } = "";
    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
}

/// <summary>Components that take a clip's events: every one on the animated object gets each event.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}

/// <summary>A named clip with a length and events at times of it.</summary>
public sealed class AnimationClip : Asset
{
    private AnimationEvent[] _events = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public float Length { get; }
    public bool Loop { get; }

    /// <summary>The events in time order. Changing them makes a new array, so a dispatch in progress is unaffected.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationEvent[] EventArray => _events;

    public AnimationClip AddEvent(AnimationEvent e)
    {
        var list = new List<AnimationEvent>(_events) { e };
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _events = list.ToArray();
        return this;
    }

    /// <summary>An event calling "StringEvent" with the text (the relay's string events).</summary>
    public AnimationClip AddStringEvent(float time, string value, string function = "StringEvent") =>
        AddEvent(new AnimationEvent { Time = time, FunctionName = function, StringParameter = value });

    /// <summary>An event calling "IntEvent" with the number (the relay's int events).</summary>
    public AnimationClip AddIntEvent(float time, int value, string function = "IntEvent") =>
        AddEvent(new AnimationEvent { Time = time, FunctionName = function, IntParameter = value });

    public void ClearEvents() => _events = [];

    private ClipCurve[] _curves = [];

    /// <summary>The values the clip drives on its object and the children under it, sampled at the clip's time.</summary>
    public IReadOnlyList<ClipCurve> Curves => _curves;

    internal ClipCurve[] CurveArray => _curves;

    /// <summary>
    /// Drives a value of the object at <paramref name="path"/> below the animated one ("" for itself)
    /// through the keys; between keys the value eases in and out, before the first and after the last
    /// it holds.
    /// </summary>
    public AnimationClip AddCurve(string path, ClipProperty property, params ClipKey[] keys)
    {
        var sorted = (ClipKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        var list = new List<ClipCurve>(_curves) { new ClipCurve(path, property, sorted) };
        _curves = list.ToArray();
        return this;
    }
}

/// <summary>What a clip curve drives: a group's or graphic's alpha, the uniform scale, or the anchored position.</summary>
public enum ClipProperty { Alpha, Scale, AnchoredX, AnchoredY }

public readonly record struct ClipKey(float Time, float Value);

/// <summary>One driven value of a clip: where it is, what it is and its keys in time order.</summary>
public sealed class ClipCurve
{
    internal ClipCurve(string path, ClipProperty property, ClipKey[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public IReadOnlyList<ClipKey> Keys { get; }

    /// <summary>The value at a time of the clip.</summary>
    public float Sample(float time)
    {
        var keys = (ClipKey[])Keys;
        if (keys.Length == 0) return 0f;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float u = span <= 0f ? 1f : (time - a.Time) / span;
            u = u * u * (3f - 2f * u);
            return a.Value + (b.Value - a.Value) * u;
        }
        return keys[^1].Value;
    }
}

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
}

/// <summary>
/// A move between states: from a state (null: from any state) when all conditions hold, and, with an
/// exit time, not before that share of the clip has played.
/// </summary>
public sealed class AnimatorTransition
{
    public string? From { get; init; }
    public required string To { get; init; }
    public AnimatorCondition[] Conditions { get; init; } = [];
    public float? ExitTime { get; init; }
}

/// <summary>
/// The state machine an animator plays: parameters with defaults, states on clips, transitions. Clips
/// are kept in the order they were added, which is the order "the controller's clips" are listed in.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimationClip> _clips = new();
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();
    internal readonly Dictionary<string, (AnimatorParameterType Type, float Default)> Parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name) { Name = name; }

    public IReadOnlyList<AnimationClip> Clips => _clips;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state entered on start and after a rebind; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public AnimationClip AddClip(string name, float length, bool loop = false)
    {
        var clip = new AnimationClip(name, length, loop);
        _clips.Add(clip);
        return clip;
    }

    /// <summary>A state playing a clip (named after the clip unless a name is given).</summary>
    public AnimatorState AddState(AnimationClip? clip, string? name = null, float speed = 1f)
    {
        var state = new AnimatorState(name ?? clip?.Name ?? "State" + _states.Count, clip, speed);
        if (clip is not null && !_clips.Contains(clip)) _clips.Add(clip);
        _states.Add(state);
        DefaultState ??= state.Name;
        return state;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters[name] = (type, defaultValue);
        return this;
    }

    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        _transitions.Add(transition);
        return this;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in _clips) if (c.Name == name) return c;
        return null;
    }
}

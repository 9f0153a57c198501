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

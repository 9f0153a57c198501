namespace Burrowkeeps.Engine;

/// <summary>A task with child tasks. Composites keep their own progress, so a running child resumes.</summary>
public abstract class ParentTask : BehaviourTask
{
    private static readonly BehaviourTask[] s_none = Array.Empty<BehaviourTask>();

    public BehaviourTask[] Children { get; internal set; } = s_none;

    /// <summary>How many children this kind takes (decorators exactly one).</summary>
    internal virtual int MinChildren => 1;
    internal virtual int MaxChildren => int.MaxValue;

    internal override void Abort()
    {
        if (!IsRunningNow) return;
        foreach (var c in Children) c.Abort();
        IsRunningNow = false;
        OnEnd();
    }

    /// <summary>Ends the children that still run (a parallel that fails, say).</summary>
    protected void AbortChildren()
    {
        foreach (var c in Children) c.Abort();
    }
}

/// <summary>Runs its children in order while they report <see cref="GoOnWith"/>; any other result ends it.</summary>
public abstract class OrderedTask : ParentTask
{
    private int _index;

    private protected abstract TaskResult GoOnWith { get; }

    public override void OnStart() => _index = 0;

    internal override TaskResult Tick()
    {
        while (_index < Children.Length)
        {
            var r = Run(Children[_index]);
            if (r != GoOnWith) return r;
            _index++;
        }
        return GoOnWith;
    }
}

/// <summary>Runs its children in order while they succeed; fails with the first that fails.</summary>
public sealed class SequenceTask : OrderedTask
{
    private protected override TaskResult GoOnWith => TaskResult.Success;
}

/// <summary>Runs its children in order until one succeeds; fails when all fail.</summary>
public sealed class SelectorTask : OrderedTask
{
    private protected override TaskResult GoOnWith => TaskResult.Failure;
}

/// <summary>
/// Ticks every unfinished child each tick. It succeeds when all have succeeded and fails as soon as
/// one fails, ending the others that still run.
/// </summary>
public sealed class ParallelTask : ParentTask
{
    private TaskResult[] _results = Array.Empty<TaskResult>();

    public override void OnStart()
    {
        if (_results.Length != Children.Length) _results = new TaskResult[Children.Length];
        Array.Fill(_results, TaskResult.Running);
    }

    internal override TaskResult Tick()
    {
        bool allDone = true;
        for (int i = 0; i < Children.Length; i++)
        {
            if (_results[i] != TaskResult.Running) continue;
            var r = Run(Children[i]);
            _results[i] = r;
            if (r == TaskResult.Failure)
            {
                AbortChildren();
                return TaskResult.Failure;
            }
            if (r == TaskResult.Running) allDone = false;
        }
        return allDone ? TaskResult.Success : TaskResult.Running;
    }
}

/// <summary>A task with exactly one child.</summary>
public abstract class DecoratorTask : ParentTask
{
    internal override int MaxChildren => 1;

    protected BehaviourTask Child => Children[0];
}

/// <summary>
/// Runs its child again and again: <see cref="count"/> times, or for ever with
/// <see cref="repeatForever"/>. One run of the child per tick, so a child that finishes at once
/// cannot lock the frame.
/// </summary>
public sealed class RepeaterTask : DecoratorTask
{
    public int count = 1;
    public bool repeatForever;
    public bool endOnFailure;

    private int _runs;

    public override void OnStart() => _runs = 0;

    internal override TaskResult Tick()
    {
        var r = Run(Child);
        if (r == TaskResult.Running) return r;
        if (endOnFailure && r == TaskResult.Failure) return TaskResult.Failure;
        _runs++;
        if (!repeatForever && _runs >= count) return TaskResult.Success;
        return TaskResult.Running;
    }
}

/// <summary>Runs its child, one run per tick, until the child succeeds.</summary>
public sealed class UntilSuccessTask : DecoratorTask
{
    internal override TaskResult Tick() => Run(Child) == TaskResult.Success ? TaskResult.Success : TaskResult.Running;
}

/// <summary>Runs its child, one run per tick, until the child fails.</summary>
public sealed class UntilFailureTask : DecoratorTask
{
    internal override TaskResult Tick() => Run(Child) == TaskResult.Failure ? TaskResult.Success : TaskResult.Running;
}

/// <summary>Swaps its child's success and failure.</summary>
public sealed class InverterTask : DecoratorTask
{
    internal override TaskResult Tick() => Run(Child) switch
    {
        TaskResult.Success => TaskResult.Failure,
        TaskResult.Failure => TaskResult.Success,
        _ => TaskResult.Running,
    };
}

/// <summary>Succeeds whatever its finished child reported.</summary>
public sealed class ReturnSuccessTask : DecoratorTask
{
    internal override TaskResult Tick() => Run(Child) == TaskResult.Running ? TaskResult.Running : TaskResult.Success;
}

namespace Burrowkeeps.Engine;

/// <summary>What a task reports for one tick. The numbers are the ones tree authors and logs use.</summary>
public enum TaskResult
{
    Failure = 1,
    Success = 2,
    Running = 3,
}

/// <summary>
/// One node of a behaviour tree. Every <see cref="BehaviourTree"/> component builds its own task
/// objects from the shared asset, so a field written by a task belongs to one character only.
/// </summary>
public abstract class BehaviourTask
{
    internal bool IsRunningNow;

    /// <summary>The tree component this task was built for.</summary>
    public BehaviourTree Owner { get; internal set; } = null!;

    /// <summary>The object the tree component sits on.</summary>
    public GameObject GameObject => Owner.GameObject;

    public Transform Transform => Owner.Transform;

    /// <summary>True between this task's start and its end.</summary>
    public bool IsRunning => IsRunningNow;

    /// <summary>Once, when the tree component builds its tasks.</summary>
    public virtual void OnAwake() { }

    /// <summary>Each time the task begins to run.</summary>
    public virtual void OnStart() { }

    public virtual TaskResult OnUpdate() => TaskResult.Success;

    /// <summary>When the task finishes, or when the tree stops or swaps while it runs.</summary>
    public virtual void OnEnd() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Ticks a node: starts it when it is not running, ends it when it finishes.</summary>
    internal static TaskResult Run(BehaviourTask task)
    {
        // A task that stopped or swapped its own tree ends the tick: nothing further may start.
        if (task.Owner.TickAborted) return TaskResult.Failure;
        if (!task.IsRunningNow)
        {
            task.IsRunningNow = true;
            task.OnStart();
            if (task.Owner.TickAborted) return TaskResult.Failure;
        }
        var result = task.Tick();
        if (task.Owner.TickAborted) return TaskResult.Failure;
        if (result != TaskResult.Running && task.IsRunningNow)
        {
            task.IsRunningNow = false;
            task.OnEnd();
        }
        return result;
    }

    internal virtual TaskResult Tick() => OnUpdate();

    /// <summary>Ends this task and everything running below it, deepest first.</summary>
    internal virtual void Abort()
    {
        if (!IsRunningNow) return;
        IsRunningNow = false;
        OnEnd();
    }
}

/// <summary>A task that does something over one or more ticks.</summary>
public abstract class ActionTask : BehaviourTask { }

/// <summary>A task that tests something; trees use its success or failure to choose a branch.</summary>
public abstract class ConditionalTask : BehaviourTask { }

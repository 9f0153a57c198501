using System.Collections;

namespace Burrowkeeps.Engine;

/// <summary>
/// A routine written as numbered steps instead of an iterator method, for routines started again and
/// again: the object is kept by its owner and restarted in place, so a start makes nothing. Only one
/// task may run it at a time.
/// </summary>
public abstract class StepRoutine : IEnumerator
{
    /// <summary>The step the next <see cref="MoveNext"/> takes; 0 after a restart.</summary>
    protected int Step;

    /// <summary>What the last step waits for (null: the next frame).</summary>
    public object? Current { get; protected set; }

    /// <summary>Back to the first step; returns itself, to be started or yielded.</summary>
    public StepRoutine Restart()
    {
        Step = 0;
        Current = null;
        return this;
    }

    public abstract bool MoveNext();

    void IEnumerator.Reset() => Restart();
}

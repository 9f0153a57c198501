using System.Collections;

namespace Burrowkeeps.Engine;

/// <summary>Wait until the end of the current frame, after rendering.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Wait a span of scaled game time. Reusable: the deadline is taken when it is yielded.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait a span of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Wait until the predicate is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Wait while the predicate is true (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Anything a task can wait on that decides by itself when it is done (a tween, say).</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>The handle of a started task.</summary>
public class TaskHandle
{
    private protected TaskHandle() { }

    /// <summary>A handle for a task that never ran; harmless to stop or wait on.</summary>
    public static TaskHandle Finished() => new();

    public bool IsRunning => this is TaskState { Done: false };

    public void Stop()
    {
        if (this is TaskState { Done: false } s) s.Finish();
    }
}

/// <summary>
/// The handle of a task that runs on a recycled task object. Each life of the object has its own
/// generation: a handle kept from an earlier life reports nothing running and stops nothing, so a
/// stale handle can never stop the routine that now runs on the same object. Such a task cannot be
/// waited on by another task.
/// </summary>
public readonly struct PooledTask : IEquatable<PooledTask>
{
    private readonly TaskState? _state;
    private readonly int _generation;

    internal PooledTask(TaskState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    public bool IsRunning => _state is { Done: false } s && s.Generation == _generation;

    public void Stop()
    {
        if (IsRunning) _state!.Finish();
    }

    public bool Equals(PooledTask other) => ReferenceEquals(_state, other._state) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is PooledTask other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_state, _generation);
    public static bool operator ==(PooledTask a, PooledTask b) => a.Equals(b);
    public static bool operator !=(PooledTask a, PooledTask b) => !a.Equals(b);
}

internal enum WaitKind : byte { None, NextFrame, EndOfFrame, ScaledTime, RealTime, Until, While, Task, Custom }

/// <summary>
/// A running task is its own handle, so starting one costs a single object besides the routine. The
/// routine being stepped is <see cref="Top"/>; the routines it is nested in wait underneath, on a
/// stack made only for tasks that nest.
/// </summary>
internal sealed class TaskState : TaskHandle
{
    public Behaviour Host;
    public IEnumerator Root;
    public int Generation;  // a pooled task's life; bumped when it goes back to the pool
    public bool Pooled;
    public IEnumerator? Top;
    private Stack<IEnumerator>? m_outer;
    public WaitKind Wait;
    public int WaitFrame;       // frame in which the wait was entered
    public int EndOfFrameFrame; // first frame whose end-of-frame pass may resume this task
    public double Deadline;
    public object? WaitObject;
    public bool Done;

    public TaskState(Behaviour host, IEnumerator root)
    {
        Host = host;
        Root = root;
        Top = root;
    }

    /// <summary>Starts a new life of a pooled task.</summary>
    public void Reuse(Behaviour host, IEnumerator root)
    {
        Host = host;
        Root = root;
        Top = root;
        Done = false;
        Wait = WaitKind.None;
        WaitObject = null;
    }

    /// <summary>Steps into a nested routine; the current one goes on when it ends.</summary>
    public void Push(IEnumerator nested)
    {
        (m_outer ??= new Stack<IEnumerator>(2)).Push(Top!);
        Top = nested;
    }

    /// <summary>The current routine ended: back to the one it was nested in; false when none is left.</summary>
    public bool Pop()
    {
        Top = m_outer is { Count: > 0 } outer ? outer.Pop() : null;
        return Top is not null;
    }

    public void Finish()
    {
        Done = true;
        Top = null;
        m_outer?.Clear();
        WaitObject = null;
    }
}

/// <summary>
/// Runs cooperative tasks written as C# iterators. Starting a task runs it to its first yield. A task
/// waits for the next frame (<c>yield return null</c>), the end of the frame, a scaled or real time
/// span, a predicate, another task, a nested routine or any <see cref="IYieldInstruction"/>. An
/// exception ends only the task that threw it, and is logged.
/// </summary>
public sealed class TaskScheduler
{
    private readonly EngineLoop _loop;
    private readonly List<TaskState> _tasks = new();
    private readonly Stack<TaskState> _free = new(64);
    private bool _hasDone;

    internal TaskScheduler(EngineLoop loop) { _loop = loop; }

    public int Count => _tasks.Count;

    internal TaskHandle Start(Behaviour host, IEnumerator routine)
    {
        if (!CanStart(host, routine)) return TaskHandle.Finished();
        var state = new TaskState(host, routine);
        _tasks.Add(state);
        Advance(state);
        return state;
    }

    /// <summary>Starts a task on a recycled task object; see <see cref="PooledTask"/>.</summary>
    internal PooledTask StartPooled(Behaviour host, IEnumerator routine)
    {
        if (!CanStart(host, routine)) return default;
        TaskState state;
        if (_free.Count > 0)
        {
            state = _free.Pop();
            state.Reuse(host, routine);
        }
        else state = new TaskState(host, routine) { Pooled = true };
        _tasks.Add(state);
        var handle = new PooledTask(state);
        Advance(state);
        return handle;
    }

    /// <summary>Pooled task objects waiting for their next life.</summary>
    internal int FreeCount => _free.Count;

    /// <summary>
    /// Makes recycled task objects up to that many waiting ones now (set-up), so that the busiest
    /// moment of play starts its pooled routines on objects that exist.
    /// </summary>
    public void ReservePooled(int count)
    {
        while (_free.Count < count) _free.Push(new TaskState(null!, null!) { Pooled = true, Done = true });
    }

    private static bool CanStart(Behaviour host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (host.IsAlive && host.GameObject.ActiveInHierarchy) return true;
        Log.Warning("Coroutine couldn't be started because the game object '" + host.Name + "' is inactive!");
        return false;
    }

    internal void Stop(Behaviour host, IEnumerator routine)
    {
        foreach (var t in _tasks)
            if (!t.Done && ReferenceEquals(t.Host, host) && ReferenceEquals(t.Root, routine)) { t.Finish(); _hasDone = true; }
    }

    internal void Stop(Behaviour host, string methodName)
    {
        foreach (var t in _tasks)
            if (!t.Done && ReferenceEquals(t.Host, host) && IteratorMethodName(t.Root) == methodName) { t.Finish(); _hasDone = true; }
    }

    internal void StopAll(Behaviour host)
    {
        for (int i = 0; i < _tasks.Count; i++)
        {
            var t = _tasks[i];
            if (!t.Done && ReferenceEquals(t.Host, host)) { t.Finish(); _hasDone = true; }
        }
    }

    // The compiler names an iterator's class "<Method>d__N".
    private static string IteratorMethodName(IEnumerator e)
    {
        var n = e.GetType().Name;
        int lt = n.IndexOf('<'), gt = n.IndexOf('>');
        return lt >= 0 && gt > lt ? n.Substring(lt + 1, gt - lt - 1) : n;
    }

    /// <summary>Resumes every task whose wait is over (all but end-of-frame waits).</summary>
    internal void ResumeFrame()
    {
        int frame = _loop.Time.FrameCount;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done) { _hasDone = true; continue; }
            if (t.Wait == WaitKind.EndOfFrame || t.WaitFrame >= frame) continue;
            if (IsReady(t)) Advance(t);
        }
    }

    /// <summary>Resumes the tasks waiting for the end of this frame.</summary>
    internal void ResumeEndOfFrame()
    {
        int frame = _loop.Time.FrameCount;
        int count = _tasks.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (t.Done) { _hasDone = true; continue; }
            if (t.Wait == WaitKind.EndOfFrame && t.EndOfFrameFrame <= frame) Advance(t);
        }
        Compact();
    }

    private void Compact()
    {
        if (!_hasDone) return;
        int w = 0;
        for (int r = 0; r < _tasks.Count; r++)
        {
            var t = _tasks[r];
            if (!t.Done)
            {
                _tasks[w++] = t;
                continue;
            }
            if (!t.Pooled) continue;
            // Out of the list, the object starts its next life: handles of this one go stale.
            t.Generation++;
            t.Host = null!;
            t.Root = null!;
            _free.Push(t);
        }
        _tasks.RemoveRange(w, _tasks.Count - w);
        _hasDone = false;
    }

    private bool IsReady(TaskState t)
    {
        switch (t.Wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return _loop.Time.TimeAsDouble >= t.Deadline;
            case WaitKind.RealTime: return _loop.Time.RealtimeSinceStartupAsDouble >= t.Deadline;
            case WaitKind.Until: return Check(t, ((WaitUntil)t.WaitObject!).Predicate, true);
            case WaitKind.While: return Check(t, ((WaitWhile)t.WaitObject!).Predicate, false);
            case WaitKind.Task: return !((TaskHandle)t.WaitObject!).IsRunning;
            case WaitKind.Custom:
                try { return !((IYieldInstruction)t.WaitObject!).KeepWaiting; }
                catch (Exception e) { Fail(t, e); return false; }
            default: return true;
        }
    }

    private bool Check(TaskState t, Func<bool> predicate, bool resumeWhen)
    {
        try { return predicate() == resumeWhen; }
        catch (Exception e) { Fail(t, e); return false; }
    }

    private void Fail(TaskState t, Exception e)
    {
        Log.Exception(e, "Coroutine on " + SafeName(t.Host));
        t.Finish();
        _hasDone = true;
    }

    private static string SafeName(Behaviour b) => b.GetType().Name;

    private void Advance(TaskState t)
    {
        while (!t.Done)
        {
            if (!t.Host.IsAlive) { t.Finish(); _hasDone = true; return; }
            var top = t.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e) { Fail(t, e); return; }
            if (t.Done) return; // stopped from inside its own step
            if (!moved)
            {
                if (!t.Pop()) { t.Finish(); _hasDone = true; return; }
                continue; // the outer routine goes on at once
            }
            if (SetWait(t, top.Current)) return;
        }
    }

    /// <summary>Records what the task waits for; false when it should go on at once (a nested routine).</summary>
    private bool SetWait(TaskState t, object? yielded)
    {
        var time = _loop.Time;
        t.WaitFrame = time.FrameCount;
        t.WaitObject = null;
        switch (yielded)
        {
            case null:
                t.Wait = WaitKind.NextFrame;
                return true;
            case WaitForEndOfFrame:
                t.Wait = WaitKind.EndOfFrame;
                t.EndOfFrameFrame = _loop.InEndOfFramePhase ? time.FrameCount + 1 : time.FrameCount;
                return true;
            case WaitForSeconds w:
                t.Wait = WaitKind.ScaledTime;
                t.Deadline = time.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                t.Wait = WaitKind.RealTime;
                t.Deadline = time.RealtimeSinceStartupAsDouble + w.Seconds;
                return true;
            case WaitUntil:
                t.Wait = WaitKind.Until;
                t.WaitObject = yielded;
                return true;
            case WaitWhile:
                t.Wait = WaitKind.While;
                t.WaitObject = yielded;
                return true;
            case TaskHandle h:
                t.Wait = WaitKind.Task;
                t.WaitObject = h;
                return true;
            case IYieldInstruction:
                t.Wait = WaitKind.Custom;
                t.WaitObject = yielded;
                return true;
            case IEnumerator nested:
                t.Push(nested);
                return false;
            default:
                // Any other value waits one frame, as the engine this code was written for did.
                t.Wait = WaitKind.NextFrame;
                return true;
        }
    }
}

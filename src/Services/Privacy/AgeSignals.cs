namespace Burrowkeeps.Services;

/// <summary>
/// An object handed back by the age-signals service, read by getter name as over the bridge to the
/// Android runtime. Every call may throw, as a bridge call can.
/// </summary>
public interface IJavaObjectView
{
    /// <summary>The getter's result as an object (a boxed Integer, a Date, an id), or null.</summary>
    IJavaObjectView? GetObject(string getter);

    /// <summary>The getter's result as a plain int ("intValue" on a boxed Integer).</summary>
    int GetInt(string getter);

    /// <summary>The getter's result as a long ("getTime" on a Date).</summary>
    long GetLong(string getter);

    /// <summary>"toString" of the object.</summary>
    string? AsString();
}

/// <summary>The exception the service's failure listener receives.</summary>
public interface IJavaException
{
    string GetMessage();
    string GetClassName();
    int GetErrorCode();
}

/// <summary>A pending answer of the service; its listeners run on a thread of the service, never the main thread.</summary>
public interface IPlatformTask
{
    void AddOnSuccessListener(Action<IJavaObjectView?> listener);
    void AddOnFailureListener(Action<IJavaException> listener);
}

/// <summary>The age-signals client: the access request, then the check when the range is shared.</summary>
public interface IAgeSignalsClient
{
    IPlatformTask RequestAgeSignalsAccess(object activity);
    IPlatformTask CheckAgeSignals();
}

/// <summary>Makes the client from the application's context; may throw, as a missing library would.</summary>
public interface IAgeSignalsClientFactory
{
    IAgeSignalsClient Create(object context);
}

public enum AgeSignalsScriptStatus { Shared, NotShared, VerificationRequired, Unspecified, Error, Never }

/// <summary>What the stand-in answers.</summary>
public sealed class AgeSignalsScript
{
    public AgeSignalsScriptStatus Status { get; set; } = AgeSignalsScriptStatus.NotShared;
    public int? AgeLower { get; set; }
    public int? AgeUpper { get; set; }
    public int ErrorCode { get; set; } = -10;
    public float DelaySeconds { get; set; } = 0.3f;
    public bool CreateThrows { get; set; }
    /// <summary>Each listener is called twice, as a misbehaving service might.</summary>
    public bool AnswerTwice { get; set; }
    public string InstallId { get; set; } = "00000000-0000-4000-8000-000000000000";
}

/// <summary>
/// The age-signals service of this build. Each task answers after the scripted delay of frame time,
/// and then its listeners run on a thread-pool thread, as the real service's do on its own threads.
/// The tick that answers waits a bounded while for those listeners: frames without a window run far
/// faster than real time, and a pool thread scheduled late would otherwise let the caller's time-out,
/// counted in frames, pass before an answer that is already given.
/// </summary>
public sealed class ScriptedAgeSignals : IAgeSignalsClientFactory, IAgeSignalsClient, IServiceTick
{
    private readonly object _lock = new();
    private readonly List<PendingTask> _tasks = new();

    public ScriptedAgeSignals(AgeSignalsScript? script = null) => Script = script ?? new AgeSignalsScript();

    public AgeSignalsScript Script { get; }

    /// <summary>How long, in real milliseconds, the answering tick waits at most for its listeners.</summary>
    public int ListenerWaitMilliseconds { get; set; } = 250;

    /// <summary>Calls made, in order (tests read them).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Listener calls still running or queued on the thread pool.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);
    private int _inFlight;

    public IAgeSignalsClient Create(object context)
    {
        Calls.Add("create");
        if (Script.CreateThrows) throw new InvalidOperationException("AgeSignalsManagerFactory is not available (simulated)");
        return this;
    }

    public IPlatformTask RequestAgeSignalsAccess(object activity)
    {
        Calls.Add("requestAgeSignalsAccess");
        return Add(access: true);
    }

    public IPlatformTask CheckAgeSignals()
    {
        Calls.Add("checkAgeSignals");
        return Add(access: false);
    }

    /// <summary>Answers every waiting task now, whatever its delay.</summary>
    public void AnswerAll() => Tick(float.MaxValue);

    public void Tick(float unscaledDeltaSeconds)
    {
        if (Script.Status == AgeSignalsScriptStatus.Never) return;
        List<PendingTask>? ready = null;
        lock (_lock)
        {
            for (int i = 0; i < _tasks.Count; i++)
            {
                var t = _tasks[i];
                t.Remaining -= unscaledDeltaSeconds;
                if (t.Remaining > 0f) continue;
                (ready ??= new()).Add(t);
                _tasks.RemoveAt(i--);
            }
        }
        if (ready is null) return;
        foreach (var t in ready)
        {
            int times = Script.AnswerTwice ? 2 : 1;
            for (int n = 0; n < times; n++)
            {
                Interlocked.Increment(ref _inFlight);
                ThreadPool.QueueUserWorkItem(static state =>
                {
                    var (self, task) = ((ScriptedAgeSignals, PendingTask))state!;
                    // A listener that throws must not take the service's thread, and with it the process, down.
                    try { self.Fire(task); }
                    catch (Exception e) { Burrowkeeps.Engine.Log.Exception(e, "Age signals: a listener failed"); }
                    finally { Interlocked.Decrement(ref self._inFlight); }
                }, (this, t));
            }
        }
        AwaitListeners();
    }

    private void AwaitListeners()
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + ListenerWaitMilliseconds * System.Diagnostics.Stopwatch.Frequency / 1000;
        var spin = new SpinWait();
        while (Volatile.Read(ref _inFlight) > 0)
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() >= until)
            {
                Burrowkeeps.Engine.Log.Warning("Age signals: a listener took longer than " + ListenerWaitMilliseconds + " ms; its answer may arrive frames late");
                return;
            }
            spin.SpinOnce();
        }
    }

    private PendingTask Add(bool access)
    {
        var task = new PendingTask(access, Script.DelaySeconds);
        lock (_lock) _tasks.Add(task);
        return task;
    }

    private void Fire(PendingTask task)
    {
        if (Script.Status == AgeSignalsScriptStatus.Error)
        {
            var error = new ScriptedJavaException("Age signals are not available: code " + Script.ErrorCode, "com.google.android.play.agesignals.AgeSignalsException", Script.ErrorCode);
            foreach (var l in task.Failure()) l(error);
            return;
        }
        var values = new Dictionary<string, object?>();
        int status = Script.Status switch
        {
            AgeSignalsScriptStatus.Shared => 1,
            AgeSignalsScriptStatus.NotShared => 2,
            AgeSignalsScriptStatus.VerificationRequired => 3,
            _ => 0,
        };
        if (task.Access)
        {
            values["ageSignalsStatus"] = status;
        }
        else
        {
            values["ageLower"] = Script.AgeLower;
            values["ageUpper"] = Script.AgeUpper;
            values["ageRangeSource"] = 1;
            values["significantChangeStatus"] = 0;
            values["installId"] = Script.InstallId;
        }
        var view = new ScriptedJavaObject(values);
        foreach (var l in task.Success()) l(view);
    }

    private sealed class PendingTask(bool access, float delay) : IPlatformTask
    {
        private readonly List<Action<IJavaObjectView?>> _success = new();
        private readonly List<Action<IJavaException>> _failure = new();

        public bool Access { get; } = access;
        public float Remaining { get; set; } = delay;

        public void AddOnSuccessListener(Action<IJavaObjectView?> listener)
        {
            lock (_success) _success.Add(listener);
        }

        public void AddOnFailureListener(Action<IJavaException> listener)
        {
            lock (_failure) _failure.Add(listener);
        }

        public Action<IJavaObjectView?>[] Success()
        {
            lock (_success) return _success.ToArray();
        }

        public Action<IJavaException>[] Failure()
        {
            lock (_failure) return _failure.ToArray();
        }
    }
}

/// <summary>A result object made of named values: ints come boxed (read through "intValue"), dates as Unix milliseconds ("getTime").</summary>
public sealed class ScriptedJavaObject(IReadOnlyDictionary<string, object?> values) : IJavaObjectView
{
    private readonly object? _self;

    private ScriptedJavaObject(object self) : this(new Dictionary<string, object?>()) => _self = self;

    public IJavaObjectView? GetObject(string getter)
    {
        if (!values.TryGetValue(getter, out var v)) throw new MissingMethodException("no method " + getter);
        return v is null ? null : new ScriptedJavaObject(v);
    }

    public int GetInt(string getter)
    {
        if (getter == "intValue" && _self is int i) return i;
        if (values.TryGetValue(getter, out var v) && v is int j) return j;
        throw new InvalidCastException(getter + " is not an int");
    }

    public long GetLong(string getter)
    {
        if (getter == "getTime" && _self is long l) return l;
        if (getter == "getTime" && _self is DateTime d) return new DateTimeOffset(d, TimeSpan.Zero).ToUnixTimeMilliseconds();
        throw new InvalidCastException(getter + " is not a long");
    }

    public string? AsString() => _self?.ToString();
}

/// <summary>An exception object whose readers answer, or throw when their value is null.</summary>
public sealed class ScriptedJavaException(string? message, string? className, int? errorCode) : IJavaException
{
    public string GetMessage() => message ?? throw new InvalidOperationException("getMessage failed");
    public string GetClassName() => className ?? throw new InvalidOperationException("getClass failed");
    public int GetErrorCode() => errorCode ?? throw new InvalidOperationException("getErrorCode failed");
}

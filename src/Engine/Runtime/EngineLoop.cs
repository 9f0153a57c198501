using System.Diagnostics;

namespace Burrowkeeps.Engine;

/// <summary>When a frame system runs inside <see cref="EngineLoop.Step"/>.</summary>
public enum FramePhase
{
    /// <summary>Input and window events, before Start and Update.</summary>
    Input,
    /// <summary>After task resumes: tweens and animators.</summary>
    Animation,
    /// <summary>After LateUpdate: UI layout.</summary>
    Layout,
    /// <summary>Drawing; skipped when the loop runs headless.</summary>
    Render,
    /// <summary>After Start, before Update: trigger contacts and the pointer on colliders.</summary>
    Physics,
    /// <summary>After task resumes, before tweens: switched cuts and links, path searches, agents' steps.</summary>
    Navigation,
}

/// <summary>An engine module that runs once per frame in its phase (tweens, animators, layout, renderer).</summary>
public interface IFrameSystem
{
    FramePhase Phase { get; }
    void Run(EngineLoop loop);
}

/// <summary>
/// The frame loop. <see cref="Step"/> runs one frame in this order: input and window events, Start of
/// new behaviours, the physics step, Update, task resumes, navigation, tweens and animators, LateUpdate, UI
/// layout, render,
/// end-of-frame task resumes, deferred destroys. Headless loops run the same steps without the render.
/// </summary>
public sealed class EngineLoop
{
    private static EngineLoop? s_current;
    private readonly List<IFrameSystem>[] _systems;
    private readonly MainThreadQueue _mainThread = new();
    private readonly Queue<(AppEvent ev, bool value)> _appEvents = new();
    private int _mainThreadId;

    public EngineLoop(bool headless = true)
    {
        Headless = headless;
        Scene = new Scene();
        Time = new GameTime();
        Tasks = new TaskScheduler(this);
        _systems = new List<IFrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
        _mainThreadId = Environment.CurrentManagedThreadId;
        s_current = this;
    }

    /// <summary>The loop the game code runs in. Creating a loop makes it current.</summary>
    public static EngineLoop Current => s_current ??= new EngineLoop();

    public static bool HasCurrent => s_current is not null;

    public Scene Scene { get; }
    public GameTime Time { get; }
    public TaskScheduler Tasks { get; }
    public bool Headless { get; }
    public MainThreadQueue MainThread => _mainThread;

    /// <summary>True while the end-of-frame task resumes run.</summary>
    public bool InEndOfFramePhase { get; private set; }

    /// <summary>Set by the game when it wants to stop (the window's close button, say).</summary>
    public bool QuitRequested { get; private set; }

    public bool HasQuit { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public void MakeCurrent()
    {
        s_current = this;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public void AddSystem(IFrameSystem system)
    {
        var list = _systems[(int)system.Phase];
        if (!list.Contains(system)) list.Add(system);
    }

    public void RemoveSystem(IFrameSystem system) => _systems[(int)system.Phase].Remove(system);

    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var list in _systems)
            foreach (var s in list)
                if (s is T t) return t;
        return null;
    }

    /// <summary>Application focus changes, delivered to every live behaviour at the start of the next frame.</summary>
    public void PostFocus(bool hasFocus) => _appEvents.Enqueue((AppEvent.Focus, hasFocus));

    public void PostPause(bool paused) => _appEvents.Enqueue((AppEvent.Pause, paused));

    /// <summary>Asks the loop to end; the quit callbacks run at the start of the next frame.</summary>
    public void PostQuit()
    {
        QuitRequested = true;
        _appEvents.Enqueue((AppEvent.Quit, true));
    }

    /// <summary>Runs the quit callbacks now unless they already ran (used when the process ends).</summary>
    public void DeliverQuitNow()
    {
        if (HasQuit) return;
        HasQuit = true;
        QuitRequested = true;
        Scene.Broadcast(AppEvent.Quit, true);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real time.</summary>
    public void Step(float unscaledDeltaSeconds)
    {
        if (s_current != this) s_current = this;
        Time.Advance(unscaledDeltaSeconds);

        // Input and window events.
        RunSystems(FramePhase.Input);
        _mainThread.Drain();
        while (_appEvents.Count > 0)
        {
            var (ev, value) = _appEvents.Dequeue();
            if (ev == AppEvent.Quit)
            {
                if (HasQuit) continue;
                HasQuit = true;
            }
            Scene.Broadcast(ev, value);
        }

        Scene.RunStarts();
        RunSystems(FramePhase.Physics);
        Scene.RunUpdates();
        Tasks.ResumeFrame();
        RunSystems(FramePhase.Navigation);
        RunSystems(FramePhase.Animation);
        Scene.RunLateUpdates();
        RunSystems(FramePhase.Layout);
        if (!Headless) RunSystems(FramePhase.Render);
        InEndOfFramePhase = true;
        try { Tasks.ResumeEndOfFrame(); }
        finally { InEndOfFramePhase = false; }
        Scene.RunDestroys();
        Scene.CompactUpdatables();
    }

    /// <summary>Runs frames of a fixed length, for tests and tools.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until the predicate holds or the frame budget runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> predicate, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (predicate()) return true;
            Step(dt);
        }
        return predicate();
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(this); }
            catch (Exception e) { Log.Exception(e, list[i].GetType().Name); }
        }
    }

    /// <summary>A stopwatch-driven clock for the real game: the delta of each frame in seconds.</summary>
    public sealed class FrameClock
    {
        private readonly Stopwatch _watch = Stopwatch.StartNew();
        private double _last;

        public float NextDelta(float maxDelta = 0.25f)
        {
            double now = _watch.Elapsed.TotalSeconds;
            double dt = now - _last;
            _last = now;
            return (float)Math.Min(dt, maxDelta);
        }
    }
}

using System.Collections;

namespace Burrowkeeps.Engine;

/// <summary>
/// A component with the engine's lifecycle: Awake (at creation on an active object, else on first
/// activation), OnEnable/OnDisable, Start before the first Update, Update, LateUpdate, OnDestroy and
/// the application's focus, pause and quit notifications. It also hosts cooperative tasks.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awake;
    private bool _callbacksEnabled; // OnEnable delivered and not yet matched by OnDisable
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int FreedSlot = -1;   // the slot given up by the last disable, until the list is compacted
    internal int FreedEpoch;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive) RefreshEnabledState();
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _awake && IsAlive && GameObject.ActiveInHierarchy;

    internal override bool IsAwake => _awake;
    internal bool CallbacksEnabled => _callbacksEnabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallStart() { Started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFocus(bool focus) => OnApplicationFocus(focus);
    internal void CallPause(bool pause) => OnApplicationPause(pause);
    internal void CallQuit() => OnApplicationQuit();

    internal override void EngineAwake()
    {
        if (_awake) return;
        _awake = true;
        EngineLoop.Current.Scene.RegisterBehaviour(this);
        Awake();
        if (!IsAlive) return;
        RefreshEnabledState();
    }

    internal override void EngineActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy && !_awake)
        {
            EngineAwake();
            return;
        }
        if (!activeInHierarchy)
        {
            // The engine ends every task of a behaviour whose object goes inactive.
            EngineLoop.Current.Tasks.StopAll(this);
        }
        RefreshEnabledState();
    }

    private void RefreshEnabledState()
    {
        if (!_awake) return;
        bool shouldBeEnabled = _enabled && IsAlive && GameObject.ActiveInHierarchy;
        if (shouldBeEnabled == _callbacksEnabled) return;
        var scene = EngineLoop.Current.Scene;
        _callbacksEnabled = shouldBeEnabled;
        if (shouldBeEnabled)
        {
            scene.AddUpdatable(this);
            if (!Started) scene.QueueStart(this);
            OnEnable();
        }
        else
        {
            scene.RemoveUpdatable(this);
            OnDisable();
        }
    }

    internal override void EngineDestroy()
    {
        var loop = EngineLoop.Current;
        loop.Tasks.StopAll(this);
        if (_callbacksEnabled)
        {
            _callbacksEnabled = false;
            loop.Scene.RemoveUpdatable(this);
            SafeCall(OnDisable);
        }
        if (_awake) SafeCall(OnDestroy);
        loop.Scene.UnregisterBehaviour(this);
    }

    private void SafeCall(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, GetType().Name); }
    }

    // ---- Cooperative tasks hosted by this behaviour ----

    /// <summary>Starts a task: it runs at once up to its first yield, then resumes as its waits say.</summary>
    public TaskHandle StartCoroutine(IEnumerator routine) => EngineLoop.Current.Tasks.Start(this, routine);

    /// <summary>Starts a routine on a recycled task object: for routines started often, as characters' steps.</summary>
    public PooledTask StartPooledCoroutine(IEnumerator routine) => EngineLoop.Current.Tasks.StartPooled(this, routine);

    public void StopCoroutine(TaskHandle? handle) => handle?.Stop();

    /// <summary>Stops the task that was started with this routine object.</summary>
    public void StopCoroutine(IEnumerator routine) => EngineLoop.Current.Tasks.Stop(this, routine);

    /// <summary>Stops the tasks whose routine was made by a method of this name.</summary>
    public void StopCoroutine(string methodName) => EngineLoop.Current.Tasks.Stop(this, methodName);

    public void StopAllCoroutines() => EngineLoop.Current.Tasks.StopAll(this);
}

namespace Burrowkeeps.Engine;

/// <summary>
/// Runs a behaviour tree on its object, one tick per frame in Update. Assigning
/// <see cref="ExternalBehavior"/> ends the old tree's running tasks and builds this component's own
/// task objects, so characters that share an asset never share task state. Disabling the component
/// (or its object) ends the running tasks through their OnEnd; enabling it again starts from the root.
/// </summary>
public sealed class BehaviourTree : Behaviour
{
    private BehaviourTreeAsset? _asset;
    private BehaviourTask? _root;
    private readonly List<BehaviourTask> _tasks = new();
    private readonly Dictionary<string, SharedVariable> _variables = new();
    private bool _executing;
    private bool _ticking;

    /// <summary>Set when the tree is stopped or swapped from inside its own tick.</summary>
    internal bool TickAborted { get; private set; }

    /// <summary>Starts the tree each time the component is enabled.</summary>
    public bool StartWhenEnabled { get; set; } = true;

    /// <summary>Runs the tree again from its root once the root has finished.</summary>
    public bool RestartWhenComplete { get; set; } = true;

    /// <summary>True while the tree is being ticked (started and not finished or stopped).</summary>
    public bool IsExecuting => _executing;

    /// <summary>What the root reported last (Running while it runs; Success or Failure once done).</summary>
    public TaskResult LastResult { get; private set; } = TaskResult.Running;

    public BehaviourTreeAsset? ExternalBehavior
    {
        get => _asset;
        set
        {
            if (ReferenceEquals(_asset, value) && value is not null) return;
            StopExecution();
            _asset = value;
            Build();
            if (_root is not null && IsActiveAndEnabled && StartWhenEnabled) _executing = true;
        }
    }

    /// <summary>Starts the tree from its root (used when it does not start by itself).</summary>
    public void EnableBehavior()
    {
        if (_root is null) return;
        StopExecution();
        _executing = true;
        LastResult = TaskResult.Running;
    }

    /// <summary>Stops the tree, ending the tasks that run.</summary>
    public void DisableBehavior() => StopExecution();

    /// <summary>The first task of that class in this tree, depth first.</summary>
    public T? FindTask<T>() where T : class
    {
        foreach (var t in _tasks)
            if (t is T found) return found;
        return null;
    }

    /// <summary>Every task of that class in this tree, depth first.</summary>
    public List<T> FindTasks<T>() where T : class
    {
        var list = new List<T>();
        foreach (var t in _tasks)
            if (t is T found) list.Add(found);
        return list;
    }

    /// <summary>This tree's variable of that name, or null.</summary>
    public SharedVariable? GetVariable(string name) => _variables.GetValueOrDefault(name);

    public T? GetVariable<T>(string name) where T : SharedVariable => _variables.GetValueOrDefault(name) as T;

    /// <summary>Sets the value of a variable of this tree; an unknown name is logged and ignored.</summary>
    public void SetVariableValue(string name, object? value)
    {
        if (_variables.TryGetValue(name, out var v)) v.SetValue(value);
        else Log.Warning($"BehaviourTree {Name}: no variable '{name}' in tree '{_asset?.Name}'");
    }

    protected override void OnEnable()
    {
        if (_root is not null && StartWhenEnabled)
        {
            _executing = true;
            LastResult = TaskResult.Running;
        }
    }

    protected override void OnDisable() => StopExecution();

    protected override void Update()
    {
        if (!_executing || _root is null) return;
        // A root that finished on an earlier tick starts again here: Run sees it is not running.
        TaskResult r;
        var root = _root;
        TickAborted = false;
        _ticking = true;
        try { r = BehaviourTask.Run(root); }
        catch (Exception e)
        {
            Log.Exception(e, $"BehaviourTree '{_asset?.Name}' on {GameObject.Name}");
            root.Abort();
            r = TaskResult.Failure;
        }
        finally { _ticking = false; }
        if (TickAborted)
        {
            TickAborted = false;
            return; // stopped or swapped meanwhile: that call decided the state
        }
        LastResult = r;
        if (r != TaskResult.Running && !RestartWhenComplete) _executing = false;
    }

    private void StopExecution()
    {
        if (_ticking) TickAborted = true;
        _executing = false;
        LastResult = TaskResult.Running;
        if (_root is null) return;
        try { _root.Abort(); }
        catch (Exception e) { Log.Exception(e, $"BehaviourTree '{_asset?.Name}' OnEnd"); }
    }

    private void Build()
    {
        _root = null;
        _tasks.Clear();
        _variables.Clear();
        if (_asset is null) return;
        foreach (var v in _asset.Variables) _variables[v.Name] = v.CloneVariable();
        _root = Instantiate(_asset.Root);
        foreach (var t in _tasks)
        {
            try { t.OnAwake(); }
            catch (Exception e) { Log.Exception(e, $"{t.GetType().Name}.OnAwake in tree '{_asset.Name}'"); }
        }
    }

    private BehaviourTask Instantiate(TaskDefinition def)
    {
        var task = def.Create();
        task.Owner = this;
        _tasks.Add(task);
        foreach (var fb in def.Fields)
        {
            object? value = fb.Variable is not null ? _variables[fb.Variable]
                : fb.Value is SharedVariable constant ? constant.CloneVariable() : fb.Value;
            fb.Field.SetValue(task, value);
        }
        // A shared field the asset left alone still gets a variable of its own, never one shared with
        // another character through the field's initial value.
        foreach (var f in def.SharedFields)
        {
            var own = f.GetValue(task) as SharedVariable;
            f.SetValue(task, own?.CloneVariable() ?? Activator.CreateInstance(f.FieldType));
        }
        if (task is ParentTask parent)
        {
            var children = new BehaviourTask[def.Children.Count];
            for (int i = 0; i < children.Length; i++) children[i] = Instantiate(def.Children[i]);
            parent.Children = children;
        }
        return task;
    }
}

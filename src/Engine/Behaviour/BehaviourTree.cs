using System.Diagnostics.CodeAnalysis;
namespace Burrowkeeps.Engine;

/// <summary>
/// Runs a behaviour tree on its object, one tick per frame in Update. Assigning
/// <see cref="ExternalBehavior"/> ends the old tree's running tasks and builds this component's own
/// task objects, so characters that share an asset never share task state. The tasks built for a
/// tree are kept: swapping back to a tree this component ran before (a worker changing jobs) reuses
/// them, with the tree's variables and the tasks' set fields back at the asset's values and nothing
/// running. Disabling the component (or its object) ends the running tasks through their OnEnd;
/// enabling it again starts from the root.
/// </summary>
public sealed class BehaviourTree : Behaviour
{
    private BehaviourTreeAsset? _asset;
    private BehaviourTask? _root;
    private List<BehaviourTask> _tasks = new();
    private Dictionary<string, SharedVariable> _variables = new();
    private BuiltTree? _built;
    // The task objects built for each tree definition this component ran (copies of an asset share one).
    private Dictionary<TaskDefinition, BuiltTree>? _builtTrees;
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

    /// <summary>Built trees this component keeps for swapping back (tests and diagnostics).</summary>
    public int BuiltTreeCount => _builtTrees?.Count ?? 0;

    private void Build()
    {
        _root = null;
        _built = null;
        if (_asset is null)
        {
            _tasks = new List<BehaviourTask>();
            _variables = new Dictionary<string, SharedVariable>();
            return;
        }
        _builtTrees ??= new Dictionary<TaskDefinition, BuiltTree>();
        if (_builtTrees.TryGetValue(_asset.Root, out var kept))
        {
            kept.Reset(_asset);
            Use(kept);
            return;
        }
        var built = new BuiltTree();
        Use(built);
        foreach (var v in _asset.Variables) _variables[v.Name] = v.CloneVariable();
        _root = built.Root = Instantiate(_asset.Root, built);
        _builtTrees[_asset.Root] = built;
        foreach (var t in _tasks)
        {
            try { t.OnAwake(); }
            catch (Exception e) { Log.Exception(e, $"{t.GetType().Name}.OnAwake in tree '{_asset.Name}'"); }
        }
    }

    private void Use(BuiltTree built)
    {
        _built = built;
        _tasks = built.Tasks;
        _variables = built.Variables;
        _root = built.Root;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole.Reason)]
    private BehaviourTask Instantiate(TaskDefinition def, BuiltTree built)
    {
        var task = def.Create();
        task.Owner = this;
        _tasks.Add(task);
        foreach (var fb in def.Fields)
        {
            object? value = fb.Variable is not null ? _variables[fb.Variable]
                : fb.Value is SharedVariable constant ? constant.CloneVariable() : fb.Value;
            fb.Field.SetValue(task, value);
            if (fb.Variable is null) built.SetFields.Add((task, fb, value as SharedVariable));
        }
        // A shared field the asset left alone still gets a variable of its own, never one shared with
        // another character through the field's initial value.
        foreach (var f in def.SharedFields)
        {
            var own = f.GetValue(task) as SharedVariable;
            var mine = (SharedVariable)(own?.CloneVariable() ?? Activator.CreateInstance(f.FieldType)!);
            f.SetValue(task, mine);
            built.OwnVariables.Add((mine, mine.CloneVariable()));
        }
        if (task is ParentTask parent)
        {
            var children = new BehaviourTask[def.Children.Count];
            for (int i = 0; i < children.Length; i++) children[i] = Instantiate(def.Children[i], built);
            parent.Children = children;
        }
        return task;
    }

    /// <summary>The task objects and variables built for one tree definition, and what resets them.</summary>
    private sealed class BuiltTree
    {
        public BehaviourTask? Root;
        public readonly List<BehaviourTask> Tasks = new();
        public readonly Dictionary<string, SharedVariable> Variables = new();
        // Fields the asset set to a value: written again on a swap back (a shared one gets the value back).
        public readonly List<(BehaviourTask Task, FieldBinding Binding, SharedVariable? Shared)> SetFields = new();
        // Variables of the tasks' own, with their starting values.
        public readonly List<(SharedVariable Live, SharedVariable Start)> OwnVariables = new();

        /// <summary>Back to how the asset starts it; nothing is running after the stop that came before.</summary>
        public void Reset(BehaviourTreeAsset asset)
        {
            foreach (var v in asset.Variables)
                if (Variables.TryGetValue(v.Name, out var live)) live.CopyValueFrom(v);
            foreach (var (task, binding, shared) in SetFields)
            {
                if (shared is not null)
                {
                    shared.CopyValueFrom((SharedVariable)binding.Value!);
                    binding.Field.SetValue(task, shared);
                }
                else binding.Field.SetValue(task, binding.Value);
            }
            foreach (var (live, start) in OwnVariables) live.CopyValueFrom(start);
        }
    }
}

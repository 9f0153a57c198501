using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Burrowkeeps.Engine;

/// <summary>A tree that names a task or a field that does not exist, or is shaped wrongly.</summary>
public sealed class BehaviourTreeException(string message) : Exception(message);

/// <summary>One node of a tree asset: the task kind, the field values it starts with, its children.</summary>
internal sealed class TaskDefinition
{
    public required Type TaskType;
    public required Func<BehaviourTask> Create;
    public readonly List<FieldBinding> Fields = new();
    public readonly List<TaskDefinition> Children = new();
    public FieldInfo[] SharedFields = Array.Empty<FieldInfo>(); // shared-variable fields without a binding

    public string Name => TaskType.Name;
}

/// <summary>A field of a task set to a constant, or bound to a tree variable by name.</summary>
internal readonly record struct FieldBinding(FieldInfo Field, object? Value, string? Variable);

/// <summary>
/// A behaviour tree as data: nodes, the task types with their field values, and the shared variables.
/// It is immutable once built, so a pool may hand the same one to many characters; every
/// <see cref="BehaviourTree"/> component builds its own task objects from it.
/// </summary>
public sealed class BehaviourTreeAsset : Asset
{
    internal TaskDefinition Root { get; }
    internal SharedVariable[] Variables { get; }

    internal BehaviourTreeAsset(string name, TaskDefinition root, SharedVariable[] variables)
    {
        Name = name;
        Root = root;
        Variables = variables;
    }

    /// <summary>The shared variables the tree declares, in declaration order.</summary>
    public IEnumerable<string> VariableNames => Variables.Select(static v => v.Name);

    /// <summary>Copies share the immutable definition; only the identity (name, path) is new.</summary>
    public override Asset Copy() => new BehaviourTreeAsset(Name, Root, Variables) { Path = Path };

    /// <summary>Builds a tree; a wrong task, field or shape throws with the tree's and the culprit's names.</summary>
    public static BehaviourTreeAsset Build(string name, Action<BehaviourTreeBuilder> build)
    {
        var b = new BehaviourTreeBuilder(name);
        build(b);
        return b.Finish();
    }

    /// <summary>
    /// Builds the tree now, so a broken one fails while the game registers its content, and makes it
    /// loadable at "BD/<paramref name="name"/>".
    /// </summary>
    public static BehaviourTreeAsset Register(string name, Action<BehaviourTreeBuilder> build)
    {
        var asset = Build(name, build);
        Resources.Register("BD/" + name, () => asset.Copy());
        return asset;
    }
}

/// <summary>
/// Writes a tree top-down: a composite or decorator opens a level that <see cref="End"/> closes;
/// <see cref="Set"/> and <see cref="Bind"/> apply to the node added last.
/// <code>
/// b.SharedInt("needResID").Repeater().Set("repeatForever", true)
///    .Sequence().Task&lt;CheckNeedRes&gt;().Task("FindResPoint").End()
///  .End();
/// </code>
/// </summary>
public sealed class BehaviourTreeBuilder
{
    private readonly string _tree;
    private readonly List<SharedVariable> _variables = new();
    private readonly Stack<TaskDefinition> _open = new();
    private TaskDefinition? _root;
    private TaskDefinition? _last;

    internal BehaviourTreeBuilder(string tree) => _tree = tree;

    // ---- Variables ----

    public BehaviourTreeBuilder Variable(string name, SharedVariable initial)
    {
        if (_variables.Exists(v => v.Name == name)) throw Error($"variable '{name}' is declared twice");
        var v = initial.CloneVariable();
        v.Name = name;
        _variables.Add(v);
        return this;
    }

    public BehaviourTreeBuilder SharedInt(string name, int value = 0) => Variable(name, new SharedInt { Value = value });
    public BehaviourTreeBuilder SharedFloat(string name, float value = 0f) => Variable(name, new SharedFloat { Value = value });
    public BehaviourTreeBuilder SharedBool(string name, bool value = false) => Variable(name, new SharedBool { Value = value });
    public BehaviourTreeBuilder SharedTransform(string name) => Variable(name, new SharedTransform());

    // ---- Nodes ----

    public BehaviourTreeBuilder Sequence() => Open(typeof(SequenceTask), static () => new SequenceTask());
    public BehaviourTreeBuilder Selector() => Open(typeof(SelectorTask), static () => new SelectorTask());
    public BehaviourTreeBuilder Parallel() => Open(typeof(ParallelTask), static () => new ParallelTask());

    /// <summary>A repeater; 0 or less repeats for ever.</summary>
    public BehaviourTreeBuilder Repeater(int count = 0)
    {
        Open(typeof(RepeaterTask), static () => new RepeaterTask());
        return count > 0 ? Set("count", count) : Set("repeatForever", true);
    }

    public BehaviourTreeBuilder UntilSuccess() => Open(typeof(UntilSuccessTask), static () => new UntilSuccessTask());
    public BehaviourTreeBuilder UntilFailure() => Open(typeof(UntilFailureTask), static () => new UntilFailureTask());
    public BehaviourTreeBuilder Inverter() => Open(typeof(InverterTask), static () => new InverterTask());
    public BehaviourTreeBuilder ReturnSuccess() => Open(typeof(ReturnSuccessTask), static () => new ReturnSuccessTask());

    /// <summary>A task of a known class; a parent class opens a level.</summary>
    public BehaviourTreeBuilder Task<T>() where T : BehaviourTask, new()
    {
        BehaviourTaskRegistry.Register<T>();
        return typeof(ParentTask).IsAssignableFrom(typeof(T)) ? Open(typeof(T), static () => new T()) : Leaf(typeof(T), static () => new T());
    }

    /// <summary>A task by its class name, from the task registry.</summary>
    public BehaviourTreeBuilder Task(string taskName)
    {
        if (!BehaviourTaskRegistry.TryGet(taskName, out var type, out var create))
            throw Error($"unknown task '{taskName}'");
        return typeof(ParentTask).IsAssignableFrom(type) ? Open(type, create) : Leaf(type, create);
    }

    /// <summary>Closes the composite or decorator opened last.</summary>
    public BehaviourTreeBuilder End()
    {
        if (_open.Count == 0) throw Error("End() without an open composite");
        var node = _open.Pop();
        CheckChildren(node);
        _last = node;
        return this;
    }

    // ---- Fields ----

    /// <summary>Gives a field of the last node a constant (a shared-type field gets a value of its own).</summary>
    public BehaviourTreeBuilder Set(string field, object? value)
    {
        var node = LastNode(field);
        var f = FindField(node, field);
        node.Fields.RemoveAll(x => x.Field == f);
        node.Fields.Add(new FieldBinding(f, Convert(node, f, value), null));
        return this;
    }

    /// <summary>Binds a shared-type field of the last node to the tree variable of that name.</summary>
    public BehaviourTreeBuilder Bind(string field, string variable)
    {
        var node = LastNode(field);
        var f = FindField(node, field);
        if (!typeof(SharedVariable).IsAssignableFrom(f.FieldType))
            throw Error($"task '{node.Name}' field '{field}' is not a shared variable and cannot be bound to '{variable}'");
        node.Fields.RemoveAll(x => x.Field == f);
        node.Fields.Add(new FieldBinding(f, null, variable));
        return this;
    }

    internal BehaviourTreeAsset Finish()
    {
        if (_open.Count > 0) throw Error($"'{_open.Peek().Name}' is not closed with End()");
        if (_root is null) throw Error("the tree has no root task");
        Resolve(_root);
        return new BehaviourTreeAsset(_tree, _root, _variables.ToArray());
    }

    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = KeptWhole.Reason)]
    private void Resolve(TaskDefinition node)
    {
        var unbound = new List<FieldInfo>();
        for (int i = 0; i < node.Fields.Count; i++)
        {
            var fb = node.Fields[i];
            if (fb.Variable is null) continue;
            var v = _variables.Find(x => x.Name == fb.Variable)
                ?? throw Error($"task '{node.Name}' field '{fb.Field.Name}' names unknown variable '{fb.Variable}'");
            if (!fb.Field.FieldType.IsInstanceOfType(v))
                throw Error($"task '{node.Name}' field '{fb.Field.Name}' is a {fb.Field.FieldType.Name}, variable '{fb.Variable}' a {v.GetType().Name}");
        }
        foreach (var f in node.TaskType.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!typeof(SharedVariable).IsAssignableFrom(f.FieldType) || node.Fields.Exists(x => x.Field == f)) continue;
            // A shared field named like a tree variable of its type is bound to it without being asked.
            var v = _variables.Find(x => x.Name == f.Name);
            if (v is not null && f.FieldType.IsInstanceOfType(v)) node.Fields.Add(new FieldBinding(f, null, v.Name));
            else unbound.Add(f);
        }
        node.SharedFields = unbound.ToArray();
        foreach (var c in node.Children) Resolve(c);
    }

    private BehaviourTreeBuilder Leaf(Type type, Func<BehaviourTask> create)
    {
        Add(new TaskDefinition { TaskType = type, Create = create });
        return this;
    }

    private BehaviourTreeBuilder Open(Type type, Func<BehaviourTask> create)
    {
        var node = new TaskDefinition { TaskType = type, Create = create };
        Add(node);
        _open.Push(node);
        return this;
    }

    private void Add(TaskDefinition node)
    {
        if (_open.Count > 0)
        {
            var parent = _open.Peek();
            var probe = (ParentTask)parent.Create();
            if (parent.Children.Count >= probe.MaxChildren) throw Error($"'{parent.Name}' takes at most {probe.MaxChildren} child, '{node.Name}' is one too many");
            parent.Children.Add(node);
        }
        else if (_root is null) _root = node;
        else throw Error($"a tree has one root; '{node.Name}' is a second one");
        _last = node;
    }

    private void CheckChildren(TaskDefinition node)
    {
        var probe = (ParentTask)node.Create();
        if (node.Children.Count < probe.MinChildren) throw Error($"'{node.Name}' has no child task");
    }

    private TaskDefinition LastNode(string field) => _last ?? throw Error($"field '{field}' is set before any task");

    [UnconditionalSuppressMessage("Trimming", "IL2080", Justification = KeptWhole.Reason)]
    private FieldInfo FindField(TaskDefinition node, string field) =>
        node.TaskType.GetField(field, BindingFlags.Public | BindingFlags.Instance)
        ?? throw Error($"task '{node.Name}' has no field '{field}'");

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole.Reason)]
    private object? Convert(TaskDefinition node, FieldInfo f, object? value)
    {
        var type = f.FieldType;
        try
        {
            if (typeof(SharedVariable).IsAssignableFrom(type))
            {
                var shared = (SharedVariable)Activator.CreateInstance(type)!;
                shared.SetValue(value is null ? null : ConvertPlain(shared.ValueType, value));
                return shared;
            }
            return ConvertPlain(type, value);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or ArgumentException or OverflowException)
        {
            throw Error($"task '{node.Name}' field '{f.Name}' ({type.Name}) cannot take '{value}'");
        }
    }

    private static object? ConvertPlain(Type type, object? value)
    {
        if (value is null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null) throw new InvalidCastException();
            return null;
        }
        if (type.IsInstanceOfType(value)) return value;
        if (type.IsEnum)
            return value is string s ? Enum.Parse(type, s) : Enum.ToObject(type, System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        if (value is IConvertible && typeof(IConvertible).IsAssignableFrom(type))
            return System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
        throw new InvalidCastException();
    }

    private BehaviourTreeException Error(string what) => new($"Behaviour tree '{_tree}': {what}");
}

/// <summary>The task classes trees may name by string. Trees that name a class by type register it themselves.</summary>
public static class BehaviourTaskRegistry
{
    private static readonly Dictionary<string, (Type Type, Func<BehaviourTask> Create)> s_tasks = new();

    static BehaviourTaskRegistry()
    {
        Add("Sequence", typeof(SequenceTask), static () => new SequenceTask());
        Add("Selector", typeof(SelectorTask), static () => new SelectorTask());
        Add("Parallel", typeof(ParallelTask), static () => new ParallelTask());
        Add("Repeater", typeof(RepeaterTask), static () => new RepeaterTask());
        Add("UntilSuccess", typeof(UntilSuccessTask), static () => new UntilSuccessTask());
        Add("UntilFailure", typeof(UntilFailureTask), static () => new UntilFailureTask());
        Add("Inverter", typeof(InverterTask), static () => new InverterTask());
        Add("ReturnSuccess", typeof(ReturnSuccessTask), static () => new ReturnSuccessTask());
    }

    public static void Register<T>() where T : BehaviourTask, new()
    {
        lock (s_tasks) s_tasks.TryAdd(typeof(T).Name, (typeof(T), static () => new T()));
    }

    /// <summary>Every public task class of an assembly with a parameterless constructor.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = KeptWhole.Reason)]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = KeptWhole.Reason)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = KeptWhole.Reason)]
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = KeptWhole.Reason)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = KeptWhole.Reason)]
    public static void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (!t.IsPublic && !t.IsNestedPublic) continue;
            if (t.IsAbstract || !typeof(BehaviourTask).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) is null) continue;
            var type = t;
            Add(t.Name, t, () => (BehaviourTask)Activator.CreateInstance(type)!);
        }
    }

    public static bool TryGet(string name, out Type type, out Func<BehaviourTask> create)
    {
        lock (s_tasks)
        {
            if (s_tasks.TryGetValue(name, out var e)) { type = e.Type; create = e.Create; return true; }
        }
        type = null!;
        create = null!;
        return false;
    }

    private static void Add(string name, Type type, Func<BehaviourTask> create)
    {
        lock (s_tasks) s_tasks.TryAdd(name, (type, create));
    }
}

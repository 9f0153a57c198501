using System.Diagnostics.CodeAnalysis;
namespace Burrowkeeps.Engine;

/// <summary>A node of the scene: a name, a tag, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    internal readonly List<Component> Components = new(4);

    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an object whose transform is of a special kind (a UI rect transform, say).</summary>
    public GameObject(string name, Transform transform)
    {
        _name = name;
        Transform = transform;
        transform.Attach(this);
        Components.Add(transform);
        _activeInHierarchy = true;
        Scene = EngineLoop.Current.Scene;
        Scene.AddRoot(this);
    }

    public static GameObject Create<TTransform>(string name) where TTransform : Transform, new() => new(name, new TTransform());

    /// <summary>The scene this object was created in.</summary>
    public Scene Scene { get; }

    public override string Name { get => _name; set => _name = value ?? ""; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && IsAlive;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || !IsAlive) return;
        _activeSelf = value;
        var parent = Transform.Parent;
        bool parentActive = parent is null || parent.GameObject._activeInHierarchy;
        UpdateActiveInHierarchy(parentActive);
    }

    internal void UpdateActiveInHierarchy(bool parentActive)
    {
        bool now = parentActive && _activeSelf;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        // Snapshot: a callback may add or remove components. The snapshot is a rented array, since
        // pooled objects are switched on and off all through play.
        int count = Components.Count;
        if (count > 1)
        {
            var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
            Components.CopyTo(copy);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = copy[i];
                    if (!c.IsAlive || !ReferenceEquals(c.GameObjectOrNull, this)) continue;
                    c.EngineActiveChanged(now);
                    if (_activeInHierarchy != now || !IsAlive) return; // a callback changed the state again
                }
            }
            finally
            {
                System.Buffers.ArrayPool<Component>.Shared.Return(copy, clearArray: true);
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.UpdateActiveInHierarchy(now);
            if (_activeInHierarchy != now || !IsAlive) return; // a child's callback changed this object
        }
    }

    // ---- Components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptWhole.Reason)]
    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new ArgumentException("Cannot create " + type));
        AddComponentInstance(c);
        return c;
    }

    private void AddComponentInstance(Component c)
    {
        if (!IsAlive) throw new InvalidOperationException("AddComponent on a destroyed object " + Name);
        c.Attach(this);
        Components.Add(c);
        if (_activeInHierarchy) c.EngineAwake();
    }

    /// <summary>Returns the component of type T, adding one when there is none.</summary>
    public T AddMissingComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        var list = Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in Components) if (c is T t && c.IsAlive) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>Fills the list without allocating a new one (per-frame callers).</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> result) where T : class
    {
        result.Clear();
        CollectInChildren(result, includeInactive);
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in Components) if (c is T t && c.IsAlive) result.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ---- Finding ----

    /// <summary>
    /// With a "/" in it: the path from a root object ("a/b/c"). Otherwise the first active object of that
    /// name, depth first over the roots in order.
    /// </summary>
    public static GameObject? Find(string nameOrPath) => EngineLoop.Current.Scene.Find(nameOrPath);

    /// <summary>Depth-first search by name over the whole scene.</summary>
    public static GameObject? FindByName(string name, bool includeInactive) => EngineLoop.Current.Scene.FindByName(name, includeInactive);

    public static GameObject? FindWithTag(string tag) => EngineLoop.Current.Scene.FindWithTag(tag);

    /// <summary>The first live component of type T on an active object.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => EngineLoop.Current.Scene.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => EngineLoop.Current.Scene.FindObjectsOfType<T>(includeInactive);
}


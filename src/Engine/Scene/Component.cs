/*
 * Links a component to the scene object that holds it and forwards lookups there, so a component
 * can reach its siblings, children and parents directly. GameObject calls Attach before any
 * lifecycle hook, so the link is set when EngineAwake runs but not yet inside a component's
 * constructor. The Engine hooks do nothing by default; Behaviour overrides them to drive its
 * callbacks.
 */
namespace Burrowkeeps.Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached");

    internal GameObject? GameObjectOrNull => _gameObject;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        // Falls back to the type name while unattached, where going through GameObject would
        // throw, so ToString works at any time.
        get => _gameObject?.Name ?? GetType().Name;
        set { if (_gameObject is not null) _gameObject.Name = value; }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T? c) where T : class => (c = GameObject.GetComponent<T>()) is not null;
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    // Lifecycle plumbing; Behaviour overrides with the real callbacks.
    internal virtual void EngineAwake() { }
    internal virtual void EngineActiveChanged(bool activeInHierarchy) { }
    internal virtual void EngineDestroy() { }
    internal virtual bool IsAwake => true;
}

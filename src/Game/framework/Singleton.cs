using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Marks the game's process-wide single instances.</summary>
public abstract class ISingleton
{
}

/// <summary>A plain manager created on first use and kept for the whole process.</summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>, new()
{
    protected static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance is null)
            {
                _instance = new T();
                SingletonRegistry.Track(typeof(T), static () => _instance = null);
            }
            return _instance;
        }
    }
}

/// <summary>Forgets every singleton so that a test starts from fresh managers.</summary>
public static class SingletonRegistry
{
    private static readonly Dictionary<Type, Action> s_resets = new();

    internal static void Track(Type type, Action reset) => s_resets[type] = reset;

    public static void ResetAll()
    {
        foreach (var reset in s_resets.Values.ToArray()) reset();
        s_resets.Clear();
    }
}

/// <summary>
/// A manager that lives in the scene: the existing live component is found, or an object named after
/// the type is created for it. A second component of the same type removes itself.
/// </summary>
public abstract class SingletonComponent<T> : Behaviour where T : SingletonComponent<T>, new()
{
    protected static T? _Instance;

    public static T Instance
    {
        get
        {
            if (_Instance is not null && _Instance.IsAlive && ReferenceEquals(_Instance.GameObject.Scene, EngineLoop.Current.Scene))
                return _Instance;
            _Instance = null;
            var found = GameObject.FindObjectOfType<T>();
            if (found is not null)
            {
                Remember(found);
                return found;
            }
            var go = new GameObject(typeof(T).Name);
            // Awake (and with it the creation check) runs inside AddComponent and finds this component.
            var created = go.AddComponent<T>();
            Remember(created);
            return created;
        }
    }

    /// <summary>True when an instance exists, without creating one.</summary>
    public static bool HasInstance => _Instance is not null && _Instance.IsAlive;

    private static void Remember(T instance)
    {
        _Instance = instance;
        SingletonRegistry.Track(typeof(T), static () => _Instance = null);
    }

    /// <summary>The creation check: a component that is not the instance destroys itself and its object.</summary>
    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            Log.Warning("has instance destory " + typeof(T).Name);
        }
    }
}

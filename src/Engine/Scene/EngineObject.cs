namespace Burrowkeeps.Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null from the
/// end of the frame in which it was destroyed, the way game code expects a missing object to behave.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject()
    {
        InstanceId = ++s_nextId;
    }

    public int InstanceId { get; }

    /// <summary>False once the deferred destroy has run.</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the moment Destroy was asked for (the object is still alive until frame end).</summary>
    public bool IsDestroyRequested { get; internal set; }

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aMissing = a is null || !a.IsAlive;
        bool bMissing = b is null || !b.IsAlive;
        if (aMissing || bMissing) return aMissing && bMissing;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && o.IsAlive;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && !IsAlive;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>Destroys a scene object or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsDestroyRequested) return;
        if (obj is Transform t)
        {
            Log.Error("Cannot destroy a Transform on its own: " + t.Name);
            return;
        }
        obj.IsDestroyRequested = true;
        EngineLoop.Current.Scene.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, for tests and tools; game code uses <see cref="Destroy"/>.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.IsDestroyRequested = true;
        EngineLoop.Current.Scene.DestroyNow(obj);
    }

    /// <summary>Kept for ported code: every object here lives until destroyed, scenes are not unloaded.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) { }
}

using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>The result of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>
/// A shape that ray casts, overlap queries and trigger contacts see. It takes the layer of its
/// object. Contacts need a <see cref="Rigidbody"/> on one side (on the collider's object or a parent)
/// and a trigger on one side: still scenery never touches still scenery.
/// </summary>
public abstract class Collider : Behaviour
{
    public Vector3 Center { get; set; }

    /// <summary>Triggers report contacts; ray casts and queries leave them out unless asked for.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The box around the collider in world space.</summary>
    public Bounds Bounds
    {
        get
        {
            GetShape(out var s);
            return s.GetBounds();
        }
    }

    /// <summary>The body this collider moves with: on its object or the nearest parent.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The distance along the ray to the first hit, or null.</summary>
    internal abstract float? Intersect(in Ray ray);

    internal abstract void GetShape(out WorldShape shape);

    /// <summary>The largest of the absolute scales of the given axes (0 x, 1 y, 2 z).</summary>
    private protected static float MaxScale(Vector3 s, int skipAxis = -1)
    {
        s = Vector3.Abs(s);
        float m = 0f;
        if (skipAxis != 0) m = MathF.Max(m, s.X);
        if (skipAxis != 1) m = MathF.Max(m, s.Y);
        if (skipAxis != 2) m = MathF.Max(m, s.Z);
        return m;
    }

    protected override void OnEnable() => Physics.Register(this);
    protected override void OnDisable() => Physics.Unregister(this);
}

/// <summary>
/// Marks an object whose colliders move and so take part in trigger contacts. There is no simulated
/// motion: the transform is moved by the game, as a kinematic body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; } = true;
}

/// <summary>A box of the given size around its centre, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void GetShape(out WorldShape shape)
    {
        var t = Transform;
        shape = WorldShape.Box(t.TransformPoint(Center), Size * 0.5f * t.LossyScale, t.Rotation);
    }

    internal override float? Intersect(in Ray ray)
    {
        // Work in the box's local space, where it is axis aligned; scale is folded into the ray.
        var t = Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        var scale = t.LossyScale;
        var o = MathX.SafeDivide(Vector3.Transform(ray.Origin - t.Position, inv), scale) - Center;
        var d = MathX.SafeDivide(Vector3.Transform(ray.Direction, inv), scale);
        var half = Size * 0.5f;
        float tMin = 0f, tMax = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float ha = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < -ha || oa > ha) return null;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        // The local parameter is the world one: the direction was mapped, not renormalised.
        return tMin;
    }
}

/// <summary>A sphere around its centre; the radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void GetShape(out WorldShape shape) =>
        shape = WorldShape.Sphere(Transform.TransformPoint(Center), Radius * MaxScale(Transform.LossyScale));

    internal override float? Intersect(in Ray ray)
    {
        GetShape(out var s);
        return WorldShape.RaySphere(ray, s.A, s.Radius);
    }
}

/// <summary>
/// A capsule along one local axis (<see cref="Direction"/> 0 x, 1 y, 2 z): the radius grows with the
/// larger scale of the two other axes, the height with the scale along its own, and it is never
/// shorter than a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    /// <summary>The two centres of the end spheres and the radius, in world space.</summary>
    public void GetWorldCapsule(out Vector3 point0, out Vector3 point1, out float radius)
    {
        var t = Transform;
        int dir = Math.Clamp(Direction, 0, 2);
        var scale = Vector3.Abs(t.LossyScale);
        radius = Radius * MaxScale(scale, dir);
        float along = dir == 0 ? scale.X : dir == 1 ? scale.Y : scale.Z;
        float h = MathF.Max(0f, MathF.Max(Height * along, 2f * radius) * 0.5f - radius);
        var axis = dir == 0 ? t.Right : dir == 1 ? t.Up : t.Forward;
        var c = t.TransformPoint(Center);
        point0 = c - axis * h;
        point1 = c + axis * h;
    }

    internal override void GetShape(out WorldShape shape)
    {
        GetWorldCapsule(out var p0, out var p1, out var r);
        shape = WorldShape.Capsule(p0, p1, r);
    }

    internal override float? Intersect(in Ray ray)
    {
        GetWorldCapsule(out var p0, out var p1, out var r);
        return WorldShape.RayCapsule(ray, p0, p1, r);
    }
}

/// <summary>
/// Ray casts and overlap queries against the enabled colliders of the scene, filtered by a layer
/// mask. The trigger contacts and the pointer on colliders run in <see cref="PhysicsStep"/>, once a
/// frame before Update.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    // Room for a world's colliders from the start (the physics step's own arrays are as large).
    private static readonly List<Collider> s_colliders = new(512);

    // Per layer, the layers whose colliders it never touches (bit per layer).
    private static readonly uint[] s_ignoredLayers = new uint[32];

    /// <summary>
    /// Colliders of the two layers give no trigger contacts with each other (a layer with itself when
    /// both are the same), or give them again. Ray casts and overlap queries are not affected.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        int a = layer1 & 31, b = layer2 & 31;
        if (ignore)
        {
            s_ignoredLayers[a] |= 1u << b;
            s_ignoredLayers[b] |= 1u << a;
        }
        else
        {
            s_ignoredLayers[a] &= ~(1u << b);
            s_ignoredLayers[b] &= ~(1u << a);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => (s_ignoredLayers[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    /// <summary>The enabled colliders, of every loop; users filter by their scene.</summary>
    internal static List<Collider> Colliders => s_colliders;

    /// <summary>Makes room for this many more colliders to be switched on, so a crowd brought in later grows no list.</summary>
    public static void ReserveColliders(int count) => s_colliders.EnsureCapacity(s_colliders.Count + count);

    internal static void Register(Collider c)
    {
        if (!s_colliders.Contains(c)) s_colliders.Add(c);
        if (EngineLoop.HasCurrent) FrameSystems.Get<PhysicsStep>();
    }

    internal static void Unregister(Collider c)
    {
        s_colliders.Remove(c);
        if (EngineLoop.HasCurrent) EngineLoop.Current.GetSystem<PhysicsStep>()?.Forget(c);
    }

    /// <summary>The nearest hit within the distance on a layer in the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        var scene = EngineLoop.Current.Scene;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Counts(c, scene, layerMask, hitTriggers)) continue;
            var t = c.Intersect(ray);
            if (t is float d && d <= best)
            {
                best = d;
                hit = new RaycastHit(c, ray.GetPoint(d), d);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that touch the sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Overlap(WorldShape.Sphere(center, MathF.Abs(radius)), results, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> with the colliders that touch the turned box; returns their number.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Overlap(WorldShape.Box(center, halfExtents, rotation), results, layerMask, hitTriggers);

    /// <summary>Fills <paramref name="results"/> with the colliders that touch the capsule between two sphere centres.</summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool hitTriggers = false) =>
        Overlap(WorldShape.Capsule(point0, point1, MathF.Abs(radius)), results, layerMask, hitTriggers);

    private static int Overlap(in WorldShape query, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        var scene = EngineLoop.Current.Scene;
        var qb = query.GetBounds();
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (!Counts(c, scene, layerMask, hitTriggers)) continue;
            c.GetShape(out var shape);
            if (qb.Intersects(shape.GetBounds()) && WorldShape.Overlap(query, shape)) results.Add(c);
        }
        return results.Count;
    }

    private static bool Counts(Collider c, Scene scene, int layerMask, bool hitTriggers) =>
        c.IsAlive && ReferenceEquals(c.GameObject.Scene, scene) && (!c.IsTrigger || hitTriggers) &&
        (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;
}

/// <summary>Names of the scene's layers (0 to 31).</summary>
public static class LayerMask
{
    private static readonly string[] s_names = new string[32];

    static LayerMask()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    /// <summary>Gives a layer a name (the game's own layers are named at start-up).</summary>
    public static void SetName(int layer, string name) => s_names[layer & 31] = name;

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => s_names[layer & 31] ?? "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>The result of a ray cast.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);

/// <summary>A shape that ray casts hit. It takes the layer of its object.</summary>
public abstract class Collider : Behaviour
{
    public Vector3 Center { get; set; }

    /// <summary>Triggers are left out of ray casts unless asked for.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The distance along the ray to the first hit, or null.</summary>
    internal abstract float? Intersect(in Ray ray);

    protected override void OnEnable() => Physics.Register(this);
    protected override void OnDisable() => Physics.Unregister(this);
}

/// <summary>A box of the given size around its centre, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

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

    internal override float? Intersect(in Ray ray)
    {
        var s = Transform.LossyScale;
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var c = Transform.TransformPoint(Center);
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, ray.Direction);
        float cc = oc.LengthSquared() - r * r;
        float disc = b * b - cc;
        if (disc < 0f) return null;
        float sq = MathF.Sqrt(disc);
        float t = -b - sq;
        if (t < 0f) t = -b + sq; // the ray starts inside
        return t < 0f ? null : t;
    }
}

/// <summary>Ray casts against the enabled colliders of the scene, filtered by a layer mask.</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    private static readonly List<Collider> s_colliders = new();

    internal static void Register(Collider c)
    {
        if (!s_colliders.Contains(c)) s_colliders.Add(c);
    }

    internal static void Unregister(Collider c) => s_colliders.Remove(c);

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
            if (!c.IsAlive || !ReferenceEquals(c.GameObject.Scene, scene)) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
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

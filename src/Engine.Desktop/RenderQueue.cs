using System.Numerics;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>What sets a group of instances apart: shading, mirroring, seeing through.</summary>
[Flags]
public enum InstanceFlags
{
    None = 0,
    Unlit = 1,
    /// <summary>Negative scale: the triangles turn inside out, so they draw without back-face culling.</summary>
    Mirrored = 2,
    Transparent = 4,
}

/// <summary>Every instance of one mesh drawn the same way this frame: one instanced draw call.</summary>
public sealed class InstanceBucket
{
    internal Matrix4x4[] Instances = new Matrix4x4[16];

    internal InstanceBucket(Mesh mesh, InstanceFlags flags)
    {
        Mesh = mesh;
        Flags = flags;
    }

    public Mesh Mesh { get; }
    public InstanceFlags Flags { get; }
    public int Count { get; internal set; }
    internal long LastUsed;

    /// <summary>The world matrices (engine space) of this frame's instances; their colours are in <see cref="Colors"/>.</summary>
    public ReadOnlySpan<Matrix4x4> Worlds => Instances.AsSpan(0, Count);

    internal Color[] Tints = new Color[16];
    public ReadOnlySpan<Color> Colors => Tints.AsSpan(0, Count);

    /// <summary>Sums of the instances' far sides along the view, for ordering.</summary>
    internal float FarSideSum;

    /// <summary>
    /// Near groups draw first, so what they hide is never shaded; by the far side, so a group as wide
    /// as the view (the ground) goes last.
    /// </summary>
    internal float SortDepth => Count == 0 ? 0f : FarSideSum / Count;

    internal void Add(in Matrix4x4 world, Color tint)
    {
        if (Count == Instances.Length)
        {
            Array.Resize(ref Instances, Count * 2);
            Array.Resize(ref Tints, Count * 2);
        }
        Instances[Count] = world;
        Tints[Count] = tint;
        Count++;
    }
}

/// <summary>One renderer of a rendering tool's textured kind (cell mask, ribbon): drawn on its own.</summary>
public readonly record struct ToolItem(Mesh Mesh, Matrix4x4 World, Material Material);

/// <summary>One dissolving renderer: drawn on its own, since its cut is its own.</summary>
public readonly record struct DissolveItem(Mesh Mesh, Matrix4x4 World, Color Color, float Amount, float EdgeWidth);

/// <summary>
/// Sorts a frame's collected scene into draw calls: whatever lies outside the view is dropped, the
/// rest grouped by mesh and way of drawing so that every repeated mesh (figure parts, items, trees)
/// goes out in one instanced call with a colour per instance, static batches as one instance of their
/// merged mesh, dissolving renderers one by one, blob shadows all together. Kept apart from the
/// graphics card so it can be tested without a window; allocates nothing once its groups exist.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<(Mesh, InstanceFlags), InstanceBucket> _buckets = new();
    private readonly List<InstanceBucket> _active = new(64);
    private readonly List<DissolveItem> _dissolves = new(16);
    private readonly List<ToolItem> _tools = new(8);
    private readonly List<(Mesh, InstanceFlags)> _stale = new();
    private long _frame;
    private Vector3 _forward;

    /// <summary>The unit shadow disc; set by the renderer (any mesh will do in tests).</summary>
    public Mesh? ShadowMesh { get; set; }

    /// <summary>This frame's groups in the order they draw: opaque, then see-through.</summary>
    public IReadOnlyList<InstanceBucket> Buckets => _active;
    public IReadOnlyList<DissolveItem> Dissolves => _dissolves;
    public IReadOnlyList<ToolItem> Tools => _tools;
    public InstanceBucket? Shadows { get; private set; }

    /// <summary>Renderers, batches and shadows dropped as out of view this frame.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Builds this frame's groups. <paramref name="viewForward"/> is the camera's forward axis: opaque
    /// groups are ordered near to far along it.
    /// </summary>
    public void Build(SceneCollector scene, in ViewVolume view, EffectSystem? effects, Vector3 viewForward = default)
    {
        _forward = viewForward;
        _frame++;
        foreach (var b in _active) b.Count = 0;
        _active.Clear();
        _dissolves.Clear();
        _tools.Clear();
        Shadows = null;
        Culled = 0;

        var items = scene.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i].Renderer;
            var mesh = r.DrawnMesh;
            if (mesh.TriangleCount == 0 || mesh.IsDestroyed) continue;
            var world = items[i].World;
            if (!view.Intersects(mesh.Bounds.Transformed(world))) { Culled++; continue; }
            var mat = r.SharedMaterial;
            if (mat.Shader is ShaderKind.CellMask or ShaderKind.Ribbon)
            {
                _tools.Add(new ToolItem(mesh, world, mat));
                continue;
            }
            if (mat.Mode == MaterialMode.Dissolve)
            {
                float amount = mat.GetFloat(Engine.Material.DissolveProperty);
                if (amount <= 0f) continue; // wholly gone
                float edge = mat.HasFloat(Engine.Material.EdgeWidthProperty) ? mat.GetFloat(Engine.Material.EdgeWidthProperty) : 0.08f;
                _dissolves.Add(new DissolveItem(mesh, world, mat.Color, amount, edge));
                continue;
            }
            var flags = mat.Mode == MaterialMode.Unlit ? InstanceFlags.Unlit : InstanceFlags.None;
            if (mat.Color.A < 0.999f) flags |= InstanceFlags.Transparent;
            Add(mesh, flags, world, mat.Color);
        }

        var batches = scene.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var world = batches[i].World;
            var meshes = batches[i].Batch.Meshes;
            for (int k = 0; k < meshes.Count; k++)
            {
                var (mesh, mode) = meshes[k];
                if (mesh.IsDestroyed) continue;
                if (!view.Intersects(mesh.Bounds.Transformed(world))) { Culled++; continue; }
                Add(mesh, mode == MaterialMode.Unlit ? InstanceFlags.Unlit : InstanceFlags.None, world, Color.White);
            }
        }

        if (effects is not null) AddMeshParticles(effects, view);
        if (ShadowMesh is not null) AddShadows(scene.Shadows, view);

        // Opaque groups first, near to far; see-through ones last so what lies behind them is there.
        _active.Sort(static (a, b) =>
        {
            int ta = (a.Flags & InstanceFlags.Transparent) != 0 ? 1 : 0, tb = (b.Flags & InstanceFlags.Transparent) != 0 ? 1 : 0;
            if (ta != tb) return ta.CompareTo(tb);
            int d = a.SortDepth.CompareTo(b.SortDepth);
            return d != 0 ? d : a.Flags.CompareTo(b.Flags);
        });
        EvictStale();
    }

    private void AddMeshParticles(EffectSystem effects, in ViewVolume view)
    {
        var playing = effects.Playing;
        for (int e = 0; e < playing.Count; e++)
        {
            var fx = playing[e];
            var mesh = fx.EmitMesh;
            if (mesh is null || mesh.TriangleCount == 0 || !fx.IsAlive || !fx.IsActiveAndEnabled) continue;
            var flags = fx.MeshLit ? InstanceFlags.None : InstanceFlags.Unlit;
            if (fx.StartColor.A < 0.999f || fx.EndColor.A < 0.999f) flags |= InstanceFlags.Transparent;
            var particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                float size = fx.SizeOf(p);
                if (size <= 0f) continue;
                var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(fx.RotationOf(p))
                            * Matrix4x4.CreateTranslation(fx.WorldPosition(p));
                if (!view.Intersects(mesh.Bounds.Transformed(world))) continue;
                Add(mesh, flags, world, fx.ColorOf(p));
            }
        }
    }

    private void AddShadows(IReadOnlyList<ShadowItem> shadows, in ViewVolume view)
    {
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i].Shadow;
            var w = shadows[i].World;
            var pos = w.Translation + s.Offset;
            // Flat on the ground, turned with the object's heading, stretched by its scale across.
            var fwd = new Vector3(w.M31, 0f, w.M33);
            float sx = new Vector3(w.M11, w.M12, w.M13).Length(), sz = new Vector3(w.M31, w.M32, w.M33).Length();
            float yaw = fwd.LengthSquared() > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) : 0f;
            var m = Matrix4x4.CreateScale(s.Size.X * sx, 1f, s.Size.Y * sz) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos);
            var b = new Bounds(pos, new Vector3(Math.Max(s.Size.X * sx, s.Size.Y * sz), 0.05f, Math.Max(s.Size.X * sx, s.Size.Y * sz)));
            if (!view.Intersects(b)) { Culled++; continue; }
            var bucket = Bucket(ShadowMesh!, InstanceFlags.Unlit | InstanceFlags.Transparent, addToActive: false);
            bucket.Add(m, new Color(0f, 0f, 0f, Math.Clamp(s.Opacity, 0f, 1f)));
            Shadows = bucket;
        }
    }

    private void Add(Mesh mesh, InstanceFlags flags, in Matrix4x4 world, Color tint)
    {
        if (world.GetDeterminant() < 0f) flags |= InstanceFlags.Mirrored;
        var b = Bucket(mesh, flags, addToActive: true);
        b.Add(world, tint);
        if (_forward == default) return;
        var bounds = mesh.Bounds.Transformed(world);
        b.FarSideSum += Vector3.Dot(bounds.Center, _forward) + bounds.Extents.Length();
    }

    private InstanceBucket Bucket(Mesh mesh, InstanceFlags flags, bool addToActive)
    {
        if (!_buckets.TryGetValue((mesh, flags), out var b))
        {
            b = new InstanceBucket(mesh, flags);
            _buckets[(mesh, flags)] = b;
        }
        if (b.LastUsed != _frame)
        {
            b.LastUsed = _frame;
            b.Count = 0;
            b.FarSideSum = 0f;
            if (addToActive) _active.Add(b);
        }
        return b;
    }

    /// <summary>Every few seconds drops groups of meshes nobody drew lately, so dropped meshes can go.</summary>
    private void EvictStale()
    {
        if (_frame % 120 != 0) return;
        foreach (var (key, b) in _buckets)
            if (_frame - b.LastUsed > 600) _stale.Add(key);
        foreach (var key in _stale) _buckets.Remove(key);
        _stale.Clear();
    }
}

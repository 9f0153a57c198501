namespace Burrowkeeps.Engine;

public enum PrimitiveShape { Box, Sphere, Cylinder, Plane }

/// <summary>The mesh a renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh asset, shared with every filter that uses it; null draws the renderer's primitive.</summary>
    public Mesh? SharedMesh { get; set; }

    /// <summary>Same as <see cref="SharedMesh"/>: meshes are not copied per object.</summary>
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh (or, without one, the primitive <see cref="Shape"/>)
/// at its transform with its material. <see cref="SharedMaterial"/> is the asset; reading
/// <see cref="Material"/> gives this renderer its own copy the first time, so changing it changes no
/// other object.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material _shared = Engine.Material.Default;
    private Material? _own;
    private MeshFilter? _filter;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    public Material SharedMaterial
    {
        get => _own ?? _shared;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _own = null;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first use.</summary>
    public Material Material
    {
        get => _own ??= _shared.Copy();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _shared = value;
            _own = value;
        }
    }

    /// <summary>The material's colour; setting it gives this renderer its own material.</summary>
    public Color Color
    {
        get => SharedMaterial.Color;
        set
        {
            if (SharedMaterial.Color != value) Material.Color = value;
        }
    }

    /// <summary>False draws without light (emissive parts); setting it gives this renderer its own material.</summary>
    public bool Lit
    {
        get => SharedMaterial.Mode != MaterialMode.Unlit;
        set
        {
            if (Lit == value) return;
            Material.Mode = value ? MaterialMode.Lit : MaterialMode.Unlit;
        }
    }

    /// <summary>
    /// False keeps this renderer out of a <see cref="StaticBatch"/> above it: for parts that move or
    /// change every frame.
    /// </summary>
    public bool Static { get; set; } = true;

    /// <summary>The batch whose merged mesh draws this renderer now; null when it draws on its own.</summary>
    public StaticBatch? BatchedBy { get; internal set; }

    /// <summary>What is drawn: the filter's mesh, else the primitive's.</summary>
    public Mesh DrawnMesh
    {
        get
        {
            if (_filter is null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh ?? Mesh.Primitive(Shape);
        }
    }
}

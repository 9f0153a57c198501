using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>How a material is shaded.</summary>
public enum MaterialMode
{
    /// <summary>Sun, ambient and fog; the usual case.</summary>
    Lit,
    /// <summary>Its own colour at full strength: lamps, screens, glows.</summary>
    Unlit,
    /// <summary>Lit, cut away by "_Dissolve" (0 gone, 1 whole) with a glowing edge.</summary>
    Dissolve,
}

/// <summary>The shader programs a material can ask for beyond the standard lit/unlit/dissolve one.</summary>
public enum ShaderKind
{
    Standard,
    /// <summary>A scrolling textured strip (lines along paths).</summary>
    Ribbon,
    /// <summary>Combined tiles that look up their cell in "_ShowTex" and hide the cleared ones.</summary>
    CellMask,
    /// <summary>Instanced copies placed in the drawing object's space.</summary>
    InstancedLocal,
    /// <summary>Instanced copies placed in world space.</summary>
    InstancedWorld,
}

/// <summary>
/// A colour and a way of shading, multiplied with a mesh's vertex colours. Named floats carry the
/// shader's settings ("_Dissolve" for a dissolving material). Materials are shared between the
/// renderers that use them: change a copy (<see cref="Copy"/>, or <see cref="MeshRenderer.Material"/>)
/// to change one renderer.
/// </summary>
public sealed class Material
{
    /// <summary>How much of a dissolving material stands: 0 gone, 1 whole.</summary>
    public const string DissolveProperty = "_Dissolve";
    /// <summary>How wide the glowing edge of a dissolve is, in world units.</summary>
    public const string EdgeWidthProperty = "_EdgeWidth";

    /// <summary>The glow of a dissolving edge and of blueprints.</summary>
    public static readonly Color DissolveEdgeColor = Color.FromBytes(0x4F, 0xE3, 0xFF);

    private readonly Dictionary<string, float> _floats;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, Matrix4x4> _matrices;
    private readonly Dictionary<string, (Texture2D? Texture, Vector2 Offset, Vector2 Scale)> _textures;
    private readonly HashSet<string> _keywords;
    private readonly Dictionary<string, GraphicsBuffer> _buffers;

    public Material(string name, Color color, MaterialMode mode = MaterialMode.Lit)
    {
        Name = name;
        Color = color;
        Mode = mode;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(StringComparer.Ordinal);
        _matrices = new Dictionary<string, Matrix4x4>(StringComparer.Ordinal);
        _textures = new Dictionary<string, (Texture2D?, Vector2, Vector2)>(StringComparer.Ordinal);
        _keywords = new HashSet<string>(StringComparer.Ordinal);
        _buffers = new Dictionary<string, GraphicsBuffer>(StringComparer.Ordinal);
        if (mode == MaterialMode.Dissolve) _floats[DissolveProperty] = 1f;
    }

    private Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Color = source.Color;
        Mode = source.Mode;
        Shader = source.Shader;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        _vectors = new Dictionary<string, Vector4>(source._vectors, StringComparer.Ordinal);
        _matrices = new Dictionary<string, Matrix4x4>(source._matrices, StringComparer.Ordinal);
        _textures = new Dictionary<string, (Texture2D?, Vector2, Vector2)>(source._textures, StringComparer.Ordinal);
        _keywords = new HashSet<string>(source._keywords, StringComparer.Ordinal);
        _buffers = new Dictionary<string, GraphicsBuffer>(source._buffers, StringComparer.Ordinal);
    }

    /// <summary>The white lit material every renderer starts with.</summary>
    public static Material Default { get; } = new("Default", Color.White);

    public string Name { get; set; }
    public Color Color { get; set; }
    public MaterialMode Mode { get; set; }

    /// <summary>Grows on every change of a named float, so the renderer can skip unchanged settings.</summary>
    public int Version { get; private set; }

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>The named float, or 0 when it was never set (a dissolve reads whole until set).</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : name == DissolveProperty ? 1f : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        // NaN would cut a dissolve at random; keep the old value instead.
        if (float.IsNaN(value)) return;
        if (_floats.TryGetValue(name, out var old) && old == value) return;
        _floats[name] = value;
        Version++;
    }

    /// <summary>The program drawn with; the standard one unless a tool asks for its own.</summary>
    public ShaderKind Shader { get; set; }

    public bool HasVector(string name) => _vectors.ContainsKey(name);
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetVector(string name, Vector4 value) { ArgumentNullException.ThrowIfNull(name); _vectors[name] = value; Version++; }

    /// <summary>A named colour, kept as a vector.</summary>
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());

    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    public void SetMatrix(string name, Matrix4x4 value) { ArgumentNullException.ThrowIfNull(name); _matrices[name] = value; Version++; }

    public bool HasTexture(string name) => _textures.TryGetValue(name, out var t) && t.Texture is not null;
    public Texture2D? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t.Texture : null;

    /// <summary>Binds a texture by name ("_MainTex"); null unbinds it but keeps its offset and scale.</summary>
    public void SetTexture(string name, Texture2D? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        var (_, offset, scale) = TextureSlot(name);
        _textures[name] = (texture, offset, scale);
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => TextureSlot(name).Offset;
    public Vector2 GetTextureScale(string name) => TextureSlot(name).Scale;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var (t, _, scale) = TextureSlot(name);
        _textures[name] = (t, offset, scale);
        Version++;
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var (t, offset, _) = TextureSlot(name);
        _textures[name] = (t, offset, scale);
        Version++;
    }

    private (Texture2D? Texture, Vector2 Offset, Vector2 Scale) TextureSlot(string name) =>
        _textures.TryGetValue(name, out var t) ? t : (null, Vector2.Zero, Vector2.One);

    /// <summary>Per-instance data by name ("_Positions", "_InstanceData").</summary>
    public GraphicsBuffer? GetBuffer(string name) => _buffers.TryGetValue(name, out var b) ? b : null;
    public void SetBuffer(string name, GraphicsBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(buffer);
        _buffers[name] = buffer;
        Version++;
    }

    /// <summary>Shader switches by name ("_Use_TexClip").</summary>
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);
    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }

    /// <summary>An independent material with the same colour, mode, shader and every named setting.</summary>
    public Material Copy() => new(this);

    public override string ToString() => $"Material({Name}, {Mode})";
}

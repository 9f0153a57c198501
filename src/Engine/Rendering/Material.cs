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

    public Material(string name, Color color, MaterialMode mode = MaterialMode.Lit)
    {
        Name = name;
        Color = color;
        Mode = mode;
        _floats = new Dictionary<string, float>(StringComparer.Ordinal);
        if (mode == MaterialMode.Dissolve) _floats[DissolveProperty] = 1f;
    }

    private Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Color = source.Color;
        Mode = source.Mode;
        _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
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

    /// <summary>An independent material with the same colour, mode and floats.</summary>
    public Material Copy() => new(this);

    public override string ToString() => $"Material({Name}, {Mode})";
}

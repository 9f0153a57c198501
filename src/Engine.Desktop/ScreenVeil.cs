using System.Numerics;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// A see-through colour the interface lays over the whole screen (a modal mask, a dialog's dimming
/// backdrop), worked into the colours of everything drawn under it instead of being blended over the
/// finished frame: source-over blending gives c·(1 − a) + m·a either way, so each pass mixes its own
/// colours with the veil's (the scene's shaders, the effects, the interface below it) and the veil
/// itself is left out. A software renderer is spared one read and write of every pixel per frame.
/// The default is no veil.
/// </summary>
public readonly struct ScreenVeil : IEquatable<ScreenVeil>
{
    private ScreenVeil(Vector3 color, float alpha)
    {
        Color = color;
        Alpha = alpha;
    }

    /// <summary>The veil's colour and opacity as the renderer would have packed them (to 1/255).</summary>
    public static ScreenVeil Of(Color color) => new(
        new Vector3(Quantise(color.R), Quantise(color.G), Quantise(color.B)), Quantise(color.A));

    public Vector3 Color { get; }
    public float Alpha { get; }
    public bool IsActive => Alpha > 0f;

    /// <summary>The veil's colour times its opacity: what it adds to a colour.</summary>
    public Vector3 Added => Color * Alpha;

    /// <summary>A colour as it looks under the veil; its own alpha is kept.</summary>
    public Color Apply(Color c)
    {
        if (!IsActive) return c;
        float keep = 1f - Alpha;
        var add = Added;
        return new Color(c.R * keep + add.X, c.G * keep + add.Y, c.B * keep + add.Z, c.A);
    }

    /// <summary>The shaders' form: the added colour in xyz, the veil's opacity in w.</summary>
    public Vector4 ShaderValue => new(Added, Alpha);

    public bool Equals(ScreenVeil other) => Color == other.Color && Alpha == other.Alpha;
    public override bool Equals(object? obj) => obj is ScreenVeil v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(Color, Alpha);

    private static float Quantise(float v) => MathF.Round(Math.Clamp(v, 0f, 1f) * 255f) / 255f;
}

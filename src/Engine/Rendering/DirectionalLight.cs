using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// The sun of the scene: light travels along the transform's forward axis. The renderer uses the first
/// active one it meets; a scene without one is lit from above and in front.
/// </summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>The direction light travels when a scene has no light of its own.</summary>
    public static readonly Vector3 DefaultDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    public static readonly Color DefaultColor = new(1f, 0.97f, 0.9f);
    public static readonly Color DefaultSkyAmbient = new(0.42f, 0.45f, 0.52f);
    public static readonly Color DefaultGroundAmbient = new(0.22f, 0.2f, 0.18f);

    public Color Color { get; set; } = DefaultColor;
    public float Intensity { get; set; } = 1f;

    /// <summary>Light from the sky on faces turned up; faces turned down get <see cref="GroundAmbient"/>.</summary>
    public Color SkyAmbient { get; set; } = DefaultSkyAmbient;
    public Color GroundAmbient { get; set; } = DefaultGroundAmbient;

    public Vector3 Direction => Transform.Forward;
}

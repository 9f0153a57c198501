using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// A world's light beyond its sun: the fog that fades the far ground into the horizon, and the indoor
/// mix under ground, where rooms are lit by their own lamps instead of the sky and deeper layers grow
/// darker and cooler. The renderer uses the first active one it meets, with the scene's
/// <see cref="DirectionalLight"/> as the sun; a scene without one has no fog and no indoor mix.
/// </summary>
public sealed class SceneLighting : Behaviour
{
    public Color FogColor { get; set; } = new(0.78f, 0.8f, 0.76f);
    /// <summary>Fog starts at this distance along <see cref="FogAxis"/> and is thickest at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 45f;
    public float FogEnd { get; set; } = 95f;
    /// <summary>How much of the colour the fog takes at its thickest (0..1).</summary>
    public float FogDensity { get; set; } = 0.85f;
    /// <summary>The world direction in which the ground recedes; the camera looks along +z.</summary>
    public Vector3 FogAxis { get; set; } = Vector3.UnitZ;

    public bool Indoor { get; set; } = true;
    /// <summary>Below this height the indoor mix takes over, fully so <see cref="IndoorFade"/> lower.</summary>
    public float IndoorTop { get; set; } = -0.5f;
    public float IndoorFade { get; set; } = 1.5f;
    /// <summary>The ceiling lamps' warm key, shining from the front, above.</summary>
    public Color IndoorKey { get; set; } = Color.FromBytes(0xFF, 0xD9, 0xA0);
    public float IndoorKeyIntensity { get; set; } = 0.75f;
    public Vector3 IndoorKeyDirection { get; set; } = Vector3.Normalize(new Vector3(0.25f, -0.8f, 0.55f));
    public Color IndoorAmbient { get; set; } = new(0.5f, 0.46f, 0.42f);
    /// <summary>How much darker the deepest rooms get (at <see cref="DeepestY"/>), with a cool tint.</summary>
    public float DepthDarkening { get; set; } = 0.25f;
    public float DeepestY { get; set; } = -30f;
    public Color DeepTint { get; set; } = new(0.8f, 0.88f, 1f);

    /// <summary>
    /// Sets a sun, this lighting and the camera's sky for one of the worlds: 100 a dusty afternoon,
    /// 200 cold and bright with blue shade, 300 an overcast teal haze. Other ids get world 100's.
    /// </summary>
    public void ApplyWorld(int worldId, DirectionalLight? sun, Camera? camera)
    {
        Color sunColor, sky, ground, fog;
        float intensity;
        switch (worldId)
        {
            case 200:
                sunColor = new Color(1f, 0.98f, 0.95f); intensity = 0.75f;
                sky = new Color(0.5f, 0.58f, 0.74f); ground = new Color(0.38f, 0.42f, 0.52f);
                fog = Color.FromBytes(0xD6, 0xE2, 0xEC);
                break;
            case 300:
                sunColor = new Color(0.86f, 0.92f, 0.9f); intensity = 0.6f;
                sky = new Color(0.5f, 0.6f, 0.6f); ground = new Color(0.3f, 0.36f, 0.35f);
                fog = Color.FromBytes(0x8F, 0xAE, 0xA9);
                break;
            default:
                sunColor = new Color(1f, 0.9f, 0.74f); intensity = 0.78f;
                sky = new Color(0.44f, 0.47f, 0.57f); ground = new Color(0.3f, 0.26f, 0.22f);
                fog = Color.FromBytes(0xD4, 0xC8, 0xA8);
                break;
        }
        FogColor = fog;
        if (sun is not null)
        {
            sun.Color = sunColor;
            sun.Intensity = intensity;
            sun.SkyAmbient = sky;
            sun.GroundAmbient = ground;
            // From front-left above: pitch 50 degrees down, turned 35 degrees to the right of +z.
            sun.Transform.Rotation = MathX.FromEuler(new Vector3(50f, 35f, 0f));
        }
        if (camera is not null) camera.Background = fog;
    }
}

/// <summary>
/// A soft dark disc on the ground under its object (figures, vehicles, piles), so things stand on the
/// floor instead of floating over it. It lies flat at the object's own height, its feet.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Radius across x and z, in the object's unscaled units.</summary>
    public Vector2 Size { get; set; } = new(0.5f, 0.5f);
    public float Opacity { get; set; } = 0.45f;
    /// <summary>Where the shadow sits from the object's position, in world units (the y lifts it off the floor).</summary>
    public Vector3 Offset { get; set; } = new(0f, 0.03f, 0f);

    public float Radius { set => Size = new Vector2(value, value); }
}

using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>An RGBA colour with channels in 0..1.</summary>
public struct Color(float r, float g, float b, float a = 1f) : IEquatable<Color>
{
    public float R = r, G = g, B = b, A = a;

    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public readonly Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    public readonly bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    public readonly Vector4 ToVector4() => new(R, G, B, A);
}

/// <summary>The scene camera: perspective or orthographic, looking along its transform's forward axis.</summary>
public sealed class Camera : Behaviour
{
    private static Camera? s_main;

    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras of greater depth draw over lesser ones; the greatest enabled one draws the frame.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// A world-space offset added to the position only when the frame is drawn (a shake), so the
    /// transform stays where the controller put it and screen-to-world maths never sees the jolts.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    /// <summary>Where the frame is drawn from: the transform's position plus <see cref="ViewOffset"/>.</summary>
    public Vector3 ViewPosition => Transform.Position + ViewOffset;

    private static readonly List<Camera> s_enabled = new();

    /// <summary>The enabled camera of the greatest depth (the main one on a tie): the one that draws.</summary>
    public static Camera? Drawing
    {
        get
        {
            // No camera enabled anywhere: nothing draws, and the search for a main camera (which
            // gathers every camera into a new list) is not worth making every frame.
            if (s_enabled.Count == 0) return null;
            var main = Main;
            Camera? best = main is not null && main.IsActiveAndEnabled ? main : null;
            var scene = EngineLoop.Current.Scene;
            for (int i = 0; i < s_enabled.Count; i++)
            {
                var c = s_enabled[i];
                if (!c.IsAlive || !ReferenceEquals(c.GameObject.Scene, scene) || !c.IsActiveAndEnabled) continue;
                if (best is null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>The first live camera tagged "MainCamera", else any live camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (s_main is not null && s_main.IsAlive && s_main.IsActiveAndEnabled && ReferenceEquals(s_main.GameObject.Scene, EngineLoop.Current.Scene)) return s_main;
            s_main = null;
            var all = GameObject.FindObjectsOfType<Camera>();
            foreach (var c in all) if (c.CompareTag("MainCamera")) return s_main = c;
            return s_main = all.Count > 0 ? all[0] : null;
        }
    }
}

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// A text shown in the 3D scene at its transform (a floating gain, a label over a building), facing
/// along the transform's forward axis. Drawn after the 3D pass; size is the em height in world units.
/// </summary>
public sealed class WorldText : Behaviour
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public Font? Font { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
}

/// <summary>A sprite drawn in the 3D scene at its transform, as a billboard.</summary>
public sealed class SpriteRenderer : Behaviour
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>World units per sprite pixel.</summary>
    public float PixelsPerUnit { get; set; } = 100f;
}

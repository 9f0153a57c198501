namespace Burrowkeeps.Engine.UI;

/// <summary>
/// A text shown in the 3D scene at its transform (a floating gain, a label over a building). Drawn
/// after the 3D pass at the projected point, facing the viewer; size is the em height in world units.
/// </summary>
public sealed class WorldText : Behaviour
{
    private static readonly List<WorldText> s_active = new();

    /// <summary>The enabled world texts (the renderer walks this list; no search per frame).</summary>
    public static IReadOnlyList<WorldText> Active => s_active;

    /// <summary>Room for <paramref name="more"/> texts beyond those enabled now, so a burst of them grows no list.</summary>
    public static void ReserveActive(int more) => s_active.EnsureCapacity(s_active.Count + Math.Max(0, more));

    private string? _value = "";
    private char[]? _digits;
    private int _digitCount, _number;
    private bool _isNumber;

    /// <summary>The text shown; after <see cref="SetNumber"/> it is made when first read.</summary>
    public string Value
    {
        get => _value ??= new string(_digits!, 0, _digitCount);
        set
        {
            _value = value ?? "";
            _isNumber = false;
        }
    }

    /// <summary>
    /// Shows a whole number without making a string for it (a count that changes all through play):
    /// the digits are written in place, and <see cref="Value"/> makes a string only when someone reads it.
    /// </summary>
    public void SetNumber(int number)
    {
        if (_isNumber && _number == number) return;
        _digits ??= new char[11];
        number.TryFormat(_digits, out _digitCount, default, System.Globalization.CultureInfo.InvariantCulture);
        _number = number;
        _isNumber = true;
        _value = null;
    }

    /// <summary>The text to draw, read without making a string.</summary>
    public ReadOnlySpan<char> Text => _isNumber ? _digits.AsSpan(0, _digitCount) : _value.AsSpan();

    public float FontSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public Font? Font { get; set; }

    public Font ResolvedFont => Font ?? Fonts.Default;

    protected override void OnEnable() => s_active.Add(this);
    protected override void OnDisable() => s_active.Remove(this);
}

/// <summary>A sprite drawn in the 3D scene at its transform, as a billboard.</summary>
public sealed class SpriteRenderer : Behaviour
{
    private static readonly List<SpriteRenderer> s_active = new();

    public static IReadOnlyList<SpriteRenderer> Active => s_active;

    /// <summary>Room for <paramref name="more"/> sprites beyond those enabled now, so a burst of them grows no list.</summary>
    public static void ReserveActive(int more) => s_active.EnsureCapacity(s_active.Count + Math.Max(0, more));

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Sprite pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    protected override void OnEnable() => s_active.Add(this);
    protected override void OnDisable() => s_active.Remove(this);
}

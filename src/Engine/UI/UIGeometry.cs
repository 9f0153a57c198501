/*
 * Supplies the plain geometry, alignment and colour values that UI layout works with, in a y-up
 * space. Rectangles are stored as a lower-left corner plus a size, and their far edges are
 * computed on demand. Text placement turns an anchor into two fractions that share out the spare
 * room in a rectangle, and colour tags go through the colour parser. The matrix helpers turn a
 * transform into a 2D affine matrix and carry a rectangle through one. The helpers keep no state,
 * so they need no order of calls.
 */
using System.Globalization;
using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>An axis-aligned rectangle given by its lower-left corner and its size (y up).</summary>
public struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float X = x, Y = y, Width = width, Height = height;

    /// <summary>
    /// The size comes from subtraction, so each minimum must not exceed its maximum if the size is
    /// to stay non-negative.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive of the edges, as a touch on a button's border still counts.</summary>
    public readonly bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Takes the larger of the lower edges and the smaller of the upper ones. Rectangles that don't
    /// meet give a zero size, not a negative one: x ranges 0..10 and 20..30 give x 20, width 0.
    /// </summary>
    public readonly Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>
    /// Compares floats exactly, with no tolerance, so rectangles that differ only by rounding are
    /// unequal.
    /// </summary>
    public readonly bool Equals(Rect o) => X == o.X && Y == o.Y && Width == o.Width && Height == o.Height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y, Width, Height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})");
}

/// <summary>Padding of a layout group.</summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    public int Left = left, Right = right, Top = top, Bottom = bottom;
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Where content sits inside its rectangle.</summary>
public enum TextAnchor
{
    /// <summary>
    /// The order matters: each value is row * 3 + column, which the fraction helpers take apart.
    /// MiddleRight is 5, so 5 % 3 * 0.5 gives 1 across and 1 - 5 / 3 * 0.5, with integer division,
    /// gives 0.5 up.
    /// </summary>
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public static class TextAnchorExtensions
{
    /// <summary>0, 0.5 or 1 from left to right.</summary>
    public static float HorizontalFraction(this TextAnchor a) => (int)a % 3 * 0.5f;

    /// <summary>0 at the bottom, 1 at the top (y up).</summary>
    public static float VerticalFraction(this TextAnchor a) => 1f - (int)a / 3 * 0.5f;
}

/// <summary>Colour texts: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" and a few colour names.</summary>
public static class HtmlColor
{
    /// <summary>
    /// On false the colour is left at its default. Rich text then keeps the whole tag as visible
    /// characters.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        s = s.Trim();
        if (s.Length == 0) return false;
        if (s[0] != '#') return TryName(s, out color);
        var hex = s[1..];
        // Nibble does no checking of its own, so other characters must be turned away here first.
        foreach (var ch in hex) if (!char.IsAsciiHexDigit(ch)) return false;
        switch (hex.Length)
        {
            case 3:
            case 4:
            {
                byte r = Nibble(hex[0]), g = Nibble(hex[1]), b = Nibble(hex[2]);
                byte a = hex.Length == 4 ? Nibble(hex[3]) : (byte)15;
                // Multiplying by 17 repeats the hex digit: A is 10, and 10 * 17 = 170, which is
                // AA. A missing alpha digit counts as 15, giving 255.
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17), (byte)(a * 17));
                return true;
            }
            case 6:
            case 8:
            {
                byte r = Byte(hex, 0), g = Byte(hex, 2), b = Byte(hex, 4);
                byte a = hex.Length == 8 ? Byte(hex, 6) : (byte)255;
                color = Color.FromBytes(r, g, b, a);
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Setting bit 0x20 folds upper case to lower, so 'F' becomes 'f' and yields 5 + 10 = 15.
    /// </summary>
    private static byte Nibble(char c) => (byte)(c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10);
    private static byte Byte(ReadOnlySpan<char> s, int i) => (byte)(Nibble(s[i]) * 16 + Nibble(s[i + 1]));

    private static bool TryName(ReadOnlySpan<char> s, out Color c)
    {
        // The cap bounds the stack space whatever the input length; longer texts are rejected
        // before lowering, which needs a buffer at least as long as its source.
        Span<char> lower = stackalloc char[Math.Min(s.Length, 16)];
        if (s.Length > 16) { c = default; return false; }
        s.ToLowerInvariant(lower);
        switch (lower)
        {
            case "red": c = Color.Red; return true;
            case "green": c = Color.FromBytes(0, 128, 0); return true;
            case "blue": c = Color.Blue; return true;
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "yellow": c = Color.FromBytes(255, 235, 4); return true;
            case "cyan": c = new Color(0, 1, 1); return true;
            case "magenta": c = new Color(1, 0, 1); return true;
            case "gray": case "grey": c = Color.Gray; return true;
            case "clear": c = Color.Clear; return true;
            case "orange": c = Color.FromBytes(255, 165, 0); return true;
            default: c = default; return false;
        }
    }
}

/// <summary>2D affine helpers for the UI tree (x, y only; rotation about z).</summary>
internal static class UIMath
{
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q != Quaternion.Identity)
        {
            // The angle is read from where the x axis lands in the xy plane: a quarter turn about
            // z sends (1, 0) to (0, 1), giving pi / 2.
            var x = Vector3.Transform(Vector3.UnitX, q);
            float angle = MathF.Atan2(x.Y, x.X);
            if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        }
        // Translation is written last, straight into the matrix, so the position is neither scaled
        // nor rotated.
        m.M31 = p.X;
        m.M32 = p.Y;
        return m;
    }

    /// <summary>The screen-space bounding box of a local rectangle.</summary>
    public static Rect Bounds(Rect local, in Matrix3x2 m)
    {
        // Rotation can make any corner the extreme one, so all four are transformed. A 2 by 2
        // square turned 45 degrees gets a box about 2.83 wide.
        var a = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var b = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        var c = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }
}

using System.Globalization;
using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>Two whole numbers: a cell of a grid (column, row) or a size (width, height).</summary>
public readonly record struct Vector2Int(int x, int y)
{
    /// <summary>Rounds each component to the nearest whole number, halves to the even neighbour.</summary>
    public static Vector2Int RoundToInt(Vector2 v) => new((int)MathF.Round(v.X), (int)MathF.Round(v.Y));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}

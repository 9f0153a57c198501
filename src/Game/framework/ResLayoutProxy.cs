using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Positions of stacked items (carried, loaded on the drone, piled at a machine) in a grid of columns
/// and rows repeated in layers, centred on the object that carries the component.
/// </summary>
public sealed class ResLayoutProxy : Behaviour
{
    public int rowCount { get; set; }
    public int colCount { get; set; }
    public int layerCount { get; set; }

    /// <summary>Spacing: x between columns, y between layers (Y) or rows (Z), z between rows (Y) or layers (Z).</summary>
    public Vector3 m_productOffset = new(1.2f, 0.3f, 1.1f);
    public int totalRows = 1;
    public int totalCols = 1;
    public ResLayoutLayerType layerType = ResLayoutLayerType.Y;
    private bool m_loggedNoGrid;

    public Vector3 productOffset => m_productOffset;

    public void SetGrid(int rows, int cols)
    {
        totalRows = rows;
        totalCols = cols;
        CountProductPosCount();
    }

    public void SetOffset(Vector3 offset)
    {
        m_productOffset = offset;
        CountProductPosCount();
    }

    public void CountProductPosCount()
    {
        rowCount = totalRows;
        colCount = totalCols;
        layerCount = totalRows * totalCols;
    }

    /// <summary>The local position of item number <paramref name="count"/> (0 is the first).</summary>
    public Vector3 GetLocalPos(int count)
    {
        if (layerCount <= 0 || colCount <= 0 || rowCount <= 0)
        {
            // No grid yet: everything goes to the origin rather than dividing by zero.
            if (!m_loggedNoGrid)
            {
                m_loggedNoGrid = true;
                Log.Error("ResLayoutProxy on " + Name + ": positions asked before a grid was set");
            }
            return Vector3.Zero;
        }
        var o = m_productOffset;
        int i = count % layerCount;
        int layer = count / layerCount;
        int col = i % colCount;
        int row = i / colCount;
        float x = o.X * col - o.X * (colCount - 1) / 2f;
        return layerType switch
        {
            ResLayoutLayerType.Y => new Vector3(x, o.Y * layer, o.Z * (rowCount - 1) / 2f - o.Z * row),
            ResLayoutLayerType.Z => new Vector3(x, o.Y * row, -o.Z * (count / rowCount)),
            _ => Vector3.Zero,
        };
    }

    public Vector3 GetWorldPos(int count) => Transform.TransformPoint(GetLocalPos(count));
}

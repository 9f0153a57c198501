/*
 * Supplies an area's inner and outer quads in world (x, z), with corners in Four_Angle order.
 * GetInnerPoints and GetOuterPoints build their array on first request and keep it, so a later
 * change of position, corners or EdgeRange shows only after a reset. The Outer properties are
 * worked out at each read and, like the inner corners, are offsets without the position.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Quorvane.TQCamera;

/// <summary>
/// One bounds quad on the ground plane: inner corners as (x, z) offsets from the component's own
/// position, and an outer quad that reaches <see cref="EdgeRange"/> further out.
/// </summary>
public sealed class ViewableCameraArea : Behaviour
{
    public bool Draw = true;
    public bool DrawCameraView = true;
    public AreaType areaType;
    public Camera? AppToCamera;
    public float EdgeRange = 10f;
    public Vector2 innerRightBot = new(13.7f, -15f);
    public Vector2 innerLeftBot = new(-8f, -15f);
    public Vector2 innerLeftTop = new(-8f, 38f);
    public Vector2 innerRightTop = new(13.7f, 38f);
    public Color defaultColor = new(1, 0, 0, 1);
    public Color easingColor = new(0, 0, 1, 1);
    public Color viewColor = new(0, 1, 0, 1);
    public float handleSize = 5f;
    private Vector2[]? basePoints;
    private Vector2[]? expandedPoints;

    public Vector2 OuterRightBot => Push(innerRightBot, innerLeftTop);
    public Vector2 OuterLeftBot => Push(innerLeftBot, innerRightTop);
    public Vector2 OuterLeftTop => Push(innerLeftTop, innerRightBot);
    public Vector2 OuterRightTop => Push(innerRightTop, innerLeftBot);

    /// <summary>
    /// Moves the corner away from the opposite one, so EdgeRange is measured along the diagonal,
    /// not per side: corner (30,40) with opposite (0,0) and range 10 becomes (36,48). Coinciding
    /// corners give no direction and stay put.
    /// </summary>
    private Vector2 Push(Vector2 corner, Vector2 opposite)
    {
        var d = corner - opposite;
        float len = d.Length();
        return len <= 0.00001f ? corner : corner + d / len * EdgeRange;
    }

    private Vector2 Origin
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Z);
        }
    }

    public Vector2[] GetInnerPoints(bool reset = false)
    {
        if (reset || basePoints is null || basePoints.Length == 0)
        {
            var o = Origin;
            basePoints = [o + innerRightBot, o + innerLeftBot, o + innerLeftTop, o + innerRightTop];
        }
        // Callers get the cached array itself, so writing to it changes what later callers see; a
        // reset builds a new array and leaves earlier ones as they were.
        return basePoints;
    }

    public Vector2[] GetOuterPoints(bool reset = false)
    {
        if (reset || expandedPoints is null || expandedPoints.Length == 0)
        {
            var o = Origin;
            expandedPoints = [o + OuterRightBot, o + OuterLeftBot, o + OuterLeftTop, o + OuterRightTop];
        }
        return expandedPoints;
    }

    /// <summary>Moving the area or changing its corners takes effect after this.</summary>
    public void RefreshAreaPoints()
    {
        GetInnerPoints(true);
        GetOuterPoints(true);
    }
}

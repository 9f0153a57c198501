using System.Numerics;

namespace Burrowkeeps.Engine;

public enum NavSurfaceKind
{
    /// <summary>Walkable ground: the top of the box.</summary>
    Floor,
    /// <summary>Nothing walks through it: floor cells under its footprint are left out.</summary>
    Blocker,
}

/// <summary>
/// A marker on a template object for the graph baker: a floor to walk on or a blocker to walk round.
/// It does nothing at run time.
/// </summary>
public sealed class NavSurface : Component
{
    public NavSurfaceKind Kind { get; set; } = NavSurfaceKind.Floor;

    /// <summary>Box (floors always) or circle (round blockers).</summary>
    public NavShape Shape { get; set; } = NavShape.Box;

    /// <summary>The box in the object's local frame; a floor walks on its top face.</summary>
    public Vector3 Size { get; set; } = new(1f, 0f, 1f);

    public Vector3 Center { get; set; }

    /// <summary>Radius of a circle blocker, in world units; its height is <see cref="Size"/>.Y.</summary>
    public float Radius { get; set; } = 0.5f;
}

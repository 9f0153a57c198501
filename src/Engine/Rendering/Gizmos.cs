using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Debug drawing from code: lines and spheres in world space, drawn over the frame they were asked
/// for while <see cref="Enabled"/> is on (there is no editor, so this is the scene view's stand-in).
/// Off, the calls cost a test and nothing is kept.
/// </summary>
public static class Gizmos
{
    public static bool Enabled { get; set; }

    /// <summary>The colour of the shapes drawn next.</summary>
    public static Color Color { get; set; } = Color.White;

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (Enabled) FrameSystems.Get<GizmoQueue>().Add(new GizmoShape(false, from, to, 0f, Color));
    }

    public static void DrawSphere(Vector3 center, float radius)
    {
        if (Enabled) FrameSystems.Get<GizmoQueue>().Add(new GizmoShape(true, center, center, Math.Abs(radius), Color));
    }
}

/// <summary>One debug shape: a line from <see cref="From"/> to <see cref="To"/>, or a sphere at <see cref="From"/>.</summary>
public readonly record struct GizmoShape(bool IsSphere, Vector3 From, Vector3 To, float Radius, Color Color);

/// <summary>The debug shapes of this frame: those asked for up to the layout step, then started over.</summary>
public sealed class GizmoQueue : IFrameSystem
{
    private List<GizmoShape> _pending = new();
    private List<GizmoShape> _current = new();

    public FramePhase Phase => FramePhase.Layout;

    public IReadOnlyList<GizmoShape> Current => _current;

    internal void Add(in GizmoShape shape) => _pending.Add(shape);

    public void Run(EngineLoop loop)
    {
        (_current, _pending) = (_pending, _current);
        _pending.Clear();
    }
}

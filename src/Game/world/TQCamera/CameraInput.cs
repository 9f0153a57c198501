using System.Numerics;
using Burrowkeeps.Engine;

namespace Quorvane.TQCamera;

public enum CameraTouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen, in screen pixels with the origin at the bottom left.</summary>
public readonly record struct CameraTouch(Vector2 Position, CameraTouchPhase Phase);

/// <summary>
/// What the controller reads of the pointer: the mouse on the desktop, the touches on a phone (or a
/// test's scripted fingers), and the wheel as the "Mouse ScrollWheel" axis, 0.1 per notch.
/// </summary>
public static class CameraInput
{
    private static readonly List<CameraTouch> s_none = new();

    /// <summary>True where the pinch path replaces the wheel.</summary>
    public static bool IsMobile { get; set; }

    /// <summary>The touches of this frame; null reads the mouse's left button as the only finger.</summary>
    public static IReadOnlyList<CameraTouch>? ScriptedTouches { get; set; }

    public static IReadOnlyList<CameraTouch> Touches => ScriptedTouches ?? s_none;

    public static int TouchCount => ScriptedTouches?.Count ?? Input.TouchCount;

    public static float WheelAxis => Input.ScrollDelta * 0.1f;

    public static bool PrimaryDown(out Vector2 pos)
    {
        if (ScriptedTouches is { } t)
        {
            pos = t.Count > 0 ? t[0].Position : default;
            return t.Count > 0 && t[0].Phase == CameraTouchPhase.Began;
        }
        pos = Input.MousePosition;
        return Input.GetMouseButtonDown(0);
    }

    public static bool PrimaryUp()
    {
        if (ScriptedTouches is { } t) return t.Count > 0 && t[0].Phase == CameraTouchPhase.Ended;
        return Input.GetMouseButtonUp(0);
    }

    public static bool PrimaryHeld(out Vector2 pos)
    {
        if (ScriptedTouches is { } t)
        {
            pos = t.Count > 0 ? t[0].Position : default;
            return t.Count > 0 && t[0].Phase is CameraTouchPhase.Moved or CameraTouchPhase.Stationary;
        }
        pos = Input.MousePosition;
        return Input.GetMouseButton(0);
    }
}

using System.Numerics;
using Burrowkeeps.Engine;

namespace Quorvane.TQCamera;

/// <summary>
/// What the controller reads of the pointer: the first touch (the mouse's left button on the
/// desktop) as the primary pointer, the touch count for pinches, and the wheel axis.
/// </summary>
public static class CameraInput
{
    public static bool IsMobile => Input.IsMobile;

    public static int TouchCount => Input.TouchCount;

    /// <summary>Fingers still on the screen: a touch that ends this frame is no longer down.</summary>
    public static int TouchesDown
    {
        get
        {
            int down = 0;
            for (int i = 0; i < Input.TouchCount; i++)
                if (Input.GetTouch(i).Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) down++;
            return down;
        }
    }

    /// <summary>The i-th finger still down.</summary>
    public static Touch GetTouchDown(int index)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (index-- == 0) return t;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public static Touch GetTouch(int index) => Input.GetTouch(index);

    public static float WheelAxis => Input.GetAxis("Mouse ScrollWheel");

    public static bool PrimaryDown(out Vector2 pos) => Primary(TouchPhase.Began, out pos);

    public static bool PrimaryUp() => Primary(TouchPhase.Ended, out _) || Primary(TouchPhase.Canceled, out _);

    public static bool PrimaryHeld(out Vector2 pos) => Primary(TouchPhase.Moved, out pos) || Primary(TouchPhase.Stationary, out pos);

    private static bool Primary(TouchPhase phase, out Vector2 pos)
    {
        pos = default;
        if (Input.TouchCount == 0) return false;
        var t = Input.GetTouch(0);
        pos = t.Position;
        return t.Phase == phase;
    }
}

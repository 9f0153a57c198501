using System.Numerics;

namespace Burrowkeeps.Engine;

public enum KeyCode { None, Escape, Space, Enter, Backspace, Left, Right, Up, Down, F1, F2, F3, F12 }

/// <summary>
/// The pointer and keys as the game sees them: the mouse stands in for a single touch, in virtual
/// screen pixels with the origin at the bottom left. The desktop host fills it at the start of a frame.
/// </summary>
public static class Input
{
    private static readonly bool[] s_held = new bool[3];
    private static readonly bool[] s_down = new bool[3];
    private static readonly bool[] s_up = new bool[3];
    private static readonly HashSet<KeyCode> s_keysHeld = new();
    private static readonly HashSet<KeyCode> s_keysDown = new();

    public static Vector2 MousePosition { get; private set; }
    public static float ScrollDelta { get; private set; }

    /// <summary>The virtual screen size the pointer is measured in.</summary>
    public static Vector2 ScreenSize { get; set; } = new(720, 1280);

    public static bool GetMouseButton(int button) => (uint)button < 3 && s_held[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && s_down[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && s_up[button];
    public static bool GetKey(KeyCode key) => s_keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => s_keysDown.Contains(key);

    /// <summary>The wheel axis reads this much per notch, as the camera's zoom sensitivity expects.</summary>
    public const float WheelAxisPerNotch = 0.1f;

    /// <summary>A named axis: "Mouse ScrollWheel" is the wheel in axis units; unknown names read 0.</summary>
    public static float GetAxis(string name) => name == "Mouse ScrollWheel" ? ScrollDelta * WheelAxisPerNotch : 0f;

    /// <summary>True on a touch device, where the camera pinches instead of reading the wheel. The desktop is not one.</summary>
    public static bool IsMobile { get; set; }

    /// <summary>Where touches come from: the mouse as one finger unless a test or device sets another.</summary>
    public static ITouchSource TouchSource { get; set; } = MouseTouchSource.Instance;

    public static int TouchCount => TouchSource.TouchCount;

    public static Touch GetTouch(int index) => TouchSource.GetTouch(index);

    /// <summary>The pointer's position in the previous frame, for the mouse finger's movement.</summary>
    internal static Vector2 PreviousMousePosition { get; private set; }

    /// <summary>Sets the state of this frame (the host, or a test simulating the player).</summary>
    public static void SetFrame(Vector2 mousePosition, bool leftHeld, float scroll = 0f)
    {
        PreviousMousePosition = MousePosition;
        MousePosition = mousePosition;
        ScrollDelta = scroll;
        SetButton(0, leftHeld);
    }

    public static void SetButton(int button, bool held)
    {
        if ((uint)button >= 3) return;
        s_down[button] = held && !s_held[button];
        s_up[button] = !held && s_held[button];
        s_held[button] = held;
    }

    public static void SetKeys(IEnumerable<KeyCode> held)
    {
        s_keysDown.Clear();
        foreach (var k in held) if (!s_keysHeld.Contains(k)) s_keysDown.Add(k);
        s_keysHeld.Clear();
        foreach (var k in held) s_keysHeld.Add(k);
    }

    public static void Reset()
    {
        Array.Clear(s_held); Array.Clear(s_down); Array.Clear(s_up);
        s_keysHeld.Clear(); s_keysDown.Clear();
        MousePosition = default; PreviousMousePosition = default; ScrollDelta = 0f;
        TouchSource = MouseTouchSource.Instance;
        IsMobile = false;
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in this frame, in virtual screen pixels (origin at the bottom left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>The fingers on the screen this frame.</summary>
public interface ITouchSource
{
    int TouchCount { get; }
    Touch GetTouch(int index);
}

/// <summary>The left mouse button as one finger: down while held, ended in the frame it is let go.</summary>
public sealed class MouseTouchSource : ITouchSource
{
    public static readonly MouseTouchSource Instance = new();

    public int TouchCount => Input.GetMouseButton(0) || Input.GetMouseButtonUp(0) ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index));
        var delta = Input.MousePosition - Input.PreviousMousePosition;
        var phase = Input.GetMouseButtonDown(0) ? TouchPhase.Began
            : Input.GetMouseButtonUp(0) ? TouchPhase.Ended
            : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return new Touch(0, Input.MousePosition, phase == TouchPhase.Began ? Vector2.Zero : delta, phase);
    }
}

/// <summary>
/// Fingers scripted frame by frame (tests, replays). Each <see cref="Frame"/> call gives the fingers
/// down in the next frame; phases follow from the frame before: new fingers begin, moved ones move,
/// the others are stationary, and fingers that were down and are missing now end in this frame.
/// </summary>
public sealed class ScriptedTouchSource : ITouchSource
{
    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _down = new();

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public void Frame(params (int FingerId, Vector2 Position)[] fingers)
    {
        _touches.Clear();
        foreach (var (id, pos) in fingers)
        {
            int prev = _down.FindIndex(t => t.FingerId == id);
            if (prev < 0) _touches.Add(new Touch(id, pos, Vector2.Zero, TouchPhase.Began));
            else
            {
                var delta = pos - _down[prev].Position;
                _touches.Add(new Touch(id, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
        }
        foreach (var t in _down)
            if (Array.FindIndex(fingers, f => f.FingerId == t.FingerId) < 0)
                _touches.Add(new Touch(t.FingerId, t.Position, Vector2.Zero, TouchPhase.Ended));
        _down.Clear();
        foreach (var t in _touches)
            if (t.Phase != TouchPhase.Ended) _down.Add(t);
    }
}

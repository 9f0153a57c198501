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

    public static int TouchCount => s_held[0] || s_up[0] ? 1 : 0;

    /// <summary>Sets the state of this frame (the host, or a test simulating the player).</summary>
    public static void SetFrame(Vector2 mousePosition, bool leftHeld, float scroll = 0f)
    {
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
        MousePosition = default; ScrollDelta = 0f;
    }
}

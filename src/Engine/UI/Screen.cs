namespace Burrowkeeps.Engine.UI;

public enum ScreenOrientation { Portrait, Landscape }

/// <summary>
/// The screen the interface is laid out on: its size in pixels (the game's virtual screen), the safe
/// area (pixels, origin bottom left) and the orientation. On the desktop the whole screen is safe;
/// tests and the gallery set a phone-like safe area with notch and home-bar insets.
/// </summary>
public static class Screen
{
    private static Rect? s_safeArea;

    public static float width => Input.ScreenSize.X;
    public static float height => Input.ScreenSize.Y;

    public static Rect safeArea
    {
        get => s_safeArea ?? new Rect(0, 0, width, height);
        set => s_safeArea = value;
    }

    /// <summary>Insets from the edges in pixels: the safe area is what remains.</summary>
    public static void SetInsets(float left, float bottom, float right, float top) =>
        s_safeArea = Rect.MinMax(left, bottom, width - right, height - top);

    public static void ResetSafeArea() => s_safeArea = null;

    public static ScreenOrientation orientation => width > height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
}

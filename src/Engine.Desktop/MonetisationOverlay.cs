/*
 * Draws two modal screens straight into the current raylib target and gives callers the rectangles
 * to test presses against. Nothing is kept between calls: positions are worked out anew from the
 * width and height passed in, so drawing and hit testing agree only when both get the same size
 * and the point is in that same top-left space. Each draw method lays its dimming rectangle first,
 * because later shapes paint over earlier ones. Presses are not handled here; the caller pairs a
 * button rectangle with Contains.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// Draws the simulated advert (a full-window overlay with its countdown and close button) and the
/// purchase confirmation (a dialog with buy and cancel) into a target of the given size, top-left
/// origin. Layout is shared with hit testing through the rectangle helpers.
/// </summary>
public static class MonetisationOverlay
{
    private static readonly RColor Shade = new(8, 10, 16, 235);
    private static readonly RColor Panel = new(36, 44, 60, 255);
    private static readonly RColor Accent = new(240, 180, 40, 255);
    private static readonly RColor Muted = new(110, 118, 132, 255);
    private static readonly RColor Text = new(236, 238, 242, 255);

    public static Rectangle CloseButton(int width, int height)
    {
        // The 40 pixel floor takes over below a width of about 333; at 1080 the side is 129.6.
        float size = MathF.Max(40f, width * 0.12f);
        return new Rectangle(width - size - width * 0.04f, height * 0.04f, size, size);
    }

    public static Rectangle ConfirmButton(int width, int height) => DialogButton(width, height, 0);

    public static Rectangle CancelButton(int width, int height) => DialogButton(width, height, 1);

    /// <summary>
    /// All four edges count as inside, so a rectangle of zero size still contains its own corner.
    /// </summary>
    public static bool Contains(Rectangle r, float x, float y) => x >= r.X && x <= r.X + r.Width && y >= r.Y && y <= r.Y + r.Height;

    /// <summary>The advert: format, placement and the seconds left; the close button lights up once the countdown ends.</summary>
    public static void DrawAdvert(int width, int height, string title, string placement, int secondsLeft, bool countdownDone)
    {
        Raylib.DrawRectangle(0, 0, width, height, Shade);
        int font = Math.Max(20, width / 16);
        Centered(title, height * 0.30f, font + 8, Accent, width);
        Centered(placement, height * 0.30f + font + 24, font, Text, width);
        string count = countdownDone ? "Reward earned" : "Reward in " + secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Centered(count, height * 0.55f, font, countdownDone ? Accent : Text, width);

        var close = CloseButton(width, height);
        Raylib.DrawRectangleRec(close, countdownDone ? Accent : Muted);
        float pad = close.Width * 0.28f;
        var ink = countdownDone ? Shade : Text;
        Raylib.DrawLineEx(new(close.X + pad, close.Y + pad), new(close.X + close.Width - pad, close.Y + close.Height - pad), 4f, ink);
        Raylib.DrawLineEx(new(close.X + close.Width - pad, close.Y + pad), new(close.X + pad, close.Y + close.Height - pad), 4f, ink);
        // Passing the button's middle as the centre puts the number under the button instead of
        // mid-screen.
        if (!countdownDone) Centered(secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture), close.Y + close.Height + 8, font / 2 + 4, Text, width, close.X + close.Width / 2);
    }

    /// <summary>The purchase confirmation: product and price, buy and cancel.</summary>
    public static void DrawPurchase(int width, int height, string title, string price)
    {
        Raylib.DrawRectangle(0, 0, width, height, new RColor(0, 0, 0, 160));
        // DialogButton repeats the 0.32 and 0.30 of this rectangle, so change them together or the
        // buttons drift off the panel.
        var panel = new Rectangle(width * 0.08f, height * 0.32f, width * 0.84f, height * 0.30f);
        Raylib.DrawRectangleRec(panel, Panel);
        int font = Math.Max(18, width / 20);
        Centered(title, panel.Y + panel.Height * 0.14f, font + 4, Text, width);
        Centered(price, panel.Y + panel.Height * 0.36f, font + 4, Accent, width);
        Button(ConfirmButton(width, height), "Buy", Accent, Shade, font);
        Button(CancelButton(width, height), "Cancel", Muted, Text, font);
    }

    private static Rectangle DialogButton(int width, int height, int index)
    {
        float w = width * 0.34f, h = height * 0.06f;
        // Panel bottom less the button and a margin: at height 1000, 320 + 300 - 60 - 30 = 530,
        // leaving 30 below the button.
        float y = height * 0.32f + height * 0.30f - h - height * 0.03f;
        // The pair spans 0.12 to 0.46 and 0.54 to 0.88 of the width, inside the panel's 0.08 to
        // 0.92.
        float x = index == 0 ? width * 0.12f : width * 0.54f;
        return new Rectangle(x, y, w, h);
    }

    private static void Button(Rectangle r, string label, RColor fill, RColor ink, int font)
    {
        Raylib.DrawRectangleRec(r, fill);
        int w = Raylib.MeasureText(label, font);
        Raylib.DrawText(label, (int)(r.X + (r.Width - w) / 2), (int)(r.Y + (r.Height - font) / 2), font, ink);
    }

    /// <summary>
    /// The y is the top of the text, not its middle; without centreX the text centres on the full
    /// width.
    /// </summary>
    private static void Centered(string text, float y, int font, RColor color, int width, float? centreX = null)
    {
        int w = Raylib.MeasureText(text, font);
        float cx = centreX ?? width / 2f;
        Raylib.DrawText(text, (int)(cx - w / 2f), (int)y, font, color);
    }
}

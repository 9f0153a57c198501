/*
 * Tests how the fixed 720 x 1280 virtual screen is fitted into a window of another size, and how
 * pointer positions are converted between the two. The fit keeps the aspect and centres the
 * picture, leaving bars on the spare sides. Window y grows downwards and virtual y upwards, so the
 * conversion flips it.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.Desktop.Tests;

public sealed class LetterboxTests
{
    [Theory]
    // the starting window: an exact fit at three quarters
    [InlineData(540, 960, 0.75f, 0f, 0f, 540f, 960f)]
    // wider than portrait: bars left and right
    [InlineData(1000, 960, 0.75f, 230f, 0f, 540f, 960f)]
    // taller: bars above and below
    [InlineData(540, 2000, 0.75f, 0f, 520f, 540f, 960f)]
    [InlineData(1440, 2560, 2f, 0f, 0f, 1440f, 2560f)]
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f, 607.5f, 1080f)]
    public void Fits_the_virtual_screen_centred(int ww, int wh, float scale, float x, float y, float w, float h)
    {
        // The smaller ratio wins. For 1000 x 960 these are 1.39 and 0.75, so the scale is 0.75,
        // the width 720 * 0.75 = 540 and the left bar (1000 - 540) / 2 = 230.
        var box = new Letterbox(ww, wh, 720, 1280);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(540, 2000)]
    public void Pointer_maps_to_virtual_pixels_from_the_bottom_left(int ww, int wh)
    {
        var box = new Letterbox(ww, wh, 720, 1280);
        AssertNear(new Vector2(0, 1280), box.WindowToVirtual(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(720, 0), box.WindowToVirtual(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(360, 640), box.WindowToVirtual(new Vector2(ww / 2f, wh / 2f)));
        var p = new Vector2(123, 456);
        AssertNear(p, box.WindowToVirtual(box.VirtualToWindow(p)));
    }

    [Fact]
    public void Pointer_on_a_bar_lies_outside_the_screen()
    {
        // The left bar is 230 wide, so window x 10 maps to (10 - 230) / 0.75, about -293: it is
        // not clamped to the edge.
        var box = new Letterbox(1000, 960, 720, 1280);
        Assert.True(box.WindowToVirtual(new Vector2(10, 480)).X < 0);
    }

    [Fact]
    public void A_minimised_window_maps_without_dividing_by_zero()
    {
        // An empty window gives a fit of scale zero, and dividing by that would yield NaN or
        // infinity.
        var box = new Letterbox(0, 0, 720, 1280);
        var p = box.WindowToVirtual(new Vector2(5, 5));
        Assert.False(float.IsNaN(p.X) || float.IsNaN(p.Y) || float.IsInfinity(p.X));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}

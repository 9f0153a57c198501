/*
 * Tests the toast's timing and text by stepping game time and watching two signs: coDelay, which
 * is set once the close has begun, and IsOpen, which turns false when the toast has gone. Tips are
 * shown through ShowTip, either with a text or with an item type that may have one.
 */
namespace Burrowkeeps.Game.Tests.Popups;

public sealed class ToastTests : PopupTestBase
{
    private static TQMsgTipWindow Toast => TQMsgTipWindow.Instance!;

    // Seconds of game time: (second tip at, tap at, close trigger by, gone by); -1 for none.
    [Theory]
    [InlineData(0.5f, -1f, 1.5f, 2.0f)]
    [InlineData(-1f, 0.2f, 0.2f, 0.7f)]
    [InlineData(-1f, -1f, 1.5f, 2.0f)]
    public void The_toast_stays_for_its_time_from_the_first_tip_and_goes_half_a_second_after_its_close(
        float secondAt, float tapAt, float closeBy, float goneBy)
    {
        Start();
        TQMsgTipWindow.ShowTip("Not enough cash");
        float t = 0f, triggeredAt = -1f, goneAt = -1f;
        const float dt = 1f / 60f;
        bool second = false, tapped = false;
        while (t < 3f)
        {
            // The second tip at 0.5 s replaces the text but does not restart the clock: the close
            // is still due at 1.5 s, as with a single tip.
            if (!second && secondAt >= 0 && t >= secondAt) { TQMsgTipWindow.ShowTip("No Ad Ready!"); second = true; }
            if (!tapped && tapAt >= 0 && t >= tapAt) { Click(Toast.btnClose); tapped = true; }
            Frames(1, dt);
            t += dt;
            // Each time is noted once, on the first frame that shows the sign, and -1 means not
            // seen yet.
            if (triggeredAt < 0 && Toast.coDelay is not null) triggeredAt = t;
            if (goneAt < 0 && !IsOpen<TQMsgTipWindow>()) goneAt = t;
        }
        // The range allows 0.01 s early for rounding in the summed steps and 0.05 s late, which is
        // three frames.
        Assert.InRange(triggeredAt, closeBy - 0.01f, closeBy + 0.05f);
        Assert.InRange(goneAt, goneBy - 0.01f, goneBy + 0.07f);
        if (secondAt >= 0) Assert.Equal("No Ad Ready!", Toast.txtTitle!.Value);
    }

    /// <summary>
    /// An empty text in a row means that no toast may open for that type.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Boost, "")]
    [InlineData(ItemType.TimeWarp, "")]
    [InlineData(ItemType.Diamond, "Not enough diamonds")]
    [InlineData(ItemType.Cash, "Not enough cash")]
    public void Only_the_currencies_have_a_shortage_toast(ItemType type, string text)
    {
        Start();
        TQMsgTipWindow.ShowTip(type);
        Assert.Equal(text.Length > 0, IsOpen<TQMsgTipWindow>());
        if (text.Length > 0) Assert.Equal(text, Toast.txtTitle!.Value);
    }

    [Fact]
    public void A_toast_shown_again_after_it_faded_starts_over_from_its_rise()
    {
        Start();
        TQMsgTipWindow.ShowTip("Not enough cash");
        Frames(95); // the close has started
        Assert.NotNull(Toast.coDelay);
        // 95 frames are about 1.58 s, past the close at 1.5 s, and 40 more make 2.25 s, past the
        // end at 2.0 s.
        Frames(40);
        Assert.False(IsOpen<TQMsgTipWindow>());
        TQMsgTipWindow.ShowTip("Not enough cash");
        // Showing the toast again must clear the old delay. One second later it is still open,
        // since its 1.5 s have begun anew.
        Assert.Null(Toast.coDelay);
        Frames(60);
        Assert.True(IsOpen<TQMsgTipWindow>());
        Assert.Equal("Show", Toast.m_anim!.CurrentStateName);
        Assert.Equal(1f, Toast.Transform.Find("Root/imgBG")!.GameObject.GetComponent<Burrowkeeps.Engine.UI.CanvasGroup>()!.Alpha, 3);
    }
}

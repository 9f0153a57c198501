/*
 * Tests the dialog box: how queued lines advance, which portrait a speaker gets, and what happens
 * to lines left over when the box is closed from outside. Lines go in through the static
 * ShowDialog, which shows the first and queues the rest. The tests then move time on by frames and
 * simulate taps. The queue is static, so it outlives the window.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class DialogTests : PopupTestBase
{
    private static DialogWindow Box => DialogWindow.Instance!;

    /// <summary>
    /// Presses for one frame and releases for the next, so that a following call counts as a new
    /// press. A tap therefore costs two frames.
    /// </summary>
    private void Tap()
    {
        Input.SetButton(0, true);
        Frames(1);
        Input.SetButton(0, false);
        Frames(1);
    }

    [Fact]
    public void Each_line_needs_a_tap_after_its_own_three_seconds_and_the_last_tap_closes()
    {
        Start();
        var sounds = new List<string>();
        // Replaces the static sound hook with a recorder, so the names and their order can be
        // checked at the end.
        Util.PlaySound = sounds.Add;
        DialogWindow.ShowDialog("Tanya", "one", 0);
        DialogWindow.ShowDialog("Tanya", "two", 0);
        DialogWindow.ShowDialog("Tanya", "three", 0);
        Assert.Equal("one", Box.txtDialog!.Value);
        Frames(60);
        Tap(); // within the first 3 s: ignored
        Assert.Equal("one", Box.txtDialog.Value);
        // The skip button stays hidden during the wait, so it shows the player when a tap will
        // count.
        Assert.False(Box.btnSkip!.GameObject.ActiveSelf);
        Frames(130);
        Assert.True(Box.btnSkip.GameObject.ActiveSelf);
        // A line queued now does not restart the wait of the one showing.
        DialogWindow.ShowDialog("Player", "four", 0);
        Tap();
        Assert.Equal("two", Box.txtDialog.Value);
        // The second line has only just appeared and starts its own wait, so this immediate tap
        // must not skip it.
        Tap();
        Assert.Equal("two", Box.txtDialog.Value);
        Frames(185);
        Tap();
        Assert.Equal("three", Box.txtDialog.Value);
        Frames(185);
        Tap();
        Assert.Equal("four", Box.txtDialog.Value);
        Frames(185);
        Tap();
        Assert.False(IsOpen<DialogWindow>());
        Assert.Equal("btn_close", sounds[^1]);
        Assert.Equal(4, sounds.Count(s => s == "dialog"));
    }

    /// <summary>
    /// The speaker is matched exactly, including case: "player" is not "Player", so it falls back
    /// to "pose1" and keeps the name plate, as an unknown name does.
    /// </summary>
    [Theory]
    [InlineData("Player", "posePlayer", false)]
    [InlineData("Mercenary", "soldier", true)]
    [InlineData("Jennifer", "police", true)]
    [InlineData("Tanya", "pose1", true)]
    [InlineData("player", "pose1", true)]
    [InlineData("Nobody in the table", "pose1", true)]
    public void The_speaker_picks_one_portrait_and_the_player_has_no_name_plate(string speaker, string portrait, bool named)
    {
        Start();
        DialogWindow.ShowDialog(speaker, "line", 0);
        foreach (var p in new[] { "pose1", "posePlayer", "police", "soldier" })
            Assert.Equal(p == portrait, Shown(Box, "Root/" + p));
        Assert.Equal(named, Shown(Box, "Root/dialogBG/nameBG/name"));
    }

    [Fact]
    public void Lines_left_when_someone_else_closes_the_box_show_first_next_time_and_the_shop_closes()
    {
        Start();
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        DialogWindow.ShowDialog("Tanya", "one", 0);
        Assert.False(IsOpen<ShopWindow>());
        DialogWindow.ShowDialog("Tanya", "two", 0);
        WindowMgr.Instance.CloseWindow<DialogWindow>();
        Settle();
        // "one" was on show and no longer counts, so only "two" is left waiting.
        Assert.Equal(1, DialogWindow.QueuedCount);
        DialogWindow.ShowDialog("Tanya", "three", 0);
        Assert.Equal("two", Box.txtDialog!.Value);
        // "three" joins behind the leftover "two". Showing "two" takes it off the queue, which
        // leaves one.
        Assert.Equal(1, DialogWindow.QueuedCount);
    }
}

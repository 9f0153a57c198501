/*
 * Tests the screen mask that slides in to cover a change and slides out again. Show takes the
 * direction and two callbacks, one for when the cover is complete and one for when the mask is
 * gone. The tests advance frames between calls and log the callbacks, because their order and
 * number are what callers depend on.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class MaskTests : PopupTestBase
{
    private static ChangeMaskWindow Mask => ChangeMaskWindow.Instance!;

    [Fact]
    public void The_mask_covers_then_calls_back_then_clears_and_closes()
    {
        Start();
        var log = new List<string>();
        ChangeMaskWindow.Show(true, () => log.Add("covered"), null);
        Assert.True(IsOpen<ChangeMaskWindow>());
        // After 10 frames the mask is still moving, so calling back now would reveal the change
        // behind it. By 40 frames it has closed.
        Frames(10);
        Assert.Empty(log);
        var left = Mask.Transform.Find("Root/left")!.GameObject.GetRect();
        Frames(30);
        Assert.Equal(["covered"], log);
        // The left half rests at x = 0 when covering. Once cleared, it is more than 300 units off
        // to the left.
        Assert.Equal(0f, left.AnchoredPosition.X, 1);
        // A game-state switch under the cover leaves the mask up.
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        Assert.True(IsOpen<ChangeMaskWindow>());
        ChangeMaskWindow.Show(false, null, () => log.Add("hidden"));
        Frames(40);
        Assert.Equal(["covered", "hidden"], log);
        Assert.False(IsOpen<ChangeMaskWindow>());
        Assert.True(left.AnchoredPosition.X < -300);
    }

    [Fact]
    public void Showing_while_it_clears_covers_again_and_runs_the_new_callback()
    {
        Start();
        var log = new List<string>();
        ChangeMaskWindow.Show(true, () => log.Add("first"), null);
        Frames(40);
        ChangeMaskWindow.Show(false, null, () => log.Add("hidden"));
        Frames(10);
        // Reverses the mask 10 frames into clearing. The pending "hidden" callback is dropped for
        // good, since the screen was never uncovered, and only "second" is added.
        ChangeMaskWindow.Show(true, () => log.Add("second"), null);
        Frames(40);
        Assert.Equal(["first", "second"], log);
        Assert.True(IsOpen<ChangeMaskWindow>());
        // Covered already: a further cover answers at once.
        ChangeMaskWindow.Show(true, () => log.Add("third"), null);
        // No frames pass between the call and this check, so the callback ran inside Show itself.
        Assert.Equal(["first", "second", "third"], log);
    }

    [Fact]
    public void Hiding_a_closed_mask_does_nothing_and_a_cover_without_callback_stays_up()
    {
        Start();
        int hidden = 0;
        // The mask isn't open, so the request neither opens it nor runs the callback. A caller
        // can't count on the hidden callback unless the mask was up.
        ChangeMaskWindow.Show(false, null, () => hidden++);
        Frames(40);
        Assert.Equal(0, hidden);
        Assert.False(IsOpen<ChangeMaskWindow>());
        // With no callback given, nothing closes the mask by itself: it stays covered until
        // someone hides it.
        ChangeMaskWindow.Show(true, null, null);
        Frames(60);
        Assert.True(IsOpen<ChangeMaskWindow>());
        Assert.Equal(ChangeMaskWindow.COVERED_STATE, Mask.animMask!.CurrentStateName);
    }
}

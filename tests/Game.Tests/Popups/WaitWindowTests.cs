/*
 * Tests the window that waits for a store's answer: its texts, when its close button appears and
 * what its callback receives. The tests play the store themselves by raising Msg.PurchasePending,
 * PurchaseSuccess or PurchaseFail, or they let the time run out. Clicking the button hands the
 * result to the callback given to ShowWindow.
 */
namespace Burrowkeeps.Game.Tests.Popups;

public sealed class WaitWindowTests : PopupTestBase
{
    private static IAPWaitWindow Wait => IAPWaitWindow.Instance!;

    [Fact]
    public void Without_an_answer_close_shows_after_five_seconds_and_reports_false()
    {
        Start();
        // Nullable, so that a callback that never ran is told apart from one that reported false.
        bool? result = null;
        IAPWaitWindow.ShowWindow(r => result = r);
        Settle();
        Assert.Equal("Waiting...", Wait.txtDesc!.Value);
        Assert.False(Wait.btnClose!.GameObject.ActiveSelf);
        Frames(60 * 5);
        Assert.True(Wait.btnClose.GameObject.ActiveSelf);
        Assert.Equal("Close", Wait.txtBtn!.Value);
        Click(Wait.btnClose);
        Assert.False(result);
    }

    [Fact]
    public void Pending_then_success_ends_on_success_and_ok_and_only_the_second_callback_runs()
    {
        Start();
        int first = 0;
        bool? second = null;
        IAPWaitWindow.ShowWindow(_ => first++);
        // A second call while the window is open replaces the callback, so the first one must
        // never run.
        IAPWaitWindow.ShowWindow(r => second = r);
        Settle();
        Msg.PurchasePending();
        Assert.StartsWith("Transaction submitted", Wait.txtDesc!.Value);
        // Pending is not final: a later success still replaces its text and sets the result to
        // true.
        Msg.PurchaseSuccess("any");
        Assert.Equal("Purchase Success", Wait.txtDesc.Value);
        Assert.Equal("OK", Wait.txtBtn!.Value);
        Click(Wait.btnClose);
        Assert.Equal(0, first);
        Assert.True(second);
    }

    [Fact]
    public void An_answer_during_the_open_animation_stays_and_starts_no_time_out()
    {
        Start();
        IAPWaitWindow.ShowWindow(null);
        Msg.PurchaseFail("any"); // a store that is not connected answers inside the purchase call
        Settle();
        Assert.Equal("Purchase Fail", Wait.txtDesc!.Value);
        // coDelay holds the time-out. It must be null here, or the end of the opening would have
        // started a wait after the answer had come.
        Assert.Null(Wait.coDelay);
        Assert.True(Wait.btnClose!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Opened_and_closed_again_and_again_the_button_keeps_one_listener()
    {
        Start();
        for (int i = 0; i < 3; i++)
        {
            IAPWaitWindow.ShowWindow(null);
            Settle();
            Msg.PurchaseSuccess("any");
            Click(Wait.btnClose);
            Settle();
        }
        IAPWaitWindow.ShowWindow(null);
        // After three full rounds and a fourth opening there is still one listener. One more per
        // opening would run the close several times for a click.
        Assert.Equal(1, Wait.btnClose!.OnClick.ListenerCount);
    }
}

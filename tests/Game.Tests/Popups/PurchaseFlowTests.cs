/*
 * Drives one purchase from the pack's button through the wait window to the diamonds and the fly
 * message. The world and the managers start first, then time is stepped so that the store can
 * answer.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Monetisation;

namespace Burrowkeeps.Game.Tests.Popups;

/// <summary>A diamond pack bought from the shop over the simulated store, as a player would.</summary>
public sealed class PurchaseFlowTests : MonetisationTestBase
{
    [Fact]
    public void A_diamond_pack_shows_the_wait_then_success_and_its_OK_flies_twenty_gems()
    {
        StartWorld();
        CurrencyMgr.Instance.Init();
        TQSDKMgr.Instance.Init();
        MyIAPManager.Instance.Init();
        ShopMgr.Instance.Init();
        RunSeconds(0.2f);
        var flies = new List<object[]>();
        Send.RegisterMsg(SendType.FlyItem, flies.Add);
        WindowMgr.Instance.OpenWindow<ShopWindow>();
        var pack = ShopWindow.Instance!.iapPanel!.viewList[0];
        pack.button!.OnClick.Invoke();
        var wait = IAPWaitWindow.Instance!;
        Assert.True(WindowMgr.Instance.HasOpenWin<IAPWaitWindow>());
        // The answer needs time to pass: the wait window is open right after the click and must
        // show success half a second later.
        RunSeconds(0.5f);
        Assert.Equal("Purchase Success", wait.txtDesc!.Value);
        Assert.Equal("OK", wait.txtBtn!.Value);
        Assert.Equal(40, CurrencyMgr.Instance.Diamond);
        // The 40 diamonds are already credited here, while the flying gems wait for the OK button.
        Assert.Empty(flies);
        wait.btnClose!.OnClick.Invoke();
        Assert.Equal(ItemType.Diamond, Assert.Single(flies)[0]);
        // Argument 0 of the message is the item type and argument 1 the number of gems, 20, which
        // differs from the 40 credited.
        Assert.Equal(20, flies[0][1]);
    }
}

/*
 * Opens the shop and sign-in windows from two buttons: InitCtrl finds them, InitMsg attaches the
 * handlers and ClearMsg detaches them.
 */
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>The small window of the main state: the shop and the daily sign-in.</summary>
public sealed class MainWindow : BaseWindowWrapper<MainWindow>
{
    public Button? btnShop, btnSign;
    private Action? m_onShop, m_onSign;

    public override void InitCtrl()
    {
        btnShop = Util.GetChildControl<Button>(GameObject, "btnShop");
        btnSign = Util.GetChildControl<Button>(GameObject, "btnSign");
    }

    public override void InitMsg()
    {
        // Created once and reused, because RemoveListener must get the same delegate that was
        // added; a new lambda would not match it.
        m_onShop ??= () => WindowMgr.Instance.OpenWindow<ShopWindow>();
        m_onSign ??= () => WindowMgr.Instance.OpenWindow<SignWindow>();
        btnShop?.OnClick.AddListener(m_onShop);
        btnSign?.OnClick.AddListener(m_onSign);
    }

    public override void ClearMsg()
    {
        if (m_onShop is not null) btnShop?.OnClick.RemoveListener(m_onShop);
        if (m_onSign is not null) btnSign?.OnClick.RemoveListener(m_onSign);
    }
}

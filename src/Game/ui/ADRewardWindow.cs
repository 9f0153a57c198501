namespace Burrowkeeps.Game;

// A shell for the rewarded-advert offer window until the windows work fills it. CloseWith stands in
// for the panel's advert button (true after a completed advert) and its close button (false).
public sealed class ADRewardWindow : BaseWindowWrapper<ADRewardWindow>
{
    public ADRewardType type;
    private Action<bool>? m_callback;

    public void OpenWindow(ADRewardType type, Action<bool> callback)
    {
        PendingCalls.Record("ADRewardWindow.OpenWindow " + type);
        this.type = type;
        m_callback = callback;
        WindowMgr.Instance.OpenWindow<ADRewardWindow>();
    }

    public void CloseWith(bool watched)
    {
        var callback = m_callback;
        m_callback = null;
        WindowMgr.Instance.CloseWindow<ADRewardWindow>();
        callback?.Invoke(watched);
    }
}

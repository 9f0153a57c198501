namespace Burrowkeeps.Game;

/// <summary>
/// The funeral after a horde defence. Until its scene comes, <see cref="Show"/> only notes the dead
/// and runs the close action at once, so the defence's end is never held by it.
/// </summary>
public sealed partial class FuneralViewMgr : SingletonComponent<FuneralViewMgr>
{
    public readonly List<FuneralDeadInfo> m_deadHumanList = new();

    public void Show(bool show, List<FuneralDeadInfo>? deadHumanList, Action? closeCallback)
    {
        m_deadHumanList.Clear();
        if (show && deadHumanList is not null) m_deadHumanList.AddRange(deadHumanList);
        PendingCalls.Record("FuneralViewMgr.Show " + m_deadHumanList.Count);
        closeCallback?.Invoke();
    }
}

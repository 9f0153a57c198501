namespace Burrowkeeps.Game;

/// <summary>One resident who fell in a horde defence, as the funeral lists them.</summary>
public sealed class FuneralDeadInfo
{
    private readonly RefHuman? m_refHuman;
    private readonly string m_humanName;

    public FuneralDeadInfo(HumanInfo? info)
    {
        m_refHuman = info?.refHuman;
        m_humanName = info?.HumanName ?? "";
    }

    public FuneralDeadInfo(RefHuman? refHuman, string? name)
    {
        m_refHuman = refHuman;
        m_humanName = string.IsNullOrEmpty(name) ? refHuman?.Name ?? "" : name;
    }

    public RefHuman? RefHuman => m_refHuman;
    public string HumanName => m_humanName;
}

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

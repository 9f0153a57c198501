namespace Burrowkeeps.Game;

/// <summary>One resident mourned at a funeral: the row of their look and the name they had.</summary>
public sealed class FuneralDeadInfo
{
    private readonly RefHuman? m_refHuman;
    private readonly string m_humanName;

    /// <summary>From a resident's record; a missing record gives no row and an empty name.</summary>
    public FuneralDeadInfo(HumanInfo? info)
    {
        m_refHuman = info?.refHuman;
        m_humanName = info?.HumanName ?? "";
    }

    /// <summary>From a row and a name; an empty name falls back to the row's own.</summary>
    public FuneralDeadInfo(RefHuman? refHuman, string? name)
    {
        m_refHuman = refHuman;
        m_humanName = string.IsNullOrEmpty(name) ? refHuman?.Name ?? "" : name;
    }

    public RefHuman? RefHuman => m_refHuman;
    public string HumanName => m_humanName;
}

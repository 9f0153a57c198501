namespace Burrowkeeps.Game;

/// <summary>
/// The rented mercenary. Only its icon name lives here for now: the ad buttons show the look the
/// mercenary will have; the view itself comes with the characters' work.
/// </summary>
public sealed class ADWorkerView
{
    /// <summary>Index of the current look in the rotation (0: the base look).</summary>
    public static int m_curStyleIconIndex;

    public static string GetADIconName(bool isBig)
    {
        var name = isBig ? "workerAD_big" : "workerAD";
        return m_curStyleIconIndex >= 1 ? name + "_" + m_curStyleIconIndex : name;
    }
}

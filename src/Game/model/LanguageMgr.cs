namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    private int curLang = 10;

    /// <summary>The current language as a system-language code (English 10).</summary>
    public int CurLang => curLang;

    public void Init() { }
}

namespace Burrowkeeps.Game;

// Stand-in until the settings and language manager lands; removed on that merge.
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public int CurLang;
}

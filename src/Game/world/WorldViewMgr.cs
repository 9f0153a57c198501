using System.Collections;

namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class WorldViewMgr : SingletonComponent<WorldViewMgr>
{
    public void Init() { }

    public IEnumerator DelayInit() { yield break; }

    public IEnumerator ChangeWorld() { yield break; }

    public void CheckScrapAreaGuide() { }
}

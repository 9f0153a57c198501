using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Builds the start scene in a loop: the start object with Launch (which adds the task host and the sound manager to it), and the crash bridge and version tag beside it.</summary>
public static class GameEntry
{
    public static Launch Start(EngineLoop loop)
    {
        loop.MakeCurrent();
        var launch = new GameObject("Launch").AddComponent<Launch>();
        new GameObject("CrashCallBack").AddComponent<CrashCallBack>();
        new GameObject("ABTestMgr").AddComponent<ABTestMgr>();
        return launch;
    }
}

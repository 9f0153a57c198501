using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Builds the start scene in a loop: the start object with Launch (which adds the task host and the sound manager to it), and the crash bridge and version tag beside it.</summary>
public static class GameEntry
{
    /// <summary>
    /// The whole first scene as the game ships it: the code-made templates and the fonts, the UI root,
    /// the camera and the sun, and the start object.
    /// </summary>
    public static Launch StartGame(EngineLoop loop)
    {
        loop.MakeCurrent();
        GameContent.RegisterAll();
        UITemplates.Register();
        GameFonts.Install();
        StartScene.Build();
        _ = UIRootTwoD.Instance;
        return Start(loop);
    }

    public static Launch Start(EngineLoop loop)
    {
        loop.MakeCurrent();
        var launch = new GameObject("Launch").AddComponent<Launch>();
        new GameObject("CrashCallBack").AddComponent<CrashCallBack>();
        new GameObject("ABTestMgr").AddComponent<ABTestMgr>();
        return launch;
    }
}

using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps;

/// <summary>
/// The game's first scene: the code-made templates and the fonts, the UI root with its canvases,
/// the start object whose start-up task shows the loading window and brings up every manager. Until
/// the world's own views exist, the demonstration scene stands in for the 3D world behind the UI.
/// </summary>
public static class GameStart
{
    public static void Build(EngineLoop loop)
    {
        GameContent.RegisterAll();
        UITemplates.Register();
        GameFonts.Install();
        DemoScene.Build(loop);
        _ = UIRootTwoD.Instance;
        GameEntry.Start(loop);
    }
}

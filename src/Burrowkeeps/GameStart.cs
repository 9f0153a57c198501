using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps;

/// <summary>
/// The game's first scene: the code-made templates and the fonts, the UI root with its canvases,
/// the camera and the sun, and the start object whose start-up task shows the loading window and
/// brings up every manager (which build the world).
/// </summary>
public static class GameStart
{
    public static void Build(EngineLoop loop)
    {
        var launch = GameEntry.StartGame(loop);
        GameHost.StartingUp = () => launch.IsAlive && !launch.m_hasInitLogic && launch.startupError is null;
    }
}

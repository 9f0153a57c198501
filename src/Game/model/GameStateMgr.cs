using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The game's top-level state and the windows that belong to each. A switch to the current state is
/// carried out again: the world change relies on entering the battle a second time.
/// </summary>
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    private static readonly int StateCount = Enum.GetValues<GameState>().Length;

    public GameState curState = GameState.None;
    public GameState preState = GameState.None;

    public void Init() { }
    public void Clear() { }

    public void SwitchState(GameState state)
    {
        if (state == curState) Log.Error("The Same State, Please Check Code");
        preState = curState;
        curState = state;
        var windows = WindowMgr.Instance;
        for (int group = 0; group < StateCount; group++) windows.CloseGroupWindow(group);
        switch (state)
        {
            case GameState.None:
                break;
            case GameState.Loading:
                windows.OpenWindow<LoadingWindow>();
                break;
            case GameState.Main:
                windows.OpenWindow<MainWindow>();
                break;
            case GameState.Battle:
                var tutorial = TutorialMgr.Instance;
                if (tutorial.HasPassTutorial(TutorialType.StartBuild))
                {
                    windows.OpenWindow<TopDataWindow>();
                    windows.OpenWindow<BattleWindow>();
                }
                else if (!tutorial.HasPassTutorial(TutorialType.DefeatZoombie))
                {
                    // It stays up until the first tutorial step has staged its scene.
                    windows.OpenWindow<LoadingWindow>();
                }
                BattleMgr.Instance.StartBattle();
                break;
            case GameState.GameOver:
                windows.OpenWindow<GameOverWindow>();
                break;
            default:
                Log.Error("Undefined:" + state);
                break;
        }
    }
}

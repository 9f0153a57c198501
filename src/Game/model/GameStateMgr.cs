namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class GameStateMgr : Singleton<GameStateMgr>
{
    public GameState curState = GameState.None;

    public void SwitchState(GameState state) => curState = state;
}

using System.Collections;

namespace Burrowkeeps.Game;

/// <summary>A scene loader that nothing calls: the game has a single scene, so every load is complete at once.</summary>
public sealed class LoadSceneMgr : Singleton<LoadSceneMgr>
{
    public void Init() { }

    public void Clear() { }

    public void LoadScene(string sceneName, GameState nextState, bool syn)
    {
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        if (syn) LoadSceneSyn(sceneName, nextState);
        else CoDelegator.Coroutine(LoadSceneAsyn(sceneName, nextState));
    }

    public void LoadSceneSyn(string sceneName, GameState nextState) => GameStateMgr.Instance.SwitchState(nextState);

    public IEnumerator LoadSceneAsyn(string sceneName, GameState nextState)
    {
        GameStateMgr.Instance.SwitchState(nextState);
        yield break;
    }
}

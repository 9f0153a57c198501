using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class TutorialMgr : SingletonComponent<TutorialMgr>
{
    public const string TUTORIAL_ID_KEY = "TutorialID";

    private int m_tutorialID;

    public void Init() => m_tutorialID = LocalSave.GetInt(TUTORIAL_ID_KEY, 0);

    /// <summary>Tells the world which step runs (the tutorial mask, the camera's zoom gate).</summary>
    public void InitTutorial() => Send.SendMsg(SendType.TutorialChange);

    /// <summary>Steps passed, 0 to 3.</summary>
    public int TutorialID
    {
        get => m_tutorialID;
        set
        {
            m_tutorialID = value;
            LocalSave.SetInt(TUTORIAL_ID_KEY, value);
        }
    }

    public bool hasPassTutorial => m_tutorialID > 2;

    public bool HasPassTutorial(TutorialType type) => m_tutorialID > 2 || (int)type < m_tutorialID;

    // The tutorial's steps come with the world and its characters. Until then the first step, which
    // stages the zombie scene and closes the loading window, cannot run: close the window here so a
    // new game is not left behind a finished loading bar. The stored step is left as it is.
    public void StartTutorial()
    {
        PendingCalls.Record("TutorialMgr.StartTutorial");
        if (HasPassTutorial(TutorialType.DefeatZoombie)) return;
        CoDelegator.Coroutine(CloseLoadingWithoutScene());
    }

    private static System.Collections.IEnumerator CloseLoadingWithoutScene()
    {
        // A frame later, where the step would have staged its scene.
        yield return null;
        Log.Info("Tutorial step DefeatZoombie has no scene to stage yet; closing the loading window");
        WindowMgr.Instance.CloseWindow<LoadingWindow>();
        // Nor can the build step open the heads-up display yet: open it here, so a new game has it.
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
        WindowMgr.Instance.OpenWindow<BattleWindow>();
    }
}

namespace Burrowkeeps.Game;

// Only what start-up calls for now; this manager's own rules come with its subsystem's work.
public sealed class TutorialMgr : SingletonComponent<TutorialMgr>
{
    public const string TUTORIAL_ID_KEY = "TutorialID";

    private int m_tutorialID;

    public void Init() => m_tutorialID = LocalSave.GetInt(TUTORIAL_ID_KEY, 0);

    public void InitTutorial() { }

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

    // Filled by the tutorial work.
    public void StartTutorial() => PendingCalls.Record("TutorialMgr.StartTutorial");
}

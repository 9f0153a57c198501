using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The first-time tutorial: three steps run by the tree "BD/Tutorial" on the manager's own object
/// (the zombie fight, the first building, the zoom). The number of passed steps is stored and goes
/// back to 0 in every new world, so each world plays it again.
/// </summary>
public sealed class TutorialMgr : SingletonComponent<TutorialMgr>
{
    public const string TUTORIAL_ID_KEY = "TutorialID";
    public const string TREE_POOL = "BD";
    public const string TREE_NAME = "Tutorial";
    public const int STEP_COUNT = 3;

    private int m_tutorialID;
    private BehaviourTree? m_behaviorTree;
    private bool m_msgRegistered;

    public void Init()
    {
        m_tutorialID = LocalSave.GetInt(TUTORIAL_ID_KEY, 0);
        if (m_tutorialID < 0 || m_tutorialID > STEP_COUNT)
        {
            Log.Error("TutorialMgr: stored step " + m_tutorialID + " is outside 0.." + STEP_COUNT + "; starting over");
            TutorialID = 0;
        }
        InitMsg();
    }

    public void InitMsg()
    {
        if (m_msgRegistered) return;
        m_msgRegistered = true;
        Send.RegisterMsg(SendType.WorldChange, OnWorldChange);
    }

    public void ClearMsg()
    {
        if (!m_msgRegistered) return;
        m_msgRegistered = false;
        Send.UnregisterMsg(SendType.WorldChange, OnWorldChange);
    }

    public void Clear() => ClearMsg();

    /// <summary>Tells the world which step runs (the tutorial mask, the camera's zoom gate).</summary>
    public void InitTutorial() => Msg.TutorialChange();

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

    public TutorialType TutorialType => (TutorialType)m_tutorialID;

    public bool hasPassTutorial => m_tutorialID > 2;

    public bool HasPassTutorial(TutorialType type) => m_tutorialID > 2 || (int)type < m_tutorialID;

    public BehaviourTree? BehaviorTree => m_behaviorTree;

    /// <summary>Every battle start while a step is left: a fresh copy of the tree runs all three steps.</summary>
    public void StartTutorial()
    {
        if (m_tutorialID >= STEP_COUNT) return;
        var tree = ObjectPool.Instance.GetObj<BehaviourTreeAsset>(TREE_POOL, TREE_NAME);
        if (tree is null)
        {
            Log.Error("TutorialMgr: no tree " + TREE_POOL + "/" + TREE_NAME);
            return;
        }
        m_behaviorTree ??= GetComponent<BehaviourTree>() ?? GameObject.AddComponent<BehaviourTree>();
        m_behaviorTree.StartWhenEnabled = false;
        m_behaviorTree.RestartWhenComplete = false;
        m_behaviorTree.DisableBehavior();
        m_behaviorTree.ExternalBehavior = tree;
        m_behaviorTree.Enabled = true;
        m_behaviorTree.EnableBehavior();
        Msg.TutorialChange();
    }

    /// <summary>A step's task starting on a step not yet passed.</summary>
    public static void LogStarted(TutorialType type) => Log.Info("Tutorial step " + type + " started");

    public void NextTutorial()
    {
        Log.Info("Tutorial step " + (TutorialType)m_tutorialID + " passed");
        TutorialID = m_tutorialID + 1;
        Msg.TutorialChange();
    }

    // A new world plays the tutorial again; nothing is announced until its battle starts.
    private void OnWorldChange(object[] _) => TutorialID = 0;
}

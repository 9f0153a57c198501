using System.Collections;
using Burrowkeeps.Engine;
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game;

/// <summary>
/// The root of the game on the start object: it prepares the process, loads the tables, initialises
/// every manager in the fixed start-up order, ticks the economy managers each frame and turns focus
/// changes and quitting into saving.
/// </summary>
public sealed class Launch : SingletonComponent<Launch>
{
    /// <summary>Progress reports made so far.</summary>
    public int currentStep;
    public int totalSteps = 4;
    /// <summary>Set by the last start-up step; the zombie horde is not ticked before it.</summary>
    public bool m_hasInitLogic;

    /// <summary>What stopped the start-up, for the loading window; null while all goes well.</summary>
    public string? startupError { get; private set; }

    /// <summary>Sees the name of every manager call of the start-up and the frame tick just before it runs (tests).</summary>
    internal static Action<string>? s_callProbe;

    // A second Launch destroys itself in Awake, but the destruction waits for the end of the frame:
    // until then its Start, Update and focus handlers would run the whole start-up a second time.
    private bool m_isInstance;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this)) return;
        m_isInstance = true;
        Log.Info(" Launch Awake Begin......");
        Log.Info(" TQFrameWork Version:0.3.5");
        GameCulture.Apply();
        // A desktop window has no screen sleep to hold off.
        GameObject.AddMissingComponent<CoDelegator>();
        GameObject.AddMissingComponent<SoundMgr>();
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (m_isInstance) CoDelegator.Coroutine(InitClient());
    }

    private IEnumerator InitClient()
    {
        if (!Run("InitClient", ("GameStateMgr.SwitchState", static () => GameStateMgr.Instance.SwitchState(GameState.Loading))))
            yield break;
        yield return CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        yield return CoDelegator.Coroutine(InitLogic());
    }

    private IEnumerator InitLogic()
    {
        // Language first: every later manager may look up texts.
        if (!Run("0",
                ("LanguageMgr.Init", static () => LanguageMgr.Instance.Init()),
                ("ObjectPool.Init", static () => ObjectPool.Instance.Init()),
                ("BattleMgr.Init", static () => BattleMgr.Instance.Init()),
                ("GradeMgr.Init", static () => GradeMgr.Instance.Init()),
                ("CurrencyMgr.Init", static () => CurrencyMgr.Instance.Init()),
                ("ScoreMgr.Init", static () => ScoreMgr.Instance.Init()),
                ("ShopMgr.Init", static () => ShopMgr.Instance.Init()),
                ("TaskMgr.Init", static () => TaskMgr.Instance.Init()),
                ("SignMgr.Init", static () => SignMgr.Instance.Init()),
                ("SettingsMgr.Init", static () => SettingsMgr.Instance.Init()),
                ("BoostMgr.Init", static () => BoostMgr.Instance.Init())))
            yield break;
        UpdateProgress();
        yield return null;

        // The models exist before any view manager starts.
        if (!Run("1",
                ("WorldMgr.Init", static () => WorldMgr.Instance.Init()),
                ("RoomMgr.Init", static () => RoomMgr.Instance.Init()),
                ("BuildingMgr.Init", static () => BuildingMgr.Instance.Init()),
                ("HumanMgr.Init", static () => HumanMgr.Instance.Init()),
                ("ResearchMgr.Init", static () => ResearchMgr.Instance.Init())))
            yield break;
        UpdateProgress();
        yield return null;

        // The monetisation wrapper listens for NewDate before the date manager starts, so a day turn
        // found at start resets the daily advert counts.
        if (!Run("2",
                ("TutorialMgr.Init", static () => TutorialMgr.Instance.Init()),
                ("TQSDKMgr.Init", static () => TQSDKMgr.Instance.Init()),
                ("MyIAPManager.Init", static () => MyIAPManager.Instance.Init()),
                ("MyDateMgr.Init", static () => MyDateMgr.Instance.Init()),
                ("CameraViewMgr.Init", static () => CameraViewMgr.Instance.Init()),
                ("WorldViewMgr.Init", static () => WorldViewMgr.Instance.Init())))
            yield break;
        long delayInit = StartupTimes.Begin();
        yield return WorldViewMgr.Instance.DelayInit();
        StartupTimes.End("WorldViewMgr.DelayInit (with its frames)", delayInit);

        if (!Run("3", ("RoomViewMgr.Init", static () => RoomViewMgr.Instance.Init())))
            yield break;
        UpdateProgress();
        yield return WaitForEndOfFrame.Instance;

        if (!Run("4",
                ("HumanViewMgr.Init", static () => FromPool<HumanViewMgr>("Human", "HumanViewMgr").Init()),
                ("ZombieViewMgr.Init", static () => FromPool<ZombieViewMgr>("Zombie", "ZombieViewMgr").Init()),
                ("ZombieHordeViewMgr.Init", static () => ZombieHordeViewMgr.Instance.Init())))
            yield break;
        UpdateProgress();
        yield return null;

        if (!Run("5",
                ("ADRewardMgr.Init", static () => ADRewardMgr.Instance.Init()),
                ("OfflineMgr.Init", static () => OfflineMgr.Instance.Init()),
                ("TutorialMgr.InitTutorial", static () => TutorialMgr.Instance.InitTutorial())))
            yield break;
        long changeWorld = StartupTimes.Begin();
        yield return WorldViewMgr.Instance.ChangeWorld();
        StartupTimes.End("WorldViewMgr.ChangeWorld (with its frames)", changeWorld);

        if (!Run("6",
                ("GameStateMgr.SwitchState", static () => GameStateMgr.Instance.SwitchState(GameState.Battle)),
                ("WorldViewMgr.CheckScrapAreaGuide", static () => WorldViewMgr.Instance.CheckScrapAreaGuide()),
                ("ZombieHordeViewMgr.CheckZombieHordeDefenseGuide", static () => ZombieHordeViewMgr.Instance.CheckZombieHordeDefenseGuide())))
            yield break;
        m_hasInitLogic = true;
        Log.Info("Start-up finished on frame " + FrameTime.FrameCount + ", game state " + GameStateMgr.Instance.curState);
    }

    /// <summary>
    /// The view manager that lives on the pooled object of that path and template. Until the object
    /// pool exists the manager makes an object of its own.
    /// </summary>
    /// <summary>
    /// The manager's object from the pool; its component is then the one instance. Without the
    /// template the manager is still made, on an object of its own, so start-up goes on.
    /// </summary>
    private static T FromPool<T>(string path, string templateName) where T : SingletonComponent<T>, new()
    {
        if (!SingletonComponent<T>.HasInstance)
        {
            var go = ObjectPool.Instance.Get(path, templateName);
            var component = go?.GetComponent<T>();
            if (component is not null) return component;
        }
        return SingletonComponent<T>.Instance;
    }

    /// <summary>
    /// Runs one step's calls in order. A call that throws ends the start-up there, as if the task had
    /// died: the rest of the step and the later steps do not run. The failure is logged with its stack
    /// trace and kept for the loading window.
    /// </summary>
    private bool Run(string step, params (string name, Action call)[] calls)
    {
        foreach (var (name, call) in calls)
        {
            try
            {
                s_callProbe?.Invoke(name);
                long start = StartupTimes.Begin();
                call();
                StartupTimes.End(name, start);
            }
            catch (Exception e)
            {
                startupError = name + ": " + e.Message;
                Log.Error("Start-up stopped in step " + step + " at " + name + ": " + e);
                return false;
            }
        }
        return true;
    }

    private void UpdateProgress() => UpdateProgress(ref currentStep, totalSteps);

    private static void UpdateProgress(ref int currentStep, int totalSteps)
    {
        currentStep++;
        Log.Info(currentStep + " / " + totalSteps);
        Msg.LoadingProgress((float)currentStep / totalSteps);
    }

    /// <summary>
    /// The economy managers tick from the very first frame; until their Init they have nothing to do.
    /// The horde waits for the end of the start-up: it needs the world, the zombies and the defence points.
    /// </summary>
    protected override void Update()
    {
        if (!m_isInstance) return;
        var probe = s_callProbe;
        probe?.Invoke("BuildingMgr.OnUpdate");
        BuildingMgr.Instance.OnUpdate();
        probe?.Invoke("ADRewardMgr.OnUpdate");
        ADRewardMgr.Instance.OnUpdate();
        probe?.Invoke("BoostMgr.OnUpdate");
        BoostMgr.Instance.OnUpdate();
        if (!m_hasInitLogic) return;
        probe?.Invoke("ZombieHordeViewMgr.OnUpdate");
        ZombieHordeViewMgr.Instance.OnUpdate();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!m_isInstance) return;
        s_callProbe?.Invoke(hasFocus ? "OfflineMgr.OnPause(False)" : "OfflineMgr.OnPause(True)");
        if (hasFocus)
        {
            OfflineMgr.Instance.OnPause(false);
            Msg.FocusOn();
            return;
        }
        OfflineMgr.Instance.OnPause(true);
        Msg.SaveGame();
        LocalSave.SaveAll();
    }

    protected override void OnApplicationQuit()
    {
        if (!m_isInstance) return;
        s_callProbe?.Invoke("OfflineMgr.OnPause(True)");
        OfflineMgr.Instance.OnPause(true);
        LocalSave.SaveAll();
    }
}

using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The self-playing run around <see cref="GameTest"/>: what a scripted player needs besides the
/// harness. A new game's tutorial is stored as passed (a script cannot tap and pinch through it), and
/// again after each world change; a dialogue line is tapped on once the box takes taps (after its
/// 3 s); the boss-challenge button is pressed once it shows, and the boss fight's result popup is
/// answered (its reward collected, or its loss closed); the harness joins the scene once start-up has
/// reached the battle.
/// With a length, the run is <see cref="Finished"/> that many seconds after the harness started; the
/// host then closes the game and <see cref="LogSummary"/> writes what was played.
/// </summary>
public sealed class GameTestAutoplay : Behaviour
{
    public const float HEAP_SAMPLE_TIME = 60f;
    /// <summary>A timed run whose game never reaches play gives up after this long (or its own length, if longer).</summary>
    public const float START_TIMEOUT = 120f;
    private static readonly CultureInfo s_invariant = CultureInfo.InvariantCulture;

    /// <summary>Seconds to play after the harness started; null plays until the game is closed.</summary>
    public float? playSeconds;
    public string saveFolder = "";

    private GameTest? m_gameTest;
    private float m_playedTime;
    private float m_waitTime;
    private bool m_worldChangeRegistered;
    private long m_heapStart = -1;

    public GameTest? Harness => m_gameTest;

    /// <summary>Seconds played since the harness started (unscaled, so a paused game still ends its run).</summary>
    public float PlayedTime => m_playedTime;

    public bool Finished => playSeconds is float s && (m_gameTest is not null ? m_playedTime >= s : m_waitTime >= StartTimeout(s));

    private static float StartTimeout(float seconds) => Math.Max(seconds, START_TIMEOUT);

    /// <summary>
    /// Puts the run in the current scene. Call after the save store is open and before the game's
    /// start-up reads the tutorial step.
    /// </summary>
    public static GameTestAutoplay Create(float? seconds, string saveFolder)
    {
        PassTutorial();
        var autoplay = new GameObject(nameof(GameTestAutoplay)).AddComponent<GameTestAutoplay>();
        autoplay.playSeconds = seconds;
        autoplay.saveFolder = saveFolder;
        Log.Info(seconds is float s
            ? "Autoplay: playing on the save in " + saveFolder + " for " + Seconds(s) + " s"
            : "Autoplay: playing on the save in " + saveFolder + " until the game is closed");
        return autoplay;
    }

    /// <summary>Stores every tutorial step as done, in the save and in the running tutorial manager.</summary>
    public static void PassTutorial()
    {
        if (TutorialMgr.HasInstance)
        {
            if (!TutorialMgr.Instance.hasPassTutorial) TutorialMgr.Instance.TutorialID = TutorialMgr.STEP_COUNT;
            return;
        }
        if (LocalSave.GetInt(TutorialMgr.TUTORIAL_ID_KEY, 0) < TutorialMgr.STEP_COUNT)
            LocalSave.SetInt(TutorialMgr.TUTORIAL_ID_KEY, TutorialMgr.STEP_COUNT);
    }

    protected override void Update()
    {
        // A world change starts the tutorial again: listen after the tutorial manager, so this comes last.
        if (!m_worldChangeRegistered && TutorialMgr.HasInstance)
        {
            Send.RegisterMsg(SendType.WorldChange, OnWorldChange);
            m_worldChangeRegistered = true;
        }

        if (m_gameTest is null)
        {
            if (GameStateMgr.Instance.curState != GameState.Battle)
            {
                float waited = m_waitTime;
                m_waitTime += FrameTime.UnscaledDeltaTime;
                if (playSeconds is float s && waited < StartTimeout(s) && m_waitTime >= StartTimeout(s))
                    Log.Error("Autoplay: the game did not reach play within " + Seconds(StartTimeout(s)) + " s; closing");
                return;
            }
            m_gameTest = GameObject.AddComponent<GameTest>();
            m_heapStart = GC.GetTotalMemory(true);
            Log.Info("Autoplay: the harness started with " + m_gameTest.TestDataCount + " records and " + Seconds(m_gameTest.TestTime) + " s counted");
            return;
        }

        float dt = FrameTime.UnscaledDeltaTime;
        float before = m_playedTime;
        m_playedTime += dt;
        // The heap to compare with is the one after the first minute, once start-up's caches are filled.
        if (before < HEAP_SAMPLE_TIME && m_playedTime >= HEAP_SAMPLE_TIME) m_heapStart = GC.GetTotalMemory(true);

        TapDialog();
        TapChallenge();
        TapBossResult();
    }

    // The box takes a tap once its line has shown for its wait; the scripted player taps then.
    private static void TapDialog()
    {
        var windows = WindowMgr.Instance;
        if (!windows.HasOpenWin<DialogWindow>()) return;
        if (windows.GetWindow(nameof(DialogWindow)) is DialogWindow { coDelay: null }) DialogWindow.ShowDialog();
    }

    // The first boss waits for the player's challenge: the scripted player takes it as soon as the
    // button shows on the top bar, as a tap would (so not while the bar is hidden).
    private static void TapChallenge()
    {
        if (TopDataWindow.Instance is not { btnChallenge: { } button, challengeAction: not null }) return;
        if (!button.IsInteractable) return;
        Log.Info("Autoplay: taking the boss challenge");
        button.Click();
    }

    // A lost fight's boss stays until its popup is closed; a won one's reward is collected without the advert.
    private static void TapBossResult()
    {
        if (!WindowMgr.Instance.HasOpenWin<BossZombieWindow>() || BossZombieWindow.Instance is not { } popup) return;
        var button = popup.isSuccess ? popup.btnCollect : popup.btnClose;
        if (button is not { IsInteractable: true }) return;
        Log.Info(popup.isSuccess ? "Autoplay: collecting the boss reward" : "Autoplay: closing the boss loss");
        button.Click();
    }

    private void OnWorldChange(object[] _) => PassTutorial();

    protected override void OnDestroy()
    {
        if (!m_worldChangeRegistered) return;
        m_worldChangeRegistered = false;
        Send.UnregisterMsg(SendType.WorldChange, OnWorldChange);
    }

    /// <summary>The end of the run: what was played and done, the heap, then every record.</summary>
    public void LogSummary()
    {
        var test = m_gameTest;
        long heapEnd = GC.GetTotalMemory(true);
        long heapStart = m_heapStart >= 0 ? m_heapStart : heapEnd;
        Log.Info("Autoplay: " + Seconds(m_playedTime) + " s played, "
                 + (test?.completedCount ?? 0) + " buildings completed, "
                 + (test?.researchCount ?? 0) + " researches bought, "
                 + (test?.airdropCount ?? 0) + " airdrops taken, "
                 + (test?.garageCount ?? 0) + " garage rewards, managed heap "
                 + Megabytes(heapStart) + " MB → " + Megabytes(heapEnd) + " MB");
        if (test is null) return;
        foreach (var data in test.testDataList) Log.Info(data.TestDate);
    }

    private static string Seconds(float s) => s.ToString("0.#", s_invariant);

    private static string Megabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", s_invariant);
}

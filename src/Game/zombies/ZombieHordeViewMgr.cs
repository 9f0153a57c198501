/*
 * Counts play time in whole seconds and turns that count into horde defences: OnUpdate feeds
 * DefenseTimerStep, which opens a defence when ten seconds are left and has the attack start at
 * zero. SetDefenseOpen leads into the opening or closing steps, and a coroutine completes an
 * opening one frame later. The cinematic is a separate chain of mask fade, coroutine and second
 * fade, with m_isSwitching refusing overlaps. The saved guide value links the two, since the
 * countdown runs only at 2 and with room 600 unlocked. Init loads the saved values and registers
 * the save handler; Clear undoes this, while OnWorldChange resets progress for the new world.
 */
using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The zombie-horde defence of the shelter: the first-horde cinematic and its dialogue, the defence
/// guide when room 600 opens, then a horde every 5400 s of play announced by a countdown; opening and
/// closing a defence, the attack start, the music and the world change. The horde's numbers, its
/// spawning, the defenders and the result live in the other parts of this class.
/// </summary>
public sealed partial class ZombieHordeViewMgr : SingletonComponent<ZombieHordeViewMgr>
{
    public const string ZOMBIE_HORDE_GUIDE = "ZombieHoredGuide";
    public const string ZOMBIE_HORDE_DEFENSE_REMAIN_TIME = "ZombieHordeDefenseRemainTime";
    public const string ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL = "ZombieHordeDefenseProtectionLevel";
    public const string DEFAULT_BGM_NAME = "bgm";
    public const string ZOMBIE_HORDE_DEFENSE_BGM_NAME = "doomMusic";
    public const int ZOMBIE_HORDE_GUIDE_ROOM_ID = 600;
    public const int ZOMBIE_HORDE_GUIDE_FIRST_SHOW = 1;
    public const int ZOMBIE_HORDE_GUIDE_DEFENSE_FINISH = 2;
    public const float DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME = 5400f;
    public const float ZOMBIE_HORDE_DEFENSE_TIP_TIME = 30f;
    /// <summary>
    /// When the countdown crosses this value the defence opens without attacking, which leaves
    /// these seconds for the defenders to take their places.
    /// </summary>
    public const float ZOMBIE_HORDE_DEFENSE_PREPARE_TIME = 10f;
    public const float ZOMBIE_HORDE_DEFENSE_SAVE_INTERVAL = 10f;
    /// <summary>
    /// With this much time or less on the countdown, CanTriggerBossZombie refuses a boss.
    /// </summary>
    public const float BOSS_TRIGGER_BLOCK_REMAIN_TIME = 30f;
    /// <summary>
    /// Floor of the countdown while a boss holds it. It lies above both the tip time and the
    /// prepare time, so no banner shows and no defence opens by countdown during the lock.
    /// </summary>
    public const float BOSS_TRIGGER_LOCK_REMAIN_TIME = 60f;
    public const float AUTO_HIDE_TIME = 2f;
    public const string ZOMBIE_HORDE_TEMPLATE = "ZombieHorde";
    public const string SPAWN_POS_PATH = "Defence/SpawnPos", CAM_POS_PATH = "Defence/CamPos", LEAVE_POS_PATH = "Defence/LeavePos";

    /// <summary>A protection level this high already pays nothing; above it a stored value is damaged.</summary>
    public const int MAX_PROTECTION_LEVEL = 1000;

    public GameObject? m_zombieHordeGO;
    public TaskHandle? m_coShow, m_coAutoHide;
    public TaskHandle? m_coFirstNewWorkerGuide, m_coZombieHordeDefenseGuide;
    public TaskHandle? m_coOpenDefense;
    public TaskHandle? m_coDefenseSpawn;
    public TaskHandle? m_coDefenseWorker;
    public PooledTask m_coDelayShowDefenseResult;
    /// <summary>
    /// True from an accepted Show until its closing fade has ended or timed out; Show ignores calls
    /// in between.
    /// </summary>
    public bool m_isSwitching;
    public readonly List<ZombieView> m_zombieViewList = new();
    public bool m_isDefenseOpen;
    public bool m_isDefenseAttackStarted;
    /// <summary>
    /// Set when the countdown reaches zero and kept for the whole defence that follows, which stops
    /// the countdown. A refused opening, a close, a timer reset or a world change clears it.
    /// </summary>
    public bool m_isPeriodicDefenseStarting;
    public bool m_canFinishZombieHordeDefenseGuide = true;
    public bool m_isWaitDefenseFailResult, m_isWaitDefenseWinResult;
    public bool m_isPlayingDefenseMusic;
    public int m_defenseSpawnCount, m_defenseKillCount;
    public int m_defenseFenceIndex;
    public bool m_hasSpawnDefenseBoss, m_hasKillDefenseBoss;
    public Transform? m_defenseSpawnPoint, m_defenseCamPos;
    public FenceView? m_brokenDefenseFence;
    /// <summary>The horde boss: a boss view when its template exists, else a zombie view standing in for it.</summary>
    public ZombieView? m_defenseBossZombieView;
    public readonly DefensePointCollection m_defenseWorkerPointCollection = new();
    public readonly DefensePointCollection m_defenseSurvivorPointCollection = new();
    public ZombieList m_defenseZombieViewList = new();
    public readonly List<WorkerView> m_defenseWorkerViewList = new();
    public readonly List<SurvivorView> m_defenseSurvivorViewList = new();
    public readonly List<SurvivorView> m_deadDefenseSurvivorViewList = new();
    /// <summary>
    /// Guide progress, saved through the property: 0 is nothing shown yet, 1 is the cinematic
    /// started, 2 is the defence guide finished, which lets the countdown run.
    /// </summary>
    public int m_zombieHoredGuide;
    public string? m_preDefenseMusicName;
    public float m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
    public float m_zombieHordeDefenseSaveTime;
    public float m_defenseTimerAccumulator;
    public int m_defenseProtectionLevel;
    /// <summary>
    /// The second last sent to the display, or -1 while nothing is displayed. Comparing against it
    /// keeps the same second from being sent twice.
    /// </summary>
    public int m_zombieHordeDefenseTipRemainTime = -1;
    public bool m_isDefenseTimerLockedByBoss;

    /// <summary>
    /// Kept in a field so that Clear unregisters the same delegate that Init registered.
    /// </summary>
    private BroadcastCallBack? m_onSaveGame;
    private bool m_saveGameRegistered;

    // ---- Start-up and frame ----

    public void Init()
    {
        // Made now, not at the first decision.
        m_delayShowDefenseResult ??= new DelayShowResultRoutine(this);
        m_onLeavingZombieArrived ??= OnLeavingZombieArrived;
        LoadZombieHordeData();
        if (!m_saveGameRegistered)
        {
            // The flag keeps a repeated Init from registering the save handler a second time;
            // Clear lowers it, so a later Init registers again.
            m_saveGameRegistered = true;
            Send.RegisterMsg(SendType.SaveGame, m_onSaveGame ??= SaveGame);
        }
    }

    /// <summary>Reads the three saved values; a damaged value is logged and read as the nearest sane one.</summary>
    public void LoadZombieHordeData()
    {
        int guide = LocalSave.GetInt(ZOMBIE_HORDE_GUIDE, 0);
        int clampedGuide = Math.Clamp(guide, 0, ZOMBIE_HORDE_GUIDE_DEFENSE_FINISH);
        if (clampedGuide != guide) Log.Warning($"ZombieHordeViewMgr: stored {ZOMBIE_HORDE_GUIDE} {guide} is outside 0..2; read as {clampedGuide}");
        m_zombieHoredGuide = clampedGuide;

        float remain = LocalSave.GetFloat(ZOMBIE_HORDE_DEFENSE_REMAIN_TIME, DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME);
        // NaN is tested first because Math.Clamp would hand it back unchanged. A stored 6000
        // becomes 5400 and a stored -5 becomes 0. NaN becomes 5400 and is still logged, since NaN
        // compares unequal to everything.
        float clampedRemain = float.IsNaN(remain) ? DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME : Math.Clamp(remain, 0f, DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME);
        if (clampedRemain != remain)
            Log.Warning($"ZombieHordeViewMgr: stored {ZOMBIE_HORDE_DEFENSE_REMAIN_TIME} {remain} is outside 0..5400; read as {clampedRemain}");
        m_zombieHordeDefenseRemainTime = clampedRemain;

        int level = LocalSave.GetInt(ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL, 0);
        int clampedLevel = Math.Clamp(level, 0, MAX_PROTECTION_LEVEL);
        if (level > MAX_PROTECTION_LEVEL)
            Log.Warning($"ZombieHordeViewMgr: stored {ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL} {level} is above {MAX_PROTECTION_LEVEL}; read as {clampedLevel}");
        m_defenseProtectionLevel = clampedLevel;

        m_zombieHordeDefenseSaveTime = 0f;
        m_zombieHordeDefenseTipRemainTime = -1;
        // The boss lock is not saved, so a load starts with the countdown unlocked.
        m_isDefenseTimerLockedByBoss = false;
    }

    public void SaveGame(object[] _) => SaveZombieHordeDefenseRemainTime();

    public void SaveZombieHordeDefenseRemainTime()
    {
        // Each save, whatever caused it, restarts the ten-second save interval.
        m_zombieHordeDefenseSaveTime = 0f;
        LocalSave.SetFloat(ZOMBIE_HORDE_DEFENSE_REMAIN_TIME, m_zombieHordeDefenseRemainTime);
    }

    public void OnUpdate() => OnUpdate(FrameTime.DeltaTime);

    /// <summary>Gathers frame time; each whole second runs one countdown step (the rest of that frame is dropped).</summary>
    public void OnUpdate(float dt)
    {
        m_defenseTimerAccumulator += dt;
        if (m_defenseTimerAccumulator < 1f) return;
        // Resetting to zero instead of subtracting one makes the countdown run a little behind
        // real time. Frames of 0.4 s reach 1.2 on the third frame, one step runs and 0.2 is lost;
        // a single 3 s frame also counts as one second.
        m_defenseTimerAccumulator = 0f;
        DefenseTimerStep();
    }

    public void Clear()
    {
        // Saved before the close below, which may write again: if a countdown defence is open,
        // ClearPeriodicDefense replaces this value with a full 5400 s.
        SaveZombieHordeDefenseRemainTime();
        m_isDefenseTimerLockedByBoss = false;
        HideZombieHordeDefenseTime();
        if (m_saveGameRegistered && m_onSaveGame is not null)
        {
            m_saveGameRegistered = false;
            Send.UnregisterMsg(SendType.SaveGame, m_onSaveGame);
        }
        RecycleZombieHorde();
        StopCo(ref m_coShow);
        StopCo(ref m_coAutoHide);
        StopCo(ref m_coFirstNewWorkerGuide);
        StopCo(ref m_coZombieHordeDefenseGuide);
        StopCo(ref m_coDelayShowDefenseResult);
        StopCo(ref m_coMaskWait);
        SetDefenseOpen(false, false, true, true, false);
        RestoreDefenseMusic();
        m_isSwitching = false;
    }

    private static void StopCo(ref TaskHandle? handle)
    {
        MyCoDelegator.StopCoroutineEx(handle);
        // Null means "not running" to the rest of the class: the guide checks and the ??= in
        // StartDefenseAttack rely on it to decide whether a coroutine may start.
        handle = null;
    }

    private static void StopCo(ref PooledTask handle)
    {
        var running = handle;
        // The field is emptied before the stop, so code reached from Stop already finds no running
        // task in it.
        handle = default;
        running.Stop();
    }

    // ---- Properties ----

    public int ZombieHoredGuide
    {
        get => m_zombieHoredGuide;
        set
        {
            m_zombieHoredGuide = value;
            // Each assignment is saved at once. LoadZombieHordeData writes the field directly, so
            // loading does not write back to the save.
            LocalSave.SetInt(ZOMBIE_HORDE_GUIDE, value);
        }
    }

    public bool IsShow => m_zombieHordeGO is not null && m_zombieHordeGO.ActiveSelf;

    /// <summary>A horde defence is open. Tests of the walls and zombies set it to drive a run without a horde.</summary>
    public bool IsDefenseOpen
    {
        get => m_isDefenseOpen;
        // Changes the flag alone: no opening or closing steps, music or message. Data left behind
        // this way is still cleaned by a later close, through HasDefenseData.
        set => m_isDefenseOpen = value;
    }

    public bool IsDefenseAttackStarted => m_isDefenseAttackStarted;

    public bool IsDefenseTimeShowing => m_zombieHordeDefenseTipRemainTime >= 0;

    public float ZombieHordeDefenseRemainTime => m_zombieHordeDefenseRemainTime;

    public int DefenseProtectionLevel => m_defenseProtectionLevel;

    public bool IsWaitDefenseResult() => m_isWaitDefenseFailResult || m_isWaitDefenseWinResult;

    public bool CanShowZombieHordeDefenseGuide() => m_zombieHoredGuide < ZOMBIE_HORDE_GUIDE_DEFENSE_FINISH;

    public static bool IsGuideRoomUnlock()
    {
        // Looks in the current world, so the answer can change with the world; a room that is not
        // found counts as locked.
        var room = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetRoomInfo(ZOMBIE_HORDE_GUIDE_ROOM_ID);
        return room is not null && room.IsUnlock;
    }

    // ---- Countdown ----

    public bool CanRunDefenseTimer() =>
        m_zombieHoredGuide >= ZOMBIE_HORDE_GUIDE_DEFENSE_FINISH && IsGuideRoomUnlock() && !IsWaitDefenseResult()
        && !m_isPeriodicDefenseStarting && !m_isDefenseAttackStarted;

    /// <summary>One counted second of the countdown.</summary>
    public void DefenseTimerStep()
    {
        // The remaining time stands still while the countdown may not run. An open defence does
        // not stop it, only a started attack does, so the ten preparation seconds still count down
        // to zero.
        if (!CanRunDefenseTimer())
        {
            HideZombieHordeDefenseTime();
            return;
        }
        m_zombieHordeDefenseSaveTime += 1f;
        float old = m_zombieHordeDefenseRemainTime;
        float remain = MathF.Max(0f, old - 1f);
        // Holds the time at the floor: from 61 it goes to 60, and from then on each step computes
        // 59 and is lifted back to 60.
        if (m_isDefenseTimerLockedByBoss && remain < BOSS_TRIGGER_LOCK_REMAIN_TIME) remain = BOSS_TRIGGER_LOCK_REMAIN_TIME;
        m_zombieHordeDefenseRemainTime = remain;
        RefreshZombieHordeDefenseTime();
        // Tests the crossing, not the level, so it opens once: 11 to 10 opens, 10 to 9 does not.
        // If the opening is refused or the countdown starts below ten, for example from a saved 8,
        // StartPeriodicZombieHordeDefense opens the defence at zero instead.
        if (old > ZOMBIE_HORDE_DEFENSE_PREPARE_TIME && remain <= ZOMBIE_HORDE_DEFENSE_PREPARE_TIME && !m_isDefenseOpen)
            SetDefenseOpen(true, true, false, true, false);
        if (m_zombieHordeDefenseRemainTime <= 0f) StartPeriodicZombieHordeDefense();
        else if (m_zombieHordeDefenseSaveTime >= ZOMBIE_HORDE_DEFENSE_SAVE_INTERVAL) SaveZombieHordeDefenseRemainTime();
    }

    public void RefreshZombieHordeDefenseTime()
    {
        if (m_zombieHordeDefenseRemainTime > ZOMBIE_HORDE_DEFENSE_TIP_TIME)
        {
            HideZombieHordeDefenseTime();
            return;
        }
        // Rounded up, so 9.5 shows as 10 and 0 appears only when the time is really over. At
        // exactly 30 the tip already shows, because only larger values hide it.
        int s = Math.Max(0, (int)MathF.Ceiling(m_zombieHordeDefenseRemainTime));
        if (s == m_zombieHordeDefenseTipRemainTime) return;
        m_zombieHordeDefenseTipRemainTime = s;
        Msg.ZombieHordeDefenseTimeChange(true, s);
    }

    public void HideZombieHordeDefenseTime()
    {
        // Sends the hide message only if something is displayed, so callers may call this freely.
        if (m_zombieHordeDefenseTipRemainTime < 0) return;
        m_zombieHordeDefenseTipRemainTime = -1;
        Msg.ZombieHordeDefenseTimeChange(false, 0);
    }

    public void StartPeriodicZombieHordeDefense()
    {
        if (m_isPeriodicDefenseStarting) return;
        // Raised before the opening, so that a close from here on is treated as the end of a
        // countdown defence and restarts the 5400 s.
        m_isPeriodicDefenseStarting = true;
        HideZombieHordeDefenseTime();
        // Normally the defence was opened during the preparation seconds and only the attack is
        // missing; otherwise it opens now and attacks as soon as the opening routine is done.
        if (m_isDefenseOpen) StartDefenseAttack();
        else
        {
            SetDefenseOpen(true, true, true, true, false);
            // The world may refuse an opening for lack of a spawn point, stand points or queue
            // slots. The flag would then block the countdown for good, so it is lowered and a full
            // wait begins.
            if (!m_isDefenseOpen)
            {
                m_isPeriodicDefenseStarting = false;
                m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
                HideZombieHordeDefenseTime();
            }
        }
        // Coming from the countdown, this saves 0 once the defence is open. Loading that value
        // makes the horde start on the first counted step; after a refused opening it saves 5400.
        SaveZombieHordeDefenseRemainTime();
    }

    public void PreparePeriodicZombieHordeDefense()
    {
        if (!m_isDefenseOpen) SetDefenseOpen(true, true, false, true, false);
    }

    public void ResetZombieHordeDefenseRemainTime()
    {
        // Unlike ClearPeriodicDefense, this restarts the full wait whether or not the countdown
        // began the defence.
        m_isPeriodicDefenseStarting = false;
        m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
        HideZombieHordeDefenseTime();
        SaveZombieHordeDefenseRemainTime();
    }

    public void ResetZombieHordeDefenseTime()
    {
        if (IsGuideRoomUnlock())
        {
            // Jumps ahead in two stages: 4000 becomes 30, and a second call at 30 or less gives 0.
            // The defence does not start here but on the next countdown step that is allowed to
            // run.
            m_zombieHordeDefenseRemainTime = m_zombieHordeDefenseRemainTime > ZOMBIE_HORDE_DEFENSE_TIP_TIME ? ZOMBIE_HORDE_DEFENSE_TIP_TIME : 0f;
            SaveZombieHordeDefenseRemainTime();
        }
        else SetDefenseOpen(true, true, true, false, false);
        RefreshZombieHordeDefenseTime();
    }

    /// <summary>
    /// A defence that ends by a close, not by its result, still has to let the countdown run again:
    /// the periodic flag goes off and, when it was on, the next horde is 5400 s away (saved).
    /// </summary>
    private void ClearPeriodicDefense(bool wasPeriodic)
    {
        m_isPeriodicDefenseStarting = false;
        // A defence the countdown did not start leaves the time alone. Closing during the
        // preparation seconds therefore only delays the horde: the count goes on, and at zero the
        // defence opens again with its attack.
        if (!wasPeriodic) return;
        m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
        HideZombieHordeDefenseTime();
        SaveZombieHordeDefenseRemainTime();
    }

    // ---- World-boss gate ----

    public bool CanUseZombieHordeBossTriggerRule() => m_zombieHoredGuide >= ZOMBIE_HORDE_GUIDE_DEFENSE_FINISH && IsGuideRoomUnlock();

    /// <summary>
    /// Not a pure query: a yes also locks the countdown for the boss, so ask only when the boss
    /// will really appear. With 45 s left the answer is yes and the time rises to 60; with 30 s
    /// left it is no. Until the guide is finished and the room unlocked, the answer is yes and
    /// nothing is locked.
    /// </summary>
    public bool CanTriggerBossZombie()
    {
        if (!CanUseZombieHordeBossTriggerRule()) return true;
        if (m_zombieHordeDefenseRemainTime <= BOSS_TRIGGER_BLOCK_REMAIN_TIME) return false;
        if (m_isDefenseTimerLockedByBoss) return true;
        LockZombieHordeDefenseTimerByBoss();
        return true;
    }

    public void LockZombieHordeDefenseTimerByBoss()
    {
        m_isDefenseTimerLockedByBoss = true;
        if (m_zombieHordeDefenseRemainTime < BOSS_TRIGGER_LOCK_REMAIN_TIME) m_zombieHordeDefenseRemainTime = BOSS_TRIGGER_LOCK_REMAIN_TIME;
        SaveZombieHordeDefenseRemainTime();
    }

    public void ResumeZombieHordeDefenseTimerByBoss()
    {
        if (!m_isDefenseTimerLockedByBoss) return;
        // The countdown goes on from where the lock left it, so a time held at the floor still
        // gives a full minute before the horde.
        m_isDefenseTimerLockedByBoss = false;
        SaveZombieHordeDefenseRemainTime();
    }

    // ---- Guides and the cinematic ----

    public void ShowFirstNewWorkerGuide(string workerName)
    {
        if (m_zombieHoredGuide != 0 || m_coFirstNewWorkerGuide is not null) return;
        m_coFirstNewWorkerGuide = MyCoDelegator.Coroutine(FirstNewWorkerGuide(workerName));
    }

    private IEnumerator FirstNewWorkerGuide(string workerName)
    {
        DialogWindow.ShowDialog(workerName, "I saw a zombie horde moving this way on my way here", 0);
        DialogWindow.ShowDialog(workerName, "No one knows when they will get here, so we need to be ready", 0);
        while (WindowMgr.Instance.HasOpenWin<DialogWindow>()) yield return null;
        // Saved before the cinematic plays, so leaving the game halfway through does not bring the
        // dialogue and cinematic back.
        ZombieHoredGuide = ZOMBIE_HORDE_GUIDE_FIRST_SHOW;
        // Show raises m_isSwitching before it returns, so the wait that follows cannot slip
        // through before the mask or the horde object has appeared.
        Show(true);
        while (WindowMgr.Instance.HasOpenWin<ChangeMaskWindow>() || IsShow || m_isSwitching) yield return null;
        DialogWindow.ShowDialog("Player", "The surface is no longer safe, we must build the shelter underground!", 0);
        m_coFirstNewWorkerGuide = null;
    }

    public void CheckZombieHordeDefenseGuide()
    {
        if (m_zombieHoredGuide > ZOMBIE_HORDE_GUIDE_FIRST_SHOW || m_coZombieHordeDefenseGuide is not null || m_isDefenseOpen) return;
        if (!IsGuideRoomUnlock()) return;
        m_coZombieHordeDefenseGuide = MyCoDelegator.Coroutine(ZombieHordeDefenseGuide());
    }

    private IEnumerator ZombieHordeDefenseGuide()
    {
        while (WindowMgr.Instance.HasOpenWin<UnlockHouseWindow>()) yield return null;
        DialogWindow.ShowDialog("Tanya", "Warning! The zombie horde is approaching! Defend now!", 0);
        while (WindowMgr.Instance.HasOpenWin<DialogWindow>()) yield return null;
        // Emptied before the opening because the routine ends here. An open defence now keeps the
        // guide from starting twice; if the opening is refused, a later check may start the guide
        // again.
        m_coZombieHordeDefenseGuide = null;
        SetDefenseOpen(true, true, true, true, false);
    }

    /// <summary>Seconds a mask fade may take before the cinematic goes on without it (a mask nobody plays must not hold it).</summary>
    public const float MASK_WAIT_TIME = 1f;

    public TaskHandle? m_coMaskWait;

    /// <summary>One step that waits on the mask: run by the mask's callback or, failing that, by the time-out; once.</summary>
    private sealed class MaskStep(Action action, bool closeMaskOnTimeout)
    {
        public bool done;
        public readonly bool closeMaskOnTimeout = closeMaskOnTimeout;

        public void Run()
        {
            if (done) return;
            // Marked before the action runs, so the callback and the time-out cannot both carry
            // out the step, even if one arrives while the action is running.
            done = true;
            action();
        }
    }

    public void Show(bool show)
    {
        if (m_isSwitching) return;
        StopCo(ref m_coAutoHide);
        m_isSwitching = true;
        // The swap of scene content waits for this step, so it happens behind the mask or, if the
        // fade never reports back, after the time-out.
        var step = new MaskStep(() =>
        {
            StopCo(ref m_coShow);
            m_coShow = MyCoDelegator.Coroutine(show ? ShowSteps() : HideSteps());
        }, false);
        ChangeMaskWindow.Show(true, step.Run, null);
        WaitMask(step);
    }

    private void WaitMask(MaskStep step)
    {
        StopCo(ref m_coMaskWait);
        // The mask may have called back already inside its Show call; then there is nothing left
        // to time out.
        if (!step.done) m_coMaskWait = MyCoDelegator.Coroutine(MaskTimeout(step));
    }

    private IEnumerator MaskTimeout(MaskStep step)
    {
        float t = 0f;
        while (!step.done && t < MASK_WAIT_TIME)
        {
            t += FrameTime.DeltaTime;
            yield return null;
        }
        // Emptied before the step runs, because the step may lead to another mask wait, whose
        // StopCo would otherwise act on this very coroutine.
        m_coMaskWait = null;
        if (step.done) yield break;
        // A fade-out that never reported could leave the mask over the game, so the window is
        // closed. After a fade-in it stays, as the scene is still to be changed behind it.
        if (step.closeMaskOnTimeout) WindowMgr.Instance.CloseWindow<ChangeMaskWindow>();
        step.Run();
    }

    private IEnumerator ShowSteps()
    {
        yield return null;
        WindowMgr.Instance.CloseWindowsExcept(nameof(ChangeMaskWindow));
        // Returns a horde still on show before fetching another, so the field never loses track of
        // one.
        RecycleZombieHorde();
        m_zombieHordeGO = ObjectPool.Instance.Get(WorldViewMgr.WORLD_POOL, ZOMBIE_HORDE_TEMPLATE, Transform);
        SpawnZombieHorde();
        yield return null;
        m_coShow = null;
        HideMask(() =>
        {
            m_isSwitching = false;
            StopCo(ref m_coAutoHide);
            m_coAutoHide = MyCoDelegator.Coroutine(AutoHide());
        });
    }

    private IEnumerator AutoHide()
    {
        yield return MyToolMgr.WaitFrames(AUTO_HIDE_TIME);
        // Emptied first because Show stops the auto-hide coroutine, which is the one running here.
        m_coAutoHide = null;
        Show(false);
    }

    private IEnumerator HideSteps()
    {
        yield return null;
        RecycleZombieHorde();
        // ShowSteps closed the windows other than the mask, so the HUD is opened again while the
        // screen is still covered.
        WindowMgr.Instance.OpenHud();
        yield return null;
        m_coShow = null;
        HideMask(() => m_isSwitching = false);
    }

    private void HideMask(Action onHide)
    {
        var step = new MaskStep(onHide, true);
        ChangeMaskWindow.Show(false, null, step.Run);
        WaitMask(step);
    }

    // ---- Opening and closing ----

    public void OpenDefense() => SetDefenseOpen(true, true, true, true, false);
    public void OpenDefense(bool canFinishGuide) => SetDefenseOpen(true, true, true, canFinishGuide, false);
    public void CloseDefense() => SetDefenseOpen(false, true, true, true, false);
    public void CloseDefense(bool autoRepairFence) => SetDefenseOpen(false, autoRepairFence, true, true, false);
    public void SetDefenseOpen(bool open) => SetDefenseOpen(open, true, true, true, false);
    public void SetDefenseOpen(bool open, bool autoRepairFence) => SetDefenseOpen(open, autoRepairFence, true, true, false);
    public void SetDefenseOpen(bool open, bool autoRepairFence, bool startAttackNow) => SetDefenseOpen(open, autoRepairFence, startAttackNow, true, false);

    /// <summary>The one operation that opens or closes a defence.</summary>
    public void SetDefenseOpen(bool open, bool autoRepairFence, bool startAttackNow, bool canFinishGuide, bool recoverDead)
    {
        // A close without repair also cancels a pending result display when no defence is open;
        // the early return below would otherwise skip that.
        if (!open && !autoRepairFence) StopCo(ref m_coDelayShowDefenseResult);
        if (open == m_isDefenseOpen)
        {
            // Opening twice does nothing. Closing twice still runs the closing steps if points,
            // zombies or defenders are left over from a defence whose flag has already dropped.
            if (open || !HasDefenseData()) return;
            CloseDefenseSteps(autoRepairFence, recoverDead);
            return;
        }
        if (open) OpenDefenseSteps(startAttackNow, canFinishGuide);
        else CloseDefenseSteps(autoRepairFence, recoverDead);
    }

    public bool HasDefenseData() =>
        m_defenseSpawnPoint is not null || GetDefensePointCount() > 0 || m_defenseZombieViewList.Count > 0
        || m_defenseWorkerViewList.Count > 0 || m_defenseSurvivorViewList.Count > 0 || m_deadDefenseSurvivorViewList.Count > 0;

    private void OpenDefenseSteps(bool startAttackNow, bool canFinishGuide)
    {
        StopCo(ref m_coOpenDefense);
        StopDefenseCoroutine();
        m_canFinishZombieHordeDefenseGuide = canFinishGuide;
        m_isWaitDefenseFailResult = m_isWaitDefenseWinResult = false;
        m_isDefenseAttackStarted = false;
        m_deadDefenseSurvivorViewList.Clear();
        m_defenseSpawnCount = m_defenseKillCount = 0;
        ClearDefenseConfig();
        m_defenseFenceIndex = 0;
        m_brokenDefenseFence = null;
        m_defenseBossZombieView = null;
        m_hasSpawnDefenseBoss = m_hasKillDefenseBoss = false;
        m_defenseSpawnPoint = WorldViewMgr.Instance.GetWorldChild(SPAWN_POS_PATH);
        m_defenseCamPos = WorldViewMgr.Instance.GetWorldChild(CAM_POS_PATH);
        CacheDefenseWorkerPoints();
        // Checked before the open flag is raised, so a refused opening sends no message and starts
        // no music. StartPeriodicZombieHordeDefense learns of the refusal by finding the flag
        // still down.
        if (m_defenseSpawnPoint is null || GetDefensePointCount() <= 0)
        {
            Log.Warning(m_defenseSpawnPoint is null
                ? "ZombieHordeViewMgr: the world has no " + SPAWN_POS_PATH + "; no defence opens"
                : "ZombieHordeViewMgr: the world has no defence stand point; no defence opens");
            ClearDefenseData();
            return;
        }
        // Walls without a gap (or no wall) give the horde nowhere to go: nothing would spawn, not even
        // the boss, and the defence could be neither won nor lost.
        if (GetDefenseZombieHordeTotalSlotCount() <= 0)
        {
            Log.Warning("ZombieHordeViewMgr: the world's walls offer no queue slot; no defence opens");
            ClearDefenseData();
            return;
        }
        // Raised before the message goes out, so a listener that asks IsDefenseOpen already gets
        // yes.
        m_isDefenseOpen = true;
        PlayDefenseMusic();
        SoundMgr.Instance.Preload(DEFENSE_SOUNDS);
        Msg.ZombieHordeDefenseChange(true);
        m_coOpenDefense = MyCoDelegator.Coroutine(OpenDefenseRoutine(startAttackNow));
    }

    private IEnumerator OpenDefenseRoutine(bool startAttackNow)
    {
        WorldViewMgr.Instance.SetZombieHordeDefenseEnv(true);
        yield return null;
        m_coOpenDefense = null;
        // The flag may have dropped during the frame just waited, and then no defenders must be
        // gathered.
        if (!m_isDefenseOpen) yield break;
        PrepareDefenseWorkers();
        BuildDefenseConfig();
        WarmDefensePools();
        // A world without a single defender loses at once. This counts as a defeat and not as a
        // refused opening, so it goes through DefenseFail.
        if (m_defenseWorkerViewList.Count == 0 && m_defenseSurvivorViewList.Count == 0)
        {
            DefenseFail();
            yield break;
        }
        PrepareDefenseSpawn();
        StartDefenseWorkerUpdate();
        // Without this the defence stands ready until something calls StartDefenseAttack, normally
        // the countdown at zero.
        if (startAttackNow) StartDefenseAttack();
    }

    private void CloseDefenseSteps(bool autoRepairFence, bool recoverDead)
    {
        // Read before the flag drops: fence data is saved and the close logged only if a defence
        // was really open, not when leftovers are cleaned up.
        bool wasOpen = m_isDefenseOpen;
        m_isWaitDefenseFailResult = m_isWaitDefenseWinResult = false;
        m_isDefenseAttackStarted = false;
        StopCo(ref m_coDelayShowDefenseResult);
        m_isDefenseOpen = false;
        RestoreDefenseMusic();
        HideZombieHordeDefenseTime();
        Msg.ZombieHordeDefenseChange(false);
        StopCo(ref m_coOpenDefense);
        StopDefenseCoroutine();
        RecycleDefenseZombieList();
        if (wasOpen && autoRepairFence) WorldViewMgr.Instance.SaveFenceDataImmediately();
        if (autoRepairFence) WorldViewMgr.Instance.CreateAutoRepairFenceTasks();
        // During a world change the defenders are not sent back to their former work, since that
        // world is going away.
        bool resume = !WorldMgr.Instance.inChangeWorld;
        EndDefenseWorkers(resume, recoverDead, resume);
        WorldViewMgr.Instance.SetZombieHordeDefenseEnv(false);
        // Must follow the recycling and EndDefenseWorkers, because it empties the zombie and
        // defender lists of this defence.
        ClearDefenseData();
        m_canFinishZombieHordeDefenseGuide = true;
        ClearPeriodicDefense(m_isPeriodicDefenseStarting);
        if (wasOpen) Log.Info("Horde defence closed");
    }

    public void StartDefenseAttack()
    {
        if (!m_isDefenseOpen || m_isDefenseAttackStarted) return;
        if (m_defenseCamPos is not null && CameraViewMgr.HasInstance) CameraViewMgr.Instance.FocusMove(m_defenseCamPos.Position, null);
        // Stops the countdown through CanRunDefenseTimer and turns any further call into a no-op
        // until the next opening or close.
        m_isDefenseAttackStarted = true;
        HideZombieHordeDefenseTime();
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Horde attack: {0} zombies ({1} Ex), {2} on the field, zombie {3} HP, boss {4} HP, protection level {5}, {6} workers and {7} survivors defending",
            GetDefenseTotalZombieCount(), CountExZombies(), GetDefenseMaxZombieCount(), GetDefenseZombieHp(), GetDefenseBossHp(),
            m_defenseProtectionLevel, m_defenseWorkerViewList.Count, m_defenseSurvivorViewList.Count));
        WarmDefenseKillRewardTexts();
        // Keeps a spawn loop that is already running instead of starting a second one beside it.
        m_coDefenseSpawn ??= MyCoDelegator.Coroutine(DefenseSpawnLoop());
        StartDefenseWorkerUpdate();
    }

    public void StopDefenseCoroutine()
    {
        StopCo(ref m_coDefenseSpawn);
        StopCo(ref m_coDefenseWorker);
    }

    /// <summary>Empties what one defence gathered: stand points, horde and defender lists, counts and numbers.</summary>
    public void ClearDefenseData()
    {
        // Only forgets the views and does not return them to a pool, so closing paths call
        // RecycleDefenseZombieList first. The open, attack and result flags are left to the
        // caller.
        m_defenseWorkerPointCollection.Clear();
        m_defenseSurvivorPointCollection.Clear();
        m_defenseZombieViewList.Clear();
        m_defenseWorkerViewList.Clear();
        m_defenseSurvivorViewList.Clear();
        m_deadDefenseSurvivorViewList.Clear();
        m_defenseSpawnPoint = m_defenseCamPos = null;
        m_brokenDefenseFence = null;
        m_defenseBossZombieView = null;
        m_defenseSpawnCount = m_defenseKillCount = 0;
        m_defenseFenceIndex = 0;
        m_hasSpawnDefenseBoss = m_hasKillDefenseBoss = false;
        ClearDefenseConfig();
    }

    // ---- Music ----

    /// <summary>The one-shots of a defence: shots, deaths, the turret's fireball and burst, the boss's entry and blows.</summary>
    private static readonly string[] DEFENSE_SOUNDS =
    [
        WorkerView.GUN_SOUND, ZombieView.DEATH_SOUND, DefenceTurretProxy.FIRE_SOUND, DefenceTurretProxy.EXPLOSION_SOUND,
        "boss_appear", "boss_attack1", "boss_attack2",
    ];

    public void PlayDefenseMusic()
    {
        if (m_isPlayingDefenseMusic) return;
        var current = SoundMgr.Instance.CurrentMusicName;
        // Reached only while the defence music is off, so the remembered name cannot be
        // overwritten by the defence track itself. An empty name falls back to the default track.
        m_preDefenseMusicName = string.IsNullOrEmpty(current) ? DEFAULT_BGM_NAME : current;
        SoundMgr.Instance.PlayMusic(ZOMBIE_HORDE_DEFENSE_BGM_NAME);
        m_isPlayingDefenseMusic = true;
    }

    public void RestoreDefenseMusic()
    {
        if (!m_isPlayingDefenseMusic) return;
        SoundMgr.Instance.PlayMusic(string.IsNullOrEmpty(m_preDefenseMusicName) ? DEFAULT_BGM_NAME : m_preDefenseMusicName);
        m_isPlayingDefenseMusic = false;
        m_preDefenseMusicName = null;
    }

    // ---- World change ----

    /// <summary>Before the new world loads: every phase ends at once and both guides replay in the new world.</summary>
    public void OnWorldChange()
    {
        RestoreDefenseMusic();
        m_isWaitDefenseFailResult = m_isWaitDefenseWinResult = false;
        m_isPeriodicDefenseStarting = false;
        m_isDefenseTimerLockedByBoss = false;
        // Dropped directly, without CloseDefenseSteps, so no fence data is saved and no repair
        // tasks or defender hand-back are made for the world being left.
        m_isDefenseOpen = false;
        m_isDefenseAttackStarted = false;
        HideZombieHordeDefenseTime();
        Msg.ZombieHordeDefenseChange(false);
        StopCo(ref m_coShow);
        StopCo(ref m_coAutoHide);
        StopCo(ref m_coMaskWait);
        StopCo(ref m_coFirstNewWorkerGuide);
        StopCo(ref m_coZombieHordeDefenseGuide);
        StopCo(ref m_coDelayShowDefenseResult);
        StopCo(ref m_coOpenDefense);
        StopDefenseCoroutine();
        RecycleZombieHorde();
        RecycleDefenseZombieList();
        ClearDefenseData();
        // Goes through the property so that the 0 is also saved, which blocks the countdown until
        // the guide is finished again.
        ZombieHoredGuide = 0;
        m_zombieHordeDefenseTipRemainTime = -1;
        m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
        m_zombieHordeDefenseSaveTime = 0f;
        SetDefenseProtectionLevel(0);
        SaveZombieHordeDefenseRemainTime();
        ClearDefenseConfig();
        m_canFinishZombieHordeDefenseGuide = true;
        // The coroutines and mask wait that would have lowered this were stopped above; left up,
        // it would make Show ignore every later call.
        m_isSwitching = false;
    }
}

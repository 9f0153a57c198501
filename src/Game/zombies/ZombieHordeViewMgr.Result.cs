/*
 * Decides when a defence is lost or won and carries it through to its end, pays for kills and
 * finds targets for both sides. DefenseFail or DefenseWin stops the running coroutines, sets a
 * wait flag and the new protection level and starts a short delay; the result popup follows, then
 * its close handler, a funeral if residents fell, and EndDefenseFail or EndDefenseWin. The two
 * wait flags keep a result from being decided or closed twice. Kills arrive through RemoveZombie,
 * which pays coins, counts and checks for the win. The target searches run over the same zombie
 * and defender lists as the decision.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// How a defence is decided and ended: fail and win, the protection level, the result popup, the
// funeral, the kill coins, and the target queries of workers, residents, zombies and the turret.
public sealed partial class ZombieHordeViewMgr
{
    public const float DEFENSE_RESULT_DELAY_TIME = 2f;
    public const int DEFENSE_FAIL_PROTECTION_LEVEL_ADD = 1;
    public const float DEFENSE_FUNERAL_MAX_DEAD_SURVIVOR_RATE = 0.7f;
    public const int DEFENSE_KILL_REWARD_SECOND = 300;
    /// <summary>
    /// Each protection level takes 30 seconds off the paid income, so easier hordes after a defeat
    /// also pay less.
    /// </summary>
    public const int DEFENSE_KILL_REWARD_SECOND_REDUCE_PER_PROTECTION_LEVEL = 30;
    public const string DEFENSE_KILL_REWARD_ICON = "Window/money02_black";
    public const float DEFENSE_FENCE_HURT_CD_ADD_PER_PROTECTION_LEVEL = 10f;
    public const float DEFENSE_ATTACK_RANGE = 8f;
    public const float DEFENSE_WORKER_ATTACK_RANGE_MUL = 1.5f;
    public const float DEFENSE_ATTACK_TIME = 0.5f;

    /// <summary>
    /// Reused result list of GetFuneralSurvivorViewList; its content lasts until the next call.
    /// </summary>
    private readonly List<SurvivorView> m_funeralSurvivorList = new();

    /// <summary>How the result popup is shown, (win, onClose): the result window unless a test or bench collects it itself.</summary>
    public static Action<bool, Action>? ShowDefenseResultWindow;


    // ---- Decision ----

    public bool HasAliveDefenseHuman()
    {
        foreach (var w in m_defenseWorkerViewList) if (w.state != HumanState.Dead) return true;
        foreach (var s in m_defenseSurvivorViewList) if (s.state != HumanState.Dead && s.curHp > 0) return true;
        return false;
    }

    /// <summary>
    /// True means the fight is over: either a result is already waiting or nobody is left standing,
    /// which includes a defence with no defenders at all. Callers stop their work for the frame on
    /// true.
    /// </summary>
    public bool CheckDefenseFail()
    {
        if (IsWaitDefenseResult()) return true;
        if (GetDefenseHumanCount() > 0 && HasAliveDefenseHuman()) return false;
        DefenseFail();
        return true;
    }

    public bool CheckDefenseWin()
    {
        if (m_isWaitDefenseWinResult) return true;
        // A win needs a living defender and an attack that has begun; without the latter, a
        // defence still being opened would be judged.
        if (!m_isDefenseOpen || m_isWaitDefenseFailResult || !m_isDefenseAttackStarted || !HasAliveDefenseHuman()) return false;
        int total = GetDefenseTotalZombieCount();
        // The boss stands outside the count, so both it and the regular zombies must have been
        // spawned and killed. With a total of 288 that is 288 kills plus the boss.
        if (m_defenseSpawnCount < total || m_defenseKillCount < total || !m_hasSpawnDefenseBoss || !m_hasKillDefenseBoss) return false;
        DefenseWin();
        return true;
    }

    /// <summary>
    /// Repeated calls have no effect, because the first one sets the wait flag. The defence itself
    /// stays open until the popup is closed and EndDefenseFail runs.
    /// </summary>
    public void DefenseFail()
    {
        if (!m_isDefenseOpen || IsWaitDefenseResult()) return;
        StopCo(ref m_coOpenDefense);
        StopDefenseCoroutine();
        m_isWaitDefenseFailResult = true;
        // Lowers the difficulty of the next horde: from level 0 to 1 the target time drops from
        // 240 to 210 seconds. It comes before the log line, which reports the new level.
        AddDefenseProtectionLevel(DEFENSE_FAIL_PROTECTION_LEVEL_ADD);
        LogDecision(false);
        LeaveDefenseZombieList();
        DelayShowDefenseResult();
    }

    public void DefenseWin()
    {
        if (!m_isDefenseOpen || IsWaitDefenseResult()) return;
        StopCo(ref m_coOpenDefense);
        StopDefenseCoroutine();
        m_isWaitDefenseWinResult = true;
        // A win takes back the relief gathered over earlier defeats. The zombie count of the
        // present horde sits in its own field and does not change with it.
        SetDefenseProtectionLevel(0);
        LogDecision(true);
        DelayShowDefenseResult();
    }

    /// <summary>
    /// The opposite test of HasAliveDefenseHuman, counted: a resident without hit points is down
    /// even if the state does not say Dead yet.
    /// </summary>
    public int CountDownDefenders()
    {
        int n = 0;
        foreach (var w in m_defenseWorkerViewList) if (w.state == HumanState.Dead) n++;
        foreach (var s in m_defenseSurvivorViewList) if (s.state == HumanState.Dead || s.curHp <= 0) n++;
        return n;
    }

    // The decision line is formatted here and handed to the log as characters: no string is made.
    private readonly char[] m_decisionLine = new char[256];

    private void LogDecision(bool win)
    {
        Log.Info(CultureInfo.InvariantCulture, m_decisionLine,
            $"{(win ? "Horde defence won: " : "Horde defence lost: ")}spawned {m_defenseSpawnCount} of {GetDefenseTotalZombieCount()}, killed {m_defenseKillCount}, boss {(m_hasKillDefenseBoss ? "killed" : "alive")}, {CountDownDefenders()} defenders down, protection level now {m_defenseProtectionLevel}");
    }

    private DelayShowResultRoutine? m_delayShowDefenseResult;

    public void DelayShowDefenseResult()
    {
        // A wait still running is stopped first, since the one routine object kept by the manager
        // is restarted in place and cannot serve two waits.
        StopCo(ref m_coDelayShowDefenseResult);
        var routine = m_delayShowDefenseResult ??= new DelayShowResultRoutine(this);
        m_coDelayShowDefenseResult = MyCoDelegator.PooledCoroutine(routine.Restart());
    }

    /// <summary>
    /// Waits <see cref="DEFENSE_RESULT_DELAY_TIME"/> of game time counted frame by frame, as
    /// <see cref="MyToolMgr.WaitFrames"/> does, then opens the result popup. Kept by the manager and
    /// restarted in place for every horde.
    /// </summary>
    private sealed class DelayShowResultRoutine(ZombieHordeViewMgr mgr) : StepRoutine
    {
        private float m_waited;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    m_waited = 0f;
                    Step = 1;
                    goto case 1;
                case 1:
                    Current = null;
                    // The time is tested before the frame is added. With frames of 0.5 s, four
                    // calls wait and the fifth opens the popup.
                    if (m_waited < DEFENSE_RESULT_DELAY_TIME)
                    {
                        m_waited += FrameTime.DeltaTime;
                        return true;
                    }
                    Step = 2;
                    // The handle is cleared before the popup opens, because a hook in
                    // ShowDefenseResultWindow may call onClose at once and so run the whole ending
                    // inside this step.
                    mgr.m_coDelayShowDefenseResult = default;
                    // The flags, not the routine, carry the result. If neither is set any more
                    // when the time is up, nothing opens.
                    if (mgr.m_isWaitDefenseFailResult) mgr.OpenDefenseResultWindow(false, mgr.OnDefenseFailResultClose);
                    else if (mgr.m_isWaitDefenseWinResult) mgr.OpenDefenseResultWindow(true, mgr.OnDefenseWinResultClose);
                    return false;
                default:
                    return false;
            }
        }
    }

    private void OpenDefenseResultWindow(bool win, Action onClose)
    {
        if (ShowDefenseResultWindow is { } show) show(win, onClose);
        else DefenceResultWindow.OpenWindow(win, onClose);
    }

    public void OnDefenseFailResultClose()
    {
        // The flag makes a second close of the same popup harmless. It is lowered before the
        // funeral, which then goes on to EndDefenseFail.
        if (!m_isWaitDefenseFailResult) return;
        Msg.ZombieHordeDefenseResultClose();
        RestoreDefenseMusic();
        m_isWaitDefenseFailResult = false;
        TryShowDefenseFuneral(EndDefenseFail);
    }

    public void OnDefenseWinResultClose()
    {
        if (!m_isWaitDefenseWinResult) return;
        Msg.ZombieHordeDefenseResultClose();
        RestoreDefenseMusic();
        m_isWaitDefenseWinResult = false;
        TryShowDefenseFuneral(EndDefenseWin);
    }

    // ---- Funeral ----

    public void TryShowDefenseFuneral(Action finish)
    {
        // Picks up residents who fell after the last refresh, since the loop that records them was
        // stopped at the decision.
        RecordDeadDefenseSurvivors();
        var list = GetFuneralSurvivorViewList();
        if (list.Count == 0)
        {
            finish();
            return;
        }
        var infos = new List<FuneralDeadInfo>();
        // The infos are collected while the views still exist in the lists, before the residents
        // are removed below.
        foreach (var s in list) if (s.humanInfo is not null) infos.Add(new FuneralDeadInfo(s.humanInfo));
        // A copy is needed, as list is the shared field that another call to
        // GetFuneralSurvivorViewList would empty.
        var removed = new List<SurvivorView>(list);
        // Taken out of the defender lists first, so the ending does not revive them. The dead
        // above the limit stay in and are brought back by EndDefenseWorkers.
        RemoveFuneralSurvivors(removed);
        HumanViewMgr.Instance.RemoveSurvivorList(removed, false);
        FuneralViewMgr.Instance.Show(true, infos, finish);
    }

    /// <summary>
    /// Runs on each refresh, yet records a death once: the Contains test skips residents already
    /// listed. The order of falling is kept at the granularity of a refresh and decides who is
    /// buried first.
    /// </summary>
    public void RecordDeadDefenseSurvivors()
    {
        foreach (var s in m_defenseSurvivorViewList)
        {
            if ((s.state != HumanState.Dead && s.curHp > 0) || m_deadDefenseSurvivorViewList.Contains(s)) continue;
            m_deadDefenseSurvivorViewList.Add(s);
            HumanMgr.Instance.RecordDeadHuman(s.humanInfo);
        }
    }

    public List<SurvivorView> GetFuneralSurvivorViewList()
    {
        var list = m_funeralSurvivorList;
        list.Clear();
        // The limit is applied before the filter below. If 3 may be buried and the second one
        // lacks its record, 2 are returned and the fourth does not move up.
        int n = Math.Min(m_deadDefenseSurvivorViewList.Count, GetMaxFuneralSurvivorCount());
        for (int i = 0; i < n; i++)
        {
            var s = m_deadDefenseSurvivorViewList[i];
            if (s.humanInfo?.refHuman is not null) list.Add(s);
        }
        return list;
    }

    public static List<HumanInfo> GetFuneralHumanList(List<SurvivorView> survivors)
    {
        var list = new List<HumanInfo>();
        foreach (var s in survivors) if (s.humanInfo is not null) list.Add(s.humanInfo);
        return list;
    }

    /// <summary>
    /// The argument must be a separate list: passing either of the two member lists would change it
    /// during its own enumeration and throw.
    /// </summary>
    public void RemoveFuneralSurvivors(List<SurvivorView> survivors)
    {
        foreach (var s in survivors)
        {
            m_defenseSurvivorViewList.Remove(s);
            m_deadDefenseSurvivorViewList.Remove(s);
        }
    }

    /// <summary>At most 70 % of the world's residents are buried for good in one defence.</summary>
    public static int GetMaxFuneralSurvivorCount()
    {
        var group = HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID).GetHumanTypeGroup(HumanType.Normal);
        if (group is null) return 0;
        // Rounded down, so 9 residents allow 6 burials and a single resident allows none.
        return (int)MathF.Floor(DEFENSE_FUNERAL_MAX_DEAD_SURVIVOR_RATE * group.humanInfoList.Count);
    }

    // ---- The end ----

    private void FinishGuideStepRule()
    {
        // Moves the guide forward only from the first show step or earlier, so a player further
        // along is not set back.
        if (m_canFinishZombieHordeDefenseGuide && m_zombieHoredGuide <= ZOMBIE_HORDE_GUIDE_FIRST_SHOW)
            ZombieHoredGuide = ZOMBIE_HORDE_GUIDE_DEFENSE_FINISH;
    }

    public void FinishZombieHordeDefenseGuide() => FinishGuideStepRule();

    /// <summary>
    /// Closes a lost defence. The walls are saved and their repair tasks created before the workers
    /// are released, so those tasks exist when the workers look for something to do.
    /// ClearDefenseData comes after the release, which still needs the lists of defenders.
    /// </summary>
    public void EndDefenseFail()
    {
        FinishGuideStepRule();
        m_isPeriodicDefenseStarting = false;
        m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
        HideZombieHordeDefenseTime();
        SaveZombieHordeDefenseRemainTime();
        // From here on the checks that ask for an open defence refuse: no more kill coins, valid
        // targets or repair assignments.
        m_isDefenseOpen = false;
        m_isDefenseAttackStarted = false;
        RestoreDefenseMusic();
        Msg.ZombieHordeDefenseChange(false);
        WorldViewMgr.Instance.SaveFenceDataImmediately();
        WorldViewMgr.Instance.CreateAutoRepairFenceTasks();
        EndDefenseWorkers(true, true, true);
        WorldViewMgr.Instance.SetZombieHordeDefenseEnv(false);
        ClearDefenseData();
        // Set after the guide rule at the top has run, so this lost defence does not itself allow
        // the guide to finish, but a later one can.
        m_canFinishZombieHordeDefenseGuide = true;
        Log.Info("Horde defence closed");
    }

    public void EndDefenseWin()
    {
        FinishGuideStepRule();
        m_isPeriodicDefenseStarting = false;
        m_zombieHordeDefenseRemainTime = DEFAULT_ZOMBIE_HORDE_DEFENSE_REMAIN_TIME;
        HideZombieHordeDefenseTime();
        SaveZombieHordeDefenseRemainTime();
        // A won defence is closed through SetDefenseOpen, where the lost one above takes its steps
        // one by one.
        SetDefenseOpen(false, true, true, true, true);
    }

    /// <summary>
    /// The one place here that writes the level: it is clamped first, so the saved value stays
    /// between 0 and MAX_PROTECTION_LEVEL, and saved at once.
    /// </summary>
    public void SetDefenseProtectionLevel(int value)
    {
        m_defenseProtectionLevel = Math.Clamp(value, 0, MAX_PROTECTION_LEVEL);
        LocalSave.SetInt(ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL, m_defenseProtectionLevel);
    }

    public void AddDefenseProtectionLevel(int value) => SetDefenseProtectionLevel(m_defenseProtectionLevel + value);

    // ---- Kills and coins ----

    /// <summary>Asked first by the zombie manager whenever a zombie dies: true when the horde handled it.</summary>
    public bool RemoveZombie(ZombieView zombie)
    {
        // Zombies in this other list are claimed as handled but neither removed nor paid for here.
        if (m_zombieViewList.Contains(zombie)) return true;
        int index = m_defenseZombieViewList.IndexOf(zombie);
        if (index < 0) return false;
        m_defenseZombieViewList.RemoveAt(index);
        // A zombie that leaves with hit points left was not killed, so it is taken off the field
        // without coins or count. The same goes for zombies removed after the defence has closed.
        if (!m_isDefenseOpen || zombie.curHp > 0) return true;
        GiveDefenseKillReward(zombie);
        if (ReferenceEquals(zombie, m_defenseBossZombieView))
        {
            m_hasKillDefenseBoss = true;
            m_defenseBossZombieView = null;
        }
        else m_defenseKillCount++;
        // Checked at once, so the last kill decides the fight without waiting for the next
        // refresh.
        CheckDefenseWin();
        return true;
    }

    public void GiveDefenseKillReward(ZombieView zombie)
    {
        int amount = GetDefenseKillReward(zombie);
        if (amount <= 0) return;
        CurrencyMgr.Instance.AddCoins(amount);
        string text = GetDefenseKillRewardText(amount);
        BattleMgr.Instance.ShowGetText(zombie.Transform.Position + new Vector3(0f, 3f, 0f), DEFENSE_KILL_REWARD_ICON, text);
    }

    // The kill texts already shown, by amount: a horde's zombies pay a few amounts over and over.
    private readonly Dictionary<int, string> m_killRewardTexts = new();
    private const int KILL_REWARD_TEXT_CACHE = 16;

    /// <summary>"+" and the amount as the coin counter writes it, made once per amount (a few are kept).</summary>
    public string GetDefenseKillRewardText(int amount)
    {
        if (m_killRewardTexts.TryGetValue(amount, out var text)) return text;
        // A full cache is emptied as a whole; amounts still in use are simply made again on their
        // next kill.
        if (m_killRewardTexts.Count >= KILL_REWARD_TEXT_CACHE) m_killRewardTexts.Clear();
        text = "+" + AcNumMgr.ACNum(amount, false, 3);
        m_killRewardTexts[amount] = text;
        return text;
    }

    /// <summary>The kill texts of this horde's zombies, Ex zombies and boss at the income of now, made before the first kill.</summary>
    public void WarmDefenseKillRewardTexts()
    {
        // Income and seconds are read once for the three kinds. If the income changes during the
        // fight, the new amounts get their texts at the first kill that pays them. The total hit
        // points must already be built, as a total of 0 pays nothing and so makes no text.
        double income = GetCurrentSecondIncome();
        int seconds = GetDefenseKillRewardSecond();
        foreach (int hp in (ReadOnlySpan<int>)[GetDefenseZombieHp(ZombieVariant.Normal), GetDefenseZombieHp(ZombieVariant.Ex), GetDefenseBossHp()])
        {
            int amount = GetDefenseKillReward(income, seconds, hp, m_defenseTotalZombieHp);
            if (amount > 0) GetDefenseKillRewardText(amount);
        }
    }

    public int GetDefenseKillReward(ZombieView? zombie) =>
        zombie is null ? 0 : GetDefenseKillReward(GetCurrentSecondIncome(), GetDefenseKillRewardSecond(), zombie.maxHp, m_defenseTotalZombieHp);

    /// <summary>The zombie's share, by hit points, of the income of that many seconds: at least 1 coin while anything is paid.</summary>
    public static int GetDefenseKillReward(double incomePerSecond, int seconds, int maxHp, int totalHp)
    {
        if (totalHp <= 0 || maxHp <= 0 || seconds <= 0) return 0;
        // With 10 coins a second, 300 seconds and 45000 total hit points, a zombie of 150 pays
        // 3000 * 150 / 45000 = 10 and a boss of 4500 pays 300. Fractions are cut off.
        double amount = Math.Truncate(incomePerSecond * seconds * maxHp / totalHp);
        // Limited to the int range before the cast. The lower bound also applies with no income,
        // so a kill then pays 1 coin.
        return (int)Math.Max(1, Math.Min(amount, int.MaxValue));
    }

    /// <summary>
    /// Level 2 gives 300 - 60 = 240 seconds. A result of 0 would stop the coins altogether,
    /// including the minimum of 1.
    /// </summary>
    public int GetDefenseKillRewardSecond() => Math.Max(0, DEFENSE_KILL_REWARD_SECOND - DEFENSE_KILL_REWARD_SECOND_REDUCE_PER_PROTECTION_LEVEL * m_defenseProtectionLevel);

    public static double GetCurrentSecondIncome() => RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetIncome() / 60.0;

    // ---- Queries ----

    public static float GetDefenseWorkerAttackRange() => DEFENSE_ATTACK_RANGE * DEFENSE_WORKER_ATTACK_RANGE_MUL;

    public static float GetDefenseWorkerAttackTime() => DEFENSE_ATTACK_TIME;

    /// <summary>
    /// Slows down damage to walls as the level rises: at level 2 the base time grows by 20. Outside
    /// a defence the base time is returned unchanged.
    /// </summary>
    public float GetDefenseFenceHurtCDTime(float baseTime) =>
        m_isDefenseOpen ? baseTime + DEFENSE_FENCE_HURT_CD_ADD_PER_PROTECTION_LEVEL * m_defenseProtectionLevel : baseTime;

    public bool IsValidDefenseZombie(ZombieView? z) =>
        m_isDefenseOpen && z is not null && z.IsAlive && m_defenseZombieViewList.Contains(z) && z.GameObject.ActiveSelf && z.curHp > 0;

    /// <summary>
    /// Stricter than being valid: the zombie must also have reached its slot in the horde or
    /// already be inside the base.
    /// </summary>
    public bool IsLockableDefenseZombie(ZombieView? z) =>
        IsValidDefenseZombie(z) && z!.state != ZombieState.Death && (z.IsZombieHordeSlotReady || z.HasEnteredDefenseBase);

    /// <summary>
    /// Picks evenly without building a list: one pass counts the candidates, the second walks to
    /// the drawn one. With 3 candidates and r = 1, the first is passed over and the second
    /// returned.
    /// </summary>
    public ZombieView? GetRandomDefenseZombie()
    {
        int count = 0;
        foreach (var z in m_defenseZombieViewList) if (IsLockableDefenseZombie(z)) count++;
        if (count == 0) return null;
        int r = ToolMgr.Range(0, count);
        foreach (var z in m_defenseZombieViewList)
        {
            if (!IsLockableDefenseZombie(z)) continue;
            if (r-- == 0) return z;
        }
        return null;
    }

    public bool CheckDefenseZombieBrokenFenceTarget(ZombieView? z) => z is not null && z.HasBrokenDefenseFenceTarget;

    public bool CheckDefenseZombieEnteredBaseTarget(ZombieView? z) => z is not null && z.HasEnteredDefenseBase;

    private enum ZombieFilter { None, Fence, Target, TargetAndFence, BrokenFence, EnteredBase, EnteredBaseOrTarget }

    /// <summary>The shared nearest search: the range is inclusive and a later zombie wins a tie.</summary>
    private ZombieView? FindNearestDefenseZombie(Vector3 pos, float range, ZombieFilter filter, HumanView? human, FenceView? fence)
    {
        ZombieView? best = null;
        float bestDis = range;
        foreach (var z in m_defenseZombieViewList)
        {
            // Being open and being lockable are not asked for here, so this search can return
            // zombies that GetRandomDefenseZombie would pass over.
            if (z is null || !z.IsAlive || !z.GameObject.ActiveSelf || z.curHp <= 0) continue;
            bool pass = filter switch
            {
                ZombieFilter.Fence => ReferenceEquals(z.GetDefenseLockedFence(), fence),
                ZombieFilter.Target => ReferenceEquals(z.targetHuman, human),
                ZombieFilter.TargetAndFence => ReferenceEquals(z.targetHuman, human) && ReferenceEquals(z.GetDefenseLockedFence(), fence),
                ZombieFilter.BrokenFence => CheckDefenseZombieBrokenFenceTarget(z),
                ZombieFilter.EnteredBase => CheckDefenseZombieEnteredBaseTarget(z),
                ZombieFilter.EnteredBaseOrTarget => CheckDefenseZombieEnteredBaseTarget(z) || ReferenceEquals(z.targetHuman, human),
                _ => true,
            };
            if (!pass) continue;
            float d = Vector3.Distance(pos, z.Transform.Position);
            // The limit shrinks to the best distance so far and only larger distances are
            // rejected. With a range of 8 and zombies at 5, 7 and 5, the third one is returned.
            if (d > bestDis) continue;
            bestDis = d;
            best = z;
        }
        return best;
    }

    public ZombieView? GetNearestDefenseZombie(Vector3 pos, float range) => FindNearestDefenseZombie(pos, range, ZombieFilter.None, null, null);

    /// <summary>
    /// A zombie at the given wall is preferred even if another is closer; the open search runs when
    /// no zombie in range has locked on to that wall.
    /// </summary>
    public ZombieView? GetNearestDefenseZombie(Vector3 pos, float range, FenceView? priorityFence) =>
        (priorityFence is not null ? GetNearestDefenseZombieByFence(pos, range, priorityFence) : null) ?? GetNearestDefenseZombie(pos, range);

    public ZombieView? GetNearestDefenseZombieByFence(Vector3 pos, float range, FenceView? priorityFence) =>
        FindNearestDefenseZombie(pos, range, ZombieFilter.Fence, null, priorityFence);

    public ZombieView? GetNearestDefenseZombieByTarget(Vector3 pos, float range, WorkerView? targetWorker, FenceView? priorityFence)
    {
        // Without this test the comparison with null would match zombies that have no target.
        if (targetWorker is null) return null;
        // Attackers of this worker at its own wall come first, then its attackers anywhere in
        // range. There is no further fallback, so null means nobody in range is after this worker.
        if (priorityFence is not null && GetNearestDefenseZombieByTargetAndFence(pos, range, targetWorker, priorityFence) is { } z) return z;
        return FindNearestDefenseZombie(pos, range, ZombieFilter.Target, targetWorker, null);
    }

    public ZombieView? GetNearestDefenseZombieByTargetAndFence(Vector3 pos, float range, WorkerView? targetWorker, FenceView? priorityFence) =>
        targetWorker is null ? null : FindNearestDefenseZombie(pos, range, ZombieFilter.TargetAndFence, targetWorker, priorityFence);

    public ZombieView? GetNearestDefenseBrokenFenceZombie(Vector3 pos, float range) => FindNearestDefenseZombie(pos, range, ZombieFilter.BrokenFence, null, null);

    /// <summary>
    /// The range is unlimited, as zombies inside the base are to be found wherever they are.
    /// </summary>
    public ZombieView? GetNearestDefenseEnteredBaseZombie(Vector3 pos) => FindNearestDefenseZombie(pos, float.MaxValue, ZombieFilter.EnteredBase, null, null);

    public ZombieView? GetNearestDefenseEnteredBaseOrTargetZombie(Vector3 pos, HumanView? targetHuman) =>
        FindNearestDefenseZombie(pos, float.MaxValue, ZombieFilter.EnteredBaseOrTarget, targetHuman, null);

    /// <summary>For zombies: the nearest living defender, workers first, one shared best distance, later wins ties.</summary>
    public HumanView? GetNearestDefenseWorker(Vector3 pos, float range)
    {
        HumanView? best = null;
        float bestDis = range;
        foreach (var w in m_defenseWorkerViewList)
        {
            if (w.state == HumanState.Dead) continue;
            float d = Vector3.Distance(pos, w.Transform.Position);
            if (d > bestDis) continue;
            bestDis = d;
            best = w;
        }
        // Continues with the best distance of the workers, so a resident must be at least as close
        // to be chosen: at an equal 4 units the resident is returned.
        foreach (var s in m_defenseSurvivorViewList)
        {
            if (s.state == HumanState.Dead || s.curHp <= 0) continue;
            float d = Vector3.Distance(pos, s.Transform.Position);
            if (d > bestDis) continue;
            bestDis = d;
            best = s;
        }
        return best;
    }
}

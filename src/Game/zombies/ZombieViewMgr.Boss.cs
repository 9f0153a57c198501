using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The world boss: delivered big batteries summon it, each kill raises its level.
public sealed partial class ZombieViewMgr
{
    public const float BOSS_HP_BASE = 2.1f;
    public const int BOSS_MAX_HP_LV = 10;
    public const string BOSS_VIEW_NAME = "BossZombieView";
    public const int BOSS_MIN_SCRAP_COUNT = 5;
    public const int BOSS_SCRAP_COST_DIVISOR = 4;
    public const float BOSS_SHOW_DELAY = 2f;
    public const float BOSS_FAIL_DELAY = 2f;

    // A boss that lost its fight and walks off: no longer the manager's, but a world change still takes it.
    private BossZombieView? m_leavingBoss;
    private Action? m_onBossArrive, m_onBossRoarEnd, m_onChallenge;

    /// <summary>The boss's hit points at the current level: 2000 x 2.1^level (level capped at 10), in single precision.</summary>
    public int GetBossHp() => GetBossHp(BossLV);

    public int GetBossHp(int lv) => (int)(baseBossHp * MathF.Pow(BOSS_HP_BASE, Math.Clamp(lv, 0, BOSS_MAX_HP_LV)));

    /// <summary>A fight, won or lost, spends the batteries it needed; what was delivered beyond that stays.</summary>
    public void ResetScrapCount()
    {
        RecycleScrapCount = Math.Max(0, RecycleScrapCount - bossSpawnScrapCount);
        waitAddScrapCount = 0;
        DebugLogBossScrapCount();
    }

    /// <summary>
    /// After a battery is delivered or dug: the need follows the extra-power building under
    /// construction (5 below a cost of 24 big batteries, else a quarter of it) and the boss comes once
    /// delivered and reserved batteries reach it and the horde lets it.
    /// </summary>
    public void CheckBoss()
    {
        if (bossZombieView is not null)
        {
            DebugLogBossScrapCount();
            return;
        }
        var power = BuildingMgr.Instance.GetBuildingGroup(WorldMgr.Instance.CurWorldID).GetInBuildingExtraPower();
        if (power is not null) bossSpawnScrapCount = GetBossSpawnScrapCount(power);
        DebugLogBossScrapCount();
        // The count first: asking the horde freezes its countdown.
        if (RecycleScrapCount + waitAddScrapCount < bossSpawnScrapCount) return;
        if (!ZombieHordeViewMgr.Instance.CanTriggerBossZombie()) return;
        CreateBossZombie();
    }

    public static int GetBossSpawnScrapCount(BuildingInfo power)
    {
        int cost = 0;
        power.GetRefBuilding(power.Level + 1)?.resCostDic.TryGetValue(WorldResType.BigBattery, out cost);
        return GetBossSpawnScrapCount(cost);
    }

    /// <summary>The batteries a boss needs for a building costing that many big batteries (none: 0).</summary>
    public static int GetBossSpawnScrapCount(int bigBatteryCost) =>
        bigBatteryCost < 24 ? BOSS_MIN_SCRAP_COUNT : bigBatteryCost / BOSS_SCRAP_COST_DIVISOR;

    public BossZombieView? CreateBossZombie()
    {
        if (bossZombieView is not null) return null;
        var go = GetPooled(BOSS_VIEW_NAME, Transform);
        if (go is null) return null;
        var boss = go.GetComponent<BossZombieView>();
        if (boss is null)
        {
            if (m_missingTemplates.Add(BOSS_VIEW_NAME + "#view")) Log.Error($"ZombieViewMgr: {POOL_PATH}/{BOSS_VIEW_NAME} has no boss view");
            ObjectPool.Instance.Recycle(go);
            return null;
        }
        bossZombieView = boss;
        bossReady = false;
        boss.maxHp = GetBossHp();
        boss.SetSummoned(true);
        boss.Init();
        boss.canSpawnChip = false;
        boss.patrolRadius = 0f;
        var from = bossSpawnPoint?.Position ?? spawnPoint?.Position ?? Transform.Position;
        var at = WorldViewMgr.Instance.GetNearest(from);
        boss.Transform.Position = at;
        if (bossSpawnPoint is not null) boss.Transform.Rotation = bossSpawnPoint.Rotation;
        boss.aiPath?.Teleport(at);
        boss.spawnPos = WorldViewMgr.Instance.GetNearest(bossPoint?.Position ?? Transform.Position);
        waitChallengeBossGuide = BossLV == 0;
        if (boss.baseBT is not null)
        {
            boss.baseBT.Enabled = true;
            boss.baseBT.EnableBehavior();
        }
        boss.SetTarget(boss.spawnPos, m_onBossArrive ??= OnBossArrive);
        Log.Info($"ZombieViewMgr: boss level {BossLV} with {boss.maxHp} hit points walks in");
        MyCoDelegator.StopCoroutineEx(coDelayShowBoss);
        coDelayShowBoss = MyCoDelegator.Coroutine(DelayShowBoss());
        return boss;
    }

    /// <summary>Two seconds after the boss appears the view clears and pans to where it will stand.</summary>
    private IEnumerator DelayShowBoss()
    {
        yield return Wait(BOSS_SHOW_DELAY);
        coDelayShowBoss = null;
        if (WorldMgr.Instance.inChangeWorld) yield break;
        WindowMgr.Instance.CloseGroupWindow(0);
        WindowMgr.Instance.OpenWindow<TopDataWindow>();
        if (bossPoint is not null) CameraViewMgr.Instance.LookAtTarget(bossPoint, false);
    }

    private static IEnumerator Wait(float seconds)
    {
        for (float t = 0f; t < seconds; t += FrameTime.DeltaTime) yield return null;
    }

    private void OnBossArrive()
    {
        var boss = bossZombieView;
        if (boss is null || boss.curHp <= 0) return;
        bossReady = true;
        Msg.BossZombieRefresh();
        var dir = bossPoint?.Forward ?? -Vector3.UnitZ;
        boss.Rotate(dir, () => boss.ShowRoar(m_onBossRoarEnd ??= OnBossRoarEnd));
    }

    private void OnBossRoarEnd()
    {
        if (WorldMgr.Instance.inChangeWorld || bossZombieView is null) return;
        if (BossLV > 0) EndBossGuide();
        else if (TopDataWindow.Instance is { } top) top.ShowChallengeBtn(m_onChallenge ??= OnChallenge);
        else OnChallenge();
    }

    /// <summary>The first boss waits for the player's challenge; then the workers may shoot it and the camera follows it.</summary>
    private void OnChallenge()
    {
        waitChallengeBossGuide = false;
        if (bossZombieView is not null) CameraViewMgr.Instance.LookAtTarget(bossZombieView.Transform, false);
    }

    /// <summary>The fight is on the player's hands again: the camera stops following, the battle bar comes back.</summary>
    public void EndBossGuide()
    {
        CameraViewMgr.Instance.LookAtTarget(null, false);
        WindowMgr.Instance.OpenWindow<BattleWindow>();
    }

    /// <summary>The fight is lost when no worker of the scrap area is left alive (or none is there).</summary>
    public void CheckHumanFail()
    {
        var boss = bossZombieView;
        if (!bossReady || boss is null || coHumanFail is not null) return;
        foreach (var w in GetScrapAreaWorkers())
            if (w.state != HumanState.Dead) return;
        CameraViewMgr.Instance.LookAtTarget(boss.Transform, false);
        ResetScrapCount();
        coHumanFail = MyCoDelegator.Coroutine(HumanFail());
    }

    private IEnumerator HumanFail()
    {
        yield return Wait(BOSS_FAIL_DELAY);
        if (WorldMgr.Instance.inChangeWorld)
        {
            coHumanFail = null;
            yield break;
        }
        EndBossGuide();
        bool closed = false;
        OpenBossWindow(false, () => closed = true);
        while (!closed) yield return null;
        CameraViewMgr.Instance.LookAtTarget(null, false);
        bossReady = false;
        waitChallengeBossGuide = false;
        ZombieHordeViewMgr.Instance.ResumeZombieHordeDefenseTimerByBoss();
        var boss = bossZombieView;
        bossZombieView = null;
        if (boss is not null && boss.curHp > 0)
        {
            m_leavingBoss = boss;
            boss.InPatrol = false;
            boss.targetHuman = null;
            var home = bossSpawnPoint?.Position ?? boss.spawnPos;
            boss.SetTarget(home, () => RecycleLeavingBoss(boss));
        }
        yield return Wait(BOSS_FAIL_DELAY);
        Msg.BossZombieRefresh();
        coHumanFail = null;
    }

    private void RecycleLeavingBoss(BossZombieView boss)
    {
        if (ReferenceEquals(m_leavingBoss, boss)) m_leavingBoss = null;
        boss.Recycle();
    }

    /// <summary>The boss's result window (where none can be shown the flow goes on as if it was closed).</summary>
    public static void OpenBossWindow(bool win, Action? onClose)
    {
        Log.Info($"ZombieViewMgr: boss fight {(win ? "won" : "lost")}");
        BossZombieWindow.OpenWindow(win, onClose);
    }

    private static readonly List<WorkerView> s_noWorkers = new();

    /// <summary>The workers in the scrap area (diggers, the boss's fighters, hired guards); none without a scrap area.</summary>
    public List<WorkerView> GetScrapAreaWorkers() =>
        WorldViewMgr.HasInstance && WorldViewMgr.Instance.scrapAreaView is { } area ? area.workerViewList : s_noWorkers;

    /// <summary>A boss death: true when it was the world boss (or one walking off), which no patrol counts.</summary>
    private bool RemoveBoss(ZombieView zombie)
    {
        if (m_leavingBoss is not null && ReferenceEquals(zombie, m_leavingBoss))
        {
            m_leavingBoss = null;
            return true;
        }
        if (bossZombieView is null || !ReferenceEquals(zombie, bossZombieView)) return false;
        bossZombieView = null;
        bossReady = false;
        waitChallengeBossGuide = false;
        ZombieHordeViewMgr.Instance.ResumeZombieHordeDefenseTimerByBoss();
        Msg.BossZombieRefresh();
        BossLV++;
        ResetScrapCount();
        Log.Info($"ZombieViewMgr: boss killed; next boss level {BossLV}");
        return true;
    }

    private void RecycleBoss()
    {
        MyCoDelegator.StopCoroutineEx(coDelayShowBoss);
        MyCoDelegator.StopCoroutineEx(coHumanFail);
        coDelayShowBoss = coHumanFail = null;
        var boss = bossZombieView;
        var leaving = m_leavingBoss;
        bossZombieView = m_leavingBoss = null;
        bossReady = false;
        waitChallengeBossGuide = false;
        boss?.Recycle();
        leaving?.Recycle();
    }
}

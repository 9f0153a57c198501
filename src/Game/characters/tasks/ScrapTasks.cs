using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Scrap work ("ScrapWork"), the yard guards' own tree and the workers' help for the guards
// ("HelpMercenary").

/// <summary>
/// Walks to the wreck (or, carrying, back into the shelter); ends the job without a wreck or once a
/// carrier is home. The tree starts it again every tick, so a walk under way is not given again.
/// </summary>
public sealed class FindScrap : BaseWorkerAction
{
    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null || worker.state == HumanState.Move) return;
        if (worker.resViewList.Count > 0)
        {
            if (!IsHome(worker)) worker.BackToShelter(null);
        }
        else if (worker.targetScrapPoint is { } car && Vector3.Distance(worker.Transform.Position, car.Position) > CheckInScrapRange.SCRAP_RANGE)
            worker.SetTarget(car.Position, false, null);
    }

    private static bool IsHome(WorkerView worker) => worker.InShelter && !worker.IsShelterDoorRouting;

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        if (worker.targetScrapPoint is null) worker.EndScrapWork();
        else if (worker.resViewList.Count > 0 && IsHome(worker) && (worker.state != HumanState.Move || worker.aiPath is { ReachedDestination: true }))
            worker.EndScrapWork();
        return TaskResult.Success;
    }
}

/// <summary>The worker stands by its wreck (within 3) with no zombie on it and still needs a battery.</summary>
public sealed class CheckInScrapRange : BaseWorkerConditional
{
    public const float SCRAP_RANGE = 3f;

    public ScrapPointView? scrapPointView;

    public override void OnStart()
    {
        base.OnStart();
        scrapPointView = workerView?.targetScrapPoint;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        var car = scrapPointView;
        if (worker is null || car is null || worker.targetZombie is not null || !worker.needResDic.ContainsKey(WorldResType.BigBattery))
            return TaskResult.Failure;
        if (Vector3.Distance(worker.Transform.Position, car.Position) > SCRAP_RANGE) return TaskResult.Failure;
        return worker.state == HumanState.Move ? TaskResult.Running : TaskResult.Success;
    }
}

/// <summary>
/// Beats big batteries out of the wreck. Each battery is reserved towards the next world boss at
/// its first blow and delivered later; a dig cut short before the battery came out gives the
/// reservation back, unless a zombie cut it, the stack is full or the world boss called the worker
/// off (the next dig then goes on with it).
/// </summary>
public sealed class RecycleScrap : BaseWorkerAction
{
    public const float ZOMBIE_INTERRUPT_RANGE = 10f;
    public const float HIT_DAMAGE = 0.5f;
    public const string DIG_SOUND = "DigBattery";

    public ScrapPointView? scrapPointView;
    public float curTime;
    public float waitTime = 0.5f;
    public bool checkBoss;
    public bool m_hasSpawnReservedScrap;
    public bool m_keepReserveOnEnd;
    // Set when the dig ends of itself (stack full, nothing more to dig); otherwise it was called off.
    private bool m_finished;

    private Action? m_onRecycle;
    private Action? m_onTurned;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        scrapPointView = worker?.targetScrapPoint;
        curTime = 0f;
        m_keepReserveOnEnd = false;
        m_finished = false;
        if (worker is null) return;
        var car = scrapPointView;
        if (car is not null && car.curHP <= 0f) car.curHP = car.maxHP;
        worker.HideWeapon();
        worker.isGatheringRes = true;
        worker.m_isGatheringZombieBattle = false;
        worker.StartDig(m_onRecycle ??= OnRecycle);
        worker.ShowResTip(false);
        if (car is not null)
        {
            var d = car.Position - worker.Transform.Position;
            d.Y = 0f;
            worker.Rotate(d, m_onTurned ??= OnTurned);
        }
    }

    private void OnTurned() => workerView?.SetPercentDir();

    public bool CanRecycle()
    {
        var worker = workerView;
        return worker is not null && scrapPointView is not null && worker.needResDic.ContainsKey(WorldResType.BigBattery)
            && worker.resViewList.Count < worker.maxResCount;
    }

    public bool CanKeepUnspawnedReserve()
    {
        var worker = workerView;
        return checkBoss && !m_hasSpawnReservedScrap && scrapPointView is not null && worker is not null
            && worker.needResDic.ContainsKey(WorldResType.BigBattery) && worker.resViewList.Count >= worker.maxResCount;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        if (!CanRecycle())
        {
            m_keepReserveOnEnd = CanKeepUnspawnedReserve();
            m_finished = true;
            worker.isGatheringRes = worker.m_isGatheringZombieBattle = false;
            return TaskResult.Success;
        }
        var car = scrapPointView!;
        curTime += FrameTime.DeltaTime * worker.GetCurSpeedMul() * worker.pickaxeMul;
        if (curTime >= waitTime)
        {
            curTime = 0f;
            car.Hurt(HIT_DAMAGE);
            var zombie = worker.FindZombie(true);
            if (zombie is not null && ReferenceEquals(zombie.targetHuman, worker)
                && Vector3.Distance(zombie.Transform.Position, worker.Transform.Position) <= ZOMBIE_INTERRUPT_RANGE)
            {
                worker.targetZombie = zombie;
                StopWork(true);
                return TaskResult.Success;
            }
        }
        worker.SetPercent(1f - (car.curHP - curTime) / car.maxHP);
        return TaskResult.Running;
    }

    /// <summary>One blow of the dig clip: the wreck squashes; once it is beaten flat a battery pops onto the worker's back.</summary>
    public void OnRecycle()
    {
        var worker = workerView;
        if (worker is null || !CanRecycle()) return;
        var car = scrapPointView!;
        if (CameraViewMgr.HasInstance) CameraViewMgr.Instance.PlaySound(worker.Transform.Position, DIG_SOUND, 0.25f);
        var zombies = ZombieViewMgr.Instance;
        if (!checkBoss)
        {
            checkBoss = true;
            m_hasSpawnReservedScrap = false;
            zombies.waitAddScrapCount++;
            zombies.CheckBoss();
        }
        car.PlayAnim();
        if (car.curHP > 0f) return;
        var battery = car.SpawnResView();
        if (battery is not null) worker.AddResView(battery);
        m_hasSpawnReservedScrap = true;
        if (!CanRecycle())
        {
            StopWork(false);
            Msg.RefreshScrapAreaZombie();
        }
        else
        {
            curTime = 0f;
            checkBoss = false;
            m_hasSpawnReservedScrap = false;
            car.curHP = car.maxHP;
        }
    }

    public void StopWork(bool keep)
    {
        var worker = workerView;
        m_keepReserveOnEnd = keep;
        FinishBossScrapReserve(keep);
        if (worker is null) return;
        worker.StopAnim();
        worker.SetWeapon();
        worker.isGatheringRes = false;
        worker.m_isGatheringZombieBattle = worker.targetZombie is not null;
        worker.SetPercent(0f);
    }

    public override void OnEnd()
    {
        // The boss pulling the diggers off their wrecks must not give their reservations back: the
        // boss they summoned spends them when it goes, and digging on afterwards must not summon the
        // next one before a single battery came out.
        if (!m_keepReserveOnEnd) FinishBossScrapReserve(IsCalledOffByBoss());
        m_keepReserveOnEnd = false;
        m_finished = false;
    }

    private bool IsCalledOffByBoss() => !m_finished && ZombieViewMgr.HasInstance && ZombieViewMgr.Instance.bossZombieView is not null;

    /// <summary>Settles this battery's reservation: an unspawned one is given back unless kept; a kept one stays with the task.</summary>
    public void FinishBossScrapReserve(bool keep)
    {
        if (!checkBoss) return;
        bool unspawned = !m_hasSpawnReservedScrap;
        if (unspawned && !keep && ZombieViewMgr.HasInstance) ZombieViewMgr.Instance.CancelWaitAddScrapCount(1);
        if (unspawned && keep) return;
        checkBoss = false;
        m_hasSpawnReservedScrap = false;
    }
}

/// <summary>The guard is hired.</summary>
public sealed class CheckScrapWorkerCanUse : BaseWorkerConditional
{
    public ScrapWorkerView? scrapWorkerView;

    public override void OnStart()
    {
        base.OnStart();
        scrapWorkerView = workerView as ScrapWorkerView;
    }

    public override TaskResult OnUpdate() => scrapWorkerView is { canUse: true } ? TaskResult.Success : TaskResult.Failure;
}

/// <summary>A hired guard holds its protect point; with the world boss out it closes in on the boss from a slight angle.</summary>
public sealed class FindProtectPoint : BaseWorkerAction
{
    public const float PROTECT_RANGE = 1f;
    public const float BOSS_STAND_OFF = 5f;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null || worker.state is not (HumanState.Idle or HumanState.Defense)) return;
        var zombies = ZombieViewMgr.Instance;
        if (!zombies.bossReady)
        {
            if (worker is not ScrapWorkerView guard || guard.areaView?.GetProtectPoint(guard) is not { } point) return;
            if (Vector3.Distance(worker.Transform.Position, point.Position) > PROTECT_RANGE) worker.SetTarget(point.Position, false, null);
            return;
        }
        var boss = zombies.bossZombieView;
        if (boss is null) return;
        float range = Owner.FindTask<CheckInZombieRange>()?.checkRange ?? ScrapWorkerView.REST_CHECK_RANGE;
        var bossPos = boss.Transform.Position;
        if (Vector3.Distance(worker.Transform.Position, bossPos) <= range) return;
        var d = bossPos - worker.Transform.Position;
        d = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.UnitZ;
        float angle = ToolMgr.RangeWithMax(-30, 30) * MathX.Deg2Rad;
        var turned = Vector3.Transform(d, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle));
        worker.SetTarget(bossPos - turned * BOSS_STAND_OFF, false, null);
    }

    public override TaskResult OnUpdate() => TaskResult.Success;
}

/// <summary>A worker sent to help the guards runs out beside the first of them, then readies its gun.</summary>
public sealed class FindMercenary : BaseWorkerAction
{
    private Action? m_onArrive;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null || (worker.state != HumanState.Idle && worker.targetZombie is not null)) return;
        var area = WorldViewMgr.Instance.scrapAreaView;
        if (area is null || area.scrapWorkerViewList.Count == 0) return;
        int index = Math.Max(0, HumanViewMgr.Instance.workerViewList.IndexOf(worker));
        var at = area.scrapWorkerViewList[0].Transform.Position + new Vector3(5f, 0f, 2f * index);
        worker.SetTarget(at, false, m_onArrive ??= OnArrive);
    }

    private void OnArrive()
    {
        if (workerView is { } worker) worker.readyToDefense = true;
    }

    public override TaskResult OnUpdate() => TaskResult.Success;
}

using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Mining: out through the door to the worker's place at the crystal mine, one crystal per swing
// until the crystal need is met, then home with them. A zombie coming for the miner stops the
// digging, and the miner turns its gun on it.

/// <summary>Walks the miner to its place at the mine, or home once it carries crystals; home, the job ends.</summary>
public sealed class FindMine : BaseWorkerAction
{
    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        if (worker is null) return;
        if (worker.resViewList.Count > 0)
        {
            // Back inside, the job ends on the next tick; outside, the way home goes by the door.
            if (!worker.InShelter) worker.BackToShelter(null);
            return;
        }
        if (WorldViewMgr.Instance.mineView is { } mine) worker.SetTarget(mine.GetEnterPos(worker), false, null);
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is { resViewList.Count: > 0, InShelter: true } && !worker.IsShelterDoorRouting
            && (worker.state != HumanState.Move || worker.aiPath is null || worker.aiPath.ReachedDestination))
            worker.EndMining();
        return TaskResult.Success;
    }
}

/// <summary>Holds until the miner, still needing crystals and not in a fight, has arrived at its place at the mine.</summary>
public sealed class CheckInMineRange : BaseWorkerConditional
{
    public const float ARRIVE_RANGE = 1f;

    public MineView? mineView;

    public override void OnStart()
    {
        base.OnStart();
        mineView = WorldViewMgr.Instance.mineView;
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        var mine = mineView;
        if (worker is null || mine is null || worker.CheckTargetZombie()) return TaskResult.Failure;
        if (worker.needResDic.GetValueOrDefault(WorldResType.Crystal) <= 0) return TaskResult.Failure;
        if (Vector3.Distance(worker.Transform.Position, mine.GetEnterPos(worker)) > ARRIVE_RANGE) return TaskResult.Failure;
        // Arrived once the walk is over: a worker that stopped (to fight, say) has no walk left to finish.
        bool walking = worker.state is HumanState.Move or HumanState.OnMeshLink;
        return !walking || worker.aiPath is null || worker.aiPath.ReachedDestination ? TaskResult.Success : TaskResult.Running;
    }
}

/// <summary>Hacks crystals out of the mine, one per "Dig" event up to the crystal need; a zombie within 10 that comes for the miner stops it.</summary>
public sealed class DoMining : BaseWorkerAction
{
    public const float ZOMBIE_STOP_RANGE = 10f;

    public MineView? mineView;
    public int curOreCount, maxOreCount = 10;
    private bool m_stopForZombie;
    private Action? m_onDig;

    public override void OnStart()
    {
        base.OnStart();
        var worker = workerView;
        mineView = Owner.FindTask<CheckInMineRange>()?.mineView ?? WorldViewMgr.Instance.mineView;
        m_stopForZombie = false;
        curOreCount = 0;
        maxOreCount = 0;
        if (worker is null) return;
        worker.HideWeapon();
        worker.StartGatheringRes();
        maxOreCount = worker.needResDic.GetValueOrDefault(WorldResType.Crystal);
        worker.StartDig(m_onDig ??= OnDig);
        if (mineView is { } mine) worker.Rotate(mine.Transform.Position - worker.Transform.Position, null);
    }

    public void OnDig()
    {
        SoundMgr.Instance.PlaySound("DigMine", 0.25f);
        var worker = workerView;
        if (worker is null || mineView is not { } mine || curOreCount >= maxOreCount) return;
        curOreCount++;
        mine.AddOre();
        if (mine.SpawnResView() is { } crystal) worker.AddResView(crystal);
    }

    public override TaskResult OnUpdate()
    {
        var worker = workerView;
        if (worker is null) return TaskResult.Failure;
        if (curOreCount < maxOreCount)
        {
            var zombie = worker.targetZombie ?? worker.FindZombie(false);
            if (zombie is null || !ReferenceEquals(zombie.targetHuman, worker)
                || Vector3.Distance(zombie.Transform.Position, worker.Transform.Position) > ZOMBIE_STOP_RANGE)
                return TaskResult.Running;
            worker.targetZombie = zombie;
            m_stopForZombie = true;
        }
        worker.StopAnim();
        worker.SetWeapon();
        worker.StopGatheringRes(m_stopForZombie);
        return TaskResult.Success;
    }
}

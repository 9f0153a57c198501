using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The horde defence's calls on a worker, in their least working form until the workers' own
// defence job comes: the post, a stand-in job that walks there and shoots the nearest horde zombie
// in range, the repair hand-over during a defence, and picking the build task up again after a revival.
public partial class WorkerView
{
    public ZombieView? targetZombie;
    public Vector3 zombieHordeDefensePos, zombieHordeDefenseDir;
    public Transform? zombieHordeDefensePoint;
    public FenceView? zombieHordeDefenseFence;

    public void SetZombieHordeDefenseData(Vector3 position, Vector3 direction, Transform? point, FenceView? fence)
    {
        zombieHordeDefensePos = position;
        zombieHordeDefenseDir = direction.LengthSquared() > 0.01f ? Vector3.Normalize(direction) : Transform.Forward;
        zombieHordeDefensePoint = point;
        zombieHordeDefenseFence = fence;
    }

    public FenceView? GetZombieHordeDefenseFence() => zombieHordeDefenseFence;

    public void DoZombieHordeDefenseTask()
    {
        ZombieViewMgr.Instance.RemoveHumanView(this);
        isGatheringRes = m_isGatheringZombieBattle = false;
        isZombieHordeDefending = true;
        SetWeapon();
        targetZombie = null;
        hasAttack = false;
        SetBD(HordeDefenceStandIn.TreeName);
    }

    public void ReturnToZombieHordeDefense() => DoZombieHordeDefenseTask();

    public void EndZombieHordeDefenseTask()
    {
        targetZombie = null;
        hasAttack = false;
        isZombieHordeDefending = false;
        if (repairFenceView is { } fence) fence.ClearRepairWorker(this);
        zombieHordeDefensePos = zombieHordeDefenseDir = Vector3.Zero;
        zombieHordeDefensePoint = null;
        zombieHordeDefenseFence = null;
        ClearBD();
        ClearAnimEvent();
    }

    /// <summary>
    /// Takes a wall's repair task. Until the repair job comes, a defender only holds the task (so no
    /// second defender is sent) and keeps its post; outside a defence nothing is taken.
    /// </summary>
    public void SetRepairFenceView(FenceView? fence)
    {
        if (fence is null || !fence.HasRepairTask || !isZombieHordeDefending) return;
        repairFenceView = fence;
        fence.SetRepairWorker(this);
        ReturnToZombieHordeDefense();
    }

    /// <summary>After a revival: the build task it had, if still valid; false when there is none.</summary>
    public bool TryResumeBuildTask()
    {
        if (buildingSlotInfo is null) return false;
        if (!IsBuildTaskValid())
        {
            StopInvalidBuildTask();
            return false;
        }
        SetBuildingSlotInfo(buildingSlotInfo);
        return true;
    }
}

/// <summary>
/// A worker's defence job until the workers' own tree comes: walks to the post, faces out and shoots
/// the nearest horde zombie in reach at the gun's pace; a worker brought to 0 HP falls dead.
/// </summary>
public sealed class HordeDefenceStandIn : BaseHumanAction
{
    public const string TreeName = "HordeDefenceStandIn";
    public const float POST_REACH = 0.6f;

    private float m_sinceHit;

    public static void Register() => HumanTrees.Register(TreeName, static t => t.B.Use<HordeDefenceStandIn>());

    public override void OnStart()
    {
        base.OnStart();
        m_sinceHit = 0f;
    }

    public override TaskResult OnUpdate()
    {
        var h = humanView;
        if (h is null) return TaskResult.Failure;
        var horde = ZombieHordeViewMgr.Instance;
        if (!horde.IsDefenseOpen) return TaskResult.Running;
        if (h.curHp <= 0 && h.state != HumanState.Dead) h.SetState(HumanState.Dead);
        if (h.state == HumanState.Dead || h.IsReliving) return TaskResult.Running;
        if (h is not WorkerView w || !w.isZombieHordeDefending) return TaskResult.Running;
        var (post, dir, fence) = (w.zombieHordeDefensePos, w.zombieHordeDefenseDir, w.zombieHordeDefenseFence);
        var pos = h.Transform.Position;
        var off = post - pos;
        off.Y = 0f;
        if (h.state == HumanState.Move) return TaskResult.Running;
        if (off.LengthSquared() > POST_REACH * POST_REACH && h.state != HumanState.Defense)
        {
            h.SetTarget(post, null);
            return TaskResult.Running;
        }
        if (h.state != HumanState.Defense)
        {
            h.SetState(HumanState.Defense);
            if (dir.LengthSquared() > 0.01f) h.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z)), Vector3.UnitY);
        }
        m_sinceHit += FrameTime.DeltaTime;
        float interval = ZombieHordeViewMgr.GetDefenseWorkerAttackTime() / MathF.Max(0.1f, w.weaponSpeedMul);
        if (m_sinceHit < interval) return TaskResult.Running;
        float range = ZombieHordeViewMgr.GetDefenseWorkerAttackRange();
        var target = horde.GetNearestDefenseZombie(pos, range, fence);
        if (target is null) return TaskResult.Running;
        m_sinceHit = 0f;
        var aim = target.Transform.Position - pos;
        aim.Y = 0f;
        if (aim.LengthSquared() > 1e-6f) h.Transform.Rotation = MathX.LookRotation(Vector3.Normalize(aim), Vector3.UnitY);
        h.animator?.SetTrigger(FigureControllers.Shot);
        int damage = Math.Max(1, (int)MathF.Round(WorkerView.BASE_WEAPON_DAMAGE * w.weaponDamageMul));
        target.Hurt(damage);
        return TaskResult.Running;
    }
}

using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The horde defence's calls on a resident, in their least working form until the residents' own
// defence job comes: the post, the stand-in job (punching what reaches it), the end and the way back
// to the daily round.
public partial class SurvivorView
{
    public ZombieView? targetZombie;
    public Vector3 zombieHordeDefensePos, zombieHordeDefenseDir;
    public Transform? zombieHordeDefensePoint;
    public FenceView? zombieHordeDefenseFence;

    public void StopAll()
    {
        reachAction = null;
        ClearBD();
        if (interactPoint is { } point)
        {
            point.InUse = false;
            interactPoint = null;
        }
        if (state != HumanState.Dead) SetState(HumanState.Idle);
    }

    public void SetZombieHordeDefenseData(Vector3 position, Vector3 direction, Transform? point, FenceView? fence)
    {
        zombieHordeDefensePos = position;
        zombieHordeDefenseDir = direction.LengthSquared() > 0.01f ? Vector3.Normalize(direction) : Transform.Forward;
        zombieHordeDefensePoint = point;
        zombieHordeDefenseFence = fence;
    }

    public void DoZombieHordeDefenseTask()
    {
        isZombieHordeDefending = true;
        SetWeapon();
        targetZombie = null;
        hasAttack = canAttackImmediately = false;
        SetBD(HordeDefenceStandIn.TreeName);
    }

    public void EndZombieHordeDefenseTask()
    {
        StopHitStun();
        targetZombie = null;
        hasAttack = canAttackImmediately = isZombieHordeDefending = false;
        HideWeapon();
        zombieHordeDefensePos = zombieHordeDefenseDir = Vector3.Zero;
        zombieHordeDefensePoint = null;
        zombieHordeDefenseFence = null;
        ClearBD();
        ClearAnimEvent();
    }

    public void ResumeDailyTask()
    {
        if (state == HumanState.Dead || curHp <= 0) return;
        backToSpawn = false;
        reachAction = null;
        SetState(HumanState.Idle);
        DoSomething();
    }
}

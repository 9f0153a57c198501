using System.Numerics;

namespace Burrowkeeps.Game;

// The two horde-run moves the defence asks of a zombie: the cinematic's straight march, and turning
// to the gap of a wall that just broke.
public partial class ZombieView
{
    /// <summary>The first-horde show's march: no wall, no human, just walk ahead that far.</summary>
    public void SetForwardMove(Vector3 moveDir, float moveDistance)
    {
        m_isSprint = m_isDefenseAttack = m_isLeavingDefense = false;
        targetHuman = null;
        targetFence = m_defenseLockedFence = null;
        m_isFindingHumanAfterFenceBroken = m_hasReachedFenceTrackPos = false;
        m_fenceAttackCheckPos = m_fenceAttackDir = Vector3.Zero;
        ClearZombieHordeSlotLock(false);
        ClearFenceNavmeshCutLock();
        m_hasUsedZombieHordeHpLock = false;
        m_zombieHordeHpLockTime = 0f;
        InPatrol = false;
        ClearRelockState();
        var dir = moveDir.LengthSquared() > 0.01f ? UnitOrZero(moveDir) : Transform.Forward;
        Rotate(dir);
        SetTarget(Transform.Position + dir * MathF.Max(moveDistance, 1f), null, 0f);
    }

    /// <summary>A horde attacker turns to the gap of a broken wall; false when it cannot (leaving, dying, no slot).</summary>
    public bool TrySetBrokenDefenseFenceTarget(FenceView? fence)
    {
        if (!m_isDefenseAttack || m_isLeavingDefense || curHp <= 0 || state == ZombieState.Death) return false;
        if (fence is null || !fence.IsBroken || !fence.TryGetZombieHordeSlotInfo(0, out var slot)) return false;
        targetHuman = null;
        InAttack = false;
        ClearAnimEvent();
        ClearZombieHordeSlotLock(false);
        ClearFenceNavmeshCutLock();
        return SetZombieHordeDefenseSlotTarget(slot);
    }
}

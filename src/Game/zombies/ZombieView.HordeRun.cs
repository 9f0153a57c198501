/*
 * Drives a zombie's assault on the walls, from the march through the fight to the retreat.
 * SetBaseAttack starts the run, FindBaseAttackFence or a queue slot gives it a wall, and
 * SetBaseAttackFence stores the points to walk to and strike from. Each walk leaves a callback in
 * reachAction, which ReachTarget fires on arrival; that is how a run passes from walking to
 * fighting and, once the wall is down, to hunting. The wall keeps count of the zombies at its gaps
 * and slots, so those holds must be let go through their Clear methods, not by overwriting the
 * fields. UpdateHordeRun, called from OnUpdate while the zombie lives, handles stuck leavers,
 * wandering in the queue and relocking.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The horde run: a zombie sent at the walls picks the nearest standing wall ahead, walks to it,
// hits it from its attack point and, once the wall is down, hunts the defenders inside.
public partial class ZombieView
{
    public const float LEAVE_STUCK_TIME = 5f;
    /// <summary>
    /// A speed of exactly this value still counts as no headway.
    /// </summary>
    public const float LEAVE_STUCK_SPEED = 0.1f;

    /// <summary>
    /// Zero in the check position or the direction means unset: CheckInFenceRange then measures to
    /// the track position, and GetFenceAttackDir turns towards it.
    /// </summary>
    public Vector3 m_fenceTrackPos, m_fenceAttackCheckPos, m_fenceAttackDir;
    /// <summary>
    /// The wall and gap on which this zombie is counted. Both change together with the wall's own
    /// count, in SetFenceNavmeshCutLock and ClearFenceNavmeshCutLock.
    /// </summary>
    public FenceView? m_lockedFenceView;
    public int m_lockedFenceNavmeshCutIndex = -1;
    /// <summary>
    /// The check time gathers frames until the next relock check; the relock time sums the seconds
    /// spent near the place without getting into reach.
    /// </summary>
    public float m_defenseFenceRelockTime, m_defenseFenceRelockCheckTime;
    public bool m_hasEnteredDefenseFenceRelockRange, m_hasUsedDefenseFenceTrackRelockChance;
    public FenceView? m_zombieHordeSlotFenceView;
    public int m_zombieHordeSlotNavmeshCutIndex = -1, m_zombieHordeSlotIndex = -1;
    public Vector3 m_zombieHordeSlotCenterPos;
    public bool m_hasZombieHordeSlotCenterPos;
    /// <summary>
    /// Counts down while a back-slot zombie idles near its centre; at zero it strolls to a new
    /// point.
    /// </summary>
    public float m_zombieHordeSlotWanderTime;
    public bool m_isZombieHordeSlotWandering;

    /// <summary>Seconds a leaving zombie has made no headway; at <see cref="LEAVE_STUCK_TIME"/> it counts as arrived.</summary>
    public float m_leaveStuckTime;

    private readonly Action m_onReachFenceTrackPos, m_onMoveBaseAttack, m_onWanderReached, m_onLeaveArrived;
    /// <summary>
    /// Held apart from reachAction because it takes the zombie itself; OnLeaveArrived passes it on.
    /// It may be null.
    /// </summary>
    private Action<ZombieView>? m_onLeaveReach;

    // The run's callbacks and the swings' handlers are made with the view (a pool's warm-up makes its views), not on a first run.
    public ZombieView()
    {
        m_onReachFenceTrackPos = OnReachFenceTrackPos;
        m_onMoveBaseAttack = MoveBaseAttack;
        m_onWanderReached = OnWanderReached;
        m_onLeaveArrived = OnLeaveArrived;
        MakeHandlers();
    }

    /// <summary>
    /// Needs the wall and both indices, with -1 standing for none. ApplyZombieHordeDefenseSlot and
    /// ClearZombieHordeSlotLock set the three together.
    /// </summary>
    public bool HasZombieHordeSlot => m_zombieHordeSlotFenceView is not null && m_zombieHordeSlotNavmeshCutIndex >= 0 && m_zombieHordeSlotIndex >= 0;

    /// <summary>
    /// True from the moment the targeted wall breaks, even while the zombie is still walking to it,
    /// and on through the hunt. HasEnteredDefenseBase turns true only with the hunt.
    /// </summary>
    public bool HasBrokenDefenseFenceTarget => m_isDefenseAttack && (targetFence is { IsBroken: true } || m_isFindingHumanAfterFenceBroken);
    public bool HasEnteredDefenseBase => m_isDefenseAttack && m_isFindingHumanAfterFenceBroken;
    public bool IsZombieHordeSlotReady => HasZombieHordeSlot && m_hasReachedFenceTrackPos;
    public FenceView? GetDefenseLockedFence() => m_defenseLockedFence ?? targetFence;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>
    /// A near-zero vector gives zero, since dividing by its length would yield NaN or a wildly
    /// inexact direction.
    /// </summary>
    private static Vector3 UnitOrZero(Vector3 v)
    {
        float len = v.Length();
        return len <= 0.00001f ? Vector3.Zero : v / len;
    }

    private void ClearRelockState()
    {
        m_defenseFenceRelockTime = m_defenseFenceRelockCheckTime = 0f;
        m_hasEnteredDefenseFenceRelockRange = false;
    }

    /// <summary>
    /// Recycle calls this so that the next life from the pool starts with no points or timers of
    /// the last one. It does not release the slot or the gap; those need their own Clear calls.
    /// </summary>
    private void ClearFenceAttackState()
    {
        m_fenceTrackPos = m_fenceAttackCheckPos = m_fenceAttackDir = Vector3.Zero;
        m_zombieHordeSlotWanderTime = 0f;
        m_isZombieHordeSlotWandering = false;
        ClearRelockState();
        m_hasUsedDefenseFenceTrackRelockChance = false;
        m_leaveStuckTime = 0f;
    }

    // ---- Starting and ending a run ----

    /// <summary>Lets go of the queue slot (no shift) and the gap, and gives the hit-point lock back for the next run.</summary>
    private void ReleaseRunHolds()
    {
        ClearZombieHordeSlotLock(false);
        ClearFenceNavmeshCutLock();
        m_hasUsedZombieHordeHpLock = false;
        m_zombieHordeHpLockTime = 0f;
    }

    /// <summary>
    /// A direction no longer than 0.1 (squared length 0.01) counts as none, and the zombie marches
    /// the way it faces: (0, 0, 0.05) squares to 0.0025 and is replaced by Forward. The march is at
    /// least 1 long.
    /// </summary>
    public void SetBaseAttack(Vector3 moveDir, float moveDistance)
    {
        m_isLeavingDefense = false;
        m_isSprint = true;
        m_isDefenseAttack = true;
        var dir = moveDir.LengthSquared() > 0.01f ? UnitOrZero(moveDir) : Transform.Forward;
        // Kept for the whole run: it decides which walls are ahead, which side to stand on when
        // the zombie is right at a wall, and where to face when no other direction is usable.
        m_baseAttackDir = dir;
        m_baseAttackMoveDistance = MathF.Max(moveDistance, 1f);
        m_isFindingHumanAfterFenceBroken = m_hasReachedFenceTrackPos = false;
        m_fenceAttackCheckPos = m_fenceAttackDir = Vector3.Zero;
        ReleaseRunHolds();
        m_defenseLockedFence = targetFence = null;
        ClearRelockState();
        m_hasUsedDefenseFenceTrackRelockChance = false;
        InPatrol = false;
        Rotate(dir);
        // If no wall is picked on the way, MoveBaseAttack finds no hunt under way and the zombie
        // stays idle where the march ended.
        SetTarget(Transform.Position + dir * m_baseAttackMoveDistance, m_onMoveBaseAttack, 0f);
    }

    /// <summary>The march of the first horde's show: straight ahead, no wall, no fight.</summary>
    public void SetForwardMove(Vector3 moveDir, float moveDistance)
    {
        m_isSprint = m_isDefenseAttack = m_isLeavingDefense = false;
        targetHuman = null;
        targetFence = m_defenseLockedFence = null;
        m_isFindingHumanAfterFenceBroken = m_hasReachedFenceTrackPos = false;
        m_fenceAttackCheckPos = m_fenceAttackDir = Vector3.Zero;
        ReleaseRunHolds();
        InPatrol = false;
        ClearRelockState();
        var dir = moveDir.LengthSquared() > 0.01f ? UnitOrZero(moveDir) : Transform.Forward;
        Rotate(dir);
        // With no callback, arrival leaves the zombie idle.
        SetTarget(Transform.Position + dir * MathF.Max(moveDistance, 1f), null, 0f);
    }

    /// <summary>Sends a horde attacker to the gap of a wall that has just broken (its slot 0, occupying nothing).</summary>
    public bool TrySetBrokenDefenseFenceTarget(FenceView? fence)
    {
        if (!m_isDefenseAttack || m_isLeavingDefense || curHp <= 0 || state == ZombieState.Death) return false;
        if (fence is null || !fence.IsBroken || !fence.TryGetZombieHordeSlotInfo(0, out var slot)) return false;
        // From here on the old human, swing, slot and gap are given up, even if the slot is then
        // refused and the result is false.
        targetHuman = null;
        InAttack = false;
        ClearAnimEvent();
        ClearZombieHordeSlotLock(false);
        ClearFenceNavmeshCutLock();
        return SetZombieHordeDefenseSlotTarget(slot);
    }

    /// <summary>
    /// Without a usable direction it backs away from where it faces. For example, direction (0, 0,
    /// 3) and distance 0.5 give a point 1 ahead on Z, as the direction is made unit length and the
    /// distance raised to 1.
    /// </summary>
    public void LeaveDefense(Vector3 moveDir, float moveDistance, Action<ZombieView>? onReach)
    {
        var dir = moveDir.LengthSquared() > 0.01f ? UnitOrZero(moveDir) : -Transform.Forward;
        LeaveDefenseTo(Transform.Position + MathF.Max(moveDistance, 1f) * dir, onReach);
    }

    public void LeaveDefenseTo(Vector3 targetPos, Action<ZombieView>? onReach)
    {
        m_isSprint = false;
        // With sprint off, no target and no flinch, GetSpeed gives 2 × 2 = 4, the pace of a sprint
        // at normal multiplier. Recycle puts the multiplier back to 1.
        SetSpeedMul(DEFENSE_LEAVE_SPEED_MUL, DEFENSE_LEAVE_SPEED_MUL);
        m_isDefenseAttack = false;
        m_isLeavingDefense = true;
        targetHuman = null;
        targetFence = m_defenseLockedFence = null;
        InPatrol = InAttack = false;
        m_isFindingHumanAfterFenceBroken = m_hasReachedFenceTrackPos = false;
        m_fenceAttackDir = Vector3.Zero;
        ReleaseRunHolds();
        ClearRelockState();
        // Drops a swing's pending hit, so it cannot land after the zombie has turned away.
        ClearAnimEvent();
        // Ending the flinch here means its last step, which would look for a human, is not run.
        StopHurt();
        InHurt = false;
        m_leaveStuckTime = 0f;
        Rotate(Flat(targetPos - Transform.Position));
        m_onLeaveReach = onReach;
        SetTarget(targetPos, m_onLeaveArrived, 0f);
    }

    // A leaving zombie hands itself to whoever sent it off, then goes back to the pool.
    private void OnLeaveArrived()
    {
        // Cleared before the call, so the callback cannot be run twice for one departure. It runs
        // before Recycle, while the zombie still has its state and model.
        var onReach = m_onLeaveReach;
        m_onLeaveReach = null;
        onReach?.Invoke(this);
        Recycle();
    }

    // ---- Walls ----

    public void SetBaseAttackFence(FenceView? fence, int cutIndex, Vector3 trackPos, Vector3 attackCheckPos, Vector3 attackDir)
    {
        SetFenceNavmeshCutLock(fence, cutIndex);
        // Must compare before targetFence is overwritten below. A new wall gives back the chance
        // to try another of its gaps; a new gap in the same locked wall does not.
        if (m_isDefenseAttack && (m_defenseLockedFence is null || !ReferenceEquals(targetFence, fence)))
        {
            m_defenseLockedFence = fence;
            m_hasUsedDefenseFenceTrackRelockChance = false;
        }
        targetFence = fence;
        m_fenceTrackPos = trackPos;
        m_fenceAttackCheckPos = attackCheckPos;
        var dir = Flat(attackDir);
        // A direction too short to trust is stored as zero, which GetFenceAttackDir reads as
        // unset.
        m_fenceAttackDir = dir.LengthSquared() > 0.01f ? Vector3.Normalize(dir) : Vector3.Zero;
        m_isFindingHumanAfterFenceBroken = m_hasReachedFenceTrackPos = false;
        ClearRelockState();
        // With a null wall the run's fields are still reset, but no walk begins.
        if (fence is not null) SetFenceTarget(m_fenceTrackPos, m_onReachFenceTrackPos);
    }

    /// <summary>
    /// Returns false for a null or broken wall and leaves the present target as it is. Otherwise
    /// the queue slot is given up, as the new place is a gap and not a place in a queue.
    /// </summary>
    public bool SetDefenseFenceTarget(FenceView? fence)
    {
        if (fence is null || fence.IsBroken) return false;
        ClearZombieHordeSlotLock(false);
        float y = Transform.Position.Y;
        if (!fence.TryGetRandomNavmeshCutForwardPos(GetDefenseFenceNavmeshCutForwardOffset(), Vector3.Zero, 0f, out var track, out var check, out var dir, out int cut))
        {
            // With no gap to offer, the wall's own position serves as both points, and -1 records
            // that no gap is held.
            track = check = fence.Transform.Position;
            dir = -fence.Transform.Forward;
            cut = -1;
        }
        track.Y = check.Y = y;
        SetBaseAttackFence(fence, cut, track, check, dir);
        return true;
    }

    /// <summary>Walks straight to the point: a wall's attack point is on the graph already.</summary>
    public void SetFenceTarget(Vector3 pos, Action? onReach)
    {
        // Replaces any callback still waiting, so the earlier walk's arrival never fires.
        reachAction = onReach;
        SetState(ZombieState.Move);
        if (aiPath is not null) aiPath.Destination = pos;
    }

    public void SetFenceNavmeshCutLock(FenceView? fence, int cutIndex)
    {
        // Asking again for the gap already held must not touch the wall's count.
        if (ReferenceEquals(fence, m_lockedFenceView) && cutIndex == m_lockedFenceNavmeshCutIndex) return;
        // The old gap is released before the new one is counted, so the zombie is on one gap at
        // most. An invalid index leaves it on none.
        ClearFenceNavmeshCutLock();
        if (fence is not null && fence.IsValidNavmeshCutIndex(cutIndex))
        {
            m_lockedFenceView = fence;
            m_lockedFenceNavmeshCutIndex = cutIndex;
            fence.AddNavmeshCutZombieCount(cutIndex);
        }
    }

    public void ClearFenceNavmeshCutLock()
    {
        m_lockedFenceView?.RemoveNavmeshCutZombieCount(m_lockedFenceNavmeshCutIndex);
        m_lockedFenceView = null;
        m_lockedFenceNavmeshCutIndex = -1;
    }

    public void ClearZombieHordeSlotLock(bool shiftForward)
    {
        if (!HasZombieHordeSlot) return;
        // The slot is copied out and the fields emptied before the wall is told, so anything the
        // wall does to this zombie in answer finds it without a slot, and a second call returns at
        // once. Dying passes true for shiftForward; recycling and changes of target pass false.
        var fence = m_zombieHordeSlotFenceView!;
        int cut = m_zombieHordeSlotNavmeshCutIndex, slot = m_zombieHordeSlotIndex;
        m_zombieHordeSlotFenceView = null;
        m_hasZombieHordeSlotCenterPos = false;
        m_zombieHordeSlotWanderTime = 0f;
        m_zombieHordeSlotNavmeshCutIndex = m_zombieHordeSlotIndex = -1;
        m_isZombieHordeSlotWandering = false;
        fence.ReleaseZombieHordeSlot(this, cut, slot, shiftForward);
    }

    /// <summary>
    /// A zombie outside the queue may always strike; one with a slot asks the wall.
    /// </summary>
    public bool CanAttackZombieHordeDefenseFence() =>
        !HasZombieHordeSlot || m_zombieHordeSlotFenceView!.CanZombieHordeSlotAttack(this, m_zombieHordeSlotNavmeshCutIndex, m_zombieHordeSlotIndex);

    // ---- Queue slots ----

    public bool SetZombieHordeDefenseSlotTarget(FenceView.ZombieHordeSlotInfo slot)
    {
        // The wall must accept the zombie before any field changes; on refusal its walk and target
        // stay as they were.
        if (!slot.IsValid || !slot.fenceView!.TryUseZombieHordeSlot(this, slot)) return false;
        ApplyZombieHordeDefenseSlot(slot);
        return true;
    }

    /// <summary>
    /// Does not claim the slot from the wall, so the wall's own record must already agree with it.
    /// </summary>
    public void ApplyZombieHordeDefenseSlot(FenceView.ZombieHordeSlotInfo slot)
    {
        m_zombieHordeSlotWanderTime = 0f;
        m_isZombieHordeSlotWandering = false;
        // Both points take the zombie's own height. With a slot held, IsMoveTargetReached compares
        // the full 3D distance with 0.75, so a height difference could keep it from ever arriving.
        float y = Transform.Position.Y;
        var track = new Vector3(slot.trackPos.X, y, slot.trackPos.Z);
        var check = new Vector3(slot.attackCheckPos.X, y, slot.attackCheckPos.Z);
        if (slot.canOccupySlot)
        {
            m_zombieHordeSlotFenceView = slot.fenceView;
            m_zombieHordeSlotNavmeshCutIndex = slot.navmeshCutIndex;
            m_zombieHordeSlotIndex = slot.slotIndex;
            m_zombieHordeSlotWanderTime = ZOMBIE_HORDE_SLOT_WANDER_INTERVAL;
            // Must be set before WanderPoint, which draws its point around this centre. Slot 0
            // walks to the centre itself; the slots behind spread out around theirs.
            m_zombieHordeSlotCenterPos = track;
            m_hasZombieHordeSlotCenterPos = true;
            if (slot.slotIndex > 0) track = WanderPoint();
        }
        else
        {
            m_zombieHordeSlotFenceView = null;
            m_zombieHordeSlotNavmeshCutIndex = m_zombieHordeSlotIndex = -1;
            m_hasZombieHordeSlotCenterPos = false;
        }
        // A slot that cannot be occupied, such as the gap of a broken wall, passes -1, so the
        // zombie is not counted at a gap.
        SetBaseAttackFence(slot.fenceView, slot.canOccupySlot ? slot.navmeshCutIndex : -1, track, check, slot.attackDir);
    }

    public void MoveZombieHordeDefenseSlot(FenceView.ZombieHordeSlotInfo slot)
    {
        if (slot.IsValid && curHp > 0 && state != ZombieState.Death) ApplyZombieHordeDefenseSlot(slot);
    }

    /// <summary>
    /// A point on a ring 1 to 2 from the slot centre, at any angle. With radius 1.5 and angle 0 it
    /// lies 1.5 along X from the centre.
    /// </summary>
    private Vector3 WanderPoint()
    {
        float r = GameRandom.Range(ZOMBIE_HORDE_SLOT_WANDER_MIN_RADIUS, ZOMBIE_HORDE_SLOT_WANDER_MAX_RADIUS);
        float a = GameRandom.Range(0f, MathF.PI * 2f);
        var c = m_zombieHordeSlotCenterPos;
        return new Vector3(c.X + r * MathF.Cos(a), Transform.Position.Y, c.Z + r * MathF.Sin(a));
    }

    /// <summary>
    /// Horde attackers measure to their attack point, and only after reaching the track position
    /// and with the slot's leave to strike; other zombies measure to the wall itself. Height is
    /// ignored. A broken wall is never in range.
    /// </summary>
    public bool CheckInFenceRange()
    {
        var fence = targetFence;
        if (fence is null || fence.IsBroken) return false;
        Vector3 to;
        if (m_isDefenseAttack)
        {
            if (!CanAttackZombieHordeDefenseFence() || !m_hasReachedFenceTrackPos) return false;
            to = m_fenceAttackCheckPos.LengthSquared() > 0.01f ? m_fenceAttackCheckPos : m_fenceTrackPos;
        }
        else to = fence.Transform.Position;
        return Vector3.Distance(Flat(Transform.Position), Flat(to)) <= GetAttackRange();
    }

    public void OnReachFenceTrackPos()
    {
        // Set before the range check below, which is false for a horde attacker until this flag is
        // up.
        m_hasReachedFenceTrackPos = true;
        if (targetFence is null || targetFence.IsBroken)
        {
            FindHumanAfterFenceBroken();
            return;
        }
        if (m_isDefenseAttack && CheckInFenceRange()) ClearRelockState();
        SetState(ZombieState.Idle);
    }

    public void FindHumanAfterFenceBroken()
    {
        ClearZombieHordeSlotLock(false);
        ClearFenceNavmeshCutLock();
        targetFence = null;
        // Must be set before FindHuman, which turns horde attackers away until they are hunting.
        m_isFindingHumanAfterFenceBroken = true;
        m_hasReachedFenceTrackPos = false;
        m_fenceAttackCheckPos = m_fenceAttackDir = Vector3.Zero;
        InAttack = false;
        targetHuman = null;
        ClearRelockState();
        // While findHumanCD is still running this finds nobody, and a horde attacker then goes
        // idle below.
        FindHuman();
        if (targetHuman is not null)
        {
            var p = targetHuman.Transform.Position;
            SetTarget(new Vector3(p.X, Transform.Position.Y, p.Z), null, 0f);
        }
        else if (m_isDefenseAttack) SetState(ZombieState.Idle);
    }

    /// <summary>
    /// The callback for the end of the march. It acts only if a hunt has begun meanwhile; otherwise
    /// the zombie stays idle.
    /// </summary>
    public void MoveBaseAttack()
    {
        if (m_isDefenseAttack && m_isFindingHumanAfterFenceBroken) FindHumanAfterFenceBroken();
    }

    /// <summary>
    /// Returns the wall to deal with, or null when there is none or the zombie is hunting humans.
    /// It also steers: it may pick a wall, send the zombie walking again or start the hunt, so it
    /// is more than a query.
    /// </summary>
    public FenceView? FindBaseAttackFence()
    {
        if (!m_isDefenseAttack || m_isFindingHumanAfterFenceBroken) return null;
        var fence = targetFence;
        if (fence is not null && fence.IsBroken)
        {
            if (m_hasReachedFenceTrackPos)
            {
                FindHumanAfterFenceBroken();
                return null;
            }
            // The wall fell before the zombie got there. It still walks to its place first, so
            // that it passes through the gap before hunting.
            SetFenceTarget(m_fenceTrackPos, m_onReachFenceTrackPos);
            return fence;
        }
        if (fence is null)
        {
            fence = NearestStandingFenceAhead(null);
            if (fence is null) return null;
            m_hasReachedFenceTrackPos = false;
            Vector3 track;
            if (!fence.TryGetRandomNavmeshCutPos(out track, out int gap))
            {
                var fp = fence.Transform.Position;
                track = FenceAttackPos(new Vector3(fp.X, Transform.Position.Y, fp.Z));
                gap = -1;
            }
            track.Y = Transform.Position.Y;
            // The track position doubles as the attack point, and the zero direction makes the
            // zombie face by its place when it swings.
            SetBaseAttackFence(fence, gap, track, track, Vector3.Zero);
            return fence;
        }
        if (CheckInFenceRange()) return fence;
        // Out of reach but near enough, an idle zombie is left alone: within 0.75 in the front
        // slot, 5 without a slot. A back slot allows 2.75, as a stroll takes it up to 2 from its
        // centre, and lets a stroll in progress finish. Anything else walks to the track position
        // again.
        float d = GetTrackDistance();
        if (HasZombieHordeSlot && m_zombieHordeSlotIndex > 0)
        {
            if (d <= 2.75f && (m_isZombieHordeSlotWandering || state == ZombieState.Idle)) return fence;
        }
        else if (d <= (HasZombieHordeSlot ? ZOMBIE_HORDE_SLOT_REACH_RANGE : DEFENSE_FENCE_RELOCK_RANGE) && state == ZombieState.Idle) return fence;
        m_hasReachedFenceTrackPos = false;
        SetFenceTarget(m_fenceTrackPos, m_onReachFenceTrackPos);
        return fence;
    }

    /// <summary>The nearest standing wall not behind the zombie on its run; the earlier on a tie.</summary>
    public FenceView? NearestStandingFenceAhead(FenceView? except) => NearestStandingFence(except, true);

    /// <summary>The nearest standing wall other than the one given, by horizontal distance; the earlier on a tie.</summary>
    public FenceView? NearestStandingFence(FenceView? except, bool aheadOnly)
    {
        FenceView? best = null;
        float bestDis = float.MaxValue;
        var list = WorldViewMgr.Instance.FenceViewList;
        var me = Flat(Transform.Position);
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.IsBroken || ReferenceEquals(f, except)) continue;
            var off = Flat(f.Transform.Position) - me;
            // A wall exactly abreast counts as ahead. Running along +Z, an offset of (3, 0, 0)
            // gives 0 and stays; (3, 0, -1) gives -1 and is skipped.
            if (aheadOnly && Vector3.Dot(off, m_baseAttackDir) < 0f) continue;
            float d = off.Length();
            if (d < bestDis)
            {
                bestDis = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>Where to stand before a wall that has no gap: three quarters of the reach from its point, on our side.</summary>
    private Vector3 FenceAttackPos(Vector3 trackPos)
    {
        var toMe = Flat(Transform.Position - trackPos);
        // Almost on top of the wall there is no clear side, so it takes the one it came from,
        // against the run. With the horde reach of 2 it stands 1.5 away.
        var dir = toMe.Length() <= 0.1f ? -m_baseAttackDir : Vector3.Normalize(toMe);
        var p = trackPos + dir * (0.75f * GetAttackRange());
        p.Y = Transform.Position.Y;
        return p;
    }

    // ---- Per frame ----

    private void UpdateHordeRun(float dt)
    {
        // Only an unbroken spell of slowness counts: one faster frame starts it over. After 5
        // seconds ReachTarget fires OnLeaveArrived, and the zombie is recycled as if it had
        // arrived.
        if (m_isLeavingDefense && state == ZombieState.Move && aiPath is not null)
        {
            // A leaver that cannot reach its point would outlive the defence, held by no list.
            if (aiPath.Velocity.Length() <= LEAVE_STUCK_SPEED) m_leaveStuckTime += dt;
            else m_leaveStuckTime = 0f;
            if (m_leaveStuckTime >= LEAVE_STUCK_TIME)
            {
                m_leaveStuckTime = 0f;
                ReachTarget();
            }
        }
        UpdateSlotWander(dt);
        UpdateRelock(dt);
    }

    /// <summary>Horizontal distance to the slot centre (a back slot) or else to the track position.</summary>
    public float GetTrackDistance()
    {
        // Back slots measure from the centre because their track position may itself be a random
        // point around it.
        var to = HasZombieHordeSlot && m_zombieHordeSlotIndex > 0 && m_hasZombieHordeSlotCenterPos ? m_zombieHordeSlotCenterPos : m_fenceTrackPos;
        return Vector3.Distance(Flat(Transform.Position), Flat(to));
    }

    private void UpdateSlotWander(float dt)
    {
        if (!HasZombieHordeSlot || m_zombieHordeSlotIndex <= 0 || m_zombieHordeSlotFenceView!.IsBroken) return;
        // The timer runs only while the zombie stands idle, so the 3 seconds are a rest between
        // strolls and exclude the walking.
        if (m_isFindingHumanAfterFenceBroken || InAttack || m_isZombieHordeSlotWandering || state != ZombieState.Idle) return;
        if (GetTrackDistance() > 2.75f) return;
        m_zombieHordeSlotWanderTime -= dt;
        if (m_zombieHordeSlotWanderTime > 0f) return;
        m_zombieHordeSlotWanderTime = ZOMBIE_HORDE_SLOT_WANDER_INTERVAL;
        m_isZombieHordeSlotWandering = true;
        SetFenceTarget(WanderPoint(), m_onWanderReached);
    }


    /// <summary>
    /// If the wall fell during the stroll, the hunt begins here, since this callback took the place
    /// of OnReachFenceTrackPos.
    /// </summary>
    private void OnWanderReached()
    {
        m_isZombieHordeSlotWandering = false;
        m_hasReachedFenceTrackPos = true;
        if (targetFence is null || targetFence.IsBroken) FindHumanAfterFenceBroken();
    }

    /// <summary>A zombie that hangs about near its place without getting into reach picks another gap, then another wall.</summary>
    private void UpdateRelock(float dt)
    {
        m_defenseFenceRelockCheckTime += dt;
        if (m_defenseFenceRelockCheckTime < DEFENSE_FENCE_RELOCK_CHECK_INTERVAL) return;
        // The true time since the last check, so nothing is lost to rounding: frames of 0.04 s
        // pass the 0.1 s mark on the third, and 0.12 is added below.
        float t = m_defenseFenceRelockCheckTime;
        m_defenseFenceRelockCheckTime = 0f;
        var fence = targetFence;
        if (!m_isDefenseAttack || fence is null || fence.IsBroken || m_isFindingHumanAfterFenceBroken || InAttack || state == ZombieState.Death)
        {
            m_defenseFenceRelockTime = 0f;
            return;
        }
        // A zombie in reach is doing its job, and one in the queue is waiting its turn; neither
        // counts as stuck.
        if (CheckInFenceRange() || HasZombieHordeSlot)
        {
            m_hasEnteredDefenseFenceRelockRange = false;
            m_defenseFenceRelockTime = 0f;
            return;
        }
        float d = GetTrackDistance();
        // Once set, this stays up even if the zombie is pushed out of range again, so being
        // jostled does not stop the count.
        if (d <= DEFENSE_FENCE_RELOCK_RANGE) m_hasEnteredDefenseFenceRelockRange = true;
        if (m_hasReachedFenceTrackPos && (d <= DEFENSE_FENCE_RELOCK_RANGE || state == ZombieState.Idle))
        {
            // It arrived but is out of reach, so it walks to its place again while the count goes
            // on.
            m_hasReachedFenceTrackPos = false;
            SetFenceTarget(m_fenceTrackPos, m_onReachFenceTrackPos);
        }
        if (!m_hasEnteredDefenseFenceRelockRange) return;
        m_defenseFenceRelockTime += t;
        if (m_defenseFenceRelockTime < DEFENSE_FENCE_RELOCK_TIME) return;
        m_hasEnteredDefenseFenceRelockRange = false;
        m_defenseFenceRelockTime = 0f;
        float y = Transform.Position.Y;
        if (!m_hasUsedDefenseFenceTrackRelockChance)
        {
            // Spent even when the wall has no other gap to offer, so the next 3 seconds without
            // reach lead to another wall.
            m_hasUsedDefenseFenceTrackRelockChance = true;
            if (fence.TryGetRandomOtherNavmeshCutForwardPos(GetDefenseFenceNavmeshCutForwardOffset(), m_fenceTrackPos, DEFENSE_FENCE_RELOCK_RANGE,
                    out var track, out var check, out var dir, out int cut))
            {
                track.Y = check.Y = y;
                SetBaseAttackFence(fence, cut, track, check, dir);
                // SetBaseAttackFence clears the flag when no wall was locked, so it is set again
                // to keep this to one try per wall.
                m_hasUsedDefenseFenceTrackRelockChance = true;
            }
            return;
        }
        // Walls ahead come first, then those in any direction. With no other wall standing, the
        // chance is given back and this wall's gaps are tried again.
        var other = NearestStandingFenceAhead(fence) ?? NearestStandingFence(fence, false);
        if (other is null) m_hasUsedDefenseFenceTrackRelockChance = false;
        else SetDefenseFenceTarget(other);
    }
}

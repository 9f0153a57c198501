/*
 * Runs a resident's part in a horde defence, from the post it is given to the blows it lands.
 * SetZombieHordeDefenseData stores the post; MoveToZombieHordeDefensePos then walks there, while
 * DoZombieHordeDefenseTask starts the defence tree, and both drop the former target. The target
 * methods share targetZombie: CanCheckZombie decides whether it is worth keeping, CanAttackZombie
 * whether it can be struck. Attack only starts a swing, and HitZombie deals the damage from an
 * animation event. EndZombieHordeDefenseTask clears the fight and the post, and ResumeDailyTask
 * then puts a living resident back to work.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The resident in a horde defence: its post, its target, its blows. Ranges are measured on the flat.
public partial class SurvivorView
{
    private Action? m_onMeleeHit;
    private Action? m_onStunDone;
    /// <summary>
    /// Kept as one instance because IsChasingZombie hands it to IsWalkingFor to tell a chase from a
    /// walk with another purpose.
    /// </summary>
    private Action? m_onChaseReach;
    private Action? m_onPostReach;

    // ---- Hits taken ----

    /// <summary>A resident dies at 0 hit points; a blow for all that is left plays the fall.</summary>
    public override void Hurt(int damage)
    {
        if (state == HumanState.Dead) return;
        // Tested before base.Hurt, while curHp still holds the points left before this blow: with
        // 10 left, a blow of 10 triggers the fall and one of 9 does not.
        if (damage >= curHp) SetAnimTrigger(FigureControllers.HurtDead);
        MyToolMgr.PlayFx(HIT_FX, 1f, Transform.Position + new Vector3(0f, 1.5f, 0f), Vector3.One);
        base.Hurt(damage);
        if (curHp <= 0) SetState(HumanState.Dead);
    }

    public void BossHurt(int damage) => Hurt(damage);

    /// <summary>A blow that knocks the resident back a little and holds its next swing.</summary>
    public void HitStun(Vector3 hitPos, float stunTime)
    {
        if (state == HumanState.Dead) return;
        // A hit during a push does not restart or lengthen the push, but its stun time still
        // reaches the attack task below.
        if (!m_tweenerStun.IsPlaying)
        {
            var d = Transform.Position - hitPos;
            // Normalizing a zero vector would give NaN, so a hit from the resident's own position
            // pushes in no direction.
            var dir = d.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(d);
            var end = WorldViewMgr.Instance.GetNearest(Transform.Position + dir * STUN_DISTANCE);
            m_tweenerStun = Transform.TweenMove(end, STUN_TIME).SetEase(Ease.Linear).OnComplete(m_onStunDone ??= OnStunDone);
        }
        extraBT?.FindTask<AttackHumanDefenseZombie>()?.HitStun(stunTime);
    }

    private void OnStunDone() => m_tweenerStun = default;

    private void StopRelive()
    {
        MyCoDelegator.StopCoroutineEx(m_coRelive);
        m_coRelive = null;
    }

    public void StopHitStun()
    {
        m_tweenerStun.Kill();
        m_tweenerStun = default;
    }

    // ---- Horde defence, driven by the defence manager ----

    public void StopAll()
    {
        StopHitStun();
        if (interactPoint is { } point)
        {
            // The point is released and its animation flags are switched off while the reference
            // is still held; once interactPoint is null they could no longer be found from here.
            point.InInteract(false);
            point.InUse = false;
            foreach (var msg in point.InteractMsg) SetAnimBool(msg, false);
            interactPoint = null;
        }
        backToSpawn = false;
        targetZombie = null;
        hasAttack = canAttackImmediately = false;
        StopRelive();
        SetPercent(0f);
        ClearBD();
        ClearAnimEvent();
        HideWeapon();
        SetState(HumanState.Idle);
        MyToolMgr.SetActiveExpend(psSleep, false);
    }

    public void SetZombieHordeDefenseData(Vector3 position, Vector3 direction, Transform? point, FenceView? fence)
    {
        m_zombieHordeDefensePos = position;
        // The limit is on the squared length, so directions of 0.1 or shorter count as none:
        // (0.05, 0, 0) gives 0.0025 and the resident's present facing is stored instead.
        m_zombieHordeDefenseDir = direction.LengthSquared() > 0.01f ? Vector3.Normalize(direction) : Transform.Forward;
        m_zombieHordeDefensePoint = point;
        m_zombieHordeDefenseFence = fence;
        ClearHordePostStand();
        PrepareDefenseHandlers();
    }

    /// <summary>The fight's handlers and its swing's place in the event table, made at the post, not at the first blow.</summary>
    private void PrepareDefenseHandlers()
    {
        ReserveAnimEvent(FigureControllers.MeleeHitEvent);
        m_onMeleeHit ??= HitZombie;
        m_onStunDone ??= OnStunDone;
        m_onChaseReach ??= OnChaseReach;
        m_onPostReach ??= OnPostReach;
    }

    public void ClearZombieHordeDefenseData()
    {
        m_zombieHordeDefensePos = Vector3.Zero;
        m_zombieHordeDefenseDir = Vector3.Zero;
        m_zombieHordeDefensePoint = null;
        m_zombieHordeDefenseFence = null;
        ClearHordePostStand();
    }

    /// <summary>
    /// Common start of the walk to the post and of the defence tree; a target or swing flag left
    /// from before must not carry over into either.
    /// </summary>
    private void BeginDefense()
    {
        isZombieHordeDefending = true;
        SetWeapon();
        targetZombie = null;
        hasAttack = canAttackImmediately = false;
    }

    public void DoZombieHordeDefenseTask()
    {
        BeginDefense();
        SetBD(DEFENSE_TREE);
    }

    public const string DEFENSE_TREE = "HumanDefense";

    public void MoveToZombieHordeDefensePos()
    {
        BeginDefense();
        ClearHordePostStand();
        SetTarget(m_zombieHordeDefensePos, m_onPostReach ??= OnPostReach);
    }

    private void OnPostReach()
    {
        // The walk may end after the defence has closed or the resident has died; arriving then
        // must not put it into the Defense state.
        if (!ZombieHordeViewMgr.Instance.IsDefenseOpen || state == HumanState.Dead || curHp <= 0) return;
        MarkHordePostStand();
        SetState(HumanState.Defense);
        Rotate(GetZombieHordeDefenseDir(), null);
    }

    public bool IsInZombieHordeDefensePos(float range) => IsAtHordePost(m_zombieHordeDefensePos, range);

    /// <summary>Running after its target zombie.</summary>
    public bool IsChasingZombie => IsWalkingFor(m_onChaseReach);

    public Vector3 GetZombieHordeDefensePos() => m_zombieHordeDefensePos;
    public Transform? GetZombieHordeDefensePoint() => m_zombieHordeDefensePoint;
    public FenceView? GetZombieHordeDefenseFence() => m_zombieHordeDefenseFence;
    /// <summary>
    /// The stored direction is zero once the data is cleared, so callers get UnitZ rather than a
    /// vector without a heading.
    /// </summary>
    public Vector3 GetZombieHordeDefenseDir() => m_zombieHordeDefenseDir.LengthSquared() > 0.01f ? m_zombieHordeDefenseDir : Vector3.UnitZ;
    public Vector3 GetDefenseCheckPos() => m_zombieHordeDefensePos;
    public float GetDefenseCheckRange() => DEFENSE_CHECK_RANGE;
    public float GetDefenseAttackRange() => DEFENSE_ATTACK_RANGE;
    public float GetDefenseAttackTime() => DEFENSE_ATTACK_TIME;

    public void EndZombieHordeDefenseTask()
    {
        StopHitStun();
        targetZombie = null;
        hasAttack = canAttackImmediately = isZombieHordeDefending = false;
        // With the swung-at zombie forgotten, a hit event that still arrives finds null in
        // HitZombie and does no damage.
        m_lastAttackZombie = null;
        StopRelive();
        HideWeapon();
        ClearZombieHordeDefenseData();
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

    // ---- Targets ----

    public bool IsLiving => state != HumanState.Dead && curHp > 0;

    /// <summary>A zombie worth watching: it broke in or hunts this resident, or it stands at a broken wall within 12 of the post.</summary>
    public bool CanCheckZombie(ZombieView? zombie)
    {
        var horde = ZombieHordeViewMgr.Instance;
        if (zombie is null || zombie.curHp <= 0 || !horde.IsDefenseOpen) return false;
        // These two cases ignore the distance to the post; only a zombie at a broken fence is held
        // to the range below.
        if (horde.CheckDefenseZombieEnteredBaseTarget(zombie) || ReferenceEquals(zombie.targetHuman, this)) return true;
        return horde.CheckDefenseZombieBrokenFenceTarget(zombie)
            && CharConst.WithinFlat(zombie.Transform.Position, m_zombieHordeDefensePos, DEFENSE_CHECK_RANGE);
    }

    /// <summary>
    /// Unlike CanCheckZombie, this measures from where the resident stands, not from its post, and
    /// asks for the broken-fence test in every case.
    /// </summary>
    public bool CanAttackZombie(ZombieView? zombie)
    {
        var horde = ZombieHordeViewMgr.Instance;
        return zombie is not null && zombie.curHp > 0 && horde.IsDefenseOpen
            && horde.CheckDefenseZombieBrokenFenceTarget(zombie)
            && CharConst.WithinFlat(zombie.Transform.Position, Transform.Position, DEFENSE_ATTACK_RANGE);
    }

    public bool CheckTargetZombieInCheckRange() => CanCheckZombie(targetZombie);
    public bool CheckTargetZombieInAttackRange() => CanAttackZombie(targetZombie);

    public float GetDistanceToZombie(ZombieView? zombie) =>
        zombie is null ? float.MaxValue : CharConst.FlatDistance(Transform.Position, zombie.Transform.Position);

    public void SetTargetZombie(ZombieView? zombie)
    {
        if (!CanCheckZombie(zombie)) return;
        // The swing flag belongs to the former target, so a new one starts without it; setting the
        // same zombie again keeps it.
        if (!ReferenceEquals(zombie, targetZombie)) hasAttack = false;
        targetZombie = zombie;
        // A moving resident only stores the target and keeps walking; the guard stance and the
        // turn come later, for a chase in OnChaseReach.
        if (state is HumanState.Move or HumanState.Dead) return;
        SetState(HumanState.Defense);
        RotateToZombie();
    }

    /// <summary>A zombie that hit the resident takes over unless the current target is still worth it and not 1.0 farther.</summary>
    public void SetTargetZombieByAttack(ZombieView? attacker)
    {
        if (!IsLiving || !CanCheckZombie(attacker)) return;
        // With the target 3.0 away, an attacker at 2.5 is ignored (0.5 is below 1.0), while one at
        // 2.0 takes over because the difference is no longer below 1.0. A target that fails
        // CanCheckZombie is replaced at any distance.
        if (CanCheckZombie(targetZombie) && GetDistanceToZombie(targetZombie) - GetDistanceToZombie(attacker) < TARGET_SWITCH_DISTANCE_THRESHOLD) return;
        SetTargetZombie(attacker);
    }

    public void RotateToZombie()
    {
        if (targetZombie is null) return;
        var d = targetZombie.Transform.Position - Transform.Position;
        // Height is dropped so the resident turns on the flat and does not tilt towards a higher
        // or lower zombie.
        d.Y = 0f;
        Rotate(d, null);
    }

    /// <summary>
    /// Ends in one of three ways: a target no longer worth watching is dropped, one in reach is
    /// faced in guard, and one beyond reach is run after.
    /// </summary>
    public void ChaseTargetZombie()
    {
        if (!CanCheckZombie(targetZombie))
        {
            targetZombie = null;
            return;
        }
        if (CanAttackZombie(targetZombie))
        {
            SetState(HumanState.Defense);
            RotateToZombie();
            return;
        }
        canAttackImmediately = true;
        var z = targetZombie!.Transform.Position;
        var dest = new Vector3(z.X, Transform.Position.Y, z.Z);
        // The walk under way is kept while its destination is still close to the zombie, so
        // repeated calls do not start a new walk for each small step.
        if (state == HumanState.Move && Vector3.Distance(targtPos, dest) <= CHASE_TARGET_REFRESH_RANGE) return;
        SetTarget(dest, m_onChaseReach ??= OnChaseReach);
    }

    private void OnChaseReach()
    {
        // The zombie may have moved on during the run; nothing changes then, and the target is
        // kept for the next ChaseTargetZombie call.
        if (!CanAttackZombie(targetZombie)) return;
        SetState(HumanState.Defense);
        RotateToZombie();
    }

    // ---- Blows ----

    public void Attack()
    {
        if (targetZombie is null) return;
        hasAttack = true;
        RotateToZombie();
        // Remembered apart from targetZombie, which may change before the hit event, so that
        // HitZombie can compare the two.
        m_lastAttackZombie = targetZombie;
        SetAnimTrigger(FigureControllers.MeleeHit);
        ClearAnimEvent();
        AddAnimEvent(FigureControllers.MeleeHitEvent, m_onMeleeHit ??= HitZombie);
    }

    /// <summary>The blow lands only on the zombie it was swung at, and only if it is still in reach.</summary>
    public void HitZombie()
    {
        var zombie = m_lastAttackZombie;
        // Cleared before the checks, so one swing lands at most once even if its event comes
        // again.
        m_lastAttackZombie = null;
        if (zombie is null || !ReferenceEquals(zombie, targetZombie) || !CanAttackZombie(zombie)) return;
        zombie.Hurt(DEFENSE_ATTACK_DAMAGE);
        if (zombie.curHp <= 0) targetZombie = null;
    }

    /// <summary>A swing started is called off: the next one starts from the guard.</summary>
    public void ResetMelee()
    {
        if (!hasAttack) return;
        hasAttack = false;
        SetAnimTrigger(FigureControllers.Reset);
    }
}

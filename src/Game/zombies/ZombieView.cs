using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

public enum ZombieState
{
    Idle = 0,
    Move = 1,
    Death = 2,
}

public enum ZombieVariant
{
    Normal = 0,
    Ex = 1,
}

/// <summary>
/// One zombie: a pooled shell (agent, avoidance, cut, capsule and trigger, "Root" for the model,
/// "BaseBT" for its tree) that roams its patrol, chases armed workers, swings at them and at walls,
/// reacts to hits, topples and recycles itself. World zombies, horde attackers and the boss share it.
/// </summary>
public partial class ZombieView : BaseCharView, ITriggerEnterHandler
{
    public const int DEFAULT_MAX_HP = 100;
    public const float baseSpeed = 2.0f;
    public const string NORMAL_MODEL_NAME = "Zombie", EX_MODEL_NAME = "Zombie_ex";
    public const float NORMAL_MODEL_SCALE = 1.1f, EX_MODEL_SCALE = 1.65f;
    public const float NORMAL_RADIUS_MUL = 1.0f, EX_RADIUS_MUL = 1.5f;
    public const float NORMAL_HP_MUL = 1.0f, EX_HP_MUL = 3.0f;
    public const int CAR_HIT_DAMAGE = 100;
    public const int DEFENSE_ATTACK_DAMAGE = 1, EX_DEFENSE_ATTACK_DAMAGE = 15;
    public const float DEFENSE_ATTACK_RANGE = 2.0f;
    public const float DEFENSE_LEAVE_SPEED_MUL = 2.0f;
    public const float DEFENSE_FENCE_RELOCK_RANGE = 5.0f, DEFENSE_FENCE_RELOCK_TIME = 3.0f, DEFENSE_FENCE_RELOCK_CHECK_INTERVAL = 0.1f;
    public const float ZOMBIE_HORDE_SLOT_REACH_RANGE = 0.75f, ZOMBIE_HORDE_SLOT_WANDER_INTERVAL = 3.0f;
    public const float ZOMBIE_HORDE_SLOT_WANDER_MIN_RADIUS = 1.0f, ZOMBIE_HORDE_SLOT_WANDER_MAX_RADIUS = 2.0f;
    public const float ZOMBIE_HORDE_HP_LOCK_TIME = 0.25f;
    public const int ZOMBIE_HORDE_HP_LOCK_DAMAGE_THRESHOLD = 75;

    public const string HURT_FX_PATH = "zombieHitFX";
    public const string DEATH_SOUND = "zombie_death";
    public const float HUMAN_FIND_RANGE = 10f;
    public const float HURT_PROTECT_TIME = 1f;
    public const float FIND_HUMAN_CD = 1f;
    public const string CAR_TAG = "Car";

    public int attack = 10;
    public ZombieState state;
    public ZombieVariant m_variant;
    public HumanView? targetHuman;
    public FenceView? targetFence;
    public FenceView? m_defenseLockedFence;
    public NavAvoidance? rvoCtrl;
    public CapsuleCollider? m_capsuleCollider;
    public NavCut? navmeshCut;
    public Vector3 spawnPos;
    public float patrolRadius;
    public bool InPatrol, InAttack, InHurt;
    public float findHumanCD;
    public float attackAnimTime, deathAnimTime;
    public ParticleEffect? hurtFx;
    public bool canSpawnChip;
    public float m_moveSpeedMul = 1f, m_animSpeedMul = 1f;
    public bool m_isSprint, m_isDefenseAttack, m_isLeavingDefense, m_isFindingHumanAfterFenceBroken, m_hasReachedFenceTrackPos;
    public Vector3 m_baseAttackDir = Vector3.UnitZ;
    public float m_baseAttackMoveDistance = 30f;
    public float m_baseAgentRadius, m_baseCutRadius, m_baseColliderRadius;
    public bool m_hasCacheBaseRadius;
    public bool m_hasUsedZombieHordeHpLock;
    public float m_zombieHordeHpLockTime;
    public float protectTime;
    public Action? reachAction;
    public const float TURN_TIME = 0.1f;
    private Quaternion m_turnFrom, m_turnTo;
    private float m_turnTime, m_turnDuration = TURN_TIME;
    private bool m_turning;
    private Action? m_turnDone;

    // The flinch after a hit: the manager's one routine steps every flinching zombie in the order
    // their flinches began, so a hit starts no routine of its own. The frame it began, the time
    // waited and the wait; listed while the manager holds it.
    private bool m_flinching;
    internal bool m_flinchListed;
    private int m_flinchFrame;
    private float m_flinchTime, m_flinchWait;

    private bool m_zombieCached;
    private Action? m_onAttackHit, m_onAttackFenceHit, m_onAttackTurned, m_onFenceTurned;

    public ZombieVariant Variant => m_variant;
    public bool IsDefenseAttack => m_isDefenseAttack;

    // ---- Set-up ----

    public void SetVariant(ZombieVariant variant)
    {
        m_variant = variant;
        ApplyRadiusMul();
    }

    public void SetHpByBase(int baseHp)
    {
        maxHp = curHp = Math.Max(1, (int)MathF.Ceiling(baseHp * GetHpMul()));
    }

    public float GetHpMul() => GetHpMul(m_variant);
    public static float GetHpMul(ZombieVariant variant) => variant == ZombieVariant.Ex ? EX_HP_MUL : NORMAL_HP_MUL;
    public float GetRadiusMul() => m_variant == ZombieVariant.Ex ? EX_RADIUS_MUL : NORMAL_RADIUS_MUL;
    public float GetModelScale() => m_variant == ZombieVariant.Ex ? EX_MODEL_SCALE : NORMAL_MODEL_SCALE;
    public string GetModelName() => m_variant == ZombieVariant.Ex ? EX_MODEL_NAME : NORMAL_MODEL_NAME;

    public override void Init()
    {
        base.Init();
        if (!m_zombieCached)
        {
            m_zombieCached = true;
            rvoCtrl = GetComponent<NavAvoidance>();
            navmeshCut = GetComponent<NavCut>();
            m_capsuleCollider = GetComponent<CapsuleCollider>();
        }
        if (rvoCtrl is not null) rvoCtrl.Enabled = true;
        if (navmeshCut is not null) navmeshCut.Enabled = false;
        CacheBaseRadius();
        ApplyRadiusMul();
        SetState(ZombieState.Idle);
    }

    /// <summary>
    /// The handlers a zombie passes on every turn and swing, and the list its swings' hits go into,
    /// made with the view (a pool's warm-up makes its views), so neither a pooled zombie's first
    /// life nor its first swings in a new life allocate.
    /// </summary>
    private void MakeHandlers()
    {
        m_onAttackHit = AttackHit;
        m_onAttackFenceHit = AttackFenceHit;
        m_onAttackTurned = OnAttackTurned;
        m_onFenceTurned = OnFenceTurned;
        animEventDic.TryAdd(FigureControllers.HitEvent, new List<Action?>(2));
    }

    private void CacheBaseRadius()
    {
        if (m_hasCacheBaseRadius) return;
        m_hasCacheBaseRadius = true;
        m_baseAgentRadius = aiPath?.Radius ?? 0f;
        m_baseCutRadius = navmeshCut?.Radius ?? 0f;
        m_baseColliderRadius = m_capsuleCollider?.Radius ?? 0f;
    }

    private void ApplyRadiusMul()
    {
        if (!m_hasCacheBaseRadius) return;
        float mul = GetRadiusMul();
        if (aiPath is not null) aiPath.Radius = m_baseAgentRadius * mul;
        if (rvoCtrl is not null) rvoCtrl.Radius = m_baseAgentRadius * mul;
        if (navmeshCut is not null) navmeshCut.Radius = m_baseCutRadius * mul;
        if (m_capsuleCollider is not null) m_capsuleCollider.Radius = m_baseColliderRadius * mul;
    }

    public override void SetModel(GameObject model)
    {
        base.SetModel(model);
        // A model back from the pool still stands in the pose it was put away in (a dead zombie's
        // death clip, which nothing leaves): it starts from its idle state again.
        animator?.Rebind();
        model.Transform.LocalScale = new Vector3(GetModelScale());
        hurtFx = Util.GetChildControl<ParticleEffect>(model, HURT_FX_PATH);
        attackAnimTime = GetAnimTime(FigureControllers.ZombieAttackClip);
        deathAnimTime = GetAnimTime(FigureControllers.ZombieDeathClip);
        if (animator is not null) animator.Speed = m_animSpeedMul;
    }

    public void SetSpawnPos(Vector3 pos, bool canSpawnChip)
    {
        this.canSpawnChip = canSpawnChip;
        float radius = TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie) ? 1f : 5f;
        spawnPos = ZombieViewMgr.GetRandomPos(pos, radius);
        aiPath?.Teleport(WorldViewMgr.Instance.GetNearest(spawnPos));
        if (baseBT is not null)
        {
            baseBT.Enabled = true;
            baseBT.EnableBehavior();
        }
    }

    public void SetSpeedMul(float moveSpeedMul, float animSpeedMul)
    {
        m_moveSpeedMul = Math.Clamp(moveSpeedMul, 0.01f, 2f);
        m_animSpeedMul = Math.Clamp(animSpeedMul, 0.01f, 2f);
        if (animator is not null) animator.Speed = m_animSpeedMul;
    }

    public void ResetSpeedMul() => SetSpeedMul(1f, 1f);

    public void SetSprint(bool sprint) => m_isSprint = sprint;
    public void SetDefenseAttack(bool defenseAttack) => m_isDefenseAttack = defenseAttack;

    // ---- Movement ----

    public virtual void SetTarget(Vector3 pos, Action? onReach, float offsetDirMul = 0f)
    {
        reachAction = onReach;
        SetState(ZombieState.Move);
        if (aiPath is null) return;
        aiPath.Destination = WorldViewMgr.Instance.GetClosestReachable(Transform.Position, pos, offsetDirMul);
    }

    public virtual void ReachTarget()
    {
        SetState(ZombieState.Idle);
        var action = reachAction;
        reachAction = null;
        action?.Invoke();
    }

    public bool IsMoveTargetReached(float checkRange)
    {
        if (aiPath is null) return true;
        if (HasZombieHordeSlot) return Vector3.Distance(Transform.Position, aiPath.Destination) <= ZOMBIE_HORDE_SLOT_REACH_RANGE;
        return aiPath.ReachedDestination;
    }

    public bool IsInMoveTargetCheckRange(float checkRange)
    {
        if (aiPath is null) return true;
        float d = Vector3.Distance(Transform.Position, aiPath.Destination);
        return d <= (HasZombieHordeSlot ? ZOMBIE_HORDE_SLOT_REACH_RANGE : checkRange);
    }

    /// <summary>
    /// Turns the body about the vertical axis to face dir, linearly in 0.1 s, then runs onDone. A new
    /// turn replaces the running one (its callback is dropped). The turn is stepped by the view
    /// itself, so a horde swinging at the walls allocates nothing per swing.
    /// </summary>
    public virtual void Rotate(Vector3 dir, Action? onDone = null)
    {
        float angle = dir.X == 0f && dir.Z == 0f ? 0f : MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        m_turnFrom = Transform.Rotation;
        m_turnTo = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f));
        StartTurn(TURN_TIME, onDone);
    }

    /// <summary>A turn of no length to the present facing: it replaces the running turn, and onDone runs at the next step.</summary>
    protected void HoldTurn(Action? onDone)
    {
        m_turnFrom = m_turnTo = Transform.Rotation;
        StartTurn(0f, onDone);
    }

    private void StartTurn(float duration, Action? onDone)
    {
        m_turnTime = 0f;
        m_turnDuration = duration;
        m_turning = true;
        m_turnDone = onDone;
    }

    public bool IsTurning => m_turning;

    private void StepTurn(float dt)
    {
        if (!m_turning) return;
        m_turnTime += dt;
        float t = m_turnDuration <= 0f ? 1f : MathF.Min(1f, m_turnTime / m_turnDuration);
        Transform.Rotation = Quaternion.Slerp(m_turnFrom, m_turnTo, t);
        if (t < 1f) return;
        var done = m_turnDone;
        StopTurn();
        done?.Invoke();
    }

    private void StopTurn()
    {
        m_turning = false;
        m_turnDone = null;
    }

    /// <summary>Empties the registrations in place: a dispatch in flight stops at the emptied list, and nothing is allocated.</summary>
    public override void ClearAnimEvent()
    {
        // Over the pairs, not Values: the values view is an object of its own, made at its first use.
        foreach (var pair in animEventDic) pair.Value.Clear();
    }

    public void Patrol()
    {
        if (patrolRadius > 0f) SetTarget(ZombieViewMgr.GetRandomPos(spawnPos, patrolRadius), null, 0f);
    }

    public override void SetMoveAnim(float speed) =>
        base.SetMoveAnim(targetHuman is not null || m_isSprint ? speed : speed * 0.5f);

    public float GetMoveAnimSpeed(float velocity)
    {
        float s = GetSpeed();
        if (m_isDefenseAttack) s /= m_moveSpeedMul;
        if (s <= 0f || velocity / s < 0f) return 0f;
        return MathF.Min(velocity / s, 1f);
    }

    public virtual float GetSpeed() =>
        (targetHuman is not null || m_isSprint ? 4f : 2f) * (InHurt ? 0.75f : 1f) * m_moveSpeedMul;

    // ---- Frame ----

    protected override void Update() => OnUpdate();

    public virtual void OnUpdate()
    {
        float dt = FrameTime.DeltaTime;
        StepTurn(dt);
        if (protectTime > 0f) protectTime -= dt;
        if (findHumanCD > 0f) findHumanCD -= dt;
        if (m_zombieHordeHpLockTime > 0f)
        {
            m_zombieHordeHpLockTime -= dt;
            if (m_zombieHordeHpLockTime > 0f) { if (curHp <= 0) curHp = 1; }
            else m_zombieHordeHpLockTime = 0f;
        }
        if (curHp <= 0 && state != ZombieState.Death)
        {
            ClearZombieHordeSlotLock(true);
            SetState(ZombieState.Death);
            return;
        }
        if (state != ZombieState.Death)
        {
            UpdateHordeRun(dt);
            return;
        }
        deathAnimTime -= dt;
        if (deathAnimTime <= 0f) DeathRecycle();
    }

    public virtual void SetState(ZombieState s)
    {
        if (curHp <= 0 && s != ZombieState.Death) return;
        var old = state;
        state = s;
        if (s == ZombieState.Idle)
        {
            // It stops where it stands (no search). One already standing keeps the stop point it has.
            if (old != ZombieState.Idle) aiPath?.Stop();
            SetMoveAnim(0f);
        }
        if (s == ZombieState.Death && old != ZombieState.Death)
        {
            ClearZombieHordeSlotLock(true);
            ClearFenceNavmeshCutLock();
            StopTurn();
            ClearAnimEvent();
            StopHurt();
            InAttack = InHurt = false;
            baseBT?.DisableBehavior();
            ZombieViewMgr.Instance.RemoveZombie(this);
        }
        if (aiPath is not null) aiPath.CanMove = state == ZombieState.Move;
        if (rvoCtrl is not null) rvoCtrl.Enabled = state != ZombieState.Death;
        if (navmeshCut is not null)
            navmeshCut.Enabled = !m_isDefenseAttack && state == ZombieState.Idle && ZombieViewMgr.Instance.CanUseHumanTarget(targetHuman);
    }

    // ---- Humans ----

    public void FindHuman()
    {
        if (m_isLeavingDefense || (m_isDefenseAttack && !m_isFindingHumanAfterFenceBroken) || findHumanCD > 0f || !CanFindHuman()) return;
        findHumanCD = FIND_HUMAN_CD;
        if (targetHuman is not null) return;
        if (m_isDefenseAttack)
        {
            targetHuman = ZombieHordeViewMgr.Instance.GetNearestDefenseWorker(Transform.Position, float.MaxValue);
            return;
        }
        var worker = ZombieViewMgr.Instance.GetNearestHuman(Transform.Position);
        if (worker is not null && Vector3.Distance(worker.Transform.Position, Transform.Position) <= HUMAN_FIND_RANGE)
            targetHuman = worker;
    }

    /// <summary>Whether this zombie looks for humans at all just now (the world boss waits until its fight is on).</summary>
    public virtual bool CanFindHuman() => true;

    public void SetTargetHuman(WorkerView worker)
    {
        if (m_isDefenseAttack && !m_isFindingHumanAfterFenceBroken) return;
        targetHuman = worker;
    }

    public virtual void AttackHuman()
    {
        var target = targetHuman;
        InAttack = true;
        SetState(ZombieState.Idle);
        if (target is null) return;
        var d = target.Transform.Position - Transform.Position;
        d.Y = 0f;
        Rotate(d, m_onAttackTurned ??= OnAttackTurned);
    }

    private void OnAttackTurned()
    {
        SetAnimTrigger(GetAttackAnimName());
        AddAnimEvent(FigureControllers.HitEvent, m_onAttackHit ??= AttackHit);
    }

    public virtual void AttackHit()
    {
        var target = targetHuman;
        if (target is not null)
        {
            target.Hurt(attack);
            // A defender hit by a horde zombie turns on it.
            if (m_isDefenseAttack && target is WorkerView worker) worker.SetTargetZombieByAttack(this);
            else if (m_isDefenseAttack && target is SurvivorView survivor)
            {
                survivor.SetTargetZombieByAttack(this);
                if (survivor.curHp <= 0) survivor.SetState(HumanState.Dead);
            }
        }
        ClearAnimEvent();
    }

    public virtual void EndAttack()
    {
        InAttack = false;
        if (targetHuman is not null && !ZombieViewMgr.Instance.CanUseHumanTarget(targetHuman))
        {
            targetHuman = null;
            ZombieViewMgr.Instance.CheckHumanFail();
        }
    }

    public virtual float GetAttackAnimTime() => attackAnimTime;
    public virtual string GetAttackAnimName() => FigureControllers.Attack;
    public virtual float GetAttackRange() => m_isDefenseAttack ? DEFENSE_ATTACK_RANGE : 2.5f;

    // ---- Damage ----

    public override void Hurt(int damage) => Hurt(damage, true);

    public virtual void HurtWithoutZombieHordeHpLock(int damage) => Hurt(damage, false);

    public virtual bool CanUseZombieHordeHpLock() => m_isDefenseAttack;

    public void Hurt(int damage, bool canTriggerZombieHordeHpLock)
    {
        if (curHp <= 0) return;
        hurtFx?.Play();
        curHp = Math.Max(0, curHp - damage);
        if (canTriggerZombieHordeHpLock && curHp <= 0 && CanUseZombieHordeHpLock())
        {
            if (m_zombieHordeHpLockTime > 0f) curHp = 1;
            else if (damage >= ZOMBIE_HORDE_HP_LOCK_DAMAGE_THRESHOLD && !m_hasUsedZombieHordeHpLock)
            {
                m_hasUsedZombieHordeHpLock = true;
                m_zombieHordeHpLockTime = ZOMBIE_HORDE_HP_LOCK_TIME;
                curHp = 1;
            }
        }
        if (curHp > 0)
        {
            HurtAnim();
            return;
        }
        CameraViewMgr.Instance.PlaySound(Transform.Position, DEATH_SOUND, m_isDefenseAttack ? 0.125f : 0.25f);
        curHp = 0;
        ClearZombieHordeSlotLock(true);
        SetAnimTrigger(FigureControllers.Death);
        SetState(ZombieState.Death);
    }

    public virtual void HurtAnim()
    {
        if (InAttack || protectTime > 0f) return;
        protectTime = HURT_PROTECT_TIME;
        SetAnimTrigger(FigureControllers.Hurt);
        if (m_flinching) return;
        StartFlinch();
    }

    /// <summary>True from a hit's flinch until it ends (a quarter of the hit clip).</summary>
    public bool IsFlinching => m_flinching;

    /// <summary>
    /// The flinch: slowed for a quarter of the hit clip, then it looks for whoever shot it. Its first
    /// step is taken at once and the next ones a frame apart, as a routine started now would be.
    /// </summary>
    private void StartFlinch()
    {
        InHurt = true;
        m_flinchWait = 0.25f * GetAnimTime(FigureControllers.ZombieHitReactClip);
        m_flinchTime = 0f;
        if (!(m_flinchTime < m_flinchWait))
        {
            EndFlinch();
            return;
        }
        m_flinchTime += FrameTime.DeltaTime;
        m_flinching = true;
        m_flinchFrame = FrameTime.FrameCount;
        ZombieViewMgr.Instance.AddFlinch(this);
    }

    /// <summary>One step of the flinch; false once it is over (or was stopped).</summary>
    internal bool StepFlinch()
    {
        if (!m_flinching) return false;
        if (m_flinchFrame == FrameTime.FrameCount) return true;
        if (m_flinchTime < m_flinchWait)
        {
            m_flinchTime += FrameTime.DeltaTime;
            return true;
        }
        m_flinching = false;
        EndFlinch();
        return false;
    }

    private void EndFlinch()
    {
        if (curHp <= 0 || state == ZombieState.Death) return;
        if (m_isLeavingDefense)
        {
            InHurt = false;
            return;
        }
        FindHuman();
        InHurt = false;
        if (targetHuman is null)
        {
            SetAnimTrigger(FigureControllers.Reset);
            SetState(ZombieState.Idle);
        }
    }

    private void StopHurt() => m_flinching = false;

    public void SpawnChip()
    {
        if (canSpawnChip) ZombieViewMgr.Instance.AddChip(Transform.Position, 1);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (curHp <= 0 || !other.GameObject.CompareTag(CAR_TAG)) return;
        Hurt(CAR_HIT_DAMAGE);
        SpawnChip();
    }

    public virtual void DeathRecycle() => Recycle();

    public override void Recycle()
    {
        // Our own state first: the base hands the model back to the pool last.
        ResetSpeedMul();
        m_variant = ZombieVariant.Normal;
        ApplyRadiusMul();
        ClearZombieHordeSlotLock(false);
        ClearFenceNavmeshCutLock();
        targetHuman = null;
        targetFence = null;
        m_defenseLockedFence = null;
        m_hasReachedFenceTrackPos = m_isSprint = m_isDefenseAttack = m_isLeavingDefense = m_isFindingHumanAfterFenceBroken = false;
        ClearFenceAttackState();
        m_hasUsedZombieHordeHpLock = false;
        m_zombieHordeHpLockTime = 0f;
        InPatrol = InAttack = InHurt = false;
        findHumanCD = 0f;
        protectTime = 0f;
        reachAction = null;
        m_onLeaveReach = null;
        StopTurn();
        StopHurt();
        hurtFx = null;
        baseBT?.DisableBehavior();
        base.Recycle();
    }

    // ---- Walls ----

    public void AttackFence()
    {
        var fence = targetFence;
        if (fence is null || fence.IsBroken) return;
        if (m_isDefenseAttack && !CanAttackZombieHordeDefenseFence()) return;
        InAttack = true;
        SetState(ZombieState.Idle);
        Rotate(GetFenceAttackDir(), m_onFenceTurned ??= OnFenceTurned);
    }

    private void OnFenceTurned()
    {
        SetAnimTrigger(GetAttackAnimName());
        AddAnimEvent(FigureControllers.HitEvent, m_onAttackFenceHit ??= AttackFenceHit);
    }

    public void AttackFenceHit()
    {
        if (targetFence is not null) HurtFence(targetFence, GetFenceDamage());
        ClearAnimEvent();
    }

    public virtual int GetFenceDamage() =>
        m_isDefenseAttack ? (m_variant == ZombieVariant.Ex ? EX_DEFENSE_ATTACK_DAMAGE : DEFENSE_ATTACK_DAMAGE) : attack;

    public virtual void HurtFence(FenceView fence, int damage) => fence.Hurt(damage);

    public void EndFenceAttack()
    {
        InAttack = false;
        if (targetFence is null || targetFence.IsBroken) FindHumanAfterFenceBroken();
    }

    public Vector3 GetFenceAttackDir()
    {
        Vector3 dir;
        if (m_isDefenseAttack)
            dir = m_fenceAttackDir.LengthSquared() > 0.01f ? m_fenceAttackDir : m_fenceTrackPos - Transform.Position;
        else dir = targetFence is null ? Vector3.Zero : targetFence.Transform.Position - Transform.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() <= 0.01f) dir = -m_baseAttackDir;
        return dir;
    }

    public virtual float GetDefenseFenceNavmeshCutForwardOffset() => 1.5f;
}

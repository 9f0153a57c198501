using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The big zombie with a hit-point bar: heavy single blows that stun, and after every fourth a slam
/// that hurts everybody within 6 of its ring. It is the world boss that recycled batteries summon
/// (immune until it has walked in, twice as fast, its body lying 30 s), or the horde's boss at the
/// middle wall (no hit-point lock, 5 wall damage a blow without the wall's damage window).
/// </summary>
public class BossZombieView : ZombieView
{
    public const int DEFENSE_FENCE_ATTACK_DAMAGE = 5;
    public const float DEFENSE_DEATH_ANIM_MIN_TIME = 2.0f;
    public const string DEATH_ANIM_NAME = FigureControllers.BossDeathClip;
    public const string MODEL_PATH = "Root/bossZombie";
    public const string HP_PATH = "HP", HP_FILL_PATH = "HP/hpPercent", AOE_FX_PATH = "RangeAtkFX";
    public const float AOE_RANGE = 6f;
    public const float WORLD_BOSS_DEATH_TIME = 30f;
    public const float BOSS_ATTACK_RANGE = 4f;
    public const float HP_SHOW_TIME = 0.25f;
    public const float VICTORY_WINDOW_DELAY = 1f;

    public float roarAnimTime, aoeAttackAnimTime;
    public bool isAoeAttack;
    public int attackTimes;
    public int aoeCheckTimes = 4;
    public float stunTime = 1f;
    public Transform? hpTr;
    public Vector3 hpScale = Vector3.One;
    public Image? imgHPFill;
    public ParticleEffect? psAOE;
    public bool m_isZombieHordeDefenseBoss;
    public bool m_isAoeRotateLocked;
    public float curRoarTime;
    public Action? roarAction;
    public TaskHandle? coDelayDeath;

    private Transform? m_aoeTr;
    private bool m_bossCached;
    private readonly Action m_onAoeHit;
    // Who the slam's ring reaches, gathered anew for each slam.
    private readonly List<WorkerView> m_aoeWorkers = new();
    private readonly List<SurvivorView> m_aoeSurvivors = new();

    public BossZombieView() => m_onAoeHit = AttackHit;

    public bool inRoar => curRoarTime > 0f;
    public bool IsZombieHordeDefenseBoss => m_isZombieHordeDefenseBoss;

    /// <summary>Any boss but the horde's: it waits for the manager's fight to be on, and runs twice as fast.</summary>
    public bool IsWorldBoss => !m_isZombieHordeDefenseBoss;

    /// <summary>The one boss the zombie manager summoned with batteries: only its death ends a fight with a reward.</summary>
    public bool IsSummoned => m_isSummoned;

    private bool m_isSummoned;

    /// <summary>Marks the boss the zombie manager summons (not the horde show's); recycling clears it.</summary>
    public void SetSummoned(bool summoned) => m_isSummoned = summoned;

    // ---- Set-up ----

    public override void Init()
    {
        base.Init();
        if (!m_bossCached)
        {
            m_bossCached = true;
            var model = Transform.Find(MODEL_PATH);
            if (model is not null) SetModel(model.GameObject);
            else Log.Error($"BossZombieView {GameObject.Name}: no model at {MODEL_PATH}");
            hpTr = Transform.Find(HP_PATH) ?? model?.Find(HP_PATH);
            if (hpTr is not null) hpScale = hpTr.LocalScale;
            imgHPFill = Util.GetChildControl<Image>(GameObject, HP_FILL_PATH) ?? (model is null ? null : Util.GetChildControl<Image>(model.GameObject, HP_FILL_PATH));
            m_aoeTr = Transform.Find(AOE_FX_PATH) ?? model?.Find(AOE_FX_PATH);
            psAOE = m_aoeTr?.GameObject.GetComponentInChildren<ParticleEffect>(true);
        }
        else if (modelGO is not null)
        {
            // The model never leaves the boss: a reused one starts from its idle pose again.
            animator?.Rebind();
            hurtFx = Util.GetChildControl<ParticleEffect>(modelGO, HURT_FX_PATH);
        }
        attackTimes = 0;
        isAoeAttack = false;
        UnlockAoeRotate();
        roarAnimTime = GetAnimTime(FigureControllers.RoarClip);
        attackAnimTime = 0.5f * GetAnimTime(FigureControllers.BossAttackClip);
        aoeAttackAnimTime = 0.5f * GetAnimTime(FigureControllers.BossRangeAttackClip);
        deathAnimTime = WORLD_BOSS_DEATH_TIME;
        RefreshHP();
        ShowHpBar(false);
    }

    public override void RecycleModel() { }

    public override void Recycle()
    {
        StopDelayDeath();
        curRoarTime = 0f;
        roarAction = null;
        m_isZombieHordeDefenseBoss = m_isSummoned = false;
        isAoeAttack = false;
        UnlockAoeRotate();
        base.Recycle();
    }

    public void SetZombieHordeDefenseBoss(bool isBoss)
    {
        m_isZombieHordeDefenseBoss = isBoss;
        if (!isBoss) return;
        deathAnimTime = MathF.Max(GetAnimTime(DEATH_ANIM_NAME), DEFENSE_DEATH_ANIM_MIN_TIME);
        ShowHp();
    }

    // ---- Hit-point bar ----

    public void ShowHp() => ShowHp(hpScale);

    public void ShowHp(Vector3 scale)
    {
        if (hpTr is null) return;
        hpTr.LocalScale = scale;
        ShowHpBar(true);
    }

    private void ShowHpBar(bool show) => MyToolMgr.SetActiveExpend(hpTr?.GameObject, show);

    public void RefreshHP()
    {
        if (imgHPFill is not null && maxHp > 0) imgHPFill.FillAmount = (float)curHp / maxHp;
    }

    // ---- Roar ----

    /// <summary>Roars (the camera shakes on its "Roar" event) while the bar grows in; onEnd runs once when the roar is over or cut short.</summary>
    public void ShowRoar(Action? onEnd)
    {
        roarAction = onEnd;
        curRoarTime = roarAnimTime;
        SetAnimTrigger(FigureControllers.Roar);
        ShowHp(Vector3.Zero);
        hpTr?.DoScale(hpScale, HP_SHOW_TIME).SetEase(Ease.Linear);
        // A roar of no length (no clip) ends at the next frame, so whatever waits on it goes on.
        if (curRoarTime <= 0f) curRoarTime = float.Epsilon;
    }

    private void EndRoar()
    {
        curRoarTime = 0f;
        var action = roarAction;
        roarAction = null;
        action?.Invoke();
    }

    public override void OnAnimEvent(string name)
    {
        base.OnAnimEvent(name);
        if (name != FigureControllers.RoarEvent) return;
        CameraViewMgr.Instance.PlaySound(Transform.Position, "boss_appear", 1.5f);
        CameraViewMgr.Instance.ShakeCamera();
    }

    // ---- Frame ----

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (curRoarTime > 0f)
        {
            curRoarTime -= FrameTime.DeltaTime;
            if (curRoarTime <= 0f) EndRoar();
        }
        if (hpTr is not null && CameraViewMgr.HasInstance && CameraViewMgr.Instance.m_camera is { } cam)
            hpTr.Rotation = cam.Transform.Rotation;
    }

    public override void SetState(ZombieState s)
    {
        bool dying = s == ZombieState.Death && state != ZombieState.Death;
        base.SetState(s);
        if (!dying) return;
        UnlockAoeRotate();
        ShowHpBar(false);
        if (!m_isSummoned) return;
        CameraViewMgr.Instance.LookAtTarget(Transform, false);
        StopDelayDeath();
        coDelayDeath = MyCoDelegator.Coroutine(DelayDeath());
    }

    /// <summary>The won fight: a second on the fallen boss, then the reward window.</summary>
    private IEnumerator DelayDeath()
    {
        yield return MyToolMgr.WaitFrames(VICTORY_WINDOW_DELAY);
        coDelayDeath = null;
        if (WorldMgr.Instance.inChangeWorld) yield break;
        ZombieViewMgr.Instance.EndBossGuide();
        ZombieViewMgr.OpenBossWindow(true, null);
    }

    public void StopDelayDeath()
    {
        MyCoDelegator.StopCoroutineEx(coDelayDeath);
        coDelayDeath = null;
    }

    /// <summary>The world boss seeks nobody before it has arrived, while it roars, or while the first one waits for the challenge.</summary>
    public override bool CanFindHuman()
    {
        if (!IsWorldBoss) return true;
        var mgr = ZombieViewMgr.Instance;
        return mgr.bossReady && !mgr.waitChallengeBossGuide && !inRoar;
    }

    public override float GetSpeed() => IsWorldBoss ? 2f * base.GetSpeed() : base.GetSpeed();

    public override float GetDefenseFenceNavmeshCutForwardOffset() => m_isZombieHordeDefenseBoss ? 3f : 1.5f;

    // ---- Turning ----

    public override void Rotate(Vector3 dir, Action? onDone = null)
    {
        if (m_isAoeRotateLocked) HoldTurn(onDone);
        else base.Rotate(dir, onDone);
    }

    public void LockAoeRotate() => m_isAoeRotateLocked = true;

    public void UnlockAoeRotate() => m_isAoeRotateLocked = false;

    // ---- Damage ----

    public override void Hurt(int damage)
    {
        base.Hurt(WorldBossImmune ? 0 : damage);
        RefreshHP();
    }

    public override void HurtWithoutZombieHordeHpLock(int damage)
    {
        base.HurtWithoutZombieHordeHpLock(WorldBossImmune ? 0 : damage);
        RefreshHP();
    }

    private bool WorldBossImmune => IsWorldBoss && !ZombieViewMgr.Instance.bossReady;

    /// <summary>A boss never flinches; a hit while it roars cuts the roar short.</summary>
    public override void HurtAnim()
    {
        if (!inRoar) return;
        SetAnimTrigger(FigureControllers.Reset);
        EndRoar();
        CameraViewMgr.Instance.StopShakeCamera();
    }

    public override bool CanUseZombieHordeHpLock() => !m_isZombieHordeDefenseBoss && base.CanUseZombieHordeHpLock();

    public override int GetFenceDamage() => m_isZombieHordeDefenseBoss ? DEFENSE_FENCE_ATTACK_DAMAGE : base.GetFenceDamage();

    public override void HurtFence(FenceView fence, int damage)
    {
        if (m_isZombieHordeDefenseBoss) fence.HurtWithoutCD(damage);
        else fence.Hurt(damage);
    }

    // ---- Attacks ----

    public override void AttackHuman()
    {
        if (!isAoeAttack)
        {
            base.AttackHuman();
            return;
        }
        LockAoeRotate();
        InAttack = true;
        SetState(ZombieState.Idle);
        SetAnimTrigger(FigureControllers.AOE);
        AddAnimEvent(FigureControllers.HitEvent, m_onAoeHit);
    }

    public override void AttackHit()
    {
        if (!isAoeAttack)
        {
            CameraViewMgr.Instance.PlaySound(Transform.Position, "boss_attack1", 1f);
            HurtHuman(targetHuman);
            ClearAnimEvent();
            attackTimes++;
            if (attackTimes >= aoeCheckTimes)
            {
                attackTimes = 0;
                isAoeAttack = true;
            }
            return;
        }
        CameraViewMgr.Instance.PlaySound(Transform.Position, "boss_attack2", 1f);
        isAoeAttack = false;
        ClearAnimEvent();
        psAOE?.Play();
        var centre = m_aoeTr?.Position ?? Transform.Position;
        var humans = HumanViewMgr.Instance;
        humans.GetRangeWorkerList(centre, AOE_RANGE, m_aoeWorkers);
        humans.GetRangeSurvivorList(centre, AOE_RANGE, m_aoeSurvivors);
        foreach (var w in m_aoeWorkers) HurtHuman(w);
        foreach (var s in m_aoeSurvivors) HurtHuman(s);
        m_aoeWorkers.Clear();
        m_aoeSurvivors.Clear();
    }

    /// <summary>One blow on a human: the horde's boss hurts as any zombie; the world boss's blows add up towards a worker's death. Either stuns.</summary>
    public void HurtHuman(HumanView? human)
    {
        switch (human)
        {
            case null:
                return;
            case WorkerView worker:
                if (IsWorldBoss) worker.BossHurt(attack);
                else worker.Hurt(attack);
                worker.HitStun(Transform.Position, stunTime);
                worker.SetTargetZombieByAttack(this);
                return;
            case SurvivorView survivor:
                if (IsWorldBoss) survivor.BossHurt(attack);
                else survivor.Hurt(attack);
                survivor.HitStun(Transform.Position, stunTime);
                survivor.SetTargetZombieByAttack(this);
                return;
            default:
                human.Hurt(attack);
                return;
        }
    }

    /// <summary>The boss picks its target anew for every swing.</summary>
    public override void EndAttack()
    {
        base.EndAttack();
        UnlockAoeRotate();
        targetHuman = null;
    }

    public override float GetAttackAnimTime() => isAoeAttack ? aoeAttackAnimTime : attackAnimTime;

    public override string GetAttackAnimName() => isAoeAttack ? FigureControllers.AOE : FigureControllers.Attack;

    public override float GetAttackRange() => BOSS_ATTACK_RANGE;
}

/*
 * Drives a buildable turret as a state machine: SetState stores the state, then derives the
 * visible node, the nav cut, the tap collider and the attack loop from it. Enabling the object and
 * the horde's messages go through Reset, which drops a running build before choosing the sign or
 * nothing. A tap leads from OnClick through the advert to SuccessAD, StartBuild and BuildRoutine,
 * which ends in Finish. From there AttackLoop calls TryAttack, and a shot runs as a chain of tween
 * callbacks: turn, OnTurned, flight, OnFlightEnd, explosion. Those callbacks share their data
 * through fields, so leaving Finish must kill the tweens and hand back the ball, which StopAttack
 * does.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public enum DefenceTurretState
{
    Hide = 0,
    BuildSign = 1,
    Build = 2,
    Finish = 3,
}

/// <summary>
/// The turret on its pad inside the walls: hidden outside a horde defence, a glowing build sign while
/// one is open, built by a watched advert, then it lobs a fireball at a random horde zombie every 2 s.
/// Nothing about it is saved; it listens only to the horde's messages and to taps.
/// </summary>
public sealed class DefenceTurretProxy : Behaviour
{
    /// <summary>
    /// Counted from the moment TryAttack accepts a target, so the 0.25 s turn and the 0.5 s flight
    /// fall inside the 2 s rather than adding to them.
    /// </summary>
    public const float ATTACK_INTERVAL = 2f;
    /// <summary>
    /// Pause between tries while the turret is loaded but finds no target; it keeps the horde from
    /// being asked for a zombie on each frame.
    /// </summary>
    public const float ATTACK_READY_CHECK_INTERVAL = 0.5f;
    public const float TURRET_ROTATE_TIME = 0.25f;
    public const float FIREBALL_FLY_TIME = 0.5f;
    public const int FIREBALL_PATH_RESOLUTION = 10;
    /// <summary>
    /// Added to the middle point of the flight path, above the midpoint of muzzle and landing, not
    /// above the ground.
    /// </summary>
    public const float FIREBALL_HEIGHT = 3f;
    public const float FIREBALL_TARGET_EXTEND_DISTANCE = 1f;
    public const float TURRET_SHAKE_TIME = 0.15f;
    public const int TURRET_SHAKE_VIBRATO = 10;
    public const float TURRET_SHAKE_RANDOMNESS = 90f;
    public static readonly Vector3 TURRET_SHAKE_STRENGTH = new(0.15f, 0.06f, 0.15f);
    public const float EXPLOSION_FX_LIFE_TIME = 2f;
    public static readonly Vector3 FIRE_LOCAL_OFFSET = new(0f, 1.2f, 0.8f);
    public const string BUILD_CLIP = "turret_build";
    public const string FX_POOL = "Particle", FIREBALL_FX = "FireballFX", EXPLOSION_FX = "TurretExplosionFX";
    public const string FIRE_SOUND = "etfx_shoot_fireball", EXPLOSION_SOUND = "etfx_explosion_nuke";

    public Transform? m_buildSignTr, m_buildTr, m_finishTr;
    public Transform? m_turretRotateTr;
    public Transform? m_firePosTr;
    public ParticleEffect? psFire;
    public Animator? m_buildAnimator;
    public NavCut? m_navmeshCut;
    public Collider? m_clickCollider;
    /// <summary>
    /// Rest pose of the turning part, read once in Init. ResetFireShake and ResetTurretRotate
    /// return to it, so it has to be taken before a shake or turn has moved the part.
    /// </summary>
    public Vector3 m_turretRotateInitLocalPos;
    public Quaternion m_turretRotateInitLocalRot = Quaternion.Identity;
    public DefenceTurretState m_state;
    /// <summary>
    /// True from the tap until SuccessAD or Reset; it blocks a second offer while the first is
    /// still open.
    /// </summary>
    public bool m_isWaitingAD;
    /// <summary>
    /// The ball in flight, or null. TryAttack refuses to fire while it is set, which lets one
    /// m_path array and one m_flightTarget serve each shot from the loop.
    /// </summary>
    public GameObject? m_fireballGO;
    public TaskHandle? m_coBuild, m_coAttack;
    public TweenHandle m_tweenerRotate, m_tweenerFireball, m_tweenerShake;
    public bool m_hasInit, m_hasRegisterMsg;

    /// <summary>
    /// Kept in fields so that unregistering passes the same delegates that were registered.
    /// </summary>
    private BroadcastCallBack? m_onDefenseChange, m_onResultClose;
    private Action? m_onTurned;
    /// <summary>
    /// Zombie picked by Fire and read again in OnTurned; passing it through a field lets the turn
    /// use one cached delegate instead of a closure per shot.
    /// </summary>
    private ZombieView? m_turnTarget;
    private readonly Vector3[] m_path = new Vector3[3];

    public DefenceTurretState State => m_state;

    /// <summary>The horde manager, never created from here: without one the defence counts as closed.</summary>
    private static ZombieHordeViewMgr? Horde => ZombieHordeViewMgr.HasInstance ? ZombieHordeViewMgr.Instance : null;

    private static bool IsDefenseOpen => Horde is { IsDefenseOpen: true };

    // ---- Set-up ----

    public void Init()
    {
        // OnEnable calls this on each enable. Without the guard, a later call could record a
        // displaced part as the rest pose.
        if (m_hasInit) return;
        m_hasInit = true;
        m_buildSignTr = Transform.Find("buildSign");
        m_buildTr = Transform.Find("build");
        m_finishTr = Transform.Find("finish");
        m_turretRotateTr = m_finishTr?.Find("turret_rotate");
        // The muzzle is looked for under the turning part first, then directly under the finish
        // node; if both fail, GetFirePos works out a point from FIRE_LOCAL_OFFSET.
        m_firePosTr = m_turretRotateTr?.Find("Pos") ?? m_finishTr?.Find("Pos");
        psFire = m_firePosTr?.Find("turretFireFX")?.GameObject.GetComponent<ParticleEffect>();
        if (m_turretRotateTr is not null)
        {
            m_turretRotateInitLocalPos = m_turretRotateTr.LocalPosition;
            m_turretRotateInitLocalRot = m_turretRotateTr.LocalRotation;
        }
        m_buildAnimator = m_buildTr?.GameObject.GetComponent<Animator>();
        m_navmeshCut = GetComponent<NavCut>();
        m_clickCollider = GetComponent<Collider>();
        var click = GetComponent<ColliderClickProxy>() ?? GameObject.AddComponent<ColliderClickProxy>();
        click.clickAction = OnClick;
        // A shot's handlers are made with the turret, not at its first shot in the fight.
        m_onTurned = OnTurned;
        m_onRotateEnd = OnRotateEnd;
        m_onShakeEnd = ResetFireShake;
        m_onFlightEnd = OnFlightEnd;
    }

    protected override void OnEnable()
    {
        Init();
        RegisterMsg();
        RefreshByDefenseOpen();
    }

    protected override void OnDisable() => Clear();

    public void RegisterMsg()
    {
        // The flag pairs each registration with one removal, so repeated calls do not add the
        // handlers twice.
        if (m_hasRegisterMsg) return;
        m_hasRegisterMsg = true;
        Send.RegisterMsg(SendType.ZombieHordeDefenseChange, m_onDefenseChange ??= ZombieHordeDefenseChange);
        Send.RegisterMsg(SendType.ZombieHordeDefenseResultClose, m_onResultClose ??= ZombieHordeDefenseResultClose);
    }

    public void UnregisterMsg()
    {
        if (!m_hasRegisterMsg) return;
        m_hasRegisterMsg = false;
        if (m_onDefenseChange is not null) Send.UnregisterMsg(SendType.ZombieHordeDefenseChange, m_onDefenseChange);
        if (m_onResultClose is not null) Send.UnregisterMsg(SendType.ZombieHordeDefenseResultClose, m_onResultClose);
    }

    public void RefreshByDefenseOpen() => Reset(IsDefenseOpen ? DefenceTurretState.BuildSign : DefenceTurretState.Hide);

    /// <summary>
    /// Common way back to the sign or to hidden. The build is stopped first, because a routine left
    /// running would later put the turret into Finish over the new state.
    /// </summary>
    private void Reset(DefenceTurretState state)
    {
        StopBuild();
        m_isWaitingAD = false;
        SetState(state);
    }

    /// <summary>
    /// Goes by the message's first argument, not by the manager's own flag. A null or empty array,
    /// or a first argument that is not the boolean true, hides the turret.
    /// </summary>
    public void ZombieHordeDefenseChange(object[] args) =>
        Reset(args is { Length: > 0 } && args[0] is true ? DefenceTurretState.BuildSign : DefenceTurretState.Hide);

    public void ZombieHordeDefenseResultClose(object[] _) => Reset(DefenceTurretState.Hide);

    public void ShowBuildSign() => Reset(DefenceTurretState.BuildSign);

    public void HideAll() => Reset(DefenceTurretState.Hide);

    /// <summary>
    /// Leaves m_state as it was; the next OnEnable works the state out afresh from the horde
    /// manager and registers the messages again.
    /// </summary>
    public void Clear()
    {
        StopBuild();
        StopAttack();
        UnregisterMsg();
    }

    public void SetState(DefenceTurretState s)
    {
        // The order matters: RefreshNavmeshCut and RefreshCollider read which nodes are active, so
        // the nodes are switched before them. RefreshAttack reads m_state, which is therefore
        // stored first.
        m_state = s;
        SetNodeActive(m_buildSignTr, s == DefenceTurretState.BuildSign);
        SetNodeActive(m_buildTr, s == DefenceTurretState.Build);
        SetNodeActive(m_finishTr, s == DefenceTurretState.Finish);
        RefreshNavmeshCut();
        RefreshCollider();
        RefreshAttack();
    }

    public static void SetNodeActive(Transform? node, bool active)
    {
        if (node is not null) MyToolMgr.SetActiveExpend(node.GameObject, active);
    }

    public static bool IsNodeActive(Transform? node) => node is not null && node.GameObject.ActiveSelf;

    public void RefreshNavmeshCut()
    {
        // The pad blocks the navmesh while the turret is being built or stands finished; with just
        // the sign, or nothing shown, the cut is off.
        if (m_navmeshCut is not null) m_navmeshCut.Enabled = IsNodeActive(m_buildTr) || IsNodeActive(m_finishTr);
    }

    public void RefreshCollider()
    {
        if (m_clickCollider is not null) m_clickCollider.Enabled = IsNodeActive(m_buildSignTr);
    }

    // ---- Build ----

    public bool CanClick() => !m_isWaitingAD && IsDefenseOpen && m_state == DefenceTurretState.BuildSign && IsNodeActive(m_buildSignTr);

    public void OnClick()
    {
        if (!CanClick()) return;
        var info = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.DefenceTurret);
        if (info is null || info.isLock) return;
        // Set before the offer is made, so that if the window answers within the call, SuccessAD
        // clears the flag after it was set and not before.
        m_isWaitingAD = true;
        SoundMgr.Instance.PlaySound("btn_normal", 1f);
        ADRewardWindow.Offer(ADRewardType.DefenceTurret, SuccessAD);
    }

    public void SuccessAD(bool success)
    {
        m_isWaitingAD = false;
        // The defence may have closed or the state changed while the advert ran, so both are
        // checked again; a success that comes too late builds nothing.
        if (success && IsDefenseOpen && m_state == DefenceTurretState.BuildSign) StartBuild();
    }

    public void StartBuild()
    {
        StopBuild();
        // A turret from an earlier fight may have been left turned, so the part goes back to its
        // rest pose before the finished model is shown again.
        ResetTurretRotate();
        ResetFireShake();
        SetState(DefenceTurretState.Build);
        m_coBuild = MyCoDelegator.Coroutine(BuildRoutine());
    }

    public void StopBuild()
    {
        MyCoDelegator.StopCoroutineEx(m_coBuild);
        m_coBuild = null;
    }

    private IEnumerator BuildRoutine()
    {
        float duration = 0f;
        var anim = m_buildAnimator;
        if (anim is not null && anim.IsAlive)
        {
            anim.Rebind();
            anim.Play(BUILD_CLIP, 0f);
            duration = MyToolMgr.GetAnimatorClipTime(anim, BUILD_CLIP);
            // Clip length becomes playing time: a 3 s clip at speed 1.5 is waited for 2 s. A speed
            // of zero or below leaves the length undivided, which also avoids dividing by zero.
            if (anim.Speed > 0f) duration /= anim.Speed;
        }
        if (duration > 0f)
        {
            yield return MyToolMgr.WaitFrames(duration);
        }
        else yield return null;
        // Cleared before the state changes, because Reset calls StopBuild, which would otherwise
        // stop the very routine that is running here.
        m_coBuild = null;
        if (IsDefenseOpen) SetState(DefenceTurretState.Finish);
        else Reset(DefenceTurretState.Hide);
    }

    // ---- Attack ----

    public void RefreshAttack()
    {
        if (m_state == DefenceTurretState.Finish) StartAttack();
        else StopAttack();
    }

    public void StartAttack()
    {
        // The turn and the fireballs in flight run on pooled tweens: ready before the first shot.
        var tweens = Tweens.Manager;
        // The path length and resolution here, and the shake values below, are the ones
        // FlyFireball and ShakeTurret use; change them together or the reserve no longer fits the
        // shots.
        tweens.Reserve(1, 2, m_path.Length, FIREBALL_PATH_RESOLUTION);
        tweens.ReserveShakes(1, TURRET_SHAKE_VIBRATO, TURRET_SHAKE_TIME);
        // Entering Finish again replaces the running loop; two loops side by side would each keep
        // their own timers.
        MyCoDelegator.StopCoroutineEx(m_coAttack);
        m_coAttack = MyCoDelegator.Coroutine(AttackLoop());
    }

    private IEnumerator AttackLoop()
    {
        // Both timers start full, so the first try comes on the loop's first step. A failed try
        // empties only ready, giving another try after 0.5 s. A successful one empties attack and
        // refills ready, so once 2 s have built up the next step tries at once.
        float attack = ATTACK_INTERVAL, ready = ATTACK_READY_CHECK_INTERVAL;
        while (m_state == DefenceTurretState.Finish)
        {
            if (attack < ATTACK_INTERVAL) attack += FrameTime.DeltaTime;
            else
            {
                ready += FrameTime.DeltaTime;
                if (ready >= ATTACK_READY_CHECK_INTERVAL)
                {
                    ready = 0f;
                    if (TryAttack())
                    {
                        attack = 0f;
                        ready = ATTACK_READY_CHECK_INTERVAL;
                    }
                }
            }
            yield return null;
        }
        m_coAttack = null;
    }

    public void StopAttack()
    {
        MyCoDelegator.StopCoroutineEx(m_coAttack);
        m_coAttack = null;
        // The tweens die before the ball is handed back, so that a flight cannot go on moving an
        // object that already belongs to the pool.
        KillTween(ref m_tweenerRotate);
        KillTween(ref m_tweenerFireball);
        ResetFireShake();
        if (m_fireballGO is { } ball)
        {
            // The ball was placed under the finish node by FlyFireball, so it is moved to the
            // pool's own parent before it is recycled. The field is emptied first, which leaves
            // TryAttack free to fire again after a restart.
            m_fireballGO = null;
            ball.Transform.SetParent(ObjectPool.Instance.PoolTrans, true);
            ObjectPool.Instance.Recycle(ball);
        }
    }

    private static void KillTween(ref TweenHandle tween)
    {
        tween.Kill();
        tween = default;
    }

    /// <summary>
    /// True means a target was accepted and the turn begun, not that a ball has flown: OnTurned may
    /// still drop the target, and the loop's 2 s count all the same.
    /// </summary>
    public bool TryAttack()
    {
        var horde = Horde;
        if (horde is null || !horde.IsDefenseOpen || m_fireballGO is not null) return false;
        var target = horde.GetRandomDefenseZombie();
        if (target is null) return false;
        Fire(target);
        return true;
    }

    public void Fire(ZombieView zombie)
    {
        m_turnTarget = zombie;
        RotateToTarget(zombie.Transform.Position, m_onTurned ??= OnTurned);
    }

    private void OnTurned()
    {
        var zombie = m_turnTarget;
        m_turnTarget = null;
        var horde = Horde;
        // Up to 0.25 s have passed since the zombie was picked. It may no longer be a permitted
        // target, or the turret may have left Finish, so both are tested before the shot.
        if (zombie is null || horde is null || !horde.IsLockableDefenseZombie(zombie) || m_state != DefenceTurretState.Finish) return;
        var landing = GetFireballTargetPos(zombie.Transform.Position);
        ShakeTurret();
        PlayFireFx();
        FlyFireball(new Vector3(landing.X, 0.01f, landing.Z));
    }

    public void RotateToTarget(Vector3 target, Action done)
    {
        var part = m_turretRotateTr;
        // With no turning part, or with a target straight above or below it, there is nothing to
        // turn, and done runs at once inside this call. Callers must have their data in place
        // beforehand, as Fire does with m_turnTarget.
        if (part is null)
        {
            done();
            return;
        }
        var d = target - part.Position;
        // The height difference is dropped so the turret turns about the upright axis and does not
        // tip towards a lower zombie.
        d.Y = 0f;
        if (d.LengthSquared() <= 1e-10f)
        {
            done();
            return;
        }
        KillTween(ref m_tweenerRotate);
        // One callback is held at a time: a new turn kills the running one and takes over its
        // place.
        m_rotateDone = done;
        m_tweenerRotate = part.TweenRotate(MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY), TURRET_ROTATE_TIME).SetEase(Ease.Linear)
            .OnComplete(m_onRotateEnd ??= OnRotateEnd);
    }

    private Action? m_rotateDone, m_onRotateEnd, m_onShakeEnd;

    private void OnRotateEnd()
    {
        // Handle and callback are both cleared before the call, so that done may start another
        // turn without this method wiping the new one's fields afterwards.
        m_tweenerRotate = default;
        var done = m_rotateDone;
        m_rotateDone = null;
        done?.Invoke();
    }

    /// <summary>The fireball lands one unit beyond the zombie as seen from the turret, just above the ground.</summary>
    public Vector3 GetFireballTargetPos(Vector3 zombiePos)
    {
        // Only the flat direction counts. From a turret at (0, 0, 0), a zombie at (3, 0, 4) is 5
        // away in direction (0.6, 0, 0.8), so the landing point is (3.6, 0.01, 4.8). A zombie
        // right on the turret has no direction and is aimed at directly.
        var h = zombiePos - Transform.Position;
        h.Y = 0f;
        var p = h.LengthSquared() > 1e-10f ? zombiePos + Vector3.Normalize(h) * FIREBALL_TARGET_EXTEND_DISTANCE : zombiePos;
        p.Y = 0.01f;
        return p;
    }

    public void ShakeTurret()
    {
        var part = m_turretRotateTr;
        if (part is null) return;
        // Ends an unfinished shake and puts the part back at rest, so that the new shake starts
        // from the rest position and offsets do not add up over shots.
        ResetFireShake();
        m_tweenerShake = part.TweenShakePosition(TURRET_SHAKE_TIME, TURRET_SHAKE_STRENGTH, TURRET_SHAKE_VIBRATO, TURRET_SHAKE_RANDOMNESS, false, true)
            .OnComplete(m_onShakeEnd ??= ResetFireShake);
    }

    public void ResetFireShake()
    {
        KillTween(ref m_tweenerShake);
        if (m_turretRotateTr is not null) m_turretRotateTr.LocalPosition = m_turretRotateInitLocalPos;
    }

    public void ResetTurretRotate()
    {
        KillTween(ref m_tweenerRotate);
        if (m_turretRotateTr is not null) m_turretRotateTr.LocalRotation = m_turretRotateInitLocalRot;
    }

    public void PlayFireFx()
    {
        psFire?.Play();
        if (CameraViewMgr.HasInstance) CameraViewMgr.Instance.PlaySound(GetFirePos(), FIRE_SOUND, 0.25f);
    }

    public Vector3 GetFirePos()
    {
        if (m_firePosTr is not null) return m_firePosTr.Position;
        // Without a muzzle node the point lies 1.2 up and 0.8 forward in the turning part's space,
        // or the finish node's; without either it is the turret's own position.
        var basis = m_turretRotateTr ?? m_finishTr;
        return basis is not null ? basis.TransformPoint(FIRE_LOCAL_OFFSET) : Transform.Position;
    }

    public Quaternion GetFireRotation(Vector3 target)
    {
        var d = target - GetFirePos();
        if (d.LengthSquared() > 1e-10f) return MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        return (m_turretRotateTr ?? Transform).Rotation;
    }

    public void FlyFireball(Vector3 target)
    {
        var parent = m_finishTr ?? Transform;
        var ball = ObjectPool.Instance.Get(FX_POOL, FIREBALL_FX, parent);
        // If the pool gives nothing, m_fireballGO stays null and no flight starts, so the loop may
        // try again after its interval.
        if (ball is null) return;
        m_fireballGO = ball;
        var m = GetFirePos();
        ball.Transform.Position = m;
        ball.Transform.Rotation = GetFireRotation(target);
        PlayParticle(ball);
        m_path[0] = m;
        // From a muzzle at (0, 2, 0) to a landing at (3.6, 0.01, 4.8), the midpoint is (1.8,
        // 1.005, 2.4), and the 3 added make its height 4.005.
        m_path[1] = (m + target) * 0.5f + Vector3.UnitY * FIREBALL_HEIGHT;
        m_path[2] = target;
        m_flightTarget = target;
        m_tweenerFireball = ball.Transform.TweenPath(m_path, FIREBALL_FLY_TIME, FIREBALL_PATH_RESOLUTION).SetEase(Ease.Linear).OnComplete(m_onFlightEnd ??= OnFlightEnd);
    }

    private Vector3 m_flightTarget;
    private Action? m_onFlightEnd;

    private void OnFlightEnd()
    {
        m_tweenerFireball = default;
        var ball = m_fireballGO;
        // Emptied before the explosion so the turret counts as free to fire again, whether or not
        // an effect can be had.
        m_fireballGO = null;
        if (ball is not null) ObjectPool.Instance.Recycle(ball);
        PlayExplosion(m_flightTarget);
    }

    public void PlayExplosion(Vector3 pos)
    {
        // A ball that lands after the defence has closed ends without effect, sound or damage.
        if (!IsDefenseOpen) return;
        var fx = ObjectPool.Instance.Get(FX_POOL, EXPLOSION_FX, ObjectPool.Instance.PoolTrans);
        if (fx is null) return;
        fx.Transform.Position = pos;
        fx.Transform.LocalScale = Vector3.One;
        PlayParticle(fx);
        var damage = fx.GetComponent<TurretExplosionDamageProxy>();
        // With a damage component on the effect, the life time is handed to it; otherwise the
        // burst is put on a 2 s delay that returns it to the pool.
        if (damage is not null) damage.Init(EXPLOSION_FX_LIFE_TIME);
        else RecycleLater(fx);
        if (CameraViewMgr.HasInstance) CameraViewMgr.Instance.PlaySound(pos, EXPLOSION_SOUND, 0.25f);
    }

    // Its own method: a lambda over the burst in the method that plays it would make its closure on every shot.
    private static void RecycleLater(GameObject fx) => TimeDelayCtrl.Instance.AddDelay(EXPLOSION_FX_LIFE_TIME, () => ObjectPool.Instance.Recycle(fx));

    /// <summary>
    /// Scratch list shared by the turrets. PlayParticle fills it, walks it and empties it in one
    /// go, so it must not be entered again from within that walk.
    /// </summary>
    private static readonly List<ParticleEffect> s_effects = new(8);

    // Said out loud so the type's fields (the list above) are made with the first turret, at set-up:
    // left to the runtime, they came at the first read of one of them, the turret's first shake in play.
    static DefenceTurretProxy() { }

    /// <summary>Every particle effect of the object, children included, cleared and restarted.</summary>
    public static void PlayParticle(GameObject go)
    {
        go.GetComponentsInChildren(true, s_effects);
        foreach (var ps in s_effects)
        {
            ps.Stop();
            ps.Play();
        }
        s_effects.Clear();
    }
}

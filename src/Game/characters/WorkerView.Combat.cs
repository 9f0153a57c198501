using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// The worker's gun: drawing and holstering it, the shot with its flash and homing bullet, the
// damage it deals and takes, the knock-back of a hit, and the search for zombies to shoot.
public partial class WorkerView
{
    public const string BULLET_POOL = "Particles";
    public const string GUN_SOUND = "gunfire";
    public const string MUZZLE_NAME = "FXpos";
    public const float MUZZLE_FX_TIME = 0.5f;
    public const float STUN_MOVE_TIME = 0.25f, STUN_MOVE_DISTANCE = 0.25f;

    public ZombieView? targetZombie;
    public ZombieView? lastAtkZombie;
    public TweenHandle tweenerStun;

    /// <summary>How long after the aim the shot clip's "Shot" event can still come: a reset before it would swallow the shot.</summary>
    public const float SHOT_EVENT_WAIT = 0.2f;

    private Action? m_onShot, m_onBulletHit, m_onStunDone;

    /// <summary>The fight's handlers and its shot's place in the event table, made at the post, not at the first shot.</summary>
    private void PrepareDefenseHandlers()
    {
        ReserveAnimEvent(FigureControllers.ShotEvent);
        m_onShot ??= ShotZombie;
        m_onBulletHit ??= BulletAction;
        m_onStunDone ??= OnStunDone;
        m_onReachChase ??= OnReachChase;
        m_onReachHordePost ??= OnReachZombieHordeDefensePos;
    }
    private float m_shotPendingTime;

    // ---- The gun ----

    /// <summary>Draws the gun and readies the worker to defend: its count of kills starts again.</summary>
    public virtual void SetWeapon()
    {
        readyToDefense = true;
        killZombieCount = 0;
        humanToolProxy?.SetTool(GetWeaponName());
        SetAnimInt(FigureControllers.Weapon, Math.Clamp(weaponID, 1, 4));
        weaponReadyProxy?.HideTool();
    }

    /// <summary>Puts the gun on the back.</summary>
    public override void HideWeapon()
    {
        readyToDefense = false;
        killZombieCount = 0;
        humanToolProxy?.HideTool();
        SetAnimInt(FigureControllers.Weapon, 0);
        weaponReadyProxy?.SetTool(GetWeaponName());
    }

    private static readonly string[] s_gunNames = ["gun1", "gun2", "gun3", "gun4"];

    public virtual string GetWeaponName() => s_gunNames[Math.Clamp(weaponID, 1, 4) - 1];

    public virtual int GetAttackDamage(ZombieView? zombie) => (int)(weaponDamageMul * BASE_WEAPON_DAMAGE);

    /// <summary>Tiers 1 to 3 share one flash and tracer; the laser gun has its own.</summary>
    public static string WeaponTier(int weaponID) => IsTopWeapon(weaponID) ? TopTier : "1-3";

    public static bool IsTopWeapon(int weaponID) => weaponID >= 4;

    /// <summary>The muzzle flash and the bullet of the weapon's tier.</summary>
    public static string FireFxName(int weaponID) => IsTopWeapon(weaponID) ? s_fireFxTop : s_fireFxLow;

    public static string BulletName(int weaponID) => IsTopWeapon(weaponID) ? s_bulletTop : s_bulletLow;

    private const string TopTier = "4";

    // The muzzle flash and the bullet of each tier, named once: a shot builds no strings.
    private static readonly string s_fireFxLow = "FireFx" + WeaponTier(1), s_fireFxTop = "FireFx" + TopTier;
    private static readonly string s_bulletLow = "Bullet" + WeaponTier(1), s_bulletTop = "Bullet" + TopTier;

    /// <summary>
    /// Copies each tier's muzzle flash and bullet now (with everyone at home), two of each per worker
    /// of that tier: a flash lasts half a second and a bullet flies for less, so the first volleys of
    /// play take resting copies. A fight that fires faster asks for more per worker.
    /// </summary>
    public static void WarmShots(List<WorkerView> workers, int perWorker = 2)
    {
        int low = 0, top = 0;
        foreach (var w in workers)
            if (IsTopWeapon(w.weaponID)) top++;
            else low++;
        WarmShot(s_fireFxLow, s_bulletLow, perWorker * low);
        WarmShot(s_fireFxTop, s_bulletTop, perWorker * top);
    }

    private static void WarmShot(string fx, string bullet, int count)
    {
        if (count <= 0) return;
        if (Resources.IsRegistered("Prefab/" + MyToolMgr.FX_POOL + "/" + fx)) ObjectPool.Instance.Prewarm(MyToolMgr.FX_POOL, fx, count);
        if (Resources.IsRegistered("Prefab/" + BULLET_POOL + "/" + bullet)) ObjectPool.Instance.Prewarm(BULLET_POOL, bullet, count);
    }

    public void ShowNavmeshCut(float radius)
    {
        if (navmeshCut is null) return;
        navmeshCut.Enabled = radius > 0f;
        if (radius > 0f) navmeshCut.Radius = radius;
    }

    // ---- Shooting ----

    /// <summary>Aims at the target and fires: the bullet leaves on the clip's "Shot" event.</summary>
    public void Attack()
    {
        if (targetZombie is null) return;
        hasAttack = true;
        RotateToZombie();
        SetAnimTrigger(FigureControllers.Shot);
        lastAtkZombie = targetZombie;
        m_shotPendingTime = SHOT_EVENT_WAIT;
        AddAnimEvent(FigureControllers.ShotEvent, m_onShot ??= ShotZombie);
    }

    /// <summary>Drops a started attack (the shot pose goes back to standing), once its shot has left.</summary>
    public void ResetAttack()
    {
        if (!hasAttack || m_shotPendingTime > 0f) return;
        hasAttack = false;
        SetAnimTrigger(FigureControllers.Reset);
    }

    public void TickShot(float dt)
    {
        if (m_shotPendingTime > 0f) m_shotPendingTime -= dt;
    }

    public void ShotZombie()
    {
        m_shotPendingTime = 0f;
        var target = targetZombie;
        if (target is null || !ReferenceEquals(lastAtkZombie, target)) return;
        var muzzle = humanToolProxy?.GetToolTr(GetWeaponName())?.Find(MUZZLE_NAME);
        if (muzzle is null) return;
        var pos = muzzle.Position;
        if (CameraViewMgr.HasInstance) CameraViewMgr.Instance.PlaySound(pos, GUN_SOUND, 0.25f);
        else SoundMgr.Instance.PlaySound(GUN_SOUND, 0.25f);
        var flash = MyToolMgr.PlayFx(FireFxName(weaponID), MUZZLE_FX_TIME, pos, Vector3.One);
        if (flash is not null) flash.Transform.Rotation = muzzle.Rotation;
        var go = ObjectPool.Instance.Get(BULLET_POOL, BulletName(weaponID));
        if (go is null) return;
        var bullet = go.AddMissingComponent<BulletView>();
        bullet.Init(pos);
        bullet.Shot(target, GetAttackDamage(target), m_onBulletHit ??= BulletAction);
    }

    /// <summary>
    /// A bullet of this worker hit its target: the zombie turns on the shooter, and a chip hunter
    /// takes the chip of a zombie it killed straight onto its back.
    /// </summary>
    public void BulletAction()
    {
        var target = targetZombie;
        if (target is null) return;
        if (target.targetHuman is null && readyToDefense) target.SetTargetHuman(this);
        bool hunting = ZombieViewMgr.HasInstance && ZombieViewMgr.Instance.humanViewList.Contains(this);
        if (hunting && target.curHp <= 0 && target.canSpawnChip)
        {
            target.canSpawnChip = false;
            var go = ObjectPool.Instance.Get(ResView.POOL_PATH, ResView.TemplateName(WorldResType.Chip));
            if (go is not null)
            {
                var chip = go.AddMissingComponent<ResView>();
                chip.Init(WorldResType.Chip, 0f);
                var at = target.Transform.Position;
                at.Y = 0.25f;
                chip.Transform.Position = at;
                chip.GrowIn(0.25f);
                AddResView(chip);
            }
        }
        if (target.curHp <= 0) killZombieCount++;
    }

    /// <summary>
    /// Forgets a target that has gone: dead, or back in the pool (a pooled zombie is reset to full
    /// hit points, and a worker that kept it would shoot at it for ever). True when a target remains.
    /// </summary>
    public bool CheckTargetZombie()
    {
        var z = targetZombie;
        if (z is null) return false;
        if (z.IsAlive && z.GameObject.ActiveInHierarchy && z.curHp > 0 && z.state != ZombieState.Death) return true;
        targetZombie = null;
        return false;
    }

    public void RotateToZombie()
    {
        if (targetZombie is null) return;
        Face(targetZombie.Transform.Position - Transform.Position);
    }

    public float GetDistanceToZombie(ZombieView? zombie) =>
        zombie is null ? float.MaxValue : CharConst.FlatDistance(Transform.Position, zombie.Transform.Position);

    // ---- Being hit ----

    public override void Hurt(int damage)
    {
        if (state == HumanState.Dead) return;
        MyToolMgr.PlayFx(bossHurtHP > 0 ? "peopleHitFX_boss" : "peopleHitFX", 1f, Transform.Position + new Vector3(0f, 1.5f, 0f), Vector3.One);
        base.Hurt(damage);
        if (curHp <= 0 && CanHurtToDead())
        {
            SetAnimTrigger(FigureControllers.HurtDead);
            SetState(HumanState.Dead);
        }
        else if (state != HumanState.Move) SetAnimTrigger(FigureControllers.Hurt);
    }

    /// <summary>Workers fall only in the horde defence or to the boss: elsewhere they stand at 0 HP.</summary>
    public bool CanHurtToDead() => ZombieHordeViewMgr.Instance.IsDefenseOpen || bossHurtHP >= maxHp;

    /// <summary>The boss's damage adds up on its own: once it reaches the worker's full HP the worker falls.</summary>
    public virtual void BossHurt(int damage)
    {
        bossHurtHP += damage;
        if (maxHp - curHp < bossHurtHP) curHp = Math.Max(0, maxHp - bossHurtHP);
        Hurt(0);
    }

    /// <summary>A heavy hit pushes the worker back a little and delays its next shot.</summary>
    public void HitStun(Vector3 hitPos, float stunTime)
    {
        if (state == HumanState.Dead) return;
        if (!tweenerStun.IsPlaying)
        {
            var d = Transform.Position - hitPos;
            var dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            var to = WorldViewMgr.Instance.GetNearest(Transform.Position + STUN_MOVE_DISTANCE * dir);
            tweenerStun = Transform.TweenMove(to, STUN_MOVE_TIME).SetEase(Ease.Linear).OnComplete(m_onStunDone ??= OnStunDone);
        }
        if (!HasExtraBT || extraBT is null) return;
        extraBT.FindTask<AttackZombie>()?.HitStun(stunTime);
        extraBT.FindTask<AttackZombieHordeZombie>()?.HitStun(stunTime);
    }

    private void OnStunDone() => tweenerStun = default;

    private void KillStun()
    {
        tweenerStun.Kill();
        tweenerStun = default;
    }

    // ---- Finding zombies ----

    /// <summary>The nearest zombie, looked for at most every 0.2 s; in a horde defence a gatherer also answers its attackers.</summary>
    public ZombieView? FindZombie(bool checkScrapArea)
    {
        if (findZombieCD > 0f) return null;
        findZombieCD = FIND_ZOMBIE_CD_TIME;
        return ZombieViewMgr.Instance.GetNearestZombie(Transform.Position, checkScrapArea, false) ?? FindZombieHordeAttacker();
    }

    public ZombieView? FindZombieHordeAttacker()
    {
        var horde = ZombieHordeViewMgr.Instance;
        if (!horde.IsDefenseOpen || !CanAttackZombieHordeAttacker()) return null;
        return horde.GetNearestDefenseZombieByTarget(Transform.Position, GATHERING_ZOMBIE_HORDE_ATTACKER_RANGE, this, repairFenceView);
    }

    public bool CanAttackZombieHordeAttacker() => isGatheringRes || m_isGatheringZombieBattle || HasBuildTask;
}

/// <summary>
/// A homing bullet: it flies at a fixed speed toward its zombie and, after the time the flat
/// distance took at the start, deals its damage. A target that died meanwhile takes nothing.
/// </summary>
public sealed class BulletView : Behaviour
{
    public Vector3 startPos;
    public ZombieView? zombieView;
    public int damage = 10;
    public Action? action;
    public float speed = 25f;
    public float curTime, flyTime;

    public void Init(Vector3 start)
    {
        startPos = start;
        Transform.Position = start;
    }

    public void Shot(ZombieView? zombie, int damage, Action? callback)
    {
        zombieView = zombie;
        this.damage = damage;
        action = callback;
        if (zombie is null) return;
        curTime = 0f;
        flyTime = CharConst.FlatDistance(startPos, zombie.Transform.Position) / speed;
    }

    protected override void Update() => Tick(FrameTime.DeltaTime);

    public void Tick(float dt)
    {
        var zombie = zombieView;
        if (zombie is null || !zombie.IsAlive || zombie.curHp <= 0)
        {
            Back();
            return;
        }
        var d = zombie.Transform.Position - Transform.Position;
        if (d.LengthSquared() > 1e-8f)
        {
            var dir = Vector3.Normalize(d);
            Transform.Rotation = MathX.LookRotation(dir, Vector3.UnitY);
            Transform.Position += speed * dt * dir;
        }
        curTime += dt;
        if (curTime < flyTime) return;
        zombie.Hurt(damage);
        action?.Invoke();
        if (zombie.curHp <= 0) zombie.SpawnChip();
        Back();
    }

    private void Back()
    {
        zombieView = null;
        action = null;
        ObjectPool.Instance.Recycle(GameObject);
    }
}

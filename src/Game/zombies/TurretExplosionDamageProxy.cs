using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The turret's fire burst: for a moment it hurts every horde zombie in its volume once, by a share
/// of the zombie's maximum hit points, then goes back to the pool.
/// </summary>
public sealed class TurretExplosionDamageProxy : Behaviour, ITriggerEnterHandler, ITriggerStayHandler
{
    public const float NORMAL_ZOMBIE_DAMAGE_RATE = 0.5f;
    public const float EX_ZOMBIE_DAMAGE_RATE = 0.25f;
    public const float BOSS_ZOMBIE_DAMAGE_RATE = 0.1f;
    public const float DAMAGE_ACTIVE_TIME = 0.2f;
    /// <summary>Every layer but 2, the one queries skip by default.</summary>
    public const int OVERLAP_LAYER_MASK = ~(1 << 2);

    public Collider? m_damageCollider;
    public float m_lifeTime;
    public ZombieHordeViewMgr? m_zombieHordeViewMgr;
    // Room for a full field caught in one burst, so a burst in a crowd grows nothing.
    public readonly List<ZombieView> m_hurtZombieList = new(256);
    public PooledTask m_coDamage;

    // Room for the colliders of a full field in one burst (a zombie has more than one), so a burst in a crowd grows nothing.
    private readonly List<Collider> m_overlaps = new(512);
    private bool m_damageActive;
    private DamageSteps? m_damageSteps;

    // Made with the copy (the pool warms the bursts before a fight), not at its first shot.
    protected override void Awake() => m_damageSteps = new DamageSteps(this);

    public void Init(float lifeTime)
    {
        m_lifeTime = lifeTime;
        m_zombieHordeViewMgr = ZombieHordeViewMgr.HasInstance ? ZombieHordeViewMgr.Instance : null;
        m_hurtZombieList.Clear();
        m_damageCollider ??= GetComponent<Collider>();
        if (m_damageCollider is not null) m_damageCollider.Enabled = true;
        m_coDamage.Stop();
        // A burst per shot: the routine runs on a recycled task object.
        m_coDamage = MyCoDelegator.PooledCoroutine((m_damageSteps ??= new DamageSteps(this)).Begin());
    }

    /// <summary>
    /// The burst's routine, one reused object per effect so a shot allocates nothing: damage on from
    /// now, what overlaps after the next physics step is hurt, contacts hurt for the active time
    /// (counted frame by frame), then the effect plays out its life and goes back to the pool.
    /// </summary>
    private sealed class DamageSteps(TurretExplosionDamageProxy owner) : IEnumerator
    {
        private readonly WaitForPhysicsStep m_physicsWait = new();
        private int m_step;
        private float m_time;
        private object? m_current;

        public object? Current => m_current;

        public DamageSteps Begin()
        {
            m_step = 0;
            m_time = 0f;
            m_current = null;
            return this;
        }

        public bool MoveNext()
        {
            m_current = null;
            switch (m_step)
            {
                case 0:
                    owner.m_damageActive = true;
                    m_step = 1;
                    m_current = m_physicsWait.Restart();
                    return true;
                case 1:
                    owner.HurtOverlapZombies();
                    m_step = 2;
                    m_time = 0f;
                    goto case 2;
                case 2:
                    if (WaitFor(DAMAGE_ACTIVE_TIME)) return true;
                    owner.m_damageActive = false;
                    if (owner.m_damageCollider is not null) owner.m_damageCollider.Enabled = false;
                    m_step = 3;
                    m_time = 0f;
                    goto case 3;
                case 3:
                    if (WaitFor(MathF.Max(0f, owner.m_lifeTime - DAMAGE_ACTIVE_TIME))) return true;
                    m_step = 4;
                    owner.m_coDamage = default;
                    ObjectPool.Instance.Recycle(owner.GameObject);
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>One more frame of the wait: the frame's time is counted before it yields, as in a frame-counted wait.</summary>
        private bool WaitFor(float seconds)
        {
            if (m_time >= seconds) return false;
            m_time += FrameTime.DeltaTime;
            return true;
        }

        public void Reset() => Begin();
    }

    protected override void OnDisable()
    {
        m_coDamage.Stop();
        m_coDamage = default;
        m_damageActive = false;
        m_hurtZombieList.Clear();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (m_damageActive) HurtZombie(GetZombie(other));
    }

    public void OnTriggerStay(Collider other)
    {
        if (m_damageActive) HurtZombie(GetZombie(other));
    }

    public static ZombieView? GetZombie(Collider? c) => c is null ? null : c.GameObject.GetComponentInParent<ZombieView>();

    public void HurtZombie(ZombieView? zombie)
    {
        var horde = m_zombieHordeViewMgr;
        if (horde is null || zombie is null || !horde.IsValidDefenseZombie(zombie) || m_hurtZombieList.Contains(zombie)) return;
        m_hurtZombieList.Add(zombie);
        zombie.HurtWithoutZombieHordeHpLock(GetDamage(zombie));
        if (zombie.curHp <= 0) zombie.SpawnChip();
    }

    public void HurtOverlapZombies()
    {
        var found = GetOverlapColliders();
        for (int i = 0; i < found.Count; i++) HurtZombie(GetZombie(found[i]));
        found.Clear();
    }

    /// <summary>What touches the volume now: its own capsule, box or sphere, trigger colliders included.</summary>
    public List<Collider> GetOverlapColliders()
    {
        var list = m_overlaps;
        list.Clear();
        var c = m_damageCollider;
        if (c is null) return list;
        var t = c.Transform;
        switch (c)
        {
            case CapsuleCollider capsule:
                GetCapsuleWorldData(capsule, out var p0, out var p1, out float radius);
                Physics.OverlapCapsule(p0, p1, radius, list, OVERLAP_LAYER_MASK, true);
                break;
            case BoxCollider box:
                // The collider's own oriented box: its world bounds turned once more would grow with every turn.
                Physics.OverlapBox(t.TransformPoint(box.Center), Vector3.Abs(box.Size * 0.5f * t.LossyScale), t.Rotation, list, OVERLAP_LAYER_MASK, true);
                break;
            case SphereCollider sphere:
                var s = Vector3.Abs(t.LossyScale);
                Physics.OverlapSphere(t.TransformPoint(sphere.Center), sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), list, OVERLAP_LAYER_MASK, true);
                break;
            default:
                var b = c.Bounds;
                Physics.OverlapBox(b.Center, b.Extents, Quaternion.Identity, list, OVERLAP_LAYER_MASK, true);
                break;
        }
        list.Remove(c);
        return list;
    }

    public static void GetCapsuleWorldData(CapsuleCollider capsule, out Vector3 point0, out Vector3 point1, out float radius)
    {
        var t = capsule.Transform;
        var axis = GetCapsuleDirection(capsule);
        radius = capsule.Radius * GetCapsuleRadiusScale(capsule);
        float h = MathF.Max(0f, MathF.Max(capsule.Height * GetCapsuleHeightScale(capsule), 2f * radius) * 0.5f - radius);
        var centre = t.TransformPoint(capsule.Center);
        point0 = centre + axis * h;
        point1 = centre - axis * h;
    }

    public static Vector3 GetCapsuleDirection(CapsuleCollider capsule) => capsule.Direction switch
    {
        0 => capsule.Transform.Right,
        2 => capsule.Transform.Forward,
        _ => capsule.Transform.Up,
    };

    public static float GetCapsuleHeightScale(CapsuleCollider capsule)
    {
        var s = Vector3.Abs(capsule.Transform.LossyScale);
        return capsule.Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
    }

    public static float GetCapsuleRadiusScale(CapsuleCollider capsule)
    {
        var s = Vector3.Abs(capsule.Transform.LossyScale);
        return capsule.Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
    }

    public static int GetDamage(ZombieView zombie) => Math.Max(1, (int)MathF.Ceiling(GetDamageRate(zombie) * zombie.maxHp));

    public static float GetDamageRate(ZombieView zombie)
    {
        if (zombie is BossZombieView) return BOSS_ZOMBIE_DAMAGE_RATE;
        if (ZombieHordeViewMgr.HasInstance && ReferenceEquals(ZombieHordeViewMgr.Instance.m_defenseBossZombieView, zombie)) return BOSS_ZOMBIE_DAMAGE_RATE;
        return zombie.Variant == ZombieVariant.Ex ? EX_ZOMBIE_DAMAGE_RATE : NORMAL_ZOMBIE_DAMAGE_RATE;
    }
}

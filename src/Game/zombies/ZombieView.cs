using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

/// <summary>
/// One zombie of the world. For now it only shambles towards the nearest target the manager knows
/// and stops short of it; fighting, hurting and falling come with the zombies' own work.
/// </summary>
public sealed class ZombieView : Behaviour
{
    public const int BASE_HP = 100;
    public const float SPAWN_SPREAD = 1.5f, WIDE_SPAWN_SPREAD = 3f;
    public const float STOP_RANGE = 1.6f;
    public const float WALK_SPEED = 1.2f;

    public int curHp = BASE_HP;
    public int maxHp = BASE_HP;
    public bool canSpawnChip;
    public NavAgent? aiPath;
    public Animator? animator;

    public void Init()
    {
        aiPath ??= GetComponent<NavAgent>();
        animator ??= GetComponentInChildren<Animator>(true);
        curHp = maxHp = BASE_HP;
        canSpawnChip = false;
        if (aiPath is not null)
        {
            aiPath.MaxSpeed = WALK_SPEED;
            aiPath.CanMove = false;
        }
    }

    /// <summary>Places the zombie near the position on the walkable graph (wider before the zombie step is passed).</summary>
    public void SetSpawnPos(Vector3 position, bool canSpawnChip)
    {
        this.canSpawnChip = canSpawnChip;
        float spread = TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie) ? SPAWN_SPREAD : WIDE_SPAWN_SPREAD;
        float angle = GameRandom.Range(0f, MathF.PI * 2f);
        float r = GameRandom.Range(0f, spread);
        var at = WorldViewMgr.Instance.GetNearest(position + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r));
        Transform.Position = at;
        aiPath?.Teleport(at);
        if (aiPath is not null) aiPath.CanMove = true;
    }

    protected override void Update()
    {
        var target = ZombieViewMgr.Instance.GetNearestTarget(Transform.Position);
        if (aiPath is null) return;
        if (target is null)
        {
            aiPath.CanMove = false;
        }
        else
        {
            var to = target.Transform.Position - Transform.Position;
            to.Y = 0f;
            bool close = to.Length() <= STOP_RANGE;
            aiPath.CanMove = !close;
            if (!close) aiPath.Destination = target.Transform.Position;
            else if (to.LengthSquared() > 1e-6f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
        }
        animator?.SetFloat(FigureControllers.Speed, aiPath.CanMove ? aiPath.Velocity.Length() : 0f);
    }

    public void Recycle()
    {
        if (aiPath is not null) aiPath.CanMove = false;
        ObjectPool.Instance.Recycle(GameObject);
    }
}

/// <summary>A patrol point of the zombies: its radius and the zombies that belong to it.</summary>
public sealed class ZombiePointView
{
    public const float BASE_PATROL_RADIUS = 6f;

    public Transform? pointTr;
    public float patrolRadius = BASE_PATROL_RADIUS;
    public readonly List<ZombieView> zombieViewList = new();
}

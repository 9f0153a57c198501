using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The zombies' pool group "Zombie": the view shell "ZombieView" (agent, avoidance, cut, capsule and
/// car trigger, "Root", "BaseBT"), the models "Zombie" and "Zombie_ex" (figures with their hit burst
/// "zombieHitFX"), the manager "ZombieViewMgr" with its points on the yard, and the zombies' tree.
/// </summary>
public static class ZombieTemplates
{
    public const string Folder = "Prefab/Zombie/";
    public const string TreeName = "ZombieBaseBT";

    /// <summary>The manager's four random patrol points over the yard, away from the shelter door.</summary>
    public static readonly Vector3[] RandomPoints =
    [
        new(-30f, 0f, 24f), new(30f, 0f, 24f), new(-20f, 0f, 36f), new(20f, 0f, 36f),
    ];

    /// <summary>The middle of the scrap yard (the base environment's "ScrapArea").</summary>
    public static readonly Vector3 ScrapAreaCentre = new(21f, 0f, 32f);

    public static void Register()
    {
        if (Resources.IsRegistered(Folder + ZombieViewMgr.ZOMBIE_VIEW_NAME)) return;
        RegisterTree();
        Resources.RegisterTemplate(Folder + ZombieViewMgr.ZOMBIE_VIEW_NAME, static root => View(root));
        Resources.RegisterTemplate(Folder + ZombieView.NORMAL_MODEL_NAME, static root => Model(root, FigureKind.Zombie, ZombieView.NORMAL_MODEL_SCALE));
        Resources.RegisterTemplate(Folder + ZombieView.EX_MODEL_NAME, static root => Model(root, FigureKind.BigZombie, ZombieView.EX_MODEL_SCALE));
        Resources.RegisterTemplate(Folder + ZombieViewMgr.BOSS_VIEW_NAME, static root => BossView(root));
    }

    /// <summary>
    /// Repeat ▸ Selector of: walk while moving; hit the wall when in reach; chase a human and hit it
    /// when in reach; the horde run; patrol. A held human ends the pass at the chase, in reach or not:
    /// the run after it would drop the target of a zombie through a gap every tick, so it would never
    /// chase a defender out of its reach, nor swing at all were the fight after it.
    /// </summary>
    public static void RegisterTree()
    {
        if (Resources.IsRegistered(CharConst.BD_POOL + "/" + TreeName)) return;
        BehaviourTreeAsset.Register(TreeName, static b => b
            .Repeater()
                .Selector()
                    .Sequence().Task<CheckZombieState>().Set("checkState", ZombieState.Move).Task<ZombieMoveToTarget>().End()
                    .Sequence().Task<FindBaseAttackFence>().Task<CheckInFenceRange>().Task<AttackFence>().End()
                    .Sequence().Task<FindHuman>()
                        .ReturnSuccess().Sequence().Task<CheckInHumanRange>().Task<AttackHuman>().End().End()
                    .End()
                    .Task<ZombieBaseAttackMove>()
                    .Task<ZombiePatrol>()
                .End()
            .End());
    }

    private static GameObject Node(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static void View(GameObject root)
    {
        Shell(root, 0.35f, 1.7f);
        root.AddComponent<ZombieView>();
        // The slot of the pooled model: room for it now, so a warmed view's first model grows no list.
        Node(root, "Root", Vector3.Zero).Transform.ReserveChildren(1);
        Tree(root);
    }

    private static void Shell(GameObject root, float radius, float height)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = radius;
        agent.EndReachedDistance = 0.3f;
        agent.MaxSpeed = ZombieView.baseSpeed;
        root.AddComponent<NavAvoidance>().Radius = radius;
        var cut = root.AddComponent<NavCut>();
        cut.Radius = radius + 0.15f;
        cut.Enabled = false;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = radius;
        body.Height = height;
        body.Center = new Vector3(0f, height * 0.5f, 0f);
        body.IsTrigger = true;
        root.AddComponent<Rigidbody>();
    }

    private static void Tree(GameObject root)
    {
        var tree = Node(root, "BaseBT", Vector3.Zero).AddComponent<BehaviourTree>();
        tree.ExternalBehavior = ObjectPool.Instance.GetObj<BehaviourTreeAsset>(CharConst.BD_POOL, TreeName, true);
        tree.Enabled = false;
    }

    /// <summary>
    /// The boss: its figure built in under "Root/bossZombie" (it never goes back to the pool), the
    /// hit-point bar "HP" above its head, and "RangeAtkFX", the red ring its slam throws out, in front.
    /// </summary>
    private static void BossView(GameObject root)
    {
        Shell(root, 0.7f, 3.4f);
        root.AddComponent<BossZombieView>();
        var holder = Node(root, "Root", Vector3.Zero);
        Model(Node(holder, FigureBuilder.DefaultName(FigureKind.Boss), Vector3.Zero), FigureKind.Boss, ZombieView.NORMAL_MODEL_SCALE);
        var canvas = UIObject.CreateWorldCanvas(BossZombieView.HP_PATH, root.Transform, new Vector2(240, 30), 0.01f, new Vector3(0f, 4.3f, 0f));
        var frame = UIBuild.Panel(canvas.GameObject, "frame", new Vector2(240, 30), Vector2.Zero, new Color(0.1f, 0.08f, 0.08f, 0.92f));
        _ = frame;
        var fill = UIBuild.Panel(canvas.GameObject, "hpPercent", new Vector2(230, 20), Vector2.Zero, new Color(0.85f, 0.16f, 0.12f)).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var ring = Node(root, BossZombieView.AOE_FX_PATH, new Vector3(0f, 0.15f, 2f));
        var fx = EffectTemplates.Burst(ring, count: 48, colour: new Color(0.95f, 0.18f, 0.1f), speed: 12f, size: 0.3f, life: 0.5f);
        fx.Direction = Vector3.UnitY;
        fx.Spread = 90f;
        Tree(root);
    }

    private static void Model(GameObject root, FigureKind kind, float holderScale)
    {
        // The view scales its model; build at the inverse so the art heights hold.
        var figure = FigureBuilder.Build(kind, null, "Figure", 1f / holderScale);
        figure.Transform.SetParent(root.Transform, false);
        figure.GameObject.AddComponent<AnimEvent>();
        var fx = Node(root, ZombieView.HURT_FX_PATH, new Vector3(0f, 1.2f / holderScale, 0.1f));
        EffectTemplates.Burst(fx, count: 12, colour: new Color(0.42f, 0.55f, 0.25f), speed: 2.4f, size: 0.1f / holderScale, life: 0.35f);
    }

    /// <summary>The manager's points: a base point in the middle of the yard, four random points, the boss's at the far edge.</summary>
    public static void Manager(GameObject root)
    {
        root.AddComponent<ZombieViewMgr>();
        Node(root, "SpawnPoint", new Vector3(0f, 0f, 40f));
        var patrol = Node(root, "PatrolPoint", new Vector3(0f, 0f, 28f));
        Node(patrol, "SpawnPoint_0", new Vector3(-8f, 0f, 12f));
        Node(patrol, "SpawnPoint_1", new Vector3(8f, 0f, 12f));
        var random = Node(root, "RandomPoints", Vector3.Zero);
        for (int i = 0; i < RandomPoints.Length; i++)
        {
            var p = Node(random, "RandomPoint_" + i, RandomPoints[i]);
            float side = RandomPoints[i].X < 0f ? -1f : 1f;
            Node(p, "SpawnPoint_0", new Vector3(side * 10f, 0f, 4f));
            Node(p, "SpawnPoint_1", new Vector3(side * 4f, 0f, 5f));
        }
        Node(root, "DefensePoint", new Vector3(0f, 0f, 20f));
        // The first fight: the point faces back towards the shelter, so the worker stands out in the
        // yard by the road and the three zombies come at it from the far fence.
        var tutorial = Node(root, "TutorialPoint", new Vector3(4f, 0f, 40f));
        tutorial.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        // The scrap yard's zombies come in from the yard's far corner while workers dig there; the
        // guide's three stand right by the wrecks.
        var scrap = Node(root, "ScrapAreaPoint", ScrapAreaCentre);
        Node(scrap, "SpawnPoint_0", new Vector3(-7f, 0f, 6f));
        Node(scrap, "SpawnPoint_1", new Vector3(7f, 0f, 6f));
        Node(scrap, "SpawnPoint_2", new Vector3(9f, 0f, -4f));
        var guide = Node(root, "ScrapGuidePoint", ScrapAreaCentre + new Vector3(0f, 0f, 4f));
        for (int i = 0; i < 3; i++) Node(guide, "SpawnPoint_" + i, new Vector3(-3f + i * 3f, 0f, 1.5f));
        var boss = Node(root, "BossSpawnPoint", new Vector3(0f, 0f, 41f));
        boss.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Node(root, "BossPoint", new Vector3(0f, 0f, 32f));
    }
}

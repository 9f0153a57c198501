using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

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

    public static void Register()
    {
        if (Resources.IsRegistered(Folder + ZombieViewMgr.ZOMBIE_VIEW_NAME)) return;
        RegisterTree();
        Resources.RegisterTemplate(Folder + ZombieViewMgr.ZOMBIE_VIEW_NAME, static root => View(root));
        Resources.RegisterTemplate(Folder + ZombieView.NORMAL_MODEL_NAME, static root => Model(root, FigureKind.Zombie, ZombieView.NORMAL_MODEL_SCALE));
        Resources.RegisterTemplate(Folder + ZombieView.EX_MODEL_NAME, static root => Model(root, FigureKind.BigZombie, ZombieView.EX_MODEL_SCALE));
    }

    /// <summary>
    /// Repeat ▸ Selector of: walk while moving; hit the wall when in reach; chase and hit a human; the
    /// horde run; patrol. The fight comes before the run, or a zombie through a gap would never swing.
    /// </summary>
    public static void RegisterTree()
    {
        if (Resources.IsRegistered(CharConst.BD_POOL + "/" + TreeName)) return;
        BehaviourTreeAsset.Register(TreeName, static b => b
            .Repeater()
                .Selector()
                    .Sequence().Task<CheckZombieState>().Set("checkState", ZombieState.Move).Task<ZombieMoveToTarget>().End()
                    .Sequence().Task<FindBaseAttackFence>().Task<CheckInFenceRange>().Task<AttackFence>().End()
                    .Sequence().Task<FindHuman>().Task<CheckInHumanRange>().Task<AttackHuman>().End()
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
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.35f;
        agent.EndReachedDistance = 0.3f;
        agent.MaxSpeed = ZombieView.baseSpeed;
        root.AddComponent<NavAvoidance>().Radius = 0.35f;
        var cut = root.AddComponent<NavCut>();
        cut.Radius = 0.5f;
        cut.Enabled = false;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.7f;
        body.Center = new Vector3(0f, 0.85f, 0f);
        body.IsTrigger = true;
        root.AddComponent<Rigidbody>();
        root.AddComponent<ZombieView>();
        Node(root, "Root", Vector3.Zero);
        var tree = Node(root, "BaseBT", Vector3.Zero).AddComponent<BehaviourTree>();
        tree.ExternalBehavior = ObjectPool.Instance.GetObj<BehaviourTreeAsset>(CharConst.BD_POOL, TreeName, true);
        tree.Enabled = false;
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
        var boss = Node(root, "BossSpawnPoint", new Vector3(0f, 0f, 41f));
        boss.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Node(root, "BossPoint", new Vector3(0f, 0f, 32f));
    }
}

using System.Collections;
using System.Numerics;
using System.Text;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The zombies of the open ground round the shelter: the patrol points that keep them coming (more
/// as layers are dug), the workers they may chase, the chips they drop, and the counters of the world
/// boss that delivered big batteries summon.
/// </summary>
public sealed partial class ZombieViewMgr : SingletonComponent<ZombieViewMgr>
{
    public const string POOL_PATH = "Zombie";
    public const string ZOMBIE_VIEW_NAME = "ZombieView";
    public const string RECYCLE_SCRAP_COUNT_KEY = "RecycleScrapCount";
    public const string BOSS_LV_KEY = "BossLV";
    public const float CHIP_LIFE_TIME = 5f;
    public const int TOPPLING_WARM = 4;

    public Transform? spawnPoint, patrolPoint, defensePoint, tutorialPoint;
    public int curZombieCount;
    public readonly List<WorkerView> humanViewList = new();
    // Room for the dropped chips of a busy yard from the start.
    public readonly List<ResView> resViewList = new(64);
    public int curLayer;
    public int totalWeight;
    public ZombiePatrolPointView? basePointView;
    public readonly List<ZombiePatrolPointView> patrolPointList = new();
    public ZombiePatrolPointView? scrapAreaPointView, scrapGuidePointView;
    public float defaultSpawnTime = 2f;
    public float scrapAreaSpawnTime = 5f;
    public int scrapAreaPerWorkerZombie = 3;
    public int bossSpawnScrapCount = 10;
    public int m_recycleScrapCount;
    public Transform? bossSpawnPoint, bossPoint;
    public BossZombieView? bossZombieView;
    public bool bossReady;
    public bool waitChallengeBossGuide;
    public int baseBossHp = 2000;
    public int m_bossLV;
    public TaskHandle? coDelayShowBoss, coHumanFail;

    private readonly MsgSubscriptions m_msgs = new();
    private readonly HashSet<string> m_missingTemplates = new();
    private bool m_scrapGuideShown;

    public ZombieViewMgr()
    {
        m_msgs.Add(SendType.RecycleAll, _ => RecycleAll())
            .Add(SendType.WorldChange, _ => RefreshLayer())
            .Add(SendType.RoomUnlock, _ => RefreshLayer())
            .Add(SendType.HumanChange, OnHumanChange)
            .Add(SendType.RefreshScrapAreaZombie, _ => RefreshScrapAreaMaxZombie());
    }

    public int RecycleScrapCount
    {
        get => m_recycleScrapCount;
        set
        {
            m_recycleScrapCount = value;
            LocalSave.SetInt(RECYCLE_SCRAP_COUNT_KEY, value);
        }
    }

    public int BossLV
    {
        get => m_bossLV;
        set
        {
            m_bossLV = value;
            LocalSave.SetInt(BOSS_LV_KEY, value);
        }
    }

    /// <summary>Living world zombies allowed: 2, plus 3 for each of the first three layers and 2 for each deeper one.</summary>
    public int maxZombieCount
    {
        get
        {
            int n = 2;
            for (int i = 0; i <= curLayer; i++) n += i < 3 ? 3 : 2;
            return n;
        }
    }

    public int MaxZombieCount => maxZombieCount;

    // ---- Set-up ----

    public void Init()
    {
        spawnPoint = Transform.Find("SpawnPoint");
        patrolPoint = Transform.Find("PatrolPoint");
        defensePoint = Transform.Find("DefensePoint");
        tutorialPoint = Transform.Find("TutorialPoint");
        patrolPointList.Clear();
        totalWeight = 0;
        var random = Transform.Find("RandomPoints");
        if (random is not null)
            for (int i = 0; i < random.ChildCount; i++) AddPatrolPoint(random.GetChild(i), 1, 6f);
        if (patrolPoint is not null)
        {
            int weight = 10 - patrolPointList.Count;
            if (weight <= 0) Log.Error($"ZombieViewMgr: the base patrol point's weight is {weight} with {patrolPointList.Count} random points; it gets no zombies");
            basePointView = AddPatrolPoint(patrolPoint, weight, 12f);
        }
        var scrap = Transform.Find("ScrapAreaPoint");
        if (scrap is not null) scrapAreaPointView = MakePoint(scrap, 1, 20f);
        var guide = Transform.Find("ScrapGuidePoint");
        if (guide is not null)
        {
            scrapGuidePointView = MakePoint(guide, 1, 1f);
            scrapGuidePointView.maxZombieCount = 9;
            guide.GameObject.SetActive(false);
        }
        bossSpawnPoint = Transform.Find("BossSpawnPoint");
        bossPoint = Transform.Find("BossPoint");
        m_recycleScrapCount = LoadCount(RECYCLE_SCRAP_COUNT_KEY);
        m_bossLV = LoadCount(BOSS_LV_KEY);
        bossSpawnScrapCount = 5;
        RefreshLayer();
        RefreshScrapAreaMaxZombie();
        InitMsg();
    }

    /// <summary>A stored counter; a negative one (a damaged save) reads as 0, since a negative boss level makes a boss of 0 hit points.</summary>
    private static int LoadCount(string key)
    {
        int v = LocalSave.GetInt(key, 0);
        if (v >= 0) return v;
        Log.Warning($"ZombieViewMgr: stored {key} {v} is negative; read as 0");
        return 0;
    }

    private static ZombiePatrolPointView MakePoint(Transform node, int weight, float radius)
    {
        var view = node.GameObject.AddMissingComponent<ZombiePatrolPointView>();
        view.Init(node, weight, radius);
        return view;
    }

    private ZombiePatrolPointView AddPatrolPoint(Transform node, int weight, float radius)
    {
        var view = MakePoint(node, weight, radius);
        patrolPointList.Add(view);
        totalWeight += weight;
        return view;
    }

    public void InitMsg() => m_msgs.RegisterAll();
    public void ClearMsg() => m_msgs.UnregisterAll();
    public void Clear() => ClearMsg();

    private void OnHumanChange(object[] args)
    {
        if (args.Length > 0 && args[0] is HumanType type && (int)type == 1) RefreshScrapAreaMaxZombie();
    }

    // ---- Caps ----

    public void RefreshLayer()
    {
        curLayer = RoomMgr.Instance.GetLayer();
        var caps = new StringBuilder();
        foreach (var p in patrolPointList)
        {
            p.maxZombieCount = GetPointMaxZombie(p);
            if (caps.Length > 0) caps.Append(',');
            caps.Append(p.maxZombieCount);
        }
        Log.Info($"ZombieViewMgr caps: layer {curLayer}, {maxZombieCount} zombies, points {caps}");
        WarmPool();
    }

    /// <summary>
    /// Copies the roaming zombies' views and models into the pool up front (world set-up, a new layer,
    /// a new scrap-area cap, the scrap guide shown), so the points topping themselves up in play
    /// take resting copies instead of building new ones; likewise a chip for each patrol zombie and a
    /// hit burst for each zombie. A few more cover the fallen ones still toppling, whose places are
    /// already refilled.
    /// </summary>
    private void WarmPool()
    {
        int patrol = GetPatrolCap();
        int resting = GetRestingZombieNeed();
        if (resting > 0)
        {
            ObjectPool.Instance.Prewarm(POOL_PATH, ZOMBIE_VIEW_NAME, resting);
            ObjectPool.Instance.Prewarm(POOL_PATH, ZombieView.NORMAL_MODEL_NAME, resting);
            ReserveZombieRoom(Transform, resting);
        }
        ObjectPool.Instance.Prewarm(ResView.POOL_PATH, ResView.TemplateName(WorldResType.Chip), patrol - resViewList.Count);
        // A dropped chip falls in an arc, growing and turning upright: a path tween and two others each.
        Tweens.Manager.Reserve(2 * patrol, patrol);
        // Each swing that lands on a worker or resident raises a hit burst that lasts a second.
        ObjectPool.Instance.Prewarm(MyToolMgr.FX_POOL, SurvivorView.HIT_FX, GetHeldZombieCap());
        WarmShots();
    }

    // The points' own caps: rounded each, they may add up to more than the total.
    private int GetPatrolCap()
    {
        int patrol = 0;
        foreach (var p in patrolPointList) patrol += p.maxZombieCount;
        return patrol;
    }

    private int GetHeldZombieCap() =>
        GetPatrolCap() + (scrapAreaPointView?.maxZombieCount ?? 0) + (m_scrapGuideShown ? scrapGuidePointView?.maxZombieCount ?? 0 : 0);

    /// <summary>Zombie views (and models) the roaming zombies want resting in the pool as things stand.</summary>
    public int GetRestingZombieNeed() => Math.Max(0, GetHeldZombieCap() + TOPPLING_WARM - curZombieCount);

    // ---- The horde's copies ----

    /// <summary>Copies a horde's warming makes in one frame: a full horde's in one would stall that frame.</summary>
    public const int HORDE_WARM_COPIES_PER_FRAME = 8;

    private static readonly string[] s_hordeWarmNames = [ZOMBIE_VIEW_NAME, ZombieView.NORMAL_MODEL_NAME, ZombieView.EX_MODEL_NAME, BOSS_VIEW_NAME];
    // Per name, the copy count at which the warming of the coming horde is done.
    private readonly int[] m_hordeWarmUntil = new int[4];
    private TaskHandle? m_coHordeWarm;

    /// <summary>True while a horde's copies are still being made.</summary>
    public bool IsWarmingHorde => m_coHordeWarm is { IsRunning: true };

    /// <summary>
    /// Readies the pool for a horde that holds at most this many views and models at once, on top of
    /// what the roaming zombies keep resting. The copies are made a few a frame from the next frame on.
    /// What is to be made is counted in copies of each template, so a horde that starts spawning
    /// before the warming is through (and builds a few itself) ends it sooner instead of filling the
    /// pool past the horde's field. Returns how many zombie and boss views there will be in all.
    /// </summary>
    public int WarmHordePool(int views, int normalModels, int exModels, int bossViews)
    {
        int world = GetRestingZombieNeed();
        PlanHordeWarm(0, world + views);
        PlanHordeWarm(1, world + normalModels);
        PlanHordeWarm(2, exModels);
        PlanHordeWarm(3, bossViews);
        if (!IsWarmingHorde && IsActiveAndEnabled) m_coHordeWarm = StartCoroutine(HordeWarmRoutine());
        return m_hordeWarmUntil[0] + m_hordeWarmUntil[3];
    }

    /// <summary>
    /// Room for this many more zombies switched on under the parent, where they also rest once back
    /// in the pool: its child list, the per-frame behaviour list and the colliders' list.
    /// </summary>
    public void ReserveZombieRoom(Transform parent, int zombies)
    {
        parent.ReserveChildren(zombies);
        EngineLoop.Current.Scene.ReserveUpdates(zombies * GetBehavioursPerZombie());
        Physics.ReserveColliders(zombies);
    }

    /// <summary>Behaviours one zombie switches on, its model's included, counted on a roaming one (a guess when there is none).</summary>
    public int GetBehavioursPerZombie()
    {
        if (m_behavioursPerZombie > 0) return m_behavioursPerZombie;
        foreach (var t in Transform.Children)
        {
            var z = t.GameObject.GetComponent<ZombieView>();
            if (z is null || z.modelGO is null) continue;
            return m_behavioursPerZombie = t.GameObject.GetComponentsInChildren<Behaviour>(true).Count;
        }
        return BEHAVIOURS_PER_ZOMBIE_GUESS;
    }

    private const int BEHAVIOURS_PER_ZOMBIE_GUESS = 32;
    private int m_behavioursPerZombie;

    private void PlanHordeWarm(int i, int resting)
    {
        var pool = ObjectPool.Instance;
        string name = s_hordeWarmNames[i];
        int now = pool.Prewarm(POOL_PATH, name, 0);
        m_hordeWarmUntil[i] = pool.CopyCount(POOL_PATH, name) + Math.Max(0, resting - now);
    }

    private IEnumerator HordeWarmRoutine()
    {
        var pool = ObjectPool.Instance;
        bool more = true;
        while (more)
        {
            yield return null;
            more = false;
            int budget = HORDE_WARM_COPIES_PER_FRAME;
            for (int i = 0; i < s_hordeWarmNames.Length; i++)
            {
                string name = s_hordeWarmNames[i];
                int left = m_hordeWarmUntil[i] - pool.CopyCount(POOL_PATH, name);
                if (left <= 0) continue;
                if (budget <= 0)
                {
                    more = true;
                    break;
                }
                int n = Math.Min(left, budget);
                pool.Prewarm(POOL_PATH, name, pool.Prewarm(POOL_PATH, name, 0) + n);
                // A template that makes nothing (missing) is not asked again.
                if (pool.CopyCount(POOL_PATH, name) + left == m_hordeWarmUntil[i]) m_hordeWarmUntil[i] = 0;
                budget -= n;
                more |= left > n;
            }
        }
        m_coHordeWarm = null;
    }

    /// <summary>The armed workers' bullets and muzzle flashes, copied before the first volley.</summary>
    private static void WarmShots()
    {
        if (HumanViewMgr.HasInstance) WorkerView.WarmShots(HumanViewMgr.Instance.workerViewList);
    }

    public int GetPointMaxZombie(ZombiePatrolPointView point) =>
        totalWeight <= 0 ? 0 : (int)((float)point.weight / totalWeight * maxZombieCount + 0.5f);

    public void RefreshScrapAreaMaxZombie()
    {
        if (scrapAreaPointView is null) return;
        int inScrap = WorldViewMgr.Instance.scrapAreaView?.GetInScrapWorkerCount() ?? 0;
        scrapAreaPointView.maxZombieCount = scrapAreaPerWorkerZombie * (inScrap > 0 ? inScrap : HumanViewMgr.Instance.workerViewList.Count);
        WarmPool();
    }

    public int GetScrapAreaPerSpawn()
    {
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.ScrapWorker);
        return offer is { state: ADRewardState.InUse } ? 3 : ToolMgr.RangeWithMax(1, 3);
    }

    public WorkerView? GetScrapGuideWorkerView()
    {
        var workers = GetScrapAreaWorkers();
        return workers.Count > 0 ? workers[0] : null;
    }

    public void ShowScrapGuidePoint(bool show)
    {
        var guide = scrapGuidePointView;
        if (guide is null) return;
        if (show)
        {
            bool chips = GetScrapGuideWorkerView() is not null;
            for (int i = 0; i < guide.spawnPointList.Count; i++) guide.CreateZombie(chips, null);
        }
        m_scrapGuideShown = show;
        if (show) WarmPool();
        guide.GameObject.SetActive(show);
    }

    // ---- Per frame ----

    protected override void Update()
    {
        if (GameStateMgr.Instance.curState != GameState.Battle) return;
        if (!TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie)) return;
        foreach (var p in patrolPointList) p.OnUpdate(defaultSpawnTime, 1, true, null);
        // The scrap area's spawn size is drawn only when a spawn is due.
        if (bossZombieView is null && scrapAreaPointView is { } scrap && scrap.TickSpawnTime(scrapAreaSpawnTime))
            scrap.Spawn(GetScrapAreaPerSpawn(), false, null);
        if (scrapGuidePointView is not null && m_scrapGuideShown) scrapGuidePointView.OnUpdate(1f, 3, false, GetScrapGuideWorkerView());
    }

    // ---- Flinches ----

    // Zombies flinching from a hit (room for a horde's field), in the order their flinches began, and the one routine that
    // steps them once a frame where each flinch's own routine would have run.
    private readonly List<ZombieView> m_flinches = new(256);
    private TaskHandle? m_flinchTask;

    internal void AddFlinch(ZombieView zombie)
    {
        if (!zombie.m_flinchListed)
        {
            zombie.m_flinchListed = true;
            m_flinches.Add(zombie);
        }
        // Started on the first flinch and after a world change stopped the world's routines.
        if (m_flinchTask is not { IsRunning: true }) m_flinchTask = MyCoDelegator.Coroutine(StepFlinches());
    }

    private IEnumerator StepFlinches()
    {
        while (true)
        {
            yield return null;
            int w = 0;
            for (int r = 0; r < m_flinches.Count; r++)
            {
                var z = m_flinches[r];
                if (z.StepFlinch()) m_flinches[w++] = z;
                else z.m_flinchListed = false;
            }
            m_flinches.RemoveRange(w, m_flinches.Count - w);
        }
    }

    // ---- Zombies ----

    public static Vector3 GetRandomPos(Vector3 centre, float radius)
    {
        float r = GameRandom.Range(0f, MathF.Max(0f, radius));
        float a = ToolMgr.RangeWithMax(0, 359) * (MathF.PI / 180f);
        return new Vector3(centre.X + r * MathF.Cos(a), centre.Y, centre.Z + r * MathF.Sin(a));
    }

    /// <summary>A pooled template; a missing one gives nothing, logged once per name.</summary>
    private GameObject? GetPooled(string name, Transform? parent)
    {
        var go = ObjectPool.Instance.Get(POOL_PATH, name, parent);
        if (go is null && m_missingTemplates.Add(name)) Log.Error($"ZombieViewMgr: no template {POOL_PATH}/{name}; nothing spawns from it");
        return go;
    }

    public ZombieView? CreateZombie()
    {
        var go = GetPooled(ZOMBIE_VIEW_NAME, Transform);
        var view = go?.GetComponent<ZombieView>();
        if (go is null) return null;
        if (view is null)
        {
            if (m_missingTemplates.Add(ZOMBIE_VIEW_NAME + "#view")) Log.Error($"ZombieViewMgr: {POOL_PATH}/{ZOMBIE_VIEW_NAME} has no zombie view");
            ObjectPool.Instance.Recycle(go);
            return null;
        }
        view.SetVariant(ZombieVariant.Normal);
        view.SetHpByBase(ZombieView.DEFAULT_MAX_HP);
        view.Init();
        var model = GetPooled(view.GetModelName(), null);
        if (model is null)
        {
            ObjectPool.Instance.Recycle(go);
            return null;
        }
        view.SetModel(model);
        curZombieCount++;
        return view;
    }

    public ZombieView? SpawnZombie(Transform? from, bool canSpawnChip)
    {
        var view = CreateZombie();
        if (view is null) return null;
        var at = from ?? spawnPoint;
        view.SetSpawnPos(at is null ? Transform.Position : at.Position, canSpawnChip);
        return view;
    }

    public void RemoveZombie(ZombieView zombie)
    {
        if (ZombieHordeViewMgr.Instance.RemoveZombie(zombie)) return;
        foreach (var p in patrolPointList) p.RemoveZombie(zombie);
        scrapAreaPointView?.RemoveZombie(zombie);
        scrapGuidePointView?.RemoveZombie(zombie);
        if (RemoveBoss(zombie)) return;
        curZombieCount--;
        if (curZombieCount <= 0) humanViewList.Clear();
    }

    public int GetPatrolCount()
    {
        int n = 0;
        foreach (var p in patrolPointList)
            foreach (var z in p.zombieViewList)
                if (z.InPatrol && z.curHp > 0) n++;
        return n;
    }

    /// <summary>The worker's zombie search: each point's nearest, then the scrap area's and the guide's, then the boss; the earlier on a tie.</summary>
    public ZombieView? GetNearestZombie(Vector3 pos, bool checkScrapArea, bool checkCanSpawnChip)
    {
        ZombieView? best = null;
        float bestDis = float.MaxValue;
        foreach (var p in patrolPointList) Consider(p.GetNearestZombie(pos, out float d, checkCanSpawnChip), d, ref best, ref bestDis);
        if (checkScrapArea && scrapAreaPointView is not null)
        {
            Consider(scrapAreaPointView.GetNearestZombie(pos, out float d, checkCanSpawnChip), d, ref best, ref bestDis);
            if (scrapGuidePointView is { zombieViewList.Count: > 0 })
                Consider(scrapGuidePointView.GetNearestZombie(pos, out float g, checkCanSpawnChip), g, ref best, ref bestDis);
        }
        var boss = bossZombieView;
        if (boss is not null && !waitChallengeBossGuide && boss.curHp > 0 && (!checkCanSpawnChip || boss.canSpawnChip))
            Consider(boss, Vector3.Distance(boss.Transform.Position, pos), ref best, ref bestDis);
        return best;
    }

    private static void Consider(ZombieView? z, float d, ref ZombieView? best, ref float bestDis)
    {
        if (z is null || d >= bestDis) return;
        best = z;
        bestDis = d;
    }

    // ---- Worker targets ----

    public void AddHumanView(WorkerView worker)
    {
        if (!humanViewList.Contains(worker)) humanViewList.Add(worker);
    }

    public void RemoveHumanView(WorkerView worker) => humanViewList.Remove(worker);

    public void ClearZombieTarget(WorkerView worker)
    {
        foreach (var p in patrolPointList) p.ClearZombieTarget(worker);
        scrapAreaPointView?.ClearZombieTarget(worker);
    }

    public bool CanUseHumanTarget(HumanView? human)
    {
        if (human is null || human.state == HumanState.Dead) return false;
        return human is WorkerView || human.curHp > 0;
    }

    /// <summary>The nearest registered worker with a drawn gun, then any worker of the scrap area, that can be chased; the earlier on a tie.</summary>
    public WorkerView? GetNearestHuman(Vector3 pos)
    {
        WorkerView? best = null;
        float bestDis = float.MaxValue;
        foreach (var w in humanViewList)
            if (w.readyToDefense) ConsiderHuman(w, pos, ref best, ref bestDis);
        foreach (var w in GetScrapAreaWorkers()) ConsiderHuman(w, pos, ref best, ref bestDis);
        return best;
    }

    private void ConsiderHuman(WorkerView w, Vector3 pos, ref WorkerView? best, ref float bestDis)
    {
        if (!CanUseHumanTarget(w)) return;
        float d = Vector3.Distance(w.Transform.Position, pos);
        if (d >= bestDis) return;
        bestDis = d;
        best = w;
    }

    // ---- Chips ----

    public void AddChip(Vector3 pos, int count)
    {
        string name = ResView.TemplateName(WorldResType.Chip);
        for (int i = 0; i < count; i++)
        {
            var go = ObjectPool.Instance.Get(ResView.POOL_PATH, name);
            if (go is null)
            {
                if (m_missingTemplates.Add(name)) Log.Error($"ZombieViewMgr: no chip template {ResView.POOL_PATH}/{name}");
                return;
            }
            var res = go.AddMissingComponent<ResView>();
            res.Init(WorldResType.Chip, CHIP_LIFE_TIME);
            go.Transform.Position = pos;
            go.Transform.LocalScale = Vector3.Zero;
            var land = GetRandomPos(pos, 1f);
            land.Y = 0.25f;
            var parent = go.Transform.Parent;
            res.FlyToLocal(parent is null ? land : parent.InverseTransformPoint(land), 3f, 0.25f, null);
            resViewList.Add(res);
        }
    }

    /// <summary>The dropped chip nearest to the point; the earlier on a tie.</summary>
    public ResView? GetNearestRes(Vector3 pos)
    {
        ResView? best = null;
        float bestDis = float.MaxValue;
        foreach (var r in resViewList)
        {
            float d = Vector3.Distance(r.Transform.Position, pos);
            if (d < bestDis)
            {
                bestDis = d;
                best = r;
            }
        }
        return best;
    }

    /// <summary>A dropped item that was picked up or expired is no longer one the zombies' side tracks.</summary>
    public void RemoveRes(ResView res) => resViewList.RemoveRef(res);

    // ---- World change ----

    public void RecycleAll()
    {
        foreach (var p in patrolPointList) p.Clear();
        scrapAreaPointView?.Clear();
        scrapGuidePointView?.Clear();
        for (int i = resViewList.Count - 1; i >= 0; i--) resViewList[i].Recycle();
        resViewList.Clear();
        humanViewList.Clear();
        curZombieCount = 0;
        waitAddScrapCount = 0;
        RecycleScrapCount = 0;
        BossLV = 0;
        RecycleBoss();
        ZombieHordeViewMgr.Instance.ResumeZombieHordeDefenseTimerByBoss();
    }
}

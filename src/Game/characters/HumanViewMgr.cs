using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Owns every human view of the current world: makes them from the population at battle start,
/// brings new workers in by car, forwards research and boost changes, and answers range and nearest
/// queries for the zombies.
/// </summary>
public sealed partial class HumanViewMgr : SingletonComponent<HumanViewMgr>
{
    public readonly List<SurvivorView> survivorViewList = new();
    public readonly List<WorkerView> workerViewList = new();
    public readonly List<HumanInfo> waitSpawnList = new();
    public NewCharCarProxy? newCharCarProxy;
    public Transform? adWorkerSpawnPoint, adWorkerPoint;
    public bool helpMercenary;

    private readonly MsgSubscriptions m_msgs = new();

    public HumanViewMgr()
    {
        m_msgs.Add(SendType.RecycleAll, OnRecycleAll)
            .Add(SendType.BuildingRefresh, OnBuildingRefresh)
            .Add(SendType.ResearchRefresh, OnResearchRefresh)
            .Add(SendType.SpawnNewWorker, OnSpawnNewWorker)
            .Add(SendType.ADRewardReadyShow, OnADRewardReadyShow)
            .Add(SendType.ADRewardShow, OnADRewardShow)
            .Add(SendType.ADRewardUse, OnADRewardUse)
            .Add(SendType.BossZombieRefresh, OnBossZombieRefresh);
    }

    /// <summary>The world boss is ready: every worker drops its job to fight it. Gone: the fighters go back to their own choice.</summary>
    private void OnBossZombieRefresh(object[] _)
    {
        bool ready = ZombieViewMgr.HasInstance && ZombieViewMgr.Instance.bossReady;
        foreach (var v in workerViewList.ToArray()) BossRefresh(v, ready);
        // The mercenary joins the fight only while it works for its reward.
        if (adWorkerView is { adState: ADWorkerState.InUse } ad) BossRefresh(ad, ready);
    }

    private static void BossRefresh(WorkerView v, bool ready)
    {
        if (ready)
        {
            if (v.isDefeatingBoss) return;
            v.StopAll();
            v.DefeatBoss();
        }
        else if (v.isDefeatingBoss) v.EndDefeatBoss();
    }

    public const int FX_RETURNS_RESERVED = 160, DELAYS_RESERVED = 224;

    public void Init()
    {
        var car = Transform.Find("NewChar");
        if (car is not null)
        {
            newCharCarProxy = car.GameObject.AddMissingComponent<NewCharCarProxy>();
            newCharCarProxy.Init();
        }
        adWorkerSpawnPoint = Transform.Find("ADWorkerSpawnPoint");
        adWorkerPoint = Transform.Find("ADWorkerPoint");
        // The mercenary first walks in a minute into play: its view and model are copied now, not then.
        ObjectPool.Instance.Prewarm(CharConst.HUMAN_POOL, AD_WORKER_VIEW_NAME, 1);
        ObjectPool.Instance.Prewarm(CharConst.HUMAN_POOL, ADWorkerView.AD_WORKER_CHAR_PREFAB, 1);
        WarmADWorkerView();
        // The characters' hit, shot and tool effects return by delay: their records are made now.
        MyToolMgr.ReserveFxReturns(FX_RETURNS_RESERVED);
        TimeDelayCtrl.Instance.Reserve(DELAYS_RESERVED);
        m_msgs.RegisterAll();
        ADWorkerView.InitMsg();
    }

    // The resting copy finds its parts, its tip sprite and its click once, here, so its first walk-in does not.
    private void WarmADWorkerView()
    {
        var go = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, AD_WORKER_VIEW_NAME, Transform);
        if (go is null) return;
        var view = go.AddMissingComponent<ADWorkerView>();
        view.Init();
        // Its base look is put on once too: the first dressing finds the figure's parts and fills its tables.
        if (RefHuman.refADWorker is { } row) WarmLook(view, row, ADWorkerView.AD_WORKER_CHAR_PREFAB);
        ADWorkerView.WarmIcons();
        ObjectPool.Instance.Recycle(go);
    }

    /// <summary>
    /// With everyone at home, a resting copy of each model the mercenary's other looks wear, dressed
    /// once: its later appearances take them instead of copying a model in play.
    /// </summary>
    private void WarmADWorkerLooks()
    {
        if (adWorkerView is not null) return;
        var go = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, AD_WORKER_VIEW_NAME, Transform);
        if (go is null) return;
        var view = go.AddMissingComponent<ADWorkerView>();
        foreach (int id in ADWorkerView.m_adModelIDList)
        {
            if (RefHuman.GetRef(id) is not { } row) continue;
            var name = ADWorkerView.GetStylePrefabName(row);
            if (name == ADWorkerView.AD_WORKER_CHAR_PREFAB) continue;
            ObjectPool.Instance.Prewarm(CharConst.HUMAN_POOL, name, 1);
            WarmLook(view, row, name);
        }
        ObjectPool.Instance.Recycle(go);
    }

    private static void WarmLook(ADWorkerView view, RefHuman row, string modelName)
    {
        var model = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, modelName);
        if (model is null) return;
        HumanLooks.WarmMaterials(model);
        view.refHuman = row;
        view.SetModel(model);
        view.RecycleModel();
        view.refHuman = null;
    }

    public void Clear()
    {
        m_msgs.UnregisterAll();
        ADWorkerView.ClearMsg();
    }

    // ---- Views ----

    /// <summary>A fresh view for the row's type, unbound; null for types without one or a missing template.</summary>
    public HumanView? GetHumanView(RefHuman row)
    {
        return row.HumanType switch
        {
            HumanType.Worker => NewView(HumanTemplates.WorkerViewName, workerViewList),
            HumanType.Normal => NewView(HumanTemplates.HumanViewName, survivorViewList),
            _ => null,
        };
    }

    private T? NewView<T>(string template, List<T> list) where T : HumanView, new()
    {
        var go = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, template, Transform);
        if (go is null) return NoTemplate<T>(template);
        var view = go.AddMissingComponent<T>();
        list.Add(view);
        view.Init();
        return view;
    }

    /// <summary>The view for a record; a record whose look row is gone (a damaged save) gets none, and stays saved.</summary>
    public HumanView? GetHumanView(HumanInfo record)
    {
        if (record.refHuman is null)
        {
            Log.Error($"HumanViewMgr: {record.GetSaveKey(HumanInfo.HUMAN_ID_KEY)} {record.HumanID} has no human row; no view");
            return null;
        }
        return GetHumanView(record.refHuman);
    }

    private static T? NoTemplate<T>(string name) where T : class
    {
        Log.Error("HumanViewMgr: no template " + CharConst.HUMAN_POOL + "/" + name);
        return null;
    }

    /// <summary>At battle start: every resident, then the workers (a world without any gets its starting worker), each at home.</summary>
    public void CreateHuman()
    {
        var world = WorldMgr.Instance;
        var group = HumanMgr.Instance.GetHumanGroup(world.CurWorldID);
        var residents = group.GetHumanTypeGroup(HumanType.Normal);
        if (residents is not null)
            foreach (var record in residents.humanInfoList.ToArray()) Bind(record);
        var workers = group.GetHumanTypeGroup(HumanType.Worker);
        if (workers is null) return;
        if (workers.humanInfoList.Count == 0)
        {
            int id = HumanMgr.Instance.GetWorkerHumanID(world.GetRefWorld(world.CurWorldID), 0);
            if (id > 0) workers.AddHuman(id);
        }
        foreach (var record in workers.humanInfoList.ToArray()) Bind(record);
        WarmADWorkerLooks();
        WorkerView.WarmShots(workerViewList);
        Log.Info($"HumanViewMgr: world {world.CurWorldID} has {survivorViewList.Count} residents and {workerViewList.Count} workers on screen");
    }

    private void Bind(HumanInfo record)
    {
        if (record.HumanID <= 0) return;
        GetHumanView(record)?.SetData(record, true);
    }

    // ---- Messages ----

    private void OnRecycleAll(object[] _)
    {
        foreach (var v in survivorViewList.ToArray()) v.Recycle();
        survivorViewList.Clear();
        foreach (var v in workerViewList.ToArray()) v.Recycle();
        workerViewList.Clear();
        // The car's queue goes with the world: waiting workers arrive in the next one only when sent again.
        waitSpawnList.Clear();
        newCharCarProxy?.Recycle();
        ForgetADWorker();
    }

    /// <summary>A construction started calls every worker to the job choice; a finished one makes each re-plan.</summary>
    private void OnBuildingRefresh(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not BuildingInfo info) return;
        bool started = objs.Length > 1 && objs[1] is true;
        if (info.state is BuildingState.IsBuilding or BuildingState.IsUpgrading && started)
        {
            foreach (var v in workerViewList.ToArray()) v.DoSomething();
            adWorkerView?.DoSomething();
        }
        else if (info.state == BuildingState.Unlock)
        {
            foreach (var v in workerViewList.ToArray()) v.CheckBuilding();
            adWorkerView?.CheckBuilding();
        }
    }

    private void OnResearchRefresh(object[] _)
    {
        foreach (var v in survivorViewList) v.RefreshData();
        foreach (var v in workerViewList) v.RefreshData();
        adWorkerView?.RefreshData();
        if (WorldViewMgr.Instance.scrapAreaView is { } area)
            foreach (var guard in area.scrapWorkerViewList) guard.RefreshData();
    }

    private void OnADRewardUse(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not ADRewardType type) return;
        if (type == ADRewardType.Mercenary) OnMercenaryUse(objs.Length > 1 && objs[1] is true);
        else if (type is ADRewardType.Capacity or ADRewardType.Speed)
        {
            foreach (var v in workerViewList) v.RefreshData();
            adWorkerView?.RefreshData();
        }
    }

    private void OnSpawnNewWorker(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not HumanInfo record || waitSpawnList.Contains(record)) return;
        waitSpawnList.Add(record);
        if (newCharCarProxy is null) SpawnArrival(record, Transform.Position);
        else newCharCarProxy.SpawnNewCharCar(pos => SpawnArrival(record, pos));
    }

    /// <summary>A new worker steps out of the car at its stop and walks home.</summary>
    public void SpawnArrival(HumanInfo record, Vector3 pos)
    {
        waitSpawnList.Remove(record);
        var row = record.refHuman;
        var view = row is null ? null : GetHumanView(row);
        if (view is not null && row is not null)
        {
            view.aiPath?.Teleport(new Vector3(pos.X, 0.2f, pos.Z));
            view.Transform.Position = new Vector3(pos.X, 0.2f, pos.Z);
            view.SetData(row);
            view.SetData(record, true);
        }
        else if (row is null) Log.Error($"HumanViewMgr: arriving worker {record.HumanID} has no human row; no view");
        if (waitSpawnList.Count == 0) Msg.ShowScrapAreaGuide();
        // World 100's first new worker brings word of the horde.
        if (row is not null && record.group.worldID == WorldMgr.DEFAULT_WORLD_ID && record.humanType == HumanType.Worker && record.index == 1)
            ZombieHordeViewMgr.Instance.ShowFirstNewWorkerGuide(row.Name);
    }

    // ---- Survivors after a defence ----

    public void RemoveSurvivorList(List<SurvivorView> views, bool refreshData = true)
    {
        if (views.Count == 0) return;
        var removed = new List<HumanInfo>();
        foreach (var view in views.ToArray())
        {
            if (view.humanInfo is not { } record) continue;
            survivorViewList.Remove(view);
            view.Recycle();
            removed.Add(record);
        }
        HumanMgr.Instance.RemoveHumanList(HumanType.Normal, removed);
        if (refreshData) RefreshSurvivorData(true);
    }

    public void RefreshSurvivorData(bool moveToSpawn)
    {
        var residents = HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID).GetHumanTypeGroup(HumanType.Normal);
        if (residents is null) return;
        int n = Math.Min(survivorViewList.Count, residents.humanInfoList.Count);
        for (int i = 0; i < n; i++) survivorViewList[i].SetData(residents.humanInfoList[i], moveToSpawn);
    }

    // ---- Queries ----

    public List<WorkerView> GetRangeWorkerList(Vector3 position, float range)
    {
        var list = new List<WorkerView>();
        GetRangeWorkerList(position, range, list);
        return list;
    }

    /// <summary>The same into a list of the caller's (emptied first), for a caller that asks in play.</summary>
    public void GetRangeWorkerList(Vector3 position, float range, List<WorkerView> list)
    {
        list.Clear();
        foreach (var v in workerViewList)
            if (Vector3.Distance(v.Transform.Position, position) <= range) list.Add(v);
        if (adWorkerView is { adState: ADWorkerState.InUse } ad && Vector3.Distance(ad.Transform.Position, position) <= range) list.Add(ad);
        if (WorldViewMgr.Instance.scrapAreaView is { } area)
            foreach (var guard in area.scrapWorkerViewList)
                if (guard.canUse && Vector3.Distance(guard.Transform.Position, position) <= range) list.Add(guard);
    }

    public List<SurvivorView> GetRangeSurvivorList(Vector3 position, float range)
    {
        var list = new List<SurvivorView>();
        GetRangeSurvivorList(position, range, list);
        return list;
    }

    public void GetRangeSurvivorList(Vector3 position, float range, List<SurvivorView> list)
    {
        list.Clear();
        foreach (var v in survivorViewList)
            if (Vector3.Distance(v.Transform.Position, position) <= range) list.Add(v);
    }

    /// <summary>The living human nearest within range; of two at the same distance, the one looked at later.</summary>
    public HumanView? GetNearestHuman(Vector3 position, float range)
    {
        HumanView? best = null;
        float bestDis = range;
        foreach (var v in survivorViewList) Consider(v, position, ref best, ref bestDis);
        foreach (var v in workerViewList) Consider(v, position, ref best, ref bestDis);
        if (adWorkerView is not null) Consider(adWorkerView, position, ref best, ref bestDis);
        if (WorldViewMgr.Instance.scrapAreaView is { } area)
            foreach (var v in area.workerViewList) Consider(v, position, ref best, ref bestDis);
        return best;
    }

    private static void Consider(HumanView v, Vector3 position, ref HumanView? best, ref float bestDis)
    {
        if (v.state == HumanState.Dead || v.curHp <= 0) return;
        float d = Vector3.Distance(v.Transform.Position, position);
        if (d > bestDis) return;
        bestDis = d;
        best = v;
    }
}

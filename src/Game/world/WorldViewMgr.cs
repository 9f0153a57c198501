/*
 * Keeps the yard scene in step with the game state. Init registers the message handlers that Clear
 * takes off again, DelayInit fetches the base environment and binds its parts by child path, and
 * ChangeWorld swaps the scenery. The swap is a routine spread over several frames: old scenery
 * out, new scenery and light in, parts emptied, then cover and piles filled again. The bound parts
 * are shared, nullable state, so a message that arrives before binding, or for a missing child,
 * does nothing for that part. Run DelayInit before the first ChangeWorld, or the parts get no data
 * from it.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The world outside the room layers: the base environment built once (piles, drone pad, mine,
/// truck, airdrop, door, tutorial mask, scrap area, floor cover), the current world's scenery swapped
/// on every world change, the navigation graph with its path queries, and the defence shift.
/// </summary>
public sealed partial class WorldViewMgr : SingletonComponent<WorldViewMgr>
{
    public const float layerDepth = 6f;
    public const string SCRAP_AREA_GUIDE_KEY = "ScrapAreaGuide";
    public const string WORLD_POOL = "World";
    public const string BASE_ENV = "BaseEnv";
    public const string SCENERY_PREFIX = "BG_world_";
    public const string MATERIAL_POOL = "Materials";

    public GameObject? baseGO;
    public MeshRenderer? meshCover;
    /// <summary>
    /// Holds the piles in the child order of the base's "Res" node; CheckDrone serves waiting piles
    /// in that order.
    /// </summary>
    public readonly List<WorldResView> worldResViewList = new();
    public DroneView? droneView;
    public GameObject? worldGO;
    /// <summary>
    /// These views belong to the scenery in worldGO, so they are dropped before it goes back to the
    /// pool and collected again from the next one.
    /// </summary>
    private readonly List<FenceView> m_fenceViewList = new();
    public MineView? mineView;
    public ResTruckProxy? resTruckProxy;
    public AirdropProxy? airdrop;
    public DoorProxy? doorProxy;
    public Transform? tutorialMaskTr;
    public ScrapAreaView? scrapAreaView;
    private Transform? m_zombieHordeResTr;
    /// <summary>
    /// The local position of "Res" as first seen by SetZombieHordeDefenseEnv, from which both the
    /// shifted and the normal place are computed.
    /// </summary>
    private Vector3 m_zombieHordeResDefaultLocalPos;
    private bool m_hasZombieHordeResDefaultPos;
    private bool m_hasScrapAreaGuide;
    /// <summary>
    /// The layer the cover was last set for. It starts at 0, so the very first cover needs
    /// SetData(true) to be applied even on layer 0.
    /// </summary>
    public int curDeptLayerID;
    public TaskHandle? coScrapAreaGuide;
    public TaskHandle? coExtraPowerGuide;

    /// <summary>The running world change; a newer one stops it and takes its place.</summary>
    public TaskHandle? coChangeWorld;

    /// <summary>The cover's material as last applied (the name looked up in the pool's "Materials").</summary>
    public string? coverMaterialName;

    private readonly MsgSubscriptions m_msgs = new();

    public WorldViewMgr()
    {
        // Handlers are only listed here; they take effect when Init calls RegisterAll.
        m_msgs.Add(SendType.WorldChange, OnWorldChange).Add(SendType.RoomUnlock, OnRoomUnlock)
            .Add(SendType.WorldResCountChange, OnWorldResCountChange).Add(SendType.WaitDrone, OnWaitDrone)
            .Add(SendType.CallDrone, OnCallDrone).Add(SendType.ADRewardShow, OnADRewardShow)
            .Add(SendType.ADRewardUse, OnADRewardUse).Add(SendType.BuildingRefresh, OnBuildingRefresh)
            .Add(SendType.BuildingUIRefresh, OnBuildingUIRefresh).Add(SendType.TutorialChange, OnTutorialChange)
            .Add(SendType.ResearchRefresh, OnResearchRefresh).Add(SendType.ShowScrapAreaGuide, OnShowScrapAreaGuide);
    }

    public IReadOnlyList<FenceView> FenceViewList => m_fenceViewList;

    /// <summary>
    /// The setter writes through to the local save, so each assignment is a save access; reads come
    /// from memory.
    /// </summary>
    public bool HasScrapAreaGuide
    {
        get => m_hasScrapAreaGuide;
        set
        {
            m_hasScrapAreaGuide = value;
            LocalSave.SetBool(SCRAP_AREA_GUIDE_KEY, value);
        }
    }

    public static int GetScrapAreaUnlockBuildingID() => 409;
    public static int GetScrapAreaWorkerShowRoomID() => 300;
    public static int GetExtraPowerGuideRoomID() => 400;

    // ---- Lifecycle ----

    // Items in flight (an arc, a scale and a turn each: dropped chips, a truck's crates, deliveries) and
    // the world's other moves and turns at their busiest.
    private const int RESERVED_MOVE_TWEENS = 192, RESERVED_PATH_TWEENS = 64;
    // The world's routines on recycled task objects at their busiest (interactions, link crossings, vehicles).
    private const int RESERVED_POOLED_TASKS = 96;

    public void Init()
    {
        // Loads into the field, not the property, so reading the flag does not write it straight
        // back.
        m_hasScrapAreaGuide = LocalSave.GetBool(SCRAP_AREA_GUIDE_KEY, false);
        // Made now: a busy moment in play rents tweens that exist.
        Tweens.Manager.Reserve(RESERVED_MOVE_TWEENS, RESERVED_PATH_TWEENS);
        EngineLoop.Current.Tasks.ReservePooled(RESERVED_POOLED_TASKS);
        InitMsg();
    }

    private void InitMsg() => m_msgs.RegisterAll();

    private void ClearMsg() => m_msgs.UnregisterAll();

    /// <summary>
    /// Ends message handling and forgets the fences. The base, the scenery and the bound parts stay
    /// referenced.
    /// </summary>
    public void Clear()
    {
        ClearFenceViews();
        ClearMsg();
    }

    // ---- Set-up ----

    public IEnumerator DelayInit()
    {
        LoadAstarPath();
        // Binding resumes at the end of the frame. Until then baseGO and the parts are null, and
        // code running meanwhile has to accept that.
        yield return WaitForEndOfFrame.Instance;
        baseGO = ObjectPool.Instance.Get(WORLD_POOL, BASE_ENV, Transform, false);
        // Stopping here leaves every part bound below null, which turns the later ?. calls on them
        // into no-ops.
        if (baseGO is null)
        {
            Log.Error("WorldViewMgr: the base environment " + WORLD_POOL + "/" + BASE_ENV + " is missing; the yard is not shown");
            yield break;
        }
        // Null when the child or its renderer is missing; ApplyCover then records the material
        // name and does nothing more.
        meshCover = BaseChild("floor_cover")?.GameObject.GetComponent<MeshRenderer>();
        BindPiles();
        droneView = BindPart<DroneView>("Drone");
        droneView?.Init(null);
        mineView = BindPart<MineView>("mine");
        mineView?.Init();
        resTruckProxy = BindPart<ResTruckProxy>("ResTruck");
        resTruckProxy?.Init();
        airdrop = BindPart<AirdropProxy>("airdrop_pos");
        airdrop?.Init();
        doorProxy = BindPart<DoorProxy>("bus/bus_baseDoor/DoorRoot");
        tutorialMaskTr = BaseChild("Tutorial");
        // The mask starts hidden; OnTutorialChange decides later whether it shows.
        if (tutorialMaskTr is not null) MyToolMgr.SetActiveExpend(tutorialMaskTr.GameObject, false);
        scrapAreaView = BindPart<ScrapAreaView>("ScrapArea");
        scrapAreaView?.Init();
    }

    /// <summary>A base child the set-up needs; a missing one is one error naming it, and its feature is left out.</summary>
    private Transform? BaseChild(string path)
    {
        var t = GetBaseChild(path);
        // GetBaseChild also returns null without a base. That case has its own error in DelayInit,
        // so only a child missing from an existing base is reported here.
        if (t is null && baseGO is not null) Log.Error("WorldViewMgr: the base environment has no child " + path + "; that part is left out");
        return t;
    }

    private T? BindPart<T>(string path) where T : Component, new() => BaseChild(path)?.GameObject.AddMissingComponent<T>();

    private void BindPiles()
    {
        // Emptied first, so binding again does not double the piles.
        worldResViewList.Clear();
        var res = BaseChild("Res");
        if (res is null) return;
        for (int i = 0; i < res.ChildCount; i++)
        {
            var child = res.GetChild(i);
            var typeName = child.GameObject.Name.Replace("resourceRoot_", "");
            // A child named "resourceRoot_" plus a member name of WorldResType becomes a pile; the
            // match is case-sensitive. TryParse also accepts plain numbers, so IsDefined is needed
            // to reject a number that has no member. Other children are skipped without an error.
            if (!Enum.TryParse<WorldResType>(typeName, out var type) || !Enum.IsDefined(type)) continue;
            worldResViewList.Add(new WorldResView(child.GameObject, type));
        }
    }

    /// <summary>
    /// Starts the world change, stopping one still under way (two set-ups never interleave), and
    /// returns a wait that ends when the latest change has finished.
    /// </summary>
    public IEnumerator ChangeWorld()
    {
        // The stopped run may have swapped the scenery but not yet filled the piles. Nothing is
        // rolled back: the new run starts from the top and repeats each step.
        if (coChangeWorld is { IsRunning: true }) coChangeWorld.Stop();
        coChangeWorld = CoDelegator.Coroutine(ChangeWorldTask());
        // The change is already running at this point, so a caller may drop the returned wait, as
        // OnWorldChange does.
        return WaitChangeWorld();
    }

    private IEnumerator WaitChangeWorld()
    {
        while (coChangeWorld is { IsRunning: true }) yield return null;
    }

    private IEnumerator ChangeWorldTask()
    {
        var info = WorldMgr.Instance.GetCurWorldInfo();
        // Without world info the current world's ID stands in for the index, so a scenery name can
        // still be built.
        int index = info?.refWorld.Index ?? WorldMgr.Instance.CurWorldID;
        if (worldGO is not null)
        {
            // Fences go first: once the scenery is recycled, the cached views would point into a
            // pooled object.
            ClearFenceViews();
            ObjectPool.Instance.Recycle(worldGO, true);
            worldGO = null;
        }
        // The invariant culture keeps the name the same on every device; index 3 gives
        // "BG_world_3".
        string sceneryName = SCENERY_PREFIX + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        worldGO = ObjectPool.Instance.Get(WORLD_POOL, sceneryName, Transform, false);
        // Not fatal: the change goes on, and CacheFenceViews leaves an empty list.
        if (worldGO is null) Log.Error("WorldViewMgr: the scenery " + WORLD_POOL + "/" + sceneryName + " is missing; the world is shown without it");
        CacheFenceViews();
        ApplyWorldLight(index);
        // Empties the piles now; SetResViewData fills them near the end of this routine, so they
        // hold no data in between.
        foreach (var pile in worldResViewList) pile.ClearData();
        droneView?.Reset();
        yield return null;

        if (droneView is not null)
        {
            foreach (var building in BuildingMgr.Instance.GetRoomBuildingList(0, true))
            {
                // The drone's building is found by comparing its prefab name with the name of the
                // drone's object. Renaming either breaks the link, and the drone then stays as
                // Reset left it. The first match wins.
                if (building.PrefabName != droneView.GameObject.Name) continue;
                droneView.SetData(building);
                break;
            }
        }
        yield return null;

        mineView?.Clear();
        scrapAreaView?.Clear();
        resTruckProxy?.Recycle();
        airdrop?.Recycle();
        yield return WaitForEndOfFrame.Instance;

        // Forced, because the new world may be on the same layer number and still need another
        // cover material. It also spawns the scrap workers, so it has to follow the Clear calls
        // above.
        SetData(true);
        SetResViewData();
        yield return null;

        scrapAreaView?.CheckScrapWorkerShow();
        // Cleared as the last step; a null handle also ends the loop in WaitChangeWorld.
        coChangeWorld = null;
    }

    /// <summary>Each world's sun, ambient, fog and sky.</summary>
    private static void ApplyWorldLight(int worldIndex)
    {
        // Looked up in the scene on each change; with no SceneLighting present the light stays as
        // it was.
        var lighting = GameObject.FindObjectOfType<SceneLighting>();
        lighting?.ApplyWorld(worldIndex, GameObject.FindObjectOfType<DirectionalLight>(), CameraViewMgr.Instance.m_camera);
    }

    // ---- Queries ----

    public Transform? GetWorldChild(string path) => worldGO is null ? null : Util.GetChildControl<Transform>(worldGO, path);

    /// <summary>
    /// The quiet lookup, for callers that can do without the child; set-up goes through BaseChild,
    /// which logs a miss.
    /// </summary>
    public Transform? GetBaseChild(string path) => baseGO is null ? null : Util.GetChildControl<Transform>(baseGO, path);

    /// <summary>
    /// Returns the first pile of the type, or null when "Res" had no child for it.
    /// </summary>
    public WorldResView? GetResView(WorldResType resType)
    {
        foreach (var pile in worldResViewList) if (pile.resType == resType) return pile;
        return null;
    }

    public void RefreshResView(WorldResType resType) => GetResView(resType)?.Refresh();

    public void RefreshResView()
    {
        foreach (var pile in worldResViewList) pile.Refresh();
    }

    public void SetResViewData()
    {
        foreach (var pile in worldResViewList) pile.SetData();
    }

    /// <summary>
    /// This and the three forwards below drop the call when the mine or scrap area was not bound.
    /// </summary>
    public void AddHumanView(WorkerView worker) => mineView?.AddMiningWorker(worker);
    public void RemoveHumanView(WorkerView worker) => mineView?.RemoveMiningWorker(worker);
    public void AddScrapArea(WorkerView worker) => scrapAreaView?.AddWorker(worker);
    public void RemoveScrapArea(WorkerView worker) => scrapAreaView?.RemoveWorker(worker);

    // ---- Fences ----

    public void ClearFenceViews() => m_fenceViewList.Clear();

    public void CacheFenceViews()
    {
        // Rebuilt from nothing, so it can be called again after the scenery changes; without
        // scenery the list ends up empty.
        m_fenceViewList.Clear();
        if (worldGO is null) return;
        foreach (var fence in worldGO.GetComponentsInChildren<FenceView>(false))
            if (fence is not null) m_fenceViewList.Add(fence);
    }

    // ---- Floor cover ----

    public void SetData(bool isInit)
    {
        int layer = RoomMgr.Instance.GetLayer();
        // Room unlocks call this with false, so the cover is touched only when the layer really
        // changed.
        if (layer != curDeptLayerID || isInit)
        {
            curDeptLayerID = layer;
            string name = string.Format("floor_cover_{0}", layer + 1);
            int mapID = WorldMgr.Instance.GetCurWorldInfo()?.refWorld.MapID ?? 1;
            // Only the top layer has covers per map: layer 0 on map 1 gives "floor_cover_1", layer
            // 0 on map 2 gives "floor_cover_1_world_2", and layer 2 gives "floor_cover_3" on any
            // map. Missing world info counts as map 1.
            if (layer == 0 && mapID > 1) name += string.Format("_world_{0}", mapID);
            ApplyCover(layer, name);
        }
        if (isInit) scrapAreaView?.SpawnScrapWorker();
    }

    private void ApplyCover(int layer, string materialName)
    {
        // Recorded before the null check, so the name is known even without a mesh.
        coverMaterialName = materialName;
        if (meshCover is null) return;
        var t = meshCover.Transform;
        // One layer is 6 units deep, so layer 2 puts the cover at y = -12.
        t.Position = new Vector3(0f, -layer * layerDepth, 0f);
        // Layers 0 to 4 show the cover; from layer 5 it is hidden, though its material is still
        // set below.
        MyToolMgr.SetActiveExpend(meshCover.GameObject, layer < 5);
        SetCoverMaterial(meshCover, materialName);
    }

    // ---- Drone ----

    public void CheckDrone()
    {
        // A busy drone needs no queue: it calls back here after its trip, and piles still waiting
        // are found then.
        if (droneView is null || droneView.InWork) return;
        foreach (var pile in worldResViewList)
        {
            if (!pile.waitDrone) continue;
            droneView.FlyToGetRes(pile, m_checkDrone ??= CheckDrone);
            return;
        }
    }

    // The drone looks for the next waiting pile when it is home: one delegate for every trip.
    private Action? m_checkDrone;

    // ---- Defence shift ----

    public void SetZombieHordeDefenseEnv(bool open)
    {
        var node = GetBaseChild("Res");
        if (node is null) return;
        // The default place is taken once per node and again if "Res" is another object, since an
        // old position would not fit a new node.
        if (!m_hasZombieHordeResDefaultPos || !ReferenceEquals(node, m_zombieHordeResTr))
        {
            m_zombieHordeResTr = node;
            m_zombieHordeResDefaultLocalPos = node.LocalPosition;
            m_hasZombieHordeResDefaultPos = true;
        }
        if (open)
        {
            // Counted from the stored default, not the current place, so opening twice does not
            // shift twice: a default of (2, 0, 3) gives (10.5, 0, 4) each time.
            node.LocalPosition = m_zombieHordeResDefaultLocalPos + new Vector3(8.5f, 0f, 1f);
            SetZombieHordeResCutActive(node, false);
        }
        else
        {
            node.LocalPosition = m_zombieHordeResDefaultLocalPos;
            RestoreZombieHordeResCut();
        }
    }

    // ---- Messages ----

    private void OnWorldChange(object[] _)
    {
        ZombieHordeViewMgr.Instance.OnWorldChange();
        // The shift is undone before the change starts, so the next world begins with the piles in
        // their normal place.
        SetZombieHordeDefenseEnv(false);
        ChangeWorld();
    }

    private void OnRoomUnlock(object[] _)
    {
        SetData(false);
        scrapAreaView?.CheckScrapWorkerShow();
    }

    private void OnWorldResCountChange(object[] objs)
    {
        // Payloads are untyped; a missing or wrongly typed first value makes the handler do
        // nothing. The other handlers with payloads check in the same way.
        if (objs.Length > 0 && objs[0] is WorldResType type) GetResView(type)?.Refresh();
    }

    private void OnWaitDrone(object[] objs)
    {
        // Only marks the pile. The flight starts when CheckDrone next runs, through a CallDrone
        // message or a returning drone.
        if (objs.Length > 0 && objs[0] is WorldResType type && GetResView(type) is { } pile) pile.waitDrone = true;
    }

    private void OnCallDrone(object[] _) => CheckDrone();

    private void OnADRewardShow(object[] objs)
    {
        if (objs.Length < 2 || objs[0] is not ADRewardType type || objs[1] is not bool shown) return;
        // The scrap area refreshes whether the offer appears or goes away; the shown flag matters
        // only for the airdrop.
        if (type == ADRewardType.ScrapWorker) scrapAreaView?.Refresh();
        // An offer that timed out takes its crate away; only a taken offer is collected.
        else if (type == ADRewardType.Airdrop && shown) airdrop?.Show(true);
        else if (type == ADRewardType.Airdrop) airdrop?.Recycle();
    }

    private void OnADRewardUse(object[] objs)
    {
        if (objs.Length < 2 || objs[0] is not ADRewardType type || objs[1] is not bool inUse) return;
        if (inUse)
        {
            switch (type)
            {
                case ADRewardType.ScrapWorker:
                    scrapAreaView?.SetUse(true);
                    scrapAreaView?.Refresh();
                    break;
                case ADRewardType.Truck:
                    resTruckProxy?.StartMove();
                    break;
                case ADRewardType.Airdrop:
                    airdrop?.Show(false);
                    break;
            }
        }
        else if (type == ADRewardType.ScrapWorker)
        {
            scrapAreaView?.SetUse(false);
            scrapAreaView?.Refresh();
        }
    }

    private bool IsDroneBuilding(BuildingInfo info) => droneView is not null && info.PrefabName == droneView.GameObject.Name;

    private void OnBuildingRefresh(object[] objs)
    {
        if (objs.Length == 0 || objs[0] is not BuildingInfo info) return;
        // IsDroneBuilding tests for null as well; the repeated test lets the nullable analysis see
        // it for the calls inside.
        if (droneView is not null && IsDroneBuilding(info))
        {
            droneView.Refresh();
            droneView.RefreshData();
        }
        scrapAreaView?.Refresh();
        // Locked buildings do not trigger the guide check.
        if (info.IsUnlock) CheckExtraPowerGuide(info.group, info.RoomID);
    }

    private void OnBuildingUIRefresh(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is BuildingInfo info && droneView is not null && IsDroneBuilding(info)) droneView.RefreshBuildingUI();
    }

    private void OnTutorialChange(object[] _)
    {
        // The mask shows while the tutorial ID is zero or below and hides for positive IDs.
        if (tutorialMaskTr is not null) MyToolMgr.SetActiveExpend(tutorialMaskTr.GameObject, TutorialMgr.Instance.TutorialID <= 0);
    }

    private void OnResearchRefresh(object[] _)
    {
        if (scrapAreaView is null) return;
        foreach (var guard in scrapAreaView.scrapWorkerViewList) guard.RefreshData();
    }

    private void OnShowScrapAreaGuide(object[] _) => ToolMgr.DelayCallBack(CheckScrapAreaGuide, 2f);

}

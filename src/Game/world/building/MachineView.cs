/*
 * Turns handed-over items into products and keeps count of whom the products are for.
 * AddWaitUseResView puts an item in the waiting list and books one product for the worker; Update
 * then runs the clock, and Product uses up the oldest item and sends its product to the matching
 * MachineResView. The waiting list is shared by the clock, the speed and the animation, and is
 * worked strictly from the front. WorkbenchView changes only what happens to landed items and
 * their layout, while each pile keeps its own bookings and moves its conveyor when Update calls
 * it.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A machine: workers hand raw items over at its work point, each becomes one product after the
/// production time (faster with the product's speed boost), and the product arcs onto the output
/// pile of its kind, where the pile holds back as many as each worker handed over.
/// </summary>
public class MachineView : BaseBuildingView
{
    public const string IN_WORK = "InWork";
    public const string RES_PREFIX = "resourceRoot_";
    public const float QUEUE_SPACING = 1.5f;
    public static readonly Vector3 HAND_OVER_POS = new(0f, 2f, 0f);

    public Transform? workPoint;
    public readonly List<MachineResView> worldResPointList = new();
    public readonly List<ResView> waitUseResViewList = new();
    public readonly List<Transform> navmeshCutList = new();
    public Animator? animMachine;
    public readonly List<WorkerView> queueList = new();
    public float curTime;
    public float productTime = 2f;

    private Action<ResView>? m_onHandOverLanded;

    // The unlock and speed boost of each product, by the resource's number: the boost names are
    // "Unlock" / "Boost" followed by the product's name, looked up once rather than every frame.
    private static readonly BuildBoostType?[] s_unlockBoost = BoostTable("Unlock");
    private static readonly BuildBoostType?[] s_speedBoost = BoostTable("Boost");

    /// <summary>
    /// Joins the prefix and the resource's name, so Gear with "Unlock" looks for a boost called
    /// UnlockGear. A name with no such boost stays null, and resources numbered outside 0 to 15 are
    /// left out.
    /// </summary>
    private static BuildBoostType?[] BoostTable(string prefix)
    {
        var table = new BuildBoostType?[16];
        foreach (WorldResType type in Enum.GetValues<WorldResType>())
        {
            int i = (int)type;
            if (i < 0 || i >= table.Length) continue;
            if (Enum.TryParse(prefix + type, false, out BuildBoostType boost) && Enum.IsDefined(boost)) table[i] = boost;
        }
        return table;
    }

    /// <summary>
    /// The bounds match the table's length of 16; a number outside them gives null instead of an
    /// index error.
    /// </summary>
    public static BuildBoostType? UnlockBoostOf(WorldResType type) => (int)type is >= 0 and < 16 ? s_unlockBoost[(int)type] : null;

    public static BuildBoostType? SpeedBoostOf(WorldResType type) => (int)type is >= 0 and < 16 ? s_speedBoost[(int)type] : null;

    public override void Init(RoomView? roomView)
    {
        base.Init(roomView);
        // Calls ResFlyComplete through the instance, so a workbench gets its own override. The one
        // delegate serves every item handed over.
        m_onHandOverLanded ??= item => ResFlyComplete(item);
        workPoint = Transform.Find("Root/WorkPoint");
        worldResPointList.Clear();
        var res = Transform.Find("Root/Res");
        if (res is not null)
            for (int i = 0; i < res.ChildCount; i++)
            {
                var child = res.GetChild(i);
                // The child's name gives the pile its product: "resourceRoot_Gear" becomes Gear. A
                // child whose remaining name is no resource is passed over.
                var name = child.GameObject.Name.Replace(RES_PREFIX, "", StringComparison.Ordinal);
                if (!Enum.TryParse(name, false, out WorldResType type)) continue;
                worldResPointList.Add(new MachineResView(child.GameObject, this, type));
            }
        navmeshCutList.Clear();
        var cuts = Transform.Find("Root/NavmeshCut");
        if (cuts is not null)
            for (int i = 0; i < cuts.ChildCount; i++) navmeshCutList.Add(cuts.GetChild(i));
    }

    public override void SetData(BuildingInfo info)
    {
        buildingInfo = info;
        Refresh();
    }

    /// <summary>
    /// Empties the piles, recycles the waiting inputs and forgets the workers, while curTime is
    /// kept.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        foreach (var pile in worldResPointList) pile.ClearData();
        foreach (var item in waitUseResViewList) item.Recycle();
        waitUseResViewList.Clear();
        // The workers go back to the pool with the room: none may stay queued or hold products
        // here. The production progress stays.
        queueList.Clear();
        foreach (var pile in worldResPointList) pile.workerPutDic.Clear();
    }

    public override void Refresh()
    {
        base.Refresh();
        var info = buildingInfo;
        if (info is null) return;
        int inBuild = InBuilding ? 1 : 0;
        // While construction is going on, the step is taken for the level being built, one above
        // the current one.
        int step = info.GetStep(info.Level + inBuild, out _);
        // Steps count from 1 and the list from 0, so step 2 switches on only the second cut and
        // step 0 none.
        for (int i = 0; i < navmeshCutList.Count; i++) MyToolMgr.SetActiveExpend(navmeshCutList[i].GameObject, step == i + 1);
        foreach (var model in modelList)
        {
            // The animator comes from the first active model, so it is looked up again whenever
            // the visible model may have changed.
            if (!model.GameObject.ActiveSelf) continue;
            animMachine = model.GameObject.GetComponentInChildren<Animator>(true);
            break;
        }
        foreach (var pile in worldResPointList)
        {
            var unlock = UnlockBoostOf(pile.resType);
            // A pile shows only if its product has an unlock boost and the group already holds it.
            bool shown = unlock is { } boost && info.group.boostDic.ContainsKey(boost);
            MyToolMgr.SetActiveExpend(pile.ItemGO, shown);
        }
    }

    public override Vector3 GetBuildingPos(Transform targetPoint) => workPoint is not null ? workPoint.Position : base.GetBuildingPos(targetPoint);

    protected override void Update()
    {
        var info = buildingInfo;
        if (info is not null && info.IsUnlock && waitUseResViewList.Count > 0)
        {
            // Boost speeds up the clock, not the target: with productTime 2 and speed 1.5 a
            // product takes about 1.33 seconds. The clock stands still while nothing waits or the
            // building is not unlocked.
            curTime += FrameTime.DeltaTime * GetProductSpeed();
            if (curTime >= productTime)
            {
                // Starts again from zero without carrying the rest over, so a long frame still
                // makes one product at most.
                curTime = 0f;
                Product();
            }
        }
        // Outside the production check, so conveyors keep moving while the machine is idle.
        for (int i = 0; i < worldResPointList.Count; i++) worldResPointList[i].OnUpdate();
    }

    /// <summary>The first waiting input sets the pace of the whole machine.</summary>
    public float GetProductSpeed()
    {
        if (waitUseResViewList.Count == 0) return 1f;
        var product = waitUseResViewList[0].waitToProduct;
        // Relies on the numeric order of WorldResType: only products from Alloy to GraphicsCard
        // can be boosted.
        if ((int)product < (int)WorldResType.Alloy || (int)product > (int)WorldResType.GraphicsCard) return 1f;
        var boost = SpeedBoostOf(product);
        if (boost is null || buildingInfo is null) return 1f;
        // The boost is added to the normal pace, so a value of 0.5 gives 1.5.
        return 1f + buildingInfo.group.GetBoostValue(boost.Value);
    }

    public MachineResView? GetMachineResView(WorldResType type)
    {
        foreach (var pile in worldResPointList) if (pile.resType == type) return pile;
        return null;
    }

    public bool CanOut(WorldResType type) => GetMachineResView(type) is not null;

    public int GetCurResCount(WorldResType type) => GetMachineResView(type)?.resViewList.Count ?? 0;

    /// <summary>
    /// Names the raw item a worker must bring for a product; a resource outside the list is its own
    /// input.
    /// </summary>
    public static WorldResType GetNeedResType(WorldResType product) => product switch
    {
        WorldResType.Alloy or WorldResType.Gear or WorldResType.Cover => WorldResType.Metal,
        WorldResType.Battery => WorldResType.Crystal,
        WorldResType.GraphicsCard => WorldResType.Chip,
        _ => product,
    };

    public virtual void AddWaitUseResView(WorkerView worker, WorldResType product, ResView item)
    {
        item.waitToProduct = product;
        // The item joins the list before its flight, so it counts as waiting, and can be used up,
        // while still in the air.
        waitUseResViewList.Add(item);
        item.Transform.SetParent(Transform, true);
        item.FlyToLocal(HAND_OVER_POS, 2f, 0.25f, m_onHandOverLanded);
        // Booked at the handover, before the product exists, so that the pile already holds one
        // back for this worker.
        GetMachineResView(product)?.AddPut(worker, 1);
        animMachine?.SetBool(IN_WORK, true);
    }

    public virtual void ResFlyComplete(ResView item) => MyToolMgr.SetActiveExpend(item.GameObject, false);

    public virtual void Product()
    {
        if (waitUseResViewList.Count > 0)
        {
            var input = waitUseResViewList[0];
            var pile = GetMachineResView(input.waitToProduct);
            // The product starts at the machine and travels to the pile from there. The input is
            // used up below even if no pile matches or nothing could be spawned.
            if (pile is not null && pile.SpawnResView() is { } product)
            {
                product.Transform.Position = Transform.Position;
                pile.AddResView(product, true);
            }
            waitUseResViewList.RemoveAt(0);
            input.Recycle();
        }
        // Checked after the removal, so the working animation stops with the last input.
        if (waitUseResViewList.Count == 0) animMachine?.SetBool(IN_WORK, false);
    }

    public int GetPut(WorkerView worker, WorldResType type) => GetMachineResView(type)?.GetPut(worker) ?? 0;

    /// <summary>
    /// Drops the worker's bookings in every pile but leaves the queue alone; RemoveQueue does that.
    /// </summary>
    public void RemoveWorker(WorkerView worker)
    {
        foreach (var pile in worldResPointList) pile.RemoveWorker(worker);
    }

    public virtual bool NeedMachining() => false;

    /// <summary>Queues a worker once: a second call for a queued worker changes nothing.</summary>
    public void AddQueue(WorkerView worker)
    {
        if (!queueList.Contains(worker)) queueList.Add(worker);
    }

    public void RemoveQueue(WorkerView worker) => queueList.Remove(worker);

    public Vector3 GetQueuePos(WorkerView worker)
    {
        int k = queueList.IndexOf(worker);
        // A worker who isn't queued gets the place of the last one in the queue.
        return QueueSlot(k >= 0 ? k : queueList.Count - 1);
    }

    public Vector3 GetQueuePos() => QueueSlot(queueList.Count - 1);

    private Vector3 QueueSlot(int index)
    {
        if (workPoint is null) return Transform.Position;
        // Index 0 stands on the work point and the others line up behind it: index 2 is 2 * 1.5 =
        // 3 units back.
        return workPoint.Position - QUEUE_SPACING * index * workPoint.Forward;
    }
}

/// <summary>The house's workbench: in its first construction steps handed items stack on it while workers hammer.</summary>
public sealed class WorkbenchView : MachineView
{
    public const float STACK_STEP = 0.3f;

    public Transform? machiningResPoint;

    public override void Init(RoomView? roomView)
    {
        base.Init(roomView);
        machiningResPoint = Transform.Find("Root/MachiningResPoint");
    }

    public override void ResFlyComplete(ResView item)
    {
        // Outside the hammering steps the landed item is simply hidden, as on any machine.
        if (!NeedMachining())
        {
            base.ResFlyComplete(item);
            return;
        }
        item.Transform.SetParent(machiningResPoint, true);
        RefreshLayout();
    }

    public void RefreshLayout()
    {
        for (int i = 0; i < waitUseResViewList.Count; i++)
        {
            var item = waitUseResViewList[i];
            // Items still in the air keep their flight; only landed ones stack.
            if (item.tweener.IsPlaying) continue;
            // Height follows the place in the waiting list, so the third item lies at 0.6 and an
            // item in flight leaves its place open.
            item.Transform.LocalPosition = new Vector3(0f, STACK_STEP * i, 0f);
        }
    }

    public override bool NeedMachining()
    {
        var info = buildingInfo;
        if (info is null) return false;
        int step = info.GetStep(info.Level, out _);
        // True for steps below 3, and for step 3 only while the state is Unlock; a further
        // construction from step 3 ends it. The current level is used here, not the one being
        // built.
        return step < 3 || (step == 3 && info.state == BuildingState.Unlock);
    }

    public override void Product()
    {
        base.Product();
        // Product took the first item away, so everything left moves down one place.
        RefreshLayout();
    }
}

/// <summary>
/// A machine's output pile: the pile of the product's world count, with the book of how many items
/// each worker handed inputs over for, and the conveyor the graphics cards ride along.
/// </summary>
public sealed class MachineResView : WorldResView
{
    public readonly MachineView? machineView;
    public SplinePathProxy? splinePathProxy;
    public readonly Dictionary<WorkerView, int> workerPutDic = new();
    public float curDis;

    public MachineResView(GameObject pileObject, MachineView? machineView, WorldResType type) : base(pileObject, type)
    {
        this.machineView = machineView;
        var spline = pileObject.Transform.Find("Spline");
        if (spline is not null)
        {
            // Only a pile with a "Spline" child gets a conveyor; for the others OnUpdate returns
            // at once.
            splinePathProxy = spline.GameObject.AddMissingComponent<SplinePathProxy>();
            splinePathProxy.Init();
        }
    }

    public override void InitLayout()
    {
        switch (resType)
        {
            case WorldResType.Alloy:
            case WorldResType.Gear:
            case WorldResType.Cover:
                maxShowCount = 10;
                resLayoutProxy?.SetGrid(1, 1);
                break;
            case WorldResType.Battery:
                maxShowCount = 16;
                resLayoutProxy?.SetGrid(2, 4);
                break;
            case WorldResType.GraphicsCard:
                // Cards ride on the moving points, so no more are shown than there are points.
                maxShowCount = resPointList.Count;
                break;
        }
    }

    public void OnUpdate()
    {
        var path = splinePathProxy;
        if (path is null || path.totalLength <= 0f) return;
        float length = path.totalLength;
        curDis += FrameTime.DeltaTime;
        if (curDis >= length) curDis = 0f;
        int n = resPointList.Count;
        for (int i = 0; i < n; i++)
        {
            // Spreads the points evenly and wraps those behind the start. With length 12, four
            // points and curDis 2, the distances are 2, -1, -4 and -7, which become 2, 11, 8 and
            // 5.
            float d = curDis - length / n * i;
            if (d <= 0f) d += length;
            var point = resPointList[i];
            point.Position = path.GetPosWithDistance(d, out var euler, out _);
            point.EulerAngles = euler + new Vector3(0f, 90f, 0f);
        }
    }

    public void AddPut(WorkerView worker, int count)
    {
        // A worker without a building slot gets no booking, so the product counts as free for
        // anyone.
        if (worker.buildingSlotInfo is null) return;
        workerPutDic.TryGetValue(worker, out int have);
        workerPutDic[worker] = have + count;
    }

    public int GetPut(WorkerView worker) => workerPutDic.TryGetValue(worker, out int n) ? n : 0;

    public void RemovePut(WorkerView worker)
    {
        if (!workerPutDic.TryGetValue(worker, out int n)) return;
        // The last booking removes the entry instead of leaving a zero, so the book lists only
        // workers still owed something.
        if (n - 1 <= 0) workerPutDic.Remove(worker);
        else workerPutDic[worker] = n - 1;
    }

    public void RemoveWorker(WorkerView worker) => workerPutDic.Remove(worker);

    /// <summary>
    /// Compares bookings with the worker's need, not with what lies on the pile: a need of 3 with 2
    /// booked is false, with 3 it is true.
    /// </summary>
    public bool CanWaitProduct(WorkerView worker) =>
        workerPutDic.TryGetValue(worker, out int n) && worker.needResDic.TryGetValue(resType, out int need) && n >= need;

    public bool HasOverRes()
    {
        int reserved = 0;
        foreach (var n in workerPutDic.Values) reserved += n;
        // Only items beyond all bookings are spare: with 3 and 1 booked, a pile of 4 has none and
        // a pile of 5 has one.
        return resViewList.Count > reserved;
    }
}

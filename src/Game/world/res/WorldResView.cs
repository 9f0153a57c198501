/*
 * Keeps the visible items of a resource pile in step with its ResCount. The constructor binds the
 * nodes and the layout, then SetData fetches the count's record and Refresh spawns or recycles
 * items to match. GetResView hands an item out and lowers the count, while AddResView flies one in
 * and may raise the count on landing. resViewList holds the standing items in slot order, and
 * addList the ones still in flight.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// A pile: the view of one world resource count. Up to <see cref="maxShowCount"/> items stand on a
/// grid (or on fixed points for graphics cards) under a count bubble; carriers take from the top,
/// deliveries arc in.
/// </summary>
public class WorldResView
{
    public const int DEFAULT_MAX_SHOW = 20;

    public readonly GameObject ItemGO;
    public readonly WorldResType resType;
    public Transform? getPoint;
    public WorldResInfo? resInfo;
    public Transform? resParent;
    public ResLayoutProxy? resLayoutProxy;
    public readonly List<Transform> resPointList = new();
    public readonly List<ResView> resViewList = new();
    public int maxShowCount = DEFAULT_MAX_SHOW;
    public Transform? dialogTr;
    public WorldText? txtCount;
    public bool waitDrone;
    public readonly List<ResView> addList = new();
    /// <summary>
    /// Both landing handlers are made once per pile, so a delivery allocates no delegate.
    /// </summary>
    private readonly Action<ResView> m_onLandCount;
    private readonly Action<ResView> m_onLand;

    public WorldResView(GameObject pileObject, WorldResType type)
    {
        m_onLandCount = item => Land(item, true);
        m_onLand = item => Land(item, false);
        ItemGO = pileObject;
        resType = type;
        getPoint = pileObject.Transform.Find("getPoint");
        resParent = pileObject.Transform.Find("resource");
        if (type == WorldResType.GraphicsCard)
        {
            if (resParent is not null)
                for (int i = 0; i < resParent.ChildCount; i++) resPointList.Add(resParent.GetChild(i));
            // Cards show no more than there are fixed points: four points give a limit of four.
            // resLayoutProxy stays null for them, which sends SpawnResView to the points.
            maxShowCount = resPointList.Count;
        }
        else
        {
            resLayoutProxy = resParent?.GameObject.AddMissingComponent<ResLayoutProxy>();
            // Sets maxShowCount, so it must come before SetData, whose Refresh clamps to it. An
            // override runs here before its own constructor body.
            InitLayout();
        }
        dialogTr = pileObject.Transform.Find("dialog");
        txtCount = pileObject.Transform.Find("dialog/num")?.GameObject.GetComponent<WorldText>();
        SetData();
    }

    public void SetData()
    {
        resInfo = WorldMgr.Instance.GetResInfo(resType);
        Refresh();
    }

    public virtual void InitLayout()
    {
        maxShowCount = DEFAULT_MAX_SHOW;
        resLayoutProxy?.SetGrid(2, 2);
    }

    public virtual void Refresh()
    {
        if (resInfo is null) return;
        int count = resInfo.ResCount;
        // A count of 25 shows 20 items with the default limit; a count of −1 shows none and hides
        // the bubble below.
        int shown = Math.Clamp(count, 0, maxShowCount);
        for (int j = resViewList.Count; j < shown; j++)
        {
            var item = SpawnResView();
            // The list stays short when the pool gives nothing, and the next Refresh tries again
            // from the same slot.
            if (item is null) break;
            resViewList.Add(item);
            item.Transform.LocalPosition = resLayoutProxy is not null ? resLayoutProxy.GetLocalPos(j) : System.Numerics.Vector3.Zero;
        }
        while (resViewList.Count > shown)
        {
            var last = resViewList[^1];
            resViewList.RemoveAt(resViewList.Count - 1);
            last.Recycle();
        }
        // The bubble's count is written in place on every change: no string per count.
        txtCount?.SetNumber(count);
        if (dialogTr is not null) MyToolMgr.SetActiveExpend(dialogTr.GameObject, count >= 0);
    }

    public ResView? SpawnResView()
    {
        Transform? parent = resParent;
        // A card's parent is the point at the index it will take in resViewList; once the points
        // are filled it falls back to resParent.
        if (resLayoutProxy is null && resViewList.Count < resPointList.Count) parent = resPointList[resViewList.Count];
        var go = ObjectPool.Instance.Get(ResView.POOL_PATH, ResView.TemplateName(resType), parent, true);
        if (go is null) return null;
        var item = go.AddMissingComponent<ResView>();
        item.Init(resType, 0f);
        return item;
    }

    public ResView? GetResView()
    {
        if (resViewList.Count == 0 || resInfo is null) return null;
        ResView? item;
        // More items are counted than shown, so the standing ones stay and an extra one is spawned
        // for the caller. With 25 counted and 20 shown it starts at slot 20, one past the last
        // visible item.
        if (resInfo.ResCount > maxShowCount)
        {
            item = SpawnResView();
            if (item is null) return null;
            if (resLayoutProxy is not null) item.Transform.Position = resLayoutProxy.GetWorldPos(maxShowCount);
            else if (resPointList.Count > 0) item.Transform.Position = resPointList[Math.Max(0, resViewList.Count - 1)].Position;
            else if (resParent is not null) item.Transform.Position = resParent.Position;
        }
        else
        {
            item = resViewList[^1];
            resViewList.RemoveAt(resViewList.Count - 1);
        }
        resInfo.AddResCount(-1);
        return item;
    }

    public void AddResView(ResView item, bool addData)
    {
        addList.Add(item);
        // The parent comes first because FlyToLocal reads the item's local position and ends at a
        // point local to the parent.
        item.Transform.SetParent(resParent, true);
        item.FlyToLocal(new System.Numerics.Vector3(0f, 2f, 0f), 2f, 0.25f, addData ? m_onLandCount : m_onLand);
    }

    private void Land(ResView item, bool addData)
    {
        if (addData) resInfo?.AddResCount(1);
        item.Recycle();
        addList.Remove(item);
    }

    public void ClearData()
    {
        foreach (var item in resViewList) item.Recycle();
        resViewList.Clear();
        foreach (var item in addList) item.Recycle();
        addList.Clear();
    }
}

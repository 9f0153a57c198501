/*
 * Shows one building according to its BuildingInfo and plays its construction. Init walks the
 * template and collects models, extras, interaction points and power markers, while the object's
 * tag selects pieces or dissolve sets for construction. SetData then stores the info and calls
 * Refresh, which switches the models and, during construction, goes on to RefreshPercent and
 * RefreshBuildingUI. For a delivery, GetBuildingPoint picks the landing point, GetBuildingPos the
 * worker's place, and SetResView launches the item and counts it at once. Items in flight stay in
 * resViewList, which steers the next choice of point, and Reset recycles them with the panel.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The view of one building on its slot of a room template: its level models, its construction
/// (pieces popping in or models dissolving into view), the completion effects, the resource panel
/// over it, and where delivering workers stand and where each item lands.
/// </summary>
public class BaseBuildingView : Behaviour
{
    public const float COMPLETE_FOCUS_TIME = 0.5f;
    public const float COMPLETE_FX_TIME = 1.5f;
    public const string NEED_POWER_TAG = "NeedPower";
    public const string BUILD_UI = "Build_UI";

    /// <summary>Unscaled seconds before which no room-unlock window opens; completion effects push it ahead.</summary>
    public static float unlockWindowReadyTime;

    public RoomView? roomView;
    public Transform? modelTr;
    public readonly List<Transform> modelList = new();
    /// <summary>
    /// Only models with an "extra" child have an entry, so lookups use TryGetValue.
    /// </summary>
    public readonly Dictionary<Transform, List<Transform>> modelExtraDic = new();
    public BuildPiecesProxy? buildPiecesProxy;
    /// <summary>Construction model sets in the order they were added, each with its dissolve proxies.</summary>
    public readonly List<KeyValuePair<Transform, List<BuildPercentProxy>>> buildPercentDic = new();
    public BuildingUI? buildingUI;
    /// <summary>
    /// Items still flying to this building; their number tells GetBuildingPoint how many hidden
    /// pieces are already spoken for.
    /// </summary>
    public readonly List<ResView> resViewList = new();
    public readonly List<InteractPoint> interactPointList = new();
    public Transform? upgradePutPoint;
    public readonly List<Transform> needPowerList = new();
    public BuildingInfo? buildingInfo;

    public virtual void Init(RoomView? roomView)
    {
        this.roomView = roomView;
        modelTr = Transform.Find("Root/model");
        // The lists are emptied first, so a view can be initialised again for another room.
        modelList.Clear();
        modelExtraDic.Clear();
        interactPointList.Clear();
        if (modelTr is not null)
        {
            for (int i = 0; i < modelTr.ChildCount; i++)
            {
                var model = modelTr.GetChild(i);
                // Child order carries meaning: the model at index k is the one Refresh shows for
                // step k + 1.
                modelList.Add(model);
                var extra = model.Find("extra");
                if (extra is null) continue;
                var steps = new List<Transform>();
                for (int j = 0; j < extra.ChildCount; j++) steps.Add(extra.GetChild(j));
                modelExtraDic[model] = steps;
            }
            var points = Transform.Find("Root/InteractPoints");
            if (points is not null)
            {
                foreach (var point in points.GameObject.GetComponentsInChildren<InteractPoint>(false))
                {
                    point.Init(roomView, this);
                    interactPointList.Add(point);
                }
            }
        }
        needPowerList.Clear();
        CollectNeedPower(Transform);
        buildPercentDic.Clear();
        // The tag chooses the construction style. With neither tag there are no dissolve sets, and
        // a delivery goes to the building's own transform.
        if (CompareTag(RoomViewMgr.BUILDING_PIECES_TAG))
        {
            buildPiecesProxy = GetComponent<BuildPiecesProxy>();
            buildPiecesProxy?.Init();
        }
        else if (CompareTag(RoomViewMgr.BUILDING_PERCENT_TAG))
        {
            var buildModel = Transform.Find("Root/BuildModel");
            // A single "BuildModel" becomes set 0. Otherwise each child of "Root/Building" is a
            // set, and for machines its index is the level being built from, so child order
            // matters here too.
            if (buildModel is not null) AddPercentSet(buildModel);
            else if (Transform.Find("Root/Building") is { } building)
                for (int i = 0; i < building.ChildCount; i++) AddPercentSet(building.GetChild(i));
        }
        upgradePutPoint = Transform.Find("UpgradePut");
    }

    private void CollectNeedPower(Transform t)
    {
        // A substring match, so a tag may hold more than the marker. The walk starts at the
        // building's root and covers the whole tree below it.
        if (t.GameObject.Tag.Contains(NEED_POWER_TAG, StringComparison.Ordinal)) needPowerList.Add(t);
        for (int i = 0; i < t.ChildCount; i++) CollectNeedPower(t.GetChild(i));
    }

    private void AddPercentSet(Transform set)
    {
        // Passes true to include inactive proxies, since sets are switched off while they are not
        // under construction.
        var proxies = set.GameObject.GetComponentsInChildren<BuildPercentProxy>(true);
        foreach (var p in proxies) p.Init();
        buildPercentDic.Add(new KeyValuePair<Transform, List<BuildPercentProxy>>(set, proxies));
    }

    public virtual void SetData(BuildingInfo info)
    {
        buildingInfo = info;
        Refresh();
    }

    /// <summary>
    /// Returns the view's borrowed objects; buildingInfo stays, so a later Refresh still works on
    /// the same building.
    /// </summary>
    public virtual void Reset()
    {
        foreach (var point in interactPointList) point.Reset();
        foreach (var item in resViewList) item.Recycle();
        resViewList.Clear();
        RecyclePanel();
    }

    private void RecyclePanel()
    {
        if (buildingUI is null) return;
        buildingUI.ClearData();
        ObjectPool.Instance.Recycle(buildingUI.GameObject, true);
        // Null tells RefreshBuildingUI to fetch and place a new panel next time.
        buildingUI = null;
    }

    protected bool InBuilding => buildingInfo is not null && buildingInfo.group.CheckInBuilding(buildingInfo.type, buildingInfo.BuildingID);

    public virtual void Refresh()
    {
        var info = buildingInfo;
        if (info is null) return;
        bool unlocked = info.IsUnlock;
        bool inBuilding = InBuilding;
        // The object shows when unlocked, under construction or an extra power building, but the
        // finished models need the unlock: a first construction shows just its pieces or dissolve
        // set.
        MyToolMgr.SetActiveExpend(GameObject, unlocked || inBuilding || info.IsExtraPower);
        if (modelTr is not null) MyToolMgr.SetActiveExpend(modelTr.GameObject, unlocked);
        if (info.type == BuildingType.Machine)
        {
            int step = info.GetStep(info.Level, out int extra);
            // A machine with "car" in its prefab name, from level 1 on, keeps its model during an
            // upgrade and shows no dissolve set.
            bool car = info.Level >= 1 && info.PrefabName.Contains("car", StringComparison.Ordinal);
            bool showModels = true;
            var next = info.GetRefBuilding(info.Level + 1);
            // The old model gives way only if the next level has a prefab of its own; otherwise it
            // stays visible while the upgrade runs.
            if (inBuilding && next is not null && !car && !string.IsNullOrEmpty(next.PrefabName)) showModels = false;
            for (int k = 0; k < modelList.Count; k++)
            {
                // Steps count from 1: step 2 with extra 1 shows modelList[1] and its first extra,
                // and hides its other extras. A step outside the list shows no model.
                bool shown = showModels && k + 1 == step;
                MyToolMgr.SetActiveExpend(modelList[k].GameObject, shown);
                if (shown && modelExtraDic.TryGetValue(modelList[k], out var subs))
                    for (int j = 0; j < subs.Count; j++) MyToolMgr.SetActiveExpend(subs[j].GameObject, extra >= j + 1);
            }
            // Set i builds level i + 1, so a machine at level 0 uses set 0. The other sets are
            // hidden, which also returns their materials.
            for (int i = 0; i < buildPercentDic.Count; i++) ShowSet(buildPercentDic[i], inBuilding && i == info.Level && !car);
        }
        else if (info.type == BuildingType.Shelter && buildPercentDic.Count > 0)
        {
            // A shelter uses set 0 at every level, and its proxies are switched without touching
            // the set's root.
            ShowProxies(buildPercentDic[0].Value, inBuilding);
        }
        if (inBuilding)
        {
            RefreshPercent();
            RefreshBuildingUI();
            return;
        }
        // A panel left over means construction was running at an earlier refresh and has now
        // ended. The pieces get their last progress once, and since the panel is then gone, later
        // refreshes skip this.
        if (buildingUI is not null)
        {
            buildPiecesProxy?.SetProgress(info.GetProgress(), true, null);
            if (buildingUI.isWindowOpen) WindowMgr.Instance.CloseWindow<ADRewardWindow>();
            RecyclePanel();
        }
    }

    private static void ShowSet(KeyValuePair<Transform, List<BuildPercentProxy>> set, bool show)
    {
        MyToolMgr.SetActiveExpend(set.Key.GameObject, show);
        ShowProxies(set.Value, show);
    }

    private static void ShowProxies(List<BuildPercentProxy> proxies, bool show)
    {
        foreach (var p in proxies)
        {
            MyToolMgr.SetActiveExpend(p.GameObject, show);
            // Hands the proxy's own material back and restores the shared one; it does nothing for
            // a proxy that never got one.
            if (!show) p.Recycle();
        }
    }

    /// <summary>The set whose proxies show this building's construction now, or null.</summary>
    protected List<BuildPercentProxy>? CurrentSet()
    {
        var info = buildingInfo;
        if (info is null || buildPercentDic.Count == 0) return null;
        // Same index rule as in Refresh: level 2 with three sets gives the last one, with two sets
        // null.
        if (info.type == BuildingType.Machine) return info.Level < buildPercentDic.Count ? buildPercentDic[info.Level].Value : null;
        if (info.type == BuildingType.Shelter) return buildPercentDic[0].Value;
        return null;
    }

    public void RefreshPercent()
    {
        var info = buildingInfo;
        if (info is null) return;
        float p = info.GetProgress();
        if (buildPiecesProxy is not null)
        {
            buildPiecesProxy.SetProgress(p, true, null);
            if (p >= 1f) CameraViewMgr.Instance.PlaySound(Transform.Position, "Complete", 1f);
            // Pieces finish here, with a sound at the building but no camera move, window delay or
            // burst.
            return;
        }
        if (buildPercentDic.Count == 0) return;
        var set = CurrentSet();
        if (set is not null)
        {
            int n = set.Count;
            // The proxies dissolve in one after another, each taking an equal share of the
            // progress. With n = 4 and p = 0.6 the values are 1, 1, 0.4 and 0. The float cast
            // prevents an integer division.
            for (int k = 0; k < n; k++) set[k].SetProgress(MathX.Clamp01((p - (float)k / n) * n));
        }
        if (p < 1f) return;
        // Position and set are taken now and captured, because the callback runs after the camera
        // move, when the building may already have a new level.
        var pos = set is { Count: > 0 } ? set[0].Transform.Position : Transform.Position;
        // Holds room-unlock windows back for 0.5 + 1.5 = 2 seconds. Max keeps a later time that
        // another building has already set, as the field is shared by all views.
        unlockWindowReadyTime = MathF.Max(unlockWindowReadyTime, FrameTime.UnscaledTime + COMPLETE_FOCUS_TIME + COMPLETE_FX_TIME);
        SetCamera(pos, () =>
        {
            CameraViewMgr.Instance.PlaySound(pos, "Complete", 1f);
            if (set is not null) ShowFx(set);
        });
    }

    public void ShowFx(List<BuildPercentProxy> proxies)
    {
        foreach (var proxy in proxies)
        {
            // One burst per proxy; when none can be played, that proxy is skipped and the rest
            // still get theirs.
            var fx = MyToolMgr.PlayFx("ChangeFX", COMPLETE_FX_TIME, proxy.Transform.Position, Vector3.One, modelTr);
            if (fx is null) continue;
            fx.Transform.Rotation = proxy.Transform.Rotation;
            proxy.EmitMeshFrom(fx);
            if (modelTr is not null) fx.Transform.LocalScale = modelTr.LocalScale;
        }
    }

    public virtual void RefreshBuildingUI()
    {
        var info = buildingInfo;
        if (info is null) return;
        // The panel is fetched and placed once per construction; later calls just refresh its
        // resources. If the pool has none, the next call tries again.
        if (buildingUI is null)
        {
            var go = ObjectPool.Instance.Get(BUILD_UI, false);
            if (go is null) return;
            buildingUI = go.AddMissingComponent<BuildingUI>();
            buildingUI.SetData(info);
            PlacePanel(info, go.Transform);
        }
        buildingUI.RefreshRes();
    }

    private void PlacePanel(BuildingInfo info, Transform panel)
    {
        string name = info.Name;
        if (name.Contains("Floor", StringComparison.Ordinal) || name.Contains("Wall", StringComparison.Ordinal))
        {
            var center = roomView is not null ? roomView.GetCenterPos() : Transform.Position;
            // "Floor" sits at the centre's height, "Wall" 6 above it, and any other name
            // containing either word 3 above.
            float raise = name == "Floor" ? 0f : name == "Wall" ? 6f : 3f;
            panel.Position = center + new Vector3(0f, raise, 0f);
            return;
        }
        if (info.Level >= 1 && upgradePutPoint is not null)
        {
            panel.Position = upgradePutPoint.Position;
            return;
        }
        // Asks for the next level, the one being built. An extra above 0 means it adds a part to a
        // model rather than starting a new one.
        info.GetStep(info.Level + 1, out int extra);
        if (extra <= 0)
        {
            panel.Position = Transform.Position;
            return;
        }
        foreach (var model in modelList)
        {
            if (!model.GameObject.ActiveSelf) continue;
            // The panel goes to the part being added: extra 2 uses subs[1]. Relies on Refresh
            // having switched the models already. With no active model, or too few parts, the
            // panel keeps its position.
            if (modelExtraDic.TryGetValue(model, out var subs) && subs.Count >= extra) panel.Position = subs[extra - 1].Position;
            break;
        }
    }

    public virtual Transform? GetBuildingPoint()
    {
        if (buildPiecesProxy is { pieceList.Count: > 0 } pieces)
        {
            // Items in flight claim the first hidden pieces. With pieces 3, 4 and 5 hidden and one
            // item flying, the next goes to piece 4. When all hidden pieces are claimed, the last
            // piece of the list is used.
            int k = resViewList.Count;
            int hidden = 0;
            foreach (var piece in pieces.pieceList)
            {
                if (piece.GameObject.ActiveSelf) continue;
                if (hidden == k) return piece;
                hidden++;
            }
            return pieces.pieceList[^1];
        }
        if (buildPercentDic.Count == 0) return Transform;
        // An upgrade point comes before the active set, and the set before a finished model.
        if (buildingInfo is { Level: >= 1 } && upgradePutPoint is not null) return upgradePutPoint;
        foreach (var set in buildPercentDic) if (set.Key.GameObject.ActiveSelf) return set.Key;
        foreach (var model in modelList) if (model.GameObject.ActiveSelf) return model;
        // Reached when sets exist but no set or model is active; callers have to handle null.
        return null;
    }

    public virtual Vector3 GetBuildingPos(Transform targetPoint)
    {
        if (upgradePutPoint is not null && ReferenceEquals(targetPoint, upgradePutPoint))
            return targetPoint.Position - SafeNormal(targetPoint.Forward) * 2f;
        if (roomView is null) return targetPoint.Position;
        var center = roomView.GetCenterPos();
        var d = targetPoint.Position - center;
        d.Y = 0f;
        var dir = SafeNormal(d);
        // Elsewhere the worker stands 2 units nearer the room's centre, at the centre's height:
        // centre (0, 0, 0) and target (5, 3, 0) give (3, 0, 0). The height was removed from the
        // direction first, so the whole distance is horizontal.
        var p = targetPoint.Position - dir * 2f;
        return new Vector3(p.X, center.Y, p.Z);
    }

    protected static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        // A vector of almost no length gives zero instead of a division by zero; GetBuildingPos
        // then applies no offset.
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }

    public void SetResView(ResView item, Transform targetPoint, Action? done)
    {
        // Listed before the flight starts, so a GetBuildingPoint call made meanwhile already skips
        // this item's piece.
        resViewList.Add(item);
        item.Transform.SetParent(Transform, true);
        var info = buildingInfo;
        var slot = info?.group.GetBuildingSlotInfo(info.type, info.BuildingID);
        if (slot is not null)
        {
            // Counted at launch, so progress runs ahead of the landing. Without a slot the item
            // still flies but adds nothing.
            slot.AddRes(item.resType, 1);
            slot.RefreshProgress();
        }
        // The target is kept in the building's local space, matching the new parent, so the flight
        // follows the building if it moves.
        var local = Transform.InverseTransformPoint(targetPoint.Position);
        item.FlyToLocal(local, 2f, 0.25f, m_onDeliveryLanded ??= OnDeliveryLanded, done);
    }

    private Action<ResView>? m_onDeliveryLanded;

    private void OnDeliveryLanded(ResView landed)
    {
        landed.Recycle();
        // Shortens the list again, which frees this item's claim on a hidden piece.
        resViewList.Remove(landed);
    }

    public void ShowNeedPower(bool show)
    {
        foreach (var marker in needPowerList) MyToolMgr.SetActiveExpend(marker.GameObject, show);
    }

    public void SetCamera(Vector3 position, Action? done) => CameraViewMgr.Instance.FocusMove(position, done);
}

/*
 * Shows how much earth is left in a dig site and keeps the construction panel above it. Init finds
 * the child objects and has to run before SetData, which draws the first state. After that
 * RefreshProgress moves the digging on, RefreshBuildingUI fetches the panel when needed and
 * updates its time, and Recycle gives both objects back to the pool.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The block of earth filling a dig site until its dig building is dug out; chunks fall off as digging goes on.</summary>
public sealed class DigCubeView : Behaviour
{
    public const string TEMPLATE = "digCube_Root";

    public Transform? fullTr;
    public Transform? centerTr;
    public BuildPiecesProxy? piecesProxy;
    public BuildingUI? buildingUI;
    public readonly List<Transform> workerPointList = new();
    public BuildingInfo? buildingInfo;
    private readonly Action<List<Transform>> m_onPiecesHidden = OnPiecesHidden;

    public void Init()
    {
        fullTr = Transform.Find("digCubeFull");
        centerTr = Transform.Find("Center");
        piecesProxy = Transform.Find("digCube")?.GameObject.GetComponent<BuildPiecesProxy>();
        piecesProxy?.Init();
        // The worker points are the block's siblings under its parent, without the block itself.
        // Clearing first keeps a repeated Init from listing them twice.
        workerPointList.Clear();
        var parent = Transform.Parent;
        if (parent is null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!ReferenceEquals(child, Transform)) workerPointList.Add(child);
        }
    }

    public void SetData(BuildingInfo info)
    {
        buildingInfo = info;
        RefreshProgress(true);
    }

    public void RefreshProgress(bool init)
    {
        float p = buildingInfo?.GetProgress() ?? 0f;
        // At zero progress, or with no building, the whole block stands in for the pieces; any
        // progress above zero swaps the two.
        if (fullTr is not null) MyToolMgr.SetActiveExpend(fullTr.GameObject, p <= 0f);
        if (piecesProxy is not null) MyToolMgr.SetActiveExpend(piecesProxy.GameObject, p > 0f);
        // The first refresh passes no callback, so pieces already gone when the view is filled
        // vanish without effects. Ten pieces at progress 0.35 give (int)3.5, so three have
        // changed.
        if (p > 0f) piecesProxy?.SetProgress(p, false, init ? null : m_onPiecesHidden);
    }

    private static void OnPiecesHidden(List<Transform> pieces)
    {
        foreach (var piece in pieces) MyToolMgr.PlayFx("digCube_FX", 1f, piece.Position, Vector3.One);
    }

    public void RefreshBuildingUI()
    {
        var info = buildingInfo;
        // The panel is fetched once, on the first call that finds the building under construction;
        // later calls only update its time.
        if (buildingUI is null && info is not null && info.group.CheckInBuilding(info.type, info.BuildingID))
        {
            var go = ObjectPool.Instance.Get(BaseBuildingView.BUILD_UI, false);
            if (go is not null)
            {
                buildingUI = go.AddMissingComponent<BuildingUI>();
                buildingUI.SetData(info);
                go.Transform.Position = GetCenterTr().Position + new Vector3(0f, 6f, 0f);
            }
        }
        buildingUI?.RefreshDig();
    }

    public Transform GetCenterTr() => centerTr ?? Transform;

    public void Recycle()
    {
        if (buildingUI is not null)
        {
            // Clearing comes before pooling so that the idle panel ignores advert messages.
            buildingUI.ClearData();
            ObjectPool.Instance.Recycle(buildingUI.GameObject, true);
            buildingUI = null;
        }
        ObjectPool.Instance.Recycle(GameObject, true);
    }
}

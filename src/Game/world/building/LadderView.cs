using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>A ladder: its link down to the next layer opens once it is built.</summary>
public sealed class LadderView : BaseBuildingView
{
    public NavLink? link2;

    public override void Init(RoomView? roomView)
    {
        base.Init(roomView);
        link2 = Transform.Find("Root/NodeLink")?.GameObject.GetComponent<NavLink>();
    }

    public override void Refresh()
    {
        base.Refresh();
        if (link2 is not null) MyToolMgr.SetActiveExpend(link2.GameObject, buildingInfo is { IsUnlock: true });
    }

    public override Vector3 GetBuildingPos(Transform targetPoint) => targetPoint.Position - SafeNormal(targetPoint.Forward) * 0.5f;
}

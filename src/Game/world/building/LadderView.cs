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

    /// <summary>
    /// Where a worker hands over a piece: beside it once the ladder stands; before that, at the top of
    /// the ladder on the floor above, as the floor below is reached only by this very ladder.
    /// </summary>
    public override Vector3 GetBuildingPos(Transform targetPoint)
    {
        if (link2 is not null && buildingInfo is not { IsUnlock: true }) return link2.Transform.Position;
        return targetPoint.Position - SafeNormal(targetPoint.Forward) * 0.5f;
    }
}

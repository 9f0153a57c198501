using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The props, vehicles and machines of the shelter world come with their own work; until then each
// class answers the calls the world, room and building views make of it, and does nothing more.

/// <summary>The delivery drone on its pad; flights come with the drone's own work.</summary>
public sealed class DroneView : BaseBuildingView
{
    public bool InWork => false;

    public void RefreshData() { }

    public void FlyToGetRes(WorldResView resView, Action action) { }
}

/// <summary>The rewarded truck on its road.</summary>
public sealed class ResTruckProxy : Behaviour
{
    public void Init() { }
    public void Recycle() { }
    public void StartMove() { }
}

/// <summary>The airdrop crate's landing point.</summary>
public sealed class AirdropProxy : Behaviour
{
    public void Init() { }
    public void Recycle() { }
    public void Show(bool show) { }
}

/// <summary>The shelter's door in the bus.</summary>
public sealed class DoorProxy : Behaviour { }

/// <summary>One guard of the scrap area.</summary>
public sealed class ScrapWorkerView : Behaviour
{
    public void RefreshData() { }
}

/// <summary>The scrap yard with its wrecks, guards and tap target.</summary>
public sealed class ScrapAreaView : Behaviour
{
    public readonly List<ScrapWorkerView> scrapWorkerList = new();

    public void Init() { }
    public void Clear() { }
    public void Refresh() { }
    public void SetUse(bool inUse) { }
    public void CheckScrapWorkerShow() { }
    public void SpawnScrapWorker() { }
    public void AddWorker(WorkerView worker) { }
    public void RemoveWorker(WorkerView worker) { }
}

/// <summary>A machine building; until machines work it shows and builds as any building.</summary>
public class MachineView : BaseBuildingView
{
    public virtual MachineResView? GetMachineResView(WorldResType type) => null;
}

/// <summary>The house's workbench.</summary>
public sealed class WorkbenchView : MachineView { }

/// <summary>A machine's output pile.</summary>
public sealed class MachineResView : WorldResView
{
    public MachineResView(GameObject pileObject, WorldResType type) : base(pileObject, type) { }
}

/// <summary>The garage room; expeditions come with the garage's own work.</summary>
public sealed class GarageView : RoomView
{
    public void RefreshCar() { }
    public void RefreshHuman() { }
}

/// <summary>A path along a spline that a character or vehicle follows.</summary>
public sealed class SplinePathProxy : Behaviour
{
    public bool isForward = true;

    public void Init() { }

    public void SetDirection(bool forward) => isForward = forward;

    public Vector3 GetPosWithDistance(float distance, out Vector3 euler, out float percent)
    {
        euler = Transform.EulerAngles;
        percent = 0f;
        return Transform.Position;
    }
}

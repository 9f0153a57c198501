namespace Burrowkeeps.Game;

// The fence registry's hooks: until the repair assignment lands, no worker is sent to a wall and a
// finished task frees nobody.
public sealed partial class WorldViewMgr
{
    public void TryAssignFenceRepairWorker(FenceView fence) { }

    /// <summary>Gives an idle worker a wall to repair; false while no wall asks for one.</summary>
    public bool TryAssignRepairFenceToWorker(WorkerView worker) => false;

    public void OnFenceRepairTaskFinished(FenceView fence, WorkerView? worker) { }
}

namespace Burrowkeeps.Game;

// The fence registry's hooks: until the repair assignment lands, no worker is sent to a wall and a
// finished task frees nobody.
public sealed partial class WorldViewMgr
{
    public void TryAssignFenceRepairWorker(FenceView fence) { }

    public void OnFenceRepairTaskFinished(FenceView fence, WorkerView? worker) { }
}

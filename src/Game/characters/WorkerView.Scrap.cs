using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Scrap work: a worker whose job needs a big battery takes a free wreck in the scrap yard and digs
// batteries out of it, one after another, until its stack is full.
public partial class WorkerView
{
    public ScrapPointView? targetScrapPoint;

    public bool IsScrapWorking => WorldViewMgr.HasInstance && WorldViewMgr.Instance.scrapAreaView is { } area && area.workerViewList.Contains(this);

    /// <summary>Takes the yard's first free wreck and sets to work on it; with every wreck taken nothing happens.</summary>
    public void DoScrapWork()
    {
        var car = WorldViewMgr.HasInstance ? WorldViewMgr.Instance.scrapAreaView?.GetScrapPointView() : null;
        if (car is null) return;
        targetScrapPoint = car;
        car.inUse = true;
        WorldViewMgr.Instance.AddScrapArea(this);
        StopBuilding(false);
        SetBD("ScrapWork");
        Msg.RefreshScrapAreaZombie();
    }

    /// <summary>Leaves the wreck and the yard, then takes up the build task again (or chooses anew).</summary>
    public void EndScrapWork()
    {
        LeaveScrapArea();
        SetState(HumanState.Idle);
        StopAnim();
        ClearBD();
        if (!TryResumeBuildTask()) DoSomething();
    }

    /// <summary>Frees the wreck, leaves the yard's list and lets the yard's zombies follow the head count.</summary>
    public void LeaveScrapArea()
    {
        targetScrapPoint?.Clear();
        targetScrapPoint = null;
        if (WorldViewMgr.HasInstance) WorldViewMgr.Instance.RemoveScrapArea(this);
        ClearGatheringResState();
        Msg.RefreshScrapAreaZombie();
    }
}

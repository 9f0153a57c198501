using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The scrap yard outside the shelter: its wrecks, the guards' posts and the points they defend,
/// and the sign that offers the guards for an advert. Workers come here for big batteries.
/// </summary>
public sealed class ScrapAreaView : Behaviour
{
    public const string GUARD_TEMPLATE = "ScrapWorkerView";

    public readonly List<ScrapPointView> pointList = new();
    public readonly List<WorkerView> workerViewList = new();
    public Transform? scrapWorkerPointsParent;
    public readonly List<Transform> scrapWorkerPointList = new();
    public readonly List<ScrapWorkerView> scrapWorkerViewList = new();
    public readonly List<Transform> protectPointList = new();
    public Transform? colliderClickTr;
    public bool isGuide;

    private bool m_noGuardRowLogged;

    public void Init()
    {
        pointList.Clear();
        var points = Transform.Find("points");
        if (points is not null)
            for (int i = 0; i < points.ChildCount; i++) pointList.Add(new ScrapPointView(points.GetChild(i).GameObject));
        scrapWorkerPointList.Clear();
        scrapWorkerPointsParent = Transform.Find("ScrapWorkerPoint");
        if (scrapWorkerPointsParent is not null)
            for (int i = 0; i < scrapWorkerPointsParent.ChildCount; i++) scrapWorkerPointList.Add(scrapWorkerPointsParent.GetChild(i));
        protectPointList.Clear();
        var protect = Transform.Find("ProtectPoint");
        if (protect is not null)
            for (int i = 0; i < protect.ChildCount; i++) protectPointList.Add(protect.GetChild(i));
        colliderClickTr = Transform.Find("ColliderClick");
        Refresh();
    }

    /// <summary>The sign offers the guards only while the offer shows and every guard stands idle, unhired.</summary>
    /// <summary>The mercenary guide the world's one-time scrap-area guide runs to its end; as yet it ends at once.</summary>
    public IEnumerator ScrapWorkerGuide()
    {
        yield break;
    }

    public void Refresh()
    {
        if (colliderClickTr is null) return;
        MyToolMgr.SetActiveExpend(colliderClickTr.GameObject, CanShowClick());
    }

    public bool CanShowClick()
    {
        var offer = ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.ScrapWorker);
        if (offer is null || offer.isLock || offer.state != ADRewardState.Show) return false;
        foreach (var guard in scrapWorkerViewList)
            if (guard.canUse || guard.state != HumanState.Idle) return false;
        return true;
    }

    public bool IsClickShown => colliderClickTr is not null && colliderClickTr.GameObject.ActiveSelf;

    /// <summary>A world change: wrecks freed and full, nobody working here, the guards back to the pool.</summary>
    public void Clear()
    {
        foreach (var point in pointList)
        {
            point.StopAnim();
            point.Clear();
        }
        workerViewList.Clear();
        foreach (var guard in scrapWorkerViewList.ToArray()) guard.Recycle();
        scrapWorkerViewList.Clear();
        Refresh();
    }

    /// <summary>One guard per post, while the posts are shown.</summary>
    public void SpawnScrapWorker()
    {
        if (scrapWorkerPointsParent is null || !scrapWorkerPointsParent.GameObject.ActiveSelf) return;
        var row = RefHuman.refADWorker;
        if (row is null)
        {
            if (!m_noGuardRowLogged) Log.Error("ScrapAreaView: no mercenary row in the human table; the yard has no guards");
            m_noGuardRowLogged = true;
            return;
        }
        foreach (var post in scrapWorkerPointList)
        {
            var go = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, GUARD_TEMPLATE, post);
            if (go is null) return;
            var guard = go.AddMissingComponent<ScrapWorkerView>();
            guard.Init();
            guard.SetData(row);
            guard.SetAreaView(this, post);
            scrapWorkerViewList.Add(guard);
        }
    }

    /// <summary>The guards stand at their posts once the world's room 300 is unlocked.</summary>
    public void CheckScrapWorkerShow()
    {
        var room = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetRoomInfo(WorldViewMgr.GetScrapAreaWorkerShowRoomID());
        bool unlocked = room is not null && room.IsUnlock;
        if (scrapWorkerPointsParent is not null) MyToolMgr.SetActiveExpend(scrapWorkerPointsParent.GameObject, unlocked);
        if (unlocked && scrapWorkerViewList.Count == 0) SpawnScrapWorker();
    }

    public void AddWorker(WorkerView worker)
    {
        if (!workerViewList.Contains(worker)) workerViewList.Add(worker);
    }

    public void RemoveWorker(WorkerView worker) => workerViewList.Remove(worker);

    public ScrapPointView? GetScrapPointView()
    {
        foreach (var point in pointList)
            if (!point.inUse) return point;
        return null;
    }

    /// <summary>The point this guard defends: the one of its own index; none while the guide runs.</summary>
    public Transform? GetProtectPoint(ScrapWorkerView guard)
    {
        if (isGuide) return null;
        int index = scrapWorkerViewList.IndexOf(guard);
        return index >= 0 && index < protectPointList.Count ? protectPointList[index] : null;
    }

    /// <summary>Ordinary workers here with empty hands: the yard's zombies grow with them.</summary>
    public int GetInScrapWorkerCount()
    {
        int count = 0;
        foreach (var worker in workerViewList)
            if (worker is not ScrapWorkerView && worker.resViewList.Count == 0) count++;
        return count;
    }

    public void OnClick()
    {
        SoundMgr.Instance.PlaySound("btn_normal");
        ADRewardWindow.Offer(ADRewardType.ScrapWorker, SuccessAD);
    }

    public void SuccessAD(bool isSuccess)
    {
        if (isSuccess) ADRewardMgr.Instance.GetADRewardInfo(ADRewardType.ScrapWorker)?.Use();
    }

    /// <summary>Hires or dismisses every guard; hired ones work the yard. Dismissing asks whether the yard's fight is lost.</summary>
    public void SetUse(bool inUse)
    {
        foreach (var guard in scrapWorkerViewList)
        {
            guard.SetCanUse(inUse);
            if (inUse) AddWorker(guard);
            else RemoveWorker(guard);
        }
        if (!inUse) ZombieViewMgr.Instance.CheckHumanFail();
    }
}

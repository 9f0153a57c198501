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
    public ColliderClickProxy? colliderClick;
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
        if (colliderClickTr is not null)
        {
            colliderClick = colliderClickTr.GameObject.AddMissingComponent<ColliderClickProxy>();
            colliderClick.Init(OnClick);
        }
        Refresh();
    }

    /// <summary>The sign offers the guards only while the offer shows and every guard stands idle, unhired.</summary>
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

    // ---- The mercenary guide ----

    public const string GUIDE_SPEAKER = "Mercenary";
    public const string GUIDE_LINE_1 = "Thank you for your help, we almost got killed by zombies!";
    public const string GUIDE_LINE_2 = "If you need help, you can come to us, but it's not free!";

    /// <summary>
    /// The one-time guide: zombies fall on the hired guards, the help button sends the shelter's
    /// workers to the rescue, and once they have killed two zombies each and the yard is clear the
    /// guards thank them. With no worker left alive every wait ends and the guide closes.
    /// </summary>
    public IEnumerator ScrapWorkerGuide()
    {
        isGuide = true;
        if (colliderClickTr is not null) MyToolMgr.SetActiveExpend(colliderClickTr.GameObject, false);
        var zombies = ZombieViewMgr.Instance;
        zombies.ShowScrapGuidePoint(true);
        SetUse(true);
        yield return null;

        var camera = CameraViewMgr.Instance;
        var controller = camera.camController;
        float smooth = controller?.moveSmoothSpeed ?? 0f;
        if (controller is not null) controller.moveSmoothSpeed = smooth * 0.5f;
        camera.LookAtTarget(scrapWorkerPointsParent, false);
        camera.SetMinView();
        camera.SetZoomOpen(false);
        yield return new WaitForSeconds(1f);
        if (controller is not null) controller.moveSmoothSpeed = smooth;

        bool helped = false;
        var top = TopDataWindow.Instance;
        if (top is null) helped = true;
        else top.ShowHelpBtn(() => helped = true);
        while (!helped) yield return null;

        var humans = HumanViewMgr.Instance;
        yield return humans.HelpMercenary(true);

        // The fight needs the guide's zombies: without their point, or with no worker left, it is over.
        var workers = humans.workerViewList;
        bool Fighting() => zombies.scrapGuidePointView is not null && AnyWorkerAlive(workers);
        while (Fighting() && workers[0].targetZombie is null) yield return null;
        camera.SetFollowView();
        float timer = 0f;
        while (Fighting())
        {
            timer += FrameTime.DeltaTime;
            if (timer >= 1f)
            {
                timer = 0f;
                int kills = 0;
                foreach (var worker in workers) kills += worker.killZombieCount;
                if (kills >= 2 * workers.Count) break;
            }
            yield return null;
        }

        zombies.ShowScrapGuidePoint(false);
        while (Fighting() && zombies.scrapGuidePointView is { zombieViewList.Count: > 0 }) yield return null;

        if (AnyWorkerAlive(workers))
        {
            DialogWindow.ShowDialog(GUIDE_SPEAKER, GUIDE_LINE_1, 0);
            DialogWindow.ShowDialog(GUIDE_SPEAKER, GUIDE_LINE_2, 0);
            while (WindowMgr.Instance.HasOpenWin<DialogWindow>()) yield return null;
        }

        SetUse(false);
        yield return humans.HelpMercenary(false);
        camera.SetZoomOpen(true);
        isGuide = false;
        Refresh();
    }

    private static bool AnyWorkerAlive(List<WorkerView> workers)
    {
        foreach (var worker in workers)
            if (worker.state != HumanState.Dead && worker.curHp > 0) return true;
        return false;
    }
}

using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The rented mercenary: it comes in when its offer comes up, works while the offer runs, and walks
// out when the offer is hidden or ends.
public sealed partial class HumanViewMgr
{
    public const string AD_WORKER_VIEW_NAME = "ADWorkerView";

    public ADWorkerView? adWorkerView;

    private bool m_noMercenaryLogged;

    public ADWorkerView? ADWorkerView => adWorkerView;

    private void OnADRewardReadyShow(object[] objs)
    {
        if (objs.Length > 0 && objs[0] is ADRewardType.Mercenary && adWorkerView is null) CreateADWorker();
    }

    private void OnADRewardShow(object[] objs)
    {
        if (objs.Length < 2 || objs[0] is not ADRewardType.Mercenary) return;
        if (objs[1] is true)
        {
            if (adWorkerView is null) CreateADWorker();
        }
        else LeaveADWorker();
    }

    private void OnMercenaryUse(bool used)
    {
        if (!used)
        {
            LeaveADWorker();
            return;
        }
        if (adWorkerView is null) return;
        adWorkerView.Use();
        ZombieHordeViewMgr.Instance.TryAddDefenseWorker(adWorkerView);
    }

    private void LeaveADWorker()
    {
        if (adWorkerView is null || adWorkerView.adState == ADWorkerState.Leave) return;
        adWorkerView.LeaveShelter(adWorkerSpawnPoint?.Position ?? Transform.Position);
    }

    /// <summary>
    /// The mercenary walks in from its spawn point towards its waiting point. Without its table row
    /// there is no mercenary: said once, and the offer stays free to come up again.
    /// </summary>
    public ADWorkerView? CreateADWorker()
    {
        var row = RefHuman.refADWorker;
        if (row is null)
        {
            if (!m_noMercenaryLogged) Log.Error("HumanViewMgr: no mercenary row in the human table; no mercenary");
            m_noMercenaryLogged = true;
            ADRewardMgr.Instance.MercenaryCanUse = true;
            return null;
        }
        var go = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, AD_WORKER_VIEW_NAME, Transform);
        if (go is null)
        {
            ADRewardMgr.Instance.MercenaryCanUse = true;
            return NoTemplate<ADWorkerView>(AD_WORKER_VIEW_NAME);
        }
        var view = go.AddMissingComponent<ADWorkerView>();
        view.Init();
        view.SetData(row);
        view.SetState(HumanState.Idle);
        var spawn = adWorkerSpawnPoint?.Position ?? Transform.Position;
        view.aiPath?.Teleport(spawn);
        view.Transform.Position = spawn;
        adWorkerView = view;
        view.EnterShelter(adWorkerPoint?.Position ?? spawn);
        return view;
    }

    /// <summary>The mercenary has walked out: back to the pool, and the offer may come up again.</summary>
    public void RecycleADWorker()
    {
        ForgetADWorker();
        ADRewardMgr.Instance.MercenaryCanUse = true;
    }

    private void ForgetADWorker()
    {
        var view = adWorkerView;
        adWorkerView = null;
        view?.Recycle();
    }

    // ---- Help for the scrap yard's guards ----

    public static readonly Vector3 HELP_CAMERA_OFFSET = new(-2f, 0f, -2f);

    /// <summary>
    /// Open: the camera follows the first worker at its closest view and the workers set out one by
    /// one, 0.5 s apart; close: every worker stops and the camera lets go. While open no worker
    /// chooses a job of its own.
    /// </summary>
    public IEnumerator HelpMercenary(bool open)
    {
        helpMercenary = open;
        var camera = CameraViewMgr.Instance;
        if (!open)
        {
            foreach (var worker in workerViewList.ToArray()) worker.StopAll();
            camera.LookAtTarget(null, false);
            yield break;
        }
        if (workerViewList.Count == 0) yield break;
        camera.LookAtTarget(workerViewList[0].Transform, HELP_CAMERA_OFFSET, false);
        camera.SetMinView();
        foreach (var worker in workerViewList.ToArray())
        {
            worker.HelpMercenary();
            yield return new WaitForSeconds(0.5f);
        }
    }
}

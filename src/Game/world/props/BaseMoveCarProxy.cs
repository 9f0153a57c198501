using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A vehicle on the path of its child "Spline": a drive takes the car to the stop (the first trigger of
/// the path's first trigger group, or the start when it has none), runs the stop's business and drives
/// on to the path's end, where the car goes away. One drive at a time; the camera follows the car on
/// its way to the stop.
/// </summary>
public class BaseMoveCarProxy : Behaviour
{
    public const string SPLINE = "Spline";

    public SplinePathProxy? spline;
    public float stopDis;
    public float carSpeed = 12f;
    public float curCarDis;
    public TaskHandle? coDelayStartMove;
    public GameObject? carGO;

    /// <summary>True while a drive runs (a drive the world change stopped with all its tasks counts as ended).</summary>
    public bool IsDriving => coDelayStartMove is { IsRunning: true };

    public virtual void Init()
    {
        var node = Transform.Find(SPLINE);
        if (node is null)
        {
            Log.Error(GetType().Name + " on " + Name + ": no child " + SPLINE + "; its car stands at the start");
            spline = null;
            stopDis = 0f;
            return;
        }
        spline = node.GameObject.AddMissingComponent<SplinePathProxy>();
        spline.Init();
        stopDis = StopDistance(spline);
    }

    /// <summary>The path length up to the first trigger of the first trigger group; 0 without one.</summary>
    public static float StopDistance(SplinePathProxy path)
    {
        var groups = path.Spline?.TriggerGroups;
        if (groups is null || groups.Count == 0 || groups[0].Triggers.Count == 0) return 0f;
        return path.GetFollowerDistance((float)groups[0].Triggers[0].Percent);
    }

    public float TotalLength => spline?.totalLength ?? 0f;

    public virtual void StartMove()
    {
        if (IsDriving) return;
        coDelayStartMove = MyCoDelegator.Coroutine(DelayStartMove());
    }

    public void StopDelayStartMove()
    {
        var handle = coDelayStartMove;
        coDelayStartMove = null;
        MyCoDelegator.StopCoroutineEx(handle);
    }

    public virtual GameObject? GetCarGO() => carGO;

    public virtual IEnumerator DelayStartMove()
    {
        curCarDis = 0f;
        carGO = GetCarGO();
        if (carGO is not null && spline is not null) spline.SetPoint(carGO.Transform, 0f, out _);
        if (carGO is not null) CameraViewMgr.Instance.LookAtTarget(carGO.Transform, false);
        yield return MoveCar(stopDis);
        if (carGO is not null) CameraViewMgr.Instance.StopLook(carGO.Transform);
        yield return StopAction();
        yield return MoveCar(TotalLength);
        RecycleCar();
        coDelayStartMove = null;
    }

    public virtual IEnumerator StopAction()
    {
        yield return null;
    }

    /// <summary>Drives the car up to a distance along the path; the last step may overshoot it.</summary>
    public IEnumerator MoveCar(float dis)
    {
        if (carGO is null)
        {
            yield return null;
            yield break;
        }
        while (curCarDis < dis)
        {
            curCarDis += FrameTime.DeltaTime * carSpeed;
            if (spline is not null && carGO is not null) spline.SetPoint(carGO.Transform, curCarDis, out _);
            yield return null;
        }
        yield return null;
    }

    public virtual void RecycleCar()
    {
        var car = carGO;
        if (car is null) return;
        CameraViewMgr.Instance.StopLook(car.Transform);
        ObjectPool.Instance.Recycle(car, true);
        carGO = null;
    }

    public virtual void Recycle()
    {
        StopDelayStartMove();
        RecycleCar();
    }
}

/// <summary>
/// The Truck offer's lorry: it drives in along the road, stops by the piles, its crates hop off into
/// them pass by pass, the offer's resources are credited, and it drives on out of sight.
/// </summary>
public sealed class ResTruckProxy : BaseMoveCarProxy
{
    public const string TRUCK_ROOT = "TruckRoot";
    public const float PASS_GAP = 0.1f, HOP_TIME = 0.25f, HOP_HEIGHT = 3f;

    public readonly Dictionary<WorldResType, List<Transform>> resDic = new();
    private readonly List<WorldResType> m_resOrder = new();
    private readonly ServiceRewards.Credit m_credit = new(ADRewardType.Truck);
    private static readonly WaitForSeconds s_passGap = new(PASS_GAP);

    public override void Init()
    {
        base.Init();
        carGO = Transform.Find(TRUCK_ROOT)?.GameObject;
        resDic.Clear();
        m_resOrder.Clear();
        var resource = carGO?.Transform.Find("resource");
        if (resource is null) return;
        for (int i = 0; i < resource.ChildCount; i++)
        {
            var slot = resource.GetChild(i);
            if (!ServiceRewards.TryParseType(slot.GameObject.Name.Replace("resource_", ""), out var type) || resDic.ContainsKey(type)) continue;
            var models = new List<Transform>(slot.ChildCount);
            for (int k = slot.ChildCount - 1; k >= 0; k--) models.Add(slot.GetChild(k));
            resDic[type] = models;
            m_resOrder.Add(type);
        }
    }

    public override void StartMove()
    {
        bool starts = !IsDriving;
        base.StartMove();
        if (starts) m_credit.Arm();
        carGO?.SetActive(true);
    }

    public override IEnumerator StopAction()
    {
        int passes = m_resOrder.Count > 0 ? resDic[m_resOrder[0]].Count : 0;
        for (int p = 0; p < passes; p++)
        {
            foreach (var type in m_resOrder)
            {
                var pile = WorldViewMgr.Instance.GetResView(type);
                if (pile is null || !ServiceRewards.IsAvailable(type)) continue;
                var model = FirstShown(resDic[type]);
                if (model is null) continue;
                model.GameObject.SetActive(false);
                ServiceRewards.FlyToPile(pile, model.Position, HOP_HEIGHT, HOP_TIME);
            }
            yield return s_passGap;
        }
        m_credit.Pay();
        yield return null;
    }

    private static Transform? FirstShown(List<Transform> models)
    {
        foreach (var m in models) if (m.GameObject.ActiveSelf) return m;
        return null;
    }

    /// <summary>The crates are loaded again and the lorry put away; it stays bound for the next run.</summary>
    public override void RecycleCar()
    {
        foreach (var models in resDic.Values)
            foreach (var m in models) m.GameObject.SetActive(true);
        if (carGO is null) return;
        CameraViewMgr.Instance.StopLook(carGO.Transform);
        carGO.SetActive(false);
    }

    /// <summary>A run cut short still pays out: the offer was taken when it started.</summary>
    public override void Recycle()
    {
        base.Recycle();
        m_credit.Pay();
    }
}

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
    public PooledTask coDelayStartMove;
    public GameObject? carGO;

    // The drive and its legs are routine objects kept with the car: a drive allocates nothing.
    private readonly DriveRoutine m_drive;
    private readonly LegRoutine m_leg;

    public BaseMoveCarProxy()
    {
        m_drive = new DriveRoutine(this);
        m_leg = new LegRoutine(this);
    }

    /// <summary>True while a drive runs (a drive the world change stopped with all its tasks counts as ended).</summary>
    public bool IsDriving => coDelayStartMove.IsRunning;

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
        coDelayStartMove = MyCoDelegator.PooledCoroutine(DelayStartMove());
    }

    public void StopDelayStartMove()
    {
        var handle = coDelayStartMove;
        coDelayStartMove = default;
        handle.Stop();
    }

    public virtual GameObject? GetCarGO() => carGO;

    /// <summary>
    /// The drive: the car is put at the start of the path, driven to the stop with the camera on it,
    /// the stop's business runs, the car drives on to the end and goes away; then <see cref="OnDriveEnded"/>.
    /// </summary>
    public IEnumerator DelayStartMove() => m_drive.Restart();

    public virtual IEnumerator StopAction()
    {
        yield return null;
    }

    /// <summary>Runs when a drive has ended and the car has gone away (a stopped drive does not end so).</summary>
    protected virtual void OnDriveEnded() { }

    /// <summary>Drives the car up to a distance along the path; the last step may overshoot it.</summary>
    public IEnumerator MoveCar(float dis) => m_leg.Begin(dis);

    private sealed class DriveRoutine(BaseMoveCarProxy car) : StepRoutine
    {
        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    car.curCarDis = 0f;
                    var go = car.carGO = car.GetCarGO();
                    if (go is not null && car.spline is not null) car.spline.SetPoint(go.Transform, 0f, out _);
                    if (go is not null) CameraViewMgr.Instance.LookAtTarget(go.Transform, false);
                    Step = 1;
                    Current = car.MoveCar(car.stopDis);
                    return true;
                case 1:
                    if (car.carGO is not null) CameraViewMgr.Instance.StopLook(car.carGO.Transform);
                    Step = 2;
                    Current = car.StopAction();
                    return true;
                case 2:
                    Step = 3;
                    Current = car.MoveCar(car.TotalLength);
                    return true;
                case 3:
                    Step = 4;
                    Current = null;
                    car.RecycleCar();
                    car.coDelayStartMove = default;
                    // Last: the hook may start the next drive on this same routine object.
                    car.OnDriveEnded();
                    return false;
                default:
                    return false;
            }
        }
    }

    private sealed class LegRoutine(BaseMoveCarProxy car) : StepRoutine
    {
        private float m_dis;

        public LegRoutine Begin(float dis)
        {
            m_dis = dis;
            Restart();
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    // Without a car the leg only waits a frame.
                    Step = car.carGO is null ? 2 : 1;
                    if (Step == 2) return true;
                    goto case 1;
                case 1:
                    if (car.curCarDis < m_dis)
                    {
                        car.curCarDis += FrameTime.DeltaTime * car.carSpeed;
                        if (car.spline is not null && car.carGO is not null) car.spline.SetPoint(car.carGO.Transform, car.curCarDis, out _);
                        return true;
                    }
                    Step = 2;
                    return true; // a frame's wait at the end of the leg
                case 2:
                    Step = 3;
                    return false;
                default:
                    return false;
            }
        }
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
    private readonly UnloadRoutine m_unload;

    public ResTruckProxy() => m_unload = new UnloadRoutine(this);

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

    public override IEnumerator StopAction() => m_unload.Restart();

    /// <summary>One pass: the top crate of each pile's load hops into the pile (types not found yet are skipped).</summary>
    private void UnloadPass()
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
    }

    /// <summary>The stop: a pass for each crate of a load, a tenth of a second apart, then the credit and a frame's wait.</summary>
    private sealed class UnloadRoutine(ResTruckProxy truck) : StepRoutine
    {
        private int m_pass, m_passes;

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    m_passes = truck.m_resOrder.Count > 0 ? truck.resDic[truck.m_resOrder[0]].Count : 0;
                    m_pass = 0;
                    Step = 1;
                    goto case 1;
                case 1:
                    if (m_pass < m_passes)
                    {
                        m_pass++;
                        truck.UnloadPass();
                        Current = s_passGap;
                        return true;
                    }
                    truck.m_credit.Pay();
                    Step = 2;
                    Current = null;
                    return true;
                case 2:
                    Step = 3;
                    return false;
                default:
                    return false;
            }
        }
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

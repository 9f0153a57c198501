using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The van that brings new workers: it drives up the road, squashes as it stops, lets the waiting
/// arrivals step out beside it half a second apart, waits a second and drives off.
/// </summary>
public sealed class NewCharCarProxy : BaseMoveCarProxy
{
    public const string CAR_TEMPLATE = "car_newCharacter";
    public const float SPAWN_INTERVAL = 0.5f, LEAVE_DELAY = 1f;

    public readonly List<Action<Vector3>> actionList = new();
    private readonly List<Action<Vector3>> m_stopList = new();
    private SequenceHandle m_squash;
    private static readonly WaitForSeconds s_spawnGap = new(SPAWN_INTERVAL), s_leaveDelay = new(LEAVE_DELAY);

    public void SpawnNewCharCar(Action<Vector3> action)
    {
        if (actionList.Count == 0 && IsDriving)
        {
            // The empty van is on its way out: a new one comes from the start of the road.
            RecycleCar();
            StopDelayStartMove();
        }
        actionList.Add(action);
        StartMove();
    }

    public override GameObject? GetCarGO() => ObjectPool.Instance.Get(CAR_TEMPLATE, Transform);

    // Arrivals asked for after the van read its list at the stop would otherwise wait for the
    // next request: the van comes again for them.
    protected override void OnDriveEnded()
    {
        if (actionList.Count > 0) StartMove();
    }

    public override IEnumerator StopAction()
    {
        var car = carGO;
        if (car is not null)
        {
            var t = car.Transform;
            t.LocalScale = Vector3.One;
            m_squash.Kill();
            m_squash = SquashMotion.Play(t);
        }
        m_stopList.Clear();
        m_stopList.AddRange(actionList);
        foreach (var action in m_stopList)
        {
            var at = carGO is not null ? carGO.Transform.Position + carGO.Transform.Right * 2f : Transform.Position;
            try { action(at); }
            catch (Exception e) { Log.Exception(e, "NewCharCarProxy arrival"); }
            actionList.Remove(action);
            yield return s_spawnGap;
        }
        m_stopList.Clear();
        yield return s_leaveDelay;
    }

    public override void RecycleCar()
    {
        m_squash.Kill();
        m_squash = default;
        if (carGO is not null) carGO.Transform.LocalScale = Vector3.One;
        base.RecycleCar();
    }

    /// <summary>Everyone is recycled: the arrivals still waiting belong to the people gone with them.</summary>
    public override void Recycle()
    {
        actionList.Clear();
        base.Recycle();
    }
}

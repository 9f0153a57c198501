using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The van that brings new workers. For now it only keeps the timing: the queued arrivals step out at
/// its stop, half a second apart, after the drive; the van itself on the road comes with the vehicles.
/// </summary>
public sealed class NewCharCarProxy : Behaviour
{
    public const float DRIVE_TIME = 2f;
    public const float SPAWN_INTERVAL = 0.5f;

    private readonly Queue<Action<Vector3>> m_spawnQueue = new();
    private TaskHandle? m_coDrive;

    public void Init() { }

    public void SpawnNewCharCar(Action<Vector3> spawn)
    {
        m_spawnQueue.Enqueue(spawn);
        if (m_coDrive is not { IsRunning: true }) m_coDrive = StartCoroutine(Drive());
    }

    /// <summary>Where the arrivals step out: beside the van's stop.</summary>
    public Vector3 GetSpawnPos() => Transform.Position + Transform.Right * 2f;

    private IEnumerator Drive()
    {
        yield return new WaitForSeconds(DRIVE_TIME);
        while (m_spawnQueue.Count > 0)
        {
            var spawn = m_spawnQueue.Dequeue();
            try { spawn(GetSpawnPos()); }
            catch (Exception e) { Log.Exception(e, "NewCharCarProxy spawn"); }
            if (m_spawnQueue.Count > 0) yield return new WaitForSeconds(SPAWN_INTERVAL);
        }
        m_coDrive = null;
    }

    public void Recycle()
    {
        m_spawnQueue.Clear();
        if (m_coDrive is not null) StopCoroutine(m_coDrive);
        m_coDrive = null;
    }
}

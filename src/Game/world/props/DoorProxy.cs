using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The shelter's door in the bus: its leaves swing open while anything stands in its trigger, and a
/// worker going through it changes between inside and outside the shelter.
/// </summary>
public sealed class DoorProxy : Behaviour, ITriggerEnterHandler, ITriggerExitHandler
{
    public const string OPEN = "Open";

    public readonly List<Transform> doorList = new();
    // Room for a crowd in the doorway from the start; looked up by reference (see ListRefs).
    public readonly List<GameObject> triggerList = new(16);
    public Animator? anim;

    protected override void Awake()
    {
        for (int i = 0; i < Transform.ChildCount; i++) doorList.Add(Transform.GetChild(i));
        anim = GetComponent<Animator>();
    }

    public void OpenDoor(bool open) => anim?.SetBool(OPEN, open);

    /// <summary>One unit inside the door: where the drone drops its load and workers stand inside.</summary>
    public Vector3 GetPutResPos() => Transform.Position - Transform.Right;

    /// <summary>Five units out into the yard: where a worker stands outside the door.</summary>
    public Vector3 GetOutPos() => Transform.Position + Transform.Right * 5f;

    public void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (triggerList.ContainsRef(go)) return;
        triggerList.Add(go);
        if (triggerList.Count == 1) OpenDoor(true);
    }

    public void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (!triggerList.RemoveRef(go)) return;
        if (triggerList.Count == 0) OpenDoor(false);
        var worker = go.IsAlive ? go.GetComponent<WorkerView>() : null;
        if (worker is not null) CheckWorker(worker, false);
    }

    /// <summary>
    /// A worker that crossed the door (not a scrap-area guard, and not one that only brushed the
    /// trigger) changes sides. One that went back to the pool meanwhile changes nothing.
    /// </summary>
    public void CheckWorker(WorkerView worker, bool checkHide)
    {
        if (checkHide || worker is ScrapWorkerView || !worker.m_isShelterDoorCrossing) return;
        if (!worker.IsAlive || !worker.GameObject.ActiveInHierarchy || ObjectPool.Instance.IsPooled(worker.GameObject)) return;
        worker.SetInShelter(!worker.m_inShelter);
    }

    protected override void OnDisable()
    {
        OpenDoor(false);
        triggerList.Clear();
    }
}

using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The shelter door: a walk to the other side goes to the door point of this side, crosses to the
// door point of the other side, and only then heads for its target. The gun comes out on the way
// out for a yard job and goes on the back on the way in.
public partial class WorkerView
{
    public const float DOOR_INSIDE_OFFSET = 1f, DOOR_OUTSIDE_OFFSET = 5f, ARRIVED_AT_DOOR_TARGET = 0.5f;

    public virtual bool UseShelterDoorRoute() => true;

    public bool IsShelterDoorRouting => m_isShelterDoorRouting;
    public bool IsShelterDoorCrossing => m_isShelterDoorCrossing;

    /// <summary>A walk that knows which side of the shelter door its target is on.</summary>
    public void SetTarget(Vector3 target, bool targetInShelter, Action? onReach)
    {
        if (UseShelterDoorRoute() && targetInShelter != m_inShelter)
        {
            MoveByShelterDoorRoute(target, targetInShelter, onReach);
            return;
        }
        m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
        base.SetTarget(target, onReach);
    }

    public override void SetTarget(Vector3 target, Action? reachAction)
    {
        m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
        base.SetTarget(target, reachAction);
    }

    public Transform? GetShelterDoorProxy() => WorldViewMgr.HasInstance ? WorldViewMgr.Instance.doorProxy?.Transform : null;

    public Vector3 GetShelterDoorInsidePos() =>
        GetShelterDoorProxy() is { } door ? door.Position - DOOR_INSIDE_OFFSET * door.Right : spawnPos;

    public Vector3 GetShelterDoorOutsidePos() =>
        GetShelterDoorProxy() is { } door ? door.Position + DOOR_OUTSIDE_OFFSET * door.Right : Transform.Position;

    // The route in progress: where it ends and what runs there.
    private Vector3 m_doorTarget;
    private bool m_doorTargetInShelter;
    private Action? m_doorOnReach;
    private Action? m_onDoorReached, m_onDoorCrossed;

    public void MoveByShelterDoorRoute(Vector3 target, bool targetInShelter, Action? onReach)
    {
        if (m_isShelterDoorCrossing)
        {
            // A crossing under way (walking, or on the door's link) finishes first; one that stopped is given up.
            if (state is HumanState.Move or HumanState.OnMeshLink) return;
            m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
            reachAction = null;
        }
        m_doorTarget = target;
        m_doorTargetInShelter = targetInShelter;
        m_doorOnReach = onReach;
        m_isShelterDoorRouting = true;
        base.SetTarget(m_inShelter ? GetShelterDoorInsidePos() : GetShelterDoorOutsidePos(), m_onDoorReached ??= OnDoorReached);
    }

    private void OnDoorReached()
    {
        m_isShelterDoorCrossing = true;
        base.SetTarget(m_doorTargetInShelter ? GetShelterDoorInsidePos() : GetShelterDoorOutsidePos(), m_onDoorCrossed ??= OnDoorCrossed);
    }

    private void OnDoorCrossed()
    {
        m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
        SetInShelter(m_doorTargetInShelter);
        var onReach = m_doorOnReach;
        m_doorOnReach = null;
        // A target at the door point itself (the way home) is reached with the crossing.
        if (CharConst.WithinFlat(Transform.Position, m_doorTarget, ARRIVED_AT_DOOR_TARGET))
        {
            ReachTarget();
            onReach?.Invoke();
            return;
        }
        base.SetTarget(m_doorTarget, onReach);
    }

    /// <summary>Which side of the door the worker is on: inside, the gun goes on the back and the zombies forget it.</summary>
    public void SetInShelter(bool inShelter)
    {
        if (m_inShelter == inShelter) return;
        m_inShelter = inShelter;
        if (inShelter)
        {
            HideWeapon();
            if (ZombieViewMgr.HasInstance) ZombieViewMgr.Instance.ClearZombieTarget(this);
        }
        else if (HasOutShelterTask()) SetWeapon();
    }

    /// <summary>A job that keeps the worker in the yard: the horde post, the chip hunt, the mine, the boss fight.</summary>
    public bool HasOutShelterTask() => isZombieHordeDefending || IsChipHunting || IsMining || isDefeatingBoss || IsScrapWorking;

    public void BackToShelter(Action? onReach) => SetTarget(GetShelterDoorInsidePos(), true, onReach);
}

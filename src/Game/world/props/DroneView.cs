using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The delivery drone on its pad: when workers find a pile empty and call for it, it flies to its
/// pick-up point, carries a load of <see cref="totalResCount"/> to the pile, drops it (the pile's count
/// grows by that much) and flies home. Its pad's level sets its speed.
/// </summary>
public sealed class DroneView : BaseBuildingView
{
    public const float TURN_SECONDS = 0.25f, FAR_START = 25f;

    public Transform? droneTr;
    public Vector3 spawnPos;
    public Transform? droneGetResPoint;
    public int totalResCount = 20;
    public float speed = 10f;
    public Sequence? sequence;

    /// <summary>True while a flight runs.</summary>
    public bool InWork => sequence is not null;

    public override void Init(RoomView? roomView)
    {
        base.Init(roomView);
        droneTr = Transform.Find("drone");
        droneGetResPoint = Transform.Find("droneGetResPoint");
        if (droneTr is not null)
        {
            spawnPos = droneTr.Position;
            droneTr.GameObject.SetActive(CanShowDrone());
        }
        RefreshData();
    }

    public override void Reset()
    {
        base.Reset();
        StopFlight();
        if (droneTr is not null)
        {
            droneTr.Position = spawnPos;
            droneTr.Rotation = Quaternion.Identity;
        }
        RefreshData();
    }

    public static bool CanShowDrone() => TutorialMgr.Instance.HasPassTutorial(TutorialType.StartBuild);

    /// <summary>Speed from the pad's level: 5 units a second at level 1, a quarter more each level.</summary>
    public void RefreshData()
    {
        int level = (int)BuildingMgr.Instance.GetBoostValue(BuildBoostType.DroneLv);
        speed = 5f * (1f + 0.25f * (level - 1));
        if (speed <= 0f) speed = 5f;
    }

    /// <summary>One delivery to the pile; <paramref name="action"/> runs when the drone is home again.</summary>
    public void FlyToGetRes(WorldResView resView, Action action)
    {
        if (droneTr is null)
        {
            // A pad without its body still restocks, so workers never wait on a drone nobody sees.
            Deliver(resView);
            action();
            return;
        }
        if (CanShowDrone() && droneGetResPoint is not null)
        {
            FlyTo(droneGetResPoint.Position, () => FlyBack(resView, action));
            return;
        }
        droneTr.GameObject.SetActive(true);
        FlyBack(resView, action);
    }

    /// <summary>A leg: across at flying height, then straight down onto the target (plus the cargo's height).</summary>
    public void FlyTo(Vector3 target, Action action)
    {
        StopFlight();
        var body = droneTr!;
        float height = spawnPos.Y;
        var above = new Vector3(target.X, height, target.Z);
        var down = new Vector3(target.X, target.Y + 1f, target.Z);
        float across = Vector3.Distance(new Vector3(body.Position.X, height, body.Position.Z), above) / speed;
        float drop = MathF.Abs(height - down.Y) / speed;
        var seq = Tweens.Sequence();
        sequence = seq;
        seq.AppendCallback(() => Face(above));
        seq.Append(body.DoMove(new Vector3(body.Position.X, height, body.Position.Z), 0f));
        seq.Append(body.DoMove(above, across).SetEase(Ease.Linear));
        seq.Append(body.DoMove(down, drop).SetEase(Ease.Linear));
        seq.AppendCallback(action);
    }

    /// <summary>The loaded leg to the pile, the drop, then the way home.</summary>
    public void FlyBack(WorldResView resView, Action action)
    {
        var body = droneTr!;
        var pile = resView.resParent?.Position ?? resView.ItemGO.Transform.Position;
        if (!CanShowDrone() && droneGetResPoint is not null)
        {
            // Before the build step it arrives from afar, not from its pad.
            var from = droneGetResPoint.Position;
            var dir = pile - from;
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-6f) body.Position = new Vector3(from.X, spawnPos.Y, from.Z) - Vector3.Normalize(dir) * FAR_START;
        }
        FlyTo(pile, () =>
        {
            Deliver(resView);
            FlyBack(action);
        });
    }

    /// <summary>The way home: straight up, across to the pad, and down.</summary>
    public void FlyBack(Action action)
    {
        StopFlight();
        var body = droneTr!;
        var up = new Vector3(body.Position.X, spawnPos.Y, body.Position.Z);
        var seq = Tweens.Sequence();
        sequence = seq;
        seq.Append(body.DoMove(up, MathF.Abs(up.Y - body.Position.Y) / speed).SetEase(Ease.Linear));
        seq.AppendCallback(() => Face(spawnPos));
        seq.Append(body.DoMove(spawnPos, Vector3.Distance(up, spawnPos) / speed).SetEase(Ease.Linear));
        seq.AppendCallback(() =>
        {
            body.Rotation = Quaternion.Identity;
            sequence = null;
            action();
        });
    }

    private void Deliver(WorldResView resView)
    {
        (resView.resInfo ?? WorldMgr.Instance.GetResInfo(resView.resType))?.AddResCount(totalResCount);
        resView.waitDrone = false;
    }

    private void Face(Vector3 target)
    {
        if (droneTr is null) return;
        var dir = target - droneTr.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f) return;
        droneTr.DoRotate(MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), TURN_SECONDS).SetEase(Ease.Linear);
    }

    private void StopFlight()
    {
        var seq = sequence;
        sequence = null;
        seq?.Kill();
    }
}

using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Carries a human across the link its agent met: a walk through a door, or a climb when the link is
/// tagged "Ladder". Every tween it starts is killed when the task ends, so a stopped crossing leaves
/// nothing moving the human.
/// </summary>
public sealed class OnMeshLink : BaseHumanAction
{
    public const string LADDER_TAG = "Ladder";
    public const float WALK_ANIM_SPEED = 0.75f;
    public const float ENTER_SPEED_MUL = 0.5f;
    public const float TURN_TIME = 0.25f;
    public const float CLIMB_UP_CORRECTION = -3f;
    public const float CLIMB_DOWN_CORRECTION = 1f;

    public Transform? humanTr;
    public TaskHandle? coDelay;
    public readonly List<Tween> tweenList = new();

    public override void OnStart()
    {
        base.OnStart();
        humanTr = humanView?.Transform;
        coDelay = humanView is null ? null : MyCoDelegator.Coroutine(Delay());
    }

    public override TaskResult OnUpdate() => coDelay is { IsRunning: true } ? TaskResult.Running : TaskResult.Success;

    public override void OnEnd()
    {
        MyCoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
        foreach (var t in tweenList)
            if (t.IsActive) t.Kill();
        tweenList.Clear();
    }

    public T? AddTween<T>(T? tween) where T : Tween
    {
        if (tween is not null) tweenList.Add(tween);
        return tween;
    }

    /// <summary>Eases the move animation to the target at one unit per second; null when it is set at once.</summary>
    public Tween? ChangeSpeed(float target)
    {
        var view = humanView!;
        float current = view.GetMoveAnimSpeed();
        if (current == target || float.IsNaN(current))
        {
            view.SetMoveAnim(target);
            return null;
        }
        return AddTween(Tweens.To(current, target, MathF.Abs(current - target), view.SetMoveAnim).SetEase(Ease.Linear));
    }

    /// <summary>Seconds to cover a distance at the given share of the human's speed; 0 when it cannot move.</summary>
    public float MoveTime(float distance, float speedShare)
    {
        float speed = HumanView.baseSpeed * humanView!.GetCurSpeedMul() * speedShare;
        return speed > 0f && float.IsFinite(speed) ? distance / speed : 0f;
    }

    private IEnumerator MoveTo(Vector3 to, float time)
    {
        if (time <= 0f)
        {
            humanTr!.Position = to;
            yield break;
        }
        yield return AddTween(humanTr!.DoMove(to, time).SetEase(Ease.Linear));
    }

    public IEnumerator EnterOrOut(Vector3 from, Vector3 to) => MoveTo(to, MoveTime(Vector3.Distance(from, to), ENTER_SPEED_MUL));

    private IEnumerator Delay()
    {
        var view = humanView;
        if (view?.richSpecial is not { } link) yield break;
        if (view.aiPath is not null) view.aiPath.CanMove = false;
        ChangeSpeed(0.5f);
        if (link.Link.GameObject.CompareTag(LADDER_TAG))
        {
            bool inFly = view is WorkerView worker && worker.adSpeedMul > 1f;
            yield return Ladder(link, inFly);
        }
        else yield return NormalLink(link);
        view.aiPath?.Teleport(link.RelativeEnd);
        var slow = ChangeSpeed(0f);
        if (slow is not null) yield return slow;
        view.richSpecial = null;
    }

    public IEnumerator NormalLink(OffMeshLinkInfo link)
    {
        ChangeSpeed(WALK_ANIM_SPEED);
        var entry = link.EntryMarker;
        var exit = link.ExitMarker;
        AddTween(humanTr!.DoRotate(entry.Rotation, TURN_TIME).SetEase(Ease.Linear));
        yield return EnterOrOut(link.RelativeStart, entry.Position);
        yield return MoveTo(exit.Position, MoveTime(Vector3.Distance(entry.Position, exit.Position), WALK_ANIM_SPEED));
        yield return EnterOrOut(exit.Position, link.RelativeEnd);
    }

    /// <summary>Where a climber hangs and where it climbs to, beside the ladder's markers.</summary>
    public static void LadderPoints(OffMeshLinkInfo link, float offsetDir, Vector3 humanPos, bool inFly,
        out bool climbUp, out Vector3 start, out Vector3 top)
    {
        var offset = link.Link.Transform.Forward * offsetDir;
        var exit = link.ExitMarker.Position;
        climbUp = exit.Y > humanPos.Y;
        start = link.EntryMarker.Position + offset;
        top = exit + offset;
        if (!inFly) top.Y += climbUp ? CLIMB_UP_CORRECTION : CLIMB_DOWN_CORRECTION;
    }

    public IEnumerator Ladder(OffMeshLinkInfo link, bool inFly)
    {
        var view = humanView!;
        LadderPoints(link, view.GetLadderOffsetDir(), humanTr!.Position, inFly, out bool climbUp, out var start, out var climbTo);
        var offset = link.Link.Transform.Forward * view.GetLadderOffsetDir();
        var exitPos = link.ExitMarker.Position + offset;
        if (!inFly)
        {
            float time = view.StartLadderAnim(climbUp);
            AddTween(humanTr.DoRotate(link.EntryMarker.Rotation, time).SetEase(Ease.Linear));
            if (time > 0f) yield return new WaitForSeconds(time * 0.5f);
        }
        yield return EnterOrOut(link.RelativeStart, start);
        yield return MoveTo(climbTo, MoveTime(Vector3.Distance(start, climbTo), 1f));
        if (!inFly)
        {
            float time = view.FinishLadderAnim(climbUp);
            yield return MoveTo(exitPos, time);
        }
        yield return EnterOrOut(exitPos, link.RelativeEnd);
    }
}

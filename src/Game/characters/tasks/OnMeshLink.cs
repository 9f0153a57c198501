using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Carries a human across the link its agent met: a walk through a door, or a climb when the link is
/// tagged "Ladder". Its moves, turns and speed changes are linear and stop when the task ends, so a
/// stopped crossing leaves nothing moving the human.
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
    public PooledTask coDelay;

    // The crossing's three linear channels: the human's position, its turn and its move animation.
    // They are this task's own and are stepped by its tick, so a crossing makes no tween objects;
    // ending the task stops all three where they stand.
    private readonly Channel m_move = new(), m_turn = new(), m_speed = new();
    // The pause before a climb; its length is read when the crossing yields it.
    private readonly WaitForSeconds m_climbWait = new(0f);

    public override void OnStart()
    {
        base.OnStart();
        humanTr = humanView?.Transform;
        coDelay.Stop();
        if (humanView is null)
        {
            coDelay = default;
            return;
        }
        m_crossing ??= new Crossing(this);
        m_crossing.Begin();
        coDelay = MyCoDelegator.PooledCoroutine(m_crossing);
    }

    public override TaskResult OnUpdate()
    {
        if (humanView is { } view && humanTr is { } tr)
        {
            float dt = FrameTime.DeltaTime;
            if (m_move.Step(dt, out float k)) tr.Position = Vector3.Lerp(m_move.FromPos, m_move.ToPos, k);
            if (m_turn.Step(dt, out k)) tr.Rotation = Quaternion.Slerp(m_turn.FromRot, m_turn.ToRot, k);
            if (m_speed.Step(dt, out k)) view.SetMoveAnim(m_speed.FromValue + (m_speed.ToValue - m_speed.FromValue) * k);
        }
        return coDelay.IsRunning ? TaskResult.Running : TaskResult.Success;
    }

    public override void OnEnd()
    {
        coDelay.Stop();
        coDelay = default;
        StopChannels();
    }

    /// <summary>Stops every move, turn and speed change of the crossing where it stands.</summary>
    public void StopChannels()
    {
        m_move.Stop();
        m_turn.Stop();
        m_speed.Stop();
    }

    /// <summary>True while the crossing still moves, turns or eases the human.</summary>
    public bool IsChanging => m_move.KeepWaiting || m_turn.KeepWaiting || m_speed.KeepWaiting;

    /// <summary>Eases the move animation to the target at one unit per second; null when it is set at once.</summary>
    public IYieldInstruction? ChangeSpeed(float target)
    {
        var view = humanView!;
        float current = view.GetMoveAnimSpeed();
        if (current == target || float.IsNaN(current))
        {
            m_speed.Stop();
            view.SetMoveAnim(target);
            return null;
        }
        m_speed.FromValue = current;
        m_speed.ToValue = target;
        return m_speed.Start(MathF.Abs(current - target));
    }

    private IYieldInstruction? Turn(Quaternion to, float time)
    {
        m_turn.FromRot = humanTr!.Rotation;
        m_turn.ToRot = to;
        if (time > 0f) return m_turn.Start(time);
        m_turn.Stop();
        humanTr.Rotation = to;
        return null;
    }

    /// <summary>One linear channel: where it runs from and to, how long, how far it got.</summary>
    private sealed class Channel : IYieldInstruction
    {
        public Vector3 FromPos, ToPos;
        public Quaternion FromRot, ToRot;
        public float FromValue, ToValue;
        private float m_duration, m_elapsed;
        private bool m_active;

        public bool KeepWaiting => m_active;

        public Channel Start(float duration)
        {
            m_duration = duration;
            m_elapsed = 0f;
            m_active = true;
            return this;
        }

        public void Stop() => m_active = false;

        public bool Step(float dt, out float k)
        {
            k = 0f;
            if (!m_active) return false;
            m_elapsed += dt;
            k = m_duration > 0f ? MathF.Min(1f, m_elapsed / m_duration) : 1f;
            if (k >= 1f) m_active = false;
            return true;
        }
    }

    /// <summary>Seconds to cover a distance at the given share of the human's speed; 0 when it cannot move.</summary>
    public float MoveTime(float distance, float speedShare)
    {
        float speed = HumanView.baseSpeed * humanView!.GetCurSpeedMul() * speedShare;
        return speed > 0f && float.IsFinite(speed) ? distance / speed : 0f;
    }

    /// <summary>A linear move of the human, or none (it is put there at once) when it takes no time.</summary>
    private IYieldInstruction? MoveTo(Vector3 to, float time)
    {
        m_move.FromPos = humanTr!.Position;
        m_move.ToPos = to;
        if (time > 0f) return m_move.Start(time);
        m_move.Stop();
        humanTr.Position = to;
        return null;
    }

    /// <summary>An approach or leave leg, at half the human's speed.</summary>
    public IYieldInstruction? EnterOrOut(Vector3 from, Vector3 to) => MoveTo(to, MoveTime(Vector3.Distance(from, to), ENTER_SPEED_MUL));

    // The crossing's outer routine, kept with the task: each crossing reuses it.
    private Crossing? m_crossing;

    /// <summary>
    /// Stops the walk, eases into the crossing's pace, runs the ladder climb or the plain link, puts
    /// the agent at the link's end, eases the pace to rest and clears the link.
    /// </summary>
    private sealed class Crossing(OnMeshLink task) : IEnumerator
    {
        private HumanView? m_view;
        private OffMeshLinkInfo m_link;
        private int m_step;

        public object? Current { get; private set; }

        public void Begin()
        {
            m_step = 0;
            m_view = null;
            m_link = default;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (m_step)
            {
                case 0:
                {
                    var view = task.humanView;
                    if (view?.richSpecial is not { } link) return End();
                    m_view = view;
                    m_link = link;
                    if (view.aiPath is not null) view.aiPath.CanMove = false;
                    task.ChangeSpeed(0.5f);
                    m_step = 1;
                    if (link.Link.GameObject.CompareTag(LADDER_TAG))
                    {
                        bool inFly = view is WorkerView worker && worker.adSpeedMul > 1f;
                        Current = task.Ladder(link, inFly);
                    }
                    else Current = task.NormalLink(link);
                    return true;
                }
                case 1:
                {
                    m_view!.aiPath?.Teleport(m_link.RelativeEnd);
                    m_step = 2;
                    var slow = task.ChangeSpeed(0f);
                    if (slow is null) goto case 2;
                    Current = slow;
                    return true;
                }
                case 2:
                    m_view!.richSpecial = null;
                    return End();
                default:
                    return false;
            }
        }

        private bool End()
        {
            m_step = 3;
            m_view = null;
            m_link = default;
            Current = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public IEnumerator NormalLink(OffMeshLinkInfo link)
    {
        ChangeSpeed(WALK_ANIM_SPEED);
        var entry = link.EntryMarker;
        var exit = link.ExitMarker;
        Turn(entry.Rotation, TURN_TIME);
        if (EnterOrOut(link.RelativeStart, entry.Position) is { } leg1) yield return leg1;
        if (MoveTo(exit.Position, MoveTime(Vector3.Distance(entry.Position, exit.Position), WALK_ANIM_SPEED)) is { } leg2) yield return leg2;
        if (EnterOrOut(exit.Position, link.RelativeEnd) is { } leg3) yield return leg3;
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
            Turn(link.EntryMarker.Rotation, time);
            if (time > 0f)
            {
                m_climbWait.Seconds = time * 0.5f;
                yield return m_climbWait;
            }
        }
        if (EnterOrOut(link.RelativeStart, start) is { } leg4) yield return leg4;
        if (MoveTo(climbTo, MoveTime(Vector3.Distance(start, climbTo), 1f)) is { } leg5) yield return leg5;
        if (!inFly)
        {
            float time = view.FinishLadderAnim(climbUp);
            if (MoveTo(exitPos, time) is { } leg6) yield return leg6;
        }
        if (EnterOrOut(exitPos, link.RelativeEnd) is { } leg7) yield return leg7;
    }
}

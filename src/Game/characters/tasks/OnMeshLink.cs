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
        private LadderPath m_ladder;
        private bool m_inFly;
        private int m_step;
        // The steps of a plain link's three legs and of a ladder's four, after the opening one.
        private const int NORMAL = 10, LADDER = 20;

        /// <summary>Yields the leg and goes on at <paramref name="next"/> once it ends; false when it took no time.</summary>
        private bool Yield(int next, object? leg)
        {
            m_step = next;
            Current = leg;
            return leg is not null;
        }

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
                    if (link.Link.GameObject.CompareTag(LADDER_TAG))
                    {
                        m_inFly = view is WorkerView worker && worker.adSpeedMul > 1f;
                        if (Yield(LADDER, task.BeginLadder(link, m_inFly, ref m_ladder))) return true;
                        goto case LADDER;
                    }
                    task.BeginNormalLink(link);
                    m_step = NORMAL;
                    goto case NORMAL;
                }
                case NORMAL:
                case NORMAL + 1:
                case NORMAL + 2:
                case NORMAL + 3:
                    // Each leg that takes no time goes straight on to the next.
                    while (m_step < NORMAL + 3)
                        if (Yield(m_step + 1, task.NormalLinkLeg(m_link, m_step - NORMAL))) return true;
                    goto case 1;
                case LADDER:
                case LADDER + 1:
                case LADDER + 2:
                case LADDER + 3:
                case LADDER + 4:
                    while (m_step < LADDER + 4)
                        if (Yield(m_step + 1, task.LadderLeg(m_link, m_inFly, m_ladder, m_step - LADDER))) return true;
                    goto case 1;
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

    /// <summary>Sets the pace and the turn to the entry of a plain link.</summary>
    private void BeginNormalLink(OffMeshLinkInfo link)
    {
        ChangeSpeed(WALK_ANIM_SPEED);
        Turn(link.EntryMarker.Rotation, TURN_TIME);
    }

    /// <summary>A plain link's legs: in to the entry, across to the exit, out to the link's end.</summary>
    private IYieldInstruction? NormalLinkLeg(OffMeshLinkInfo link, int leg)
    {
        var entry = link.EntryMarker;
        var exit = link.ExitMarker;
        return leg switch
        {
            0 => EnterOrOut(link.RelativeStart, entry.Position),
            1 => MoveTo(exit.Position, MoveTime(Vector3.Distance(entry.Position, exit.Position), WALK_ANIM_SPEED)),
            _ => EnterOrOut(exit.Position, link.RelativeEnd),
        };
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

    /// <summary>The points of one ladder climb, worked out when it begins.</summary>
    private struct LadderPath
    {
        public bool ClimbUp;
        public Vector3 Start, ClimbTo, ExitPos;
    }

    /// <summary>Works out the climb, starts its clip and turn; the pause before the climb, if any.</summary>
    private object? BeginLadder(OffMeshLinkInfo link, bool inFly, ref LadderPath path)
    {
        var view = humanView!;
        LadderPoints(link, view.GetLadderOffsetDir(), humanTr!.Position, inFly, out path.ClimbUp, out path.Start, out path.ClimbTo);
        var offset = link.Link.Transform.Forward * view.GetLadderOffsetDir();
        path.ExitPos = link.ExitMarker.Position + offset;
        if (inFly) return null;
        float time = view.StartLadderAnim(path.ClimbUp);
        Turn(link.EntryMarker.Rotation, time);
        if (time <= 0f) return null;
        m_climbWait.Seconds = time * 0.5f;
        return m_climbWait;
    }

    /// <summary>A ladder's legs: to its foot, the climb, off the top (not when flying), out to the link's end.</summary>
    private IYieldInstruction? LadderLeg(OffMeshLinkInfo link, bool inFly, in LadderPath path, int leg)
    {
        switch (leg)
        {
            case 0: return EnterOrOut(link.RelativeStart, path.Start);
            case 1: return MoveTo(path.ClimbTo, MoveTime(Vector3.Distance(path.Start, path.ClimbTo), 1f));
            case 2: return inFly ? null : MoveTo(path.ExitPos, humanView!.FinishLadderAnim(path.ClimbUp));
            default: return EnterOrOut(path.ExitPos, link.RelativeEnd);
        }
    }
}

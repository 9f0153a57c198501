using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The moving parts of a prop, played by its animator's state: a fan spins and a press bobs while the
/// machine's "InWork" state runs, door leaves swing open, a crate drops under its parachute. Each move
/// names the state it plays in and eases back to its rest pose in the others.
/// </summary>
public sealed class PropMotion : Behaviour
{
    public enum Kind
    {
        /// <summary>Turns about the axis at amount degrees a second.</summary>
        Spin,
        /// <summary>Moves to and fro along the axis by amount, once per period.</summary>
        Bob,
        /// <summary>Turns amount degrees about the axis, taking period seconds to open or close.</summary>
        Swing,
        /// <summary>Sinks steadily from amount along the axis to rest over period seconds from the state's start.</summary>
        Drop,
        /// <summary>Shrinks to nothing over period seconds from the state's start.</summary>
        Shrink,
        /// <summary>Shown at full size in the state, shrinking away over period seconds in the others.</summary>
        Visible,
        /// <summary>A particle effect that emits only in the state.</summary>
        Emit,
    }

    private sealed class Move
    {
        public required string State;
        public required Transform Target;
        public Kind Kind;
        public Vector3 Axis;
        public float Amount, Period;
        public Vector3 BasePos, BaseScale;
        public Quaternion BaseRot;
        public float Value;
        public ParticleEffect? Effect;
    }

    public Animator? animator;
    private readonly List<Move> m_moves = new();

    public int MoveCount => m_moves.Count;

    /// <summary>Adds a move of a part (its current local pose is its rest pose).</summary>
    public PropMotion Add(string state, Transform target, Kind kind, Vector3 axis, float amount, float period = 1f)
    {
        m_moves.Add(new Move
        {
            State = state, Target = target, Kind = kind, Axis = axis == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(axis),
            Amount = amount, Period = MathF.Max(0.01f, period),
            BasePos = target.LocalPosition, BaseScale = target.LocalScale, BaseRot = target.LocalRotation,
            Effect = kind == Kind.Emit ? target.GameObject.GetComponent<ParticleEffect>() : null,
        });
        return this;
    }

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void LateUpdate()
    {
        var anim = animator;
        string? state = anim is { IsActiveAndEnabled: true } ? anim.CurrentStateName : null;
        float t = anim?.StateTime ?? 0f;
        float dt = FrameTime.DeltaTime;
        for (int i = 0; i < m_moves.Count; i++)
        {
            var m = m_moves[i];
            if (!m.Target.IsAlive) continue;
            Apply(m, state is not null && string.Equals(state, m.State, StringComparison.Ordinal), t, dt);
        }
    }

    private static void Apply(Move m, bool on, float t, float dt)
    {
        var target = m.Target;
        switch (m.Kind)
        {
            case Kind.Spin:
                if (!on) return;
                m.Value = (m.Value + m.Amount * dt) % 360f;
                target.LocalRotation = m.BaseRot * Quaternion.CreateFromAxisAngle(m.Axis, m.Value * MathX.Deg2Rad);
                break;
            case Kind.Bob:
                m.Value = on ? m.Value + dt : 0f;
                target.LocalPosition = m.BasePos + m.Axis * (m.Amount * MathF.Sin(m.Value / m.Period * MathF.Tau));
                break;
            case Kind.Swing:
                m.Value = Approach(m.Value, on ? 1f : 0f, dt / m.Period);
                target.LocalRotation = m.BaseRot * Quaternion.CreateFromAxisAngle(m.Axis, m.Amount * Smooth(m.Value) * MathX.Deg2Rad);
                break;
            case Kind.Drop:
                float fall = on ? 1f - MathX.Clamp01(t / m.Period) : 0f;
                target.LocalPosition = m.BasePos + m.Axis * (m.Amount * fall);
                break;
            case Kind.Shrink:
                target.LocalScale = m.BaseScale * (on ? 1f - MathX.Clamp01(t / m.Period) : 1f);
                break;
            case Kind.Visible:
                m.Value = on ? 1f : Approach(m.Value, 0f, dt / m.Period);
                target.LocalScale = m.BaseScale * m.Value;
                break;
            case Kind.Emit:
                if (m.Effect is null) return;
                if (on && !m.Effect.IsPlaying) m.Effect.Play();
                else if (!on && m.Effect.IsPlaying) m.Effect.Stop();
                break;
        }
    }

    private static float Approach(float value, float goal, float step) =>
        value < goal ? MathF.Min(goal, value + step) : MathF.Max(goal, value - step);

    private static float Smooth(float k) => k * k * (3f - 2f * k);
}

using System.Numerics;

namespace Burrowkeeps.Engine.Figures;

/// <summary>
/// Poses a figure's bones every frame from its <see cref="Animator"/>: the current clip picks the
/// motion and its progress, the parameters switch the layers (gun drawn, minigun, fists up, limping,
/// jetpack), a filled carry socket raises the arms to the load. A change of clip and every layer fade
/// over <see cref="CrossFadeSeconds"/>. The legs' cycle advances by the ground the figure actually
/// covers (or, standing in place, by the "speed" parameter), so feet never slide.
/// </summary>
public sealed class FigureAnimator : Behaviour
{
    public const float CrossFadeSeconds = 0.15f;

    // Longest move in one frame still read as walking; a farther jump is a teleport.
    private const float TeleportDistance = 1.5f;

    private readonly FigurePose _from = new();
    private readonly FigurePose _target = new();
    private readonly FigurePose _pose = new();
    private Figure? _figure;
    private Animator? _animator;
    private AnimationClip? _clip;
    private FigureMotion _motion;
    private float _fade = 1f;
    private bool _posed;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private float _speed;
    private float _phase;
    private float _climbPhase;
    private float _clock;
    private float _aim, _minigun, _carry, _injured, _melee, _fly;

    /// <summary>World units per second of ground speed that one unit of the "speed" parameter stands for, when standing in place.</summary>
    public float UnitsPerSpeed { get; set; } = 2.5f;

    /// <summary>Skip posing while the figure is well outside an orthographic drawing camera's view (on by default).</summary>
    public bool CullOutOfView { get; set; } = true;

    /// <summary>The pose put on the bones in the last step.</summary>
    public FigurePose Pose => _pose;

    /// <summary>The motion of the current clip.</summary>
    public FigureMotion Motion => _motion;

    /// <summary>Ground speed used for the legs in the last step, in the figure's own units per second.</summary>
    public float GaitSpeed => _speed;

    /// <summary>Where the legs are in their cycle (0..1).</summary>
    public float GaitPhase => _phase;

    /// <summary>How far the last clip change has faded in (1: done).</summary>
    public float CrossFade => MathX.Clamp01(_fade / CrossFadeSeconds);

    private static EngineLoop? s_countLoop;
    private static int s_count;

    protected override void Awake()
    {
        _figure = GetComponent<Figure>();
        _animator = GetComponent<Animator>();
        // Figures of one kind standing side by side should not breathe in step. The offset follows the
        // order figures are made in, not the object's identity: the clock times the figure's events,
        // and a run must replay exactly.
        if (!ReferenceEquals(s_countLoop, EngineLoop.Current))
        {
            s_countLoop = EngineLoop.Current;
            s_count = 0;
        }
        _clock = (s_count++ * 389 & 1023) / 97f;
    }

    // A figure taken back out of a pool starts afresh where it now stands: no stride from its old
    // place, no fade from the pose it was put away in.
    protected override void OnEnable()
    {
        _hasLast = false;
        _posed = false;
        _speed = 0f;
    }

    protected override void LateUpdate() => Step(FrameTime.DeltaTime);

    /// <summary>One frame of posing (the frame loop calls it after the animators advanced).</summary>
    public void Step(float dt)
    {
        var figure = _figure ??= GetComponent<Figure>();
        var animator = _animator ??= GetComponent<Animator>();
        if (figure is null || figure.Rig is null) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var p = figure.Proportions;
        var style = figure.Style;

        // Ground speed from how far the figure moved, in its own (unscaled) units.
        var position = figure.Transform.Position;
        float scale = MathF.Abs(figure.Rig.LossyScale.Y);
        if (!(scale > 1e-4f)) scale = 1f;
        float moved = 0f, climbed = 0f;
        if (_hasLast && dt > 0f)
        {
            var d = position - _lastPosition;
            float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (flat + MathF.Abs(d.Y) < TeleportDistance * scale)
            {
                moved = flat / scale;
                climbed = MathF.Abs(d.Y) / scale;
            }
        }
        _lastPosition = position;
        _hasLast = true;

        float playback = animator is null ? 1f : animator.Speed;
        if (!float.IsFinite(playback) || playback < 0f) playback = 0f;
        float measured = dt > 0f ? moved / dt : 0f;
        float wanted = measured;
        if (measured < 0.05f && animator is not null)
        {
            // Standing in place with a speed set: walk on the spot at the speed it stands for.
            float param = animator.GetFloat(FigureControllers.Speed);
            if (float.IsFinite(param) && param > 0.01f) wanted = param * UnitsPerSpeed * playback / scale;
        }
        wanted = Math.Clamp(float.IsFinite(wanted) ? wanted : 0f, 0f, 14f);
        // Ease the speed a little so a jittery path does not make the stride twitch.
        _speed += (wanted - _speed) * MathX.Clamp01(dt * 12f);
        if (_speed < 0.01f && wanted == 0f) _speed = 0f;
        float cycle = FigureMotions.CycleLength(p, style, _speed);
        float travelled = measured >= 0.05f ? moved : _speed * dt;
        _phase = Wrap(_phase + travelled / cycle);
        _climbPhase = Wrap(_climbPhase + climbed / 0.9f);
        _clock += dt * playback;
        if (_clock > 3600f) _clock -= 3600f;

        // The clip and its progress.
        var clip = animator?.CurrentClip;
        if (!ReferenceEquals(clip, _clip))
        {
            _clip = clip;
            _motion = FigureControllers.MotionOf(clip);
            if (_posed)
            {
                _from.CopyFrom(_pose);
                _fade = 0f;
            }
        }
        float normalized = animator is null ? 0f : animator.NormalizedTime;
        if (clip is not null && clip.Loop) normalized -= MathF.Floor(normalized);

        // Layers fade in and out at the cross-fade's pace (and start where they stand on a fresh pose).
        float k = _posed ? MathX.Clamp01(dt / CrossFadeSeconds) : 1f;
        bool human = style == FigureStyle.Human;
        bool weapon = human && animator is not null && animator.GetInteger(FigureControllers.Weapon) > 0;
        bool minigun = weapon && animator!.GetBool(FigureControllers.IsADWorker);
        Approach(ref _aim, weapon && !minigun ? 1f : 0f, k);
        Approach(ref _minigun, minigun ? 1f : 0f, k);
        Approach(ref _carry, human && figure.IsCarrying ? 1f : 0f, k);
        Approach(ref _injured, human && animator is not null && animator.GetBool(FigureControllers.Injured) ? 1f : 0f, k);
        Approach(ref _melee, human && animator is not null && animator.GetBool(FigureControllers.Melee) ? 1f : 0f, k);
        Approach(ref _fly, human && animator is not null && animator.GetBool(FigureControllers.InFly) ? 1f : 0f, k);

        // Out of the drawing camera's sight nobody sees the limbs: keep count of the cycle, skip the pose,
        // and snap to the right one when the figure comes back into view.
        if (CullOutOfView && ViewCheck.IsOutOfView(position, p.StandingHeight * scale + 1f))
        {
            _posed = false;
            return;
        }

        var state = new FigureMotionState
        {
            Motion = _motion,
            Normalized = normalized,
            Speed = _speed,
            Phase = _phase,
            ClimbPhase = _climbPhase,
            Clock = _clock,
            Aim = _aim, Minigun = _minigun, Carry = _carry, Injured = _injured, Melee = _melee, Fly = _fly,
        };
        FigureMotions.Evaluate(p, style, state, _target);

        if (!_posed)
        {
            _pose.CopyFrom(_target);
            _posed = true;
            _fade = CrossFadeSeconds;
        }
        else
        {
            _fade = MathF.Min(CrossFadeSeconds, _fade + dt);
            float w = FigureMotions.Smooth(0f, 1f, _fade / CrossFadeSeconds);
            if (w >= 1f) _pose.CopyFrom(_target);
            else _pose.Blend(_from, _target, w);
        }
        if (!_pose.IsFinite()) _pose.Clear();
        figure.Apply(_pose);
    }

    /// <summary>The drawing camera's view, worked out once a frame for every figure.</summary>
    private static class ViewCheck
    {
        private static int s_frame = -1;
        private static EngineLoop? s_loop;
        private static bool s_active;
        private static Vector3 s_position;
        private static Quaternion s_inverse;
        private static Vector2 s_half;

        public static bool IsOutOfView(Vector3 world, float margin)
        {
            var loop = EngineLoop.Current;
            int frame = loop.Time.FrameCount;
            if (frame != s_frame || !ReferenceEquals(loop, s_loop))
            {
                s_frame = frame;
                s_loop = loop;
                var camera = Camera.Drawing;
                // Only the game's orthographic view is culled; a perspective camera keeps every figure posed.
                s_active = camera is not null && camera.Orthographic && camera.OrthographicSize > 0f;
                if (s_active)
                {
                    var t = camera!.Transform;
                    s_position = camera.ViewPosition;
                    s_inverse = Quaternion.Inverse(t.Rotation);
                    s_half = new Vector2(camera.OrthographicSize * camera.GetAspect(), camera.OrthographicSize);
                }
            }
            if (!s_active) return false;
            var local = Vector3.Transform(world - s_position, s_inverse);
            return MathF.Abs(local.X) > s_half.X + margin || MathF.Abs(local.Y) > s_half.Y + margin;
        }
    }

    private static void Approach(ref float value, float target, float step) => value = MathX.MoveTowards(value, target, step);

    private static float Wrap(float x) => float.IsFinite(x) ? x - MathF.Floor(x) : 0f;
}

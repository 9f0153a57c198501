namespace Burrowkeeps.Engine;

/// <summary>
/// Places its object on a spline at a percent or a distance and keeps the pose there. Backward
/// followers face back along the curve. With <see cref="FollowSpeed"/> above 0 it also drives
/// itself along in Update, raising the triggers it crosses.
/// </summary>
public sealed class SplineFollower : Behaviour
{
    private SplineSample _result;
    private bool _placed;

    public Spline? Spline { get; set; }

    public SplineDirection Direction { get; set; } = SplineDirection.Forward;

    /// <summary>Units per second of its own travel in Update; 0 leaves moving to the caller.</summary>
    public float FollowSpeed { get; set; }

    /// <summary>On a closed spline its own travel goes round and round; otherwise it stops at the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Writes the pose onto the transform whenever it moves.</summary>
    public bool ApplyPose { get; set; } = true;

    /// <summary>Where the follower is now.</summary>
    public SplineSample Result => _result;

    public double Percent => _result.Percent;

    public void SetPercent(double percent, bool checkTriggers = false)
    {
        if (Spline is null) return;
        if (double.IsNaN(percent)) percent = 0.0;
        MoveTo(Math.Clamp(percent, 0.0, 1.0), checkTriggers);
    }

    /// <summary>Puts the follower at an arc length from the start (clamped to the curve).</summary>
    public void SetDistance(float distance, bool checkTriggers = false)
    {
        if (Spline is null) return;
        MoveTo(Spline.PercentAtLength(float.IsNaN(distance) ? 0f : distance), checkTriggers);
    }

    /// <summary>Goes a distance along its direction from where it is.</summary>
    public void Move(float distance, bool checkTriggers = true)
    {
        if (Spline is null) return;
        MoveTo(Spline.Travel(_result.Percent, distance, Direction), checkTriggers);
    }

    protected override void Update()
    {
        if (Spline is null || FollowSpeed <= 0f) return;
        float step = FollowSpeed * EngineLoop.Current.Time.DeltaTime;
        double before = _result.Percent;
        double next = Spline.Travel(before, step, Direction);
        if (Loop && Spline.Closed)
        {
            bool forward = Direction == SplineDirection.Forward;
            if (forward ? next >= 1.0 : next <= 0.0)
            {
                // Cross the seam: the rest of the step goes on from the other end.
                float used = Spline.CalculateLength(before, forward ? 1.0 : 0.0);
                MoveTo(forward ? 1.0 : 0.0, true);
                _result.Percent = forward ? 0.0 : 1.0;
                next = Spline.Travel(_result.Percent, MathF.Max(0f, step - used), Direction);
            }
        }
        MoveTo(next, true);
    }

    private void MoveTo(double percent, bool checkTriggers)
    {
        var spline = Spline!;
        double before = _result.Percent;
        spline.Evaluate(percent, ref _result);
        if (Direction == SplineDirection.Backward)
        {
            _result.Forward = -_result.Forward;
            _result.Rotation = MathX.LookRotation(_result.Forward, System.Numerics.Vector3.UnitY);
        }
        if (ApplyPose) Transform.SetPositionAndRotation(_result.Position, _result.Rotation);
        if (checkTriggers && _placed) spline.CheckTriggers(before, percent, this);
        _placed = true;
    }
}

using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>A point of a spline: where it is, how it faces (along the curve, world up) and its percent.</summary>
public struct SplineSample
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Forward;
    public double Percent;

    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

public enum SplineDirection { Forward = 1, Backward = -1 }

/// <summary>A percent on a spline that followers report when they cross it.</summary>
public sealed class SplineTrigger
{
    public string Name { get; set; } = "";
    public double Percent { get; set; }

    /// <summary>Which way of crossing counts.</summary>
    public SplineTriggerType Type { get; set; } = SplineTriggerType.Double;

    /// <summary>Raised with the follower that crossed.</summary>
    public event Action<SplineFollower>? OnCross;

    internal bool Crosses(double from, double to)
    {
        if (from < to) return Type != SplineTriggerType.Backward && from < Percent && Percent <= to;
        if (from > to) return Type != SplineTriggerType.Forward && to <= Percent && Percent < from;
        return false;
    }

    internal void Invoke(SplineFollower who) => OnCross?.Invoke(who);
}

public enum SplineTriggerType { Double, Forward, Backward }

public sealed class SplineTriggerGroup
{
    public string Name { get; set; } = "";
    public List<SplineTrigger> Triggers { get; } = new();

    public SplineTrigger AddTrigger(double percent, SplineTriggerType type = SplineTriggerType.Double, string name = "")
    {
        var t = new SplineTrigger { Percent = percent, Type = type, Name = name };
        Triggers.Add(t);
        return t;
    }
}

/// <summary>
/// A Catmull-Rom curve through control points given in the object's local space, open or closed.
/// Percent runs evenly over the segments (0 at the first point, 1 at the last, or back at the first
/// when closed); distances come from an arc-length table measured in world space, so
/// <see cref="Travel"/> and <see cref="CalculateLength"/> agree to well under a thousandth of the length.
/// The table is rebuilt when the points change or the transform moves.
/// </summary>
public sealed class Spline : Behaviour
{
    /// <summary>Table samples per segment; enough for the length to be good to 0.1% on sharp bends.</summary>
    public const int SamplesPerSegment = 64;

    private Vector3[] _points = Array.Empty<Vector3>();
    private bool _closed;
    private bool _dirty = true;
    private Vector3[] _samples = Array.Empty<Vector3>(); // world positions at evenly spaced percents
    private float[] _lengths = Array.Empty<float>();      // arc length from percent 0 to each sample
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale) _builtFor;

    public List<SplineTriggerGroup> TriggerGroups { get; } = new();

    public bool Closed
    {
        get => _closed;
        set { if (_closed != value) { _closed = value; _dirty = true; } }
    }

    public int PointCount => _points.Length;

    /// <summary>Control points in local space.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    public void SetPoints(ReadOnlySpan<Vector3> localPoints)
    {
        _points = localPoints.ToArray();
        _dirty = true;
    }

    public Vector3 GetPoint(int index) => _points[index];

    public void SetPoint(int index, Vector3 local)
    {
        _points[index] = local;
        _dirty = true;
    }

    public SplineTriggerGroup AddTriggerGroup(string name = "")
    {
        var g = new SplineTriggerGroup { Name = name };
        TriggerGroups.Add(g);
        return g;
    }

    /// <summary>Measures the curve now (after moving it), instead of on the next query.</summary>
    public void RebuildImmediate() => Rebuild();

    private int Segments => _points.Length < 2 ? 0 : _closed && _points.Length > 2 ? _points.Length : _points.Length - 1;

    // ---- Evaluation ----

    public SplineSample Evaluate(double percent)
    {
        var s = new SplineSample();
        Evaluate(percent, ref s);
        return s;
    }

    public void Evaluate(double percent, ref SplineSample result)
    {
        percent = Math.Clamp(percent, 0.0, 1.0);
        var t = Transform;
        result.Percent = percent;
        int segments = Segments;
        Vector3 localPos, localTan;
        if (segments == 0)
        {
            localPos = _points.Length > 0 ? _points[0] : Vector3.Zero;
            localTan = Vector3.Zero;
        }
        else
        {
            double u = percent * segments;
            int i = Math.Min((int)u, segments - 1);
            float f = (float)(u - i);
            CatmullRom.Segment(_points, _closed && _points.Length > 2, i, out var p0, out var p1, out var p2, out var p3);
            localPos = CatmullRom.Point(p0, p1, p2, p3, f);
            localTan = CatmullRom.Tangent(p0, p1, p2, p3, f);
            if (localTan.LengthSquared() < 1e-12f) localTan = p2 - p1; // a stop on a repeated point
        }
        result.Position = t.TransformPoint(localPos);
        var forward = localTan.LengthSquared() < 1e-12f ? t.Forward : t.TransformVector(localTan);
        if (forward.LengthSquared() < 1e-12f) forward = Vector3.UnitZ;
        result.Forward = Vector3.Normalize(forward);
        result.Rotation = MathX.LookRotation(result.Forward, Vector3.UnitY);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        var s = new SplineSample();
        Evaluate(percent, ref s);
        return s.Position;
    }

    // ---- Lengths ----

    /// <summary>The arc length between two percents (in either order).</summary>
    public float CalculateLength(double from = 0.0, double to = 1.0)
    {
        EnsureBuilt();
        if (to < from) (from, to) = (to, from);
        return LengthAt(to) - LengthAt(from);
    }

    /// <summary>The percent reached by going <paramref name="distance"/> along the curve from a percent; it stops at the ends.</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        EnsureBuilt();
        from = Math.Clamp(from, 0.0, 1.0);
        if (_lengths.Length < 2 || _lengths[^1] <= 0f || float.IsNaN(distance)) return from;
        float target = LengthAt(from) + (direction == SplineDirection.Backward ? -distance : distance);
        return PercentAtLength(target);
    }

    /// <summary>The percent at an arc length from the start, clamped to the curve.</summary>
    public double PercentAtLength(float length)
    {
        EnsureBuilt();
        if (_lengths.Length < 2) return 0.0;
        float total = _lengths[^1];
        if (total <= 0f || length <= 0f) return 0.0;
        if (length >= total) return 1.0;
        return CatmullRom.SampleAtLength(_lengths, length) / (_lengths.Length - 1);
    }

    private float LengthAt(double percent)
    {
        if (_lengths.Length < 2) return 0f;
        double u = Math.Clamp(percent, 0.0, 1.0) * (_lengths.Length - 1);
        int i = Math.Min((int)u, _lengths.Length - 2);
        float f = (float)(u - i);
        return _lengths[i] + (_lengths[i + 1] - _lengths[i]) * f;
    }

    // ---- Projection ----

    /// <summary>
    /// The point of the curve nearest to <paramref name="point"/> between two percents: the table's
    /// samples find the nearest span, then <paramref name="subdivisions"/> rounds narrow it down.
    /// </summary>
    public void Project(Vector3 point, ref SplineSample result, double from = 0.0, double to = 1.0, int subdivisions = 4)
    {
        EnsureBuilt();
        if (to < from) (from, to) = (to, from);
        from = Math.Clamp(from, 0.0, 1.0);
        to = Math.Clamp(to, 0.0, 1.0);
        int n = _samples.Length - 1;
        if (n < 1)
        {
            Evaluate(from, ref result);
            return;
        }
        int first = (int)Math.Floor(from * n), last = (int)Math.Ceiling(to * n);
        int best = first;
        float bestD = float.MaxValue;
        for (int i = first; i <= last; i++)
        {
            float d = Vector3.DistanceSquared(_samples[i], point);
            if (d < bestD) { bestD = d; best = i; }
        }
        // Narrow the window around the best sample by thirds; the distance is smooth there.
        double lo = Math.Max(from, (best - 1) / (double)n), hi = Math.Min(to, (best + 1) / (double)n);
        int rounds = Math.Max(1, subdivisions) * 6;
        for (int r = 0; r < rounds; r++)
        {
            double a = lo + (hi - lo) / 3.0, b = hi - (hi - lo) / 3.0;
            if (Vector3.DistanceSquared(EvaluatePosition(a), point) <= Vector3.DistanceSquared(EvaluatePosition(b), point)) hi = b;
            else lo = a;
        }
        Evaluate((lo + hi) * 0.5, ref result);
    }

    // ---- Triggers ----

    /// <summary>Raises the triggers a follower crossed going from one percent to another.</summary>
    internal void CheckTriggers(double from, double to, SplineFollower who)
    {
        if (from == to) return;
        for (int g = 0; g < TriggerGroups.Count; g++)
        {
            var list = TriggerGroups[g].Triggers;
            for (int i = 0; i < list.Count; i++)
            {
                var trig = list[i];
                if (!trig.Crosses(from, to)) continue;
                try { trig.Invoke(who); }
                catch (Exception e) { Log.Exception(e, "Spline trigger " + trig.Name); }
            }
        }
    }

    // ---- Table ----

    private void EnsureBuilt()
    {
        if (_dirty || Pose() != _builtFor) Rebuild();
    }

    private (Vector3, Quaternion, Vector3) Pose() => (Transform.Position, Transform.Rotation, Transform.LossyScale);

    private void Rebuild()
    {
        _dirty = false;
        _builtFor = Pose();
        int segments = Segments;
        int count = segments == 0 ? 0 : segments * SamplesPerSegment + 1;
        if (_samples.Length != count)
        {
            _samples = new Vector3[count];
            _lengths = new float[count];
        }
        if (count == 0) return;
        var s = new SplineSample();
        double total = 0.0;
        for (int i = 0; i < count; i++)
        {
            Evaluate(i / (double)(count - 1), ref s);
            _samples[i] = s.Position;
            if (i > 0) total += Vector3.Distance(_samples[i - 1], _samples[i]);
            _lengths[i] = (float)total;
        }
    }
}

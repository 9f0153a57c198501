using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>A number with a per-step callback, as double, float or rounded int.</summary>
public sealed class NumberTween : Tween
{
    private readonly double _from, _to;
    private readonly Action<double>? _onDouble;
    private readonly Action<float>? _onFloat;
    private readonly Action<int>? _onInt;

    internal NumberTween(double from, double to, float duration, Action<double>? d, Action<float>? f, Action<int>? i)
    {
        _from = from;
        _to = to;
        Duration = duration;
        _onDouble = d;
        _onFloat = f;
        _onInt = i;
    }

    /// <summary>The value at the last step.</summary>
    public double Value { get; private set; }

    protected override void Begin() => Value = _from;

    protected override void Apply(float p)
    {
        Value = p >= 1f ? _to : _from + (_to - _from) * p;
        _onDouble?.Invoke(Value);
        _onFloat?.Invoke((float)Value);
        _onInt?.Invoke((int)Math.Round(Value));
    }
}

/// <summary>A vector property reached through a getter and a setter.</summary>
public sealed class VectorTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _end;
    private Vector3 _start;

    internal VectorTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = duration;
    }

    protected override void Begin() => _start = _getter();

    protected override void Apply(float p) => _setter(p >= 1f ? _end : _start + (_end - _start) * p);
}

public enum TransformChannel { Position, LocalPosition, LocalX, LocalY, LocalZ, Rotation, LocalRotation, Scale }

/// <summary>Moves, turns or scales a transform from where it is when the tween starts.</summary>
public sealed class TransformTween : Tween
{
    private Transform _target;
    private TransformChannel _channel;
    private Vector3 _endV;
    private Quaternion _endQ;
    private Vector3 _startV;
    private Quaternion _startQ;

    internal TransformTween(Transform target, TransformChannel channel, Vector3 end, Quaternion endRotation, float duration)
    {
        _target = target;
        Set(target, channel, end, endRotation, duration);
    }

    /// <summary>Aims a fresh or recycled tween.</summary>
    internal void Set(Transform target, TransformChannel channel, Vector3 end, Quaternion endRotation, float duration)
    {
        _target = target;
        _channel = channel;
        _endV = end;
        _endQ = endRotation;
        Duration = duration;
    }

    public Transform Target => _target;

    /// <summary>Lets go of the target while the tween waits in the pool.</summary>
    internal void Clear() => _target = null!;

    protected override bool TargetAlive => _target.IsAlive;

    protected override void Begin()
    {
        switch (_channel)
        {
            case TransformChannel.Position: _startV = _target.Position; break;
            case TransformChannel.Rotation: _startQ = _target.Rotation; break;
            case TransformChannel.LocalRotation: _startQ = _target.LocalRotation; break;
            case TransformChannel.Scale: _startV = _target.LocalScale; break;
            default: _startV = _target.LocalPosition; break;
        }
    }

    protected override void Apply(float p)
    {
        Vector3 v = p >= 1f ? _endV : _startV + (_endV - _startV) * p;
        switch (_channel)
        {
            case TransformChannel.Position: _target.Position = v; break;
            case TransformChannel.LocalPosition: _target.LocalPosition = v; break;
            case TransformChannel.LocalX: { var l = _target.LocalPosition; l.X = v.X; _target.LocalPosition = l; break; }
            case TransformChannel.LocalY: { var l = _target.LocalPosition; l.Y = v.Y; _target.LocalPosition = l; break; }
            case TransformChannel.LocalZ: { var l = _target.LocalPosition; l.Z = v.Z; _target.LocalPosition = l; break; }
            case TransformChannel.Rotation: _target.Rotation = p >= 1f ? _endQ : Quaternion.Slerp(_startQ, _endQ, p); break;
            case TransformChannel.LocalRotation: _target.LocalRotation = p >= 1f ? _endQ : Quaternion.Slerp(_startQ, _endQ, p); break;
            case TransformChannel.Scale: _target.LocalScale = v; break;
        }
    }
}

/// <summary>
/// The local (or world) position along a Catmull-Rom curve from where the transform is through the
/// waypoints, at an even speed: the curve is measured with <c>resolution</c> samples per segment when it starts.
/// </summary>
public sealed class PathTween : Tween
{
    private Transform _target;
    private int _resolution;
    private bool _world;
    // The start point and the waypoints after it; a recycled tween keeps its buffers and only grows them.
    private Vector3[] _points = [];
    private int _pointCount;
    private float[] _sampleLength = [];
    private int _sampleCount;
    private float _totalLength;

    internal PathTween(Transform target, ReadOnlySpan<Vector3> waypoints, float duration, int resolution, bool world = false)
    {
        _target = target;
        Set(target, waypoints, duration, resolution, world);
    }

    /// <summary>Aims a fresh or recycled tween; the waypoints are copied.</summary>
    internal void Set(Transform target, ReadOnlySpan<Vector3> waypoints, float duration, int resolution, bool world)
    {
        _world = world;
        _target = target;
        _resolution = Math.Max(1, resolution);
        Duration = duration;
        _pointCount = waypoints.Length + 1;
        _sampleCount = (_pointCount - 1) * _resolution + 1;
        ReserveBuffers(waypoints.Length, _resolution);
        waypoints.CopyTo(_points.AsSpan(1));
        _totalLength = 0f;
    }

    /// <summary>Room for a path of that many waypoints at that resolution, so aiming at one grows nothing.</summary>
    internal void ReserveBuffers(int waypoints, int resolution)
    {
        int points = waypoints + 1, samples = waypoints * Math.Max(1, resolution) + 1;
        if (_points.Length < points) _points = new Vector3[points];
        if (_sampleLength.Length < samples) _sampleLength = new float[samples];
    }

    protected override bool TargetAlive => _target.IsAlive;

    /// <summary>Lets go of the target while the tween waits in the pool.</summary>
    internal void Clear() => _target = null!;

    private ReadOnlySpan<Vector3> Points => _points.AsSpan(0, _pointCount);

    protected override void Begin()
    {
        _points[0] = _world ? _target.Position : _target.LocalPosition;
        var lengths = _sampleLength.AsSpan(0, _sampleCount);
        lengths[0] = 0f;
        var prev = _points[0];
        for (int i = 1; i < lengths.Length; i++)
        {
            var p = Evaluate((float)i / _resolution);
            lengths[i] = lengths[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        _totalLength = lengths[^1];
    }

    protected override void Apply(float p)
    {
        if (_pointCount < 2) return;
        if (p >= 1f) { Place(_points[_pointCount - 1]); return; }
        float u = p * (_pointCount - 1);
        if (_totalLength > 0f)
        {
            // The sample span that holds this distance gives the curve parameter.
            u = (float)(CatmullRom.SampleAtLength(_sampleLength.AsSpan(0, _sampleCount), p * _totalLength) / _resolution);
        }
        Place(Evaluate(u));
    }

    private void Place(Vector3 p)
    {
        if (_world) _target.Position = p;
        else _target.LocalPosition = p;
    }

    /// <summary>The curve at u in [0, segments]; the ends are extended by mirroring their neighbours.</summary>
    private Vector3 Evaluate(float u)
    {
        int segments = _pointCount - 1;
        int i = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        CatmullRom.Segment(Points, false, i, out var p0, out var p1, out var p2, out var p3);
        return CatmullRom.Point(p0, p1, p2, p3, u - i);
    }
}

/// <summary>
/// Shakes the local position (or a camera's view offset) around where it was at the start and ends
/// back there. The path is a run of jolts, <c>vibrato</c> per second, each turned away from the last
/// by up to <c>randomness</c> degrees.
/// </summary>
public sealed class ShakeTween : Tween
{
    private Transform? _target;
    private Camera? _camera;
    private Vector3 _strength;
    private int _vibrato;
    private float _randomness;
    private bool _snapping, _fadeOut;
    private Vector3 _origin;
    // The jolts of this life; a recycled shake keeps its buffer and only grows it.
    private Vector3[] _offsets = [];
    private int _offsetCount;

    internal ShakeTween(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut) =>
        Set(target, duration, strength, vibrato, randomness, snapping, fadeOut);

    internal ShakeTween(Camera camera, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut) =>
        Set(camera, duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>Aims a fresh or recycled shake of a transform's local position.</summary>
    internal void Set(Transform target, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        Set(duration, strength, vibrato, randomness, snapping, fadeOut);
        _target = target;
    }

    /// <summary>Aims a fresh or recycled shake of a camera's view offset.</summary>
    internal void Set(Camera camera, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        Set(duration, strength, vibrato, randomness, snapping, fadeOut);
        _camera = camera;
    }

    private void Set(float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        _target = null;
        _camera = null;
        Duration = duration;
        _strength = strength;
        _vibrato = Math.Max(1, vibrato);
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _offsetCount = 0;
        Ease = Ease.Linear;
    }

    /// <summary>How many jolts a shake of that vibrato and length makes.</summary>
    public static int JoltCount(int vibrato, float duration) => Math.Max(2, (int)(Math.Max(1, vibrato) * duration));

    /// <summary>Room for that many jolts, so a shake this long grows no buffer when it begins.</summary>
    internal void ReserveJolts(int n)
    {
        if (_offsets.Length < n) _offsets = new Vector3[n];
    }

    /// <summary>Lets go of the target while the shake waits in the pool.</summary>
    internal void Clear()
    {
        _target = null;
        _camera = null;
    }

    protected override bool TargetAlive => _camera is not null ? _camera.IsAlive : _target!.IsAlive;

    private Vector3 Value
    {
        get => _camera is not null ? _camera.ViewOffset : _target!.LocalPosition;
        set
        {
            if (_camera is not null) _camera.ViewOffset = value;
            else _target!.LocalPosition = value;
        }
    }

    protected override void Begin()
    {
        _origin = Value;
        int n = JoltCount(_vibrato, Duration);
        ReserveJolts(n);
        _offsetCount = n;
        var dir = GameRandom.InsideUnitSphere();
        if (dir.LengthSquared() < 1e-6f) dir = Vector3.UnitX;
        dir = Vector3.Normalize(dir);
        for (int i = 0; i < n - 1; i++)
        {
            if (i > 0)
            {
                // Turn back roughly the way we came, off by a random angle about a random axis.
                var axis = GameRandom.InsideUnitSphere();
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.UnitY;
                dir = Vector3.Normalize(Vector3.Transform(-dir, MathX.AngleAxis(GameRandom.Range(-_randomness, _randomness), axis)));
            }
            float fade = _fadeOut ? 1f - (float)i / (n - 1) : 1f;
            var o = dir * _strength * fade;
            if (_snapping) o = new Vector3(MathF.Round(o.X), MathF.Round(o.Y), MathF.Round(o.Z));
            _offsets[i] = o;
        }
        _offsets[n - 1] = Vector3.Zero;
    }

    protected override void Apply(float p)
    {
        if (p >= 1f) { Value = _origin; return; }
        int n = _offsetCount;
        if (n == 0) return;
        float u = p * n;
        int i = Math.Min((int)u, n - 1);
        var from = i == 0 ? Vector3.Zero : _offsets[i - 1];
        Value = _origin + Vector3.Lerp(from, _offsets[i], u - i);
    }
}

/// <summary>Anything with an opacity: UI canvas groups and graphics implement it.</summary>
public interface IFadeTarget
{
    float Alpha { get; set; }
}

/// <summary>Fades the opacity of an <see cref="IFadeTarget"/>.</summary>
public sealed class FadeTween : Tween
{
    private readonly IFadeTarget _target;
    private readonly float _end;
    private float _start;

    internal FadeTween(IFadeTarget target, float end, float duration)
    {
        _target = target;
        _end = end;
        Duration = duration;
    }

    protected override bool TargetAlive => _target is not EngineObject o || o.IsAlive;

    protected override void Begin() => _start = _target.Alpha;

    protected override void Apply(float p) => _target.Alpha = p >= 1f ? _end : _start + (_end - _start) * p;
}

/// <summary>The tweens of transforms and fades, as calls on what they animate.</summary>
public static class TweenExtensions
{
    public static TransformTween DoMove(this Transform t, Vector3 end, float duration) =>
        Make(t, TransformChannel.Position, end, duration);

    public static TransformTween DoLocalMove(this Transform t, Vector3 end, float duration) =>
        Make(t, TransformChannel.LocalPosition, end, duration);

    public static TransformTween DoLocalMoveX(this Transform t, float x, float duration) =>
        Make(t, TransformChannel.LocalX, new Vector3(x, 0f, 0f), duration);

    public static TransformTween DoLocalMoveY(this Transform t, float y, float duration) =>
        Make(t, TransformChannel.LocalY, new Vector3(0f, y, 0f), duration);

    public static TransformTween DoLocalMoveZ(this Transform t, float z, float duration) =>
        Make(t, TransformChannel.LocalZ, new Vector3(0f, 0f, z), duration);

    /// <summary>Turns to world Euler angles (degrees) the short way round.</summary>
    public static TransformTween DoRotate(this Transform t, Vector3 endEuler, float duration) =>
        DoRotate(t, MathX.FromEuler(endEuler), duration);

    public static TransformTween DoRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.Play(new TransformTween(t, TransformChannel.Rotation, default, end, duration));

    public static TransformTween DoLocalRotate(this Transform t, Vector3 endEuler, float duration) =>
        DoLocalRotate(t, MathX.FromEuler(endEuler), duration);

    public static TransformTween DoLocalRotate(this Transform t, Quaternion end, float duration) =>
        Tweens.Play(new TransformTween(t, TransformChannel.LocalRotation, default, end, duration));

    public static TransformTween DoScale(this Transform t, Vector3 end, float duration) =>
        Make(t, TransformChannel.Scale, end, duration);

    public static TransformTween DoScale(this Transform t, float end, float duration) =>
        Make(t, TransformChannel.Scale, new Vector3(end), duration);

    /// <summary>Through the waypoints (local space) on a Catmull-Rom curve at an even speed.</summary>
    public static PathTween DoLocalPath(this Transform t, Vector3[] waypoints, float duration, int resolution = 10) =>
        Tweens.Play(new PathTween(t, waypoints, duration, resolution));

    /// <summary>Through the waypoints (world space) on a Catmull-Rom curve at an even speed.</summary>
    public static PathTween DoPath(this Transform t, Vector3[] waypoints, float duration, int resolution = 10) =>
        Tweens.Play(new PathTween(t, waypoints, duration, resolution, world: true));

    public static ShakeTween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Play(new ShakeTween(t, duration, strength, vibrato, randomness, snapping, fadeOut));

    public static ShakeTween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        DoShakePosition(t, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes what the camera draws, not where it stands: a controller moving it meanwhile is not disturbed.</summary>
    public static ShakeTween DoShakeViewOffset(this Camera camera, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Tweens.Play(new ShakeTween(camera, duration, strength, vibrato, randomness, snapping, fadeOut));

    public static FadeTween DoFade(this IFadeTarget target, float endAlpha, float duration) =>
        Tweens.Play(new FadeTween(target, endAlpha, duration));

    private static TransformTween Make(Transform t, TransformChannel channel, Vector3 end, float duration) =>
        Tweens.Play(new TransformTween(t, channel, end, default, duration));
}

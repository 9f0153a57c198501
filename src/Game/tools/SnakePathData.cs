using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// A polyline in its object's space that answers where a fraction of its length lies and which way
/// it runs there. Segment lengths are cached; the cache is rebuilt when marked dirty or when it no
/// longer matches the points (replaced at run time).
/// </summary>
public sealed class SnakePathData : Behaviour
{
    public Vector3[]? points;
    public Color lineColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public bool showGizmos = true;
    public float sphereSize = 0.05f;
    public bool showLabels = true;
    public float previewProcess;
    public bool showPreview;
    public float[] segmentLengths = [];
    public float totalLength;
    public bool cacheDirty = true;

    /// <summary>Replaces the path; the next query measures the new points.</summary>
    public void SetPoints(Vector3[]? newPoints)
    {
        points = newPoints;
        cacheDirty = true;
    }

    public void RebuildCache()
    {
        var p = points;
        if (p is { Length: >= 2 })
        {
            if (segmentLengths.Length != p.Length - 1) segmentLengths = new float[p.Length - 1];
            totalLength = 0f;
            for (int i = 0; i < p.Length - 1; i++)
            {
                segmentLengths[i] = Vector3.Distance(p[i + 1], p[i]);
                totalLength += segmentLengths[i];
            }
        }
        else
        {
            segmentLengths = [];
            totalLength = 0f;
        }
        cacheDirty = false;
    }

    public float GetTotalLength()
    {
        EnsureCache();
        return totalLength;
    }

    public Vector3 PickLocalPosByProcess(float process)
    {
        var p = points;
        if (p is null || p.Length == 0) return Vector3.Zero;
        if (p.Length == 1) return p[0];
        EnsureCache();
        if (process <= 0f) return p[0];
        if (process >= 1f) return p[^1];
        float target = totalLength * process;
        float start = 0f;
        for (int i = 0; i < segmentLengths.Length; i++)
        {
            float len = segmentLengths[i];
            float end = start + len;
            if (target <= end)
            {
                // A segment of no length is its start, not 0/0.
                float t = len > 0f ? Math.Clamp((target - start) / len, 0f, 1f) : 0f;
                return Vector3.Lerp(p[i], p[i + 1], t);
            }
            start = end;
        }
        return p[^1];
    }

    public Vector3 PickWorldPosByProcess(float process) => Transform.TransformPoint(PickLocalPosByProcess(process));

    public Vector3 GetLocalTangentByProcess(float process)
    {
        var p = points;
        if (p is null || p.Length < 2) return Vector3.UnitZ;
        EnsureCache();
        float target = Math.Clamp(process, 0f, 1f) * totalLength;
        float end = 0f;
        for (int i = 0; i < segmentLengths.Length; i++)
        {
            end += segmentLengths[i];
            if (end >= target) return CustomLineRenderer.Normalise(p[i + 1] - p[i]);
        }
        return CustomLineRenderer.Normalise(p[^1] - p[^2]);
    }

    public Vector3 GetWorldTangentByProcess(float process) => Transform.TransformDirection(GetLocalTangentByProcess(process));

    public void DeletePoint(int index)
    {
        var p = points;
        if (p is null || index < 0 || index >= p.Length) return;
        var next = new Vector3[p.Length - 1];
        Array.Copy(p, 0, next, 0, index);
        Array.Copy(p, index + 1, next, index, p.Length - index - 1);
        points = next;
        cacheDirty = true;
        Log.Info(string.Format("Point {0} deleted. Remaining points: {1}", index, next.Length));
    }

    private void EnsureCache()
    {
        int wanted = points is { Length: >= 2 } p ? p.Length - 1 : 0;
        if (cacheDirty || segmentLengths.Length != wanted) RebuildCache();
    }

    // The scene view's drawing, shown while debug drawing is on.
    protected override void LateUpdate()
    {
        var p = points;
        if (!Gizmos.Enabled || !showGizmos || p is null || p.Length < 2) return;
        Gizmos.Color = lineColor;
        for (int i = 0; i < p.Length - 1; i++) Gizmos.DrawLine(Transform.TransformPoint(p[i]), Transform.TransformPoint(p[i + 1]));
        for (int i = 0; i < p.Length; i++) Gizmos.DrawSphere(Transform.TransformPoint(p[i]), sphereSize);
        if (showPreview)
        {
            Gizmos.Color = Color.Red;
            var at = PickWorldPosByProcess(previewProcess);
            Gizmos.DrawSphere(at, sphereSize * 1.5f);
            Gizmos.DrawLine(at, at + GetWorldTangentByProcess(previewProcess) * 0.5f);
        }
        Gizmos.Color = Color.White;
    }
}

/// <summary>Scrolls "_MainTex" of one material of its object's renderer at a constant speed.</summary>
public sealed class UVscroll : Behaviour
{
    public int materialId;
    public float scrollSpeedX = 0.5f;
    public float scrollSpeedY = 0.5f;
    public MeshRenderer? rend;

    protected override void Start() => rend = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        // A renderer here carries one material: number 0.
        if (rend is null || !rend.IsAlive || materialId != 0) return;
        float time = FrameTime.Time;
        rend.Material.SetTextureOffset("_MainTex", new Vector2(time * scrollSpeedX, time * scrollSpeedY));
    }
}

/// <summary>Makes its object's scale breathe smoothly between two sizes over <see cref="duration"/> seconds.</summary>
public sealed class PulsatingScale : Behaviour
{
    public Vector3 minScale = Vector3.One;
    public Vector3 maxScale = new(2f, 2f, 2f);
    public float duration = 2f;
    public float timer;
    private bool _badDurationLogged;

    protected override void Update() => Transform.LocalScale = Step(FrameTime.DeltaTime);

    /// <summary>Advances the pulse by a time step and gives the scale for that moment.</summary>
    public Vector3 Step(float deltaTime)
    {
        if (!(duration > 0f))
        {
            // A pulse of no length has no shape: hold the small size instead of dividing by zero.
            if (!_badDurationLogged)
            {
                Log.Warning("PulsatingScale: duration " + duration + " is not positive; holding minScale");
                _badDurationLogged = true;
            }
            return minScale;
        }
        timer += deltaTime;
        if (timer > duration) timer -= duration;
        float t = timer / duration * 2f;
        float r = Math.Clamp(t - MathF.Floor(t / 2f) * 2f, 0f, 2f);
        float x = 1f - MathF.Abs(r - 1f);
        float s = Math.Clamp(x, 0f, 1f);
        float e = 3f * s * s - 2f * s * s * s;
        return Vector3.Lerp(minScale, maxScale, Math.Clamp(e, 0f, 1f));
    }
}

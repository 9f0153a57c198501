namespace Burrowkeeps.Engine;

/// <summary>
/// Steps every running tween once a frame, after the task resumes. Stepping allocates nothing: the
/// list is walked by index and ended tweens are squeezed out in place.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly List<Tween> _tweens = new(256);
    private EngineLoop? _loop;
    private bool _stepping;        // the list is being walked: squeeze it only when the walk is over
    private bool _endedWhileStepping;

    public FramePhase Phase => FramePhase.Animation;

    /// <summary>Tweens that are playing on their own (members of sequences are counted with them).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive && t.Parent is null) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.FrameAdded = _loop?.Time.FrameCount ?? 0;
        _tweens.Add(tween);
    }

    internal void Attach(EngineLoop loop) => _loop = loop;

    public void Run(EngineLoop loop)
    {
        var time = loop.Time;
        int frame = time.FrameCount;
        float dt = time.DeltaTime, udt = time.UnscaledDeltaTime;
        int count = _tweens.Count; // tweens started by callbacks wait for the next frame
        bool anyEnded = false;
        _stepping = true;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null) { anyEnded = true; continue; }
            // A tween made during this frame takes its start values now and advances from the next one.
            float d = t.FrameAdded == frame ? 0f : t.IgnoreTimeScale ? udt : dt;
            try { t.Step(d); }
            catch (Exception e)
            {
                Log.Exception(e, "Tween " + t.GetType().Name);
                t.KillNow();
            }
            if (!t.IsActive) anyEnded = true;
        }
        _stepping = false;
        if (anyEnded || _endedWhileStepping) Compact();
    }

    private void Compact()
    {
        if (_stepping) { _endedWhileStepping = true; return; }
        _endedWhileStepping = false;
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsActive || t.Parent is not null) continue;
            _tweens[w++] = t;
        }
        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/> completes them first. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        var snapshot = _tweens.ToArray();
        foreach (var t in snapshot)
        {
            if (!t.IsActive || t.Parent is not null) continue;
            t.Kill(complete);
            n++;
        }
        Compact();
        return n;
    }
}

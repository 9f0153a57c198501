namespace Burrowkeeps.Engine;

/// <summary>
/// What plays sound. One-shot clips overlap freely; streams are long tracks (music) identified by the
/// source that plays them, each with its own loop flag and volume.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("raylib", "silent").</summary>
    string Name { get; }

    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Loads what the clip's first one-shot would, so that first play costs no more than the next.</summary>
    void Preload(AudioClip clip) { }

    void PlayStream(int sourceId, AudioClip clip, bool loop, float volume);
    void StopStream(int sourceId);
    void SetStreamVolume(int sourceId, float volume);
    bool IsStreamPlaying(int sourceId);

    /// <summary>Length in seconds as the back end measures it (the clip's own when it cannot tell).</summary>
    float GetLength(AudioClip clip);

    /// <summary>Called once a frame (streams refill their buffers here).</summary>
    void Update();
}

/// <summary>The process's audio back end; silent until the host installs a real one.</summary>
public static class Audio
{
    private static IAudioBackend s_backend = new SilentAudio();

    public static IAudioBackend Backend
    {
        get => s_backend;
        set => s_backend = value ?? new SilentAudio();
    }

    /// <summary>Makes sure the current loop updates the back end each frame.</summary>
    internal static void EnsureUpdated() => FrameSystems.Get<AudioSystem>();
}

/// <summary>Keeps the back end's streams fed once a frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Animation;

    public void Run(EngineLoop loop) => Audio.Backend.Update();
}

/// <summary>
/// Plays nothing, but keeps the state a real back end would (what is streaming, for how long), so the
/// game behaves the same on a machine without sound and tests can see what was played.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    private readonly Dictionary<int, Stream> _streams = new();

    private sealed class Stream
    {
        public required AudioClip Clip;
        public bool Loop;
        public float Volume;
        public double StartedAt;
    }

    public string Name => "silent";

    public int OneShotCount { get; private set; }
    public AudioClip? LastOneShot { get; private set; }
    public float LastOneShotVolume { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        OneShotCount++;
        LastOneShot = clip;
        LastOneShotVolume = volume;
    }

    public void PlayStream(int sourceId, AudioClip clip, bool loop, float volume) =>
        _streams[sourceId] = new Stream { Clip = clip, Loop = loop, Volume = volume, StartedAt = Now };

    public void StopStream(int sourceId) => _streams.Remove(sourceId);

    public void SetStreamVolume(int sourceId, float volume)
    {
        if (_streams.TryGetValue(sourceId, out var s)) s.Volume = volume;
    }

    public bool IsStreamPlaying(int sourceId)
    {
        if (!_streams.TryGetValue(sourceId, out var s)) return false;
        if (s.Loop || s.Clip.Length <= 0f) return true;
        return Now - s.StartedAt < s.Clip.Length;
    }

    /// <summary>The clip a source streams, for tests.</summary>
    public AudioClip? StreamClip(int sourceId) => _streams.TryGetValue(sourceId, out var s) ? s.Clip : null;

    public float StreamVolume(int sourceId) => _streams.TryGetValue(sourceId, out var s) ? s.Volume : 0f;

    public float GetLength(AudioClip clip) => clip.Length;

    public void Update() { }

    public void Dispose() => _streams.Clear();

    private static double Now => EngineLoop.HasCurrent ? EngineLoop.Current.Time.RealtimeSinceStartupAsDouble : 0d;
}

/// <summary>
/// A player on a scene object: <see cref="Play"/> streams <see cref="Clip"/> (looping when
/// <see cref="Loop"/> is set), <see cref="PlayOneShot"/> fires a clip over whatever plays. The volume
/// scales both. A source stops when its object goes inactive or is destroyed.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static int s_nextId;
    private readonly int _id = Interlocked.Increment(ref s_nextId);
    private float _volume = 1f;
    private bool _streaming;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Stream identifier at the back end.</summary>
    public int SourceId => _id;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            if (_streaming) Audio.Backend.SetStreamVolume(_id, _volume);
        }
    }

    public bool IsPlaying => _streaming && Audio.Backend.IsStreamPlaying(_id);

    /// <summary>Plays the clip from its beginning, even when it is already playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        Audio.EnsureUpdated();
        Audio.Backend.PlayStream(_id, Clip, Loop, _volume);
        _streaming = true;
    }

    public void Stop()
    {
        if (!_streaming) return;
        _streaming = false;
        Audio.Backend.StopStream(_id);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        float v = _volume * volumeScale;
        if (v <= 0f || float.IsNaN(v)) return;
        Audio.Backend.PlayOneShot(clip, v);
    }

    /// <summary>Length of the streamed clip as the back end measures it.</summary>
    public float ClipLength => Clip is null ? 0f : Audio.Backend.GetLength(Clip);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}

using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// Sound through raylib's audio device. One-shots play on aliases of a loaded sound, so the same clip
/// overlaps itself (a plain raylib sound restarts when played again); long tracks are music streams,
/// refilled once a frame. Clips are loaded on first use and kept.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private const int VoicesPerClip = 8;

    private readonly Dictionary<string, Voices> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Stream> _streams = new();
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private bool _disposed;

    private sealed class Voices
    {
        public Sound Source;
        public readonly List<Sound> Aliases = new(VoicesPerClip);
        public int Next;
    }

    private sealed class Stream
    {
        public Music Music;
        public string File = "";
    }

    private RaylibAudio() { }

    /// <summary>
    /// The raylib back end when an audio device opens, else the silent one; either way one log line
    /// says which, and the game runs the same.
    /// </summary>
    public static IAudioBackend CreateOrSilent()
    {
        try
        {
            NativeAudioNoise.Silence();
            // The device probe's own warning would repeat what the line below says.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
            if (Raylib.IsAudioDeviceReady())
            {
                Log.Info("Audio: sound on (raylib audio device)");
                return new RaylibAudio();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("Audio: no audio device (" + e.Message + "), playing silently");
            return new SilentAudio();
        }
        Log.Info("Audio: no audio device, playing silently");
        return new SilentAudio();
    }

    public string Name => "raylib";

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var voices = VoicesOf(clip);
        if (voices is null) return;
        // The first idle voice, else the one whose turn it is (the oldest).
        Sound voice = default;
        bool found = false;
        foreach (var v in voices.Aliases)
        {
            if (!Raylib.IsSoundPlaying(v)) { voice = v; found = true; break; }
        }
        if (!found)
        {
            if (voices.Aliases.Count < VoicesPerClip)
            {
                voice = voices.Aliases.Count == 0 ? voices.Source : Raylib.LoadSoundAlias(voices.Source);
                voices.Aliases.Add(voice);
            }
            else
            {
                voice = voices.Aliases[voices.Next];
                voices.Next = (voices.Next + 1) % voices.Aliases.Count;
            }
        }
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
    }

    public void Preload(AudioClip clip) => VoicesOf(clip);

    private Voices? VoicesOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.FilePath, out var voices)) return voices;
        var sound = Raylib.LoadSound(clip.FilePath);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error("Audio: cannot play " + clip.FilePath);
            return null;
        }
        voices = new Voices { Source = sound };
        _sounds[clip.FilePath] = voices;
        return voices;
    }

    public void PlayStream(int sourceId, AudioClip clip, bool loop, float volume)
    {
        if (_streams.TryGetValue(sourceId, out var s) && s.File == clip.FilePath)
        {
            Raylib.StopMusicStream(s.Music);
        }
        else
        {
            // Open the new track before letting the old one go: a file that will not decode leaves the
            // current music playing.
            var music = Raylib.LoadMusicStream(clip.FilePath);
            if (!Raylib.IsMusicValid(music))
            {
                Log.Error("Audio: cannot stream " + clip.FilePath);
                return;
            }
            if (s is not null)
            {
                Raylib.StopMusicStream(s.Music);
                Raylib.UnloadMusicStream(s.Music);
            }
            s = new Stream { Music = music, File = clip.FilePath };
            _streams[sourceId] = s;
        }
        s.Music.Looping = loop;
        Raylib.SetMusicVolume(s.Music, Math.Clamp(volume, 0f, 1f));
        Raylib.PlayMusicStream(s.Music);
    }

    public void StopStream(int sourceId)
    {
        if (_streams.TryGetValue(sourceId, out var s)) Raylib.StopMusicStream(s.Music);
    }

    public void SetStreamVolume(int sourceId, float volume)
    {
        if (_streams.TryGetValue(sourceId, out var s)) Raylib.SetMusicVolume(s.Music, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsStreamPlaying(int sourceId) => _streams.TryGetValue(sourceId, out var s) && Raylib.IsMusicStreamPlaying(s.Music);

    public float GetLength(AudioClip clip)
    {
        if (clip.Length > 0f) return clip.Length;
        if (_lengths.TryGetValue(clip.FilePath, out var len)) return len;
        var music = Raylib.LoadMusicStream(clip.FilePath);
        len = Raylib.IsMusicValid(music) ? Raylib.GetMusicTimeLength(music) : 0f;
        if (Raylib.IsMusicValid(music)) Raylib.UnloadMusicStream(music);
        _lengths[clip.FilePath] = len;
        return len;
    }

    public void Update()
    {
        foreach (var s in _streams.Values) Raylib.UpdateMusicStream(s.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _streams.Values)
        {
            Raylib.StopMusicStream(s.Music);
            Raylib.UnloadMusicStream(s.Music);
        }
        _streams.Clear();
        foreach (var v in _sounds.Values)
        {
            for (int i = 1; i < v.Aliases.Count; i++) Raylib.UnloadSoundAlias(v.Aliases[i]);
            Raylib.UnloadSound(v.Source);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}

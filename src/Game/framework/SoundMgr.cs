using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// One looping music track and any number of overlapping one-shot sounds by name, with a 0.1 s
/// guard per sound name on the game clock so that a burst of the same sound plays once.
/// </summary>
public sealed class SoundMgr : SingletonComponent<SoundMgr>
{
    public AudioSource soundSource = null!;
    public AudioSource bgSource = null!;
    public readonly Dictionary<string, float> playRecord = new();
    public float playCD = 0.1f;
    private string m_currentMusicName = "";

    public string CurrentMusicName => m_currentMusicName;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyRequested || GameObject.IsDestroyRequested) return;
        var music = new GameObject("musicBg");
        music.Transform.SetParent(Transform, false);
        bgSource = music.AddComponent<AudioSource>();
        bgSource.Loop = true;
        var sound = new GameObject("soundGo");
        sound.Transform.SetParent(Transform, false);
        soundSource = sound.AddComponent<AudioSource>();
    }

    public void PlaySound(string _name, float _volume = 1f)
    {
        float now = FrameTime.Time;
        if (playRecord.TryGetValue(_name, out var last) && now - last < playCD) return;
        playRecord[_name] = now;
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip is not null) soundSource.PlayOneShot(clip, _volume);
    }

    /// <summary>
    /// Loads the one-shot sounds a coming scene plays, so their first plays in it load nothing: the
    /// clip, the back end's copy and the sound's place in the play record ("never played" until then).
    /// </summary>
    public void Preload(ReadOnlySpan<string> names)
    {
        playRecord.EnsureCapacity(playRecord.Count + names.Length);
        foreach (var name in names)
        {
            var clip = LocalAssetMgr.Instance.Load_Music(name);
            if (clip is not null) Audio.Backend.Preload(clip);
            playRecord.TryAdd(name, float.NegativeInfinity);
        }
    }

    public void PlayMusic(string _name)
    {
        var clip = LocalAssetMgr.Instance.Load_Music(_name);
        if (clip is null) return;
        m_currentMusicName = _name;
        bgSource.Clip = clip;
        bgSource.Play();
    }

    public float GetMusicLength() => bgSource.ClipLength;

    public void SetSoundVo(float vol, bool close) => soundSource.Volume = close ? 0f : vol;

    public void SetMusicVol(float vol, bool close) => bgSource.Volume = close ? 0f : vol;
}

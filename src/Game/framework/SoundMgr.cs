using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// Placeholder until sound lands (filled by the assets work): it keeps the two players' volumes and
// the music name only.
public sealed class SoundMgr : SingletonComponent<SoundMgr>
{
    public float soundVolume = 1;
    public float musicVolume = 1;

    public string CurrentMusicName { get; private set; } = "";

    public void PlayMusic(string _name)
    {
        PendingCalls.Record("SoundMgr.PlayMusic " + _name);
        CurrentMusicName = _name;
    }

    public void SetSoundVo(float vol, bool close) => soundVolume = close ? 0 : vol;

    public void SetMusicVol(float vol, bool close) => musicVolume = close ? 0 : vol;
}

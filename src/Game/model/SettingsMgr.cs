using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

public enum SettingType
{
    Sound = 0,
    Music = 1,
}

/// <summary>The sound and music switches, applied as the volumes of the two sound players.</summary>
public sealed class SettingsMgr : Singleton<SettingsMgr>
{
    public const string BGM = "bgm";

    public readonly Dictionary<SettingType, SettingInfo> switchInfoDic = new();
    public bool inVibrateCD;

    public void Init()
    {
        switchInfoDic.Clear();
        foreach (var type in Enum.GetValues<SettingType>()) switchInfoDic[type] = new SettingInfo(type);
        // The music starts even when switched off; it then plays silently, so switching on is instant.
        SoundMgr.Instance.PlayMusic(BGM);
    }

    public SettingInfo? GetInfo(SettingType type) => switchInfoDic.TryGetValue(type, out var info) ? info : null;

    /// <summary>The haptic hook of button clicks; the game has no haptics.</summary>
    public void BtnVibrate() { }

    public void BtnVibrateWithCD(float cd)
    {
        if (inVibrateCD) return;
        inVibrateCD = true;
        MyToolMgr.DelayCallBack(ClearVibrateCD, cd);
    }

    private void ClearVibrateCD() => inVibrateCD = false;

    public void Clear() { }
}

/// <summary>One on/off switch, stored as 1 or 0 under "{type}_SettingOpen"; absent reads as on.</summary>
public sealed class SettingInfo
{
    public readonly string OPEN_KEY = "SettingOpen";
    public readonly SettingType type;
    private bool m_open;

    public SettingInfo(SettingType type)
    {
        this.type = type;
        m_open = LocalSave.GetBool(GetSaveKey(OPEN_KEY), true);
        CheckSwitch();
    }

    /// <summary>Setting stores without applying.</summary>
    public bool Open
    {
        get => m_open;
        set
        {
            m_open = value;
            LocalSave.SetBool(GetSaveKey(OPEN_KEY), value);
        }
    }

    public void ChangeSwitch()
    {
        Open = !m_open;
        CheckSwitch();
    }

    public void CheckSwitch()
    {
        switch (type)
        {
            case SettingType.Sound:
                SoundMgr.Instance.SetSoundVo(1f, !m_open);
                break;
            case SettingType.Music:
                SoundMgr.Instance.SetMusicVol(1f, !m_open);
                break;
        }
    }

    public string GetSaveKey(string key) => string.Format("{0}_{1}", type, key);
}

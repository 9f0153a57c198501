/*
 * Checks LanguageMgr and SettingsMgr: which value applies at start, what gets stored and what
 * takes effect at once. A stored language wins over the device's, which is used only on a first
 * start. The sound and music switches are read in Init and act through the volumes of SoundMgr.
 * Device cultures and stored values therefore have to be set before Init.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class SettingsAndLanguageTests : EconomyTestBase
{
    /// <summary>
    /// Replaces the source of the device culture for the whole process. The base class puts the
    /// installed culture back in Dispose.
    /// </summary>
    private void Device(string culture) => DeviceLanguage.Culture = () => CultureInfo.GetCultureInfo(culture);

    [Theory]
    [InlineData("de-DE", 15)]
    [InlineData("zh", 40)]      // the generic Chinese becomes simplified
    [InlineData("zh-CN", 40)]
    [InlineData("zh-TW", 41)]
    [InlineData("zh-Hant-HK", 41)]
    [InlineData("ko-KR", 23)]
    [InlineData("nl-NL", 10)]   // not offered: English
    [InlineData("en-GB", 10)]
    public void FirstStart_TakesTheDeviceLanguage_WhenOffered(string culture, int code)
    {
        Device(culture);
        Listen(SendType.LangChange);
        LanguageMgr.Instance.Init();
        Assert.Equal(code, LanguageMgr.Instance.CurLang);
        // The choice is stored on the first start, so a later change of the device language has no
        // effect.
        Assert.Equal(code, Store.GetInt("CurLanguage"));
        Assert.Single(SentOf(SendType.LangChange));
    }

    [Fact]
    public void LaterStarts_KeepTheStoredLanguage_AndStillAnnounceIt()
    {
        Device("de-DE");
        LanguageMgr.Instance.Init();
        LanguageMgr.Instance.CurLang = 22;
        Restart();
        // French would be picked on a first start. The stored 22 must win, and Init still
        // announces it once.
        Device("fr-FR");
        Listen(SendType.LangChange);
        LanguageMgr.Instance.Init();
        Assert.Equal(22, LanguageMgr.Instance.CurLang);
        Assert.Single(SentOf(SendType.LangChange));

        LanguageMgr.Instance.SwitchLanguage(22); // the same language is announced again
        Assert.Equal(2, SentOf(SendType.LangChange).Count);
    }

    [Fact]
    public void StoredLanguageThatIsNotAnInteger_IsEnglish()
    {
        // An integer is expected under this key. The text is replaced by 10 in the manager and in
        // the store.
        Store.SetString("CurLanguage", "German");
        LanguageMgr.Instance.Init();
        Assert.Equal(10, LanguageMgr.Instance.CurLang);
        Assert.Equal(10, Store.GetInt("CurLanguage"));
    }

    [Fact]
    public void TheLanguageList_HasFifteenOwnNamesInOrder()
    {
        LanguageMgr.Instance.Init();
        var dic = LanguageMgr.Instance.languageDic;
        // The order is compared as well as the codes, and it is not numeric: both Chinese entries
        // follow English.
        Assert.Equal(new[] { 10, 40, 41, 15, 34, 14, 20, 21, 22, 23, 28, 30, 36, 37, 39 }, dic.Keys);
        Assert.Equal("한국어", dic[23]);
        Assert.Equal("Türkçe", dic[37]);
        Assert.Equal("简体中文", dic[40]);
        Assert.Equal("Tiếng Việt", dic[39]);
    }

    [Fact]
    public void TheCurrentLanguage_PicksTheTableColumn()
    {
        LoadRows(RefLanguage.cacheMap, "Key\tCN\tDE\tKO\tTR", "Not enough cash\t现金不足\tNicht genug Bargeld\t현금 부족\tYetersiz nakit");
        LanguageMgr.Instance.Init();
        // Code 15 selects the DE column and 37 the TR column. GetValue picks the column on each
        // call, so the rows need no reload after a change.
        LanguageMgr.Instance.CurLang = 15;
        Assert.Equal("Nicht genug Bargeld", RefLanguage.GetValue("Not enough cash"));
        LanguageMgr.Instance.CurLang = 37;
        Assert.Equal("Yetersiz nakit", RefLanguage.GetValue("Not enough cash"));
    }

    /// <summary>
    /// Null leaves the key out of the store, and a missing switch counts as on.
    /// </summary>
    [Theory]
    [InlineData(null, null, 1f, 1f)]
    [InlineData(0, 1, 0f, 1f)]
    [InlineData(2, 0, 0f, 0f)] // anything but 1 reads as off
    public void Switches_AreReadAndAppliedAtStart_AndTheMusicAlwaysStarts(int? sound, int? music, float soundVol, float musicVol)
    {
        if (sound is int s) Store.SetInt("Sound_SettingOpen", s);
        if (music is int m) Store.SetInt("Music_SettingOpen", m);
        SettingsMgr.Instance.Init();
        Assert.Equal(soundVol, SoundMgr.Instance.soundSource.Volume);
        Assert.Equal(musicVol, SoundMgr.Instance.bgSource.Volume);
        // Switching music off only sets its volume to 0. The track still starts, so switching it
        // on later is heard at once.
        Assert.Equal("bgm", SoundMgr.Instance.CurrentMusicName);
    }

    [Fact]
    public void Toggling_StoresAndAppliesAtOnce()
    {
        Store.SetInt("Music_SettingOpen", 0);
        SettingsMgr.Instance.Init();
        SettingsMgr.Instance.GetInfo(SettingType.Music)!.ChangeSwitch();
        Assert.Equal(1, Store.GetInt("Music_SettingOpen"));
        Assert.Equal(1f, SoundMgr.Instance.bgSource.Volume);
        // No sound value was stored, so the switch starts as on and this first change turns it
        // off.
        SettingsMgr.Instance.GetInfo(SettingType.Sound)!.ChangeSwitch();
        Assert.Equal(0, Store.GetInt("Sound_SettingOpen"));
        Assert.Equal(0f, SoundMgr.Instance.soundSource.Volume);
        // A setting type without an entry gives null instead of throwing.
        Assert.Null(SettingsMgr.Instance.GetInfo((SettingType)5));
    }

    [Fact]
    public void VibrateCoolDown_ClearsAfterItsGameTime()
    {
        SettingsMgr.Instance.BtnVibrateWithCD(1);
        Loop.Step(0.5f);
        // A call during the cooldown does not restart it. The first call's second ends after 0.5 +
        // 0.6 = 1.1 s, whereas a restart here would leave 0.4 s to go.
        SettingsMgr.Instance.BtnVibrateWithCD(1);
        Assert.True(SettingsMgr.Instance.inVibrateCD);
        Loop.Step(0.6f);
        Assert.False(SettingsMgr.Instance.inVibrateCD);
    }
}

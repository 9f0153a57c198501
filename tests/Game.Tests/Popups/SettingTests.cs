/*
 * Tests the settings window and the language list opened from it. StartSettings loads the shipped
 * language table, sets English and opens the settings, so each test starts from a known language
 * with the window on screen. A choice in the list changes the language and is announced by
 * SendType.LangChange, while a switch is checked in both its pictures and its stored info.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Popups;

public sealed class SettingTests : PopupTestBase
{
    private void StartSettings()
    {
        UseShippedTables();
        Load(RefLanguage.cacheMap);
        Start();
        LanguageMgr.Instance.Init();
        // Set after Init, so the tests start in English whatever Init picked, and before the
        // window opens and draws its texts.
        LanguageMgr.Instance.CurLang = DeviceLanguage.English;
        SettingsMgr.Instance.Init();
        WindowMgr.Instance.OpenWindow<SettingWindow>();
    }

    [Fact]
    public void Choosing_German_redraws_the_open_settings_at_once_and_closes_the_list()
    {
        StartSettings();
        var settings = SettingWindow.Instance!;
        Assert.Equal("English", settings.txtLanguage!.Value);
        Click(settings.btnLanguage);
        var list = LanguageWindow.Instance!;
        Assert.Equal(15, list.btnViewList.Count);
        // Compares the order too: the buttons must follow the order of languageDic.
        Assert.Equal(LanguageMgr.Instance.languageDic.Values, list.btnViewList.Select(v => v.txtDesc!.Value));
        Click(list.btnViewList.Single(v => v.lang == DeviceLanguage.German).button);
        Assert.False(IsOpen<LanguageWindow>());
        Assert.Equal("Deutsch", settings.txtLanguage.Value);
        Assert.Equal("Ton", settings.switchViewDic[SettingType.Sound].txtName!.Value);
        Assert.Equal("Musik", settings.switchViewDic[SettingType.Music].txtName!.Value);
        // The title is read by its path in the template, which shows that the redraw reaches more
        // than the language field and the switch names.
        Assert.Equal("Einstellungen", Child<Burrowkeeps.Engine.UI.Text>(settings, "Root/bg/titleBG/title").Value);
    }

    [Fact]
    public void The_same_language_again_still_announces_and_closes()
    {
        StartSettings();
        int changes = 0;
        Send.RegisterMsg(SendType.LangChange, _ => changes++);
        WindowMgr.Instance.OpenWindow<LanguageWindow>();
        // Button 0 is taken to be the language already in use. Choosing it must still send exactly
        // one message and close the list.
        Click(LanguageWindow.Instance!.btnViewList[0].button);
        Assert.Equal(1, changes);
        Assert.False(IsOpen<LanguageWindow>());
    }

    [Fact]
    public void Music_twice_returns_the_pictures_and_the_stored_switch()
    {
        StartSettings();
        var view = SettingWindow.Instance!.switchViewDic[SettingType.Music];
        Assert.True(view.imgOn!.ActiveSelf);
        Click(view.btn);
        // The stored switch and the two pictures are checked together after each click, since they
        // must agree and just one picture may be active.
        Assert.False(view.info!.Open);
        Assert.True(view.imgOff!.ActiveSelf);
        Assert.False(view.imgOn.ActiveSelf);
        Click(view.btn);
        Assert.True(view.info.Open);
        Assert.True(view.imgOn.ActiveSelf);
        Assert.False(view.imgOff.ActiveSelf);
        Assert.False(SettingWindow.Instance.btnRestore!.GameObject.ActiveSelf);
    }
}

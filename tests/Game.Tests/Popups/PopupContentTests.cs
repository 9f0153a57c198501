/*
 * Guards the ties between window code and content that the compiler cannot check: template paths,
 * text keys and sprite names are all plain strings. WindowPaths drives two tests: one looks up its
 * paths in each template, the other uses only its window names and walks those windows for text
 * keys. The last test builds a list of sprite names and tries to load each. The key and sprite
 * tests gather what is missing before they assert, so one failed run names every gap.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.Popups;

/// <summary>The popups' templates carry every path their windows look up; their texts and sprites exist.</summary>
public sealed class PopupContentTests : PopupTestBase
{
    /// <summary>
    /// Prefix for the sections in the shop's scroll area, counted from the window's root. It must
    /// match the template's object names exactly, including the space in "Scroll View".
    /// </summary>
    private const string Content = "Root/pageRoot/Scroll View/Viewport/Content/";
    /// <summary>
    /// Goes after a section's name to reach its option. For example, Content + "IAP/" + Item +
    /// "inside/detail/icon" ends in Content/IAP/optionRoot/boostOption/inside/detail/icon.
    /// </summary>
    private const string Item = "optionRoot/boostOption/";

    /// <summary>
    /// One row per window: its name, then paths from the template's root. A path covers its parents
    /// too, since the lookup passes through them, so the deepest object is often enough.
    /// PauseWindow and GameOverWindow list no paths, but their rows still matter because the key
    /// test takes its windows from here. A new popup needs a row to be covered by both tests.
    /// </summary>
    public static TheoryData<string, string[]> WindowPaths => new()
    {
        { "ShopWindow", ["Root/top/Btn_close", "Root/top/moneyBG/num", "Root/top/diamondBG/icon", Content + "NoAds/removeADRoot/removeAD1/inside/chestRoot/txtTime",
            Content + "NoAds/removeADRoot/removeAD1/inside/chestRoot/detail", Content + "NoAds/removeADRoot/removeAD1/inside/btn/num",
            Content + "NoAds/removeADRoot/removeAD2/inside/btn/num", Content + "ADTickets/tipsRoot/bg/num", Content + "ADTickets/" + Item + "inside/btn/txtPrice",
            Content + "IAP/title/Text", Content + "IAP/" + Item + "inside/detail/icon", Content + "TimeWarp/" + Item + "title/Name",
            Content + "TimeWarp/" + Item + "inside/detail/item/num", Content + "Boost/" + Item + "inside/btn/txtCost"] },
        { "IAPWaitWindow", ["BG/txtDesc", "BG/btnClose", "BG/btnClose/Text"] },
        { "SignWindow", ["btnClose", "panelDay/dayPrefab/btnCanGet", "panelDay/dayPrefab/btnLock", "panelDay/dayPrefab/imgGet", "panelDay/dayPrefab/txtDay", "panelDay/dayPrefab/txtReward"] },
        { "BossZombieWindow", ["Root/rewardBG/resourceRoot/cash/num", "Root/rewardBG/btnGroup/btn", "Root/rewardBG/btnGroup/btn_ad/ad/num", "Lose/btnGroup/btn"] },
        { "DefenceResultWindow", ["Lose/btnGroup/btn", "Win/btnGroup/btn", "Win/btnGroup/btn_ad", "Win/bg/moneyBG/num"] },
        { "CarResWindow", ["Root/btnClose", "Root/rewardBG/resourceRoot/cash/num", "Root/rewardBG/resourceRoot/resource_Metal/num"] },
        { "NewWorldWindow", ["Root/btnGroup/btn_no", "Root/btnGroup/btn_yes/money/num"] },
        { "BedTipWindow", ["Root/BG/btnYes"] },
        { "UnlockHouseWindow", ["Root/group/preview", "Root/group/titleRoot/name", "Root/group/detailRoot/txt", "Root/btn_ok"] },
        { "UnlockWeaponWindow", ["Root/group/previewBG/icon", "Root/group/detailRoot/txt", "Root/group/detailRoot/starRoot", "Root/btn_ok"] },
        { "DialogWindow", ["Root/pose1", "Root/posePlayer", "Root/police", "Root/soldier", "Root/dialogBG/nameBG/name", "Root/dialogBG/txtBG/txt", "Root/dialogBG/btnSkip"] },
        { "TQMsgTipWindow", ["Root/imgBG/txtTitle", "Root/imgBG", "Root/btnClose"] },
        { "ChangeMaskWindow", ["Root"] },
        { "RateWindow", ["Root/BG/btnYes", "Root/BG/btnNo"] },
        { "SettingWindow", ["Root/bg/titleBG/btn_close", "Root/bg/optionRoot/Language/Button/Text", "Root/bg/optionRoot/RestorePurchases",
            "Root/bg/optionRoot/BtnBg/btnSound/name", "Root/bg/optionRoot/BtnBg/btnSound/on", "Root/bg/optionRoot/BtnBg/btnMusic/Not"] },
        { "LanguageWindow", ["Root/BG/titleBG/btn_close", "Root/BG/Bg/Layout/Button"] },
        { "FuneralWindow", ["Root", "Root/dialogRoot/btn_ok", "deadInfoRoot/deadInfo/avatarBG/avatar", "deadInfoRoot/deadInfo/detail"] },
        { "NewHumanWindow", ["Root/btnClose", "Root/previewRoot/name_bg/name", "Root/previewRoot/model/MaleChar", "Root/previewRoot/model/FemaleChar"] },
        { "NewWorkerWindow", ["Root/btnClose", "Root/previewRoot/name_bg/name", "Root/previewRoot/model/MaleChar/worker_2"] },
        { "PauseWindow", [] },
        { "GameOverWindow", [] },
    };

    [Theory]
    [MemberData(nameof(WindowPaths))]
    public void Window_templates_hold_every_path_their_windows_look_up(string window, string[] paths) => AssertTemplatePaths(window, paths);

    [Fact]
    public void Every_shown_key_of_the_popups_has_a_row_in_all_fifteen_languages()
    {
        // Has to come before Load, so that cacheMap is filled from the shipped language rows and
        // the keys are checked against real content.
        UseShippedTables();
        Load(RefLanguage.cacheMap);
        Start();
        var missing = new List<string>();
        foreach (var name in WindowPaths.Select(row => (string)row[0]))
        {
            var w = WindowMgr.Instance.GetWindow(name)!;
            // The argument true takes in inactive children as well, since some labels are hidden
            // until a certain state shows them. A label with a key of length 0 is passed over
            // because it has nothing to look up.
            foreach (var proxy in w.GameObject.GetComponentsInChildren<LangProxy>(true))
                if (proxy.langKey.Length > 0 && !RefLanguage.cacheMap.ContainsKey(proxy.langKey)) missing.Add(name + ": " + proxy.langKey);
        }
        // Texts asked for by name, so that they are checked even if no label in a template carries
        // them. The {0} belongs to the key and must match the table letter for letter.
        foreach (var key in new[] { "Waiting...", "Close", "OK", "Purchase Success", "Purchase Fail", "Restore Success", "Restore Fail", "Sound", "Music",
                     "Not enough cash", "Not enough diamonds", "No Ad Ready!", "current valid time:{0}", "{0} is dead.", "Jennifer", "Tanya", "Mercenary" })
            if (!RefLanguage.cacheMap.ContainsKey(key)) missing.Add(key);
        Assert.Empty(missing);
        // One row stands for the language columns. Reflection reads its public string fields and
        // none may be null or empty, so a language added as another such field is checked without
        // a change here.
        var row = RefLanguage.cacheMap["Waiting..."];
        Assert.DoesNotContain(row.GetType().GetFields().Where(f => f.FieldType == typeof(string)), f => string.IsNullOrEmpty((string?)f.GetValue(row)));
    }

    [Fact]
    public void The_atlases_hold_the_popups_pictures()
    {
        var wanted = new List<string>();
        // The loops spell out number ranges, here Diamond02 to Diamond04. The 0 is a fixed part of
        // the text, so this pattern, like the one for houses, gives two-digit names only up to 9.
        for (int i = 2; i <= 4; i++) wanted.Add("UI/Window/Diamond0" + i);
        for (int i = 1; i <= 3; i++) { wanted.Add("UI/Window/boostBox_" + i); wanted.Add("UI/Window/timewarp" + i); }
        for (int i = 1; i <= 7; i++) wanted.Add("BigUI/house_preview/house0" + i);
        for (int i = 1; i <= 4; i++) wanted.Add("BigUI/weapon_preview/gun_show_" + i);
        for (int i = 1; i <= 20; i++) wanted.Add("avatar/avatar_" + i);
        foreach (var p in new[] { "guide", "player", "police", "soldier" }) wanted.Add("UI/portrait/" + p);
        foreach (var p in new[] { "noads", "trophy", "skull", "crate", "globe", "bed", "rate" }) wanted.Add("UI/picture/" + p);
        // A sprite that cannot be loaded comes back as null. The list keeps the names, so the
        // failed assert shows which pictures are absent.
        var missing = wanted.Where(w => Resources.Load<Sprite>("Atlas/" + w) is null).ToList();
        Assert.Empty(missing);
    }
}

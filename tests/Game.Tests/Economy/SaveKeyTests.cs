/*
 * Pins the save format of the economy managers by making each of them write and comparing the
 * whole Store with the Keys table. The test loads rows, starts the managers, performs one or more
 * changes per key, then checks the set of keys and the kind and value of each entry. Renaming a
 * key or changing its encoding fails here, as it would lose values in existing saves. A new saved
 * key needs a new row in the table.
 */
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

/// <summary>The save keys of the economy managers are the save format: each written exactly so.</summary>
public class SaveKeyTests : EconomyTestBase
{
    // key, kind, value as stored
    public static readonly (string Key, StoreEntryKind Kind, object Value)[] Keys =
    {
        ("Gold", StoreEntryKind.Text, "1200.5"),
        ("Diamond", StoreEntryKind.Int, 7),
        ("Grade", StoreEntryKind.Int, 2),
        ("BestScore", StoreEntryKind.Int, 90),
        ("CurrentLevel", StoreEntryKind.Int, 2),
        ("MaxUnlockedLevel", StoreEntryKind.Int, 2),
        ("BoostBackpack_1", StoreEntryKind.Int, 0),
        ("BoostTotalTime_Boost_x2", StoreEntryKind.Text, "1773147600"),
        ("BoostLastTime_Boost_x2", StoreEntryKind.Text, "1773144000"),
        ("OfflineDate", StoreEntryKind.Text, "1773144000"),
        ("CurWorldID", StoreEntryKind.Int, 200),
        ("100_Metal_ResCount", StoreEntryKind.Int, 5),
        ("200_BigBattery_ResCount", StoreEntryKind.Int, 1),
        ("SignInDay", StoreEntryKind.Int, 1),
        ("LastSignedTime", StoreEntryKind.Text, "3/10/2026 12:00:00 AM"),
        ("TaskComplete8", StoreEntryKind.Int, 1),
        ("Sound_SettingOpen", StoreEntryKind.Int, 0),
        ("Music_SettingOpen", StoreEntryKind.Int, 1),
        ("CurLanguage", StoreEntryKind.Int, 15),
    };

    [Fact]
    public void EveryWriter_UsesItsExactKey_KindAndEncoding_AndNoOtherKey()
    {
        // The table holds literal times, so the clock must start at this second. The boost end is
        // 1773144000 + 3600 = 1773147600.
        Assert.Equal(1773144000, Now); // 2026-03-10 12:00 UTC
        // Pauses are recorded only once the tutorial is complete, and OfflineDate depends on that.
        TutorialMgr.Instance.TutorialID = 3;
        LoadRows(RefBoost.cacheMap, "Index\tBoostType\tMultiple\tTime\tIconStr", "1\tBoost_x2\t2\t3600\tb");
        LoadRows(RefSign.cacheMap, "Day\tRewardType\tRewardNum", "1\tCoin\t100");
        LoadRows(RefTask.cacheMap, "TaskId\tTaskType\tCondition", "8\tSignInDay\t1");
        // Set before LanguageMgr starts, so that its first start stores 15, the code for German.
        DeviceLanguage_German();
        StartWorlds(100, 200);
        foreach (var init in new Action[]
        {
            LanguageMgr.Instance.Init, GradeMgr.Instance.Init, CurrencyMgr.Instance.Init, ScoreMgr.Instance.Init,
            TaskMgr.Instance.Init, SignMgr.Instance.Init, SettingsMgr.Instance.Init, BoostMgr.Instance.Init,
            LevelMgr.Instance.Init, OfflineMgr.Instance.Init,
        }) init();

        // The sign-in reward below adds 100, which brings gold to the expected 1200.5.
        CurrencyMgr.Instance.SetCoins(1100.5);
        CurrencyMgr.Instance.SetDiamonds(7);
        GradeMgr.Instance.CurGrade = 2;
        ScoreMgr.Instance.Score = 90;
        LevelMgr.Instance.NextLevel();
        // The boost is added and used at once, so the stock is stored as 0 next to the two times.
        BoostMgr.Instance.AddBoost(1, true, false);
        OfflineMgr.Instance.OnPause(true);
        // The key starts with the current world's number, so this must run before the change to
        // world 200.
        WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount = 5;
        // LastSignedTime holds only the day, so its text shows midnight although the clock stands
        // at noon.
        SignMgr.Instance.TrySign(1); // +100 cash, and completes task 8
        SettingsMgr.Instance.GetInfo(SettingType.Sound)!.ChangeSwitch();
        // Two switches return music to 1, which gets the key written with the value it started
        // from.
        SettingsMgr.Instance.GetInfo(SettingType.Music)!.ChangeSwitch();
        SettingsMgr.Instance.GetInfo(SettingType.Music)!.ChangeSwitch();
        WorldMgr.Instance.ChangeWorld(200);
        WorldMgr.Instance.GetResInfo(WorldResType.BigBattery)!.AddResCount(1);
        // Setting TutorialID above wrote this key, and the comparison below accepts no key outside
        // the table.
        Store.DeleteKey("TutorialID"); // the tutorial's own key

        // Ordinal order on both sides keeps the comparison independent of the German thread
        // culture.
        var written = Store.Keys.Where(k => !k.EndsWith(LocalSave.UnreadableSuffix)).OrderBy(k => k, StringComparer.Ordinal);
        Assert.Equal(Keys.Select(k => k.Key).OrderBy(k => k, StringComparer.Ordinal), written);
        foreach (var (key, kind, value) in Keys)
        {
            Assert.True(Store.TryGetEntry(key, out var entry));
            Assert.True(kind == entry.Kind, key + " is stored as " + entry.Kind);
            // Boxed values are equal only if type and value both match, so the number 7 and the
            // text "7" differ.
            object actual = kind == StoreEntryKind.Int ? entry.IntValue : entry.Text;
            Assert.True(value.Equals(actual), key + ": " + actual);
        }
    }

    private static void DeviceLanguage_German() =>
        Burrowkeeps.Engine.DeviceLanguage.Culture = () => System.Globalization.CultureInfo.GetCultureInfo("de-DE");
}

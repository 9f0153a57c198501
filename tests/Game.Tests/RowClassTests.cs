/*
 * Checks what the table row classes work out from their cells, such as cost maps, grouped lists,
 * room names and translated text, and how their lookups answer for keys that don't exist. Most
 * tests register a small table with AddTable, its cells split by bars, then run Load on the
 * class's cacheMap and query the class. The lookups and derived maps are static, so the table has
 * to be loaded before anything is asked of them. Logging is part of what is checked: some misses
 * must be silent and others must name the class and key.
 */
using System.Reflection;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class RowClassTests : TableTestBase
{
    /// <summary>
    /// Cells are matched to these names by position, so a row has to keep an empty cell between its
    /// bars wherever a later one is filled.
    /// </summary>
    private const string BuildingHeader =
        "Index|BuildingID|RoomID|Name|BuildingType|BuildingScriptType|IconStr|PreIndex|PrefabName|WorldResTypes|WorldResNums|CashCost|BuildTime";

    /// <summary>
    /// Writes the private curLang field by reflection. If the field is renamed, GetField returns
    /// null and the callers fail when run, not when compiled. In the tests below 15 reads the DE
    /// column and 40 the CN column.
    /// </summary>
    private static void SetLanguage(int code) =>
        typeof(LanguageMgr).GetField("curLang", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(LanguageMgr.Instance, code);

    [Fact]
    public void BuildingCosts_PairTypesWithAmountsByPosition()
    {
        // The first row repeats Metal, the second names three resources but gives one amount, and
        // the third costs nothing.
        AddTable("building", BuildingHeader,
            "10101|101|100|Bed|Shelter|Base|i|1,2|bed|Metal,Chip,Metal|5,6,7|100|10",
            "10102|101|100|Bed|Shelter|Base|i|||Metal,Chip,Crystal|8|200|20",
            "10201|102|100|Ladder|Machine|Ladder|i|||||0|0");
        Load(RefBuilding.cacheMap);

        var first = RefBuilding.GetRef(10101)!;
        Assert.Equal(5, first.GetResCost(WorldResType.Metal)); // the first amount of a repeated resource
        Assert.Equal(6, first.GetResCost(WorldResType.Chip));
        Assert.Equal(new[] { 1, 2 }, first.PreIndexList);
        Assert.Equal(BuildingScriptType.Base, first.BuildingScriptType);

        var second = RefBuilding.GetRef(10102)!;
        Assert.Equal(8, second.GetResCost(WorldResType.Metal));
        Assert.Equal(0, second.GetResCost(WorldResType.Chip)); // more types than amounts: no cost
        // A resource without an amount gets no entry at all; GetResCost turns the missing entry
        // into 0.
        Assert.False(second.resCostDic.ContainsKey(WorldResType.Crystal));
        Assert.Empty(second.PreIndexList);

        // Rows are grouped by BuildingID and keep their table order.
        Assert.Equal(new[] { 10101, 10102 }, RefBuilding.cacheListMap[101].Select(b => b.Index));
        // The overall need adds up every amount, including the repeated Metal that GetResCost
        // leaves out: 5 + 7 from the first row and 8 from the second.
        Assert.Equal(5 + 7 + 8, RefBuilding.resNeedDic[WorldResType.Metal]);
        // Crystal was named without an amount, yet it has an entry of 0 here, so reading it
        // doesn't throw.
        Assert.Equal(0, RefBuilding.resNeedDic[WorldResType.Crystal]);
        Assert.Empty(RefBuilding.GetRef(10201)!.resCostDic);
    }

    [Fact]
    public void BuildingBoostLevels_AndUnlockedResources()
    {
        AddTable("buildingboost", "Index|BuildingID|BuildBoostType|BuildBoostValue",
            "1|301|UnlockAlloy|1", "2|301|BoostAlloy|0.2", "3|301|UnlockAlloy|1", "4|301|UnlockGear|1", "5|201|UnlockCar|1");
        Load(RefBuildingBoost.cacheMap);
        // Drops the messages from loading, so the check for an empty log below covers only the
        // lookups that miss.
        Logs.Clear();

        // The second argument is a level within the building: 2 gives the second row of 301, while
        // 5 lies beyond its four rows although a row with Index 5 exists for 201.
        Assert.Equal(2, RefBuildingBoost.GetRef(301, 2)!.Index);
        Assert.Null(RefBuildingBoost.GetRef(301, 5));
        Assert.Null(RefBuildingBoost.GetRef(999, 1));
        Assert.Empty(Logs.Lines);
        Assert.Equal(4, RefBuildingBoost.GetRefList(301)!.Count);
        Assert.Null(RefBuildingBoost.GetRefList(999));
        // Alloy is unlocked by two rows but listed once, and BoostAlloy adds nothing.
        Assert.Equal(new[] { WorldResType.Alloy, WorldResType.Gear }, RefBuildingBoost.unlockResTypeMap[301]);
        // UnlockCar names no resource, so building 201 gets no entry instead of an empty list.
        Assert.False(RefBuildingBoost.unlockResTypeMap.ContainsKey(201));
    }

    /// <summary>
    /// A type that matches no resource returns false but still sets the out value to Metal, so a
    /// caller has to look at the returned bool before using the resource.
    /// </summary>
    [Theory]
    [InlineData(BuildBoostType.UnlockAlloy, true, WorldResType.Alloy)]
    [InlineData(BuildBoostType.BoostAlloy, true, WorldResType.Alloy)]
    [InlineData(BuildBoostType.UnlockGraphicsCard, true, WorldResType.GraphicsCard)]
    [InlineData(BuildBoostType.BoostBattery, true, WorldResType.Battery)]
    [InlineData(BuildBoostType.UnlockCar, false, WorldResType.Metal)]
    [InlineData(BuildBoostType.CarFixCD, false, WorldResType.Metal)]
    [InlineData(BuildBoostType.CarGain, false, WorldResType.Metal)]
    [InlineData(BuildBoostType.Resident, false, WorldResType.Metal)]
    [InlineData(BuildBoostType.DroneLv, false, WorldResType.Metal)]
    [InlineData(BuildBoostType.None, false, WorldResType.Metal)]
    public void BoostTypeToWorldResType_MatchesTheNameWithoutUnlockOrBoost(BuildBoostType type, bool found, WorldResType res)
    {
        for (int pass = 0; pass < 2; pass++) // the second answer comes from memory
        {
            Assert.Equal(found, RefBuildingBoost.BoostTypeToWorldResType(type, out var actual));
            Assert.Equal(res, actual);
        }
    }

    [Fact]
    public void LanguageLookup_PicksTheCurrentLanguageAndFallsBackToTheKey()
    {
        // The doubled backslash puts a literal backslash and n into the table. Lookups use that
        // same escaped form as the key, and the text found comes back with a real line feed.
        AddTable("language", "Key|CN|DE|ES|FR|ID|IT|JA|KO|PT|RU|TH|TR|VI|ZH_TW",
            "Hello|你好|Hallo||Bonjour||||||||||",
            "Two\\nLines|两\\n行");
        Load(RefLanguage.cacheMap);

        Assert.Equal("Hello", RefLanguage.GetValue("Hello")); // English reads Key
        Assert.Equal("Two\nLines", RefLanguage.GetValue("Two\\nLines"));
        // A key without a row is returned exactly as given, with its escape left alone.
        Assert.Equal("No\\nRow", RefLanguage.GetValue("No\\nRow"));
        Assert.Equal("", RefLanguage.GetValue(""));
        SetLanguage(15);
        Assert.Equal("Hallo", RefLanguage.GetValue("Hello"));
        SetLanguage(34);
        Assert.Equal("Hello", RefLanguage.GetValue("Hello")); // empty translation
        SetLanguage(40);
        Assert.Equal("两\n行", RefLanguage.GetValue("Two\\nLines"));
        SetLanguage(6); // a language without a column
        Assert.Equal("Hello", RefLanguage.GetValue("Hello"));
    }

    [Fact]
    public void LanguageFormat_FillsPlaceholders_AndSurvivesABrokenTranslation()
    {
        AddTable("language", "Key|CN|DE|ES|FR|ID|IT|JA|KO|PT|RU|TH|TR|VI|ZH_TW", "{0} of {1}|||||||||||||||", "Bad {0}|坏{1}}");
        Load(RefLanguage.cacheMap);
        Assert.Equal("1 of 2", RefLanguage.GetValueParam("{0} of {1}", [1, 2]));
        // With an empty argument list the text comes back with its placeholders untouched.
        Assert.Equal("{0} of {1}", RefLanguage.GetValueParam("{0} of {1}", []));
        SetLanguage(40);
        // The stray closing brace makes the translation impossible to format, so the raw
        // translation is returned and the key is logged instead of an exception reaching the
        // caller.
        Assert.Equal("坏{1}}", RefLanguage.GetValueParam("Bad {0}", [1]));
        Assert.True(Logs.Contains("RefLanguage format error, key:Bad {0}"));
    }

    [Fact]
    public void RoomNames_NumberRoomsOfOneTypeByTablePosition()
    {
        // Room 300 is listed before 100 and so becomes House_1: the order of rows decides, not the
        // index. The only Garage gets no number.
        AddTable("room", "Index|RoomType|PrefabName|Layer|CashReward|NewCharIndex|RoomDesc",
            "300|House|p|0|1|0|d", "100|House|p|0|1|0|d", "200|Garage|p|0|1|0|d");
        Load(RefRoom.cacheMap);
        Assert.Equal("House_1", RefRoom.GetRoomName(RefRoom.GetRef(300)!));
        Assert.Equal("House_2", RefRoom.GetRoomName(RefRoom.GetRef(100)!));
        Assert.Equal("Garage", RefRoom.GetRoomName(RefRoom.GetRef(200)!));
    }

    [Fact]
    public void HumansAndWorlds_BuildTheirDerivedFields()
    {
        // Rows 1 and 3 both have worker_ad in their prefab name. The one expected as refADWorker
        // is row 3, whose name ends with it.
        AddTable("human", "Index|Name|PrefabName|HumanType|HumanGender",
            "1|A|worker_ad_1|Worker|Male", "2|B|worker_02|Worker|Female", "3|C|x_worker_ad|Worker|Female");
        AddTable("world", "Index|Name|MapID|CharIDs", "100|W|1|1,2,3", "200|V|2|");
        Load(RefHuman.cacheMap);
        Load(RefWorld.cacheMap);
        Assert.Same(RefHuman.GetRef(3), RefHuman.refADWorker);
        Assert.Equal(HumanGender.Female, RefHuman.GetRef(2)!.HumanGender);
        Assert.Equal(new[] { 1, 2, 3 }, RefWorld.GetRef(100)!.CharIDList);
        // An empty cell gives an empty list, not null, so callers can loop over it directly.
        Assert.Empty(RefWorld.GetRef(200)!.CharIDList);
    }

    [Fact]
    public void MissingKeys_LogTheClassAndKey()
    {
        // No table is added here. These lookups return null and log an error, unlike the silent
        // misses of RefBuildingBoost.
        Assert.Null(RefRoom.GetRef(42));
        Assert.Null(RefSign.GetRef(1));
        Assert.Null(RefTask.GetRef(2));
        Assert.True(Logs.Contains("error RefRoom key:42"));
        Assert.True(Logs.Contains("error RefSign key:1"));
        Assert.True(Logs.Contains("error RefTask key:2"));
    }
}

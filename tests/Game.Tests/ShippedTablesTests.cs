/*
 * Runs the real table load and then checks that the content of the tables holds together: unique
 * keys, paired costs, translations that format, and references that lead to a row. xUnit creates
 * the class anew for each test, so the constructor repeats the whole load and every test starts
 * with filled caches. Several tests parse the raw text again through Rows and hold it against the
 * typed data, because typed loading can hide mistakes by using defaults or by letting one row
 * replace another.
 */
using System.Text.RegularExpressions;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game.Tests;

/// <summary>The tables that ship with the game load cleanly, as start-up loads them.</summary>
public partial class ShippedTablesTests : TableTestBase
{
    /// <summary>
    /// RefSign and RefTask have no table in this list, and their caches are expected to stay empty
    /// after the load.
    /// </summary>
    private static readonly string[] TableNames =
        { "shop", "boost", "language", "units", "world", "room", "building", "buildingboost", "human", "research" };

    public ShippedTablesTests()
    {
        UseShippedTables();
        new GameObject("Start").AddComponent<CoDelegator>();
        // Init runs as a coroutine, so the loop has to be stepped until it ends. If it takes more
        // than 100 steps the constructor fails, and the test with it.
        var load = CoDelegator.Coroutine(RefDataMgr.Instance.Init());
        Assert.True(Loop.RunUntil(() => !load.IsRunning, 100));
    }

    private static string Text(string name) => File.ReadAllText(Path.Combine(Resources.RootDirectory, "refdata", name + ".txt"));

    private static Dictionary<string, Dictionary<string, string>> Rows(string name) =>
        D2TableMgr.LoadTableByText(name, Text(name), 2, 3);

    [Fact]
    public void EveryTableLoads_WithoutALoggedError()
    {
        Assert.Equal(0, Logs.ErrorCount);
        Assert.True(Logs.Contains("RefDataMgr Init Start!!!"));
        Assert.True(Logs.Contains("RefDataMgr Init End!!!"));
        foreach (var name in TableNames)
        {
            // Each table has to report its end exactly once, and the next check refuses a report
            // of zero rows.
            Assert.Equal(1, Logs.Count("LoadTable:<" + name + "> end !!! cnt:"));
            Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("LoadTable:<" + name + "> end !!! cnt:0"));
        }
        Assert.Empty(RefSign.cacheMap);
        Assert.Empty(RefTask.cacheMap);
    }

    [Fact]
    public void NoTwoRowsShareATypedKey()
    {
        // Keys that differ as text can become the same typed key: "7" and "07" are both 7, and the
        // later row replaces the earlier. The typed cache then holds fewer entries than there are
        // text rows, which is what the comparison below finds.
        var caches = new Dictionary<string, int>
        {
            ["shop"] = RefShop.cacheMap.Count, ["boost"] = RefBoost.cacheMap.Count, ["language"] = RefLanguage.cacheMap.Count,
            ["units"] = RefUnits.cacheMap.Count, ["world"] = RefWorld.cacheMap.Count, ["room"] = RefRoom.cacheMap.Count,
            ["building"] = RefBuilding.cacheMap.Count, ["buildingboost"] = RefBuildingBoost.cacheMap.Count,
            ["human"] = RefHuman.cacheMap.Count, ["research"] = RefResearch.cacheMap.Count,
        };
        foreach (var name in TableNames)
        {
            // The loader doesn't count blank lines, so an empty first line would shift the names
            // and rows by one.
            Assert.False(Text(name).StartsWith('\n'), name + " has an empty first line");
            Assert.True(Rows(name).Count == caches[name], name + ": rows that differ as text share a typed key");
        }
    }

    [Fact]
    public void ResourceTypesAndAmounts_HaveTheSameCount()
    {
        var comma = new[] { ',' };
        foreach (var (key, row) in Rows("building"))
        {
            string types = row["WorldResTypes"], nums = row["WorldResNums"];
            // Splitting an empty text still gives one piece, so a building with both cells empty
            // compares 1 with 1 and passes.
            int typePieces = types.Split(',').Length, numPieces = nums.Split(',').Length;
            Assert.True(typePieces == numPieces, "building " + key + ": " + types + " / " + nums);
            if (types.Length == 0) continue;
            // The parsed list has to be as long as the raw split; a shorter one shows that a piece
            // could not be read.
            Assert.True(MyToolMgr.GetList<WorldResType>(types, comma).Count == typePieces, "building " + key + ": unknown resource in " + types);
            Assert.True(MyToolMgr.GetList<int>(nums, comma).Count == numPieces, "building " + key + ": bad amount in " + nums);
        }
        foreach (var (key, row) in Rows("building"))
            foreach (var pre in row["PreIndex"].Split(',', StringSplitOptions.RemoveEmptyEntries))
                Assert.True(RefBuilding.cacheMap.ContainsKey(int.Parse(pre)), "building " + key + ": PreIndex " + pre);
    }

    /// <summary>
    /// Captures the number right after an opening brace, so a placeholder with a format, such as
    /// {0:N0}, is found too.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)")]
    private static partial Regex Placeholder();

    [Fact]
    public void EveryTranslationFormatsWithItsKeysArguments()
    {
        foreach (var (key, row) in Rows("language"))
        {
            int count = 0;
            // The highest placeholder number decides, not how many there are: a key with {0} and
            // {2} needs 3 arguments.
            foreach (Match m in Placeholder().Matches(key)) count = Math.Max(count, int.Parse(m.Groups[1].Value) + 1);
            var args = Enumerable.Range(1, count).Cast<object>().ToArray();
            // The row also holds the key's own column, so the key is formatted along with its
            // translations.
            foreach (var (column, text) in row)
            {
                // An empty translation is allowed, since the lookup then falls back to the key.
                if (text.Length == 0) continue;
                try
                {
                    _ = string.Format(text, args);
                }
                catch (FormatException)
                {
                    Assert.Fail("language " + key + " / " + column + ": \"" + text + "\" does not format with " + count + " arguments");
                }
            }
        }
        // 90061 seconds are 1 day, 1 hour, 1 minute and 1 second; only the two largest units are
        // shown.
        Assert.Equal("1d1h", MyDateMgr.GetTimeStr(90061));
    }

    [Fact]
    public void Units_RunFromZero_AndCoverEveryAmount()
    {
        // The ids must be 0 to count - 1 without a gap; a missing one fails by its number.
        for (int i = 0; i < RefUnits.cacheMap.Count; i++) Assert.True(RefUnits.cacheMap.ContainsKey(i), "units id " + i);
        Assert.Equal("K", RefUnits.cacheMap[0].Part);
        Assert.Equal("T", RefUnits.cacheMap[3].Part);
        var suffixes = RefUnits.cacheMap.Values.Select(u => u.Part).ToList();
        Assert.Equal(suffixes.Count, suffixes.Distinct().Count());
        // The largest double still gets a suffix.
        string largest = AcNumMgr.ACNum(double.MaxValue);
        // Trimming the leading digits and the point leaves just the suffix, which must be one the
        // table has.
        Assert.Contains(largest.TrimStart("0123456789.".ToCharArray()), suffixes);
    }

    [Fact]
    public void RowsThatOtherTablesNameExist()
    {
        Assert.NotNull(RefHuman.refADWorker);
        foreach (var world in RefWorld.cacheMap.Values)
            foreach (int human in world.CharIDList)
                Assert.True(RefHuman.cacheMap.ContainsKey(human), "world " + world.Index + " names human " + human);
        foreach (var building in RefBuilding.cacheMap.Values)
        {
            // Room 0 is no room: the drone and whatever else stands outside the shelter.
            Assert.True(building.RoomID == 0 || RefRoom.cacheMap.ContainsKey(building.RoomID), "building " + building.Index + " in room " + building.RoomID);
            // Integer division compares the hundreds of both ids: building 101 belongs with room
            // 100, as both give 1. For room 0 it means that the building id has to be below 100.
            Assert.Equal(building.RoomID / 100, building.BuildingID / 100);
        }
        foreach (var boost in RefBuildingBoost.cacheMap.Values)
            Assert.True(RefBuilding.cacheListMap.ContainsKey(boost.BuildingID), "buildingboost " + boost.Index);
        foreach (var shop in RefShop.cacheMap.Values)
            Assert.NotEqual(UnLockType.Task, shop.UnLockType); // task rows never load, so such an item never unlocks
    }
}

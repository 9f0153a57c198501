/*
 * Checks how table text becomes rows, from splitting lines and cells to typed values and the
 * messages logged for bad input. Parse tests the text stage alone, which yields dictionaries of
 * strings; tests that call AddTable and Load go on through the row classes into their static
 * caches. RefProbe gives direct access to the cell getters, which need LoadByLine to have supplied
 * a row first. The two stages treat duplicates differently: the text stage keeps the first row,
 * the typed cache the last.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

/// <summary>A row class of the tests' own, to read cells through the getters.</summary>
public sealed class RefProbe : RefBase<int, RefProbe>
{
    public override string GetFirstKeyName() => "Id";
}

public class TableLoaderTests : TableTestBase
{
    private static Dictionary<string, Dictionary<string, string>> Parse(string text) =>
        D2TableMgr.LoadTableByText("t", text, 2, 3);

    [Fact]
    public void WindowsLineEnds_ParseLikeLineFeeds()
    {
        var lf = Parse("free\nA\tB\n1\tx\n2\ty\n");
        // A carriage return left in place would stick to the last cell of each line, and looking
        // up column B would fail.
        var crlf = Parse("free\r\nA\tB\r\n1\tx\r\n2\ty\r\n");
        Assert.Equal(lf.Keys, crlf.Keys);
        Assert.Equal("y", crlf["2"]["B"]);
        Assert.Equal(new[] { "A", "B" }, crlf["1"].Keys);
    }

    [Fact]
    public void BlankLinesAreNotCounted_WhiteSpaceLinesAre()
    {
        // The blank line is not counted, so "A B" is still line 2.
        var blank = Parse("free\n\nA\tB\n1\tx");
        Assert.Equal("x", blank["1"]["B"]);

        // A line of white space is line 2: the column names are never read.
        var spaces = Parse("free\n \t\nA\tB\n1\tx");
        Assert.Empty(spaces);
        Assert.True(Logs.Contains("ParseTable fieldCnt null(fieldLine: 2), name: t"));
    }

    [Fact]
    public void ShortRows_ReadEmptyCells_LongRowsDropTheExtra()
    {
        // Row 1 has two cells for three columns and row 2 has four, so one is filled up with an
        // empty text and the other cut.
        var table = Parse("free\nA\tB\tC\n1\tx\n2\ty\tz\textra");
        Assert.Equal("", table["1"]["C"]);
        Assert.Equal(3, table["2"].Count);
        Assert.Equal("z", table["2"]["C"]);
    }

    [Fact]
    public void DuplicateFirstCell_KeepsTheFirstRowAndLogs()
    {
        var table = Parse("free\nA\tB\n1\tfirst\n1\tsecond");
        Assert.Single(table);
        Assert.Equal("first", table["1"]["B"]);
        Assert.True(Logs.Contains("table:t key:1 line:4"));
    }

    [Fact]
    public void SingleCellLine_IsSkippedInAWideTable_AndIsARowInANarrowOne()
    {
        // With several columns a line of one cell is taken for an empty row, skipped and logged.
        // With a single column the same line is a complete row.
        var wide = Parse("free\nA\tB\n1\tx\nlonely\n2\ty");
        Assert.Equal(new[] { "1", "2" }, wide.Keys);
        Assert.True(Logs.Contains("这是一个空行,表:t , 行:4"));

        var narrow = Parse("free\nA\nx\ny\n");
        Assert.Equal(new[] { "x", "y" }, narrow.Keys);
    }

    [Fact]
    public void EmptyFirstLine_IsReportedAsMalformed()
    {
        Parse("\nA\tB\n1\tx\n2\ty");
        Assert.True(Logs.Contains("Malformed table t"));
        Logs.Clear();
        Parse("free\nA\tB\n1\tx");
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void MissingAsset_IsLogged_AndLeavesAnEmptyCache()
    {
        // No table has been added, so the asset can't be found. The load still ends properly, with
        // a count of 0 and nothing left pending.
        Load(RefBoost.cacheMap);
        Assert.Empty(RefBoost.cacheMap);
        Assert.True(Logs.Contains("Failed Load_RefData from refdata/boost"));
        Assert.True(Logs.Contains("LoadTable:<boost> end !!! cnt:0"));
        Assert.Equal(0, RefDataMgr.pendings);
    }

    [Fact]
    public void BadEnumName_LoadsTheDefault_MissingEnumColumn_DropsTheRow()
    {
        AddTable("boost", "Index|BoostType|Multiple|Time|IconStr", "1|Boost_x2|2|60|a", "2|Bogus|3|60|b");
        Load(RefBoost.cacheMap);
        Assert.Equal(2, RefBoost.cacheMap.Count);
        // Bogus is replaced by a default, here Boost_x2, and the row is kept.
        Assert.Equal(BoostType.Boost_x2, RefBoost.cacheMap[2].BoostType);
        Assert.True(Logs.Contains("字段名BoostType:填写错误 BoostType枚举不存在Bogus这个值, 将返回一个默认值"));

        RefDataMgr.ClearAll();
        AddTable("boost", "Index|Multiple|Time|IconStr", "1|2|60|a");
        Load(RefBoost.cacheMap);
        // A missing column is worse than a wrong name: GetEnum throws for it, and the whole row is
        // dropped. Clearing first matters, as the earlier load left two rows in this cache.
        Assert.Empty(RefBoost.cacheMap);
        Assert.True(Logs.Contains("boost表第3行解析错误 字段填写错误或是枚举不存在或是存在空行"));
        Assert.True(Logs.Contains("LoadTable:<boost> end !!! cnt:0"));
    }

    [Fact]
    public void RowNumbers_CountParsedRowsFromThree()
    {
        // Two skipped lines come before the bad row: it is the fourth line of rows but the second row.
        AddTable("room", "Index|RoomType|PrefabName|Layer|CashReward|NewCharIndex|RoomDesc",
            "100|House|p|0|1|0|d", " ", "lonely", "200|House|p|zero|1|0|d");
        Load(RefRoom.cacheMap);
        // The word "zero" is no number, so Layer falls back to 0 while the rest of the row still
        // loads.
        Assert.Equal(0, RefRoom.cacheMap[200].Layer);
        Assert.Equal(4, RefRoom.cacheMap[200].line);
    }

    [Fact]
    public void TypedKeyCollision_KeepsTheLaterRow_DerivedListsKeepBoth()
    {
        // "7" and "07" differ as text, so both get past the duplicate check of the text stage and
        // only meet as the typed key 7.
        AddTable("building", "Index|BuildingID|RoomID|Name|BuildingType|BuildingScriptType|IconStr|PreIndex|PrefabName|WorldResTypes|WorldResNums|CashCost|BuildTime",
            "7|101|100|first|Shelter|Base|i||p|Metal|1|10|1", "07|101|100|second|Shelter|Base|i||p|Metal|1|10|1");
        Load(RefBuilding.cacheMap);
        Assert.Single(RefBuilding.cacheMap);
        Assert.Equal("second", RefBuilding.cacheMap[7].Name);
        Assert.Equal(2, RefBuilding.cacheListMap[101].Count);
    }

    /// <summary>
    /// Each probe is a column and a getter kind joined by a colon. Unreadable numbers quietly give
    /// 0, whereas an unreadable bool is logged. Enum text may be in any case or be a number, such
    /// as "3" for Crystal; an empty cell gives the value 0, written as Metal - 1 to keep the enum
    /// type.
    /// </summary>
    public static TheoryData<string, object, bool> GetterCases => new()
    {
        // column, expected, logs error A
        { "Missing:int", 0, true },
        { "Empty:int", 0, false },
        { "Word:int", 0, false },
        { "Twelve:int", 12, false },
        { "Half:float", 1.5f, false },
        { "Word:float", 0f, false },
        { "Half:double", 1.5d, false },
        { "Missing:double", 0d, true },
        { "Upper:bool", true, false },
        { "Empty:bool", false, false },
        { "Word:bool", false, true },
        { "Missing:string", "", true },
        { "Word:string", "yes", false },
        { "Empty:enum", WorldResType.Metal - 1, false },
        { "Lower:enum", WorldResType.Chip, false },
        { "Three:enum", WorldResType.Crystal, false },
    };

    [Theory]
    [MemberData(nameof(GetterCases))]
    public void Getters_ReadDefaultsForMissingEmptyAndBadCells(string probe, object expected, bool logsErrorA)
    {
        var row = new Dictionary<string, string>
        {
            ["Empty"] = "", ["Word"] = "yes", ["Twelve"] = "12", ["Half"] = "1.5", ["Upper"] = "TRUE",
            ["Lower"] = "chip", ["Three"] = "3",
        };
        var r = new RefProbe();
        // Supplies the row that the getters read and the line number 5 that their messages quote.
        r.LoadByLine(row, 5);
        var (column, kind) = (probe.Split(':')[0], probe.Split(':')[1]);
        object actual = kind switch
        {
            "int" => r.GetInt(column),
            "float" => r.GetFloat(column),
            "double" => r.GetDouble(column),
            "bool" => r.GetBool(column),
            "string" => r.GetString(column),
            _ => r.GetEnum(column, typeof(WorldResType)),
        };
        Assert.Equal(expected, actual);
        // For a missing column the message ends with an empty cell text, so the expected log line
        // is built the same way.
        string cell = row.TryGetValue(column, out var c) ? c : "";
        Assert.Equal(logsErrorA, Logs.Contains($"表\"Burrowkeeps.Game.Tests.RefProbe\"：第5行第{column}列数据填写错误: {cell}"));
        // Comes last because the getters need the loaded row; as a static call it isn't tied to
        // this one probe.
        RefBase.ClearData();
    }

    [Fact]
    public void EnumGetter_FailsTheRowOnAMissingColumn_AndLogsAWrongName()
    {
        var r = new RefProbe();
        r.LoadByLine(new Dictionary<string, string> { ["Res"] = "Gold" }, 3);
        // A missing column throws, while a wrong name only logs and gives the value 0.
        Assert.Throws<KeyNotFoundException>(() => r.GetEnum("Missing", typeof(WorldResType)));
        Assert.Equal(0, (int)(WorldResType)r.GetEnum("Res", typeof(WorldResType)));
        Assert.True(Logs.Contains("字段名Res:填写错误 WorldResType枚举不存在Gold这个值, 将返回一个默认值"));
        RefBase.ClearData();
    }

    [Fact]
    public void UnusedListGetters_AndParseValue()
    {
        var r = new RefProbe();
        r.LoadByLine(new Dictionary<string, string> { ["L"] = "1;x;3" }, 3);
        // This overload takes a column name and splits at semicolons; a piece that can't be read
        // stays in the list as null, so positions are kept.
        Assert.Equal(new object?[] { 1, null, 3 }, r.GetList("L", typeof(int)));
        // With a separator given, the first argument is the text itself and not a column name.
        Assert.Equal(new object?[] { "a", "b" }, r.GetList("a,b", typeof(string), ','));
        Assert.Empty(r.GetList("", typeof(int), ','));
        Assert.True(Logs.Contains("原字符串：为空"));
        // Surrounding spaces and letter case are ignored when an enum name is parsed.
        Assert.Equal(WorldResType.Gear, RefBase.ParseValue(" gear ", typeof(WorldResType)));
        Assert.Equal(0, RefBase.ParseValue("", typeof(int)));
        Assert.Equal("", RefDataMgr.ParseValue("", typeof(string)));
        // Text that can't be parsed gives null and a log line, while empty text quietly gives the
        // type's empty value, such as 0 for int.
        Assert.Null(RefBase.ParseValue("nope", typeof(long)));
        Assert.True(Logs.Contains("ParseValue type:System.Int64, value:nope, failed:"));
        RefBase.ClearData();
    }
}

/*
 * Pins down how MyToolMgr turns text cells and loosely typed values into lists, numbers and enums.
 * Each theory row pairs an input with its exact result. Unusable pieces of a list are left out
 * without failing the rest, while single conversions report failure through their return value.
 * Some tests also read the log, because a failed parse must stay silent and a failed cast must
 * not.
 */
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class ValueParsingTests : GameTestBase
{
    private static readonly char[] Comma = { ',' };

    /// <summary>
    /// Any piece that is not purely ASCII digits is dropped, including signs and spaces: "10, 20"
    /// keeps only 10. So is a number beyond int range, such as 2147483648, one above the maximum.
    /// </summary>
    [Theory]
    [InlineData("5", new[] { 5 })]
    [InlineData("", new int[0])]
    [InlineData("5,", new[] { 5 })]
    [InlineData(",5", new[] { 5 })]
    [InlineData("007", new[] { 7 })]
    [InlineData("2147483647,2147483648", new[] { 2147483647 })]
    [InlineData("-1,+1,1.0,3", new[] { 3 })]
    [InlineData("10, 20", new[] { 10 })]
    [InlineData("1,,x,-4,2.5,7", new[] { 1, 7 })]
    [InlineData("١٢,4", new[] { 4 })]
    public void IntLists_KeepOnlyPlainDigitRuns(string cell, int[] expected) =>
        Assert.Equal(expected, MyToolMgr.GetList<int>(cell, Comma));

    /// <summary>
    /// Names are trimmed but case-sensitive. A number counts only with a sign: "2" is dropped while
    /// "+2" gives Chip. "-1" yields a value without a name, so callers can receive undefined
    /// members.
    /// </summary>
    [Theory]
    [InlineData("Metal,Chip", new[] { WorldResType.Metal, WorldResType.Chip })]
    [InlineData("Metal, Chip", new[] { WorldResType.Metal, WorldResType.Chip })]
    [InlineData(" Metal ", new[] { WorldResType.Metal })]
    [InlineData("metal,METAL,2,1.5", new WorldResType[0])]
    [InlineData("+2,-1", new[] { WorldResType.Chip, (WorldResType)(-1) })]
    public void EnumLists_MatchExactNamesOrSignedNumbers(string cell, WorldResType[] expected) =>
        Assert.Equal(expected, MyToolMgr.GetList<WorldResType>(cell, Comma));

    [Fact]
    public void Splitting_KeepsEmptyPiecesAndCutsAtEverySeparator()
    {
        Assert.Equal(new[] { "a", "", "b ", " c" }, MyToolMgr.GetStringList("a,;b ; c", new[] { ',', ';' }));
        // An empty cell gives one empty piece, not an empty list; GetList<int> then drops that
        // piece.
        Assert.Equal(new[] { "" }, MyToolMgr.GetStringList("", Comma));
        Assert.Equal(new[] { 1, 2, 3 }, MyToolMgr.GetList<int>("1;2|3", new[] { ';', '|' }));
    }

    [Fact]
    public void TryParseValue_FailsWithTheDefault()
    {
        Assert.False(MyToolMgr.TryParseValue("x", out int i));
        // A failed parse also yields 0, so only the return value tells it from a real zero.
        Assert.Equal(0, i);
        Assert.False(MyToolMgr.TryParseValue("", out int empty));
        Assert.Equal(0, empty);
        Assert.True(MyToolMgr.TryParseValue("12", out int twelve));
        Assert.Equal(12, twelve);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void LooseCasts_LogOnlyOnATypeMismatch()
    {
        // Null counts as a successful conversion to a reference type, with null as the result.
        Assert.True(MyToolMgr.TryConvertTo<string>(null, out var none));
        Assert.Null(none);
        Assert.True(MyToolMgr.TryConvertTo<object>("s", out var same));
        Assert.Equal("s", same);
        Assert.Empty(Logs.Lines);

        // This is a cast, not a formatting step: the number 5 does not become "5". Both methods
        // log the mismatch, hence the count of two below.
        Assert.False(MyToolMgr.TryConvertTo<string>(5, out var wrong));
        Assert.Null(wrong);
        Assert.Null(MyToolMgr.ConvertTo<string>(5));
        Assert.Equal(2, Logs.Count("【MyTool】ConvertTo System.String Error"));
    }

    [Fact]
    public void EnumList_IsInValueOrderWithoutTheExcluded()
    {
        var all = MyToolMgr.GetEnumList(Array.Empty<BuildBoostType>());
        Assert.Equal(Enum.GetValues<BuildBoostType>().Length, all.Count);
        Assert.Equal(BuildBoostType.None, all[0]);
        Assert.Equal(BuildBoostType.BoostGraphicsCard, all[^1]);
        // The strict comparison rules out duplicates as well as wrong order.
        for (int i = 1; i < all.Count; i++) Assert.True(all[i - 1] < all[i]);
        var some = MyToolMgr.GetEnumList(new[] { WorldResType.Metal, WorldResType.BigBattery });
        Assert.Equal(WorldResType.Chip, some[0]);
        Assert.Equal(7, some.Count);
    }

    /// <summary>
    /// These values are exact in binary floating point, so no rounding digits enter the count.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2)]
    [InlineData(3f, 0)]
    [InlineData(1.5f, 1)]
    public void DecimalPlaces_CountDigitsAfterThePoint(float value, int places) =>
        Assert.Equal(places, MyToolMgr.GetDecimalPlaces(value));

    /// <summary>
    /// The spacing goes before each capital except one at the very start, so runs of capitals are
    /// split too.
    /// </summary>
    [Theory]
    [InlineData("HelloWorld", " ", "Hello World")]
    [InlineData("ABC", "_", "A_B_C")]
    [InlineData("aB", "-", "a-B")]
    [InlineData("Ab", "-", "Ab")]
    [InlineData("", " ", "")]
    public void SpacingStr_SpacesOutCamelCase(string text, string spacing, string expected) =>
        Assert.Equal(expected, MyToolMgr.SpacingStr(text, spacing));
}

/*
 * Checks how typed values are turned into what the key-value store holds and back again. Most
 * tests write through LocalSave and read the raw entry from Store, or plant a raw entry and read
 * it through LocalSave, so they pin the stored format as well as the round trip. Saved games
 * depend on that format, and a change that breaks one of these strings would also affect data
 * already stored.
 */
using System.Globalization;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

public class LocalSaveTests : GameTestBase
{
    private enum Keyed { BestScore }

    /// <summary>
    /// Text that is no number gives the caller's default and not 0: "abc" with default 7 reads as
    /// 7. The largest long shows that no digits are lost on the way.
    /// </summary>
    [Theory]
    [InlineData("-5", 7L, -5L)]
    [InlineData("abc", 7L, 7L)]
    [InlineData("9223372036854775807", 0L, long.MaxValue)]
    public void GetLong_ParsesText_OrGivesTheDefault(string stored, long def, long expected)
    {
        Store.SetString("k", stored);
        Assert.Equal(expected, LocalSave.GetLong("k", def));
    }

    [Fact]
    public void MissingKeys_GiveDefaults()
    {
        Assert.Equal(4L, LocalSave.GetLong("none", 4));
        Assert.Equal(2.5, LocalSave.GetDouble("none", 2.5));
        Assert.True(LocalSave.GetBool("none", true));
        Assert.Equal("d", LocalSave.GetString("none", "d"));
        Assert.Equal(3, LocalSave.GetInt("none", 3));
    }

    [Fact]
    public void Doubles_AreWrittenInEnUs_WhateverTheThreadCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a culture-dependent write would store "12,5" and
            // break the next read under another culture.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            LocalSave.SetDouble("d", 12.5);
            LocalSave.SetDouble("big", 1.5e20);
            Assert.Equal("12.5", Store.GetString("d"));
            Assert.Equal("1.5E+20", Store.GetString("big"));
            Assert.Equal(12.5, LocalSave.GetDouble("d"));
            Assert.Equal(1.5e20, LocalSave.GetDouble("big"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// A parser that accepts group separators would read "1200,5" as 12005. The default of -1 shows
    /// that the comma is refused.
    /// </summary>
    [Theory]
    [InlineData("1200,5")]
    [InlineData("12.5.1")]
    public void GetDouble_TextThatIsNotADouble_GivesTheDefault(string stored)
    {
        Store.SetString("d", stored);
        Assert.Equal(-1, LocalSave.GetDouble("d", -1));
    }

    [Fact]
    public void Bools_AreOneOrZero_AndOnlyOneReadsTrue()
    {
        LocalSave.SetBool("b", true);
        Assert.Equal(1, Store.GetInt("b"));
        // A stored 2 is neither of the values SetBool writes. It reads as false although the
        // default is true, so the default serves missing keys only.
        Store.SetInt("b", 2);
        Assert.False(LocalSave.GetBool("b", true));
    }

    [Fact]
    public void EnumKeys_UseTheMemberName()
    {
        LocalSave.SetInt(Keyed.BestScore, 42);
        Assert.Equal(42, Store.GetInt("BestScore"));
        Assert.Equal(42, LocalSave.GetInt(Keyed.BestScore));
        // Longs are stored as text and ints as ints, so the same key is read back here with
        // GetString.
        LocalSave.SetLong(Keyed.BestScore, 5);
        Assert.Equal("5", Store.GetString("BestScore"));
    }

    [Fact]
    public void Lists_UseTheTargetWrapper()
    {
        LocalSave.SetList("l", new List<int> { 3, 7, 9 });
        Assert.Equal("{\"target\":[3,7,9]}", Store.GetString("l"));
        Assert.Equal(new[] { 3, 7, 9 }, LocalSave.GetList<int>("l"));
        LocalSave.SetList("e", new List<int>());
        Assert.Equal("{\"target\":[]}", Store.GetString("e"));
        Assert.Empty(LocalSave.GetList<int>("missing"));
        Store.SetString("empty", "");
        Assert.NotNull(LocalSave.GetList<string>("empty"));
    }

    /// <summary>
    /// SetIntList must produce the same text as the serializer, as GetList reads both. The cases
    /// cover an empty list, changes in digit count (9 to 10, 99 to 100) and int.MinValue, whose
    /// negation does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 9, 10, 99, 100, 1000000000 })]
    [InlineData(new[] { -1, -10, int.MinValue, int.MaxValue })]
    public void IntLists_AreWrittenAsTheSerializerWritesThem(int[] values)
    {
        LocalSave.SetList("json", new List<int>(values));
        LocalSave.SetIntList("direct", new List<int>(values));
        Assert.Equal(Store.GetString("json"), Store.GetString("direct"));
        Assert.Equal(values, LocalSave.GetList<int>("direct"));
    }

    [Fact]
    public void UnreadableList_IsKeptAside_SoTheNextWriteCannotDestroyIt()
    {
        Store.SetString("q", "{not json");
        var list = LocalSave.GetList<int>("q");
        Assert.Empty(list);
        Assert.True(Logs.Contains("q"));
        Assert.Equal("{not json", Store.GetString("q" + LocalSave.UnreadableSuffix));

        // A good write followed by different bad text gives the key a second failure, while the
        // copy from the first is still there.
        LocalSave.SetList("q", new List<int> { 1 });
        Store.SetString("q", "[1,2");
        LocalSave.GetList<int>("q");
        // A second, different unreadable text does not overwrite the first kept copy.
        Assert.Equal("{not json", Store.GetString("q" + LocalSave.UnreadableSuffix));
        Assert.Equal("[1,2", Store.GetString("q" + LocalSave.UnreadableSuffix + "_2"));
    }

    /// <summary>
    /// Most of these are valid JSON that is not exactly an object with one target list. Read
    /// leniently, "{}" or a misspelt member would pass for an empty list, and the next save would
    /// wipe out the player's data unnoticed.
    /// </summary>
    [Theory]
    [InlineData("{\"targte\":[1,2]}")]
    [InlineData("{\"target\":[1],\"more\":[2]}")]
    [InlineData("{}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"target\":null}")]
    public void A_list_text_of_another_shape_is_kept_aside_like_unreadable_text(string text)
    {
        Store.SetString("shape", text);
        Assert.Empty(LocalSave.GetList<int>("shape"));
        Assert.Equal(text, Store.GetString("shape" + LocalSave.UnreadableSuffix));
        Assert.True(Logs.Contains("list under key shape is not readable"));
    }

    [Fact]
    public void MapWrapper_WritesParallelArrays_AndRebuildsFromTheShorter()
    {
        var s = new Serialization<string, int>(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        var json = System.Text.Json.JsonSerializer.Serialize(s, LocalSave.JsonOptions);
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[1,2]}", json);
        // Keys and values are paired by position. Three keys with two values give two entries, and
        // "c" is dropped instead of causing a failure.
        var back = System.Text.Json.JsonSerializer.Deserialize<Serialization<string, int>>("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[1,2]}", LocalSave.JsonOptions)!;
        Assert.Equal(2, back.ToDictionary().Count);
        Assert.Equal(2, back.ToDictionary()["b"]);
    }

    [Fact]
    public void SaveAll_FlushesTheStore()
    {
        LocalSave.SaveAll();
        Assert.Equal(1, Store.FlushCount);
    }
}

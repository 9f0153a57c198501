using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests;

/// <summary>Empty table caches, and tables served from memory ("refdata/name" → text) unless a test uses the shipped ones.</summary>
public abstract class TableTestBase : GameTestBase
{
    protected readonly Dictionary<string, string> Tables = new();

    protected TableTestBase()
    {
        RefDataMgr.ClearAll();
        RefDataText.LoadText = path => Tables.TryGetValue(path, out var text) ? text : null;
    }

    /// <summary>Serves the tables that ship with the game.</summary>
    protected void UseShippedTables()
    {
        RefDataText.LoadText = RefDataText.ReadAsset;
    }

    /// <summary>A table from a header and rows written with "|" for tabs.</summary>
    protected void AddTable(string name, params string[] lines) =>
        Tables["refdata/" + name] = "free text\n" + string.Join("\n", lines).Replace('|', '\t');

    /// <summary>Loads one row class's table into its cache as start-up does.</summary>
    protected void Load<TKey, T>(Dictionary<TKey, T> cache) where TKey : notnull where T : RefBase, new()
    {
        RefDataMgr.Instance.LoadGeneric(cache);
    }

    public override void Dispose()
    {
        RefDataMgr.ClearAll();
        RefDataText.LoadText = RefDataText.ReadAsset;
        base.Dispose();
    }
}

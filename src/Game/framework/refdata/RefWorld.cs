/*
 * Turns one row of the world table into typed fields and splits its worker ids into a list.
 */
namespace Burrowkeeps.Game;

/// <summary>One world (table world).</summary>
public sealed class RefWorld : RefBase<int, RefWorld>
{
    private static readonly char[] Comma = { ',' };

    public int Index;
    public string Name = "";
    public int MapID;
    public string CharIDs = "";
    /// <summary>The workers the world's rooms bring, indexed by RefRoom.NewCharIndex.</summary>
    public List<int> CharIDList = new();

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Name = GetString("Name");
        MapID = GetInt("MapID");
        CharIDs = GetString("CharIDs");
        // Derived from CharIDs only here, so a later change to the text does not reach the list;
        // rooms refer to positions, so order matters.
        CharIDList = MyToolMgr.GetList<int>(CharIDs, Comma);
    }
}

/*
 * Turns one row of the research table into typed fields: LoadByLine hands the row to the base
 * class and then reads each column by name, so the strings here have to match the table's column
 * names.
 */
namespace Burrowkeeps.Game;

/// <summary>One research line (table research): value and cost rise linearly with the level.</summary>
public sealed class RefResearch : RefBase<int, RefResearch>
{
    public int Index;
    public string Name = "";
    public string Desc = "";
    public string IconStr = "";
    public ResearchType ResearchType;
    /// <summary>Highest level; 0 or less means no cap.</summary>
    public int MaxLevel;
    public float BaseValue;
    public float AddValue;
    public float BaseCost;
    public float AddCost;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Runs before the Get calls, which take only a column name and so depend on the row the
        // base was given.
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Name = GetString("Name");
        Desc = GetString("Desc");
        IconStr = GetString("IconStr");
        ResearchType = (ResearchType)GetEnum("ResearchType", typeof(ResearchType));
        MaxLevel = GetInt("MaxLevel");
        BaseValue = GetFloat("BaseValue");
        AddValue = GetFloat("AddValue");
        BaseCost = GetFloat("BaseCost");
        AddCost = GetFloat("AddCost");
    }
}

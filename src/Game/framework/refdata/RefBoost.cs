/*
 * Holds one table row as typed fields, which LoadByLine fills by column name.
 */
namespace Burrowkeeps.Game;

/// <summary>One income boost item (table boost).</summary>
public sealed class RefBoost : RefBase<int, RefBoost>
{
    public int Index;
    public BoostType BoostType;
    public float Multiple;
    public int Time;
    public string IconStr = "";

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        // Must come first: the getters below take only a column name, so the row reaches them
        // through this call.
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        BoostType = (BoostType)GetEnum("BoostType", typeof(BoostType));
        Multiple = GetFloat("Multiple");
        Time = GetInt("Time");
        IconStr = GetString("IconStr");
    }
}

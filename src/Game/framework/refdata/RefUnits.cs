namespace Burrowkeeps.Game;

/// <summary>A unit suffix of abbreviated numbers (table units): id n serves amounts of 1000 to the power n + 1.</summary>
public sealed class RefUnits : RefBase<int, RefUnits>
{
    public int UnitsID;
    public string Part = "";

    public override string GetFirstKeyName() => "UnitsID";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        UnitsID = GetInt("UnitsID");
        Part = GetString("Part");
    }
}

namespace Burrowkeeps.Game;

/// <summary>One sign-in day (table sign). The table is not loaded at start-up, so the cache stays empty.</summary>
public sealed class RefSign : RefBase<int, RefSign>
{
    public int Day;
    public RewardType RewardType;
    public int RewardNum;

    public override string GetFirstKeyName() => "Day";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Day = GetInt("Day");
        RewardType = (RewardType)GetEnum("RewardType", typeof(RewardType));
        RewardNum = GetInt("RewardNum");
    }
}

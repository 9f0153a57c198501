namespace Burrowkeeps.Game;

/// <summary>One shop item (table shop).</summary>
public sealed class RefShop : RefBase<int, RefShop>
{
    public int ItemId;
    public UnLockType UnLockType;
    public ItemType ItemType;
    /// <summary>The price in cash or diamonds, or the task id for a task unlock.</summary>
    public int Param;
    public int Value;
    public string Desc = "";

    public override string GetFirstKeyName() => "ItemId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        ItemId = GetInt("ItemId");
        UnLockType = (UnLockType)GetEnum("UnLockType", typeof(UnLockType));
        ItemType = (ItemType)GetEnum("ItemType", typeof(ItemType));
        Param = GetInt("Param");
        Value = GetInt("Value");
        Desc = GetString("Desc");
    }
}

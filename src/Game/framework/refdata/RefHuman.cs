namespace Burrowkeeps.Game;

/// <summary>One character look (table human).</summary>
public sealed class RefHuman : RefBase<int, RefHuman>
{
    /// <summary>The look of the hired ad mercenary and the scrap worker: the last row whose prefab contains "worker_ad".</summary>
    public static RefHuman? refADWorker;

    public int Index;
    public string Name = "";
    public string PrefabName = "";
    public HumanType HumanType;
    public HumanGender HumanGender;

    public override string GetFirstKeyName() => "Index";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Index = GetInt("Index");
        Name = GetString("Name");
        PrefabName = GetString("PrefabName");
        HumanType = (HumanType)GetEnum("HumanType", typeof(HumanType));
        HumanGender = (HumanGender)GetEnum("HumanGender", typeof(HumanGender));
        if (PrefabName.Contains("worker_ad", StringComparison.Ordinal)) refADWorker = this;
    }

    internal static void ClearCaches()
    {
        cacheMap.Clear();
        refADWorker = null;
    }
}

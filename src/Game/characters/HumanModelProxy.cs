using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

/// <summary>What a human model offers its view: the carried stack's layout, the two tool sockets, the bandages and the boost shoes.</summary>
public sealed class HumanModelProxy : Behaviour
{
    public ResLayoutProxy? resLayout;
    public HumanToolProxy? humanTool;
    public HumanToolProxy? weaponReady;
    public readonly List<GameObject> injuredList = new();
    public readonly List<GameObject> fxShoesBoostList = new();
}

/// <summary>A socket's tools by name: one shown at a time, or none.</summary>
public sealed class HumanToolProxy : Behaviour
{
    public readonly Dictionary<string, GameObject> toolDic = new();

    public void Init()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            toolDic.TryAdd(child.Name, child);
            MyToolMgr.SetActiveExpend(child, false);
        }
    }

    public void SetTool(string name)
    {
        foreach (var (key, go) in toolDic) MyToolMgr.SetActiveExpend(go, key == name);
    }

    public void HideTool()
    {
        // Over the pairs: the table's value view would be made at the first call, mid-play.
        foreach (var (_, go) in toolDic) MyToolMgr.SetActiveExpend(go, false);
    }

    public void Recycle() => HideTool();

    public Transform? GetToolTr(string name) => toolDic.TryGetValue(name, out var go) ? go.Transform : null;
}

/// <summary>
/// One look of a human model ("model/survivor_3", "model/worker_2"): shown for the row of that name,
/// it dresses the model's figure in its clothes, skin, hair and headwear. The figure's parts are
/// shared by every look, so a pooled model changes hands between humans without being rebuilt.
/// </summary>
public sealed class HumanLookProxy : Behaviour
{
    public FigureLook look = FigureLook.Worker;

    public void Apply()
    {
        var figure = Transform.Parent?.Parent?.GameObject.GetComponentInChildren<Figure>(true);
        if (figure is not null) HumanLooks.Dress(figure, look);
    }
}

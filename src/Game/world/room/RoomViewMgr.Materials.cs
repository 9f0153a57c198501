using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The pool of per-building construction materials: each dissolve writes its own copy, and copies
// wait here for the next construction that shows the same base material.
public sealed partial class RoomViewMgr
{
    public readonly Dictionary<string, List<Material>> buildingMaterialDic = new();

    public Material GetBuildingMaterial(Material baseMaterial)
    {
        if (buildingMaterialDic.TryGetValue(baseMaterial.Name, out var idle) && idle.Count > 0)
        {
            var copy = idle[0];
            idle.RemoveAt(0);
            return copy;
        }
        var made = baseMaterial.Copy();
        made.Name = baseMaterial.Name;
        return made;
    }

    public void RecycleMaterial(Material copy)
    {
        if (!buildingMaterialDic.TryGetValue(copy.Name, out var idle))
        {
            idle = new List<Material>();
            buildingMaterialDic[copy.Name] = idle;
        }
        if (!idle.Contains(copy)) idle.Add(copy);
    }
}

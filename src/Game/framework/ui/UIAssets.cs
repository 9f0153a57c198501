using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Where the window framework finds its templates: windows under "ui/", shared parts under "ui/Prefab/".</summary>
public static class UIAssets
{
    public static GameObjectTemplate? LoadWindow(string name)
    {
        UITemplates.Register();
        return Resources.Load<GameObjectTemplate>("ui/Win_" + name);
    }

    public static GameObjectTemplate? LoadPrefab(string name)
    {
        UITemplates.Register();
        return Resources.Load<GameObjectTemplate>("ui/Prefab/" + name);
    }
}

using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>The window framework's templates, through the asset loader, with the code-made ones registered first.</summary>
public static class UIAssets
{
    public static GameObjectTemplate? LoadWindow(string name)
    {
        UITemplates.Register();
        return LocalAssetMgr.Instance.Load_UI(name);
    }

    public static GameObjectTemplate? LoadPrefab(string name)
    {
        UITemplates.Register();
        return LocalAssetMgr.Instance.Load_UIPrefab(name);
    }
}

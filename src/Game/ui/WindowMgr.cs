namespace Burrowkeeps.Game;

// Placeholder: the window framework fills this with templates, groups, masks and animations.
/// <summary>Keeps which windows are open, by class name.</summary>
public sealed class WindowMgr : Singleton<WindowMgr>
{
    public readonly List<string> openList = new();

    public void OpenWindow<T>() => Open(typeof(T).Name);

    public void CloseWindow<T>() => CloseWindow(typeof(T).Name);

    public void CloseWindow(string winName) => openList.Remove(winName);

    public bool HasOpenWin<T>() => openList.Contains(typeof(T).Name);

    internal void Open(string winName)
    {
        if (!openList.Contains(winName)) openList.Add(winName);
    }
}

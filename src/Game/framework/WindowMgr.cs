namespace Burrowkeeps.Game;

// Placeholder until the window framework lands (filled by the window framework work): it keeps the
// list of open windows by name and treats every window as ungrouped.
public sealed class WindowMgr : Singleton<WindowMgr>
{
    public readonly List<string> openList = new();

    public void OpenWindow<T>() where T : class
    {
        var name = typeof(T).Name;
        PendingCalls.Record("WindowMgr.OpenWindow " + name);
        if (!openList.Contains(name)) openList.Add(name);
    }

    public void CloseWindow<T>() where T : class => CloseWindow(typeof(T).Name);

    public void CloseWindow(string winName) => openList.Remove(winName);

    public bool HasOpenWin<T>() where T : class => openList.Contains(typeof(T).Name);

    public void CloseGroupWindow(int group)
    {
        PendingCalls.Record("WindowMgr.CloseGroupWindow " + group);
        if (group == 0) openList.Clear();
    }
}

using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Makes each window once from its template "ui/Win_" + class name, opens and closes windows by name,
/// keeps the open ones in opening order, closes a window's group before it opens, and hands out masks.
/// </summary>
public sealed class WindowMgr : Singleton<WindowMgr>
{
    public readonly Dictionary<string, BaseWindow?> allList = new();
    public readonly List<string> openList = new();
    public readonly List<MaskItemView> maskItemViewList = new();

    public void Init() { }

    /// <summary>Forgets the windows and masks without destroying anything.</summary>
    public void Clear()
    {
        allList.Clear();
        openList.Clear();
        maskItemViewList.Clear();
    }

    public void OpenWindow<T>() where T : class => OpenWindow(WinName<T>.Value);

    public void OpenWindow(string name)
    {
        var window = GetWindow(name);
        if (window is null)
        {
            Log.Error("open window fail window is null " + name);
            return;
        }
        // Opening an open window leaves it exactly as it is.
        if (window.hasOpen) return;
        int group = window.windowInfo.group;
        if (group != 0) CloseGroupWindow(group);
        openList.Add(name);
        window.Transform.SetAsLastSibling();
        window.DoOpen();
    }

    public void CloseWindow<T>() where T : class => CloseWindow(WinName<T>.Value);

    public void CloseWindow(string winName)
    {
        var window = GetWindow(winName);
        if (window is null)
        {
            Log.Error("open window fail window is null " + winName);
            return;
        }
        if (!window.hasOpen) return;
        openList.Remove(winName);
        window.DoClose(true);
    }

    public bool HasOpenWin<T>() where T : class => openList.Contains(WinName<T>.Value);

    // A window's name, read from its type once: the runtime may drop the type's cached name in a
    // collection and make it anew on the next read, and workers ask every idle pick.
    internal static class WinName<T>
    {
        public static readonly string Value = typeof(T).Name;
    }

    /// <summary>Closes, in opening order, every open window but the one of that name (a scene change keeps its mask).</summary>
    public void CloseWindowsExcept(string keep)
    {
        foreach (var name in openList.ToArray())
            if (name != keep) CloseWindow(name);
    }

    /// <summary>The play screen's windows: the top bar and the battle window.</summary>
    public void OpenHud()
    {
        OpenWindow<TopDataWindow>();
        OpenWindow<BattleWindow>();
    }

    /// <summary>Closes, in opening order, every open window of the group (0: the windows without a group).</summary>
    public void CloseGroupWindow(int group)
    {
        var copy = openList.ToArray();
        foreach (var name in copy)
        {
            if (!allList.TryGetValue(name, out var window) || window is null || !window) continue;
            if (window.windowInfo.group == group) window.CloseWindow();
        }
    }

    /// <summary>The window of that name, made (inactive) on first request; none when its template is missing.</summary>
    public BaseWindow? GetWindow(string name)
    {
        if (allList.TryGetValue(name, out var known))
        {
            if (known is null) return null;
            if (known && ReferenceEquals(known.GameObject.Scene, EngineLoop.Current.Scene)) return known;
        }
        var window = InstantiateWin(name);
        allList[name] = window;
        if (window is not null) WinSetParent(window);
        return window;
    }

    public BaseWindow? InstantiateWin(string winName)
    {
        var template = UIAssets.LoadWindow(winName);
        if (template is null)
        {
            Log.Error(string.Format("无法获得窗口{0}资源！", winName));
            return null;
        }
        var go = template.Instantiate();
        go.Name = "Win_" + winName;
        go.SetActive(false);
        var window = go.GetComponent<BaseWindow>();
        if (window is null)
        {
            Log.Error("预制上没有挂对应的脚本:" + winName);
            return null;
        }
        return window;
    }

    public void WinSetParent(BaseWindow window) => UIRootTwoD.Instance.SortWindow(window.Transform, window.windowInfo.windowType);

    /// <summary>An idle mask, or a new one, placed directly beneath the window.</summary>
    public MaskItemView? GetMaskView(Transform window)
    {
        MaskItemView? view = null;
        foreach (var m in maskItemViewList)
        {
            if (m.State == UIMaskState.None && m.ItemGO) { view = m; break; }
        }
        if (view is null)
        {
            var template = UIAssets.LoadPrefab("WindowMask");
            if (template is null)
            {
                Log.Error("WindowMask template is missing");
                return null;
            }
            view = new MaskItemView(template.Instantiate());
            maskItemViewList.Add(view);
        }
        view.SetData(window);
        return view;
    }
}

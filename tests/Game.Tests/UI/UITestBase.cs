/*
 * Gives UI tests a fixed screen, the registered templates and a set of windows that record their
 * own hook calls. A test registers a window type with RegisterWindow, drives it through the window
 * manager, advances time with Frames and compares the recorded Calls with the expected order. The
 * input and time scale are static, so Dispose puts them back for the next test. SpyLog.Shared is
 * static too but is not reset here: a test that sets it must set it back to null itself.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.UI;

/// <summary>Game UI tests: a 720×1280 screen, the framework's templates, and helpers to register test windows.</summary>
public abstract class UITestBase : GameTestBase
{
    protected UITestBase()
    {
        Input.Reset();
        Input.ScreenSize = new Vector2(720, 1280);
        MyToolMgr.ResetWindowScale();
        UITemplates.Register();
    }

    /// <summary>Registers "ui/Win_" + T's name with a window of settings chosen by the test.</summary>
    protected static void RegisterWindow<T>(Action<WindowInfo>? settings = null, Action<GameObject>? build = null) where T : BaseWindow, new() =>
        Resources.RegisterTemplate<RectTransform>("ui/Win_" + typeof(T).Name, go =>
        {
            go.GetRect().StretchToParent();
            // The settings and child objects are in place before T is added, so the window
            // component can find them from the moment it exists.
            var info = go.AddComponent<WindowInfo>();
            settings?.Invoke(info);
            build?.Invoke(go);
            go.AddComponent<T>();
        });

    protected void Frames(int n, float dt = 0.1f)
    {
        // At the default step, Frames(4) advances 0.4 s.
        for (int i = 0; i < n; i++) Loop.Step(dt);
    }

    public override void Dispose()
    {
        Input.Reset();
        FrameTime.TimeScale = 1f;
        base.Dispose();
    }
}

/// <summary>The hooks of every spy window in one list, when a test wants their order across windows.</summary>
public static class SpyLog
{
    /// <summary>
    /// While this is null, Note writes to the window's own Calls alone.
    /// </summary>
    public static List<string>? Shared;
}

/// <summary>A window that records its hooks.</summary>
public abstract class SpyWindowBase<T> : BaseWindowWrapper<T> where T : SpyWindowBase<T>
{
    public readonly List<string> Calls = new();

    private void Note(string s)
    {
        Calls.Add(s);
        SpyLog.Shared?.Add(typeof(T).Name + "." + s);
    }

    public override void InitCtrl() => Note("InitCtrl");
    /// <summary>
    /// The suffix marks an open that found the object already active, as when a window is reopened
    /// during its closing animation.
    /// </summary>
    public override void OnPreOpen() => Note("OnPreOpen" + (GameObject.ActiveSelf ? "+active" : ""));
    public override void InitMsg() => Note("InitMsg");
    public override void OnOpen() => Note("OnOpen");
    public override void ClearMsg() => Note("ClearMsg");
    public override void OnPreClose() => Note("OnPreClose");

    public override void OnClose()
    {
        Note("OnClose");
        base.OnClose();
    }
}

/// <summary>
/// Each window is its own type because templates and logs go by type name: this one is registered
/// as "ui/Win_SpyWindow".
/// </summary>
public sealed class SpyWindow : SpyWindowBase<SpyWindow> { }
public sealed class GroupOneA : SpyWindowBase<GroupOneA> { }
public sealed class GroupTwoA : SpyWindowBase<GroupTwoA> { }
public sealed class GroupTwoB : SpyWindowBase<GroupTwoB> { }
public sealed class UngroupedA : SpyWindowBase<UngroupedA> { }
public sealed class UngroupedB : SpyWindowBase<UngroupedB> { }
public sealed class MaskedA : SpyWindowBase<MaskedA> { }
public sealed class MaskedB : SpyWindowBase<MaskedB> { }
public sealed class MaskedC : SpyWindowBase<MaskedC> { }

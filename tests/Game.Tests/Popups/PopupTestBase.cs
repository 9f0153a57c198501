using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game.Tests.Hud;

namespace Burrowkeeps.Game.Tests.Popups;

/// <summary>The HUD's small world with the popups' templates, and helpers to step real and game time.</summary>
public abstract class PopupTestBase : HudTestBase
{
    /// <summary>Opens nothing; runs frames until the window's open or close animation is over.</summary>
    protected void Settle(float seconds = 0.4f) => Frames((int)MathF.Ceiling(seconds * 60f));

    protected static bool IsOpen<T>() where T : class => WindowMgr.Instance.HasOpenWin<T>();

    protected static Text TextAt(BaseWindow window, string path) => Child<Text>(window, path);
}

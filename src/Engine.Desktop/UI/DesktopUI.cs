namespace Burrowkeeps.Engine.Desktop.UI;

/// <summary>Adds the UI's draw passes to a host: world texts over the 3D scene, then the canvases.</summary>
public static class DesktopUI
{
    public static UIDrawPass Install(DesktopHost host)
    {
        var existing = host.DrawPasses.Get<UIDrawPass>();
        if (existing is not null) return existing;
        var ui = new UIDrawPass();
        host.AddDrawPass(ui);
        host.AddDrawPass(new WorldTextPass(ui));
        return ui;
    }
}

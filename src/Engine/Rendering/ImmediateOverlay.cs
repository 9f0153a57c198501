namespace Burrowkeeps.Engine;

/// <summary>How an overlay label is drawn.</summary>
public readonly record struct OverlayStyle(int FontSize, bool Bold, Color TextColor);

/// <summary>A component that draws immediate-mode labels in the overlay pass, after the UI.</summary>
public interface IOverlayGUI
{
    void OnGUI();
}

/// <summary>Where the overlay pass puts the labels (the window's drawing; a list in tests).</summary>
public interface IOverlaySink
{
    void DrawLabel(float x, float y, float width, float height, string text, in OverlayStyle style);
}

/// <summary>
/// Immediate-mode labels drawn over everything, in screen points from the top left. Clients draw
/// only while the pass runs; outside it (and in headless runs, which have no pass) a label is ignored.
/// </summary>
public static class ImmediateOverlay
{
    private static readonly List<IOverlayGUI> s_clients = new();
    private static IOverlaySink? s_sink;

    public static int ClientCount => s_clients.Count;

    public static void Register(IOverlayGUI client)
    {
        if (!s_clients.Contains(client)) s_clients.Add(client);
    }

    public static void Unregister(IOverlayGUI client) => s_clients.Remove(client);

    public static void Label(float x, float y, float width, float height, string? text, in OverlayStyle style)
    {
        if (s_sink is null || string.IsNullOrEmpty(text)) return;
        s_sink.DrawLabel(x, y, width, height, text, style);
    }

    /// <summary>Runs every client's OnGUI against the sink; a client that throws is logged and the rest still draw.</summary>
    public static void RunPass(IOverlaySink sink)
    {
        s_sink = sink;
        try
        {
            for (int i = 0; i < s_clients.Count; i++)
            {
                try { s_clients[i].OnGUI(); }
                catch (Exception e) { Log.Exception(e, s_clients[i].GetType().Name + ".OnGUI"); }
            }
        }
        finally { s_sink = null; }
    }

    public static void Clear() => s_clients.Clear();
}

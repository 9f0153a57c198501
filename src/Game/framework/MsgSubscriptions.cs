/*
 * Collects handlers through Add, then subscribes or unsubscribes the whole list on Send, with
 * m_registered making a repeated call do nothing.
 */
namespace Burrowkeeps.Game;

/// <summary>A manager's bus handlers, subscribed and unsubscribed together, in the order they were added.</summary>
public sealed class MsgSubscriptions
{
    private readonly List<(SendType type, BroadcastCallBack call)> m_handlers = new();
    private bool m_registered;

    /// <summary>
    /// Only stores the pair, so a handler added after RegisterAll is not subscribed until the next
    /// UnregisterAll and RegisterAll.
    /// </summary>
    public MsgSubscriptions Add(SendType type, BroadcastCallBack call)
    {
        m_handlers.Add((type, call));
        return this;
    }

    public void RegisterAll()
    {
        if (m_registered) return;
        m_registered = true;
        foreach (var (type, call) in m_handlers) Send.RegisterMsg(type, call);
    }

    public void UnregisterAll()
    {
        if (!m_registered) return;
        m_registered = false;
        foreach (var (type, call) in m_handlers) Send.UnregisterMsg(type, call);
    }
}

using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One delay record of <see cref="TimeDelayCtrl"/>; idle while it has no action, and reused.</summary>
public sealed class TimeDelayProxy
{
    public float curTime;
    public float maxTime;
    public Action? action;
    // Tells whether the action set a new delay on this very record while it ran.
    private int m_serial;

    public bool IsIdle => action is null;

    public void SetData(float time, Action _action)
    {
        action = _action;
        maxTime = time;
        curTime = 0f;
        m_serial++;
    }

    public void Stop()
    {
        action = null;
        curTime = 0f;
    }

    /// <summary>One frame: counts game time and runs the action once the delay is reached.</summary>
    public void m_Update()
    {
        if (action is null) return;
        curTime += FrameTime.DeltaTime;
        if (curTime < maxTime) return;
        var run = action;
        int serial = m_serial;
        try
        {
            run();
        }
        catch (Exception e)
        {
            // A failing action is dropped, not retried every frame.
            Log.Exception(e, "TimeDelayCtrl delayed action");
        }
        if (serial == m_serial) Stop();
    }
}

using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Steps every human's pending job-tree swap from one routine of the world's task host, at the end of
/// each frame, in the order the swaps were asked. The routine is started with the first swap, and again
/// after a world change stopped the world's routines; the swaps pending then were stopped with them.
/// </summary>
internal static class JobSwaps
{
    private static readonly List<HumanView> s_pending = new(64);
    private static MyCoDelegator? s_host;
    private static TaskHandle? s_task;

    /// <summary>The frame whose end-of-frame pass may take a step asked now, as a routine's own wait would.</summary>
    internal static int EndOfFrameDue() =>
        EngineLoop.Current.InEndOfFramePhase ? FrameTime.FrameCount + 1 : FrameTime.FrameCount;

    /// <summary>False once the world's routines were stopped (or another world's host runs), until the next swap.</summary>
    internal static bool IsStepping =>
        s_task is { IsRunning: true } && MyCoDelegator.HasInstance && ReferenceEquals(MyCoDelegator.Instance, s_host);

    internal static void Add(HumanView view)
    {
        var host = MyCoDelegator.Instance;
        if (!ReferenceEquals(host, s_host) || s_task is not { IsRunning: true })
        {
            foreach (var stale in s_pending)
            {
                stale.m_swapListed = false;
                if (!ReferenceEquals(stale, view)) stale.CancelJobSwap();
            }
            s_pending.Clear();
            s_host = host;
            s_task = host.StartCoroutine(Step());
        }
        if (view.m_swapListed) return;
        view.m_swapListed = true;
        s_pending.Add(view);
    }

    private static IEnumerator Step()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            int w = 0;
            // A step may ask another human's swap: it is listed at the end and looked at in this pass.
            for (int r = 0; r < s_pending.Count; r++)
            {
                var view = s_pending[r];
                bool pending;
                try { pending = view.StepJobSwap(); }
                catch (Exception e)
                {
                    Log.Exception(e, "Job swap of " + view.Name);
                    view.CancelJobSwap();
                    pending = false;
                }
                if (pending) s_pending[w++] = view;
                else view.m_swapListed = false;
            }
            s_pending.RemoveRange(w, s_pending.Count - w);
        }
    }
}

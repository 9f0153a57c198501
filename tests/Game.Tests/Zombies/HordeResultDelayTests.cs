/*
 * Times the delayed defence popup against a reference coroutine that waits the same constant
 * through MyToolMgr.WaitFrames. The hook set in the constructor records the frame of each popup,
 * the coroutine records the frame its own wait ends, and the two lists must match. Each popup
 * request is followed by its coroutine with no frame run between, so both waits start in the same
 * frame.
 */
using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Zombies;

public sealed class HordeResultDelayTests : GameTestBase
{
    private readonly List<int> m_shownAt = new();

    public HordeResultDelayTests()
    {
        ZombieHordeViewMgr.ShowDefenseResultWindow = (_, _) => m_shownAt.Add(FrameTime.FrameCount);
    }

    public override void Dispose()
    {
        ZombieHordeViewMgr.ShowDefenseResultWindow = null;
        base.Dispose();
    }

    private static IEnumerator FrameCountedWait(List<int> doneAt)
    {
        yield return MyToolMgr.WaitFrames(ZombieHordeViewMgr.DEFENSE_RESULT_DELAY_TIME);
        doneAt.Add(FrameTime.FrameCount);
    }

    [Fact]
    public void The_result_popup_comes_in_the_frame_a_frame_counted_wait_ends_each_roundand_after_a_restart_mid_wait()
    {
        var horde = ZombieHordeViewMgr.Instance;
        horde.m_isWaitDefenseFailResult = true;
        // Uneven frames whose times add up exactly, so a wait that ends on the very sum is told from one a frame later.
        float[] steps = [0.25f, 0.5f, 0.125f, 0.0625f, 0.0625f, 0.375f];
        var expected = new List<int>();
        int frame = 0;
        void RunUntilShown(int count)
        {
            // Runs until both lists reach the count; the 1000-frame guard turns a popup that never
            // comes into a failed assert instead of an endless loop.
            for (int guard = 0; (m_shownAt.Count < count || expected.Count < count) && guard < 1000; guard++)
                Loop.Run(1, steps[frame++ % steps.Length]);
        }

        for (int round = 1; round <= 2; round++)
        {
            horde.DelayShowDefenseResult();
            MyCoDelegator.Coroutine(FrameCountedWait(expected));
            RunUntilShown(round);
        }
        // Decided again while the wait runs: the wait starts over from that frame.
        horde.DelayShowDefenseResult();
        // This wait's list is thrown away, so only the one begun after the second request reaches
        // expected.
        var stale = MyCoDelegator.Coroutine(FrameCountedWait(new List<int>()));
        Loop.Run(5, 0.125f);
        stale.Stop();
        horde.DelayShowDefenseResult();
        MyCoDelegator.Coroutine(FrameCountedWait(expected));
        RunUntilShown(3);

        Assert.Equal(3, m_shownAt.Count);
        Assert.Equal(expected, m_shownAt);
    }
}

using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The big batteries counted towards the next world boss: a battery being dug out of a wreck is
// reserved, a delivered one is entered in the saved "RecycleScrapCount". The boss comes once
// delivered plus reserved reaches its need.
public sealed partial class ZombieViewMgr
{
    /// <summary>Batteries reserved by workers digging them out now, not yet delivered.</summary>
    public int waitAddScrapCount;

    /// <summary>Delivered plus reserved: what the boss's need is compared with.</summary>
    public int GetBossScrapCount() => RecycleScrapCount + waitAddScrapCount;

    public void DebugLogBossScrapCount() =>
        Log.Info(string.Format("[BossScrapCount] 当前累计={0}, 已落账={1}, 预占={2}, 所需={3}",
            RecycleScrapCount + waitAddScrapCount, RecycleScrapCount, waitAddScrapCount, bossSpawnScrapCount));

    /// <summary>
    /// Batteries delivered: while no boss is out they are entered as delivered and taken off the
    /// reservations; with a boss out only the line is written. A count below 1 enters nothing.
    /// </summary>
    public void CheckScrapCount(int count)
    {
        if (bossZombieView is null && count > 0)
        {
            RecycleScrapCount += count;
            waitAddScrapCount = Math.Max(0, waitAddScrapCount - count);
        }
        else if (count <= 0) Log.Warning($"ZombieViewMgr: {count} batteries delivered; nothing entered");
        DebugLogBossScrapCount();
    }

    /// <summary>Reservations given up (the dig ended before the battery came out); never below 0.</summary>
    public void CancelWaitAddScrapCount(int count)
    {
        if (count <= 0) return;
        waitAddScrapCount = Math.Max(0, waitAddScrapCount - count);
        DebugLogBossScrapCount();
    }
}

using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

// The world boss's counters: delivered big batteries summon it, each kill raises its level.
public sealed partial class ZombieViewMgr
{
    public const float BOSS_HP_BASE = 2.1f;

    /// <summary>The boss's hit points at the current level: 2000 x 2.1^level, in single precision.</summary>
    public int GetBossHp() => GetBossHp(BossLV);

    public int GetBossHp(int lv) => (int)(baseBossHp * MathF.Pow(BOSS_HP_BASE, Math.Max(0, lv)));

    public void CheckBoss() { }

    public void CheckHumanFail() { }

    private void OnBossKilled()
    {
        bossZombieView = null;
        bossReady = false;
        ZombieHordeViewMgr.Instance.ResumeZombieHordeDefenseTimerByBoss();
        Msg.BossZombieRefresh();
        BossLV++;
        ResetScrapCount();
    }

    private void RecycleBoss()
    {
        var boss = bossZombieView;
        bossZombieView = null;
        bossReady = false;
        boss?.Recycle();
    }
}

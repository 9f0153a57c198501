using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

/// <summary>
/// A whole horde defence through the real start-up, from a mid-game save of world 100 (rooms to 600,
/// guides done, three workers, four residents, the countdown at 12 s) to the closed defence; the
/// test collects the result popup itself. The same seed must give the same defence.
/// </summary>
public sealed class HordeReplayTests : TableTestBase
{
    private const float Dt = 1f / 60f;
    private Action? m_pendingResult;

    public HordeReplayTests()
    {
        UseShippedTables();
        ZombieHordeViewMgr.ShowDefenseResultWindow = (_, close) => m_pendingResult = close;
    }

    public override void Dispose()
    {
        ZombieHordeViewMgr.ShowDefenseResultWindow = null;
        base.Dispose();
    }

    internal static bool FuneralTipShown() =>
        WindowMgr.Instance.HasOpenWin<FuneralWindow>() && FuneralWindow.Instance?.m_onClose is not null;

    internal static void WriteHordeSave(IKeyValueStore store, int workers, int residents, float remain)
    {
        int[] rooms = [100, 200, 300, 400, 500, 600];
        foreach (int room in rooms)
        {
            store.SetInt($"100_Room_{room}_RoomState", 2);
            store.SetInt($"100_Room_{room}_ShowUnlockWindow", 1);
            for (int b = room + 1; b <= room + 6; b++) store.SetInt($"100_Building_{b}_Level", 1);
        }
        for (int i = 0; i < residents; i++) store.SetInt($"100_Normal_{i}_HumanID", 101 + i);
        store.SetInt("100_Normal_HumanCount", residents);
        store.SetInt("100_Normal_HumanCapacity", Math.Max(4, residents));
        for (int i = 0; i < workers; i++) store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
        store.SetInt("100_Worker_HumanCount", workers);
        store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 3);
        store.SetInt(WorldMgr.CUR_WORLD_ID_KEY, 100);
        store.SetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_GUIDE, 2);
        store.SetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME, remain);
    }

    private string Replay(int seed)
    {
        // Each run gets a world of its own: fresh singletons, tables, store and loop.
        SingletonRegistry.ResetAll();
        RefDataMgr.ClearAll();
        var store = new MemoryKeyValueStore();
        KeyValueStore.Current = store;
        var Loop = new EngineLoop();
        var Store = store;
        int firstLog = Logs.Lines.Count;
        m_pendingResult = null;
        WriteHordeSave(Store, 3, 4, 12f);
        GameRandom.Seed(seed);
        GameEntry.StartGame(Loop);
        Assert.True(Loop.RunUntil(() => GameStateMgr.Instance.curState == GameState.Battle, 2_000, Dt));
        var horde = ZombieHordeViewMgr.Instance;
        Assert.True(Loop.RunUntil(() => horde.IsDefenseAttackStarted, 60 * 20, Dt), "the countdown never started the attack");
        Assert.True(Loop.RunUntil(() => horde.IsWaitDefenseResult(), 60 * 60 * 20, Dt), "the defence was never decided");
        int decidedAt = FrameTime.FrameCount;
        string decision = Logs.Lines.Skip(firstLog).Last(l => l.Message.StartsWith("Horde defence won: ") || l.Message.StartsWith("Horde defence lost: ")).Message;
        var walls = string.Join("/", WorldViewMgr.Instance.FenceViewList.Select(f => f.CurHp));
        Assert.True(Loop.RunUntil(() => m_pendingResult is not null, 60 * 3, Dt), "no result popup");
        m_pendingResult!();
        // Residents who fell are buried: the funeral's tip comes, and the player taps it away.
        Assert.True(Loop.RunUntil(() => !horde.IsDefenseOpen || FuneralTipShown(), 60 * 15, Dt), "the funeral never offered its tip");
        if (horde.IsDefenseOpen) FuneralViewMgr.Instance.OnCloseTipClick();
        Assert.True(Loop.RunUntil(() => !horde.IsDefenseOpen, 60 * 15, Dt), "the defence did not close");
        Assert.Contains(Logs.Lines.Skip(firstLog), l => l.Message == "Horde defence closed");
        var saved = string.Join(",", WorldViewMgr.Instance.FenceViewList.Select(f =>
            Store.GetInt(f.GetSaveKey(FenceView.FENCE_HP_KEY)) + ":" + Store.GetInt(f.GetSaveKey(FenceView.FENCE_REPAIR_RES_COUNT_KEY))));
        // Damaged walls get their repair tasks, and idle workers take them.
        var standing = WorldViewMgr.Instance.FenceViewList;
        if (standing.Any(f => f.CurHp < f.MaxHp))
        {
            Assert.All(standing.Where(f => f.CurHp < f.MaxHp), f => Assert.True(f.HasRepairTask));
            Assert.True(Loop.RunUntil(() => standing.Any(f => f.HasRepairWorker()), 60 * 30, Dt), "no worker took a wall's repair");
        }
        // The run's world goes, so nothing of it (colliders, cuts, effects, tasks) reaches the next run.
        foreach (var root in Loop.Scene.Roots.ToList()) EngineObject.DestroyImmediate(root);
        Loop.Run(1, Dt);
        return string.Join(" | ", decision, "walls " + walls, "decided at " + decidedAt,
            "level " + Store.GetInt(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_PROTECTION_LEVEL),
            "remain " + Store.GetFloat(ZombieHordeViewMgr.ZOMBIE_HORDE_DEFENSE_REMAIN_TIME).ToString(GameCulture.EnUs),
            "fences " + saved, "gold " + Math.Floor(CurrencyMgr.Instance.Gold).ToString(GameCulture.EnUs));
    }

    [Fact]
    public void A_defence_replays_exactly_from_its_seed_and_another_seed_plays_another()
    {
        var first = Replay(7);
        var again = Replay(7);
        var other = Replay(11);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Contains("remain 5400", first);
    }
}

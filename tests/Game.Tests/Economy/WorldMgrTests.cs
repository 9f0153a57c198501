/*
 * Checks how world identifiers map onto table rows, how resource counts are kept per world, and
 * how a move to the next world unfolds. Most tests call StartWorlds with the row identifiers, then
 * read WorldMgr and the store. NextWorld changes the identifier and cash at once, while the rest
 * waits for the mask and then advances one step per loop frame, so the end-to-end test counts
 * frames exactly. Values needed at start-up are stored before StartWorlds runs.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

public class WorldMgrTests : EconomyTestBase
{
    /// <summary>
    /// The index is (worldID − first) / step, rounded half to even and wrapped over the row count.
    /// With rows 100, 200, 300, identifier 500 gives index 4, which wraps to 1 and so to row 200.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(300, 300)]
    [InlineData(400, 100)]
    [InlineData(500, 200)]
    [InlineData(700, 100)]
    [InlineData(150, 100)] // half-way: index 0.5 rounds to the even 0
    [InlineData(250, 300)] // 1.5 rounds to 2
    [InlineData(350, 300)] // 2.5 rounds to 2 as well
    [InlineData(0, 300)]   // index −1 cycles to the last row
    public void Identifiers_MapCyclicallyOntoTheRows(int worldID, int rowID)
    {
        StartWorlds(100, 200, 300);
        Assert.Equal(rowID, WorldMgr.Instance.GetRefWorldID(worldID));
    }

    /// <summary>
    /// The step is the gap between sorted rows, 500 − 300 = 200 in the last case; a single row has
    /// no gap, and row 100 alone gives 100.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, 100, 100)]
    [InlineData(new[] { 100, 200, 300 }, 100, 100)]
    [InlineData(new[] { 300, 500 }, 300, 200)]
    public void FirstIdentifierAndStep_ComeFromTheSortedRows(int[] rows, int first, int step)
    {
        StartWorlds(rows);
        Assert.Equal(first, WorldMgr.Instance.CurWorldID);
        Assert.Equal(step, WorldMgr.Instance.WorldIDStep);
        // One full cycle past the first identifier lands on the first row again, for example 300 +
        // 2 × 200 = 700 maps to 300.
        Assert.Equal(first, WorldMgr.Instance.GetRefWorldID(first + rows.Length * step));
    }

    [Fact]
    public void FirstRun_RawKindsOfWorld100AreUndiscovered_AndNothingIsWritten()
    {
        StartWorlds(100, 200, 300);
        var world = WorldMgr.Instance.GetCurWorldInfo()!;
        foreach (var type in Enum.GetValues<WorldResType>())
        {
            // A count of −1 marks a kind as undiscovered, which differs from 0, discovered but
            // empty. Metal, Chip and Crystal begin that way in world 100, but Metal in world 300
            // begins at 0.
            var expected = type is WorldResType.Metal or WorldResType.Chip or WorldResType.Crystal ? -1 : 0;
            Assert.Equal(expected, world.GetResInfo(type)!.ResCount);
        }
        Assert.Equal(0, Store.Count);
        Assert.Equal(0, WorldMgr.Instance.GetWorldInfo(300)!.GetResInfo(WorldResType.Metal)!.ResCount);
        Assert.Equal(100, WorldMgr.Instance.GetWorldInfo(400)!.refWorld.Index);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-200)]
    public void StoredWorldOfZeroOrBelow_StartsInTheFirstWorld(int stored)
    {
        Store.SetInt("CurWorldID", stored);
        StartWorlds(100, 200);
        Assert.Equal(100, WorldMgr.Instance.CurWorldID);
        // The fallback to the first world lives in memory; the stored value is left as it was.
        Assert.Equal(stored, Store.GetInt("CurWorldID"));
    }

    [Fact]
    public void EmptyWorldTable_StopsStartUp_NamingTheTable()
    {
        RefWorld.cacheMap.Clear();
        var e = Assert.Throws<InvalidOperationException>(() => WorldMgr.Instance.Init());
        Assert.Contains("refdata/world", e.Message);
        Assert.True(Logs.Contains("refdata/world"));
    }

    /// <summary>
    /// The floor depends on the starting count: 5 − 9 stops at 0, while −1 − 1 stays at −1.
    /// Discovery adds to the −1 itself, so −1 + 6 gives 5, not 6.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 8)]
    [InlineData(5, -5, 0)]
    [InlineData(5, -9, 0)] // a discovered kind stops at 0
    [InlineData(0, -1, 0)]
    [InlineData(-1, -1, -1)] // an undiscovered kind goes no lower
    [InlineData(-1, 6, 5)]
    public void AddResCount_AddsStoresAndAnnounces_NeverUndiscoveringAKind(int start, int add, int expected)
    {
        StartWorlds(100);
        var info = WorldMgr.Instance.GetResInfo(WorldResType.Chip)!;
        info.ResCount = start;
        // Listening begins after the starting count is set, so the single message expected comes
        // from AddResCount, and it is due even when the count does not change.
        Listen(SendType.WorldResCountChange);
        info.AddResCount(add);
        Assert.Equal(expected, info.ResCount);
        Assert.Equal(expected, Store.GetInt("100_Chip_ResCount"));
        Assert.Equal(new object[] { WorldResType.Chip }, SentOf(SendType.WorldResCountChange).Single());
    }

    [Fact]
    public void ChangeWorld_SetsAndAnnouncesAtOnce_EvenForTheCurrentWorld()
    {
        StartWorlds(100, 200);
        Listen(SendType.WorldChange);
        WorldMgr.Instance.ChangeWorld(100);
        WorldMgr.Instance.ChangeWorld(200);
        Assert.Equal(2, SentOf(SendType.WorldChange).Count);
        Assert.Equal(200, Store.GetInt("CurWorldID"));
        Assert.NotNull(WorldMgr.Instance.GetCurWorldInfo());
    }

    [Fact]
    public void NextWorld_EndToEnd_KeepsTheOldWorld_StartsTheNewFresh()
    {
        // A non-zero tutorial step makes the later reset to 0 visible.
        TutorialMgr.Instance.TutorialID = 3;
        TutorialMgr.Instance.Init();
        StartWorlds(100, 200, 300);
        CurrencyMgr.Instance.Init();
        OfflineMgr.Instance.Init();
        var metal100 = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        // Metal is undiscovered at −1, so it is set to 0 first; otherwise adding 40 would give 39.
        metal100.ResCount = 0;
        metal100.AddResCount(40);
        WorldMgr.Instance.GetResInfo(WorldResType.Alloy)!.AddResCount(7);
        CurrencyMgr.Instance.SetCoins(750000);
        GameStateMgr.Instance.SwitchState(GameState.Battle);
        var order = new List<string>();
        foreach (var type in new[] { SendType.RecycleAll, SendType.WorldChange })
            Send.RegisterMsg(type, _ => order.Add(type + " in " + GameStateMgr.Instance.curState));
        // An endless coroutine plays the part of work belonging to the old world; it can end only
        // if the change stops it.
        var worldTask = MyCoDelegator.Coroutine(Forever());
        PendingCalls.Clear();

        WorldMgr.Instance.NextWorld();

        // Identifier and cash change at once; the scene waits for the mask.
        Assert.Equal(200, WorldMgr.Instance.CurWorldID);
        Assert.Equal(200, Store.GetInt("CurWorldID"));
        Assert.Equal(500, CurrencyMgr.Instance.Gold);
        Assert.True(WindowMgr.Instance.HasOpenWin<ChangeMaskWindow>());
        Assert.False(WorldMgr.Instance.inChangeWorld);

        CoverMask();
        Assert.True(WorldMgr.Instance.inChangeWorld);
        Assert.Equal(GameState.Loading, GameStateMgr.Instance.curState);
        Assert.Empty(order);
        // From here each step is one stage of the change: recycling, the world message with the
        // offline date, the mask opening, the return to battle, and last the flag going down. An
        // added or removed frame in the change shifts these checks.
        Loop.Step(0.016f);
        Assert.Equal(new[] { "RecycleAll in Loading" }, order);
        Assert.False(worldTask.IsRunning);
        Loop.Step(0.016f);
        Assert.Equal("WorldChange in Loading", order[1]);
        Assert.Equal(Now, OfflineMgr.Instance.OfflineDate);
        Loop.Step(0.016f);
        Assert.False(ChangeMaskWindow.Instance!.animMask!.GetBool(ChangeMaskWindow.SHOW_MASK));
        Loop.Step(0.016f);
        Assert.Equal(GameState.Battle, GameStateMgr.Instance.curState);
        // The new world plays the tutorial again from its first step.
        Assert.Equal(0, TutorialMgr.Instance.TutorialID);
        Assert.True(TutorialMgr.Instance.BehaviorTree!.IsExecuting);
        Loop.Step(0.016f);
        Assert.False(WorldMgr.Instance.inChangeWorld);

        // World 100 keeps its keys and values; world 200 starts fresh with its raw kinds discovered.
        Assert.Equal(40, Store.GetInt("100_Metal_ResCount"));
        Assert.Equal(7, Store.GetInt("100_Alloy_ResCount"));
        Assert.Equal(40, WorldMgr.Instance.GetWorldInfo(100)!.GetResInfo(WorldResType.Metal)!.ResCount);
        // The raw kinds read 0 here, not −1, and reading them must not create keys for world 200.
        foreach (var type in Enum.GetValues<WorldResType>())
        {
            Assert.Equal(0, WorldMgr.Instance.GetResInfo(type)!.ResCount);
            Assert.False(Store.HasKey("200_" + type + "_ResCount"));
        }
        Assert.Equal(WorldResType.Metal, WorldMgr.Instance.GetCurWorldInfo()!.GetResInfo(WorldResType.Metal)!.resType);

        // After a restart the game is in world 200 with world 100's values still stored.
        Restart();
        WorldMgr.Instance.Init();
        Assert.Equal(200, WorldMgr.Instance.CurWorldID);
        Assert.Equal(40, WorldMgr.Instance.GetWorldInfo(100)!.GetResInfo(WorldResType.Metal)!.ResCount);
    }

    [Fact]
    public void NextWorld_WhileAChangeIsUnderWay_IsRefusedAndLogged()
    {
        TutorialMgr.Instance.TutorialID = 3;
        StartWorlds(100, 200, 300);
        CurrencyMgr.Instance.Init();

        WorldMgr.Instance.NextWorld();
        // The mask has not covered the screen yet, so inChangeWorld is still false; the refusal
        // must also hold in this gap, or the world would jump to 300.
        WorldMgr.Instance.NextWorld(); // mask still opening
        Assert.Equal(200, WorldMgr.Instance.CurWorldID);
        Assert.True(Logs.Contains("NextWorld refused"));

        CoverMask();
        Loop.Step(0.016f);
        WorldMgr.Instance.NextWorld(); // task running
        Assert.Equal(200, WorldMgr.Instance.CurWorldID);
        Assert.Equal(2, Logs.Count("NextWorld refused"));

        Loop.Run(5);
        Assert.False(WorldMgr.Instance.inChangeWorld);
        WorldMgr.Instance.NextWorld();
        Assert.Equal(300, WorldMgr.Instance.CurWorldID);
    }

    [Fact]
    public void WorldAfterTheLastRow_UsesRowsCyclically_WithItsOwnKeys()
    {
        Store.SetInt("CurWorldID", 300);
        StartWorlds(100, 200, 300);
        CurrencyMgr.Instance.Init();
        // World 400 borrows the data of row 100 but stores under its own identifier, so its counts
        // do not mix with those of world 100.
        WorldMgr.Instance.NextWorld();
        Assert.Equal(400, WorldMgr.Instance.CurWorldID);
        Assert.Equal(100, WorldMgr.Instance.GetRefWorld(400)!.Index);
        WorldMgr.Instance.GetResInfo(WorldResType.Gear)!.AddResCount(2);
        Assert.Equal(2, Store.GetInt("400_Gear_ResCount"));
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>Plays the mask's cover until its "ShowMask" event has run.</summary>
    private void CoverMask()
    {
        // Stepping stops as soon as the flag rises, so no frame of the change itself is used up
        // before the caller counts them. The limit of four steps, 0.6 s, turns a mask that never
        // covers into a failed assertion instead of a hang.
        for (int i = 0; i < 4 && !WorldMgr.Instance.inChangeWorld; i++) Loop.Step(0.15f);
        Assert.True(WorldMgr.Instance.inChangeWorld);
    }
}

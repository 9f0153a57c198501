/*
 * Follows rooms from locked through building to unlocked, and checks what each step saves,
 * announces and shows. Tests write room rows, building rows and stored states first, then start
 * the model and drive it with Build, ChangeState or direct calls. The reveal window depends on
 * frames stepped through Loop, while the garage timers depend on a manual clock placed in
 * GameClock.Provider. Restart is used to prove that a value came back from the store and not from
 * memory.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Construction;

public class RoomTests : ConstructionTestBase
{
    private static RoomInfo RoomOf(int id) => Rooms100.GetRoomInfo(id)!;

    /// <summary>
    /// Rooms lie on layers 0, 0, 1, 1 and 2. In the first case the room under construction counts
    /// as open, so layer 1 is reached before the lock at 400. With no lock the answer is the
    /// deepest layer, 2. In the last two cases a lock among the first two rooms gives 0, and open
    /// rooms behind it do not count.
    /// </summary>
    public static TheoryData<RoomState[], int> Layers => new()
    {
        { new[] { RoomState.Unlock, RoomState.Unlock, RoomState.IsBuilding, RoomState.Lock, RoomState.Lock }, 1 },
        { new[] { RoomState.Unlock, RoomState.Unlock, RoomState.Unlock, RoomState.Unlock, RoomState.Unlock }, 2 },
        { new[] { RoomState.Lock, RoomState.Unlock, RoomState.Unlock, RoomState.Unlock, RoomState.Unlock }, 0 },
        { new[] { RoomState.Unlock, RoomState.Lock, RoomState.Unlock, RoomState.Unlock, RoomState.Unlock }, 0 },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Layer_IsTheDeepestOpenLayerBeforeTheFirstLockedRoom(RoomState[] states, int layer)
    {
        int[] ids = { 100, 200, 300, 400, 500 };
        int[] layers = { 0, 0, 1, 1, 2 };
        Rooms(ids.Select((id, i) => Room(id, layer: layers[i])).ToArray());
        for (int i = 0; i < ids.Length; i++) Store.SetInt("100_Room_" + ids[i] + "_RoomState", (int)states[i]);
        StartModel();
        Assert.Equal(layer, RoomMgr.Instance.GetLayer());
        // The room dictionary is keyed by layer, not by room ID, so five rooms give three keys.
        Assert.Equal(new[] { 0, 1, 2 }, Rooms100.roomDic.Keys.ToArray());
    }

    [Theory]
    [InlineData(0, 0, false, false, 10)]
    [InlineData(30, 45, true, true, 75)]
    [InlineData(30, 45, true, false, 30)]
    public void Income_IsTheCashOfUnlockedRooms_AtLeastTen(int cashA, int cashB, bool unlockA, bool unlockB, double income)
    {
        // Two unlocked rooms add up to 30 + 45 = 75, and a locked one adds nothing. With none
        // unlocked the sum of 0 is raised to 10.
        Rooms(Room(100, cash: cashA), Room(200, "Garage", cash: cashB));
        if (unlockA) Store.SetInt("100_Room_100_RoomState", (int)RoomState.Unlock);
        if (unlockB) Store.SetInt("100_Room_200_RoomState", (int)RoomState.Unlock);
        StartModel();
        Assert.Equal(income, Rooms100.GetIncome());
        Assert.IsType<GarageInfo>(RoomOf(200));
    }

    [Fact]
    public void EveryStateChange_IsAnnounced_AndAnUnlockIsCelebratedOnce()
    {
        Rooms(Room(100, newChar: 2), Room(300, "BedRoom"));
        Buildings(B(10101, cash: 0), B(10201, cash: 0));
        StartModel();
        Record(SendType.RoomUnlock, SendType.UnlockNewWorker, SendType.ShowScrapAreaGuide);

        Build(101);
        // Finishing the first of two buildings sends this message twice while the room is still
        // IsBuilding. A listener must therefore read the room's state and not take the message as
        // proof of an unlock.
        Assert.Equal(new[] { 100, 100 }, SentOf(SendType.RoomUnlock).Select(p => (int)p[0]).ToArray());
        Assert.Equal(RoomState.IsBuilding, RoomOf(100).RoomState);
        Assert.Empty(TrackedEvents("RoomUnlock"));

        Build(102);
        Assert.Equal(RoomState.Unlock, RoomOf(100).RoomState);
        // The number itself is checked because saved games hold it; renumbering RoomState would
        // change what an existing save means.
        Assert.Equal(2, Store.GetInt("100_Room_100_RoomState", 0));
        Assert.Single(TrackedEvents("RoomUnlock"), "RoomUnlock:100:House");
        Assert.True(RoomOf(100).IsWaitingShowUnlockWindow);

        // The window waits for the completion effect and for any other reveal.
        BaseBuildingView.unlockWindowReadyTime = 3f;
        // The five seconds stepped below run past the ready time of 3, so the open worker window
        // is what still holds the reveal back.
        WindowMgr.Instance.OpenWindow<NewWorkerWindow>();
        for (int i = 0; i < 5; i++) Loop.Step(1f);
        Assert.False(WindowMgr.Instance.HasOpenWin<UnlockHouseWindow>());
        WindowMgr.Instance.CloseWindow<NewWorkerWindow>();
        Loop.Step(0.1f);
        Assert.True(WindowMgr.Instance.HasOpenWin<UnlockHouseWindow>());
        Assert.Equal(UnlockHouseWindow.GetDisplayName(RoomOf(100).refRoom), UnlockHouseWindow.Instance!.m_roomName);
        Assert.True(RoomOf(100).HasShowUnlockWindow);
        Assert.Equal(1, Store.GetInt("100_Room_100_ShowUnlockWindow", 0));
        Assert.False(RoomOf(100).IsWaitingShowUnlockWindow);

        WindowMgr.Instance.CloseWindow<UnlockHouseWindow>();
        Loop.Step(0.5f);
        // The message carries the room ID and the row's newChar value. Having a worker to present
        // takes the place of the scrap area guide.
        Assert.Equal(new object[] { 100, 2 }, SentOf(SendType.UnlockNewWorker).Single());
        Assert.Empty(SentOf(SendType.ShowScrapAreaGuide));
        Assert.True(WindowMgr.Instance.HasOpenWin<RateWindow>());
        // The horde's defence guide is asked, and waits: room 600 is still locked.
        Assert.Null(ZombieHordeViewMgr.Instance.m_coZombieHordeDefenseGuide);

        // Once only, also after a restart and a repeated unlock.
        WindowMgr.Instance.CloseGroupWindow(0);
        // The open windows were closed just before, so a second reveal could not be hidden by one
        // of them; the saved flag is what stops it.
        RoomOf(100).ChangeState(RoomState.Unlock);
        for (int i = 0; i < 3; i++) Loop.Step(1f);
        Assert.False(WindowMgr.Instance.HasOpenWin<UnlockHouseWindow>());
        Restart();
        Assert.True(RoomOf(100).HasShowUnlockWindow);
    }

    [Theory]
    [InlineData(100, "House", 0, false, true)]
    [InlineData(200, "House", 0, false, false)]
    [InlineData(100, "Kitchen", 3, true, false)]
    public void ClosingTheUnlockWindow_BringsTheWorkerOrTheScrapGuide_AndAsksForARatingInTheFirstWorldsHouses(
        int world, string type, int newChar, bool worker, bool rate)
    {
        // The world is stored before the start so that the model opens in it. World 200 shows that
        // a house there brings no rating request, and the kitchen shows the same for another room
        // type.
        Store.SetInt(WorldMgr.CUR_WORLD_ID_KEY, world);
        Rooms(Room(100, type, newChar: newChar));
        StartModel();
        Record(SendType.UnlockNewWorker, SendType.ShowScrapAreaGuide);
        var room = RoomMgr.Instance.GetRoomGroup(world).GetRoomInfo(100)!;
        // Calls the close handler directly, which tests its outcome without the waiting that
        // precedes the window.
        room.OnUnlockHouseWindowClose();
        Assert.Equal(worker ? 1 : 0, SentOf(SendType.UnlockNewWorker).Count);
        Assert.Equal(worker ? 0 : 1, SentOf(SendType.ShowScrapAreaGuide).Count);
        Assert.Equal(rate, WindowMgr.Instance.HasOpenWin<RateWindow>());
        Assert.Equal(rate, room.NeedShowRateWindow());
    }

    [Fact]
    public void ARoomWithExtraPower_WaitsForAllItsBuildingsBeforeItsWindow()
    {
        Rooms(Room(500, "PowerRoom"));
        Buildings(B(50101, cash: 0), B(51001, "Extra Power", script: "ExtraPower", cash: 0));
        StartModel();
        var room = Rooms100.GetRoomInfo(500)!;
        // The state is forced to Unlock while buildings 501 and 510 are both unfinished, so the
        // unlocked state alone must not queue the window.
        room.ChangeState(RoomState.Unlock);
        Assert.False(room.IsWaitingShowUnlockWindow);
        Build(501);
        Build(510);
        Assert.True(room.IsWaitingShowUnlockWindow);
    }

    [Fact]
    public void TryUnlockRoom_ForARoomThatDoesNotExist_DoesNothing()
    {
        Rooms(Room(100));
        StartModel();
        Record(SendType.RoomUnlock);
        // An unknown ID sends no message and creates no room, and room 100 stays the next one to
        // unlock.
        Msg.TryUnlockRoom(900, true);
        Assert.Empty(Sent);
        Assert.Null(Rooms100.GetRoomInfo(900));
        Assert.Same(RoomOf(100), Rooms100.GetNextLockRoom());
    }

    [Fact]
    public void WorkersOfUnlockedRooms_ComeFromTheWorldsCharacterList_WithoutRepeats()
    {
        // newChar is a zero-based position in this list: 1 gives 202 and 2 gives 205. Zero means
        // no worker, the second 1 adds no repeat, 9 lies past the four entries, and room 600 is
        // locked, so 207 is missing.
        Worlds("100|World A|1|201,202,205,207");
        Rooms(Room(100, newChar: 1), Room(200, "Garage", newChar: 0), Room(300, "BedRoom", newChar: 2),
            Room(400, "Kitchen", newChar: 1), Room(500, "PowerRoom", newChar: 9), Room(600, "Workshop", newChar: 3));
        foreach (int id in new[] { 100, 200, 300, 400, 500 }) Store.SetInt("100_Room_" + id + "_RoomState", (int)RoomState.Unlock);
        StartModel();
        Assert.Equal(new[] { 202, 205 }, RoomMgr.Instance.GetUnlockedWorkerIDList(100));
        Assert.Empty(RoomMgr.Instance.GetUnlockedWorkerIDList(900));
    }

    /// <summary>
    /// Starts a world with one garage whose times are stored as text, which keeps 64-bit seconds
    /// whole. Building 206 carries a boost of -30 on the car cool-down, which takes effect once it
    /// is built.
    /// </summary>
    private GarageInfo Garage(long start, long? lastHuman = null)
    {
        Store.SetString("100_Room_200_CarStartCDTime", start.ToString());
        if (lastHuman is long h) Store.SetString("100_Room_200_LastGetHumanTime", h.ToString());
        Rooms(Room(200, "Garage"));
        Buildings(B(20601, type: "Machine", cash: 0));
        Boosts("20601|206|CarFixCD|-30");
        StartModel();
        return (GarageInfo)Rooms100.GetRoomInfo(200)!;
    }

    [Theory]
    [InlineData(1_700_000_000L)]
    [InlineData(4_102_444_800L)] // 2100-01-01, well past the 32-bit seconds
    public void TheCarCoolDown_CountsItsBoost_In64BitTime(long now)
    {
        var clock = new ManualClock(now - 100);
        GameClock.Provider = clock;
        var garage = Garage(0);
        garage.SetCarStartCDTime();
        Assert.Equal((now - 100).ToString(), Store.GetString("100_Room_200_CarStartCDTime", ""));
        clock.AdvanceSeconds(100);
        // After 100 seconds 80 remain, so the full wait is 180. The boost cuts it to 150, leaving
        // 50, and 50 seconds later nothing remains.
        Assert.Equal(80, garage.GetCarCDTime());
        Build(206);
        Assert.Equal(50, garage.GetCarCDTime());
        clock.AdvanceSeconds(50);
        Assert.Equal(0, garage.GetCarCDTime());

        // A car that never left may leave at once.
        garage.CarStartCDTime = 0;
        // With a start of 0 the elapsed time is the whole clock value, so the remainder is far
        // below zero; callers have to accept negative results.
        Assert.True(garage.GetCarCDTime() <= 0);
    }

    [Fact]
    public void ASurvivorComesAtMostOnceEveryTenMinutes()
    {
        var clock = new ManualClock(4_102_444_800L);
        GameClock.Provider = clock;
        var garage = Garage(0);
        // No earlier visit is stored, so a survivor may come at once. After that 599 seconds are
        // too few and 600 are enough.
        Assert.True(garage.CanGetHuman());
        garage.SetGetHumanTime();
        clock.AdvanceSeconds(599);
        Assert.False(garage.CanGetHuman());
        clock.AdvanceSeconds(1);
        Assert.True(garage.CanGetHuman());
        Restart();
        // The time kept is that of the visit, not of the later checks, so it equals the clock's
        // starting value.
        Assert.Equal(4_102_444_800L, ((GarageInfo)Rooms100.GetRoomInfo(200)!).LastGetHumanTime);
    }

    [Fact]
    public void AnUnknownStoredState_ReadsAsLocked_WithALogLine()
    {
        // 7 matches no known state. It falls back to Lock instead of being cast to an undefined
        // value.
        Store.SetInt("100_Room_100_RoomState", 7);
        Rooms(Room(100));
        StartModel();
        Assert.Equal(RoomState.Lock, RoomOf(100).RoomState);
        Assert.True(Logs.Contains("unknown stored state 7"));
    }
}

using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

public sealed class WorkerBuildTests : CharacterTestBase
{

    private static int Booked(BuildingSlotInfo slot) { int n = 0; foreach (var v in slot.waitAddResDic.Values) n += v; return n; }

    private void StartWithMetal(int metal)
    {
        StartResidents(0, build: false, beforeStart: () =>
        {
            Store.SetInt("100_Room_100_RoomState", 2);
            Store.SetInt("100_Room_100_ShowUnlockWindow", 1);
            Store.SetInt("100_Metal_ResCount", metal);
        });
    }

    [Fact]
    public void A_started_building_is_fed_from_the_pile_by_the_worker_and_completes()
    {
        StartWithMetal(200);
        CurrencyMgr.Instance.AddCoins(10000);
        var sofa = Building(101);
        Assert.Equal(StartBuildingResult.Started, sofa.StartBuilding());
        var worker = Mgr.workerViewList[0];
        var slot = sofa.group.GetBuildingSlotInfo(sofa.type, sofa.BuildingID)!;
        Assert.Same(slot, worker.buildingSlotInfo);
        // What the worker set out to fetch is booked on the slot.
        Assert.Equal(worker.needResDic[WorldResType.Metal], slot.waitAddResDic[WorldResType.Metal]);
        int metalBefore = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount;
        Assert.True(Until(() => sofa.state == BuildingState.Unlock, 600f), $"progress {sofa.GetProgress()}");
        int need = 0;
        foreach (var v in sofa.GetRefBuilding(1)!.resCostDic.Values) need += v;
        Assert.Equal(metalBefore - need, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
        Frames(10);
        Assert.Null(worker.buildingSlotInfo);
        Assert.Empty(worker.resViewList);
    }

    [Fact]
    public void Items_given_up_undelivered_go_back_to_their_pile_and_release_their_booking()
    {
        StartWithMetal(50);
        CurrencyMgr.Instance.AddCoins(10000);
        var sofa = Building(101);
        sofa.StartBuilding();
        var worker = Mgr.workerViewList[0];
        var slot = worker.buildingSlotInfo!;
        var metal = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        Assert.True(Until(() => worker.resViewList.Count > 0, 120f));
        int carried = worker.resViewList.Count;
        int pileNow = metal.ResCount;
        Assert.Equal(worker.needResDic.GetValueOrDefault(WorldResType.Metal) + carried, Booked(slot));
        worker.StopAll();
        Assert.Equal(pileNow + carried, metal.ResCount);
        Assert.Equal(0, Booked(slot));
        Assert.Empty(worker.resViewList);
    }
}

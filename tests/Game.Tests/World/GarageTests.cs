/*
 * Follows the garage car from its idle state through its drive to the tap, then checks the loot or
 * survivor it brings. Garage starts the world without residents and returns the view of room 200;
 * the survivor test starts its own world with four. Tests either let frames advance the car or set
 * its state and reward data directly to reach one step. The rewards depend on shared tables such
 * as the boosts, the stocks and the room group's income, which a test sets before asking for them.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The garage car's round on the shipped world, its rewards and the waiting survivor.</summary>
public sealed class GarageTests : CharacterTestBase
{
    private GarageView Garage()
    {
        // The templates are registered before the world starts, as the garage opens windows and
        // shows buttons built from them.
        UITemplates.Register();
        StartResidents(0);
        return Assert.IsType<GarageView>(RoomViewMgr.Instance.GetRoomView(200));
    }

    [Fact]
    public void TheCar_LeavesASecondAfterBinding_DrivesItsThreeLegs_AndWaitsForTheTap()
    {
        var g = Garage();
        Assert.Equal(CarState.Idle, g.carState);
        Assert.True(g.curCarModelID > 0);
        // One frame more than a second, so the one-second delay has surely run out.
        Frames(61);
        Assert.Equal(CarState.Out, g.carState);
        Assert.NotNull(g.moveCarGO);
        Assert.False(g.carRootTr!.GameObject.ActiveSelf);
        Frames(30);
        Assert.True(g.moveCarGO!.ActiveInHierarchy);
        var renderer = g.moveCarGO.GetComponentInChildren<MeshRenderer>();
        Assert.True(renderer is { IsActiveAndEnabled: true }, "renderer " + (renderer is null ? "missing" : "off"));
        Assert.True(g.moveCarGO.GetComponentInChildren<MeshFilter>()!.SharedMesh is { VertexCount: > 0 });
        Assert.True(Vector3.Distance(g.moveCarGO.Transform.Position, g.carTr!.Position) is > 1f and < 12f, g.moveCarGO.Transform.Position + " vs " + g.carTr.Position);
        // A long frame ends a leg; the next starts from its beginning.
        Loop.Step(60f);
        Assert.Equal(CarState.In, g.carState);
        Assert.Equal(0f, g.curDis);
        // Two more long frames finish the remaining two legs, one leg per frame however long the
        // frame is.
        Loop.Step(60f);
        Loop.Step(60f);
        Assert.Equal(CarState.WaitClick, g.carState);
        Assert.Null(g.moveCarGO);
        Assert.True(g.btnNew!.GameObject.ActiveSelf);
        // Nobody lives here yet: a hand points at the button.
        Assert.NotNull(g.clickGO);
        Assert.Equal(0, Errors);
    }

    [Theory]
    [InlineData(0f, 1, 1.5)]
    [InlineData(1f, 3, 3.0)]
    public void Loot_ByCoolDownAndCarGain(float gain, int each, double incomeTimes)
    {
        var g = Garage();
        Group.boostDic[BuildBoostType.CarGain] = gain;
        foreach (var t in new[] { WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal }) WorldMgr.Instance.GetResInfo(t)!.ResCount = 0;
        // Chip is set to -1 after the loop zeroed it, and the expected list leaves it out: a
        // negative stock earns no loot, while a stock of zero does.
        WorldMgr.Instance.GetResInfo(WorldResType.Chip)!.ResCount = -1;
        var res = new List<KeyValuePair<WorldResType, int>>();
        double cash = GarageView.GetResReward(g.garageInfo!, res);
        Assert.Equal(new[] { WorldResType.Metal, WorldResType.Crystal }, res.Select(r => r.Key));
        Assert.All(res, r => Assert.Equal(each, r.Value));
        // A gain of 1 doubles the cash from 1.5 to 3 times the income, while the items per type go
        // from 1 to 3.
        Assert.Equal(RoomMgr.Instance.GetRoomGroup(100).GetIncome() * incomeTimes, cash, 6);
    }

    [Fact]
    public void ACollectOfLoot_CreditsAtOnce_CoolsDown_AndFliesAtMostFiveItemsAFifthOfASecondApart()
    {
        var g = Garage();
        WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount = 0;
        g.SetCarState(CarState.WaitClick);
        // With a survivor fetched just now, the click yields loot instead of another survivor.
        g.garageInfo!.LastGetHumanTime = TimeMgr.GetTimeStamp(true);
        g.resDic.Clear();
        g.OnNewClick();
        Assert.Equal(CarRewardType.Res, g.curRewardType);
        Assert.Equal(CarState.CoolDown, g.carState);
        Assert.True(WindowMgr.Instance.HasOpenWin<CarResWindow>());
        // The stock has already risen by one here, before a single frame has run, so the credit
        // does not wait for the flying items.
        Assert.Equal(1, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
        g.resDic.Clear();
        // Twelve items a fifth of a second apart would outlast the 2-second limit below; five fit
        // into it.
        g.resDic.Add(new(WorldResType.Metal, 12));
        g.FlyRes();
        Frames(1);
        Assert.NotNull(g.coDelayFlyRes);
        Assert.True(Until(() => g.coDelayFlyRes is null, 2f));
    }

    [Fact]
    public void ASurvivorBroughtToAFullShelter_WaitsUnderTheBubble_AndMovesInOnceABedIsFree()
    {
        UITemplates.Register();
        StartResidents(4);
        var g = Assert.IsType<GarageView>(RoomViewMgr.Instance.GetRoomView(200));
        var group = HumanMgr.Instance.GetHumanGroup(100);
        var survivors = group.GetHumanTypeGroup(HumanType.Normal)!;
        // No bed at all yet: the survivor comes and waits (with beds, all taken, nobody comes).
        survivors.SetHumanCapacity(0);
        Assert.True(survivors.IsFull);
        // SpawnHuman brings the survivor held in refHuman, so it must be set first.
        g.refHuman = group.GetCanGetHumanList(HumanType.Normal)[0];
        g.SpawnHuman();
        Assert.NotNull(g.waitHumanView);
        Assert.True(g.fullUITr!.GameObject.ActiveSelf);
        Frames(2);
        Assert.Equal("Tip", g.animFullDialog!.CurrentStateName);

        g.OnFullDialogClick();
        Assert.True(WindowMgr.Instance.HasOpenWin<BedTipWindow>());
        Frames(2);
        Assert.Equal("Idle", g.animFullDialog.CurrentStateName);

        int before = survivors.HumanCount;
        // Exactly one bed more than the current count, so the waiting survivor fills it.
        survivors.SetHumanCapacity(before + 1);
        g.RefreshHuman();
        Assert.Null(g.waitHumanView);
        Assert.Equal(before + 1, survivors.HumanCount);
        // The bubble is checked half a second later, as it need not vanish in the frame of the
        // move.
        Frames(30);
        Assert.False(g.fullUITr.GameObject.ActiveSelf);
    }
}

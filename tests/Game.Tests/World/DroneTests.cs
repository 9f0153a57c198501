/*
 * Flies the delivery drone through the game's frame loop and checks what it carries, where it ends
 * and what it credits. Calls come either as messages, where WaitDrone marks a pile and CallDrone
 * sends the drone, or directly through FlyToGetRes and FlyTo with a callback. The pile's view
 * holds the waiting mark, while the stock sits in WorldMgr's resource info, so a test reads both.
 * Residents are started with a count of zero before the drone is fetched.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The delivery drone on the shipped world: a call for an empty pile restocks it by one load.</summary>
public sealed class DroneTests : CharacterTestBase
{
    [Fact]
    public void A_call_for_a_waiting_pile_brings_one_load_and_the_drone_comes_home_idle()
    {
        StartResidents(0);
        var world = WorldViewMgr.Instance;
        var drone = world.droneView!;
        var pile = world.GetResView(WorldResType.Metal)!;
        var info = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        int before = info.ResCount;

        // The pile has to be marked as waiting before the call, because the call itself names no
        // pile.
        Msg.WaitDrone(WorldResType.Metal);
        Msg.CallDrone();
        Assert.True(drone.InWork);
        Assert.True(Until(() => !drone.InWork, 60f), "the drone never came home");
        Assert.Equal(before + drone.totalResCount, info.ResCount);
        Assert.False(pile.waitDrone);
        Assert.Equal(drone.spawnPos, drone.droneTr!.Position);
    }

    [Fact]
    public void A_world_reset_during_a_flight_puts_the_drone_home_without_delivering()
    {
        StartResidents(0);
        var drone = WorldViewMgr.Instance.droneView!;
        var info = WorldMgr.Instance.GetResInfo(WorldResType.Metal)!;
        int before = info.ResCount;

        Msg.WaitDrone(WorldResType.Metal);
        Msg.CallDrone();
        // Half a second at 60 frames a second leaves the drone still on its way when it is reset.
        Frames(30);
        drone.Reset();
        Assert.False(drone.InWork);
        Assert.False(WorldViewMgr.Instance.GetResView(WorldResType.Metal)!.waitDrone);
        Assert.Empty(drone.droneResViewList);
        Assert.Equal(drone.spawnPos, drone.droneTr!.Position);
        // Ten more seconds give a leftover flight or callback time to show up as a changed stock.
        Frames(600);
        Assert.Equal(before, info.ResCount);
    }

    [Fact]
    public void The_loaded_leg_carries_twenty_items_under_the_body_and_none_come_home()
    {
        StartResidents(0);
        var drone = WorldViewMgr.Instance.droneView!;
        Msg.WaitDrone(WorldResType.Metal);
        Msg.CallDrone();
        // Items exist only on the loaded leg, so the test waits for the first one and then expects
        // the full load in that same frame.
        Assert.True(Until(() => drone.droneResViewList.Count > 0, 30f), "the drone never loaded");
        Assert.Equal(drone.totalResCount, drone.droneResViewList.Count);
        Assert.All(drone.droneResViewList, r => Assert.Equal(WorldResType.Metal, r.resType));
        Assert.True(drone.animDrone is { Enabled: true }, "the rotors stand still in flight");
        Assert.True(Until(() => !drone.InWork, 60f));
        Assert.Empty(drone.droneResViewList);
        Assert.False(drone.animDrone!.Enabled);
    }

    [Fact]
    public void A_second_call_during_a_flight_is_refused_and_the_first_delivery_completes()
    {
        StartResidents(0);
        var drone = WorldViewMgr.Instance.droneView!;
        var metal = WorldViewMgr.Instance.GetResView(WorldResType.Metal)!;
        var chip = WorldViewMgr.Instance.GetResView(WorldResType.Chip)!;
        int done = 0;
        drone.FlyToGetRes(metal, () => done++);
        // The second callback adds 10, so the total tells which ran: 1 for the first alone, 10 for
        // the second alone, 11 for both.
        drone.FlyToGetRes(chip, () => done += 10);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused"));
        Assert.True(Until(() => !drone.InWork, 60f));
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Levels count from 1 and models from 0. Each level adds a quarter of the base speed: 5, 6.25,
    /// 7.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5f)]
    [InlineData(2, 1, 6.25f)]
    [InlineData(3, 2, 7.5f)]
    public void The_pads_level_picks_the_model_and_the_speed(int level, int model, float speed)
    {
        StartResidents(0);
        var drone = WorldViewMgr.Instance.droneView!;
        Group.boostDic[BuildBoostType.DroneLv] = level;
        // The boost is only a table entry; RefreshData turns it into a speed and a model.
        drone.RefreshData();
        Assert.Equal(speed, drone.speed, 3);
        Assert.Equal(drone.droneModelList[model], drone.curModel);
        Assert.Single(drone.droneModelList, m => m.ActiveSelf);
    }

    [Fact]
    public void At_level_one_a_pile_thirty_units_away_takes_six_seconds_to_reach()
    {
        StartResidents(0);
        var drone = WorldViewMgr.Instance.droneView!;
        Group.boostDic[BuildBoostType.DroneLv] = 1;
        drone.RefreshData();
        var target = new GameObject("target").Transform;
        // Subtracting the drone's own height puts the target at Y 0, exactly 30 units away along
        // X.
        target.Position = drone.droneTr!.Position + new Vector3(30f, -drone.droneTr.Position.Y, 0f);
        bool arrived = false;
        drone.FlyTo(target, () => arrived = true);
        // 30 units at speed 5 take 360 frames. After 350 the drone must still be short of the
        // target, and after 370 it must be there.
        Frames(5 * 60 + 50);
        Assert.True(drone.droneTr.Position.X < target.Position.X - 0.1f, "too fast");
        Frames(20);
        Assert.Equal(target.Position.X, drone.droneTr.Position.X, 1);
        // The callback may come later than the horizontal arrival, so it gets its own wait.
        Assert.True(Until(() => arrived, 5f));
    }

    [Fact]
    public void Before_the_build_step_a_call_brings_the_drone_from_far_away_straight_to_the_pile()
    {
        // The tutorial step is stored before the world starts, so the drone is already hidden when
        // the test first sees it.
        StartResidents(0, beforeStart: () => Store.SetInt(TutorialMgr.TUTORIAL_ID_KEY, 1));
        var drone = WorldViewMgr.Instance.droneView!;
        Assert.False(drone.droneTr!.GameObject.ActiveSelf);
        var pile = WorldViewMgr.Instance.GetResView(WorldResType.Metal)!;
        var pick = drone.droneGetResPoint!.Position;
        drone.FlyToGetRes(pile, () => { });
        Assert.True(drone.droneTr.GameObject.ActiveSelf);
        var start = drone.droneTr.Position;
        // Only X and Z are compared, since the drone starts at a height of its own.
        Assert.Equal(25f, new Vector2(start.X - pick.X, start.Z - pick.Z).Length(), 1);
        Assert.Equal(drone.totalResCount, drone.droneResViewList.Count); // loaded at once: no pick-up leg
    }
}

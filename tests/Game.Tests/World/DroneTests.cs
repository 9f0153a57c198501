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
        Frames(30);
        drone.Reset();
        Assert.False(drone.InWork);
        Assert.Equal(drone.spawnPos, drone.droneTr!.Position);
        Frames(600);
        Assert.Equal(before, info.ResCount);
    }
}

/*
 * Moves vehicles by hand through zombies and counts the damage that trigger contact does. Cars
 * come from the garage's pool and carry the car tag; DriveThrough steps one along z and runs a
 * frame after each step, so contact is seen while the two overlap. Other tests check that the car
 * templates stay out of taps and solid queries, and that vehicles without the tag do no harm.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

/// <summary>Vehicles driving through zombies: the physics step's trigger contact, from the pooled templates.</summary>
public sealed class CarContactTests : ZombieTestBase
{
    /// <summary>
    /// Taken from the same pool and under the same name as the garage's cars, then activated
    /// explicitly before it is driven.
    /// </summary>
    private static GameObject PooledCar()
    {
        var car = ObjectPool.Instance.Get(GarageView.CAR_POOL, GarageView.CarName(1), WorldViewMgr.Instance.Transform, false)!;
        car.SetActive(true);
        return car;
    }

    /// <summary>Drives the car in a straight line along +z past the point, moved by hand as the garage moves it.</summary>
    private void DriveThrough(GameObject car, Vector3 at, Action? eachFrame = null)
    {
        // Makes 49 steps of a quarter unit from -6 to 6, one frame each, so the overlap lasts many
        // frames and repeated damage would show.
        for (float dz = -6f; dz <= 6f; dz += 0.25f)
        {
            car.Transform.Position = at + new Vector3(0f, 0f, dz);
            Frames(1);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// A hit takes 100: 250 drops to 150 and 100 to 0, each leaving one chip. At 0 there is neither
    /// damage nor chip.
    /// </summary>
    [Theory]
    [InlineData(250, 150, 1)] // hurt once by the hit and one chip, though the car overlaps it for many frames
    [InlineData(100, 0, 1)]   // the hit kills a full-health zombie
    [InlineData(0, 0, 0)]     // one already at 0 HP is left alone
    public void A_pooled_car_driving_through_a_zombie_hits_it_once(int hp, int hpAfter, int chips)
    {
        StartZombies();
        var z = Zombie(Yard);
        z.canSpawnChip = true;
        // The maximum stays at least 1, so the case with no health does not also have an empty
        // health range.
        z.maxHp = Math.Max(hp, 1);
        z.curHp = hp;
        var car = PooledCar();
        int lowest = hp;
        // The lowest value is tracked per frame because a killed zombie's health may not stay at 0
        // until the drive ends; the final value is checked only for a survivor.
        DriveThrough(car, z.Transform.Position, () => lowest = Math.Min(lowest, z.curHp));
        Assert.Equal(hpAfter, lowest);
        Assert.Equal(chips, Zombies.resViewList.Count);
        if (hpAfter > 0) Assert.Equal(hpAfter, z.curHp);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_car_coming_back_the_other_way_hits_again()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.maxHp = z.curHp = 500;
        var car = PooledCar();
        var at = z.Transform.Position;
        DriveThrough(car, at);
        // The second pass starts again 6 short of the point, clear of the zombie, so it counts as
        // a new contact: 500 - 2 * 100 = 300.
        DriveThrough(car, at);
        Assert.Equal(300, z.curHp);
    }

    public static TheoryData<string> Vehicles => new()
    {
        ServiceTemplates.CarFolder + GarageView.CAR_PREFIX + 1,
        ServiceTemplates.CarFolder + GarageView.CAR_PREFIX + 2,
    };

    [Theory]
    [MemberData(nameof(Vehicles))]
    public void A_vehicle_template_carries_the_car_tag_on_a_trigger_that_taps_and_solid_queries_pass(string template)
    {
        StartZombies();
        var car = Resources.Load<GameObjectTemplate>(template)!.Instantiate();
        car.Transform.Position = Yard + new Vector3(6f, 0f, 0f);
        Assert.Equal(ZombieView.CAR_TAG, car.Tag);
        // The constant and the named layer must agree, since the car is given its layer by number.
        Assert.Equal(ServiceTemplates.CAR_LAYER, LayerMask.NameToLayer(ServiceTemplates.CAR_LAYER_NAME));
        Assert.Equal(ServiceTemplates.CAR_LAYER, car.Layer);
        var box = Assert.IsType<BoxCollider>(car.GetComponent<Collider>());
        Assert.True(box.IsTrigger);
        var middle = car.Transform.TransformPoint(box.Center);
        // A tap from above goes through to what lies under it.
        if (Physics.Raycast(new Ray(middle + new Vector3(0f, 20f, 0f), -Vector3.UnitY), out var hit, 100f, Physics.DefaultRaycastLayers))
            Assert.NotSame(car, hit.Collider.GameObject);
        var found = new List<Collider>();
        // The sphere sits right at the box's centre, so only the trigger being skipped can keep
        // the car out of the result.
        Physics.OverlapSphere(middle, 1f, found);
        Assert.DoesNotContain(box, found);
    }

    [Fact]
    public void The_truck_and_the_van_pass_zombies_by_and_a_car_at_the_bus_door_leaves_it_shut()
    {
        StartZombies();
        var truck = WorldViewMgr.Instance.resTruckProxy!.Transform.Find("TruckRoot")!.GameObject;
        // The tag decides who gets hurt, so the drive below would cost the zombie 100 if the truck
        // had it.
        Assert.NotEqual(ZombieView.CAR_TAG, truck.Tag);
        var van = Resources.Load<GameObjectTemplate>("Prefab/" + NewCharCarProxy.CAR_TEMPLATE)!.Instantiate();
        Assert.NotEqual(ZombieView.CAR_TAG, van.Tag);
        var z = Zombie(Yard);
        z.maxHp = z.curHp = 300;
        truck.SetActive(true);
        DriveThrough(truck, z.Transform.Position);
        Assert.Equal(300, z.curHp);

        var door = WorldViewMgr.Instance.doorProxy!;
        var car = PooledCar();
        // The car stands in the doorway itself for three frames, yet must not enter the door's
        // list of occupants.
        car.Transform.Position = door.Transform.Position;
        Frames(3);
        Assert.Empty(door.triggerList);
        Assert.False(door.anim!.GetBool(DoorProxy.OPEN));
        Assert.Equal(0, Errors);
    }
}

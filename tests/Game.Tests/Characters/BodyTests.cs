/*
 * Puts workers, residents and the mercenary into a running world and checks what their bodies
 * touch, block or leave alone. Each test starts the world with a helper, places or sends people
 * with Teleport, a position or SetTarget, then steps frames and reads door, health or position
 * state. Arrival is reported by the callback given to SetTarget, so waits poll flags or counters
 * set there. The tests that walk or fight also require that Errors is zero at the end.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Zombies;

namespace Burrowkeeps.Game.Tests.Characters;

/// <summary>
/// People's bodies: the bus door feels them walk through, and nothing else takes them for what they
/// are not (a tap's target, a car, a zombie under a turret's burst).
/// </summary>
public sealed class BodyTests : HordeTestBase
{
    /// <summary>
    /// The records are written in the callback handed to StartZombies, not after it. For four
    /// workers, slots 0 to 3 get the IDs 201 to 204, and count and capacity are both 4.
    /// </summary>
    private void StartWithWorkers(int workers) => StartZombies(() =>
    {
        for (int i = 0; i < workers; i++) Store.SetInt($"100_Worker_{i}_HumanID", 201 + i);
        Store.SetInt("100_Worker_HumanCount", workers);
        Store.SetInt("100_Worker_HumanCapacity", workers);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Someone_walking_out_opens_the_door_while_in_it_and_a_worker_changes_sides_there(bool worker)
    {
        StartZombies();
        var door = World.doorProxy!;
        HumanView walker = worker ? Worker : Resident();
        var outside = World.GetNearest(Worker.GetShelterDoorOutsidePos() + new Vector3(3f, 0f, 3f));
        // In the resident's run the worker is moved four units away from the inner door point, so
        // that it is not the one opening the door.
        if (Worker is { } w && !worker) w.Transform.Position = w.GetShelterDoorInsidePos() - new Vector3(4f, 0f, 0f);
        // A worker's SetTarget also takes whether the goal lies inside the shelter; here it is
        // outside, so false.
        if (walker is WorkerView wv) wv.SetTarget(outside, false, null);
        else walker.SetTarget(outside, null);

        bool opened = false, flippedAtDoor = false;
        // The loop ends once the door has opened and the walker is within half a unit of its goal.
        // The cap of 3600 frames keeps a stuck walker from hanging the test.
        for (int i = 0; i < 60 * 60 && !(opened && Flat(walker.Transform.Position, outside) < 0.5f); i++)
        {
            Frames(1);
            if (door.anim!.GetBool(DoorProxy.OPEN))
            {
                opened = true;
                // Checked on each frame the door is open, so the door may not stay open after the
                // walker has left its trigger list.
                Assert.Contains(walker.GameObject, door.triggerList);
            }
            if (walker is WorkerView crossing && !crossing.InShelter && !flippedAtDoor)
            {
                // The door's trigger changed the side, before the crossing reached the outer door point.
                flippedAtDoor = crossing.IsShelterDoorCrossing;
                Assert.True(Flat(crossing.Transform.Position, crossing.GetShelterDoorOutsidePos()) > 1f);
            }
        }
        Assert.True(opened, $"the door never opened; {walker.Name} at {walker.Transform.Position}");
        // A resident is no WorkerView and never sets the flag, so the expected value is simply the
        // theory's argument.
        Assert.Equal(worker, flippedAtDoor);
        // The walker is well past the door by now; two more frames must find it closed again with
        // nobody left in its list.
        Frames(2);
        Assert.False(door.anim!.GetBool(DoorProxy.OPEN));
        Assert.Empty(door.triggerList);
        if (walker is WorkerView done) Assert.False(done.InShelter);
        Assert.Equal(0, Errors);
    }

    public static TheoryData<string, bool> StandersInFront => new()
    {
        { HumanTemplates.WorkerViewName, false },           // a worker's body lets the tap through
        { HumanTemplates.HumanViewName, false },            // so does a resident's
        { ResidentTemplates.ADWorkerViewName, true },       // the mercenary takes taps itself
    };

    [Theory]
    [MemberData(nameof(StandersInFront))]
    public void A_ray_through_someone_in_front_of_a_tappable_prop_reaches_the_prop_unless_the_person_takes_taps(string view, bool takesTaps)
    {
        StartZombies();
        var crate = World.airdrop!.Crate!;
        crate.SetActive(true);
        var target = crate.Transform.Position + new Vector3(0f, 0.8f, 0f);
        // The ray starts 24 units back and 2 above the target, so it falls only slightly. Three
        // units before the target it is about 0.25 higher, roughly 1.05 above the crate's own
        // position, and so crosses a person standing there at body height.
        var from = target + new Vector3(0f, 2f, -24f);
        var along = Vector3.Normalize(target - from);
        var person = Resources.Load<GameObjectTemplate>(HumanTemplates.Folder + view)!.Instantiate();
        var stand = target - along * 3f;
        person.Transform.Position = new Vector3(stand.X, 0f, stand.Z);
        Frames(1);

        Assert.True(Physics.Raycast(new Ray(from, along), out var hit, 100f, Physics.DefaultRaycastLayers));
        Assert.Same(takesTaps ? person : crate, hit.Collider.GameObject);
        // Each of the three views is on this same layer, so the layer alone does not explain why
        // only the mercenary stops the ray.
        Assert.Equal(CharConst.HUMAN_LAYER, person.Layer);
        Assert.Equal(CharConst.HUMAN_LAYER, LayerMask.NameToLayer(CharConst.HUMAN_LAYER_NAME));
    }

    [Fact]
    public void A_body_touching_a_zombie_is_no_car_and_a_burst_over_a_defender_hurts_only_the_zombie()
    {
        StartHorde();
        OpenWithoutAttack();
        Horde.StopDefenseCoroutine();
        var at = World.GetNearest(Yard);
        var defender = Worker;
        // Defender and zombie share one point on purpose: contact has to be certain both for the
        // three frames below and for the burst.
        defender.aiPath!.Teleport(at);
        var z = Zombie(at);
        // The zombie is entered into the defence list by hand, and the list is emptied again at
        // the end of the test.
        Horde.m_defenseZombieViewList.Add(z);
        int humanHp = defender.curHp;
        Frames(3);
        Assert.Equal(z.maxHp, z.curHp);

        var fx = ObjectPool.Instance.Get("Particle", "TurretExplosionFX")!;
        fx.Transform.Position = at;
        var proxy = fx.GetComponent<TurretExplosionDamageProxy>()!;
        proxy.Init(2f);
        // The burst's volume takes in the defender's body along with the zombie's.
        var touched = proxy.GetOverlapColliders();
        Assert.Contains(touched, c => c.GameObject == defender.GameObject);
        Assert.Contains(touched, c => c.GameObject == z.GameObject);
        touched.Clear();
        Frames(6);
        // Exactly one portion of damage after six frames: a burst that hit the same zombie again
        // on a later frame would fail here.
        Assert.Equal(z.maxHp - TurretExplosionDamageProxy.GetDamage(z), z.curHp);
        Assert.Equal(humanHp, defender.curHp);
        Horde.m_defenseZombieViewList.Clear();
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Four_workers_sent_out_to_one_point_each_get_there_and_stand_apart()
    {
        StartWithWorkers(4);
        var workers = Mgr.workerViewList;
        Assert.Equal(4, workers.Count);
        var target = World.GetNearest(Yard);
        int arrived = 0;
        foreach (var w in workers) w.SetTarget(target, false, () => arrived++);
        // Arguments are evaluated left to right, so the message shows states and positions as they
        // are after the wait, not before it.
        Assert.True(Until(() => arrived == 4, 60f), string.Join(" ", workers.Select(w => $"{w.state}@{w.Transform.Position}")));
        // Arrival alone is not the end state; the places are measured only after 30 further
        // frames.
        Frames(30);
        for (int i = 0; i < workers.Count; i++)
        {
            var p = workers[i].Transform.Position;
            Assert.False(workers[i].InShelter);
            // Come in single file through the door, they gather round the point rather than queue.
            Assert.True(Flat(p, target) < 1.5f, $"{i} stopped at {p}: " + string.Join(" ", workers.Select(w => $"{w.state}@{w.Transform.Position}")));
            // Starting at i + 1 compares each pair once, six pairs for four workers. They must be
            // within 1.5 of the point yet more than 0.45 apart, so they cannot all stand on it.
            for (int j = i + 1; j < workers.Count; j++)
                Assert.True(Flat(p, workers[j].Transform.Position) > 0.45f, $"{i} and {j} both at {p}");
        }
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Two_workers_crossing_the_door_the_opposite_ways_at_once_both_get_through()
    {
        StartWithWorkers(2);
        var goingOut = Mgr.workerViewList[0];
        var comingIn = Mgr.workerViewList[1];
        // Both a step from their side's door point, so that they meet in the doorway.
        goingOut.aiPath!.Teleport(goingOut.GetShelterDoorInsidePos() + new Vector3(-1f, 0f, 0f));
        comingIn.aiPath!.Teleport(comingIn.GetShelterDoorOutsidePos() + new Vector3(1f, 0f, 0f));
        // The teleport puts the body outside; the side is set to match before SetTarget is called
        // with a goal inside.
        comingIn.SetInShelter(false);
        var yard = World.GetNearest(Yard);
        var house = comingIn.GetShelterDoorInsidePos() + new Vector3(-4f, 0f, -3f);
        bool outDone = false, inDone = false;
        goingOut.SetTarget(yard, false, () => outDone = true);
        comingIn.SetTarget(house, true, () => inDone = true);
        // Starts at the maximum so that the first sample replaces it. The wait's condition updates
        // it on each poll, which catches the moment of passing that the end positions no longer
        // show.
        float closest = float.MaxValue;
        Assert.True(Until(() =>
        {
            closest = MathF.Min(closest, Flat(goingOut.Transform.Position, comingIn.Transform.Position));
            return outDone && inDone;
        }, 40f), $"out {goingOut.state}@{goingOut.Transform.Position}, in {comingIn.state}@{comingIn.Transform.Position}");
        Assert.False(goingOut.InShelter);
        Assert.True(comingIn.InShelter);
        Assert.True(closest > 0.3f, "they walked through each other: " + closest);
        Assert.Equal(0, Errors);
    }
}

/*
 * Runs cars along spline paths frame by frame and checks where they stop, what happens there and
 * when they leave. The first tests use a bare CountingCar on the straight road that Road builds,
 * to pin down distances and overshoot. The van tests queue arrivals through SpawnNewCharCar and
 * read the order and times in which the callbacks fire. The truck tests start from the shipped
 * world with empty stocks, so the credit of a run can be read straight off the resource counts.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>Cars on their paths: the stop, the legs, the new-worker van's deliveries and the Truck offer's lorry.</summary>
public class VehicleTests : WorldTestBase
{
    /// <summary>Counts its stops and drives a plain car that the test hands it.</summary>
    private sealed class CountingCar : BaseMoveCarProxy
    {
        public int stops;
        /// <summary>
        /// Starts at -1, a distance no car on the path has, so a stop that never came cannot pass
        /// for one at 0.
        /// </summary>
        public float stopAt = -1f;

        /// <summary>
        /// Notes the distance at the moment of the stop, then holds the car for one yield before
        /// the drive goes on.
        /// </summary>
        public override IEnumerator StopAction()
        {
            stops++;
            stopAt = curCarDis;
            yield return null;
        }
    }

    /// <summary>A straight 60-unit road along x, its stop at the given percent (none: no trigger group).</summary>
    private static T Road<T>(double? stop) where T : BaseMoveCarProxy, new()
    {
        var go = new GameObject("road");
        var spline = WorldArt.Path(go.AddChild(BaseMoveCarProxy.SPLINE), Vector3.Zero, new Vector3(60, 0, 0));
        // The trigger is given as a share of the path, so 0.5 lies at 30 of the 60 units. It has
        // to be there before Init, after which stopDis is read.
        if (stop is { } at) spline.AddTriggerGroup("stop").AddTrigger(at, SplineTriggerType.Forward);
        var car = go.AddComponent<T>();
        car.Init();
        return car;
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(0.5, 30f)]
    public void The_stop_is_the_first_trigger_or_the_start_without_one(double? trigger, float stop)
    {
        var car = Road<CountingCar>(trigger);
        Assert.Equal(stop, car.stopDis, 2);
        car.carGO = new GameObject("car");
        car.StartMove();
        car.StartMove(); // one drive at a time
        Loop.Step(Dt);
        // Without a trigger the stop lies at 0, so the very first step already makes it.
        if (trigger is null) Assert.Equal(1, car.stops);
        Assert.True(Loop.RunUntil(() => !car.IsDriving, 600, Dt));
        Assert.Equal(1, car.stops);
        // A car stops in the first frame that reaches the mark, so it may be past it by one
        // frame's travel: 12 / 60 = 0.2 units, which puts a stop at 30 between 30 and 30.21.
        Assert.InRange(car.stopAt, stop, stop + 12f * Dt + 0.01f);
    }

    [Fact]
    public void A_one_second_frame_moves_the_car_twelve_units_and_overshoots_a_near_stop()
    {
        // 5/60 of a 60-unit road puts the stop at 5, well inside the 12 units of the first step.
        var car = Road<CountingCar>(5.0 / 60.0);
        var body = new GameObject("car");
        car.carGO = body;
        car.StartMove();
        Loop.Step(1f);
        Assert.Equal(12f, car.curCarDis, 3);
        Assert.Equal(12f, body.Transform.Position.X, 2);
        Loop.Step(1f);
        Loop.Step(1f);
        Assert.Equal(12f, car.stopAt, 3); // the second leg goes on from the overshoot
    }

    [Theory]
    [InlineData(-5f, 0f, 0f)]
    [InlineData(75f, 60f, 1f)]
    [InlineData(15f, 15f, 0.25f)]
    public void Path_positions_are_clamped_to_the_path(float distance, float x, float percent)
    {
        var path = Road<CountingCar>(null).spline!;
        // The distance is held between 0 and 60: -5 gives the start, 75 gives the end with percent
        // 1, and 15 gives 15 / 60 = 0.25.
        var pos = path.GetPosWithDistance(distance, out _, out float p);
        Assert.Equal(x, pos.X, 2);
        Assert.Equal(percent, p, 3);
    }

    // ---- The new-worker van ----

    private NewCharCarProxy Van(List<(int who, float at)> made)
    {
        // The templates and the road come first, because the van finds its path below the stop
        // when it is set up.
        ServiceTemplates.Register();
        var stop = new GameObject("NewChar");
        ServiceTemplates.NewCharRoad(stop);
        var van = stop.AddComponent<NewCharCarProxy>();
        van.Init();
        _ = made;
        return van;
    }

    /// <summary>
    /// Test time in seconds. Only Run moves it on, so arrivals made during Loop.RunUntil carry an
    /// old time and may be checked for order only.
    /// </summary>
    private float m_clock;

    /// <summary>
    /// The callback reads the clock when it fires, not when it is made. Run adds the frame after
    /// the step, so each stamp is one frame behind, which cancels out in the differences.
    /// </summary>
    private Action<Vector3> Arrival(List<(int who, float at)> made, int who) => _ => made.Add((who, m_clock));

    private void Run(float seconds)
    {
        // Rounds to whole frames, so 2 seconds are 120 steps.
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++)
        {
            Loop.Step(Dt);
            m_clock += Dt;
        }
    }

    [Fact]
    public void Three_arrivals_asked_for_on_the_way_step_out_half_a_second_apart_and_the_van_leaves_a_second_and_a_half_later()
    {
        var made = new List<(int who, float at)>();
        var van = Van(made);
        // All three are asked for before the first step, so they share one drive and one stop.
        for (int i = 0; i < 3; i++) van.SpawnNewCharCar(Arrival(made, i));
        Assert.NotNull(van.carGO);
        float leftAt = -1f;
        var car = van.carGO!;
        for (int f = 0; f < 600 && leftAt < 0f; f++)
        {
            Vector3 before = car.Transform.Position;
            Run(Dt);
            // The van also moves on its way in, so movement counts as leaving only after the third
            // arrival. If it never leaves, leftAt stays -1 and the check on 1.5 seconds fails.
            if (made.Count == 3 && car.Transform.Position != before) leftAt = m_clock;
        }
        Assert.Equal(new[] { 0, 1, 2 }, made.Select(m => m.who));
        Assert.Equal(0.5f, made[1].at - made[0].at, 1);
        Assert.Equal(0.5f, made[2].at - made[1].at, 1);
        Assert.Equal(1.5f, leftAt - made[2].at, 1);
        Assert.True(Loop.RunUntil(() => !van.IsDriving, 600, Dt));
        Assert.Null(van.carGO);
    }

    [Fact]
    public void An_arrival_asked_for_after_the_van_read_its_list_comes_with_a_new_drive_without_another_request()
    {
        var made = new List<(int who, float at)>();
        var van = Van(made);
        van.SpawnNewCharCar(Arrival(made, 0));
        van.SpawnNewCharCar(Arrival(made, 1));
        Assert.True(Loop.RunUntil(() => made.Count == 1, 600, Dt));
        van.SpawnNewCharCar(Arrival(made, 2)); // while the second still waits in the list: not on this stop
        // Nothing more is asked for here, so the third arrival can only come from a drive that the
        // van starts by itself.
        Assert.True(Loop.RunUntil(() => made.Count == 3, 1200, Dt), "the late arrival waited for ever");
        Assert.Equal(new[] { 0, 1, 2 }, made.Select(m => m.who));
    }

    [Fact]
    public void An_arrival_asked_for_while_the_empty_van_leaves_replaces_it_with_a_new_one_from_the_start()
    {
        var made = new List<(int who, float at)>();
        var van = Van(made);
        van.SpawnNewCharCar(Arrival(made, 0));
        Assert.True(Loop.RunUntil(() => made.Count == 1, 600, Dt));
        // Two seconds outlast the wait of a second and a half after the last arrival, so the van
        // is moving again with nobody left to deliver.
        Run(2f); // on its way out
        var leaving = van.carGO;
        Assert.NotNull(leaving);
        van.SpawnNewCharCar(Arrival(made, 1));
        // Fails only if the old body is active, still the van's own and more than 1 unit along;
        // the range below then demands a position near the start.
        Assert.False(leaving!.ActiveSelf && ReferenceEquals(leaving, van.carGO) && van.curCarDis > 1f);
        Assert.InRange(van.curCarDis, 0f, 0.5f);
        Assert.True(Loop.RunUntil(() => made.Count == 2, 600, Dt));
    }

    // ---- The Truck offer's lorry ----

    private static readonly WorldResType[] s_three = [WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal];

    private ResTruckProxy Truck()
    {
        StartWorld(rooms: false, shipped: true);
        ADRewardMgr.Instance.Init();
        // Stocks start at 0, so the counts after a run are exactly what it credited.
        foreach (var t in s_three) WorldMgr.Instance.GetResInfo(t)!.ResCount = 0;
        return World.resTruckProxy!;
    }

    [Fact]
    public void A_truck_run_unloads_in_passes_a_tenth_apart_and_credits_a_minute_of_base_production()
    {
        var truck = Truck();
        Assert.Equal(s_three, truck.resDic.Keys);
        var first = truck.resDic[WorldResType.Metal];
        Assert.Equal(4, first.Count);
        truck.StartMove();
        Assert.True(truck.carGO!.ActiveSelf);
        Assert.True(Loop.RunUntil(() => !first[0].GameObject.ActiveSelf, 1200, Dt), "the truck never unloaded");
        int frames = 0;
        // Counting starts when the first crate is hidden and ends with the last of the four, which
        // leaves three passes.
        Assert.True(Loop.RunUntil(() => { frames++; return !first[^1].GameObject.ActiveSelf; }, 120, Dt));
        // Three gaps of 0.1 s are 18 frames; the range admits 17 to 20, to allow for rounding to
        // whole frames.
        Assert.InRange(frames * Dt, 0.28f, 0.34f); // three more passes, 0.1 s apart
        Assert.True(Loop.RunUntil(() => !truck.IsDriving, 1200, Dt));
        Assert.Equal(s_three.Select(_ => 12), s_three.Select(t => WorldMgr.Instance.GetResInfo(t)!.ResCount));
        Assert.False(truck.carGO.ActiveSelf);
        // The crates are shown again once the truck is hidden, ready for the next run.
        Assert.All(truck.resDic.Values.SelectMany(m => m), m => Assert.True(m.GameObject.ActiveSelf));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_second_run_straight_after_the_first_drives_unloads_and_credits_again()
    {
        var truck = Truck();
        var first = truck.resDic[WorldResType.Metal];
        for (int run = 1; run <= 2; run++)
        {
            truck.StartMove();
            Assert.True(truck.IsDriving);
            // This wait means something in the second run only because the first one left the
            // crates visible again; otherwise it would end at once.
            Assert.True(Loop.RunUntil(() => !first[^1].GameObject.ActiveSelf, 1200, Dt), "run " + run + " never unloaded");
            Assert.True(Loop.RunUntil(() => !truck.IsDriving, 1200, Dt));
            // Credits add up over the runs: 12 after the first, 24 after the second.
            Assert.Equal(s_three.Select(_ => 12 * run), s_three.Select(t => WorldMgr.Instance.GetResInfo(t)!.ResCount));
            Assert.All(truck.resDic.Values.SelectMany(m => m), m => Assert.True(m.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void A_type_not_found_yet_gets_no_crates_and_no_credit()
    {
        var truck = Truck();
        WorldMgr.Instance.GetResInfo(WorldResType.Chip)!.ResCount = -1;
        truck.StartMove();
        Assert.True(Loop.RunUntil(() => !truck.IsDriving, 1800, Dt));
        // The count must stay at -1; a credit would have made it 11. Metal shows that the other
        // types are still paid.
        Assert.Equal(-1, WorldMgr.Instance.GetResInfo(WorldResType.Chip)!.ResCount);
        Assert.Equal(12, WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount);
    }

    [Fact]
    public void A_run_cut_short_by_a_recycle_still_credits_once()
    {
        var truck = Truck();
        truck.StartMove();
        // Half a second into the drive, long before its end.
        Loop.Run(30, Dt);
        truck.Recycle();
        Assert.False(truck.IsDriving);
        Assert.False(truck.carGO!.ActiveSelf);
        // The second recycle must add nothing: the counts below have to be 12, not 24.
        truck.Recycle();
        foreach (var t in s_three) Assert.Equal(12, WorldMgr.Instance.GetResInfo(t)!.ResCount);
    }
}

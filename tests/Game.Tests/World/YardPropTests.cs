/*
 * Runs the yard's props and a room machine frame by frame and checks what their animations,
 * triggers and payouts leave behind. An airdrop goes through show, landing, use and collection,
 * driven by reward messages; IsBusy marks the stretches in which it takes no taps, so the tests
 * wait for it to clear before they go on. The door is tested by moving bodies in and out of its
 * trigger, and its side-change rule by calling CheckWorker directly. The last tests look at the
 * templates themselves and at poses part of the way through an animation.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>The airdrop crate and the bus door on the shipped base.</summary>
public sealed class YardPropTests : CharacterTestBase
{
    /// <summary>
    /// The resources an airdrop pays out; the tests expect the same amount of each.
    /// </summary>
    private static readonly WorldResType[] s_three = [WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal];

    /// <summary>
    /// UI templates are registered before the start because an airdrop tap opens a window. The
    /// three stocks are set to zero so that a later count is the payout alone.
    /// </summary>
    private AirdropProxy Airdrop()
    {
        UITemplates.Register();
        StartResidents(0);
        ADRewardMgr.Instance.Init();
        foreach (var t in s_three) WorldMgr.Instance.GetResInfo(t)!.ResCount = 0;
        return WorldViewMgr.Instance.airdrop!;
    }

    private static int Count(WorldResType t) => WorldMgr.Instance.GetResInfo(t)!.ResCount;

    /// <summary>Shows the crate, waits for it to land, takes the offer and waits until the crate is gone.</summary>
    private bool Run(AirdropProxy airdrop, out bool hinted)
    {
        // The wait after showing matters: the crate is busy until it has landed, and the hint is
        // read while it lies there untouched. The result is false if the crate is still visible
        // when the time limit runs out.
        Msg.ADRewardShow(ADRewardType.Airdrop, true);
        Until(() => !airdrop.IsBusy, 5f);
        // The hint hand exists as clickGO only while it is shown, so null means this airdrop came
        // without one.
        hinted = airdrop.clickGO is not null;
        Msg.ADRewardUse(ADRewardType.Airdrop, true);
        return Until(() => !airdrop.Crate!.ActiveSelf, 10f);
    }

    [Fact]
    public void A_collection_brings_half_a_minute_of_base_production_and_the_crate_goes()
    {
        var airdrop = Airdrop();
        Assert.False(airdrop.Crate!.ActiveSelf);
        Assert.True(Run(airdrop, out _));
        // Stocks began at 0, so 6 is the whole payout of one collection.
        Assert.All(s_three, t => Assert.Equal(6, Count(t)));
        Assert.False(airdrop.IsBusy);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void The_hint_hand_shows_on_one_airdrop_per_run_for_the_first_three_runs()
    {
        var airdrop = Airdrop();
        var seen = new List<bool>();
        for (int run = 0; run < 4; run++)
        {
            // A new run of the game: the counter comes from the store again.
            airdrop.hasShowAirdropTip = false;
            // The same object serves the four runs, so the flag for this run is cleared by hand
            // and Init reads the stored counter again, as a fresh start would.
            airdrop.Init();
            Assert.True(Run(airdrop, out bool first));
            Assert.True(Run(airdrop, out bool second));
            seen.Add(first);
            Assert.False(second);
        }
        Assert.Equal(new[] { true, true, true, false }, seen);
        // Three hints use the counter up and the fourth run leaves it at 0. The default of -1
        // tells a stored 0 from a key that was never written.
        Assert.Equal(0, Store.GetInt(AirdropProxy.AIRDROP_TIP_TIMES_KEY, -1));
    }

    [Fact]
    public void Taps_while_the_crate_lands_or_is_collected_open_nothing_and_a_timed_out_offer_only_hides_it()
    {
        var airdrop = Airdrop();
        Msg.ADRewardShow(ADRewardType.Airdrop, true);
        Assert.True(airdrop.IsBusy);
        // This tap comes during the landing; the same call after the wait opens the window, so
        // only the busy state made the difference.
        airdrop.OnClick();
        Assert.False(WindowMgr.Instance.HasOpenWin<AirdropWindow>());
        Until(() => !airdrop.IsBusy, 5f);
        airdrop.OnClick();
        Assert.True(WindowMgr.Instance.HasOpenWin<AirdropWindow>());
        WindowMgr.Instance.CloseWindow<AirdropWindow>();

        Msg.ADRewardShow(ADRewardType.Airdrop, false); // the offer ran out untaken
        Assert.False(airdrop.Crate!.ActiveSelf);
        // Five seconds at 60 frames each, so that a payout wrongly started by the hiding would
        // have time to arrive.
        Frames(300);
        Assert.All(s_three, t => Assert.Equal(0, Count(t)));
    }

    [Fact]
    public void A_collection_cut_by_a_world_reset_still_pays_once()
    {
        var airdrop = Airdrop();
        Msg.ADRewardShow(ADRewardType.Airdrop, true);
        Until(() => !airdrop.IsBusy, 5f);
        Msg.ADRewardUse(ADRewardType.Airdrop, true);
        // Ten frames leave the collection under way, so it is Recycle that has to settle the
        // payout. The second call must add nothing: the count stays 6, not 12.
        Frames(10);
        airdrop.Recycle();
        airdrop.Recycle();
        Assert.All(s_three, t => Assert.Equal(6, Count(t)));
        Assert.False(airdrop.Crate!.ActiveSelf);
    }

    // ---- The bus door ----

    private static GameObject Walker(string name, Vector3 at)
    {
        // A bare body with a capsule and a rigidbody but no worker component, so the door reacts
        // to the contact alone.
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        go.AddComponent<Rigidbody>();
        return go;
    }

    [Fact]
    public void Two_walkers_open_the_door_once_and_it_closes_when_both_have_left()
    {
        StartResidents(0);
        var door = WorldViewMgr.Instance.doorProxy!;
        // The point is given in the door's own space and so stays in the trigger wherever the base
        // places the door. The other point lies 20 further along world z, well outside.
        var inside = door.Transform.TransformPoint(new Vector3(1.3f, 0f, 0f));
        var away = inside + new Vector3(0, 0, 20f);
        var a = Walker("a", away);
        var b = Walker("b", away);
        Frames(2);
        a.Transform.Position = inside;
        Frames(2);
        Assert.True(door.anim!.GetBool(DoorProxy.OPEN));
        b.Transform.Position = inside;
        Frames(2);
        Assert.Equal(2, door.triggerList.Count);
        a.Transform.Position = away;
        Frames(2);
        // One walker is still in the list, so the first exit must not shut the door.
        Assert.True(door.anim.GetBool(DoorProxy.OPEN));
        b.Transform.Position = away;
        Frames(2);
        Assert.False(door.anim.GetBool(DoorProxy.OPEN));
        // The parameter drops at once but the closing clip needs time; after half a second the
        // animator has to have settled in its closed state.
        Frames(30);
        Assert.Equal("Closed", door.anim.CurrentStateName);
    }

    [Theory]
    [InlineData(true, false, false, true)]   // crossing: changes sides
    [InlineData(false, false, false, false)] // only brushed the trigger
    [InlineData(true, true, false, false)]   // went back to the pool meanwhile
    [InlineData(true, false, true, false)]   // a scrap-yard guard never does
    public void A_worker_changes_sides_only_when_it_crossed_the_door(bool crossing, bool pooled, bool guard, bool flips)
    {
        StartResidents(0);
        var door = WorldViewMgr.Instance.doorProxy!;
        // Guards come from the scrap area's own list, ordinary workers from the character manager.
        WorkerView worker = guard ? WorldViewMgr.Instance.scrapAreaView!.scrapWorkerViewList[0] : Mgr.workerViewList[0];
        bool before = worker.m_inShelter;
        worker.m_isShelterDoorCrossing = crossing;
        // The worker is pooled between the crossing being marked and the door's check, which then
        // has to leave its side alone.
        if (pooled) ObjectPool.Instance.Recycle(worker.GameObject);
        door.CheckWorker(worker, false);
        // Compared with the side before the call, so the test does not depend on where the worker
        // started.
        Assert.Equal(flips ? !before : before, worker.m_inShelter);
    }

    // ---- Machines at work ----

    [Fact]
    public void A_machine_at_work_moves_its_parts_and_stands_still_once_its_inputs_are_used()
    {
        StartResidents(0);
        var bench = RoomViewMgr.Instance.GetRoomView(100)!.machineViewList[0];
        var anim = bench.animMachine;
        Assert.NotNull(anim);
        var hammer = anim!.Transform.Find("hammer")!;
        // The rest pose is taken before work starts, so the end of the test can demand exactly
        // this place and not just any halted pose.
        var rest = hammer.LocalPosition;
        // The parameter is set by hand here, so no production has to run to start and stop the
        // clip.
        anim.SetBool(MachineView.IN_WORK, true);
        Frames(10);
        Assert.Equal(MachineLooks.WORK_STATE, anim.CurrentStateName);
        Assert.NotEqual(rest, hammer.LocalPosition);
        Assert.True(anim.Transform.Find("sparks")!.GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
        anim.SetBool(MachineView.IN_WORK, false);
        Frames(2);
        Assert.Equal(rest, hammer.LocalPosition);
        Assert.False(anim.Transform.Find("sparks")!.GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
    }

    [Fact]
    public void The_service_templates_carry_what_their_views_look_up()
    {
        StartResidents(0);
        // The path doubles as the assertion message, so a failure names the missing template.
        foreach (var path in new[] { "Prefab/car_newCharacter", PropTemplates.SceneClickPath, ServiceTemplates.ClickPath, "Prefab/Car/car1", "Prefab/Car/car2" })
            Assert.True(Resources.IsRegistered(path), path);
        var world = WorldViewMgr.Instance;
        var crate = world.airdrop!.animAirdrop!;
        Assert.Equal(2f, world.airdrop.appearTime);
        Assert.Equal(0.6f, world.airdrop.disappearTime);
        Assert.NotNull(crate.GameObject.GetComponent<BoxCollider>());
        // The collider alone is not enough for a tap: the click proxy must also have its action
        // assigned.
        Assert.NotNull(crate.GameObject.GetComponent<ColliderClickProxy>()!.clickAction);
        var door = world.doorProxy!;
        Assert.True(door.GameObject.GetComponent<BoxCollider>() is { IsTrigger: true });
        Assert.True(door.anim!.HasParameter(DoorProxy.OPEN));
        Assert.True(world.resTruckProxy!.stopDis > 0f);
        Assert.True(Mgr.newCharCarProxy!.stopDis > 0f);
        var drone = world.droneView!;
        Assert.Equal(4, drone.droneModelList.Count);
        Assert.All(drone.droneModelList, m => Assert.NotNull(m.GetComponent<Animator>()));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void The_crate_sinks_under_its_canopy_which_folds_on_landing_and_it_shrinks_away_when_collected()
    {
        var airdrop = Airdrop();
        var fall = airdrop.Crate!.Transform.Find("fall")!;
        var chute = fall.Find("chute")!;
        Msg.ADRewardShow(ADRewardType.Airdrop, true);
        Frames(1);
        // One frame in, the crate is still close to its starting height of about 15.
        Assert.InRange(fall.LocalPosition.Y, 14f, 16f);
        Assert.Equal(Vector3.One, chute.LocalScale);
        Frames(60);
        // The fall takes 2 seconds and about one has passed, so a steady fall from 15 is near 7.5,
        // inside this range.
        Assert.InRange(fall.LocalPosition.Y, 6f, 10f); // half way down
        Until(() => !airdrop.IsBusy, 5f);
        // The canopy folds after touchdown, so it gets half a second before its scale is read.
        Frames(30);
        Assert.Equal(0f, fall.LocalPosition.Y, 3);
        Assert.Equal(Vector3.Zero, chute.LocalScale);

        Msg.ADRewardUse(ADRewardType.Airdrop, true);
        Assert.True(Until(() => airdrop.animAirdrop!.CurrentStateName == AirdropProxy.DISAPPEAR_CLIP, 5f));
        Frames(20);
        // Twenty frames are a third of a second out of the clip's 0.6, so the scale has to be
        // strictly between full and nothing.
        Assert.True(fall.LocalScale.X is > 0f and < 1f, "shrinking: " + fall.LocalScale);
    }
}

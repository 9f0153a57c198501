/*
 * Checks how HumanViewMgr turns saved records into views, brings in workers later, drops them when
 * the world is recycled, and answers distance queries. StartResidents writes the save keys, starts
 * the world and creates the views in one go, so a changed record has to go in through its
 * beforeStart callback. The query tests stop the behaviour trees and set positions by hand without
 * running frames afterwards, which keeps the distances exact. Since results depend on the order in
 * which people are looked at, the tests compare whole lists or the winner of a tie.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Characters;

public sealed class HumanViewMgrTests : CharacterTestBase
{
    [Fact]
    public void Battle_start_puts_every_resident_and_the_starting_worker_at_home()
    {
        StartResidents(4, build: false);
        Assert.Equal(4, Mgr.survivorViewList.Count);
        // StartResidents saves no worker, so the record 201 found here was written during the
        // start itself.
        Assert.Equal(201, Store.GetInt("100_Worker_0_HumanID"));
        Assert.Single(Mgr.workerViewList);
        for (int i = 0; i < 4; i++)
        {
            var view = Resident(i);
            Assert.Equal(101 + i, view.refHuman!.Index);
            // Slot i ties three things together: the saved ID 101 + i, the view at index i and the
            // room point with the same number.
            Assert.Equal(RoomViewMgr.Instance.GetHumanPoint(i), view.spawnPos);
            Assert.True(Flat(view.Transform.Position, view.spawnPos) < 0.5f);
            // Only the resident's own look is shown on the model.
            var looks = view.modelGO!.Transform.Find("model")!;
            Assert.Single(looks.Children, c => c.GameObject.ActiveSelf);
            Assert.True(looks.Find(view.refHuman.PrefabName)!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_damaged_record_gets_no_view_and_stays_saved()
    {
        // The callback runs after the IDs 101 to 103 are written, so 999 replaces 102 before the
        // world starts.
        StartResidents(3, beforeStart: () => Store.SetInt("100_Normal_1_HumanID", 999));
        Assert.Equal(2, Mgr.survivorViewList.Count);
        Assert.Equal(new[] { 101, 103 }, Mgr.survivorViewList.Select(v => v.refHuman!.Index));
        // Skipping the view must not touch the save: the bad ID stays as it was, and the log names
        // both its key and its value.
        Assert.Equal(999, Store.GetInt("100_Normal_1_HumanID"));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("100_Normal_1_HumanID 999"));
    }

    [Fact]
    public void A_missing_model_or_job_tree_leaves_a_plain_view_and_says_so()
    {
        StartResidents(1);
        var view = Resident();
        view.SetBD("NoSuchJob");
        // The view has to get through a few frames without the job tree it was told to load.
        Frames(3);
        Assert.False(view.HasExtraBT);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("BD/NoSuchJob"));

        // A gender outside the enum prints as its number, which is where the "7Char" in the
        // expected error comes from.
        var row = new RefHuman { Index = 999, Name = "Nobody", PrefabName = "survivor_1", HumanType = HumanType.Normal, HumanGender = (HumanGender)7 };
        var bare = Mgr.GetHumanView(row)!;
        bare.SetData(row);
        Assert.Null(bare.modelGO);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("7Char"));
        // Without a model these calls must still return normally, and an animation's length is
        // then 0.
        bare.Hurt(10);
        bare.RefreshInjured();
        Assert.Equal(0f, bare.GetAnimTime("rise"));
    }

    [Fact]
    public void A_worker_sent_twice_comes_once_and_the_last_arrival_opens_the_scrap_guide()
    {
        StartResidents(0);
        // Recording starts before the workers are sent, so the single guide message counted below
        // covers the whole arrival.
        Record(SendType.ShowScrapAreaGuide);
        var group = HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Worker)!;
        var record = group.AddHuman(202);
        int before = Mgr.workerViewList.Count;
        Msg.SpawnNewWorker(record);
        // The same record again must not queue twice: one entry waits, and one view is added in
        // the end.
        Msg.SpawnNewWorker(record);
        Assert.Single(Mgr.waitSpawnList);
        // Waits at most 300 frames. The result is not checked here because the view count below
        // fails if nobody came.
        Until(() => Mgr.waitSpawnList.Count == 0, 5f);
        Assert.Equal(before + 1, Mgr.workerViewList.Count);
        Assert.Single(SentOf(SendType.ShowScrapAreaGuide));
        var arrived = Mgr.workerViewList[^1];
        Assert.Equal(HumanState.Move, arrived.state); // walking home from the van
    }

    [Fact]
    public void Recycling_the_world_forgets_the_workers_waiting_for_the_van()
    {
        StartResidents(1);
        var record = HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Worker)!.AddHuman(202);
        Msg.SpawnNewWorker(record);
        Msg.RecycleAll();
        Assert.Empty(Mgr.waitSpawnList);
        Assert.Empty(Mgr.survivorViewList);
        Assert.Empty(Mgr.workerViewList);
        // Frames have to run, since a worker still queued would appear only later and the checks
        // right after the recycle would miss it.
        Frames(200); // the van's queue went with it
        Assert.Empty(Mgr.workerViewList);
    }

    [Fact]
    public void The_nearest_human_on_a_tie_is_the_one_looked_at_later_and_the_dead_do_not_count()
    {
        StartResidents(2);
        var a = Resident(0);
        var b = Resident(1);
        var w = Mgr.workerViewList[0];
        // With the trees off, nobody walks away from the places set below.
        foreach (var v in new HumanView[] { a, b, w }) v.baseBT!.Enabled = false;
        a.Transform.Position = new Vector3(1, 0, 0);
        b.Transform.Position = new Vector3(-1, 0, 0);
        w.Transform.Position = new Vector3(0, 0, 5);
        // Both residents are exactly 1 away, so the later one in the list wins; the worker at 5 is
        // out of range.
        Assert.Same(b, Mgr.GetNearestHuman(Vector3.Zero, 2f));
        b.SetState(HumanState.Dead);
        Assert.Same(a, Mgr.GetNearestHuman(Vector3.Zero, 2f));
        // Nobody within the radius gives null, not the nearest person beyond it.
        Assert.Null(Mgr.GetNearestHuman(Vector3.Zero, 0.5f));
        w.Transform.Position = new Vector3(0, 0, 1);
        // The limit is inclusive: the worker stands exactly at radius 1. It also ties with the
        // first resident and wins, being looked at after the residents.
        Assert.Same(w, Mgr.GetNearestHuman(Vector3.Zero, 1f));
    }
    /// <summary>Puts every view far off, then the given ones at their places, with their trees stopped.</summary>
    private static void Place(IEnumerable<HumanView> all, params (HumanView View, Vector3 At)[] places)
    {
        foreach (var v in all)
        {
            v.baseBT!.Enabled = false;
            // About 707 units from the origin, far beyond the ranges the tests ask for, so a view
            // that was given no place cannot slip into a result.
            v.Transform.Position = new Vector3(500, 0, 500);
        }
        foreach (var (view, at) in places) view.Transform.Position = at;
    }

    [Fact]
    public void Range_queries_take_every_worker_then_the_mercenary_at_work_then_the_guards_on_duty()
    {
        StartResidents(2);
        ADRewardMgr.Instance.Init();
        var merc = Mgr.CreateADWorker()!;
        var guards = WorldViewMgr.Instance.scrapAreaView!.scrapWorkerViewList;
        Assert.Equal(3, guards.Count);
        var w = Mgr.workerViewList[0];
        var (a, b) = (Resident(0), Resident(1));
        Place([a, b, w, merc, .. guards],
            (a, new Vector3(3, 0, 0)), (b, new Vector3(3.1f, 0, 0)), (w, new Vector3(0, 0, 1)),
            (merc, new Vector3(0, 0, 0.5f)), (guards[0], new Vector3(0, 1, 0)),
            (guards[1], new Vector3(0, 2, 0)), (guards[2], new Vector3(0, 5, 0)));
        w.SetState(HumanState.Dead); // every state counts
        // Both guards are on duty, but only the one at height 2 is within 3. The other is straight
        // above at 5, so height counts in the distance. The first guard is near enough but not put
        // on duty.
        guards[1].canUse = guards[2].canUse = true;

        // The mercenary only once it works for its reward, the guards only on duty; a new list each call.
        Assert.Equal(new HumanView[] { w, guards[1] }, Mgr.GetRangeWorkerList(Vector3.Zero, 3f));
        // The mercenary stood at 0.5 all along; only its state changes, and that alone brings it
        // into the list, between the worker and the guard.
        merc.SetADState(ADWorkerState.InUse);
        var first = Mgr.GetRangeWorkerList(Vector3.Zero, 3f);
        Assert.Equal(new HumanView[] { w, merc, guards[1] }, first);
        Assert.NotSame(first, Mgr.GetRangeWorkerList(Vector3.Zero, 3f));
        // The nearest candidate is at 0.5, so 0.4 finds nobody, and the answer is an empty list,
        // not null.
        Assert.Empty(Mgr.GetRangeWorkerList(Vector3.Zero, 0.4f));
        Assert.Equal(new[] { a }, Mgr.GetRangeSurvivorList(Vector3.Zero, 3f));
        // The second resident is at 3.1 exactly: left out at 3, taken in at 3.1, so the edge
        // belongs to the range.
        Assert.Equal(new[] { a, b }, Mgr.GetRangeSurvivorList(Vector3.Zero, 3.1f));
    }

    [Fact]
    public void The_nearest_human_looks_at_the_mercenary_and_the_scrap_yard_last()
    {
        StartResidents(1);
        ADRewardMgr.Instance.Init();
        var merc = Mgr.CreateADWorker()!;
        var area = WorldViewMgr.Instance.scrapAreaView!;
        // The area is put in use before its worker list is read for the guard.
        area.SetUse(true);
        var guard = area.workerViewList[0];
        var a = Resident(0);
        Place([a, merc, .. area.workerViewList], (a, new Vector3(1, 0, 0)), (merc, new Vector3(0, 0, 1)), (guard, new Vector3(-1, 0, 0)));
        // Three at one distance: the yard's worker is looked at last, so it wins; the mercenary counts even waiting.
        Assert.Same(guard, Mgr.GetNearestHuman(Vector3.Zero, 2f));
        guard.SetState(HumanState.Dead);
        Assert.Same(merc, Mgr.GetNearestHuman(Vector3.Zero, 2f));
        // Zero health is enough to leave the mercenary out, without setting its state to Dead;
        // only the resident remains.
        merc.curHp = 0;
        Assert.Same(a, Mgr.GetNearestHuman(Vector3.Zero, 2f));
    }
}

/*
 * Checks the scrap yard against the started world: who stands there, which wrecks can be dug and
 * how batteries are counted towards the boss. Each test begins with StartZombies, which starts the
 * world and then takes the zombie manager from the pool and initialises it. The yard view is read
 * anew through the world manager, and the counters for delivered and reserved batteries live on
 * the zombie manager.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Characters;

namespace Burrowkeeps.Game.Tests.Residents;

/// <summary>The scrap yard of the shipped world 100: its wrecks, guards, protect points and battery counters.</summary>
public sealed class ScrapAreaTests : CharacterTestBase
{
    private ScrapAreaView Area => WorldViewMgr.Instance.scrapAreaView!;

    private ZombieViewMgr StartZombies(bool room300 = true)
    {
        // The room is locked through the store before the start, because the guards are placed
        // while the world comes up.
        StartResidents(0, beforeStart: room300 ? null : () => Store.SetInt("100_Room_300_RoomState", 0));
        var zombies = ObjectPool.Instance.Get("Zombie", "ZombieViewMgr")!.GetComponent<ZombieViewMgr>()!;
        zombies.Init();
        return zombies;
    }

    [Fact]
    public void Room_300_unlocked_puts_one_guard_on_each_post_outside_the_shelter()
    {
        StartZombies();
        Assert.Equal(3, Area.scrapWorkerViewList.Count);
        for (int i = 0; i < 3; i++)
        {
            var guard = Area.scrapWorkerViewList[i];
            Assert.Same(Area.scrapWorkerPointList[i], guard.spawnPoint);
            Assert.False(guard.InShelter);
            Assert.False(guard.canUse);
            Assert.True(Flat(guard.Transform.Position, guard.spawnPoint!.Position) < 0.01f);
            Assert.NotNull(guard.modelGO);
            // Guard, post and protect point belong together by index, so the three lists must keep
            // the same order.
            Assert.Same(Area.protectPointList[i], Area.GetProtectPoint(guard));
        }
        // In guide mode a guard gets no protect point at all.
        Area.isGuide = true;
        Assert.Null(Area.GetProtectPoint(Area.scrapWorkerViewList[0]));
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void Room_300_locked_hides_the_posts_and_spawns_no_guard()
    {
        StartZombies(room300: false);
        Assert.Empty(Area.scrapWorkerViewList);
        Assert.False(Area.scrapWorkerPointsParent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Wrecks_start_empty_fill_when_cleared_and_never_drop_below_zero()
    {
        StartZombies();
        Assert.Equal(0f, new ScrapPointView(Area.pointList[0].ItemGO).curHP);
        // Handing out a wreck is what fills it: the same yard's wreck reads 0 when wrapped
        // directly and 15 when it comes from here.
        var car = Area.GetScrapPointView()!;
        Assert.Equal(15f, car.curHP);
        car.inUse = true;
        // 20 off 15 must stop at 0 and not reach -5.
        car.Hurt(20f);
        Assert.Equal(0f, car.curHP);
        foreach (var p in Area.pointList) p.inUse = true;
        Assert.Null(Area.GetScrapPointView());
    }

    [Fact]
    public void The_yard_counts_only_empty_handed_ordinary_workers()
    {
        StartZombies();
        var worker = Mgr.workerViewList[0];
        Area.SetUse(true);
        Assert.Equal(3, Area.workerViewList.Count);
        Assert.Equal(0, Area.GetInScrapWorkerCount());
        Area.AddWorker(worker);
        // Adding the same worker twice must count once: three hired guards and one worker make 4.
        Area.AddWorker(worker);
        Assert.Equal(4, Area.workerViewList.Count);
        Assert.Equal(1, Area.GetInScrapWorkerCount());
        var battery = Area.pointList[0].SpawnResView()!;
        // A worker with a battery in hand is on the way to deliver it, so it drops out of the
        // count while it stays in the list.
        worker.resViewList.Add(battery);
        Assert.Equal(0, Area.GetInScrapWorkerCount());
        worker.resViewList.Clear();
        Area.SetUse(false);
        // Dismissal takes out the three guards and leaves the worker.
        Assert.Single(Area.workerViewList);
    }

    [Fact]
    public void Delivered_batteries_are_entered_only_without_a_boss_and_reservations_never_go_negative()
    {
        var zombies = StartZombies();
        zombies.waitAddScrapCount = 1;
        // Giving back 3 when only 1 is reserved stops at 0.
        zombies.CancelWaitAddScrapCount(3);
        Assert.Equal(0, zombies.waitAddScrapCount);
        zombies.waitAddScrapCount = 2;
        // Three delivered batteries use up the two reservations and are still counted in full.
        zombies.CheckScrapCount(3);
        Assert.Equal(3, zombies.RecycleScrapCount);
        Assert.Equal(0, zombies.waitAddScrapCount);

        zombies.bossZombieView = new GameObject("boss").AddComponent<BossZombieView>();
        zombies.waitAddScrapCount = 1;
        // While a boss is there a delivery changes neither counter: 3 delivered and 1 reserved
        // stay, which makes the logged total of 4 out of the 5 needed.
        zombies.CheckScrapCount(2);
        Assert.Equal(3, zombies.RecycleScrapCount);
        Assert.Equal(1, zombies.waitAddScrapCount);
        Assert.Contains(Logs.Lines, l => l.Message == "[BossScrapCount] 当前累计=4, 已落账=3, 预占=1, 所需=5");
        zombies.bossZombieView = null;
    }
}

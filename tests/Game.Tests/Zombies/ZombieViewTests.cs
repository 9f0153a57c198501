/*
 * Runs zombies through a frame-stepped game scene and checks what the pooled prefabs contain, how
 * damage, flinches and death work, how targets are found, and how shells and models return to the
 * pool. Each test calls StartZombies first, takes zombies with Zombie(position), acts on them
 * directly, and lets time pass with Frames or Until before reading their fields. Durations are
 * counted at 60 frames to the second. Shells and models are shared through ObjectPool.Instance and
 * used again, so state left by one life can reach the next; several tests look for exactly that.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

public sealed class ZombieViewTests : ZombieTestBase
{
    /// <summary>
    /// Children, animator parameters, clips and events are looked up by string here, so a renamed
    /// asset still compiles and shows up only when a lookup comes back empty. The messages passed
    /// to the assertions name the prefab and the missing entry.
    /// </summary>
    [Fact]
    public void Every_zombie_template_has_what_the_code_looks_up()
    {
        StartZombies();
        var view = ObjectPool.Instance.Get("Zombie", "ZombieView")!;
        AssertShell<ZombieView>(view);
        foreach (var name in (string[])["Zombie", "Zombie_ex"])
        {
            var model = ObjectPool.Instance.Get("Zombie", name)!;
            Assert.NotNull(Util.GetChildControl<ParticleEffect>(model, "zombieHitFX"));
            Assert.NotNull(model.GetComponentInChildren<AnimEvent>(true));
            var animator = model.GetComponentInChildren<Animator>(true)!;
            foreach (var p in (string[])["speed", "Attack", "Hurt", "Reset", "Death"]) Assert.True(animator.HasParameter(p), name + " " + p);
            foreach (var clip in (string[])["Zombie_Attack01", "Zombie_Idle_Death", "Zombie_HitReact_Head"])
                Assert.True(animator.GetClipLength(clip) > 0f, name + " " + clip);
            // The event must sit on the attack clip itself; a "Hit" on another clip of the same
            // controller does not satisfy the check.
            var attack = animator.Controller!.Clips.First(c => c.Name == "Zombie_Attack01");
            Assert.Contains(attack.Events, e => e.StringParameter == "Hit");
        }
        var boss = ObjectPool.Instance.Get("Zombie", "BossZombieView")!;
        AssertShell<BossZombieView>(boss);
        Assert.NotNull(Util.GetChildControl<Engine.UI.Image>(boss, "HP/hpPercent"));
        Assert.NotNull(boss.Transform.Find("RangeAtkFX")!.GameObject.GetComponentInChildren<ParticleEffect>(true));
        var bossModel = boss.Transform.Find("Root/bossZombie")!.GameObject;
        Assert.NotNull(bossModel.GetComponentInChildren<AnimEvent>(true));
        var bossAnimator = bossModel.GetComponentInChildren<Animator>(true)!;
        foreach (var p in (string[])["speed", "Roar", "Reset", "Attack", "AOE", "Death"]) Assert.True(bossAnimator.HasParameter(p), "boss " + p);
        // Each pair is a clip and the event string it must carry; null, as for the death clip,
        // asks only for a length above zero. In a swing of 2 seconds the "Hit" has to come before
        // second 1, while "Roar" may come at any time.
        foreach (var (clip, evt) in ((string, string?)[])[("Roar", "Roar"), ("atk_normal", "Hit"), ("atk_range", "Hit"), ("dead02_inplace", null)])
        {
            var c = bossAnimator.Controller!.Clips.First(k => k.Name == clip);
            Assert.True(c.Length > 0f, clip);
            // The swing ends at half its clip, so its blow must land before that.
            if (evt == "Hit") Assert.Contains(c.Events, e => e.StringParameter == evt && e.Time < 0.5f * c.Length);
            else if (evt is not null) Assert.Contains(c.Events, e => e.StringParameter == evt);
        }
        var mgr = Zombies.Transform;
        foreach (var child in (string[])["SpawnPoint", "PatrolPoint", "DefensePoint", "TutorialPoint", "BossSpawnPoint", "BossPoint", "ScrapAreaPoint", "ScrapGuidePoint"])
            Assert.NotNull(mgr.Find(child));
        Assert.NotEmpty(Zombies.scrapAreaPointView!.spawnPointList);
        Assert.Equal(3, Zombies.scrapGuidePointView!.spawnPointList.Count);
        var random = mgr.Find("RandomPoints")!;
        Assert.Equal(4, random.ChildCount);
        foreach (var p in Zombies.patrolPointList) Assert.NotEmpty(p.spawnPointList);
        // Every point lies on the walkable graph.
        foreach (var p in Zombies.patrolPointList.Append(Zombies.scrapAreaPointView))
        {
            // The nearest walkable place can be far from the point asked about, so finding one is
            // not enough: it must also lie less than 0.5 units away.
            var hit = NavGraph.Active.GetNearest(p.Transform.Position, NavConstraint.WalkableOnly);
            Assert.True(hit.Found && Vector3.Distance(hit.Position, p.Transform.Position) < 0.5f, p.GameObject.Name);
        }
    }

    /// <summary>
    /// Checks the parts that the plain and the boss shell have in common; T decides which view
    /// component must be present. The collider has to be a trigger because contact with a car
    /// reaches the zombie through OnTriggerEnter.
    /// </summary>
    private static void AssertShell<T>(GameObject view) where T : ZombieView
    {
        Assert.NotNull(view.GetComponent<T>());
        Assert.NotNull(view.GetComponent<NavAgent>());
        Assert.NotNull(view.GetComponent<NavAvoidance>());
        Assert.NotNull(view.GetComponent<NavCut>());
        Assert.True(view.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.NotNull(view.Transform.Find("Root"));
        Assert.NotNull(view.Transform.Find("BaseBT")!.GameObject.GetComponent<BehaviourTree>()!.ExternalBehavior);
    }

    [Fact]
    public void A_standing_zombie_told_to_stand_again_plans_no_path()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.SetTarget(Yard + new Vector3(3f, 0f, 0f), null);
        Frames(10);
        z.SetState(ZombieState.Idle);
        Frames(2);
        // Read two frames after the stop, so that a search set off by the stop itself is already
        // counted when the comparison begins.
        long searches = z.aiPath!.SearchCount;
        var stop = z.aiPath.Destination;
        for (int i = 0; i < 30; i++)
        {
            // Thirty nudges of 0.02 shift the zombie 0.6 units in all. If a repeated Idle took the
            // current position as a new stopping point, Destination would follow the nudges and
            // the search count could climb.
            z.Transform.Position += new Vector3(0.02f, 0f, 0f);
            z.SetState(ZombieState.Idle);
            Frames(1);
        }
        Assert.Equal(searches, z.aiPath.SearchCount);
        Assert.Equal(stop, z.aiPath.Destination);
    }

    [Fact]
    public void A_model_back_from_the_pool_stands_up_again_for_its_next_zombie()
    {
        StartZombies();
        var z = Zombie(Yard);
        var model = z.modelGO!;
        // Far above the 100 hit points a zombie starts with, so this one blow kills and sends the
        // shell to the pool.
        z.Hurt(500);
        Assert.True(Until(() => ObjectPool.Instance.IsPooled(z.GameObject), 10f));
        // Going back to the pool leaves the animator in its lying state. The model must therefore
        // have been brought out of that state by the time SetModel has given it to the next
        // zombie.
        Assert.Equal("Zombie_Idle_Death", model.GetComponentInChildren<Animator>(true)!.CurrentStateName);
        // Out of the pool again, however many resting copies lie before it.
        GameObject? again = null;
        for (int i = 0; i < 200 && !ReferenceEquals(again, model); i++) again = ObjectPool.Instance.Get("Zombie", "Zombie");
        Assert.Same(model, again);
        var next = Zombie(Yard);
        next.SetModel(model);
        Assert.NotEqual("Zombie_Idle_Death", next.animator!.CurrentStateName);
    }

    /// <summary>
    /// Ex triples the base, so 100 gives 300 and 1 gives 3, while Normal keeps it. A base of 0 is
    /// raised to 1, since a zombie with no hit points counts as dead and would refuse state
    /// changes.
    /// </summary>
    [Theory]
    [InlineData(ZombieVariant.Normal, 0, 1)]
    [InlineData(ZombieVariant.Normal, 100, 100)]
    [InlineData(ZombieVariant.Ex, 100, 300)]
    [InlineData(ZombieVariant.Ex, 1, 3)]
    public void Hit_points_follow_the_variant_and_never_fall_below_one(ZombieVariant variant, int baseHp, int hp)
    {
        StartZombies();
        var z = Zombie(Yard);
        z.SetVariant(variant);
        z.SetHpByBase(baseHp);
        Assert.Equal(hp, z.maxHp);
        Assert.Equal(hp, z.curHp);
    }

    [Fact]
    public void The_Ex_variant_widens_its_radii_and_recycling_restores_them()
    {
        StartZombies();
        var z = Zombie(Yard);
        // Read before SetVariant changes them: the Ex radii are checked as 1.5 times these values,
        // and the agent radius must equal the first reading again after Recycle.
        float agent = z.aiPath!.Radius, collider = z.m_capsuleCollider!.Radius;
        z.SetVariant(ZombieVariant.Ex);
        Assert.Equal(agent * 1.5f, z.aiPath.Radius, 4);
        Assert.Equal(collider * 1.5f, z.m_capsuleCollider.Radius, 4);
        Assert.Equal("Zombie_ex", z.GetModelName());
        z.Recycle();
        Assert.Equal(agent, z.aiPath.Radius, 4);
        Assert.Equal(ZombieVariant.Normal, z.Variant);
    }

    // The horde lock keeps a big hit from killing outright once per life.
    [Theory]
    [InlineData(new[] { 80 }, new[] { 0f }, 1, false)]
    [InlineData(new[] { 80, 80 }, new[] { 0f, 0.1f }, 1, false)]
    [InlineData(new[] { 80, 80 }, new[] { 0f, 0.3f }, 0, true)]
    [InlineData(new[] { 74 }, new[] { 0f }, 0, true)]
    [InlineData(new[] { 100, 75 }, new[] { 0f, 0.3f }, 0, true)]
    public void A_horde_zombie_survives_one_big_killing_blow_for_a_quarter_second(int[] hits, float[] after, int hpLeft, bool dead)
    {
        StartZombies();
        var z = Zombie(Yard);
        // With 20 hit points, each listed hit is enough to kill. A first hit of 80 or 100 leaves 1
        // point but 74 kills at once, so the lock depends on the size of the blow, not only on its
        // being fatal.
        z.SetHpByBase(20);
        z.SetDefenseAttack(true);
        for (int i = 0; i < hits.Length; i++)
        {
            // The delay becomes whole frames, rounded up: 0.1 gives 6, inside the quarter second
            // of 15 frames, so the second hit does nothing; 0.3 gives 18, when the lock has run
            // out and cannot be used again.
            if (after[i] > 0f) Frames((int)MathF.Ceiling(after[i] * 60f));
            z.Hurt(hits[i]);
        }
        Assert.Equal(hpLeft, z.curHp);
        Assert.Equal(dead, z.state == ZombieState.Death);
    }

    /// <summary>
    /// All three zombies have 20 hit points and take a blow of 80, which the lock would stop at 1.
    /// The first spends its lock and must have it back after Recycle, the second is hit through the
    /// method that ignores the lock, and the third never joined a defense attack, so no lock
    /// applies.
    /// </summary>
    [Fact]
    public void The_horde_lock_resets_on_recycle_and_is_bypassed_without_it()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.SetHpByBase(20);
        z.SetDefenseAttack(true);
        z.Hurt(80);
        Assert.True(z.m_hasUsedZombieHordeHpLock);
        z.Recycle();
        Assert.False(z.m_hasUsedZombieHordeHpLock);
        Assert.Equal(0f, z.m_zombieHordeHpLockTime);

        var other = Zombie(Yard);
        other.SetHpByBase(20);
        other.SetDefenseAttack(true);
        other.HurtWithoutZombieHordeHpLock(80);
        Assert.Equal(ZombieState.Death, other.state);

        var world = Zombie(Yard);
        world.SetHpByBase(20);
        world.Hurt(80);
        Assert.Equal(ZombieState.Death, world.state);
    }

    [Fact]
    public void Two_hits_within_a_second_flinch_once_and_a_hit_mid_swing_not_at_all()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.Hurt(1);
        Assert.True(z.InHurt);
        Assert.True(z.protectTime > 0.9f);
        // Six frames are a tenth of a second, so the protection begun by the first hit is still
        // running. The second hit must still cost its point, from 100 down to 98 in all, but must
        // not restart the timer.
        Frames(6);
        float left = z.protectTime;
        z.Hurt(1);
        Assert.Equal(left, z.protectTime);
        Assert.Equal(98, z.curHp);

        var swinging = Zombie(Yard);
        // A swing under way takes precedence over the flinch. The protection time must stay at 0
        // as well, because it belongs to a flinch that did not happen.
        swinging.InAttack = true;
        swinging.Hurt(1);
        Assert.False(swinging.InHurt);
        Assert.Equal(0f, swinging.protectTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flinch_lasts_a_quarter_of_the_hit_clip_then_the_zombie_stands_or_takes_an_armed_worker(bool armedWorkerNear)
    {
        StartZombies();
        var z = Zombie(Yard);
        if (armedWorkerNear)
        {
            Worker.readyToDefense = true;
            // The path agent and the transform are moved together so that both agree on where the
            // worker is. Three units is well inside the search range of ten, and AddHumanView
            // makes the worker known to the zombies.
            Worker.aiPath!.Teleport(Yard + new Vector3(3f, 0f, 0f));
            Worker.Transform.Position = Yard + new Vector3(3f, 0f, 0f);
            Zombies.AddHumanView(Worker);
        }
        z.SetState(ZombieState.Move);
        float wait = 0.25f * z.GetAnimTime(FigureControllers.ZombieHitReactClip);
        Assert.True(wait > 0f);
        // The first step is taken at the hit, each next one a frame later; it ends on the step that finds the wait served.
        int expected = (int)MathF.Ceiling(wait / Dt);
        z.Hurt(1);
        int frames = 0;
        // The cap of 600 frames turns a flinch that never ends into a failed count instead of a
        // test that hangs.
        while (z.InHurt && frames < 600) { Frames(1); frames++; }
        Assert.Equal(expected, frames);
        Assert.False(z.IsFlinching);
        if (armedWorkerNear) Assert.Same(Worker, z.targetHuman);
        else
        {
            Assert.Null(z.targetHuman);
            Assert.Equal(ZombieState.Idle, z.state);
        }
    }

    [Fact]
    public void After_a_world_change_stops_the_world_s_routines_a_new_hit_still_ends_its_flinch()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.Hurt(1);
        Frames(1);
        // The first zombie is one frame into its flinch when the routines stop, so nothing is left
        // to finish it. The stop must not leave the routine runner unable to serve a flinch that
        // starts afterwards.
        MyCoDelegator.StopAll();
        Zombies.RecycleAll();
        var next = Zombie(Yard);
        next.Hurt(1);
        float wait = 0.25f * next.GetAnimTime(FigureControllers.ZombieHitReactClip);
        Assert.True(Until(() => !next.InHurt, 2f * wait + 0.5f));
        Assert.False(next.IsFlinching);
    }

    [Fact]
    public void A_zombie_recycled_mid_flinch_comes_back_from_the_pool_calm_and_a_new_hit_flinches_in_full()
    {
        StartZombies();
        var z = Zombie(Yard);
        int hits = 0;
        // This handler is the probe for leftovers: if Recycle kept it, the OnAnimEvent call
        // further down would raise the counter.
        z.AddAnimEvent(FigureControllers.HitEvent, () => hits++);
        z.Hurt(1);
        Frames(2);
        Assert.True(z.IsFlinching);
        z.Recycle();
        // The pool hands out its resting shells oldest first: take them until this one comes back.
        var again = Zombie(Yard);
        for (int i = 0; i < 40 && !ReferenceEquals(again, z); i++) again = Zombie(Yard);
        Assert.Same(z, again);
        Assert.False(again.InHurt);
        Assert.False(again.IsFlinching);
        // Nothing registered in its last life answers its events now.
        again.OnAnimEvent(FigureControllers.HitEvent);
        Assert.Equal(0, hits);

        // Hit again in the frame it came back: the flinch runs its whole length from this hit.
        again.Hurt(1);
        float wait = 0.25f * again.GetAnimTime(FigureControllers.ZombieHitReactClip);
        int frames = 0;
        while (again.InHurt && frames < 600) { Frames(1); frames++; }
        // The full count is required: if the two frames served before the recycle carried over,
        // the flinch would end early.
        Assert.Equal((int)MathF.Ceiling(wait / Dt), frames);
    }

    /// <summary>
    /// The range includes its limit: exactly 10 finds the worker, and a hundredth more does not.
    /// </summary>
    [Theory]
    [InlineData(10.0f, true)]
    [InlineData(10.01f, false)]
    public void A_world_zombie_takes_an_armed_worker_within_ten(float distance, bool takes)
    {
        StartZombies();
        var w = Worker;
        w.readyToDefense = true;
        Zombies.AddHumanView(w);
        var at = w.Transform.Position + new Vector3(distance, 0f, 0f);
        var z = Zombie(at);
        // Written again after spawning, so the measured distance is the case's own and does not
        // depend on where Zombie placed the shell.
        z.Transform.Position = at;
        z.FindHuman();
        Assert.Equal(takes, ReferenceEquals(z.targetHuman, w));
        // The cool-down starts after a search whether or not it found someone, which is why the
        // closer worker below is missed until the timer is set to 0 by hand.
        Assert.Equal(1f, z.findHumanCD);
        if (takes) return;
        // The next search waits out its cool-down even when the worker comes close.
        z.Transform.Position = w.Transform.Position + new Vector3(3f, 0f, 0f);
        z.FindHuman();
        Assert.Null(z.targetHuman);
        z.findHumanCD = 0f;
        z.FindHuman();
        Assert.Same(w, z.targetHuman);
    }

    [Fact]
    public void Speed_multipliers_clamp_and_the_dead_stay_dead()
    {
        StartZombies();
        var z = Zombie(Yard);
        // Both values lie outside their ranges: movement is cut from 5 to 2, and animation is
        // raised from 0 to 0.01, which must also arrive at the animator.
        z.SetSpeedMul(5f, 0f);
        Assert.Equal(2f, z.m_moveSpeedMul);
        Assert.Equal(0.01f, z.m_animSpeedMul);
        Assert.Equal(0.01f, z.animator!.Speed);
        // State is left at Move on purpose: the refusal has to come from the hit points being 0,
        // not from the zombie already being in Death.
        z.curHp = 0;
        z.state = ZombieState.Move;
        z.SetState(ZombieState.Idle);
        Assert.Equal(ZombieState.Move, z.state);
    }

    [Fact]
    public void A_killed_zombie_topples_drops_a_chip_that_lands_and_expires_and_goes_back_to_the_pool()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.canSpawnChip = true;
        z.Hurt(200);
        // However the kill itself treats the chip, exactly one may be in the list after this call.
        z.SpawnChip();
        Assert.Equal(ZombieState.Death, z.state);
        var chip = Assert.Single(Zombies.resViewList);
        Assert.Equal(WorldResType.Chip, chip.resType);
        Frames(30);
        Assert.True(Vector3.Distance(chip.Transform.Position, Yard with { Y = 0.25f }) <= 1.01f);
        // The waits add up: the chip has landed after half a second, the shell is pooled by 2.5
        // seconds, and the chip is gone by 6.5.
        Frames(2 * 60);
        Assert.True(ObjectPool.Instance.IsPooled(z.GameObject));
        Frames(4 * 60);
        Assert.Empty(Zombies.resViewList);
        Assert.Equal(0, Errors);
    }

    [Fact]
    public void A_car_kills_a_zombie_and_drops_a_chip()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.canSpawnChip = true;
        // The tag is what makes the contact deadly; the untagged crate below has the same kind of
        // collider and must leave all 100 hit points.
        var car = new GameObject("car") { Tag = "Car" };
        var box = car.AddComponent<BoxCollider>();
        z.OnTriggerEnter(box);
        Assert.Equal(ZombieState.Death, z.state);
        Assert.Single(Zombies.resViewList);
        var other = new GameObject("crate").AddComponent<BoxCollider>();
        var z2 = Zombie(Yard);
        z2.OnTriggerEnter(other);
        Assert.Equal(100, z2.curHp);
    }

    [Fact]
    public void A_chasing_zombie_walks_up_to_an_armed_worker_and_hits_him()
    {
        StartZombies();
        var w = Worker;
        w.readyToDefense = true;
        Zombies.AddHumanView(w);
        var at = World.GetNearest(w.Transform.Position + new Vector3(6f, 0f, 0f));
        var z = Zombie(at);
        z.spawnPos = at;
        z.patrolRadius = 3f;
        z.SetSpawnPos(at, true);
        int hp = w.curHp;
        // Until stops at the first loss of hit points, so the difference checked below is one blow
        // of z.attack and not a sum of several.
        Assert.True(Until(() => w.curHp < hp, 15f));
        Assert.Same(w, z.targetHuman);
        Assert.Equal(hp - z.attack, w.curHp);
    }

    [Fact]
    public void A_leaving_zombie_that_makes_no_headway_counts_as_arrived_after_five_seconds()
    {
        StartZombies();
        var z = Zombie(Yard);
        z.SetSpawnPos(Yard, false);
        bool arrived = false;
        z.LeaveDefenseTo(Yard + new Vector3(0f, 0f, 8f), who => arrived = ReferenceEquals(who, z));
        Assert.Equal(2f, z.m_moveSpeedMul);
        // Pinned by the crowd: it never moves, and far from its point no arrival check lets it go.
        z.aiPath!.CanMove = false;
        Frames(4 * 60);
        Assert.False(arrived);
        Assert.True(Until(() => arrived, 2f));
        Assert.True(ObjectPool.Instance.IsPooled(z.GameObject));
    }
}

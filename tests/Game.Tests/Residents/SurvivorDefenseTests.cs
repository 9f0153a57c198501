/*
 * Runs a resident's part in the horde defence frame by frame against zombies that are kept from
 * moving by themselves. Defender() opens the defence and puts resident 0 on Post with a weapon,
 * Still() supplies a zombie whose kind decides why it may count as a threat, and Place() shifts
 * either of them. The tests then call the resident's methods, or tick an AttackHumanDefenseZombie
 * task by hand, while Frames advances the loop. The open flag and the zombie list sit on the
 * ZombieHordeViewMgr singleton, so Dispose resets both before the base class cleans up.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Game;
using Burrowkeeps.Game.Tests.Zombies;

namespace Burrowkeeps.Game.Tests.Residents;

/// <summary>A resident in the horde defence on the shipped world: whom it watches, whom it switches to, and its blows.</summary>
public sealed class SurvivorDefenseTests : ZombieTestBase
{
    /// <summary>
    /// Still() offsets zombies from here along x only, so the size of the offset is also the
    /// zombie's flat distance from a resident standing on its post.
    /// </summary>
    private static readonly Vector3 Post = new(0f, 0f, 30f);

    public override void Dispose()
    {
        ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
        ZombieHordeViewMgr.Instance.m_defenseZombieViewList.Clear();
        base.Dispose();
    }

    private SurvivorView Defender()
    {
        StartZombies();
        // CanCheckZombie answers false while this flag is off, so without it no zombie would be
        // watched.
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        var s = Resident(0);
        Place(s, Post);
        s.SetZombieHordeDefenseData(Post, Vector3.UnitZ, null, null);
        s.SetWeapon();
        return s;
    }

    [Fact]
    public void At_its_post_with_nothing_to_fight_the_resident_turns_to_face_out()
    {
        var s = Defender();
        // Replaces the +z direction given by Defender() with +x and resets the rotation, so the
        // resident passes only by really turning.
        s.SetZombieHordeDefenseData(Post, Vector3.UnitX, null, null);
        s.Transform.Rotation = Quaternion.Identity;
        s.DoZombieHordeDefenseTask();
        // The post's task asks to face out every tick; asking again must not start the turn over.
        Frames(60);
        var forward = s.Transform.Forward;
        // Height is dropped and the vector normalised so that only the heading counts; a dot
        // product above 0.99 means within about 8 degrees of +x.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z)), Vector3.UnitX) > 0.99f, $"facing {forward}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_defender_whose_post_another_stands_on_holds_the_nearest_spot_instead_of_walking_there_every_tick(bool worker)
    {
        var s = Defender();
        HumanView h = s;
        // In the worker case both would claim the same post, so the resident is moved 6 aside and
        // its defence data cleared, which leaves the worker as the one defender.
        if (worker)
        {
            var w = Worker;
            Place(w, Post + new Vector3(0f, 0f, -4f));
            w.SetZombieHordeDefenseData(Post, Vector3.UnitZ, null, null);
            h = w;
            Place(s, Post + new Vector3(-6f, 0f, 0f));
            s.ClearZombieHordeDefenseData();
        }
        else Place(s, Post + new Vector3(0f, 0f, -4f));
        // The cut has radius 1 around the post, so the post itself can't be reached and the
        // nearest free spot is at least 1 away. That is where the accepted range of 1 to 2 comes
        // from.
        var blocker = new GameObject("blocker");
        blocker.Transform.Position = Post;
        blocker.AddComponent<NavCut>().Radius = 1f;
        if (worker) Worker.DoZombieHordeDefenseTask();
        else s.DoZombieHordeDefenseTask();
        Frames(150);
        Assert.Equal(HumanState.Defense, h.state);
        Assert.InRange(CharConst.FlatDistance(h.Transform.Position, Post), 1f, 2f);

        // Counted only after the defender has settled. No further search in 60 frames shows it has
        // stopped asking for a path, and the state is checked on each frame because a brief switch
        // to walking could be over by the last one.
        long searches = h.aiPath!.SearchCount;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            Assert.Equal(HumanState.Defense, h.state);
        }
        Assert.Equal(searches, h.aiPath.SearchCount);
    }

    [Fact]
    public void A_chase_from_the_post_plans_its_way_once()
    {
        var s = Defender();
        var z = Still(Kind.EnteredBase, 8f, s);
        // The zombie is only put on the list and never handed to SetTargetZombie, so the defence
        // task has to pick it by itself.
        ZombieHordeViewMgr.Instance.m_defenseZombieViewList.Add(z);
        s.DoZombieHordeDefenseTask();
        // Read after the task has been started, so the one search allowed below is made while the
        // loop runs. A chase that planned again as it went would push the count past +1.
        long searches = s.aiPath!.SearchCount;
        Assert.True(Loop.RunUntil(() => CharConst.WithinFlat(s.Transform.Position, z.Transform.Position, SurvivorView.DEFENSE_ATTACK_RANGE), 300, Dt));
        Assert.Equal(searches + 1, s.aiPath.SearchCount);
    }

    /// <summary>
    /// Sets the path agent and the transform together, so that the two agree on where the character
    /// is before the next frame.
    /// </summary>
    private static void Place(BaseCharView v, Vector3 at)
    {
        v.aiPath!.Teleport(at);
        v.Transform.Position = at;
    }

    /// <summary>
    /// The reason a zombie may matter to a defender. Only BrokenFence depends on how near the post
    /// it stands.
    /// </summary>
    public enum Kind { BrokenFence, IntactFence, EnteredBase, HuntsResident }

    /// <summary>A zombie standing still (its tree off) at the distance along x from the post.</summary>
    private ZombieView Still(Kind kind, float distance, SurvivorView s)
    {
        // A negative distance puts the zombie on the other side of the post.
        var z = Zombie(Post + new Vector3(distance, 0f, 0f));
        // With both the tree and the agent's movement off, the position and the targets set below
        // stay as the test chose them.
        z.baseBT!.Enabled = false;
        z.aiPath!.CanMove = false;
        // A hunter is the one kind without this flag, so it has to be noticed through targetHuman
        // alone.
        z.m_isDefenseAttack = kind != Kind.HuntsResident;
        switch (kind)
        {
            case Kind.BrokenFence:
                var wall = World.FenceViewList[0];
                wall.m_curHp = 0;
                z.targetFence = wall;
                break;
            case Kind.IntactFence:
                // A different wall from the one drained for BrokenFence, so it keeps its hit
                // points.
                z.targetFence = World.FenceViewList[1];
                break;
            case Kind.EnteredBase:
                z.m_isFindingHumanAfterFenceBroken = true;
                break;
            case Kind.HuntsResident:
                z.targetHuman = s;
                break;
        }
        return z;
    }

    /// <summary>
    /// At a broken wall 12.0 is still watched and 12.1 is not. An intact wall rules the zombie out
    /// even at 1.0, while one that broke in or hunts the resident counts at 40.
    /// </summary>
    [Theory]
    [InlineData(Kind.BrokenFence, 12.0f, true)]
    [InlineData(Kind.BrokenFence, 12.1f, false)]
    [InlineData(Kind.IntactFence, 1.0f, false)]
    [InlineData(Kind.IntactFence, 40.0f, false)]
    [InlineData(Kind.EnteredBase, 40.0f, true)]
    [InlineData(Kind.HuntsResident, 40.0f, true)]
    public void A_zombie_is_watched_when_it_broke_in_hunts_the_resident_or_stands_at_a_broken_wall_near_the_post(Kind kind, float distance, bool watched)
    {
        var s = Defender();
        var z = Still(kind, distance, s);
        Assert.Equal(watched, s.CanCheckZombie(z));
        // SetTargetZombie keeps to the same rule as CanCheckZombie: a zombie that isn't watched is
        // not stored as the target.
        s.SetTargetZombie(z);
        Assert.Equal(watched, ReferenceEquals(s.targetZombie, z));
        // Closing the defence overrides the kind and the distance, so even a zombie that was
        // watched a moment ago is refused.
        ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
        Assert.False(s.CanCheckZombie(z));
    }

    /// <summary>
    /// The current target stands 5 away and the attacker on the opposite side at 5 - closer. At 4.1
    /// the resident keeps its target; at 4.0 the gain is exactly 1 and it switches.
    /// </summary>
    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(1.0f, true)]
    public void An_attacker_takes_over_only_when_at_least_one_closer(float closer, bool switches)
    {
        var s = Defender();
        var current = Still(Kind.EnteredBase, 5f, s);
        var attacker = Still(Kind.EnteredBase, -(5f - closer), s);
        s.SetTargetZombie(current);
        s.SetTargetZombieByAttack(attacker);
        Assert.Same(switches ? attacker : current, s.targetZombie);
    }

    /// <summary>
    /// A blow takes 25 of 100 hit points. Reach at the moment of the hit includes 2.5 but not 2.6;
    /// in the last row the zombie is in reach at 2.0, so only the change of target can explain the
    /// miss.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, 75)]
    [InlineData(2.6f, false, 100)]
    [InlineData(2.0f, true, 100)]
    public void A_blow_lands_only_on_the_zombie_it_was_swung_at_while_in_reach(float reachAtHit, bool targetChanged, int hpAfter)
    {
        var s = Defender();
        var z = Still(Kind.BrokenFence, 1.5f, s);
        var other = Still(Kind.BrokenFence, -1.5f, s);
        s.SetTargetZombie(z);
        // Attack only begins the swing. The damage is dealt when the melee hit event arrives,
        // which is why the zombie can be moved or the target changed in between.
        s.Attack();
        Assert.True(s.hasAttack);
        Place(z, Post + new Vector3(reachAtHit, 0f, 0f));
        if (targetChanged) s.targetZombie = other;
        s.OnAnimEvent(FigureControllers.MeleeHitEvent);
        Assert.Equal(hpAfter, z.curHp);
        Assert.Equal(100, other.curHp);
    }

    [Fact]
    public void A_hit_for_exactly_the_hit_points_left_fells_the_resident_and_a_hit_on_the_dead_changes_nothing()
    {
        var s = Defender();
        s.curHp = 30;
        s.Hurt(30);
        Assert.Equal(HumanState.Dead, s.state);
        Assert.Equal(0, s.curHp);
        Assert.True(s.GetAnimBool(FigureControllers.Dead));
        Assert.False(s.readyToDefense);
        // Gives the dead resident hit points again, so a blow that still counted would show. It is
        // the Dead state, not an empty hp value, that makes Hurt do nothing.
        s.curHp = 5;
        s.Hurt(10);
        Assert.Equal(5, s.curHp);
    }

    /// <summary>
    /// An unhurt resident swings every 0.8 seconds. At 30 hit points the injury step is 2 and the
    /// rate falls to 0.75, so the gap grows to 0.8 / 0.75, about 1.07 seconds.
    /// </summary>
    [Theory]
    [InlineData(100, 0.8f)]
    [InlineData(30, 0.8f / 0.75f)]
    public void The_resident_swings_every_attack_time_scaled_by_its_injury(int hp, float interval)
    {
        var s = Defender();
        s.curHp = hp;
        s.RefreshInjured();
        Assert.Equal(hp < 50 ? 2 : 0, s.injuredStep);
        var z = Still(Kind.BrokenFence, 2f, s);
        // Far more than 200 frames of blows at 25 each can take, so the target outlives the
        // measurement.
        z.maxHp = z.curHp = 100000;
        s.SetTargetZombie(z);
        var task = new AttackHumanDefenseZombie { survivorView = s, m_targetZombie = z };
        var blows = new List<float>();
        float t = 0f;
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            t += Dt;
            // Cleared before each update, so finding it set afterwards means a swing began in that
            // very update.
            s.hasAttack = false;
            task.OnUpdate();
            if (s.hasAttack) blows.Add(t);
        }
        Assert.True(blows.Count >= 2);
        Assert.Equal(interval, blows[1] - blows[0], 0.05f);
        // Without a chase beforehand the first blow also waits a full interval.
        Assert.Equal(interval, blows[0], 0.05f);
    }

    [Fact]
    public void Right_after_a_chase_the_first_blow_comes_at_once_and_a_stun_holds_the_next()
    {
        var s = Defender();
        var z = Still(Kind.EnteredBase, 6f, s);
        s.SetTargetZombie(z);
        s.ChaseTargetZombie();
        Assert.True(s.canAttackImmediately);
        Assert.Equal(HumanState.Move, s.state);
        // Leaves the zombie at 6 only 1.5 away, within reach of a blow.
        Place(s, Post + new Vector3(4.5f, 0f, 0f));
        var task = new AttackHumanDefenseZombie { survivorView = s, m_targetZombie = z };
        Frames(1);
        // The chase set canAttackImmediately, so the first update swings without waiting out the
        // interval and uses the flag up.
        Assert.Equal(TaskResult.Success, task.OnUpdate());
        Assert.True(s.hasAttack);
        Assert.False(s.canAttackImmediately);

        task.HitStun(1f);
        s.hasAttack = false;
        int frames = 0;
        // The stun of 1 second is added to the normal 0.8 second wait, which gives 1.8. The cap of
        // 300 frames ends the loop if no blow ever comes.
        while (!s.hasAttack && frames < 300)
        {
            Frames(1);
            frames++;
            task.OnUpdate();
        }
        Assert.Equal(1.8f, frames * Dt, 0.05f);
    }

    [Fact]
    public void A_post_given_without_a_direction_keeps_the_resident_facing_and_a_cleared_post_faces_forward()
    {
        var s = Defender();
        s.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f);
        // A zero vector stands for "no direction given", so the facing at this moment, yawed by 90
        // degrees, becomes the post's direction.
        s.SetZombieHordeDefenseData(Post, Vector3.Zero, null, null);
        Assert.Equal(s.Transform.Forward.X, s.GetZombieHordeDefenseDir().X, 3);
        s.EndZombieHordeDefenseTask();
        // The resident is still turned by 90 degrees here, so +z comes from the cleared post and
        // not from its facing.
        Assert.Equal(Vector3.UnitZ, s.GetZombieHordeDefenseDir());
        Assert.False(s.readyToDefense);
        s.DoSomething();
        Assert.Null(s.interactPoint);
    }
}

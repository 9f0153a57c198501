/*
 * Tests how horde zombies share out a wall: each gap has a short queue, slot 0 at the front is the
 * attack place and the ones behind move up. Queued puts a zombie into a slot directly, without
 * walking, so queue rules are checked apart from movement. The later classes let zombies walk at
 * real walls and check the choice of wall, the first blow, a wall breaking on the way and the
 * switch to another gap or wall. Those runs need the defence flag on the horde manager singleton,
 * which they clear again in a finally block.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Zombies;

public sealed class FenceSlotTests : ZombieTestBase
{
    /// <summary>
    /// Uses the second wall of the list, so tests can take the third as the other one.
    /// </summary>
    private FenceView StartWalls()
    {
        StartZombies();
        Frames(2);
        return World.FenceViewList[1];
    }

    /// <summary>
    /// The zombie has to be on a horde run before it can be given a slot. It stays in the yard: the
    /// slot is held from the moment it is set, not from arrival.
    /// </summary>
    private ZombieView Queued(FenceView wall, int cut, int slot)
    {
        var z = Zombie(Yard);
        z.SetDefenseAttack(true);
        var info = wall.GetZombieHordeNavmeshSlot(cut)!.CreateSlotInfo(slot);
        Assert.True(z.SetZombieHordeDefenseSlotTarget(info));
        return z;
    }

    [Fact]
    public void Default_slots_lie_half_a_unit_then_every_three_in_front_of_the_gap()
    {
        var wall = StartWalls();
        var q = wall.GetZombieHordeNavmeshSlot(0)!;
        var cut = q.m_navmeshCut!.Transform;
        for (int slot = 0; slot < 3; slot++)
        {
            var info = q.CreateSlotInfo(slot);
            // Slots 0, 1 and 2 lie 0.5, 3.5 and 6.5 from the cut; the dot product then makes sure
            // they are on the wall's front side.
            Assert.Equal(0.5f + 3f * slot, Vector3.Distance(info.trackPos, cut.Position), 3);
            Assert.True(Vector3.Dot(info.trackPos - cut.Position, wall.Transform.Forward) > 0f);
        }
        // Three gaps with three slots each.
        Assert.Equal(9, wall.GetZombieHordeTotalSlotCount());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_released_slot_closes_the_queue_up_in_order(int released)
    {
        var wall = StartWalls();
        var z = new[] { Queued(wall, 0, 0), Queued(wall, 0, 1), Queued(wall, 0, 2) };
        // Releasing slot 1 moves the third zombie up to 1; releasing slot 0 moves both others up
        // by one.
        z[released].ClearZombieHordeSlotLock(true);
        var q = wall.GetZombieHordeNavmeshSlot(0)!;
        var left = z.Where((_, i) => i != released).ToArray();
        Assert.Same(left[0], q.GetSlotZombie(0));
        Assert.Same(left[1], q.GetSlotZombie(1));
        Assert.Null(q.GetSlotZombie(2));
        // The zombie keeps its own copy of the index, which must follow the queue or it would head
        // for its old place.
        Assert.Equal(0, left[0].m_zombieHordeSlotIndex);
        Assert.Equal(1, left[1].m_zombieHordeSlotIndex);
    }

    [Theory]
    [InlineData(8f, true)]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    public void An_emptied_attack_slot_pulls_the_nearest_waiting_zombie_of_another_gap_within_ten(float distance, bool pulled)
    {
        var wall = StartWalls();
        var front = Queued(wall, 0, 0);
        var otherQueue = wall.GetZombieHordeNavmeshSlot(2)!;
        // Fills the front of the other gap, so the zombie behind it counts as waiting and not as
        // attacking.
        Queued(wall, 2, 0);
        var waiting = Queued(wall, 2, 1);
        // The distance is measured from the emptied slot's centre to where the waiting zombie
        // stands; exactly 10 still counts.
        var centre = wall.GetZombieHordeNavmeshSlot(0)!.CreateSlotInfo(0).trackPos;
        waiting.Transform.Position = centre + new Vector3(0f, 0f, distance);
        front.ClearZombieHordeSlotLock(true);
        var q = wall.GetZombieHordeNavmeshSlot(0)!;
        Assert.Equal(pulled, ReferenceEquals(q.GetSlotZombie(0), waiting));
        // A zombie that is pulled over gives up its old slot, so it is never held in two queues.
        Assert.Equal(pulled, otherQueue.GetSlotZombie(1) is null);
    }

    [Fact]
    public void A_dead_occupant_frees_its_slot_and_a_broken_wall_offers_only_the_gap()
    {
        var wall = StartWalls();
        var dead = Queued(wall, 0, 0);
        // Only the health changes and the zombie never releases its slot; the queue itself has to
        // treat a dead occupant as gone.
        dead.curHp = 0;
        var q = wall.GetZombieHordeNavmeshSlot(0)!;
        Assert.True(q.CanUseSlot(0));
        var next = Zombie(Yard);
        Assert.True(q.TryUseSlot(next, 0));
        wall.SetHp(0);
        // A broken wall has no queue: index 0 stays as a valid place to walk through, but nobody
        // can occupy it.
        Assert.Equal(1, wall.GetZombieHordeSlotCount());
        Assert.False(wall.TryGetZombieHordeSlotInfo(1, out _));
        Assert.True(wall.TryGetZombieHordeSlotInfo(0, out var info));
        Assert.False(info.canOccupySlot);
        Assert.True(info.IsValid);
    }

    /// <summary>
    /// The argument of 2 is ignored while a slot is held: 0.7 is inside the slot's own 0.75 and 0.8
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(0.7f, true)]
    [InlineData(0.8f, false)]
    public void A_queued_zombie_has_reached_its_slot_within_three_quarters_of_a_unit(float off, bool reached)
    {
        var wall = StartWalls();
        var z = Queued(wall, 0, 1);
        var dest = z.aiPath!.Destination;
        z.Transform.Position = dest + new Vector3(off, 0f, 0f);
        Assert.Equal(reached, z.IsMoveTargetReached(2f));
        // The stuck rule's range is the slot's too, not the task's 2.
        Assert.Equal(reached, z.IsInMoveTargetCheckRange(2f));
        var free = Zombie(Yard);
        free.SetTarget(Yard + new Vector3(0f, 0f, 4f), null);
        // Without a slot the argument counts again: 1.5 is beyond 0.75 but inside 2.
        free.Transform.Position = free.aiPath!.Destination + new Vector3(1.5f, 0f, 0f);
        Assert.True(free.IsInMoveTargetCheckRange(2f));
    }

    [Fact]
    public void A_back_slot_zombie_standing_at_its_place_wanders_round_it_every_three_seconds()
    {
        var wall = StartWalls();
        var z = Queued(wall, 1, 2);
        var centre = z.m_zombieHordeSlotCenterPos;
        z.aiPath!.Teleport(centre);
        z.Transform.Position = centre;
        z.SetState(ZombieState.Idle);
        // At 60 frames a second, 170 frames are just under three seconds and the next 15 take it
        // past.
        Frames(170);
        Assert.False(z.m_isZombieHordeSlotWandering);
        Frames(15);
        Assert.True(z.m_isZombieHordeSlotWandering);
        // Height is dropped so that only the distance over the ground counts.
        float d = Vector3.Distance(z.aiPath.Destination with { Y = 0f }, centre with { Y = 0f });
        Assert.InRange(d, 0.9f, 2.1f);
    }

    [Fact]
    public void The_nearest_attack_point_wins_and_on_a_tie_the_earlier_one()
    {
        var wall = StartWalls();
        var cuts = wall.GetNavmeshCutList();
        var second = cuts[1].Transform.Position;
        // The probe stands 0.4 to the side of the second gap. The result is 1.5 straight ahead of
        // that gap, not of the probe, with the direction pointing back at the wall.
        Assert.True(wall.TryGetNearestNavmeshCutForwardPos(second + new Vector3(0.4f, 0f, 3f), 1.5f, out var pos, out var check, out var dir, out int index));
        Assert.Equal(1, index);
        Assert.Equal(second, check);
        Assert.Equal(second + cuts[1].Transform.Forward * 1.5f, pos);
        Assert.Equal(-cuts[1].Transform.Forward, dir);
        // Half way between the first two: the first.
        var between = (cuts[0].Transform.Position + second) * 0.5f;
        Assert.True(wall.TryGetNearestNavmeshCutPos(between, out _, out index));
        Assert.Equal(0, index);
    }

    [Fact]
    public void A_wall_that_breaks_takes_the_horde_to_its_gap_without_a_queue()
    {
        var wall = StartWalls();
        var z = Queued(wall, 1, 2);
        var other = World.FenceViewList[2];
        // A standing wall is refused; the same call succeeds once its health is 0.
        Assert.False(z.TrySetBrokenDefenseFenceTarget(other));
        other.SetHp(0);
        Assert.True(z.TrySetBrokenDefenseFenceTarget(other));
        Assert.Same(other, z.targetFence);
        Assert.False(z.HasZombieHordeSlot);
        // Taking the new target must also free the place in the old wall's queue, or the zombies
        // behind would stay blocked.
        Assert.Null(wall.GetZombieHordeNavmeshSlot(1)!.GetSlotZombie(2));
        // A zombie that is not on a horde run is not sent.
        var roamer = Zombie(Yard);
        Assert.False(roamer.TrySetBrokenDefenseFenceTarget(other));
    }

    [Fact]
    public void Random_attack_points_relax_the_count_then_the_exclusion()
    {
        var wall = StartWalls();
        // Two zombies counted at each gap leave none with a lower count to prefer, yet a gap must
        // still be returned.
        for (int i = 0; i < 3; i++) { wall.AddNavmeshCutZombieCount(i); wall.AddNavmeshCutZombieCount(i); }
        Assert.True(wall.TryGetRandomNavmeshCut(0f, Vector3.Zero, 0f, out _, out int index));
        Assert.InRange(index, 0, 2);
        // The excluded radius of 1000 covers the whole wall, so the exclusion has to give way as
        // well.
        Assert.True(wall.TryGetRandomNavmeshCut(0f, wall.Transform.Position, 1000f, out _, out _));
        // Three removals against two additions: the count stops at 0 and does not go negative.
        for (int i = 0; i < 3; i++) { wall.RemoveNavmeshCutZombieCount(i); wall.RemoveNavmeshCutZombieCount(i); wall.RemoveNavmeshCutZombieCount(i); }
        Assert.Equal(0, wall.GetNavmeshCutZombieCount(0));
    }
}

/// <summary>
/// One horde zombie's whole run, from open ground to a wall, its first blow and the hunt behind it.
/// </summary>
public sealed class HordeRunTests : ZombieTestBase
{
    [Fact]
    public void A_horde_zombie_runs_at_the_nearest_wall_ahead_and_hits_it_through_its_gap()
    {
        StartZombies();
        Frames(2);
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        try
        {
            // Out on the open ground, running in towards the shelter.
            var start = World.GetNearest(new Vector3(4f, 0f, 55f));
            var z = Zombie(start);
            z.SetSpawnPos(start, false);
            z.SetBaseAttack(-Vector3.UnitZ, 4f);
            Assert.True(Until(() => z.targetFence is not null, 20f));
            var wall = z.targetFence!;
            Assert.Same(World.FenceViewList[2], wall);
            Assert.True(Until(() => wall.CurHp < wall.MaxHp, 20f));
            // The wait ends on the first loss of health, so exactly one blow has landed.
            Assert.Equal(wall.MaxHp - ZombieView.DEFENSE_ATTACK_DAMAGE, wall.CurHp);
            // A wall that breaks sends it through to hunt, after a defender well out of its reach.
            var defender = Worker;
            var post = World.GetNearest(new Vector3(wall.Transform.Position.X + 2f, 0f, 30f));
            defender.aiPath!.Teleport(post);
            defender.Transform.Position = post;
            // Adds the worker to the horde's list of defenders, so the zombie has somebody to hunt
            // once it is through.
            ZombieHordeViewMgr.Instance.m_defenseWorkerViewList.Add(defender);
            // More damage than the wall has health, so it breaks in one call.
            wall.HurtWithoutCD(1000);
            Assert.True(Until(() => z.HasEnteredDefenseBase, 10f));
            Assert.Null(z.targetFence);
            Assert.True(Until(() => ReferenceEquals(z.targetHuman, defender) && Flat(z.Transform.Position, defender.Transform.Position) < 2.5f, 15f),
                $"{z.Transform.Position} target {z.targetHuman?.Transform.Position}");
        }
        finally
        {
            ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
        }
    }
}

/// <summary>
/// A wall that falls early must not make the zombie cut across: it still walks to the gap it was
/// heading for.
/// </summary>
public sealed class HordeBreakMidWalkTests : ZombieTestBase
{
    [Fact]
    public void A_wall_that_breaks_while_the_zombie_walks_to_its_gap_sends_it_hunting_only_on_arrival()
    {
        StartZombies();
        Frames(2);
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        try
        {
            var wall = World.FenceViewList[1];
            var start = World.GetNearest(wall.Transform.Position + new Vector3(0f, 0f, 20f));
            var z = Zombie(start);
            z.SetSpawnPos(start, false);
            z.SetBaseAttack(-Vector3.UnitZ, 2f);
            // The wall is assigned directly, so the test does not depend on which one the zombie
            // would pick.
            Assert.True(z.SetDefenseFenceTarget(wall));
            Frames(30);
            wall.HurtWithoutCD(1000);
            Frames(30);
            // Half a second after the break nothing has changed for the zombie: same wall, still
            // walking, not yet inside.
            Assert.Same(wall, z.targetFence);
            Assert.False(z.HasEnteredDefenseBase);
            Assert.Equal(ZombieState.Move, z.state);
            var track = z.m_fenceTrackPos;
            Assert.True(Until(() => z.HasEnteredDefenseBase, 15f));
            // It turned to the hunt at its gap, not where the wall broke.
            Assert.True(Flat(z.Transform.Position, track) < 1.5f, $"{z.Transform.Position} {track}");
        }
        finally
        {
            ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
        }
    }
}

/// <summary>
/// A zombie stuck near its place gets one new gap on the same wall; when held up again it leaves
/// for another wall.
/// </summary>
public sealed class HordeRelockTests : ZombieTestBase
{
    [Fact]
    public void A_zombie_held_near_its_gap_out_of_reach_picks_another_gap_then_another_wall()
    {
        StartZombies();
        Frames(2);
        ZombieHordeViewMgr.Instance.IsDefenseOpen = true;
        try
        {
            var wall = World.FenceViewList[1];
            var start = World.GetNearest(wall.Transform.Position + new Vector3(0f, 0f, 6f));
            var z = Zombie(start);
            z.SetDefenseAttack(true);
            z.m_baseAttackDir = -Vector3.UnitZ;
            // A point 4 short of the wall: within 5 of the track, never in reach.
            var track = wall.Transform.Position + new Vector3(0f, 0f, 4f);
            // The index of -1 ties the zombie to no gap, so an index of 0 or more later shows that
            // it picked one.
            z.SetBaseAttackFence(wall, -1, track, wall.Transform.Position, Vector3.UnitZ);
            // Freezes it 2 short of the track point, since it starts about 6 out and the track is
            // 4 out. That is close enough to count as held up but never in reach.
            z.aiPath!.CanMove = false;
            Assert.True(Until(() => z.m_hasUsedDefenseFenceTrackRelockChance, 4f));
            Assert.Same(wall, z.targetFence);
            Assert.True(z.m_lockedFenceNavmeshCutIndex >= 0);
            z.aiPath.CanMove = false;
            // Held again within reach of the new place's relock range.
            z.aiPath.Teleport(World.GetNearest(z.m_fenceTrackPos + new Vector3(0f, 0f, 4f)));
            Assert.True(Until(() => !ReferenceEquals(z.targetFence, wall), 8f), $"{z.Transform.Position} {z.m_fenceTrackPos} {z.GetTrackDistance()}");
            Assert.NotNull(z.targetFence);
        }
        finally
        {
            ZombieHordeViewMgr.Instance.IsDefenseOpen = false;
        }
    }
}

/*
 * Keeps the order of horde zombies at a wall's gaps, each gap having a nav cut, a queue of slots
 * and a separate zombie count. FenceView caches cuts, queues and counts in three lists that share
 * one index, filled on first use. For the queues, a caller asks TryGetZombieHordeSlotInfo for a
 * place, which reserves nothing, and then claims it with TryUseZombieHordeSlot.
 * ReleaseZombieHordeSlot frees it and moves others forward, telling each moved zombie its new
 * place through MoveZombieHordeDefenseSlot. The random and nearest lookups work on the cuts alone
 * and leave counting to their callers through the add and remove methods.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One gap's queue: slot 0 in front of the cut is the attack slot, the others wait behind it.</summary>
public sealed class ZombieHordeNavmeshSlot : Behaviour
{
    public int m_slotCount = 3;
    public float m_firstSlotForwardOffset = 0.5f;
    public float m_slotForwardOffset = 3.0f;
    public FenceView? m_fenceView;
    public NavCut? m_navmeshCut;
    public int m_navmeshCutIndex = -1;
    /// <summary>
    /// An entry may still name a zombie that has died or been switched off. Such an entry counts as
    /// free, so test it with IsValidSlotZombie and not merely against null.
    /// </summary>
    public ZombieView?[] m_slotZombieList = [];

    public int SlotCount => Math.Max(0, m_slotCount);
    public float FirstSlotForwardOffset => Math.Max(0f, m_firstSlotForwardOffset);
    public int NavmeshCutIndex => m_navmeshCutIndex;

    public void Init(FenceView fence, NavCut? cut, int index)
    {
        m_fenceView = fence;
        m_navmeshCut = cut;
        m_navmeshCutIndex = index;
        RefreshSlotList(false);
        // RefreshSlotList keeps an array that already has the right length, old entries included,
        // so a queue that is set up again has to be emptied here.
        ClearSlots();
    }

    public void RefreshSlotList(bool keep)
    {
        if (m_slotZombieList.Length == SlotCount) return;
        var list = new ZombieView?[SlotCount];
        // Copies from the front. Going from 3 slots to 2 keeps slots 0 and 1 and drops the zombie
        // in slot 2 from the queue.
        if (keep) Array.Copy(m_slotZombieList, list, Math.Min(m_slotZombieList.Length, list.Length));
        m_slotZombieList = list;
    }

    public void ClearSlots() => Array.Clear(m_slotZombieList);

    public bool IsValidSlotIndex(int slot) => slot >= 0 && slot < m_slotZombieList.Length;

    public static bool IsValidSlotZombie(ZombieView? z) => z is not null && z.GameObject.ActiveInHierarchy && z.curHp > 0 && z.state != ZombieState.Death;

    public bool CanUseSlot(int slot) => IsValidSlotIndex(slot) && !IsValidSlotZombie(m_slotZombieList[slot]);

    public ZombieView? GetSlotZombie(int slot) => IsValidSlotIndex(slot) ? m_slotZombieList[slot] : null;

    public bool TryUseSlot(ZombieView? zombie, int slot)
    {
        if (zombie is null || !IsValidSlotIndex(slot)) return false;
        var held = m_slotZombieList[slot];
        // A living holder keeps the slot against others, while a dead or inactive one is replaced.
        // Claiming a slot one already holds succeeds again. Another slot held by the same zombie
        // is not cleared here; MoveZombieHordeSlot takes care of that.
        if (IsValidSlotZombie(held) && !ReferenceEquals(held, zombie)) return false;
        m_slotZombieList[slot] = zombie;
        return true;
    }

    public bool ReleaseSlot(ZombieView? zombie, int slot, out int released)
    {
        // The slot passed in is just a hint: the zombie is freed wherever it stands in this queue,
        // and released reports that place, or -1 if it is not here.
        released = GetSlotIndex(zombie, slot);
        if (released < 0) return false;
        m_slotZombieList[released] = null;
        return true;
    }

    public int GetSlotIndex(ZombieView? zombie, int hint)
    {
        if (zombie is null) return -1;
        // The hinted slot is tried first, and the rest are searched only if the zombie is not
        // there, for instance because the queue has moved up since the caller noted its slot.
        if (IsValidSlotIndex(hint) && ReferenceEquals(m_slotZombieList[hint], zombie)) return hint;
        for (int i = 0; i < m_slotZombieList.Length; i++)
            if (ReferenceEquals(m_slotZombieList[i], zombie)) return i;
        return -1;
    }

    /// <summary>
    /// Both must agree: the caller believes it is in slot 0, and the array holds that same zombie
    /// there.
    /// </summary>
    public bool CanSlotAttack(ZombieView? zombie, int slot) =>
        slot == 0 && m_slotZombieList.Length > 0 && zombie is not null && ReferenceEquals(m_slotZombieList[0], zombie);

    public void ClearSlot(int slot)
    {
        if (IsValidSlotIndex(slot)) m_slotZombieList[slot] = null;
    }

    /// <summary>Packs the waiting zombies from the start slot toward the wall, keeping their order.</summary>
    public void ShiftSlots(int start)
    {
        // The start slot must already be free, since its entry is overwritten by the first living
        // zombie from behind. With slots A, empty, C and start 1, C moves to slot 1 and slot 2 is
        // left empty.
        if (start < 0 || start >= SlotCount) return;
        for (int j = start + 1; j < m_slotZombieList.Length; j++)
        {
            var z = m_slotZombieList[j];
            // Emptied before the check, so dead and inactive zombies drop out of the queue while
            // the living ones close up.
            m_slotZombieList[j] = null;
            if (!IsValidSlotZombie(z)) continue;
            m_slotZombieList[start] = z;
            z!.MoveZombieHordeDefenseSlot(CreateSlotInfo(start));
            start++;
        }
    }

    /// <summary>
    /// With the default values the slots lie 0.5, 3.5 and 6.5 in front of the cut.
    /// </summary>
    public float GetSlotForwardOffset(int slot) => FirstSlotForwardOffset + m_slotForwardOffset * slot;

    public FenceView.ZombieHordeSlotInfo CreateSlotInfo(int slot)
    {
        // The zombie walks to a point along the cut's forward direction, while the attack check
        // sits on the cut itself and the facing is reversed, back towards the wall. Without a cut,
        // the queue's own transform is used.
        var t = m_navmeshCut is not null ? m_navmeshCut.Transform : Transform;
        var p = t.Position;
        var f = t.Forward;
        return new FenceView.ZombieHordeSlotInfo(m_fenceView, m_navmeshCutIndex, slot, p + f * GetSlotForwardOffset(slot), p, -f, true);
    }
}

// The wall's gaps: attack points with a count of zombies each, and a queue per gap.
public partial class FenceView
{
    public const int NAVMESH_CUT_ZOMBIE_COUNT_LIMIT = 2;
    public const int ZOMBIE_HORDE_ATTACK_SLOT_INDEX = 0;
    public const int ZOMBIE_HORDE_FIRST_BACK_SLOT_INDEX = 1;
    public const float ZOMBIE_HORDE_NEARBY_BACK_SLOT_CHECK_RANGE = 10.0f;

    public readonly struct ZombieHordeSlotInfo(FenceView? fenceView, int navmeshCutIndex, int slotIndex, Vector3 trackPos, Vector3 attackCheckPos, Vector3 attackDir, bool canOccupySlot)
    {
        public readonly FenceView? fenceView = fenceView;
        public readonly int navmeshCutIndex = navmeshCutIndex;
        public readonly int slotIndex = slotIndex;
        public readonly Vector3 trackPos = trackPos;
        public readonly Vector3 attackCheckPos = attackCheckPos;
        public readonly Vector3 attackDir = attackDir;
        public readonly bool canOccupySlot = canOccupySlot;

        /// <summary>
        /// Index -1 is accepted only where no slot is to be occupied, as in the info for a broken
        /// wall. A default value has no fence and is therefore invalid.
        /// </summary>
        public bool IsValid => fenceView is not null && slotIndex >= 0 && (navmeshCutIndex >= 0 || !canOccupySlot);
    }

    /// <summary>
    /// This list, the queues and the counts run in parallel: entry i of each belongs to the same
    /// cut, so they must be filled and cleared together.
    /// </summary>
    public readonly List<NavCut> m_navmeshCutList = new();
    public readonly List<ZombieHordeNavmeshSlot> m_zombieHordeNavmeshSlotList = new();
    public readonly List<int> zombieCounts = new();
    public bool m_hasCacheNavmeshCuts;

    /// <summary>
    /// Calling this again starts over: counts return to zero, and each queue that is found is
    /// emptied by its Init.
    /// </summary>
    public void CacheNavmeshCuts()
    {
        m_navmeshCutList.Clear();
        m_zombieHordeNavmeshSlotList.Clear();
        zombieCounts.Clear();
        // Set even if the NavmeshCuts node is missing, so a wall without cuts is not searched
        // again at each lookup.
        m_hasCacheNavmeshCuts = true;
        var root = Transform.Find("NavmeshCuts");
        if (root is null) return;
        foreach (var cut in root.GameObject.GetComponentsInChildren<NavCut>(true))
        {
            int index = m_navmeshCutList.Count;
            var queue = cut.GameObject.AddMissingComponent<ZombieHordeNavmeshSlot>();
            queue.Init(this, cut, index);
            m_navmeshCutList.Add(cut);
            m_zombieHordeNavmeshSlotList.Add(queue);
            zombieCounts.Add(0);
        }
    }

    public List<NavCut> GetNavmeshCutList()
    {
        if (!m_hasCacheNavmeshCuts) CacheNavmeshCuts();
        return m_navmeshCutList;
    }

    public bool IsValidNavmeshCutIndex(int i) => i >= 0 && i < GetNavmeshCutList().Count;
    public int GetNavmeshCutZombieCount(int i) => IsValidNavmeshCutIndex(i) ? zombieCounts[i] : 0;

    public void AddNavmeshCutZombieCount(int i)
    {
        if (IsValidNavmeshCutIndex(i)) zombieCounts[i]++;
    }

    public void RemoveNavmeshCutZombieCount(int i)
    {
        // Held at zero, so a removal without a matching add cannot make a cut look emptier than
        // empty.
        if (IsValidNavmeshCutIndex(i)) zombieCounts[i] = Math.Max(0, zombieCounts[i] - 1);
    }

    public Vector3 GetNavmeshCutForwardPos(Transform? cut, float offset) => cut is null ? Transform.Position : cut.Position + cut.Forward * offset;
    public Vector3 GetNavmeshCutAttackDir(Transform? cut) => cut is null ? Transform.Forward : -cut.Forward;

    public bool CanUseNavmeshCut(NavCut? cut, int index, float offset, Vector3 excludePos, float excludeRange, bool checkCount)
    {
        if (cut is null) return false;
        // A cut with 0 or 1 zombies passes and one with 2 is full, in line with
        // NAVMESH_CUT_ZOMBIE_COUNT_LIMIT.
        if (checkCount && GetNavmeshCutZombieCount(index) > 1) return false;
        // The distance is measured from the point in front of the cut, where the zombie would
        // stand, and a point exactly at the range is still excluded.
        if (excludeRange > 0f) return Vector3.Distance(GetNavmeshCutForwardPos(cut.Transform, offset), excludePos) > excludeRange;
        return true;
    }

    public int GetRandomNavmeshCutCount(float offset, Vector3 excludePos, float excludeRange, bool checkCount)
    {
        var list = GetNavmeshCutList();
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (CanUseNavmeshCut(list[i], i, offset, excludePos, excludeRange, checkCount)) n++;
        return n;
    }

    /// <summary>A random attack point: first a free one away from the excluded spot, then relaxing the count, then the exclusion.</summary>
    public bool TryGetRandomNavmeshCut(float offset, Vector3 excludePos, float excludeRange, out NavCut? cut, out int index)
    {
        // The four passes are: range and count, range alone, count alone, neither. The first pass
        // with a usable cut decides.
        for (int pass = 0; pass < 4; pass++)
        {
            // With no exclusion range, passes 2 and 3 would only repeat passes 0 and 1.
            if (pass >= 2 && excludeRange <= 0f) break;
            float range = pass < 2 ? excludeRange : 0f;
            bool count = pass % 2 == 0;
            int n = GetRandomNavmeshCutCount(offset, excludePos, range, count);
            if (n == 0) continue;
            // Picks the k-th usable cut without building a list. If cuts 1, 3 and 4 are usable and
            // k is 1, cut 1 lowers k to 0 and cut 3 is taken. The filter must be the same as in
            // the count above, or k could run past the end.
            int k = ToolMgr.Range(0, n);
            var list = m_navmeshCutList;
            for (int i = 0; i < list.Count; i++)
            {
                if (!CanUseNavmeshCut(list[i], i, offset, excludePos, range, count)) continue;
                if (k-- > 0) continue;
                cut = list[i];
                index = i;
                return true;
            }
        }
        cut = null;
        index = -1;
        return false;
    }

    public bool TryGetRandomNavmeshCutPos(out Vector3 pos, out int index)
    {
        bool ok = TryGetRandomNavmeshCut(0f, Vector3.Zero, 0f, out var cut, out index);
        pos = ok ? cut!.Transform.Position : Transform.Position;
        return ok;
    }

    public bool TryGetRandomNavmeshCutForwardPos(float offset, Vector3 excludePos, float excludeRange, out Vector3 pos, out Vector3 checkPos, out Vector3 dir, out int index)
    {
        if (TryGetRandomNavmeshCut(offset, excludePos, excludeRange, out var cut, out index))
        {
            pos = GetNavmeshCutForwardPos(cut!.Transform, offset);
            checkPos = cut.Transform.Position;
            dir = -cut.Transform.Forward;
            return true;
        }
        // With no cut at all the outputs still hold usable values, taken from the wall's own
        // transform, but the result is false and the index -1.
        pos = Transform.Position + Transform.Forward * offset;
        checkPos = Transform.Position;
        dir = -Transform.Forward;
        return false;
    }

    public bool TryGetRandomNavmeshCutForwardPos(float offset, out Vector3 pos, out Vector3 checkPos, out Vector3 dir, out int index) =>
        TryGetRandomNavmeshCutForwardPos(offset, Vector3.Zero, 0f, out pos, out checkPos, out dir, out index);

    /// <summary>The attack point whose cut lies nearest the target (3-D); the earlier on a tie; none: the wall's own position, index -1.</summary>
    public bool TryGetNearestNavmeshCutPos(Vector3 target, out Vector3 pos, out int index)
    {
        var cut = NearestNavmeshCut(target, out index);
        pos = cut is null ? Transform.Position : cut.Transform.Position;
        return cut is not null;
    }

    /// <summary>The nearest attack point's forward point, check position and facing; none: the wall's own, index -1.</summary>
    public bool TryGetNearestNavmeshCutForwardPos(Vector3 target, float offset, out Vector3 pos, out Vector3 checkPos, out Vector3 dir, out int index)
    {
        var t = NearestNavmeshCut(target, out index)?.Transform;
        pos = t is null ? Transform.Position + Transform.Forward * offset : GetNavmeshCutForwardPos(t, offset);
        checkPos = (t ?? Transform).Position;
        dir = -(t ?? Transform).Forward;
        return t is not null;
    }

    private NavCut? NearestNavmeshCut(Vector3 target, out int index)
    {
        var cuts = GetNavmeshCutList();
        NavCut? best = null;
        index = -1;
        float bestDis = float.MaxValue;
        for (int i = 0; i < cuts.Count; i++)
        {
            float d = Vector3.Distance(cuts[i].Transform.Position, target);
            if (d >= bestDis) continue;
            bestDis = d;
            best = cuts[i];
            index = i;
        }
        return best;
    }

    /// <summary>Any one of the wall's cuts (no count check); false when it has none.</summary>
    public bool TryGetRandomNavmeshCutTransform(out Transform? cutTr)
    {
        var cuts = GetNavmeshCutList();
        cutTr = cuts.Count == 0 ? null : cuts[ToolMgr.Range(0, cuts.Count)].Transform;
        return cutTr is not null;
    }

    /// <summary>
    /// The last position is what the search tries to avoid, not a ban: if no cut lies beyond the
    /// range, the exclusion is dropped and the same place may come back.
    /// </summary>
    public bool TryGetRandomOtherNavmeshCutForwardPos(float offset, Vector3 lastPos, float range, out Vector3 pos, out Vector3 checkPos, out Vector3 dir, out int index) =>
        TryGetRandomNavmeshCutForwardPos(offset, lastPos, range, out pos, out checkPos, out dir, out index);

    // ---- Queues ----

    public List<ZombieHordeNavmeshSlot> GetZombieHordeNavmeshSlotList()
    {
        if (!m_hasCacheNavmeshCuts) CacheNavmeshCuts();
        return m_zombieHordeNavmeshSlotList;
    }

    public ZombieHordeNavmeshSlot? GetZombieHordeNavmeshSlot(int cutIndex)
    {
        var list = GetZombieHordeNavmeshSlotList();
        // Null for an index outside the list, including the -1 carried by a broken wall's slot
        // info; callers treat that as nothing to use or release.
        return cutIndex >= 0 && cutIndex < list.Count ? list[cutIndex] : null;
    }

    public int GetZombieHordeSlotCount()
    {
        // A broken wall offers the one unqueued place at slot 0. Otherwise this is the length of
        // the longest queue, so queues of 3 and 2 give 3, while the total below gives 5.
        if (IsBroken) return 1;
        int n = 0;
        foreach (var q in GetZombieHordeNavmeshSlotList()) n = Math.Max(n, q.SlotCount);
        return n;
    }

    public int GetZombieHordeTotalSlotCount()
    {
        int n = 0;
        foreach (var q in GetZombieHordeNavmeshSlotList()) n += q.SlotCount;
        return n;
    }

    /// <summary>
    /// Counts the queues in which this slot number is free, not the free slots of one queue.
    /// </summary>
    public int GetZombieHordeAvailableSlotCount(int slot)
    {
        int n = 0;
        foreach (var q in GetZombieHordeNavmeshSlotList()) if (q.CanUseSlot(slot)) n++;
        return n;
    }

    public bool TryGetZombieHordeSlotInfo(int slot, out ZombieHordeSlotInfo info)
    {
        info = default;
        if (slot < 0) return false;
        if (IsBroken)
        {
            // A broken wall has no waiting places, so only slot 0 gets an answer, and that answer
            // is not limited by who is already there.
            if (slot != 0) return false;
            info = CreateBrokenZombieHordeSlotInfo();
            return true;
        }
        int n = GetZombieHordeAvailableSlotCount(slot);
        if (n == 0) return false;
        int k = ToolMgr.Range(0, n);
        foreach (var q in m_zombieHordeNavmeshSlotList)
        {
            // CanUseSlot is tested first, so k goes down only for queues that could be chosen,
            // matching the count it was drawn from.
            if (!q.CanUseSlot(slot) || k-- > 0) continue;
            info = q.CreateSlotInfo(slot);
            return true;
        }
        return false;
    }

    public ZombieHordeSlotInfo CreateBrokenZombieHordeSlotInfo()
    {
        var t = TryGetRandomNavmeshCutTransform(out var cut) ? cut! : Transform;
        // Index -1 and canOccupySlot false mark a place that is not queued for. It lies 0.5 in
        // front of a random cut, or of the wall itself if there are no cuts.
        return new ZombieHordeSlotInfo(this, -1, 0, t.Position + t.Forward * 0.5f, t.Position, -t.Forward, false);
    }

    public bool TryUseZombieHordeSlot(ZombieView? zombie, ZombieHordeSlotInfo info)
    {
        if (zombie is null || !info.IsValid || !ReferenceEquals(info.fenceView, this)) return false;
        // Places at a broken wall are shared: the claim succeeds and nothing is recorded, so there
        // is no slot to release later.
        if (!info.canOccupySlot) return true;
        return GetZombieHordeNavmeshSlot(info.navmeshCutIndex)?.TryUseSlot(zombie, info.slotIndex) ?? false;
    }

    public void ReleaseZombieHordeSlot(ZombieView? zombie, int cutIndex, int slot, bool shiftForward)
    {
        var q = GetZombieHordeNavmeshSlot(cutIndex);
        if (q is null || !q.ReleaseSlot(zombie, slot, out int released) || !shiftForward) return;
        // A freed waiting slot only needs those behind it to close up: A, B, C without B becomes
        // A, C, empty. A freed attack slot may also be filled from another gap, so it has its own
        // method.
        if (released > 0) q.ShiftSlots(released);
        else ShiftZombieHordeAttackSlot(q);
    }

    public bool CanZombieHordeSlotAttack(ZombieView? zombie, int cutIndex, int slot) =>
        GetZombieHordeNavmeshSlot(cutIndex)?.CanSlotAttack(zombie, slot) ?? false;

    /// <summary>The attack slot came free: the queue's own next zombie steps up, else the nearest waiting one from another gap within 10.</summary>
    public void ShiftZombieHordeAttackSlot(ZombieHordeNavmeshSlot queue)
    {
        var z = queue.GetSlotZombie(1);
        if (ZombieHordeNavmeshSlot.IsValidSlotZombie(z))
        {
            if (!MoveZombieHordeSlot(z, queue, 1, queue, 0)) return;
            // The zombie from slot 1 now holds slot 0, so slot 1 is free and the rest follow:
            // empty, B, C becomes B, C, empty.
            queue.ShiftSlots(1);
            return;
        }
        var other = GetNearbyZombieHordeBackSlotZombie(queue, out var from);
        // The neighbour's queue closes up only after its zombie has really moved; its slot 1 is
        // then empty, as ShiftSlots needs.
        if (other is not null && from is not null && MoveZombieHordeSlot(other, from, 1, queue, 0)) from.ShiftSlots(1);
        queue.ShiftSlots(1);
    }

    public ZombieView? GetNearbyZombieHordeBackSlotZombie(ZombieHordeNavmeshSlot queue, out ZombieHordeNavmeshSlot? from)
    {
        from = null;
        ZombieView? best = null;
        // Distances are measured from the free attack place to where each waiting zombie stands
        // now, not to its slot.
        var centre = queue.CreateSlotInfo(0).trackPos;
        float bestDis = ZOMBIE_HORDE_NEARBY_BACK_SLOT_CHECK_RANGE;
        foreach (var q in GetZombieHordeNavmeshSlotList())
            if (!ReferenceEquals(q, queue)) Candidate(q, centre, ref best, ref bestDis, ref from);
        // Other walls are searched too, so a zombie can change to a gap in a different fence; the
        // slot info it is given names that fence.
        foreach (var wall in WorldViewMgr.Instance.FenceViewList)
        {
            if (ReferenceEquals(wall, this)) continue;
            foreach (var q in wall.GetZombieHordeNavmeshSlotList()) Candidate(q, centre, ref best, ref bestDis, ref from);
        }
        return best;
    }

    private static void Candidate(ZombieHordeNavmeshSlot q, Vector3 centre, ref ZombieView? best, ref float bestDis, ref ZombieHordeNavmeshSlot? from)
    {
        // Only slot 1, the first in waiting, may leave for another gap, so a queue with a single
        // slot has nobody to give.
        if (q.SlotCount < 2) return;
        var z = q.GetSlotZombie(1);
        if (!ZombieHordeNavmeshSlot.IsValidSlotZombie(z)) return;
        float d = Vector3.Distance(z!.Transform.Position, centre);
        // The limit starts at 10 and shrinks to the best distance so far. A zombie exactly 10 away
        // still counts, and on a tie the later one wins, unlike in NearestNavmeshCut.
        if (d > bestDis) return;
        bestDis = d;
        best = z;
        from = q;
    }

    public bool MoveZombieHordeSlot(ZombieView? zombie, ZombieHordeNavmeshSlot? fromQueue, int fromSlot, ZombieHordeNavmeshSlot? toQueue, int toSlot)
    {
        if (fromQueue is null || toQueue is null || !ZombieHordeNavmeshSlot.IsValidSlotZombie(zombie)) return false;
        // The new slot is claimed before the old one is cleared, so a refused move leaves the
        // zombie where it was. Checking the source first guards against a caller with an outdated
        // slot.
        if (!ReferenceEquals(fromQueue.GetSlotZombie(fromSlot), zombie) || !toQueue.TryUseSlot(zombie, toSlot)) return false;
        fromQueue.ClearSlot(fromSlot);
        // The old queue is left with a hole at fromSlot; closing it is up to the caller, through
        // ShiftSlots.
        zombie!.MoveZombieHordeDefenseSlot(toQueue.CreateSlotInfo(toSlot));
        return true;
    }
}

using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

// The zombies the horde puts into the world: the cinematic's twenty and its boss, and during a
// defence the stream from the spawn point to the walls' queue slots, front slots first.
public sealed partial class ZombieHordeViewMgr
{
    public const int NORMAL_ZOMBIE_COUNT = 20;
    public const int BOSS_ZOMBIE_COUNT = 1;
    public const float SHOW_SPAWN_RADIUS = 10f;
    public const float SHOW_MOVE_DISTANCE = 20f;
    public const float MIN_SPEED_MUL = 0.5f;
    public const float BOSS_SPEED_MUL = 0.5f;
    public const float ZOMBIE_HORDE_SPEED_MUL = 2f;
    public const float SPAWN_X_RANDOM_RANGE = 5f;
    public const float DEFENSE_MOVE_DISTANCE = 60f;
    public const float DEFENSE_LEAVE_DISTANCE = 30f;
    public const int WORLD_ZOMBIE_BASE_HP = 100;
    public const string BOSS_ZOMBIE_VIEW_NAME = "BossZombieView";

    private bool m_loggedNoBossTemplate;
    private ZombieList m_leaveZombieList = new();
    private readonly List<ZombieHordeSlotCandidate> m_slotCandidates = new();
    private readonly WaitForSeconds m_spawnWait = new(DEFENSE_SPAWN_INTERVAL);

    private readonly struct ZombieHordeSlotCandidate(FenceView.ZombieHordeSlotInfo slot, int fenceIndex)
    {
        public readonly FenceView.ZombieHordeSlotInfo slot = slot;
        public readonly int fenceIndex = fenceIndex;
    }

    private static IReadOnlyList<FenceView> Fences => WorldViewMgr.Instance.FenceViewList;

    // ---- Cinematic ----

    public Transform? GetZombieHordeStartPoint() => m_zombieHordeGO is null ? null : m_zombieHordeGO.Transform.Find("StartPoint");

    public void SpawnZombieHorde()
    {
        var start = GetZombieHordeStartPoint();
        if (m_zombieHordeGO is null || start is null) return;
        int e = GetExZombieCount(NORMAL_ZOMBIE_COUNT);
        for (int i = 0; i < NORMAL_ZOMBIE_COUNT; i++)
        {
            var z = CreateNormalZombie(m_zombieHordeGO.Transform, GetNormalZombieVariant(i, NORMAL_ZOMBIE_COUNT, e));
            if (z is not null) SetShowZombieMoveData(z, start, true, true);
        }
        var boss = CreateBossZombie(m_zombieHordeGO.Transform, ZombieViewMgr.Instance.GetBossHp());
        if (boss is null) return;
        m_zombieViewList.Add(boss);
        SetShowZombieMoveData(boss, start, false, false);
    }

    public ZombieView? CreateNormalZombie(Transform parent, ZombieVariant variant)
    {
        var z = CreateZombieView(ZombieViewMgr.ZOMBIE_VIEW_NAME, parent, variant, WORLD_ZOMBIE_BASE_HP);
        if (z is not null) m_zombieViewList.Add(z);
        return z;
    }

    /// <summary>A pooled zombie with its model; none (and nothing left over) when a template is missing.</summary>
    private static ZombieView? CreateZombieView(string template, Transform parent, ZombieVariant variant, int baseHp)
    {
        var go = ObjectPool.Instance.Get(ZombieViewMgr.POOL_PATH, template, parent);
        if (go is null) return null;
        var z = go.GetComponent<ZombieView>();
        if (z is null)
        {
            ObjectPool.Instance.Recycle(go);
            return null;
        }
        z.SetVariant(variant);
        z.SetHpByBase(baseHp);
        z.Init();
        var model = ObjectPool.Instance.Get(ZombieViewMgr.POOL_PATH, z.GetModelName(), null);
        if (model is null)
        {
            ObjectPool.Instance.Recycle(go);
            return null;
        }
        z.SetModel(model);
        return z;
    }

    /// <summary>
    /// The boss from its own template; until that template exists, an Ex zombie with the boss's hit
    /// points stands in for it (logged once), so a horde still has its boss to kill.
    /// </summary>
    public ZombieView? CreateBossZombie(Transform parent, int maxHp)
    {
        ZombieView? z = null;
        if (Resources.IsRegistered(ZombieTemplates.Folder + BOSS_ZOMBIE_VIEW_NAME))
            z = CreateZombieView(BOSS_ZOMBIE_VIEW_NAME, parent, ZombieVariant.Normal, WORLD_ZOMBIE_BASE_HP);
        if (z is null)
        {
            if (!m_loggedNoBossTemplate)
            {
                m_loggedNoBossTemplate = true;
                Log.Warning("ZombieHordeViewMgr: no " + BOSS_ZOMBIE_VIEW_NAME + " template; an Ex zombie stands in for the horde boss");
            }
            z = CreateZombieView(ZombieViewMgr.ZOMBIE_VIEW_NAME, parent, ZombieVariant.Ex, WORLD_ZOMBIE_BASE_HP);
        }
        if (z is null) return null;
        z.maxHp = z.curHp = Math.Max(1, maxHp);
        return z;
    }

    public void SetShowZombieMoveData(ZombieView z, Transform start, bool isRandomSpawnPos, bool isRandomSpeedMul)
    {
        var pos = start.Position;
        if (isRandomSpawnPos) pos = GetRandomShowSpawnPos(start);
        if (isRandomSpeedMul) SetRandomSpeedMul(z);
        else z.SetSpeedMul(BOSS_SPEED_MUL, BOSS_SPEED_MUL);
        z.Transform.Rotation = start.Rotation;
        z.aiPath?.Teleport(pos);
        z.spawnPos = pos;
        z.SetForwardMove(start.Forward, SHOW_MOVE_DISTANCE);
        EnableBaseTree(z);
    }

    public static Vector3 GetRandomShowSpawnPos(Transform start)
    {
        var c = GameRandom.InsideUnitCircle();
        return start.Position + new Vector3(SHOW_SPAWN_RADIUS * c.X, 0f, SHOW_SPAWN_RADIUS * c.Y);
    }

    public static void SetRandomSpeedMul(ZombieView z)
    {
        float move = GameRandom.Range(MIN_SPEED_MUL, 1f);
        float anim = GameRandom.Range(MIN_SPEED_MUL, 1f);
        z.SetSpeedMul(move, anim);
    }

    private static void EnableBaseTree(ZombieView z)
    {
        if (z.baseBT is null) return;
        z.baseBT.Enabled = true;
        z.baseBT.EnableBehavior();
    }

    public void RecycleZombieList()
    {
        foreach (var z in m_zombieViewList)
            if (z is not null && z.IsAlive && z.GameObject.ActiveSelf) z.Recycle();
        m_zombieViewList.Clear();
    }

    public void RecycleZombieHorde()
    {
        RecycleZombieList();
        if (m_zombieHordeGO is null) return;
        ObjectPool.Instance.Recycle(m_zombieHordeGO);
        m_zombieHordeGO = null;
    }

    // ---- Spawn loop ----

    private IEnumerator DefenseSpawnLoop()
    {
        while (true)
        {
            if (!m_isDefenseOpen || IsWaitDefenseResult())
            {
                m_coDefenseSpawn = null;
                yield break;
            }
            if (m_defenseSpawnCount < GetDefenseTotalZombieCount()) SpawnDefenseZombie();
            CheckDefenseWin();
            m_spawnWait.Seconds = GetDefenseSpawnInterval();
            yield return m_spawnWait;
        }
    }

    public void SpawnDefenseZombie()
    {
        var spawn = m_defenseSpawnPoint;
        if (spawn is null || m_defenseSpawnCount >= GetDefenseTotalZombieCount()) return;
        PruneDefenseZombieList();
        int limit = GetDefenseActiveZombieLimit();
        if (m_defenseZombieViewList.Count >= limit) return;
        // Room for the whole field at once and the boss, so spawning grows no list; the list the
        // decision swaps in for the walk-off is the other one and needs the same room.
        m_defenseZombieViewList.EnsureCapacity(GetDefenseFieldLimit() + 1);
        m_leaveZombieList.EnsureCapacity(GetDefenseFieldLimit() + 1);
        TrySpawnDefenseBossZombie();
        if (!TryGetDefenseZombieHordeSlot(out var slot)) return;
        var parent = spawn.Parent ?? Transform;
        var z = CreateZombieView(ZombieViewMgr.ZOMBIE_VIEW_NAME, parent, GetDefenseZombieVariant(m_defenseSpawnCount), GetDefenseZombieHp());
        if (z is null) return;
        z.canSpawnChip = false;
        PlaceDefenseZombie(z, spawn);
        if (!z.SetZombieHordeDefenseSlotTarget(slot))
        {
            z.Recycle();
            return;
        }
        EnableBaseTree(z);
        m_defenseZombieViewList.Add(z);
        m_defenseSpawnCount++;
    }

    private static void PlaceDefenseZombie(ZombieView z, Transform spawn)
    {
        z.SetSpeedMul(ZOMBIE_HORDE_SPEED_MUL, 1f);
        var pos = GetRandomSpawnPos(spawn);
        z.Transform.Rotation = spawn.Rotation;
        z.aiPath?.Teleport(pos);
        z.spawnPos = z.Transform.Position;
        z.SetBaseAttack(spawn.Forward, DEFENSE_MOVE_DISTANCE);
    }

    public static Vector3 GetRandomSpawnPos(Transform spawn) =>
        spawn.Position + GameRandom.Range(-SPAWN_X_RANDOM_RANGE, SPAWN_X_RANDOM_RANGE) * spawn.Right;

    /// <summary>Drops, from the last entry to the first, horde entries that are gone or inactive.</summary>
    public void PruneDefenseZombieList()
    {
        for (int i = m_defenseZombieViewList.Count - 1; i >= 0; i--)
        {
            var z = m_defenseZombieViewList[i];
            if (z is null || !z.IsAlive || !z.GameObject.ActiveSelf) m_defenseZombieViewList.RemoveAt(i);
        }
    }

    /// <summary>Horde zombies on the field at once, the boss aside: the field maximum, or the walls' queue slots when fewer.</summary>
    public int GetDefenseFieldLimit() => Math.Min(GetDefenseMaxZombieCount(), GetDefenseZombieHordeTotalSlotCount());

    public int GetDefenseActiveZombieLimit() => GetDefenseFieldLimit() + (m_hasSpawnDefenseBoss ? 1 : 0);

    /// <summary>How long a fallen horde zombie lies before it goes back to the pool (its death clip, with a margin).</summary>
    public const float DEFENSE_FALLEN_SECONDS = 1.5f;

    private const int DEFENSE_CANVAS_ROOM = 8;

    /// <summary>
    /// Once the horde's numbers are known: room in the horde list and under the spawn parent for a
    /// full field and the boss, and the pool readied for what the horde holds at once (the field, the
    /// fallen still lying there, the boss) and no more, so that spawning copies nothing.
    /// </summary>
    public void PrepareDefenseSpawn()
    {
        int total = GetDefenseTotalZombieCount();
        int field = GetDefenseFieldLimit();
        m_defenseZombieViewList.EnsureCapacity(field + 1);
        // The fallen of the last moments were on the field then or spawned since, one a spawn step.
        int fallen = CeilToInt(DEFENSE_FALLEN_SECONDS / GetDefenseSpawnInterval());
        int held = Math.Clamp(field + Math.Max(0, fallen), 0, total);
        int ex = CountExZombies();
        bool bossView = Resources.IsRegistered(ZombieTemplates.Folder + BOSS_ZOMBIE_VIEW_NAME);
        // Without its own template the boss is an Ex zombie.
        int standIn = bossView ? 0 : 1;
        int views = ZombieViewMgr.Instance.WarmHordePool(held + standIn, Math.Min(total - ex, held), Math.Min(ex, held) + standIn, 1 - standIn);
        // A horde zombie rests in the pool under the spawn parent, where any view may end up.
        ZombieViewMgr.Instance.ReserveZombieRoom(m_defenseSpawnPoint?.Parent ?? Transform, views);
        // Each of them walks with avoidance and has its own hurt burst.
        NavGraph.Active.ReserveAgents(views);
        // The boss shows its health bar, after the panels the fight may have shown by then.
        UISystem.Current.ReserveCanvases(DEFENSE_CANVAS_ROOM);
        WarmDefenseFieldFx(views);
    }

    public int GetDefenseBossSpawnStartCount() => Math.Max(0, GetDefenseTotalZombieCount() - GetDefenseMaxZombieCount());

    public void TrySpawnDefenseBossZombie()
    {
        var spawn = m_defenseSpawnPoint;
        if (m_hasSpawnDefenseBoss || spawn is null || m_defenseSpawnCount < GetDefenseBossSpawnStartCount()) return;
        var boss = CreateBossZombie(spawn.Parent ?? Transform, GetDefenseBossHp());
        if (boss is null) return;
        boss.canSpawnChip = false;
        if (boss is BossZombieView bossView)
        {
            bossView.SetZombieHordeDefenseBoss(true);
            bossView.curHp = bossView.maxHp;
            bossView.RefreshHP();
        }
        PlaceDefenseZombie(boss, spawn);
        SetDefenseFenceTarget(boss, GetMiddleDefenseFence());
        EnableBaseTree(boss);
        m_defenseBossZombieView = boss;
        m_defenseZombieViewList.Add(boss);
        m_hasSpawnDefenseBoss = true;
    }

    /// <summary>The wall nearest the middle of the list: n/2, then n/2 - 1, n/2 + 1, n/2 - 2, ...</summary>
    public static FenceView? GetMiddleDefenseFence(IReadOnlyList<FenceView?> fences)
    {
        int n = fences.Count;
        int mid = n / 2;
        for (int step = 0; step <= n; step++)
        {
            int a = mid - step, b = mid + step;
            if (a >= 0 && a < n && fences[a] is not null) return fences[a];
            if (step > 0 && b < n && fences[b] is not null) return fences[b];
        }
        return null;
    }

    public FenceView? GetMiddleDefenseFence() => GetMiddleDefenseFence(Fences);

    public void SetDefenseFenceTarget(ZombieView z, FenceView? fence)
    {
        var broken = GetBrokenDefenseFence();
        if (broken is not null && z.TrySetBrokenDefenseFenceTarget(broken)) return;
        z.SetDefenseFenceTarget(fence);
    }

    // ---- Queue slots ----

    public bool TryGetDefenseZombieHordeSlot(out FenceView.ZombieHordeSlotInfo slotInfo)
    {
        if (TryGetBrokenDefenseFenceSlot(out slotInfo)) return true;
        var fences = Fences;
        if (fences.Count == 0) return false;
        int m = GetDefenseZombieHordeSlotCount(fences);
        for (int index = 0; index < m; index++)
            if (TryGetDefenseZombieHordeSlot(index, fences, out slotInfo)) return true;
        return false;
    }

    public bool TryGetBrokenDefenseFenceSlot(out FenceView.ZombieHordeSlotInfo slotInfo)
    {
        slotInfo = default;
        var broken = GetBrokenDefenseFence();
        return broken is not null && broken.TryGetZombieHordeSlotInfo(0, out slotInfo);
    }

    public static int GetDefenseZombieHordeSlotCount(IReadOnlyList<FenceView> fences)
    {
        int m = 0;
        for (int i = 0; i < fences.Count; i++)
            if (fences[i] is { } f) m = Math.Max(m, f.GetZombieHordeSlotCount());
        return m;
    }

    /// <summary>One slot of that index from every wall that can give one, then one of them at random.</summary>
    public bool TryGetDefenseZombieHordeSlot(int slotIndex, IReadOnlyList<FenceView> fences, out FenceView.ZombieHordeSlotInfo slotInfo)
    {
        slotInfo = default;
        m_slotCandidates.Clear();
        for (int i = 0; i < fences.Count; i++)
        {
            var f = fences[i];
            if (f is not null && f.TryGetZombieHordeSlotInfo(slotIndex, out var info)) m_slotCandidates.Add(new ZombieHordeSlotCandidate(info, i));
        }
        if (m_slotCandidates.Count == 0) return false;
        var pick = m_slotCandidates[ToolMgr.Range(0, m_slotCandidates.Count)];
        m_slotCandidates.Clear();
        m_defenseFenceIndex = (pick.fenceIndex + 1) % fences.Count;
        slotInfo = pick.slot;
        return true;
    }

    /// <summary>Queue slots of every wall (a wall counts all its gaps' slots, broken or not).</summary>
    public int GetDefenseZombieHordeTotalSlotCount()
    {
        int n = 0;
        var fences = Fences;
        for (int i = 0; i < fences.Count; i++)
            if (fences[i] is { } f) n += f.GetZombieHordeTotalSlotCount();
        return n;
    }

    // ---- Broken walls ----

    public FenceView? GetBrokenDefenseFence()
    {
        var fences = Fences;
        var remembered = m_brokenDefenseFence;
        if (remembered is not null && remembered.IsAlive && remembered.IsBroken && Contains(fences, remembered)) return remembered;
        m_brokenDefenseFence = null;
        for (int i = 0; i < fences.Count; i++)
        {
            var f = fences[i];
            if (f is null || !f.IsBroken) continue;
            m_brokenDefenseFence = f;
            return f;
        }
        return null;
    }

    private static bool Contains(IReadOnlyList<FenceView> list, FenceView fence)
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], fence)) return true;
        return false;
    }

    /// <summary>What a test of the walls can set to answer as if a wall were down without a horde.</summary>
    public bool HasBrokenDefenseFenceOverride { get; set; }

    public bool HasBrokenDefenseFence() => HasBrokenDefenseFenceOverride || (m_isDefenseOpen && GetBrokenDefenseFence() is not null);

    public void OnFenceBroken(FenceView fence)
    {
        if (!m_isDefenseOpen || fence is null || !fence.IsBroken) return;
        m_brokenDefenseFence = fence;
        RefreshDefenseFenceRepairStateAfterBroken();
        RedirectDefenseZombiesToBrokenFence(fence);
    }

    public void RefreshDefenseFenceRepairStateAfterBroken()
    {
        var fences = Fences;
        for (int i = 0; i < fences.Count; i++) fences[i]?.RefreshRepairState();
    }

    public void RedirectDefenseZombiesToBrokenFence(FenceView fence)
    {
        for (int i = 0; i < m_defenseZombieViewList.Count; i++)
        {
            var z = m_defenseZombieViewList[i];
            if (IsValidDefenseZombie(z)) z.TrySetBrokenDefenseFenceTarget(fence);
        }
    }

    public FenceView? GetNextDefenseFence()
    {
        var fences = Fences;
        int n = fences.Count;
        if (n == 0) return null;
        int start = Math.Abs(m_defenseFenceIndex) % n;
        for (int k = 0; k < n; k++)
        {
            int i = (start + k) % n;
            if (fences[i] is null) continue;
            m_defenseFenceIndex = (i + 1) % n;
            return fences[i];
        }
        return null;
    }

    public void SetRandomFenceTarget(ZombieView z) => SetDefenseFenceTarget(z, GetNextDefenseFence());

    // ---- End of the horde ----

    public void RecycleDefenseZombieList()
    {
        var list = m_defenseZombieViewList;
        for (int i = 0; i < list.Count; i++)
        {
            var z = list[i];
            if (z is not null && z.IsAlive && z.GameObject.ActiveSelf) z.Recycle();
        }
        list.Clear();
        m_defenseBossZombieView = null;
    }

    /// <summary>After a lost defence the living horde walks off and recycles itself on arrival.</summary>
    public void LeaveDefenseZombieList()
    {
        var leave = WorldViewMgr.Instance.GetWorldChild(LEAVE_POS_PATH);
        var dir = m_defenseSpawnPoint is not null ? -m_defenseSpawnPoint.Forward : new Vector3(0f, 0f, -1f);
        // The new list replaces the horde list; a zombie leaves it when it arrives.
        var leaving = m_leaveZombieList;
        leaving.Clear();
        foreach (var z in m_defenseZombieViewList)
            if (z is not null && z.IsAlive && z.GameObject.ActiveSelf && z.curHp > 0) leaving.Add(z);
        m_leaveZombieList = m_defenseZombieViewList;
        m_defenseZombieViewList = leaving;
        m_leaveZombieList.Clear();
        for (int i = 0; i < leaving.Count; i++)
        {
            var zombie = leaving[i];
            var arrived = m_onLeavingZombieArrived ??= OnLeavingZombieArrived;
            if (leave is not null) zombie.LeaveDefenseTo(leave.Position, arrived);
            else zombie.LeaveDefense(dir, DEFENSE_LEAVE_DISTANCE, arrived);
        }
    }

    private Action<ZombieView>? m_onLeavingZombieArrived;

    private void OnLeavingZombieArrived(ZombieView zombie) => m_defenseZombieViewList.Remove(zombie);
}

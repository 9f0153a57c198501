/*
 * Places workers and residents at the walls for a defence, keeps them busy while it runs and
 * releases them afterwards. CacheDefenseWorkerPoints reads the stand points from the world;
 * PrepareDefenseWorkers then revives everyone, resets the hand-out of points and enrols them
 * through the Assign methods. While the defence is open, DefenseWorkerLoop calls
 * RefreshDefenseWorkers once a frame, which checks for a result, enrols late residents, sends
 * workers to damaged walls and arms the others. EndDefenseWorkers undoes the enrolment and empties
 * the defender lists, which the horde's numbers and the decision of the fight also read.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

// The defenders: stand points behind the walls, the hand-out, enrolling and reviving, the per-frame
// refresh (weapons, late residents, wall repairs during the fight) and the release at the end.
public sealed partial class ZombieHordeViewMgr
{
    public const float DEFENSE_WORKER_OVERFLOW_OFFSET = 1f;
    public const string DEFENCE_PATH = "Defence", DEFENCE_POS_NAME = "Pos", DEFENCE_WORKER_POS_NAME = "WorkerPos";

    /// <summary>
    /// Ties a stand point to the wall of its group, so that a defender placed there also learns
    /// which wall it belongs to. The wall is null when the group has none.
    /// </summary>
    public sealed class DefenseWorkerPointInfo(Transform? point, FenceView? fenceView)
    {
        public readonly Transform? point = point;
        public readonly FenceView? fenceView = fenceView;
    }

    /// <summary>Stand points by group: the first defenders spread one per group, later ones fill the rest in order.</summary>
    public sealed class DefensePointCollection
    {
        public readonly List<DefenseWorkerPointInfo> m_pointList = new();
        public readonly List<int> m_groupStartIndexList = new();
        /// <summary>
        /// Groups whose first point has not been handed out yet. The order carries no meaning,
        /// because removal swaps the last entry into the gap.
        /// </summary>
        public readonly List<int> m_waitUseGroupIndexList = new();
        /// <summary>
        /// Parallel to m_pointList: true once that point has been handed out. AddPoint and Clear
        /// keep the two lists the same length.
        /// </summary>
        public readonly List<bool> m_waitUsePointStateList = new();
        public int m_waitUsePointIndex;

        public int Count => m_pointList.Count;

        public void Clear()
        {
            m_pointList.Clear();
            m_groupStartIndexList.Clear();
            m_waitUseGroupIndexList.Clear();
            m_waitUsePointStateList.Clear();
            m_waitUsePointIndex = 0;
        }

        public void AddPoint(DefenseWorkerPointInfo info)
        {
            m_pointList.Add(info);
            m_waitUsePointStateList.Add(false);
        }

        /// <summary>
        /// Call it after the group's points were added, with the count from before. A group that
        /// added none is not recorded; its start index would otherwise lead to the next group's
        /// first point or past the end of the list.
        /// </summary>
        public void AddGroup(int startIndex)
        {
            if (m_pointList.Count > startIndex) m_groupStartIndexList.Add(startIndex);
        }

        /// <summary>
        /// Needed after the points are cached and before they are handed out: the list of waiting
        /// groups is filled here and nowhere else in this class, so without it no group would get
        /// its first defender.
        /// </summary>
        public void ResetWaitUse()
        {
            m_waitUsePointIndex = 0;
            m_waitUseGroupIndexList.Clear();
            for (int g = 0; g < m_groupStartIndexList.Count; g++) m_waitUseGroupIndexList.Add(g);
            for (int i = 0; i < m_waitUsePointStateList.Count; i++) m_waitUsePointStateList[i] = false;
        }

        public DefenseWorkerPointInfo? GetRandomGroupFirstPoint()
        {
            int n = m_waitUseGroupIndexList.Count;
            if (n == 0) return null;
            int k = ToolMgr.Range(0, n);
            int group = m_waitUseGroupIndexList[k];
            // The last entry overwrites the drawn one and the tail is dropped, which avoids
            // shifting the list.
            m_waitUseGroupIndexList[k] = m_waitUseGroupIndexList[n - 1];
            m_waitUseGroupIndexList.RemoveAt(n - 1);
            int index = m_groupStartIndexList[group];
            m_waitUsePointStateList[index] = true;
            return m_pointList[index];
        }

        /// <summary>
        /// Walks on from the last position and passes over points already given out as the first of
        /// their group. With points 0 to 4 and groups starting at 0 and 3, the first two defenders
        /// get 0 and 3 in random order, the next ones 1, 2 and 4, and after that the answer is
        /// null.
        /// </summary>
        public DefenseWorkerPointInfo? GetOrderedPoint()
        {
            while (m_waitUsePointIndex < m_pointList.Count && m_waitUsePointStateList[m_waitUsePointIndex]) m_waitUsePointIndex++;
            if (m_waitUsePointIndex >= m_pointList.Count) return null;
            int index = m_waitUsePointIndex++;
            m_waitUsePointStateList[index] = true;
            return m_pointList[index];
        }

        /// <summary>
        /// Ignores and leaves unchanged what has been handed out, so the same point can come up
        /// several times.
        /// </summary>
        public DefenseWorkerPointInfo? GetRandomPoint() => m_pointList.Count == 0 ? null : m_pointList[ToolMgr.Range(0, m_pointList.Count)];
    }

    /// <summary>
    /// Scratch list that GetAliveWorkerList refills on each call, so looking for a repair worker
    /// makes no new list.
    /// </summary>
    private readonly List<WorkerView> m_fenceRepairCandidates = new();

    // ---- Stand points ----

    public void CacheDefenseWorkerPoints()
    {
        // Both collections are emptied before the world is searched, so a world without the
        // defence node leaves no points of an earlier one behind.
        m_defenseWorkerPointCollection.Clear();
        m_defenseSurvivorPointCollection.Clear();
        var defence = WorldViewMgr.Instance.GetWorldChild(DEFENCE_PATH);
        if (defence is null) return;
        for (int g = 0; g < defence.ChildCount; g++)
        {
            var group = defence.GetChild(g);
            var pos = group.Find(DEFENCE_POS_NAME);
            if (pos is null) continue;
            // The wall is looked for on the group itself first and then among its children.
            var fence = group.GameObject.GetComponent<FenceView>() ?? group.GameObject.GetComponentInChildren<FenceView>(false);
            // The counts before the group's points are added become its start indices in the two
            // collections. They are kept apart because one group can hold points of both kinds.
            int workerStart = m_defenseWorkerPointCollection.Count, survivorStart = m_defenseSurvivorPointCollection.Count;
            for (int i = 0; i < pos.ChildCount; i++)
            {
                var p = pos.GetChild(i);
                if (p.GameObject.Name == DEFENCE_WORKER_POS_NAME) m_defenseWorkerPointCollection.AddPoint(new DefenseWorkerPointInfo(p, fence));
                else if (p.GameObject.Name == DEFENCE_POS_NAME) m_defenseSurvivorPointCollection.AddPoint(new DefenseWorkerPointInfo(p, fence));
            }
            m_defenseWorkerPointCollection.AddGroup(workerStart);
            m_defenseSurvivorPointCollection.AddGroup(survivorStart);
        }
    }

    public int GetDefensePointCount() => m_defenseWorkerPointCollection.Count + m_defenseSurvivorPointCollection.Count;

    public void ResetWaitUseDefenseWorkerPoints()
    {
        m_defenseWorkerPointCollection.ResetWaitUse();
        m_defenseSurvivorPointCollection.ResetWaitUse();
    }

    /// <summary>
    /// Spreads workers over the groups, then fills the remaining points in order, then repeats
    /// random ones. Residents' points serve when the world has no worker points; null comes back
    /// when it has neither kind.
    /// </summary>
    public DefenseWorkerPointInfo? GetDefenseWorkerPoint()
    {
        var c = m_defenseWorkerPointCollection;
        var p = c.GetRandomGroupFirstPoint() ?? c.GetOrderedPoint();
        if (p is not null) return p;
        return c.Count > 0 ? c.GetRandomPoint() : m_defenseSurvivorPointCollection.GetRandomPoint();
    }

    public DefenseWorkerPointInfo? GetDefenseSurvivorPoint()
    {
        var c = m_defenseSurvivorPointCollection;
        var p = c.GetRandomGroupFirstPoint() ?? c.GetOrderedPoint();
        if (p is not null) return p;
        // Without residents' points the residents share the workers' hand-out and use up its free
        // points. The two methods cannot call each other endlessly, because the worker side falls
        // back to GetRandomPoint and not to this method.
        return c.Count > 0 ? c.GetRandomPoint() : GetDefenseWorkerPoint();
    }

    /// <summary>
    /// The index is the number of workers enrolled before this one. With 6 points, indices 0 to 5
    /// stand on their point and index 6 is moved sideways.
    /// </summary>
    public Vector3 GetDefenseWorkerPos(int index, DefenseWorkerPointInfo info) => GetDefensePos(index, info, m_defenseWorkerPointCollection.Count);

    public Vector3 GetDefenseSurvivorPos(int index, DefenseWorkerPointInfo info) => GetDefensePos(index, info, m_defenseSurvivorPointCollection.Count);

    /// <summary>The point itself while points remain; beyond that one unit to its right or left.</summary>
    private static Vector3 GetDefensePos(int index, DefenseWorkerPointInfo info, int pointCount)
    {
        var p = info.point!;
        // A defender who borrows a point of the other kind because its own collection is empty has
        // a pointCount of 0, and so is moved aside even at index 0.
        if (index < pointCount) return p.Position;
        float side = ToolMgr.Range(0, 2) == 0 ? 1f : -1f;
        return p.Position + side * DEFENSE_WORKER_OVERFLOW_OFFSET * p.Right;
    }

    // ---- Enrolling ----

    public static void RecoverDefenseHuman(HumanView h, bool reviveDead, bool setIdleWhenRevive)
    {
        // One hit point is enough to count as living in the checks on curHp. Someone wounded but
        // above zero keeps the hit points they have.
        if (reviveDead && h.curHp <= 0) h.curHp = 1;
        h.SetAnimBool(FigureControllers.Dead, false);
        h.RefreshInjured();
        // Callers that go on to Relive pass false for setIdleWhenRevive, which leaves the Dead
        // state in place for that call to end.
        if (reviveDead && setIdleWhenRevive && h.state == HumanState.Dead) h.SetState(HumanState.Idle);
    }

    public static void RecoverDefenseWorker(WorkerView w) => RecoverDefenseHuman(w, true, true);

    public static void RecoverDefenseSurvivor(SurvivorView s) => RecoverDefenseHuman(s, true, true);

    public void PrepareDefenseWorkers()
    {
        m_defenseWorkerViewList.Clear();
        m_defenseSurvivorViewList.Clear();
        ResetWaitUseDefenseWorkerPoints();
        var humans = HumanViewMgr.Instance;
        // Everyone is revived before the first point is handed out. The rented worker joins only
        // while its hire is in use, and comes after the regular workers, who therefore get the
        // first choice of groups.
        foreach (var w in humans.workerViewList) if (w is not null) RecoverDefenseWorker(w);
        var rented = humans.adWorkerView is { adState: ADWorkerState.InUse } ad ? ad : null;
        if (rented is not null) RecoverDefenseWorker(rented);
        foreach (var w in humans.workerViewList) if (w is not null) AssignDefenseWorker(w);
        if (rented is not null) AssignDefenseWorker(rented);
        // Residents come after the workers, so if they have to share the workers' points they get
        // what is left.
        foreach (var s in humans.survivorViewList) if (s is not null) RecoverDefenseSurvivor(s);
        foreach (var s in humans.survivorViewList) if (s is not null) AssignDefenseSurvivor(s);
        // Room to record every resident who falls, so a fall grows no list.
        int residents = m_defenseSurvivorViewList.Count;
        m_deadDefenseSurvivorViewList.EnsureCapacity(residents);
        HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID).GetHumanTypeGroup(HumanType.Normal)?.ReserveDeadHumans(residents);
    }

    // What a fight keeps in play at once: kill coin texts, hit and heal bursts, each worker's flashes
    // and bullets in flight, the turret's fireballs and bursts.
    public const int DEFENSE_WARM_COIN_TEXTS = 60, DEFENSE_WARM_HITS = 40, DEFENSE_WARM_HEALS = 15;
    public const int DEFENSE_WARM_SHOTS_PER_WORKER = 3, DEFENSE_WARM_FIREBALLS = 2, DEFENSE_WARM_BURSTS = 3;
    private const int DEFENSE_OTHER_EFFECTS = 64;

    /// <summary>
    /// Fills the pools with what the fight uses at once, as the defence opens: its first heals and
    /// shots then take resting copies instead of building new ones in the middle of the fight. The
    /// kill coin texts and hit bursts follow the horde's numbers (<see cref="WarmDefenseFieldFx"/>).
    /// </summary>
    public void WarmDefensePools()
    {
        var pool = ObjectPool.Instance;
        pool.Prewarm(MyToolMgr.FX_POOL, CharConst.HEAL_FX, DEFENSE_WARM_HEALS);
        // Reads the enrolled workers, so PrepareDefenseWorkers has to run before this method.
        WorkerView.WarmShots(m_defenseWorkerViewList, DEFENSE_WARM_SHOTS_PER_WORKER);
        pool.Prewarm(DefenceTurretProxy.FX_POOL, DefenceTurretProxy.FIREBALL_FX, DEFENSE_WARM_FIREBALLS);
        pool.Prewarm(DefenceTurretProxy.FX_POOL, DefenceTurretProxy.EXPLOSION_FX, DEFENSE_WARM_BURSTS);
    }

    /// <summary>
    /// Once the horde's numbers are known: the pools hold the kill coin texts and the defenders' hit
    /// bursts a full field can keep up at once, with their timed returns and room in the lists of
    /// texts, sprites and effects shown, so a crowd's kills and blows make nothing. Each of the
    /// <paramref name="zombies"/> views the horde holds has a hurt burst of its own.
    /// </summary>
    public void WarmDefenseFieldFx(int zombies)
    {
        // Both needs are computed from the horde's counts, so the numbers should be built before
        // this call; otherwise the getters answer with their fallbacks.
        int texts = GetDefenseCoinTextNeed(), hits = GetDefenseHitFxNeed();
        // Beside the hurt and hit bursts: the flashes, heals, the turret's and the world's own.
        FrameSystems.Get<EffectSystem>().ReservePlaying(zombies + hits + DEFENSE_OTHER_EFFECTS);
        var pool = ObjectPool.Instance;
        pool.Prewarm(MyToolMgr.FX_POOL, BattleMgr.TEXT_SHOW_FX, texts);
        pool.Prewarm(MyToolMgr.FX_POOL, SurvivorView.HIT_FX, hits);
        Util.WarmSprite(DEFENSE_KILL_REWARD_ICON, GetTextShow.ICON_ATLAS);
        WorldText.ReserveActive(texts);
        SpriteRenderer.ReserveActive(texts);
        // The amounts for texts and hits are added to what the human manager reserves for itself,
        // so the fight does not eat into that room.
        MyToolMgr.ReserveFxReturns(HumanViewMgr.FX_RETURNS_RESERVED + texts + hits);
        TimeDelayCtrl.Instance.Reserve(HumanViewMgr.DELAYS_RESERVED + texts + hits);
    }

    /// <summary>
    /// The kill coin texts up at once: a text stays up for its time, so those showing were killed in
    /// that time, on the field when it began or spawned since (one a spawn step), the boss included.
    /// </summary>
    public int GetDefenseCoinTextNeed()
    {
        int killed = GetDefenseFieldLimit() + CeilToInt(BattleMgr.TEXT_SHOW_TIME / GetDefenseSpawnInterval()) + 1;
        // Bounded above by the whole horde plus its boss and below by 60. If the field held 24 and
        // a text lasted 10 spawn steps, killed would be 24 + 10 + 1 = 35, and the result 60.
        return Math.Max(DEFENSE_WARM_COIN_TEXTS, Math.Min(GetDefenseTotalZombieCount() + 1, killed));
    }

    /// <summary>
    /// The defenders' hit bursts up at once: a zombie lands one blow a swing, and a swing outlasts the
    /// burst, so no more than the field and the boss.
    /// </summary>
    public int GetDefenseHitFxNeed() => Math.Max(DEFENSE_WARM_HITS, Math.Min(GetDefenseTotalZombieCount(), GetDefenseFieldLimit()) + 1);

    /// <summary>
    /// Does nothing for a worker already enrolled, which keeps the list free of duplicates. Without
    /// a stand point the worker is left out silently, so a caller who needs to know must look in
    /// the list afterwards.
    /// </summary>
    public void AssignDefenseWorker(WorkerView? w)
    {
        if (w is null || m_defenseWorkerViewList.Contains(w)) return;
        // Taken before the worker is added, so the first one has index 0.
        int index = m_defenseWorkerViewList.Count;
        var point = GetDefenseWorkerPoint();
        if (point?.point is null) return;
        // Earlier activity is stopped before the post is set, and the post is set before the task
        // that uses it starts.
        w.StopAll();
        w.SetZombieHordeDefenseData(GetDefenseWorkerPos(index, point), point.point.Forward, point.point, point.fenceView);
        w.DoZombieHordeDefenseTask();
        m_defenseWorkerViewList.Add(w);
    }

    /// <summary>
    /// The residents' counterpart of AssignDefenseWorker, with its own list, index and points. A
    /// resident left without a point is tried again by SyncNewDefenseSurvivors on the next refresh.
    /// </summary>
    public void AssignDefenseSurvivor(SurvivorView? s)
    {
        if (s is null || m_defenseSurvivorViewList.Contains(s)) return;
        int index = m_defenseSurvivorViewList.Count;
        var point = GetDefenseSurvivorPoint();
        if (point?.point is null) return;
        s.StopAll();
        s.SetZombieHordeDefenseData(GetDefenseSurvivorPos(index, point), point.point.Forward, point.point, point.fenceView);
        s.DoZombieHordeDefenseTask();
        m_defenseSurvivorViewList.Add(s);
    }

    public void SyncNewDefenseSurvivors()
    {
        foreach (var s in HumanViewMgr.Instance.survivorViewList)
        {
            // Fallen residents stay in the defender list, and this test passes them over. Removing
            // them at death would make the next line revive them in the middle of the fight.
            if (s is null || s.humanInfo is null || m_defenseSurvivorViewList.Contains(s)) continue;
            RecoverDefenseSurvivor(s);
            AssignDefenseSurvivor(s);
        }
    }

    // ---- Per-frame refresh ----

    public void StartDefenseWorkerUpdate()
    {
        // The handle doubles as the sign that a loop is running, so repeated calls start no second
        // one. The loop clears it when it ends by itself.
        if (m_coDefenseWorker is not null || !m_isDefenseOpen) return;
        m_coDefenseWorker = MyCoDelegator.Coroutine(DefenseWorkerLoop());
    }

    private IEnumerator DefenseWorkerLoop()
    {
        while (m_isDefenseOpen)
        {
            RefreshDefenseWorkers();
            yield return null;
        }
        m_coDefenseWorker = null;
    }

    /// <summary>
    /// One step of the fight. Deaths are recorded and the result is checked before late residents
    /// join, so a newcomer cannot turn a defence whose last defender has just fallen.
    /// </summary>
    public void RefreshDefenseWorkers()
    {
        PruneDefenseZombieList();
        RecordDeadDefenseSurvivors();
        if (CheckDefenseFail() || CheckDefenseWin()) return;
        SyncNewDefenseSurvivors();
        RefreshDefenseFenceRepairWorkers();
        for (int i = 0; i < m_defenseWorkerViewList.Count; i++)
        {
            var w = m_defenseWorkerViewList[i];
            if (w.state == HumanState.Dead) continue;
            // A worker sent to a wall is left unarmed here and belongs to the repair until the
            // wall has no task left; the world manager is then told that this worker is finished.
            var fence = w.repairFenceView;
            if (fence is not null)
            {
                if (!fence.HasRepairTask) WorldViewMgr.Instance.OnFenceRepairTaskFinished(fence, w);
            }
            else if (!w.readyToDefense) w.SetWeapon();
        }
        for (int i = 0; i < m_defenseSurvivorViewList.Count; i++)
        {
            var s = m_defenseSurvivorViewList[i];
            // Residents count as living only with both a state other than Dead and hit points
            // left, whereas workers are judged by state alone. The same split is used by the
            // decision and the target search.
            if (s.state != HumanState.Dead && s.curHp > 0 && !s.readyToDefense) s.SetWeapon();
        }
        // Checked again so that a change made by the steps above is decided in this frame. A win
        // is asked for only if the defence is not lost or already decided.
        if (!CheckDefenseFail()) CheckDefenseWin();
    }

    // ---- Wall repairs during the defence ----

    public void RefreshDefenseFenceRepairWorkers()
    {
        var broken = GetBrokenDefenseFence();
        if (broken is not null)
        {
            if (broken.CanContinueBrokenRepairTaskInZombieHorde && !broken.HasRepairWorker()) TryAssignDefenseFenceRepairWorker(broken);
            // Returns even when the broken wall cannot be worked on, so no worker is sent to
            // another wall while one is broken.
            return;
        }
        var fences = Fences;
        for (int i = 0; i < fences.Count; i++)
        {
            var f = fences[i];
            if (f is not null && f.HasRepairTask && !f.HasRepairWorker()) TryAssignDefenseFenceRepairWorker(f);
        }
    }

    public bool TryAssignDefenseFenceRepairWorker(FenceView? fence)
    {
        if (!m_isDefenseOpen || fence is null || !fence.HasRepairTask || fence.HasRepairWorker()) return false;
        // Repeats the broken wall rule for callers that come here directly: while a wall is
        // broken, a wall that may not continue its broken repair gets nobody.
        if (GetBrokenDefenseFence() is not null && !fence.CanContinueBrokenRepairTaskInZombieHorde) return false;
        var w = GetFenceRepairWorker(fence);
        if (w is null) return false;
        // The worker drops its present building work and its target before it receives the wall,
        // so that it does not carry an attack over into the repair.
        w.StopBuilding(false);
        w.targetZombie = null;
        w.hasAttack = false;
        w.SetRepairFenceView(fence);
        return true;
    }

    /// <summary>A random living, free defender of that wall; else one of all living, free defenders.</summary>
    public WorkerView? GetFenceRepairWorker(FenceView fence)
    {
        var list = GetAliveWorkerList(fence);
        // The second call refills the same scratch list without the wall filter, so any free
        // living worker will do when the wall's own defenders are dead or busy.
        if (list.Count == 0) list = GetAliveWorkerList(null);
        if (list.Count == 0) return null;
        var w = list[ToolMgr.Range(0, list.Count)];
        // Emptied after the draw so that the field holds no views between calls.
        list.Clear();
        return w;
    }

    /// <summary>
    /// A null fence switches the wall filter off. The returned list is the shared scratch list: use
    /// it before the next call and do not keep it.
    /// </summary>
    public List<WorkerView> GetAliveWorkerList(FenceView? fence)
    {
        var list = m_fenceRepairCandidates;
        list.Clear();
        foreach (var w in m_defenseWorkerViewList)
        {
            if (w.state == HumanState.Dead || w.HasBuildTask) continue;
            if (fence is not null && !ReferenceEquals(GetWorkerFence(w), fence)) continue;
            list.Add(w);
        }
        return list;
    }

    public static FenceView? GetWorkerFence(WorkerView w) => w.GetZombieHordeDefenseFence();

    public bool TryReturnFenceRepairWorkerToDefense(WorkerView? w)
    {
        if (!m_isDefenseOpen || w is null || !m_defenseWorkerViewList.Contains(w)) return false;
        ReturnWorkerToDefense(w);
        return true;
    }

    public static void ReturnWorkerToDefense(WorkerView w) => w.ReturnToZombieHordeDefense();

    // ---- The rented worker ----

    public bool TryAddDefenseWorker(WorkerView? w)
    {
        if (!m_isDefenseOpen || w is null || m_defenseWorkerViewList.Contains(w)) return false;
        RecoverDefenseWorker(w);
        AssignDefenseWorker(w);
        // Looks the worker up again because AssignDefenseWorker gives no answer when it finds no
        // stand point.
        return m_defenseWorkerViewList.Contains(w);
    }

    /// <summary>The rented worker leaves mid-defence: out of the defenders at once, revived first when it is down.</summary>
    public bool TryLeaveDefenseADWorker(ADWorkerView? ad, Vector3 leavePos)
    {
        // Remove both tests membership and takes the worker out, so from here on it no longer
        // counts as a living defender when the fight is decided.
        if (!m_isDefenseOpen || ad is null || !m_defenseWorkerViewList.Remove(ad)) return false;
        LeaveDefenseADWorker(ad, leavePos);
        return true;
    }

    public static void LeaveDefenseADWorker(ADWorkerView ad, Vector3 leavePos)
    {
        ClearDefenseWorker(ad);
        if (ad.state == HumanState.Dead)
        {
            // The state is left as Dead for Relive, and the walk out of the shelter waits in its
            // callback, so a fallen worker does not set off before it is up.
            RecoverDefenseHuman(ad, true, false);
            ad.Relive(() => ad.LeaveShelter(leavePos));
        }
        else ad.LeaveShelter(leavePos);
    }

    public static void ClearDefenseWorker(WorkerView w)
    {
        w.targetZombie = null;
        w.hasAttack = false;
        w.EndZombieHordeDefenseTask();
        w.HideWeapon();
        w.StopAnim();
        w.StopBuilding(true);
    }

    // ---- End of a defence ----

    public void EndDefenseWorkers(bool doSomething, bool recoverDead, bool resumeSurvivor)
    {
        foreach (var w in m_defenseWorkerViewList)
        {
            if (w is null) continue;
            w.BringInsideWalls();
            w.targetZombie = null;
            w.hasAttack = false;
            w.EndZombieHordeDefenseTask();
            w.HideWeapon();
            // A fallen worker goes through Relive, whose callback takes up the work; the living
            // are set idle and sent on at once.
            if (recoverDead && w.state == HumanState.Dead) RecoverDeadDefenseWorker(w, doSomething);
            else
            {
                w.StopBuilding(true);
                if (doSomething && w.state != HumanState.Dead)
                {
                    w.SetState(HumanState.Idle);
                    w.DoSomething();
                }
            }
        }
        m_defenseWorkerViewList.Clear();
        foreach (var s in m_defenseSurvivorViewList)
        {
            if (s is null) continue;
            s.BringInsideWalls();
            // Read before the task is ended, so it rests on what the fight left. The list of
            // recorded dead catches a resident whose state and hit points no longer show the fall.
            bool dead = recoverDead && (s.state == HumanState.Dead || s.curHp <= 0 || m_deadDefenseSurvivorViewList.Contains(s));
            s.targetZombie = null;
            s.hasAttack = false;
            s.EndZombieHordeDefenseTask();
            s.HideWeapon();
            if (dead)
            {
                m_deadDefenseSurvivorViewList.Remove(s);
                RecoverDeadDefenseSurvivor(s, doSomething, resumeSurvivor);
            }
            else if ((doSomething || resumeSurvivor) && s.state != HumanState.Dead && s.curHp > 0) s.ResumeDailyTask();
        }
        m_defenseSurvivorViewList.Clear();
        // Drops the entries that the loop did not revive, for example when recoverDead is false,
        // so the next defence starts with nobody marked as dead.
        m_deadDefenseSurvivorViewList.Clear();
        HumanViewMgr.Instance.RefreshSurvivorData(false);
    }

    public static void RecoverDeadDefenseWorker(WorkerView w, bool doSomething)
    {
        RecoverDefenseHuman(w, true, false);
        w.Relive(() =>
        {
            // The state is tested again because this runs when Relive calls back, not when it is
            // requested. An interrupted building job goes before a new activity.
            if (!doSomething || w.state == HumanState.Dead) return;
            if (!w.TryResumeBuildTask()) w.DoSomething();
        });
    }

    public static void RecoverDeadDefenseSurvivor(SurvivorView s, bool doSomething, bool resumeSurvivor)
    {
        RecoverDefenseHuman(s, true, false);
        s.Relive(() =>
        {
            if ((doSomething || resumeSurvivor) && s.state != HumanState.Dead && s.curHp > 0) s.ResumeDailyTask();
        });
    }
}

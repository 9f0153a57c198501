/*
 * Keeps one wall's hit points and repair task, and derives its model, shadow, navmesh cuts,
 * interface and repair rights from them. Create loads the save, finds the child nodes and shows
 * the matching look. After that, damage and repair both go through SetHp, which refreshes the
 * look, drops a repair task that is no longer allowed, redraws the interface, saves, and reports a
 * break last. A repair goes from TryCreateRepairTask through booked and delivered items to
 * CompleteRepairTask, which turns the full count into hit points. Whether the horde defence is
 * open decides which walls may be repaired and whether SaveFenceData writes.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// One segment of the wall round the base: hit points with a cap per damage window, four looks by
/// damage, cuts that close its gaps until it breaks, a repair task that workers feed with five
/// items, and its hit points and delivered items saved per wall.
/// </summary>
public partial class FenceView : Behaviour
{
    /// <summary>
    /// The numbers carry meaning: a higher value is a worse state, which RefreshStage compares to
    /// detect damage, and the value minus one is the index of the model child that SetStageModel
    /// shows. Reordering the stages breaks both.
    /// </summary>
    public enum FenceDamageStage
    {
        None = 0,
        Normal = 1,
        DamageOne = 2,
        DamageTwo = 3,
        Broken = 4,
    }

    public sealed class FenceRepairTaskInfo
    {
        public WorldResType resType;
        public int targetCount;
        public int resCount;
        /// <summary>
        /// Items booked by workers but not yet delivered. They lower what other workers are asked
        /// to bring, yet do not count towards completion and are not saved, so a loaded task starts
        /// with none.
        /// </summary>
        public int waitAddCount;
        public WorkerView? workerView;

        public FenceRepairTaskInfo(WorldResType resType, int targetCount)
        {
            this.resType = resType;
            this.targetCount = Math.Max(1, targetCount);
        }

        /// <summary>
        /// The chained constructor runs first and makes the target at least 1, so the clamp has a
        /// valid range whatever count is passed.
        /// </summary>
        public FenceRepairTaskInfo(WorldResType resType, int targetCount, int resCount) : this(resType, targetCount) =>
            this.resCount = Math.Clamp(resCount, 0, this.targetCount);

        public bool IsComplete => resCount >= targetCount;
    }

    public const int DEFAULT_MAX_HP = 200;
    public const float HURT_CD_TIME = 20f;
    /// <summary>
    /// Share of maximum hit points that one damage window lets through: 50 points for a wall of
    /// 200.
    /// </summary>
    public const float HURT_CD_MAX_DAMAGE_PERCENT = 0.25f;
    public const float ZOMBIE_HORDE_REPAIR_HP_PERCENT = 0.5f;
    public const float REPAIR_METAL_HP_PERCENT = 0.5f;
    public const float REPAIR_CHIP_HP_PERCENT = 0.2f;
    public const float DAMAGE_ONE_PERCENT = 0.8f;
    public const float DAMAGE_TWO_PERCENT = 0.4f;
    public const float REPAIR_ADD_HP_PERCENT = 0.4f;
    public const int REPAIR_NEED_RES_COUNT = 5;
    public const float BROKEN_FX_SHOW_TIME = 1f;
    public const float HURT_SHAKE_TIME = 0.15f;
    public const int HURT_SHAKE_VIBRATO = 8;
    public const float HURT_SHAKE_RANDOMNESS = 45f;
    public static readonly Vector3 HURT_SHAKE_STRENGTH = new(0.08f, 0f, 0.08f);
    public const string FENCE_HP_KEY = "FenceHp", FENCE_REPAIR_RES_COUNT_KEY = "FenceRepairResCount";

    public int m_maxHp = DEFAULT_MAX_HP;
    public int m_curHp = DEFAULT_MAX_HP;
    public FenceDamageStage m_currentStage;
    public FenceRepairTaskInfo? m_repairTaskInfo;
    /// <summary>
    /// Seconds left in the current damage window. At zero no window is open, and the next hit that
    /// asks for its allowance opens one.
    /// </summary>
    public float m_hurtCD;
    public int m_hurtCDDamage;
    public readonly List<GameObject> m_stageModelList = new();
    public Transform? m_modelRoot;
    public Vector3 m_modelRootInitLocalPos;
    public bool m_isRepairRootShow, m_hasBindUIEvent, m_hasModelRootInitLocalPos;
    public Tween? m_tweenerShake;

    private GameObject? m_brokenFx, m_shadow, m_shadowBroken, m_cutsRoot;
    private Transform? m_uiRoot, m_uiBtn, m_uiRepair, m_uiHp;
    private Image? m_hpFill;
    private readonly List<NavCut> m_cuts = new();
    private bool m_created;
    private float m_shakeTime, m_shakeAngle, m_brokenFxTime;
    private ParticleEffect[]? m_brokenFxParts;

    public int CurHp => m_curHp;
    public int MaxHp => m_maxHp;
    public bool IsBroken => m_curHp <= 0;
    public bool HasRepairTask => m_repairTaskInfo is not null;
    public bool NeedRepair => CanRepair();
    public bool IsRepairTaskComplete => m_repairTaskInfo is { IsComplete: true };
    public bool CanContinueBrokenRepairTaskInZombieHorde => ZombieHordeViewMgr.Instance.IsDefenseOpen && IsBroken && HasRepairTask;
    public WorkerView? RepairWorker => m_repairTaskInfo?.workerView;

    // ---- Creation ----

    protected override void Start() => Create();

    /// <summary>Once per wall: loads its save, caches its nodes and shows its look without an effect.</summary>
    public void Create()
    {
        // Start also calls this, so without the guard a wall created earlier would reload its save
        // and lose its current state.
        if (m_created) return;
        m_created = true;
        // Keeps the divisions by maximum hit points valid and gives the clamps in loading and
        // SetHp a proper range. It must come before loading, which uses the maximum as the default
        // and upper limit.
        m_maxHp = Math.Max(1, m_maxHp);
        m_curHp = m_maxHp;
        LoadFenceData();
        m_currentStage = FenceDamageStage.None;
        m_hurtCD = 0f;
        m_hurtCDDamage = 0;
        CacheNodes();
        StopShake();
        MyToolMgr.SetActiveExpend(m_brokenFx, false);
        CacheNavmeshCuts();
        // Forced, because the stage was just set to None: the loaded look has to be applied even
        // to an intact wall, and a wall loaded as damaged must not play the effect. It needs the
        // nodes cached above.
        RefreshStage(true);
        RefreshWallUI();
    }

    private void CacheNodes()
    {
        m_brokenFx = Transform.Find("brokenFX")?.GameObject;
        // The broken effect stays off until the wall breaks: its parts are found and sized now, not at the first break.
        if (m_brokenFx is not null && m_brokenFxParts is null)
        {
            m_brokenFxParts = m_brokenFx.GetComponentsInChildren<ParticleEffect>(true).ToArray();
            foreach (var fx in m_brokenFxParts) fx.EnsureCapacity();
        }
        m_shadow = Transform.Find("wall_shadow")?.GameObject;
        m_shadowBroken = Transform.Find("wall_shadow_broken")?.GameObject;
        m_cutsRoot = Transform.Find("NavmeshCuts")?.GameObject;
        m_modelRoot ??= Transform.Find("model") ?? Transform.Find("Model");
        // The rest position is read only once. A later read could fall in the middle of a shake
        // and make the displaced position the new rest point.
        if (m_modelRoot is not null && !m_hasModelRootInitLocalPos)
        {
            m_hasModelRootInitLocalPos = true;
            m_modelRootInitLocalPos = m_modelRoot.LocalPosition;
        }
        m_cuts.Clear();
        if (m_cutsRoot is not null) m_cuts.AddRange(m_cutsRoot.GetComponentsInChildren<NavCut>(true));
        CacheUI();
    }

    private void CacheUI()
    {
        m_uiRoot = Transform.Find("WallUIRoot");
        if (m_uiRoot is null) return;
        m_uiBtn = m_uiRoot.Find("btn");
        m_uiRepair = m_uiRoot.Find("Repair");
        m_uiHp = m_uiRoot.Find("HP");
        m_hpFill = Util.GetChildControl<Image>(m_uiRoot.GameObject, "HP/Percent");
        // RefreshWallUI can call this again while the interface root is missing, so the nodes may
        // be looked up more than once, but the click handlers are added a single time; a second
        // listener would run each click twice.
        if (m_hasBindUIEvent) return;
        m_hasBindUIEvent = true;
        var btn = Util.GetChildControl<Button>(m_uiRoot.GameObject, "btn/dialog") ?? Util.GetChildControl<Button>(m_uiRoot.GameObject, "btn");
        btn?.OnClick.AddListener(OnRepairClick);
        Util.GetChildControl<Button>(m_uiRoot.GameObject, "Repair/btnAD")?.OnClick.AddListener(OnRepairADClick);
    }

    protected override void OnDisable()
    {
        m_brokenFxTime = 0f;
        // Update no longer steps the shake while the wall is disabled, so the model is put back on
        // its rest point here.
        StopShake();
    }

    protected override void Update()
    {
        StepShake(FrameTime.DeltaTime);
        StepBrokenFx(FrameTime.DeltaTime);
        // The window runs down with frame time and is not extended by further hits. When it ends,
        // the spent damage is cleared with it.
        if (m_hurtCD > 0f)
        {
            m_hurtCD -= FrameTime.DeltaTime;
            if (m_hurtCD <= 0f)
            {
                m_hurtCD = 0f;
                m_hurtCDDamage = 0;
            }
        }
        var cam = CameraViewMgr.Instance.m_camera;
        if (m_uiRoot is not null && m_uiRoot.GameObject.ActiveInHierarchy && cam is not null)
            m_uiRoot.Rotation = cam.Transform.Rotation;
    }

    // ---- Damage ----

    public FenceDamageStage GetDamageStage()
    {
        // With 200 maximum hit points, 161 to 200 is Normal, 81 to 160 DamageOne, 1 to 80
        // DamageTwo and 0 Broken. The limits belong to the worse stage, and zero is tested first
        // because its ratio would otherwise match DamageTwo.
        if (m_curHp <= 0) return FenceDamageStage.Broken;
        float ratio = (float)m_curHp / m_maxHp;
        if (ratio <= DAMAGE_TWO_PERCENT) return FenceDamageStage.DamageTwo;
        if (ratio <= DAMAGE_ONE_PERCENT) return FenceDamageStage.DamageOne;
        return FenceDamageStage.Normal;
    }

    public float GetHpPercent() => m_maxHp <= 0 ? 0f : (float)m_curHp / m_maxHp;

    public void Hurt(int damage)
    {
        // Negative damage and a broken wall are ignored altogether. A hit of zero, or one the
        // window absorbs completely, still shakes the wall because the shake comes before the cap.
        if (damage < 0 || IsBroken) return;
        PlayHurtShake();
        if (damage == 0) return;
        int allowed = GetHurtCDDamage(damage);
        if (allowed > 0) SetHp(m_curHp - allowed);
    }

    /// <summary>
    /// Applies the whole hit: it neither asks the damage window for an allowance nor counts against
    /// it, so a capped hit afterwards has its usual room.
    /// </summary>
    public void HurtWithoutCD(int damage)
    {
        if (damage < 0 || IsBroken) return;
        PlayHurtShake();
        if (damage > 0) SetHp(m_curHp - damage);
    }

    public float GetHurtCDTime() => ZombieHordeViewMgr.Instance.GetDefenseFenceHurtCDTime(HURT_CD_TIME);

    /// <summary>
    /// Rounded up and at least 1, so even a wall with very few hit points can be hurt in each
    /// window: 200 gives 50, and 3 gives 1.
    /// </summary>
    public int GetHurtCDMaxDamage() => Math.Max(1, (int)MathF.Ceiling(HURT_CD_MAX_DAMAGE_PERCENT * m_maxHp));

    /// <summary>How much of a hit the current damage window still lets through; the first hit after a window starts the next.</summary>
    public int GetHurtCDDamage(int damage)
    {
        if (m_hurtCD <= 0f)
        {
            m_hurtCD = GetHurtCDTime();
            m_hurtCDDamage = 0;
        }
        // With a cap of 50, three hits of 30 in one window take 30, then 20, then 0. Asking has a
        // side effect, since the granted amount is booked at once, so a call made only to preview
        // a hit would use up the allowance.
        int left = GetHurtCDMaxDamage() - m_hurtCDDamage;
        if (left <= 0) return 0;
        int taken = Math.Min(damage, left);
        m_hurtCDDamage += taken;
        return taken;
    }

    /// <summary>
    /// The order matters: the repair task is checked against the new hit points before the
    /// interface and the save read it, so neither shows nor stores a task that has just become
    /// invalid.
    /// </summary>
    public void SetHp(int hp)
    {
        int old = m_curHp;
        m_curHp = Math.Clamp(hp, 0, m_maxHp);
        RefreshStage(false);
        CheckRepairTaskValid();
        RefreshWallUI();
        SaveFenceData();
        // Reported only on the step from above zero to zero, so setting a broken wall to zero
        // again does not repeat it. It comes last, when the look, task and interface already match
        // the break.
        if (old > 0 && m_curHp <= 0) ZombieHordeViewMgr.Instance.OnFenceBroken(this);
    }

    public void RefreshStage(bool force)
    {
        var stage = GetDamageStage();
        if (force)
        {
            m_currentStage = stage;
            SetStageModel(stage);
            return;
        }
        if (stage == m_currentStage) return;
        var old = m_currentStage;
        m_currentStage = stage;
        SetStageModel(stage);
        // Plays on each change to a worse stage, not just on the final break; a repair that
        // improves the stage changes the model silently.
        if (old != FenceDamageStage.None && stage > old) PlayBrokenFx();
    }

    /// <summary>
    /// Cuts and shadows are switched before the check for model children, so a wall without a model
    /// still opens or closes its gap.
    /// </summary>
    public void SetStageModel(FenceDamageStage stage)
    {
        m_stageModelList.Clear();
        if (m_modelRoot is not null)
            for (int i = 0; i < m_modelRoot.ChildCount; i++) m_stageModelList.Add(m_modelRoot.GetChild(i).GameObject);
        bool broken = stage == FenceDamageStage.Broken;
        MyToolMgr.SetActiveExpend(m_cutsRoot, !broken);
        foreach (var cut in m_cuts) cut.Enabled = !broken;
        MyToolMgr.SetActiveExpend(m_shadow, !broken);
        MyToolMgr.SetActiveExpend(m_shadowBroken, broken);
        if (m_stageModelList.Count == 0) return;
        // Normal shows child 0 and Broken child 3. With fewer children the index is clamped, so a
        // wall with two models shows the second for every stage from DamageOne on.
        int shown = Math.Clamp((int)stage - 1, 0, m_stageModelList.Count - 1);
        for (int i = 0; i < m_stageModelList.Count; i++) MyToolMgr.SetActiveExpend(m_stageModelList[i], i == shown);
    }

    public void PlayBrokenFx()
    {
        if (m_brokenFx is null) return;
        MyToolMgr.SetActiveExpend(m_brokenFx, true);
        m_brokenFxParts ??= m_brokenFx.GetComponentsInChildren<ParticleEffect>(true).ToArray();
        foreach (var fx in m_brokenFxParts) fx.Play();
        m_brokenFxTime = BROKEN_FX_SHOW_TIME;
    }

    private void StepBrokenFx(float dt)
    {
        if (m_brokenFxTime <= 0f) return;
        m_brokenFxTime -= dt;
        if (m_brokenFxTime <= 0f) MyToolMgr.SetActiveExpend(m_brokenFx, false);
    }

    /// <summary>
    /// The hit shake: the model root swings about its rest point, 8 times in 0.15 s, fading out, each
    /// swing turned up to 45 degrees from the last. Stepped by the wall itself, so a horde's hits
    /// allocate nothing.
    /// </summary>
    public void PlayHurtShake()
    {
        // Hits outside an open defence do not shake. Stopping the old shake first puts the model
        // back at rest, so repeated hits restart the motion instead of adding up offsets.
        if (!ZombieHordeViewMgr.Instance.IsDefenseOpen || m_modelRoot is null) return;
        StopShake();
        m_shakeTime = HURT_SHAKE_TIME;
        m_shakeAngle = GameRandom.Range(0f, MathF.PI * 2f);
    }

    public bool IsShaking => m_shakeTime > 0f;

    private void StepShake(float dt)
    {
        if (m_shakeTime <= 0f || m_modelRoot is null) return;
        m_shakeTime -= dt;
        if (m_shakeTime <= 0f)
        {
            StopShake();
            return;
        }
        float done = 1f - m_shakeTime / HURT_SHAKE_TIME;
        // The elapsed share runs from 0 to just under 1, which gives swing numbers 0 to 7.
        int swing = (int)(done * HURT_SHAKE_VIBRATO);
        // The turn depends only on the swing number, so the direction holds still within a swing
        // and needs no stored state. Measured from the random start angle, swing 1 lies at 157.5
        // degrees and swing 2 at 270.
        float angle = m_shakeAngle + swing * (MathF.PI - HURT_SHAKE_RANDOMNESS * (MathF.PI / 180f) * ((swing * 7 % 5) / 4f));
        // The sine is zero wherever the swing number changes, so the model is at its rest point
        // when the direction jumps. At a share of 0.3125, in the middle of swing 2, the sine is 1
        // and the fade leaves 0.6875 of the strength.
        float amount = MathF.Sin(done * HURT_SHAKE_VIBRATO * MathF.PI) * (1f - done);
        m_modelRoot.LocalPosition = m_modelRootInitLocalPos + new Vector3(MathF.Cos(angle) * HURT_SHAKE_STRENGTH.X, 0f, MathF.Sin(angle) * HURT_SHAKE_STRENGTH.Z) * amount;
    }

    private void StopShake()
    {
        m_tweenerShake?.Kill();
        m_tweenerShake = null;
        m_shakeTime = 0f;
        ResetModelRoot();
    }

    private void ResetModelRoot()
    {
        if (m_modelRoot is not null && m_hasModelRootInitLocalPos) m_modelRoot.LocalPosition = m_modelRootInitLocalPos;
    }

    // ---- Repair ----

    public bool CanRepair()
    {
        // Outside a defence any missing hit point is enough, broken walls included. During one, a
        // broken wall can only go on with a task it already has; it cannot start a new one.
        if (!ZombieHordeViewMgr.Instance.IsDefenseOpen) return m_curHp < m_maxHp;
        return CanRepairInZombieHorde() || CanContinueBrokenRepairTaskInZombieHorde;
    }

    public bool CanCreateRepairTask() => CanRepair();
    public bool CanShowWallRepairTaskUI() => CanRepair();
    public bool CanShowManualRepairBtn() => CanRepair();

    /// <summary>
    /// Half health itself is too much: with 200 maximum, 99 qualifies and 100 does not. One broken
    /// defence fence blocks this route for the standing walls as well.
    /// </summary>
    public bool CanRepairInZombieHorde() =>
        !ZombieHordeViewMgr.Instance.HasBrokenDefenseFence() && m_curHp > 0 && m_curHp < m_maxHp && GetHpPercent() < ZOMBIE_HORDE_REPAIR_HP_PERCENT;

    public bool CanRepairNotBroken() => m_curHp > 0 && m_curHp < m_maxHp;

    public WorldResType GetRepairNeedResTypeByHp() => ResTypeFor(m_curHp);

    /// <summary>
    /// With 200 maximum hit points, 101 and above need Metal, 41 to 100 Chip, and 40 or less
    /// Crystal.
    /// </summary>
    private WorldResType ResTypeFor(int hp)
    {
        if (m_maxHp <= 0) return WorldResType.Crystal;
        float ratio = (float)hp / m_maxHp;
        if (ratio > REPAIR_METAL_HP_PERCENT) return WorldResType.Metal;
        if (ratio > REPAIR_CHIP_HP_PERCENT) return WorldResType.Chip;
        return WorldResType.Crystal;
    }

    public bool TryCreateRepairTask()
    {
        if (!CanCreateRepairTask()) return false;
        // An existing task is kept with its deliveries, bookings and worker. Its item type was
        // fixed when it was made, so later damage does not change what workers must bring.
        m_repairTaskInfo ??= new FenceRepairTaskInfo(GetRepairNeedResTypeByHp(), REPAIR_NEED_RES_COUNT);
        RefreshWallUI();
        return true;
    }

    /// <summary>
    /// Not a plain query: the returned load is booked on the task, so a caller that gives up must
    /// release it through RemoveRepairWaitRes.
    /// </summary>
    public Dictionary<WorldResType, int> GetRepairNeedResCountDic(int maxResCount)
    {
        var map = new Dictionary<WorldResType, int>();
        FillRepairNeedResCountDic(map, maxResCount);
        return map;
    }

    /// <summary>The same load, booked into <paramref name="map"/> (emptied first) so a worker keeps one dictionary for its loads.</summary>
    public void FillRepairNeedResCountDic(Dictionary<WorldResType, int> map, int maxResCount)
    {
        map.Clear();
        var task = m_repairTaskInfo;
        if (maxResCount <= 0 || task is null) return;
        // With 5 needed, 2 delivered and 1 booked, a worker able to carry 4 is given 2, and the
        // booked count becomes 3. Booking here keeps two workers from fetching the same items.
        int n = Math.Min(maxResCount, Math.Max(0, task.targetCount - task.resCount - task.waitAddCount));
        if (n <= 0) return;
        map[task.resType] = n;
        task.waitAddCount += n;
        RefreshWallUI();
    }

    public int GetRepairNeedResCount(WorldResType type)
    {
        var task = m_repairTaskInfo;
        return task is null || task.resType != type ? 0 : Math.Max(0, task.targetCount - task.resCount - task.waitAddCount);
    }

    public void AddRepairWaitRes(WorldResType type, int count)
    {
        var task = m_repairTaskInfo;
        if (task is null || task.resType != type || count <= 0) return;
        task.waitAddCount += count;
        RefreshWallUI();
    }

    public void RemoveRepairWaitRes(WorldResType type, int count)
    {
        var task = m_repairTaskInfo;
        if (task is null || task.resType != type || count <= 0) return;
        task.waitAddCount = Math.Max(0, task.waitAddCount - count);
        RefreshWallUI();
    }

    /// <summary>
    /// Moves items from booked to delivered and saves the count. Reaching the target does not
    /// finish the repair; that takes a call to CompleteRepairTask.
    /// </summary>
    public void AddRepairRes(WorldResType type, int count)
    {
        var task = m_repairTaskInfo;
        if (task is null || task.resType != type || count <= 0) return;
        task.resCount = Math.Min(task.targetCount, task.resCount + count);
        task.waitAddCount = Math.Max(0, task.waitAddCount - count);
        RefreshWallUI();
        SaveFenceData();
    }

    public void SetRepairResView(ResView? item, Transform? target, Action? done)
    {
        if (item is null) return;
        // Counted before the flight starts, so progress does not depend on the item landing.
        AddRepairRes(item.resType, 1);
        item.Transform.SetParent(Transform, true);
        // The item is now a child of the wall, so its landing point is converted to the wall's
        // local space. Without a target it flies to the wall's own origin.
        var end = Transform.InverseTransformPoint((target ?? Transform).Position);
        item.FlyToLocal(end, 2f, 0.25f, ResView.RecycleOnLanding, done);
    }

    public int GetRepairAddHp() => Math.Max(1, (int)MathF.Ceiling(REPAIR_ADD_HP_PERCENT * m_maxHp));

    public void CompleteRepairTask()
    {
        if (m_repairTaskInfo is not { IsComplete: true }) return;
        // The task is taken away before the hit points rise. Otherwise SetHp could find it no
        // longer valid and report it finished, and the last line would report it a second time.
        var worker = ClearRepairTaskData();
        SetHp(m_curHp + GetRepairAddHp());
        WorldViewMgr.Instance.OnFenceRepairTaskFinished(this, worker);
    }

    public void RepairFull()
    {
        var worker = ClearRepairTaskData();
        // Closes the damage window too, so the next capped hit on the restored wall starts with a
        // full allowance.
        m_hurtCD = 0f;
        m_hurtCDDamage = 0;
        SetHp(m_maxHp);
        WorldViewMgr.Instance.OnFenceRepairTaskFinished(this, worker);
    }

    public void Repair() => RepairFull();

    /// <summary>
    /// Returns the worker because the reference goes with the task, and callers still have to pass
    /// it on to the world manager. Null means there was no task or no worker.
    /// </summary>
    public WorkerView? ClearRepairTaskData()
    {
        var task = m_repairTaskInfo;
        if (task is null) return null;
        m_repairTaskInfo = null;
        RefreshWallUI();
        SaveFenceData();
        return task.workerView;
    }

    /// <summary>
    /// Drops a task whose wall may no longer be repaired, such as one back at full health, or a
    /// standing wall at half health or more during a defence. The worker is reported so it does not
    /// stay tied to the dropped task.
    /// </summary>
    public void CheckRepairTaskValid()
    {
        if (m_repairTaskInfo is null || CanCreateRepairTask()) return;
        var worker = ClearRepairTaskData();
        WorldViewMgr.Instance.OnFenceRepairTaskFinished(this, worker);
    }

    public void RefreshRepairState()
    {
        CheckRepairTaskValid();
        RefreshWallUI();
    }

    public void SetRepairWorker(WorkerView? worker)
    {
        if (m_repairTaskInfo is not null) m_repairTaskInfo.workerView = worker;
    }

    public void ClearRepairWorker(WorkerView? worker)
    {
        // Only the worker currently assigned can be cleared, so a late release by an earlier
        // worker leaves its replacement in place.
        if (m_repairTaskInfo is not null && ReferenceEquals(m_repairTaskInfo.workerView, worker)) m_repairTaskInfo.workerView = null;
    }

    public bool IsRepairWorker(WorkerView? worker) => worker is not null && ReferenceEquals(m_repairTaskInfo?.workerView, worker);

    /// <summary>
    /// A dead worker counts as none even while the task still refers to it.
    /// </summary>
    public bool HasRepairWorker() => m_repairTaskInfo?.workerView is { } w && w.state != HumanState.Dead && w.curHp > 0;

    public Transform GetRepairPoint() => Transform;

    public Vector3 GetRepairWorkerPos() => Transform.Position + Transform.Forward;

    public void OnRepairClick()
    {
        if (TryCreateRepairTask()) WorldViewMgr.Instance.TryAssignFenceRepairWorker(this);
    }

    public void OnRepairADClick()
    {
        if (!CanShowWallRepairTaskUI()) return;
        TQSDKMgr.Instance.ShowRewardAD(ADRewardType.SkipBuild, SuccessRepairAD, null);
    }

    public void SuccessRepairAD() => RepairFull();

    // ---- Interface ----

    public bool CanShowWallHPUI() => ZombieHordeViewMgr.Instance.IsDefenseOpen && m_curHp > 0 && m_curHp < m_maxHp;

    public bool CanShowWallUI() => CanShowWallHPUI() || CanShowWallRepairTaskUI();

    public void RefreshWallUI()
    {
        // Retries the lookup when the interface root was not found before; a wall without one
        // simply skips the redraw.
        if (m_uiRoot is null) CacheUI();
        if (m_uiRoot is null) return;
        bool show = CanShowWallUI();
        MyToolMgr.SetActiveExpend(m_uiRoot.GameObject, show);
        if (!show)
        {
            SetRepairRootShow(false);
            return;
        }
        // The repair button and the task panel exclude each other: once a task exists the button
        // gives way to the item count. The hit point bar is separate and appears only during a
        // defence.
        bool task = CanShowWallRepairTaskUI() && HasRepairTask;
        MyToolMgr.SetActiveExpend(m_uiBtn, !task && CanRepair());
        SetRepairRootShow(task);
        MyToolMgr.SetActiveExpend(m_uiHp, CanShowWallHPUI());
        if (m_hpFill is not null) m_hpFill.FillAmount = GetHpPercent();
        if (task && m_repairTaskInfo is not null)
        {
            var demand = m_uiRepair?.Find("dialog/demand");
            var num = demand is null ? null : Util.GetChildControl<Text>(demand.GameObject, "num");
            if (num is not null) num.Value = m_repairTaskInfo.resCount + "/" + m_repairTaskInfo.targetCount;
            var icon = demand is null ? null : Util.GetChildControl<Image>(demand.GameObject, "icon");
            if (icon is not null) Util.SetSprite(icon, ResView.TemplateName(m_repairTaskInfo.resType), "UI/res");
        }
    }

    private void SetRepairRootShow(bool show)
    {
        m_isRepairRootShow = show;
        MyToolMgr.SetActiveExpend(m_uiRepair, show);
    }

    // ---- Saving ----

    public string GetSaveKey(string suffix)
    {
        int world = WorldMgr.Instance.CurWorldID;
        // In world 1, a wall named Wall that is the third child of a top node Base at index 0 gets
        // 1_Fence_Base_0_Wall_2_FenceHp. Renaming or reordering any of these nodes changes the
        // key, and the wall then no longer finds its saved values.
        return string.Format("{0}_Fence_{1}_{2}", world, GetHierarchySavePath(), suffix);
    }

    /// <summary>Name and sibling index of each node from the wall up to (not including) the world manager, top first.</summary>
    public string GetHierarchySavePath()
    {
        var parts = new List<string>();
        var stop = WorldViewMgr.Instance.Transform;
        for (var t = Transform; t is not null && !ReferenceEquals(t, stop); t = t.Parent)
            parts.Add(string.Format("{0}_{1}", t.GameObject.Name, t.GetSiblingIndex()));
        parts.Reverse();
        return string.Join("_", parts);
    }

    /// <summary>
    /// Reads the wall's hit points and delivered items, clamped and logged when out of range. A task
    /// saved complete (an item counts when it leaves the hand, so a quit during its flight saves 5/5)
    /// completes here: it would otherwise show 5/5 for ever.
    /// </summary>
    public void LoadFenceData()
    {
        string hpKey = GetSaveKey(FENCE_HP_KEY), resKey = GetSaveKey(FENCE_REPAIR_RES_COUNT_KEY);
        int stored = LocalSave.GetInt(hpKey, m_maxHp);
        int hp = Math.Clamp(stored, 0, m_maxHp);
        if (hp != stored) Log.Warning($"FenceView: stored {hpKey} {stored} is outside 0..{m_maxHp}; read as {hp}");
        m_curHp = hp;
        m_repairTaskInfo = null;
        // A wall at full health has no task, so its stored item count is not read. A missing save
        // also ends here, because the default is the maximum.
        if (hp >= m_maxHp) return;
        int storedRes = LocalSave.GetInt(resKey, 0);
        int res = Math.Clamp(storedRes, 0, REPAIR_NEED_RES_COUNT);
        if (res != storedRes) Log.Warning($"FenceView: stored {resKey} {storedRes} is outside 0..{REPAIR_NEED_RES_COUNT}; read as {res}");
        // Every damaged wall gets a task on loading, even with nothing delivered. The item type is
        // not stored but chosen again from the loaded hit points.
        m_repairTaskInfo = new FenceRepairTaskInfo(ResTypeFor(hp), REPAIR_NEED_RES_COUNT, res);
        if (!m_repairTaskInfo.IsComplete) return;
        // Cleared before saving so that the delivered count is written as 0. A wall stored at 90
        // of 200 with 5 items becomes 170 with no task, and the next load does not grant the
        // repair again.
        m_repairTaskInfo = null;
        m_curHp = Math.Min(m_maxHp, hp + GetRepairAddHp());
        SaveFenceDataImmediately();
    }

    /// <summary>
    /// During a defence SaveFenceData leaves the stored hit points and items as they were, so
    /// damage taken in the fight is stored only by a save after it closes or by a direct call to
    /// SaveFenceDataImmediately.
    /// </summary>
    public bool CanSaveFenceData() => !ZombieHordeViewMgr.Instance.IsDefenseOpen;

    public void SaveFenceData()
    {
        if (CanSaveFenceData()) SaveFenceDataImmediately();
    }

    public void SaveFenceDataImmediately()
    {
        LocalSave.SetInt(GetSaveKey(FENCE_HP_KEY), m_curHp);
        LocalSave.SetInt(GetSaveKey(FENCE_REPAIR_RES_COUNT_KEY), m_repairTaskInfo?.resCount ?? 0);
    }
}

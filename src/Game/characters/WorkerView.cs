/*
 * Holds a worker's working state and picks its next job. Init looks up the view's own children
 * once, SetModel and RecycleModel attach and drop what belongs to the model, and Recycle clears
 * job, fight and door state before the base class recycles the view. RefreshData turns research
 * and ad rewards into the load limit and the multipliers for speed, damage and digging. The
 * behaviour-tree tasks drive it: HumanIdle calls DoSomething after its wait, and the job tasks
 * then work through shared fields such as needResDic, repairFenceView and readyToDefense.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// A worker: a human who carries resources on its back and takes the shelter's jobs. Its data and the
/// job chooser live here; the build task, side jobs, gun, fighting roles and the door route in the
/// other parts of the class.
/// </summary>
public partial class WorkerView : HumanView
{
    public const float FIND_ZOMBIE_CD_TIME = 0.2f;
    public const float GATHERING_ZOMBIE_HORDE_ATTACKER_RANGE = 10f;
    public const float CHASE_TARGET_REFRESH_RANGE = CharConst.CHASE_TARGET_REFRESH_RANGE;
    public const float TARGET_SWITCH_DISTANCE_THRESHOLD = CharConst.TARGET_SWITCH_DISTANCE_THRESHOLD;
    public const int BASE_WEAPON_DAMAGE = 25;
    private const float HOME_RANGE = 0.5f;

    public Transform? capacityEquipTr, speedEquipTr;
    public ParticleEffect? psSpeed;
    public BuildingSlotInfo? buildingSlotInfo;
    public FenceView? repairFenceView;
    public ResLayoutProxy? resLayout;
    public readonly List<ResView> resViewList = new();
    public int maxResCount = 1;
    /// <summary>
    /// Amounts still to fetch, by kind. CheckHasNeedChip ends the chip hunt once the Chip entry is
    /// missing or 0.
    /// </summary>
    public Dictionary<WorldResType, int> needResDic = new();
    /// <summary>
    /// While false, FindZombie drops the target instead of searching, and a Defense state leaves
    /// the nav cut at 0.
    /// </summary>
    public bool readyToDefense;
    public bool hasAttack;
    public bool isGatheringRes, m_isGatheringZombieBattle;
    public bool m_inShelter = true;
    /// <summary>
    /// Routing makes CheckIdle false, so no new job is chosen on the way through the door. Death
    /// and Recycle must clear both flags, or the worker would go on counting as busy.
    /// </summary>
    public bool m_isShelterDoorRouting, m_isShelterDoorCrossing;
    public float weaponDamageMul = 1f, weaponSpeedMul = 1f, pickaxeMul = 1f;
    public float adSpeedMul = 1f, adCapacityMul = 1f;
    public int digPointIndex;
    public int weaponID = 1, pickaxeID = 1;
    public NavCut? navmeshCut;
    public MachineView? targetMachine;
    public Dictionary<WorldResType, int> waitResDic = new();
    public Transform? resTipTr;
    public SpriteRenderer? srResTip;
    public int killZombieCount, bossHurtHP;
    public bool isZombieHordeDefending;
    public bool isDefeatingBoss;

    /// <summary>
    /// Lets Init run again on the same view while the lookups below run only the first time.
    /// </summary>
    private bool m_workerCached;

    public bool InShelter => m_inShelter;

    public override void Init()
    {
        base.Init();
        if (!m_workerCached)
        {
            m_workerCached = true;
            navmeshCut = GetComponent<NavCut>();
            resTipTr = Transform.Find("dialog_mission");
            srResTip = Util.GetChildControl<SpriteRenderer>(GameObject, "dialog_mission/icon/resource");
            // The door route's steps are made with the view, not at its first walk through the door.
            m_onDoorReached = OnDoorReached;
            m_onDoorCrossed = OnDoorCrossed;
        }
        // Outside the guard on purpose: a reused view may still have its cut enabled or its tip
        // showing.
        if (navmeshCut is not null) navmeshCut.Enabled = false;
        ShowResTip(false);
    }

    public override void SetModel(GameObject model)
    {
        base.SetModel(model);
        capacityEquipTr = GetModelChild(CAPACITY_EQUIP_PATH);
        speedEquipTr = GetModelChild(SPEED_EQUIP_PATH);
        psSpeed = GetModelChild(SPEED_EQUIP_PATH + "/smokeFX_fly")?.GameObject.GetComponent<ParticleEffect>();
        // Both pieces of gear start hidden; RefreshData shows the capacity one when adCapacityMul
        // is above 1.
        MyToolMgr.SetActiveExpend(capacityEquipTr?.GameObject, false);
        MyToolMgr.SetActiveExpend(speedEquipTr?.GameObject, false);
        resLayout = humanModelProxy?.resLayout;
        if (resLayout is not null)
        {
            resLayout.SetOffset(new Vector3(1.2f, 0.3f, 0.75f));
            resLayout.SetGrid(1, 1);
        }
        weaponReadyProxy?.SetTool(GetWeaponName());
    }

    public override void RecycleModel()
    {
        base.RecycleModel();
        // These point into the model just given up. With speedEquipTr null, SetState takes the
        // speed gear as not shown and leaves its particles alone.
        resLayout = null;
        capacityEquipTr = null;
        speedEquipTr = null;
        psSpeed = null;
    }

    public override void Recycle()
    {
        backToSpawn = false;
        readyToDefense = false;
        isDefeatingBoss = false;
        isGatheringRes = m_isGatheringZombieBattle = false;
        killZombieCount = bossHurtHP = 0;
        hasAttack = false;
        targetZombie = lastAtkZombie = null;
        isZombieHordeDefending = false;
        ClearZombieHordeDefenseData();
        ClearBuilding();
        ClearRes();
        targetMachine = null;
        targetScrapPoint = null;
        waitResDic.Clear();
        targetScrapPoint?.Clear();
        targetScrapPoint = null;
        // Stopped here so that a delayed supply call cannot fire for a worker that no longer has a
        // job.
        MyCoDelegator.StopCoroutineEx(coDelayCallRes);
        coDelayCallRes = null;
        KillStun();
        m_inShelter = true;
        m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
        base.Recycle();
    }

    public override void OnUpdate()
    {
        // A horde defender skips the base update, but its shots and the tip below still need their
        // tick.
        if (!isZombieHordeDefending) base.OnUpdate();
        TickShot(FrameTime.DeltaTime);
        // Copies the camera's rotation so the icon stays square to the screen, and only while the
        // tip is shown.
        if (resTipTr is not null && resTipTr.GameObject.ActiveSelf && CameraViewMgr.HasInstance && CameraViewMgr.Instance.m_camera is { } cam)
            resTipTr.Rotation = cam.Transform.Rotation;
    }

    /// <summary>Workers heal only indoors.</summary>
    public override void Recover()
    {
        if (m_inShelter) base.Recover();
    }

    /// <summary>
    /// Injury steps 0 and 1 cost nothing; the slowdown starts at step 2 and is lifted at 0 HP. The
    /// attack tasks multiply their firing rate by it too, so it slows shooting as well as walking.
    /// </summary>
    public override float injuredSpeedMul => curHp <= 0 ? 1f : injuredStep < 2 ? 1f : CharConst.INJURED_SPEED_MUL;

    /// <summary>
    /// MoveToTarget reads this on each tick, so a change takes effect in mid-walk. Factors 1, 1.5
    /// and 2 give three times the base speed.
    /// </summary>
    public override float GetCurSpeedMul() => injuredSpeedMul * researchSpeedMul * adSpeedMul;

    /// <summary>A worker with a job, or on its way through the shelter door, is not idle.</summary>
    public override bool CheckIdle() => !HasExtraBT && !m_isShelterDoorRouting && base.CheckIdle();

    public override void SetState(HumanState newState)
    {
        bool speedShown = speedEquipTr is not null && speedEquipTr.GameObject.ActiveSelf;
        // Compared before base.SetState takes the new state, so the particles start only on
        // entering Move, not when Move is set again.
        if (newState != state && speedShown && newState == HumanState.Move)
        {
            psSpeed?.Play();
            base.SetState(HumanState.Move);
            // The early return skips ShowNavmeshCut below, so the cut left from standing in
            // defence is switched off here.
            if (navmeshCut is not null) navmeshCut.Enabled = false;
            MyToolMgr.SetActiveExpend(psSleep, false);
            return;
        }
        if (newState != state && speedShown) psSpeed?.Stop();
        base.SetState(newState);
        if (newState == HumanState.Dead)
        {
            m_isShelterDoorRouting = m_isShelterDoorCrossing = false;
            // Dropped so that a walk cut short by death cannot run its arrival step later.
            reachAction = null;
            isGatheringRes = m_isGatheringZombieBattle = false;
            ClearOutShelterWorkOnDead();
            KillStun();
            HideWeapon();
            SetAnimBool(FigureControllers.Dead, true);
        }
        ShowNavmeshCut(newState == HumanState.Defense && readyToDefense ? 0.5f : 0f);
        // DoSomething turns the sleep effect on; a state change ends the doze.
        MyToolMgr.SetActiveExpend(psSleep, false);
    }

    /// <summary>
    /// Chooses the worker's next job. Nothing while a horde defence, the mercenary's help or a
    /// dialogue runs; the world boss comes first; hurt workers look for a treatment bed; then a wall
    /// to repair or a slot to build; with nothing to do a worker walks home, or dozes there.
    /// </summary>
    public override void DoSomething()
    {
        if (ZombieHordeViewMgr.Instance.IsDefenseOpen || HumanViewMgr.Instance.helpMercenary || IsDialogOpen || !CheckIdle()) return;
        if (ZombieViewMgr.HasInstance && ZombieViewMgr.Instance.bossReady)
        {
            DefeatBoss();
            return;
        }
        if (injuredStep > 0)
        {
            base.DoSomething();
            // Only a claimed point ends the choice. A hurt worker who finds no bed goes on to
            // repairs, building or home.
            if (interactPoint is not null) return;
        }
        // The order matters: FindBuildTask runs only when no wall repair was assigned.
        if (WorldViewMgr.Instance.TryAssignRepairFenceToWorker(this) || FindBuildTask())
        {
            backToSpawn = false;
            return;
        }
        var flat = Transform.Position - spawnPos;
        // At 0.4 from spawnPos the worker dozes where it is; at 0.6 it walks back first.
        if (flat.Length() > HOME_RANGE)
        {
            backToSpawn = true;
            SetTarget(spawnPos, true, null);
        }
        else MyToolMgr.SetActiveExpend(psSleep, true);
    }

    /// <summary>A worker is treated only at a point that heals: the first free one, if any.</summary>
    public override bool FindInteractPoint()
    {
        // A reused list: keep only the chosen point, not the list, after returning.
        var list = s_pointScratch;
        RoomViewMgr.Instance.FillInteractPoint(InteractCanUseFlags.Injured, true, list);
        foreach (var point in list)
            if (point.TreatInjured)
            {
                interactPoint = point;
                return true;
            }
        return false;
    }

    public override void RefreshData()
    {
        adSpeedMul = ADRewardMgr.Instance.GetSpeedMul();
        adCapacityMul = ADRewardMgr.Instance.GetCapacityMul();
        var group = ResearchMgr.Instance.GetResearchGroup(WorldMgr.Instance.CurWorldID);
        int oldCapacity = maxResCount;
        // The cast drops the fraction: research 3 with an ad factor of 1.5 gives 4.5, so 4.
        int capacity = (int)(ResearchMul(group, ResearchType.WorkerCapacity) * adCapacityMul);
        if (capacity < 1)
        {
            // A worker that can carry nothing would book nothing and re-plan for ever.
            Log.Warning($"WorkerView: world {WorldMgr.Instance.CurWorldID} gives a worker capacity of {capacity}; carrying 1");
            capacity = 1;
        }
        maxResCount = capacity;
        // Only the growth is passed on: from 4 to 6 tops up by 2. A smaller capacity takes nothing
        // off the load here.
        if (capacity > oldCapacity) TopUpLoad(capacity - oldCapacity);
        weaponDamageMul = ResearchMul(group, ResearchType.WeaponDamage);
        weaponSpeedMul = ResearchMul(group, ResearchType.WeaponSpeed);
        pickaxeMul = ResearchMul(group, ResearchType.Pickaxe);
        weaponID = IconLevel(group, ResearchType.WeaponSpeed);
        pickaxeID = IconLevel(group, ResearchType.Pickaxe);
        // A Weapon value above 0 means the gun is in hand and is set anew at once; otherwise only
        // the ready proxy's tool changes. The pickaxe is likewise renewed only during digging.
        if (GetAnimInt(FigureControllers.Weapon) > 0) SetWeapon();
        else weaponReadyProxy?.SetTool(GetWeaponName());
        if (GetAnimBool(FigureControllers.Dig)) SetPickaxe();
        MyToolMgr.SetActiveExpend(capacityEquipTr?.GameObject, adCapacityMul > 1f);
        RefreshFly();
        base.RefreshData();
    }

    public void ShowResTip(bool show) => MyToolMgr.SetActiveExpend(resTipTr?.GameObject, show);
}

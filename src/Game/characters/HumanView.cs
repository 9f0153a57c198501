using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// Every human of the shelter: binds its record and look, keeps the state machine, walks through the
/// agent, swaps the job tree in "ExtraBT" and hands links to the permanent tree's crossing task.
/// Injuries, regeneration, revival and interactions are in the other half of this class.
/// </summary>
public partial class HumanView : BaseCharView
{
    public const float baseSpeed = CharConst.BASE_SPEED;
    public const float animSpeedMul = CharConst.ANIM_SPEED_MUL;
    public const string RELIVE_ANIM_NAME = "rise";
    public const string CAPACITY_EQUIP_PATH = "equip_capacity";
    public const string SPEED_EQUIP_PATH = "equip_speed";

    public HumanState state;
    public OffMeshLinkInfo? richSpecial;
    public BehaviourTree? extraBT;
    public Transform? percentRoot;
    public Image? imgPercent;
    public HumanModelProxy? humanModelProxy;
    public HumanToolProxy? humanToolProxy;
    public HumanToolProxy? weaponReadyProxy;
    public HumanInfo? humanInfo;
    public RefHuman? refHuman;
    public string humanName = "";
    public InteractPoint? interactPoint;
    public int interactTimes;
    public int injuredStep;
    public float researchSpeedMul = 1f;
    public float researchIncomeMul = 1f;
    public bool backToSpawn;
    public float findZombieCD;
    public GameObject? psSleep;
    public float curRecoverTime;
    public float recoverTime = CharConst.RECOVER_TIME;
    public int recoverHP = CharConst.RECOVER_HP;
    public Vector3 spawnPos;
    public TaskHandle? m_coRelive;
    public Vector3 targtPos;
    public Action? reachAction;
    public Vector3 startInteractPos;

    private bool m_humanCached;
    private Func<OffMeshLinkInfo, IEnumerator?>? m_onLink;

    public bool IsReliving => m_coRelive is { IsRunning: true };

    private Action<float>? m_moveAnimSetter;

    /// <summary>The move animation's setter as one delegate, for the number tweens that ease it.</summary>
    public Action<float> MoveAnimSetter => m_moveAnimSetter ??= SetMoveAnim;

    // ---- Binding ----

    public override void Init()
    {
        base.Init();
        if (!m_humanCached)
        {
            m_humanCached = true;
            extraBT = Transform.Find("ExtraBT")?.GameObject.GetComponent<BehaviourTree>();
            percentRoot = Transform.Find("percentRoot");
            imgPercent = Util.GetChildControl<Image>(GameObject, "percentRoot/percent");
        }
        if (aiPath is not null)
        {
            aiPath.OnTraverseOffMeshLink = m_onLink ??= TraverseOffMeshLink;
            aiPath.Teleport(WorldViewMgr.Instance.GetNearest(Transform.Position));
        }
        psSleep = Transform.Find("sleepFx")?.GameObject;
        MyToolMgr.SetActiveExpend(psSleep, false);
        SetPercent(0f);
        state = HumanState.Idle;
    }

    /// <summary>Binds a look: the row and the gender's model from the pool. A missing model leaves the view without one.</summary>
    public virtual void SetData(RefHuman row)
    {
        refHuman = row;
        humanName = row.Name;
        var name = row.HumanGender + "Char";
        var model = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, name);
        if (model is null)
        {
            Log.Error("HumanView: no model " + CharConst.HUMAN_POOL + "/" + name + " for " + row.Index);
            return;
        }
        SetModel(model);
    }

    public virtual void SetData(HumanInfo record, bool moveToSpawn)
    {
        humanInfo = record;
        var name = record.HumanName;
        bool first = refHuman is null;
        if (first)
        {
            if (record.refHuman is not null) SetData(record.refHuman);
        }
        else interactTimes = -1;
        humanName = name;
        SetSpawnPos(first, moveToSpawn);
        RefreshData();
    }

    public override void SetModel(GameObject model)
    {
        base.SetModel(model);
        var looks = model.Transform.Find("model");
        if (looks is not null && refHuman is not null)
        {
            for (int i = 0; i < looks.ChildCount; i++)
            {
                var child = looks.GetChild(i);
                bool mine = child.GameObject.Name == refHuman.PrefabName;
                MyToolMgr.SetActiveExpend(child.GameObject, mine);
                if (mine) child.GameObject.GetComponent<HumanLookProxy>()?.Apply();
            }
        }
        humanModelProxy = model.GetComponent<HumanModelProxy>();
        ResetADRewardEquip();
        if (humanModelProxy is not null)
        {
            humanToolProxy = humanModelProxy.humanTool;
            weaponReadyProxy = humanModelProxy.weaponReady;
            humanToolProxy?.Init();
            weaponReadyProxy?.Init();
        }
        RefreshInjured();
    }

    public override void RecycleModel()
    {
        base.RecycleModel();
        humanModelProxy = null;
        humanToolProxy = null;
        weaponReadyProxy = null;
    }

    public override void Recycle()
    {
        humanInfo = null;
        refHuman = null;
        humanName = "";
        interactPoint = null;
        backToSpawn = false;
        findZombieCD = 0f;
        if (aiPath is not null && ReferenceEquals(aiPath.OnTraverseOffMeshLink, m_onLink)) aiPath.OnTraverseOffMeshLink = null;
        ClearBD();
        MyCoDelegator.StopCoroutineEx(m_coRelive);
        m_coRelive = null;
        humanToolProxy?.HideTool();
        weaponReadyProxy?.HideTool();
        richSpecial = null;
        // A pooled view must not finish a turn of its last life when it is handed out again.
        KillTurn();
        base.Recycle();
    }

    public void ResetADRewardEquip()
    {
        SetModelEquipActive(CAPACITY_EQUIP_PATH, false);
        SetModelEquipActive(SPEED_EQUIP_PATH, false);
        if (humanModelProxy is not null)
            foreach (var fx in humanModelProxy.fxShoesBoostList) MyToolMgr.SetActiveExpend(fx, false);
    }

    /// <summary>Shows or hides equipment on the model, found by name anywhere under it (it hangs on the body).</summary>
    public void SetModelEquipActive(string path, bool active)
    {
        var t = GetModelChild(path);
        if (t is not null) MyToolMgr.SetActiveExpend(t.GameObject, active);
    }

    public Transform? GetModelChild(string path)
    {
        if (modelGO is null) return null;
        var t = modelGO.Transform.Find(path);
        if (t is not null) return t;
        int slash = path.IndexOf('/');
        if (slash < 0) return modelGO.Transform.FindDeep(path);
        // Cut as spans: the head and tail are looked up without being copied out.
        return modelGO.Transform.FindDeep(path.AsSpan(0, slash))?.Find(path.AsSpan(slash + 1));
    }

    public virtual void SetSpawnPos(bool isInit, bool moveToSpawn)
    {
        var type = refHuman?.HumanType ?? humanInfo?.humanType;
        int index = humanInfo?.index ?? 0;
        spawnPos = type switch
        {
            HumanType.Worker => RoomViewMgr.Instance.GetWorkerPoint(index),
            HumanType.Normal => RoomViewMgr.Instance.GetHumanPoint(index),
            _ => Vector3.Zero,
        };
        if (isInit) aiPath?.Teleport(spawnPos);
        else if (moveToSpawn) SetTarget(spawnPos, null);
    }

    public virtual void RefreshData()
    {
        var group = ResearchMgr.Instance.GetResearchGroup(WorldMgr.Instance.CurWorldID);
        var type = refHuman?.HumanType ?? humanInfo?.humanType;
        if (type == HumanType.Worker) researchSpeedMul = ResearchMul(group, ResearchType.WorkerSpeed);
        else if (type == HumanType.Normal) researchSpeedMul = ResearchMul(group, ResearchType.ResidentSpeed);
        researchIncomeMul = ResearchMul(group, ResearchType.ResidentIncome);
        RefreshAnimSpeed();
    }

    private static readonly HashSet<(ResearchGroup, ResearchType)> s_missingResearch = new();

    /// <summary>
    /// A research multiplier; a world whose table lacks the research would give 0 and stop every
    /// human and every reward, so it reads as 1 (said once per world and research).
    /// </summary>
    public static float ResearchMul(ResearchGroup group, ResearchType type)
    {
        float v = group.GetResearchValue(type);
        if (v > 0f && float.IsFinite(v)) return v;
        if (s_missingResearch.Add((group, type)))
            Log.Warning($"HumanView: world {WorldMgr.Instance.CurWorldID} has no {type} research value ({v}); using 1");
        return 1f;
    }

    // ---- Speeds ----

    public virtual float injuredSpeedMul => injuredStep >= 2 ? CharConst.INJURED_SPEED_MUL : 1f;

    public virtual float GetCurSpeedMul() => injuredSpeedMul * researchSpeedMul;

    public float GetAnimSpeedMul() => researchSpeedMul;

    public float GetSpeed() => baseSpeed * GetCurSpeedMul();

    public void RefreshAnimSpeed()
    {
        if (animator is not null) animator.Speed = GetCurSpeedMul();
    }

    // ---- Per frame ----

    protected override void Update() => OnUpdate();

    public void FindZombieCD()
    {
        if (findZombieCD > 0f) findZombieCD -= FrameTime.DeltaTime;
    }

    // ---- States and walking ----

    public virtual void SetState(HumanState newState)
    {
        if (state == newState) return;
        state = newState;
        if (newState is HumanState.Idle or HumanState.Defense) StopAgent();
        else if (newState == HumanState.Dead)
        {
            StopAgent();
            reachAction = null;
            ClearBD();
            ClearAnimEvent();
        }
        if (aiPath is not null) aiPath.CanMove = state == HumanState.Move;
    }

    private void StopAgent()
    {
        aiPath?.Stop();
        SetMoveAnim(0f);
    }

    /// <summary>How far inside the wall line a human left outside is put back: the horde posts' line.</summary>
    public const float INSIDE_WALLS_OFFSET = 2f;

    /// <summary>
    /// A human beyond the wall line (a defender that chased through a broken wall, one knocked back
    /// through a gap) is shut out once the wall stands again: every walk of its ends on that side and
    /// its job is never done. It is put back behind the wall, at the posts' line; true when it was.
    /// </summary>
    public bool BringInsideWalls()
    {
        var at = Transform.Position;
        if (at.Z <= FenceTemplates.LineZ || aiPath is not { } agent || !WorldViewMgr.HasInstance) return false;
        agent.Teleport(WorldViewMgr.Instance.GetNearest(new Vector3(at.X, at.Y, FenceTemplates.LineZ - INSIDE_WALLS_OFFSET)));
        return true;
    }

    // A walk from beyond the wall line to a place inside that no gap leads to.
    private bool ShutOutFrom(Vector3 target)
    {
        if (Transform.Position.Z <= FenceTemplates.LineZ || target.Z > FenceTemplates.LineZ) return false;
        var graph = NavGraph.Active;
        var from = graph.GetNearest(Transform.Position);
        var to = graph.GetNearest(target);
        return from.Found && to.Found && from.Node.Area != to.Node.Area;
    }

    /// <summary>A walk order. It is obeyed even while Dead: callers check the state first.</summary>
    public virtual void SetTarget(Vector3 target, Action? reachAction)
    {
        if (ShutOutFrom(target)) BringInsideWalls();
        targtPos = target;
        this.reachAction = reachAction;
        SetState(HumanState.Move);
        if (aiPath is not null) aiPath.Destination = WorldViewMgr.Instance.GetClosestReachable(Transform.Position, target, 0f);
    }

    public virtual void ReachTarget()
    {
        SetState(HumanState.Idle);
        var action = reachAction;
        reachAction = null;
        action?.Invoke();
    }

    // ---- Horde post ----

    private Vector3 m_hordePostStand;
    private bool m_hasHordePostStand;

    /// <summary>
    /// Within range of the post, or of the spot where the last walk to it ended: a post another
    /// character stands on is reached only as near as the graph allows, and that spot holds.
    /// </summary>
    protected bool IsAtHordePost(Vector3 post, float range) =>
        CharConst.WithinFlat(Transform.Position, post, range)
        || (m_hasHordePostStand && CharConst.WithinFlat(Transform.Position, m_hordePostStand, range));

    /// <summary>The walk to the post ended here.</summary>
    protected void MarkHordePostStand()
    {
        m_hordePostStand = Transform.Position;
        m_hasHordePostStand = true;
    }

    protected void ClearHordePostStand() => m_hasHordePostStand = false;

    /// <summary>Walking after a target with the given reach callback.</summary>
    protected bool IsWalkingFor(Action? onReach) => state == HumanState.Move && onReach is not null && ReferenceEquals(reachAction, onReach);

    public virtual bool CheckIdle() =>
        state != HumanState.Dead && curHp > 0 && !IsReliving && interactPoint is null;

    /// <summary>The agent met a link: in a walk the permanent tree carries the human across; otherwise the agent does.</summary>
    public IEnumerator TraverseOffMeshLink(OffMeshLinkInfo link)
    {
        // One waiter per view, reset for each link: crossings allocate nothing here.
        m_linkWait ??= new LinkWait(this);
        m_linkWait.Begin(link);
        return m_linkWait;
    }

    private LinkWait? m_linkWait;

    /// <summary>
    /// The link hook as a reusable enumerator: outside a walk it yields one frame and ends; in a walk
    /// it hands the link to the tree, waits until the crossing clears it, settles the state and
    /// yields one more frame. A human killed on the way stays Dead.
    /// </summary>
    private sealed class LinkWait(HumanView view) : IEnumerator
    {
        private int m_step;

        public object? Current => null;

        public void Begin(OffMeshLinkInfo link)
        {
            if (view.state != HumanState.Move)
            {
                m_step = 3;
                return;
            }
            view.SetState(HumanState.OnMeshLink);
            view.richSpecial = link;
            m_step = 1;
        }

        public bool MoveNext()
        {
            switch (m_step)
            {
                case 1:
                    if (view.richSpecial is not null) return true;
                    if (view.state != HumanState.Dead)
                        view.SetState(view.CheckIdle() ? (view.backToSpawn ? HumanState.Move : HumanState.Idle) : HumanState.Move);
                    m_step = 4;
                    return true;
                case 3:
                    m_step = 4;
                    return true;
                default:
                    m_step = 0;
                    return false;
            }
        }

        public void Reset() => m_step = 0;
    }

    /// <summary>
    /// Turns the body about the vertical axis to face direction, linearly in 0.1 s, then runs callback.
    /// A new turn (or <see cref="KillTurn"/>) stops the running one without its callback. The view
    /// steps the turn itself, after the frame's tweens, so turning allocates nothing: a turn asked
    /// during a frame takes its start facing at that frame's step and moves from the next frame on.
    /// </summary>
    /// <summary>Within about a degree and a half counts as facing.</summary>
    public const float FACING_DOT = 0.9997f;

    /// <summary>Turns to a flat direction, unless already facing it (a defender at its post asks every tick).</summary>
    public void Face(Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() <= 1e-8f) return;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (IsTurning) return;
        if (forward.LengthSquared() > 1e-8f && Vector3.Dot(Vector3.Normalize(forward), Vector3.Normalize(direction)) > FACING_DOT) return;
        Rotate(direction, null);
    }

    public void Rotate(Vector3 direction, Action? callback)
    {
        var flat = new Vector2(direction.X, direction.Z);
        float angle = flat.LengthSquared() <= 0f ? 0f : MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
        m_turnTo = MathX.FromEuler(new Vector3(0f, angle, 0f));
        m_turnDone = callback;
        m_turnElapsed = 0f;
        m_turnFrame = FrameTime.FrameCount;
        m_turnBegun = false;
        m_turning = true;
    }

    public const float BODY_TURN_TIME = 0.1f;

    private Quaternion m_turnFrom, m_turnTo;
    private float m_turnElapsed;
    private int m_turnFrame;
    private bool m_turning, m_turnBegun;
    private Action? m_turnDone;

    /// <summary>True while a turn runs.</summary>
    public bool IsTurning => m_turning;

    /// <summary>Stops the running turn where it is; its callback is dropped.</summary>
    public void KillTurn()
    {
        m_turning = false;
        m_turnDone = null;
    }

    protected override void LateUpdate() => StepTurn();

    private void StepTurn()
    {
        if (!m_turning) return;
        if (!m_turnBegun)
        {
            m_turnBegun = true;
            m_turnFrom = Transform.Rotation;
        }
        if (FrameTime.FrameCount != m_turnFrame) m_turnElapsed += FrameTime.DeltaTime;
        // Frame times summed in floats fall a hair short of the turn's length: that hair is the end.
        if (m_turnElapsed >= BODY_TURN_TIME - 1e-5f)
        {
            Transform.Rotation = m_turnTo;
            var done = m_turnDone;
            KillTurn();
            done?.Invoke();
            return;
        }
        Transform.Rotation = Quaternion.Slerp(m_turnFrom, m_turnTo, m_turnElapsed / BODY_TURN_TIME);
    }

    // ---- Job trees ----

    public void SetBD(BehaviourTreeAsset? tree)
    {
        ClearBD();
        CancelJobSwap();
        if (tree is null) return;
        m_swapTree = tree;
        m_swapStage = 1;
        m_swapFrame = JobSwaps.EndOfFrameDue();
        JobSwaps.Add(this);
    }

    /// <summary>Takes a shared job tree from the pool and swaps it in; a missing one leaves the human without a job.</summary>
    public void SetBD(string treeName)
    {
        var tree = ObjectPool.Instance.GetObj<BehaviourTreeAsset>(CharConst.BD_POOL, treeName, true);
        if (tree is null)
        {
            Log.Error("HumanView: no job tree " + CharConst.BD_POOL + "/" + treeName);
            return;
        }
        SetBD(tree);
    }

    // A job tree on its way into "ExtraBT": put in at the end of the frame it was asked in (of the
    // next one when asked during the end-of-frame pass), switched on at the end of the frame after.
    // The world's one swap routine steps it, so a swap starts no routine of its own.
    private BehaviourTreeAsset? m_swapTree;
    private int m_swapStage, m_swapFrame;
    internal bool m_swapListed;

    /// <summary>True while a job tree waits to be put in or switched on.</summary>
    public bool IsSwappingJob => m_swapStage != 0 && JobSwaps.IsStepping;

    /// <summary>Drops the job tree on its way in, if any; the one already in stays as it is.</summary>
    public void CancelJobSwap()
    {
        m_swapStage = 0;
        m_swapTree = null;
    }

    /// <summary>One end-of-frame step of the pending swap; false once nothing is left pending.</summary>
    internal bool StepJobSwap()
    {
        if (m_swapStage == 0) return false;
        if (!IsAlive)
        {
            CancelJobSwap();
            return false;
        }
        int frame = FrameTime.FrameCount;
        if (m_swapFrame > frame) return true;
        if (m_swapStage == 1)
        {
            var tree = m_swapTree;
            m_swapTree = null;
            m_swapStage = 2;
            m_swapFrame = frame + 1;
            if (extraBT is not null)
            {
                extraBT.ExternalBehavior = tree;
                m_jobTree = tree;
            }
            return m_swapStage != 0;
        }
        m_swapStage = 0;
        if (extraBT is not null && m_jobTree is not null) extraBT.Enabled = true;
        return m_swapStage != 0;
    }

    // The job tree "ExtraBT" holds. A cleared tree is only stopped, its tasks kept: the same job
    // swapped in again (a resident's next interaction) starts from its root without building its
    // tasks anew.
    private BehaviourTreeAsset? m_jobTree;

    public virtual void ClearBD()
    {
        CancelJobSwap();
        if (extraBT is null || m_jobTree is null) return;
        extraBT.Enabled = false;
        m_jobTree = null;
    }

    /// <summary>The job tree in "ExtraBT", null when it holds none.</summary>
    public BehaviourTreeAsset? JobTree => m_jobTree;

    public bool HasExtraBT => m_jobTree is not null;

    // ---- Ladder animation ----

    public float StartLadderAnim(bool climbUp)
    {
        SetAnimBool(FigureControllers.InClimb, true);
        float time;
        if (climbUp)
        {
            SetAnimTrigger(FigureControllers.ClimbUp);
            time = GetAnimTime(FigureControllers.ClimbDownEndClip) * 0.5f;
        }
        else
        {
            SetAnimTrigger(FigureControllers.ClimbDown);
            time = GetAnimTime(FigureControllers.ClimbUpEndClip) / 3f;
        }
        return time / animSpeedMul;
    }

    public float FinishLadderAnim(bool climbUp)
    {
        SetAnimBool(FigureControllers.InClimb, false);
        float time = climbUp ? GetAnimTime(FigureControllers.ClimbUpEndClip) / 3f : GetAnimTime(FigureControllers.ClimbDownEndClip) * 0.5f;
        return time / animSpeedMul;
    }

    /// <summary>Kept for the climb's clip pairing; nothing calls it.</summary>
    public float LadderAnim(bool inClimb, bool climbUp)
    {
        SetAnimBool(FigureControllers.InClimb, inClimb);
        return inClimb && climbUp ? GetAnimTime(FigureControllers.ClimbUpEndClip) / 3f : GetAnimTime(FigureControllers.ClimbDownEndClip) * 0.5f;
    }

    /// <summary>The ladder offset along the link's forward: men stand a little farther off the rungs.</summary>
    public float GetLadderOffsetDir() => refHuman?.HumanGender == HumanGender.Female ? -0.65f : -0.9f;
}

/*
 * Runs a garage as a state machine: Update moves carState through Idle, Out, In, Back and
 * WaitClick, and a tap leads on to CoolDown and then Idle again. SetCarState makes the scene
 * match, choosing between the parked and the driving car and between the collect button and the
 * countdown. A tap picks a survivor or a load of resources, and the reward window calls back into
 * SpawnHuman or FlyRes. A survivor who finds the group full is kept in waitHumanView until
 * RefreshHuman can admit them. Init must come before SetData, which binds the view to a garage;
 * Recycle unbinds it.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game.MyTool;

namespace Burrowkeeps.Game;

/// <summary>
/// The usual round is Idle, Out, In, Back, WaitClick, CoolDown and back to Idle. Next covers the
/// driving legs; a timer, a tap or the end of the countdown makes the other moves.
/// </summary>
public enum CarState
{
    Idle = 0,
    Out = 1,
    In = 2,
    Back = 3,
    WaitClick = 4,
    CoolDown = 5,
}

public enum CarRewardType
{
    Human = 0,
    Res = 1,
}

/// <summary>
/// The garage: its car drives out, round and back on its three paths, waits for the collect tap
/// (a survivor, or a load of resources and cash), cools down and goes again. A survivor brought
/// while every bed is taken waits by the garage under a "full" bubble.
/// </summary>
public sealed class GarageView : RoomView
{
    /// <summary>
    /// The wait in Idle before the car leaves, and the interval between countdown refreshes in
    /// CoolDown. Both are counted in curTime, which returns to zero at each step.
    /// </summary>
    public const float STEP_TIME = 1f;
    public const int MAX_FLY_ITEMS = 5;
    public const float FLY_GAP = 0.2f;
    public const float ADMIT_DELAY = 0.25f;
    public const string CAR_POOL = "Car", CAR_PREFIX = "car";
    public const string SHOW_TIP = "ShowTip";
    public static readonly Vector3 HAND_POS = new(0f, -25f, 0f);

    public Transform? carTr, carRootTr, CanvasTr;
    public Button? btnNew, btnFullDialog;
    public Transform? dialogTr;
    public Text? txtCD;
    public SplinePathProxy? outPath, inPath, backPath;
    public CarState carState;
    public float curDis;
    public float speed = 6f;
    public Transform? waitHumanPoint;
    public HumanView? waitHumanView;
    public Transform? fullUITr;
    public Vector3 fullUIScale = Vector3.One;
    public Animator? animFullDialog;
    public GameObject? clickGO;
    public int curCarModelID;
    public GameObject? moveCarGO;
    public GarageInfo? garageInfo;
    public HumanTypeGroup? humanTypeGroup;
    public RefHuman? refHuman;
    public string m_humanName = "";
    public readonly List<KeyValuePair<WorldResType, int>> resDic = new();
    public TaskHandle? coDelayFlyRes;
    public CarRewardType curRewardType;
    public float curTime;
    public Sequence? sequence;
    public Tween? tweener;
    public bool showFullTipAnim;

    private bool m_bound;
    private Action? m_onNewClick, m_onFullDialogClick;

    public override void Init()
    {
        base.Init();
        // Nodes are looked up and listeners added once per view, so a repeated Init cannot make
        // one tap fire twice.
        if (!m_bound)
        {
            m_bound = true;
            carTr = Transform.Find("Root/prop/car");
            carRootTr = Transform.Find("Root/prop/car/Root");
            CanvasTr = Transform.Find("Center/Canvas");
            btnNew = Util.GetChildControl<Button>(GameObject, "Center/Canvas/Root/btnNew");
            dialogTr = Transform.Find("Center/Canvas/Root/dialog");
            txtCD = Util.GetChildControl<Text>(GameObject, "Center/Canvas/Root/dialog/time");
            outPath = BindPath("Out");
            inPath = BindPath("In");
            backPath = BindPath("Back");
            waitHumanPoint = Transform.Find("WaitHuman");
            fullUITr = Transform.Find("WaitHuman/Full_UI");
            // Kept before any tween changes it, since ShowFullUI grows the bubble from zero back
            // to this scale.
            if (fullUITr is not null) fullUIScale = fullUITr.LocalScale;
            btnFullDialog = Util.GetChildControl<Button>(GameObject, "WaitHuman/Full_UI/Root/dialog");
            animFullDialog = btnFullDialog?.GameObject.GetComponent<Animator>();
            m_onNewClick = OnNewClick;
            m_onFullDialogClick = OnFullDialogClick;
            if (btnNew is not null) Util.AddListenerExtra(btnNew.OnClick, m_onNewClick, "btn_normal");
            if (btnFullDialog is not null) Util.AddListenerExtra(btnFullDialog.OnClick, m_onFullDialogClick, "btn_normal");
            // The pointing hand over the collect button, shown while the shelter has no resident yet
            // (a shelter built without it only misses the hint, and is told so when it would show).
            if (Resources.Load<GameObjectTemplate>("Prefab/" + T_StartBuild.CLICK_POOL + "/" + T_StartBuild.CLICK_NAME) is not null)
            {
                ObjectPool.Instance.Prewarm(T_StartBuild.CLICK_POOL, T_StartBuild.CLICK_NAME, 1);
                btnNew?.Transform.ReserveChildren(1);
            }
        }
        ShowFullUI(false, false);
    }

    private SplinePathProxy? BindPath(string name)
    {
        var node = Transform.Find(name);
        if (node is null) return null;
        var path = node.GameObject.AddMissingComponent<SplinePathProxy>();
        path.Init();
        return path;
    }

    public override void SetData(RoomInfo info)
    {
        // Only a different RoomInfo restarts the cycle; a call with the same one leaves a trip
        // under way and just checks the car model.
        bool changed = !ReferenceEquals(info, roomInfo);
        base.SetData(info);
        if (changed)
        {
            garageInfo = info as GarageInfo;
            humanTypeGroup = HumanMgr.Instance.GetHumanGroup(info.group.WorldID).GetHumanTypeGroup(HumanType.Normal);
            curDis = 0f;
            SetCarState(garageInfo is null || garageInfo.GetCarCDTime() <= 0 ? CarState.Idle : CarState.CoolDown);
        }
        RefreshCar();
    }

    public override void Recycle()
    {
        base.Recycle();
        if (waitHumanView is not null)
        {
            waitHumanView.Recycle();
            waitHumanView = null;
        }
        RecycleCar();
        StopDelayFlyRes();
        // With roomInfo empty Update does nothing, and the next SetData counts as a change even
        // for the same garage.
        roomInfo = null;
        garageInfo = null;
    }

    private static bool Driving(CarState s) => s is CarState.Out or CarState.In or CarState.Back;

    public void SetCarState(CarState state)
    {
        carState = state;
        // RefreshCD may call back here with Idle when no time is left. The code below therefore
        // reads carState again and not the argument: SetCarState(CoolDown) at zero seconds ends up
        // drawing Idle.
        if (state == CarState.CoolDown) RefreshCD();
        bool driving = Driving(carState);
        // The parked car is hidden while driving. The pooled copy is taken on the first leg and
        // kept through In and Back, as moveCarGO is then no longer null.
        MyToolMgr.SetActiveExpend(carRootTr?.GameObject, !driving);
        if (!driving) RecycleCar();
        else if (moveCarGO is null && curCarModelID > 0) TakeCar();
        var s = carState;
        MyToolMgr.SetActiveExpend(CanvasTr?.GameObject, s is CarState.WaitClick or CarState.CoolDown);
        bool collect = s == CarState.WaitClick;
        MyToolMgr.SetActiveExpend(btnNew?.GameObject, collect);
        MyToolMgr.SetActiveExpend(dialogTr?.GameObject, s == CarState.CoolDown);
        // The hand appears only with no resident in the current world, and goes back to the pool
        // when the state leaves WaitClick.
        if (collect && clickGO is null && btnNew is not null && ResidentCount() <= 0)
        {
            clickGO = ObjectPool.Instance.Get(T_StartBuild.CLICK_POOL, T_StartBuild.CLICK_NAME, btnNew.Transform, false);
            if (clickGO is not null)
            {
                clickGO.Transform.LocalPosition = HAND_POS;
                clickGO.Transform.LocalScale = Vector3.One;
                clickGO.Transform.LocalRotation = Quaternion.Identity;
                clickGO.SetActive(true);
            }
        }
        else if (!collect && clickGO is not null)
        {
            ObjectPool.Instance.Recycle(clickGO, true);
            clickGO = null;
        }
    }

    private static int ResidentCount() =>
        HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID).GetHumanTypeGroup(HumanType.Normal)?.HumanCount ?? 0;

    // Every trip asks for its car's template by name: each name is built once.
    private static readonly string?[] s_carNames = new string?[8];

    /// <summary>
    /// The cast to uint turns a negative ID into a huge one, so one comparison guards both ends.
    /// IDs 0 to 7 are cached; 8 builds "car8" on each call.
    /// </summary>
    public static string CarName(int modelID) =>
        (uint)modelID < (uint)s_carNames.Length ? s_carNames[modelID] ??= CAR_PREFIX + modelID : CAR_PREFIX + modelID;

    private void TakeCar()
    {
        // The car drives in the world scene, among the other moving things.
        moveCarGO = ObjectPool.Instance.Get(CAR_POOL, CarName(curCarModelID), WorldViewMgr.Instance.Transform, false);
        if (moveCarGO is null || carTr is null) return;
        moveCarGO.Transform.Position = carTr.Position;
        moveCarGO.Transform.Rotation = carTr.Rotation;
        moveCarGO.SetActive(true);
    }

    protected override void Update()
    {
        if (roomInfo is null || roomInfo.RoomState != RoomState.Unlock) return;
        float dt = FrameTime.DeltaTime;
        switch (carState)
        {
            case CarState.Idle:
                curTime += dt;
                if (curTime < STEP_TIME) break;
                curTime = 0f;
                SetCarState(CarState.Out);
                break;
            case CarState.Out:
            case CarState.In:
            case CarState.Back:
                curDis += dt * speed;
                var path = carState == CarState.Out ? outPath : carState == CarState.In ? inPath : backPath;
                // A missing path node skips its leg, so the cycle still reaches WaitClick.
                if (path is null) SetCarState(Next(carState));
                else RefreshCarPos(path);
                break;
            case CarState.CoolDown:
                curTime += dt;
                if (curTime < STEP_TIME) break;
                curTime = 0f;
                RefreshCD();
                break;
        }
    }

    private static CarState Next(CarState s) => s switch
    {
        CarState.Out => CarState.In,
        CarState.In => CarState.Back,
        _ => CarState.WaitClick,
    };

    public void RefreshCarPos(SplinePathProxy path)
    {
        // The path clamps the distance, so an overshoot gives a percent of exactly 1 and the car
        // stops at the end: on a path of 30 units, 30.1 is read as 30.
        var pos = path.GetPosWithDistance(curDis, out var euler, out float percent);
        if (moveCarGO is not null)
        {
            moveCarGO.Transform.Position = pos;
            moveCarGO.Transform.EulerAngles = euler;
        }
        if (percent < 1f) return;
        // Reset before the state changes so that the next leg starts from its beginning; the
        // overshoot is dropped.
        curDis = 0f;
        SetCarState(Next(carState));
    }

    /// <summary>
    /// Finds the first active model of the parked car. When the third is active the ID becomes 3
    /// and the pool template "car3"; with none active it is 0 and no car is taken.
    /// </summary>
    public void RefreshCar()
    {
        var view = carTr?.GameObject.GetComponent<BaseBuildingView>();
        if (view is null) return;
        int id = 0;
        for (int i = 0; i < view.modelList.Count; i++)
            if (view.modelList[i].GameObject.ActiveSelf)
            {
                id = i + 1;
                break;
            }
        if (id == curCarModelID) return;
        curCarModelID = id;
        // The car's copy is made now, with the look, so that its first trip copies nothing.
        if (id > 0) ObjectPool.Instance.Prewarm(CAR_POOL, CarName(id), 1);
        if (moveCarGO is null) return;
        // A model change during a trip swaps the car. carState and curDis stay, so the new one
        // goes on from the same point of the path at the next update.
        RecycleCar();
        if (id > 0) TakeCar();
    }

    public void RefreshCD()
    {
        int seconds = garageInfo?.GetCarCDTime() ?? 0;
        if (txtCD is not null) txtCD.Value = MyDateMgr.GetTimeStr(Math.Max(0, seconds));
        if (seconds <= 0) SetCarState(CarState.Idle);
    }

    public void OnNewClick()
    {
        if (carState != CarState.WaitClick || garageInfo is null) return;
        // The reveal is up: a second tap waits for it.
        if (WindowMgr.Instance.HasOpenWin<NewHumanWindow>()) return;
        RandomReward();
        if (curRewardType == CarRewardType.Human)
        {
            refHuman = null;
            m_humanName = "";
            var candidates = HumanMgr.Instance.GetHumanGroup(garageInfo.group.WorldID).GetCanGetHumanList(HumanType.Normal);
            if (candidates.Count > 0) refHuman = candidates[GameRandom.Range(0, candidates.Count)];
            if (refHuman is null) return;
            m_humanName = humanTypeGroup?.GetHumanName(refHuman.Index, "") ?? "";
            // The car keeps waiting until the window calls back. Only then does the cool-down
            // start and the survivor picked here, held in refHuman and m_humanName, step out.
            NewHumanWindow.OpenWindow(refHuman, m_humanName, () =>
            {
                ResetCar();
                SpawnHuman();
            });
            return;
        }
        double cash = GetResReward(garageInfo, resDic);
        CarResWindow.OpenWindow(resDic, cash, FlyRes);
        // Here the cool-down starts at once; the items fly when the window calls FlyRes.
        ResetCar();
    }

    /// <summary>The loot of one expedition: resources by kind into the list, and the cash.</summary>
    public static double GetResReward(GarageInfo garage, List<KeyValuePair<WorldResType, int>> res)
    {
        double b = BuildingMgr.Instance.GetBoostValue(BuildBoostType.CarGain);
        res.Clear();
        var world = WorldMgr.Instance.GetCurWorldInfo();
        if (world is not null)
            foreach (var (type, info) in world.resInfoDic)
            {
                if ((int)type < 1 || (int)type > 3 || info.ResCount < 0) continue;
                float perSecond = WorldMgr.BASE_RES_PER_SECOND_PRODUCT.TryGetValue(type, out float r) ? r : 0f;
                // The load is 5% of a cool-down's base production, raised by the boost and rounded
                // down. With b = 0, a rate of 2 and a CoolDownTime of 600, 1200 × 0.05 gives 60. A
                // type without a base rate is listed with 0.
                int amount = (int)((1 + b) * 0.05 * (int)(perSecond * garage.CoolDownTime));
                res.Add(new KeyValuePair<WorldResType, int>(type, amount));
            }
        double income = RoomMgr.Instance.GetRoomGroup(WorldMgr.Instance.CurWorldID).GetIncome();
        // The cash carries the same boost: a CoolDownTime of 600 and b = 0 give income × 10 × 0.5,
        // five times the income.
        return income * (garage.CoolDownTime / 60) * ((1 + b) * 0.5);
    }

    /// <summary>
    /// No chance is involved in this choice: a survivor comes whenever CanGetHuman and
    /// CanSpawnHuman both agree, and resources otherwise.
    /// </summary>
    public void RandomReward() =>
        curRewardType = garageInfo is not null && garageInfo.CanGetHuman() && CanSpawnHuman() ? CarRewardType.Human : CarRewardType.Res;

    public void ResetCar()
    {
        // The start time is set first, because SetCarState reads the time left at once and would
        // fall back to Idle if none were running.
        garageInfo?.SetCarStartCDTime();
        SetCarState(CarState.CoolDown);
    }

    public void FlyRes()
    {
        StopDelayFlyRes();
        coDelayFlyRes = MyCoDelegator.Coroutine(DelayFlyRes());
    }

    public void StopDelayFlyRes()
    {
        MyCoDelegator.StopCoroutineEx(coDelayFlyRes);
        coDelayFlyRes = null;
    }

    private IEnumerator DelayFlyRes()
    {
        // Indexing lets a later reward refill resDic between yields, where a list enumerator would
        // throw.
        for (int e = 0; e < resDic.Count; e++)
        {
            var (type, amount) = resDic[e];
            var pile = WorldViewMgr.Instance.GetResView(type);
            if (pile?.resInfo is null || pile.resInfo.ResCount < 0) continue;
            // The items are for show and leave the counts alone. A load of 60 sends 5, one every
            // 0.2 seconds; a load of 3 sends 3.
            int n = Math.Min(amount, MAX_FLY_ITEMS);
            for (int i = 0; i < n; i++)
            {
                var item = pile.SpawnResView();
                if (item is not null && carTr is not null)
                {
                    item.Transform.Position = carTr.Position + new Vector3(0f, 1f, 0f);
                    item.FlyToLocal(new Vector3(0f, 2f, 0f), 3f, 0.75f, static landed => landed.Recycle());
                }
                yield return new WaitForSeconds(FLY_GAP);
            }
        }
        coDelayFlyRes = null;
    }

    public void RecycleCar()
    {
        if (moveCarGO is null) return;
        ObjectPool.Instance.Recycle(moveCarGO, true);
        moveCarGO = null;
    }

    public bool CanSpawnHuman()
    {
        var group = humanTypeGroup;
        if (group is null) return false;
        // && binds tighter than ||: either there is room, or the capacity is zero and nobody waits
        // yet. A full group with capacity 5 gives false, so the car brings resources; a full one
        // with capacity 0 lets one survivor wait outside.
        return !group.IsFull || group.HumanCapacity <= 0 && waitHumanView is null;
    }

    public void SpawnHuman()
    {
        if (!CanSpawnHuman()) return;
        CarAnim();
        var row = refHuman;
        if (row is null || humanTypeGroup is null || garageInfo is null) return;
        var view = HumanViewMgr.Instance.GetHumanView(row);
        if (view is null) return;
        view.SetData(row);
        view.humanName = m_humanName;
        if (waitHumanPoint is not null)
        {
            view.aiPath?.Teleport(waitHumanPoint.Position);
            view.Transform.Position = waitHumanPoint.Position;
            view.SetTarget(waitHumanPoint.Position, null);
            view.Transform.Rotation = waitHumanPoint.Rotation;
        }
        if (humanTypeGroup.IsFull)
        {
            // The survivor stays out of the group for now: AddHuman and SetGetHumanTime are left
            // to RefreshHuman.
            waitHumanView = view;
            ShowFullUI(true, true);
            return;
        }
        var record = humanTypeGroup.AddHuman(row.Index, m_humanName);
        view.SetData(record, true);
        view.backToSpawn = true;
        garageInfo.SetGetHumanTime();
    }

    public void RefreshHuman()
    {
        var view = waitHumanView;
        if (view is null || humanTypeGroup is null || humanTypeGroup.IsFull) return;
        waitHumanView = null;
        garageInfo?.SetGetHumanTime();
        // The view's own row and name come first, since CheatAddHuman can overwrite the garage's
        // fields while someone waits.
        var row = view.refHuman ?? refHuman;
        if (row is null) return;
        string name = !string.IsNullOrEmpty(view.humanName) ? view.humanName : m_humanName;
        var record = humanTypeGroup.AddHuman(row.Index, name);
        // The group has its new record already; only the view is switched over after the delay,
        // which is as long as the bubble's 0.25-second shrink.
        MyToolMgr.DelayCallBack(() =>
        {
            // A view that went back to the pool meanwhile is left alone.
            if (!view.GameObject.ActiveInHierarchy || !ReferenceEquals(view.refHuman, row)) return;
            view.SetData(record, true);
            view.backToSpawn = true;
        }, ADMIT_DELAY);
        ShowFullUI(false, true);
    }

    public void CarAnim()
    {
        sequence?.Kill();
        if (carTr is null) return;
        // A sequence killed halfway leaves the car squashed, so the new one starts from a scale of
        // one.
        carTr.LocalScale = Vector3.One;
        var seq = Tweens.Sequence();
        seq.Append(carTr.DoScale(new Vector3(0.9f, 1.1f, 0.9f), 0.1f).SetEase(Ease.Linear));
        seq.Append(carTr.DoScale(new Vector3(1.1f, 0.9f, 1.1f), 0.1f).SetEase(Ease.Linear));
        seq.Append(carTr.DoScale(Vector3.One, 0.25f).SetEase(Ease.Linear));
        sequence = seq;
    }

    public void ShowFullUI(bool show, bool anim)
    {
        // A hide still running would switch the bubble off at its end, even after a new show, so
        // it is killed first.
        tweener?.Kill();
        tweener = null;
        var ui = fullUITr;
        if (ui is null) return;
        if (show)
        {
            showFullTipAnim = true;
            animFullDialog?.SetBool(SHOW_TIP, true);
            ui.LocalScale = fullUIScale;
            ui.GameObject.SetActive(true);
            if (!anim) return;
            ui.LocalScale = Vector3.Zero;
            tweener = ui.DoScale(fullUIScale, 0.25f).SetEase(Ease.Linear);
            return;
        }
        if (!anim)
        {
            ui.GameObject.SetActive(false);
            return;
        }
        tweener = ui.DoScale(Vector3.Zero, 0.25f).SetEase(Ease.Linear).OnComplete(() => ui.GameObject.SetActive(false));
    }

    public void OnFullDialogClick()
    {
        // The flag stops the tip animation at the first tap after a show; later taps only open the
        // window.
        if (showFullTipAnim)
        {
            showFullTipAnim = false;
            animFullDialog?.SetBool(SHOW_TIP, false);
        }
        WindowMgr.Instance.OpenWindow<BedTipWindow>();
    }

    /// <summary>A development shortcut: a survivor straight from the car, without the reveal or a cool-down.</summary>
    public void CheatAddHuman()
    {
        if (garageInfo is null) return;
        var candidates = HumanMgr.Instance.GetHumanGroup(garageInfo.group.WorldID).GetCanGetHumanList(HumanType.Normal);
        if (candidates.Count == 0) return;
        refHuman = candidates[GameRandom.Range(0, candidates.Count)];
        m_humanName = humanTypeGroup?.GetHumanName(refHuman.Index, "") ?? "";
        // SpawnHuman still checks CanSpawnHuman, so a refused survivor changes refHuman and
        // m_humanName but adds no one.
        SpawnHuman();
    }
}

/*
 * Plays the tutorial's three steps as behaviour-tree tasks on one pattern. OnStart asks
 * TutorialMgr whether the step is already passed and, if not, sets the scene; OnUpdate keeps
 * returning Running until the end condition holds, then calls NextTutorial and returns Success. A
 * passed step sets nothing up and succeeds at its first update, so a restarted tree skips ahead to
 * the stored step. NextTutorial only adds one to the stored count, so each step must call it once,
 * and in order.
 */
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The zombie step: the first worker out in the yard with its gun drawn, three weak zombies in front
/// of it, the camera close behind; it ends when the zombies are down. A world without a worker yet
/// waits and stages as soon as one exists.
/// </summary>
public sealed class T_DefeatZombie : ActionTask
{
    public const int ZOMBIE_COUNT = 3;
    public const int ZOMBIE_HP = 50;
    public const float WORKER_DISTANCE = 20f, ZOMBIE_DISTANCE = 2f;
    public static readonly Vector3 CAMERA_OFFSET = new(2.5f, 0f, 2.5f);

    public WorkerView? workerView;
    public bool hasPassTutorial;

    public override void OnStart()
    {
        // Null means "not staged yet" to OnUpdate, so a worker left from an earlier run would keep
        // the scene from being set.
        workerView = null;
        hasPassTutorial = TutorialMgr.Instance.HasPassTutorial(TutorialType.DefeatZoombie);
        if (hasPassTutorial) return;
        TutorialMgr.LogStarted(TutorialType.DefeatZoombie);
        TryStage();
    }

    /// <summary>
    /// Called at the start and again at each update until a worker exists. Setting workerView marks
    /// the scene as staged, which keeps the zombies from being created twice.
    /// </summary>
    private void TryStage()
    {
        var workers = HumanViewMgr.Instance.workerViewList;
        if (workers.Count == 0) return;
        var worker = workers[0];
        workerView = worker;
        var zombies = ZombieViewMgr.Instance;
        var point = zombies.tutorialPoint ?? zombies.Transform;
        var forward = point.Forward;
        var pos = point.Position;
        // The worker faces back along the point's forward axis, toward the zombies. With the point
        // at the origin facing +Z, the zombies are placed at Z 2 and the worker near Z 20, looking
        // toward -Z.
        worker.Transform.Rotation = MathX.LookRotation(-forward, Vector3.UnitY);
        var stand = WorldViewMgr.Instance.GetNearest(pos + WORKER_DISTANCE * forward);
        worker.Transform.Position = stand;
        // The path agent is moved to the same spot as the transform, so the two agree on where the
        // worker stands.
        worker.aiPath?.Teleport(stand);
        worker.SetInShelter(false);
        worker.SetWeapon();
        zombies.AddHumanView(worker);
        worker.SetBD(TutorialTrees.Defense);
        for (int i = 0; i < ZOMBIE_COUNT; i++)
        {
            var zombie = zombies.CreateZombie();
            // A failed creation ends the loop and the step goes on with fewer zombies, because
            // OnUpdate goes by the manager's count and not by ZOMBIE_COUNT.
            if (zombie is null) break;
            zombie.curHp = ZOMBIE_HP;
            zombie.SetSpawnPos(pos + ZOMBIE_DISTANCE * forward, false);
            if (zombies.basePointView is { } basePoint)
            {
                zombie.patrolRadius = basePoint.patrolRadius;
                basePoint.zombieViewList.Add(zombie);
            }
        }
        var camera = CameraViewMgr.Instance;
        camera.LookAtTarget(worker.Transform, CAMERA_OFFSET, true);
        camera.SetMinView();
        // Closed last, so the scene is already set when the loading window goes away.
        WindowMgr.Instance.CloseWindow<LoadingWindow>();
    }

    public override TaskResult OnUpdate()
    {
        if (hasPassTutorial) return TaskResult.Success;
        if (workerView is null)
        {
            TryStage();
            // Running is returned even when staging has just worked, so the zombie count is first
            // read one update later.
            return TaskResult.Running;
        }
        if (ZombieViewMgr.Instance.curZombieCount > 0) return TaskResult.Running;
        TutorialMgr.Instance.NextTutorial();
        return TaskResult.Success;
    }
}

/// <summary>
/// The build step: the worker walks home, the "Player" line, then the HUD with a hand on the build
/// button and on the first building's row until that building is under way; it ends once it stands.
/// </summary>
public sealed class T_StartBuild : ActionTask
{
    public const string CLICK_POOL = "Other", CLICK_NAME = "Click";
    public const string PLAYER_LINE = "The environment here is great. I will build a shelter here.";
    public const string PLAYER_SPEAKER = "Player";
    public const int LINE_WORLD = 100;
    // The worker's home range: how near its spawn a walking worker stops for good.
    public const float HOME_RANGE = 0.5f;
    public static readonly Vector3 ROW_HAND_POS = new(200f, -25f, 0f), BUTTON_HAND_POS = new(0f, 25f, 0f);
    public static readonly Vector3 BUTTON_HAND_EULER = new(0f, 0f, 135f);

    public BuildingInfo? curBuildingInfo;
    public GameObject? clickGO;
    public WorkerView? workerView;
    public bool hasPassTutorial;

    public override void OnStart()
    {
        hasPassTutorial = TutorialMgr.Instance.HasPassTutorial(TutorialType.StartBuild);
        if (hasPassTutorial) return;
        TutorialMgr.LogStarted(TutorialType.StartBuild);
        var list = BuildingMgr.Instance.GetRoomBuildingList(100, true);
        // The first listed building is the one to wait for; with an empty list the step passes at
        // its first update.
        curBuildingInfo = list.Count > 0 ? list[0] : null;
        clickGO = ObjectPool.Instance.Get(CLICK_POOL, CLICK_NAME, false);
        // Stays hidden until PointTheHand has given it a place.
        if (clickGO is not null) clickGO.SetActive(false);
        var workers = HumanViewMgr.Instance.workerViewList;
        workerView = workers.Count > 0 ? workers[0] : null;
        // Without a worker there is no walk to wait for, and OnUpdate goes straight to opening the
        // HUD.
        if (workerView is null) return;
        var camera = CameraViewMgr.Instance;
        camera.LookAtTarget(workerView.Transform, false);
        camera.SetMinView();
    }

    public override TaskResult OnUpdate()
    {
        if (hasPassTutorial) return TaskResult.Success;
        // Null either from the start, when there was nothing to build, or because PointTheHand
        // cleared it once the building stood.
        if (curBuildingInfo is null)
        {
            TutorialMgr.Instance.NextTutorial();
            return TaskResult.Success;
        }
        var windows = WindowMgr.Instance;
        // The phase is read from what is open, not stored. An open HUD goes first; before that the
        // worker's walk is awaited, then the end of the dialog, and only then is the HUD opened.
        if (windows.HasOpenWin<BattleWindow>()) PointTheHand(curBuildingInfo, windows);
        else if (workerView is not null) WaitForTheWorker(workerView);
        else if (!windows.HasOpenWin<DialogWindow>())
        {
            windows.OpenWindow<TopDataWindow>();
            windows.OpenWindow<BattleWindow>();
        }
        return TaskResult.Running;
    }

    private void WaitForTheWorker(WorkerView worker)
    {
        // A worker that went back to the pool is waited for no longer.
        if (worker.GameObject.ActiveInHierarchy)
        {
            if (worker.state != HumanState.Idle) return;
            // Being idle is not enough, since a worker can stop elsewhere. Height is ignored: an
            // offset of (0.3, 2, 0.3) counts as about 0.42 and is near enough.
            var flat = worker.Transform.Position - worker.spawnPos;
            flat.Y = 0f;
            if (flat.Length() > HOME_RANGE) return;
        }
        CameraViewMgr.Instance.StopLook(worker.Transform);
        // Clearing this ends the waiting phase, so the line is shown once and OnEnd does not
        // release the camera again.
        workerView = null;
        if (WorldMgr.Instance.CurWorldID == LINE_WORLD) DialogWindow.ShowDialog(PLAYER_SPEAKER, PLAYER_LINE, 0);
    }

    private void PointTheHand(BuildingInfo info, WindowMgr windows)
    {
        if (info.IsUnlock)
        {
            // The building stands: the step ends at the next update.
            curBuildingInfo = null;
            return;
        }
        // Tested after the unlock check, so the step can still end when the pool gave no hand.
        var hand = clickGO;
        if (hand is null) return;
        // Work has begun, so there is nothing left to press, but the step runs on until the
        // building is unlocked.
        if (info.state is BuildingState.IsBuilding or BuildingState.IsUpgrading)
        {
            hand.SetActive(false);
            return;
        }
        if (windows.HasOpenWin<BuildWindow>())
        {
            if (windows.GetWindow(nameof(BuildWindow)) is not BuildWindow build) return;
            var row = build.GetBuildUIView(info);
            var button = row?.btnBuild?.Transform;
            // A hand already showing under this window is left alone; otherwise it would be placed
            // again at each update. A missing row or button is tried again next time.
            if (button is null || hand.ActiveSelf && ReferenceEquals(hand.Transform.Parent, build.Transform)) return;
            Place(hand, button, ROW_HAND_POS, Vector3.Zero);
            // The offset is measured from the button, then the hand moves to the window and keeps
            // its world position. That parent is also how later updates recognise the hand as
            // placed.
            hand.Transform.SetParent(build.Transform, true);
            hand.SetActive(true);
            return;
        }
        // A hand left under the closed build window counts as hidden.
        var buildTr = windows.allList.TryGetValue(nameof(BuildWindow), out var buildWin) && buildWin ? buildWin!.Transform : null;
        // A visible hand with another parent is already on the HUD button; one under the build
        // window has to be brought back.
        if (hand.ActiveSelf && !ReferenceEquals(hand.Transform.Parent, buildTr)) return;
        if (windows.GetWindow(nameof(BattleWindow)) is not BattleWindow battle) return;
        var kind = info.type == BuildingType.Machine ? BottomBtnType.Machine : BottomBtnType.Shelter;
        var btn = battle.GetBottomBtnView(kind);
        if (btn is null) return;
        Place(hand, btn.ItemGO.Transform, BUTTON_HAND_POS, BUTTON_HAND_EULER);
        hand.SetActive(true);
    }

    private static void Place(GameObject hand, Transform parent, Vector3 local, Vector3 euler)
    {
        hand.Transform.SetParent(parent, false);
        hand.Transform.LocalPosition = local;
        // Scale is reset because a reparenting that keeps the world position can alter the local
        // scale.
        hand.Transform.LocalScale = Vector3.One;
        hand.Transform.LocalEulerAngles = euler;
    }

    /// <summary>
    /// Gives back what the step may still hold: the pooled hand, and the camera if the step ends
    /// while the worker is awaited. Clearing both fields makes a second call harmless.
    /// </summary>
    public override void OnEnd()
    {
        if (clickGO is not null) ObjectPool.Instance.Recycle(clickGO, true);
        clickGO = null;
        if (workerView is not null) CameraViewMgr.Instance.StopLook(workerView.Transform);
        workerView = null;
    }
}

/// <summary>The zoom step: the pinch hint shows until the first press (or wheel turn on a desktop).</summary>
public sealed class T_CameraZoom : ActionTask
{
    public float cameraZoom;
    public bool hasPassTutorial;

    public override void OnStart()
    {
        hasPassTutorial = TutorialMgr.Instance.HasPassTutorial(TutorialType.CameraZoom);
        if (hasPassTutorial) return;
        TutorialMgr.LogStarted(TutorialType.CameraZoom);
        cameraZoom = CameraViewMgr.Instance.camController?.OrSize ?? 0f;
        // Without a battle window no hint shows, yet the step still runs and ends on input.
        Battle()?.ShowCameraZoomGuide(true);
    }

    public override TaskResult OnUpdate()
    {
        if (hasPassTutorial) return TaskResult.Success;
        // Only the update in which the press begins counts, so a button held since before the step
        // does not end it.
        if (!Input.GetMouseButtonDown(0) && Input.ScrollDelta == 0f) return TaskResult.Running;
        TutorialMgr.Instance.NextTutorial();
        Battle()?.ShowCameraZoomGuide(false);
        return TaskResult.Success;
    }

    private static BattleWindow? Battle() => WindowMgr.Instance.GetWindow(nameof(BattleWindow)) as BattleWindow;
}

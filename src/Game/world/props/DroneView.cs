using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The delivery drone on its pad: when workers find a pile empty and call for it, it flies to its
/// pick-up point, carries a load of <see cref="totalResCount"/> to the pile, drops it (the pile's count
/// grows by that much) and flies home. Its pad's level sets its speed.
/// </summary>
public sealed class DroneView : BaseBuildingView
{
    public const float TURN_SECONDS = 0.25f, FAR_START = 25f;
    public static readonly Vector3 CARGO_OFFSET = new(1.2f, -0.3f, 1.1f);

    public Transform? droneTr;
    public Vector3 spawnPos;
    public Transform? droneGetResPoint;
    public ResLayoutProxy? resLayout;
    public readonly List<ResView> droneResViewList = new();
    public readonly List<GameObject> droneModelList = new();
    public GameObject? curModel;
    public Animator? animDrone;
    public int totalResCount = 20;
    public float speed = 10f;
    public TweenHandle tweenerRot;
    public SequenceHandle sequence;

    /// <summary>True while a flight runs.</summary>
    public bool InWork => sequence.IsPlaying;

    public override void Init(RoomView? roomView)
    {
        base.Init(roomView);
        droneTr = Transform.Find("drone");
        droneGetResPoint = Transform.Find("droneGetResPoint");
        droneModelList.Clear();
        if (droneTr is not null)
        {
            spawnPos = droneTr.Position;
            resLayout = droneTr.Find("resource")?.GameObject.AddMissingComponent<ResLayoutProxy>();
            resLayout?.SetGrid(2, 2);
            resLayout?.SetOffset(CARGO_OFFSET);
            for (int i = 0; i < droneTr.ChildCount; i++)
            {
                var child = droneTr.GetChild(i).GameObject;
                if (child.Name.Contains("lv", StringComparison.Ordinal)) droneModelList.Add(child);
            }
            if (droneModelList.Count == 0) Log.Error("DroneView: the drone " + Name + " has no lv models; it flies unseen");
            droneTr.GameObject.SetActive(CanShowDrone());
        }
        RefreshData();
    }

    public override void Reset()
    {
        base.Reset();
        StopFlight();
        if (droneTr is not null)
        {
            droneTr.Position = spawnPos;
            droneTr.Rotation = Quaternion.Identity;
        }
        ClearRes();
        SetAnimator(false);
        // A cut flight delivers nothing: no pile may go on waiting for it, or its workers would never
        // call again.
        if (WorldViewMgr.HasInstance)
            foreach (var pile in WorldViewMgr.Instance.worldResViewList) pile.waitDrone = false;
        RefreshData();
    }

    public static bool CanShowDrone() => TutorialMgr.Instance.HasPassTutorial(TutorialType.StartBuild);

    /// <summary>
    /// Model and speed from the pad's level: level L shows model L (the first up to level 1) and flies
    /// 5 units a second at level 1, a quarter more each level.
    /// </summary>
    public void RefreshData()
    {
        int level = (int)BuildingMgr.Instance.GetBoostValue(BuildBoostType.DroneLv);
        speed = 5f * (1f + 0.25f * (level - 1));
        if (speed <= 0f) speed = 5f;
        int index = level >= 2 ? Math.Min(level - 1, droneModelList.Count - 1) : 0;
        if (droneModelList.Count == 0) return;
        var model = droneModelList[index];
        for (int i = 0; i < droneModelList.Count; i++) droneModelList[i].SetActive(i == index);
        if (ReferenceEquals(model, curModel)) return;
        if (animDrone is not null) animDrone.Enabled = false;
        curModel = model;
        animDrone = model.GetComponent<Animator>();
        if (animDrone is not null) animDrone.Enabled = InWork;
    }

    /// <summary>Loads a delivery's worth of items of the type onto the cargo grid under the body.</summary>
    public void SetRes(int resType)
    {
        ClearRes();
        if (resLayout is null) return;
        var type = (WorldResType)resType;
        for (int i = 0; i < totalResCount; i++)
        {
            var go = ObjectPool.Instance.Get(ResView.POOL_PATH, ResView.TemplateName(type), resLayout.Transform, true);
            if (go is null) return;
            var item = go.AddMissingComponent<ResView>();
            item.Init(type, 0f);
            go.Transform.LocalPosition = resLayout.GetLocalPos(i);
            droneResViewList.Add(item);
        }
    }

    public void ClearRes()
    {
        foreach (var item in droneResViewList) item.Recycle();
        droneResViewList.Clear();
    }

    /// <summary>How far the carried stack hangs below the body: the drone stops that high over its target.</summary>
    private float StackHeight => resLayout is null ? 1f
        : MathF.Abs(resLayout.productOffset.Y) * resLayout.layerCount + MathF.Abs(resLayout.Transform.LocalPosition.Y);

    private void SetAnimator(bool flying)
    {
        if (animDrone is not null) animDrone.Enabled = flying;
    }

    /// <summary>One delivery to the pile; <paramref name="action"/> runs when the drone is home again.</summary>
    public void FlyToGetRes(WorldResView resView, Action action)
    {
        if (InWork)
        {
            // The world only calls an idle drone; a second call would cut the first delivery short.
            Log.Warning("DroneView: a delivery to " + resView.resType + " was asked for during a flight; refused");
            return;
        }
        if (droneTr is null)
        {
            // A pad without its body still restocks, so workers never wait on a drone nobody sees.
            Deliver(resView);
            action();
            return;
        }
        SetAnimator(true);
        if (CanShowDrone() && droneGetResPoint is not null)
        {
            m_tripRes = resView;
            m_tripDone = action;
            FlyTo(droneGetResPoint, m_onPickedUp ??= OnPickedUp);
            return;
        }
        droneTr.GameObject.SetActive(true);
        FlyBack(resView, action);
    }

    /// <summary>
    /// A leg: turn towards the target, across to above it at flying height, turn to face the way the
    /// target faces (plus a half turn), then straight down until the carried stack sits on it.
    /// </summary>
    public void FlyTo(Transform targetTr, Action action)
    {
        StopFlight();
        var body = droneTr!;
        var p = targetTr.Position;
        float height = spawnPos.Y;
        var above = new Vector3(p.X, height, p.Z);
        var down = new Vector3(p.X, p.Y + StackHeight, p.Z);
        float across = new Vector2(body.Position.X - p.X, body.Position.Z - p.Z).Length() / speed;
        float drop = MathF.Abs(height - down.Y) / speed;
        Face(p);
        var seq = PooledTweens.Sequence();
        sequence = seq;
        seq.Append(body.TweenMove(above, across).SetEase(Ease.Linear));
        m_legTarget = targetTr;
        seq.AppendCallback(m_onAbove ??= OnAbove);
        seq.Append(body.TweenMove(down, drop).SetEase(Ease.Linear));
        seq.AppendCallback(action);
    }

    /// <summary>The loaded leg to the pile, the drop, then the way home.</summary>
    public void FlyBack(WorldResView resView, Action action)
    {
        var body = droneTr!;
        var anchor = resView.resParent ?? resView.ItemGO.Transform;
        SetRes((int)resView.resType);
        if (!CanShowDrone() && droneGetResPoint is not null)
        {
            // Before the build step it arrives from afar, not from its pad.
            var from = droneGetResPoint.Position;
            var dir = anchor.Position - from;
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-6f) body.Position = new Vector3(from.X, spawnPos.Y, from.Z) - Vector3.Normalize(dir) * FAR_START;
        }
        m_tripRes = resView;
        m_tripDone = action;
        FlyTo(anchor, m_onDropped ??= OnDropped);
    }

    /// <summary>The way home: straight up, turn towards the pad, across to it; then level and idle.</summary>
    public void FlyBack(Action action)
    {
        StopFlight();
        var body = droneTr!;
        var up = new Vector3(body.Position.X, spawnPos.Y, body.Position.Z);
        var seq = PooledTweens.Sequence();
        sequence = seq;
        seq.Append(body.TweenMove(up, MathF.Abs(up.Y - body.Position.Y) / speed).SetEase(Ease.Linear));
        seq.AppendCallback(m_onFaceHome ??= OnFaceHome);
        seq.Append(body.TweenMove(spawnPos, Vector3.Distance(up, spawnPos) / speed).SetEase(Ease.Linear));
        m_homeDone = action;
        seq.AppendCallback(m_onHome ??= OnHome);
    }

    // A trip's legs call back through these, each made once; what a leg needs waits in the fields
    // (a new leg kills the running one first, so they always belong to the leg in flight).
    private Action? m_onPickedUp, m_onAbove, m_onDropped, m_onFaceHome, m_onHome;
    private Transform? m_legTarget;
    private WorldResView? m_tripRes;
    private Action? m_tripDone, m_homeDone;

    private void OnPickedUp() => FlyBack(m_tripRes!, m_tripDone!);

    private void OnAbove()
    {
        if (m_legTarget is { } target) Turn(target.Rotation * MathX.FromEuler(0f, 180f, 0f));
    }

    private void OnDropped()
    {
        var res = m_tripRes!;
        var done = m_tripDone!;
        m_tripRes = null;
        m_tripDone = null;
        ClearRes();
        Deliver(res);
        FlyBack(done);
    }

    private void OnFaceHome() => Face(spawnPos);

    private void OnHome()
    {
        var done = m_homeDone!;
        m_homeDone = null;
        Turn(Quaternion.Identity);
        sequence = default;
        done();
        SetAnimator(InWork);
    }

    private void Deliver(WorldResView resView)
    {
        (resView.resInfo ?? WorldMgr.Instance.GetResInfo(resView.resType))?.AddResCount(totalResCount);
        resView.waitDrone = false;
    }

    private void Face(Vector3 target)
    {
        if (droneTr is null) return;
        var dir = target - droneTr.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f) return;
        Turn(MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY));
    }

    private void Turn(Quaternion to)
    {
        if (droneTr is null) return;
        tweenerRot.Kill();
        tweenerRot = droneTr.TweenRotate(to, TURN_SECONDS).SetEase(Ease.Linear);
    }

    private void StopFlight()
    {
        tweenerRot.Kill();
        tweenerRot = default;
        var seq = sequence;
        sequence = default;
        seq.Kill();
    }
}

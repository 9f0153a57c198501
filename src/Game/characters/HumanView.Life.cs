/*
 * Runs a human's time between jobs: slow healing, visible injury, revival and the use of room
 * furniture for income. Each change of hit points here is followed by RefreshInjured, whose
 * injuredStep drives the overlays and also steers which furniture FindInteractPoint picks. One use
 * passes through the shared interactPoint in a fixed order: DoSomething chooses and claims a
 * point, StartInteract puts the human on it, and CompleteInteract undoes the pose, pays and
 * releases it.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

// A human between jobs: injury steps, regeneration, revival and the rooms' furniture that pays.
public partial class HumanView
{
    private const string SLEEP_MSG = "Sleep";
    private const string INJURED_BOOL = "Injured";

    public virtual void OnUpdate()
    {
        FindZombieCD();
        // The timer pauses here without being reset, so healing resumes with the time already
        // gathered.
        if (state == HumanState.Interact || curHp >= maxHp) return;
        // Idle time counts double: with a recoverTime of 10, an idle human heals after 5 seconds
        // and a busy one after 10.
        curRecoverTime += FrameTime.DeltaTime * (state == HumanState.Idle ? 2f : 1f);
        if (curRecoverTime < recoverTime) return;
        curRecoverTime = 0f;
        Recover();
    }

    public virtual void Recover()
    {
        curHp = Math.Min(maxHp, curHp + recoverHP);
        RefreshInjured();
        MyToolMgr.PlayFx(CharConst.HEAL_FX, 5f, Transform.Position, Vector3.One, Transform);
    }

    public override void Hurt(int damage)
    {
        base.Hurt(damage);
        RefreshInjured();
    }

    /// <summary>Parts = overlays + 1 with a model proxy, else 3; the step is the lost share in whole parts.</summary>
    public int GetInjuredStep()
    {
        int parts = humanModelProxy is not null ? humanModelProxy.injuredList.Count + 1 : 3;
        // Whole-number division: maxHp 100 in 3 parts gives 33, so 67 hp is step 1, 34 hp is step
        // 2 and 0 hp is step 3.
        int per = maxHp / Math.Max(1, parts);
        // A maxHp smaller than the number of parts gives 0 here, which the division below could
        // not take.
        if (per <= 0) return 0;
        return (maxHp - curHp) / per;
    }

    public virtual void RefreshInjured()
    {
        injuredStep = GetInjuredStep();
        if (humanModelProxy is not null)
        {
            var list = humanModelProxy.injuredList;
            for (int i = 0; i < list.Count; i++) MyToolMgr.SetActiveExpend(list[i], i < injuredStep);
        }
        // The injured animation starts at step 2, while the first overlay already shows at step 1.
        SetAnimBool(INJURED_BOOL, injuredStep > 1);
        RefreshAnimSpeed();
    }

    // ---- Revival ----

    public void Relive(Action? callback)
    {
        // A second call replaces a revival still waiting, so only the latest callback runs.
        MyCoDelegator.StopCoroutineEx(m_coRelive);
        SetAnimBool(FigureControllers.Dead, false);
        if (aiPath is not null) aiPath.CanMove = false;
        SetMoveAnim(0f);
        m_coRelive = MyCoDelegator.Coroutine(ReliveRoutine(callback));
    }

    private IEnumerator ReliveRoutine(Action? callback)
    {
        // GetAnimTime gives 0 without an animator or while it is stopped; the floor keeps a short
        // wait even then.
        yield return new WaitForSeconds(MathF.Max(0.1f, GetAnimTime(RELIVE_ANIM_NAME)));
        // Cleared before the callback, so a Relive called from there does not try to stop the
        // routine it is running in.
        m_coRelive = null;
        SetState(HumanState.Idle);
        OnReliveFinished();
        callback?.Invoke();
    }

    public virtual void OnReliveFinished()
    {
        ClearAnimEvent();
        if (richSpecial is null) animator?.Rebind();
        // Comes after Rebind, so the Injured flag and overlays are written from the current hit
        // points last.
        RefreshInjured();
        HideWeapon();
    }

    public virtual void HideWeapon() => humanToolProxy?.HideTool();

    // ---- The resident's day ----

    public virtual void DoSomething()
    {
        if (humanInfo is null) return;
        if (!FindInteractPoint() || interactPoint is null) return;
        // Claimed before the behaviour starts; CompleteInteract gives the claim back.
        interactPoint.InUse = true;
        SetBD("Interact");
    }

    /// <summary>Percent chance that a resident goes to bed after this many uses: 10 after four, 20 after five, certain from thirteen.</summary>
    public static int BedChance(int interactTimes) => interactTimes > 3 ? Math.Min(100, interactTimes * 10 - 30) : 0;

    // The points a choice looks through, filled anew by each search: choosing allocates nothing.
    protected static readonly List<InteractPoint> s_pointScratch = new();

    /// <summary>
    /// Tries a bed first for a normal resident, then a treating point if hurt, then a random one.
    /// On false, interactPoint keeps its former value, so callers must check the result.
    /// </summary>
    public virtual bool FindInteractPoint()
    {
        var mgr = RoomViewMgr.Instance;
        if (refHuman?.HumanType == HumanType.Normal && humanInfo is not null)
        {
            bool bed = interactTimes < 0 || (interactTimes > 3 && ToolMgr.RangeWithMax(1, 100) <= BedChance(interactTimes));
            if (bed)
            {
                // The count restarts even when no bed is found, and the search then falls through
                // to the other furniture.
                interactTimes = 0;
                var point = mgr.GetBedInteractPoint(humanInfo.index);
                if (point is not null)
                {
                    interactPoint = point;
                    return true;
                }
            }
        }
        bool hurt = injuredStep >= 1;
        var list = s_pointScratch;
        mgr.FillInteractPoint(hurt ? InteractCanUseFlags.Injured : InteractCanUseFlags.Normal, false, list);
        if (list.Count == 0) return false;
        if (hurt)
            foreach (var p in list)
                if (p.TreatInjured)
                {
                    interactPoint = p;
                    return true;
                }
        interactPoint = list[GameRandom.Range(0, list.Count)];
        return true;
    }

    public void StartInteract()
    {
        var point = interactPoint;
        if (point is null) return;
        // Saved before the human is moved onto the point, because CompleteInteract walks back from
        // this position.
        startInteractPos = Transform.Position;
        point.InInteract(true);
        SetState(HumanState.Interact);
        var spot = point.GetHumanPoint(refHuman?.HumanGender ?? HumanGender.Male);
        Transform.Position = spot.Position;
        Transform.Rotation = spot.Rotation;
        foreach (var msg in point.InteractMsg) SetAnimBool(msg, true);
        MyToolMgr.SetActiveExpend(psSleep, point.InteractMsg.Contains(SLEEP_MSG));
    }

    public void CompleteInteract()
    {
        var point = interactPoint;
        // A repeated call stops here, since the first one nulls interactPoint; one use pays once.
        if (point is null) return;
        point.InInteract(false);
        SetState(HumanState.Idle);
        // A point with a spline path leaves the human where it ended; otherwise it returns to
        // where it stood before. Either position is then snapped by GetNearest.
        var back = point.splinePathProxy is null ? startInteractPos : Transform.Position;
        aiPath?.Teleport(WorldViewMgr.Instance.GetNearest(back));
        if (point.TreatInjured)
        {
            curHp = maxHp;
            RefreshInjured();
        }
        SetPercent(0f);
        foreach (var msg in point.InteractMsg) SetAnimBool(msg, false);
        GetCashReward(point);
        if (refHuman?.HumanType == HumanType.Normal)
        {
            if (point.InteractMsg.Contains(SLEEP_MSG)) MyToolMgr.SetActiveExpend(psSleep, false);
            else interactTimes++;
        }
        point.InUse = false;
        interactPoint = null;
        ClearBD();
    }

    /// <summary>Pays the room's reward for one use; a room without its table row pays nothing (the lookup logs it).</summary>
    public void GetCashReward(InteractPoint point)
    {
        var info = point.roomView?.roomInfo;
        if (info is null) return;
        var row = RefRoom.GetRef(info.refRoom.Index);
        if (row is null) return;
        // Fractions are dropped after all the multipliers: 10 × 1.25 × 1.5 = 18.75 pays 18.
        double coins = Math.Truncate(row.CashReward * (double)researchIncomeMul * BoostMgr.Instance.GetTotalMul());
        CurrencyMgr.Instance.AddCoins(coins);
        BattleMgr.Instance.ShowGetText(Transform.Position + new Vector3(0f, 3f, 0f), CharConst.COIN_ICON, "+" + AcNumMgr.ACNum(coins, false, 3));
    }

    // ---- The bar over the head ----

    public void SetPercent(float value)
    {
        // Math.Clamp would let NaN through, so it becomes 0 and hides the bar.
        if (!float.IsFinite(value)) value = 0f;
        value = Math.Clamp(value, 0f, 1f);
        if (imgPercent is not null) imgPercent.FillAmount = value;
        if (percentRoot is null) return;
        bool show = value > 0f;
        // Height and rotation are set only when the bar appears or disappears, so the Sleep flag
        // must be set before the first non-zero value.
        if (percentRoot.GameObject.ActiveSelf == show) return;
        percentRoot.GameObject.SetActive(show);
        SetPercentDir();
        var p = percentRoot.LocalPosition;
        p.Y = GetAnimBool(SLEEP_MSG) ? 1f : 3f;
        percentRoot.LocalPosition = p;
    }

    public void SetPercentDir()
    {
        var camera = CameraViewMgr.HasInstance ? CameraViewMgr.Instance.m_camera : null;
        if (percentRoot is null || camera is null) return;
        // Copies the camera's rotation once; a later turn of the camera needs another call.
        percentRoot.Rotation = camera.Transform.Rotation;
    }
}

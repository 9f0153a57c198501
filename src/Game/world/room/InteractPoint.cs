/*
 * Tracks how characters use furniture and how that use dirties a room. Awake gathers a point's
 * child nodes, Init ties it to its room and building, CanUse gates it, and InInteract switches its
 * visuals. Ending an interaction passes the point to RoomView.AddInteractTimes, which has
 * CleanProxy either count the use or clean the room. The proxy's needClean shows or hides its
 * cleaning spot, itself an InteractPoint.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Which characters may use a point.</summary>
[Flags]
public enum InteractCanUseFlags
{
    Normal = 1,
    Injured = 2,
}

public static class InteractCanUseTagExtensions
{
    public static InteractCanUseFlags AddSlot(this InteractCanUseFlags a, InteractCanUseFlags b) => a | b;
    public static InteractCanUseFlags RemoveSlot(this InteractCanUseFlags a, InteractCanUseFlags b) => a & ~b;
    public static bool HasFlag(this InteractCanUseFlags a, InteractCanUseFlags b) => (a & b) == b;
}

/// <summary>A spot of the shelter's furniture that a character uses: a seat, a bed, a stove, the cleaning spot.</summary>
public sealed class InteractPoint : Behaviour
{
    public Transform? rootTr;
    public readonly List<Transform> humanPointList = new();
    /// <summary>
    /// All bits are set, so a non-exclusive CanUse accepts any request until the flags are
    /// narrowed, while an exclusive one matches only another -1.
    /// </summary>
    public InteractCanUseFlags flags = (InteractCanUseFlags)(-1);
    public List<string> InteractMsg = new();
    public bool InUse;
    public bool IsPrivateBed;
    public bool TreatInjured;
    public Animator? animInteract;
    public SplinePathProxy? splinePathProxy;
    public RoomView? roomView;
    public BaseBuildingView? baseBuildingView;

    protected override void Awake()
    {
        rootTr = Transform.Find("Root");
        if (rootTr is not null) rootTr.GameObject.SetActive(false);
        humanPointList.Clear();
        var genders = Transform.Find("GenderPoints");
        if (genders is not null)
            for (int i = 0; i < genders.ChildCount; i++) humanPointList.Add(genders.GetChild(i));
        var spline = Transform.Find("Spline");
        if (spline is not null)
        {
            splinePathProxy = spline.GameObject.AddMissingComponent<SplinePathProxy>();
            splinePathProxy.Init();
        }
        animInteract ??= GetComponent<Animator>();
    }

    public void Init(RoomView? roomView, BaseBuildingView? baseBuildingView)
    {
        this.roomView = roomView;
        this.baseBuildingView = baseBuildingView;
    }

    public void Reset()
    {
        InUse = false;
        if (rootTr is not null) MyToolMgr.SetActiveExpend(rootTr.GameObject, false);
        animInteract?.Rebind();
    }

    /// <summary>
    /// An exclusive request must equal the point's flags; otherwise the point needs at least the
    /// requested bits. With flags 3, a request for Injured (2) passes when only is false, since 3
    /// &amp; 2 is 2, but fails when it is true.
    /// </summary>
    public bool CanUse(InteractCanUseFlags flags, bool only)
    {
        // The pattern fails on a null building or null info, so a point without a building, such
        // as the cleaning spot, is not refused here.
        if (baseBuildingView?.buildingInfo is { IsUnlock: false }) return false;
        if (InUse) return false;
        return only ? flags == this.flags : (this.flags & flags) == flags;
    }

    public void InInteract(bool play)
    {
        if (rootTr is not null) MyToolMgr.SetActiveExpend(rootTr.GameObject, play);
        animInteract?.SetBool("InUse", play);
        // Only the end of an interaction counts, so one start and stop is one use.
        if (!play) roomView?.AddInteractTimes(this);
    }

    public Transform GetHumanPoint(HumanGender gender)
    {
        string name = gender.ToString();
        // A child's name must equal the enum member's name exactly; without a match the point's
        // own transform serves.
        foreach (var p in humanPointList) if (p.GameObject.Name == name) return p;
        return Transform;
    }

    public System.Numerics.Vector3 GetPos(float dis, bool isForward, out System.Numerics.Vector3 angle, out float percent)
    {
        if (splinePathProxy is null)
        {
            angle = Transform.EulerAngles;
            percent = 0f;
            return Transform.Position;
        }
        splinePathProxy.SetDirection(isForward);
        return splinePathProxy.GetPosWithDistance(dis, out angle, out percent);
    }
}

/// <summary>A room's cleanliness: uses make it dirty by chance, and its cleaning spot cleans it.</summary>
public sealed class CleanProxy : Behaviour
{
    public RoomView? roomView;
    public ParticleEffect? psClean;
    public InteractPoint? cleanPoint;
    public int interactTimes;
    public bool needClean;

    public void Init(RoomView roomView)
    {
        this.roomView = roomView;
        psClean = Transform.Find("cleanFX_1")?.GameObject.GetComponentInChildren<ParticleEffect>(true);
        cleanPoint = Transform.Find("InteractPoint")?.GameObject.GetComponent<InteractPoint>();
        cleanPoint?.Init(roomView, null);
        interactTimes = 0;
        needClean = false;
        Refresh();
    }

    public void Refresh()
    {
        // RoomView offers the cleaning spot only while this object is active, so a change of
        // needClean must be followed by Refresh.
        if (cleanPoint is not null) MyToolMgr.SetActiveExpend(cleanPoint.GameObject, needClean);
    }

    public void AddInteractTimes()
    {
        if (needClean) return;
        interactTimes++;
        if (interactTimes < 4) return;
        int r = ToolMgr.RangeWithMax(1, 100);
        // The threshold rises by 10 per use: a roll of 10 or less dirties the room at the fourth
        // use, 20 or less at the fifth, and by the thirteenth (130 - 30 = 100) no roll escapes.
        if (r > interactTimes * 10 - 30) return;
        interactTimes = 0;
        needClean = true;
        Refresh();
    }

    public void Clean()
    {
        interactTimes = 0;
        needClean = false;
        Refresh();
        psClean?.Play();
    }

    public void Reset()
    {
        interactTimes = 0;
        needClean = false;
        Refresh();
    }
}

using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One visible resource item: it flies along short arcs and may expire where it was dropped.</summary>
public sealed class ResView : Behaviour
{
    public const string POOL_PATH = "Resources";
    public const string NAME_FORMAT = "resource_{0}";

    public WorldResType resType;
    /// <summary>The running flight; dead (not playing) when there is none.</summary>
    public TweenHandle tweener;
    public WorldResType waitToProduct;
    public float curTime;
    public float limitTime;

    // The flight's scale and turn, and any grow-in, are remembered too: a recycled item that is
    // handed out again at once must not be pulled about by tweens of its last life.
    private TweenHandle m_scaleTween;
    private TweenHandle m_rotateTween;
    private readonly Vector3[] m_path = new Vector3[2];

    // Every item handed out asks for its template's name: each name is built once.
    private static readonly string?[] s_templateNames = new string?[32];

    public static string TemplateName(WorldResType type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)s_templateNames.Length) return string.Format(NAME_FORMAT, i);
        return s_templateNames[i] ??= string.Format(NAME_FORMAT, i);
    }

    public void Init(WorldResType resType, float limitTime)
    {
        this.resType = resType;
        waitToProduct = resType;
        curTime = 0f;
        this.limitTime = limitTime;
    }

    public void PickUp()
    {
        curTime = 0f;
        limitTime = 0f;
    }

    /// <summary>Kills every tween on the item, then returns it to the pool where it stands.</summary>
    public void Recycle()
    {
        KillTweens();
        ObjectPool.Instance.Recycle(GameObject);
    }

    private void KillTweens()
    {
        tweener.Kill();
        tweener = default;
        m_scaleTween.Kill();
        m_scaleTween = default;
        m_rotateTween.Kill();
        m_rotateTween = default;
    }

    /// <summary>Grows the item from nothing to full size (new crystals at the mine).</summary>
    public void GrowIn(float time)
    {
        m_scaleTween.Kill();
        Transform.LocalScale = Vector3.Zero;
        m_scaleTween = Transform.TweenScale(Vector3.One, time).SetEase(Ease.Linear);
    }

    /// <summary>
    /// An arc to a position local to the item's parent; onDone gets the item on landing, then
    /// <paramref name="then"/> runs (callers keep one onDone and pass what differs per item here).
    /// </summary>
    public void FlyToLocal(Vector3 endPos, float height, float time, Action<ResView>? onDone, Action? then = null)
    {
        tweener.Kill();
        var start = Transform.LocalPosition;
        m_path[0] = new Vector3((start.X + endPos.X) / 2f, MathF.Max(start.Y, endPos.Y) + height, (start.Z + endPos.Z) / 2f);
        m_path[1] = endPos;
        m_flightDone = onDone;
        m_flightThen = then;
        tweener = Transform.TweenLocalPath(m_path, time, 10).SetEase(Ease.Linear).OnComplete(s_onLanded, this);
        m_scaleTween.Kill();
        m_scaleTween = Transform.TweenScale(Vector3.One, time).SetEase(Ease.Linear);
        m_rotateTween.Kill();
        m_rotateTween = Transform.TweenLocalRotate(Quaternion.Identity, time).SetEase(Ease.Linear);
    }

    /// <summary>The landing handler that returns the item to the pool.</summary>
    public static readonly Action<ResView> RecycleOnLanding = static item => item.Recycle();

    // One landing callback for every item; the flight's own handler waits in a field.
    private static readonly Action<object?> s_onLanded = static item => ((ResView)item!).OnLanded();
    private Action<ResView>? m_flightDone;
    private Action? m_flightThen;

    private void OnLanded()
    {
        tweener = default;
        var done = m_flightDone;
        var then = m_flightThen;
        m_flightDone = null;
        m_flightThen = null;
        done?.Invoke(this);
        then?.Invoke();
    }

    protected override void Update()
    {
        if (limitTime <= 0f) return;
        curTime += FrameTime.DeltaTime;
        if (curTime < limitTime) return;
        Recycle();
        ZombieViewMgr.Instance.RemoveRes(this);
    }
}

using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;

namespace Burrowkeeps.Game;

/// <summary>
/// The root of every character in the shelter world, human or zombie: the steering agent, the "Root"
/// that carries the pooled model, the permanent tree "BaseBT", the model's animator and event relay,
/// named animation-event callbacks and hit points.
/// </summary>
public abstract class BaseCharView : Behaviour
{
    public NavAgent? aiPath;
    public Transform? rootTr;
    public BehaviourTree? baseBT;
    public GameObject? modelGO;
    public Animator? animator;
    public AnimEvent? animEvent;
    public Dictionary<string, List<Action?>> animEventDic = new();
    public int curHp;
    public int maxHp = 100;

    private bool m_cached;
    // Made with the view (a pool's warm-up makes its views), so a pooled view's first model costs no delegate.
    private readonly Action<string> m_onAnimEvent;

    protected BaseCharView() => m_onAnimEvent = OnAnimEvent;

    public virtual void Init()
    {
        if (!m_cached)
        {
            m_cached = true;
            aiPath = GetComponent<NavAgent>();
            rootTr = Transform.Find("Root");
            baseBT = Transform.Find("BaseBT")?.GameObject.GetComponent<BehaviourTree>();
        }
        curHp = maxHp;
    }

    public virtual void SetModel(GameObject model)
    {
        modelGO = model;
        var t = model.Transform;
        t.SetParent(rootTr ?? Transform, false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = new Vector3(1.1f);
        animator = model.GetComponentInChildren<Animator>(true);
        animEvent = model.GetComponentInChildren<AnimEvent>(true);
        animEvent?.AddMsg(m_onAnimEvent);
        if (rootTr is not null) MyToolMgr.SetActiveExpend(rootTr.GameObject, true);
    }

    public virtual void RecycleModel()
    {
        if (modelGO is null) return;
        ObjectPool.Instance.Recycle(modelGO, true);
        modelGO = null;
        animator = null;
        animEvent?.ClearMsg(m_onAnimEvent);
        animEvent = null;
    }

    public virtual void Recycle()
    {
        RecycleModel();
        // Each view clears its registrations its own way (a zombie empties its lists in place, so a
        // pooled one registers its swings again without allocating).
        ClearAnimEvent();
        ObjectPool.Instance.Recycle(GameObject);
    }

    public virtual void SetMoveAnim(float speed) => animator?.SetFloat(FigureControllers.Speed, speed);

    public virtual float GetMoveAnimSpeed() => animator?.GetFloat(FigureControllers.Speed) ?? 0f;

    /// <summary>
    /// Runs the actions registered under the name. A handler may clear the table or register more
    /// while this runs (a "Dig" event re-plans and stops the job): the table is then a new one and
    /// this dispatch finishes over the list as it stood when it began.
    /// </summary>
    public virtual void OnAnimEvent(string name)
    {
        if (!animEventDic.TryGetValue(name, out var list)) return;
        int count = list.Count;
        m_animEventDispatching++;
        try
        {
            for (int i = 0; i < count && i < list.Count; i++) list[i]?.Invoke();
        }
        finally { m_animEventDispatching--; }
    }

    private int m_animEventDispatching;

    /// <summary>
    /// Makes room for one registration under the name ahead of its first use: a fighter's first blow
    /// or shot then registers without growing the table. An empty entry runs nothing.
    /// </summary>
    public void ReserveAnimEvent(string name)
    {
        if (!animEventDic.ContainsKey(name)) animEventDic[name] = new List<Action?>(1);
    }

    public virtual void AddAnimEvent(string name, Action action)
    {
        if (!animEventDic.TryGetValue(name, out var list)) animEventDic[name] = list = new List<Action?>();
        if (!list.Contains(action)) list.Add(action);
    }

    /// <summary>
    /// Drops every registration. Outside a dispatch the lists are emptied in place (a swing clears and
    /// registers again each time, and allocates nothing); during one the table is replaced, so the
    /// dispatch in flight is not disturbed.
    /// </summary>
    public virtual void ClearAnimEvent()
    {
        if (animEventDic.Count == 0) return;
        if (m_animEventDispatching > 0)
        {
            animEventDic = new Dictionary<string, List<Action?>>();
            return;
        }
        // Over the pairs, not Values: the values view is an object of its own, made at its first use.
        foreach (var pair in animEventDic) pair.Value.Clear();
    }

    public virtual void Hurt(int damage)
    {
        if (curHp <= 0) return;
        curHp = Math.Max(0, curHp - damage);
    }

    public void SetAnimInt(string name, int value) => animator?.SetInteger(name, value);
    public int GetAnimInt(string name) => animator?.GetInteger(name) ?? 0;
    public void SetAnimBool(string name, bool value) => animator?.SetBool(name, value);
    public bool GetAnimBool(string name) => animator?.GetBool(name) ?? false;
    public void SetAnimTrigger(string name) => animator?.SetTrigger(name);

    /// <summary>The clip's length at the animator's playback speed; 0 while it is stopped, so no wait lasts for ever.</summary>
    public float GetAnimTime(string name)
    {
        if (animator is null) return 0f;
        float speed = animator.Speed;
        if (!(speed > 0f)) return 0f;
        return MyToolMgr.GetAnimatorClipTime(animator, name) / speed;
    }
}

using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The funeral after a defence with deaths: behind the fade mask the game cuts to a small graveyard
/// where the world's workers stand in a half ring and the dead lie in a row; a popup names the dead,
/// and after 3 s a tip's OK fades back to the base.
/// </summary>
public sealed class FuneralViewMgr : SingletonComponent<FuneralViewMgr>
{
    public const float CLOSE_TIP_DELAY = 3.0f;
    public const float DEAD_HUMAN_OFFSET_Z = 1.25f;
    public const string FUNERAL_PATH = "Prefab/World/Funeral";
    public const string FUNERAL_POOL = "World", FUNERAL_NAME = "Funeral";
    public const string FUNERAL_BODY_SUFFIX = "_funeral";

    /// <summary>How long a switch waits for the mask before it goes on without it (real time).</summary>
    public const float MASK_TIME_OUT = 5f;

    public GameObject? m_funeralGO;
    public TaskHandle? m_coShow, m_coCloseTip;
    public bool m_isSwitching;
    public Action? m_closeCallback;
    public readonly List<FuneralDeadInfo> m_deadHumanList = new();
    public readonly List<FuneralHumanView> m_funeralHumanViewList = new();

    /// <summary>Where the scene is loaded from ("Prefab/World/Funeral"): pool group "World", the last part as its name.</summary>
    public string funeralResPath = FUNERAL_PATH;

    private TaskHandle? m_coMaskWait;
    private int m_maskWaitId;

    public void Init() { }

    public bool IsShow => m_funeralGO is not null && m_funeralGO.ActiveSelf;

    public bool IsSwitching => m_isSwitching;

    public void Show(bool show) => Show(show, null, null);

    public void Show(bool show, List<FuneralDeadInfo>? deadHumanList) => Show(show, deadHumanList, null);

    public void Show(bool show, List<FuneralDeadInfo>? deadHumanList, Action? closeCallback)
    {
        if (m_isSwitching) return;
        if (show)
        {
            m_deadHumanList.Clear();
            if (deadHumanList is not null) m_deadHumanList.AddRange(deadHumanList);
            m_closeCallback = closeCallback;
        }
        else if (closeCallback is not null) m_closeCallback = closeCallback;
        CoDelegator.StopCoroutineEx(m_coCloseTip);
        m_coCloseTip = null;
        m_isSwitching = true;
        WaitMask(true, () =>
        {
            CoDelegator.StopCoroutineEx(m_coShow);
            m_coShow = CoDelegator.Coroutine(show ? ShowFuneral() : HideFuneral());
        });
    }

    public void Clear()
    {
        RemoveFuneral();
        ShowMainCamera(true);
        CoDelegator.StopCoroutineEx(m_coShow);
        CoDelegator.StopCoroutineEx(m_coCloseTip);
        StopMaskWait();
        m_coShow = m_coCloseTip = null;
        m_deadHumanList.Clear();
        m_closeCallback = null;
        m_isSwitching = false;
    }

    // ---- The mask, with a time-out ----

    /// <summary>
    /// Fades the mask in (or out) and goes on when it answers. A mask that never answers would shut
    /// the funeral out for good, so after 5 s of real time the switch goes on as if it had.
    /// </summary>
    private void WaitMask(bool cover, Action onDone)
    {
        StopMaskWait();
        int id = ++m_maskWaitId;
        void Done()
        {
            if (id != m_maskWaitId) return;
            m_maskWaitId++;
            StopMaskWait();
            onDone();
        }
        m_coMaskWait = CoDelegator.Coroutine(MaskTimeOut(id, cover, Done));
        if (cover) ChangeMaskWindow.Show(true, Done, null);
        else ChangeMaskWindow.Show(false, null, Done);
    }

    private IEnumerator MaskTimeOut(int id, bool cover, Action done)
    {
        float waited = 0f;
        while (waited < MASK_TIME_OUT)
        {
            yield return null;
            waited += FrameTime.UnscaledDeltaTime;
        }
        m_coMaskWait = null;
        if (id != m_maskWaitId) yield break;
        Log.Warning($"FuneralViewMgr: the mask did not {(cover ? "cover the screen" : "clear")} within {MASK_TIME_OUT} s; going on without it");
        done();
    }

    private void StopMaskWait()
    {
        if (m_coMaskWait is null) return;
        var handle = m_coMaskWait;
        m_coMaskWait = null;
        CoDelegator.StopCoroutineEx(handle);
    }

    // ---- Switching ----

    private IEnumerator ShowFuneral()
    {
        yield return null;
        CloseOtherWindows();
        RemoveFuneral();
        CreateFuneral();
        if (m_funeralGO is null)
        {
            ShowMainCamera(true);
            OpenHud();
            TakeCallback()?.Invoke();
        }
        else
        {
            ShowMainCamera(false);
            SpawnPeople();
        }
        yield return null;
        m_coShow = null;
        WaitMask(false, OnShowMaskGone);
    }

    private void OnShowMaskGone()
    {
        m_isSwitching = false;
        if (!IsShow) return;
        if (m_deadHumanList.Count > 0) FuneralWindow.ShowDeadInfo(m_deadHumanList);
        CoDelegator.StopCoroutineEx(m_coCloseTip);
        m_coCloseTip = CoDelegator.Coroutine(CloseTip());
    }

    private IEnumerator CloseTip()
    {
        yield return new WaitForSeconds(CLOSE_TIP_DELAY);
        m_coCloseTip = null;
        if (IsShow && !m_isSwitching) FuneralWindow.ShowTip(OnCloseTipClick);
    }

    public void OnCloseTipClick() => Show(false);

    private IEnumerator HideFuneral()
    {
        yield return null;
        if (WindowMgr.Instance.HasOpenWin<FuneralWindow>()) WindowMgr.Instance.CloseWindow<FuneralWindow>();
        RemoveFuneral();
        ShowMainCamera(true);
        OpenHud();
        yield return null;
        m_coShow = null;
        WaitMask(false, () =>
        {
            m_isSwitching = false;
            TakeCallback()?.Invoke();
        });
    }

    private Action? TakeCallback()
    {
        var callback = m_closeCallback;
        m_closeCallback = null;
        return callback;
    }

    private static void CloseOtherWindows() => WindowMgr.Instance.CloseWindowsExcept(nameof(ChangeMaskWindow));

    private static void OpenHud() => WindowMgr.Instance.OpenHud();

    private static void ShowMainCamera(bool show)
    {
        var camera = CameraViewMgr.HasInstance ? CameraViewMgr.Instance.m_camera : null;
        if (camera is not null) camera.GameObject.SetActive(show);
    }

    // ---- The scene ----

    private void CreateFuneral()
    {
        if (!Resources.IsRegistered(funeralResPath))
        {
            Log.Error("Failed Load Funeral from " + funeralResPath);
            return;
        }
        m_funeralGO = ObjectPool.Instance.Get(FUNERAL_POOL, funeralResPath[(funeralResPath.LastIndexOf('/') + 1)..], Transform);
    }

    private void RemoveFuneral()
    {
        foreach (var person in m_funeralHumanViewList)
            if (person) person.Recycle();
        m_funeralHumanViewList.Clear();
        if (m_funeralGO is null) return;
        ObjectPool.Instance.Recycle(m_funeralGO);
        m_funeralGO = null;
    }

    /// <summary>The scene's root: the scene object itself when named for it, else its child "Funeral".</summary>
    public Transform? GetFuneralRoot()
    {
        if (m_funeralGO is null) return null;
        var name = m_funeralGO.Name;
        if (name is FUNERAL_NAME or FUNERAL_NAME + "(Clone)") return m_funeralGO.Transform;
        return m_funeralGO.Transform.Find(FUNERAL_NAME);
    }

    private void SpawnPeople()
    {
        var root = GetFuneralRoot();
        if (root is not null) SpawnPeople(root);
    }

    /// <summary>The world's workers on the mourner posts, facing the centre, and the dead in a row on the laying place.</summary>
    public void SpawnPeople(Transform root)
    {
        var posts = new List<Transform>();
        CollectPosts(root, posts);
        var mourners = new List<RefHuman>();
        var workers = HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID).GetHumanTypeGroup(HumanType.Worker);
        if (workers is not null)
            foreach (var record in workers.humanInfoList)
                if (record.refHuman is not null) mourners.Add(record.refHuman);
        int n = Math.Min(posts.Count, mourners.Count);
        for (int i = 0; i < n; i++)
        {
            var person = SpawnPerson(root, mourners[i], false);
            if (person is null) continue;
            var t = person.Transform;
            t.Position = posts[i].Position;
            var d = root.Position - t.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 0f) t.Rotation = MathX.LookRotation(Vector3.Normalize(d));
        }
        var pos = root.Find("FuneralPos");
        if (m_deadHumanList.Count == 0 || pos is null) return;
        int count = m_deadHumanList.Count;
        for (int i = 0; i < count; i++)
        {
            var body = SpawnPerson(root, m_deadHumanList[i].RefHuman, true);
            if (body is null) continue;
            body.Transform.Position = pos.Position + root.Forward * GetDeadOffset(i, count);
            body.Transform.Rotation = pos.Rotation;
        }
    }

    /// <summary>Body i of n along the row centred on the laying place, 1.25 apart.</summary>
    public static float GetDeadOffset(int i, int n) => (1 - n) * DEAD_HUMAN_OFFSET_Z * 0.5f + i * DEAD_HUMAN_OFFSET_Z;

    /// <summary>Every descendant named "pos", depth first in child order.</summary>
    private static void CollectPosts(Transform parent, List<Transform> posts)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.Name == "pos") posts.Add(child);
            CollectPosts(child, posts);
        }
    }

    private FuneralHumanView? SpawnPerson(Transform root, RefHuman? row, bool body)
    {
        if (row is null) return null;
        var name = row.HumanGender + "Char" + (body ? FUNERAL_BODY_SUFFIX : "");
        var go = ObjectPool.Instance.Get(CharConst.HUMAN_POOL, name, root);
        if (go is null) return null;
        var t = go.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        var view = go.AddMissingComponent<FuneralHumanView>();
        view.SetData(row);
        m_funeralHumanViewList.Add(view);
        return view;
    }
}

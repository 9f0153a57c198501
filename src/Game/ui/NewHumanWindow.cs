using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>A newcomer's reveal: the preview panel and the close button ("newpeople").</summary>
public abstract class NewcomerWindow<T> : BaseWindowWrapper<T> where T : NewcomerWindow<T>
{
    public NewHumanPanel? newHumanPanel;
    public Button? btnClose;
    public RefHuman? refHuman;

    public override void InitCtrl()
    {
        newHumanPanel = NewHumanPanel.AddTo(GameObject);
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/btnClose");
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, CloseWindow, "newpeople");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, CloseWindow);
    }
}

/// <summary>The reveal of a survivor the garage car brought: the model turning on its podium, the name, OK.</summary>
public sealed class NewHumanWindow : NewcomerWindow<NewHumanWindow>
{
    public string m_humanName = "";
    public Action? onCloseAction;

    public static void OpenWindow(RefHuman refHuman, string name, Action? onClose)
    {
        var window = Instance;
        if (window is null)
        {
            onClose?.Invoke();
            return;
        }
        window.refHuman = refHuman;
        window.m_humanName = name ?? "";
        window.onCloseAction = onClose;
        WindowMgr.Instance.OpenWindow<NewHumanWindow>();
    }

    public static void OpenWindow(RefHuman refHuman, Action? onClose) => OpenWindow(refHuman, "", onClose);

    public override void OnPreOpen() => newHumanPanel?.SetData(refHuman, m_humanName);

    public override void OnClose()
    {
        base.OnClose();
        onCloseAction?.Invoke();
    }
}

/// <summary>The reveal of the worker a room brings; closing it sends every worker without a view in by car.</summary>
public sealed class NewWorkerWindow : NewcomerWindow<NewWorkerWindow>
{
    public static void OpenWindow(RefHuman refHuman)
    {
        PendingCalls.Record("NewWorkerWindow.OpenWindow " + refHuman.Index);
        var window = Instance;
        if (window is null)
        {
            SpawnMissingWorkers();
            return;
        }
        window.refHuman = refHuman;
        WindowMgr.Instance.OpenWindow<NewWorkerWindow>();
    }

    public override void OnPreOpen() => newHumanPanel?.SetData(refHuman, "");

    public override void OnClose()
    {
        base.OnClose();
        SpawnMissingWorkers();
    }

    /// <summary>Each worker of the current world, in save order, that has no view yet is sent in.</summary>
    public static void SpawnMissingWorkers()
    {
        var group = HumanMgr.Instance.GetHumanGroup(WorldMgr.Instance.CurWorldID).GetHumanTypeGroup(HumanType.Worker);
        if (group is null) return;
        var views = HumanViewMgr.HasInstance ? HumanViewMgr.Instance.workerViewList : null;
        foreach (var info in group.humanInfoList.ToArray())
        {
            bool shown = false;
            if (views is not null)
                foreach (var view in views)
                    if (ReferenceEquals(view.humanInfo, info)) { shown = true; break; }
            if (!shown) Msg.SpawnNewWorker(info);
        }
    }
}

/// <summary>The newcomer's preview: one model root per gender holding every look, and the name plate.</summary>
public sealed class NewHumanPanel : Behaviour
{
    public const string PREVIEW_ROOT = "Root/previewRoot";

    public readonly Dictionary<HumanGender, NewHumanModelView> modelDic = new();
    public Text? txtName;
    public RefHuman? refHuman;

    /// <summary>Adds the panel to the window's preview root and initialises it; none without that root.</summary>
    public static NewHumanPanel? AddTo(GameObject window)
    {
        var root = window.Transform.Find(PREVIEW_ROOT)?.GameObject;
        if (root is null) return null;
        var panel = root.AddMissingComponent<NewHumanPanel>();
        panel.Init();
        return panel;
    }

    public void Init()
    {
        modelDic.Clear();
        AddGender(HumanGender.Male, "model/MaleChar");
        AddGender(HumanGender.Female, "model/FemaleChar");
        txtName = Util.GetChildControl<Text>(GameObject, "name_bg/name");
    }

    private void AddGender(HumanGender gender, string path)
    {
        var go = GameObject.Transform.Find(path)?.GameObject;
        if (go is not null) modelDic[gender] = new NewHumanModelView(gender, go);
    }

    /// <summary>The given name (or the row's own), looked up as a text; the model of the row's gender and look.</summary>
    public void SetData(RefHuman? row, string name)
    {
        refHuman = row;
        Util.SetText(txtName, string.IsNullOrEmpty(name) ? row?.Name ?? "" : name);
        foreach (var view in modelDic.Values) view.SetModel(row);
    }
}

/// <summary>The looks of one gender; only the row's look is shown, under the root of the row's gender.</summary>
public sealed class NewHumanModelView
{
    public const string HUMAN_TAG = "Human";

    public readonly HumanGender humanGender;
    public readonly GameObject ItemGO;
    public readonly List<GameObject> modelList = new();

    public NewHumanModelView(HumanGender gender, GameObject root)
    {
        humanGender = gender;
        ItemGO = root;
        var t = root.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.CompareTag(HUMAN_TAG)) modelList.Add(child);
        }
    }

    public void SetModel(RefHuman? row)
    {
        bool mine = row is not null && row.HumanGender == humanGender;
        ItemGO.SetActive(mine);
        if (!mine) return;
        bool found = false;
        foreach (var model in modelList)
        {
            bool match = model.Name == row!.PrefabName;
            model.SetActive(match);
            found |= match;
        }
        if (found || modelList.Count == 0) return;
        // A look the models do not have: the gender's first one stands in.
        Log.Warning("NewHumanModelView: no " + humanGender + " look named " + row!.PrefabName + "; showing " + modelList[0].Name);
        modelList[0].SetActive(true);
    }
}

/// <summary>One look of a preview model: when shown it dresses the figure of its gender root.</summary>
public sealed class PreviewLook : Behaviour
{
    public FigureLook look = FigureLook.Worker;

    protected override void OnEnable()
    {
        var figure = Transform.Parent?.GameObject.GetComponentInChildren<Figure>(true);
        if (figure is not null) HumanLooks.Dress(figure, look);
    }
}

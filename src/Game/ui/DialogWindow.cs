using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>One queued speech line: who speaks (also a text key) and the line (a key, its English text).</summary>
public sealed class DialogInfo
{
    public string name;
    public string dialog;
    public int poseID;

    public DialogInfo(string name, string dialog, int poseID)
    {
        this.name = name ?? "";
        this.dialog = dialog ?? "";
        this.poseID = poseID;
    }
}

/// <summary>
/// The speech box of guides and tutorial steps: queued lines, each with its speaker's portrait and
/// name; a tap anywhere goes on once a line has shown for 3 s, and the tap after the last one closes
/// the box. The queue outlives a close: what is left shows first the next time.
/// </summary>
public sealed class DialogWindow : BaseWindowWrapper<DialogWindow>
{
    public const float WAIT_TIME = 3f;
    public const string PLAYER = "Player", MERCENARY = "Mercenary", JENNIFER = "Jennifer";

    public Image? imgPoseGuide, imgPosePlayer, imgPosePolice, imgPoseSoldier;
    public Text? txtName, txtDialog;
    public Button? btnSkip;
    public readonly List<DialogInfo> waitShowDialogList = new();
    public TaskHandle? coDelay;

    /// <summary>Queues a line, closes the shop and opens the box when it is not open yet.</summary>
    public static void ShowDialog(string name, string dialog, int poseID)
    {
        var window = Instance;
        if (window is null) return;
        window.waitShowDialogList.Add(new DialogInfo(name, dialog, poseID));
        var windows = WindowMgr.Instance;
        windows.CloseWindow<ShopWindow>();
        if (!windows.HasOpenWin<DialogWindow>()) windows.OpenWindow<DialogWindow>();
    }

    /// <summary>The next line, or the end of the dialogue when none is left.</summary>
    public static void ShowDialog() => Instance?.ShowNextDialog();

    /// <summary>Lines waiting to be shown.</summary>
    public static int QueuedCount => Instance?.waitShowDialogList.Count ?? 0;

    public override void InitCtrl()
    {
        imgPoseGuide = Util.GetChildControl<Image>(GameObject, "Root/pose1");
        imgPosePlayer = Util.GetChildControl<Image>(GameObject, "Root/posePlayer");
        imgPosePolice = Util.GetChildControl<Image>(GameObject, "Root/police");
        imgPoseSoldier = Util.GetChildControl<Image>(GameObject, "Root/soldier");
        txtName = Util.GetChildControl<Text>(GameObject, "Root/dialogBG/nameBG/name");
        txtDialog = Util.GetChildControl<Text>(GameObject, "Root/dialogBG/txtBG/txt");
        btnSkip = Util.GetChildControl<Button>(GameObject, "Root/dialogBG/btnSkip");
    }

    public override void OnPreOpen()
    {
        ShowNextDialog();
        btnSkip?.GameObject.SetActive(false);
    }

    public override void OnOpen()
    {
        StopWait();
        coDelay = CoDelegator.Coroutine(DelayOpen());
    }

    public override void OnClose()
    {
        StopWait();
        base.OnClose();
    }

    private void ShowNextDialog()
    {
        if (waitShowDialogList.Count == 0)
        {
            Util.PlaySound("btn_close");
            StopWait();
            WindowMgr.Instance.CloseWindow<DialogWindow>();
            return;
        }
        Util.PlaySound("dialog");
        var info = waitShowDialogList[0];
        var portrait = GetPortrait(info.name);
        Util.SetText(txtName, info.name);
        Util.SetText(txtDialog, info.dialog);
        txtName?.GameObject.SetActive(info.name != PLAYER);
        // The name plate goes with its name.
        txtName?.Transform.Parent?.GameObject.SetActive(info.name != PLAYER);
        SetPortrait(imgPoseGuide, portrait);
        SetPortrait(imgPosePlayer, portrait);
        SetPortrait(imgPosePolice, portrait);
        SetPortrait(imgPoseSoldier, portrait);
        waitShowDialogList.RemoveAt(0);
        btnSkip?.GameObject.SetActive(false);
        // A line shown while the last one still waits starts its own wait: the old one must not end it early.
        StopWait();
        coDelay = CoDelegator.Coroutine(DelayOpen());
    }

    /// <summary>The portrait of a speaker: the player, the mercenary, Jennifer, else the guide.</summary>
    public Image? GetPortrait(string name) => name switch
    {
        PLAYER => imgPosePlayer,
        MERCENARY => imgPoseSoldier,
        JENNIFER => imgPosePolice,
        _ => imgPoseGuide,
    };

    private static void SetPortrait(Image? img, Image? shown)
    {
        if (img is not null) img.GameObject.SetActive(ReferenceEquals(img, shown));
    }

    private System.Collections.IEnumerator DelayOpen()
    {
        yield return new WaitForSeconds(WAIT_TIME);
        btnSkip?.GameObject.SetActive(true);
        StopWait();
    }

    private void StopWait()
    {
        if (coDelay is null) return;
        CoDelegator.StopCoroutineEx(coDelay);
        coDelay = null;
    }

    protected override void Update()
    {
        if (coDelay is not null || !hasOpen) return;
        if (Input.GetMouseButtonDown(0) || TouchBegan()) ShowNextDialog();
    }

    private static bool TouchBegan()
    {
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}

using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// Story lines at the bottom of the screen: the speaker's name over the line, a tap anywhere goes on
/// to the next queued line, and the window closes after the last one.
/// </summary>
public sealed class DialogWindow : BaseWindowWrapper<DialogWindow>
{
    public readonly record struct Line(string speaker, string text, int pose, Action? done);

    private static readonly Queue<Line> s_lines = new();

    public Text? txtName, txtLine;
    public Button? btnNext;
    private Line m_current;

    /// <summary>Queues a line and shows the window when it is not up yet.</summary>
    public static void Say(string speaker, string text, int pose, Action? done = null)
    {
        s_lines.Enqueue(new Line(speaker, text, pose, done));
        if (!WindowMgr.Instance.HasOpenWin<DialogWindow>()) WindowMgr.Instance.OpenWindow<DialogWindow>();
    }

    public static int QueuedCount => s_lines.Count;

    public static void ClearQueue() => s_lines.Clear();

    public override void InitCtrl()
    {
        txtName = Util.GetChildControl<Text>(GameObject, "Root/panel/name");
        txtLine = Util.GetChildControl<Text>(GameObject, "Root/panel/line");
        btnNext = Util.GetChildControl<Button>(GameObject, "Root/btnNext");
    }

    public override void InitMsg()
    {
        if (btnNext is not null) Util.AddListenerExtra(btnNext.OnClick, Next, "");
    }

    public override void ClearMsg()
    {
        if (btnNext is not null) Util.RemoveListenerExtra(btnNext.OnClick, Next);
    }

    public override void OnPreOpen() => ShowNext();

    /// <summary>The tap: the shown line is done, then the next one shows or the window closes.</summary>
    public void Next()
    {
        var done = m_current.done;
        m_current = default;
        done?.Invoke();
        if (s_lines.Count == 0)
        {
            CloseWindow();
            return;
        }
        ShowNext();
    }

    private void ShowNext()
    {
        if (s_lines.Count == 0) return;
        m_current = s_lines.Dequeue();
        Util.SetText(txtName, m_current.speaker);
        Util.SetText(txtLine, m_current.text);
    }
}

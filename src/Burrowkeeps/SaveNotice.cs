using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps;

/// <summary>
/// A small band near the top of the screen, shown for as long as the save cannot be written (a full
/// disk, a file or folder that refuses writes): until now only the log said so, and a player would
/// go on playing a session that is never kept. It goes as soon as a flush succeeds.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string Prefix = "Progress is not being saved: ";

    private Text? _text;
    private string? _shown;

    /// <summary>The notice on a canvas of its own above all others; it watches the current save store.</summary>
    public static SaveNotice Create()
    {
        // Above everything, the desktop's own dialogs included: the player must see it whatever is open.
        var parent = OverlayKit.CreateCanvas("SaveNoticeCanvas", OverlayKit.CanvasSortingOrder + 10).Transform;
        var band = UIObject.Create("SaveNotice", parent);
        var rect = band.GetRect();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-24f, 64f);
        // Below the heads-up display's top bar, so the money stays in sight.
        rect.AnchoredPosition = new Vector2(0f, -112f);
        var background = band.AddComponent<Image>();
        background.Color = new Color(0.55f, 0.12f, 0.08f, 0.92f);
        background.RaycastTarget = false;

        var label = UIObject.Create("Text", band.Transform);
        var labelRect = label.GetRect();
        labelRect.AnchorMin = Vector2.Zero;
        labelRect.AnchorMax = Vector2.One;
        labelRect.SizeDelta = new Vector2(-24f, -8f);
        var text = label.AddComponent<Text>();
        text.FontSize = 22f;
        text.Color = new Color(1f, 0.95f, 0.88f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        var notice = band.AddComponent<SaveNotice>();
        notice._text = text;
        band.SetActive(false);
        // An inactive object gets no Update: the notice watches from an object that stays active.
        var watcher = UIObject.Create("SaveNoticeWatcher", parent).AddComponent<Watcher>();
        watcher.Notice = notice;
        return notice;
    }

    /// <summary>What the store reports; null when the save is written.</summary>
    public static string? CurrentProblem() => (KeyValueStore.Current as SqliteKeyValueStore)?.WriteProblem;

    internal void Refresh()
    {
        string? problem = CurrentProblem();
        if (ReferenceEquals(problem, _shown)) return;
        _shown = problem;
        if (problem is null)
        {
            GameObject.SetActive(false);
            return;
        }
        if (_text is not null) _text.Value = Prefix + problem;
        GameObject.SetActive(true);
    }

    private sealed class Watcher : Behaviour
    {
        public SaveNotice? Notice;

        protected override void Update() => Notice?.Refresh();
    }
}

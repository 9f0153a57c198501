/*
 * Asks the player for consent and hands one ConsentAnswer to the callback given to Ask. The dialog
 * keeps that callback while the question is open; a click on an answering button goes to Answer,
 * which closes the dialog and calls it. The switches only change the _on array, which is read when
 * "Confirm choices" is clicked. The UI is built at first use, hidden, and kept for later questions
 * unless its canvas has been destroyed. The headless prompt shows nothing and answers inside the
 * call to Ask.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Services;
using static Burrowkeeps.OverlayKit;

namespace Burrowkeeps;

/// <summary>
/// The privacy dialog of a desktop run, drawn with the UI over everything the game shows at start-up
/// (the loading bar included), behind a dimmed backdrop that takes every touch. "Consent" grants the
/// four purposes, "Do not consent" none; "Manage options" turns the panel into four switches, all
/// off, and "Confirm choices" answers with what is switched on.
/// </summary>
public sealed class ConsentDialog : IConsentPrompt
{
    public const string Title = "Your privacy";
    public const string Body =
        "Burrowkeeps and its analytics and advertising partners would like to store and read data on this device: " +
        "to learn how the game is played, and to show and measure adverts, some of them chosen for you. You decide what is allowed.";

    /// <summary>
    /// The order is a contract: entry i labels _on[i], and the confirm button passes _on[0] to
    /// _on[3] to ConsentChoices by position. The length must also match that of _on, because Ask
    /// refreshes one switch for each element of _on.
    /// </summary>
    public static readonly string[] SwitchNames = ["Analytics storage", "Ad storage", "Ad user data", "Ad personalisation"];

    /// <summary>
    /// The fourth byte is the opacity, 175 of 255, so the screen behind stays faintly visible.
    /// </summary>
    private static readonly Color Dim = Color.FromBytes(6, 8, 14, 175);
    /// <summary>
    /// Also the face of the "Manage options" button, which therefore blends into the card and looks
    /// weaker than the two answers.
    /// </summary>
    private static readonly Color Panel = Color.FromBytes(43, 51, 66);
    private static readonly Color PanelEdge = Color.FromBytes(74, 86, 108);
    private static readonly Color Header = Color.FromBytes(33, 40, 53);
    /// <summary>
    /// Also the colour of a switch that is on.
    /// </summary>
    private static readonly Color Primary = Color.FromBytes(76, 175, 80);
    private static readonly Color PrimaryInk = Color.FromBytes(14, 32, 16);
    private static readonly Color Secondary = Color.FromBytes(88, 98, 116);
    private static readonly Color Ink = Color.FromBytes(238, 240, 244);
    private static readonly Color SoftInk = Color.FromBytes(190, 198, 212);
    private static readonly Color SwitchOff = Color.FromBytes(70, 78, 94);
    private static readonly Color Knob = Color.FromBytes(244, 246, 250);

    /// <summary>
    /// Not null exactly while a question is open; IsAsking reads nothing else.
    /// </summary>
    private Action<ConsentAnswer>? _answer;
    private Views? _views;
    /// <summary>
    /// The switch states live here and not in the UI; ShowSwitch copies them to the screen.
    /// </summary>
    private readonly bool[] _on = new bool[4];

    public bool IsAsking => _answer is not null;
    /// <summary>
    /// Reads the field and not Ui, so that asking does not build the dialog.
    /// </summary>
    public bool IsManaging => _views is { Manage.ActiveSelf: true };

    /// <summary>
    /// This and the button properties go through Ui, so reading one before the first Ask builds the
    /// dialog, still hidden.
    /// </summary>
    public Canvas Canvas => Ui.Canvas;
    public Button ConsentButton => Ui.Consent;
    public Button DeclineButton => Ui.Decline;
    public Button ManageButton => Ui.ManageOptions;
    public Button ConfirmButton => Ui.Confirm;
    public IReadOnlyList<Button> Switches => Ui.Switches;

    public void Ask(Action<ConsentAnswer> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        _answer = answer;
        // Each question starts with all four off; choices left from an earlier one must not carry
        // over.
        Array.Clear(_on);
        var ui = Ui;
        // The views may be reused and still show old positions, so each switch is redrawn from the
        // cleared array.
        for (int i = 0; i < _on.Length; i++) ShowSwitch(i);
        ui.Main.SetActive(true);
        ui.Manage.SetActive(false);
        // Shown last, when the switches and the right panel are already in place.
        ui.Canvas.GameObject.SetActive(true);
        Log.Info("Consent: the privacy dialog is up");
    }

    private void Answer(ConsentChoices choices)
    {
        var answer = _answer;
        // With no question open, a further click does nothing, so a callback is answered only
        // once.
        if (answer is null) return;
        // Cleared, and the canvas hidden, before the callback runs: if the callback calls Ask
        // again, the new question is neither wiped nor hidden by the rest of this method.
        _answer = null;
        Ui.Canvas.GameObject.SetActive(false);
        Log.Info("Consent: answered in the dialog (" + choices + ")");
        answer(new ConsentAnswer(choices, Remember: true));
    }

    private void OpenManage()
    {
        Ui.Main.SetActive(false);
        Ui.Manage.SetActive(true);
    }

    private void Toggle(int index)
    {
        _on[index] = !_on[index];
        ShowSwitch(index);
    }

    /// <summary>
    /// Makes one switch match _on. The knob hangs on the right end when on and the left end when
    /// off, 6 units in: on the 104 wide track the 40 wide knob covers 6 to 46 when off and 58 to 98
    /// when on. The cast needs the button's target graphic to be an Image.
    /// </summary>
    private void ShowSwitch(int index)
    {
        var ui = Ui;
        bool on = _on[index];
        ((Image)ui.Switches[index].TargetGraphic!).Color = on ? Primary : SwitchOff;
        var knob = ui.Knobs[index];
        knob.AnchorMin = knob.AnchorMax = new Vector2(on ? 1f : 0f, 0.5f);
        knob.Pivot = new Vector2(on ? 1f : 0f, 0.5f);
        knob.AnchoredPosition = new Vector2(on ? -6f : 6f, 0f);
    }

    private Views Ui
    {
        get
        {
            // A canvas can be destroyed while this object lives on, so being alive is checked as
            // well as null; a dead one is replaced by a whole new set of views.
            if (_views is null || !_views.Canvas.IsAlive) _views = Build();
            return _views;
        }
    }

    /// <summary>
    /// Main and Manage are the outer objects returned by Card, so switching one off hides its edge,
    /// title and content together.
    /// </summary>
    private sealed record Views(Canvas Canvas, GameObject Main, GameObject Manage, Button Consent, Button Decline, Button ManageOptions,
        Button Confirm, Button[] Switches, RectTransform[] Knobs);

    private Views Build()
    {
        // Just under the advert and purchase overlay: nothing else may cover the question.
        var canvas = CreateCanvas("ConsentDialog", CanvasSortingOrder - 1);
        var root = canvas.GameObject;
        var backdrop = Backdrop("Backdrop", root.Transform, Dim);

        var main = Card("Main", backdrop.Transform, 0.24f, 0.76f, Title);
        var body = UIObject.Create("Body", main.Transform);
        // The numbers are left, bottom, right and top, as fractions of the parent, counted from
        // the lower left.
        Box(body, 0.07f, 0.42f, 0.93f, 0.80f);
        var text = body.AddComponent<Text>();
        text.Value = Body;
        text.FontSize = 29;
        text.LineSpacing = 1.15f;
        text.Color = SoftInk;
        text.Alignment = TextAnchor.UpperLeft;
        text.RichText = false;
        text.RaycastTarget = false;
        // The three buttons stack downwards from 0.385 with gaps of 0.02, below the body text that
        // ends at 0.42.
        var consent = MakeButton("Consent", main.Transform, Primary, "Consent", PrimaryInk, 36, out _);
        Box(consent.GameObject, 0.07f, 0.275f, 0.93f, 0.385f);
        var decline = MakeButton("DoNotConsent", main.Transform, Secondary, "Do not consent", Ink, 34, out _);
        Box(decline.GameObject, 0.07f, 0.145f, 0.93f, 0.255f);
        var manage = MakeButton("ManageOptions", main.Transform, Panel, "Manage options", SoftInk, 30, out var manageText);
        Box(manage.GameObject, 0.25f, 0.035f, 0.75f, 0.125f);
        manageText.Value = "Manage options";

        var options = Card("Manage", backdrop.Transform, 0.20f, 0.80f, "Manage options");
        var hint = Label("Hint", options.Transform, 0.80f, 27, SoftInk);
        hint.Value = "Choose what our partners may do. Everything starts off.";
        var switches = new Button[SwitchNames.Length];
        var knobs = new RectTransform[SwitchNames.Length];
        for (int i = 0; i < SwitchNames.Length; i++)
        {
            // Rows are 0.10 high and start 0.125 apart, with tops at 0.74, 0.615, 0.49 and 0.365.
            // The last ends at 0.265, clear of the confirm button at 0.16; a fifth would reach
            // down to 0.14 and overlap it.
            float top = 0.74f - i * 0.125f;
            var row = UIObject.Create("Row" + i, options.Transform);
            Box(row, 0.07f, top - 0.10f, 0.93f, top);
            row.AddComponent<Image>().Color = Header;
            var name = UIObject.Create("Name", row.Transform);
            Box(name, 0.05f, 0f, 0.70f, 1f);
            var label = name.AddComponent<Text>();
            label.Value = SwitchNames[i];
            label.FontSize = 32;
            label.Color = Ink;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RichText = false;
            label.RaycastTarget = false;

            var track = UIObject.Create("Switch", row.Transform);
            var trackRect = track.GetRect();
            trackRect.AnchorMin = trackRect.AnchorMax = new Vector2(1f, 0.5f);
            trackRect.Pivot = new Vector2(1f, 0.5f);
            trackRect.SizeDelta = new Vector2(104, 52);
            trackRect.AnchoredPosition = new Vector2(-24, 0);
            track.AddComponent<Image>().Color = SwitchOff;
            var button = track.AddComponent<Button>();
            var knob = UIObject.Create("Knob", track.Transform);
            var knobRect = knob.GetRect();
            // Only the size is set here; ShowSwitch places the knob, and Ask calls it before the
            // dialog is shown.
            knobRect.SizeDelta = new Vector2(40, 40);
            var knobImage = knob.AddComponent<Image>();
            knobImage.Color = Knob;
            // The knob lies over the track, so it must not catch the touch meant for the button
            // beneath.
            knobImage.RaycastTarget = false;
            // The listener needs its own copy: a for loop has a single variable, and after the
            // loop every listener would see 4, outside the array.
            int index = i;
            button.OnClick.AddListener(() => Toggle(index));
            switches[i] = button;
            knobs[i] = knobRect;
        }
        var confirm = MakeButton("ConfirmChoices", options.Transform, Primary, "Confirm choices", PrimaryInk, 36, out _);
        Box(confirm.GameObject, 0.07f, 0.05f, 0.93f, 0.16f);

        consent.OnClick.AddListener(() => Answer(ConsentChoices.All));
        decline.OnClick.AddListener(() => Answer(ConsentChoices.None));
        manage.OnClick.AddListener(OpenManage);
        // The lambda reads _on at the click, not now, so it passes the final switch positions.
        confirm.OnClick.AddListener(() => Answer(new ConsentChoices(_on[0], _on[1], _on[2], _on[3])));

        options.SetActive(false);
        // Building must not show anything, since a mere property read can trigger it; Ask turns
        // the canvas on.
        root.SetActive(false);
        return new Views(canvas, main, options, consent, decline, manage, confirm, switches, knobs);
    }

    /// <summary>A centred panel with a thin lighter edge and a title strip.</summary>
    private static GameObject Card(string name, Transform parent, float bottom, float top, string title)
    {
        // The outer object carries the edge colour, and the panel lies on it slightly smaller.
        // Callers get this outer object, so their fractions cover the whole card, title strip
        // included.
        var edge = UIObject.Create(name, parent);
        Box(edge, 0.05f, bottom, 0.95f, top);
        edge.AddComponent<Image>().Color = PanelEdge;
        var panel = UIObject.Create("Panel", edge.Transform);
        var rt = panel.GetRect();
        rt.StretchToParent();
        // On a stretched rectangle a negative size delta shrinks it: 6 units less each way leaves
        // an edge about 3 wide on each side.
        rt.SizeDelta = new Vector2(-6, -6);
        panel.AddComponent<Image>().Color = Panel;
        var header = UIObject.Create("Header", edge.Transform);
        // The strip takes the top 14 percent of the card, so content should stay below 0.86.
        Box(header, 0f, 0.86f, 1f, 1f).SizeDelta = new Vector2(-6, -3);
        header.AddComponent<Image>().Color = Header;
        var titleText = Label("Title", header.Transform, 0.5f, 46, Ink);
        titleText.Value = title;
        return edge;
    }
}

/// <summary>
/// Without a window nobody can answer the privacy question: the run goes on as "Do not consent",
/// for this run only, so the next run with a window asks again.
/// </summary>
public sealed class HeadlessConsentPrompt : IConsentPrompt
{
    public void Ask(Action<ConsentAnswer> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        Log.Info("Consent: no window to ask in; this run goes on as \"Do not consent\", which is not stored");
        // Runs before Ask returns, unlike the dialog, which answers at a later click; a caller
        // must have its state ready before calling Ask.
        answer(new ConsentAnswer(ConsentChoices.None, Remember: false));
    }
}

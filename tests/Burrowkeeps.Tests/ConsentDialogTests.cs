/*
 * Plays the privacy dialog with a simulated pointer on a headless loop, then checks the whole
 * consent chain in separate windowed processes. The constructor builds a game canvas with one
 * button over the full screen, so _gameClicks shows whether a touch got past the dialog, while
 * _answers collects what the dialog hands to its callback. The test framework makes a new instance
 * for each test, so both start empty. Input and Log are static, so the constructor sets them and
 * Dispose puts them back.
 */
using System.Numerics;
using System.Text.Json;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Services;

namespace Burrowkeeps.Tests;

/// <summary>The privacy dialog: played through the pointer on a headless loop, and in the game's window.</summary>
public sealed class ConsentDialogTests : IDisposable
{
    private readonly EngineLoop _loop;
    private readonly ConsentDialog _dialog = new();
    private readonly List<ConsentAnswer> _answers = new();
    private int _gameClicks;

    public ConsentDialogTests()
    {
        Log.SetSinks(new MemoryLogSink());
        Input.Reset();
        Input.ScreenSize = new Vector2(720, 1280);
        _loop = new EngineLoop(headless: true);
        var root = UIObject.Create("Game");
        // Canvas units are not screen pixels here (750 units against 720 pixels across), so the
        // tests ask OverlayKit.ScreenCentre where to tap a control.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var everything = UIObject.Create("Everything", root.Transform);
        // Stretched over the whole canvas, so a tap anywhere that the dialog does not take is
        // counted.
        everything.GetRect().StretchToParent();
        everything.AddComponent<Image>();
        everything.AddComponent<Button>().OnClick.AddListener(() => _gameClicks++);
        _loop.Step(1f / 60f);
    }

    public void Dispose()
    {
        Input.Reset();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void The_dialog_keeps_every_touch_from_the_game_and_answers_with_the_switches_turned_on()
    {
        _dialog.Ask(_answers.Add);
        // The dialog gets one frame after Ask before the first tap.
        _loop.Step(1f / 60f);
        // Two points near opposite corners, both over the game's button, so a count of zero means
        // the dialog held them back.
        Tap(new Vector2(10, 10));
        Tap(new Vector2(700, 1270));
        Assert.Equal(0, _gameClicks);
        Assert.Empty(_answers);

        Tap(OverlayKit.ScreenCentre(_dialog.ManageButton));
        Assert.True(_dialog.IsManaging);
        // Switch 2 is tapped once and ends on; switch 3 is tapped twice and ends off again; 0 and
        // 1 stay untouched. That gives the choices false, false, true, false.
        Tap(OverlayKit.ScreenCentre(_dialog.Switches[2]));
        Tap(OverlayKit.ScreenCentre(_dialog.Switches[3]));
        Tap(OverlayKit.ScreenCentre(_dialog.Switches[3]));
        Tap(OverlayKit.ScreenCentre(_dialog.ConfirmButton));
        // Comparing the whole list also fails if the callback runs twice.
        Assert.Equal([new ConsentAnswer(new ConsentChoices(false, false, true, false), Remember: true)], _answers);
        Assert.False(_dialog.IsAsking);
        Assert.Equal(0, _gameClicks);
        // The point that was blocked before now reaches the game, which proves that the earlier
        // zero came from the dialog and not from a button that never worked.
        Tap(new Vector2(10, 10));
        Assert.Equal(1, _gameClicks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Consent_grants_all_and_do_not_consent_none(bool consent)
    {
        _dialog.Ask(_answers.Add);
        _loop.Step(1f / 60f);
        Tap(OverlayKit.ScreenCentre(consent ? _dialog.ConsentButton : _dialog.DeclineButton));
        Assert.Equal([new ConsentAnswer(consent ? ConsentChoices.All : ConsentChoices.None, Remember: true)], _answers);
    }

    [WindowFact]
    public void In_the_window_the_chain_waits_for_the_dialog_keeps_the_answer_and_the_next_launch_asks_nothing()
    {
        using var dir = new TempDir();
        var child = Path.Combine(AppContext.BaseDirectory, "Burrowkeeps.ConsentWindowChild.dll");
        var result = GameProcess.RunWindowed(["answer", "--frames", "150", "--data-dir", dir.Path], child);
        var output = result.Output;
        Assert.True(result.ExitCode == 0, "exit " + result.ExitCode + ":\n" + output);
        Assert.Contains("chain waiting", output);
        int answered = output.IndexOf("Consent: answered in the dialog", StringComparison.Ordinal);
        int start = output.IndexOf("[UMP_ATT] sdk_init_start", StringComparison.Ordinal);
        int adverts = output.IndexOf("Ads Initialized", StringComparison.Ordinal);
        // IndexOf gives -1 for missing text, so these comparisons also fail when a line is absent.
        // The start and the adverts must both come after the answer; their order between
        // themselves is not checked.
        Assert.True(answered > 0 && start > answered && adverts > answered, output);
        Assert.Contains("started at frame", output);
        using (var doc = JsonDocument.Parse(File.ReadAllText(dir.File(ConsentService.FileName))))
        {
            Assert.Equal("Obtained", doc.RootElement.GetProperty("status").GetString());
            Assert.True(doc.RootElement.GetProperty("choices").GetProperty("AnalyticsStorage").GetBoolean());
            Assert.False(doc.RootElement.GetProperty("choices").GetProperty("AdPersonalization").GetBoolean());
        }

        // The second launch uses the same data folder, so it finds the kept answer. Nobody taps
        // anything in this run, and still the start has to complete.
        var again = GameProcess.RunWindowed(["--frames", "90", "--data-dir", dir.Path]);
        Assert.True(again.ExitCode == 0, "exit " + again.ExitCode + ":\n" + again.Output);
        Assert.DoesNotContain("the privacy dialog is up", again.Output);
        Assert.Contains("[UMP_ATT] sdk_init_complete success=true", again.Output);
    }

    private void Pointer(Vector2 at, bool held) => PointerPlay.Pointer(_loop, at, held);

    private void Tap(Vector2 at) => PointerPlay.Tap(_loop, at);
}

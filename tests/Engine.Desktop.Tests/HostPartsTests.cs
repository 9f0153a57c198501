/*
 * Tests four separate pieces of the desktop host: the ordered list of draw passes, the collector
 * that picks what to draw from the scene, the frame-rate choice and the rasterizer's thread
 * choice. The constructor makes a fresh loop, which the tests reach through EngineLoop.Current,
 * with an in-memory store and log. Dispose restores the store and the console log, as both are
 * shared by the whole process.
 */
using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Engine.Desktop.Tests;

public sealed class HostPartsTests : IDisposable
{
    private readonly IKeyValueStore _oldStore = KeyValueStore.Current;
    private readonly MemoryLogSink _log = new();

    public HostPartsTests()
    {
        _ = new EngineLoop();
        KeyValueStore.Current = new MemoryKeyValueStore();
        Log.SetSinks(_log);
    }

    public void Dispose()
    {
        KeyValueStore.Current = _oldStore;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Notes its name before it may throw, so a failing pass still appears in the list of those
    /// that ran.
    /// </summary>
    private sealed class Pass(int order, string name, List<string> ran, bool fail = false) : IDrawPass
    {
        public int Order => order;
        public void Draw(in DrawContext context)
        {
            ran.Add(name);
            if (fail) throw new InvalidOperationException("broken " + name);
        }
    }

    [Fact]
    public void Passes_run_by_order_then_by_registration_and_one_failure_spares_the_rest()
    {
        var ran = new List<string>();
        var list = new DrawPassList();
        list.Add(new Pass(DrawOrder.UI, "ui", ran));
        list.Add(new Pass(DrawOrder.Scene, "scene", ran));
        list.Add(new Pass(DrawOrder.Effects, "effects-a", ran, fail: true));
        list.Add(new Pass(DrawOrder.Effects, "effects-b", ran));
        var again = new Pass(DrawOrder.Overlay, "overlay", ran);
        list.Add(again);
        // The same pass is added twice on purpose; the expected list has it once.
        list.Add(again);

        list.DrawAll(new DrawContext(EngineLoop.Current, 720, 1280, null, default));

        // The UI pass was registered first yet runs fourth, and the two effects passes, equal in
        // order, keep their registration order although the first throws.
        Assert.Equal(new[] { "scene", "effects-a", "effects-b", "ui", "overlay" }, ran);
        Assert.True(_log.Contains("broken effects-a"));
    }

    [Fact]
    public void Collector_gathers_only_live_renderers_and_the_first_active_light()
    {
        var shown = new GameObject("shown").AddComponent<MeshRenderer>();
        var disabled = new GameObject("disabled").AddComponent<MeshRenderer>();
        disabled.Enabled = false;
        var hiddenParent = new GameObject("hidden parent");
        var hiddenChild = new GameObject("hidden child");
        hiddenChild.Transform.SetParent(hiddenParent.Transform);
        hiddenChild.AddComponent<MeshRenderer>();
        hiddenParent.SetActive(false);
        // The disabled light is created before the others, so taking simply the first light in the
        // scene would fail.
        var offLight = new GameObject("off light").AddComponent<DirectionalLight>();
        offLight.Enabled = false;
        var light = new GameObject("light").AddComponent<DirectionalLight>();
        new GameObject("second light").AddComponent<DirectionalLight>();
        var doomed = new GameObject("doomed").AddComponent<MeshRenderer>();
        EngineObject.Destroy(doomed.GameObject);
        // The step comes between the destruction and the collection, so the doomed renderer must
        // be gone by the time the scene is read.
        EngineLoop.Current.Step(1f / 60f);

        var collector = new SceneCollector();
        collector.Collect(EngineLoop.Current.Scene);

        Assert.Same(shown, Assert.Single(collector.Items).Renderer);
        Assert.Same(light, collector.Light);
    }

    /// <summary>
    /// A refresh rate of 0 or -1 falls back to the cap, 144 is cut to 60, and a slower monitor's 50
    /// is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 60)]
    [InlineData(-1, 60, 60)]
    [InlineData(144, 60, 60)]
    [InlineData(60, 60, 60)]
    [InlineData(50, 60, 50)]
    public void Frame_rate_follows_the_monitor_up_to_the_cap(int refresh, int cap, int expected) =>
        Assert.Equal(expected, FramePacing.TargetFps(refresh, cap));

    /// <summary>
    /// Null as the result means leave the setting alone. That holds for whatever value the player
    /// has set, even "0" or the unparsable "many"; with no value, a single core gets one thread.
    /// </summary>
    [Theory]
    [InlineData(null, 15, SoftwareRasterizer.PreferredThreads)]
    [InlineData(null, 1, 1)]
    [InlineData("8", 15, null)]
    [InlineData("0", 15, null)]
    [InlineData("many", 15, null)]
    public void Rasterizer_threads_are_chosen_only_when_the_player_has_not(string? playerValue, int cores, int? expected) =>
        Assert.Equal(expected, SoftwareRasterizer.ThreadsToSet(playerValue, cores));
}

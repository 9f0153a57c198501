/*
 * Exercises re-entrant callbacks: code called by the scene, a tween or the pointer that disables,
 * destroys, kills or adds the very things being worked through. Small behaviours record what
 * reaches them, the inherited Loop is stepped by fixed times, and the record is compared with the
 * expected order or counts. Calls and s_onEnable are static and outlive a test, so the constructor
 * resets them. The second class covers log sinks: two writers on one file, and a line formatted
 * into a caller's buffer against the same line as a string.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Tests.UI;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests;

/// <summary>Callbacks that change the scene, the tween or the pointer state they were called from.</summary>
public sealed class CoreEdgeCaseTests : EngineTestBase
{
    /// <summary>
    /// Shared by the nested behaviours, which append to it without needing a reference to the test.
    /// </summary>
    private static readonly List<string> Calls = new();
    /// <summary>
    /// Hands an action to the next Hook constructed; AddHook sets it just before AddComponent and
    /// clears it just after.
    /// </summary>
    private static Action<Hook>? s_onEnable;

    private sealed class Hook : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Read while the component is being constructed, so an OnEnable raised inside AddComponent
        /// already finds its action. Id is assigned only later, so such a call is recorded as
        /// ":OnEnable".
        /// </summary>
        public Action<Hook>? EnableAction = s_onEnable;
        protected override void OnEnable() { Calls.Add(Id + ":OnEnable"); EnableAction?.Invoke(this); }
        protected override void OnDisable() => Calls.Add(Id + ":OnDisable");
    }

    public CoreEdgeCaseTests() { Calls.Clear(); s_onEnable = null; }

    private static Hook AddHook(GameObject go, string id, Action<Hook>? onEnable = null)
    {
        s_onEnable = onEnable;
        var h = go.AddComponent<Hook>();
        // Cleared so that a Hook added later does not inherit this action.
        s_onEnable = null;
        h.Id = id;
        return h;
    }

    public static TheoryData<string> ParentChanges => new() { "deactivate", "destroyImmediate" };

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_child_that_turns_its_parent_off_while_being_activated_leaves_later_siblings_off(string change)
    {
        var parent = new GameObject("parent");
        var first = new GameObject("first");
        var second = new GameObject("second");
        first.Transform.SetParent(parent.Transform, false);
        second.Transform.SetParent(parent.Transform, false);
        // Keeps the action idle while the objects are set up, then lets it act once, during the
        // activation under test.
        bool armed = false;
        AddHook(first, "first", _ =>
        {
            if (!armed) return;
            armed = false;
            if (change == "deactivate") parent.SetActive(false);
            else EngineObject.DestroyImmediate(parent);
        });
        AddHook(second, "second");
        parent.SetActive(false);
        // Drops the records of the set-up, leaving only what the activation below causes.
        Calls.Clear();

        armed = true;
        // Activation reaches "first", whose callback turns off or destroys the parent before
        // "second" has had its turn. Going on down the children regardless would enable "second"
        // under a parent that is off.
        parent.SetActive(true);

        Assert.False(second.ActiveInHierarchy);
        Assert.DoesNotContain("second:OnEnable", Calls);
    }

    private sealed class Counter : Behaviour
    {
        public string Id = "";
        public int Updates, Starts;
        protected override void Start() => Starts++;
        /// <summary>
        /// Counts for the totals and logs to the shared list for the order.
        /// </summary>
        protected override void Update() { Updates++; Calls.Add(Id); }
    }

    private sealed class Toggler : Behaviour
    {
        public Behaviour? Target;
        protected override void Update()
        {
            Calls.Add("toggler");
            if (Target is null) return;
            // The net state is unchanged, but the switch happens in the middle of the update pass.
            // Were the target put back at the end of the order, target-first would run it twice in
            // the first frame and swap the pair afterwards.
            Target.Enabled = false;
            Target.Enabled = true;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_behaviour_turned_off_and_on_in_one_frame_keeps_its_place_in_the_update_order(bool togglerFirst)
    {
        var go = new GameObject("g");
        Toggler toggler;
        Counter target;
        if (togglerFirst) { toggler = go.AddComponent<Toggler>(); target = go.AddComponent<Counter>(); }
        else { target = go.AddComponent<Counter>(); toggler = go.AddComponent<Toggler>(); }
        target.Id = "target";
        toggler.Target = target;

        Loop.Run(3, 0.1f);

        // Three frames give three updates, and being turned on again must not bring a second
        // Start.
        Assert.Equal((1, 3), (target.Starts, target.Updates));
        var frame = togglerFirst ? new[] { "toggler", "target" } : new[] { "target", "toggler" };
        Assert.Equal(frame.Concat(frame).Concat(frame), Calls);
    }

    private sealed class AddsOnDestroy : Behaviour
    {
        /// <summary>
        /// Static so that the test can still reach the new component once its object is gone.
        /// </summary>
        public static Counter? Added;
        protected override void OnDestroy() => Added = GameObject.AddComponent<Counter>();
    }

    [Fact]
    public void A_component_added_by_OnDestroy_goes_with_its_object()
    {
        var go = new GameObject("g");
        go.AddComponent<AddsOnDestroy>();
        AddsOnDestroy.Added = null;
        EngineObject.Destroy(go);
        // OnDestroy must have run by the end of this step, since the type check below needs Added
        // to be set.
        Loop.Step(0.1f);

        var late = Assert.IsType<Counter>(AddsOnDestroy.Added);
        Assert.False(late.IsAlive);
        Assert.False(late); // compares as missing
        // Two more frames would expose a component still registered with the loop: its Start or
        // Update would count.
        Loop.Run(2, 0.1f);
        Assert.Equal((0, 0), (late.Starts, late.Updates));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Parenting_to_or_from_a_destroyed_object_leaves_the_live_tree_alone(bool deadParent)
    {
        var live = new GameObject("live");
        var holder = new GameObject("holder");
        var dead = new GameObject("dead");
        EngineObject.DestroyImmediate(dead);

        if (deadParent) live.Transform.SetParent(dead.Transform, false);
        else dead.Transform.SetParent(holder.Transform, false);

        // Both cases share these checks: the live object stays an active root, the holder gains no
        // child, the dead one cannot be found, and the refused call logs an error instead of
        // throwing.
        Assert.Contains(live, Loop.Scene.Roots);
        Assert.True(live.ActiveInHierarchy);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Null(GameObject.FindByName("dead", includeInactive: true));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The text also selects the branch: the test takes the plain tween when it starts with "kill"
    /// and the sequence otherwise, so keep that prefix when rewording.
    /// </summary>
    public static TheoryData<string> SelfEndingCallbacks => new()
    {
        "kill in OnUpdate of the last step",
        "sequence killed by its last callback",
    };

    [Theory]
    [MemberData(nameof(SelfEndingCallbacks))]
    public void A_tween_killed_by_its_own_last_step_does_not_complete(string how)
    {
        int completes = 0, kills = 0;
        Tween tween;
        if (how.StartsWith("kill"))
        {
            // Declared first because the lambda refers to t; it reads the variable when it runs,
            // after the assignment.
            NumberTween t = null!;
            // Acts only once the full duration has elapsed, so the kill comes in the same step
            // that would otherwise complete the tween.
            t = Tweens.To(0f, 1f, 0.2f, null).OnUpdate(() => { if (t.Elapsed >= t.Duration) t.Kill(); });
            tween = t;
        }
        else
        {
            Sequence s = null!;
            s = Tweens.Sequence().AppendInterval(0.2f).AppendCallback(() => s.Kill());
            tween = s;
        }
        tween.OnComplete(() => completes++).OnKill(() => kills++);
        // Runs 0.5 s against a length of 0.2 s, so a late completion would have time to show.
        Loop.Run(5, 0.1f);

        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal((0, 1), (completes, kills));
    }

    [Fact]
    public void A_tween_completed_from_its_own_update_ends_once()
    {
        int completes = 0, kills = 0, updates = 0;
        float last = -1f;
        NumberTween t = null!;
        // The value grows by 1 per 0.1 s step, so Complete is called early, from inside the
        // update. Five steps alone would reach 5 at most, so a last value of 10 proves the jump to
        // the end.
        t = Tweens.To(0f, 10f, 1f, v => last = v).SetEase(Ease.Linear)
            .OnUpdate(() => { updates++; if (t.Value >= 1f) t.Complete(); })
            .OnComplete(() => completes++).OnKill(() => kills++);
        Loop.Run(5, 0.1f);

        Assert.Equal(10f, last);
        Assert.True(t.IsComplete);
        Assert.Equal((1, 1), (completes, kills));
        // Leaves room for the update that calls Complete to be followed by a further one, but not
        // for the tween to keep running.
        Assert.InRange(updates, 1, 3);
    }

    [Fact]
    public void Killing_every_tween_from_a_completion_leaves_the_frame_and_new_tweens_sound()
    {
        float fresh = -1f;
        int otherKills = 0;
        Tweens.To(0f, 1f, 0.1f, null).OnComplete(() =>
        {
            // Empties the set of tweens while the manager is partway through it, then adds one
            // that must survive the purge.
            Tweens.KillAll();
            Tweens.To(0f, 1f, 0.2f, v => fresh = v).SetEase(Ease.Linear);
        });
        // Lasting 5 s in a run of 0.5 s, these two can end only through KillAll.
        Tweens.To(0f, 1f, 5f, null).OnKill(() => otherKills++);
        Tweens.To(0f, 1f, 5f, null).OnKill(() => otherKills++);

        Loop.Run(3, 0.1f);   // made, completes and kills the rest, the new one starts
        Assert.DoesNotContain(Logs.Lines, l => l.Level >= LogLevel.Error);
        Assert.Equal(2, otherKills);
        // Gives the 0.2 s tween time to finish; it must end on exactly 1 and leave nothing active.
        Loop.Run(2, 0.1f);
        Assert.Equal(1f, fresh);
        Assert.Equal(0, Tweens.Manager.ActiveCount);
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Seen = new();
        public bool DestroyOnDown;
        public void OnPointerDown(PointerEventData e) { Seen.Add("down"); if (DestroyOnDown) Destroy(GameObject); }
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    }

    [Fact]
    public void A_button_destroyed_on_pointer_down_hands_nothing_on_to_its_parent()
    {
        using var s = new UITestScene();
        var panel = UITestScene.Box("panel", s.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var panelRec = panel.AddComponent<Recorder>();
        var button = UITestScene.Box("button", panel.Transform, Vector2.Zero, new Vector2(100, 100));
        button.AddComponent<Recorder>().DestroyOnDown = true;
        s.Layout();

        // The pointer stays where the panel lies behind the button. Once the button is gone the
        // panel is what is under it, so an up or click passed on would appear in panelRec.
        s.Pointer(Vector2.Zero, held: true);
        s.Pointer(Vector2.Zero, held: true);
        s.Pointer(Vector2.Zero, held: false);

        Assert.False(button);
        Assert.Empty(panelRec.Seen);
    }

    private sealed class Dragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<Vector2> Deltas = new();
        public void OnBeginDrag(PointerEventData e) { }
        public void OnDrag(PointerEventData e) => Deltas.Add(e.Delta);
        public void OnEndDrag(PointerEventData e) { }
    }

    [Fact]
    public void Asking_whether_another_point_is_over_the_UI_leaves_the_drag_delta_alone()
    {
        using var s = new UITestScene();
        var box = UITestScene.Box("box", s.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var drag = box.AddComponent<Dragger>();
        s.Layout();

        s.Pointer(Vector2.Zero, held: true);
        s.Pointer(new Vector2(0, 40), held: true);   // the drag begins
        // The answer is ignored; what matters is that asking leaves the stored pointer position
        // alone. Otherwise the next delta would be measured from this point.
        UISystem.Current.IsPointerOverUI(s.Screen(new Vector2(300, -500)));
        s.Pointer(new Vector2(0, 60), held: true);
        s.Pointer(new Vector2(0, 60), held: false);

        // Subtracting two converted points cancels any offset in the conversion, leaving the
        // drag's own step of 20 canvas units in screen units.
        var step = s.Screen(new Vector2(0, 60)) - s.Screen(new Vector2(0, 40));
        Assert.Equal(step, drag.Deltas[^1]);
    }
}

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own file, so runs side by side do not mix. File.Delete accepts
    /// a file that was never made.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "bk-log-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() => File.Delete(_path);

    [Fact]
    public void Two_writers_of_one_log_append_whole_lines_and_never_overwrite_each_other()
    {
        // Both sinks hold the file open at once and take turns. If each kept its own write
        // position, "second of a" would land on top of b's first line. The block closes both
        // before the file is read.
        using (var a = new FileLogSink(_path))
        using (var b = new FileLogSink(_path))
        {
            a.Write(LogLevel.Info, "first of a");
            b.Write(LogLevel.Info, "first of b, a longer line than the others");
            a.Write(LogLevel.Info, "second of a");
            b.Write(LogLevel.Warning, "second of b");
        }
        var lines = File.ReadAllLines(_path);
        // Cuts each line after its first "] ", so "[INFO] first of a" and its time stamp reduce to
        // "first of a".
        Assert.Equal(["first of a", "first of b, a longer line than the others", "second of a", "second of b"],
            lines.Select(l => l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..]));
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(INFO|WARNING)\] ", l));
    }
    [Fact]
    public void A_line_formatted_into_a_kept_buffer_is_logged_as_the_same_line_its_string_would_be()
    {
        var memory = new MemoryLogSink();
        var console = new StringWriter();
        // Console.Out is shared by the whole process, so it is kept here and put back in the
        // finally block even if logging throws.
        var stdout = Console.Out;
        try
        {
            using (var file = new FileLogSink(_path))
            {
                // Redirected before the console sink is made, so the capture works whether the
                // sink looks up the writer once or on each write.
                Console.SetOut(console);
                Log.SetSinks(memory, new ConsoleLogSink(), file);
                // A buffer too short for the line: it still comes out whole, in the invariant culture.
                var scratch = new char[8];
                double share = 0.5;
                Log.Info(System.Globalization.CultureInfo.InvariantCulture, scratch, $"Horde defence lost: spawned {300} of {300}, share {share}, ünï");
                Log.Info("Horde defence lost: spawned 300 of 300, share 0.5, ünï");
            }
        }
        finally
        {
            Console.SetOut(stdout);
            Log.SetSinks(new ConsoleLogSink());
        }
        const string line = "Horde defence lost: spawned 300 of 300, share 0.5, ünï";
        Assert.Equal([(LogLevel.Info, line), (LogLevel.Info, line)], memory.Lines);
        // Each line ends in a newline, which would leave an empty last piece; the split option
        // drops it.
        Assert.Equal(["[INFO] " + line, "[INFO] " + line], console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var lines = File.ReadAllLines(_path);
        Assert.Equal(2, lines.Length);
        // The text contains dots, so it is escaped to match literally, and the closing anchor
        // rejects anything after it.
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INFO\] " + System.Text.RegularExpressions.Regex.Escape(line) + "$", l));
    }
}

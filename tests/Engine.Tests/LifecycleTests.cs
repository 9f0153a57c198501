/*
 * Pins down when the engine calls a behaviour's methods and in what order, from AddComponent
 * through frames to destruction. IdProbe writes each call to the static Probe.Calls as
 * "id:Method", and the tests compare that list with the exact expected sequence, so an extra or
 * repeated call fails as surely as a missing one. A second pair, OrderProbe and Recorder, writes
 * into one shared list to show how behaviours, coroutines and frame systems interleave. The last
 * tests cover queued application events, exceptions and object lookup.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests;

public class LifecycleTests : EngineTestBase
{
    internal static class Probe
    {
        public static readonly List<string> Calls = new();
    }

    /// <summary>
    /// The list is static and outlives a test, while xUnit constructs the class anew for each one,
    /// so clearing here gives every test an empty log.
    /// </summary>
    public LifecycleTests() => Probe.Calls.Clear();

    private static IdProbe Add(GameObject go, string id)
    {
        // Id is set before Awake through a static hand-off: AddComponent runs Awake at once.
        s_nextId = id;
        var p = go.AddComponent<IdProbe>();
        return p;
    }

    /// <summary>
    /// Holds the id only between Add and the construction of the probe; the next Add overwrites it.
    /// </summary>
    private static string s_nextId = "";

    internal sealed class IdProbe : Behaviour
    {
        /// <summary>
        /// A field initializer runs during construction, so each probe has its own copy of the id
        /// before any callback can log it.
        /// </summary>
        private readonly string _id = s_nextId;
        protected override void Awake() => Probe.Calls.Add(_id + ":Awake");
        protected override void OnEnable() => Probe.Calls.Add(_id + ":OnEnable");
        protected override void Start() => Probe.Calls.Add(_id + ":Start");
        protected override void Update() => Probe.Calls.Add(_id + ":Update");
        protected override void LateUpdate() => Probe.Calls.Add(_id + ":LateUpdate");
        protected override void OnDisable() => Probe.Calls.Add(_id + ":OnDisable");
        protected override void OnDestroy() => Probe.Calls.Add(_id + ":OnDestroy");
        protected override void OnApplicationFocus(bool f) => Probe.Calls.Add(_id + ":Focus" + f);
        protected override void OnApplicationQuit() => Probe.Calls.Add(_id + ":Quit");
    }

    [Fact]
    public void ActiveObject_RunsAwakeEnableAtOnce_ThenStartBeforeFirstUpdate()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Calls);
        // Start waits for the next frame instead of running inside AddComponent, which leaves the
        // caller time to set fields after adding.
        Loop.Step(0.016f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void InactiveObject_DefersAwakeToFirstActivation()
    {
        var go = new GameObject("a");
        // Deactivated before the probe is added; the other way round, Awake would already have
        // run.
        go.SetActive(false);
        Add(go, "a");
        Loop.Step(0.016f);
        Assert.Empty(Probe.Calls);

        go.SetActive(true);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, Probe.Calls);
        // Switching off and on before any frame repeats OnDisable and OnEnable but not Awake, and
        // the pending Start still runs exactly once.
        go.SetActive(false);
        go.SetActive(true);
        Loop.Step(0.016f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void InactiveParent_KeepsChildAsleep_UntilParentActivates()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, false);
        Add(child, "c");
        // The child's own flag stays true; only the inactive parent keeps it asleep. Activating
        // the parent must therefore wake the child without touching it.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Empty(Probe.Calls);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void DisabledBehaviour_GetsNoStartOrUpdate_UntilEnabled()
    {
        var go = new GameObject("a");
        var p = Add(go, "a");
        // Add has already run Awake and OnEnable, so disabling brings OnDisable at once. The two
        // frames that follow must add nothing, not even Start.
        p.Enabled = false;
        Loop.Run(2);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable" }, Probe.Calls);
        p.Enabled = true;
        Loop.Step(0.016f);
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:OnDisable", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void Destroy_IsDeferredToFrameEnd_ThenComparesAsMissing()
    {
        var go = new GameObject("a");
        var p = Add(go, "a");
        var child = new GameObject("child");
        child.Transform.SetParent(go.Transform);
        var cp = Add(child, "child");
        Loop.Step(0.016f);
        // Drops the setup and first-frame calls, so the list compared below begins with the frame
        // in which the object dies.
        Probe.Calls.Clear();

        EngineObject.Destroy(go);
        // Destroy only marks the object; until the frame ends it still compares as alive and keeps
        // receiving updates.
        Assert.True(go != null);
        Assert.True(p != null);
        Loop.Step(0.016f); // still updates this frame, then goes
        // Updates run over both objects before any LateUpdate. Teardown then goes object by
        // object, parent first, with OnDisable ahead of OnDestroy.
        Assert.Equal(new[] { "a:Update", "child:Update", "a:LateUpdate", "child:LateUpdate",
            "a:OnDisable", "a:OnDestroy", "child:OnDisable", "child:OnDestroy" }, Probe.Calls);
        // The variables still hold their references, so these comparisons are true only through
        // the engine's overloaded operator. Component and child are gone along with the object.
        Assert.True(go == null);
        Assert.True(p == null);
        Assert.True(cp == null);
        Assert.False(go);
        Assert.Null(GameObject.Find("a"));
        Assert.DoesNotContain(go, Loop.Scene.Roots);

        Probe.Calls.Clear();
        Loop.Step(0.016f);
        Assert.Empty(Probe.Calls);
    }

    [Fact]
    public void DestroyComponent_LeavesObject()
    {
        var go = new GameObject("a");
        var p = Add(go, "a");
        EngineObject.Destroy(p);
        // Component removal is deferred in the same way, so a frame has to pass before
        // GetComponent stops finding it.
        Loop.Step(0.016f);
        Assert.Null(go.GetComponent<IdProbe>());
        Assert.True(go != null);
        Assert.Contains("a:OnDestroy", Probe.Calls);
    }

    /// <summary>
    /// One list collects entries from four frame systems, a behaviour and a coroutine, so their
    /// positions give the order within a frame. The second step shows that only "start" is missing
    /// from later frames.
    /// </summary>
    [Fact]
    public void FrameOrder_FollowsTheContract()
    {
        var order = new List<string>();
        Loop.AddSystem(new Recorder(FramePhase.Input, order, "input"));
        Loop.AddSystem(new Recorder(FramePhase.Animation, order, "tweens"));
        Loop.AddSystem(new Recorder(FramePhase.Layout, order, "layout"));
        Loop.AddSystem(new Recorder(FramePhase.Render, order, "render"));
        var go = new GameObject("host");
        var host = go.AddComponent<OrderProbe>();
        // Replaces the probe's own list before the first frame, in time for Start, which has not
        // run yet.
        host.Order = order;
        host.StartCoroutine(Routine(order));
        order.Clear();
        Loop.Step(0.016f); // headless: no render
        Loop.Step(0.016f);
        Assert.Equal(new[]
        {
            "input", "start", "update", "task", "tweens", "late", "layout", "eof",
            "input", "update", "task", "tweens", "late", "layout", "eof",
        }, order);
    }

    /// <summary>
    /// Adds one "task" and one "eof" per frame: yielding null resumes after Update, and the
    /// end-of-frame wait resumes after layout. The loop then returns to the null yield, which holds
    /// it until the next frame.
    /// </summary>
    private static System.Collections.IEnumerator Routine(List<string> order)
    {
        while (true)
        {
            yield return null;
            order.Add("task");
            yield return WaitForEndOfFrame.Instance;
            order.Add("eof");
        }
    }

    internal sealed class OrderProbe : Behaviour
    {
        /// <summary>
        /// Starts with its own list so the query tests can add the component without supplying one.
        /// </summary>
        public List<string> Order = new();
        protected override void Start() => Order.Add("start");
        protected override void Update() => Order.Add("update");
        protected override void LateUpdate() => Order.Add("late");
    }

    private sealed class Recorder(FramePhase phase, List<string> order, string name) : IFrameSystem
    {
        /// <summary>
        /// The loop reads Phase to place the system in the frame; the order of the AddSystem calls
        /// alone would not show that.
        /// </summary>
        public FramePhase Phase => phase;
        public void Run(EngineLoop loop) => order.Add(name);
    }

    [Fact]
    public void AppEvents_ReachLiveActiveBehaviours_AtTheNextFrame()
    {
        var a = new GameObject("a");
        Add(a, "a");
        var b = new GameObject("b");
        Add(b, "b");
        b.SetActive(false);
        Probe.Calls.Clear();
        Loop.PostFocus(false);
        Loop.PostQuit();
        // Posting only queues the events; behaviours hear of them when the next frame begins.
        Assert.Empty(Probe.Calls);
        Loop.Step(0.016f);
        // The same step also runs a's first Start and Update, so just the first two entries are
        // compared. That shows the events come before Start and that inactive b is not among them.
        Assert.Equal(new[] { "a:FocusFalse", "a:Quit" }, Probe.Calls.Take(2));
        Assert.True(Loop.QuitRequested);
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_AndOthersStillRun()
    {
        // Created before the healthy object, so its exception comes up while another update is
        // still due in the same frame.
        var bad = new GameObject("bad").AddComponent<Thrower>();
        var go = new GameObject("ok");
        Add(go, "ok");
        Loop.Run(2);
        Assert.Equal(2, Probe.Calls.Count(c => c == "ok:Update"));
        // Two frames give at least two errors, so a throwing behaviour is called again and not
        // switched off after its first failure.
        Assert.True(Logs.ErrorCount >= 2);
        Assert.True(bad != null);
    }

    internal sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Queries_FindByPathNameTagAndType()
    {
        var root = new GameObject("World");
        var a = new GameObject("Room");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("Door") { Tag = "Exit" };
        b.Transform.SetParent(a.Transform);
        var probe = b.AddComponent<OrderProbe>();

        Assert.Same(b, GameObject.Find("World/Room/Door"));
        Assert.Same(b, GameObject.Find("Door"));
        Assert.Same(b, root.Transform.Find("Room/Door")!.GameObject);
        Assert.Null(root.Transform.Find("Room/Nope"));
        Assert.Same(b, GameObject.FindWithTag("Exit"));
        Assert.Same(probe, root.GetComponentInChildren<OrderProbe>());
        // The upward search begins at the object itself, so the probe on b is found without going
        // to a parent.
        Assert.Same(probe, b.GetComponentInParent<Behaviour>());
        Assert.Same(probe, b.GetComponent<Behaviour>()); // derived types match

        // Deactivating the room hides the door although the door's own flag is still true. Global
        // and component searches skip it unless inactive objects are asked for.
        a.SetActive(false);
        Assert.Null(GameObject.Find("Door"));
        Assert.Same(b, GameObject.FindByName("Door", includeInactive: true));
        Assert.Null(root.GetComponentInChildren<OrderProbe>());
        Assert.Same(probe, root.GetComponentInChildren<OrderProbe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<OrderProbe>(true));
        Assert.Same(b, root.Transform.Find("Room/Door")!.GameObject); // transform paths include inactive
    }

    /// <summary>
    /// A second call must not add a duplicate; it returns the same instance.
    /// </summary>
    [Fact]
    public void AddMissingComponent_ReturnsTheExistingOne()
    {
        var go = new GameObject("a");
        var first = go.AddMissingComponent<OrderProbe>();
        Assert.Same(first, go.AddMissingComponent<OrderProbe>());
    }
}

/*
 * Runs behaviour trees tick by tick and checks what their tasks did. CountTask is the measuring
 * tool: it counts its own calls, writes starts and ends to the static Trace, and adds to a
 * variable shared through its tree. TreeOn puts an asset on a new object, and Frames then advances
 * the loop, one tree tick a frame. The builder fills task fields by name, so the lower-case public
 * fields here must keep the names that the Set calls use.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

/// <summary>A task that counts its calls and runs for <see cref="ticks"/> ticks before it reports <see cref="result"/>.</summary>
public sealed class CountTask : ActionTask
{
    /// <summary>
    /// Set by the builder, unlike the capitalised counters below, which only the task itself
    /// changes. With 1 the task finishes in its first update.
    /// </summary>
    public int ticks = 1;
    public TaskResult result = TaskResult.Success;
    public string label = "";
    /// <summary>
    /// Bound by field name: a tree that declares SharedInt("counter") puts that very variable here,
    /// so the CountTasks of one tree add to one number.
    /// </summary>
    public SharedInt counter = null!;

    /// <summary>
    /// Elapsed starts over with each run, while the other four keep growing for as long as the task
    /// object lives.
    /// </summary>
    public int Starts, Updates, Ends, Awakes, Elapsed;
    /// <summary>
    /// Holds "label&gt;" for a start and "label&lt;" for an end, in call order across all trees.
    /// Being static it outlives a test, so the test class clears it in its constructor.
    /// </summary>
    public static readonly List<string> Trace = new();

    public override void OnAwake() => Awakes++;
    public override void OnStart() { Starts++; Elapsed = 0; Trace.Add(label + ">"); }

    public override TaskResult OnUpdate()
    {
        Updates++;
        counter.Value++;
        // Elapsed grows before the comparison: with ticks 2 the first update gives Running and the
        // second gives the result.
        return ++Elapsed >= ticks ? result : TaskResult.Running;
    }

    public override void OnEnd() { Ends++; Trace.Add(label + "<"); }
}

/// <summary>Drops its own tree, as a job's last task does when the job is done.</summary>
public sealed class QuitTask : ActionTask
{
    /// <summary>
    /// Picks how the tree is dropped: true takes the asset away, false disables the component.
    /// </summary>
    public bool swap;

    /// <summary>
    /// The tree is stopped from inside its own tick, yet the task still returns Success. A tree
    /// that went on from that result would start the next sibling, which
    /// ATaskThatStopsItsOwnTree_EndsTheTick rules out.
    /// </summary>
    public override TaskResult OnUpdate()
    {
        if (swap) Owner.ExternalBehavior = null;
        else Owner.Enabled = false;
        return TaskResult.Success;
    }
}

public enum Mood { Calm, Angry }

/// <summary>
/// Carries fields of several kinds to show how values given by name are converted and bound.
/// </summary>
public sealed class FieldsTask : ConditionalTask
{
    public int i;
    public float f;
    public bool b;
    public Mood mood;
    public string s = "";
    /// <summary>
    /// Joined to the tree's "targetPoint" variable when one is declared. Without one, as in the
    /// "Job" tree below, the task still gets a variable of its own.
    /// </summary>
    public SharedTransform targetPoint = null!;
}

public class BehaviourTreeTests : ModuleTest
{
    public BehaviourTreeTests() => CountTask.Trace.Clear();

    /// <summary>
    /// The tasks exist as soon as the asset is assigned, so FindTask works before the first frame.
    /// </summary>
    private static BehaviourTree TreeOn(string name, BehaviourTreeAsset asset)
    {
        var go = new GameObject(name);
        var bt = go.AddComponent<BehaviourTree>();
        bt.ExternalBehavior = asset;
        return bt;
    }

    /// <summary>
    /// The five updates take four ticks, because b gets its first update in the tick that ends a.
    /// Many counts below rest on this.
    /// </summary>
    private static BehaviourTreeAsset TwoStepSequence() => BehaviourTreeAsset.Build("Steps", b => b
        .SharedInt("counter")
        .Sequence()
            .Task<CountTask>().Set("ticks", 2).Set("label", "a")
            .Task<CountTask>().Set("ticks", 3).Set("label", "b")
        .End());

    [Fact]
    public void CharactersOnOneSharedTree_KeepTheirOwnTaskState()
    {
        var asset = TwoStepSequence();
        var one = TreeOn("one", asset);
        // The copy is another asset object for the same tree, and the two components still get
        // separate tasks and variables.
        var two = TreeOn("two", (BehaviourTreeAsset)asset.Copy());
        Frames(1);
        // Stops the second tree after one tick, so its first task stays at one update and its
        // counter at 1. The first tree goes on to three ticks: a and b have two updates each,
        // which makes 4.
        two.Enabled = false;
        Frames(2);

        var a1 = one.FindTasks<CountTask>();
        var a2 = two.FindTasks<CountTask>();
        Assert.NotSame(a1[0], a2[0]);
        Assert.Equal((2, 2), (a1[0].Updates, a1[1].Updates)); // the second step began in the tick the first ended
        Assert.Equal((1, 0), (a2[0].Updates, a2[1].Updates));
        Assert.Equal(4, one.GetVariable<SharedInt>("counter")!.Value);
        Assert.Equal(1, two.GetVariable<SharedInt>("counter")!.Value);
        Assert.Equal(1, a1[0].Awakes);
    }

    [Fact]
    public void RunningChildResumes_AndAFinishedRootRestarts()
    {
        var bt = TreeOn("t", TwoStepSequence());
        Frames(4); // a: ticks 1-2, b: ticks 2-4 (it starts in the tick a ends)
        Assert.Equal(new[] { "a>", "a<", "b>", "b<" }, CountTask.Trace);
        // FindTask gives the first match, here task a.
        var a = bt.FindTask<CountTask>()!;
        Assert.Equal(1, a.Starts);
        Frames(1);
        Assert.Equal(2, a.Starts); // the root started again on the next tick
        Assert.Equal(TaskResult.Running, bt.LastResult);

        // The second run is one tick old at this point. It needs three more to finish, and the
        // last of the four frames must not start a third.
        bt.RestartWhenComplete = false;
        Frames(4);
        Assert.Equal(TaskResult.Success, bt.LastResult);
        Assert.False(bt.IsExecuting);
        Frames(3);
        Assert.Equal(2, a.Starts);
    }

    /// <summary>
    /// The number is the tick on which the parallel should be finished. When the fast task fails
    /// that is tick 1; otherwise the slow task decides on tick 3.
    /// </summary>
    [Theory]
    [InlineData(TaskResult.Success, TaskResult.Success, 3, TaskResult.Success)]
    [InlineData(TaskResult.Failure, TaskResult.Success, 1, TaskResult.Failure)] // fails on tick 1, the slow one is ended
    [InlineData(TaskResult.Success, TaskResult.Failure, 3, TaskResult.Failure)]
    public void Parallel_SucceedsWhenAllDo_FailsWhenAnyDoes(TaskResult fast, TaskResult slow, int ticks, TaskResult expected)
    {
        var bt = TreeOn("p", BehaviourTreeAsset.Build("Par", b => b
            .SharedInt("counter")
            .Parallel()
                .Task<CountTask>().Set("ticks", 1).Set("result", fast).Set("label", "fast")
                .Task<CountTask>().Set("ticks", 3).Set("result", slow).Set("label", "slow")
            .End()));
        bt.RestartWhenComplete = false;
        Frames(ticks);
        Assert.Equal(expected, bt.LastResult);
        Assert.False(bt.IsExecuting);
        // In the failing case the slow task is ended after one of its three ticks, so its OnEnd
        // has to come from the parallel and not from its own result.
        foreach (var t in bt.FindTasks<CountTask>()) Assert.Equal(t.Starts, t.Ends); // nothing left running
        Frames(1);
        Assert.Equal(1, bt.FindTask<CountTask>()!.Starts);
    }

    [Fact]
    public void DisableAndSwap_EndRunningTasksThroughOnEnd()
    {
        // With 100 ticks the task cannot finish within this test, so each end counted comes from a
        // disable or a swap.
        var asset = BehaviourTreeAsset.Build("Long", b => b
            .SharedInt("counter")
            .Sequence().Task<CountTask>().Set("ticks", 100).Set("label", "x").End());
        var bt = TreeOn("t", asset);
        Frames(2);
        var first = bt.FindTask<CountTask>()!;
        bt.Enabled = false;
        // No frame has passed since the disable: OnEnd is called within the setter, and the same
        // holds for the swap below.
        Assert.Equal(1, first.Ends);
        Frames(2);
        Assert.Equal(2, first.Updates);

        bt.Enabled = true; // starts again from the root
        Frames(1);
        Assert.Equal(2, first.Starts);

        bt.ExternalBehavior = TwoStepSequence();
        Assert.Equal(2, first.Ends);
        Assert.NotSame(first, bt.FindTask<CountTask>());

        Frames(1);
        // Deactivating the object ends tasks just as disabling the component does; a has had only
        // one of its two ticks.
        bt.GameObject.SetActive(false);
        Assert.Equal(1, bt.FindTask<CountTask>()!.Ends);
        bt.ExternalBehavior = null;
        Frames(1);
        Assert.Null(bt.FindTask<CountTask>());
    }

    [Fact]
    public void SwappingBackToATree_ReusesItsTasks_StartingAsTheAssetSetsThemUp()
    {
        var job = BehaviourTreeAsset.Build("Job", b => b
            .SharedInt("counter")
            .Sequence()
                .Task<CountTask>().Set("ticks", 100).Set("label", "x")
                .Task<FieldsTask>().Set("i", 3)
            .End());
        var bt = TreeOn("t", job);
        // Three updates of the first task bring the counter to 3. The sequence never gets to the
        // FieldsTask, whose fields are changed by hand below.
        Frames(3);
        var count = bt.FindTask<CountTask>()!;
        var fields = bt.FindTask<FieldsTask>()!;
        // What a run leaves behind: a variable, a set field and the task's own variable changed.
        fields.i = 99;
        fields.targetPoint.Value = new GameObject("seen").Transform;
        Assert.Equal(3, bt.GetVariable<SharedInt>("counter")!.Value);

        var other = TwoStepSequence();
        bt.ExternalBehavior = other;
        Assert.Equal(1, count.Ends);
        Frames(2);
        var otherFirst = bt.FindTask<CountTask>()!;

        bt.ExternalBehavior = (BehaviourTreeAsset)job.Copy(); // a copy from the pool shares the tree
        Assert.Same(count, bt.FindTask<CountTask>());
        Assert.Same(fields, bt.FindTask<FieldsTask>());
        // The task objects are kept, but their data goes back to what the asset sets: the counter
        // from 3 to 0, i from 99 to 3, and the target to null.
        Assert.Equal(0, bt.GetVariable<SharedInt>("counter")!.Value);
        // The reset must keep the binding, or the task would count into a variable the tree no
        // longer shows.
        Assert.Same(bt.GetVariable("counter"), count.counter);
        Assert.Equal(3, fields.i);
        Assert.Null(fields.targetPoint.Value);
        Frames(1);
        // Elapsed is 1 and not 4, so the interrupted run was not resumed. Awakes stays at 1
        // because the task was built only once.
        Assert.Equal((2, 1, 1), (count.Starts, count.Elapsed, count.Awakes)); // from the root, not awoken again
        Assert.Equal(1, bt.GetVariable<SharedInt>("counter")!.Value);

        bt.ExternalBehavior = other;
        Assert.Same(otherFirst, bt.FindTask<CountTask>());
        // Four assignments of an asset have led to only two built trees.
        Assert.Equal(2, bt.BuiltTreeCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATaskThatStopsItsOwnTree_EndsTheTick(bool swap)
    {
        // The walk is still running when the nested sequence stops the tree, so its end must come
        // from the stop. "after" stands behind QuitTask to show that a Success returned by a
        // stopped tree leads nowhere.
        var bt = TreeOn("t", BehaviourTreeAsset.Build("Job", b => b
            .SharedInt("counter")
            .Parallel()
                .Task<CountTask>().Set("ticks", 5).Set("label", "walk")
                .Sequence().Task<QuitTask>().Set("swap", swap).Task<CountTask>().Set("label", "after").End()
            .End()));
        Frames(1);
        Assert.Equal(new[] { "walk>", "walk<" }, CountTask.Trace); // the walk ended, "after" never started
        Frames(2);
        Assert.Equal(2, CountTask.Trace.Count);
    }

    [Fact]
    public void Decorators_RepeatInvertAndForceSuccess()
    {
        // Runs one tree for the given number of frames. Restarting is off, so a finished tree
        // keeps its result and its start counts for the assertions.
        BehaviourTree Run(Action<BehaviourTreeBuilder> body, int frames)
        {
            var bt = TreeOn("d", BehaviourTreeAsset.Build("D", b => { b.SharedInt("counter"); body(b); }));
            bt.RestartWhenComplete = false;
            Frames(frames);
            return bt;
        }

        // Five frames for three repeats: the last two would show a fourth start if the repeater
        // did not stop.
        var rep = Run(b => b.Repeater(3).Task<CountTask>().End(), 5);
        Assert.Equal((3, TaskResult.Success), (rep.FindTask<CountTask>()!.Starts, rep.LastResult)); // one run per tick

        var inv = Run(b => b.Inverter().Task<CountTask>().Set("result", TaskResult.Failure).End(), 1);
        Assert.Equal(TaskResult.Success, inv.LastResult);

        var ok = Run(b => b.ReturnSuccess().Task<CountTask>().Set("result", TaskResult.Failure).End(), 1);
        Assert.Equal(TaskResult.Success, ok.LastResult);

        // The child fails in every tick, so the decorator starts it again each time and itself
        // stays Running.
        var until = Run(b => b.UntilSuccess().Task<CountTask>().Set("result", TaskResult.Failure).End(), 4);
        Assert.Equal((4, TaskResult.Running), (until.FindTask<CountTask>()!.Starts, until.LastResult));

        // Meeting the awaited failure counts as Success for the decorator.
        var untilFail = Run(b => b.UntilFailure().Task<CountTask>().Set("result", TaskResult.Failure).End(), 1);
        Assert.Equal(TaskResult.Success, untilFail.LastResult);

        var sel = Run(b => b.Selector()
            .Task<CountTask>().Set("result", TaskResult.Failure).Set("label", "no")
            .Task<CountTask>().Set("label", "yes")
            .End(), 1);
        Assert.Equal(TaskResult.Success, sel.LastResult);
        // Trace still holds the entries of the runs above, so only the last four belong to the
        // selector. They also show that it tries the second child in the tick in which the first
        // fails.
        Assert.Equal(new[] { "no>", "no<", "yes>", "yes<" }, CountTask.Trace.Skip(CountTask.Trace.Count - 4));
    }

    [Fact]
    public void FieldsTakeTheirValues_SharedFieldsBindByName_AndVariablesAreSetByName()
    {
        // Task("FieldsTask") looks the type up by name, so it has to be registered first.
        BehaviourTaskRegistry.Register<FieldsTask>();
        // The int 2 becomes the float 2f and the text "Angry" becomes the enum value. The tree is
        // then found as "BD/" plus its name.
        var asset = BehaviourTreeAsset.Register("Fields", b => b
            .SharedTransform("targetPoint")
            .Task("FieldsTask").Set("i", 3).Set("f", 2).Set("b", true).Set("mood", "Angry").Set("s", "hi"));
        var loaded = Resources.Load<BehaviourTreeAsset>("BD/Fields")!;
        Assert.NotSame(asset, loaded);
        var one = TreeOn("one", loaded);
        var two = TreeOn("two", loaded);
        var t = one.FindTask<FieldsTask>()!;
        Assert.Equal((3, 2f, true, Mood.Angry, "hi"), (t.i, t.f, t.b, t.mood, t.s));

        var target = new GameObject("target").Transform;
        // Writes into the variable that the task's field already refers to, so the task sees the
        // target without being bound again. The second tree came from the same asset and keeps its
        // null.
        one.SetVariableValue("targetPoint", target);
        Assert.Same(target, t.targetPoint.Value);
        Assert.Same(one.GetVariable("targetPoint"), t.targetPoint);
        Assert.Null(two.FindTask<FieldsTask>()!.targetPoint.Value);
        Assert.Same(one.GameObject, t.GameObject);
    }

    [Theory]
    [InlineData("NoSuchTask", "", "unknown task 'NoSuchTask'")]
    [InlineData("CountTask", "tiks", "task 'CountTask' has no field 'tiks'")]
    [InlineData("CountTask", "ticks=abc", "task 'CountTask' field 'ticks' (Int32) cannot take 'abc'")]
    public void ABrokenTree_FailsAtRegistration_NamingTreeTaskAndField(string task, string field, string message)
    {
        BehaviourTaskRegistry.Register<CountTask>();
        // The exception comes out of Register itself, before anything is loaded or run, and the
        // broken tree leaves no entry behind.
        var e = Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Register("Broken", b =>
        {
            b.Sequence().Task(task);
            if (field.Length > 0)
            {
                var parts = field.Split('=');
                // "ticks=abc" gives a field and a value. "tiks" has no value and gets 1, which a
                // number field would take, so only the name can be at fault.
                b.Set(parts[0], parts.Length > 1 ? parts[1] : 1);
            }
            b.End();
        }));
        Assert.Equal("Behaviour tree 'Broken': " + message, e.Message);
        Assert.False(Resources.IsRegistered("BD/Broken"));
    }

    [Fact]
    public void MisshapenTrees_AreRefused()
    {
        Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Build("x", b => b.Sequence()));                     // never closed
        Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Build("x", b => b.Sequence().End()));               // no child
        Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Build("x", b => b.Inverter().Task<CountTask>().Task<CountTask>()));
        Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Build("x", b => b.Task<CountTask>().Task<CountTask>())); // two roots
        // Bind may only name a variable the tree declares, and "nope" is none.
        Assert.Throws<BehaviourTreeException>(() => BehaviourTreeAsset.Build("x", b => b.Task<CountTask>().Bind("counter", "nope")));
    }
}

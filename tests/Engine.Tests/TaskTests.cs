/*
 * Exercises coroutines run by the engine loop, first through ordinary task handles and then
 * through pooled ones. The routines append to a log, usually with the frame number, so a test can
 * start them, step the loop a known number of frames and compare both order and timing. A routine
 * runs to its first yield inside the start call, before any Step, so frame 1 is the first frame in
 * which it can resume. The pooled tests also watch the free count, because task objects are reused
 * there and an old handle must not act on a new routine.
 */
using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests;

public class TaskTests : EngineTestBase
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the host and the log start
    /// fresh.
    /// </summary>
    private readonly Host _host;
    private readonly List<string> _log = new();

    public TaskTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// Logs once on each side of a single wait, so entry 0 proves the start and entry 1 carries the
    /// frame of the resume.
    /// </summary>
    private IEnumerator Steps(object? wait, string name)
    {
        _log.Add(name + ":begin");
        yield return wait;
        _log.Add(name + ":end@" + Loop.Time.FrameCount);
    }

    [Fact]
    public void Start_RunsToFirstYield_AtOnce()
    {
        var h = _host.StartCoroutine(Steps(null, "a"));
        Assert.Equal(new[] { "a:begin" }, _log);
        Assert.True(h.IsRunning);
        Loop.Step(0.1f);
        Assert.Equal("a:end@1", _log[1]);
        Assert.False(h.IsRunning);
    }

    /// <summary>
    /// The rows carry names instead of wait objects, since a static member has no instance loop for
    /// the conditions to read.
    /// </summary>
    public static IEnumerable<object[]> Waits()
    {
        // wait, frame on which the task resumes, stepping 0.1 s per frame with time scale 0.5
        yield return new object[] { "next frame", 1 };
        yield return new object[] { "scaled 0.2s", 4 };   // 0.05 s of game time per frame
        yield return new object[] { "real 0.2s", 2 };
        yield return new object[] { "until frame 3", 4 };  // checked after the frame's Update
        yield return new object[] { "while frame < 3", 3 };
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWait_ResumesOnItsFrame(string wait, int expectedFrame)
    {
        // Half speed separates the two clocks: 0.2 s takes four frames of 0.05 s game time, but
        // only two frames of 0.1 s real time.
        Loop.Time.TimeScale = 0.5f;
        object? w = wait switch
        {
            "next frame" => null,
            "scaled 0.2s" => new WaitForSeconds(0.2f),
            "real 0.2s" => new WaitForSecondsRealtime(0.2f),
            "until frame 3" => new WaitUntil(() => Loop.Time.FrameCount > 3),
            "while frame < 3" => new WaitWhile(() => Loop.Time.FrameCount < 3),
            _ => throw new ArgumentException(wait),
        };
        _host.StartCoroutine(Steps(w, "t"));
        Loop.Run(8, 0.1f);
        Assert.Equal("t:end@" + expectedFrame, _log[1]);
    }

    [Fact]
    public void EndOfFrame_ResumesInTheSameFrame_AfterLateUpdate()
    {
        _host.StartCoroutine(Steps(WaitForEndOfFrame.Instance, "e"));
        Loop.Step(0.1f);
        Assert.Equal("e:end@1", _log[1]);
    }

    [Fact]
    public void WaitOnTask_AndNestedRoutine()
    {
        // At full speed 0.25 s is first covered after three frames of 0.1 s, hence frame 3 in the
        // expected log.
        var inner = _host.StartCoroutine(Steps(new WaitForSeconds(0.25f), "inner"));
        _host.StartCoroutine(WaitFor(inner));
        _host.StartCoroutine(Nested());
        Loop.Run(6, 0.1f);
        // Both waiters go on in the very frame their inner routine ends: after-nested follows
        // nested:end@1, and after-inner shares frame 3 with inner:end.
        Assert.Equal(new[] { "inner:begin", "nested:begin", "nested:end@1", "after-nested", "inner:end@3", "after-inner@3" },
            _log.Where(l => !l.StartsWith("x")).ToArray());
    }

    private IEnumerator WaitFor(TaskHandle h)
    {
        yield return h;
        _log.Add("after-inner@" + Loop.Time.FrameCount);
    }

    /// <summary>
    /// Yields the enumerator itself, not a handle from StartCoroutine. The loop must run it to its
    /// end before this routine goes on, and its first part already runs during the start call.
    /// </summary>
    private IEnumerator Nested()
    {
        yield return Steps(null, "nested");
        _log.Add("after-nested");
    }

    [Fact]
    public void CustomYield_WaitsUntilItSaysSo()
    {
        var gate = new Gate();
        _host.StartCoroutine(Steps(gate, "g"));
        Loop.Run(3);
        // Only "g:begin" is there after three frames, since the gate still asks to wait.
        Assert.Single(_log);
        // Setting the field wakes nothing by itself; KeepWaiting is read again during the next
        // Step.
        gate.Open = true;
        Loop.Step(0.016f);
        Assert.Equal(2, _log.Count);
    }

    private sealed class Gate : IYieldInstruction
    {
        public bool Open;
        public bool KeepWaiting => !Open;
    }

    [Fact]
    public void Stop_ByHandle_ByHost_AndStoppedHandlesStayHarmless()
    {
        var a = _host.StartCoroutine(Forever("a"));
        var b = _host.StartCoroutine(Forever("b"));
        Loop.Step(0.016f);
        a.Stop();
        // A second Stop, and StopCoroutine on a handle already stopped, must neither throw nor
        // touch b.
        a.Stop();
        _host.StopCoroutine(a);
        Loop.Step(0.016f);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        _host.StopAllCoroutines();
        Assert.False(b.IsRunning);
        // The log already holds five entries here, two from a and three from b, so the check is
        // that the count stays put, not that it is zero.
        int count = _log.Count;
        Loop.Run(3);
        Assert.Equal(count, _log.Count);
        Assert.Equal(0, Loop.Tasks.Count);
    }

    [Fact]
    public void Stop_ByRoutineAndByMethodName()
    {
        var routine = Forever("r");
        var h1 = _host.StartCoroutine(routine);
        var h2 = _host.StartCoroutine(Forever("s"));
        // Both tasks come from Forever, so stopping by routine has to match this one enumerator
        // object; matching by method would end h2 as well.
        _host.StopCoroutine(routine);
        Assert.False(h1.IsRunning);
        Assert.True(h2.IsRunning);
        // The name is that of the iterator method, which still finds h2 although the test passes
        // no reference to its enumerator.
        _host.StopCoroutine(nameof(Forever));
        Assert.False(h2.IsRunning);
    }

    /// <summary>
    /// Logs once in the start call and once per frame after that, so the entries count how often
    /// the task was resumed.
    /// </summary>
    private IEnumerator Forever(string name)
    {
        while (true)
        {
            _log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void Exception_EndsOnlyItsOwnTask_AndIsLogged()
    {
        var bad = _host.StartCoroutine(Throws());
        var good = _host.StartCoroutine(Forever("good"));
        Loop.Run(3);
        Assert.False(bad.IsRunning);
        Assert.True(good.IsRunning);
        // One entry from the start and one from each of three frames: the throw in frame 1 costs
        // the other task no turn.
        Assert.Equal(4, _log.Count(l => l == "good"));
        // The exception does not leave Loop.Run; its message shows up in the log instead.
        Assert.True(Logs.Contains("task broke"));
    }

    private IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("task broke");
    }

    [Fact]
    public void DeactivatingOrDestroyingTheHost_EndsItsTasks()
    {
        var h = _host.StartCoroutine(Forever("x"));
        // Deactivation ends the task at once, with no Step in between, whereas the destroyed host
        // below is checked after a frame.
        _host.GameObject.SetActive(false);
        Assert.False(h.IsRunning);

        _host.GameObject.SetActive(true);
        var h2 = _host.StartCoroutine(Forever("y"));
        EngineObject.Destroy(_host.GameObject);
        Loop.Step(0.016f);
        Assert.False(h2.IsRunning);

        // Starting on an inactive or dead host gives a finished handle, not an exception.
        Assert.False(_host.StartCoroutine(Forever("z")).IsRunning);
    }

    [Fact]
    public void MainThreadQueue_RunsPostedWorkOnTheNextFrame()
    {
        int ran = 0;
        var t = new Thread(() => Loop.MainThread.Post(() => ran++));
        t.Start();
        // Join guarantees that the post has happened before the next check, so a zero there means
        // the work is queued, not that the thread is late. The action itself runs inside Step, so
        // the counter needs no lock.
        t.Join();
        Assert.Equal(0, ran);
        Loop.Step(0.016f);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Time_ScaledAndUnscaled()
    {
        Loop.Time.TimeScale = 0f;
        Loop.Run(10, 0.1f);
        Assert.Equal(0f, Loop.Time.Time);
        // Ten frames of 0.1 s add up to 1 s of real time even while paused; three decimals leave
        // room for the summed float error.
        Assert.Equal(1f, Loop.Time.RealtimeSinceStartup, 3);
        Assert.Equal(10, Loop.Time.FrameCount);
        Assert.Equal(0.1f, Loop.Time.UnscaledDeltaTime, 5);
        Assert.Equal(0f, Loop.Time.DeltaTime);
    }
}

public class PooledTaskTests : EngineTestBase
{
    private sealed class Host : Behaviour { }

    private readonly Host _host;
    private readonly List<string> _log = new();

    public PooledTaskTests()
    {
        _host = new GameObject("host").AddComponent<Host>();
    }

    private IEnumerator Nested(string name)
    {
        yield return null;
        _log.Add(name + ":inner@" + Loop.Time.FrameCount);
    }

    /// <summary>
    /// Takes two frames in all: the end-of-frame wait resumes in the first, where Nested starts,
    /// and Nested's null wait resumes in the second. Started before frame 1, it therefore logs
    /// inner and end at frame 2.
    /// </summary>
    private IEnumerator Steps(string name)
    {
        _log.Add(name + ":begin");
        yield return WaitForEndOfFrame.Instance;
        yield return Nested(name);
        _log.Add(name + ":end@" + Loop.Time.FrameCount);
    }

    [Fact]
    public void A_recycled_task_runs_its_new_routine_and_a_stale_handle_neither_sees_nor_stops_it()
    {
        var first = _host.StartPooledCoroutine(Steps("a"));
        Assert.True(first.IsRunning);
        Loop.Run(2);
        Assert.Equal(new[] { "a:begin", "a:inner@2", "a:end@2" }, _log);
        Assert.False(first.IsRunning);
        Assert.Equal(1, Loop.Tasks.FreeCount);

        var second = _host.StartPooledCoroutine(Steps("b"));
        Assert.Equal(0, Loop.Tasks.FreeCount); // the same object, in its next life
        // Both handles refer to the same reused object, so equality has to tell its lives apart.
        // Without that, the first.Stop() below would end the second routine.
        Assert.NotEqual(first, second);
        first.Stop();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Loop.Run(2);
        // Skips the three entries of the first run. This one starts after frame 2, so its two
        // frames are 3 and 4.
        Assert.Equal(new[] { "b:begin", "b:inner@4", "b:end@4" }, _log.Skip(3));
    }

    [Fact]
    public void Reserved_task_objects_run_pooled_routines_and_go_back_after_them()
    {
        Loop.Tasks.ReservePooled(2);
        Loop.Tasks.ReservePooled(1); // never fewer than asked, never more made
        Assert.Equal(2, Loop.Tasks.FreeCount);
        var a = _host.StartPooledCoroutine(Steps("a"));
        var b = _host.StartPooledCoroutine(Steps("b"));
        Assert.Equal(0, Loop.Tasks.FreeCount);
        Assert.True(a.IsRunning && b.IsRunning);
        // Stopped before any frame, b leaves only its begin entry, yet its object still has to
        // return to the pool.
        b.Stop();
        Loop.Run(2);
        Assert.Equal(new[] { "a:begin", "b:begin", "a:inner@2", "a:end@2" }, _log);
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Equal(2, Loop.Tasks.FreeCount);
    }

    [Fact]
    public void A_stopped_task_goes_back_to_the_pool_only_at_the_frame_end_and_its_handle_stays_stopped()
    {
        var handle = _host.StartPooledCoroutine(Steps("a"));
        handle.Stop();
        Assert.False(handle.IsRunning);
        Assert.Equal(0, Loop.Tasks.FreeCount);
        var other = _host.StartPooledCoroutine(Steps("b")); // a new object: the stopped one is still listed
        Loop.Step(1f / 60f);
        // Only the stopped object is back after this frame; b is still inside Nested and keeps its
        // own until frame 2.
        Assert.Equal(1, Loop.Tasks.FreeCount);
        Assert.False(handle.IsRunning);
        Assert.True(other.IsRunning);
        Loop.Step(1f / 60f);
        Assert.DoesNotContain("a:end@2", _log);
        Assert.Contains("b:end@2", _log);
        Assert.Equal(2, Loop.Tasks.FreeCount);
    }

    [Fact]
    public void An_inactive_host_starts_nothing_and_a_default_handle_is_harmless()
    {
        _host.GameObject.SetActive(false);
        var handle = _host.StartPooledCoroutine(Steps("a"));
        Assert.False(handle.IsRunning);
        // An empty log shows that the body was not even run up to its first yield.
        Assert.Empty(_log);
        default(PooledTask).Stop();
        Assert.False(default(PooledTask).IsRunning);
    }
}

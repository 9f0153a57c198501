/*
 * Tests the age-signals gate from the request through to its effect on adverts, together with the
 * main-thread dispatcher it relies on. HandClient takes the place of the platform service and
 * keeps a task per call, which a test answers or fails from another thread. The answer takes
 * effect when the loop steps a frame and the posted work is drained, so most tests go Init,
 * request, answer, Loop.Step, assert. _callbacks counts how often the manager reported completion.
 * The remaining tests check the restriction policy, range texts, integer reading and the scripted
 * service directly.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

public sealed class AgeSignalsTests : GateTestBase
{
    private readonly HandClient _client = new();
    private int _callbacks;

    public AgeSignalsTests()
    {
        var privacy = PrivacyServices.Create(new ServicesConfig(), null, null);
        UsePrivacy(new ServicesConfig());
        // The service set is rebuilt around _client while the other privacy services come from an
        // ordinary configuration. SDKServices.Use must follow, since assigning Services alone does
        // not hand the set to the bundle.
        Services = new ServiceSet(Services.Keys, Services.Ads, Services.Store, Services.Analytics, null, new PrivacyServices
        {
            Consent = privacy.Consent, MobileAds = privacy.MobileAds, Tracking = privacy.Tracking,
            AgeSignals = _client, InstallSource = privacy.InstallSource, Rating = privacy.Rating,
        });
        SDKServices.Use(Services);
        AgeSignalsMgr.Instance.AgeSignalsCallBackEvent += () => _callbacks++;
    }

    private static AgeSignalsMgr Mgr => AgeSignalsMgr.Instance;

    [Fact]
    public void An_answer_from_a_worker_thread_changes_nothing_until_the_next_drain_and_a_late_one_is_ignored()
    {
        Mgr.Init();
        Mgr.RequestAgeSignals();
        _client.Tasks[0].Succeed(Values(("ageSignalsStatus", 2)));
        // The worker has already run the listener by now, yet the state is untouched: the answer
        // waits in the dispatcher for a frame.
        Assert.True(Mgr.IsRequesting);
        Assert.Null(Mgr.CurrentResult);
        Assert.Equal(0, _callbacks);

        Loop.Step(1f / 60f);
        Assert.False(Mgr.IsRequesting);
        Assert.Equal(2, Mgr.CurrentResult?.ageSignalsStatus);
        Assert.Equal(1, _callbacks);

        // A second request timed out; its answer comes after all.
        Mgr.RequestAgeSignals();
        // ForceComplete ends the request as a time-out and reports it at once, without waiting for
        // a frame. It also moves the sequence on, from 2 to 3, so the late answer below no longer
        // matches and is dropped.
        Mgr.ForceComplete();
        Assert.Equal(2, _callbacks);
        _client.Tasks[1].Succeed(Values(("ageSignalsStatus", 1)));
        Loop.Step(1f / 60f);
        Assert.Equal(2, _callbacks);
        Assert.Null(Mgr.CurrentResult);
        Assert.Equal(AgeSignalsMgr.TIMEOUT_ERROR_CODE, Mgr.LastError?.errorCode);
        Assert.True(Logs.Contains("Ignoring outdated access success callback (seq 2 vs 3, requesting=False)"));
        // With no request running, a further ForceComplete must not raise the callback again.
        Mgr.ForceComplete();
        Assert.Equal(2, _callbacks);
    }

    [Fact]
    public void A_shared_range_is_checked_and_kept()
    {
        Mgr.Init();
        Mgr.RequestAgeSignals();
        _client.Tasks[0].Succeed(Values(("ageSignalsStatus", 1)));
        Loop.Step(1f / 60f);
        // Status 1 does not finish the request: it leads to a second service call, which delivers
        // the range. Status 2 in the test above finished after one call.
        Assert.Equal(2, _client.Tasks.Count);
        _client.Tasks[1].Succeed(Values(("ageLower", 13), ("ageUpper", 15), ("ageRangeSource", 2), ("significantChangeStatus", 0), ("installId", "id-1")));
        Loop.Step(1f / 60f);
        var r = Mgr.CurrentResult!;
        Assert.Equal("13-15", r.GetAgeRangeDescription());
        // The second answer carries no ageSignalsStatus, yet the result reads SHARED. Source 2 is
        // printed as TIER_B and change 0 as UNSPECIFIED.
        Assert.Equal("AgeSignalsResult[Status=SHARED, Age=13-15, Source=TIER_B, SignificantChange=UNSPECIFIED]", r.ToString());
        // The upper age of 15 lies above the limit of 12, so adverts stay unrestricted.
        Assert.False(Mgr.ShouldRestrictAds());
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void A_request_before_init_fails_inside_the_call_and_the_time_out_task_ends_at_once()
    {
        var task = Mgr.RequestAgeSignalsCoroutine(5f);
        // The first MoveNext already returns false: the failed request has completed, so none of
        // the 5 seconds are waited.
        Assert.False(task.MoveNext());
        Assert.Equal(1, _callbacks);
        Assert.Equal(AgeSignalsMgr.NOT_INITIALIZED_ERROR_CODE, Mgr.LastError?.errorCode);
        Assert.Equal("AgeSignalsMgr not initialized", Mgr.LastError?.errorMessage);
    }

    [Fact]
    public void A_time_out_of_zero_forces_completion_right_after_the_request()
    {
        Mgr.Init();
        var task = Mgr.RequestAgeSignalsCoroutine(0f);
        // With a limit of 0 the task ends without yielding a frame, so no answer could be drained
        // in between.
        Assert.False(task.MoveNext());
        Assert.Equal(1, _callbacks);
        Assert.Equal(AgeSignalsMgr.TIMEOUT_ERROR_CODE, Mgr.LastError?.errorCode);
        // A time-out sets LastError but does not write the error line.
        Assert.False(Logs.Contains("Age signals error"));
    }

    [Fact]
    public void A_client_that_cannot_be_made_leaves_the_gate_uninitialised()
    {
        _client.CreateThrows = true;
        // Init catches the factory's exception and logs it, so the caller sees it only through
        // IsInitialized.
        Mgr.Init();
        Assert.False(Mgr.IsInitialized);
        Assert.True(Logs.Contains("Failed to initialize AgeSignalsMgr: no client"));
    }

    [Theory]
    [InlineData("com.google.android.play.agesignals.AgeSignalsException", -10, -10, true)]
    [InlineData("com.google.android.play.agesignals.AgeSignalsException", -3, -3, false)]
    [InlineData("java.lang.IllegalStateException", -3, -100, false)]
    [InlineData("com.google.android.play.agesignals.AgeSignalsException", null, -100, false)]
    public void Failures_end_with_the_service_code_or_minus_100(string className, int? code, int expected, bool outdatedLine)
    {
        Mgr.Init();
        Mgr.RequestAgeSignals();
        _client.Tasks[0].Fail(new ScriptedJavaException("boom", className, code));
        Loop.Step(1f / 60f);
        Assert.Equal(expected, Mgr.LastError?.errorCode);
        Assert.Equal("boom", Mgr.LastError?.errorMessage);
        Assert.Equal(outdatedLine, Logs.Contains("SDK version is outdated, please upgrade age-signals dependency"));
        Assert.Equal(1, _callbacks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_age_signals_error_leaves_adverts_unrestricted_as_no_data_does(bool serviceFails)
    {
        Mgr.Init();
        Mgr.RequestAgeSignals();
        // The service's own failure, or a request that timed out.
        if (serviceFails) _client.Tasks[0].Fail(new ScriptedJavaException("boom", "com.google.android.play.agesignals.AgeSignalsException", -3));
        else Mgr.ForceComplete();
        // The failure needs this frame to be drained; the forced completion has already set
        // LastError.
        Loop.Step(1f / 60f);
        Assert.NotNull(Mgr.LastError);
        AdsHandler.Instance.Init();
        Assert.False(AdsHandler.Instance.IsAgeRestricted);
        var ads = (FakeAdMediationService)Services.Ads;
        Assert.Equal((true, false), (ads.HasUserConsent, ads.DoNotSell));
        Assert.True(Logs.Contains("No Age Signals data, using default ad settings"));
    }

    [Fact]
    public void An_exception_without_a_message_ends_as_an_unknown_error()
    {
        Mgr.Init();
        Mgr.RequestAgeSignals();
        _client.Tasks[0].Fail(new ScriptedJavaException(null, "x", 1));
        Loop.Step(1f / 60f);
        // Class "x" is not the service's exception, so its code 1 is replaced by -100, and the
        // null message by a fixed text.
        Assert.Equal(-100, Mgr.LastError?.errorCode);
        Assert.Equal("Unknown error", Mgr.LastError?.errorMessage);
    }

    [Theory]
    [InlineData(1, 12, true)]
    [InlineData(1, 13, false)]
    [InlineData(1, null, false)]
    [InlineData(2, 5, false)]
    [InlineData(null, 5, false)]
    [InlineData(3, 0, false)]
    public void Adverts_are_restricted_only_for_a_shared_range_up_to_12(int? status, int? upper, bool restrict) =>
        Assert.Equal(restrict, AgeSignalsPolicy.ShouldRestrictAds(status, upper));

    [Theory]
    [InlineData(13, 15, 1, "13-15")]
    [InlineData(18, null, 1, "18+")]
    [InlineData(null, 12, 1, "0-12")]
    [InlineData(null, null, 2, "NOT_SHARED")]
    [InlineData(null, null, 7, "7")]
    [InlineData(null, null, null, "null")]
    public void Range_texts(int? lower, int? upper, int? status, string expected) =>
        Assert.Equal(expected, new AgeSignalsResult { ageLower = lower, ageUpper = upper, ageSignalsStatus = status }.GetAgeRangeDescription());

    [Fact]
    public void A_getter_read_falls_back_to_a_plain_int_and_then_to_no_value()
    {
        Assert.Equal(4, AgeSignalsMgr.ReadInt(Values(("a", 4)), "a"));
        // PlainIntView throws from GetObject, so ReadInt must go on to GetInt and gets 7. In the
        // next line GetInt throws as well, which ends in null and not in an exception.
        Assert.Equal(7, AgeSignalsMgr.ReadInt(new PlainIntView(7), "a"));
        Assert.Null(AgeSignalsMgr.ReadInt(new PlainIntView(null), "a"));
        Assert.Null(AgeSignalsMgr.ReadInt(Values(("a", null)), "a"));
    }

    [Fact]
    public void The_dispatcher_runs_posted_work_in_order_on_the_next_frame_and_work_posted_meanwhile_one_frame_later()
    {
        // Touches the dispatcher on the main thread before the worker posts to it.
        _ = MainThreadDispatcher.Instance;
        var ran = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        OnOtherThread(() =>
        {
            MainThreadDispatcher.Post(() => { ran.Add("a"); Assert.Equal(mainThread, Environment.CurrentManagedThreadId); });
            MainThreadDispatcher.Post(() =>
            {
                ran.Add("b");
                // Posting from inside the drain neither waits for the lock nor runs in this frame.
                OnOtherThread(() => MainThreadDispatcher.Post(() => ran.Add("d")));
                MainThreadDispatcher.Instance.Enqueue(() => ran.Add("e"));
            });
            MainThreadDispatcher.Post(() => ran.Add("c"));
        });
        Assert.Empty(ran);
        Loop.Step(1f / 60f);
        // The drain takes just the work that was waiting when it began; "d" and "e" were posted
        // during it and wait for the next frame.
        Assert.Equal(["a", "b", "c"], ran);
        Loop.Step(1f / 60f);
        Assert.Equal(["a", "b", "c", "d", "e"], ran);
    }

    private static ScriptedJavaObject Values(params (string, object?)[] values) => new(values.ToDictionary(v => v.Item1, v => v.Item2));

    private sealed class PlainIntView(int? value) : IJavaObjectView
    {
        public IJavaObjectView? GetObject(string getter) => throw new InvalidCastException("not an object");
        public int GetInt(string getter) => value ?? throw new InvalidOperationException("no int");
        public long GetLong(string getter) => throw new InvalidOperationException();
        public string? AsString() => null;
    }

    [Fact]
    public void The_stand_in_answers_on_a_pool_thread_before_the_answering_tick_returns()
    {
        // Frames far ahead of real time, as without a window: a pool thread scheduled late must not let a time-out counted in frames pass.
        var service = new ScriptedAgeSignals(new AgeSignalsScript { DelaySeconds = 0.1f });
        var task = service.Create(new object()).RequestAgeSignalsAccess(new object());
        int thread = 0;
        task.AddOnSuccessListener(_ =>
        {
            // The delay makes the listener slow: if Tick returned without waiting for it, thread
            // would still be 0 at the first assert.
            Thread.Sleep(30);
            Volatile.Write(ref thread, Environment.CurrentManagedThreadId);
        });
        // One tick of 0.2 s passes the scripted delay of 0.1 s, so the answer falls due within
        // this call.
        service.Tick(0.2f);
        Assert.NotEqual(0, Volatile.Read(ref thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(0, service.InFlight);
    }

    /// <summary>A client whose tasks answer when the test says, each listener on a thread of its own.</summary>
    private sealed class HandClient : IAgeSignalsClientFactory, IAgeSignalsClient
    {
        public bool CreateThrows { get; set; }
        public List<HandTask> Tasks { get; } = new();

        /// <summary>
        /// One object serves as factory and client, so calls from either request method end up in
        /// the same Tasks list, in call order.
        /// </summary>
        public IAgeSignalsClient Create(object context) => CreateThrows ? throw new InvalidOperationException("no client") : this;
        public IPlatformTask RequestAgeSignalsAccess(object activity) => Add();
        public IPlatformTask CheckAgeSignals() => Add();

        private HandTask Add()
        {
            var t = new HandTask();
            Tasks.Add(t);
            return t;
        }
    }

    private sealed class HandTask : IPlatformTask
    {
        private Action<IJavaObjectView?>? _success;
        private Action<IJavaException>? _failure;

        public void AddOnSuccessListener(Action<IJavaObjectView?> listener) => _success += listener;
        public void AddOnFailureListener(Action<IJavaException> listener) => _failure += listener;

        /// <summary>
        /// Listeners must be attached before this runs: an answer is not stored, so one added later
        /// hears nothing.
        /// </summary>
        public void Succeed(IJavaObjectView? result) => OnOtherThread(() => _success?.Invoke(result));
        public void Fail(IJavaException error) => OnOtherThread(() => _failure?.Invoke(error));
    }
}

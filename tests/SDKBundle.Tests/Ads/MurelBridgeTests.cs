/*
 * Runs the Murel ad adapters against a scripted Java bridge and checks how text from the native
 * side becomes typed results. Each test installs the bridge, connects an adapter through
 * Initialize, and then issues commands or releases queued events into a shared list. Ownership of
 * an ad format is static state across adapters, so it is cleared before and after each test. The
 * parser tests need no adapter and feed raw strings straight to the result types. The iOS adapter
 * is covered as a stub that refuses its commands.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class MurelBridgeTests : IDisposable
{
    private readonly ScriptedFullscreenAdBridge _native = new();
    /// <summary>
    /// Sink for parsed events. One test fills it from another thread and reads it only after
    /// joining that thread, so the list needs no lock.
    /// </summary>
    private readonly List<MurelNativeEvent> _events = new();

    public MurelBridgeTests()
    {
        // Format owners outlive an adapter, so one left connected by an earlier test would make
        // the next Initialize fail.
        MurelAndroidAdapter.ResetOwners();
        FullscreenAdBridgeClass.Install(_native);
    }

    public void Dispose()
    {
        MurelAndroidAdapter.ResetOwners();
        AndroidBridge.Unregister(MurelAndroidAdapter.BRIDGE_CLASS);
    }

    /// <summary>
    /// Connects or fails the test with the adapter's own error, so a call to it is an assertion in
    /// itself.
    /// </summary>
    private MurelAndroidAdapter Connected(MurelAdFormat format = MurelAdFormat.Interstitial)
    {
        var a = new MurelAndroidAdapter(format);
        Assert.True(a.Initialize(_events.Add, out var error), error);
        return a;
    }

    [Fact]
    public void One_adapter_owns_a_format_until_it_shuts_down()
    {
        var first = Connected();
        // The count is taken after the first adapter has connected; an equal count later shows
        // that the refused adapter never reached the native side.
        int calls = _native.Calls.Count;
        var second = new MurelAndroidAdapter(MurelAdFormat.Interstitial);
        Assert.False(second.Initialize(_events.Add, out var error));
        Assert.Equal("native event callback is already owned by another adapter", error);
        Assert.Equal(calls, _native.Calls.Count);
        // Ownership is held per format, so a rewarded adapter can start while the interstitial
        // slot is taken.
        Assert.True(new MurelAndroidAdapter(MurelAdFormat.Rewarded).Initialize(_events.Add, out _));
        first.Shutdown();
        // The adapter that was refused can itself try again once the owner has shut down; a failed
        // Initialize does not spoil it.
        Assert.True(second.Initialize(_events.Add, out _));
        Assert.Equal(2, second.NativeVersion);
    }

    [Fact]
    public void A_fresh_start_of_the_bundle_frees_the_formats_for_new_adapters()
    {
        Connected(MurelAdFormat.Interstitial);
        Connected(MurelAdFormat.Rewarded);
        BundleState.ResetAll();
        // The bridge is installed again after the reset, before any adapter looks for it. The two
        // calls below then prove the slots are free, as neither earlier adapter was shut down.
        FullscreenAdBridgeClass.Install(_native);
        Connected(MurelAdFormat.Interstitial);
        Connected(MurelAdFormat.Rewarded);
    }

    /// <summary>
    /// In the first row the answer is "OK" but version 1 still fails the start, so the version
    /// check is not overruled by the answer. Any other answer is passed on as the error, and a null
    /// answer fails with a null error, so callers must test the returned bool and not the text.
    /// </summary>
    [Theory]
    [InlineData(1, "OK", "native version 1 != 2")]
    [InlineData(2, "busy", "busy")]
    [InlineData(2, null, null)]
    public void A_failed_start_names_its_reason_and_leaves_the_slot_free(int version, string? answer, string? expected)
    {
        _native.Version = version;
        _native.InitializeAnswer = answer;
        var a = new MurelAndroidAdapter(MurelAdFormat.Interstitial);
        Assert.False(a.Initialize(_events.Add, out var error));
        Assert.Equal(expected, error);
        // The version read from the native side is kept even when the start fails.
        Assert.Equal(version, a.NativeVersion);
        _native.Version = 2;
        _native.InitializeAnswer = "OK";
        // A new adapter for the same format succeeds, which shows the failed one did not keep the
        // slot.
        Assert.True(new MurelAndroidAdapter(MurelAdFormat.Interstitial).Initialize(_events.Add, out _));
    }

    [Fact]
    public void A_missing_plug_in_class_fails_the_start_with_its_message()
    {
        // Removes the bridge that the constructor installed, so the class lookup fails; Initialize
        // turns the exception into error text and returns false.
        AndroidBridge.Unregister(MurelAndroidAdapter.BRIDGE_CLASS);
        Assert.False(new MurelAndroidAdapter(MurelAdFormat.Rewarded).Initialize(_events.Add, out var error));
        Assert.Contains("ClassNotFoundException", error);
    }

    [Fact]
    public void Calls_carry_the_java_argument_types_and_answers_are_parsed()
    {
        var a = Connected();
        Assert.True(a.LoadOwned("u1", 7, "c1-r1-n1-g7").IsSubmitted);
        // A null answer to a load counts as refused, with a null reason.
        _native.OnLoad = (_, _, _, _) => null;
        var refused = a.LoadOwned("u1", 8, "r");
        Assert.False(refused.IsSubmitted);
        Assert.Null(refused.Reason);
        Assert.True(a.IsReady(7, "t"));
        Assert.Equal(MurelShowCommandKind.NativeDispatched, a.TryShowOwned(7, "t", 1).Kind);
        Assert.Equal(MurelRetireKind.RetirementAcknowledged, a.RetireLoadGeneration(7).Kind);
        // The timeout is given in seconds and sent in whole milliseconds: 10.0005 s is 10000.5 ms
        // and arrives as 10000, as the call log shows below.
        Assert.Equal(MurelReconcileKind.Unknown, a.ReconcileShow(7, 1, 10.0005).kind);
        a.SetVerboseLogging(true);
        Assert.True(_native.Verbose);
        Assert.Contains("reconcile:10000", _native.Calls);
        // Unlike a failure in Initialize, an exception from a show call is passed on to the
        // caller, who has to handle it.
        _native.Throws["tryShow"] = new InvalidOperationException("bridge down");
        Assert.Throws<InvalidOperationException>(() => a.TryShowOwned(7, "t", 2));
    }

    [Fact]
    public void Events_reach_the_sink_parsed_on_the_bridge_thread_and_stop_after_shutdown()
    {
        var a = Connected(MurelAdFormat.Rewarded);
        _native.QueueEvent(1, "Loaded", 1099511627777, "c1-r1-n1-g1099511627777", "tok", revenue: 0.012);
        // Malformed JSON is dropped without reaching the sink and without stopping the delivery,
        // so just one event arrives.
        _native.Queue(1, "{not json");
        // Release delivers on the thread that calls it. The test thread is blocked in Join
        // meanwhile, so the event can only have been added from the other thread, with no pump on
        // the main one.
        var thread = new Thread(() => _native.Release());
        thread.Start();
        thread.Join();
        var e = Assert.Single(_events);
        Assert.Equal(MurelNativeEventKind.Loaded, e.kind);
        Assert.Equal(0.012, e.adInfo!.Revenue);
        Assert.Equal(AdFormat.Rewarded, e.adInfo.Format);
        a.Shutdown();
        // Queued after Shutdown, so its release must leave the count at one.
        _native.QueueEvent(1, "Hidden", 1);
        _native.Release();
        Assert.Single(_events);
    }

    /// <summary>
    /// Matching is case-sensitive. "REJECTED", with or without a suffix, means nothing was shown,
    /// while "dispatched" in lower case, an empty string or null leave the outcome open and become
    /// Indeterminate. The raw text is kept as the reason, with null written out as "null".
    /// </summary>
    [Theory]
    [InlineData("DISPATCHED", MurelShowCommandKind.NativeDispatched, null)]
    [InlineData("REJECTED", MurelShowCommandKind.RejectedBeforeDispatch, "REJECTED")]
    [InlineData("REJECTED:busy", MurelShowCommandKind.RejectedBeforeDispatch, "REJECTED:busy")]
    [InlineData("rejected", MurelShowCommandKind.Indeterminate, "rejected")]
    [InlineData("dispatched", MurelShowCommandKind.Indeterminate, "dispatched")]
    [InlineData("", MurelShowCommandKind.Indeterminate, "")]
    [InlineData(null, MurelShowCommandKind.Indeterminate, "null")]
    public void Show_answers(string? raw, MurelShowCommandKind kind, string? reason)
    {
        var r = MurelShowCommandResult.Parse(raw);
        Assert.Equal(kind, r.Kind);
        Assert.Equal(reason, r.Reason);
    }

    /// <summary>
    /// Only an upper-case ACK, with or without a suffix, counts as acknowledged; every other row
    /// asks for recovery, so a doubtful answer is never taken as a completed retirement.
    /// </summary>
    [Theory]
    [InlineData("ACK", MurelRetireKind.RetirementAcknowledged, "ACK")]
    [InlineData("ACK:released", MurelRetireKind.RetirementAcknowledged, "ACK:released")]
    [InlineData("ack", MurelRetireKind.RecoveryRequired, "ack")]
    [InlineData("", MurelRetireKind.RecoveryRequired, "")]
    [InlineData(null, MurelRetireKind.RecoveryRequired, "null")]
    public void Retire_answers(string? raw, MurelRetireKind kind, string detail)
    {
        var r = MurelRetireResult.Parse(raw);
        Assert.Equal(kind, r.Kind);
        Assert.Equal(detail, r.Detail);
    }

    /// <summary>
    /// State and event are read independently: "displayed" in lower case gives Unknown, yet its
    /// event object is still parsed. An empty object counts as an event, an array does not, and
    /// evidence that is not a string reads as empty. Input that is no JSON object at all gives
    /// Unknown with a fixed evidence text.
    /// </summary>
    [Theory]
    [InlineData("{\"state\":\"DISPLAYED\"}", MurelReconcileKind.Displayed, false, "")]
    [InlineData("{\"state\":\"HIDDEN_AFTER_DISPLAY\",\"displayed\":{\"event\":\"Displayed\"},\"hidden\":{\"event\":\"Hidden\"}}", MurelReconcileKind.HiddenAfterDisplay, true, "")]
    [InlineData("{\"state\":\"NOT_PRESENTED\",\"evidence\":\"no show\"}", MurelReconcileKind.NotPresented, false, "no show")]
    [InlineData("{\"state\":\"NOT_PRESENTED_CANCELLED\"}", MurelReconcileKind.NotPresentedAndCancelled, false, "")]
    [InlineData("{\"state\":\"HIDDEN_MISSING\",\"displayed\":{}}", MurelReconcileKind.HiddenMissing, true, "")]
    [InlineData("{\"state\":\"ABANDONED_UNCONFIRMED\",\"evidence\":5}", MurelReconcileKind.AbandonedUnconfirmed, false, "")]
    [InlineData("{\"state\":\"displayed\",\"displayed\":{\"seq\":4}}", MurelReconcileKind.Unknown, true, "")]
    [InlineData("{\"displayed\":[1]}", MurelReconcileKind.Unknown, false, "")]
    [InlineData("[]", MurelReconcileKind.Unknown, false, "invalid reconcile payload")]
    [InlineData("{", MurelReconcileKind.Unknown, false, "invalid reconcile payload")]
    [InlineData(null, MurelReconcileKind.Unknown, false, "invalid reconcile payload")]
    public void Reconcile_reports(string? json, MurelReconcileKind kind, bool hasDisplayed, string evidence)
    {
        var r = MurelReconcileResult.FromJson(json);
        Assert.Equal(kind, r.kind);
        Assert.Equal(hasDisplayed, r.displayedEvent is not null);
        Assert.Equal(evidence, r.evidence);
    }

    [Fact]
    public void Event_fields_of_the_wrong_type_read_as_missing()
    {
        // Nothing is converted between types: the string "5" gives generation 0, 3.5 gives attempt
        // 0, and "true" in quotes is not true. The error code 4294967296 is 2^32, too large for an
        // int, and reads as 0. One bad field does not discard the others.
        var e = MurelNativeEvent.FromJson("{\"event\":\"Teleported\",\"generation\":\"5\",\"attemptId\":3.5,\"retired\":\"true\",\"cancelled\":true,"
            + "\"errorCode\":4294967296,\"adInfo\":\"x\",\"rewardLabel\":\"coins\",\"rewardAmount\":10,\"detail\":7}")!;
        Assert.Equal(MurelNativeEventKind.Diagnostic, e.kind);
        Assert.Equal(0, e.generation);
        Assert.Equal(0, e.attemptId);
        Assert.Equal(0, e.nativeSequence);
        Assert.False(e.isRetiredAtNative);
        Assert.True(e.isCancelledAtNative);
        Assert.Equal(0, e.errorCode);
        Assert.Null(e.adInfo);
        Assert.Equal("coins", e.rewardLabel);
        Assert.Equal(10, e.rewardAmount);
        Assert.Equal("", e.detail);
        Assert.Equal("Diagnostic(gen=0,req=,token=,attempt=0,seq=0)", e.ToString());
        Assert.Equal(MurelNativeEventKind.Diagnostic, MurelNativeEvent.FromJson("{\"event\":\"loaded\"}")!.kind);
        // JSON that is not an object, or empty text, gives no event at all, unlike an unknown
        // event name, which gives a Diagnostic.
        Assert.Null(MurelNativeEvent.FromJson("[1]"));
        Assert.Null(MurelNativeEvent.FromJson(""));
    }

    [Fact]
    public void The_ios_stub_refuses_everything()
    {
        var a = new MurelIOSAdapter(MurelAdFormat.Interstitial);
        Assert.False(a.Initialize(_ => { }, out var error));
        Assert.Equal("iOS adapter is only available in iOS player builds", error);
        Assert.Equal("unsupported", a.LoadOwned("u", 1, "r").Reason);
        Assert.Equal("REJECTED:unsupported", a.TryShowOwned(1, "t", 1).Reason);
        Assert.Equal(MurelReconcileKind.Unknown, a.ReconcileShow(1, 1, 10).kind);
        Assert.Equal("iOS", a.PlatformName);
    }
}

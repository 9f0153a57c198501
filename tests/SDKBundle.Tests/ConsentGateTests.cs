/*
 * Checks the consent gate from start to completion against scripted consent services. Each test
 * sets the clock, settings and answer file first, then calls UsePrivacy to install the script,
 * subscribes to ConsentCallBackEvent and calls Init. Nothing scripted with a delay can answer
 * until RunSeconds runs frames, so asserts placed between Init and RunSeconds separate answers
 * given inside Init from later ones. The completion counter, MobileAds.IsInitialized, the recorded
 * service calls and the log lines are then compared.
 */
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal.GDPR;

namespace Quorvane.Tests;

public sealed class ConsentGateTests : GateTestBase
{
    /// <summary>
    /// A null Stored leaves no answer file and a null Today keeps the base clock. Line is looked up
    /// as a part of a log message, and null Choices means the gate must end up holding none, which
    /// differs from ConsentChoices.None, a player's refusal.
    /// </summary>
    public sealed record Case(string Name, ConsentScript Script, string? Stored, DateTimeOffset? Today, bool CompletesInsideInit,
        string Line, ConsentChoices? Choices, bool AsksUpdate = true)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Only AdStorage is true, which matches ConsentChoices(false, true, false, false) in the first
    /// row; a mix of values shows up swapped fields that all-true or all-false would hide.
    /// </summary>
    private const string StoredObtained = "{\"status\":\"Obtained\",\"choices\":{\"AnalyticsStorage\":false,\"AdStorage\":true,\"AdUserData\":false,\"AdPersonalization\":false}}";

    /// <summary>
    /// Two rows complete inside Init: a stored answer, and the date row, which skips the request
    /// altogether. The other six need frames. A failed form, a throwing form and a failed update
    /// still complete the gate, but with null choices.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new("stored obtained", new ConsentScript(), StoredObtained, null, true, "consent_update_succeeded status=Obtained", new ConsentChoices(false, true, false, false)),
        new("required, form answered", new ConsentScript { Form = ConsentFormScript.Consent }, null, null, false, "consent_form_completed status=Obtained", ConsentChoices.All),
        new("required, form declined", new ConsentScript { Form = ConsentFormScript.Decline }, null, null, false, "consent_form_completed status=Obtained", ConsentChoices.None),
        new("required, form failed", new ConsentScript { Form = ConsentFormScript.Error }, null, null, false, "[UMP_ATT] consent_form_failed message=", null),
        new("required, form throws", new ConsentScript { FormThrows = true }, null, null, false, "[UMP_ATT] consent_form_exception type=InvalidOperationException", null),
        new("not required", new ConsentScript { Region = ConsentRegion.Other }, null, null, false, "consent_update_succeeded status=NotRequired", null),
        new("update error", new ConsentScript { Update = ConsentUpdateScript.Error }, null, null, false, "[UMP_ATT] consent_update_failed message=", null),
        new("13 January 2024", new ConsentScript(), null, new DateTimeOffset(2024, 1, 13, 23, 59, 0, TimeSpan.Zero), true, "Not Time Show Ads gathering consent.", null, AsksUpdate: false),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gate_completes_once_on_every_path_and_keeps_choices_only_from_an_answer(Case c)
    {
        // Clock, file and services must all be in place before Init, because the gate may finish
        // within that call.
        if (c.Today is { } today) Clock.Set(today);
        if (c.Stored is not null) File.WriteAllText(ConsentFile, c.Stored);
        UsePrivacy(new ServicesConfig { Consent = c.Script }, consentFile: true);
        int completions = 0;
        var gate = ConsentMgr.Instance;
        gate.ConsentCallBackEvent += () => completions++;
        gate.Init();
        // No frame has run yet, so a count of 1 here can come only from a synchronous completion.
        Assert.Equal(c.CompletesInsideInit ? 1 : 0, completions);
        // The advertising SDK starts with the answer, never before it.
        Assert.Equal(c.CompletesInsideInit, MobileAds.IsInitialized);

        // Sixty frames let the delayed answers arrive. A row that had already completed must stay
        // at 1 even though its update answer comes in now.
        RunSeconds(1f);
        Assert.Equal(1, completions);
        Assert.True(MobileAds.IsInitialized);
        Assert.True(Logs.Contains(c.Line), c.Line);
        Assert.Equal(c.Choices, gate.Choices);
        Assert.Equal(c.AsksUpdate, Consent.Calls.Contains("update"));
        Assert.Equal("legacy_independent", gate.ATTDecisionReason);
    }

    [Fact]
    public void Answers_that_come_after_the_flow_was_abandoned_are_only_logged()
    {
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Form = ConsentFormScript.Consent } });
        int completions = 0;
        var gate = ConsentMgr.Instance;
        gate.ConsentCallBackEvent += () => completions++;
        gate.Init();
        // Abandoning before the first frame leaves the update request in flight; its answer
        // arrives during RunSeconds and must be logged as late without completing the gate or
        // starting the adverts.
        gate.AbandonPendingConsentFlow("test");
        RunSeconds(1f);
        Assert.Equal(0, completions);
        Assert.True(Logs.Contains("[UMP_ATT] consent_flow_abandoned reason=test"));
        Assert.True(Logs.Contains("[UMP_ATT] late_consent_update ignored=true"));
        Assert.Null(gate.Choices);
        Assert.False(MobileAds.IsInitialized);
    }

    [Fact]
    public void Developer_mode_resets_the_stored_answer_and_asks_in_the_debug_region_on_every_launch()
    {
        // The same stored answer completes inside Init in the first row of Cases; here it is reset
        // first, so the count after Init is 0. Region Other would normally end as NotRequired with
        // no form, so the "form" call shows that the debug region took its place.
        Settings.enableDevMode = true;
        File.WriteAllText(ConsentFile, StoredObtained);
        UsePrivacy(new ServicesConfig { Consent = new ConsentScript { Region = ConsentRegion.Other, Form = ConsentFormScript.Decline } }, consentFile: true);
        int completions = 0;
        ConsentMgr.Instance.ConsentCallBackEvent += () => completions++;
        ConsentMgr.Instance.Init();
        Assert.Equal(0, completions);
        RunSeconds(1f);
        Assert.Equal(["reset", "update", "form"], Consent.Calls);
        Assert.Equal(1, completions);
        Assert.Equal(ConsentChoices.None, ConsentMgr.Instance.Choices);
    }

    [Fact]
    public void An_answer_is_kept_for_the_next_launch_unless_it_was_for_this_run_only()
    {
        // The prompt's mixed choices must survive the trip through the file unchanged.
        var prompt = new AnswerPrompt(new ConsentAnswer(new ConsentChoices(true, false, true, false), Remember: true));
        UsePrivacy(new ServicesConfig(), prompt, consentFile: true);
        ConsentMgr.Instance.Init();
        RunSeconds(1f);
        // A second service over the same file plays the next launch. It makes no request and has
        // no prompt, so its status and choices can come only from the file.
        var again = new ConsentService(new ConsentScript(), null, ConsentFile);
        Assert.Equal(ConsentStatus.Obtained, again.ConsentStatus);
        Assert.Equal(new ConsentChoices(true, false, true, false), again.Choices);

        // Without the delete, the file from the first half would make the last assert fail.
        File.Delete(ConsentFile);
        // No frames run in this half, so the script answers inline and both calls are finished
        // before the asserts.
        var once = new ConsentService(new ConsentScript { Inline = true }, new AnswerPrompt(new ConsentAnswer(ConsentChoices.None, Remember: false)), ConsentFile);
        once.RequestConsentInfoUpdate(new ConsentRequest(false, false, []), _ => { });
        once.LoadAndShowConsentFormIfRequired(_ => { });
        Assert.Equal(ConsentStatus.Obtained, once.ConsentStatus);
        Assert.False(File.Exists(ConsentFile));
    }

    private sealed class AnswerPrompt(ConsentAnswer answer) : IConsentPrompt
    {
        /// <summary>
        /// Answers within the call itself, so the form is over by the time Ask returns.
        /// </summary>
        public void Ask(Action<ConsentAnswer> done) => done(answer);
    }
}

using Burrowkeeps.Engine;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests;

/// <summary>The bundle's start-up on fake privacy services, with analytics waiting for the gates.</summary>
public abstract class GateTestBase : BundleTestBase
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "bk-gates-" + Guid.NewGuid().ToString("N"));

    protected GateTestBase() : base(startAnalytics: false)
    {
        Directory.CreateDirectory(Dir);
    }

    protected PrivacyServices Privacy => Services.Privacy;
    protected ConsentService Consent => (ConsentService)Privacy.Consent;
    protected ScriptedAgeSignals AgeSignals => (ScriptedAgeSignals)Privacy.AgeSignals;
    protected RecordingMobileAdsSdk MobileAds => (RecordingMobileAdsSdk)Privacy.MobileAds;
    protected string ConsentFile => Path.Combine(Dir, ConsentService.FileName);

    /// <summary>Fake services scripted by <paramref name="config"/>; the consent answer kept in the test's folder when asked.</summary>
    protected void UsePrivacy(ServicesConfig config, IConsentPrompt? prompt = null, bool consentFile = false, IInstallSourceBridge? installSource = null)
    {
        var privacy = PrivacyServices.Create(config, prompt, consentFile ? ConsentFile : null);
        if (installSource is not null)
            privacy = new PrivacyServices
            {
                Consent = privacy.Consent, MobileAds = privacy.MobileAds, Tracking = privacy.Tracking,
                AgeSignals = privacy.AgeSignals, InstallSource = installSource, Rating = privacy.Rating,
            };
        Loop.RemoveSystem(Services.Ticker);
        Services = new ServiceSet(Services.Keys, Services.Ads, Services.Store, Services.Analytics, null, privacy, Services.Vendors, Services.Events);
        Services.AttachTo(Loop);
        SDKServices.Use(Services);
    }

    /// <summary>The bundle's root at the scene root, its template fields set first.</summary>
    protected TQSDKBundleBehaviour StartBundle(Action<TQSDKBundleBehaviour>? fields = null)
    {
        var go = new GameObject(TQSDKBundleTemplate.RootName);
        go.SetActive(false);
        var bundle = go.AddComponent<TQSDKBundleBehaviour>();
        fields?.Invoke(bundle);
        go.SetActive(true);
        return bundle;
    }

    /// <summary>
    /// One frame, then a wait for the age-signal listeners that the frame set off on the thread pool,
    /// so that their answers are posted before the next frame, as they would be on a device given time.
    /// </summary>
    protected void Frame()
    {
        Loop.Step(1f / 60f);
        var until = DateTime.UtcNow.AddSeconds(5);
        while (AgeSignals.InFlight > 0 && DateTime.UtcNow < until) Thread.Sleep(1);
    }

    protected void Frames(float seconds)
    {
        int n = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < n; i++) Frame();
    }

    protected int LineIndex(string fragment)
    {
        var lines = Logs.Lines;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Message.Contains(fragment, StringComparison.Ordinal)) return i;
        return -1;
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

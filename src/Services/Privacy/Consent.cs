using System.Text.Json;
using System.Text.Json.Serialization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>The consent requirement as the consent-messaging service keeps it on the device.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>What the consent-information request carries.</summary>
public sealed record ConsentRequest(bool TagUnderAgeOfConsent, bool DebugGeographyEea, IReadOnlyList<string> TestDeviceIds);

/// <summary>The four purposes the player decides on in the privacy dialog.</summary>
public readonly record struct ConsentChoices(bool AnalyticsStorage, bool AdStorage, bool AdUserData, bool AdPersonalization)
{
    public static ConsentChoices None => default;
    public static ConsentChoices All => new(true, true, true, true);

    public override string ToString() =>
        "analytics_storage=" + Word(AnalyticsStorage) + ", ad_storage=" + Word(AdStorage) +
        ", ad_user_data=" + Word(AdUserData) + ", ad_personalization=" + Word(AdPersonalization);

    private static string Word(bool granted) => granted ? "granted" : "denied";
}

/// <summary>The player's answer to the privacy dialog; <see cref="Remember"/> false keeps it for this run only.</summary>
public readonly record struct ConsentAnswer(ConsentChoices Choices, bool Remember);

/// <summary>Shows the privacy dialog and hands back the player's answer (on the main thread).</summary>
public interface IConsentPrompt
{
    void Ask(Action<ConsentAnswer> answer);
}

/// <summary>The consent-messaging service: stored status, information update, the form and a reset.</summary>
public interface IConsentService
{
    ConsentStatus ConsentStatus { get; }

    /// <summary>The purposes the player granted, or null while no answer was given.</summary>
    ConsentChoices? Choices { get; }

    void ResetConsentInformation();

    /// <summary>Asks whether consent is required here; <paramref name="done"/> gets an error text or null.</summary>
    void RequestConsentInfoUpdate(ConsentRequest request, Action<string?> done);

    /// <summary>Shows the form when consent is required; <paramref name="done"/> runs once it is dismissed or not needed.</summary>
    void LoadAndShowConsentFormIfRequired(Action<string?> done);
}

public enum ConsentRegion { EEA, Other }

public enum ConsentUpdateScript { Answer, Error, Never }

public enum ConsentFormScript { Ask, Consent, Decline, Error, Never }

/// <summary>How the stand-in answers: where the device is and what the update and the form do.</summary>
public sealed class ConsentScript
{
    public ConsentRegion Region { get; set; } = ConsentRegion.EEA;
    public ConsentUpdateScript Update { get; set; } = ConsentUpdateScript.Answer;
    public ConsentFormScript Form { get; set; } = ConsentFormScript.Ask;
    public float UpdateDelaySeconds { get; set; } = 0.5f;
    /// <summary>Answers inside the request call, as the real service may when it has everything at hand.</summary>
    public bool Inline { get; set; }
    /// <summary>Loading the form throws, as a broken form resource would.</summary>
    public bool FormThrows { get; set; }
}

/// <summary>
/// The consent service of this build. Answers come on the main thread a frame after the request at
/// the earliest (after the scripted delay of frame time), or inside the call when the script says
/// so. With a file, the status and the choices survive the run ("consent.json" in the data folder);
/// without one they live in memory, as tests want.
/// </summary>
public sealed class ConsentService : IConsentService, IServiceTick
{
    public const string FileName = "consent.json";

    private readonly string? _path;
    private readonly IConsentPrompt? _prompt;
    private readonly List<(float Due, Action Work)> _due = new();
    private bool _unreadableKept;

    public ConsentService(ConsentScript? script = null, IConsentPrompt? prompt = null, string? filePath = null)
    {
        Script = script ?? new ConsentScript();
        _prompt = prompt;
        _path = filePath;
        Load();
    }

    public ConsentScript Script { get; }
    public ConsentStatus ConsentStatus { get; private set; }
    public ConsentChoices? Choices { get; private set; }

    /// <summary>Requests and forms seen, in order (tests read them).</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Answers still waiting for their frame.</summary>
    public int PendingAnswers => _due.Count;

    public void ResetConsentInformation()
    {
        Calls.Add("reset");
        ConsentStatus = ConsentStatus.Unknown;
        Choices = null;
        Save();
    }

    public void RequestConsentInfoUpdate(ConsentRequest request, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Calls.Add("update");
        switch (Script.Update)
        {
            case ConsentUpdateScript.Never:
                return;
            case ConsentUpdateScript.Error:
                Answer(Script.UpdateDelaySeconds, () => done("Consent information could not be updated (simulated network error)"));
                return;
        }
        Answer(Script.UpdateDelaySeconds, () =>
        {
            bool inRegion = Script.Region == ConsentRegion.EEA || request.DebugGeographyEea;
            if (!inRegion) ConsentStatus = ConsentStatus.NotRequired;
            else if (ConsentStatus != ConsentStatus.Obtained) ConsentStatus = ConsentStatus.Required;
            done(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Calls.Add("form");
        if (Script.FormThrows) throw new InvalidOperationException("The consent form could not be loaded (simulated)");
        if (ConsentStatus != ConsentStatus.Required)
        {
            Answer(0f, () => done(null));
            return;
        }
        switch (Script.Form)
        {
            case ConsentFormScript.Never:
                return;
            case ConsentFormScript.Error:
                Answer(0f, () => done("The consent form failed to show (simulated)"));
                return;
            case ConsentFormScript.Consent:
                Answer(0f, () => { Record(new ConsentAnswer(ConsentChoices.All, true)); done(null); });
                return;
            case ConsentFormScript.Decline:
                Answer(0f, () => { Record(new ConsentAnswer(ConsentChoices.None, true)); done(null); });
                return;
        }
        if (_prompt is null)
        {
            Answer(0f, () => done("No consent form can be shown here"));
            return;
        }
        _prompt.Ask(answer => { Record(answer); done(null); });
    }

    public void Tick(float unscaledDeltaSeconds)
    {
        if (_due.Count == 0) return;
        // Answers scheduled while these run wait for a later frame.
        var ready = new List<Action>();
        for (int i = 0; i < _due.Count; i++)
        {
            var (due, work) = _due[i];
            due -= unscaledDeltaSeconds;
            if (due <= 0f)
            {
                ready.Add(work);
                _due.RemoveAt(i--);
            }
            else _due[i] = (due, work);
        }
        foreach (var work in ready) work();
    }

    private void Answer(float delay, Action work)
    {
        if (Script.Inline) work();
        else _due.Add((Math.Max(delay, 0f), work));
    }

    private void Record(ConsentAnswer answer)
    {
        ConsentStatus = ConsentStatus.Obtained;
        Choices = answer.Choices;
        if (answer.Remember) Save();
    }

    internal sealed class Stored
    {
        public ConsentStatus status { get; set; }
        public ConsentChoices? choices { get; set; }
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        string text;
        try { text = File.ReadAllText(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Consent: " + _path + " cannot be read (" + e.Message + "); consent will be asked again");
            return;
        }
        try
        {
            var stored = JsonSerializer.Deserialize(text, ConsentJson.Default.Stored);
            if (stored is null || !Enum.IsDefined(stored.status)) throw new JsonException("no status");
            ConsentStatus = stored.status;
            Choices = stored.status == ConsentStatus.Obtained ? stored.choices ?? ConsentChoices.None : null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error("Consent: " + _path + " is not readable (" + e.Message + "); consent will be asked again, the file is kept until a new answer");
            ConsentStatus = ConsentStatus.Unknown;
            Choices = null;
            _unreadableKept = true;
        }
    }

    private void Save()
    {
        if (_path is null) return;
        try
        {
            if (_unreadableKept && File.Exists(_path))
            {
                var aside = _path + ".unreadable";
                File.Copy(_path, aside, overwrite: true);
                Log.Warning("Consent: the unreadable answer file was kept as " + aside);
                _unreadableKept = false;
            }
            var dir = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new Stored { status = ConsentStatus, choices = Choices }, ConsentJson.Default.Stored));
            File.Move(tmp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Consent: the answer could not be written to " + _path + ": " + e.Message);
        }
    }
}

/// <summary>The advertising SDK that ships with the consent service; this build only records what it is told.</summary>
public interface IMobileAdsSdk
{
    void Initialize();
    void SetPauseOnBackground(bool pause);
    void SetEventsOnMainThread(bool mainThread);
}

public sealed class RecordingMobileAdsSdk : IMobileAdsSdk
{
    public List<string> Calls { get; } = new();
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        IsInitialized = true;
        Calls.Add("initialize");
    }

    public void SetPauseOnBackground(bool pause) => Calls.Add("pauseOnBackground=" + pause);
    public void SetEventsOnMainThread(bool mainThread) => Calls.Add("eventsOnMainThread=" + mainThread);
}

/// <summary>The platform's tracking-authorisation prompt. The desktop has none and never authorises tracking.</summary>
public interface ITrackingAuthorization
{
    bool HasPrompt { get; }
    bool IsAuthorized { get; }
}

public sealed class NoTrackingAuthorization : ITrackingAuthorization
{
    public bool HasPrompt => false;
    public bool IsAuthorized => false;
}

/// <summary>The answer file's JSON, written by the source generator: indented, the status by name (read by name or number).</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ConsentService.Stored))]
internal sealed partial class ConsentJson : JsonSerializerContext;

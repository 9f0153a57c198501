/*
 * Turns an optional JSON settings file into the script objects that tell the simulated services
 * how to answer. Load guards the file access and hands the text to Parse, which starts from
 * default scripts, overwrites what the file names and wraps the result in one ServicesConfig.
 * Small typed readers check each value and throw a FormatException built by Bad, so one wrong
 * value rejects the whole file and Load falls back to plain defaults. ServiceFactory then passes
 * the scripts on to the services it creates.
 */
using System.Globalization;
using System.Text.Json;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Services;

/// <summary>
/// How the stand-ins of the privacy services and the install source answer, read from the optional
/// "services.json" in the data folder. Without the file, or with a file that cannot be read, the
/// defaults serve: a device in the EEA whose consent update answers after 0.5 s and shows the form,
/// age signals not shared, installed from the store. Unknown members are ignored.
/// </summary>
public sealed class ServicesConfig
{
    public const string FileName = "services.json";

    /// <summary>
    /// The consent service keeps this very instance and looks at it on each request, so a property
    /// changed later affects its next answer.
    /// </summary>
    public ConsentScript Consent { get; init; } = new();
    public AgeSignalsScript AgeSignals { get; init; } = new();
    public string InstallSource { get; init; } = FixedInstallSource.StoreInstaller;
    public FirebaseScript Firebase { get; init; } = new();
    public AppsFlyerScript AppsFlyer { get; init; } = new();
    /// <summary>The country the advert network reports; null when it knows none.</summary>
    public string? MediationCountry { get; init; } = "US";
    /// <summary>What the device reports of itself; each member left out keeps the machine's answer.</summary>
    public DeviceScript Device { get; init; } = new();

    /// <summary>The file's settings, or the defaults (with one log line naming the file when it is bad).</summary>
    public static ServicesConfig Load(string path)
    {
        // A missing file is a normal case and stays silent; only a file that exists but cannot be
        // used is logged.
        if (!File.Exists(path)) return new ServicesConfig();
        try
        {
            // Nothing from a half-read file survives: if "consent" parses and a later "device"
            // value is wrong, the exception discards the consent settings as well.
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            Log.Error("Services: " + path + " is not usable (" + e.Message + "); the default answers serve");
            return new ServicesConfig();
        }
    }

    /// <summary>Reads the text; a value of the wrong kind throws <see cref="FormatException"/>, broken JSON <see cref="JsonException"/>.</summary>
    public static ServicesConfig Parse(string json)
    {
        // Comments and trailing commas are accepted because the file may be edited by hand. The
        // document is disposed on return, so only strings, numbers and enum values may leave this
        // method, never a JsonElement.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        // Enumerating an array or a bare value would throw InvalidOperationException, which Load
        // does not catch; this check turns it into a FormatException, which it does.
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file must hold one JSON object");
        var consent = new ConsentScript();
        var age = new AgeSignalsScript();
        string installSource = FixedInstallSource.StoreInstaller;
        var firebase = new FirebaseScript();
        // Must match the initializer of MediationCountry: this one counts when a file is parsed,
        // the other when there is none.
        string? country = "US";
        var device = new DeviceScript();
        var appsFlyer = new AppsFlyerScript();
        // Member names are matched with exact case, unlike the words accepted as values. A
        // repeated section is applied on top of the earlier one, since both write to the same
        // script object, and the last value of a repeated member wins.
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "consent":
                    // Only these three members can be set from the file; the update delay, Inline
                    // and FormThrows keep the defaults of ConsentScript.
                    foreach (var m in Members(member))
                    {
                        switch (m.Name)
                        {
                            case "region": consent.Region = Word(m, ("EEA", ConsentRegion.EEA), ("other", ConsentRegion.Other)); break;
                            case "update": consent.Update = Word(m, ("answer", ConsentUpdateScript.Answer), ("error", ConsentUpdateScript.Error), ("never", ConsentUpdateScript.Never)); break;
                            case "form":
                                consent.Form = Word(m, ("ask", ConsentFormScript.Ask), ("consent", ConsentFormScript.Consent), ("decline", ConsentFormScript.Decline),
                                    ("error", ConsentFormScript.Error), ("never", ConsentFormScript.Never));
                                break;
                        }
                    }
                    break;
                case "ageSignals":
                    foreach (var m in Members(member))
                    {
                        switch (m.Name)
                        {
                            case "status":
                                age.Status = Word(m, ("shared", AgeSignalsScriptStatus.Shared), ("not_shared", AgeSignalsScriptStatus.NotShared),
                                    ("verification_required", AgeSignalsScriptStatus.VerificationRequired), ("unspecified", AgeSignalsScriptStatus.Unspecified),
                                    ("error", AgeSignalsScriptStatus.Error), ("never", AgeSignalsScriptStatus.Never));
                                break;
                            case "ageLower": age.AgeLower = OptionalInt(m); break;
                            case "ageUpper": age.AgeUpper = OptionalInt(m); break;
                            // Null is refused here, although the two age bounds accept it as "no
                            // value".
                            case "errorCode": age.ErrorCode = OptionalInt(m) ?? throw Bad(m); break;
                            case "delaySeconds": age.DelaySeconds = Seconds(m); break;
                        }
                    }
                    break;
                case "firebase":
                    foreach (var m in Members(member))
                    {
                        switch (m.Name)
                        {
                            case "dependencies":
                                firebase.Dependencies = Word(m, ("available", FirebaseDependencies.Available), ("unavailable", FirebaseDependencies.Unavailable), ("never", FirebaseDependencies.Never));
                                break;
                            case "delaySeconds": firebase.DelaySeconds = Seconds(m); break;
                        }
                    }
                    break;
                case "appsFlyer":
                    foreach (var m in Members(member))
                    {
                        switch (m.Name)
                        {
                            // An object is the conversion data itself; any other value is handed over as its text.
                            case "conversion":
                                // GetString drops the quotes and resolves escapes, while
                                // GetRawText keeps the JSON as written. A JSON null therefore
                                // arrives as the text "null", not as a null reference.
                                appsFlyer.Conversion = m.Value.ValueKind == JsonValueKind.String ? m.Value.GetString() : m.Value.GetRawText();
                                break;
                            case "fail":
                                if (m.Value.ValueKind != JsonValueKind.String) throw Bad(m);
                                appsFlyer.Fail = m.Value.GetString();
                                break;
                        }
                    }
                    break;
                case "mediation":
                    foreach (var m in Members(member))
                    {
                        if (m.Name != "country") continue;
                        // An explicit null clears the country, while leaving the member out keeps
                        // "US". Strings longer than 8 characters are refused.
                        if (m.Value.ValueKind == JsonValueKind.Null) country = null;
                        else if (m.Value.ValueKind == JsonValueKind.String && m.Value.GetString() is { Length: <= 8 } c) country = c;
                        else throw Bad(m);
                    }
                    break;
                case "device":
                    foreach (var m in Members(member))
                    {
                        switch (m.Name)
                        {
                            case "memoryMB":
                                // The kind is tested first because TryGetInt64 throws on anything
                                // but a number. It returns false for a fraction such as 512.5;
                                // zero is accepted.
                                if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetInt64(out var mb) || mb < 0) throw Bad(m);
                                device.MemoryMB = mb;
                                break;
                            // The flag records that the member was present, so an explicit null
                            // can be told apart from a member left out.
                            case "simCountry": device.HasSimCountry = true; device.SimCountry = OptionalText(m); break;
                            case "localeCountry": device.HasLocaleCountry = true; device.LocaleCountry = OptionalText(m); break;
                            case "reachable":
                                // GetBoolean would throw InvalidOperationException for other kinds
                                // and slip past the catch in Load.
                                if (m.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Bad(m);
                                device.Reachable = m.Value.GetBoolean();
                                break;
                        }
                    }
                    break;
                case "installSource":
                    if (member.Value.ValueKind != JsonValueKind.String) throw Bad(member);
                    installSource = member.Value.GetString() ?? "";
                    break;
            }
        }
        return new ServicesConfig { Consent = consent, AgeSignals = age, InstallSource = installSource, Firebase = firebase, MediationCountry = country, Device = device, AppsFlyer = appsFlyer };
    }

    /// <summary>
    /// Throws for any section that is not an object, null included, so "consent": null is an error
    /// and not a way to ask for the defaults.
    /// </summary>
    private static JsonElement.ObjectEnumerator Members(JsonProperty section)
    {
        if (section.Value.ValueKind != JsonValueKind.Object) throw Bad(section);
        return section.Value.EnumerateObject();
    }

    /// <summary>
    /// Compares without regard to case but does not trim: "EEA" and "eea" both match, "eea " does
    /// not. A non-string or an unlisted word throws.
    /// </summary>
    private static T Word<T>(JsonProperty m, params (string Text, T Value)[] words)
    {
        if (m.Value.ValueKind == JsonValueKind.String)
        {
            var text = m.Value.GetString();
            foreach (var (t, v) in words)
                if (string.Equals(t, text, StringComparison.OrdinalIgnoreCase)) return v;
        }
        throw Bad(m);
    }

    /// <summary>
    /// Accepts 0 to 3600, both ends included. The finite test is needed because a huge literal such
    /// as 1e999 can be read as infinity.
    /// </summary>
    private static float Seconds(JsonProperty m)
    {
        if (m.Value.ValueKind != JsonValueKind.Number || !m.Value.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0 || d > 3600) throw Bad(m);
        return (float)d;
    }

    /// <summary>
    /// Null passes through as null; text may have at most 16 characters.
    /// </summary>
    private static string? OptionalText(JsonProperty m)
    {
        if (m.Value.ValueKind == JsonValueKind.Null) return null;
        if (m.Value.ValueKind == JsonValueKind.String && m.Value.GetString() is { Length: <= 16 } t) return t;
        throw Bad(m);
    }

    /// <summary>
    /// Fractions and numbers beyond the int range, such as 3000000000, throw instead of being
    /// rounded or cut.
    /// </summary>
    private static int? OptionalInt(JsonProperty m)
    {
        if (m.Value.ValueKind == JsonValueKind.Null) return null;
        if (m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out var i)) return i;
        throw Bad(m);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(m)", also
    /// after ??, and the compiler sees that the path ends there.
    /// </summary>
    private static FormatException Bad(JsonProperty m) =>
        new("\"" + m.Name + "\" has an unusable value " + Shorten(m.Value.GetRawText()));

    /// <summary>
    /// Keeps the log line short: 40 characters pass unchanged, 41 become the first 40 plus an
    /// ellipsis. The raw text of a string includes its quotes, which count too.
    /// </summary>
    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40].ToString(CultureInfo.InvariantCulture) + "…";
}

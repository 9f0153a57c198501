using System.Globalization;

namespace Burrowkeeps.Services;

/// <summary>
/// What the phone would tell about itself: the SIM's country, the default locale's country, the
/// memory, and whether the network is reachable. Each answer may be missing (null, or 0 MB).
/// </summary>
public interface IDeviceInfo
{
    /// <summary>The SIM card's country as the telephony service reports it; null without one.</summary>
    string? SimCountryIso { get; }

    /// <summary>The country of the device's default locale; null when the locale names none.</summary>
    string? LocaleCountry { get; }

    /// <summary>Total memory in MB; 0 when unknown.</summary>
    long SystemMemoryMB { get; }

    bool IsNetworkReachable { get; }
}

/// <summary>The overrides of "services.json" → "device"; a member left out keeps the machine's own answer.</summary>
public sealed class DeviceScript
{
    public long? MemoryMB { get; set; }
    public bool HasSimCountry { get; set; }
    public string? SimCountry { get; set; }
    public bool HasLocaleCountry { get; set; }
    public string? LocaleCountry { get; set; }
    public bool? Reachable { get; set; }
}

/// <summary>
/// The desktop's answers: no SIM, the locale of the installed culture or of LANG (the process culture
/// is pinned to en-US, so it is not asked), the memory from /proc/meminfo, and a reachable network.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly DeviceScript _script;
    private readonly Func<string?> _lang;
    private readonly string _meminfo;

    public DesktopDeviceInfo(DeviceScript? script = null, Func<string?>? lang = null, string meminfo = "/proc/meminfo")
    {
        _script = script ?? new DeviceScript();
        _lang = lang ?? (() => Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG"));
        _meminfo = meminfo;
    }

    public string? SimCountryIso => _script.HasSimCountry ? _script.SimCountry : null;

    public string? LocaleCountry => _script.HasLocaleCountry ? _script.LocaleCountry : CountryOfLocale(_lang(), CultureInfo.InstalledUICulture);

    public long SystemMemoryMB => _script.MemoryMB ?? ReadMemoryMB(_meminfo);

    public bool IsNetworkReachable => _script.Reachable ?? true;

    /// <summary>"de_DE.UTF-8" gives "DE"; without a country in LANG, the installed culture's region.</summary>
    public static string? CountryOfLocale(string? lang, CultureInfo installed)
    {
        if (!string.IsNullOrEmpty(lang))
        {
            string name = lang;
            int cut = name.IndexOfAny(['.', '@']);
            if (cut >= 0) name = name[..cut];
            int sep = name.IndexOfAny(['_', '-']);
            if (sep >= 0 && name.Length - sep - 1 == 2) return name.Substring(sep + 1, 2).ToUpperInvariant();
        }
        try
        {
            if (installed.IsNeutralCulture || installed.Name.Length == 0) return null;
            var region = new RegionInfo(installed.Name);
            return region.TwoLetterISORegionName.Length == 2 ? region.TwoLetterISORegionName : null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>"MemTotal:  16318736 kB" gives 15936; 0 when the file is missing or unreadable.</summary>
    public static long ReadMemoryMB(string path)
    {
        try
        {
            foreach (var line in File.ReadLines(path))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line["MemTotal:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kb)) return kb / 1024;
                return 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return 0;
    }
}

/// <summary>A device of tests: every answer is set by the test.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string? SimCountryIso { get; set; }
    public string? LocaleCountry { get; set; }
    public long SystemMemoryMB { get; set; } = 8192;
    public bool IsNetworkReachable { get; set; } = true;
    /// <summary>When set, reading the SIM country throws this.</summary>
    public Exception? SimFailure { get; set; }

    /// <summary>A device that answers as the script says: no SIM, no locale country and 8 GB unless scripted.</summary>
    public static FakeDeviceInfo From(DeviceScript? script) => new()
    {
        SimCountryIso = script?.SimCountry,
        LocaleCountry = script?.LocaleCountry,
        SystemMemoryMB = script?.MemoryMB ?? 8192,
        IsNetworkReachable = script?.Reachable ?? true,
    };

    string? IDeviceInfo.SimCountryIso => SimFailure is { } e ? throw e : SimCountryIso;
}

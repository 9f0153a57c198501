using System.Globalization;

namespace Burrowkeeps.Engine;

/// <summary>
/// The device's display language as a system-language number. The numbers are kept in saves, so they
/// follow the platform numbering; languages the game has no use for all report <see cref="Unknown"/>.
/// </summary>
public static class DeviceLanguage
{
    public const int Chinese = 6;
    public const int English = 10;
    public const int French = 14;
    public const int German = 15;
    public const int Indonesian = 20;
    public const int Italian = 21;
    public const int Japanese = 22;
    public const int Korean = 23;
    public const int Portuguese = 28;
    public const int Russian = 30;
    public const int Spanish = 34;
    public const int Thai = 36;
    public const int Turkish = 37;
    public const int Vietnamese = 39;
    public const int ChineseSimplified = 40;
    public const int ChineseTraditional = 41;
    public const int Unknown = 42;

    /// <summary>
    /// The culture the device is set to. The process culture is pinned to "en-US" for number formats,
    /// so the installed one is asked, not the current one. Tests replace it.
    /// </summary>
    public static Func<CultureInfo> Culture { get; set; } = static () => CultureInfo.InstalledUICulture;

    public static int Code => FromCulture(Culture());

    public static int FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        var lang = culture.TwoLetterISOLanguageName;
        if (lang == "zh") return ChineseCode(name);
        return lang switch
        {
            "en" => English,
            "fr" => French,
            "de" => German,
            "id" or "in" => Indonesian,
            "it" => Italian,
            "ja" => Japanese,
            "ko" => Korean,
            "pt" => Portuguese,
            "ru" => Russian,
            "es" => Spanish,
            "th" => Thai,
            "tr" => Turkish,
            "vi" => Vietnamese,
            _ => Unknown,
        };
    }

    private static int ChineseCode(string name)
    {
        if (name.Equals("zh", StringComparison.OrdinalIgnoreCase)) return Chinese;
        if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
            || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)) return ChineseTraditional;
        return ChineseSimplified;
    }
}

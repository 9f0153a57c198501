using System.Globalization;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>Short texts for big amounts: 1260 gives 1.3K, 1234567 gives 1.2M, with the suffixes of the units table.</summary>
public sealed class AcNumMgr : Singleton<AcNumMgr>
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The amount in groups of three digits with one decimal and the unit suffix, once it reaches
    /// 10 to the power <paramref name="unitCount"/>; below that a whole number (one decimal with <paramref name="getFloat"/>).
    /// </summary>
    public static string ACNum(double num, bool getFloat = false, int unitCount = 3) => ACNumKeep(num, null, getFloat, unitCount);

    /// <summary>
    /// As <see cref="ACNum(double, bool, int)"/>, but hands back <paramref name="shown"/> when it already reads so:
    /// a counter refreshed on every change makes a new text only when what it shows changes.
    /// </summary>
    public static string ACNumKeep(double num, string? shown, bool getFloat = false, int unitCount = 3)
    {
        Span<char> text = stackalloc char[TEXT_ROOM];
        int n = FormatACNum(num, text, getFloat, unitCount);
        return Keep(text[..n], shown);
    }

    /// <summary>Writes what <see cref="ACNum(double, bool, int)"/> gives into <paramref name="text"/> (room for <see cref="TEXT_ROOM"/>) and gives its length.</summary>
    public static int FormatACNum(double num, Span<char> text, bool getFloat = false, int unitCount = 3)
    {
        int n;
        double threshold = Math.Pow(10, unitCount);
        if (num >= threshold && double.IsFinite(num)) n = Abbreviate(num, threshold, "##.#", text);
        else num.TryFormat(text, out n, getFloat ? "#0.0" : "#0", Invariant);
        return n;
    }

    /// <summary>The longest text is a whole double below the threshold: 309 digits and a sign.</summary>
    public const int TEXT_ROOM = 512;

    /// <summary>Shows the amount as <see cref="ACNum(double, bool, int)"/> writes it, making no string (the counters of the top bar).</summary>
    public static void ShowACNum(Text text, double num)
    {
        Span<char> chars = stackalloc char[TEXT_ROOM];
        text.SetText(chars[..FormatACNum(num, chars)]);
    }

    private static string Keep(ReadOnlySpan<char> text, string? shown) =>
        shown is not null && text.SequenceEqual(shown) ? shown : new string(text);

    /// <summary>
    /// Divides by 1000 while the amount is at least the threshold. When the rounding of the text
    /// reaches the threshold again (999960 would read 1000K) the amount moves on to the next unit.
    /// Writes the number's text and its unit's suffix, and gives the length.
    /// </summary>
    private static int Abbreviate(double num, double threshold, string format, Span<char> text)
    {
        int count = 0;
        while (num >= threshold)
        {
            num /= 1000;
            count++;
        }
        num.TryFormat(text, out int n, format, Invariant);
        if (double.Parse(text[..n], Invariant) >= threshold)
        {
            num /= 1000;
            count++;
            num.TryFormat(text, out n, format, Invariant);
        }
        var unit = GetUnit(count);
        unit.AsSpan().CopyTo(text[n..]);
        return n + unit.Length;
    }

    /// <summary>The suffix for that many groups of three digits; the empty text outside the units table.</summary>
    public static string GetUnit(int Units)
    {
        if (Units < 1 || Units > RefUnits.cacheMap.Count) return "";
        return RefUnits.GetRef(Units - 1)?.Part ?? "";
    }

    public static string GetNumToUnit(double num)
    {
        if (!double.IsFinite(num)) return "";
        int count = 0;
        while (num > 1000)
        {
            num /= 1000;
            count++;
        }
        return count == 0 ? "" : GetUnit(count);
    }

    public static string ACNumToRound(double num, int unitCount)
    {
        double threshold = unitCount == 3 ? 1000 : Math.Pow(10, unitCount);
        Span<char> text = stackalloc char[TEXT_ROOM];
        if (!(num >= threshold && double.IsFinite(num)))
        {
            num.TryFormat(text, out int whole, "0", Invariant);
            return new string(text[..whole]);
        }
        return new string(text[..Abbreviate(num, threshold, "0", text)]);
    }
}

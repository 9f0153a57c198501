using System.Globalization;

namespace Burrowkeeps.Game;

/// <summary>Short texts for big amounts: 1260 gives 1.3K, 1234567 gives 1.2M, with the suffixes of the units table.</summary>
public sealed class AcNumMgr : Singleton<AcNumMgr>
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The amount in groups of three digits with one decimal and the unit suffix, once it reaches
    /// 10 to the power <paramref name="unitCount"/>; below that a whole number (one decimal with <paramref name="getFloat"/>).
    /// </summary>
    public static string ACNum(double num, bool getFloat = false, int unitCount = 3)
    {
        double threshold = Math.Pow(10, unitCount);
        if (num >= threshold && double.IsFinite(num))
        {
            string text = Abbreviate(num, threshold, "##.#", out int count);
            return text + GetUnit(count);
        }
        return num.ToString(getFloat ? "#0.0" : "#0", Invariant);
    }

    /// <summary>
    /// Divides by 1000 while the amount is at least the threshold. When the rounding of the text
    /// reaches the threshold again (999960 would read 1000K) the amount moves on to the next unit.
    /// </summary>
    private static string Abbreviate(double num, double threshold, string format, out int count)
    {
        count = 0;
        while (num >= threshold)
        {
            num /= 1000;
            count++;
        }
        string text = num.ToString(format, Invariant);
        if (double.Parse(text, Invariant) >= threshold)
        {
            num /= 1000;
            count++;
            text = num.ToString(format, Invariant);
        }
        return text;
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
        int count = 0;
        string text = num >= threshold && double.IsFinite(num)
            ? Abbreviate(num, threshold, "0", out count)
            : num.ToString("0", Invariant);
        return text + GetUnit(count);
    }
}

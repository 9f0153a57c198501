/*
 * Offers stateless helpers whose results depend on the arguments and, for the picks, on draws from
 * GameRandom. List picks answer a null or empty list with a log line and a default value instead
 * of an exception, so callers can't tell that default from a real element of the same value.
 * Colour text passes from HexToColor through TryParseHtmlColor, which brings names and hex digits
 * alike to one packed RRGGBBAA number that FromRgba splits into channels.
 */
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Curves, interpolation, random picks, time and language texts and colour conversions.</summary>
public static partial class ToolMgr
{
    private const float Deg2Rad = 0.017453292f;
    private const string EmptyListText = "getrandom list is null";

    // ---- Curves ----

    /// <summary>The quadratic Bézier point at t.</summary>
    public static Vector3 GetPoint(Vector3 startPoint, Vector3 midPoint, Vector3 endPoint, float t)
    {
        // The three weights sum to 1: t = 0 gives the start, t = 1 the end, and t = 0.5 takes a
        // quarter, a half and a quarter. t is not clamped.
        float u = 1f - t;
        return startPoint * (u * u) + midPoint * (2f * t * u) + endPoint * (t * t);
    }

    /// <summary>Points at t = k / vertexCount for k below vertexCount, the last replaced by the end point.</summary>
    public static List<Vector3> Bezier(Vector3 startPoint, Vector3 midPoint, Vector3 endPoint, float vertexCount)
    {
        var list = new List<Vector3>();
        // The negated test also turns NaN away, which a plain "<= 0" would let through.
        if (!(vertexCount > 0f)) return list;
        float step = 1f / vertexCount;
        // A count of 4 samples t = 0, 0.25, 0.5 and 0.75, then the last gives way to the end
        // point. A count of 1 therefore yields the end point alone, and 2.5 yields three points.
        for (int k = 0; k < vertexCount; k++) list.Add(GetPoint(startPoint, midPoint, endPoint, step * k));
        list[^1] = endPoint;
        return list;
    }

    /// <summary>count points on the circle, the first at the top, running clockwise.</summary>
    public static List<Vector2> GetCirclePoint(Vector2 center, float r, int count)
    {
        // A negative capacity would throw, so it is raised to 0; the loop then adds nothing and
        // the list stays empty.
        var list = new List<Vector2>(Math.Max(0, count));
        float step = 360f / count;
        float angle = 0f;
        for (int i = 0; i < count; i++)
        {
            // Sine on X and cosine on Y put angle 0 at the top and 90 degrees at the right, taking
            // Y as up.
            list.Add(new Vector2(center.X + r * MathF.Sin(angle * Deg2Rad), center.Y + r * MathF.Cos(angle * Deg2Rad)));
            angle += step;
        }
        return list;
    }

    /// <summary>
    /// Clamps t by returning the exact ends. Between them the step is cut toward a: from 0 to 10 at
    /// 0.39 gives 3, from 10 to 0 gives 7. The difference passes through float, so beyond 2^24 it
    /// may lose its low digits.
    /// </summary>
    public static long Lerp(long a, long b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return a + (long)((float)(b - a) * t);
    }

    public static int Lerp(int a, int b, float t)
    {
        if (t <= 0f) return a;
        if (t >= 1f) return b;
        return a + (int)((float)(b - a) * t);
    }

    // ---- Random picks ----

    /// <summary>Empty: 0 (logged); one element: it; else uniform in [list[0], list[1]], both ends included.</summary>
    public static int RandomRange(List<int>? list)
    {
        if (list is null || list.Count == 0)
        {
            Log.Error(EmptyListText);
            return 0;
        }
        if (list.Count == 1) return list[0];
        return RangeWithMax(list[0], list[1]);
    }

    /// <summary>Uniform in [min, max).</summary>
    public static int Range(int min, int max) => GameRandom.Range(min, max);

    /// <summary>Uniform in [min, max].</summary>
    public static int RangeWithMax(int min, int max) => GameRandom.Range(min, max + 1);

    public static bool RangeTrueOrFalse() => GameRandom.Range(0f, 1f) >= 0.5f;

    /// <summary>
    /// Draws without replacement: the caller's own list shrinks by one, and the remaining elements
    /// keep their order.
    /// </summary>
    public static T? RandomAndRemove<T>(List<T>? list)
    {
        if (list is null || list.Count == 0)
        {
            Log.Error(EmptyListText);
            return default;
        }
        int i = GameRandom.Range(0, list.Count);
        var item = list[i];
        list.RemoveAt(i);
        return item;
    }

    /// <summary>An element drawn with chance proportional to its weight.</summary>
    public static T? RandomWithWeight<T>(List<T>? list, List<int>? weightList)
    {
        if (list is null || list.Count == 0)
        {
            Log.Error(EmptyListText);
            return default;
        }
        // A lone element is returned before the weights are looked at, so its weight may be 0 or
        // missing.
        if (list.Count == 1) return list[0];
        if (weightList is null || weightList.Count != list.Count)
        {
            Log.Error("list and weight count is unique");
            return list[0];
        }
        int total = 0;
        foreach (var w in weightList) total += w;
        // The draw falls in [0, total) and picks the first element whose running sum exceeds it.
        // Weights 1, 0, 3 give the first for 0 and the third for 1 to 3; a weight of 0 adds
        // nothing to the sum, so it is never picked.
        int r = GameRandom.Range(0, total);
        int sum = 0;
        for (int i = 0; i < list.Count; i++)
        {
            sum += weightList[i];
            if (sum > r) return list[i];
        }
        return default;
    }

    // ---- Texts ----

    /// <summary>"mm:ss" of whole seconds ("--:--" for 0 when zero is not shown); a negative time shows as 0.</summary>
    public static string GetTimeDesc(float _second, bool containZero = true)
    {
        // Only an exact 0 gives the dashes; 0.4 is cut to 0 below and reads "00:00".
        if (_second == 0f && !containZero) return "--:--";
        int s = Math.Max(0, (int)_second);
        int minutes = s / 60, seconds = s % 60;
        // Below 600 seconds the minutes have one digit and need the zero. They don't roll over
        // into hours: 3725 reads "62:05".
        string m = s < 600 ? "0" + minutes.ToString(CultureInfo.InvariantCulture) : minutes.ToString(CultureInfo.InvariantCulture);
        string sec = seconds <= 9 ? "0" + seconds.ToString(CultureInfo.InvariantCulture) : seconds.ToString(CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", m, sec);
    }

    /// <summary>The display name of a system-language code; "English" for every code without one.</summary>
    public static string GetLangDesc(int languageCode) => languageCode switch
    {
        6 => "中文",
        9 => "Nederlands",
        14 => "Français",
        15 => "Deutsch",
        16 => "Ελληνικά",
        21 => "Italiano",
        22 => "日本語",
        23 => "한국의",
        28 => "Português (BR)",
        29 => "Português (PT)",
        30 => "Русский",
        31 => "Español (AL)",
        34 => "Español (ES)",
        37 => "Türk",
        38 => "Українська",
        _ => "English",
    };

    // ---- Colours ----

    /// <summary>"RRGGBB" in upper case, channels clamped to [0, 1].</summary>
    public static string ColorToHex(Color color)
    {
        // NaN is replaced first because Clamp would pass it on. A channel of 0.5 becomes 127.5,
        // rounds to 128 and prints as "80".
        static int B(float v) => (int)MathF.Round(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f);
        return B(color.R).ToString("X2", CultureInfo.InvariantCulture) + B(color.G).ToString("X2", CultureInfo.InvariantCulture)
            + B(color.B).ToString("X2", CultureInfo.InvariantCulture);
    }

    /// <summary>HTML colour notation: '#' with 3, 4, 6 or 8 hex digits, or a colour name; (0, 0, 0, 0) and a log line when it is neither.</summary>
    public static Color HexToColor(string hex)
    {
        if (TryParseHtmlColor(hex, out var c)) return c;
        Log.Error("Hex " + hex + " To Color Failed!");
        return new Color(0, 0, 0, 0);
    }

    /// <summary>
    /// Values are packed as RRGGBBAA, and names match in any letter case.
    /// </summary>
    private static readonly Dictionary<string, uint> s_colourNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF, ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF, ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF, ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF, ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF, ["black"] = 0x000000FF, ["orange"] = 0xFFA500FF, ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF, ["green"] = 0x008000FF, ["olive"] = 0x808000FF, ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF, ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
    };

    private static bool TryParseHtmlColor(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            if (!s_colourNames.TryGetValue(text, out var named)) return false;
            color = FromRgba(named);
            return true;
        }
        var digits = text.AsSpan(1);
        // The hex style admits digits only, so a sign, a space or an "0x" prefix fails, as does a
        // bare '#'.
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // The text's length picks the notation, since leading zeros vanish from the number. The
        // forms without alpha become fully opaque.
        switch (digits.Length)
        {
            case 3: v = Expand((v >> 8) & 0xF, (v >> 4) & 0xF, v & 0xF, 0xF); break;
            case 4: v = Expand((v >> 12) & 0xF, (v >> 8) & 0xF, (v >> 4) & 0xF, v & 0xF); break;
            case 6: v = (v << 8) | 0xFF; break;
            case 8: break;
            default: return false;
        }
        color = FromRgba(v);
        return true;
    }

    /// <summary>
    /// Multiplying by 17 doubles a hex digit, 0xA to 0xAA, so "#F80" becomes 0xFF8800FF. Each
    /// argument must be within 0 to 15, or it spills into its neighbour.
    /// </summary>
    private static uint Expand(uint r, uint g, uint b, uint a) => (r * 17 << 24) | (g * 17 << 16) | (b * 17 << 8) | (a * 17);

    private static Color FromRgba(uint v) => Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
}

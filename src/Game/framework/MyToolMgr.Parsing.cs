using System.Globalization;
using System.Text;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The static toolbox. This half holds the text and value helpers the tables read their list cells
/// with; they never throw and never log on a bad piece, so one typo in a cell cannot stop loading.
/// </summary>
public static partial class MyToolMgr
{
    /// <summary>The pieces between separator characters; empty pieces kept, nothing trimmed.</summary>
    public static List<string> GetStringList(string str, char[] separator) => new(str.Split(separator));

    public static bool TryParseValue<T>(string str, out T value)
    {
        try
        {
            if (IsDigitsAndPoints(str))
            {
                // Enumerations never convert here, so a bare number is no member for them.
                value = (T)Convert.ChangeType(str, typeof(T), CultureInfo.CurrentCulture);
                return true;
            }
            if (typeof(T).IsEnum)
            {
                value = (T)Enum.Parse(typeof(T), str, false);
                return true;
            }
        }
        catch (Exception)
        {
            // A piece that does not convert is simply left out.
        }
        value = default!;
        return false;
    }

    private static bool IsDigitsAndPoints(string str)
    {
        foreach (char c in str)
            if (!char.IsDigit(c) && c != '.') return false;
        return true;
    }

    /// <summary>Every piece that parses as T, in text order; the others are skipped.</summary>
    public static List<T> GetList<T>(string str, char[] separator)
    {
        var pieces = str.Split(separator);
        var result = new List<T>(pieces.Length);
        foreach (var piece in pieces)
            if (TryParseValue(piece, out T value)) result.Add(value);
        return result;
    }

    public static T? ConvertTo<T>(object? input)
    {
        TryConvertTo(input, out T? t);
        return t;
    }

    public static bool TryConvertTo<T>(object? input, out T? t)
    {
        if (input is null)
        {
            t = default;
            return true;
        }
        if (input is T value)
        {
            t = value;
            return true;
        }
        Log.Error(string.Format("【MyTool】ConvertTo {0} Error", typeof(T).FullName));
        t = default;
        return false;
    }

    /// <summary>The members of T in ascending order of value, without those in <paramref name="exclude"/>.</summary>
    public static List<T> GetEnumList<T>(T[] exclude) where T : struct, Enum
    {
        var members = new List<T>(Enum.GetValues<T>());
        members.Sort(static (a, b) => Convert.ToInt64(a).CompareTo(Convert.ToInt64(b)));
        members.RemoveAll(m => Array.IndexOf(exclude, m) >= 0);
        return members;
    }

    public static int GetDecimalPlaces(float value)
    {
        string text = value.ToString(CultureInfo.CurrentCulture);
        int point = text.IndexOf('.');
        return point < 0 ? 0 : text.Length - point - 1;
    }

    /// <summary>Puts <paramref name="_spacingStr"/> before every upper-case letter but the first character.</summary>
    public static string SpacingStr(string _str, string _spacingStr = " ")
    {
        var sb = new StringBuilder(_str.Length * 2);
        for (int i = 0; i < _str.Length; i++)
        {
            if (i > 0 && char.IsUpper(_str[i])) sb.Append(_spacingStr);
            sb.Append(_str[i]);
        }
        return sb.ToString();
    }
}

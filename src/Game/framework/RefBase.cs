using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Base of every configuration row. While a row loads, <see cref="lineValue"/> holds its cells and the
/// getters read them by column name, with a default and a message for a missing or bad cell.
/// </summary>
public abstract class RefBase
{
    /// <summary>The row being read; only set while one row loads.</summary>
    public static Dictionary<string, string>? lineValue;

    /// <summary>The row's number as the loader counts it (3 for the first row).</summary>
    public int line;

    public virtual string GetFirstKeyName() => "refbase";

    public virtual void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        lineValue = _value;
        line = _line;
    }

    public static void ClearData() => lineValue = null;

    private static CultureInfo Culture => GameCulture.EnUs;

    private bool TryGetCell(string key, out string cell)
    {
        if (lineValue is not null && lineValue.TryGetValue(key, out var value))
        {
            cell = value;
            return true;
        }
        LogCellError(key, "");
        cell = "";
        return false;
    }

    private void LogCellError(string key, string cell) =>
        Log.Error(string.Format("表\"{0}\"：第{1}行第{2}列数据填写错误: {3}", GetType().FullName, line, key, cell));

    public int GetInt(string key)
    {
        if (!TryGetCell(key, out var cell) || cell.Length == 0) return 0;
        return int.TryParse(cell, NumberStyles.Integer, Culture, out int v) ? v : 0;
    }

    public float GetFloat(string key)
    {
        if (!TryGetCell(key, out var cell) || cell.Length == 0) return 0f;
        return float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, Culture, out float v) ? v : 0f;
    }

    public double GetDouble(string key)
    {
        if (!TryGetCell(key, out var cell) || cell.Length == 0) return 0d;
        return double.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, Culture, out double v) ? v : 0d;
    }

    public bool GetBool(string key)
    {
        if (!TryGetCell(key, out var cell) || cell.Length == 0) return false;
        if (string.Equals(cell, "true", StringComparison.OrdinalIgnoreCase)) return true;
        if (!string.Equals(cell, "false", StringComparison.OrdinalIgnoreCase)) LogCellError(key, cell);
        return false;
    }

    public string GetString(string key) => TryGetCell(key, out var cell) ? cell.Trim() : "";

    /// <summary>The member named in the cell, ignoring case. A missing column fails the whole row.</summary>
    public object GetEnum(string key, Type _type)
    {
        if (!TryGetCell(key, out var cell))
            throw new KeyNotFoundException("missing enumeration column " + key + " in " + GetType().Name);
        if (cell.Length == 0) return Enum.ToObject(_type, 0);
        if (Enum.TryParse(_type, cell, true, out object? value)) return value!;
        Log.Error(string.Format("字段名{0}:填写错误 {1}枚举不存在{2}这个值, 将返回一个默认值", key, _type.Name, cell));
        return Enum.ToObject(_type, 0);
    }

    /// <summary>A ";"-separated cell converted item by item; an item that does not convert stays as an empty entry.</summary>
    public List<object?> GetList(string key, Type type)
    {
        var result = new List<object?>();
        if (!TryGetCell(key, out var cell) || cell.Length == 0) return result;
        foreach (var item in cell.Split(';'))
        {
            if (!TryParse(item, type, out var value)) LogCellError(key, cell);
            result.Add(value);
        }
        return result;
    }

    public List<object?> GetList(string orgi, Type type, char separator)
    {
        var result = new List<object?>();
        if (string.IsNullOrEmpty(orgi))
        {
            Log.Error(string.Format("原字符串{0}：为空", orgi));
            return result;
        }
        foreach (var item in orgi.Split(separator))
        {
            if (!TryParse(item, type, out var value)) Log.Error(string.Format("字符串转换失败,原字符串为{0}", orgi));
            result.Add(value);
        }
        return result;
    }

    /// <summary>The text as the given type: empty text gives the type's default, a failure gives nothing.</summary>
    public static object? ParseValue(string value, Type type)
    {
        TryParse(value, type, out var result);
        return result;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = KeptWhole.Reason)]
    private static bool TryParse(string value, Type type, out object? result)
    {
        if (string.IsNullOrEmpty(value))
        {
            result = type == typeof(string) ? "" : type.IsValueType ? Activator.CreateInstance(type) : null;
            return true;
        }
        string text = value.Trim();
        try
        {
            result = type.IsEnum ? Enum.Parse(type, text, true)
                : type == typeof(string) ? text
                : type == typeof(float) ? float.Parse(text, Culture)
                : type == typeof(int) ? int.Parse(text, Culture)
                : type == typeof(bool) ? bool.Parse(text)
                : type == typeof(long) ? long.Parse(text, Culture)
                : null;
            return result is not null;
        }
        catch (Exception e)
        {
            Log.Error(string.Format("ParseValue type:{0}, value:{1}, failed: {2}", type, text, e.Message));
            result = null;
            return false;
        }
    }
}

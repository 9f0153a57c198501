using System.Globalization;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Reads the tab-separated configuration tables: line 1 is free text, line 2 the column names, rows
/// from line 3. A bad line is logged and skipped; loading never stops for one.
/// </summary>
public static class D2TableMgr
{
    private static readonly char[] LineFeed = { '\n' };
    private static readonly char[] Tab = { '\t' };

    /// <summary>An empty table when there is no asset, else the parsed text.</summary>
    public static Dictionary<string, Dictionary<string, string>> LoadTable(TableText? tableText, int fieldLine = 2, int contentLine = 3) =>
        tableText is null
            ? new Dictionary<string, Dictionary<string, string>>()
            : LoadTableByText(tableText.Name, tableText.Text, fieldLine, contentLine);

    /// <summary>
    /// Parses a table text into rows keyed by their first cell, in file order. Blank lines (two line
    /// feeds in a row) are not counted; lines of white space are counted and skipped.
    /// </summary>
    public static Dictionary<string, Dictionary<string, string>> LoadTableByText(string tableName, string tableText, int fieldLine, int contentLine)
    {
        // Rows are only ever added, so the map enumerates in file order.
        var table = new Dictionary<string, Dictionary<string, string>>();
        if (StartsWithEmptyLine(tableText))
        {
            // The empty line is not counted, so the column names would be read from the first row.
            Log.Error("Malformed table " + tableName + ": its first line is empty, so its column names are not on line " + fieldLine);
        }
        var lines = tableText.Split(LineFeed, StringSplitOptions.RemoveEmptyEntries);
        string[]? fields = null;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i];
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (lineNumber == fieldLine)
            {
                fields = line.Split(Tab);
                for (int f = 0; f < fields.Length; f++) fields[f] = fields[f].Trim();
                continue;
            }
            if (lineNumber < contentLine) continue;
            if (fields is null)
            {
                Log.Error(string.Format("ParseTable fieldCnt null(fieldLine: {0}), name: {1}", fieldLine, tableName));
                return table;
            }
            var cells = line.Split(Tab);
            if (cells.Length <= 1 && cells.Length < fields.Length)
            {
                Log.Error(string.Format("这是一个空行,表:{0} , 行:{1}", tableName, lineNumber));
                continue;
            }
            var row = new Dictionary<string, string>(fields.Length);
            for (int f = 0; f < fields.Length; f++)
                row[fields[f]] = f < cells.Length ? cells[f].Trim() : "";
            string key = cells[0];
            if (!table.TryAdd(key, row))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "An item with the same key has already been added. table:{0} key:{1} line:{2}", tableName, key, lineNumber));
            }
        }
        return table;
    }

    private static bool StartsWithEmptyLine(string text)
    {
        int i = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;
        return i < text.Length && text[i] == '\n';
    }

    /// <summary>The table name of a row class: its type name without "Ref", in lower case.</summary>
    public static string TableName<T>() => TableName(typeof(T));

    public static string TableName(Type rowType) => rowType.Name.Substring(3).ToLowerInvariant();

    /// <summary>Fills the cache from a parsed table. A row that fails is logged and skipped; it always reports success.</summary>
    public static bool LoadByTable<TKey, T>(Dictionary<TKey, T> cache, Dictionary<string, Dictionary<string, string>> table)
        where TKey : notnull
        where T : RefBase, new()
    {
        string name = TableName<T>();
        int line = 3;
        foreach (var row in table.Values)
        {
            try
            {
                LoadGenericLineBySelf(cache, row, line);
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                Log.Error(string.Format("{0}表第{1}行解析错误 字段填写错误或是枚举不存在或是存在空行", name, line));
            }
            finally
            {
                RefBase.ClearData();
            }
            line++;
        }
        Log.Info(string.Format("LoadTable:<{0}> end !!! cnt:{1}", name, cache.Count));
        return true;
    }

    /// <summary>Builds one typed row and stores it under its typed key, replacing an earlier one.</summary>
    public static void LoadGenericLineBySelf<TKey, T>(Dictionary<TKey, T> cache, Dictionary<string, string> row, int line)
        where TKey : notnull
        where T : RefBase, new()
    {
        var t = new T();
        row.TryGetValue(t.GetFirstKeyName(), out string? keyText);
        TKey key = ConvertKey<TKey>(keyText);
        t.LoadByLine(row, line);
        RefBase.ClearData();
        cache[key] = t;
    }

    private static TKey ConvertKey<TKey>(string? text)
    {
        var type = typeof(TKey);
        if (type == typeof(int))
        {
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i);
            return (TKey)(object)i;
        }
        if (type == typeof(string)) return (TKey)(object)text!;
        if (type.IsEnum) return (TKey)Enum.Parse(type, text!, true);
        return default!;
    }
}

/// <summary>A table's text as it comes from the asset loader.</summary>
public sealed record TableText(string Name, string Text);

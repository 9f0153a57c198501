using System.Collections;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>Loads row classes from their tables, one table per task.</summary>
public abstract class BaseRefDataMgr<T> : Singleton<T> where T : BaseRefDataMgr<T>, new()
{
    /// <summary>Table loads started and not yet finished.</summary>
    public static int pendings;

    /// <summary>A task that loads the table of row class TV into its cache. The asset calls back at once, so it ends in its first step.</summary>
    public IEnumerator Co_LoadGeneric<TKey, TV>(Dictionary<TKey, TV> table)
        where TKey : notnull
        where TV : RefBase, new()
    {
        pendings++;
        Load(table);
        while (pendings > 0) yield return null;
    }

    /// <summary>The same load without a task.</summary>
    public void LoadGeneric<TKey, TV>(Dictionary<TKey, TV> table)
        where TKey : notnull
        where TV : RefBase, new()
    {
        Log.Info(string.Format("LoadTable:<{0}> start ...", D2TableMgr.TableName<TV>()));
        pendings++;
        Load(table);
    }

    private static void Load<TKey, TV>(Dictionary<TKey, TV> table)
        where TKey : notnull
        where TV : RefBase, new()
    {
        RefDataText.Load_RefData(D2TableMgr.TableName<TV>(), asset =>
        {
            if (D2TableMgr.LoadByTable(table, D2TableMgr.LoadTable(asset))) pendings--;
        });
    }

    public static object? ParseValue(string value, Type type) => RefBase.ParseValue(value, type);
}

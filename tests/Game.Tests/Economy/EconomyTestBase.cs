using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.Economy;

/// <summary>
/// Economy tests: a fake clock, a number culture other than the game's on the test thread (saved
/// numbers must not follow it), captured bus messages and helpers to load table rows.
/// </summary>
public abstract class EconomyTestBase : GameTestBase
{
    /// <summary>2026-03-10 12:00:00 UTC.</summary>
    protected static readonly DateTimeOffset Noon = new(2026, 3, 10, 12, 0, 0, TimeSpan.Zero);

    protected ManualClock Clock;
    protected readonly List<(SendType Type, object[] Args)> Sent = new();
    private readonly List<Action> _cleanups = new();

    protected EconomyTestBase()
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Clock = new ManualClock(Noon);
        GameClock.Provider = Clock;
        PendingCalls.Clear();
    }

    protected void UseClock(ManualClock clock)
    {
        Clock = clock;
        GameClock.Provider = clock;
    }

    protected long Now => Clock.GetUtcNow().ToUnixTimeSeconds();

    /// <summary>Records every message of these types from now on.</summary>
    protected void Listen(params SendType[] types)
    {
        foreach (var type in types)
        {
            BroadcastCallBack handler = args => Sent.Add((type, PayloadCopy.Of(args))); // lent payloads are cleared or refilled after delivery
            Send.RegisterMsg(type, handler);
        }
    }

    protected List<object[]> SentOf(SendType type) => Sent.Where(s => s.Type == type).Select(s => s.Args).ToList();

    /// <summary>Loads table rows as start-up would: line 1 free, line 2 the column names, rows after.</summary>
    protected void LoadRows<TKey, T>(Dictionary<TKey, T> cache, params string[] lines)
        where TKey : notnull
        where T : RefBase, new()
    {
        var text = "table\n" + string.Join("\n", lines) + "\n";
        cache.Clear();
        D2TableMgr.LoadByTable(cache, D2TableMgr.LoadTableByText(D2TableMgr.TableName<T>(), text, 2, 3));
        _cleanups.Add(cache.Clear);
    }

    protected void LoadWorlds(params int[] ids) =>
        LoadRows(RefWorld.cacheMap, new[] { "Index\tName\tMapID\tCharIDs" }
            .Concat(ids.Select((id, i) => $"{id}\tWorld{i + 1}\t{i + 1}\t201,202")).ToArray());

    /// <summary>World rows with these identifiers, and the world manager started on them.</summary>
    protected void StartWorlds(params int[] ids)
    {
        LoadWorlds(ids);
        WorldMgr.Instance.Init();
    }

    /// <summary>Starts a fresh process on the same store: new managers, same saved values.</summary>
    protected void Restart()
    {
        SingletonRegistry.ResetAll();
        PendingCalls.Clear();
        Sent.Clear();
    }

    public override void Dispose()
    {
        foreach (var cleanup in _cleanups) cleanup();
        PendingCalls.Clear();
        DeviceLanguage.Culture = static () => CultureInfo.InstalledUICulture;
        base.Dispose();
        GameCulture.Apply();
    }
}

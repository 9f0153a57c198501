using System.Text.Json;
using Burrowkeeps.Services;
using Microsoft.Data.Sqlite;

namespace Burrowkeeps;

/// <summary>
/// Start-up is nearly all first-time compilation. While the main thread reads the command line, takes
/// the folder's lock and opens the log, a worker thread runs the first calls of the slowest parts
/// (SQLite and the JSON of the store's state) on throw-away data, so the main thread finds them
/// compiled, and loads the machine's time zone. It writes no file and no state of the game.
/// </summary>
internal static class StartupWarmup
{
    public static void Begin() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Run(), null);

    private static void Run()
    {
        try
        {
            using (var connection = new SqliteConnection("Data Source=:memory:"))
            {
                connection.Open();
                using var command = connection.CreateCommand();
                command.CommandText = "CREATE TABLE t (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID; "
                                      + "INSERT INTO t VALUES ('a', 0, 1); SELECT key, kind, value FROM t";
                using var reader = command.ExecuteReader();
                while (reader.Read()) _ = reader.GetValue(2);
            }
            var state = JsonSerializer.Deserialize(JsonSerializer.Serialize(new StoreState(), StoreStateJson.Default.StoreState), StoreStateJson.Default.StoreState);
            GC.KeepAlive(state);
            // The machine's time zone is read from disk on first use (the date managers' "today").
            GC.KeepAlive(TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow));
            // The calendar data of the game's culture, for its dates read and written as text.
            var culture = Engine.GameCulture.EnUs;
            DateTime.TryParse(DateTime.UtcNow.ToString(culture), culture, System.Globalization.DateTimeStyles.None, out _);
        }
        catch (Exception)
        {
            // Only a head start: whatever fails here fails again, and is reported, where it is really used.
        }
    }
}

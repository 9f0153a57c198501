using System.Buffers;
using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Burrowkeeps.Engine.Storage;

/// <summary>
/// The save store on disk: a SQLite database in WAL mode with one row per key. Every entry is loaded
/// into memory at open and reads never touch the file; writes and deletions mark their keys dirty and
/// <see cref="Flush"/> writes the dirty keys in one transaction, so a crash leaves either the whole
/// flush or none of it. A database that cannot be opened or read is moved aside, never overwritten,
/// and a new one is started; the game carries on either way.
/// </summary>
public sealed class SqliteKeyValueStore : MemoryKeyValueStore, IDisposable
{
    // The value column has no declared type, so SQLite keeps each value in the storage class it was
    // written with; the kind column is what keeps an int 1, a float 1 and a text "1" apart.
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID";

    private const int BusyTimeoutSeconds = 1;

    private readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    private bool _clearAll;
    private SqliteConnection? _connection;
    private sqlite3_stmt? _upsert;
    private sqlite3_stmt? _delete;
    private sqlite3_stmt? _deleteAll;
    private sqlite3_stmt? _begin;
    private sqlite3_stmt? _commit;
    private sqlite3_stmt? _rollback;
    private string? _lastFlushError;
    private int _failedFlushes;
    private bool _disposed;

    private SqliteKeyValueStore(string path) => Path = path;

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>Keys written or deleted since the last successful flush.</summary>
    public int DirtyCount => _dirty.Count;

    /// <summary>False when no database could be opened: the store then keeps this session in memory only.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Opens or creates the database at <paramref name="databasePath"/> and loads every entry.</summary>
    public static SqliteKeyValueStore Open(string databasePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        var store = new SqliteKeyValueStore(System.IO.Path.GetFullPath(databasePath));
        store.OpenOrRecover();
        return store;
    }

    public override void DeleteKey(string key)
    {
        base.DeleteKey(key);
        _dirty.Add(key);
    }

    public override void DeleteAll()
    {
        // Rows that could not be read at open are not in memory, so the table is cleared as a whole.
        foreach (var key in Entries.Keys) _dirty.Add(key);
        base.DeleteAll();
        _clearAll = true;
    }

    protected override void Put(string key, StoreEntry entry)
    {
        // The game writes many values again unchanged; only real changes are worth a row write.
        if (Entries.TryGetValue(key, out var current) && current == entry) return;
        base.Put(key, entry);
        _dirty.Add(key);
    }

    /// <summary>
    /// Writes the dirty keys in one transaction. A failure (disk full, database locked) is logged and
    /// the keys stay dirty for the next flush; nothing is thrown into the game.
    /// </summary>
    public override void Flush()
    {
        base.Flush();
        if ((_dirty.Count == 0 && !_clearAll) || _connection is null) return;

        bool begun = false;
        try
        {
            if (_upsert is null) PrepareForWriting();
            Run(_begin!);
            begun = true;
            if (_clearAll) Run(_deleteAll!);
            foreach (var key in _dirty)
            {
                if (Entries.TryGetValue(key, out var entry)) Upsert(key, entry);
                else if (!_clearAll) Delete(key);
            }
            Run(_commit!);
            begun = false;
            _dirty.Clear();
            _clearAll = false;
            if (_failedFlushes > 0)
            {
                Log.Info("Save database \"" + Path + "\" written again after " + _failedFlushes + " failed flush(es)");
                _failedFlushes = 0;
                _lastFlushError = null;
            }
        }
        catch (Exception e)
        {
            // A failed COMMIT may have rolled back already; a second ROLLBACK then only reports that.
            if (begun && _rollback is not null) raw.sqlite3_step(_rollback);
            if (_rollback is not null) raw.sqlite3_reset(_rollback);
            _failedFlushes++;
            // A full disk fails every few seconds; the log names each new cause once, not every attempt.
            if (e.Message != _lastFlushError)
            {
                _lastFlushError = e.Message;
                Log.Error("Save database \"" + Path + "\" could not be written (" + e.Message + "); "
                          + _dirty.Count + " changed key(s) kept for the next flush");
            }
        }
    }

    // The flush binds and steps its prepared statements directly: the command layer costs three times
    // the disk work for a flush of a few thousand rows, and allocates for every row.
    private void Upsert(string key, in StoreEntry entry)
    {
        var statement = _upsert!;
        Check(raw.sqlite3_bind_text16(statement, 1, key.AsSpan()));
        Check(raw.sqlite3_bind_int(statement, 2, (int)entry.Kind));
        Check(entry.Kind switch
        {
            StoreEntryKind.Int => raw.sqlite3_bind_int(statement, 3, entry.IntValue),
            // SQLite stores a NaN as NULL; reading NULL back as a float gives NaN again.
            StoreEntryKind.Float => raw.sqlite3_bind_double(statement, 3, entry.FloatValue),
            _ => BindText(statement, entry),
        });
        Run(statement);
    }

    // A number text is formatted on the stack and a list text into a rented buffer (it can be several
    // thousand characters): a flush makes no string for either. SQLite copies bound text at once.
    private static int BindText(sqlite3_stmt statement, in StoreEntry entry)
    {
        if (!entry.IsIntListText)
        {
            Span<char> buffer = stackalloc char[StoreEntry.NumberTextCapacity];
            return raw.sqlite3_bind_text16(statement, 3, entry.TextSpan(buffer));
        }
        char[] rented = ArrayPool<char>.Shared.Rent(entry.TextLength);
        try { return raw.sqlite3_bind_text16(statement, 3, entry.TextSpan(rented)); }
        finally { ArrayPool<char>.Shared.Return(rented); }
    }

    private void Delete(string key)
    {
        Check(raw.sqlite3_bind_text16(_delete!, 1, key.AsSpan()));
        Run(_delete!);
    }

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK) throw Failure(rc);
    }

    private void Run(sqlite3_stmt statement)
    {
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        if (rc != raw.SQLITE_DONE) throw Failure(rc);
    }

    private SqliteException Failure(int rc)
    {
        string kind = raw.sqlite3_errstr(rc).utf8_to_string();
        string detail = raw.sqlite3_errmsg(_connection!.Handle).utf8_to_string();
        // The player may read this in the window: say "database is locked" once, not twice.
        return new(kind == detail ? kind : kind + ": " + detail, rc);
    }

    /// <summary>Flushes and closes the database. The store still answers reads afterwards.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        CloseConnection();
    }

    /// <summary>
    /// Why the last flush could not write, until one succeeds; also set when this session is kept in
    /// memory only. The window shows it to the player.
    /// </summary>
    public string? WriteProblem => _connection is null
        ? "the save cannot be opened"
        : _failedFlushes > 0 ? _lastFlushError : null;

    private void OpenOrRecover()
    {
        // SQLite replays a rollback journal into the file at the first read; should the file then prove
        // unreadable, the pair moved aside must still be the bytes that were there.
        string? snapshot = SnapshotBeforeJournalReplay();
        string? failure = TryOpen(out string? refusesWrites);
        if (failure is null)
        {
            DeleteSnapshot(snapshot);
            if (refusesWrites is not null) CarryIntoNewDatabase(refusesWrites);
            return;
        }

        if (!File.Exists(Path))
        {
            Log.Error("Save database \"" + Path + "\" could not be created (" + failure
                      + "); this session is kept in memory only and will not be saved");
            return;
        }

        string? movedTo = snapshot is not null ? MoveSnapshotAside(snapshot) : MoveAside();
        if (movedTo is null)
        {
            Log.Error("Save database \"" + Path + "\" could not be read (" + failure
                      + ") nor moved aside; nothing is written over it and this session will not be saved");
            return;
        }
        Log.Error("Save database \"" + Path + "\" could not be read (" + failure + "); moved it to \""
                  + movedTo + "\" and started a new one");

        string? second = TryOpen(out _);
        if (second is not null)
            Log.Error("Save database \"" + Path + "\" could not be created (" + second
                      + "); this session is kept in memory only and will not be saved");
    }

    /// <summary>
    /// The file was read but refuses every write (its header marks it read-only, or the file itself is
    /// not writable): kept in use, no later run would ever be saved. It is moved aside untouched and
    /// what it held goes into a new database, so nothing the player earned is lost.
    /// </summary>
    private void CarryIntoNewDatabase(string reason)
    {
        var carried = new Dictionary<string, StoreEntry>(Entries, StringComparer.Ordinal);
        CloseConnection();
        string? movedTo = MoveAside();
        if (movedTo is null)
        {
            // The folder refuses too: keep reading the old file; every flush tries again.
            TryOpen(out _, carryAllowed: false);
            MarkUnwritable(reason);
            return;
        }
        string? failure = TryOpen(out _);
        Entries.Clear();
        foreach (var (key, entry) in carried)
        {
            Entries[key] = entry;
            _dirty.Add(key);
        }
        Log.Error("Save database \"" + Path + "\" refuses writes (" + reason + "); moved it to \"" + movedTo
                  + "\" and carried its " + carried.Count + " value(s) into a new one");
        if (failure is not null)
            Log.Error("Save database \"" + Path + "\" could not be created (" + failure
                      + "); this session is kept in memory only and will not be saved");
        else Flush();
    }

    private void MarkUnwritable(string reason)
    {
        _lastFlushError = reason;
        _failedFlushes = 1;
        Log.Error("Save database \"" + Path + "\" was read but cannot be written (" + reason
                  + "); changes are kept in memory until it can be");
    }

    private string JournalPath => Path + "-journal";

    /// <summary>Copies the file and its rollback journal, when there is one, before SQLite may replay it.</summary>
    private string? SnapshotBeforeJournalReplay()
    {
        try
        {
            if (!File.Exists(Path) || !File.Exists(JournalPath) || new FileInfo(JournalPath).Length == 0) return null;
            string snapshot = Path + ".before-journal-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            File.Copy(Path, snapshot, overwrite: true);
            File.Copy(JournalPath, snapshot + "-journal", overwrite: true);
            return snapshot;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Save database \"" + Path + "\": its journal could not be copied before opening (" + e.Message + ")");
            return null;
        }
    }

    private static void DeleteSnapshot(string? snapshot)
    {
        if (snapshot is null) return;
        try
        {
            File.Delete(snapshot);
            File.Delete(snapshot + "-journal");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove the copy \"" + snapshot + "\": " + e.Message);
        }
    }

    /// <summary>
    /// The file proved unreadable after its journal was replayed into it: the copy taken before, file
    /// and journal as they were found, goes aside under the dated name, and the replayed file goes.
    /// </summary>
    private string? MoveSnapshotAside(string snapshot)
    {
        string target = AsideName();
        try
        {
            File.Move(snapshot, target);
            File.Move(snapshot + "-journal", target + "-journal");
            File.Delete(Path);
            foreach (var suffix in AllSideFileSuffixes)
                if (File.Exists(Path + suffix)) File.Delete(Path + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Save database \"" + Path + "\" could not be moved to \"" + target + "\": " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Opens, checks and loads the database; on failure closes it again and says why. A file that
    /// was read but refuses writes is left open, untouched, with the reason in <paramref name="refusesWrites"/>.
    /// </summary>
    private string? TryOpen(out string? refusesWrites, bool carryAllowed = true)
    {
        refusesWrites = null;
        try
        {
            string? directory = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);

            var connectionString = new SqliteConnectionStringBuilder
            {
                DataSource = Path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Without pooling, closing really releases the file, so it can be moved aside.
                Pooling = false,
                DefaultTimeout = BusyTimeoutSeconds,
            }.ToString();
            _connection = new SqliteConnection(connectionString);
            _connection.Open();

            // Nothing is written until the file has proved readable, so a bad one is moved aside as it
            // was found: closing must not checkpoint its WAL into it nor delete the WAL.
            SetCheckpointOnClose(false);
            string integrity = IntegrityCheck(_connection);
            if (integrity != "ok") throw new InvalidDataException("integrity check failed: " + integrity);
            if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema WHERE name = 'entries'"), CultureInfo.InvariantCulture) > 0)
                LoadEntries();
            if (carryAllowed && raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
            {
                refusesWrites = "the file is read-only";
                return null;
            }
            SetCheckpointOnClose(true);
        }
        catch (Exception e)
        {
            CloseConnection();
            Entries.Clear();
            return e.Message;
        }

        try
        {
            PrepareForWriting();
        }
        catch (SqliteException e) when (carryAllowed && (e.SqliteErrorCode & 0xff) == raw.SQLITE_READONLY)
        {
            DisposeCommands();
            refusesWrites = e.Message;
        }
        catch (Exception e)
        {
            // What was read stays in play; every flush tries again and logs if the cause changes.
            MarkUnwritable(e.Message);
        }
        return null;
    }

    private void SetCheckpointOnClose(bool enabled)
    {
        int rc = raw.sqlite3_db_config(_connection!.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        if (rc != raw.SQLITE_OK) throw new InvalidOperationException("SQLite refused to change the checkpoint on close (" + rc + ")");
    }

    private void PrepareForWriting()
    {
        string mode = Convert.ToString(Scalar("PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture) ?? "";
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning("Save database \"" + Path + "\" runs in journal mode " + mode + " instead of WAL");
        // In WAL mode NORMAL keeps every commit atomic and safe against a killed process; only a
        // power cut can lose the last flushes, never corrupt the file.
        Scalar("PRAGMA synchronous=NORMAL");
        Scalar(CreateTableSql);
        try { PrepareCommands(); }
        catch
        {
            DisposeCommands();
            throw;
        }
    }

    private static string IntegrityCheck(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(5)";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        return lines.Count == 0 ? "no answer" : string.Join("; ", lines);
    }

    private object? Scalar(string sql)
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void LoadEntries()
    {
        using var command = _connection!.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            object key = reader.GetValue(0);
            object kind = reader.GetValue(1);
            object value = reader.GetValue(2);
            string? problem = ReadEntry(kind, value, out var entry);
            if (key is not string) problem = "the key is " + Describe(key);
            if (problem is null)
            {
                Entries[(string)key] = entry;
                continue;
            }
            // The row stays in the file untouched; only writing the same key again replaces it.
            Log.Error("Save database \"" + Path + "\": skipped the unreadable entry " + Describe(key) + " (" + problem + ")");
        }
    }

    private static string? ReadEntry(object kind, object value, out StoreEntry entry)
    {
        entry = default;
        if (kind is not long k || k < 0 || k > (long)StoreEntryKind.Text) return "kind " + Describe(kind);
        switch ((StoreEntryKind)k)
        {
            case StoreEntryKind.Int:
                if (value is not long l || l < int.MinValue || l > int.MaxValue) return "an integer entry holding " + Describe(value);
                entry = StoreEntry.OfInt((int)l);
                return null;
            case StoreEntryKind.Float:
                if (value is DBNull) { entry = StoreEntry.OfFloat(float.NaN); return null; }
                if (value is not double d || (double.IsFinite(d) && Math.Abs(d) > float.MaxValue))
                    return "a float entry holding " + Describe(value);
                entry = StoreEntry.OfFloat((float)d);
                return null;
            default:
                if (value is not string s) return "a text entry holding " + Describe(value);
                entry = StoreEntry.OfText(s);
                return null;
        }
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "NULL",
        string s => "\"" + (s.Length > 40 ? s[..40] + "…" : s) + "\"",
        byte[] b => "a blob of " + b.Length + " byte(s)",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "?",
    };

    private void PrepareCommands()
    {
        var handle = _connection!.Handle!;
        Check(raw.sqlite3_busy_timeout(handle, BusyTimeoutSeconds * 1000));
        _upsert = Prepare(handle, "INSERT OR REPLACE INTO entries (key, kind, value) VALUES (?1, ?2, ?3)");
        _delete = Prepare(handle, "DELETE FROM entries WHERE key = ?1");
        _deleteAll = Prepare(handle, "DELETE FROM entries");
        _begin = Prepare(handle, "BEGIN IMMEDIATE");
        _commit = Prepare(handle, "COMMIT");
        _rollback = Prepare(handle, "ROLLBACK");
    }

    private sqlite3_stmt Prepare(sqlite3 handle, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(handle, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw Failure(rc);
        }
        return statement;
    }

    private void CloseConnection()
    {
        DisposeCommands();
        _connection?.Dispose();
        _connection = null;
    }

    // Statements are finalised before the connection closes, or the close would leave the file open.
    private void DisposeCommands()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _begin?.Dispose();
        _commit?.Dispose();
        _rollback?.Dispose();
        _upsert = _delete = _deleteAll = _begin = _commit = _rollback = null;
    }

    /// <summary>
    /// Renames the database and its WAL and shared-memory files to a dated name beside it, so that
    /// they stay together and can be examined or opened later. Returns the new name, or null.
    /// </summary>
    private string? MoveAside()
    {
        string target = AsideName();
        try
        {
            File.Move(Path, target);
            // A WAL or journal left beside a new database would be replayed into it, so the new one is
            // only started once every side file is gone too.
            foreach (var suffix in AllSideFileSuffixes)
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
            return target;
        }
        catch (Exception e)
        {
            Log.Error("Save database \"" + Path + "\" could not be moved to \"" + target + "\": " + e.Message);
            return null;
        }
    }

    private string AsideName()
    {
        string stamp = GameClock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target) || Array.Exists(AllSideFileSuffixes, x => File.Exists(target + x)); n++)
            target = Path + ".corrupt-" + stamp + "-" + n;
        return target;
    }

    private static readonly string[] AllSideFileSuffixes = { "-wal", "-shm", "-journal" };
}

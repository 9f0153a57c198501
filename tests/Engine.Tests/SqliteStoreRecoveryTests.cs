/*
 * Checks what SqliteKeyValueStore.Open does with a save it cannot use: the file is moved aside
 * byte for byte under a name stamped with the time, an error naming both paths is logged, and a
 * new save takes its place. Most tests write a bad file, open the store on it, then compare the
 * moved bytes and reopen the new save. The other cases are a folder that cannot be created, a
 * journal that SQLite can still replay and an empty file. The game clock is stopped for the length
 * of each test, so that the name of the moved file is known beforehand.
 */
using Burrowkeeps.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Burrowkeeps.Engine.Tests;

public sealed class SqliteStoreRecoveryTests : StoreTestBase
{
    private static readonly DateTimeOffset Now = new(2026, 12, 30, 6, 22, 33, TimeSpan.Zero);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the provider that was in
    /// place before the manual clock replaced it.
    /// </summary>
    private readonly TimeProvider _savedClock = GameClock.Provider;

    public SqliteStoreRecoveryTests() => GameClock.Provider = new ManualClock(Now, TimeZoneInfo.Utc);

    /// <summary>
    /// GameClock.Provider is static, so the old clock is put back before the folder and the log are
    /// released; otherwise later tests would run with the time stopped.
    /// </summary>
    public override void Dispose()
    {
        GameClock.Provider = _savedClock;
        base.Dispose();
    }

    /// <summary>
    /// The suffix is Now written as date and time: 30 December 2026, 06:22:33 becomes
    /// 20261230-062233. Change the two together.
    /// </summary>
    private string MovedPath => DbPath + ".corrupt-20261230-062233";

    /// <summary>
    /// These names choose the case in WriteBadFile. "text file" has no case of its own there and
    /// falls to the default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> BadFiles => new() { "random bytes", "sqlite header then garbage", "damaged pages", "foreign table", "text file" };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_cannot_be_read_is_moved_aside_intact_and_a_new_save_is_started(string kind)
    {
        WriteBadFile(kind);
        // Read before the store opens, since opening moves this file and puts a new one under its
        // name.
        byte[] original = File.ReadAllBytes(DbPath);

        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(0, store.Count);
            var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("\"" + DbPath + "\"", error.Message);
            Assert.Contains("\"" + MovedPath + "\"", error.Message);
            store.SetInt("fresh", 1);
        }

        Assert.Equal(original, File.ReadAllBytes(MovedPath));
        Assert.Equal("ok", IntegrityOf(DbPath));
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // Still the one error from the first open: the new save must reopen without another
        // complaint.
        Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_side_files_move_with_the_database_and_a_second_bad_file_never_replaces_the_first()
    {
        var random = new Random(7);
        byte[] first = RandomBytes(random, 3000), firstWal = RandomBytes(random, 500), second = RandomBytes(random, 2000);
        File.WriteAllBytes(DbPath, first);
        File.WriteAllBytes(DbPath + "-wal", firstWal);
        SqliteKeyValueStore.Open(DbPath).Dispose();

        File.WriteAllBytes(DbPath, second);
        SqliteKeyValueStore.Open(DbPath).Dispose();

        Assert.Equal(first, File.ReadAllBytes(MovedPath));
        Assert.Equal(firstWal, File.ReadAllBytes(MovedPath + "-wal"));
        // The clock stands still, so both files ask for the same name; the second gets "-2"
        // instead of overwriting the first.
        Assert.Equal(second, File.ReadAllBytes(MovedPath + "-2"));
        Assert.Equal(2, LogSink.ErrorCount);
        Assert.True(LogSink.Contains("\"" + MovedPath + "-2\""));
    }

    [Fact]
    public void A_save_that_cannot_be_created_keeps_the_session_in_memory()
    {
        // A regular file where the save folder should be: nothing can be created below it.
        string blocker = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(blocker, "x");

        using var store = SqliteKeyValueStore.Open(Path.Combine(blocker, "save.db"));
        Assert.False(store.IsPersistent);
        store.SetInt("a", 3);
        // A flush with no file behind it must neither throw nor lose the value, and the single
        // error expected below shows that it logs no second one.
        store.Flush();
        Assert.Equal(3, store.GetInt("a"));
        Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("memory only"));
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_save_whose_header_refuses_writes_is_moved_aside_and_its_values_carried_into_a_new_one()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("gold", 500);
            store.SetString("name", "Mia");
        }
        // One flipped bit: a write version above 2 makes SQLite open the file read-only.
        byte[] bytes = File.ReadAllBytes(DbPath);
        // Byte 18 of the SQLite header is the write version, which is 2 in a WAL database, and 2 ^
        // 1 = 3. The read version in byte 19 is untouched, so the values can still be read and
        // carried over.
        bytes[18] ^= 1;
        File.WriteAllBytes(DbPath, bytes);
        LogSink.Clear();

        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Equal(500, store.GetInt("gold"));
            var error = Assert.Single(LogSink.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("\"" + DbPath + "\"", error.Message);
            Assert.Contains("\"" + MovedPath + "\"", error.Message);
            // The store now writes to the new file, so the refusal of the old one must not linger
            // as a write problem.
            Assert.Null(store.WriteProblem);
            store.SetInt("gold", 700);
        }
        // The moved file must equal the bytes with the flipped bit, so carrying the values over
        // has to leave the old file unchanged.
        Assert.Equal(bytes, File.ReadAllBytes(MovedPath));
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(700, reopened.GetInt("gold"));
        Assert.Equal("Mia", reopened.GetString("name"));
    }

    [Fact]
    public void An_unreadable_save_with_a_rollback_journal_is_moved_aside_with_the_journal_as_found()
    {
        var random = new Random(11);
        byte[] file = [.. "SQLite format 3\0"u8.ToArray(), .. RandomBytes(random, 4080)];
        byte[] journal = RandomBytes(random, 1500);
        // SQLite ignores a rollback journal whose first byte is zero, and random bytes could begin
        // with one. A fixed non-zero byte makes sure that the journal counts.
        journal[0] = 0xd9;
        File.WriteAllBytes(DbPath, file);
        File.WriteAllBytes(DbPath + "-journal", journal);

        using (var store = SqliteKeyValueStore.Open(DbPath)) store.SetInt("fresh", 1);

        Assert.Equal(file, File.ReadAllBytes(MovedPath));
        Assert.Equal(journal, File.ReadAllBytes(MovedPath + "-journal"));
        // A journal left under the old name would be taken for the journal of the new save.
        Assert.False(File.Exists(DbPath + "-journal"));
        Assert.Empty(Directory.GetFiles(Folder, "*before-journal*"));
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    [Fact]
    public void A_rollback_journal_left_by_a_crash_is_still_replayed()
    {
        // The table is built over a raw connection because the store itself runs in WAL mode,
        // which leaves no rollback journal.
        using (var connection = Raw())
        {
            Exec(connection, "PRAGMA journal_mode=DELETE; CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;"
                             + "INSERT INTO entries VALUES ('gold', 0, 500)");
            // The pair as a crash in the middle of the next transaction leaves it on disk.
            Exec(connection, "PRAGMA cache_size=1; BEGIN; UPDATE entries SET value = 9 WHERE key = 'gold';"
                             + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 40) "
                             + "INSERT INTO entries SELECT 'k' || i, 2, hex(randomblob(3000)) FROM n");
            // Both files are copied while the transaction is open, because the ROLLBACK below
            // restores the database and ends its journal.
            File.Copy(DbPath, DbPath + ".crash");
            File.Copy(DbPath + "-journal", DbPath + ".crash-journal");
            Exec(connection, "ROLLBACK");
        }
        File.Delete(DbPath);
        File.Move(DbPath + ".crash", DbPath);
        // SQLite finds a journal by the name of its database, so the copy must be called exactly
        // DbPath plus "-journal".
        File.Move(DbPath + ".crash-journal", DbPath + "-journal");
        LogSink.Clear();

        using var store = SqliteKeyValueStore.Open(DbPath);
        // Replaying undoes the open transaction: gold is 500 again and not 9, and none of the 40
        // added rows is left.
        Assert.Equal(500, store.GetInt("gold"));
        Assert.Equal(1, store.Count);
        Assert.Equal(0, LogSink.ErrorCount);
        Assert.Empty(Directory.GetFiles(Folder, "*before-journal*"));
        Assert.Empty(Directory.GetFiles(Folder, "save.db.corrupt*"));
    }

    [Fact]
    public void An_empty_file_is_a_new_database_not_a_bad_one()
    {
        // SQLite takes a file of zero bytes for an empty database, so nothing may be logged or
        // moved aside.
        File.WriteAllBytes(DbPath, []);
        using (var store = SqliteKeyValueStore.Open(DbPath)) store.SetInt("a", 1);
        Assert.Equal(0, LogSink.ErrorCount);
        Assert.Empty(Directory.GetFiles(Folder, "save.db.corrupt*"));
    }

    private void WriteBadFile(string kind)
    {
        // The seed comes from the name, so each kind gets the same bytes on every run.
        var random = new Random(kind.Length);
        switch (kind)
        {
            case "random bytes":
                File.WriteAllBytes(DbPath, RandomBytes(random, 8192));
                break;
            case "sqlite header then garbage":
                // The 16 bytes of the header text and 8,176 random ones make 8,192, as long as the
                // file of pure noise.
                File.WriteAllBytes(DbPath, [.. "SQLite format 3\0"u8.ToArray(), .. RandomBytes(random, 8176)]);
                break;
            case "damaged pages":
                using (var store = SqliteKeyValueStore.Open(DbPath))
                    for (int i = 0; i < 3000; i++) store.SetString("key_" + i, "a value long enough to fill pages " + i);
                // The closed store must have left no WAL, since pages in a WAL would be read in
                // place of the ones damaged below.
                Assert.False(File.Exists(DbPath + "-wal"));
                using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                {
                    // Skips the first three blocks of 4,096 bytes and overwrites the next four,
                    // bytes 12,288 to 28,671. The header stays whole, so the damage shows only
                    // when the pages behind it are read.
                    file.Position = 3 * 4096;
                    file.Write(RandomBytes(random, 4 * 4096));
                }
                break;
            case "foreign table":
                // A sound SQLite database whose entries table has other columns. It must be moved
                // aside too, not changed to fit, as it holds someone else's data.
                using (var connection = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False"))
                {
                    connection.Open();
                    Exec(connection, "CREATE TABLE entries (name TEXT); INSERT INTO entries VALUES ('someone else''s data')");
                }
                break;
            default:
                File.WriteAllText(DbPath, "Gold=500\nDiamond=0\n");
                break;
        }
        // Making the bad file may have logged something, and the tests count errors from the open
        // onwards.
        LogSink.Clear();
    }

    private static byte[] RandomBytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }
}

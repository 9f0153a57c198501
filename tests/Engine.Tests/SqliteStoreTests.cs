/*
 * Holds the base class for tests that need a save on disk, and the tests of SqliteKeyValueStore in
 * normal use. The base gives each test a folder of its own, captures the log and offers raw SQLite
 * connections that look at the file without going through the store. The tests mostly set values,
 * flush or close the store, then reopen it or query the file to see what was really written.
 * Values wait in memory as dirty keys until Flush or Dispose writes them, so a check of the file
 * has to come after one of the two.
 */
using Burrowkeeps.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Burrowkeeps.Engine.Tests;

/// <summary>A temporary folder with a save path in it, and the log captured while a test runs.</summary>
public abstract class StoreTestBase : IDisposable
{
    protected readonly string Folder;
    protected readonly string DbPath;
    protected readonly MemoryLogSink LogSink = new();

    protected StoreTestBase()
    {
        // The GUID gives each test its own folder, so no test finds the save of another.
        Folder = Path.Combine(Path.GetTempPath(), "bk-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DbPath = Path.Combine(Folder, "save.db");
        // Log.SetSinks is static and replaces the sinks for the whole process, so Dispose has to
        // put a console sink back.
        Log.SetSinks(LogSink);
    }

    /// <summary>
    /// Runs after each test. A folder that cannot be deleted because of an IOException is left
    /// behind and does not fail the test. An override must call this base method, or the folder and
    /// the captured log stay.
    /// </summary>
    public virtual void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Opens the save behind the store's back; the caller disposes the connection. Without pooling,
    /// disposing really closes the file, where a pooled connection could keep its handle open and
    /// get in the way of moving or deleting it.
    /// </summary>
    protected SqliteConnection Raw()
    {
        var connection = new SqliteConnection("Data Source=" + DbPath + ";Pooling=False");
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row. SQLite integers
    /// arrive as long, which is why the tests compare with 1L and not 1.
    /// </summary>
    protected static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The text may hold several statements separated by semicolons; they run in order on the one
    /// connection, so a BEGIN stays open for a later call.
    /// </summary>
    protected static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    protected string IntegrityOf(string path)
    {
        using var connection = new SqliteConnection("Data Source=" + path + ";Pooling=False");
        connection.Open();
        return (string)Scalar(connection, "PRAGMA integrity_check")!;
    }
}

public sealed class SqliteStoreTests : StoreTestBase
{
    /// <summary>
    /// Covers the ends of each kind: the int limits, floats that decimal text could easily change,
    /// text with quotes, line breaks and a zero character, and an empty key. Keys must differ, as
    /// the count is compared with the length of the table.
    /// </summary>
    private static readonly (string Key, StoreEntry Entry)[] RoundTripTable =
    {
        ("int_zero", StoreEntry.OfInt(0)),
        ("int_min", StoreEntry.OfInt(int.MinValue)),
        ("int_max", StoreEntry.OfInt(int.MaxValue)),
        ("float_half", StoreEntry.OfFloat(12.5f)),
        ("float_third", StoreEntry.OfFloat(1f / 3f)),
        ("float_max", StoreEntry.OfFloat(float.MaxValue)),
        ("float_tiny", StoreEntry.OfFloat(float.Epsilon)),
        ("float_neg_zero", StoreEntry.OfFloat(-0f)),
        ("float_inf", StoreEntry.OfFloat(float.NegativeInfinity)),
        ("float_nan", StoreEntry.OfFloat(float.NaN)),
        ("text_empty", StoreEntry.OfText("")),
        ("text_json", StoreEntry.OfText("{\"target\":[3,7,9]}")),
        ("text_long_number", StoreEntry.OfText("1.5E+20")),
        ("text_chinese", StoreEntry.OfText("存档 完成 🧟")),
        ("text_lines", StoreEntry.OfText("a\nb\t'c'\0d")),
        ("text_big", StoreEntry.OfText(new string('x', 100_000))),
        ("", StoreEntry.OfText("the empty key")),
        ("key with spaces and 'quotes'", StoreEntry.OfInt(7)),
    };

    [Fact]
    public void Every_kind_round_trips_exactly_across_a_reopen()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            // There is no Flush here: closing the store must write what is still dirty.
            foreach (var (key, entry) in RoundTripTable) Set(store, key, entry);
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(RoundTripTable.Length, reopened.Count);
        foreach (var (key, entry) in RoundTripTable)
        {
            Assert.True(reopened.TryGetEntry(key, out var loaded), key);
            Assert.Equal(entry.Kind, loaded.Kind);
            switch (entry.Kind)
            {
                // The fallbacks 42, 42f and "default" occur nowhere in the table, so a value that
                // was not found cannot pass for a match.
                case StoreEntryKind.Int: Assert.Equal(entry.IntValue, reopened.GetInt(key, 42)); break;
                // Bit patterns, so that -0 and NaN count too.
                case StoreEntryKind.Float:
                    Assert.Equal(BitConverter.SingleToInt32Bits(entry.FloatValue), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, 42f)));
                    break;
                default: Assert.Equal(entry.TextValue, reopened.GetString(key, "default")); break;
            }
        }
        Assert.Equal(0, LogSink.ErrorCount);
    }

    [Fact]
    public void Kinds_stay_distinct_across_a_reopen_and_a_key_can_change_kind()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("i", 1);
            store.SetFloat("f", 1f);
            store.SetString("s", "1");
            store.SetInt("changes", 5);
            // Puts the int row into the file first, so that the text set next has to replace a
            // stored row of another kind and not just a value in memory.
            store.Flush();
            store.SetString("changes", "five");
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal(1, reopened.GetInt("i"));
        // Reading a key as another kind gives the fallback and converts nothing, even where the
        // value would fit, such as 1 as a float or "1" as an int.
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
        Assert.Equal("none", reopened.GetString("i", "none"));
        Assert.Equal(1f, reopened.GetFloat("f"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal("1", reopened.GetString("s"));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(-1f, reopened.GetFloat("s", -1f));
        Assert.Equal("five", reopened.GetString("changes"));
        Assert.Equal(-1, reopened.GetInt("changes", -1));
    }

    [Fact]
    public void The_database_runs_in_wal_mode_with_one_table()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("a", 1);
            store.Flush();
            Assert.True(store.IsPersistent);
            Assert.Equal(DbPath, store.Path);
        }
        using var raw = Raw();
        // WAL mode is recorded in the database file, so a fresh connection sees what the store has
        // set.
        Assert.Equal("wal", Scalar(raw, "PRAGMA journal_mode"));
        Assert.Equal(1L, Scalar(raw, "SELECT count(*) FROM sqlite_schema WHERE type = 'table'"));
    }

    [Fact]
    public void Only_dirty_keys_are_written()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "three");
        Assert.Equal(3, store.DirtyCount);
        store.Flush();
        Assert.Equal(0, store.DirtyCount);

        // Behind the store's back: a flush that rewrote clean keys would put the 2 back.
        using (var raw = Raw()) Exec(raw, "UPDATE entries SET value = 99 WHERE key = 'b'");

        store.SetInt("a", 10);
        store.SetString("c", "three"); // unchanged: not dirty
        // Only "a" counts: "c" was set to the text it already had.
        Assert.Equal(1, store.DirtyCount);
        store.Flush();

        using var check = Raw();
        Assert.Equal(10L, Scalar(check, "SELECT value FROM entries WHERE key = 'a'"));
        // The 99 is still there, so the flush left the clean key "b" alone, although the store
        // still holds 2 for it in memory.
        Assert.Equal(99L, Scalar(check, "SELECT value FROM entries WHERE key = 'b'"));
    }

    [Fact]
    public void Deletions_and_DeleteAll_are_persisted()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.Flush();
            // Both deletions are written by the close. Deleting a key that does not exist must do
            // no harm.
            store.DeleteKey("b");
            store.DeleteKey("never-there");
        }
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.False(store.HasKey("b"));
            // The keys are sorted first, so the test does not depend on the order in which the
            // store lists them.
            Assert.Equal(new[] { "a", "c" }, store.Keys.Order().ToArray());

            // DeleteAll and the calls after it reach the file in one go when the store closes. The
            // clearing must come before the new rows, or "kept" would be lost, and "after", set
            // and deleted again, must leave nothing.
            store.DeleteAll();
            Assert.False(store.HasKey("a"));
            store.SetFloat("after", 2.5f);
            store.DeleteKey("after");
            store.SetInt("kept", 4);
        }
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Equal(new[] { "kept" }, store.Keys.ToArray());
            Assert.Equal(4, store.GetInt("kept"));
        }
        using var raw = Raw();
        // Counts rows in the file itself, where a leftover that the store merely hides would show.
        Assert.Equal(1L, Scalar(raw, "SELECT count(*) FROM entries"));
    }

    [Fact]
    public void A_failed_flush_is_logged_keeps_its_keys_dirty_and_succeeds_later()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetInt("a", 1);
        store.Flush();

        using (var locker = Raw())
        {
            // BEGIN IMMEDIATE takes the write lock at once and holds it until the ROLLBACK, so a
            // write by the store fails in the meantime.
            Exec(locker, "BEGIN IMMEDIATE");

            // Nothing dirty: no transaction is even started, so the lock costs nothing.
            store.Flush();
            Assert.Equal(0, LogSink.ErrorCount);

            store.SetInt("a", 2);
            store.SetString("b", "new");
            store.Flush();
            // Both changes stay dirty after the failure. If they were marked clean, the later
            // flush would skip them and the file would keep the old state.
            Assert.Equal(2, store.DirtyCount);
            Assert.Equal(1, LogSink.ErrorCount);
            Assert.Contains(DbPath, LogSink.Lines[0].Message);
            Exec(locker, "ROLLBACK");
        }

        // The lock is gone and nothing is set again: the keys kept from the failed flush are
        // enough.
        store.Flush();
        Assert.Equal(0, store.DirtyCount);
        using var raw = Raw();
        Assert.Equal(2L, Scalar(raw, "SELECT value FROM entries WHERE key = 'a'"));
        Assert.Equal("new", Scalar(raw, "SELECT value FROM entries WHERE key = 'b'"));
    }

    [Fact]
    public void Unreadable_rows_are_logged_and_skipped_and_left_in_the_file()
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.SetInt("good_int", 5);
            store.SetFloat("good_float", 0.25f);
            store.SetString("good_text", "ok");
        }
        using (var raw = Raw())
        {
            // Each of the eight rows is unreadable in its own way: a value of the wrong type, a
            // number out of range, an unknown kind, or a kind or key of the wrong type. For
            // example, 10000000000 is above the int limit of 2147483647, and 1e300 is far above
            // the largest float.
            Exec(raw, """
                INSERT INTO entries (key, kind, value) VALUES
                  ('int_as_text', 0, 'abc'),
                  ('int_too_big', 0, 10000000000),
                  ('float_as_text', 1, 'x'),
                  ('float_too_big', 1, 1e300),
                  ('text_as_blob', 2, x'00ff'),
                  ('unknown_kind', 9, 1),
                  ('kind_as_text', 'int', 1),
                  (x'6b6579', 0, 1)
                """);
        }

        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            Assert.Equal(new[] { "good_float", "good_int", "good_text" }, store.Keys.Order().ToArray());
            Assert.Equal(5, store.GetInt("good_int"));
            // One error for each bad row. The last row has a blob for a key, so the log gives its
            // length, "blob of 3", in place of a name.
            Assert.Equal(8, LogSink.ErrorCount);
            foreach (var key in new[] { "int_as_text", "int_too_big", "float_as_text", "float_too_big", "text_as_blob", "unknown_kind", "kind_as_text", "blob of 3" })
                Assert.True(LogSink.Contains(key), key);
            // Bad rows are no reason to move the file aside, since the good ones can still be
            // read.
            Assert.Empty(Directory.GetFiles(Folder, "save.db.corrupt*"));

            store.SetInt("int_as_text", 1); // writing a key again is what replaces its row
        }
        using var check = Raw();
        // 3 good rows and 8 bad ones make 11. Writing "int_as_text" replaced its row and added
        // none, and the other seven bad rows are still in the file.
        Assert.Equal(11L, Scalar(check, "SELECT count(*) FROM entries"));
        Assert.Equal(1L, Scalar(check, "SELECT value FROM entries WHERE key = 'int_as_text'"));
    }

    // Doubles are kept as numbers and made into text only when read or flushed: the text must be what
    // ToString("en-US") gave when it was written at once, or older saves and newer ones would differ.
    public static readonly TheoryData<double, string> NumberTexts = new()
    {
        { 8580, "8580" },
        { 0, "0" },
        { -0.0, "-0" },
        { 0.1, "0.1" },
        { -2.5, "-2.5" },
        { 1234567.891, "1234567.891" },
        { 1.5e20, "1.5E+20" },
        { 1e-7, "1E-07" },
        { double.MaxValue, "1.7976931348623157E+308" },
        { -double.MaxValue, "-1.7976931348623157E+308" },
        { double.Epsilon, "5E-324" },
        { double.NaN, "NaN" },
        { double.PositiveInfinity, "∞" },
        { double.NegativeInfinity, "-∞" },
    };

    [Theory]
    [MemberData(nameof(NumberTexts))]
    public void A_double_is_stored_as_the_en_us_text_it_formats_to(double value, string text)
    {
        // Checks the table itself against .NET first, so that a wrong expectation is not taken for
        // a fault in the store.
        Assert.Equal(text, value.ToString(GameCulture.EnUs));
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            // The three keys take different ways to the file: "d" is read as text before it is
            // written, "flushed" is written by Flush without being read, and "at_close" is written
            // when the store closes.
            store.SetDouble("d", value);
            Assert.Equal(text, store.GetString("d"));
            // A double counts as text, so reading it as an int gives the fallback even for 8580.
            Assert.Equal(-1, store.GetInt("d", -1));
            store.SetDouble("flushed", value);
            store.Flush();
            store.SetDouble("at_close", value);
        }

        AssertReopenedAsText(text, "d", "flushed", "at_close");
    }

    [Fact]
    public void A_double_written_again_unchanged_is_not_written_again_and_a_text_over_it_replaces_it()
    {
        using var store = SqliteKeyValueStore.Open(DbPath);
        store.SetDouble("gold", 8580);
        store.Flush();
        store.SetDouble("gold", 8580);
        Assert.Equal(0, store.DirtyCount);
        store.SetString("gold", "text");
        Assert.Equal("text", store.GetString("gold"));
        store.SetDouble("gold", double.NaN);
        store.Flush();
        // NaN is not equal to itself under ==, so a plain comparison would make this key dirty at
        // each write. The store has to recognise the same NaN as unchanged.
        store.SetDouble("gold", double.NaN);
        Assert.Equal(0, store.DirtyCount);
        Assert.Equal("NaN", store.GetString("gold"));
    }

    // Lists are kept as numbers and made into text only when read or flushed; the text must be the one
    // written at once before ({"target":[...]}, invariant digits), or older saves and newer ones would differ.
    public static readonly TheoryData<int[], string> ListTexts = new()
    {
        { new int[0], "{\"target\":[]}" },
        { new[] { 7 }, "{\"target\":[7]}" },
        { new[] { 0, 9, 10, 99, 100, 1000000000 }, "{\"target\":[0,9,10,99,100,1000000000]}" },
        { new[] { -1, -10, int.MinValue, int.MaxValue }, "{\"target\":[-1,-10,-2147483648,2147483647]}" },
        { Enumerable.Range(1, 3000).Select(i => i * 7919).ToArray(),
          "{\"target\":[" + string.Join(",", Enumerable.Range(1, 3000).Select(i => (i * 7919).ToString(System.Globalization.CultureInfo.InvariantCulture))) + "]}" },
    };

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void An_int_list_is_stored_as_its_list_text_before_and_after_a_flush_and_a_reopen(int[] values, string text)
    {
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            // Room for 4 numbers is made beforehand. The lists have 0, 1, 4, 6 and 3,000, so some
            // fit and others must outgrow it.
            store.ReserveIntList("reserved", 4);
            foreach (var key in new[] { "l", "flushed", "reserved" }) store.SetIntList(key, values);
            // Read while still dirty; "flushed" is read only after the flush, so the text is made
            // both before and after writing.
            Assert.Equal(text, store.GetString("l"));
            store.Flush();
            Assert.Equal(text, store.GetString("flushed"));
            store.SetIntList("at_close", values);
        }

        AssertReopenedAsText(text, "l", "flushed", "reserved", "at_close");
    }

    // After a reopen the keys hold plain text entries read from the file: exactly the text.
    private void AssertReopenedAsText(string text, params string[] keys)
    {
        // The caller must have closed its own store by now, because "at_close" reaches the file
        // only through that close.
        using var reopened = SqliteKeyValueStore.Open(DbPath);
        foreach (var key in keys)
        {
            Assert.True(reopened.TryGetEntry(key, out var entry), key);
            Assert.Equal(StoreEntryKind.Text, entry.Kind);
            Assert.Equal(text, entry.TextValue);
        }
        Assert.Equal(0, LogSink.ErrorCount);
    }

    [Fact]
    public void A_list_changed_in_its_own_buffer_is_written_and_the_same_list_again_is_not()
    {
        var list = new List<int> { 3 };
        using (var store = SqliteKeyValueStore.Open(DbPath))
        {
            store.ReserveIntList("dead", 8);
            store.SetIntList("dead", list.ToArray());
            store.Flush();
            // ToArray makes a new array each time, so the store has to compare the numbers and not
            // the reference.
            store.SetIntList("dead", list.ToArray());
            Assert.Equal(0, store.DirtyCount);
            // Same length, other numbers: must not pass for unchanged.
            store.SetIntList("dead", new[] { 4 });
            Assert.Equal(1, store.DirtyCount);
            store.Flush();
            store.SetIntList("dead", new[] { 4, 5 });
            store.Flush();
            // Ten numbers against the 8 reserved: the buffer must grow without losing any of them.
            store.SetIntList("dead", new[] { 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }); // past the room made
            store.Flush();
            store.SetString("text", "{\"target\":[1,2]}");
            store.Flush();
            store.SetIntList("text", new[] { 1, 2 }); // the same text as a list: nothing to write
            Assert.Equal(0, store.DirtyCount);
            // Left dirty on purpose, so that the close has to write a list over a stored text.
            store.SetIntList("text", new[] { 1, 3 });
        }

        using var reopened = SqliteKeyValueStore.Open(DbPath);
        Assert.Equal("{\"target\":[4,5,6,7,8,9,10,11,12,13]}", reopened.GetString("dead"));
        Assert.Equal("{\"target\":[1,3]}", reopened.GetString("text"));
    }

    /// <summary>
    /// Picks the setter that matches the kind of the entry, so a table row goes in through the same
    /// calls as a normal value. Whatever is neither Int nor Float is taken as text and must have a
    /// TextValue.
    /// </summary>
    private static void Set(IKeyValueStore store, string key, StoreEntry entry)
    {
        switch (entry.Kind)
        {
            case StoreEntryKind.Int: store.SetInt(key, entry.IntValue); break;
            case StoreEntryKind.Float: store.SetFloat(key, entry.FloatValue); break;
            default: store.SetString(key, entry.TextValue!); break;
        }
    }
}

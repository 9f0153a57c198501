/*
 * Checks the on-screen save notice against a real SQLite file that a second connection locks. The
 * test makes a flush fail, steps the loop so that the notice can react, then frees the lock and
 * flushes again. The current store and the log sinks are process-wide, so the class swaps them for
 * the test and puts them back in Dispose.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Engine.UI;
using Microsoft.Data.Sqlite;

namespace Burrowkeeps.Tests;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly IKeyValueStore _oldStore = KeyValueStore.Current;
    private readonly TempDir _dir = new();

    public SaveNoticeTests() => Log.SetSinks(new MemoryLogSink());

    /// <summary>
    /// The test's own using has closed the database by now, so the folder can be deleted last.
    /// </summary>
    public void Dispose()
    {
        KeyValueStore.Current = _oldStore;
        Log.SetSinks(new ConsoleLogSink());
        _dir.Dispose();
    }

    [Fact]
    public void The_notice_shows_while_the_save_cannot_be_written_and_goes_when_a_flush_succeeds()
    {
        var loop = new EngineLoop(headless: true);
        var path = _dir.File("save.db");
        using var store = SqliteKeyValueStore.Open(path);
        KeyValueStore.Current = store;
        var notice = SaveNotice.Create();
        loop.Step(1f / 60f);
        Assert.False(notice.GameObject.ActiveSelf);

        using (var other = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            // Another writer holds the database: the flush gives up after its busy timeout.
            other.Open();
            // BEGIN IMMEDIATE takes the write lock at once, without writing anything. Closing the
            // unpooled connection at the end of the block drops the transaction and the lock.
            using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
            store.SetInt("gold", 5);
            store.Flush();
            loop.Step(1f / 60f);
            Assert.True(notice.GameObject.ActiveSelf);
            var text = notice.GameObject.GetComponentInChildren<Text>()!;
            Assert.StartsWith(SaveNotice.Prefix, text.Value);
            Assert.Contains("locked", text.Value);
        }

        // No value is set again: a successful flush alone must clear the problem, and the step
        // after it lets the notice hide.
        store.Flush();
        loop.Step(1f / 60f);
        Assert.False(notice.GameObject.ActiveSelf);
        Assert.Null(store.WriteProblem);
    }
}

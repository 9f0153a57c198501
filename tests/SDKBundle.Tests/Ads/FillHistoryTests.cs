/*
 * Tests FillHistoryStore, which keeps the latest fills up to a limit and saves them as JSON
 * through a persistence interface. Load reads and repairs the stored text, Record adds a fill and
 * writes the document back, and both return null on success or a message when something went
 * wrong. Text keeps the document in memory and can be told to fail, while Doc builds stored
 * documents, including damaged ones. Load comes before Record wherever existing records matter.
 */
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

public sealed class FillHistoryTests
{
    private sealed class Text : IMurelFillHistoryPersistence
    {
        public string Stored = "";
        /// <summary>
        /// When set, the exception is thrown by Read or Write. A failing Write leaves Stored and
        /// Writes as they were.
        /// </summary>
        public Exception? ReadFailure, WriteFailure;
        public int Writes;

        public string Read() => ReadFailure is { } e ? throw e : Stored;

        public void Write(string json)
        {
            if (WriteFailure is { } e) throw e;
            Stored = json;
            Writes++;
        }
    }

    /// <summary>
    /// Takes the records in the given order and next as given, so a test can store a counter or
    /// sequence that Record would not produce.
    /// </summary>
    private static string Doc(long next, params (long seq, string unit, double value)[] records)
    {
        var data = new MurelFillHistoryData { nextSequence = next };
        foreach (var (seq, unit, value) in records) data.records.Add(new MurelFillRecord { sequence = seq, unitId = unit, valueEcpm = value, timestampMs = 100 });
        return FillHistoryStore.Serialize(data);
    }

    private static long[] Sequences(FillHistoryStore s)
    {
        var list = new long[s.Records.Count];
        for (int i = 0; i < list.Length; i++) list[i] = s.Records[i].sequence;
        return list;
    }

    [Fact]
    public void Nothing_stored_gives_an_empty_history_that_starts_at_one()
    {
        var store = new FillHistoryStore(new Text(), 3);
        Assert.Null(store.Load());
        Assert.Empty(store.Records);
        Assert.Equal(1, store.NextSequence);
    }

    [Fact]
    public void Records_load_newest_first_and_the_next_sequence_passes_the_largest()
    {
        // The stored counter says 3 although a record has sequence 7. Load continues at 8, so a
        // new fill cannot share a number with an old one.
        var store = new FillHistoryStore(new Text { Stored = Doc(3, (2, "A", 1), (7, "B", 2)) }, 3);
        Assert.Null(store.Load());
        Assert.Equal([7L, 2L], Sequences(store));
        Assert.Equal(8, store.NextSequence);
    }

    /// <summary>
    /// Columns are the stored text, the limit, the start of the expected message and the sequences
    /// that remain. Six records under a limit of 5 lose the oldest, and that is reported too. An
    /// empty unit or a value that is not a number costs that one record, while text that is not a
    /// usable document gives an empty history.
    /// </summary>
    public static TheoryData<string, int, string?, long[]> Stored => new()
    {
        { Doc(7, (6, "a", 1), (5, "a", 1), (4, "a", 1), (3, "a", 1), (2, "a", 1), (1, "a", 1)), 5, "FillHistoryInvalidRecordsDropped", [6, 5, 4, 3, 2] },
        { Doc(4, (3, "a", 1), (2, "", 1), (1, "b", 1)), 3, "FillHistoryInvalidRecordsDropped", [3, 1] },
        { "{\"nextSequence\":2,\"records\":[5,{\"sequence\":1,\"unitId\":\"a\",\"valueEcpm\":\"x\"},{\"sequence\":1,\"unitId\":\"b\",\"valueEcpm\":3}]}", 3, "FillHistoryInvalidRecordsDropped", [1] },
        { "not json", 3, "FillHistoryCorrupted:", [] },
        { "[1,2]", 3, "FillHistoryCorrupted:empty", [] },
        { "{\"schemaVersion\":9}", 3, "FillHistoryCorrupted:empty", [] },
        { "null", 3, "FillHistoryCorrupted:empty", [] },
        // Sequences beyond 2^53 (or below 1) are numbered again in stored order instead of wrapping.
        { Doc(long.MaxValue, (long.MaxValue, "new", 1), (5, "old", 1)), 3, "FillHistoryInvalidRecordsDropped", [2, 1] },
        { Doc(3, (-4, "new", 1), (2, "old", 1)), 3, "FillHistoryInvalidRecordsDropped", [2, 1] },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Damaged_documents_keep_what_is_sound(string text, int limit, string? message, long[] sequences)
    {
        var store = new FillHistoryStore(new Text { Stored = text }, limit);
        string? result = store.Load();
        if (message is null) Assert.Null(result);
        else Assert.StartsWith(message, result);
        Assert.Equal(sequences, Sequences(store));
    }

    [Fact]
    public void A_renumbered_history_records_new_fills_first()
    {
        var text = new Text { Stored = Doc(long.MaxValue, (long.MaxValue, "new", 1), (5, "old", 1)) };
        var store = new FillHistoryStore(text, 3);
        store.Load();
        // Load has renumbered the two records as 2 and 1, so this fill gets 3 and comes first.
        // Continuing from long.MaxValue would have overflowed.
        Assert.Null(store.Record("next", 2, 200));
        Assert.Equal("next", store.Records[0].unitId);
        Assert.Equal([3L, 2L, 1L], Sequences(store));
        Assert.Equal(4, store.NextSequence);
    }

    [Fact]
    public void Recording_keeps_the_newest_within_the_limit_and_writes_the_compact_form()
    {
        var text = new Text();
        var store = new FillHistoryStore(text, 3);
        store.Load();
        // The fourth fill pushes out u1. Its value of -1000 shows that a negative number is
        // accepted as long as it is finite.
        for (int i = 1; i <= 4; i++) Assert.Null(store.Record("u" + i, i == 4 ? -1000 : i * 1.5, 1000 + i));
        Assert.Equal([4L, 3L, 2L], Sequences(store));
        // The text is compared exactly, so the field order and the number format are part of the
        // check: 2 * 1.5 is written as 3, without decimals.
        Assert.Equal(
            "{\"schemaVersion\":1,\"nextSequence\":5,\"records\":[{\"sequence\":4,\"unitId\":\"u4\",\"valueEcpm\":-1000,\"timestampMs\":1004},"
            + "{\"sequence\":3,\"unitId\":\"u3\",\"valueEcpm\":4.5,\"timestampMs\":1003},{\"sequence\":2,\"unitId\":\"u2\",\"valueEcpm\":3,\"timestampMs\":1002}]}",
            text.Stored);
        var again = new FillHistoryStore(text, 3);
        Assert.Null(again.Load());
        Assert.Equal([4L, 3L, 2L], Sequences(again));
    }

    [Theory]
    [InlineData("", 5.0)]
    [InlineData(null, 5.0)]
    [InlineData("u", double.NaN)]
    [InlineData("u", double.NegativeInfinity)]
    public void Invalid_fills_are_skipped(string? unit, double value)
    {
        var text = new Text();
        var store = new FillHistoryStore(text, 3);
        // A rejected fill uses up no sequence number and causes no write, so the history stays as
        // it was.
        Assert.Equal("FillHistorySkippedInvalidValue", store.Record(unit, value, 1));
        Assert.Equal(0, text.Writes);
        Assert.Equal(1, store.NextSequence);
    }

    [Fact]
    public void Storage_failures_come_back_as_messages()
    {
        var text = new Text { ReadFailure = new IOException("disk gone"), WriteFailure = new IOException("full") };
        // A limit of 0 still keeps one record, which is why b replaces a below. The records change
        // in memory even when the write fails, and the failure is returned rather than thrown.
        var store = new FillHistoryStore(text, 0);
        Assert.Equal("FillHistoryReadFailed:disk gone", store.Load());
        Assert.Equal("FillHistoryWriteFailed:full", store.Record("a", 1, 1));
        Assert.Equal("FillHistoryWriteFailed:full", store.Record("b", 1, 1));
        Assert.Single(store.Records);
        Assert.Equal("b", store.Records[0].unitId);
    }

    [Fact]
    public void By_value_highest_first_then_newest()
    {
        var store = new FillHistoryStore(new Text { Stored = Doc(4, (3, "c", 5), (2, "b", 9), (1, "a", 5)) }, 3);
        store.Load();
        var byValue = store.GetRecentByValueDesc();
        // The value 9 comes first. The two fills at 5 tie, and the higher sequence goes ahead,
        // which gives 2, 3, 1.
        Assert.Equal([2L, 3L, 1L], [byValue[0].sequence, byValue[1].sequence, byValue[2].sequence]);
        // Sorting by value must leave the store's own newest-first order untouched.
        Assert.Equal([3L, 2L, 1L], Sequences(store));
    }
}

using System.Text;
using System.Text.Json;
using Burrowkeeps.Engine.Storage;

namespace Quorvane.Bundles.Internal;

/// <summary>One successful load as the fill history keeps it; field names are the stored member names.</summary>
public sealed class MurelFillRecord
{
    public long sequence;
    public string unitId = "";
    public double valueEcpm;
    public long timestampMs;
}

/// <summary>The stored document of one format's fill history.</summary>
public sealed class MurelFillHistoryData
{
    public int schemaVersion = FillHistoryStore.SCHEMA_VERSION;
    public long nextSequence = 1;
    public List<MurelFillRecord> records = new();
}

/// <summary>Where a fill history is kept.</summary>
public interface IMurelFillHistoryPersistence
{
    /// <summary>The stored text; empty when nothing is stored.</summary>
    string Read();

    void Write(string json);
}

/// <summary>The fill history under one key of the key-value store, flushed at every write.</summary>
public sealed class KeyValueFillHistoryPersistence : IMurelFillHistoryPersistence
{
    private readonly string m_prefsKey;

    public KeyValueFillHistoryPersistence(string prefsKey) => m_prefsKey = prefsKey;

    public string Read()
    {
        var store = KeyValueStore.Current;
        return store.HasKey(m_prefsKey) ? store.GetString(m_prefsKey, "") : "";
    }

    public void Write(string json)
    {
        var store = KeyValueStore.Current;
        store.SetString(m_prefsKey, json);
        store.Flush();
    }
}

/// <summary>
/// The last few fills of one format with their eCPM, newest first, so that the next cycle (also after
/// a restart) starts at the tier that paid best recently. Every failure comes back as a message.
/// </summary>
public sealed class FillHistoryStore
{
    public const int SCHEMA_VERSION = 1;

    /// <summary>Sequences beyond this stop being exact doubles for other readers and wrap soon after.</summary>
    public const long MAX_SEQUENCE = 1L << 53;

    private readonly IMurelFillHistoryPersistence m_persistence;
    private readonly int m_maxRecords;
    private MurelFillHistoryData m_data = new();

    public FillHistoryStore(IMurelFillHistoryPersistence persistence, int maxRecords)
    {
        m_persistence = persistence ?? throw new ArgumentNullException(nameof(persistence));
        m_maxRecords = Math.Max(1, maxRecords);
    }

    public FillHistoryStore(IMurelFillHistoryPersistence persistence) : this(persistence, MurelFormatProfile.Interstitial.HistoryMaxRecords)
    {
    }

    public int MaxRecords => m_maxRecords;
    public IReadOnlyList<MurelFillRecord> Records => m_data.records;
    public long NextSequence => m_data.nextSequence;

    /// <summary>Reads the stored document; none, or a message for the caller's warning.</summary>
    public string? Load()
    {
        m_data = new MurelFillHistoryData();
        string text;
        try
        {
            text = m_persistence.Read();
        }
        catch (Exception e)
        {
            return "FillHistoryReadFailed:" + e.Message;
        }
        if (string.IsNullOrEmpty(text)) return null;

        List<MurelFillRecord?>? stored;
        long storedNext;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (!TryReadDocument(doc.RootElement, out stored, out storedNext)) return "FillHistoryCorrupted:empty";
        }
        catch (Exception e)
        {
            return "FillHistoryCorrupted:" + e.Message;
        }

        var kept = new List<MurelFillRecord>();
        bool damaged = storedNext > MAX_SEQUENCE;
        foreach (var r in stored!)
        {
            if (r is null || string.IsNullOrEmpty(r.unitId) || !double.IsFinite(r.valueEcpm)) continue;
            if (r.sequence < 1 || r.sequence > MAX_SEQUENCE) damaged = true;
            kept.Add(r);
        }

        if (damaged)
        {
            // Sequences this far out would wrap at the next record and sort every new fill last. The
            // stored order is newest first, so the kept records are numbered again in that order.
            if (kept.Count > m_maxRecords) kept.RemoveRange(m_maxRecords, kept.Count - m_maxRecords);
            for (int i = 0; i < kept.Count; i++) kept[i].sequence = kept.Count - i;
            m_data.records = kept;
            m_data.nextSequence = kept.Count + 1;
            return "FillHistoryInvalidRecordsDropped";
        }

        long largest = 0;
        foreach (var r in kept) largest = Math.Max(largest, r.sequence);
        kept.Sort((a, b) => b.sequence.CompareTo(a.sequence));
        if (kept.Count > m_maxRecords) kept.RemoveRange(m_maxRecords, kept.Count - m_maxRecords);
        m_data.records = kept;
        m_data.nextSequence = Math.Max(storedNext, largest + 1);
        return kept.Count != stored.Count ? "FillHistoryInvalidRecordsDropped" : null;
    }

    /// <summary>Puts a fill in front and rewrites the whole document; none, or a message.</summary>
    public string? Record(string? unitId, double valueEcpm, long timestampMs)
    {
        if (string.IsNullOrEmpty(unitId) || !double.IsFinite(valueEcpm)) return "FillHistorySkippedInvalidValue";
        m_data.records.Insert(0, new MurelFillRecord { sequence = m_data.nextSequence, unitId = unitId, valueEcpm = valueEcpm, timestampMs = timestampMs });
        m_data.nextSequence += 1;
        if (m_data.records.Count > m_maxRecords) m_data.records.RemoveRange(m_maxRecords, m_data.records.Count - m_maxRecords);
        try
        {
            m_persistence.Write(Serialize(m_data));
        }
        catch (Exception e)
        {
            return "FillHistoryWriteFailed:" + e.Message;
        }
        return null;
    }

    /// <summary>A copy by value, highest first; equal values newest first.</summary>
    public List<MurelFillRecord> GetRecentByValueDesc()
    {
        var list = new List<MurelFillRecord>(m_data.records);
        list.Sort((a, b) =>
        {
            int byValue = b.valueEcpm.CompareTo(a.valueEcpm);
            return byValue != 0 ? byValue : b.sequence.CompareTo(a.sequence);
        });
        return list;
    }

    public static string Serialize(MurelFillHistoryData data)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("schemaVersion", data.schemaVersion);
            w.WriteNumber("nextSequence", data.nextSequence);
            w.WriteStartArray("records");
            foreach (var r in data.records)
            {
                w.WriteStartObject();
                w.WriteNumber("sequence", r.sequence);
                w.WriteString("unitId", r.unitId);
                w.WriteNumber("valueEcpm", r.valueEcpm);
                w.WriteNumber("timestampMs", r.timestampMs);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // Members of the wrong kind read as missing; a record that is not an object is a missing record.
    private static bool TryReadDocument(JsonElement root, out List<MurelFillRecord?>? records, out long nextSequence)
    {
        records = null;
        nextSequence = 1;
        if (root.ValueKind != JsonValueKind.Object) return false;
        if (root.TryGetProperty("nextSequence", out var next) && next.ValueKind == JsonValueKind.Number && next.TryGetInt64(out var n)) nextSequence = n;
        if (!root.TryGetProperty("records", out var list) || list.ValueKind != JsonValueKind.Array) return false;
        records = new List<MurelFillRecord?>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                records.Add(null);
                continue;
            }
            var r = new MurelFillRecord { unitId = "", valueEcpm = double.NaN };
            if (item.TryGetProperty("sequence", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var sv)) r.sequence = sv;
            if (item.TryGetProperty("unitId", out var u) && u.ValueKind == JsonValueKind.String) r.unitId = u.GetString() ?? "";
            if (item.TryGetProperty("valueEcpm", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var vv)) r.valueEcpm = vv;
            if (item.TryGetProperty("timestampMs", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out var tv)) r.timestampMs = tv;
            records.Add(r);
        }
        return true;
    }
}

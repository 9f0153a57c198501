/*
 * Turns a navigation graph into one self-checking byte array and back. Write builds the payload
 * first, because the header in front of it holds that payload's length and checksum. Read tests
 * the header, then walks the payload with SpanReader in the same order Write used, so a field
 * added to one must go into the other. Refused input gives null and a reason in error.
 */
using System.Buffers.Binary;
using System.Text;

namespace Burrowkeeps.Engine;

/// <summary>One floor of a graph: a flat grid of cells at one height, each cell there or not.</summary>
internal sealed class NavLayerData
{
    public float Y;
    public float OriginX;
    public float OriginZ;
    public int Width;
    public int Depth;
    /// <summary>
    /// Needs exactly Width * Depth entries: Write stores one bit per entry, while Read works out
    /// the count from the two sizes.
    /// </summary>
    public bool[] Cells = [];
}

/// <summary>The graph as it is stored: cell size, tile size and floors.</summary>
internal sealed class NavGraphData
{
    public float CellSize = 0.5f;
    public int TileSize = 16;
    public List<NavLayerData> Layers = new();
}

/// <summary>
/// The stored graph: "BKNV", a format version, the payload's length and its CRC-32, then the payload
/// (cell size, tile size, and per floor its height, origin, size and one bit per cell). Everything is
/// little-endian, so a graph baked on one machine loads on any other.
/// </summary>
internal static class NavFormat
{
    /// <summary>
    /// Read takes this exact number, so a layout change needs a new one, and graphs stored before
    /// it are then refused.
    /// </summary>
    public const ushort Version = 1;
    private const int HeaderSize = 16;
    private static ReadOnlySpan<byte> Magic => "BKNV"u8;
    private const int MaxCells = 2 * 1024 * 1024; // half a square kilometre at half-metre cells

    public static byte[] Write(NavGraphData g)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(g.CellSize);
            w.Write(g.TileSize);
            w.Write(g.Layers.Count);
            foreach (var l in g.Layers)
            {
                w.Write(l.Y);
                w.Write(l.OriginX);
                w.Write(l.OriginZ);
                w.Write(l.Width);
                w.Write(l.Depth);
                // Rounded up to whole bytes, lowest bit first: 11 cells take 2 bytes, and cell 10
                // is bit 2 of byte 1.
                var bits = new byte[(l.Cells.Length + 7) / 8];
                for (int i = 0; i < l.Cells.Length; i++)
                    if (l.Cells[i]) bits[i >> 3] |= (byte)(1 << (i & 7));
                w.Write(bits);
            }
        }
        var payload = ms.ToArray();
        var result = new byte[HeaderSize + payload.Length];
        Magic.CopyTo(result);
        BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(4), Version);
        BinaryPrimitives.WriteUInt16LittleEndian(result.AsSpan(6), 0);
        BinaryPrimitives.WriteInt32LittleEndian(result.AsSpan(8), payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(result.AsSpan(12), Crc32(payload));
        payload.CopyTo(result, HeaderSize);
        return result;
    }

    /// <summary>Reads a stored graph; null with the reason when it is not one we can trust.</summary>
    public static NavGraphData? Read(ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        if (data.Length < HeaderSize || !data[..4].SequenceEqual(Magic)) { error = "not a navigation graph"; return null; }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version) { error = "format version " + version + " (this build reads " + Version + ")"; return null; }
        int length = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        if (length < 0 || length != data.Length - HeaderSize) { error = "length does not match"; return null; }
        var payload = data[HeaderSize..];
        // A match only shows the payload is as it was written. Write checks no ranges, so the
        // tests below are still needed.
        if (Crc32(payload) != BinaryPrimitives.ReadUInt32LittleEndian(data[12..])) { error = "checksum does not match"; return null; }

        var r = new SpanReader(payload);
        var g = new NavGraphData { CellSize = r.Float(), TileSize = r.Int() };
        int layers = r.Int();
        // Written as a negated range so that NaN, which fails these comparisons, is refused too.
        if (!(g.CellSize >= 0.05f && g.CellSize <= 10f)) { error = "bad cell size"; return null; }
        if (g.TileSize < 4 || g.TileSize > 64) { error = "bad tile size"; return null; }
        if (layers < 0 || layers > 64) { error = "bad floor count"; return null; }
        long total = 0;
        for (int i = 0; i < layers && r.Ok; i++)
        {
            var l = new NavLayerData { Y = r.Float(), OriginX = r.Float(), OriginZ = r.Float(), Width = r.Int(), Depth = r.Int() };
            if (!float.IsFinite(l.Y) || !float.IsFinite(l.OriginX) || !float.IsFinite(l.OriginZ)) { error = "bad floor position"; return null; }
            // Multiplied as long: 65536 by 65536 would wrap to 0 as int and pass the limit. Once
            // within it, the int product below cannot overflow.
            if (l.Width < 1 || l.Depth < 1 || (long)l.Width * l.Depth > MaxCells) { error = "bad floor size"; return null; }
            total += (long)l.Width * l.Depth;
            if (total > MaxCells) { error = "too many cells"; return null; }
            int n = l.Width * l.Depth;
            var bits = r.Bytes((n + 7) / 8);
            // A failed read gives an empty span, which the loop below would index past; the check
            // after the floors reports it.
            if (!r.Ok) break;
            l.Cells = new bool[n];
            for (int c = 0; c < n; c++) l.Cells[c] = (bits[c >> 3] & (1 << (c & 7))) != 0;
            g.Layers.Add(l);
        }
        // Tested before AtEnd, since a failed read leaves the position unmoved and could otherwise
        // be reported as trailing bytes.
        if (!r.Ok) { error = "cut short"; return null; }
        if (!r.AtEnd) { error = "trailing bytes"; return null; }
        return g;
    }

    private ref struct SpanReader(ReadOnlySpan<byte> span)
    {
        private readonly ReadOnlySpan<byte> _span = span;
        private int _pos;
        public bool Ok { get; private set; } = true;
        public readonly bool AtEnd => _pos == _span.Length;

        private ReadOnlySpan<byte> Take(int n)
        {
            // Failure sticks: after one short read the later ones fail too, giving 0 or an empty
            // span, so Ok can be tested once after several reads.
            if (!Ok || n < 0 || _pos + n > _span.Length) { Ok = false; return default; }
            var s = _span.Slice(_pos, n);
            _pos += n;
            return s;
        }

        public float Float() { var s = Take(4); return Ok ? BinaryPrimitives.ReadSingleLittleEndian(s) : 0f; }
        public int Int() { var s = Take(4); return Ok ? BinaryPrimitives.ReadInt32LittleEndian(s) : 0; }
        public ReadOnlySpan<byte> Bytes(int n) => Take(n);
    }

    private static readonly uint[] s_crcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            // Low bit first: entry 128 shifts down to 1 in seven steps, and the eighth leaves
            // 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Crc32(ReadOnlySpan<byte> data)
    {
        // Starting from all ones makes leading zero bytes count; with the final inversion, empty
        // data gives 0.
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = s_crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}

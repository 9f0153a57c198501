/*
 * Draws sprite definitions and packs them into PNG pages, each with a JSON manifest of positions.
 * AtlasWriter.Write sorts the definitions, fills a page shelf by shelf, paints each sprite on its
 * own Canvas and copies it into the page's pixel buffer. Png.Encode then turns that buffer into
 * file bytes, using Chunk, BE and the CRC helpers.
 */
using System.IO.Compression;
using System.Text;

namespace Burrowkeeps.Tools.SpriteGen;

/// <summary>One sprite to draw: its name, pixel size, 9-slice border (left, bottom, right, top) and painter.</summary>
public sealed record SpriteDef(string Name, int W, int H, Action<Canvas> Draw, int[]? Border = null, float Margin = 0f);

/// <summary>
/// Packs the sprites of one atlas into pages of shelves and writes each page as a PNG with its
/// ".atlas.json" manifest. Order, packing and compression depend only on the definitions, so a rerun
/// writes the same bytes.
/// </summary>
public static class AtlasWriter
{
    public const int PageWidth = 1024;
    public const int MaxPageHeight = 2048;
    private const int Pad = 2;

    /// <summary>
    /// Returns the number of pages written, which is 0 for an empty list.
    /// </summary>
    public static int Write(string dir, string atlasName, IReadOnlyList<SpriteDef> defs)
    {
        Directory.CreateDirectory(dir);
        // Clears pages left from an earlier run that made more of them. It removes all matching
        // files in dir, so each atlas needs a directory to itself.
        foreach (var old in Directory.GetFiles(dir, "*.atlas.json")) File.Delete(old);
        foreach (var old in Directory.GetFiles(dir, "*.png")) File.Delete(old);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var d in defs)
            if (!names.Add(d.Name)) throw new InvalidOperationException("sprite " + d.Name + " defined twice in " + atlasName);

        // Tall first, then by name: a stable order that packs shelves well.
        var order = defs.OrderByDescending(d => d.H).ThenBy(d => d.Name, StringComparer.Ordinal).ToList();
        int page = 0, written = 0;
        // Each round makes one page and must place at least one sprite for the loop to end. With
        // the padding, a sprite can be at most 1020 wide and 2044 high.
        while (written < order.Count)
        {
            var placed = new List<(SpriteDef def, int x, int y)>();
            int x = Pad, y = Pad, shelf = 0;
            while (written < order.Count)
            {
                var d = order[written];
                // Starts a new shelf when the sprite would cross the right edge. With sprites 100
                // wide, x runs 2, 104 and so on to 920; the eleventh wraps, and after a shelf 60
                // high y goes from 2 to 64.
                if (x + d.W + Pad > PageWidth) { x = Pad; y += shelf + Pad; shelf = 0; }
                // The sprite is not counted as written, so it becomes the first one on the next
                // page.
                if (y + d.H + Pad > MaxPageHeight) break;
                placed.Add((d, x, y));
                x += d.W + Pad;
                shelf = Math.Max(shelf, d.H);
                written++;
            }
            // Rounds the used height up to a multiple of 4: 65 becomes 68, and 64 stays 64.
            int height = (y + shelf + Pad + 3) / 4 * 4;
            var pixels = new byte[PageWidth * height * 4];
            var json = new StringBuilder("{\n  \"sprites\": [\n");
            for (int i = 0; i < placed.Count; i++)
            {
                var (d, px, py) = placed[i];
                var c = new Canvas(d.W, d.H, d.Margin);
                d.Draw(c);
                var rgba = c.ToRgba();
                // Copied row by row because a page row is longer than a sprite row. A sprite at x
                // 104, y 2 starts at byte (2 * 1024 + 104) * 4 = 8608.
                for (int row = 0; row < d.H; row++)
                    Buffer.BlockCopy(rgba, row * d.W * 4, pixels, ((py + row) * PageWidth + px) * 4, d.W * 4);
                json.Append("    {\"name\": \"").Append(d.Name).Append("\", \"x\": ").Append(px).Append(", \"y\": ").Append(py)
                    .Append(", \"w\": ").Append(d.W).Append(", \"h\": ").Append(d.H);
                if (d.Border is { } b) json.Append(", \"border\": [").Append(string.Join(", ", b)).Append(']');
                json.Append('}').Append(i + 1 < placed.Count ? ",\n" : "\n");
            }
            json.Append("  ]\n}\n");
            // A slash would be read as a folder, so "ui/main" gives "ui_main" for the first page
            // and "ui_main_1" for the second.
            string sheet = atlasName.Replace('/', '_') + (page == 0 ? "" : "_" + page);
            File.WriteAllBytes(Path.Combine(dir, sheet + ".png"), Png.Encode(PageWidth, height, pixels));
            File.WriteAllText(Path.Combine(dir, sheet + ".atlas.json"), json.ToString(), new UTF8Encoding(false));
            page++;
        }
        return page;
    }
}

/// <summary>A plain RGBA PNG writer (no filtering, zlib at the smallest size).</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    public static byte[] Encode(int w, int h, byte[] rgba)
    {
        var raw = new byte[(w * 4 + 1) * h];
        // Each row is preceded by one byte left at zero, PNG's filter type for no filtering. With
        // w = 2 a row takes 9 bytes, so the second row's pixels start at 10.
        for (int y = 0; y < h; y++) Buffer.BlockCopy(rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        byte[] z;
        using (var ms = new MemoryStream())
        {
            // The stream writes its last block and checksum when disposed, so this using must end
            // before ms is read.
            using (var zs = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
            z = ms.ToArray();
        }
        using var o = new MemoryStream();
        o.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w);
        BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", z);
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone while the CRC
    /// covers type and data, which is why those two are joined in one array.
    /// </summary>
    private static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, (uint)data.Length);
        o.Write(len);
        var td = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        o.Write(td);
        var crc = new byte[4];
        BE(crc, 0, Crc(td));
        o.Write(crc);
    }

    /// <summary>
    /// PNG stores integers with the high byte first: 1024 becomes 0, 0, 4, 0.
    /// </summary>
    private static void BE(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFF;
    }

    /// <summary>
    /// Precomputes the CRC-32 step for each byte value, eight shifts at a time, so that Crc needs
    /// one lookup per byte.
    /// </summary>
    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

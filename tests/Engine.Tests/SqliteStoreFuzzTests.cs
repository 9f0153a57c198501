using Burrowkeeps.Engine.Storage;

namespace Burrowkeeps.Engine.Tests;

/// <summary>
/// Damaged saves made at random from a seed: bits flipped, bytes overwritten, the file cut short,
/// journals and WALs of noise beside it. Whatever the damage, opening never throws, the store can
/// always be written and read back, and a file moved aside is the file as it was found.
/// </summary>
public sealed class SqliteStoreFuzzTests : StoreTestBase
{
    private const int Rounds = 30;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Damaged_saves_never_break_the_store_nor_lose_the_damaged_bytes(int seed)
    {
        var random = new Random(seed);
        string pristine = Path.Combine(Folder, "pristine.db");
        using (var store = SqliteKeyValueStore.Open(pristine))
        {
            for (int i = 0; i < 400; i++)
            {
                if (i % 3 == 0) store.SetInt("i" + i, random.Next());
                else if (i % 3 == 1) store.SetFloat("f" + i, (float)random.NextDouble());
                else store.SetString("s" + i, new string((char)('a' + i % 26), random.Next(1, 200)));
            }
        }
        byte[] good = File.ReadAllBytes(pristine);

        for (int round = 0; round < Rounds; round++)
        {
            foreach (var old in Directory.GetFiles(Folder, "save.db*")) File.Delete(old);
            byte[] damaged = Damage(random, good);
            File.WriteAllBytes(DbPath, damaged);
            byte[]? side = null;
            string sideSuffix = random.Next(3) switch { 0 => "-journal", 1 => "-wal", _ => "" };
            if (sideSuffix.Length > 0)
            {
                side = new byte[random.Next(1, 9000)];
                random.NextBytes(side);
                File.WriteAllBytes(DbPath + sideSuffix, side);
            }
            LogSink.Clear();

            using (var store = SqliteKeyValueStore.Open(DbPath))
            {
                Assert.True(store.IsPersistent, "round " + round);
                store.SetInt("after", round);
            }
            using (var reopened = SqliteKeyValueStore.Open(DbPath))
                Assert.Equal(round, reopened.GetInt("after", -1));

            var moved = Directory.GetFiles(Folder, "save.db.corrupt-*").Where(f => !f.EndsWith("-journal") && !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
            if (moved.Length == 0) continue;
            var aside = Assert.Single(moved);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            // A journal is kept as found beside the moved file (a WAL of pure noise may be dropped by SQLite itself).
            if (sideSuffix == "-journal" && File.Exists(aside + "-journal")) Assert.Equal(side, File.ReadAllBytes(aside + "-journal"));
            Assert.Empty(Directory.GetFiles(Folder, "*before-journal*"));
            foreach (var f in Directory.GetFiles(Folder, "save.db.corrupt-*")) File.Delete(f);
        }
    }

    private static byte[] Damage(Random random, byte[] good)
    {
        var bytes = (byte[])good.Clone();
        switch (random.Next(4))
        {
            case 0:
                for (int i = random.Next(1, 8); i > 0; i--) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return bytes;
            case 1:
                int at = random.Next(bytes.Length), length = Math.Min(random.Next(1, 600), bytes.Length - at);
                random.NextBytes(bytes.AsSpan(at, length));
                return bytes;
            case 2:
                return bytes[..random.Next(1, bytes.Length)];
            default:
                // The header only: page size, versions, counters.
                for (int i = random.Next(1, 4); i > 0; i--) bytes[16 + random.Next(84)] = (byte)random.Next(256);
                return bytes;
        }
    }
}

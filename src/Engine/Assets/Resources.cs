using System.Buffers.Binary;
using System.Text.Json;

namespace Burrowkeeps.Engine;

/// <summary>
/// Loads shipped assets by path ("refdata/units", "Atlas/UI/btn_ok", "Sound/bgm", "Prefab/World/BaseEnv"),
/// synchronously, with a cache. Scene templates and other code-made assets are registered factories;
/// everything else comes from files under <see cref="RootDirectory"/>: text (.txt, .json, .bytes),
/// sounds (.wav, .ogg), sprites (a .png per sprite, or an atlas: a .png with a ".atlas.json" manifest
/// beside it). A miss returns null, and so does an asset of another kind than the one asked for.
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg"];

    private static readonly Dictionary<string, Func<Asset>> s_factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, AssetKind), Asset> s_cache = new();
    private static readonly Dictionary<string, int> s_loadCounts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Dictionary<string, Sprite>?> s_atlasIndex = new(StringComparer.Ordinal);
    private static string? s_root;

    private enum AssetKind { Any, Text, Sprite, Texture, Audio, Code }

    /// <summary>The folder of shipped files; by default "Resources" beside the program.</summary>
    public static string RootDirectory
    {
        get => s_root ??= System.IO.Path.Combine(AppContext.BaseDirectory, "Resources");
        set { s_root = value; ClearCache(); }
    }

    /// <summary>Paths of every registered code asset, templates included.</summary>
    public static IReadOnlyCollection<string> RegisteredPaths => s_factories.Keys;

    /// <summary>Registers an asset made in code (a behaviour tree, a material). The factory runs on the first load.</summary>
    public static void Register(string path, Func<Asset> factory)
    {
        s_factories[Normalize(path)] = factory;
        s_cache.Remove((Normalize(path), AssetKind.Code));
    }

    /// <summary>Registers a scene template under its path; the template's name is the last part of the path.</summary>
    public static void RegisterTemplate(string path, Action<GameObject> build, bool active = true) =>
        RegisterTemplate(path, static n => new GameObject(n), build, active);

    /// <summary>Registers a template whose root has a special transform (a UI rect transform, say).</summary>
    public static void RegisterTemplate<TTransform>(string path, Action<GameObject> build, bool active = true)
        where TTransform : Transform, new() =>
        RegisterTemplate(path, static n => GameObject.Create<TTransform>(n), build, active);

    private static void RegisterTemplate(string path, Func<string, GameObject> createRoot, Action<GameObject> build, bool active)
    {
        path = Normalize(path);
        string name = LastPart(path);
        Register(path, () => new GameObjectTemplate(name, createRoot, build, active));
    }

    public static bool IsRegistered(string path) => s_factories.ContainsKey(Normalize(path));

    /// <summary>How many times the path was asked for (cached answers included).</summary>
    public static int LoadCount(string path) => s_loadCounts.GetValueOrDefault(Normalize(path));

    /// <summary>Any asset at the path: a code asset first, then text, sound, sprite.</summary>
    public static Asset? Load(string path) => Load(path, AssetKind.Any);

    /// <summary>The asset at the path if it is a <typeparamref name="T"/>; null otherwise.</summary>
    public static T? Load<T>(string path) where T : Asset
    {
        var kind = typeof(T) == typeof(TextAsset) ? AssetKind.Text
            : typeof(T) == typeof(Sprite) ? AssetKind.Sprite
            : typeof(T) == typeof(Texture) ? AssetKind.Texture
            : typeof(T) == typeof(AudioClip) ? AssetKind.Audio
            : typeof(T) == typeof(Asset) ? AssetKind.Any
            : AssetKind.Code;
        return Load(path, kind, typeof(T)) as T;
    }

    private static Asset? Load(string path, AssetKind kind, Type? type = null)
    {
        path = Normalize(path);
        s_loadCounts[path] = s_loadCounts.GetValueOrDefault(path) + 1;
        if (kind == AssetKind.Any)
        {
            foreach (var k in (ReadOnlySpan<AssetKind>)[AssetKind.Code, AssetKind.Text, AssetKind.Audio, AssetKind.Sprite])
            {
                var a = LoadKind(path, k);
                if (a is not null) return a;
            }
            Miss(path);
            return null;
        }
        // An asset made in code may stand at any path, of any kind.
        var asset = kind != AssetKind.Code && s_factories.ContainsKey(path) ? LoadKind(path, AssetKind.Code) : null;
        if (asset is not null && type is not null && !type.IsInstanceOfType(asset)) asset = null;
        asset ??= LoadKind(path, kind);
        if (asset is null) Miss(path);
        return asset;
    }

    private static void Miss(string path) => Log.Debug("Resources: nothing at " + path);

    private static Asset? LoadKind(string path, AssetKind kind)
    {
        if (s_cache.TryGetValue((path, kind), out var cached)) return cached;
        Asset? asset;
        try
        {
            asset = kind switch
            {
                AssetKind.Code => LoadCode(path),
                AssetKind.Text => LoadText(path),
                AssetKind.Audio => LoadAudio(path),
                AssetKind.Sprite => LoadSprite(path),
                AssetKind.Texture => LoadTexture(path),
                _ => null,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Error("Resources: cannot read " + path + ": " + e.Message);
            asset = null;
        }
        if (asset is null) return null;
        if (asset.Path.Length == 0) asset.Path = path;
        if (asset.Name.Length == 0) asset.Name = LastPart(path);
        s_cache[(path, kind)] = asset;
        return asset;
    }

    private static Asset? LoadCode(string path)
    {
        if (!s_factories.TryGetValue(path, out var factory)) return null;
        return factory();
    }

    private static string? FindFile(string path, string[] extensions)
    {
        var basePath = System.IO.Path.Combine(RootDirectory, path);
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static Asset? LoadText(string path)
    {
        var file = FindFile(path, TextExtensions);
        return file is null ? null : new TextAsset(LastPart(path), File.ReadAllBytes(file));
    }

    private static Asset? LoadAudio(string path)
    {
        var file = FindFile(path, SoundExtensions);
        if (file is null) return null;
        float length = 0f;
        int rate = 0, channels = 0;
        if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            ReadWavHeader(file, out length, out rate, out channels);
        return new AudioClip(LastPart(path), file, length, rate, channels);
    }

    private static Texture? LoadTexture(string path)
    {
        var file = FindFile(path, [".png"]);
        if (file is null) return null;
        var (w, h) = ReadPngSize(file);
        return new Texture(LastPart(path), file, w, h);
    }

    private static Asset? LoadSprite(string path)
    {
        // A picture of its own wins; otherwise look the name up in the atlases of its folder.
        var tex = LoadKind(path, AssetKind.Texture) as Texture;
        if (tex is not null) return new Sprite(tex.Name, tex, new RectInt(0, 0, tex.Width, tex.Height));
        int slash = path.LastIndexOf('/');
        string folder = slash < 0 ? "" : path[..slash];
        var index = AtlasIndex(folder);
        return index is not null && index.TryGetValue(LastPart(path), out var s) ? s : null;
    }

    private static Dictionary<string, Sprite>? AtlasIndex(string folder)
    {
        if (s_atlasIndex.TryGetValue(folder, out var index)) return index;
        var dir = System.IO.Path.Combine(RootDirectory, folder);
        if (Directory.Exists(dir))
        {
            foreach (var manifest in Directory.GetFiles(dir, "*.atlas.json").Order(StringComparer.Ordinal))
            {
                var sheetName = System.IO.Path.GetFileName(manifest)[..^".atlas.json".Length];
                var sheetFile = System.IO.Path.Combine(dir, sheetName + ".png");
                if (!File.Exists(sheetFile))
                {
                    Log.Error("Resources: atlas manifest without its picture: " + manifest);
                    continue;
                }
                var (w, h) = ReadPngSize(sheetFile);
                var tex = new Texture(sheetName, sheetFile, w, h) { Path = folder.Length == 0 ? sheetName : folder + "/" + sheetName };
                index ??= new Dictionary<string, Sprite>(StringComparer.Ordinal);
                ReadManifest(manifest, tex, index);
            }
        }
        s_atlasIndex[folder] = index;
        return index;
    }

    private static void ReadManifest(string manifest, Texture tex, Dictionary<string, Sprite> index)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(manifest));
        if (!doc.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
        {
            Log.Error("Resources: atlas manifest has no \"sprites\" list: " + manifest);
            return;
        }
        foreach (var s in sprites.EnumerateArray())
        {
            // A hand-edited manifest may hold anything: an entry of the wrong shape is skipped, never thrown out of a load.
            if (s.ValueKind != JsonValueKind.Object
                || !s.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } name
                || !TryInt(s, "x", out int x) || !TryInt(s, "y", out int y) || !TryInt(s, "w", out int sw) || !TryInt(s, "h", out int sh)
                || sw <= 0 || sh <= 0 || x < 0 || y < 0 || x + sw > tex.Width || y + sh > tex.Height)
            {
                Log.Error("Resources: bad sprite entry in " + manifest + ": " + s.GetRawText());
                continue;
            }
            var pivot = new System.Numerics.Vector2(
                s.TryGetProperty("px", out var px) && px.ValueKind == JsonValueKind.Number && px.TryGetSingle(out var pxv) ? pxv : 0.5f,
                s.TryGetProperty("py", out var py) && py.ValueKind == JsonValueKind.Number && py.TryGetSingle(out var pyv) ? pyv : 0.5f);
            var sprite = new Sprite(name, tex, new RectInt(x, y, sw, sh), pivot) { Border = ReadBorder(s, sw, sh, manifest, name) };
            if (!index.TryAdd(name, sprite))
                Log.Error("Resources: sprite " + name + " appears twice in the atlases of " + tex.Path);
        }
    }

    /// <summary>
    /// The optional 9-slice border "border": [left, bottom, right, top] in pixels. A border that is not
    /// four whole numbers, or that does not fit the sprite, is dropped with a log line: the sprite is
    /// then drawn unsliced rather than torn.
    /// </summary>
    private static System.Numerics.Vector4 ReadBorder(JsonElement s, int w, int h, string manifest, string name)
    {
        if (!s.TryGetProperty("border", out var b)) return System.Numerics.Vector4.Zero;
        Span<int> v = stackalloc int[4];
        bool ok = b.ValueKind == JsonValueKind.Array && b.GetArrayLength() == 4;
        if (ok)
        {
            int i = 0;
            foreach (var e in b.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out v[i]) || v[i] < 0) { ok = false; break; }
                i++;
            }
        }
        if (ok && (v[0] + v[2] > w || v[1] + v[3] > h)) ok = false;
        if (!ok)
        {
            Log.Error("Resources: bad border of sprite " + name + " in " + manifest + ": " + b.GetRawText());
            return System.Numerics.Vector4.Zero;
        }
        return new System.Numerics.Vector4(v[0], v[1], v[2], v[3]);
    }

    private static bool TryInt(JsonElement e, string prop, out int value)
    {
        value = 0;
        return e.TryGetProperty(prop, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    /// <summary>Width and height from a PNG's header chunk.</summary>
    internal static (int Width, int Height) ReadPngSize(string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = File.OpenRead(file))
            if (fs.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException("not a PNG: " + file);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException("not a PNG: " + file);
        return (BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4)), BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4)));
    }

    /// <summary>Length and format of a RIFF/WAVE file, from its "fmt " and "data" chunks.</summary>
    internal static void ReadWavHeader(string file, out float length, out int sampleRate, out int channels)
    {
        length = 0f; sampleRate = 0; channels = 0;
        using var fs = File.OpenRead(file);
        using var r = new BinaryReader(fs);
        if (fs.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) throw new InvalidDataException("not a WAV file: " + file);
        r.ReadUInt32();
        if (r.ReadUInt32() != 0x45564157 /* WAVE */) throw new InvalidDataException("not a WAV file: " + file);
        int blockAlign = 0;
        while (fs.Position + 8 <= fs.Length)
        {
            uint id = r.ReadUInt32();
            uint size = r.ReadUInt32();
            long next = fs.Position + size + (size & 1);
            if (id == 0x20746D66 /* fmt  */ && size >= 16)
            {
                r.ReadUInt16();
                channels = r.ReadUInt16();
                sampleRate = (int)r.ReadUInt32();
                r.ReadUInt32();
                blockAlign = r.ReadUInt16();
            }
            else if (id == 0x61746164 /* data */)
            {
                if (sampleRate > 0 && blockAlign > 0) length = (float)((double)size / blockAlign / sampleRate);
                return;
            }
            fs.Position = next;
        }
    }

    /// <summary>Forgets loaded assets (registrations stay); the next loads read again.</summary>
    public static void ClearCache()
    {
        s_cache.Clear();
        s_atlasIndex.Clear();
    }

    /// <summary>Forgets registrations, cache and counters (tests).</summary>
    public static void Reset()
    {
        s_factories.Clear();
        s_loadCounts.Clear();
        ClearCache();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastPart(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

/*
 * Exercises Resources against files in a temporary directory and against templates and assets
 * registered in code. Each file test puts its data under _root with Write, then loads it by a path
 * that has no extension. The constructor points Resources.RootDirectory at that directory, so
 * Write and Resources.Load agree on where a relative path starts. Png and Wav build just enough
 * bytes for a size or a length to be read, which spares the tests any binary fixtures.
 */
using System.Buffers.Binary;
using System.Numerics;
using Burrowkeeps.Engine;

namespace Burrowkeeps.Engine.Tests.Modules;

public sealed class AssetsTests : ModuleTest
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty
    /// directory of its own.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("bk-res").FullName;

    public AssetsTests() => Resources.RootDirectory = _root;

    public override void Dispose()
    {
        // The base teardown runs while the files still exist; the recursive delete then also takes
        // the folders Write created.
        base.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Creates the folders on the way, so a test can name a nested path at once. An existing file
    /// is overwritten.
    /// </summary>
    private string Write(string rel, byte[] bytes)
    {
        var f = Path.Combine(_root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, bytes);
        return f;
    }

    /// <summary>
    /// Holds only the 8-byte signature and one 25-byte IHDR chunk. Bit depth, colour type and
    /// checksum stay zero and no pixels follow, so the result serves for reading a size, not for
    /// decoding.
    /// </summary>
    internal static byte[] Png(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores integers with the high byte first. The width begins at 16, after 8 signature,
        // 4 length and 4 type bytes, and the height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    /// <summary>
    /// Builds silent 16-bit mono PCM. A sample takes two bytes, which is why both the byte rate and
    /// the data size are doubled.
    /// </summary>
    internal static byte[] Wav(int sampleRate, int samples)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the fmt chunk and 8
        // for the data header give 36, plus the samples. The u8 literals go out as raw bytes,
        // whereas a string would get a length prefix.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2); w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void Files_load_by_kind_with_caching_and_a_wrong_kind_counts_as_missing()
    {
        Write("refdata/units.txt", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // 11025 samples at 22050 Hz last half a second, the length asserted below.
        Write("Sound/bgm.wav", Wav(22050, 22050 / 2));

        var text = Resources.Load<TextAsset>("refdata/units");
        Assert.NotNull(text);
        Assert.Equal("hi", text.Text); // byte-order mark dropped
        Assert.Equal("units", text.Name);
        Assert.Same(text, Resources.Load<TextAsset>("refdata/units"));
        // The count is of loads asked for, not of objects made: the second load returned the same
        // object and still counted.
        Assert.Equal(2, Resources.LoadCount("refdata/units"));

        var clip = Resources.Load<AudioClip>("Sound/bgm");
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.Equal(22050, clip.SampleRate);

        Assert.Null(Resources.Load<AudioClip>("refdata/units"));
        Assert.Null(Resources.Load<TextAsset>("Sound/missing"));
        Assert.IsType<TextAsset>(Resources.Load("refdata/units"));
    }

    [Fact]
    public void Sprites_come_from_their_own_picture_or_from_an_atlas_manifest_of_their_folder()
    {
        Write("Atlas/UI/icon.png", Png(40, 20));
        Write("Atlas/UI/Window/sheet.png", Png(128, 64));
        // The sheet is 128 by 64. "bad" runs from x 100 to 164 and so leaves it, while "frame"
        // ends exactly at 128 and 64, which is still inside. Only "frame" gives a pivot.
        Write("Atlas/UI/Window/sheet.atlas.json", System.Text.Encoding.UTF8.GetBytes(
            """{"sprites":[{"name":"btn_ok","x":0,"y":0,"w":64,"h":32},{"name":"bad","x":100,"y":0,"w":64,"h":32},{"name":"frame","x":64,"y":32,"w":64,"h":32,"px":0,"py":1}]}"""));

        var icon = Resources.Load<Sprite>("Atlas/UI/icon");
        Assert.NotNull(icon);
        Assert.Equal(new RectInt(0, 0, 40, 20), icon.Rect);

        var ok = Resources.Load<Sprite>("Atlas/UI/Window/btn_ok");
        var frame = Resources.Load<Sprite>("Atlas/UI/Window/frame");
        Assert.NotNull(ok);
        Assert.NotNull(frame);
        // Sprites cut from one sheet share a single texture object.
        Assert.Same(ok.Texture, frame.Texture);
        Assert.Equal(128, ok.Texture.Width);
        Assert.Equal(new Vector2(0, 1), frame.Pivot);

        Assert.Null(Resources.Load<Sprite>("Atlas/UI/Window/bad")); // outside its sheet: skipped and logged
        Assert.True(Logs.Contains("bad sprite entry"));
        Assert.Null(Resources.Load<Sprite>("Atlas/UI/Window/nothing"));
    }

    /// <summary>
    /// The first two cases hold an entry that is no object or has a number for a name; it is
    /// dropped and its neighbour "ok" still loads. In the third the entry itself survives, and its
    /// unusable pivot falls back to the middle.
    /// </summary>
    [Theory]
    [InlineData("""[1,{"name":"ok","x":0,"y":0,"w":8,"h":8}]""")]
    [InlineData("""[{"name":5,"x":0,"y":0,"w":8,"h":8},{"name":"ok","x":0,"y":0,"w":8,"h":8}]""")]
    [InlineData("""[{"name":"ok","x":0,"y":0,"w":8,"h":8,"px":"left","py":null}]""")]
    public void A_malformed_manifest_entry_is_skipped_and_logged_not_thrown(string sprites)
    {
        Write("Atlas/Odd/sheet.png", Png(16, 16));
        Write("Atlas/Odd/sheet.atlas.json", System.Text.Encoding.UTF8.GetBytes("{\"sprites\":" + sprites + "}"));

        var ok = Resources.Load<Sprite>("Atlas/Odd/ok");
        Assert.NotNull(ok);
        Assert.Equal(new Vector2(0.5f, 0.5f), ok.Pivot);
    }

    /// <summary>
    /// The array runs left, bottom, right, top. In the first case 10 + 12 and 8 + 6 both fit into
    /// 32 pixels; in the third 20 + 20 does not. A refused border becomes zero, but the sprite
    /// still loads.
    /// </summary>
    [Theory]
    [InlineData("[10, 8, 12, 6]", 10, 8, 12, 6, false)]
    [InlineData("[10, 8]", 0, 0, 0, 0, true)]
    [InlineData("[20, 0, 20, 0]", 0, 0, 0, 0, true)] // wider than the 32 px sprite
    [InlineData("[1, -1, 1, 1]", 0, 0, 0, 0, true)]
    [InlineData("\"wide\"", 0, 0, 0, 0, true)]
    public void A_manifest_border_slices_the_sprite_and_a_bad_one_is_dropped_with_a_log(string border, int l, int b, int r, int t, bool logged)
    {
        Write("Atlas/Kit/sheet.png", Png(64, 32));
        Write("Atlas/Kit/sheet.atlas.json", System.Text.Encoding.UTF8.GetBytes(
            "{\"sprites\":[{\"name\":\"panel\",\"x\":0,\"y\":0,\"w\":32,\"h\":32,\"border\":" + border + "},{\"name\":\"plain\",\"x\":32,\"y\":0,\"w\":32,\"h\":32}]}"));

        var panel = Resources.Load<Sprite>("Atlas/Kit/panel");
        Assert.NotNull(panel);
        Assert.Equal(new Vector4(l, b, r, t), panel.Border);
        // A bad border on one entry leaves the next entry alone.
        Assert.Equal(Vector4.Zero, Resources.Load<Sprite>("Atlas/Kit/plain")!.Border);
        Assert.Equal(logged, Logs.Contains("bad border of sprite panel"));
    }

    [Fact]
    public void Templates_build_under_their_parent_with_local_placement_and_wake_there()
    {
        Transform? parentSeenInAwake = null;
        Resources.RegisterTemplate("Prefab/Other/Click", root =>
        {
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            var child = root.AddChild("ring");
            // The probe sits on the child, so its Parent is the copy and Parent.Parent is whatever
            // the copy was put under.
            child.AddComponent<Probe>().OnAwake = p => parentSeenInAwake = p.Transform.Parent?.Parent;
        });

        var template = Resources.Load<GameObjectTemplate>("Prefab/Other/Click");
        Assert.NotNull(template);
        Assert.Equal("Click", template.Name);

        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = template.Instantiate(parent.Transform);

        Assert.Equal("Click(Clone)", copy.Name);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // The placement made in the builder counts as local: parent x 10 plus local x 1 gives 11.
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(parent.Transform, parentSeenInAwake);
        Assert.Equal(1, template.InstanceCount);
        Assert.Same(template, Resources.Load<GameObjectTemplate>("Prefab/Other/Click"));
    }

    [Fact]
    public void An_inactive_template_makes_inactive_copies_and_a_code_asset_loads_by_its_type()
    {
        Resources.RegisterTemplate("Prefab/X", _ => { }, active: false);
        var copy = Resources.Load<GameObjectTemplate>("Prefab/X")!.Instantiate();
        Assert.False(copy.ActiveSelf);

        Resources.Register("BD/Interact", () => new TextAsset("Interact", "tree"));
        Assert.Equal("tree", Resources.Load<TextAsset>("BD/Interact")?.Text);
        // A registered asset follows the same rule as a file: asked for as another type, it counts
        // as missing.
        Assert.Null(Resources.Load<GameObjectTemplate>("BD/Interact"));
    }

    private sealed class Probe : Behaviour
    {
        public Action<Probe>? OnAwake;
        protected override void Awake() { }
        /// <summary>
        /// The hook is assigned only after AddComponent has returned, so it has to fire from a
        /// later callback. OnEnable comes once the copy is active under its parent, which is what
        /// the template test observes.
        /// </summary>
        protected override void OnEnable() => OnAwake?.Invoke(this);
    }
}

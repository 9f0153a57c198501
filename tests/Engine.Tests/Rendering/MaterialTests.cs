/*
 * Checks how materials are shared, copied and read back, and which mesh a renderer draws.
 * Renderers start from a shared material and get their own copy once it is asked for or changed,
 * so the tests compare object identity as well as values. The settings tests work on plain
 * materials and textures and need no engine around them.
 */
namespace Burrowkeeps.Engine.Tests.Rendering;

public sealed class MaterialTests : EngineTestBase
{
    [Fact]
    public void Renderer_material_is_a_copy_made_on_first_use()
    {
        var shared = new Material("Wall", new Color(0.5f, 0.5f, 0.5f));
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material makes the copy and also stores it as the renderer's SharedMaterial, so
        // both later reads return this same object. The other renderer keeps the asset.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Red;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // The colour and light shortcuts never touch the shared asset.
        b.Color = Color.Blue;
        b.Lit = false;
        Assert.Equal(MaterialMode.Lit, shared.Mode);
        Assert.Equal(Color.Blue, b.Material.Color);
        Assert.False(b.Lit);

        // Assigning a shared material again drops the copy.
        a.SharedMaterial = shared;
        Assert.Same(shared, a.SharedMaterial);
    }

    [Fact]
    public void Dissolve_reads_whole_until_set_and_copies_keep_their_floats_apart()
    {
        var m = new Material("Blueprint", Color.White, MaterialMode.Dissolve);
        // An unset dissolve value reads as 1, while other unset floats read as 0.
        Assert.Equal(1f, m.GetFloat(Material.DissolveProperty));
        Assert.Equal(0f, m.GetFloat("_Other"));
        m.SetFloat("_Dissolve", 0.4f);
        var copy = m.Copy();
        copy.SetFloat("_Dissolve", 0.9f);
        Assert.Equal(0.4f, m.GetFloat("_Dissolve"));
        Assert.Equal(0.9f, copy.GetFloat("_Dissolve"));
        Assert.Equal(MaterialMode.Dissolve, copy.Mode);

        int v = m.Version;
        // NaN is ignored: 0.4 stays and Version does not move, so code that watches Version sees
        // no change.
        m.SetFloat("_Dissolve", float.NaN);
        Assert.Equal(0.4f, m.GetFloat("_Dissolve"));
        Assert.Equal(v, m.Version);
    }

    [Fact]
    public void Renderer_draws_its_filter_mesh_else_its_primitive()
    {
        var go = new GameObject("thing");
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        Assert.Same(Mesh.Primitive(PrimitiveShape.Sphere), r.DrawnMesh);
        var mesh = new MeshBuilder().Box(default, System.Numerics.Vector3.One, Color.White).ToMesh("crate");
        // The filter is added after the shape was chosen, and its mesh must win at the next read
        // of DrawnMesh.
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        Assert.Same(mesh, r.DrawnMesh);
    }
}

public sealed class MaterialSettingsTests
{
    [Fact]
    public void Textures_vectors_and_keywords_are_named_settings_that_copies_keep_apart()
    {
        var mask = new Texture2D(4, 2, TextureFormat.R8, "mask");
        var m = new Material("tiles", Color.White) { Shader = ShaderKind.CellMask };
        m.SetTexture("_ShowTex", mask);
        m.SetTextureScale("_MainTex", new System.Numerics.Vector2(2, 1));
        m.SetColor("_ShowTex_ShadowColor", Color.Gray);
        m.EnableKeyword("_Use_TexClip");

        // The changes below go to the copy and are then looked up in the original, which would
        // show them if the two shared their keyword or texture tables.
        var copy = m.Copy();
        copy.DisableKeyword("_Use_TexClip");
        // Setting null removes the entry, so HasTexture turns false on the copy only.
        copy.SetTexture("_ShowTex", null);
        Assert.True(m.IsKeywordEnabled("_Use_TexClip"));
        Assert.Same(mask, m.GetTexture("_ShowTex"));
        Assert.False(copy.HasTexture("_ShowTex"));
        Assert.Equal(ShaderKind.CellMask, copy.Shader);
        Assert.Equal(new System.Numerics.Vector2(2, 1), copy.GetTextureScale("_MainTex"));
        // A scale that was never set reads as one, which leaves the texture unscaled.
        Assert.Equal(System.Numerics.Vector2.One, copy.GetTextureScale("_Other"));
        Assert.Equal(Color.Gray, copy.GetColor("_ShowTex_ShadowColor"));
    }

    /// <summary>
    /// Half red is 0.5 × 255 = 127.5, stored as 128, so the R8 texture gives back 128 / 255, about
    /// 0.502.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.R8, 0.5f, 128 / 255f)]
    [InlineData(TextureFormat.RGBA32, 1f, 1f)]
    public void Texture_pixels_round_to_bytes_and_outside_cells_are_ignored(TextureFormat format, float red, float readBack)
    {
        var t = new Texture2D(4, 2, format);
        Assert.True(t.SetPixel(3, 1, new Color(red, 0.2f, 0, 1)));
        // Valid cells are x 0 to 3 and y 0 to 1. A write outside returns false and a read outside
        // gives the clear colour; neither throws.
        Assert.False(t.SetPixel(4, 0, Color.White));
        Assert.False(t.SetPixel(0, -1, Color.White));
        Assert.Equal(readBack, t.GetPixel(3, 1).R, 5);
        Assert.Equal(Color.Clear, t.GetPixel(9, 9));
        // Taken after the writes, so the single step counted is the one Apply makes.
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 3));
    }
}

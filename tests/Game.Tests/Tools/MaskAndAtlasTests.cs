/*
 * Checks the mask textures painted cell by cell and the conversion of a colour layer into a
 * texture of atlas tile indices. Texture2DCTR owns a texture and binds it to a named material
 * property; MeshCombinerUVTest_ColorLayer uses two of them, reading colours from one and writing
 * indices to the other. A colour is matched against the mappings within a tolerance, falls back to
 * a default index, and is stored in red as index / 15. A texture has to be created before cells
 * are written, and misuse is expected to be logged, not thrown.
 */
using Burrowkeeps.Engine;
using Xunit;
using Mapping = Burrowkeeps.Game.MeshCombinerUVTest_ColorLayer.Atlas16ColorMapping;

namespace Burrowkeeps.Game.Tests.Tools;

public sealed class MaskAndAtlasTests : GameTestBase
{
    private readonly Material _material = new("m", Color.White);

    /// <summary>
    /// Gives a mask whose texture already exists and is bound to the shared material as _ShowTex.
    /// </summary>
    private Texture2DCTR Mask(int w = 8, int h = 8)
    {
        var owner = new GameObject("mask").AddComponent<Texture2DCTR>();
        owner.CreatNewTex("_ShowTex", new Vector2Int(w, h), _material);
        return owner;
    }

    /// <summary>
    /// Both texture owners start without a texture here; the colour texture appears on
    /// CreateColorLayerTex and the index texture on GenerateMainTexAtlas16Index.
    /// </summary>
    private MeshCombinerUVTest_ColorLayer Layer()
    {
        var go = new GameObject("layer");
        var c = go.AddComponent<MeshCombinerUVTest_ColorLayer>();
        c.material = _material;
        c.colorLayerTexture = go.AddComponent<Texture2DCTR>();
        c.atlasIndexTexture = go.AddComponent<Texture2DCTR>();
        c.CreateDefaultMappings();
        return c;
    }

    [Fact]
    public void MarkingThenClearingACellLeavesZero()
    {
        var mask = Mask();
        Assert.Same(mask.texture, _material.GetTexture("_ShowTex"));
        Assert.Equal(TextureFormat.R8, mask.texture!.Format);
        mask.AddPoint(new Vector2Int(3, 4));
        Assert.Equal(1f, mask.texture.GetPixel(3, 4).R);
        mask.RemovePoint(new Vector2Int(3, 4));
        Assert.Equal(0f, mask.texture.GetPixel(3, 4).R);
        mask.AddPoints([new Vector2Int(0, 0), new Vector2Int(7, 7)]);
        Assert.Equal(1f, mask.texture.GetPixel(7, 7).R);
    }

    /// <summary>
    /// A zero side, a negative side and a missing material must be rejected before the old texture
    /// is touched, so a failed call leaves the previous one bound to its owner and undestroyed.
    /// </summary>
    [Theory]
    [InlineData(0, 16, true, "纹理大小不对")]
    [InlineData(16, -1, true, "纹理大小不对")]
    [InlineData(16, 16, false, "material == null")]
    public void ABadSizeOrNoMaterialKeepsTheTextureThatWasThere(int w, int h, bool withMaterial, string line)
    {
        var mask = Mask();
        var before = mask.texture!;
        mask.CreatNewTex("_ShowTex", new Vector2Int(w, h), withMaterial ? _material : null);
        Assert.True(Logs.Contains(line));
        Assert.Same(before, mask.texture);
        Assert.False(before.IsDestroyed);
    }

    [Fact]
    public void CellsWithoutATextureOrOutsideItAreLoggedNotThrown()
    {
        var bare = new GameObject("bare").AddComponent<Texture2DCTR>();
        bare.AddPoints([new Vector2Int(1, 1)]);
        bare.RemovePoints([new Vector2Int(1, 1)]);
        // One line comes from the add and one from the remove, since each call passes a single
        // cell.
        Assert.Equal(2, Logs.Lines.Count(l => l.Message == "texture == null"));

        var mask = Mask(4, 4);
        // The two bad cells come first on purpose: they produce a single log line between them and
        // must not stop the valid cell (1, 1) from being written.
        mask.AddPoints([new Vector2Int(9, 9), new Vector2Int(-1, 0), new Vector2Int(1, 1)]);
        Assert.Single(Logs.Lines, l => l.Message.Contains("outside the 4 x 4 texture"));
        Assert.Equal(1f, mask.texture!.GetPixel(1, 1).R);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(0.5f, 0.5f, 0.5f, 10)]
    [InlineData(1f, 128 / 255f, 0f, 8)]
    [InlineData(1f, 0.92156863f, 0.015686275f, 5)]
    [InlineData(0.5f, 0.5f, 0.56f, 3)] // 0.06 from grey: nothing matches, the default (3) stands
    public void DefaultMappingsPickTheNearestTileWithinTolerance(float r, float g, float b, int tile)
    {
        var layer = Layer();
        layer.defaultAtlasIndex = 3;
        Assert.Equal(tile, layer.GetAtlasIndexByColor(new Color(r, g, b, 1f), null));
    }

    [Fact]
    public void ToleranceIsInclusiveAndDisabledOrOutOfRangeMappingsBehave()
    {
        var layer = Layer();
        // The red difference, 0.5 - 0.25, is exactly 0.25 in binary floating point, so the match
        // succeeds only if the tolerance is inclusive. The mapped index 20 is then limited to 15,
        // the last tile.
        layer.atlas16Mappings = [new Mapping { sourceColor = new Color(0.25f, 0, 0, 1), atlasIndex = 20, tolerance = 0.25f }];
        Assert.Equal(15, layer.GetAtlasIndexByColor(new Color(0.5f, 0, 0, 1), null));
        layer.atlas16Mappings[0]!.enabled = false;
        // The list now holds a disabled mapping and a null entry. Both must be skipped, which
        // leaves the default index 0 even for an exact colour match.
        layer.atlas16Mappings.Add(null);
        Assert.Equal(0, layer.GetAtlasIndexByColor(new Color(0.25f, 0, 0, 1), null));
        // An index of 99 is limited to 15 before encoding, and 15 / 15 gives 1.
        Assert.Equal(1f, MeshCombinerUVTest_ColorLayer.EncodeAtlasIndex(99));
    }

    [Fact]
    public void AColourLayerBecomesAnIndexTextureOfTheSameSize()
    {
        var layer = Layer();
        layer.colorLayerSize = new Vector2Int(4, 2);
        layer.CreateColorLayerTex();
        var tex = layer.colorLayerTexture!.texture!;
        var palette = MeshCombinerUVTest_ColorLayer.DefaultColors;
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 2; y++) tex.SetPixel(x, y, palette[x + y * 4 + 4]);
        layer.GenerateMainTexAtlas16Index();
        var index = layer.atlasIndexTexture!.texture!;
        Assert.Equal((4, 2), (index.Width, index.Height));
        Assert.Same(index, _material.GetTexture("_MainTexAtlas16_Index"));
        Assert.Same(tex, _material.GetTexture("_ShowTex_Color"));
        for (int x = 0; x < 4; x++)
            for (int y = 0; y < 2; y++)
            {
                // Rounding recovers the stored byte. Sixteen indices spread over 0 to 255 lie 17
                // apart, so cell (3, 1) holds palette entry 3 + 4 + 4 = 11 and reads back as 187.
                int red = (int)MathF.Round(index.GetPixel(x, y).R * 255f);
                Assert.Equal(17 * (x + y * 4 + 4), red);
            }
    }

    [Fact]
    public void UnmatchedColoursWarnOnceEachWithTheConfiguredDefault()
    {
        var layer = Layer();
        layer.defaultAtlasIndex = 20;
        layer.logUnmatchedColor = true;
        layer.colorLayerSize = new Vector2Int(2, 1);
        layer.CreateColorLayerTex();
        var tex = layer.colorLayerTexture!.texture!;
        tex.SetPixel(0, 0, Color.FromBytes(26, 153, 77));
        // The same unmatched colour in a second cell must not give a second warning.
        tex.SetPixel(1, 0, Color.FromBytes(26, 153, 77));
        layer.GenerateMainTexAtlas16Index();
        // The texture receives the limited index 15, encoded as 1, while the warning reports the
        // configured value 20 unchanged.
        Assert.Equal(1f, layer.atlasIndexTexture!.texture!.GetPixel(0, 0).R);
        Assert.Single(Logs.Lines, l => l.Message == "未匹配颜色，已使用默认图集索引 20: RGBA(26,153,77,255)");
    }

    [Fact]
    public void MaskTestComponentClearsTheWholeRangeFromItsToggle()
    {
        var go = new GameObject("uv");
        var t = go.AddComponent<MeshCombinerUVTest>();
        t.material = _material;
        t.FillMask = go.AddComponent<Texture2DCTR>();
        t.Size = new Vector2Int(50, 50);
        t.CreateNewTex = true;
        // The toggle is acted on during a frame, so the texture does not exist until this step has
        // run and must not be used earlier.
        Loop.Step(1f / 60f);
        // Starts from white so that cleared cells can be told from untouched ones.
        t.FillMask.texture!.Fill(Color.White);
        t.TextChangeIndex = new Vector2Int(3, 4);
        // Despite its name, this toggle together with ClickADDToTex ends with the range cleared:
        // the far corner reads 0 and 50 * 50 = 2500 removals are logged. The single cell from
        // TextChangeIndex is reported as added as well.
        t.RangeAddPointTOTex = true;
        t.ClickADDToTex = true;
        Loop.Step(1f / 60f);
        Assert.True(Logs.Contains("Add(3, 4)"));
        Assert.Equal(0f, t.FillMask.texture.GetPixel(49, 49).R);
        Assert.Equal(2500, Logs.Lines.Count(l => l.Message.StartsWith("RemovePoint(", StringComparison.Ordinal)));
    }
}

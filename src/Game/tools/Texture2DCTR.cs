/*
 * Keeps per-cell data in small textures that a material reads, and offers two toggle-driven
 * behaviours that fill them. Texture2DCTR owns one texture: creation replaces the old one and
 * binds the new one, and cell edits write texels and then call Apply. MeshCombinerUVTest passes
 * mask edits on to such an owner. MeshCombinerUVTest_ColorLayer reads one owner's texture as
 * painted colours, matches each texel to a mapping and has a second owner build an index texture
 * of the same size. The mappings and the painted layer must therefore be ready before the index
 * texture is generated.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Owns one small per-cell texture (a one-byte mask, or RGBA colours and indices), edits its cells
/// and binds it to a material under a shader property name. One texel per cell, point sampled.
/// </summary>
public sealed class Texture2DCTR : Behaviour
{
    public string exportFolderPath = "Assets/Art/ExprotTex";
    public string exportFileName = "NewTexture";
    public Texture2D? texture;

    public string ExportFolderPath { get => exportFolderPath; set => exportFolderPath = value; }
    public string ExportFileName { get => exportFileName; set => exportFileName = value; }

    /// <summary>
    /// Logs when there is no texture but still returns null, so callers must check. Code that only
    /// wants to test for existence reads the field and avoids the log entry.
    /// </summary>
    public Texture2D? Texture
    {
        get
        {
            if (texture is null) Log.Error("texture == null");
            return texture;
        }
    }

    /// <summary>
    /// A missing texture is logged and null is still passed to the material. The material itself
    /// must not be null.
    /// </summary>
    public void Link(string LinkToMaterName, Material material)
    {
        if (texture is null) Log.Error("texture == null");
        material.SetTexture(LinkToMaterName, texture);
    }

    /// <summary>A new one-byte mask of that size, every cell cleared, bound to the material.</summary>
    public void CreatNewTex(string LinkToMaterName, Vector2Int Size, Material? material) =>
        Create(LinkToMaterName, Size, material, TextureFormat.R8, null);

    /// <summary>A new RGBA texture of that size holding the given colours at their cells, bound to the material.</summary>
    public void CreatNewTex(string LinkToMaterName, Vector2Int Size, Material? material, Dictionary<Vector2Int, Color>? colors) =>
        Create(LinkToMaterName, Size, material, TextureFormat.RGBA32, colors ?? new Dictionary<Vector2Int, Color>());

    /// <summary>
    /// Both public overloads end here. Null colours mean that no texel is written after
    /// construction, while an empty dictionary merely has nothing to write.
    /// </summary>
    private void Create(string name, Vector2Int size, Material? material, TextureFormat format, Dictionary<Vector2Int, Color>? colors)
    {
        // Checked before the old texture goes, so a mistake leaves the cells that were there.
        if (size.x <= 0 || size.y <= 0)
        {
            Log.Error("纹理大小不对");
            return;
        }
        if (material is null)
        {
            Log.Error("material == null");
            return;
        }
        // From here until Link at the end, the material may still refer to the destroyed texture,
        // so no early return belongs in between.
        texture?.Destroy();
        texture = new Texture2D(size.x, size.y, format, name);
        if (colors is not null)
        {
            // Cells outside the texture are skipped and counted, giving one warning for the whole
            // batch instead of one per cell.
            int outside = 0;
            foreach (var (cell, color) in colors)
                if (!texture.SetPixel(cell.x, cell.y, color)) outside++;
            if (outside > 0) LogOutside(outside);
        }
        texture.Apply();
        Link(name, material);
    }

    /// <summary>
    /// White marks a cell and black clears it; the four public edit methods differ only in that
    /// colour and in taking one cell or a list.
    /// </summary>
    public void AddPoint(Vector2Int index) => SetCell(index, Color.White);

    public void RemovePoint(Vector2Int index) => SetCell(index, Color.Black);

    public void AddPoints(IReadOnlyList<Vector2Int> Indexes) => SetCells(Indexes, Color.White);

    public void RemovePoints(IReadOnlyList<Vector2Int> Indexes) => SetCells(Indexes, Color.Black);

    /// <summary>
    /// Calls Apply for its single cell. For many cells SetCells is cheaper, since it writes them
    /// all and applies once.
    /// </summary>
    private void SetCell(Vector2Int index, Color color)
    {
        if (texture is null)
        {
            Log.Error("texture == null");
            return;
        }
        if (!texture.SetPixel(index.x, index.y, color))
        {
            LogOutside(1);
            return;
        }
        texture.Apply();
    }

    /// <summary>
    /// Cells outside are left out and the remaining ones still take effect. An empty list changes
    /// no texel but still calls Apply; a null list throws.
    /// </summary>
    private void SetCells(IReadOnlyList<Vector2Int> cells, Color color)
    {
        if (texture is null)
        {
            Log.Error("texture == null");
            return;
        }
        int outside = 0;
        for (int i = 0; i < cells.Count; i++)
            if (!texture.SetPixel(cells[i].x, cells[i].y, color)) outside++;
        if (outside > 0) LogOutside(outside);
        texture.Apply();
    }

    /// <summary>
    /// Reads the texture's size for the message, so call it only once the texture is known to
    /// exist.
    /// </summary>
    private void LogOutside(int count) =>
        Log.Warning($"Texture2DCTR: {count} cell(s) outside the {texture!.Width} x {texture.Height} texture ignored");

    /// <summary>
    /// The texture belongs to this component and goes with it, so a material that outlives the
    /// component needs another one bound.
    /// </summary>
    protected override void OnDestroy() => texture?.Destroy();
}

/// <summary>Edits a visibility mask from toggle fields, acted on (and cleared) at the next frame.</summary>
public sealed class MeshCombinerUVTest : Behaviour
{
    public const string _ShowTex = "_ShowTex";

    public Material? material;
    public Texture2DCTR? FillMask;
    public Texture2DCTR? ColorIndexData;
    public Vector2Int Size;
    public bool CreateNewTex;
    public Vector2Int TextChangeIndex;
    public bool ClickADDToTex;
    public bool ClickRemoveToTex;
    public bool RangeAddPointTOTex;

    protected override void Awake()
    {
        if (material is not null && FillMask?.texture is not null) FillMask.Link(_ShowTex, material);
    }

    /// <summary>
    /// Size and owner are checked here; a missing material is caught and logged inside the owner's
    /// Create, which then keeps the old texture.
    /// </summary>
    public void CreatNewTex()
    {
        if (Size.x <= 0 || Size.y <= 0) { Log.Error("纹理大小不对"); return; }
        if (FillMask is null) { Log.Error("texture == null"); return; }
        FillMask.CreatNewTex(_ShowTex, Size, material);
    }

    public void AddPoint(Vector2Int index)
    {
        Log.Info("Add" + index);
        FillMask?.AddPoint(index);
    }

    public void RemovePoint(Vector2Int index)
    {
        Log.Info("RemovePoint" + index);
        FillMask?.RemovePoint(index);
    }

    /// <summary>
    /// Creation runs first, so edits requested in the same frame land on the new mask. With both
    /// add and remove set, the cell ends up cleared because removal comes last.
    /// </summary>
    protected override void Update()
    {
        if (CreateNewTex) { CreateNewTex = false; CreatNewTex(); }
        if (ClickADDToTex) { ClickADDToTex = false; AddPoint(TextChangeIndex); }
        if (ClickRemoveToTex) { ClickRemoveToTex = false; RemovePoint(TextChangeIndex); }
        if (RangeAddPointTOTex)
        {
            RangeAddPointTOTex = false;
            // Makes 2,500 separate RemovePoint calls, each with its own log entry and, for a cell
            // inside the mask, its own Apply.
            for (int i = 0; i < 50; i++)
                for (int j = 0; j < 50; j++) RemovePoint(new Vector2Int(i, j));
        }
    }
}

/// <summary>
/// Turns a painted colour layer into an atlas-index texture: each texel's colour is matched against
/// 16 colour mappings, and the nearest within its tolerance gives the tile (0..15) that cell shows.
/// </summary>
public sealed class MeshCombinerUVTest_ColorLayer : Behaviour
{
    public const string _ColorLayerTex = "_ShowTex_Color";
    public const string _MainTexAtlas16_Index = "_MainTexAtlas16_Index";

    public sealed class Atlas16ColorMapping
    {
        public string name = "New Mapping";
        public Color sourceColor = new(1f, 1f, 1f, 1f);
        public int atlasIndex;
        /// <summary>
        /// Largest RGBA distance that still counts as a match, with channels running 0..1. At 0.05,
        /// a single channel may differ by 12 steps of 255 (0.047) but not by 13 (0.051).
        /// </summary>
        public float tolerance = 0.05f;
        public bool enabled = true;
    }

    /// <summary>
    /// Position is meaning: entry i becomes the mapping for tile i, and CreateDefaultMappings reads
    /// exactly 16 entries. Reordering them changes which tile each colour selects.
    /// </summary>
    private static readonly Color[] s_defaultColors =
    [
        new(0f, 0f, 0f, 1f), new(1f, 1f, 1f, 1f), new(1f, 0f, 0f, 1f), new(0f, 1f, 0f, 1f),
        new(0f, 0f, 1f, 1f), new(1f, 0.92156863f, 0.015686275f, 1f), new(0f, 1f, 1f, 1f), new(1f, 0f, 1f, 1f),
        new(1f, 0.5f, 0f, 1f), new(0.5f, 0.25f, 0f, 1f), new(0.5f, 0.5f, 0.5f, 1f), new(0.25f, 0.25f, 0.25f, 1f),
        new(0.75f, 0.75f, 0.75f, 1f), new(0.5f, 1f, 0.5f, 1f), new(0.5f, 0.5f, 1f, 1f), new(1f, 0.5f, 1f, 1f),
    ];

    /// <summary>The source colours of the 16 default mappings, tile by tile.</summary>
    public static ReadOnlySpan<Color> DefaultColors => s_defaultColors;

    public Material? material;
    public Texture2DCTR? colorLayerTexture;
    public Vector2Int colorLayerSize = new(128, 128);
    public bool createColorLayerTex;
    public Texture2DCTR? atlasIndexTexture;
    public bool generateAtlas16IndexTex;
    public List<Atlas16ColorMapping?> atlas16Mappings = new();
    public int defaultAtlasIndex;
    public bool createDefaultAtlas16Mappings;
    public bool autoLinkTextures = true;
    public bool logUnmatchedColor;

    protected override void Awake() => LinkTextures();

    /// <summary>
    /// The order lets all three requests be set in one frame: the layer and the mappings exist by
    /// the time the index texture is generated from them.
    /// </summary>
    protected override void Update()
    {
        if (createColorLayerTex) { createColorLayerTex = false; CreateColorLayerTex(); }
        if (createDefaultAtlas16Mappings) { createDefaultAtlas16Mappings = false; CreateDefaultMappings(); }
        if (generateAtlas16IndexTex) { generateAtlas16IndexTex = false; GenerateMainTexAtlas16Index(); }
    }

    /// <summary>
    /// Rebinds whichever textures exist, the colour layer included. A caller that has unbound the
    /// layer from the material must do so again after any method that ends here.
    /// </summary>
    public void LinkTextures()
    {
        if (material is null || !autoLinkTextures) return;
        if (colorLayerTexture?.texture is not null) colorLayerTexture.Link(_ColorLayerTex, material);
        if (atlasIndexTexture?.texture is not null) atlasIndexTexture.Link(_MainTexAtlas16_Index, material);
    }

    public void CreateColorLayerTex()
    {
        if (colorLayerSize.x <= 0 || colorLayerSize.y <= 0) { Log.Error("颜色层纹理大小不对"); return; }
        if (colorLayerTexture is null) { Log.Error("colorLayerTexture == null"); return; }
        if (material is null) { Log.Error("material == null"); return; }
        colorLayerTexture.CreatNewTex(_ColorLayerTex, colorLayerSize, material, new Dictionary<Vector2Int, Color>());
        LinkTextures();
    }

    /// <summary>
    /// Swaps in a new list, so hand-made mappings in the old one no longer apply.
    /// </summary>
    public void CreateDefaultMappings()
    {
        var list = new List<Atlas16ColorMapping?>(16);
        for (int i = 0; i < 16; i++)
            list.Add(new Atlas16ColorMapping { name = "Tile " + i, sourceColor = s_defaultColors[i], atlasIndex = i, tolerance = 0.05f, enabled = true });
        atlas16Mappings = list;
    }

    /// <summary>
    /// Scans all enabled mappings and keeps the nearest one within its own tolerance; on a tie the
    /// earlier mapping stays, because the comparison is strict. With the defaults, (1, 0.02, 0, 1)
    /// lies 0.02 from red and gives tile 2, while (0.8, 0.2, 0, 1) is 0.28 from red, matches
    /// nothing and gives the default index, clamped to 0..15.
    /// </summary>
    public int GetAtlasIndexByColor(Color sourceColor, HashSet<(byte, byte, byte, byte)>? unmatchedColors)
    {
        int result = Math.Clamp(defaultAtlasIndex, 0, 15);
        float best = float.MaxValue;
        bool found = false;
        foreach (var m in atlas16Mappings)
        {
            if (m is null || !m.enabled) continue;
            float d = GetColorDistance(sourceColor, m.sourceColor);
            if (d <= m.tolerance && d < best)
            {
                result = Math.Clamp(m.atlasIndex, 0, 15);
                best = d;
                found = true;
            }
        }
        // Stored as bytes in a set, so a colour that fills hundreds of texels is reported once.
        if (!found && unmatchedColors is not null)
            unmatchedColors.Add((ToByte(sourceColor.R), ToByte(sourceColor.G), ToByte(sourceColor.B), ToByte(sourceColor.A)));
        return result;
    }

    /// <summary>
    /// Straight-line distance over four channels. Alpha counts as much as the others: clear black
    /// and opaque black are 1 apart and do not match at the default tolerance.
    /// </summary>
    public static float GetColorDistance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return MathF.Sqrt(r * r + g * g + bl * bl + al * al);
    }

    /// <summary>
    /// Spreads 0..15 over 0..1. An 8-bit channel holds these values exactly, as index times 17:
    /// tile 7 gives 7 / 15, stored as 119.
    /// </summary>
    public static float EncodeAtlasIndex(int atlasIndex) => Math.Clamp(atlasIndex, 0, 15) / 15f;

    public void GenerateMainTexAtlas16Index()
    {
        var layer = colorLayerTexture?.texture;
        if (layer is null) { Log.Error("colorLayerTexture == null"); return; }
        if (atlasIndexTexture is null) { Log.Error("atlasIndexTexture == null"); return; }
        if (material is null) { Log.Error("material == null"); return; }
        // A null set switches the collecting off in GetAtlasIndexByColor and ends this method
        // before the warnings.
        var unmatched = logUnmatchedColor ? new HashSet<(byte, byte, byte, byte)>() : null;
        var cells = new Dictionary<Vector2Int, Color>(layer.Width * layer.Height);
        for (int x = 0; x < layer.Width; x++)
            for (int y = 0; y < layer.Height; y++)
            {
                int index = GetAtlasIndexByColor(layer.GetPixel(x, y), unmatched);
                cells[new Vector2Int(x, y)] = new Color(index / 15f, 0f, 0f, 1f);
            }
        // The index texture takes the layer's size, so cell (x, y) means the same tile in both.
        atlasIndexTexture.CreatNewTex(_MainTexAtlas16_Index, new Vector2Int(layer.Width, layer.Height), material, cells);
        LinkTextures();
        if (unmatched is null) return;
        foreach (var (r, g, b, a) in unmatched)
            Log.Warning($"未匹配颜色，已使用默认图集索引 {defaultAtlasIndex}: RGBA({r},{g},{b},{a})");
    }

    /// <summary>
    /// Clamps before the cast so that the result stays within 0..255; 0.5 becomes 127.5 and rounds
    /// to the even 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}

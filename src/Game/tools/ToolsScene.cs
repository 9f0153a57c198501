/*
 * Assembles the demonstration scene and keeps it running. Build makes the loop current, adds the
 * component and calls Create, which lays out camera, light, ground, both grids, the instanced
 * field, the ribbon and the UI before any frame runs. After that the buttons drive the same
 * toggles and methods that the setup used, some at once through RunToggles and some left for the
 * combiner's next Update. Update only measures and reports, while PathRider moves the marker along
 * the path that BuildRibbon lays under the ribbon.
 */
using System.Globalization;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The rendering tools on one screen: a 50 x 50 grid of tiles combined into two meshes with its
/// cell mask and colours, a 16 x 16 grid of atlas tiles picked by a painted colour layer, 10,000
/// cubes drawn instanced, and a scrolling ribbon round it all with a pulsing marker riding it. A
/// legend counts the draws; buttons flip the tools' toggles.
/// </summary>
public sealed class ToolsScene : Behaviour
{
    public const int GridSide = 50;
    public const int AtlasSide = 16;
    public const int FieldCount = 10000;
    private const float AtlasCell = 3f;
    private const float GridZ = 2.5f;
    /// <summary>
    /// Comes to 55.5, which leaves a strip between the 50-deep combined grid and the atlas grid.
    /// </summary>
    private const float AtlasZ = GridZ + GridSide + 3f;

    /// <summary>
    /// These properties stay null until Create has run, so get the scene from Build and not by
    /// adding the component directly.
    /// </summary>
    public MeshCombinerTest Combiner { get; private set; } = null!;
    public MeshCombinerUVTest_ColorLayer ColorLayer { get; private set; } = null!;
    public MeshCombinerTest AtlasGrid { get; private set; } = null!;
    public ComputerBufferTest Field { get; private set; } = null!;
    public CustomLineRenderer Ribbon { get; private set; } = null!;
    public SnakePathData Path { get; private set; } = null!;
    public Material GridMaterial { get; private set; } = null!;
    public Material AtlasMaterial { get; private set; } = null!;

    private Text? _legend;
    private Text? _status;
    /// <summary>
    /// Smoothed frame time in milliseconds, started near 60 frames a second so that the first
    /// readings are plausible.
    /// </summary>
    private float _frameMs = 16.7f;
    private float _legendTimer;
    private bool _announced;

    /// <summary>Builds the scene in the current loop.</summary>
    public static ToolsScene Build(EngineLoop loop)
    {
        // Comes before any object is made, and the fonts are installed before BuildUi creates its
        // labels.
        loop.MakeCurrent();
        GameFonts.Install();
        var root = new GameObject("ToolsScene");
        var scene = root.AddComponent<ToolsScene>();
        scene.Create();
        return scene;
    }

    /// <summary>
    /// The camera is made first because BuildField needs it.
    /// </summary>
    private void Create()
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = camGo.AddComponent<Camera>();
        camera.Background = new Color(0.07f, 0.075f, 0.085f);
        camera.FieldOfView = 50f;
        camera.FarClip = 600f;
        camGo.Transform.Position = new Vector3(25f, 120f, -38f);
        camGo.Transform.LookAt(new Vector3(25f, 0f, 47f));
        var sun = new GameObject("Sun");
        sun.AddComponent<DirectionalLight>();
        sun.Transform.Rotation = MathX.FromEuler(new Vector3(55f, -30f, 0f));

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(25f, -0.2f, 50f);
        ground.Transform.LocalScale = new Vector3(90f, 0.2f, 140f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground", new Color(0.16f, 0.16f, 0.17f));

        BuildCombinedGrid();
        BuildAtlasGrid();
        BuildField(camera);
        BuildRibbon();
        BuildUi();
    }

    /// <summary>A flat tile with bevel-free sides: the box of 24 vertices, squashed.</summary>
    private static Mesh Tile(string name, Vector3 size)
    {
        var box = Mesh.Primitive(PrimitiveShape.Box);
        var positions = new Vector3[box.VertexCount];
        // Squashing along the axes leaves each face's direction unchanged, so the box's normals
        // can be reused as they are.
        for (int i = 0; i < positions.Length; i++) positions[i] = box.Positions[i] * size;
        var mesh = new Mesh(name, positions, box.Normals, box.Colors, box.Indices);
        // Each face shows one whole tile picture: its corners span 0..1 across the face.
        var uv = new Vector2[positions.Length];
        for (int i = 0; i < uv.Length; i++)
        {
            var p = box.Positions[i] + new Vector3(0.5f);
            var n = box.Normals[i];
            // The normal tells which two axes lie in the face: x and z for top and bottom, z and y
            // for the X sides, x and y for the Z sides. Positions come from the unscaled box, so a
            // thin side still spans 0..1; a top corner at (0.5, 0.5, -0.5) gets (1, 0).
            uv[i] = MathF.Abs(n.Y) > 0.5f ? new Vector2(p.X, p.Z) : MathF.Abs(n.X) > 0.5f ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
        }
        mesh.SetUVs(0, uv);
        return mesh;
    }

    private void BuildCombinedGrid()
    {
        GridMaterial = new Material("Cell mask", Color.White) { Shader = ShaderKind.CellMask };
        GridMaterial.EnableKeyword("_Use_TexClip");
        var go = new GameObject("Combined grid");
        go.Transform.Position = new Vector3(0f, 0f, GridZ);
        var pool = go.AddComponent<MeshFilterCTR>();
        pool.material = GridMaterial;
        var mask = go.AddComponent<Texture2DCTR>();
        var colours = go.AddComponent<Texture2DCTR>();
        var shadows = go.AddComponent<Texture2DCTR>();
        Combiner = go.AddComponent<MeshCombinerTest>();
        Combiner.material = GridMaterial;
        Combiner.meshFilterCTR = pool;
        Combiner.sourceMesh = Tile("Grid tile", new Vector3(0.9f, 0.35f, 0.9f));
        Combiner.texture2DCTR = mask;
        Combiner.texture2DCTR_Color = colours;
        Combiner.texture2DCTR_SColor = shadows;
        Combiner.Size = new Vector2Int(GridSide, GridSide);
        // Starts the red column at 42; the y part is not used for colouring.
        Combiner.TextChangeIndex = new Vector2Int(GridSide - 8, 0);

        // What the toggles would do over several frames, done now so the first frame shows it.
        Combiner.TestCreatMeshInstances = true;
        Combiner.CreateNewTex = true;
        Combiner.TestChangeColor = true;
        // First pass: creates the mask, then the instances, then their colours, in RunToggles' own
        // order. The grid must be filled here because the next pass combines it and reads its
        // colours.
        Combiner.RunToggles();
        // A new mask starts with every cell cleared, so all are marked here. This has to happen
        // between the passes: the mask must exist, and the second pass clears the corner again.
        MarkAll(mask);
        Combiner.ClickToCombinerMesh = true;
        Combiner.RangeAddPointTOTex = true;
        Combiner.CreateNewColorTex = true;
        Combiner.CreateNewShadowColorTex = true;
        // Second pass: combines the filled list and builds both colour textures from it. In a
        // single pass the combiner would have found the list still empty.
        Combiner.RunToggles();
    }

    /// <summary>
    /// Collects the 2,500 cells into one AddPoints call, so the texture is applied once.
    /// </summary>
    private static void MarkAll(Texture2DCTR mask)
    {
        var cells = new List<Vector2Int>(GridSide * GridSide);
        for (int x = 0; x < GridSide; x++)
            for (int y = 0; y < GridSide; y++) cells.Add(new Vector2Int(x, y));
        mask.AddPoints(cells);
    }

    private void BuildAtlasGrid()
    {
        AtlasMaterial = new Material("Atlas tiles", Color.White) { Shader = ShaderKind.CellMask };
        AtlasMaterial.EnableKeyword("_Use_TexClip");
        AtlasMaterial.SetTexture("_MainTex", TilePictures.Atlas());
        var go = new GameObject("Atlas grid");
        // The x offset is 1, which puts the left edge of the first 3-unit cell at -0.5, level with
        // the first 1-unit cell of the grid in front.
        go.Transform.Position = new Vector3(AtlasCell * 0.5f - 0.5f, 0f, AtlasZ);
        var pool = go.AddComponent<MeshFilterCTR>();
        pool.material = AtlasMaterial;
        var layer = go.AddComponent<Texture2DCTR>();
        var index = go.AddComponent<Texture2DCTR>();
        ColorLayer = go.AddComponent<MeshCombinerUVTest_ColorLayer>();
        ColorLayer.material = AtlasMaterial;
        ColorLayer.colorLayerTexture = layer;
        ColorLayer.atlasIndexTexture = index;
        ColorLayer.colorLayerSize = new Vector2Int(AtlasSide, AtlasSide);
        // The next steps depend on each other: mappings and painted layer feed the index texture,
        // and generating it binds the colour layer again, so the tint is removed last.
        ColorLayer.CreateDefaultMappings();
        PaintColourLayer();
        ColorLayer.GenerateMainTexAtlas16Index();
        ShowTilesUntinted();

        AtlasGrid = go.AddComponent<MeshCombinerTest>();
        AtlasGrid.material = AtlasMaterial;
        AtlasGrid.meshFilterCTR = pool;
        AtlasGrid.sourceMesh = Tile("Atlas tile", new Vector3(AtlasCell * 0.94f, 0.3f, AtlasCell * 0.94f));
        // Each of the 256 instances is placed 3 units apart but carries its plain cell number,
        // which is what the 16 x 16 index texture is addressed by.
        for (int x = 0; x < AtlasSide; x++)
            for (int z = 0; z < AtlasSide; z++) AtlasGrid.AddInstance(new Vector3(x * AtlasCell, 0f, z * AtlasCell), new Vector2(x, z));
        AtlasGrid.ClickToCombinerMesh = true;
        // Run at once so that the combined mesh exists before the first frame.
        AtlasGrid.RunToggles();
    }

    /// <summary>Fills the colour layer with the 16 palette colours, one 4 x 4 block each.</summary>
    public void PaintColourLayer()
    {
        // Creating the layer also binds it to the material, so the tiles are tinted by it until
        // ShowTilesUntinted is called.
        ColorLayer.CreateColorLayerTex();
        var tex = ColorLayer.colorLayerTexture?.texture;
        // Still null if creation was refused and no earlier texture exists; the reason has been
        // logged by then.
        if (tex is null) return;
        var palette = MeshCombinerUVTest_ColorLayer.DefaultColors;
        // Whole-number division finds the block first: at 16 x 16, texel (9, 5) is in block column
        // 2 and row 1, so it takes palette entry 2 + 1 * 4 = 6, cyan.
        for (int x = 0; x < tex.Width; x++)
            for (int y = 0; y < tex.Height; y++) tex.SetPixel(x, y, palette[(x * 4 / tex.Width + y * 4 / tex.Height * 4) % 16]);
        tex.Apply();
    }

    // The colour layer only chooses the tiles here: the tiles show their own pictures.
    private void ShowTilesUntinted() => AtlasMaterial.SetTexture("_ShowTex_Color", null);

    private void BuildField(Camera camera)
    {
        var go = new GameObject("Instanced field");
        Field = go.AddComponent<ComputerBufferTest>();
        Field.material = new Material("Field", Color.FromBytes(0xE0, 0xB0, 0x4A)) { Shader = ShaderKind.InstancedWorld };
        Field.mesh = Tile("Field cube", new Vector3(0.09f));
        Field.RandomNum = FieldCount;
        Field.maxRadius = 0.05f;
        Field.isTestWorldSpace = true;
        Field.RandomRotate = true;
        Field.UsedCamera = camera;
    }

    private void BuildRibbon()
    {
        // The rectangle runs from x = -2 to 51 and z = -1.2 to 104, just outside both grids.
        const float x0 = -2f, x1 = GridSide + 1f, z0 = -1.2f, z1 = AtlasZ + AtlasSide * AtlasCell + 0.5f;
        Vector3[] loop = [new(x0, 0.3f, z0), new(x1, 0.3f, z0), new(x1, 0.3f, z1), new(x0, 0.3f, z1)];
        var go = new GameObject("Ribbon");
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        var material = new Material("Ribbon", new Color(1f, 0.78f, 0.25f), MaterialMode.Unlit) { Shader = ShaderKind.Ribbon };
        material.SetTexture("_MainTex", TilePictures.Chevrons());
        renderer.SharedMaterial = material;
        Ribbon = go.AddComponent<CustomLineRenderer>();
        Ribbon.lineWidth = 0.4f;
        Ribbon.SmoothConerRange = 3f;
        Ribbon.cornerSegments = 6;
        Ribbon.IsLoop = true;
        Ribbon.expandMode = CustomLineRenderer.ExpandMode.EdgeNormal;
        Ribbon.SetPositions(loop, 0.3f);
        // One chevron per 0.8 units along the loop (v runs 1 to 0 over its whole length).
        float length = 2f * ((x1 - x0) + (z1 - z0));
        // Uses the perimeter of the sharp-cornered rectangle: 2 * (53 + 105.2) = 316.4 units,
        // giving 395.5 repeats.
        renderer.Material.SetTextureScale("_MainTex", new Vector2(1f, length / 0.8f));
        var scroll = go.AddComponent<UVscroll>();
        scroll.scrollSpeedX = 0f;
        // Only v moves, so the chevrons run along the ribbon and not across it.
        scroll.scrollSpeedY = 1.5f;

        var pathGo = new GameObject("Snake path");
        Path = pathGo.AddComponent<SnakePathData>();
        // The first corner is repeated because SnakePathData is an open polyline. Without it the
        // fourth side would be missing and the marker would jump from the last corner to the
        // first.
        Path.SetPoints([loop[0], loop[1], loop[2], loop[3], loop[0]]);

        var marker = new GameObject("Marker");
        var mr = marker.AddComponent<MeshRenderer>();
        mr.Shape = PrimitiveShape.Sphere;
        mr.SharedMaterial = new Material("Marker", new Color(0.35f, 0.95f, 0.85f), MaterialMode.Unlit);
        var pulse = marker.AddComponent<PulsatingScale>();
        pulse.minScale = new Vector3(1.2f);
        pulse.maxScale = new Vector3(2.4f);
        pulse.duration = 1.2f;
        // At its default 12 units a second, the rider needs about 26 seconds for the 316.4-unit
        // lap.
        var rider = marker.AddComponent<PathRider>();
        rider.path = Path;
    }

    private void BuildUi()
    {
        var canvasGo = UIObject.Create("Tools UI");
        canvasGo.Layer = 5;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = 0f;
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();

        var panel = UIObject.Create("Legend", canvasGo.Transform);
        Box(panel, 0.02f, 0.865f, 0.98f, 0.985f);
        panel.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.08f, 0.82f);
        _legend = Label(panel.Transform, "Lines", 0.03f, 0.97f, 0.22f, 0.95f, 25f, new Color(0.93f, 0.94f, 0.9f));
        _legend.Alignment = TextAnchor.UpperLeft;
        _status = Label(panel.Transform, "Status", 0.03f, 0.97f, 0.02f, 0.24f, 21f, new Color(0.62f, 0.86f, 0.8f));
        _status.Alignment = TextAnchor.MiddleLeft;
        _status.Value = "Tap a tool below.";

        var bar = UIObject.Create("Buttons", canvasGo.Transform);
        Box(bar, 0.02f, 0.015f, 0.98f, 0.135f);
        bar.AddComponent<Image>().Color = new Color(0.05f, 0.06f, 0.08f, 0.82f);
        (string Label, Action Act)[] buttons =
        [
            ("Combine", OnCombine), ("New mask", OnNewMask), ("Clear 5×5", OnClearCorner), ("Red column", OnRedColumn),
            ("Colour layer", OnColourLayer), ("Atlas index", OnAtlasIndex), ("Save OBJ", OnSaveObj),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Four buttons fill the upper row and three the lower. Button 5 is column 1 of the
            // lower row, from 0.345 to 0.655 of the bar's width. An eighth entry would start
            // beyond the right edge unless this split is changed too.
            int row = i < 4 ? 0 : 1;
            int col = row == 0 ? i : i - 4;
            int perRow = row == 0 ? 4 : 3;
            float w = 1f / perRow;
            var b = UIObject.Create("Button " + buttons[i].Label, bar.Transform);
            Box(b, col * w + 0.012f, row == 0 ? 0.53f : 0.07f, (col + 1) * w - 0.012f, row == 0 ? 0.93f : 0.47f);
            b.AddComponent<Image>().Color = new Color(0.86f, 0.6f, 0.2f);
            var button = b.AddComponent<Button>();
            button.OnClick.AddListener(buttons[i].Act);
            Label(b.Transform, "Label", 0f, 1f, 0f, 1f, 24f, new Color(0.12f, 0.08f, 0.04f)).Value = buttons[i].Label;
        }
    }

    private static RectTransform Box(GameObject go, float left, float bottom, float right, float top)
    {
        var rt = go.GetRect();
        rt.StretchOver(left, bottom, right, top);
        return rt;
    }

    /// <summary>
    /// Takes its edges as left, right, bottom, top, whereas Box takes left, bottom, right, top;
    /// mixing them up still compiles.
    /// </summary>
    private static Text Label(Transform parent, string name, float left, float right, float bottom, float top, float size, Color color)
    {
        var go = UIObject.Create(name, parent);
        Box(go, left, bottom, right, top);
        var text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = false;
        // Lets a tap on the caption reach the button image behind it.
        text.RaycastTarget = false;
        return text;
    }

    private void OnCombine()
    {
        // Only sets the toggle; the combiner acts on it in its own next Update.
        Combiner.ClickToCombinerMesh = true;
        _status!.Value = "Combined again: the pool's meshes were recycled.";
    }

    private void OnNewMask()
    {
        Combiner.CreateNewTex = true;
        // Run at once so that MarkAll fills the new mask and not the one about to be replaced. Any
        // other toggle still waiting is carried out too.
        Combiner.RunToggles();
        if (Combiner.texture2DCTR is { } mask) MarkAll(mask);
        _status!.Value = "New mask: every cell shown.";
    }

    private void OnClearCorner()
    {
        Combiner.RangeAddPointTOTex = true;
        _status!.Value = "Cleared the 5×5 corner of the mask.";
    }

    private void OnRedColumn()
    {
        var c = Combiner.TextChangeIndex;
        // Steps 7 columns and wraps: 42, 49, then 6. As 7 and 50 share no factor, every column
        // gets a turn before one repeats.
        Combiner.TextChangeIndex = new Vector2Int((c.x + 7) % GridSide, c.y);
        Combiner.TestChangeColor = true;
        // Recolours the instances now. The texture toggle is set only afterwards because
        // RunToggles handles textures before colours; set together, the texture would show the old
        // column.
        Combiner.RunToggles();
        Combiner.CreateNewColorTex = true;
        _status!.Value = "Red column moved to " + Combiner.TextChangeIndex.x.ToString(CultureInfo.InvariantCulture) + ".";
    }

    private void OnColourLayer()
    {
        // Leaves the new layer bound as a tint, and the index texture as it was, until the atlas
        // index button is pressed.
        PaintColourLayer();
        _status!.Value = "Colour layer painted: the tiles show its colours.";
    }

    private void OnAtlasIndex()
    {
        ColorLayer.GenerateMainTexAtlas16Index();
        // Needed after each generation, since that ends by binding the colour layer again.
        ShowTilesUntinted();
        _status!.Value = "Atlas index made from the colour layer.";
    }

    private void OnSaveObj()
    {
        // Saves only the first mesh in use. With no pool or no mesh in use, it is null and the
        // status says that nothing was saved.
        var mesh = AtlasGrid.meshFilterCTR?.MeshFilterInUsed.Count > 0 ? AtlasGrid.meshFilterCTR.MeshFilterInUsed[0].SharedMesh : null;
        string? path = mesh is null ? null : MeshSaver.SaveMeshAsOBJ(mesh, "AtlasGrid");
        _status!.Value = path is null ? "Nothing saved." : "Mesh saved to: " + path;
    }

    protected override void Update()
    {
        float dt = FrameTime.UnscaledDeltaTime;
        // Moves a tenth of the way to each new reading, so one slow frame barely shows: from 16.7,
        // a 26.7 ms frame gives 17.7. Unscaled time keeps the figure independent of game speed.
        if (dt > 0f) _frameMs += (dt * 1000f - _frameMs) * 0.1f;
        var stats = Graphics.LastFrame;
        int meshes = Combiner.meshFilterCTR?.MeshFilterInUsed.Count ?? 0;
        if (!_announced && stats.DrawCalls > 0)
        {
            // Said once, when the first frame with the field has been drawn.
            _announced = true;
            Log.Info($"Tools scene: combined {GridSide * GridSide} tiles in {meshes} meshes ({meshes} draw calls), instanced {FieldCount} copies ({stats.DrawCalls} draw call)");
        }
        _legendTimer -= dt;
        // The timer starts at zero, so the legend is filled on the first Update that has time to
        // count or none.
        if (_legendTimer > 0f || _legend is null) return;
        // Twice a second is often enough to read, and keeps the text out of every frame.
        _legendTimer = 0.5f;
        _legend.Value = string.Create(CultureInfo.InvariantCulture,
            $"Combined: {GridSide * GridSide:N0} tiles in {meshes} meshes ({meshes} draw calls)\nInstanced: {FieldCount:N0} copies ({stats.DrawCalls} draw call)\nAtlas: {AtlasSide * AtlasSide} tiles, 16 pictures   Frame: {_frameMs:0.0} ms");
    }
}

/// <summary>Moves its object along a path at a steady speed, facing the way the path runs.</summary>
public sealed class PathRider : Behaviour
{
    public SnakePathData? path;
    public float unitsPerSecond = 12f;
    /// <summary>
    /// Fraction of the path covered, kept from 0 up to 1.
    /// </summary>
    public float process;

    protected override void Update()
    {
        if (path is null) return;
        float length = path.GetTotalLength();
        // A path with fewer than two points, or with all points together, has no length; stopping
        // here avoids dividing by zero.
        if (length <= 0f) return;
        process += FrameTime.DeltaTime * unitsPerSecond / length;
        // Drops the whole laps: 1.02 becomes 0.02, and with a negative speed -0.1 becomes 0.9.
        process -= MathF.Floor(process);
        var at = path.PickWorldPosByProcess(process);
        var dir = path.GetWorldTangentByProcess(process);
        Transform.Position = at + new Vector3(0f, 0.6f, 0f);
        // Turns about the upright axis only: a path running along +X gives 90 degrees, one along
        // +Z gives 0. A zero direction has no heading, so the last rotation is kept.
        if (dir.LengthSquared() > 0f) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
    }
}

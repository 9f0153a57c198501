/*
 * Draws the scene's 3D pass and the window previews through raylib's instanced mesh calls.
 * LoadGraphics must run first, since Draw and DrawOffscreen return early until it has built the
 * shader programs. Draw collects the scene, lets the queue sort it, then draws opaque buckets,
 * code-issued instances, tools and dissolves with depth writes on, and shadows and see-through
 * buckets with them off. DrawOffscreen repeats a shorter form of this for preview stages, with its
 * own collector and queue, into render targets registered under the preview textures' paths. Both
 * passes share the upload array, the current program, its last mode and the blending flag, so a
 * new draw step must leave these matching the graphics state.
 */
using System.Numerics;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The 3D pass: the collected scene sorted by <see cref="RenderQueue"/> into instanced draw calls
/// through the scene camera, lit by the scene's sun and <see cref="SceneLighting"/>, then the blob
/// shadows and what is see-through. Static batches draw as one instance of their merged mesh.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawPass, IOffscreenPass, IGraphicsResource, IDisposable
{
    private readonly SceneCollector _stageCollector = new();
    private readonly RenderQueue _stageQueue = new();
    /// <summary>
    /// Keyed by reference, so two textures with equal contents would still get a target apiece. An
    /// entry here and its path in RenderTargets are added together and removed together.
    /// </summary>
    private readonly Dictionary<Texture, RenderTexture2D> _stageTargets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _staleTargets = new();
    private readonly SceneCollector _collector = new();
    private readonly RenderQueue _queue = new();
    private readonly GpuMeshCache _gpuMeshes = new();
    /// <summary>
    /// Scratch space for instance matrices, shared by DrawBucket, DrawTools and DrawDissolve; its
    /// contents count just until the next of them fills it. It starts at 256 and is replaced only
    /// by larger arrays, so the single-instance draws can write slot 0 without a check.
    /// </summary>
    private Matrix4x4[] _upload = new Matrix4x4[256];
    private ShaderProgram? _opaque, _dissolve;
    private ToolProgram? _tool;
    private readonly GpuTextureCache _gpuTextures = new();
    /// <summary>
    /// The program whose material DrawBucket, DrawQueuedInstances and DrawDissolve draw with. It
    /// has to be set before any of them runs; the tools bring their own program and leave this one
    /// alone.
    /// </summary>
    private ShaderProgram? _current;
    /// <summary>
    /// The mode last sent to the current program, so SetMode can skip repeats. A uniform belongs to
    /// its program, so whoever changes _current puts this back to -1, which matches no mode and
    /// forces the next upload.
    /// </summary>
    private int _mode = -1;
    private bool _loaded;

    /// <summary>A compiled variant of the scene shader with its uniform places and raylib material.</summary>
    private sealed class ShaderProgram
    {
        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        public readonly int Mode, LightDir, LightColor, Sky, Ground;
        public readonly int IndoorOn, IndoorTop, IndoorFade, IndoorDir, IndoorKey, IndoorAmbient, DepthDarkening, DeepestY, DeepTint;
        public readonly int FogColor, FogAxis, FogStart, FogEnd, FogDensity;
        public readonly int Dissolve, DissolveMinY, DissolveHeight, EdgeWidth, EdgeColor, Veil;

        public ShaderProgram(bool dissolve)
        {
            Shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment(dissolve));
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The lighting shader did not compile");
            // raylib 5.5 feeds the instance matrices to the attribute named by the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            var sh = Shader;
            int L(string name) => Raylib.GetShaderLocation(sh, name);
            Mode = L("mode");
            LightDir = L("lightDir"); LightColor = L("lightColor"); Sky = L("skyAmbient"); Ground = L("groundAmbient");
            IndoorOn = L("indoorOn"); IndoorTop = L("indoorTop"); IndoorFade = L("indoorFade"); IndoorDir = L("indoorDir");
            IndoorKey = L("indoorKey"); IndoorAmbient = L("indoorAmbient");
            DepthDarkening = L("depthDarkening"); DeepestY = L("deepestY"); DeepTint = L("deepTint");
            FogColor = L("fogColor"); FogAxis = L("fogAxis"); FogStart = L("fogStart"); FogEnd = L("fogEnd"); FogDensity = L("fogDensity");
            Dissolve = L("dissolve"); DissolveMinY = L("dissolveMinY"); DissolveHeight = L("dissolveHeight");
            EdgeWidth = L("edgeWidth"); EdgeColor = L("edgeColor"); Veil = L("veil");
            Material = Raylib.LoadMaterialDefault();
            // The material takes a copy of the shader struct, but Locs is a pointer, so the
            // instance attribute slot set above holds for the copy too.
            Material.Shader = Shader;
            // Sent once, because a uniform keeps its value in the program and neither SetLight nor
            // DrawDissolve writes this one.
            Vec3(EdgeColor, Rgb(Engine.Material.DissolveEdgeColor));
        }

        /// <summary>
        /// raylib gives -1 for a uniform the compiled shader does not have, as when one variant has
        /// no use for it. The setters skip such a place, so callers can set the same values on both
        /// variants.
        /// </summary>
        public void Vec3(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        public void Vec4(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }
        public void Float(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        public void Int(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }

        /// <summary>
        /// Uniforms are held per program, so this runs for each program that will draw, before its
        /// first draw. The scene and the previews share the opaque program and each overwrite the
        /// other's light. Without a light in the scene the default sun and ambient colours are
        /// sent.
        /// </summary>
        public void SetLight(DirectionalLight? light, SceneLighting? lighting, in ScreenVeil veil)
        {
            Vec4(Veil, veil.ShaderValue);
            Vector3 dir = light is null ? DirectionalLight.DefaultDirection : light.Direction;
            // Normalizing a zero vector gives NaN. The limit is on the squared length, so a
            // direction shorter than 0.0001 falls back to the default.
            if (dir.LengthSquared() < 1e-8f) dir = DirectionalLight.DefaultDirection;
            Vec3(LightDir, SpaceConversion.ToRaylib(Vector3.Normalize(dir)));
            Vec3(LightColor, Rgb(light is null ? DirectionalLight.DefaultColor : light.Color * light.Intensity));
            Vec3(Sky, Rgb(light?.SkyAmbient ?? DirectionalLight.DefaultSkyAmbient));
            Vec3(Ground, Rgb(light?.GroundAmbient ?? DirectionalLight.DefaultGroundAmbient));

            Float(IndoorOn, lighting is not null && lighting.Indoor ? 1f : 0f);
            // Sent even when there is no lighting, like the indoor switch above: a preview drawn
            // after a foggy scene uses the same program and would otherwise keep the scene's fog.
            float fogDensity = 0f;
            if (lighting is not null)
            {
                Float(IndoorTop, lighting.IndoorTop);
                Float(IndoorFade, lighting.IndoorFade);
                var kd = lighting.IndoorKeyDirection;
                Vec3(IndoorDir, SpaceConversion.ToRaylib(kd.LengthSquared() > 1e-8f ? Vector3.Normalize(kd) : -Vector3.UnitY));
                Vec3(IndoorKey, Rgb(lighting.IndoorKey * lighting.IndoorKeyIntensity));
                Vec3(IndoorAmbient, Rgb(lighting.IndoorAmbient));
                Float(DepthDarkening, Math.Clamp(lighting.DepthDarkening, 0f, 1f));
                Float(DeepestY, lighting.DeepestY);
                Vec3(DeepTint, Rgb(lighting.DeepTint));
                Vec3(FogColor, Rgb(lighting.FogColor));
                var axis = lighting.FogAxis;
                Vec3(FogAxis, SpaceConversion.ToRaylib(axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitZ));
                Float(FogStart, lighting.FogStart);
                // Keeps the end beyond the start, so the fog range has a width above zero: start
                // 10 with end 5 sends 10.01.
                Float(FogEnd, Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f));
                fogDensity = Math.Clamp(lighting.FogDensity, 0f, 1f);
            }
            Float(FogDensity, fogDensity);
        }

        public void Unload() => Raylib.UnloadMaterial(Material); // the shader goes with its material
    }

    /// <summary>
    /// The disc is made from plain arrays, so it can be built before the graphics context exists;
    /// its buffers come when a draw asks the mesh cache for it. The stage queue gets no shadow
    /// mesh, since previews draw no shadow bucket.
    /// </summary>
    public SceneRenderer() => _queue.ShadowMesh = BuildShadowDisc();

    public int Order => DrawOrder.Scene;

    /// <summary>What the last frame gathered from the scene.</summary>
    public SceneCollector Collector => _collector;

    public RenderQueue Queue => _queue;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Milliseconds the last frame spent gathering and sorting the scene, before any drawing.</summary>
    public double LastPrepareMilliseconds { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public long LastTriangleCount { get; private set; }

    /// <summary>Builds the shaders; needs the window's graphics context.</summary>
    public void LoadGraphics()
    {
        if (_loaded) return;
        _opaque = new ShaderProgram(dissolve: false);
        _dissolve = new ShaderProgram(dissolve: true);
        _tool = new ToolProgram();
        // Set last: if a program throws while being built this stays false, and both passes go on
        // returning early instead of using a null program.
        _loaded = true;
    }

    public void Draw(in DrawContext context)
    {
        LastDrawCount = 0;
        LastTriangleCount = 0;
        var camera = context.Camera;
        // The counters are cleared before this return, so a frame without a camera reports no
        // draws. The prepare time is not cleared and keeps the last measured value.
        if (!_loaded || camera is null) return;

        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _collector.Collect(context.Loop.Scene);
        var view = ViewVolume.FromCamera(camera, margin: 2f);
        _queue.Build(_collector, view, context.Loop.GetSystem<EffectSystem>(), camera.Transform.Forward);
        LastPrepareMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _opaque!.SetLight(_collector.Light, _collector.Lighting, context.Veil);
        // The dissolve program has its own uniforms, so it needs the light as well, but the
        // uploads are spared in a frame where nothing dissolves.
        if (_queue.Dissolves.Count > 0) _dissolve!.SetLight(_collector.Light, _collector.Lighting, context.Veil);
        _current = _opaque;
        _mode = -1;

        // BeginMode3D builds its projection from these planes, so they must be set before it. The
        // near plane is held above zero, which a perspective projection needs, and the far plane
        // is kept beyond it: near 0 and far 0 become 0.001 and 0.01.
        Rlgl.SetClipPlanes(Math.Max(camera.NearClip, 0.001f), Math.Max(camera.FarClip, camera.NearClip + 0.01f));
        Raylib.BeginMode3D(context.RaylibCamera);
        try
        {
            var buckets = _queue.Buckets;
            // Opaque buckets go first and write depth, so the see-through ones drawn later are
            // hidden where something solid stands in front.
            for (int i = 0; i < buckets.Count; i++)
            {
                var b = buckets[i];
                if ((b.Flags & InstanceFlags.Transparent) != 0) continue;
                DrawBucket(b, opaque: true);
            }
            // The last opaque bucket may have left blending off, and the instance, tool and
            // dissolve draws below do not choose it for themselves.
            UseBlending(true);
            DrawQueuedInstances(context.Loop);
            if (_queue.Tools.Count > 0) DrawTools(_collector.Light, context.Veil);

            var dissolves = _queue.Dissolves;
            if (dissolves.Count > 0)
            {
                // DrawDissolve draws with whatever program is current. The opaque program has to
                // be put back afterwards, because the shadow and see-through buckets go through
                // it.
                Use(_dissolve!);
                for (int i = 0; i < dissolves.Count; i++) DrawDissolve(dissolves[i]);
                Use(_opaque!);
            }

            // Shadows and see-through things blend over what is drawn and leave the depth alone.
            Rlgl.DrawRenderBatchActive();
            // The flush above comes first so that shapes still waiting in raylib's batch are drawn
            // with depth writes on, as they were issued.
            Rlgl.DisableDepthMask();
            if (_queue.Shadows is { Count: > 0 } shadows) DrawBucket(shadows);
            for (int i = 0; i < buckets.Count; i++)
            {
                var b = buckets[i];
                if ((b.Flags & InstanceFlags.Transparent) == 0) continue;
                DrawBucket(b);
            }
            // Clearing the depth buffer obeys this mask too, so leaving it off would carry old
            // depth into the next frame.
            Rlgl.EnableDepthMask();
            DrawGizmos(context.Loop);
        }
        finally
        {
            // In the finally block so that an exception during drawing does not leave blending off
            // or the 3D mode open for whatever is drawn next. The caches' frames end here alone;
            // DrawOffscreen also takes meshes from the cache but does not end its frame.
            UseBlending(true);
            Raylib.EndMode3D();
            _gpuMeshes.EndFrame();
            _gpuTextures.EndFrame();
        }
    }

    /// <summary>
    /// Each open window preview: its stage alone, by its own camera and light, into its own render
    /// target, cleared to clear so the window shows through around the model.
    /// </summary>
    public void DrawOffscreen(in DrawContext context)
    {
        if (!_loaded) return;
        var previews = Burrowkeeps.Engine.UI.UIPreview.Active;
        for (int i = 0; i < previews.Count; i++)
        {
            var p = previews[i];
            // A preview skipped here keeps its target and last picture, because it is still in the
            // active list that the clean-up below goes by.
            if (p.ModelRoot is not { } root || !root.GameObject.ActiveInHierarchy) continue;
            if (!_stageTargets.TryGetValue(p.Texture, out var target))
            {
                // Made the first time the preview is drawn, at the texture's size at that moment,
                // and kept for later frames. Registering the id under the texture's path lets
                // RenderTargets.TryGet find the picture.
                target = Raylib.LoadRenderTexture(p.Texture.Width, p.Texture.Height);
                Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
                _stageTargets[p.Texture] = target;
                RenderTargets.Set(p.Texture.FilePath, target.Texture.Id);
            }
            _stageCollector.CollectStage(root.GameObject);
            // No view volume and no effect system are given. Just the buckets of this queue are
            // drawn below, so shadows, dissolves, tools and code-issued instances have no part in
            // a preview.
            _stageQueue.Build(_stageCollector, default, null, Vector3.Normalize(p.LookAt - p.CameraPosition));
            // A preview is shown through the interface, which lays its veil over it itself.
            _opaque!.SetLight(_stageCollector.Light, null, default);
            _current = _opaque;
            _mode = -1;
            var eye = SpaceConversion.ToRaylib(p.CameraPosition);
            var camera = new Camera3D
            {
                Position = eye,
                Target = SpaceConversion.ToRaylib(p.LookAt),
                Up = Vector3.UnitY,
                FovY = p.FieldOfView,
                Projection = CameraProjection.Perspective,
            };
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Fixed planes: parts of the model nearer than 0.05 or farther than 100 units from the
            // preview's camera are cut. Draw sets its own planes before it begins, so nothing has
            // to be restored.
            Rlgl.SetClipPlanes(0.05f, 100f);
            Raylib.BeginMode3D(camera);
            var buckets = _stageQueue.Buckets;
            for (int k = 0; k < buckets.Count; k++)
                if ((buckets[k].Flags & InstanceFlags.Transparent) == 0) DrawBucket(buckets[k], opaque: true);
            // Turns blending back on after the opaque buckets. The see-through buckets keep it on,
            // so it is also on when the next preview or pass begins.
            UseBlending(true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int k = 0; k < buckets.Count; k++)
                if ((buckets[k].Flags & InstanceFlags.Transparent) != 0) DrawBucket(buckets[k]);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
        }
        // A preview whose window was closed for good gives its target back.
        foreach (var (texture, target) in _stageTargets)
        {
            // A target goes when its texture is active neither now nor in the previous call. For a
            // preview closed before call 10, call 10 still finds it among the textures of call 9
            // and keeps it, and call 11 drops it. One that reopens in between keeps its target.
            bool live = false;
            for (int i = 0; i < previews.Count; i++) live |= ReferenceEquals(previews[i].Texture, texture);
            if (!live && !_recentlyShown.Contains(texture)) _staleTargets.Add(texture);
        }
        // Refilled after the check above, which needs the previous call's textures.
        _recentlyShown.Clear();
        for (int i = 0; i < previews.Count; i++) _recentlyShown.Add(previews[i].Texture);
        foreach (var t in _staleTargets)
        {
            // The dictionary entry goes last because it is what leads to the target being
            // unloaded.
            Raylib.UnloadRenderTexture(_stageTargets[t]);
            RenderTargets.Remove(t.FilePath);
            _stageTargets.Remove(t);
        }
        _staleTargets.Clear();
    }

    private readonly HashSet<Texture> _recentlyShown = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Mirrors the card's blending state, which is taken to be on at the start. A draw that
    /// switches blending without UseBlending would make this wrong and later switches would be
    /// skipped.
    /// </summary>
    private bool _blendingOff;

    /// <summary>
    /// Blending on or off for the draws that follow. An opaque draw writes the same pixels either
    /// way, and a software renderer fills them faster without reading back what lies under them.
    /// </summary>
    private void UseBlending(bool on)
    {
        // The flag holds the opposite sense, so unequal values mean there is nothing to do: asking
        // for on while _blendingOff is false returns, and asking for on while it is true goes
        // ahead.
        if (on != _blendingOff) return;
        _blendingOff = !on;
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
    }

    /// <param name="opaque">True for a group of the opaque pass: if its mesh has no see-through
    /// vertex either, it draws without blending.</param>
    private void DrawBucket(InstanceBucket b, bool opaque = false)
    {
        int count = b.Count;
        if (count == 0) return;
        // At least doubles, so slowly growing buckets do not bring a new array each time: from
        // 256, a count of 300 gives 512 and a count of 900 gives 900. The old contents are not
        // copied because the loop below refills the array.
        if (_upload.Length < count) _upload = new Matrix4x4[Math.Max(count, _upload.Length * 2)];
        var worlds = b.Worlds;
        var tints = b.Colors;
        for (int i = 0; i < count; i++)
        {
            var m = SpaceConversion.ToRaylibMatrix(worlds[i]);
            var c = tints[i];
            // The row an affine matrix leaves as (0, 0, 0, 1) carries the instance's colour.
            m.M41 = c.R; m.M42 = c.G; m.M43 = c.B; m.M44 = c.A;
            _upload[i] = m;
        }
        // Mode 0 is unlit and 1 is lit; DrawDissolve uses 2.
        SetMode((b.Flags & InstanceFlags.Unlit) != 0 ? 0 : 1);
        bool mirrored = (b.Flags & InstanceFlags.Mirrored) != 0;
        // A mirroring matrix reverses the winding of the triangles, so culling would remove the
        // faces that should be seen. The flag belongs to the whole bucket, so one switch serves
        // all its instances.
        if (mirrored) Rlgl.DisableBackfaceCulling();
        var gpu = _gpuMeshes.Get(b.Mesh);
        // Blending goes off only when both agree: the bucket is in the opaque pass and the mesh
        // has no see-through vertex. Such a mesh in the see-through pass still blends.
        UseBlending(!(opaque && gpu.Opaque));
        fixed (Matrix4x4* p = _upload)
        {
            foreach (var chunk in gpu.Chunks)
            {
                Raylib.DrawMeshInstanced(chunk, _current!.Material, p, count);
                LastDrawCount++;
                // Widened before multiplying: 60,000 triangles in 50,000 instances make
                // 3,000,000,000, more than an int holds.
                LastTriangleCount += (long)chunk.TriangleCount * count;
            }
        }
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A code-issued draw's instance matrices, rebuilt only when its data or placement changes.</summary>
    private sealed class IndirectInstances
    {
        /// <summary>
        /// Far from any version counted up from zero, so the first comparison fails and the
        /// matrices get built. Version, placement and tint together say whether Upload is still
        /// good; tint is among them because it is written into the matrices.
        /// </summary>
        public int BufferVersion = int.MinValue;
        public Matrix4x4 LocalToWorld;
        public Color Tint;
        public Matrix4x4[] Upload = [];
        /// <summary>
        /// How many matrices at the front of Upload are valid; the array may be longer, as it is
        /// not shrunk.
        /// </summary>
        public int Count;
        public long LastUsed;
    }

    /// <summary>
    /// One entry per buffer, by reference. Two draws from one buffer with different matrices or
    /// colours share it: the second rebuilds the entry after the first has been drawn.
    /// </summary>
    private readonly Dictionary<GraphicsBuffer, IndirectInstances> _indirect = new(ReferenceEqualityComparer.Instance);
    private readonly List<GraphicsBuffer> _staleIndirect = new();
    private long _frame;

    private void DrawQueuedInstances(EngineLoop loop)
    {
        _frame++;
        var queue = loop.GetSystem<GraphicsQueue>();
        if (queue is null) return;
        var draws = queue.Current;
        for (int i = 0; i < draws.Count; i++)
        {
            var d = draws[i];
            var mat = d.Material;
            bool world = mat.Shader == ShaderKind.InstancedWorld;
            var data = mat.GetBuffer(world ? "_InstanceData" : "_Positions");
            int wanted = d.InstanceCount;
            // The casts let one comparison reject both ends: a submesh of -1 becomes
            // 4,294,967,295, which is above any count. Checking this here keeps the SubMeshStarts
            // lookups below in range.
            if (data is null || !data.IsValid || wanted <= 0 || d.Mesh.IsDestroyed || (uint)d.SubMesh >= (uint)d.Mesh.SubMeshCount) continue;
            // World copies carry their own placement, so the identity stands in and a matrix on
            // the material cannot cause a rebuild.
            var l2w = world ? Matrix4x4.Identity : mat.GetMatrix("_LocalToWorld");
            if (!_indirect.TryGetValue(data, out var inst)) _indirect[data] = inst = new IndirectInstances();
            inst.LastUsed = _frame;
            if (inst.BufferVersion != data.Version || inst.LocalToWorld != l2w || inst.Tint != mat.Color)
                BuildInstances(inst, data, world, l2w, mat.Color);
            // A draw may ask for more copies than the buffer holds: 500 wanted with 320 built
            // draws 320.
            int count = Math.Min(wanted, inst.Count);
            if (count == 0) continue;
            var gpu = _gpuMeshes.Get(d.Mesh);
            SetMode(mat.Mode == MaterialMode.Unlit ? 0 : 1);
            fixed (Matrix4x4* p = inst.Upload)
            {
                // The starts hold one entry more than there are submeshes, and a submesh's chunks
                // run up to the next start. With starts 0, 2, 3, submesh 0 draws chunks 0 and 1,
                // and submesh 1 draws chunk 2.
                for (int c = gpu.SubMeshStarts[d.SubMesh]; c < gpu.SubMeshStarts[d.SubMesh + 1]; c++)
                {
                    Raylib.DrawMeshInstanced(gpu.Chunks[c], _current!.Material, p, count);
                    LastDrawCount++;
                    LastTriangleCount += (long)gpu.Chunks[c].TriangleCount * count;
                }
            }
        }
        // Looks through the entries once in 120 frames. A buffer unused for more than 600 frames
        // loses its matrices at the next look, so between 601 and 720 frames after its last draw;
        // an invalid buffer does not wait for that.
        if (_frame % 120 == 0)
        {
            foreach (var (buffer, inst) in _indirect)
                if (_frame - inst.LastUsed > 600 || !buffer.IsValid) _staleIndirect.Add(buffer);
            foreach (var b in _staleIndirect) _indirect.Remove(b);
            _staleIndirect.Clear();
        }
    }

    /// <summary>
    /// Local copies sit at their positions in the drawing object's space (its matrix last); world
    /// copies carry position, rotation (x, y, z, w) and scale, ten floats each.
    /// </summary>
    private static void BuildInstances(IndirectInstances inst, GraphicsBuffer data, bool world, in Matrix4x4 l2w, Color tint)
    {
        var floats = data.Read<float>();
        int stride = world ? 10 : 3;
        // Whole instances only, so the slices below stay inside the data: 32 floats at 10 per
        // instance give 3, and the last two are ignored.
        int n = Math.Min(data.Filled, floats.Length / stride);
        if (inst.Upload.Length < n) inst.Upload = new Matrix4x4[Math.Max(n, 1)];
        for (int i = 0; i < n; i++)
        {
            var f = floats.Slice(i * stride, stride);
            var pos = new Vector3(f[0], f[1], f[2]);
            Matrix4x4 m;
            if (world)
            {
                var q = new Quaternion(f[3], f[4], f[5], f[6]);
                // An all-zero rotation, as in an instance not yet written, cannot be normalized
                // and is taken as no rotation.
                m = RenderMath.LocalMatrix(pos, q.LengthSquared() > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity, new Vector3(f[7], f[8], f[9]));
            }
            else
            {
                // The left matrix applies first, so the object's matrix also moves the position:
                // (1, 0, 0) under a scale of 2 lands at x = 2.
                m = Matrix4x4.CreateTranslation(pos) * l2w;
            }
            var r = SpaceConversion.ToRaylibMatrix(m);
            r.M41 = tint.R; r.M42 = tint.G; r.M43 = tint.B; r.M44 = tint.A;
            inst.Upload[i] = r;
        }
        inst.Count = n;
        inst.BufferVersion = data.Version;
        inst.LocalToWorld = l2w;
        inst.Tint = tint;
    }

    /// <summary>The textured tools' program: texture slots ride raylib's material maps.</summary>
    private sealed class ToolProgram
    {
        /// <summary>
        /// The order matters: DrawTools picks the cell size by slot number, with 1 as the first
        /// choice and the later ones as fallbacks. Within a row, map and location must be a pair,
        /// since raylib binds a material map to the sampler at the location of the same rank.
        /// </summary>
        public static readonly (string Name, MaterialMapIndex Map, ShaderLocationIndex Loc)[] Slots =
        [
            ("_MainTex", MaterialMapIndex.Albedo, ShaderLocationIndex.MapAlbedo),
            ("_ShowTex", MaterialMapIndex.Metalness, ShaderLocationIndex.MapMetalness),
            ("_ShowTex_Color", MaterialMapIndex.Normal, ShaderLocationIndex.MapNormal),
            ("_ShowTex_ShadowColor", MaterialMapIndex.Roughness, ShaderLocationIndex.MapRoughness),
            ("_MainTexAtlas16_Index", MaterialMapIndex.Occlusion, ShaderLocationIndex.MapOcclusion),
        ];

        public readonly Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// One white pixel for slots without a texture, so no slot keeps the texture of the tool
        /// drawn before it.
        /// </summary>
        public readonly Raylib_cs.Texture2D White;
        public readonly int Kind, MainST, CellTexSize, HasMask, HasColor, HasShadowColor, HasAtlas, LightDir, LightColor, Sky, Ground, Veil;

        public ToolProgram()
        {
            Shader = Raylib.LoadShaderFromMemory(ToolShader.Vertex, ToolShader.Fragment);
            if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("The tools shader did not compile");
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
            var sh = Shader;
            int L(string name) => Raylib.GetShaderLocation(sh, name);
            foreach (var (name, _, loc) in Slots) Shader.Locs[(int)loc] = L(name);
            Kind = L("kind"); MainST = L("mainST"); CellTexSize = L("cellTexSize");
            HasMask = L("hasMask"); HasColor = L("hasColor"); HasShadowColor = L("hasShadowColor"); HasAtlas = L("hasAtlas");
            LightDir = L("lightDir"); LightColor = L("lightColor"); Sky = L("skyAmbient"); Ground = L("groundAmbient");
            Veil = L("veil");
            Material = Raylib.LoadMaterialDefault();
            Material.Shader = Shader;
            var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            White = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }

        public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }
        public void Set(int loc, Vector2 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec2); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

        public void Unload()
        {
            // Released here by itself, because several maps may point at it. The loop below
            // empties the maps, so UnloadMaterial does not release it a second time.
            Raylib.UnloadTexture(White);
            // The maps point at textures the cache owns; leave them out of the material's unload.
            for (int i = 0; i < Slots.Length; i++) Material.Maps[(int)Slots[i].Map].Texture = default;
            Raylib.UnloadMaterial(Material);
        }
    }

    /// <summary>
    /// Runs after blending has been turned on. It sends the light once for all tools, then the
    /// texture slots, flags and instance for each one. It leaves _current and _mode alone, so the
    /// scene program carries on afterwards as it was.
    /// </summary>
    private void DrawTools(DirectionalLight? light, in ScreenVeil veil)
    {
        var t = _tool!;
        t.Set(t.Veil, veil.ShaderValue);
        Vector3 dir = light is null || light.Direction.LengthSquared() < 1e-8f ? DirectionalLight.DefaultDirection : light.Direction;
        t.Set(t.LightDir, SpaceConversion.ToRaylib(Vector3.Normalize(dir)));
        t.Set(t.LightColor, Rgb(light is null ? DirectionalLight.DefaultColor : light.Color * light.Intensity));
        t.Set(t.Sky, Rgb(light?.SkyAmbient ?? DirectionalLight.DefaultSkyAmbient));
        t.Set(t.Ground, Rgb(light?.GroundAmbient ?? DirectionalLight.DefaultGroundAmbient));
        var tools = _queue.Tools;
        for (int i = 0; i < tools.Count; i++)
        {
            var item = tools[i];
            var mat = item.Material;
            t.Set(t.Kind, mat.Shader == ShaderKind.Ribbon ? 1 : 0);
            var offset = mat.GetTextureOffset("_MainTex");
            var scale = mat.GetTextureScale("_MainTex");
            t.Set(t.MainST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
            // One by one means not found yet. The size of _ShowTex is taken if there is one,
            // otherwise that of the first later slot with a texture: without _ShowTex, a 512 by
            // 256 _ShowTex_Color wins over a 64 by 64 _ShowTex_ShadowColor. _MainTex does not
            // count.
            var cellSize = Vector2.One;
            for (int k = 0; k < ToolProgram.Slots.Length; k++)
            {
                var (name, map, _) = ToolProgram.Slots[k];
                var tex = mat.GetTexture(name);
                t.Material.Maps[(int)map].Texture = tex is null || tex.IsDestroyed ? t.White : _gpuTextures.Get(tex);
                if (k == 1 && tex is not null) cellSize = new Vector2(tex.Width, tex.Height);
                else if (k > 1 && tex is not null && cellSize == Vector2.One) cellSize = new Vector2(tex.Width, tex.Height);
            }
            t.Set(t.CellTexSize, cellSize);
            t.Set(t.HasMask, mat.HasTexture("_ShowTex") ? 1 : 0);
            t.Set(t.HasColor, mat.HasTexture("_ShowTex_Color") ? 1 : 0);
            t.Set(t.HasShadowColor, mat.HasTexture("_ShowTex_ShadowColor") ? 1 : 0);
            // The index texture is of use only together with the main texture, so the flag needs
            // both.
            t.Set(t.HasAtlas, mat.HasTexture("_MainTexAtlas16_Index") && mat.HasTexture("_MainTex") ? 1 : 0);
            var m = SpaceConversion.ToRaylibMatrix(item.World);
            m.M41 = mat.Color.R; m.M42 = mat.Color.G; m.M43 = mat.Color.B; m.M44 = mat.Color.A;
            _upload[0] = m;
            var gpu = _gpuMeshes.Get(item.Mesh);
            fixed (Matrix4x4* p = _upload)
            {
                foreach (var chunk in gpu.Chunks)
                {
                    Raylib.DrawMeshInstanced(chunk, t.Material, p, 1);
                    LastDrawCount++;
                    LastTriangleCount += chunk.TriangleCount;
                }
            }
        }
    }

    /// <summary>
    /// Needs the dissolve program to be current. The amount, cut range and edge are uniforms, not
    /// instance data, so dissolving meshes are drawn one at a time.
    /// </summary>
    private void DrawDissolve(in DissolveItem d)
    {
        SetMode(2);
        var bounds = d.Mesh.Bounds;
        var sh = _current!;
        sh.Float(sh.Dissolve, Math.Clamp(d.Amount, 0f, 1f));
        // The range comes from the mesh's bounds, not from the world matrix, so it stays the same
        // wherever the object stands.
        sh.Float(sh.DissolveMinY, bounds.Min.Y);
        sh.Float(sh.DissolveHeight, bounds.Size.Y);
        sh.Float(sh.EdgeWidth, Math.Clamp(d.EdgeWidth, 0f, 0.5f));
        var m = SpaceConversion.ToRaylibMatrix(d.World);
        m.M41 = d.Color.R; m.M42 = d.Color.G; m.M43 = d.Color.B; m.M44 = d.Color.A;
        _upload[0] = m;
        // The cut opens the shape: its inside shows through the gap.
        Rlgl.DisableBackfaceCulling();
        var gpu = _gpuMeshes.Get(d.Mesh);
        fixed (Matrix4x4* p = _upload)
        {
            foreach (var chunk in gpu.Chunks)
            {
                Raylib.DrawMeshInstanced(chunk, _current!.Material, p, 1);
                LastDrawCount++;
                LastTriangleCount += chunk.TriangleCount;
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Debug lines and wire spheres, with raylib's own shapes (few, and only while debugging).</summary>
    private static void DrawGizmos(EngineLoop loop)
    {
        if (!Gizmos.Enabled || loop.GetSystem<GizmoQueue>() is not { } queue) return;
        var shapes = queue.Current;
        for (int i = 0; i < shapes.Count; i++)
        {
            var g = shapes[i];
            var colour = SpaceConversion.ToRaylib(g.Color);
            // A sphere uses From as its centre and leaves To unread. These shapes wait in raylib's
            // batch until EndMode3D flushes it, so they must be issued before that.
            if (g.IsSphere) Raylib.DrawSphereWires(SpaceConversion.ToRaylib(g.From), g.Radius, 6, 8, colour);
            else Raylib.DrawLine3D(SpaceConversion.ToRaylib(g.From), SpaceConversion.ToRaylib(g.To), colour);
        }
    }

    private void Use(ShaderProgram program)
    {
        _current = program;
        _mode = -1;
    }

    private void SetMode(int mode)
    {
        if (mode == _mode) return;
        _mode = mode;
        _current!.Int(_current.Mode, mode);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>A unit disc facing up, dark in the middle and fading out to its rim.</summary>
    private static Engine.Mesh BuildShadowDisc()
    {
        // Gives 25 vertices: 0 is the centre, 1 to 12 the inner ring at radius 0.6, 13 to 24 the
        // rim at radius 1. Alpha falls from 1 through 0.7 to 0, which makes the soft edge without
        // a texture.
        const int Sides = 12;
        var pos = new Vector3[1 + Sides * 2];
        var col = new Color[pos.Length];
        var nrm = new Vector3[pos.Length];
        Array.Fill(nrm, Vector3.UnitY);
        col[0] = Color.Black;
        for (int k = 0; k < Sides; k++)
        {
            float a = MathF.PI * 2f * k / Sides;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            pos[1 + k] = dir * 0.6f;
            col[1 + k] = Color.Black.WithAlpha(0.7f);
            pos[1 + Sides + k] = dir;
            col[1 + Sides + k] = Color.Black.WithAlpha(0f);
        }
        var idx = new List<int>();
        for (int k = 0; k < Sides; k++)
        {
            // Wraps round, so the last side (11) joins back to vertex 0 of each ring.
            int k1 = (k + 1) % Sides;
            // Clockwise seen from above: the angle runs from +z towards +x.
            idx.AddRange([0, 1 + k, 1 + k1]);
            // Two triangles fill the strip between the rings: side 0 gives 1, 13, 14 and 1, 14, 2.
            idx.AddRange([1 + k, 1 + Sides + k, 1 + Sides + k1]);
            idx.AddRange([1 + k, 1 + Sides + k1, 1 + k1]);
        }
        return new Engine.Mesh("Blob shadow", pos, nrm, col, idx.ToArray());
    }

    public void Dispose()
    {
        // A second call does nothing. The unloads below need the graphics context, so this must
        // run before the window closes.
        if (!_loaded) return;
        _loaded = false;
        _gpuMeshes.Dispose();
        _opaque?.Unload();
        _dissolve?.Unload();
        _tool?.Unload();
        _gpuTextures.Dispose();
        foreach (var (texture, target) in _stageTargets)
        {
            Raylib.UnloadRenderTexture(target);
            // Unregistered along with the target, so a lookup by path cannot return the id of an
            // unloaded texture.
            RenderTargets.Remove(texture.FilePath);
        }
        _stageTargets.Clear();
    }
}

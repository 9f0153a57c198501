using System.Numerics;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The 3D pass: the collected scene sorted by <see cref="RenderQueue"/> into instanced draw calls
/// through the scene camera, lit by the scene's sun and <see cref="SceneLighting"/>, then the blob
/// shadows and what is see-through. Static batches draw as one instance of their merged mesh.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawPass, IGraphicsResource, IDisposable
{
    private readonly SceneCollector _collector = new();
    private readonly RenderQueue _queue = new();
    private readonly GpuMeshCache _gpuMeshes = new();
    private Matrix4x4[] _upload = new Matrix4x4[256];
    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _locMode, _locLightDir, _locLightColor, _locSky, _locGround;
    private int _locIndoorOn, _locIndoorTop, _locIndoorFade, _locIndoorDir, _locIndoorKey, _locIndoorAmbient;
    private int _locDepthDarkening, _locDeepestY, _locDeepTint;
    private int _locFogColor, _locFogAxis, _locFogStart, _locFogEnd, _locFogDensity;
    private int _locDissolve, _locDissolveMinY, _locDissolveHeight, _locEdgeWidth, _locEdgeColor;
    private int _mode = -1;
    private bool _loaded;

    public SceneRenderer() => _queue.ShadowMesh = BuildShadowDisc();

    public int Order => DrawOrder.Scene;

    /// <summary>What the last frame gathered from the scene.</summary>
    public SceneCollector Collector => _collector;

    public RenderQueue Queue => _queue;

    /// <summary>Draw calls of the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public long LastTriangleCount { get; private set; }

    /// <summary>Builds the shader; needs the window's graphics context.</summary>
    public void LoadGraphics()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lighting shader did not compile");
        // raylib 5.5 feeds the instance matrices to the attribute named by the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        int L(string name) => Raylib.GetShaderLocation(_shader, name);
        _locMode = L("mode");
        _locLightDir = L("lightDir"); _locLightColor = L("lightColor"); _locSky = L("skyAmbient"); _locGround = L("groundAmbient");
        _locIndoorOn = L("indoorOn"); _locIndoorTop = L("indoorTop"); _locIndoorFade = L("indoorFade"); _locIndoorDir = L("indoorDir");
        _locIndoorKey = L("indoorKey"); _locIndoorAmbient = L("indoorAmbient");
        _locDepthDarkening = L("depthDarkening"); _locDeepestY = L("deepestY"); _locDeepTint = L("deepTint");
        _locFogColor = L("fogColor"); _locFogAxis = L("fogAxis"); _locFogStart = L("fogStart"); _locFogEnd = L("fogEnd"); _locFogDensity = L("fogDensity");
        _locDissolve = L("dissolve"); _locDissolveMinY = L("dissolveMinY"); _locDissolveHeight = L("dissolveHeight");
        _locEdgeWidth = L("edgeWidth"); _locEdgeColor = L("edgeColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        SetVec3(_locEdgeColor, Rgb(Engine.Material.DissolveEdgeColor));
        _loaded = true;
    }

    public void Draw(in DrawContext context)
    {
        LastDrawCount = 0;
        LastTriangleCount = 0;
        var camera = context.Camera;
        if (!_loaded || camera is null) return;

        _collector.Collect(context.Loop.Scene);
        var view = ViewVolume.FromCamera(camera, margin: 2f);
        _queue.Build(_collector, view, context.Loop.GetSystem<EffectSystem>());
        SetLight(_collector.Light, _collector.Lighting);
        _mode = -1;

        Rlgl.SetClipPlanes(Math.Max(camera.NearClip, 0.001f), Math.Max(camera.FarClip, camera.NearClip + 0.01f));
        Raylib.BeginMode3D(context.RaylibCamera);
        try
        {
            var buckets = _queue.Buckets;
            for (int i = 0; i < buckets.Count; i++)
            {
                var b = buckets[i];
                if ((b.Flags & InstanceFlags.Transparent) != 0) continue;
                DrawBucket(b);
            }
            var dissolves = _queue.Dissolves;
            for (int i = 0; i < dissolves.Count; i++) DrawDissolve(dissolves[i]);

            // Shadows and see-through things blend over what is drawn and leave the depth alone.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            if (_queue.Shadows is { Count: > 0 } shadows) DrawBucket(shadows);
            for (int i = 0; i < buckets.Count; i++)
            {
                var b = buckets[i];
                if ((b.Flags & InstanceFlags.Transparent) == 0) continue;
                DrawBucket(b);
            }
            Rlgl.EnableDepthMask();
        }
        finally
        {
            Raylib.EndMode3D();
            _gpuMeshes.EndFrame();
        }
    }

    private void DrawBucket(InstanceBucket b)
    {
        int count = b.Count;
        if (count == 0) return;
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
        SetMode((b.Flags & InstanceFlags.Unlit) != 0 ? 0 : 1);
        bool mirrored = (b.Flags & InstanceFlags.Mirrored) != 0;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        var gpu = _gpuMeshes.Get(b.Mesh);
        fixed (Matrix4x4* p = _upload)
        {
            foreach (var chunk in gpu.Chunks)
            {
                Raylib.DrawMeshInstanced(chunk, _material, p, count);
                LastDrawCount++;
                LastTriangleCount += (long)chunk.TriangleCount * count;
            }
        }
        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    private void DrawDissolve(in DissolveItem d)
    {
        SetMode(2);
        var bounds = d.Mesh.Bounds;
        Raylib.SetShaderValue(_shader, _locDissolve, Math.Clamp(d.Amount, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locDissolveMinY, bounds.Min.Y, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locDissolveHeight, bounds.Size.Y, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locEdgeWidth, Math.Clamp(d.EdgeWidth, 0f, 0.5f), ShaderUniformDataType.Float);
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
                Raylib.DrawMeshInstanced(chunk, _material, p, 1);
                LastDrawCount++;
                LastTriangleCount += chunk.TriangleCount;
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void SetMode(int mode)
    {
        if (mode == _mode) return;
        _mode = mode;
        Raylib.SetShaderValue(_shader, _locMode, mode, ShaderUniformDataType.Int);
    }

    private void SetLight(DirectionalLight? light, SceneLighting? lighting)
    {
        Vector3 dir = light is null ? DirectionalLight.DefaultDirection : light.Direction;
        if (dir.LengthSquared() < 1e-8f) dir = DirectionalLight.DefaultDirection;
        SetVec3(_locLightDir, SpaceConversion.ToRaylib(Vector3.Normalize(dir)));
        SetVec3(_locLightColor, Rgb(light is null ? DirectionalLight.DefaultColor : light.Color * light.Intensity));
        SetVec3(_locSky, Rgb(light?.SkyAmbient ?? DirectionalLight.DefaultSkyAmbient));
        SetVec3(_locGround, Rgb(light?.GroundAmbient ?? DirectionalLight.DefaultGroundAmbient));

        bool indoor = lighting is not null && lighting.Indoor;
        SetFloat(_locIndoorOn, indoor ? 1f : 0f);
        float fogDensity = 0f;
        if (lighting is not null)
        {
            SetFloat(_locIndoorTop, lighting.IndoorTop);
            SetFloat(_locIndoorFade, lighting.IndoorFade);
            var kd = lighting.IndoorKeyDirection;
            SetVec3(_locIndoorDir, SpaceConversion.ToRaylib(kd.LengthSquared() > 1e-8f ? Vector3.Normalize(kd) : Vector3.UnitY * -1f));
            SetVec3(_locIndoorKey, Rgb(lighting.IndoorKey * lighting.IndoorKeyIntensity));
            SetVec3(_locIndoorAmbient, Rgb(lighting.IndoorAmbient));
            SetFloat(_locDepthDarkening, Math.Clamp(lighting.DepthDarkening, 0f, 1f));
            SetFloat(_locDeepestY, lighting.DeepestY);
            SetVec3(_locDeepTint, Rgb(lighting.DeepTint));
            SetVec3(_locFogColor, Rgb(lighting.FogColor));
            var axis = lighting.FogAxis;
            SetVec3(_locFogAxis, SpaceConversion.ToRaylib(axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitZ));
            SetFloat(_locFogStart, lighting.FogStart);
            SetFloat(_locFogEnd, Math.Max(lighting.FogEnd, lighting.FogStart + 0.01f));
            fogDensity = Math.Clamp(lighting.FogDensity, 0f, 1f);
        }
        SetFloat(_locFogDensity, fogDensity);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>A unit disc facing up, dark in the middle and fading out to its rim.</summary>
    private static Engine.Mesh BuildShadowDisc()
    {
        const int Sides = 16;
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
            int k1 = (k + 1) % Sides;
            // Clockwise seen from above: the angle runs from +z towards +x.
            idx.AddRange([0, 1 + k, 1 + k1]);
            idx.AddRange([1 + k, 1 + Sides + k, 1 + Sides + k1]);
            idx.AddRange([1 + k, 1 + Sides + k1, 1 + k1]);
        }
        return new Engine.Mesh("Blob shadow", pos, nrm, col, idx.ToArray());
    }

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        _gpuMeshes.Dispose();
        // The material's maps go with it; the shader is ours and is unloaded by UnloadMaterial too.
        Raylib.UnloadMaterial(_material);
    }
}

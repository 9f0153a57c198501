using System.Numerics;
using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>
/// The 3D pass: every active mesh renderer drawn as its primitive through the scene camera, lit by the
/// scene's directional light. Primitive sizes: a 1-unit box, a sphere 1 across, a cylinder 1 across
/// and 2 high, a plane 10 by 10 facing up; all centred on their transform.
/// </summary>
public sealed unsafe class SceneRenderer : IDrawPass, IGraphicsResource, IDisposable
{
    private readonly SceneCollector _collector = new();
    private readonly GpuMeshCache _gpuMeshes = new();
    private Shader _shader;
    private Raylib_cs.Material _material;
    private int _locLightDir, _locLightColor, _locSky, _locGround, _locLit;
    private bool _loaded;

    public int Order => DrawOrder.Scene;

    /// <summary>What the last frame gathered from the scene.</summary>
    public SceneCollector Collector => _collector;

    /// <summary>Number of meshes drawn in the last frame.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Builds the meshes and the shader; needs the window's graphics context.</summary>
    public void LoadGraphics()
    {
        if (_loaded) return;
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The lighting shader did not compile");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _locLit = Raylib.GetShaderLocation(_shader, "lit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _loaded = true;
    }

    public void Draw(in DrawContext context)
    {
        LastDrawCount = 0;
        var camera = context.Camera;
        if (!_loaded || camera is null) return;

        _collector.Collect(context.Loop.Scene);
        SetLight(_collector.Light);

        Rlgl.SetClipPlanes(Math.Max(camera.NearClip, 0.001f), Math.Max(camera.FarClip, camera.NearClip + 0.01f));
        Raylib.BeginMode3D(context.RaylibCamera);
        try
        {
            var items = _collector.Items;
            int lit = -1;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                var r = item.Renderer;
                int wantLit = r.Lit ? 1 : 0;
                if (wantLit != lit)
                {
                    lit = wantLit;
                    Raylib.SetShaderValue(_shader, _locLit, lit, ShaderUniformDataType.Int);
                }
                var gpu = _gpuMeshes.Get(r.DrawnMesh);
                var world = item.World;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = SpaceConversion.ToRaylib(r.Color);
                // A mirrored transform (negative scale) turns its triangles inside out.
                bool mirrored = world.GetDeterminant() < 0f;
                if (mirrored) Rlgl.DisableBackfaceCulling();
                var m = SpaceConversion.ToRaylibMatrix(world);
                foreach (var chunk in gpu.Chunks)
                {
                    Raylib.DrawMesh(chunk, _material, m);
                    LastDrawCount++;
                }
                if (mirrored) Rlgl.EnableBackfaceCulling();
            }
        }
        finally
        {
            Raylib.EndMode3D();
            _gpuMeshes.EndFrame();
        }
    }

    private void SetLight(DirectionalLight? light)
    {
        Vector3 dir = light is null ? DirectionalLight.DefaultDirection : light.Direction;
        if (dir.LengthSquared() < 1e-8f) dir = DirectionalLight.DefaultDirection;
        dir = SpaceConversion.ToRaylib(Vector3.Normalize(dir));
        var color = light is null ? DirectionalLight.DefaultColor : light.Color * light.Intensity;
        var sky = light?.SkyAmbient ?? DirectionalLight.DefaultSkyAmbient;
        var ground = light?.GroundAmbient ?? DirectionalLight.DefaultGroundAmbient;
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, Rgb(color), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, Rgb(sky), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, Rgb(ground), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (!_loaded) return;
        _loaded = false;
        _gpuMeshes.Dispose();
        // The material's maps go with it; the shader is ours and is unloaded by UnloadMaterial too.
        Raylib.UnloadMaterial(_material);
    }
}

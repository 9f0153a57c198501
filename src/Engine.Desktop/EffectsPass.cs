using Raylib_cs;

namespace Burrowkeeps.Engine.Desktop;

// raylib's texture, not the engine's CPU-side one.
using Texture2D = Raylib_cs.Texture2D;

/// <summary>
/// Draws the playing particle effects over the 3D scene: quads as camera-facing squares, spheres as
/// small low-poly balls, each in its particle's colour and size. Drawing allocates nothing.
/// </summary>
public sealed class EffectsPass : IDrawPass, IGraphicsResource, IDisposable
{
    private Texture2D _white;
    private bool _loaded;

    public int Order => DrawOrder.Effects;

    public void LoadGraphics()
    {
        if (_loaded) return;
        var image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _loaded = true;
    }

    public void Draw(in DrawContext context)
    {
        if (context.Camera is null || !_loaded) return;
        var system = context.Loop.GetSystem<EffectSystem>();
        if (system is null || system.Playing.Count == 0) return;
        var camera = context.RaylibCamera;
        Raylib.BeginMode3D(camera);
        var playing = system.Playing;
        for (int e = 0; e < playing.Count; e++)
        {
            var fx = playing[e];
            // Mesh particles go out instanced with the scene.
            if (!fx.IsAlive || !fx.IsActiveAndEnabled || fx.EmitMesh is not null) continue;
            var particles = fx.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = SpaceConversion.ToRaylib(fx.WorldPosition(p));
                var colour = SpaceConversion.ToRaylib(context.Veil.Apply(fx.ColorOf(p)));
                float size = fx.SizeOf(p);
                if (size <= 0f || colour.A == 0) continue;
                if (fx.Shape == ParticleShape.Sphere) Raylib.DrawSphereEx(pos, size * 0.5f, 4, 6, colour);
                else Raylib.DrawBillboard(camera, _white, pos, size, colour);
            }
        }
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        if (!_loaded) return;
        Raylib.UnloadTexture(_white);
        _loaded = false;
    }
}

/*
 * Registers a builder callback for each pooled effect under its resource path, so the visual
 * settings live in code. Register is the entry point and does its work once; later calls return at
 * its opening check. Each particle builder adds a named child to the root it is handed, calls
 * Burst for a complete fading, shrinking burst, then overrides the fields where that effect
 * differs. The two UI builders use no particles and only lay out images and text. The class keeps
 * no state of its own, as everything registered is held by Resources.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The pooled effects: world effects of the effect player under "Prefab/Particles/", and the two UI
/// effects under "Prefab/Particle/" (their UI parts are bound by the components that use them).
/// Each effect is a short burst that plays when the pool activates it.
/// </summary>
public static class EffectTemplates
{
    /// <summary>
    /// The two folders differ by a single letter, "Particles" against "Particle", and the path is
    /// the lookup key, so a template registered under the wrong one is not found by its expected
    /// name.
    /// </summary>
    public const string WorldFolder = "Prefab/Particles/";
    public const string UIFolder = "Prefab/Particle/";

    public static void Register()
    {
        // TextShow stands for the whole set: it is the first template registered below, so finding
        // it means an earlier call already came this way.
        if (Resources.IsRegistered(WorldFolder + "TextShow")) return;

        Resources.RegisterTemplate(WorldFolder + "TextShow", root =>
        {
            // The icon hangs under the text rather than the root, so it moves with the label. Both
            // must exist before Init runs at the end, since that is where they are bound.
            var text = root.AddChild("Text (TMP)");
            var label = text.AddComponent<WorldText>();
            label.FontSize = 0.45f;
            label.Color = new Color(1f, 0.92f, 0.35f);
            var icon = text.AddChild("Image");
            icon.Transform.LocalPosition = new Vector3(-0.6f, 0f, 0f);
            icon.AddComponent<SpriteRenderer>();
            Burst(root.AddChild("sparkle"), count: 8, colour: new Color(1f, 0.85f, 0.2f), speed: 1.2f, size: 0.08f, life: 0.5f);
            // Bound when the copy is made, so its first show in play adds and looks up nothing.
            root.AddComponent<GetTextShow>().Init();
        });

        Resources.RegisterTemplate(WorldFolder + "healFXOnce", root =>
        {
            var fx = Burst(root.AddChild("heal"), count: 10, colour: new Color(0.3f, 1f, 0.4f), speed: 0.8f, size: 0.12f, life: 1.2f);
            fx.Direction = Vector3.UnitY;
            fx.Spread = 25f;
            fx.Radius = 0.4f;
            fx.Rate = 12f;
            fx.EmitDuration = 1.5f;
            fx.Shape = ParticleShape.Sphere;
        });

        Resources.RegisterTemplate(WorldFolder + "peopleHitFX", root =>
            Burst(root.AddChild("hit"), count: 14, colour: new Color(0.9f, 0.1f, 0.1f), speed: 2.5f, size: 0.1f, life: 0.4f));

        Resources.RegisterTemplate(WorldFolder + "peopleHitFX_boss", root =>
        {
            var fx = Burst(root.AddChild("hit"), count: 24, colour: new Color(0.6f, 0.05f, 0.5f), speed: 3.5f, size: 0.16f, life: 0.5f);
            fx.Shape = ParticleShape.Sphere;
        });

        for (int tier = 1; tier <= 4; tier++)
        {
            // Declared inside the loop so each callback captures its own value. The callback must
            // not read tier itself, because a for loop shares one variable that stands at 5 once
            // the loop ends.
            bool heavy = tier == 4;
            Resources.RegisterTemplate(WorldFolder + "FireFx" + tier, root =>
            {
                // A muzzle flash along the muzzle's forward axis.
                var fx = Burst(root.AddChild("flash"), count: heavy ? 16 : 10,
                    colour: heavy ? new Color(0.5f, 0.8f, 1f) : new Color(1f, 0.75f, 0.2f),
                    speed: heavy ? 6f : 4.5f, size: heavy ? 0.14f : 0.09f, life: 0.15f);
                fx.Direction = Vector3.UnitZ;
                fx.Spread = 14f;
                fx.LifetimeJitter = 0.05f;
            });
        }

        // The guns' flashes and homing tracers by tier text: tiers 1 to 3 share one look, the laser its own.
        foreach (var (tier, laser) in (ReadOnlySpan<(string, bool)>)[("1-3", false), ("4", true)])
        {
            // The tier text goes into the name as it stands, giving "FireFx1-3" and "Bullet1-3";
            // it is not expanded into three names.
            var colour = laser ? new Color(0.5f, 0.85f, 1f) : new Color(1f, 0.8f, 0.3f);
            Resources.RegisterTemplate(WorldFolder + "FireFx" + tier, root =>
            {
                var fx = Burst(root.AddChild("flash"), count: laser ? 16 : 10, colour: colour, speed: laser ? 6f : 4.5f, size: laser ? 0.14f : 0.09f, life: 0.15f);
                fx.Direction = Vector3.UnitZ;
                fx.Spread = 14f;
                fx.LifetimeJitter = 0.05f;
            });
            Resources.RegisterTemplate(WorldFolder + "Bullet" + tier, root =>
            {
                // A streak: bright specks left behind in the world as the bullet flies.
                var fx = Burst(root.AddChild("tracer"), count: 1, colour: colour, speed: 0f, size: laser ? 0.16f : 0.11f, life: laser ? 0.12f : 0.08f);
                // With zero speed each speck stays where it was emitted, and world space keeps it
                // from following the bullet. Zero jitter replaces Burst's quarter of the lifetime,
                // so all specks last equally long and the streak keeps an even length.
                fx.Rate = 120f;
                fx.EmitDuration = 10f;
                fx.Spread = 0f;
                fx.LifetimeJitter = 0f;
                fx.WorldSpace = true;
            });
        }

        Resources.RegisterTemplate(WorldFolder + "digFX_hammer", root =>
        {
            var fx = Burst(root.AddChild("sparks"), count: 12, colour: new Color(1f, 0.85f, 0.35f), speed: 3.5f, size: 0.06f, life: 0.35f);
            fx.Gravity = new Vector3(0f, -9.8f, 0f);
            fx.Spread = 70f;
        });

        Resources.RegisterTemplate(WorldFolder + "ChangeFX", root =>
        {
            var fx = Burst(root.AddChild("glow"), count: 30, colour: new Color(0.6f, 0.95f, 1f), speed: 2f, size: 0.15f, life: 0.9f);
            fx.Direction = Vector3.UnitY;
            fx.Spread = 50f;
            fx.Rate = 20f;
            fx.EmitDuration = 0.8f;
        });

        Resources.RegisterTemplate(WorldFolder + "digCube_FX", root =>
        {
            var fx = Burst(root.AddChild("debris"), count: 18, colour: new Color(0.45f, 0.3f, 0.15f), speed: 3f, size: 0.14f, life: 0.8f);
            fx.Direction = Vector3.UnitY;
            fx.Spread = 60f;
            fx.Gravity = new Vector3(0f, -9.8f, 0f);
            // Replaces the 0.042 Burst derives from 0.14, so the debris keeps most of its size and
            // vanishes mainly by fading to a darker brown.
            fx.EndSize = 0.1f;
            fx.EndColor = new Color(0.35f, 0.25f, 0.12f, 0f);
            fx.Shape = ParticleShape.Sphere;
        });

        Resources.RegisterTemplate<RectTransform>(UIFolder + "FxFly", root =>
        {
            var icon = UIObject.Create("imgIcon", root.Transform);
            icon.GetRect().SizeDelta = new Vector2(64, 64);
            icon.AddComponent<Image>().RaycastTarget = false;
        });

        Resources.RegisterTemplate<RectTransform>(UIFolder + "FxFlyItemGet", root =>
        {
            var txt = UIObject.Create("txt", root.Transform);
            txt.GetRect().SizeDelta = new Vector2(240, 56);
            var text = txt.AddComponent<Text>();
            text.FontSize = 40;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.RaycastTarget = false;
            var icon = UIObject.Create("icon", txt.Transform);
            icon.GetRect().SizeDelta = new Vector2(48, 48);
            // Measured from the text's centre: with centred anchors and pivots the icon spans -174
            // to -126, just clear of the text box's left edge at -120.
            icon.GetRect().AnchoredPosition = new Vector2(-150, 0);
            icon.AddComponent<Image>().RaycastTarget = false;
        });
    }

    /// <summary>
    /// Derives the end colour, end size and jitters from the arguments once, so callers must
    /// override them after this returns. For peopleHitFX, speed 2.5, size 0.1 and life 0.4 give a
    /// speed jitter of 0.75, an end size of 0.03 and a lifetime jitter of 0.1. Direction, spread,
    /// gravity, shape, rate and emit duration are left at the component's own defaults.
    /// </summary>
    internal static ParticleEffect Burst(GameObject go, int count, Color colour, float speed, float size, float life)
    {
        var fx = go.AddComponent<ParticleEffect>();
        fx.BurstCount = count;
        fx.StartColor = colour;
        fx.EndColor = colour.WithAlpha(0f);
        fx.Speed = speed;
        fx.SpeedJitter = speed * 0.3f;
        fx.StartSize = size;
        fx.EndSize = size * 0.3f;
        fx.Lifetime = life;
        fx.LifetimeJitter = life * 0.25f;
        return fx;
    }
}

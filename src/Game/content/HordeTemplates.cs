/*
 * Builds the objects of the horde defence from simple meshes, particle bursts and components.
 * Register hands the resource loader three templates, which are built from their paths, while
 * AddStandPoints and AddTurret are called directly by the code that lays out the yard and attach
 * their objects to a given parent. The turret is made with all its stages present but hidden, and
 * DefenceTurretProxy sits on its root beside them. Child names and the shared constants are the
 * contract with the classes that use these objects.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using static Burrowkeeps.Game.WorldArt;

namespace Burrowkeeps.Game;

/// <summary>
/// The horde defence's assets: the first-horde cinematic "ZombieHorde" in pool "World", the turret's
/// fireball "FireballFX" and its fire burst "TurretExplosionFX" in pool "Particle", the turret on its
/// pad inside the walls and the stand points behind each wall.
/// </summary>
public static class HordeTemplates
{
    /// <summary>
    /// The three paths are joined from constants of the classes they belong to, so a renamed effect
    /// or template stays registered under the name those classes hold.
    /// </summary>
    public const string ZombieHordePath = WorldTemplates.Folder + ZombieHordeViewMgr.ZOMBIE_HORDE_TEMPLATE;
    public const string FireballPath = EffectTemplates.UIFolder + DefenceTurretProxy.FIREBALL_FX;
    public const string ExplosionPath = EffectTemplates.UIFolder + DefenceTurretProxy.EXPLOSION_FX;
    /// <summary>
    /// Sizes the damage volume alone; the fire and smoke have their own speeds and do not grow with
    /// it.
    /// </summary>
    public const float ExplosionRadius = 2.2f;
    public const float BuildClipLength = 1.2f;

    private static readonly Color Ember = Hex("#FF8A1E"), Flame = Hex("#FFD25A"), Smoke = Hex("#4A3A30"), PadGrey = Hex("#6E747A");

    public static void Register()
    {
        // One path stands for all three, since they are registered together; a new template has to
        // go below this check to share its protection against a second call.
        if (Resources.IsRegistered(ZombieHordePath)) return;
        Resources.RegisterTemplate(ZombieHordePath, static root =>
        {
            // The march of the first-horde show: across the yard toward the shelter.
            var start = Node(root, "StartPoint", V(0f, 0f, 34f));
            // Half a turn, so that the march heads towards -Z from its start at z 34.
            start.Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        });
        Resources.RegisterTemplate(FireballPath, BuildFireball);
        Resources.RegisterTemplate(ExplosionPath, BuildExplosion);
    }

    // ---- Stand points ----

    /// <summary>
    /// A wall's defence group "Pos": its "WorkerPos" posts two metres behind the wall, one behind each
    /// gap (two on an end wall), and the residents' inner "Pos" points two metres further in. Every
    /// point faces the wall.
    /// </summary>
    public static void AddStandPoints(GameObject group, bool endWall)
    {
        // The children are offsets from this node, so the shift of -2 applies to all of them.
        // Nothing here is rotated, which leaves every point looking along +Z at the wall.
        var pos = Node(group, "Pos", V(0f, 0f, -2f));
        // The fence line passes true for its first and last wall, so four walls give 2 + 3 + 3 + 2
        // = 10 posts. The posts at 1.6 to either side stand behind the planks between two gaps;
        // the three of a middle wall use 3.2, which has to match FenceTemplates.GapSpacing. Posts
        // share one name, so they must be collected as a group and not looked up singly.
        if (endWall)
        {
            Node(pos, "WorkerPos", V(-1.6f, 0f, 0f));
            Node(pos, "WorkerPos", V(1.6f, 0f, 0f));
        }
        else
            for (int g = -1; g <= 1; g++) Node(pos, "WorkerPos", V(g * 3.2f, 0f, 0f));
        // Two behind a node that is itself two behind the wall, so these stand four from it.
        Node(pos, "Pos", V(-2.4f, 0f, -2f));
        Node(pos, "Pos", V(2.4f, 0f, -2f));
    }

    // ---- The turret ----

    /// <summary>The turret on its pad: "buildSign", "build" (scaffolding with its clip "turret_build") and "finish".</summary>
    public static GameObject AddTurret(GameObject parent, Vector3 local)
    {
        var turret = Node(parent, "DefenceTurret", local);
        // The pad is the one visible part that stays on when the stages are hidden below, so an
        // untouched site shows as a bare pad.
        Part(turret, "pad", "turret_pad", Vector3.Zero, b =>
        {
            b.Cylinder(V(0f, 0.06f, 0f), 1.5f, 0.12f, PadGrey, 16);
            b.Cylinder(V(0f, 0.13f, 0f), 1.2f, 0.02f, Hazard, 16);
        });

        var sign = Node(turret, "buildSign", Vector3.Zero);
        Part(sign, "glow", "turret_sign_glow", Vector3.Zero, b => b.Cylinder(V(0f, 0.16f, 0f), 1.3f, 0.03f, Flame.WithAlpha(0.55f), 20), Glow);
        Part(sign, "hammer", "turret_sign_hammer", V(0f, 1.6f, 0f), b =>
        {
            b.Box(V(0f, 0f, 0f), V(0.16f, 1.1f, 0.16f), Hex("#8A6A4A"), 0.02f);
            b.Box(V(0f, 0.55f, 0f), V(0.7f, 0.3f, 0.3f), Steel, 0.04f);
        }, Glow);
        // Burst makes a one-off puff; the rate and the very long duration turn it into a steady
        // sparkle for as long as the sign is shown.
        var sparkle = EffectTemplates.Burst(sign.AddChild("sparkle"), count: 6, colour: Flame, speed: 0.6f, size: 0.1f, life: 1f);
        sparkle.Rate = 6f;
        sparkle.EmitDuration = 10000f;
        sparkle.Direction = Vector3.UnitY;

        var build = Node(turret, "build", Vector3.Zero);
        Part(build, "scaffold", "turret_scaffold", Vector3.Zero, b =>
        {
            for (int i = 0; i < 4; i++)
            {
                // The lowest bit of i picks the side and the upper half picks front or back: 0 to
                // 3 give (-,-), (+,-), (-,+) and (+,+), one pole per corner.
                float x = i % 2 == 0 ? -0.9f : 0.9f, z = i < 2 ? -0.9f : 0.9f;
                b.Box(V(x, 1f, z), V(0.1f, 2f, 0.1f), Hex("#B08A4A"));
            }
            b.Box(V(0f, 1.9f, 0f), V(1.9f, 0.08f, 1.9f), Hex("#8A6A44"));
            b.Box(V(0f, 0.5f, 0f), V(0.9f, 0.9f, 0.9f), DarkSteel, 0.05f);
        });
        var controller = new AnimatorController("turret_build");
        // Clip and state carry the same name, and the state is also the default, so the animator
        // begins with the build clip without being told to.
        controller.AddState(controller.AddClip(DefenceTurretProxy.BUILD_CLIP, BuildClipLength), DefenceTurretProxy.BUILD_CLIP);
        controller.DefaultState = DefenceTurretProxy.BUILD_CLIP;
        build.AddComponent<Animator>().Controller = controller;

        var finish = Node(turret, "finish", Vector3.Zero);
        Part(finish, "base", "turret_base", Vector3.Zero, b =>
        {
            b.Cylinder(V(0f, 0.4f, 0f), 0.9f, 0.8f, DarkSteel, 14);
            b.Cylinder(V(0f, 0.85f, 0f), 0.7f, 0.1f, Hazard, 14);
        });
        // The pivot for aiming: barrel, muzzle and muzzle fire hang below it, so turning this node
        // carries them along while the base stays still.
        var head = Node(finish, "turret_rotate", V(0f, 1f, 0f));
        Part(head, "head", "turret_head", Vector3.Zero, b =>
        {
            b.Box(V(0f, 0.3f, 0f), V(1.1f, 0.6f, 1.1f), Steel, 0.08f);
            // A cylinder stands upright by default, so it is tipped 90 degrees to lie along Z. It
            // spans z 0.3 to 1.5, the rim ends at 1.58, and the muzzle point at 1.6 lies just
            // clear of both.
            b.Cylinder(V(0f, 0.35f, 0.9f), 0.18f, 1.2f, DarkSteel, 10, MathX.FromEuler(90f, 0f, 0f));
            b.Cylinder(V(0f, 0.35f, 1.5f), 0.24f, 0.16f, Rust, 10, MathX.FromEuler(90f, 0f, 0f));
        });
        var muzzle = Node(head, "Pos", V(0f, 0.35f, 1.6f));
        var fire = EffectTemplates.Burst(muzzle.AddChild("turretFireFX"), count: 14, colour: Ember, speed: 4f, size: 0.16f, life: 0.25f);
        fire.Direction = Vector3.UnitZ;
        fire.Spread = 20f;

        // Starts disabled, so the site does not block walking until the cut is switched on.
        var cut = WorldNav.BoxCut(turret, new Vector2(2.4f, 2.4f));
        cut.Enabled = false;
        var click = turret.AddComponent<BoxCollider>();
        click.Center = V(0f, 1f, 0f);
        click.Size = V(3f, 2f, 3f);
        // Added once the stages, the cut and the collider exist, so that they are there for it to
        // find.
        turret.AddComponent<DefenceTurretProxy>();
        sign.SetActive(false);
        build.SetActive(false);
        finish.SetActive(false);
        return turret;
    }

    // ---- Effects ----

    private static void BuildFireball(GameObject root)
    {
        Part(root, "ball", "turret_fireball", Vector3.Zero, b =>
        {
            b.Icosphere(Vector3.Zero, 0.32f, Ember, 1);
            b.Icosphere(Vector3.Zero, 0.2f, Flame, 1);
        }, Glow);
        // At a rate of 60 and a life of 0.35, about 21 particles trail the ball at a time, fading
        // into clear smoke.
        var trail = EffectTemplates.Burst(root.AddChild("trail"), count: 4, colour: Ember, speed: 0.4f, size: 0.28f, life: 0.35f);
        trail.Rate = 60f;
        trail.EmitDuration = 10f;
        trail.EndColor = Smoke.WithAlpha(0f);
    }

    private static void BuildExplosion(GameObject root)
    {
        var burst = EffectTemplates.Burst(root.AddChild("fire"), count: 40, colour: Flame, speed: 5f, size: 0.45f, life: 0.6f);
        burst.Direction = Vector3.UnitY;
        burst.Spread = 80f;
        burst.EndColor = Ember.WithAlpha(0f);
        burst.Shape = ParticleShape.Sphere;
        var smoke = EffectTemplates.Burst(root.AddChild("smoke"), count: 16, colour: Smoke, speed: 1.6f, size: 0.6f, life: 1.2f);
        smoke.Direction = Vector3.UnitY;
        smoke.Spread = 40f;
        // A height of twice the radius leaves the capsule no straight middle, so it is a sphere of
        // 2.2. As a trigger it reports overlaps without pushing anything.
        var volume = root.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = ExplosionRadius;
        volume.Height = 2f * ExplosionRadius;
        volume.Center = V(0f, 0.5f, 0f);
        root.AddComponent<Rigidbody>();
        root.AddComponent<TurretExplosionDamageProxy>();
    }
}

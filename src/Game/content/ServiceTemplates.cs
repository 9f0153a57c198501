using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.UIKit;

namespace Burrowkeeps.Game;

/// <summary>
/// Templates of the world's services and the tutorial: the tap hand ("Other/Click"), the dialogue
/// window, and the tree "BD/Tutorial".
/// </summary>
public static class ServiceTemplates
{
    public const string ClickPath = "Prefab/Other/Click";
    public const string CarFolder = "Prefab/Car/";

    /// <summary>The physics layer of the driving vehicles' bodies, named at start-up.</summary>
    public const int CAR_LAYER = 11;
    public const string CAR_LAYER_NAME = "Car";

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered && Resources.IsRegistered("BD/" + TutorialTrees.Tutorial)) return;
        s_registered = true;
        TutorialTrees.Register();
        Resources.RegisterTemplate("Prefab/" + NewCharCarProxy.CAR_TEMPLATE, Van);
        PropTemplates.Register();
        foreach (var f in Furniture.ForRoom("Room_Garage"))
        {
            if (f.Name != "car") continue;
            for (int k = 0; k < f.Steps.Count; k++)
            {
                var step = f.Steps[k];
                // Its own mesh: the parked model's is merged into the garage's batch.
                string key = "Car/car_" + k;
                Resources.RegisterTemplate(CarFolder + GarageView.CAR_PREFIX + (k + 1), go =>
                {
                    // The model's nose points along +x; a driving car faces along its path.
                    var body = WorldArt.Part(go, "body", key, Vector3.Zero, b => Shape.AddAll(b, step));
                    body.Transform.LocalEulerAngles = new Vector3(0f, -90f, 0f);
                    CarBody(go, new Vector3(1.8f, 1.8f, 3.8f), 0f);
                });
            }
        }
    }

    /// <summary>The new workers' van: boxy, white with a red stripe, its nose along +z (the way it drives).</summary>
    private static void Van(GameObject go)
    {
        WorldArt.Part(go, "body", "Car/van", Vector3.Zero, b =>
        {
            var white = WorldArt.Hex("#E4E1D6");
            b.Box(new Vector3(0, 1.15f, -0.4f), new Vector3(2.1f, 1.7f, 3.4f), white, 0.12f);
            b.Box(new Vector3(0, 0.9f, 1.75f), new Vector3(2.0f, 1.2f, 1.0f), white, 0.12f);
            b.Box(new Vector3(0, 1.35f, 2.0f), new Vector3(1.8f, 0.5f, 0.6f), WorldArt.Ice, 0.05f);
            b.Box(new Vector3(0, 1.0f, -0.4f), new Vector3(2.12f, 0.25f, 3.3f), WorldArt.Hex("#D9412B"));
            b.Box(new Vector3(0, 0.35f, 2.3f), new Vector3(2.0f, 0.25f, 0.1f), WorldArt.DarkSteel);
            foreach (var z in new[] { 1.4f, -1.4f })
                foreach (var x in new[] { -1.0f, 1.0f })
                    b.Cylinder(new Vector3(x, 0.38f, z), 0.38f, 0.28f, WorldArt.Black, 10, MathX.FromEuler(0, 0, 90f));
        });
        WorldArt.Shadow(go, 1.9f, Vector3.Zero);
    }

    /// <summary>
    /// What a zombie in a vehicle's way feels: a box trigger over the body (its nose along +z, the
    /// middle <paramref name="forward"/> ahead of the origin), tagged "Car" on the vehicles' own layer.
    /// It carries no body of its own, so it meets only things that do (people and zombies; people's
    /// layer is set to ignore it), and as a trigger it lets taps and solid-only queries pass through.
    /// </summary>
    public static void CarBody(GameObject go, Vector3 size, float forward)
    {
        go.Tag = ZombieView.CAR_TAG;
        go.Layer = CAR_LAYER;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y * 0.5f, forward);
        box.IsTrigger = true;
    }

    /// <summary>
    /// The van's road through the new-worker stop (local to the stop, on the yard road): in from the
    /// left edge, the stop at the middle point, out past the right edge.
    /// </summary>
    public static void NewCharRoad(GameObject stop)
    {
        var road = WorldArt.Path(WorldArt.Node(stop, BaseMoveCarProxy.SPLINE, Vector3.Zero),
            new Vector3(-32f, 0, 2f), new Vector3(-15f, 0, 2f), new Vector3(0, 0, 2f), new Vector3(15f, 0, 2f), new Vector3(44f, 0, 2f));
        road.AddTriggerGroup("stop").AddTrigger(0.5, SplineTriggerType.Forward, "stop");
    }

    /// <summary>The windows' part: called with the other window templates.</summary>
    public static void RegisterUI()
    {
        Resources.RegisterTemplate<RectTransform>(ClickPath, Click);
    }

    /// <summary>A pointing hand that taps: it bobs towards what it points at.</summary>
    private static void Click(GameObject go)
    {
        go.GetRect().SizeDelta = new Vector2(120, 120);
        var hand = Icon(go.Transform, "hand", KIT, "hand", Center, new Vector2(0, -30), 120);
        hand.RaycastTarget = false;
        var tap = hand.GameObject.AddComponent<IdleMotion>();
        tap.kind = IdleMotion.Kind.Bob;
        tap.amount = 14f;
        tap.period = 0.8f;
    }
}

/// <summary>The tutorial's tree; the "Defense" job it gives the first worker is the workers' chip hunt.</summary>
public static class TutorialTrees
{
    public const string Tutorial = "Tutorial";
    public const string Defense = "Defense";

    public static void Register()
    {
        BehaviourTreeAsset.Register(Tutorial, static b => b
            .Sequence().Task<T_DefeatZombie>().Task<T_StartBuild>().Task<T_CameraZoom>().End());
    }
}

/// <summary>The yard props' moving looks: the airdrop crate, the bus door's leaves, the world hand and the drone's rotors.</summary>
public static class PropTemplates
{
    public const string SceneClickPath = "Prefab/Other/SceneClick";

    private static AnimatorController? s_crate, s_door, s_drone;

    /// <summary>Down on its parachute, then resting; on "Disappear" it shrinks away.</summary>
    public static AnimatorController CrateController
    {
        get
        {
            if (s_crate is not null) return s_crate;
            var c = new AnimatorController("Airdrop");
            c.AddParameter(AirdropProxy.DISAPPEAR, AnimatorParameterType.Trigger);
            c.AddState(c.AddClip(AirdropProxy.APPEAR_CLIP, 2f));
            c.AddState(c.AddClip("airdrop_idle", 1f, loop: true), "Idle");
            c.AddState(c.AddClip(AirdropProxy.DISAPPEAR_CLIP, 0.6f));
            c.DefaultState = AirdropProxy.APPEAR_CLIP;
            c.AddTransition(new AnimatorTransition { From = AirdropProxy.APPEAR_CLIP, To = "Idle", ExitTime = 1f });
            c.AddTransition(new AnimatorTransition { To = AirdropProxy.DISAPPEAR_CLIP, Conditions = [new AnimatorCondition(AirdropProxy.DISAPPEAR, AnimatorConditionMode.If)] });
            return s_crate = c;
        }
    }

    /// <summary>Closed, or open while the bool "Open" is set.</summary>
    public static AnimatorController DoorController =>
        s_door ??= BoolController("BusDoor", DoorProxy.OPEN, "Closed", "door_close", "Opened", "door_open", loop: false);

    /// <summary>
    /// Two states switched by a bool: the rest state (the default) and the state the bool turns on;
    /// the clips loop when the parts keep moving while in them.
    /// </summary>
    public static AnimatorController BoolController(string name, string param, string offState, string offClip, string onState, string onClip, bool loop = true)
    {
        var c = new AnimatorController(name);
        c.AddParameter(param, AnimatorParameterType.Bool);
        c.AddState(c.AddClip(offClip, loop ? 1f : 0.3f, loop), offState);
        c.AddState(c.AddClip(onClip, loop ? 1f : 0.3f, loop), onState);
        c.DefaultState = offState;
        c.AddTransition(new AnimatorTransition { From = offState, To = onState, Conditions = [new AnimatorCondition(param, AnimatorConditionMode.If)] });
        c.AddTransition(new AnimatorTransition { From = onState, To = offState, Conditions = [new AnimatorCondition(param, AnimatorConditionMode.IfNot)] });
        return c;
    }

    /// <summary>A drone model's rotors: one looping flight state, played while its animator runs.</summary>
    public static AnimatorController DroneController
    {
        get
        {
            if (s_drone is not null) return s_drone;
            var c = new AnimatorController("Drone");
            c.AddState(c.AddClip("drone_fly", 1f, loop: true), "Fly");
            c.DefaultState = "Fly";
            return s_drone = c;
        }
    }

    /// <summary>The crate under "airdrop_pos": it sinks 16 units under its canopy, which folds away on landing.</summary>
    public static void AirdropCrate(GameObject airdropPos)
    {
        var crate = WorldArt.Node(airdropPos, "airdrop", Vector3.Zero);
        var fall = WorldArt.Node(crate, "fall", Vector3.Zero);
        WorldArt.Part(fall, "box", "airdrop_crate", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 0.7f, 0), new Vector3(1.4f, 1.4f, 1.4f), WorldArt.Wood, 0.06f);
            b.Box(new Vector3(0, 0.7f, 0), new Vector3(1.46f, 1.46f, 0.22f), WorldArt.Hex("#D9412B"));
            b.Box(new Vector3(0, 0.7f, 0), new Vector3(0.22f, 1.46f, 1.46f), WorldArt.Hex("#D9412B"));
            b.Box(new Vector3(0, 1.43f, 0), new Vector3(0.6f, 0.05f, 0.6f), WorldArt.Hazard);
        });
        var chute = WorldArt.Node(fall, "chute", new Vector3(0, 1.4f, 0));
        WorldArt.Part(chute, "canopy", "airdrop_chute", Vector3.Zero, b =>
        {
            var red = WorldArt.Hex("#D9412B");
            b.Cone(new Vector3(0, 3.2f, 0), 2.6f, 1.4f, red, 12, default, 0.6f);
            b.Cone(new Vector3(0, 3.95f, 0), 0.6f, 0.1f, WorldArt.White, 12, default, 0.5f);
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6f;
                var rim = new Vector3(MathF.Cos(a) * 2.4f, 2.5f, MathF.Sin(a) * 2.4f);
                var mid = rim * 0.5f;
                var tilt = MathX.FromEuler(0, -a * 180f / MathF.PI, MathF.Atan2(2.4f, 2.5f) * 180f / MathF.PI);
                b.Box(mid, new Vector3(0.04f, 3.5f, 0.04f), WorldArt.White, 0f, tilt);
            }
        });
        WorldArt.Shadow(crate, 1.1f, Vector3.Zero);
        var click = crate.AddComponent<BoxCollider>();
        click.Size = new Vector3(1.8f, 1.8f, 1.8f);
        click.Center = new Vector3(0, 0.8f, 0);
        crate.AddComponent<Animator>().Controller = CrateController;
        crate.AddComponent<PropMotion>()
            .Add(AirdropProxy.APPEAR_CLIP, fall.Transform, PropMotion.Kind.Drop, Vector3.UnitY, 16f, 2f)
            .Add(AirdropProxy.APPEAR_CLIP, chute.Transform, PropMotion.Kind.Visible, Vector3.UnitY, 0f, 0.35f)
            .Add(AirdropProxy.DISAPPEAR_CLIP, fall.Transform, PropMotion.Kind.Shrink, Vector3.UnitY, 0f, 0.6f);
    }

    /// <summary>
    /// The bus door: two leaves hinged at its sides that swing out while it is open, and the trigger
    /// on the door's own node, just outside, that walkers pass through.
    /// </summary>
    public static void BusDoor(GameObject doorRoot)
    {
        var leafColor = WorldArt.Hex("#8A6A2A");
        var left = WorldArt.Node(doorRoot, "leaf_l", new Vector3(0, 0, -0.6f));
        WorldArt.Part(left, "door", "bus_door_leaf_l", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 1.0f, 0.3f), new Vector3(0.08f, 1.9f, 0.58f), leafColor);
            b.Box(new Vector3(-0.05f, 1.35f, 0.3f), new Vector3(0.02f, 0.6f, 0.4f), WorldArt.Ice);
        });
        var right = WorldArt.Node(doorRoot, "leaf_r", new Vector3(0, 0, 0.6f));
        WorldArt.Part(right, "door", "bus_door_leaf_r", Vector3.Zero, b =>
        {
            b.Box(new Vector3(0, 1.0f, -0.3f), new Vector3(0.08f, 1.9f, 0.58f), leafColor);
            b.Box(new Vector3(-0.05f, 1.35f, -0.3f), new Vector3(0.02f, 0.6f, 0.4f), WorldArt.Ice);
        });
        doorRoot.Layer = 2;
        var box = doorRoot.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 2f, 1.4f);
        box.Center = new Vector3(1.3f, 1f, 0);
        doorRoot.AddComponent<Animator>().Controller = DoorController;
        doorRoot.AddComponent<PropMotion>()
            .Add("Opened", left.Transform, PropMotion.Kind.Swing, Vector3.UnitY, -85f, 0.3f)
            .Add("Opened", right.Transform, PropMotion.Kind.Swing, Vector3.UnitY, 85f, 0.3f);
    }

    /// <summary>Rotors that spin while the model's animator runs (only during a flight).</summary>
    public static void DroneRotors(GameObject model, Vector3[] hubs)
    {
        var motion = model.AddComponent<PropMotion>();
        for (int r = 0; r < hubs.Length; r++)
        {
            var rotor = WorldArt.Part(model, "rotor_" + r, "drone_rotor", hubs[r], b =>
            {
                b.Box(Vector3.Zero, new Vector3(0.62f, 0.02f, 0.07f), WorldArt.Black);
                b.Box(Vector3.Zero, new Vector3(0.07f, 0.02f, 0.62f), WorldArt.Black);
            });
            motion.Add("Fly", rotor.Transform, PropMotion.Kind.Spin, Vector3.UnitY, r % 2 == 0 ? 1440f : -1440f);
        }
        var anim = model.AddComponent<Animator>();
        anim.Controller = DroneController;
        anim.Enabled = false;
        motion.animator = anim;
    }

    private static AnimatorController? s_fullTip;

    /// <summary>The garage's "full" bubble: still, or bobbing for attention while "ShowTip" is set.</summary>
    public static AnimatorController FullTipController =>
        s_fullTip ??= BoolController("FullTip", GarageView.SHOW_TIP, "Idle", "tip_idle", "Tip", "tip_show");

    /// <summary>The bubble over a survivor waiting for a bed: the people sign, tappable, bobbing while its tip shows.</summary>
    public static void FullBubble(GameObject dialog)
    {
        var icon = UIKit.Icon(dialog.Transform, "icon", UIKit.KIT, "icon_people", UIKit.Center, new Vector2(-30, 0), 60);
        icon.RaycastTarget = false;
        var mark = UIBuild.Label(dialog, "full", "!", 52, new Vector2(60, 70), new Vector2(45, 0), WorldArt.Hazard);
        _ = mark;
        dialog.AddComponent<Button>();
        dialog.AddComponent<Animator>().Controller = FullTipController;
        dialog.AddComponent<PropMotion>().Add("Tip", dialog.Transform, PropMotion.Kind.Bob, Vector3.UnitY, 10f, 0.9f);
    }

    /// <summary>
    /// The hint on a world object: a white glove facing the camera (the hand's +z is the camera's
    /// forward, +y its up), its finger pointing down at the object under it, tapping.
    /// </summary>
    private static void SceneClick(GameObject go)
    {
        var hand = WorldArt.Node(go, "hand", Vector3.Zero);
        WorldArt.Part(hand, "glove", "scene_click_hand", Vector3.Zero, b =>
        {
            var glove = WorldArt.White;
            var line = WorldArt.Hex("#2A2A33");
            // Outline: the same shapes a little larger, just behind.
            b.Box(new Vector3(0, 2.2f, 0.12f), new Vector3(0.95f, 0.95f, 0.1f), line, 0.1f);
            b.Box(new Vector3(-0.16f, 1.5f, 0.12f), new Vector3(0.38f, 0.95f, 0.1f), line, 0.1f);
            b.Box(new Vector3(0, 2.78f, 0.12f), new Vector3(1.05f, 0.42f, 0.1f), line, 0.06f);
            b.Box(new Vector3(0, 2.2f, 0), new Vector3(0.8f, 0.8f, 0.3f), glove, 0.12f);
            b.Box(new Vector3(-0.16f, 1.5f, 0), new Vector3(0.24f, 0.8f, 0.26f), glove, 0.1f);
            b.Box(new Vector3(0.45f, 2.05f, 0), new Vector3(0.24f, 0.45f, 0.26f), glove, 0.1f, MathX.FromEuler(0, 0, 30f));
            b.Box(new Vector3(0.14f, 1.78f, -0.05f), new Vector3(0.2f, 0.3f, 0.24f), glove, 0.08f);
            b.Box(new Vector3(0, 2.78f, 0), new Vector3(0.9f, 0.3f, 0.34f), WorldArt.Hex("#D9412B"), 0.06f);
        }, WorldArt.Glow);
        var tap = hand.AddComponent<IdleMotion>();
        tap.kind = IdleMotion.Kind.Bob;
        tap.amount = 0.3f;
        tap.period = 0.8f;
    }

    public static void Register() => Resources.RegisterTemplate(SceneClickPath, SceneClick);
}

/// <summary>
/// The machines at work: each machine model carries an animator whose "InWork" bool runs its moving
/// parts (the workbench's hammer and sparks, the charger's fan and arcs, the printer's press head and
/// fan), still while the machine waits.
/// </summary>
public static class MachineLooks
{
    public const string WORK_STATE = "Work";

    private static AnimatorController? s_machine;

    public static AnimatorController MachineController =>
        s_machine ??= PropTemplates.BoolController("Machine", MachineView.IN_WORK, "Idle", "machine_idle", WORK_STATE, "machine_work");

    public static void AddWorkMotion(GameObject model, string machine, int step)
    {
        model.AddComponent<Animator>().Controller = MachineController;
        var motion = model.AddComponent<PropMotion>();
        string key = "Machine/" + machine + "_" + step;
        switch (machine)
        {
            case "workbench":
            {
                var hammer = WorldArt.Part(model, "hammer", key + "_hammer", new Vector3(-0.2f, 1.35f + step * 0.1f, -0.15f), b =>
                {
                    b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.08f, 0.5f, 0.08f), WorldArt.Wood);
                    b.Box(Vector3.Zero, new Vector3(0.3f, 0.14f, 0.16f), WorldArt.DarkSteel, 0.02f);
                });
                motion.Add(WORK_STATE, hammer.Transform, PropMotion.Kind.Bob, Vector3.UnitY, 0.22f, 0.45f);
                motion.Add(WORK_STATE, Sparks(model, new Vector3(-0.2f, 1.0f, -0.15f), WorldArt.Hazard).Transform, PropMotion.Kind.Emit, Vector3.UnitY, 0f);
                break;
            }
            case "battery_charger":
            {
                var fan = Fan(model, key + "_fan", new Vector3(0.6f, 1.48f, 0f), 0.3f);
                motion.Add(WORK_STATE, fan.Transform, PropMotion.Kind.Spin, Vector3.UnitY, 720f);
                motion.Add(WORK_STATE, Sparks(model, new Vector3(-0.5f, 1.55f, 0.2f), WorldArt.Cyan).Transform, PropMotion.Kind.Emit, Vector3.UnitY, 0f);
                break;
            }
            default:
            {
                var head = WorldArt.Part(model, "press", key + "_press", new Vector3(0, 1.45f, 0), b =>
                {
                    b.Box(Vector3.Zero, new Vector3(0.9f, 0.22f, 0.6f), WorldArt.Steel, 0.03f);
                    b.Box(new Vector3(0, 0.3f, 0), new Vector3(0.12f, 0.4f, 0.12f), WorldArt.DarkSteel);
                });
                motion.Add(WORK_STATE, head.Transform, PropMotion.Kind.Bob, Vector3.UnitY, 0.12f, 0.6f);
                var fan = Fan(model, key + "_fan", new Vector3(-0.55f, 1.25f, 0.35f), 0.22f);
                motion.Add(WORK_STATE, fan.Transform, PropMotion.Kind.Spin, Vector3.UnitY, 900f);
                break;
            }
        }
    }

    private static GameObject Fan(GameObject model, string key, Vector3 at, float radius) =>
        WorldArt.Part(model, "fan", key, at, b =>
        {
            b.Box(Vector3.Zero, new Vector3(radius * 2f, 0.03f, 0.09f), WorldArt.Black);
            b.Box(Vector3.Zero, new Vector3(0.09f, 0.03f, radius * 2f), WorldArt.Black);
            b.Cylinder(new Vector3(0, 0.02f, 0), 0.05f, 0.05f, WorldArt.Hazard, 6);
        });

    private static GameObject Sparks(GameObject model, Vector3 at, Color color)
    {
        var go = WorldArt.Node(model, "sparks", at);
        var fx = go.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = false;
        fx.BurstCount = 0;
        fx.Rate = 24f;
        fx.Lifetime = 0.35f;
        fx.LifetimeJitter = 0.1f;
        fx.Speed = 2.6f;
        fx.SpeedJitter = 0.8f;
        fx.Spread = 70f;
        fx.Gravity = new Vector3(0, -8f, 0);
        fx.StartSize = 0.07f;
        fx.EndSize = 0.02f;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0f);
        return go;
    }
}

using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.UIKit;

namespace Burrowkeeps.Game;

/// <summary>
/// Templates of the world's services and the tutorial: the tap hand ("Other/Click"), the dialogue
/// window, and the trees "BD/Tutorial" and "BD/Defense".
/// </summary>
public static class ServiceTemplates
{
    public const string ClickPath = "Prefab/Other/Click";
    public const string CarFolder = "Prefab/Car/";

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered && Resources.IsRegistered("BD/" + TutorialTrees.Tutorial)) return;
        s_registered = true;
        TutorialTrees.Register();
        Resources.RegisterTemplate("Prefab/" + NewCharCarProxy.CAR_TEMPLATE, Van);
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
        UIContent.Win<DialogWindow>(Dialog, WindowType.Modal);
        UIContent.Win<NewHumanWindow>(root => Popup(root, "New survivor", "name", 44, "Welcome"), WindowType.Modal, popup: true);
        UIContent.Win<CarResWindow>(root => Popup(root, "Expedition loot", "loot", 30, "Collect"), WindowType.Modal, popup: true);
        UIContent.Win<BedTipWindow>(root => Popup(root, "No free bed", "tip", 30, "OK", "Build more beds so the survivor can move in."), WindowType.Modal, popup: true);
    }

    /// <summary>A small popup: a ribbon title, one line of content and a button that closes it.</summary>
    private static void Popup(Transform root, string title, string lineName, float lineSize, string button, string line = "")
    {
        var bg = Panel(root, "bg", "panel", Center, new Vector2(0, 0), new Vector2(620, 460));
        var ribbon = Node(root, "titleBG", Center, new Vector2(0, 220), new Vector2(470, 100));
        Img(ribbon, KIT, "ribbon", sliced: true);
        Label(ribbon.Transform, "title", title, 40, Paper, Center, new Vector2(0, 10), new Vector2(360, 56), key: true, effect: TextEffect.Outline);
        Label(root, lineName, line, lineSize, Ink, Center, new Vector2(0, 30), new Vector2(560, 160), key: line.Length > 0, effect: TextEffect.None);
        var btn = Btn(root, "btnClose", "green", Center, new Vector2(0, -150), new Vector2(300, 110));
        Label(btn.Transform, "Text", button, 40, Paper, Center, new Vector2(0, 6), new Vector2(240, 56), key: true);
        _ = bg;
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

    private static void Dialog(Transform root)
    {
        var next = UIObject.Create("btnNext", root);
        next.GetRect().StretchToParent();
        var catcher = next.AddComponent<Image>();
        catcher.Color = new Color(0f, 0f, 0f, 0.001f);
        next.AddComponent<Button>();
        var panel = Panel(root, "panel", "panel", Bottom, new Vector2(0, 260), new Vector2(700, 230));
        var ribbon = Node(panel.Transform, "nameBG", TopLeft, new Vector2(150, 0), new Vector2(260, 64));
        Img(ribbon, KIT, "ribbon", sliced: true);
        Label(panel.Transform, "name", "", 34, Paper, TopLeft, new Vector2(150, 4), new Vector2(240, 50), effect: TextEffect.Outline);
        Label(panel.Transform, "line", "", 32, Ink, Center, new Vector2(0, -14), new Vector2(640, 140), TextAnchor.MiddleLeft, effect: TextEffect.None, bold: false);
        Label(panel.Transform, "tap", "Tap to continue", 24, Muted, BottomRight, new Vector2(-130, 26), new Vector2(240, 34), TextAnchor.MiddleRight, key: true, effect: TextEffect.None, bold: false);
    }
}

/// <summary>The tutorial's tree and, until the workers' fighting job comes, the "Defense" job it gives.</summary>
public static class TutorialTrees
{
    public const string Tutorial = "Tutorial";
    public const string Defense = "Defense";

    public static void Register()
    {
        BehaviourTreeAsset.Register(Tutorial, static b => b
            .Sequence().Task<T_DefeatZombie>().Task<T_StartBuild>().Task<T_CameraZoom>().End());
        // The worker holds its ground while zombies are about, then goes back to its chooser.
        HumanTrees.Register(Defense, static t => t.B.Sequence().Use<HoldWhileZombies>().Use<LeaveJob>().End());
    }
}

/// <summary>
/// Stands the human where it is while the world has living zombies, firing its drawn gun at the
/// nearest one in range: until the workers' own fighting job comes, this is what lets the
/// tutorial's zombie step end (it waits for its zombies to be down).
/// </summary>
public sealed class HoldWhileZombies : BaseHumanAction
{
    public const float SHOT_INTERVAL = 0.6f, SHOT_RANGE = 25f;
    public const int SHOT_DAMAGE = 20;

    private float m_sinceShot;

    public override void OnStart()
    {
        base.OnStart();
        m_sinceShot = 0f;
    }

    public override TaskResult OnUpdate()
    {
        var zombies = ZombieViewMgr.Instance;
        if (zombies.curZombieCount <= 0) return TaskResult.Success;
        m_sinceShot += FrameTime.DeltaTime;
        if (humanView is null || m_sinceShot < SHOT_INTERVAL) return TaskResult.Running;
        var self = humanView.Transform;
        var target = zombies.GetNearestZombie(self.Position, false, false);
        if (target is null || Vector3.Distance(target.Transform.Position, self.Position) > SHOT_RANGE) return TaskResult.Running;
        m_sinceShot = 0f;
        var aim = target.Transform.Position - self.Position;
        aim.Y = 0f;
        if (aim.LengthSquared() > 1e-6f) self.Rotation = MathX.LookRotation(Vector3.Normalize(aim), Vector3.UnitY);
        humanView.animator?.SetTrigger(FigureControllers.Shot);
        target.Hurt(SHOT_DAMAGE);
        return TaskResult.Running;
    }
}

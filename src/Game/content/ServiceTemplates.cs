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

    private static bool s_registered;

    public static void Register()
    {
        if (s_registered && Resources.IsRegistered("BD/" + TutorialTrees.Tutorial)) return;
        s_registered = true;
        TutorialTrees.Register();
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

using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The human views ("Human/HumanView", "Human/WorkerView") and their models ("Human/FemaleChar",
/// "Human/MaleChar"). A view is the walking shell (agent, trees, bar over the head, sleep Z's); the
/// model is a figure that can wear every look of the table, so the pool hands one model to any human
/// of that gender.
/// </summary>
public static class HumanTemplates
{
    public const string Folder = "Prefab/Human/";
    public const string HumanViewName = "HumanView", WorkerViewName = "WorkerView";
    public const string FemaleModel = "FemaleChar", MaleModel = "MaleChar";
    public const string ScrapWorkerViewName = "ScrapWorkerView";

    private static readonly Color BarBack = new(0.12f, 0.14f, 0.18f, 0.85f);
    private static readonly Color BarFill = FigureLook.Hex(0x5BD65B);
    private static readonly Color Bandage = FigureLook.Hex(0xF4F1EA);

    public static void Register()
    {
        if (Resources.IsRegistered(Folder + HumanViewName)) return;
        HumanTrees.Register();
        Resources.RegisterTemplate(Folder + HumanViewName, static root => View(root, worker: false));
        Resources.RegisterTemplate(Folder + WorkerViewName, static root => View(root, worker: true));
        Resources.RegisterTemplate(Folder + FemaleModel, static root => Model(root, FigureKind.Woman));
        Resources.RegisterTemplate(Folder + MaleModel, static root => Model(root, FigureKind.Man));
        Resources.RegisterTemplate(Folder + ScrapWorkerViewName, static root => Guard(root));
        ResidentTemplates.Register();
    }

    private static GameObject Node(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    internal static void View(GameObject root, bool worker)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.3f;
        agent.EndReachedDistance = 0.2f;
        // People keep out of each other's way; one at rest stands fast, and a walker whose goal is
        // taken stops beside whoever holds it.
        var avoid = root.AddComponent<NavAvoidance>();
        avoid.Radius = agent.Radius;
        avoid.StopAtTakenGoal = true;
        Body(root);
        Node(root, "Root", Vector3.Zero);
        var baseBT = Node(root, "BaseBT", Vector3.Zero).AddComponent<BehaviourTree>();
        baseBT.ExternalBehavior = ObjectPool.Instance.GetObj<BehaviourTreeAsset>(CharConst.BD_POOL, HumanTrees.BaseBT, true);
        var extra = Node(root, "ExtraBT", Vector3.Zero).AddComponent<BehaviourTree>();
        extra.Enabled = false;

        // The bar: 0.9 wide, above the head, filled from the left.
        var canvas = UIObject.CreateWorldCanvas("percentRoot", root.Transform, new Vector2(96, 20), 0.01f, new Vector3(0f, 3f, 0f));
        var bar = canvas.GameObject;
        UIBuild.Panel(bar, "bg", new Vector2(96, 20), Vector2.Zero, BarBack);
        var fill = UIBuild.Panel(bar, "percent", new Vector2(88, 12), Vector2.Zero, BarFill).GetComponent<Image>()!;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        bar.SetActive(false);

        var sleep = Node(root, "sleepFx", new Vector3(0.3f, 1.4f, 0f));
        for (int i = 0; i < 3; i++)
        {
            var z = Node(sleep, "Z" + i, Vector3.Zero).AddComponent<WorldText>();
            z.Value = "Z";
            z.FontSize = 0.4f;
            z.Color = FigureLook.Hex(0xDDE8FF);
        }
        sleep.AddComponent<SleepFxProxy>();
        sleep.SetActive(false);

        if (!worker)
        {
            root.AddComponent<NavCut>().Enabled = false;
            return;
        }
        var cut = root.AddComponent<NavCut>();
        cut.Radius = 0.5f;
        cut.Enabled = false;
        var dialog = Node(root, "dialog_mission", new Vector3(0f, 2.6f, 0f));
        var icon = Node(dialog, "icon", Vector3.Zero);
        Node(icon, "resource", Vector3.Zero).AddComponent<SpriteRenderer>().PixelsPerUnit = 160f;
        dialog.SetActive(false);
    }

    /// <summary>
    /// The body triggers feel (the bus door's, a zombie's): a standing capsule on the people's own layer.
    /// It is a trigger, so taps and the queries that skip triggers pass through it to what lies behind.
    /// </summary>
    private static void Body(GameObject root)
    {
        root.Layer = CharConst.HUMAN_LAYER;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.8f;
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.IsTrigger = true;
        root.AddComponent<Rigidbody>();
    }

    /// <summary>A scrap-yard guard: a worker's shell that carries its own man's figure under "Root".</summary>
    private static void Guard(GameObject root)
    {
        View(root, worker: true);
        var model = Node(root.Transform.Find("Root")!.GameObject, MaleModel, Vector3.Zero);
        Model(model, FigureKind.Man);
        root.Transform.Find("ExtraBT")!.GameObject.GetComponent<BehaviourTree>()!.ExternalBehavior =
            ObjectPool.Instance.GetObj<BehaviourTreeAsset>(CharConst.BD_POOL, ResidentTrees.ScrapGuard, true);
    }

    internal static void Model(GameObject root, FigureKind kind)
    {
        bool female = kind == FigureKind.Woman;
        var figure = FigureBuilder.Build(kind, HumanLooks.BuildLook, "Figure");
        figure.Transform.SetParent(root.Transform, false);
        figure.GameObject.AddComponent<AnimEvent>();
        HumanLooks.AddOptionalParts(figure);
        FigureProps.AddEquipment(figure);
        FigureProps.AddToolSet(figure);

        var proxy = root.AddComponent<HumanModelProxy>();
        proxy.humanTool = figure.Socket(FigureSocket.HandTool).GameObject.AddComponent<HumanToolProxy>();
        proxy.weaponReady = figure.Socket(FigureSocket.BackWeapon).GameObject.AddComponent<HumanToolProxy>();
        proxy.resLayout = figure.Socket(FigureSocket.CarryStack).GameObject.AddComponent<ResLayoutProxy>();

        // Bandages: a band round the head, then a wrapped forearm.
        var p = figure.Proportions;
        var headBand = HumanLooks.Part(figure.Bone(FigureBone.Head), "injured_1", FigureParts.Box,
            new Vector3(0f, p.HeadSize * 0.68f, 0.01f), new Vector3(p.HeadSize * 0.94f, 0.1f, p.HeadSize * 0.98f), Bandage);
        var armBand = HumanLooks.Part(figure.Bone(FigureBone.ForearmL), "injured_2", FigureParts.Box,
            new Vector3(0f, -p.Forearm * 0.5f, 0f), new Vector3(p.ArmThickness * 1.1f, p.Forearm * 0.6f, p.ArmThickness * 1.1f), Bandage);
        foreach (var band in (GameObject[])[headBand, armBand])
        {
            band.SetActive(false);
            proxy.injuredList.Add(band);
        }

        var looks = Node(root, "model", Vector3.Zero);
        foreach (var name in HumanLooks.Names())
        {
            var look = Node(looks, name, Vector3.Zero);
            look.AddComponent<HumanLookProxy>().look = HumanLooks.For(name, female);
            look.SetActive(false);
        }
    }
}

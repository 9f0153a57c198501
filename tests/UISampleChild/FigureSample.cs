/*
 * Builds a fixed scene through the engine, steps it for 40 frames and saves what the window then
 * shows. Run opens the window, sets up camera, light and ground, then calls Place once per figure
 * with a callback that poses it through animator parameters and props on its sockets. The
 * callbacks share the small helpers at the end of the class. Poses that must be caught mid-motion
 * depend on the frame count, which Place uses to set the animator's speed.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.Figures;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.UISampleChild;

/// <summary>
/// A line-up of the figures on a patch of yard, seen through the game's camera at a zoom (15 is the
/// closest, 40 the widest): every kind, in their looks, walking, carrying, aiming, digging, on the
/// phone, sitting, lying, attacking and roaring. Saves the last frame.
/// </summary>
internal static class FigureSample
{
    /// <summary>
    /// Returns 0 once the picture is written and 1 when it can't be saved; the host is disposed
    /// either way. focusZ is the depth on the ground the camera centres on: the rows run from z -2
    /// to 13, so the default 7 looks at the middle ones.
    /// </summary>
    public static int Run(string screenshot, float zoom, float focusZ = 7f)
    {
        GameCulture.Apply();
        var loop = new EngineLoop(headless: false);
        using var host = new DesktopHost(loop);
        host.Open();
        DesktopUI.Install(host);

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = zoom;
        cam.Transform.Rotation = MathX.FromEuler(40f, 0f, 0f);
        // Backs away from the focus point along the view direction, which keeps (0, 1, focusZ) in
        // the centre of the picture whatever the tilt. The projection is orthographic, so the
        // distance of 40 doesn't change the figures' size; zoom does.
        cam.Transform.Position = new Vector3(0f, 1f, focusZ) - cam.Transform.Forward * 40f;
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        var lighting = new GameObject("Lighting").AddComponent<SceneLighting>();
        lighting.Indoor = false;
        lighting.ApplyWorld(100, sun, camera);

        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(8f, 1f, 8f);
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material("Ground", Color.FromBytes(0x8E, 0x8F, 0x5B));
        ground.GetComponent<MeshRenderer>()!.Shape = PrimitiveShape.Plane;

        // Row by row from the front (low on screen) to the back.
        Place(FigureKind.Man, FigureLook.Worker, -6f, -2f, f => { FigureProps.Build("gun1", f.Socket(FigureSocket.BackWeapon)); Walk(f, 0.6f); });
        Place(FigureKind.Man, FigureLook.Worker, -2f, -2f, f => { Carry(f, 3); Walk(f, 0.8f); });
        Place(FigureKind.Man, FigureLook.Worker, 2f, -2f, f => { Gun(f); f.GetComponent<Animator>()!.SetInteger("Weapon", 2); });
        Place(FigureKind.Man, FigureLook.Worker, 6f, -2f, f =>
        {
            Pickaxe(f);
            f.GetComponent<Animator>()!.SetBool("Dig", true);
            Bar(f.Transform, 2.6f, 0.6f, Color.FromBytes(0x4C, 0xC3, 0x5A));
        });

        Place(FigureKind.Woman, FigureLook.Resident(1, true), -6f, 2.5f, f => Walk(f, 1f));
        Place(FigureKind.Man, FigureLook.Resident(6, false), -2f, 2.5f, f => f.GetComponent<Animator>()!.SetTrigger("TakePhone"));
        Place(FigureKind.Woman, FigureLook.Resident(3, true), 2f, 2.5f, f => f.GetComponent<Animator>()!.SetBool("Sit", true));
        Place(FigureKind.Man, FigureLook.Mercenary, 6f, 2.5f, f =>
        {
            Gun(f, "minigun");
            var a = f.GetComponent<Animator>()!;
            a.SetBool("IsADWorker", true);
            a.SetInteger("Weapon", 1);
        });

        Place(FigureKind.Man, FigureLook.Guard, -6f, 7f, f => Walk(f, 0.4f));
        Place(FigureKind.Man, FigureLook.Resident(9, false), -2f, 7f, f => { var a = f.GetComponent<Animator>()!; a.SetTrigger("HurtDead"); a.SetBool("Dead", true); });
        Place(FigureKind.Zombie, FigureLook.Zombie(0), 2f, 7f, f => Walk(f, 0.5f));
        // Ends 0.42 s into the attack: Place sets the speed to 0.42 / 0.667 = 0.63.
        Place(FigureKind.Zombie, FigureLook.Zombie(1), 6f, 7f, f => f.GetComponent<Animator>()!.SetTrigger("Attack"), 0.42f);

        Place(FigureKind.BigZombie, FigureLook.ZombieEx, -5f, 12f, f => Walk(f, 0.6f));
        Place(FigureKind.Man, FigureLook.Worker, -1.2f, 10.5f, f =>
        {
            FigureProps.AddEquipment(f);
            // Comes after AddEquipment, because a missing "equip_speed" under the chest bone would
            // throw here.
            f.Bone(FigureBone.Chest).Find("equip_speed")!.GameObject.SetActive(true);
            f.GetComponent<Animator>()!.SetBool("InFly", true);
            Walk(f, 1.6f);
        });
        Place(FigureKind.Boss, FigureLook.Boss, 2.5f, 13f, f =>
        {
            f.GetComponent<Animator>()!.SetTrigger("Roar");
            Bar(f.Transform, 4.3f, 0.8f, Color.FromBytes(0xE0, 0x3B, 0x2E));
        }, 0.7f);

        // 40 steps of 1/60 s make two thirds of a second. Place divides by the same 40 / 60, so
        // change both together or the timed poses are caught at another moment.
        for (int i = 0; i < 40; i++) loop.Step(1f / 60f);
        if (!host.SaveScreenshot(screenshot))
        {
            Console.Error.WriteLine("the screenshot could not be written");
            return 1;
        }
        Console.WriteLine("figures drawn");
        return 0;
    }

    private static readonly List<(Figure Figure, float Seconds)> s_waits = new();

    /// <summary>
    /// Builds one figure on the ground at (x, z) and lets setup pose it. A positive seconds is the
    /// animation time the figure should have reached in the saved frame; 0 leaves the animator's
    /// speed alone.
    /// </summary>
    private static void Place(FigureKind kind, FigureLook look, float x, float z, Action<Figure> setup, float seconds = 0f)
    {
        var f = FigureBuilder.Build(kind, look);
        f.Transform.Position = new Vector3(x, 0f, z);
        // Turned a little toward the camera, so faces and fronts read.
        f.Transform.Rotation = MathX.FromEuler(0f, 145f, 0f);
        setup(f);
        // Spreads the wanted time over the whole run: 0.7 gives a speed of 1.05, and 0.667 s of
        // stepping then plays 0.7 s.
        if (seconds > 0f) f.GetComponent<Animator>()!.Speed = seconds / (40f / 60f);
        s_waits.Add((f, seconds));
    }

    // A world panel over a head: a dark 0.9-wide bar with a fill, facing the camera.
    private static void Bar(Transform owner, float height, float fill, Color color)
    {
        // At a scale of 0.01 the 90 x 14 canvas is 0.9 x 0.14 world units, hung at the given
        // height above the owner's origin.
        var canvas = UIObject.CreateWorldCanvas("HP", owner, new Vector2(90, 14), 0.01f, new Vector3(0f, height, 0f));
        canvas.GameObject.AddComponent<Image>().Color = Color.FromBytes(0x23, 0x2A, 0x33);
        var fg = UIObject.Create("hpPercent", canvas.Transform);
        var rt = fg.GetRect();
        // Six units smaller than the canvas both ways, so a dark rim stays around the fill.
        rt.SizeDelta = new Vector2(84, 8);
        var img = fg.AddComponent<Image>();
        img.Color = color;
        img.Type = ImageType.Filled;
        img.FillAmount = fill;
    }

    /// <summary>
    /// Sets only the animator's "speed" value and leaves the position given by Place untouched.
    /// </summary>
    private static void Walk(Figure f, float speed) => f.GetComponent<Animator>()!.SetFloat("speed", speed);

    /// <summary>
    /// Stacks count boxes upward from the carry socket; 0 adds none.
    /// </summary>
    private static void Carry(Figure f, int count)
    {
        var s = f.Socket(FigureSocket.CarryStack);
        for (int i = 0; i < count; i++)
        {
            var item = new GameObject("Metal" + i);
            item.Transform.SetParent(s, false);
            // Three boxes sit at heights 0.15, 0.45 and 0.75. The step of 0.3 is slightly more
            // than the 0.28 height scale below, so raise both together.
            item.Transform.LocalPosition = new Vector3(0f, 0.15f + i * 0.3f, 0f);
            item.Transform.LocalScale = new Vector3(0.9f, 0.28f, 0.9f);
            item.AddComponent<MeshFilter>().SharedMesh = FigureParts.Box;
            item.AddComponent<MeshRenderer>().SharedMaterial = FigureParts.MaterialFor(Color.FromBytes(0x9A, 0xA7, 0xB4));
        }
    }

    private static void Gun(Figure f, string name = "gun2") => FigureProps.Build(name, f.Socket(FigureSocket.HandTool));

    private static void Pickaxe(Figure f) => FigureProps.Build("pickAxe_2", f.Socket(FigureSocket.HandTool));
}

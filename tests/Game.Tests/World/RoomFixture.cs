/*
 * Builds a room's object tree in code and files it with Resources as a template, so that tests can
 * load a room by name. Register files the same builder once per name given, and Build then fills
 * the object it is handed, hanging every node through Child. The tree is bound to the views by
 * node names, tags and components, so a renamed node or a changed tag alters what the tests see.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Game;

namespace Burrowkeeps.Game.Tests.World;

/// <summary>
/// A small room template: a pieces slot "a" (10 pieces), a dissolving slot "c" (4 proxies, beds:
/// private, shared, private), an extra-power slot "e", a dig parent, a centre and a cleaning spot.
/// </summary>
public static class RoomFixture
{
    public static void Register(params string[] names)
    {
        // The value is discarded, so the read counts only for its side effect, and it comes before
        // the registrations.
        _ = LocalAssetMgr.Instance;
        foreach (var name in names) Resources.RegisterTemplate(RoomTemplates.Folder + name, Build);
    }

    private static GameObject Child(GameObject parent, string name, Vector3 pos = default)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = pos;
        return go;
    }

    private static void Build(GameObject room)
    {
        var lockTr = Child(room, "Lock");
        var dig = Child(lockTr, "Dig0");
        Child(dig, "stand_0", new Vector3(-2, 6, 1));
        Child(dig, "stand_1", new Vector3(2, 6, 1));
        var root = Child(room, "Root");
        var prop = Child(root, "prop");
        Child(prop, "rug");

        var a = Child(root, "a", new Vector3(-3, 0, 4));
        a.Tag = RoomViewMgr.BUILDING_PIECES_TAG;
        var aRoot = Child(a, "Root");
        // Ten pieces 0.3 apart run from x 0 to 2.7 under a slot at x -3, so they span -3 to -0.3
        // in the room.
        for (int i = 0; i < 10; i++) Child(aRoot, "piece_" + i, new Vector3(i * 0.3f, 0, 0));
        a.AddComponent<BuildPiecesProxy>();
        var lamp = Child(a, "lamp");
        lamp.Tag = BaseBuildingView.NEED_POWER_TAG;

        var c = Child(root, "c", new Vector3(3, 0, 4));
        c.Tag = RoomViewMgr.BUILDING_PERCENT_TAG;
        var cRoot = Child(c, "Root");
        Child(Child(cRoot, "model"), "1");
        var build = Child(cRoot, "BuildModel");
        for (int i = 0; i < 4; i++)
        {
            var part = Child(build, "part_" + i);
            part.AddComponent<MeshRenderer>().SharedMaterial = WorldArt.Blueprint;
            // Four parts with a max of 1 each add up to 4 for the whole slot.
            part.AddComponent<BuildPercentProxy>().max = 1f;
        }
        var points = Child(cRoot, "InteractPoints");
        RoomTemplates.InteractPointNode(points, "bed_0", new InteractPointLayout(Vector3.Zero, 0f, -1, true));
        RoomTemplates.InteractPointNode(points, "bed_1", new InteractPointLayout(Vector3.One, 0f, -1, false));
        RoomTemplates.InteractPointNode(points, "bed_2", new InteractPointLayout(Vector3.UnitX, 0f, -1, true));

        var e = Child(root, "e", new Vector3(0, 0, 5));
        // Tagged by percent like "c", but without a BuildModel node or any BuildPercentProxy part.
        e.Tag = RoomViewMgr.BUILDING_PERCENT_TAG;
        Child(Child(Child(e, "Root"), "model"), "1");
        RoomTemplates.LackPowerPanel(e);

        Child(room, "Center", new Vector3(0, 0, 3.5f));
        var clean = Child(room, "CleanRoot", new Vector3(-1, 0, 2));
        Child(clean, "cleanFX_1").AddComponent<ParticleEffect>().PlayOnEnable = false;
        RoomTemplates.InteractPointNode(clean, "InteractPoint", new InteractPointLayout(Vector3.Zero, 0f, -1, false, false, "Clean"));
        var humans = Child(room, "HumanPoint");
        for (int i = 0; i < 3; i++) Child(humans, "p" + i, new Vector3(i, 0, 1));
    }
}

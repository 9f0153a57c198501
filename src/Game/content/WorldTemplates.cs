/*
 * Builds the outdoor objects of the game in code, together with the dig block, the resource items
 * and the building panel. Register ties resource paths to builder methods, and a builder fills the
 * root object it is given with child nodes, cached meshes and navigation parts. BuildBaseEnv makes
 * what the worlds share and belongs to the scene the walking graph is baked from; BuildScenery
 * adds one world's look by mapID and cuts its trees out of that graph. Meshes are built once per
 * key, so a mesh lambda runs only for the first object that uses its key.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.Shape;
using static Burrowkeeps.Game.WorldArt;

namespace Burrowkeeps.Game;

/// <summary>
/// The yard and the worlds: the base environment "World/BaseEnv" (piles, drone pad, mine, truck
/// road, airdrop spot, bus gate, tutorial mask, scrap yard, floor cover), each world's scenery
/// "World/BG_world_{index}", the nine resource items, the dig block, the construction panel and
/// the floor cover's materials.
/// </summary>
public static class WorldTemplates
{
    public const string Folder = "Prefab/World/";
    /// <summary>
    /// Cover names run one past this, from floor_cover_1 to floor_cover_6, so raising it also makes
    /// Register add covers and CoverTint darken further.
    /// </summary>
    public const int DeepestLayerCount = 5;

    public static void Register()
    {
        Resources.RegisterTemplate(Folder + WorldViewMgr.BASE_ENV, BuildBaseEnv);
        Resources.RegisterTemplate(Folder + "BG_world_100", go => BuildScenery(go, 1));
        Resources.RegisterTemplate(Folder + "BG_world_200", go => BuildScenery(go, 2));
        Resources.RegisterTemplate(Folder + "BG_world_300", go => BuildScenery(go, 3));
        for (int i = 1; i <= 9; i++)
        {
            // Declared inside the loop, so each lambda keeps its own type; lambdas that captured i
            // would read its final value, 10, when run after the loop.
            var type = (WorldResType)i;
            Resources.RegisterTemplate("Prefab/" + ResView.POOL_PATH + "/" + ResView.TemplateName(type), go => BuildItem(go, type));
        }
        Resources.RegisterTemplate("Prefab/" + DigCubeView.TEMPLATE, BuildDigCube);
        Resources.RegisterTemplate("Prefab/" + BaseBuildingView.BUILD_UI, BuildPanel);
        Resources.RegisterTemplate<RectTransform>(BuildingUI.ROW_TEMPLATE, BuildPanelRow);
        // Covers are numbered from 1 but tinted from layer 0: floor_cover_1 has full brightness,
        // and floor_cover_6 is layer 5 with a brightness of 0.6.
        for (int i = 1; i <= DeepestLayerCount + 1; i++) RegisterCover("floor_cover_" + i, CoverTint(i - 1, 1));
        RegisterCover("floor_cover_1_world_2", CoverTint(0, 2));
        RegisterCover("floor_cover_1_world_3", CoverTint(0, 3));
    }

    /// <summary>
    /// The material is made inside the factory, not at registration, and carries the same name as
    /// the asset and the last part of its path.
    /// </summary>
    private static void RegisterCover(string name, Color tint) =>
        Resources.Register(WorldViewMgr.MATERIAL_POOL + "/" + name, () => new MaterialAsset(name, new Material(name, tint)));

    /// <summary>Deeper covers are darker; the ground-level cover of the snow and flooded worlds takes their tone.</summary>
    private static Color CoverTint(int layer, int mapID)
    {
        if (layer == 0 && mapID == 2) return new Color(0.92f, 0.96f, 1.08f);
        if (layer == 0 && mapID == 3) return new Color(0.78f, 0.95f, 0.9f);
        // Each layer down loses 8% of full brightness, with green and blue kept slightly under red
        // for a warm tone. Layer 3 gives k = 0.76 and the colour (0.76, 0.745, 0.722).
        float k = 1f - layer * 0.08f;
        return new Color(k, k * 0.98f, k * 0.95f);
    }

    private static Material? s_mask;

    /// <summary>A see-through dark veil over the cut face.</summary>
    private static Material MaskMaterial => s_mask ??= new Material("TutorialMask", new Color(0.04f, 0.05f, 0.08f, 0.6f), MaterialMode.Unlit);

    // ---- The base environment ----

    private static void BuildBaseEnv(GameObject root)
    {
        Part(root, "floor_cover", "floor_cover", Vector3.Zero, FloorCover);
        // The yard, and the strip behind the surface rooms that leads to the bus door.
        var walk = Node(root, "walkable", Vector3.Zero);
        WorldNav.Floor(Node(walk, "yard", Vector3.Zero), V(0, 0, 26.5f), V(90f, 0, 31f));
        // The porch covers only z 7 to 8.2, short of the yard's edge at 11. The floor laid in
        // BuildBus bridges the two; without it no walkable ground would join the porch to the
        // yard.
        WorldNav.Floor(Node(walk, "porch", Vector3.Zero), V(0, 0, 7.6f), V(24f, 0, 1.2f));
        // The open ground beyond the walls, out to where the hordes gather; the wall line between
        // is shut but for the walls' gaps.
        WorldNav.Floor(Node(walk, "open_ground", Vector3.Zero), V(0, 0, 67f), V(90f, 0, 50f));
        FenceTemplates.AddLineBlockers(walk);
        FenceTemplates.AddBarricades(root);
        var res = Node(root, "Res", V(-11f, 0, 14f));
        // Three piles on a 2 × 2 grid each, with their pads; the cuts keep walkers off them.
        WorldResType[] piles = [WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal];
        // Pile centres fall at x -14, -11 and -8 in the environment, 3 apart with pads 2.6 wide,
        // which leaves a strip of 0.4 between neighbours. The cut below repeats the pad's 2.6 by
        // 2.4 footprint, so those sizes must change together.
        for (int i = 0; i < piles.Length; i++)
        {
            var pile = RoomTemplates.Pile(res, piles[i], V(-3f + i * 3f, 0, 0));
            Part(pile, "pad", "pile_pad", Vector3.Zero, b =>
            {
                b.Box(V(0, 0.05f, 0), V(2.6f, 0.1f, 2.4f), Hex("#6E6A60"));
                b.Box(V(0, 0.11f, -1.15f), V(2.6f, 0.04f, 0.12f), Hazard);
            });
            WorldNav.BoxCut(Node(pile, "cut", Vector3.Zero), new Vector2(2.6f, 2.4f));
        }
        BuildDronePad(root);
        BuildMine(root);
        BuildTruck(root);
        var airdrop = Node(root, "airdrop_pos", V(4f, 0, 26f));
        Part(airdrop, "mark", "airdrop_mark", Vector3.Zero, b =>
        {
            b.Cylinder(V(0, 0.02f, 0), 2.2f, 0.03f, Hex("#D9412B"), 20);
            b.Cylinder(V(0, 0.04f, 0), 1.7f, 0.03f, PathSand, 20);
            b.Box(V(0, 0.06f, 0), V(2.4f, 0.03f, 0.5f), Hex("#D9412B"));
            b.Box(V(0, 0.06f, 0), V(0.5f, 0.03f, 2.4f), Hex("#D9412B"));
        });
        PropTemplates.AirdropCrate(airdrop);
        BuildBus(root);
        // The veil is a white box that takes its colour and opacity from MaskMaterial. It hangs
        // 0.3 in front of the cut face and reaches from y 0 down to -60, about as deep as the
        // strata of FloorCover.
        var mask = Node(root, "Tutorial", Vector3.Zero);
        // Dims the shelter while the first step plays out in the yard.
        Part(mask, "shade", "tutorial_mask", V(0, 0, -0.3f), b => b.Box(V(0, -30f, 0), V(90f, 60f, 0.1f), Color.White), MaskMaterial);
        BuildScrapArea(root);
    }

    /// <summary>The unexcavated ground below the deepest dug floor: strata bands on the cut face.</summary>
    private static void FloorCover(MeshBuilder b)
    {
        Color[] bands = [Earth1, Earth2, Earth3, Earth4, Earth4, Shade(Earth4, 0.9f), Shade(Earth4, 0.85f), Shade(Earth4, 0.8f), Shade(Earth4, 0.75f), Shade(Earth4, 0.7f)];
        for (int i = 0; i < bands.Length; i++)
        {
            // A band is 6 thick and hangs from its top: band 2 runs from y -12.02 to -18.02. The
            // 0.02 drop keeps the first band's top just below ground height.
            float top = -0.02f - i * 6f;
            b.Box(V(0, top - 3f, 4f), V(90f, 6f, 8f), bands[i]);
            b.Box(V(0, top - 0.2f, -0.01f), V(90f, 0.25f, 0.05f), Shade(bands[i], 1.15f));
        }
        for (int i = 0; i < 26; i++)
        {
            float x = -42f + i * 3.3f;
            // A repeatable scatter instead of random numbers. As 7 and 29 share no factor, the 26
            // stones get different depths between -1.5 and -29.5; stone 5, for example, gives 35 %
            // 29 = 6 and y -7.5.
            float y = -1.5f - (i * 7 % 29);
            b.Box(V(x, y, -0.03f), V(0.5f + (i % 3) * 0.35f, 0.35f + (i % 2) * 0.2f, 0.08f), Rock);
        }
    }

    private static void BuildDronePad(GameObject root)
    {
        var drone = Node(root, "Drone", V(8f, 0, 14f));
        Part(drone, "pad", "drone_pad", Vector3.Zero, b =>
        {
            b.Cylinder(V(0, 0.1f, 0), 1.8f, 0.2f, Hex("#4A4F55"), 16);
            b.Cylinder(V(0, 0.22f, 0), 1.4f, 0.04f, Hazard, 16);
            b.Box(V(0, 0.25f, 0), V(1.6f, 0.04f, 0.3f), Hex("#4A4F55"));
            b.Box(V(-0.55f, 0.25f, 0), V(0.3f, 0.04f, 1.4f), Hex("#4A4F55"));
            b.Box(V(0.55f, 0.25f, 0), V(0.3f, 0.04f, 1.4f), Hex("#4A4F55"));
        });
        var body = Node(drone, "drone", V(0, 0.5f, 0));
        // The four level models share one place and only the first starts active, so the look can
        // be changed by toggling lv1 to lv4.
        for (int lv = 1; lv <= 4; lv++)
        {
            int level = lv;
            var model = Part(body, "lv" + lv, "drone_lv" + lv, Vector3.Zero, b =>
            {
                var hull = level switch { 1 => Hex("#9AA7B4"), 2 => Hex("#C9A13B"), 3 => Hex("#3FA7A0"), _ => Hex("#D9412B") };
                b.Box(V(0, 0.15f, 0), V(0.7f, 0.25f, 0.7f), hull, 0.06f);
                for (int r = 0; r < 4; r++)
                {
                    // r walks the corners with x changing fastest: r = 2 gives x -0.55 and z 0.55.
                    // The positions handed to DroneRotors below follow the same order and sit just
                    // above these discs.
                    float x = r % 2 == 0 ? -0.55f : 0.55f, z = r < 2 ? -0.55f : 0.55f;
                    b.Box(V(x / 2f, 0.18f, z / 2f), V(0.55f, 0.06f, 0.08f), DarkSteel, 0f, MathX.FromEuler(0, r % 3 == 0 ? 45f : -45f, 0));
                    b.Cylinder(V(x, 0.25f, z), 0.28f, 0.03f, Black, 10);
                }
            });
            PropTemplates.DroneRotors(model, [V(-0.55f, 0.28f, -0.55f), V(0.55f, 0.28f, -0.55f), V(-0.55f, 0.28f, 0.55f), V(0.55f, 0.28f, 0.55f)]);
            model.SetActive(lv == 1);
        }
        // Hangs under the body, so cargo moves with the drone, while droneGetResPoint below
        // belongs to the pad and stays put when the body moves, at (30, 0, 36) in the environment.
        Node(body, "resource", V(0, -0.1f, 0)).AddComponent<ResLayoutProxy>();
        Node(drone, "droneGetResPoint", V(22f, 0, 22f));
    }

    private static void BuildMine(GameObject root)
    {
        var mine = Node(root, "mine", V(-16f, 0, 26f));
        Part(mine, "ground", "mine_ground", Vector3.Zero, b =>
        {
            b.Cylinder(V(0, 0.05f, 0), 3.2f, 0.1f, Hex("#4A3C4F"), 12);
            b.Box(V(-1.8f, 0.4f, 1.6f), V(1.4f, 0.8f, 1.2f), Rock, 0.1f);
            b.Box(V(2.0f, 0.3f, 1.2f), V(1.0f, 0.6f, 1.0f), Rock, 0.1f);
        });
        var core = Part(mine, "mine", "mine_crystals", V(0, 0, 0), b =>
        {
            var glow = Hex("#C05BE0");
            b.Cone(V(0, 1.2f, 0), 0.7f, 2.4f, glow, 6);
            b.Cone(V(-0.8f, 0.7f, 0.3f), 0.45f, 1.4f, Hex("#A648C8"), 6, MathX.FromEuler(0, 0, 20f));
            b.Cone(V(0.8f, 0.8f, -0.2f), 0.5f, 1.6f, Hex("#D77BF0"), 6, MathX.FromEuler(0, 0, -18f));
            b.Cone(V(0.2f, 0.5f, 0.9f), 0.35f, 1.0f, glow, 6, MathX.FromEuler(18f, 0, 0));
        }, Glow);
        _ = core;
        // The blocker covers the middle of the crystals, not the whole ground disc of radius 3.2.
        // The work points stand about 2.3 to 2.4 from the centre, so they stay on walkable floor;
        // a much larger radius would swallow them.
        WorldNav.RoundBlocker(mine, Vector3.Zero, 1.2f, 2.4f);
        var points = Node(mine, "WorkPoint", Vector3.Zero);
        Node(points, "p0", V(-1.8f, 0, -1.6f));
        Node(points, "p1", V(1.8f, 0, -1.6f));
        Node(points, "p2", V(-2.3f, 0, 0.4f));
        Node(points, "p3", V(2.3f, 0, 0.4f));
    }

    private static void BuildTruck(GameObject root)
    {
        var truck = Node(root, "ResTruck", Vector3.Zero);
        Part(truck, "road", "truck_road", Vector3.Zero, b =>
        {
            b.Box(V(0, 0.02f, 18f), V(90f, 0.04f, 3.4f), Hex("#6B6359"));
            for (int i = 0; i < 15; i++) b.Box(V(-42f + i * 6f, 0.05f, 18f), V(2.2f, 0.02f, 0.18f), Hex("#D8CFA8"));
        });
        // Along the road from the left edge to the right, stopping beside the piles.
        var road = Path(Node(truck, "Spline", Vector3.Zero), V(-46f, 0, 18f), V(-30f, 0, 18f), V(-11f, 0, 18f), V(10f, 0, 18f), V(46f, 0, 18f));
        // A path's percent runs evenly over its points: the third of five, beside the piles, is at one half.
        road.AddTriggerGroup("stop").AddTrigger(0.5, SplineTriggerType.Forward, "stop");
        var body = Node(truck, "TruckRoot", V(-44f, 0, 18f));
        // The model's nose points along +x; on the road the lorry faces along its path (+z).
        var model = Node(body, "model", Vector3.Zero);
        model.Transform.LocalEulerAngles = V(0, -90f, 0);
        Part(model, "truck", "truck_body", Vector3.Zero, b =>
        {
            b.Box(V(1.6f, 0.9f, 0), V(1.4f, 1.3f, 1.9f), Hex("#D9412B"), 0.08f);
            b.Box(V(1.9f, 1.3f, 0), V(0.1f, 0.5f, 1.6f), Ice);
            b.Box(V(-0.6f, 1.0f, 0), V(3.0f, 1.5f, 2.0f), Hex("#8D939A"), 0.05f);
            b.Cylinder(V(1.4f, 0.35f, -1.0f), 0.35f, 0.25f, Black, 10, MathX.FromEuler(90f, 0, 0));
            b.Cylinder(V(-1.4f, 0.35f, -1.0f), 0.35f, 0.25f, Black, 10, MathX.FromEuler(90f, 0, 0));
        });
        // The crates ride on the bed behind the cab, turned with the model.
        var resource = Node(body, "resource", V(0, 1.8f, -0.6f));
        // The bed's centre, x -0.6 in the model, becomes z -0.6 in the body after the turn, and
        // its top is 1.75 high, so 1.8 sets the load just above it. Moving or resizing the bed
        // means moving this node.
        resource.Transform.LocalEulerAngles = V(0, -90f, 0);
        WorldResType[] cargo = [WorldResType.Metal, WorldResType.Chip, WorldResType.Crystal];
        for (int t = 0; t < cargo.Length; t++)
        {
            // A row of each load across the bed, drawn as the pile items they become.
            var slot = Node(resource, "resource_" + cargo[t], V(0, 0, -0.6f + t * 0.6f));
            // Four crates stand 0.6 apart along the bed, from x -1 to 0.8. Items are up to 0.9
            // wide, so the scale of 0.6 brings them to 0.54 and keeps them from touching.
            for (int i = 0; i < 4; i++)
            {
                var crate = Node(slot, "p" + i, V(-1f + i * 0.6f, 0, 0));
                crate.Transform.LocalScale = new Vector3(0.6f);
                BuildItem(crate, cargo[t]);
            }
        }
        // The truck drives the road with no car body: it passes zombies by, as the van does (running them
        // down took the chips workers hunt for and slowed a new game's first rooms fourfold).
        body.SetActive(false);
        // Marks the same spot as the spline's third point. The stop trigger's 0.5 depends on there
        // being five points (index 2 of 0 to 4); with six, the third would be at 0.4. Points,
        // trigger and this node therefore belong together.
        Node(truck, "StopTrigger", V(-11f, 0, 18f));
    }

    private static void BuildBus(GameObject root)
    {
        var bus = Node(root, "bus", V(0, 0, 9.5f));
        Part(bus, "body", "bus_body", Vector3.Zero, b =>
        {
            var yellow = Hex("#D9A53B");
            b.Box(V(0, 0.9f, 0), V(9f, 2.4f, 2.6f), yellow, 0.15f);
            b.Box(V(0, 2.2f, 0), V(8.6f, 0.25f, 2.4f), Shade(yellow, 0.8f));
            for (int i = 0; i < 6; i++) b.Box(V(-3.6f + i * 1.2f, 1.5f, -1.31f), V(0.9f, 0.7f, 0.04f), Ice);
            b.Box(V(0, 0.2f, -1.32f), V(9f, 0.25f, 0.04f), Black);
            b.Box(V(-4.55f, 1.0f, 0), V(0.1f, 1.4f, 2.0f), Ice);
            // Half-buried: earth heaped against both ends.
            b.Box(V(-5.0f, 0.3f, 0), V(2.2f, 0.9f, 3.4f), Earth1, 0.2f);
            b.Box(V(5.0f, 0.4f, 0), V(2.0f, 1.1f, 3.2f), Earth2, 0.2f);
            b.Box(V(0, -0.2f, 0), V(9.6f, 0.6f, 3.2f), Earth1);
        });
        // The bus walls the strip off from the yard but for its door: people walk in through it and
        // out on the far side, over a floor that joins the strip to the yard.
        WorldNav.Blocker(bus, V(-2.3f, 1f, 0), V(5.0f, 2f, 2.6f));
        // The two blockers cover x -4.8 to 0.2 and 2.2 to 4.8, which leaves a gap 2 wide centred
        // on the door at 1.2. Moving the door means moving both blockers and the floor below.
        WorldNav.Blocker(bus, V(3.5f, 1f, 0), V(2.6f, 2f, 2.6f));
        // Runs from z 7.8 to 11.2 in the environment, so it overlaps the porch, which ends at 8.2,
        // and the yard, which begins at 11.
        WorldNav.Floor(Node(bus, "door_way", Vector3.Zero), V(1.2f, 0, 0), V(2.0f, 0, 3.4f));
        var door = Node(bus, "bus_baseDoor", V(1.2f, 0, -1.3f));
        var doorRoot = Node(door, "DoorRoot", Vector3.Zero);
        // The door's right axis points out into the yard.
        doorRoot.Transform.LocalEulerAngles = V(0, -90f, 0);
        PropTemplates.BusDoor(doorRoot);
        // With the root turned, 5 along x is 5 along z: the point lies at z 13.2 in the
        // environment, past the bus and inside the yard.
        Node(doorRoot, "outPoint", V(5f, 0, 0));
    }

    private static void BuildScrapArea(GameObject root)
    {
        var area = Node(root, "ScrapArea", V(21f, 0, 32f));
        Part(area, "yard", "scrap_yard", Vector3.Zero, b =>
        {
            b.Box(V(0, 0.02f, 0), V(11f, 0.04f, 9f), Hex("#7A7058"));
            for (int i = 0; i < 9; i++) b.Box(V(-5.5f + i * 1.4f, 0.6f, 4.6f), V(0.1f, 1.2f, 0.1f), Rust);
            b.Box(V(0, 1.0f, 4.6f), V(11f, 0.08f, 0.06f), Rust);
        });
        var points = Node(area, "points", Vector3.Zero);
        Color[] wreck = [Hex("#7C8A5A"), Hex("#8C4A36"), Hex("#4D6FA3"), Hex("#8D939A"), Hex("#9A5230"), Hex("#5F7D63")];
        // Three columns and two rows: i % 3 picks the column and the integer division i / 3 the
        // row, so wreck 4 stands at (0, 0, 1.8). The count of 6 must match the length of the wreck
        // array.
        for (int i = 0; i < 6; i++)
        {
            var p = Node(points, "wreck_" + i, V(-3.6f + (i % 3) * 3.6f, 0, -1.8f + (i / 3) * 3.6f));
            var scrap = Node(p, "Scrap", Vector3.Zero);
            var color = wreck[i];
            WorldNav.Blocker(scrap, V(0, 0.6f, 0), V(3.2f, 1.2f, 1.7f));
            // The index is in the key because the colour differs; under one shared key every wreck
            // would take the first one's colour.
            Part(scrap, "model", "wreck_" + i, Vector3.Zero, b =>
            {
                b.Box(V(0, 0.45f, 0), V(3.0f, 0.7f, 1.5f), color, 0.1f, MathX.FromEuler(0, 8f, 6f));
                b.Box(V(-0.3f, 0.95f, 0), V(1.6f, 0.5f, 1.3f), Shade(color, 0.8f), 0.08f, MathX.FromEuler(0, 8f, 0));
                b.Box(V(0.6f, 0.9f, 0.1f), V(0.5f, 0.3f, 0.5f), Rust);
            });
        }
        var guards = Node(area, "ScrapWorkerPoint", Vector3.Zero);
        var protect = Node(area, "ProtectPoint", Vector3.Zero);
        // Post i and protect point i share an x, with the protect point 1.6 further out; both lie
        // beyond the fence at z 4.6. They hang on separate parents, so hiding the posts leaves the
        // protect points active.
        for (int i = 0; i < 3; i++)
        {
            var post = Node(guards, "post_" + i, V(-4f + i * 4f, 0, 5.4f));
            Part(post, "post", "guard_post", Vector3.Zero, b =>
            {
                b.Box(V(0, 0.05f, 0), V(1.2f, 0.1f, 1.2f), DarkWood);
                b.Box(V(0, 0.5f, 0.5f), V(1.2f, 0.9f, 0.15f), Hex("#A08F62"));
            });
            Node(protect, "protect_" + i, V(-4f + i * 4f, 0, 7f));
        }
        // Shown by the yard once room 300 is unlocked.
        guards.SetActive(false);
        var sign = Node(area, "ColliderClick", V(-5.8f, 0, -4.8f));
        Part(sign, "sign", "scrap_sign", Vector3.Zero, b =>
        {
            b.Box(V(0, 0.9f, 0), V(0.15f, 1.8f, 0.15f), DarkWood);
            b.Box(V(0, 1.7f, -0.05f), V(1.6f, 0.8f, 0.08f), Hazard);
            b.Box(V(0, 1.7f, -0.1f), V(1.2f, 0.12f, 0.02f), Black);
        });
        // The click box stands on the ground and is a bit larger than the sign: it reaches up to
        // 2.2 and is 1.8 wide, against a board 1.6 wide whose top is at 2.1.
        var click = sign.AddComponent<BoxCollider>();
        click.Size = V(1.8f, 2.2f, 1.0f);
        click.Center = V(0, 1.1f, 0);
    }

    // ---- A world's surroundings ----

    private static void BuildScenery(GameObject root, int mapID)
    {
        // World 1 has no arm of its own and takes the default, as would an unknown id. The three
        // colours depend on mapID alone, which is why mapID in the mesh keys below is enough to
        // keep the worlds apart.
        var (ground, path, accent) = mapID switch
        {
            2 => (Shade(Snow, 0.84f), Shade(Ice, 0.92f), Hex("#7A8A99")),
            3 => (Moss, Hex("#7B8A6E"), Water),
            _ => (Olive, PathSand, Rust),
        };
        Part(root, "ground", "ground_" + mapID, Vector3.Zero, b =>
        {
            b.Ground(V(0, -0.02f, 51.5f), new Vector2(100f, 87f), 5f, 0.012f, ground, 0.03f, mapID);
            b.Box(V(0, -0.55f, 51.5f), V(100f, 1f, 87f), Shade(ground, 0.7f));
            b.Box(V(0, 0.0f, 11.5f), V(6f, 0.04f, 6f), path);
            b.Box(V(-11f, 0.0f, 16f), V(10f, 0.04f, 4f), path);
            b.Box(V(18f, 0.0f, 24f), V(3f, 0.04f, 14f), path);
            b.Box(V(-8f, 0.0f, 22f), V(3f, 0.04f, 10f), path);
        });
        // The earth band of the ground level beside the shelter's two rooms.
        Part(root, "edge", "ground_edge_" + mapID, Vector3.Zero, b =>
        {
            // The side banks start at x -12 and 12, which leaves the 24 between them open for the
            // rooms. The thin third box closes that gap at the back, from z 7.6 to 8, where the
            // ground sheet begins.
            b.Box(V(-26f, -0.5f, 4f), V(28f, 1f, 8f), Shade(ground, 0.85f));
            b.Box(V(26f, -0.5f, 4f), V(28f, 1f, 8f), Shade(ground, 0.85f));
            b.Box(V(0, -0.5f, 7.8f), V(24f, 1f, 0.4f), Shade(ground, 0.85f));
        });
        Part(root, "props", "scenery_props_" + mapID, Vector3.Zero, b => SceneryProps(b, mapID, accent));
        Part(root, "yard_props", "yard_props_" + mapID, Vector3.Zero, b => YardProps(b, mapID, accent));
        // Children below are placed relative to z 44: the horde spawns at z 65, on the open
        // ground, and the half turn about y makes it face back towards the walls.
        var defence = Node(root, "Defence", V(0, 0, 44f));
        // The horde comes from the open ground and runs at the walls.
        Node(defence, "SpawnPos", V(0, 0, 21f)).Transform.LocalRotation = MathX.FromEuler(0f, 180f, 0f);
        Node(defence, "CamPos", V(0, 0, -6f));
        Node(defence, "LeavePos", V(30f, 0, 10f));
        // Subtracting 44 undoes the offset of Defence, so the walls land on LineZ itself. The
        // number has to follow any change to Defence's position.
        FenceTemplates.AddWalls(defence, V(0, 0, FenceTemplates.LineZ - 44f));
        HordeTemplates.AddTurret(defence, V(-6f, 0, -9f));
        Node(root, "Walls", V(0, 0, 42f));
        // Last, so the walls' saved keys (made from their places among the scenery's children) stay as they were.
        TreeCuts(root, mapID);
    }

    /// <summary>The trees (the flooded world's standing stones) scattered over the open ground beyond the walls.</summary>
    public const int OpenGroundTreeCount = 18;

    /// <summary>
    /// Fixed arithmetic in place of random numbers, so the meshes in SceneryProps and the cuts in
    /// TreeCuts agree on where a tree stands. Tree 5 gives x = -44 + 185 % 88 = -35 and z = 44 +
    /// 115 % 40 = 79. For indices from 0 up, x stays within -44 to 43 and z within 44 to 83.
    /// </summary>
    public static (float X, float Z) OpenGroundTree(int i) => (-44f + (i * 37 % 88), 44f + (i * 23 % 40));

    /// <summary>The trees (the flooded world's boulders) about the yard within the camera's reach.</summary>
    public static readonly (float X, float Z)[] YardTreeSpots =
    [
        (-30f, 14f), (-24f, 35f), (28f, 12f), (37.5f, 31.5f), (-38f, 25f), (9f, 35.5f), (-12f, 33.5f), (40f, 16f),
        (-9f, 24f), (11f, 23.5f), (-3f, 32f),
    ];

    /// <summary>
    /// Cycles through 1, 1.25 and 1.5. YardProps and TreeCuts both read it, so a pine's cut grows
    /// with its branches.
    /// </summary>
    private static float YardTreeScale(int i) => 1f + (i % 3) * 0.25f;

    /// <summary>
    /// Cuts that keep walkers off the world's trees, sized to this world's look of them: a dead trunk,
    /// a pine's skirt of branches, a stone. The graph is shared by every world, so each scenery cuts
    /// its own trees out of it while it is shown.
    /// </summary>
    private static void TreeCuts(GameObject root, int mapID)
    {
        const float clear = 0.3f; // a walker's radius, as the baked blockers keep it
        var cuts = Node(root, TreeCutsName, Vector3.Zero);
        for (int i = 0; i < OpenGroundTreeCount; i++)
        {
            var (x, z) = OpenGroundTree(i);
            // The yaw i * 13 and the 3 by 3 base repeat the stone drawn in SceneryProps; the
            // margin on both sides makes the cut 3.6 by 3.6. The stone's slight tilt is left out,
            // as the cut is turned only about y.
            if (mapID == 3) StoneCut(cuts, "tree_" + i, V(x, 0, z), i * 13f, V(3f + 2f * clear, 0, 3f + 2f * clear));
            else TrunkCut(cuts, "tree_" + i, V(x, 0, z), (mapID == 2 ? 0.9f : 0.18f) + clear);
        }
        for (int i = 0; i < YardTreeSpots.Length; i++)
        {
            var (x, z) = YardTreeSpots[i];
            float k = YardTreeScale(i);
            // The 1.5 and 0.5 offsets, the yaw and the 2.4 by 2.2 base copy YardProps. Scale
            // changes only a boulder's height, so k plays no part here, nor for dead trunks, whose
            // radius stays 0.2. A pine at k = 1.5 gets 0.95 * 1.5 + 0.3 = 1.725.
            if (mapID == 3) StoneCut(cuts, "yard_tree_" + i, V(x + 1.5f, 0, z + 0.5f), i * 23f, V(2.4f + 2f * clear, 0, 2.2f + 2f * clear));
            else TrunkCut(cuts, "yard_tree_" + i, V(x, 0, z), (mapID == 2 ? 0.95f * k : 0.2f) + clear);
        }
    }

    public const string TreeCutsName = "TreeCuts";

    private static void TrunkCut(GameObject parent, string name, Vector3 at, float radius)
    {
        var cut = Node(parent, name, at).AddComponent<NavCut>();
        cut.Radius = radius;
    }

    private static void StoneCut(GameObject parent, string name, Vector3 at, float yaw, Vector3 size)
    {
        var node = Node(parent, name, at);
        // The turn goes on the node, so that the box lies at the same angle as the stone. Only X
        // and Z of size are used.
        node.Transform.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
        WorldNav.BoxCut(node, new Vector2(size.X, size.Z));
    }

    private static void SceneryProps(MeshBuilder b, int mapID, Color accent)
    {
        for (int i = 0; i < OpenGroundTreeCount; i++)
        {
            var (x, z) = OpenGroundTree(i);
            if (mapID == 2)
            {
                b.Cone(V(x, 1.6f, z), 1.1f, 3.2f, Hex("#2F5A4A"), 7);
                b.Cone(V(x, 2.6f, z), 0.7f, 1.6f, Snow, 7);
            }
            else if (mapID == 3)
            {
                // Height and centre grow together so that the base stays at ground level before
                // tilting: for i % 3 = 2 the stone is 6.4 tall and centred at 3.2.
                b.Box(V(x, 1.2f + (i % 3), z), V(3f, 2.4f + (i % 3) * 2f, 3f), Hex("#7E8A86"), 0.05f, MathX.FromEuler(0, i * 13f, (i % 2) * 6f));
            }
            else
            {
                b.Cylinder(V(x, 1.4f, z), 0.18f, 2.8f, DeadWood, 6);
                b.Box(V(x + 0.5f, 2.2f, z), V(1.1f, 0.12f, 0.12f), DeadWood, 0f, MathX.FromEuler(0, i * 20f, 30f));
            }
        }
        for (int i = 0; i < 10; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (30f + i * 1.3f);
            float z = 10f + i * 3.2f;
            b.Box(V(x, 0.35f, z), V(1.4f + (i % 3) * 0.5f, 0.7f, 1.2f), Rock, 0.15f, MathX.FromEuler(0, i * 31f, 0));
        }
        if (mapID == 2)
        {
            // The old mine's headframe.
            b.Box(V(-30f, 4f, 52f), V(0.4f, 8f, 0.4f), Hex("#5A4636"));
            b.Box(V(-26f, 4f, 52f), V(0.4f, 8f, 0.4f), Hex("#5A4636"));
            b.Box(V(-28f, 8f, 52f), V(5f, 0.5f, 0.5f), Hex("#5A4636"));
            b.Cylinder(V(-28f, 8.6f, 52f), 1.1f, 0.3f, accent, 12, MathX.FromEuler(90f, 0, 0));
            b.Box(V(20f, 0.03f, 60f), V(14f, 0.06f, 8f), Ice);
        }
        else if (mapID == 3)
        {
            b.Box(V(0, -0.1f, 70f), V(100f, 0.1f, 30f), accent);
            b.Box(V(-36f, 0.0f, 30f), V(14f, 0.06f, 12f), accent);
        }
        else
        {
            b.Box(V(36f, 0.6f, 40f), V(4f, 1.2f, 2f), accent, 0.1f, MathX.FromEuler(0, 20f, 8f));
            b.Cylinder(V(-34f, 0.6f, 36f), 0.6f, 1.2f, accent, 10);
        }
    }

    /// <summary>What each world leaves lying about the yard within the camera's reach.</summary>
    private static void YardProps(MeshBuilder b, int mapID, Color accent)
    {
        var spots = YardTreeSpots;
        for (int i = 0; i < spots.Length; i++)
        {
            var (x, z) = spots[i];
            float k = YardTreeScale(i);
            if (mapID == 2)
            {
                b.Cone(V(x, 1.4f * k, z), 1.2f * k, 2.8f * k, Hex("#2F5A4A"), 7);
                b.Cone(V(x, 2.6f * k, z), 0.75f * k, 1.4f * k, Snow, 7);
                b.Wedge(V(x + 2f, 0.3f, z - 1f), V(3f, 0.6f, 1.6f), Snow, MathX.FromEuler(0, i * 40f, 0));
            }
            else if (mapID == 3)
            {
                b.Box(V(x, 0.02f, z), V(6f * k, 0.04f, 4f * k), Water);
                // The centre stays at y 0.6 while the height is 1.6 * k, so a larger boulder both
                // rises higher and sinks deeper: before tilting, its base is at -0.2 for k = 1 and
                // -0.6 for k = 1.5.
                b.Box(V(x + 1.5f, 0.6f, z + 0.5f), V(2.4f, 1.6f * k, 2.2f), Hex("#7E8A86"), 0.05f, MathX.FromEuler(8f, i * 23f, 10f));
                for (int r = 0; r < 4; r++) b.Box(V(x - 2f + r * 0.4f, 0.4f, z - 1.6f), V(0.08f, 0.8f + r * 0.1f, 0.08f), Hex("#6F8F4A"));
            }
            else
            {
                b.Cylinder(V(x, 1.5f * k, z), 0.2f, 3f * k, DeadWood, 6);
                b.Box(V(x + 0.6f, 2.3f * k, z), V(1.3f, 0.14f, 0.14f), DeadWood, 0f, MathX.FromEuler(0, i * 20f, 28f));
                b.Box(V(x - 0.5f, 1.8f * k, z), V(1.0f, 0.12f, 0.12f), DeadWood, 0f, MathX.FromEuler(0, i * 33f, -32f));
            }
        }
        // Barrels and tyres by the road and the gate.
        (float x, float z)[] junk = [(-20f, 12.2f), (12.5f, 12f), (16f, 20.8f), (-27f, 20.6f), (6f, 34f), (-5.5f, 12.5f), (9.5f, 30f)];
        for (int i = 0; i < junk.Length; i++)
        {
            var (x, z) = junk[i];
            var barrel = mapID == 2 ? Hex("#6E7F8F") : mapID == 3 ? Hex("#4E6A5A") : Rust;
            b.Cylinder(V(x, 0.55f, z), 0.42f, 1.1f, barrel, 10);
            b.Cylinder(V(x + 0.9f, 0.5f, z + 0.3f), 0.42f, 1.0f, Shade(barrel, 0.8f), 10);
            b.Cylinder(V(x - 0.7f, 0.15f, z + 0.8f), 0.5f, 0.3f, Black, 12);
            b.Box(V(x + 0.2f, 0.4f, z - 1.1f), V(0.9f, 0.8f, 0.9f), Hex("#8A6A3A"), 0.04f, MathX.FromEuler(0, i * 17f, 0));
        }
        if (mapID == 1) b.Box(V(-34f, 0.02f, 30f), V(8f, 0.03f, 5f), Shade(PathSand, 0.9f));
        _ = accent;
    }

    // ---- Resource items: nine shapes and colours ----

    private static void BuildItem(GameObject root, WorldResType type)
    {
        // The type in the key gives one mesh per type, however many copies exist. Crystal alone is
        // drawn with the unlit Glow; null makes Part fall back to Lit.
        Part(root, "model", "item_" + type, Vector3.Zero, b => ItemMesh(b, type), type == WorldResType.Crystal ? Glow : null);
        // Every copy carries its item view, so one warmed in the pool is handed out without adding it.
        root.AddComponent<ResView>();
    }

    private static void ItemMesh(MeshBuilder b, WorldResType type)
    {
        switch (type)
        {
            case WorldResType.Metal:
                b.Box(V(0, 0.07f, -0.2f), V(0.9f, 0.14f, 0.35f), Hex("#9AA7B4"), 0.04f);
                b.Box(V(0, 0.07f, 0.2f), V(0.9f, 0.14f, 0.35f), Hex("#8A97A4"), 0.04f);
                b.Box(V(0, 0.21f, 0), V(0.8f, 0.14f, 0.35f), Hex("#AAB6C2"), 0.04f);
                break;
            case WorldResType.Chip:
                b.Box(V(0, 0.06f, 0), V(0.9f, 0.1f, 0.9f), Hex("#3FAE5A"));
                b.Box(V(0, 0.15f, 0), V(0.4f, 0.08f, 0.4f), Black);
                for (int i = 0; i < 4; i++) b.Box(V(-0.35f + i * 0.23f, 0.13f, 0.4f), V(0.08f, 0.03f, 0.1f), Hex("#E2B13C"));
                break;
            case WorldResType.Crystal:
                b.Cone(V(0, 0.2f, 0), 0.3f, 0.4f, Hex("#C05BE0"), 6);
                b.Cone(V(0.25f, 0.12f, 0.1f), 0.18f, 0.25f, Hex("#D77BF0"), 5);
                break;
            case WorldResType.Alloy:
                b.Box(V(0, 0.08f, -0.18f), V(0.9f, 0.15f, 0.3f), Hex("#D2D8DE"), 0.05f);
                b.Box(V(0, 0.08f, 0.18f), V(0.9f, 0.15f, 0.3f), Hex("#E6EBEF"), 0.05f);
                break;
            case WorldResType.Gear:
                b.Cylinder(V(0, 0.08f, 0), 0.42f, 0.15f, Hex("#C9A13B"), 8);
                b.Cylinder(V(0, 0.12f, 0), 0.15f, 0.18f, Hex("#8A6E22"), 6);
                break;
            case WorldResType.Cover:
                b.Box(V(0, 0.06f, 0), V(0.9f, 0.12f, 0.9f), Hex("#E07B39"), 0.06f);
                b.Box(V(0, 0.13f, 0), V(0.6f, 0.04f, 0.6f), Hex("#F09A5A"));
                break;
            case WorldResType.Battery:
                b.Cylinder(V(0, 0.2f, 0), 0.2f, 0.4f, Hex("#F2C230"), 8);
                b.Cylinder(V(0, 0.43f, 0), 0.08f, 0.06f, Hex("#3A3D42"), 6);
                break;
            case WorldResType.GraphicsCard:
                b.Box(V(0, 0.05f, 0), V(0.9f, 0.1f, 0.5f), Hex("#2F6F4F"));
                b.Cylinder(V(-0.15f, 0.12f, 0), 0.18f, 0.05f, Black, 8);
                b.Box(V(0.32f, 0.11f, 0), V(0.16f, 0.04f, 0.44f), Hex("#E2B13C"));
                break;
            // Catches any type not named above, so a new resource type would be drawn with this
            // shape until it gets a case.
            default:
                b.Box(V(0, 0.2f, 0), V(0.8f, 0.4f, 0.6f), Hex("#D9412B"), 0.05f);
                b.Box(V(-0.2f, 0.43f, 0), V(0.12f, 0.06f, 0.12f), Hex("#3A3D42"));
                b.Box(V(0.2f, 0.43f, 0), V(0.12f, 0.06f, 0.12f), Hex("#3A3D42"));
                break;
        }
    }

    // ---- Dig block and construction panel ----

    /// <summary>Earth filling a room (11 × 5 × 7), whole or as eight chunks that fall away while it is dug.</summary>
    private static void BuildDigCube(GameObject root)
    {
        Part(root, "digCubeFull", "dig_full", Vector3.Zero, b =>
        {
            b.Box(V(0, 2.5f, 3.5f), V(11f, 5f, 7f), DigBlock);
            for (int i = 0; i < 7; i++) b.Box(V(-4.5f + i * 1.5f, 1.0f + (i * 1.3f % 3f), -0.02f), V(0.7f, 0.08f, 0.05f), DigCrack);
        });
        var digCube = Node(root, "digCube", Vector3.Zero);
        var proxy = digCube.AddComponent<BuildPiecesProxy>();
        proxy.isDisable = true;
        var pieces = Node(digCube, "Root", Vector3.Zero);
        for (int i = 0; i < 8; i++)
        {
            int ix = i % 4, iy = i / 4;
            // Four columns by two rows tile the 11 by 5 face in cells of 2.75 by 2.5. Chunk 6 has
            // ix 2 and iy 1, so its centre is (1.375, 3.75, 3.5). The boxes are slightly smaller,
            // 2.72 by 2.48, which leaves fine seams.
            var center = V(-4.125f + ix * 2.75f, 1.25f + iy * 2.5f, 3.5f);
            int n = i;
            // The key takes three values, so the eight chunks share three meshes, built for chunks
            // 0, 1 and 2. Chunks 1, 4 and 7 therefore show the darker earth.
            Part(pieces, "chunk_" + i, "dig_chunk_" + (i % 3), center, b =>
            {
                b.Box(Vector3.Zero, V(2.72f, 2.48f, 7f), n % 2 == 0 ? DigBlock : Shade(DigBlock, 0.9f), 0.05f);
                b.Box(V(0.3f, 0.2f, -3.51f), V(0.9f, 0.08f, 0.02f), DigCrack);
            });
        }
        Node(root, "Center", V(0, 2.5f, 1.5f));
    }

    private static void BuildPanel(GameObject root)
    {
        var canvas = UIObject.CreateWorldCanvas("Root", root.Transform, new Vector2(260, 260), 0.012f);
        var ui = canvas.GameObject;
        var dialog = UIBuild.Panel(ui, "dialog", new Vector2(220, 125), Vector2.Zero, new Color(0.16f, 0.19f, 0.24f, 0.94f));
        var rt = dialog.GetRect();
        // With the pivot at the bottom edge, the position set next places that edge, and a change
        // of height moves only the top.
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0, -60);
        var layout = dialog.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(10, 10, 12, 12);
        layout.Spacing = 6f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        var row = BuildPanelRowIn(dialog);
        row.SetActive(false);
        var time = UIBuild.Label(dialog, "time", "", 24, new Vector2(200, 40), Vector2.Zero, LampWarm);
        time.GameObject.AddComponent<LayoutElement>().PreferredHeight = 40f;
        // Its parent is the canvas, not the dialog, so the dialog's layout group leaves it alone.
        // It spans y -72 to -128, just under the dialog's bottom edge at -60.
        var btn = UIBuild.Panel(ui, "btnAD", new Vector2(96, 56), new Vector2(0, -100), Hex("#8E4FD6"));
        btn.AddComponent<Button>();
        UIBuild.Label(btn, "label", "Skip", 24, new Vector2(96, 56), Vector2.Zero, Color.White);
    }

    private static void BuildPanelRow(GameObject row) => FillRow(row);

    private static GameObject BuildPanelRowIn(GameObject dialog)
    {
        var row = UIBuild.Node(dialog, "demand", new Vector2(200, 64), Vector2.Zero);
        FillRow(row);
        return row;
    }

    /// <summary>
    /// Fills both the row inside the panel and the separately registered row template, so the two
    /// look alike. The height of 64 is given twice: SizeDelta sets the rect itself, and
    /// PreferredHeight tells a layout group how much to reserve. The width of 200 is the dialog's
    /// 220 less its padding of 10 a side.
    /// </summary>
    private static void FillRow(GameObject row)
    {
        var rt = row.GetRect();
        rt.SizeDelta = new Vector2(200, 64);
        row.AddComponent<LayoutElement>().PreferredHeight = 64f;
        var icon = UIBuild.Panel(row, "icon", new Vector2(52, 52), new Vector2(-62, 0), Color.White);
        // Relies on UIBuild.Panel having added an Image, as a null here would throw. Preserving
        // the aspect keeps icons that are not square from being stretched to 52 by 52.
        icon.GetComponent<Image>()!.PreserveAspect = true;
        UIBuild.Label(row, "num", "0/0", 30, new Vector2(120, 56), new Vector2(36, 0), Color.White);
    }
}

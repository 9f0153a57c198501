/*
 * Builds the shelter in code, as trees of named nodes with meshes, walkable floors, tags and
 * components. Register hands the engine one build delegate per template; when a room's delegate
 * runs, BuildRoom lays down the shell and lining, then sends each furniture piece through
 * BuildSlot, which adds construction sets, machine parts, ladders and power panels as the piece's
 * data asks. The layer stack is a separate template that holds only empty tagged slots and the
 * earth around them, so its measurements and the rooms' must agree. Meshes are named by string
 * keys, which must differ wherever the shapes differ. The animator controller of the power panel
 * is built once and shared.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using static Burrowkeeps.Game.WorldArt;

namespace Burrowkeeps.Game;

/// <summary>
/// The shelter's templates: the layer stack "Room/Rooms" with its earth, and the seven room
/// templates with their shells, building slots, dig parents, spawn points and cleaning spots.
/// A room is 11 wide, 5 high and 7 deep, open to the camera at z = 0, its floor at local y = 0.
/// </summary>
public static class RoomTemplates
{
    public const string Folder = "Prefab/Room/";
    /// <summary>
    /// LayerStep is RoomHeight plus the 1-unit floor slab: a room's walls end at y = 5, the slab
    /// above fills 5 to 6, and the next floor up lies at 6. Change one and the other has to follow,
    /// or layers overlap or gape.
    /// </summary>
    public const float RoomWidth = 11f, RoomHeight = 5f, RoomDepth = 7f, LayerStep = 6f;
    /// <summary>
    /// Slot centres on a layer. With rooms 11 wide they cover x -12 to -1 and 1 to 12, which leaves
    /// the 2-unit pillar in the middle; LayerEarth has these edges written in as plain numbers.
    /// </summary>
    public static readonly float[] SlotX = [-6.5f, 6.5f];

    /// <summary>Each room template's wall, floor and accent colours, and its table row's room number.</summary>
    private static readonly (string Prefab, string Wall, string Floor, string Accent, int Digs)[] s_rooms =
    [
        ("Room_House", "#D8C3A0", "#8A6A4A", "#B85A4A", 0),
        ("Room_Garage", "#8D939A", "#5C6168", "#F2C230", 1),
        ("Room_BedRoom", "#9DB4CB", "#6E5B4B", "#D98BA0", 1),
        ("Room_Kitchen", "#D3E3C4", "#B9A58A", "#9DB46A", 1),
        ("Room_PowerRoom", "#3E5E66", "#2E3D42", "#F2C230", 1),
        ("Room_Workshop", "#B4744C", "#5A4636", "#C9A13B", 1),
        ("Room_Institute", "#E1E9EC", "#9FB1B8", "#4FE3FF", 1),
    ];

    public static IEnumerable<string> RoomPrefabs
    {
        get { foreach (var r in s_rooms) yield return r.Prefab; }
    }

    public static void Register()
    {
        Resources.RegisterTemplate(Folder + "Rooms", BuildRooms);
        // The loop variable is new for each pass, so each delegate keeps its own row. The colours
        // are parsed inside the delegate, when a room is built, not at registration.
        foreach (var room in s_rooms)
            Resources.RegisterTemplate(Folder + room.Prefab, go => BuildRoom(go, room.Prefab, Hex(room.Wall), Hex(room.Floor), Hex(room.Accent), room.Digs));
    }

    // ---- The layer stack ----

    private static Color Strata(int layer) => layer switch { 0 => Earth1, 1 => Earth2, 2 => Earth3, _ => Earth4 };

    private static void BuildRooms(GameObject root)
    {
        // Rooms per layer from the surface down, seven slots in all, as many as there are room
        // templates. A layer with one room fills SlotX[0], the left side, and LayerEarth closes
        // the right.
        int[] slots = [2, 2, 2, 1];
        for (int n = 0; n < 4; n++)
        {
            var layer = Node(root, "Layer" + n, V(0, -LayerStep * n, 0));
            for (int i = 0; i < slots[n]; i++)
            {
                var slot = Node(layer, "room_" + i, V(SlotX[i], 0, 0));
                slot.Tag = RoomLayerView.ROOM_TAG;
            }
            // A for loop has one n for all its passes, so the lambda below captures this copy;
            // capturing n itself would give 4 to a lambda run after the loop.
            int layerIndex = n;
            bool singleRoom = slots[n] == 1;
            // The doorway through the pillar joins the two rooms of a layer; at the surface, the gap between them.
            if (!singleRoom)
                WorldNav.Floor(Node(layer, "doorway", Vector3.Zero), n == 0 ? V(0, 0, 3.5f) : V(0, 0, 0.8f), n == 0 ? V(2.2f, 0, 7f) : V(2.2f, 0, 1.2f));
            // The key carries the layer and its room count, the two things the earth's shape and
            // colour depend on.
            Part(layer, "earth", "layer_earth_" + n + (singleRoom ? "_1" : "_2"), Vector3.Zero, b => LayerEarth(b, layerIndex, singleRoom));
        }
    }

    /// <summary>The earth of a layer's band around its rooms: outer walls, the pillar with its doorway, the undug half of a one-room layer.</summary>
    private static void LayerEarth(MeshBuilder b, int n, bool singleRoom)
    {
        var c = Strata(n);
        var dark = Shade(c, 0.82f);
        // Underground the band runs from y = 5 down to -1, and the layer 6 units lower has its top
        // at that same -1, so the bands stack without a seam. The surface layer has only the
        // 1-unit strip below its floor, from 0 to -1.
        float top = n == 0 ? 0f : 5f;
        float h = top + 1f;
        float cy = top - h / 2f;
        // Centre 26 and width 28 give 12 to 40 on either side, so the earth starts flush with the
        // outer edge of the rooms.
        b.Box(V(-26f, cy, 4f), V(28f, h, 8f), c);
        b.Box(V(26f, cy, 4f), V(28f, h, 8f), c);
        if (n == 0)
        {
            b.Box(V(0, -0.5f, 4f), V(2f, 1f, 8f), c);
            return;
        }
        // The pillar between the rooms, with a doorway at its front.
        b.Box(V(0, 3.7f, 0.7f), V(2f, 2.6f, 1.4f), c);
        // This block fills the pillar behind z = 1.4 at full height. With the lintel above (y 2.4
        // to 5) and the sill below (y -1 to 0) it leaves an opening 2.4 high and 1.4 deep. The
        // "doorway" floor from BuildRooms lies in it at z 0.2 to 1.4, and its width of 2.2
        // overlaps the floor of each neighbouring room by 0.1.
        b.Box(V(0, 2f, 4.7f), V(2f, 6f, 6.6f), dark);
        b.Box(V(0, -0.5f, 0.7f), V(2f, 1f, 1.4f), c);
        if (singleRoom) b.Box(V(6.5f, 2f, 4f), V(11f, 6f, 8f), c);
        // Rock flecks on the cut face.
        for (int i = 0; i < 10; i++)
        {
            // The spread is computed, not random, so a layer looks the same on each build; the
            // last term shifts the row per layer. On layer 1 the shift is 2.1 and x runs -35.9,
            // -28.6 and so on to 29.8. Flecks that fall within 12.5 of the middle, here -6.7, 0.6
            // and 7.9, are skipped because the rooms and the pillar are there.
            float x = -38f + i * 7.3f + (n * 2.1f % 3f);
            if (MathF.Abs(x) < 12.5f) continue;
            b.Box(V(x, 1.2f + (i * 1.7f % 3.2f), -0.02f), V(0.6f + (i % 3) * 0.3f, 0.4f, 0.1f), Rock);
        }
    }

    // ---- A room ----

    private static void BuildRoom(GameObject room, string prefab, Color wall, Color floor, Color accent, int digs)
    {
        // Surface rooms are seen from above: they get low walls and no ceiling lamps, and their
        // furniture keeps its place. The choice goes by prefab name, so a new surface room has to
        // be added here.
        bool surface = prefab is "Room_House" or "Room_Garage";
        WorldNav.Floor(room, V(0, 0, RoomDepth / 2f), V(RoomWidth, 0, RoomDepth));
        // The shell depends on nothing but the surface flag, so rooms of the same kind use one
        // key. The lining and the rug take the room's colours and are keyed by prefab.
        Part(room, "shell", "shell_" + (surface ? "surface" : "deep"), Vector3.Zero, b => Shell(b, surface));
        var lockTr = Node(room, "Lock", Vector3.Zero);
        // The house has 0 digs in the table and ends up with an empty "Lock" node; the other rooms
        // get one "Dig0" with three standing points at x -3, 0 and 3.
        for (int d = 0; d < digs; d++)
        {
            var dig = Node(lockTr, "Dig" + d, Vector3.Zero);
            // Diggers stand where the room is reached from: the floor above, or the yard behind the garage.
            float standY = surface ? 0f : LayerStep;
            float standZ = surface ? 8.6f : 1.2f;
            for (int p = 0; p < 3; p++) Node(dig, "point_" + p, V(-3f + p * 3f, standY, standZ));
        }
        // "Root" holds the furniture slots as direct children, with the fixed dressing gathered
        // one level down under "prop". The car is the one furniture piece put under "prop", so a
        // walk over Root's own children does not meet it.
        var root = Node(room, "Root", Vector3.Zero);
        var prop = Node(root, "prop", Vector3.Zero);
        Part(prop, "lining", "lining_" + prefab, Vector3.Zero, b => Lining(b, wall, floor, accent, surface));
        if (!surface)
        {
            Part(prop, "lamp_L", "ceiling_lamp", V(-3.2f, 4.75f, 0.6f), CeilingLamp, Glow);
            Part(prop, "lamp_R", "ceiling_lamp", V(3.2f, 4.75f, 0.6f), CeilingLamp, Glow);
        }
        Part(prop, "rug", "rug_" + prefab, V(0, 0.02f, 2.2f), b => b.Box(Vector3.Zero, V(3.2f, 0.03f, 1.8f), Shade(accent, 0.85f)));
        // The shift below takes 1.9 off the depth but stops at 1.6: a piece at z = 6 goes to 4.1,
        // one at z = 3 to 1.6. It is written into the piece itself, so a piece handed out twice
        // would be moved twice. Ladders keep their depth.
        foreach (var f in Furniture.ForRoom(prefab))
        {
            // Below ground the slab above hides the back of a room from the camera: furniture comes forward.
            if (!surface && !f.Ladder) f.Position.Z = MathF.Max(1.6f, f.Position.Z - 1.9f);
            var parent = f.Name == "car" ? prop : root;
            BuildSlot(parent, f, prefab);
        }
        if (prefab == "Room_Institute")
        {
            var computer = Node(prop, "computer_2", V(4.3f, 0, 6.3f));
            var model = Node(computer, "model", Vector3.Zero);
            Part(model, "desk", "computer_desk", Vector3.Zero, b =>
            {
                b.Box(V(0, 0.4f, 0), V(1.4f, 0.8f, 0.7f), Hex("#9FB1B8"));
                b.Box(V(0, 1.25f, 0.15f), V(1.0f, 0.7f, 0.08f), DarkSteel);
            });
            // Sits 0.03 in front of the screen's face, which is at z = 0.11, so that the two don't
            // fight for depth. At 180 pixels per unit a 180-pixel sprite is as wide as the screen.
            var icon = Node(model, "icon", V(0, 1.25f, 0.08f));
            icon.AddComponent<SpriteRenderer>().PixelsPerUnit = 180f;
        }
        // Must exist before GarageParts runs at the end of this method, since that looks "Center"
        // up by name and takes it to be there.
        Node(room, "Center", V(0, 0, 3.5f));
        var clean = Node(room, "CleanRoot", V(-1.0f, 0, 1.6f));
        var fx = Node(clean, "cleanFX_1", V(0, 0.3f, 0));
        var sparkle = fx.AddComponent<ParticleEffect>();
        sparkle.PlayOnEnable = false;
        sparkle.BurstCount = 14;
        sparkle.StartColor = new Color(0.8f, 1f, 1f);
        var cleanPoint = InteractPointNode(clean, "InteractPoint", new InteractPointLayout(Vector3.Zero, 0f, -1, false, false, "Clean"));
        Part(cleanPoint, "dirt", "dirt_spot", V(0, 0.03f, 0), b =>
        {
            b.Box(V(0, 0, 0), V(1.0f, 0.03f, 0.7f), Hex("#5B4A36"));
            b.Box(V(0.5f, 0.01f, 0.3f), V(0.4f, 0.03f, 0.3f), Hex("#4A3C2C"));
        });
        if (prefab == "Room_House")
        {
            var points = Node(room, "WorkerPoint", Vector3.Zero);
            for (int i = 0; i < 7; i++) Node(points, "point_" + i, V(-4.5f + i * 1.5f, 0, 1.2f));
        }
        if (prefab == "Room_BedRoom")
        {
            var points = Node(room, "HumanPoint", Vector3.Zero);
            for (int i = 0; i < 8; i++) Node(points, "point_" + i, V(-4.6f + i * 1.3f, 0, 1.4f));
        }
        if (prefab == "Room_Garage") GarageParts(room);
    }

    private static void Shell(MeshBuilder b, bool surface)
    {
        var concrete = Hex("#5A5F66");
        var dark = Hex("#44484E");
        // Surface walls stop at 1.2 so that the room can be looked into from above; underground
        // they reach the slab of the next layer.
        float wallH = surface ? 1.2f : RoomHeight;
        b.Box(V(0, -0.5f, 4f), V(RoomWidth + 0.6f, 1f, 8f), dark);
        if (surface)
        {
            // A gap in the back parapet opens onto the strip behind the rooms and the bus door.
            float gapL = 2.6f, gapR = 4.2f, left = -RoomWidth / 2f - 0.3f, right = RoomWidth / 2f + 0.3f;
            // The two pieces run from the outer corners at ±5.8 to the gap's edges: 8.4 wide on
            // the left, 1.6 on the right, with x 2.6 to 4.2 left free between them.
            b.Box(V((left + gapL) / 2f, wallH / 2f, RoomDepth + 0.15f), V(gapL - left, wallH, 0.3f), concrete);
            b.Box(V((gapR + right) / 2f, wallH / 2f, RoomDepth + 0.15f), V(right - gapR, wallH, 0.3f), concrete);
        }
        else b.Box(V(0, wallH / 2f, RoomDepth + 0.15f), V(RoomWidth + 0.6f, wallH, 0.3f), concrete);
        // The side walls stand outside the room's width, with their inner faces at x = ±5.5, so
        // the full 11 units stay usable.
        b.Box(V(-RoomWidth / 2f - 0.15f, wallH / 2f, RoomDepth / 2f), V(0.3f, wallH, RoomDepth), concrete);
        b.Box(V(RoomWidth / 2f + 0.15f, wallH / 2f, RoomDepth / 2f), V(0.3f, wallH, RoomDepth), concrete);
    }

    /// <summary>
    /// The coloured skin inside the grey shell: thin boxes against the inner faces, 0.1 lower than
    /// the shell's walls.
    /// </summary>
    private static void Lining(MeshBuilder b, Color wall, Color floor, Color accent, bool surface)
    {
        float wallH = surface ? 1.1f : RoomHeight - 0.1f;
        b.Box(V(0, 0.02f, RoomDepth / 2f), V(RoomWidth - 0.1f, 0.04f, RoomDepth - 0.1f), floor);
        b.Box(V(0, wallH / 2f, RoomDepth - 0.03f), V(RoomWidth - 0.1f, wallH, 0.06f), wall);
        b.Box(V(-RoomWidth / 2f + 0.03f, wallH / 2f, RoomDepth / 2f), V(0.06f, wallH, RoomDepth - 0.1f), Shade(wall, 0.9f));
        b.Box(V(RoomWidth / 2f - 0.03f, wallH / 2f, RoomDepth / 2f), V(0.06f, wallH, RoomDepth - 0.1f), Shade(wall, 0.9f));
        // The accent strip's back touches the front of the wall lining at z = 6.94, so it stands
        // out from the wall instead of sharing its plane.
        b.Box(V(0, 0.25f, RoomDepth - 0.08f), V(RoomWidth - 0.1f, 0.12f, 0.04f), accent);
        if (surface)
        {
            // A low parapet with a warm lamp post at each corner reads from above.
            b.Box(V(0, wallH + 0.05f, RoomDepth + 0.15f), V(RoomWidth + 0.6f, 0.1f, 0.4f), accent);
        }
    }

    private static void CeilingLamp(MeshBuilder b)
    {
        b.Box(V(0, 0, 0), V(1.2f, 0.12f, 0.4f), LampWarm);
    }

    // ---- Building slots ----

    private static void BuildSlot(GameObject parent, FurniturePiece f, string roomPrefab)
    {
        var slot = Node(parent, f.Name, f.Position);
        slot.Tag = f.Tag;
        slot.Transform.LocalEulerAngles = V(0, f.Yaw, 0);
        var root = Node(slot, "Root", Vector3.Zero);
        // The room's name keeps like-named pieces of different rooms apart. Within one room the
        // piece names must be unique, or two pieces would claim the same mesh keys.
        string key = roomPrefab + "/" + f.Name;
        if (f.Tag == RoomViewMgr.BUILDING_PIECES_TAG)
        {
            slot.AddComponent<BuildPiecesProxy>();
            // A slot built piece by piece uses its first step alone, so that step has to exist;
            // each of its shapes becomes a node of its own.
            var shapes = f.Steps[0];
            for (int i = 0; i < shapes.Length; i++)
            {
                var s = shapes[i];
                // The node is placed at the shape's centre and the shape is moved back by as much,
                // so it appears where it was designed but turns and scales about its own middle.
                // The lamps below do the same.
                Part(root, "piece_" + i, key + "/piece_" + i, s.Center, b => s.Moved(-s.Center).AddTo(b));
            }
        }
        else
        {
            var model = Node(root, "model", Vector3.Zero);
            for (int k = 0; k < f.Steps.Count; k++)
            {
                var step = f.Steps[k];
                // Node names count from 1 while mesh keys count from 0: the first look is the node
                // "1" with the key ending in "model_0".
                var stepModel = Part(model, (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), key + "/model_" + k, Vector3.Zero, b => Shape.AddAll(b, step));
                if (f.OutputPiles.Length > 0) MachineLooks.AddWorkMotion(stepModel, f.Name, k);
            }
            if (f.Points.Length > 0)
            {
                var points = Node(root, "InteractPoints", Vector3.Zero);
                for (int i = 0; i < f.Points.Length; i++) InteractPointNode(points, "point_" + i, f.Points[i]);
            }
            // Machines get numbered construction sets and the working nodes of MachineParts; other
            // furniture gets a single "BuildModel" made from its first step. The car has to be
            // named because it may meet neither of the other tests.
            bool machine = f.BuildSets > 1 || f.OutputPiles.Length > 0 || f.Name == "car";
            if (machine)
            {
                var sets = Node(root, "Building", Vector3.Zero);
                for (int i = 0; i < f.BuildSets; i++)
                {
                    var set = Node(sets, i.ToString(System.Globalization.CultureInfo.InvariantCulture), Vector3.Zero);
                    // Finds the first level that uses set i and builds the set from that level's
                    // look. With SetForLevel 0, 0, 1, set 0 takes step 0 and set 1 takes step 2. A
                    // set that no level uses gives -1 and stays an empty node, so the numbering
                    // has no holes.
                    int stepIndex = Array.IndexOf(f.SetForLevel, i);
                    if (stepIndex >= 0 && stepIndex < f.Steps.Count) AddProxies(set, key + "/set_" + i, f.Steps[stepIndex]);
                }
                MachineParts(root, f);
            }
            else
            {
                AddProxies(Node(root, "BuildModel", Vector3.Zero), key + "/build", f.Steps[0]);
            }
            if (f.Ladder)
            {
                // From the floor above down the 6-unit drop to this room's floor.
                var link = Node(root, "NodeLink", V(0, LayerStep, -0.6f));
                link.Tag = "Ladder";
                WorldNav.Link(link, V(0, -LayerStep, 0));
            }
            if (f.ExtraPower) LackPowerPanel(slot);
        }
        for (int i = 0; i < f.Lamps.Length; i++)
        {
            var s = f.Lamps[i];
            var lamp = Part(slot, "lamp_" + i, key + "/lamp_" + i, s.Center, b => s.Moved(-s.Center).AddTo(b), Glow);
            lamp.Tag = BaseBuildingView.NEED_POWER_TAG;
        }
        // The spot for upgrade material is made only where there is a second look to upgrade to.
        if (f.Tag == RoomViewMgr.BUILDING_PERCENT_TAG && f.Steps.Count > 1) Node(slot, "UpgradePut", V(0, 0, -1.2f));
    }

    /// <summary>The construction set of a look: its shapes in up to three dissolving groups, each over a footprint outline.</summary>
    private static void AddProxies(GameObject set, string key, Shape[] shapes)
    {
        // Shapes are dealt out in turn: seven shapes make the groups 0-3-6, 1-4 and 2-5. With
        // fewer than three shapes there are fewer groups, so none is empty and shapes[group] below
        // is in range; with no shapes nothing is built.
        int groups = Math.Min(3, shapes.Length);
        for (int g = 0; g < groups; g++)
        {
            // A copy for the lambda, as g is shared by all passes of the loop.
            int group = g;
            var proxyGo = Part(set, "part_" + g, key + "_" + g, Vector3.Zero, b =>
            {
                for (int i = group; i < shapes.Length; i += groups) shapes[i].AddTo(b);
            }, Blueprint);
            var proxy = proxyGo.AddComponent<BuildPercentProxy>();
            // Each group gets the whole range from 0 to 1, not a third of it.
            proxy.min = 0f;
            proxy.max = 1f;
            // The outline follows only the first shape of the group, 0.05 wider on each side. As a
            // child of the group's node it moves and hides with it.
            var first = shapes[group];
            Part(proxyGo, "base", key + "_base_" + g, V(first.Center.X, 0.01f, first.Center.Z), b =>
                b.Box(Vector3.Zero, V(first.Size.X + 0.1f, 0.02f, first.Size.Z + 0.1f), Shade(Cyan, 0.6f)));
        }
    }

    private static void MachineParts(GameObject root, FurniturePiece f)
    {
        Node(root, "WorkPoint", V(0, 0, -0.9f));
        if (f.Name == "workbench") Node(root, "MachiningResPoint", V(0.4f, 1.0f, 0));
        var cuts = Node(root, "NavmeshCut", Vector3.Zero);
        for (int i = 0; i < f.Steps.Count; i++)
        {
            // The machine's own view switches the cut of its shown step on.
            var step = Node(cuts, "step" + (i + 1), Vector3.Zero);
            WorldNav.BoxCut(step, new Vector2(2.2f, 1.1f));
            step.SetActive(false);
        }
        // Machines that put nothing out stop here: they have a work point and navmesh cuts but no
        // "Res" node.
        if (f.OutputPiles.Length == 0) return;
        var res = Node(root, "Res", Vector3.Zero);
        for (int i = 0; i < f.OutputPiles.Length; i++)
        {
            var type = f.OutputPiles[i];
            // The index counts cards too, so a card pile listed first leaves the row's first place
            // empty and the next pile stands at x = -0.5.
            var pos = type == WorldResType.GraphicsCard ? V(1.6f, 0.52f, 0) : V(-1.6f + i * 1.1f, 0, 1.0f);
            var pile = Pile(res, type, pos);
            if (type == WorldResType.GraphicsCard)
            {
                // Pile has just made this child, so the lookup finds it as long as the name
                // matches there. Cards lie on these six points, from x -0.75 to 0.75, in place of
                // the grid that Pile gives the other types.
                var resource = pile.Transform.Find("resource")!.GameObject;
                for (int p = 0; p < 6; p++) Node(resource, "point_" + p, V(-0.75f + p * 0.3f, 0, 0));
                // The conveyor the cards ride along out of the printer.
                Path(Node(pile, "Spline", Vector3.Zero), V(-0.9f, 0.1f, 0), V(0, 0.1f, 0), V(0.9f, 0.1f, 0));
            }
        }
    }

    /// <summary>A pile: "getPoint", "resource" (the grid or fixed points), and the count bubble "dialog/num".</summary>
    public static GameObject Pile(GameObject parent, WorldResType type, Vector3 localPos)
    {
        // The enum member's name becomes part of the node's name, so renaming a WorldResType
        // member renames the node as well.
        var pile = Node(parent, "resourceRoot_" + type, localPos);
        Node(pile, "getPoint", V(0, 0, -1.4f));
        var resource = Node(pile, "resource", V(0, 0.15f, 0));
        if (type != WorldResType.GraphicsCard)
        {
            var layout = resource.AddComponent<ResLayoutProxy>();
            layout.SetOffset(type == WorldResType.Battery ? new Vector3(0.5f, 0.3f, 0.45f) : new Vector3(1.2f, 0.3f, 1.1f));
        }
        var dialog = Node(pile, "dialog", V(0, 2.2f, 0));
        Part(dialog, "bubble", "count_bubble", Vector3.Zero, b =>
        {
            b.Box(V(0, 0, 0), V(1.1f, 0.55f, 0.08f), White, 0.08f);
            b.Wedge(V(0, -0.38f, 0), V(0.3f, 0.2f, 0.08f), White, MathX.FromEuler(0, 0, 180f));
        });
        // In front of the bubble, whose face is at z = -0.04; behind it the number would be
        // hidden.
        var num = Node(dialog, "num", V(0, 0, -0.08f));
        var text = num.AddComponent<WorldText>();
        text.FontSize = 0.6f;
        text.Color = Black;
        return pile;
    }

    public static GameObject InteractPointNode(GameObject parent, string name, InteractPointLayout layout)
    {
        var go = Node(parent, name, layout.Position);
        go.Transform.LocalEulerAngles = V(0, layout.Yaw, 0);
        Node(go, "Root", Vector3.Zero);
        var genders = Node(go, "GenderPoints", Vector3.Zero);
        Node(genders, "Female", V(-0.1f, 0, 0));
        Node(genders, "Male", V(0.1f, 0, 0));
        var point = go.AddComponent<InteractPoint>();
        // The number is cast bit for bit, so the -1 of the cleaning spot sets all the flags.
        point.flags = (InteractCanUseFlags)layout.Flags;
        point.IsPrivateBed = layout.PrivateBed;
        point.TreatInjured = layout.TreatInjured;
        point.InteractMsg = new List<string> { layout.Msg };
        return go;
    }

    // ---- Extra power's panel ----

    private static AnimatorController? s_lackPower;

    /// <summary>The power panel's animation: shown, then on "Hide" its disappearing clip.</summary>
    private static AnimatorController LackPowerController
    {
        get
        {
            // Built on first use and then shared by the panels; a change made to it for one of
            // them would reach the others.
            if (s_lackPower is not null) return s_lackPower;
            var c = new AnimatorController("LackPower");
            c.AddParameter("Hide", AnimatorParameterType.Trigger);
            c.AddState(c.AddClip("houseMask_show", 0.3f), "Show");
            // Given no state name of its own, so the transition below refers to it by the clip's
            // name. No transition leads back to "Show".
            c.AddState(c.AddClip(ExtraPowerView.HIDE_CLIP, 0.6f));
            c.AddTransition(new AnimatorTransition { From = "Show", To = ExtraPowerView.HIDE_CLIP, Conditions = [new AnimatorCondition("Hide", AnimatorConditionMode.If)] });
            return s_lackPower = c;
        }
    }

    public static void LackPowerPanel(GameObject slot)
    {
        var lackPower = Node(slot, "LackPower", V(0, 2.6f, -0.6f));
        lackPower.AddComponent<Animator>().Controller = LackPowerController;
        var fx = Node(lackPower, "scrapFx", Vector3.Zero);
        var burst = fx.AddComponent<ParticleEffect>();
        burst.PlayOnEnable = false;
        burst.BurstCount = 20;
        burst.StartColor = Hazard;
        // At a scale of 0.01 the 320 by 150 canvas is 3.2 by 1.5 world units.
        var canvas = UIObject.CreateWorldCanvas("ScrapUI", lackPower.Transform, new Vector2(320, 150), 0.01f);
        var ui = canvas.GameObject;
        var bg = UIBuild.Panel(ui, "BG", new Vector2(300, 90), new Vector2(0, 20), new Color(0.16f, 0.19f, 0.24f, 0.92f));
        var fill = UIBuild.Panel(bg, "percent", new Vector2(200, 22), new Vector2(-40, 12), Color.White);
        var fillImage = fill.GetComponent<Image>()!;
        // FillAmount only cuts the image when its type is Filled; at 0 the bar starts out empty.
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 0f;
        UIBuild.Label(bg, "num", "0/0", 24, new Vector2(200, 30), new Vector2(-40, -18), Color.White);
        var btn = UIBuild.Panel(bg, "btn", new Vector2(80, 60), new Vector2(100, 0), Hex("#8E4FD6"));
        btn.AddComponent<Button>();
        var layout = UIBuild.Node(btn, "layout", new Vector2(80, 60), Vector2.Zero);
        UIBuild.Label(layout, "num", "+8", 26, new Vector2(80, 40), Vector2.Zero, Color.White);
        var tip = UIBuild.Panel(ui, "tipBG", new Vector2(300, 60), new Vector2(0, -50), new Color(0.16f, 0.19f, 0.24f, 0.92f));
        UIBuild.Label(tip, "text", "Needs extra power", 22, new Vector2(290, 50), Vector2.Zero, Hazard);
    }

    // ---- The garage's expedition parts ----

    private static void GarageParts(GameObject room)
    {
        var center = room.Transform.Find("Center")!.GameObject;
        var canvas = UIObject.CreateWorldCanvas("Canvas", center.Transform, new Vector2(260, 140), 0.01f, V(0, 3.4f, 0));
        var panel = UIBuild.Node(canvas.GameObject, "Root", new Vector2(260, 140), Vector2.Zero);
        var btnNew = UIBuild.Panel(panel, "btnNew", new Vector2(120, 60), new Vector2(0, 30), Hex("#3FAE5A"));
        btnNew.AddComponent<Button>();
        var dialog = UIBuild.Node(panel, "dialog", new Vector2(200, 40), new Vector2(0, -30));
        UIBuild.Label(dialog, "time", "", 24, new Vector2(200, 40), Vector2.Zero, Color.White);
        // The garage's own view shows its panel when an expedition can start.
        canvas.GameObject.SetActive(false);
        // Out of the garage's side door, up to the road and along it past the whole shelter off the
        // map's far edge; in again the same way; back into the garage.
        Path(Node(room, "Out", Vector3.Zero), V(0.8f, 0, 3.6f), V(5.2f, 0, 3.6f), V(7.5f, 0, 9f), V(5f, 0, 18f), V(-20f, 0, 18f), V(-56f, 0, 18f));
        // The three paths join end to end: this one runs Out's points backwards but stops at x =
        // 5.2, where Back begins, and Back ends at x = 0.8, where Out starts. Move a shared point
        // in all of them, or the car jumps between paths.
        Path(Node(room, "In", Vector3.Zero), V(-56f, 0, 18f), V(-20f, 0, 18f), V(5f, 0, 18f), V(7.5f, 0, 9f), V(5.2f, 0, 3.6f));
        Path(Node(room, "Back", Vector3.Zero), V(5.2f, 0, 3.6f), V(3f, 0, 3.6f), V(0.8f, 0, 3.6f));
        var wait = Node(room, "WaitHuman", V(-2.5f, 0, 2.0f));
        var full = UIObject.CreateWorldCanvas("Full_UI", wait.Transform, new Vector2(200, 80), 0.01f, V(0, 2.6f, 0));
        var fullRoot = UIBuild.Node(full.GameObject, "Root", new Vector2(200, 80), Vector2.Zero);
        PropTemplates.FullBubble(UIBuild.Panel(fullRoot, "dialog", new Vector2(200, 80), Vector2.Zero, new Color(0.16f, 0.19f, 0.24f, 0.9f)));
        // The bubble starts hidden, like the expedition panel above.
        full.GameObject.SetActive(false);
    }
}

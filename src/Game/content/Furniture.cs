/*
 * Catalogues, room by room, the furniture and machines that stand in the shelter's rooms, as plain
 * data made of coloured boxes and cylinders. A caller passes a room's prefab name to ForRoom and
 * gets back a list of FurniturePiece records, each holding the piece's place in the room, its
 * construction tag, its looks, and the points where people sit, sleep or work. Simple pieces go
 * through the short builders P and D; a piece that needs several looks, lamps, output piles or a
 * special flag is written out as a full initializer. Nothing is placed in a scene here, and no
 * state is kept between calls.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using static Burrowkeeps.Game.Shape;
using static Burrowkeeps.Game.WorldArt;

namespace Burrowkeeps.Game;

/// <summary>What an interaction point on a piece of furniture is for.</summary>
public readonly record struct InteractPointLayout(Vector3 Position, float Yaw, int Flags = -1, bool PrivateBed = false, bool TreatInjured = false, string Msg = "Sit");

/// <summary>
/// One building of a room template: where its slot stands, how its construction shows ("Pieces" or
/// "Percent"), its look (for machines one look per step), its interaction points and extras.
/// </summary>
public sealed class FurniturePiece
{
    /// <summary>
    /// Names are unique within a room but not across rooms: "extra_power" stands in both the
    /// kitchen and the institute, so a lookup over the whole shelter needs the room as well. The
    /// name has to match the template name in the building rows, so renaming a piece here means
    /// changing its row too.
    /// </summary>
    public required string Name;
    /// <summary>
    /// Holds one of two RoomViewMgr constants, for the "Pieces" or the "Percent" way of showing
    /// construction. In this catalogue the entries tagged as pieces have no interaction points,
    /// while everything a person can sit on, sleep in or work at carries the percent tag. It is
    /// required, so an initializer that forgets it does not compile.
    /// </summary>
    public required string Tag;
    /// <summary>
    /// The origin for everything else in the record: shapes, lamps and points are offsets from
    /// here, not room coordinates. The sofa stands at x -3.2 and its left seat is at -0.55, which
    /// puts that seat at x -3.75 in the room. Moving a piece therefore takes a change to this value
    /// alone. Y stays 0, so heights in the shapes count from the floor.
    /// </summary>
    public Vector3 Position;
    /// <summary>
    /// Left at 0 by every entry below; pieces face -Z through the way their shapes are modelled,
    /// with the sofa's backrest at z 0.35 and its seats at z -0.2.
    /// </summary>
    public float Yaw;
    /// <summary>
    /// One array of shapes per look, in order of progress. Most pieces have a single look, the car
    /// has two and the workbench three. The list starts empty and the initializers add to it, so a
    /// piece written without Steps would have no look at all.
    /// </summary>
    public List<Shape[]> Steps = new();
    /// <summary>
    /// Offsets from Position, with a yaw of their own. Empty means that the piece offers nothing to
    /// do, as with the fridge or the car. A piece may mix kinds of point: the bunk has two private
    /// beds and a third point, at z -1.6, that is not private and is marked for treating the
    /// injured.
    /// </summary>
    public InteractPointLayout[] Points = [];
    /// <summary>
    /// Kept apart from Steps so that the lit parts can be handled separately from the body. Each
    /// one has to sit at or just in front of the surface behind it, or it would be buried: the
    /// extra power unit's body ends at z -0.5 and its lamp spans -0.53 to -0.51. If a body changes
    /// depth, its lamp has to move with it.
    /// </summary>
    public Shape[] Lamps = [];
    /// <summary>
    /// Set on the three ladders, in the bedroom, the power room and the institute. All three stand
    /// at x 4.6, z 2.0, so they share one spot in their rooms; move them together if that line is
    /// to be kept.
    /// </summary>
    public bool Ladder;
    /// <summary>
    /// Set by ExtraPowerPiece and nowhere else in this catalogue.
    /// </summary>
    public bool ExtraPower;
    /// <summary>
    /// The resources a machine puts out, one entry per pile. The workbench lists three, the battery
    /// charger and the circuit printer one each; for furniture it stays empty.
    /// </summary>
    public WorldResType[] OutputPiles = [];
    /// <summary>
    /// The workbench is the one piece that raises this, to 6. The numbers in SetForLevel have to
    /// stay below it, since they count from 0: with 6 sets, the valid ones are 0 to 5.
    /// </summary>
    public int BuildSets = 1;
    /// <summary>
    /// Picks a build set by position in the array. The workbench holds 0, 3 and 5 for its three
    /// looks, so the second look goes with set 3 and the third with set 5. The default has a single
    /// entry, so index 0 is the one that can be read from it.
    /// </summary>
    public int[] SetForLevel = [0];
}

/// <summary>The look of every building slot, keyed by the building rows' template names.</summary>
public static class Furniture
{
    /// <summary>
    /// Makes a piece with the pieces tag, one look and no interaction points. The braces around
    /// shapes add the whole parameter array to Steps as a single entry; they do not replace the
    /// list, and they do not turn each shape into a step of its own.
    /// </summary>
    private static FurniturePiece P(string name, float x, float z, params Shape[] shapes) =>
        new() { Name = name, Tag = RoomViewMgr.BUILDING_PIECES_TAG, Position = new(x, 0, z), Steps = { shapes } };

    /// <summary>
    /// Makes a piece with the percent tag, one look and interaction points. The points come before
    /// the shapes because a params argument has to be last. It has no room for lamps, piles or
    /// further looks, which is why the battery charger and the circuit printer are spelled out in
    /// full although each has just one look.
    /// </summary>
    private static FurniturePiece D(string name, float x, float z, InteractPointLayout[] points, params Shape[] shapes) =>
        new() { Name = name, Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(x, 0, z), Steps = { shapes }, Points = points };

    /// <summary>
    /// The yaw is fixed at 180 degrees, and the remaining values come from the record's defaults:
    /// flags -1, no bed, no treatment, message "Sit". The height passed in is that of the seat,
    /// 0.45 for all the seats here, and not the floor.
    /// </summary>
    private static InteractPointLayout Seat(float x, float y, float z) => new(new(x, y, z), 180f);
    /// <summary>
    /// A private bed with yaw 0 and flags -1. The arguments are positional, so the two booleans
    /// must stay in the record's order, private first and then treatment; swapping them would still
    /// compile and turn each bed into a treatment place. The bunk's treatment point is written out
    /// by hand for that reason: it needs flags 2 and the opposite pair of booleans.
    /// </summary>
    private static InteractPointLayout Bed(float x, float y, float z) => new(new(x, y, z), 0f, -1, true, false, "Sleep");

    private static readonly Color Lamp = LampWarm;

    /// <summary>
    /// The match is exact and case-sensitive; an unknown name, or null, falls to the last arm and
    /// gives an empty list instead of an exception. Each call builds new lists and pieces, so a
    /// caller may change its result without touching another's, but should keep the list if it
    /// needs it often. Positions are set by hand and nothing checks for overlap. One overlap is
    /// deliberate in effect: the garage's car and repair pit share x 0.8, z 3.6, so the car stands
    /// over the pit, and the two have to move together.
    /// </summary>
    public static List<FurniturePiece> ForRoom(string roomPrefab) => roomPrefab switch
    {
        "Room_House" =>
        [
            D("sofa", -3.2f, 5.6f, [Seat(-0.55f, 0.45f, -0.2f), Seat(0.55f, 0.45f, -0.2f)],
                Box(0, 0.25f, 0, 2.2f, 0.5f, 0.9f, Fabric, 0.05f), Box(0, 0.75f, 0.35f, 2.2f, 0.6f, 0.25f, Fabric, 0.05f),
                Box(-1.0f, 0.55f, 0, 0.25f, 0.4f, 0.9f, Hex("#9C4A3C")), Box(1.0f, 0.55f, 0, 0.25f, 0.4f, 0.9f, Hex("#9C4A3C")),
                Box(-0.5f, 0.55f, -0.05f, 0.85f, 0.12f, 0.7f, Cushion), Box(0.5f, 0.55f, -0.05f, 0.85f, 0.12f, 0.7f, Cushion)),
            D("armchair", -0.6f, 5.4f, [Seat(0, 0.45f, -0.2f)],
                Box(0, 0.25f, 0, 1.0f, 0.5f, 0.9f, Teal, 0.05f), Box(0, 0.8f, 0.35f, 1.0f, 0.7f, 0.2f, Teal, 0.05f),
                Box(-0.45f, 0.6f, 0, 0.15f, 0.3f, 0.9f, Hex("#2F7F79")), Box(0.45f, 0.6f, 0, 0.15f, 0.3f, 0.9f, Hex("#2F7F79"))),
            D("table", -2.4f, 3.0f, [Seat(-0.8f, 0.45f, -0.6f), Seat(0.8f, 0.45f, -0.6f)],
                Box(0, 0.75f, 0, 1.8f, 0.1f, 1.0f, Wood), Box(-0.75f, 0.37f, -0.35f, 0.12f, 0.75f, 0.12f, DarkWood),
                Box(0.75f, 0.37f, -0.35f, 0.12f, 0.75f, 0.12f, DarkWood), Box(-0.75f, 0.37f, 0.35f, 0.12f, 0.75f, 0.12f, DarkWood),
                Box(0.75f, 0.37f, 0.35f, 0.12f, 0.75f, 0.12f, DarkWood), Cyl(0.3f, 0.9f, 0, 0.12f, 0.2f, White)),
            P("cabinet", 1.6f, 6.3f,
                Box(0, 0.5f, 0, 1.4f, 1.0f, 0.6f, DarkWood), Box(0, 1.3f, 0, 1.4f, 0.6f, 0.6f, Wood),
                Box(0, 1.75f, 0, 1.5f, 0.1f, 0.7f, DarkWood), Cyl(-0.3f, 1.9f, 0, 0.15f, 0.25f, Hazard)),
            P("generator", 3.9f, 5.9f,
                Box(0, 0.45f, 0, 1.6f, 0.9f, 1.0f, Hex("#C9A13B"), 0.05f), Box(0, 1.0f, 0, 1.2f, 0.25f, 0.8f, DarkSteel),
                Cyl(0.55f, 1.3f, 0.2f, 0.12f, 0.6f, DarkSteel), Box(-0.4f, 0.5f, -0.52f, 0.5f, 0.4f, 0.05f, Black)),
            new FurniturePiece
            {
                Name = "workbench", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(3.4f, 0, 2.9f), Points = [new(new(0, 0, -0.8f), 0f, 1, false, false, "Work")],
                Steps =
                {
                    new[] { Box(0, 0.85f, 0, 2.4f, 0.15f, 1.0f, Wood), Box(-1.0f, 0.42f, 0, 0.15f, 0.85f, 0.9f, DarkWood), Box(1.0f, 0.42f, 0, 0.15f, 0.85f, 0.9f, DarkWood), Box(0.6f, 1.05f, 0.2f, 0.4f, 0.25f, 0.3f, Steel) },
                    new[] { Box(0, 0.85f, 0, 2.4f, 0.15f, 1.0f, Steel), Box(-1.0f, 0.42f, 0, 0.15f, 0.85f, 0.9f, DarkSteel), Box(1.0f, 0.42f, 0, 0.15f, 0.85f, 0.9f, DarkSteel), Box(0, 1.35f, 0.35f, 2.2f, 0.8f, 0.1f, Hex("#6E5B4B")), Cyl(0.6f, 1.1f, 0, 0.2f, 0.3f, Hazard) },
                    new[] { Box(0, 0.85f, 0, 2.4f, 0.15f, 1.0f, DarkSteel), Box(0, 0.42f, 0, 2.2f, 0.85f, 0.8f, Steel), Box(0, 1.5f, 0.35f, 2.2f, 1.1f, 0.12f, Hex("#3E5E66")), Box(-0.6f, 1.15f, 0, 0.5f, 0.45f, 0.5f, Hazard), Cyl(0.6f, 1.1f, 0, 0.25f, 0.4f, Cyan) },
                },
                OutputPiles = [WorldResType.Alloy, WorldResType.Gear, WorldResType.Cover],
                BuildSets = 6, SetForLevel = [0, 3, 5],
            },
        ],
        "Room_Garage" =>
        [
            P("tool_rack", -4.3f, 6.5f,
                Box(0, 1.0f, 0, 1.6f, 2.0f, 0.1f, Hex("#6E6A60")), Box(-0.4f, 1.3f, -0.1f, 0.1f, 0.6f, 0.1f, Hazard),
                Box(0.1f, 1.4f, -0.1f, 0.5f, 0.1f, 0.1f, Steel), Box(0.5f, 0.8f, -0.1f, 0.15f, 0.5f, 0.15f, Rust)),
            P("fuel_tank", -4.4f, 4.6f,
                Cyl(0, 0.55f, 0, 0.45f, 1.1f, Hex("#B8322C")), Cyl(0, 1.15f, 0, 0.15f, 0.15f, DarkSteel), Cyl(0.6f, 0.35f, 0.1f, 0.25f, 0.7f, Hex("#3F7F3A"))),
            P("repair_pit", 0.8f, 3.6f,
                Box(0, 0.03f, 0, 3.6f, 0.06f, 2.4f, Hex("#3C3F44")), Box(0, 0.07f, -1.15f, 3.6f, 0.06f, 0.12f, Hazard),
                Box(0, 0.07f, 1.15f, 3.6f, 0.06f, 0.12f, Hazard), Box(-1.5f, 0.3f, 0.8f, 0.5f, 0.6f, 0.5f, Hex("#B8322C"))),
            P("garage_door", 4.6f, 3.5f,
                Box(0.6f, 1.6f, 0, 0.2f, 3.2f, 4.4f, Steel), Box(0.5f, 0.6f, 0, 0.06f, 0.2f, 4.4f, Hazard),
                Box(0.5f, 1.6f, 0, 0.06f, 0.2f, 4.4f, Hazard), Box(0.5f, 2.6f, 0, 0.06f, 0.2f, 4.4f, Hazard)),
            new FurniturePiece
            {
                Name = "car", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(0.8f, 0, 3.6f),
                Steps =
                {
                    new[] { Box(0, 0.6f, 0, 3.6f, 0.7f, 1.7f, Hex("#7C8A5A"), 0.1f), Box(-0.2f, 1.2f, 0, 2.0f, 0.6f, 1.5f, Hex("#6B784C"), 0.08f), Box(0.9f, 1.2f, 0, 0.1f, 0.5f, 1.3f, Ice), Cyl(-1.1f, 0.35f, -0.85f, 0.35f, 0.25f, Black), Cyl(1.1f, 0.35f, -0.85f, 0.35f, 0.25f, Black) },
                    new[] { Box(0, 0.65f, 0, 3.8f, 0.8f, 1.8f, Hex("#C9A13B"), 0.1f), Box(-0.3f, 1.35f, 0, 2.2f, 0.65f, 1.6f, Hex("#B08A2F"), 0.08f), Box(0.85f, 1.35f, 0, 0.1f, 0.55f, 1.4f, Ice), Box(0, 1.75f, 0, 1.4f, 0.12f, 1.4f, DarkSteel), Cyl(-1.2f, 0.4f, -0.9f, 0.4f, 0.3f, Black), Cyl(1.2f, 0.4f, -0.9f, 0.4f, 0.3f, Black) },
                },
                BuildSets = 1,
            },
        ],
        "Room_BedRoom" =>
        [
            D("bed_single", -4.0f, 5.5f, [Bed(0, 0.6f, -0.3f), Bed(0, 0.6f, 0.3f)],
                Box(0, 0.25f, 0, 1.1f, 0.5f, 2.1f, DarkWood), Box(0, 0.55f, 0, 1.0f, 0.2f, 2.0f, White), Box(0, 0.62f, 0.7f, 0.8f, 0.15f, 0.4f, Hex("#F2EEE2")),
                Box(0, 0.6f, -0.3f, 1.02f, 0.12f, 1.3f, Denim), Box(0, 0.8f, 1.05f, 1.1f, 0.6f, 0.1f, DarkWood)),
            D("bed_double", -1.6f, 5.5f, [Bed(-0.45f, 0.6f, 0), Bed(0.45f, 0.6f, 0)],
                Box(0, 0.25f, 0, 1.9f, 0.5f, 2.1f, Wood), Box(0, 0.55f, 0, 1.8f, 0.2f, 2.0f, White), Box(-0.45f, 0.62f, 0.7f, 0.7f, 0.15f, 0.4f, Hex("#F2EEE2")),
                Box(0.45f, 0.62f, 0.7f, 0.7f, 0.15f, 0.4f, Hex("#F2EEE2")), Box(0, 0.6f, -0.3f, 1.82f, 0.12f, 1.3f, Rose), Box(0, 0.9f, 1.05f, 1.9f, 0.8f, 0.1f, Wood)),
            D("hammock", 1.2f, 5.6f, [Bed(-0.3f, 0.9f, 0), Bed(0.3f, 0.9f, 0)],
                Box(-1.2f, 0.8f, 0, 0.12f, 1.6f, 0.12f, DarkWood), Box(1.2f, 0.8f, 0, 0.12f, 1.6f, 0.12f, DarkWood),
                Box(0, 0.85f, 0, 2.2f, 0.12f, 0.9f, Hex("#C7B27A")), Box(0, 0.95f, 0, 1.6f, 0.08f, 0.8f, Teal)),
            D("bed_bunk", 4.1f, 5.4f, [Bed(0, 0.6f, 0), Bed(0, 1.8f, 0), new(new(0, 0.6f, -1.6f), 0f, 2, false, true, "Sleep")],
                Box(-0.55f, 1.1f, -1.0f, 0.1f, 2.2f, 0.1f, DarkSteel), Box(0.55f, 1.1f, -1.0f, 0.1f, 2.2f, 0.1f, DarkSteel),
                Box(-0.55f, 1.1f, 1.0f, 0.1f, 2.2f, 0.1f, DarkSteel), Box(0.55f, 1.1f, 1.0f, 0.1f, 2.2f, 0.1f, DarkSteel),
                Box(0, 0.5f, 0, 1.1f, 0.2f, 2.0f, Hex("#6E8FB0")), Box(0, 1.7f, 0, 1.1f, 0.2f, 2.0f, Hex("#6E8FB0")),
                Box(0, 0.3f, -1.6f, 1.0f, 0.5f, 0.8f, White)),
            new FurniturePiece
            {
                Name = "ladder_1", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(4.6f, 0, 2.0f), Ladder = true,
                Steps = { LadderShapes() },
            },
        ],
        "Room_Kitchen" =>
        [
            D("stove", -4.2f, 6.1f, [new(new(0, 0, -0.9f), 0f, 1, false, false, "Cook")],
                Box(0, 0.45f, 0, 1.2f, 0.9f, 0.8f, White, 0.03f), Box(0, 0.92f, 0, 1.2f, 0.05f, 0.8f, Black),
                Cyl(-0.3f, 1.0f, 0, 0.2f, 0.18f, DarkSteel), Cyl(0.3f, 1.02f, 0.1f, 0.16f, 0.25f, Steel), Box(0, 1.9f, 0.3f, 1.2f, 0.3f, 0.3f, Steel)),
            P("fridge", -2.6f, 6.3f,
                Box(0, 0.9f, 0, 0.9f, 1.8f, 0.8f, Hex("#DDE6EA"), 0.04f), Box(0.35f, 1.2f, -0.42f, 0.06f, 0.5f, 0.05f, DarkSteel), Box(0, 1.45f, -0.41f, 0.85f, 0.02f, 0.02f, Steel)),
            P("sink", -1.1f, 6.3f,
                Box(0, 0.45f, 0, 1.4f, 0.9f, 0.7f, Wood), Box(0, 0.92f, 0, 1.4f, 0.06f, 0.7f, Steel), Cyl(0, 1.1f, 0.25f, 0.05f, 0.35f, Steel)),
            D("dining_table", 1.2f, 3.4f, [Seat(-0.6f, 0.45f, -0.9f), Seat(0.6f, 0.45f, -0.9f), new(new(-0.6f, 0.45f, 0.9f), 180f), new(new(0.6f, 0.45f, 0.9f), 180f)],
                Box(0, 0.75f, 0, 2.2f, 0.1f, 1.1f, Hex("#B9A58A")), Box(-0.9f, 0.37f, 0, 0.15f, 0.75f, 0.9f, DarkWood), Box(0.9f, 0.37f, 0, 0.15f, 0.75f, 0.9f, DarkWood),
                Box(0, 0.25f, -0.9f, 2.0f, 0.08f, 0.35f, Wood), Box(0, 0.25f, 0.9f, 2.0f, 0.08f, 0.35f, Wood), Cyl(0, 0.85f, 0, 0.18f, 0.1f, Hazard)),
            P("pantry", 3.2f, 6.3f,
                Box(0, 1.0f, 0, 1.4f, 2.0f, 0.6f, DarkWood), Box(-0.3f, 1.55f, -0.1f, 0.4f, 0.35f, 0.3f, Hex("#D96B3A")),
                Box(0.3f, 1.55f, -0.1f, 0.3f, 0.3f, 0.3f, Hex("#E8D27A")), Box(0, 0.75f, -0.1f, 1.0f, 0.35f, 0.35f, Hex("#9DB46A"))),
            P("scrap_cart", 4.4f, 2.4f,
                Box(0, 0.6f, 0, 1.2f, 0.6f, 0.9f, Rust), Cyl(-0.4f, 0.2f, -0.5f, 0.2f, 0.1f, Black), Cyl(0.4f, 0.2f, -0.5f, 0.2f, 0.1f, Black),
                Box(0.1f, 1.0f, 0, 0.6f, 0.3f, 0.5f, Steel), Box(-0.8f, 0.9f, 0, 0.5f, 0.08f, 0.08f, DarkSteel)),
            ExtraPowerPiece(-2.4f, 3.0f),
        ],
        "Room_PowerRoom" =>
        [
            P("solar_panel", -4.2f, 6.0f,
                Box(0, 0.6f, 0, 0.15f, 1.2f, 0.15f, DarkSteel), Box(0, 1.3f, 0, 1.6f, 0.08f, 1.0f, Hex("#2E4A7A")), Box(0, 1.36f, 0, 1.5f, 0.02f, 0.9f, Cyan)),
            P("wind_turbine", -2.4f, 6.2f,
                Cyl(0, 1.1f, 0, 0.15f, 2.2f, White), Box(0, 2.25f, -0.15f, 0.4f, 0.3f, 0.5f, White), Box(0, 2.25f, -0.45f, 0.1f, 1.8f, 0.05f, Steel), Box(0, 2.25f, -0.45f, 1.8f, 0.1f, 0.05f, Steel)),
            P("fuse_box", -0.6f, 6.6f,
                Box(0, 1.2f, 0, 1.0f, 1.2f, 0.3f, Hex("#3E5E66")), Box(0, 1.2f, -0.16f, 0.8f, 1.0f, 0.02f, Hex("#2E3D42")), Box(0, 0.3f, 0, 0.12f, 0.6f, 0.12f, Black)),
            P("transformer", 1.0f, 6.0f,
                Box(0, 0.6f, 0, 1.2f, 1.2f, 1.0f, Hex("#5C7A4A"), 0.05f), Cyl(-0.3f, 1.35f, 0, 0.12f, 0.3f, White), Cyl(0.3f, 1.35f, 0, 0.12f, 0.3f, White), Box(0, 0.6f, -0.52f, 0.5f, 0.5f, 0.02f, Hazard)),
            new FurniturePiece
            {
                Name = "ladder_2", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(4.6f, 0, 2.0f), Ladder = true,
                Steps = { LadderShapes() },
            },
            new FurniturePiece
            {
                Name = "battery_charger", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(-2.0f, 0, 3.0f), Points = [new(new(0, 0, -0.9f), 0f, 1, false, false, "Work")],
                Steps = { new[] { Box(0, 0.5f, 0, 2.0f, 1.0f, 1.0f, Hex("#3E5E66"), 0.05f), Box(0, 1.05f, 0, 1.8f, 0.1f, 0.9f, Hazard), Box(-0.5f, 1.3f, 0.2f, 0.5f, 0.4f, 0.1f, Black), Cyl(0.6f, 1.25f, 0, 0.12f, 0.35f, Hazard) } },
                OutputPiles = [WorldResType.Battery],
                Lamps = [Box(-0.5f, 1.3f, 0.14f, 0.4f, 0.3f, 0.02f, Hex("#7CFF6A"))],
            },
        ],
        "Room_Workshop" =>
        [
            D("lathe", -4.0f, 5.8f, [new(new(0, 0, -0.9f), 0f, 1, false, false, "Work")],
                Box(0, 0.5f, 0, 1.8f, 1.0f, 0.7f, Hex("#5A6E7A"), 0.04f), Cyl(-0.5f, 1.2f, 0, 0.25f, 0.3f, Steel), Box(0.3f, 1.15f, 0, 1.0f, 0.15f, 0.2f, DarkSteel)),
            D("welding_station", -1.6f, 5.9f, [new(new(0, 0, -0.9f), 0f, 1, false, false, "Work")],
                Box(0, 0.85f, 0, 1.6f, 0.12f, 0.9f, DarkSteel), Box(0, 0.42f, 0, 1.4f, 0.85f, 0.2f, Steel), Cyl(0.9f, 0.5f, 0.2f, 0.22f, 1.0f, Hex("#3F7F3A")), Box(-0.4f, 1.0f, 0, 0.3f, 0.2f, 0.3f, Hazard)),
            P("drill_press", 0.6f, 6.3f,
                Box(0, 0.1f, 0, 0.8f, 0.2f, 0.6f, DarkSteel), Cyl(0, 0.9f, 0.15f, 0.08f, 1.6f, Steel), Box(0, 1.6f, 0, 0.5f, 0.4f, 0.6f, Hex("#B8322C")), Box(0, 0.9f, -0.1f, 0.5f, 0.06f, 0.5f, Steel)),
            new FurniturePiece
            {
                Name = "circuit_printer", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(2.4f, 0, 3.2f), Points = [new(new(0, 0, -0.9f), 0f, 1, false, false, "Work")],
                Steps = { new[] { Box(0, 0.55f, 0, 1.6f, 1.1f, 1.1f, Hex("#2F6F4F"), 0.05f), Box(0, 1.15f, 0, 1.4f, 0.1f, 0.9f, Black), Box(1.6f, 0.45f, 0, 1.8f, 0.12f, 0.6f, DarkSteel), Box(1.6f, 0.25f, 0, 1.7f, 0.4f, 0.1f, Steel) } },
                OutputPiles = [WorldResType.GraphicsCard],
                Lamps = [Box(-0.4f, 0.8f, -0.56f, 0.4f, 0.25f, 0.02f, Cyan)],
            },
            P("weapon_rack", 4.2f, 6.5f,
                Box(0, 1.0f, 0, 1.6f, 2.0f, 0.12f, DarkWood), Box(-0.4f, 1.2f, -0.12f, 0.1f, 1.2f, 0.1f, Black), Box(0, 1.2f, -0.12f, 0.1f, 1.2f, 0.1f, Black), Box(0.4f, 1.2f, -0.12f, 0.1f, 1.2f, 0.1f, Black)),
        ],
        "Room_Institute" =>
        [
            P("bookshelf", -4.3f, 6.4f,
                Box(0, 1.1f, 0, 1.4f, 2.2f, 0.5f, Hex("#9FB1B8")), Box(-0.3f, 1.6f, -0.05f, 0.6f, 0.4f, 0.4f, Hex("#B8322C")),
                Box(0.3f, 1.6f, -0.05f, 0.5f, 0.4f, 0.4f, Denim), Box(0, 0.9f, -0.05f, 1.1f, 0.4f, 0.4f, Hex("#C9A13B"))),
            D("microscope", -2.4f, 5.8f, [new(new(0, 0, -0.8f), 0f, 1, false, false, "Work")],
                Box(0, 0.8f, 0, 1.2f, 0.1f, 0.7f, White), Box(0, 0.4f, 0, 1.0f, 0.8f, 0.5f, Hex("#9FB1B8")), Cyl(0, 1.1f, 0, 0.1f, 0.5f, Black), Box(0, 0.95f, 0, 0.3f, 0.1f, 0.3f, DarkSteel)),
            new FurniturePiece
            {
                Name = "server_rack", Tag = RoomViewMgr.BUILDING_PIECES_TAG, Position = new(-0.4f, 0, 6.4f),
                Steps = { new[] { Box(0, 1.0f, 0, 0.9f, 2.0f, 0.7f, Black), Box(0, 1.4f, -0.36f, 0.8f, 0.1f, 0.02f, Hex("#3A3D42")), Box(0, 0.8f, -0.36f, 0.8f, 0.1f, 0.02f, Hex("#3A3D42")) } },
                Lamps = [Box(-0.25f, 1.6f, -0.37f, 0.1f, 0.06f, 0.02f, Hex("#7CFF6A")), Box(0.2f, 1.1f, -0.37f, 0.1f, 0.06f, 0.02f, Cyan)],
            },
            P("whiteboard", 1.3f, 6.7f,
                Box(0, 1.5f, 0, 1.8f, 1.1f, 0.06f, White), Box(0, 0.95f, -0.05f, 1.8f, 0.06f, 0.12f, Steel), Box(-0.4f, 1.6f, -0.04f, 0.6f, 0.04f, 0.01f, Denim)),
            new FurniturePiece
            {
                Name = "ladder_3", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(4.6f, 0, 2.0f), Ladder = true,
                Steps = { LadderShapes() },
            },
            D("lab_desk", -2.6f, 3.0f, [Seat(-0.5f, 0.45f, -0.7f), Seat(0.5f, 0.45f, -0.7f)],
                Box(0, 0.8f, 0, 2.2f, 0.1f, 0.9f, White), Box(-0.95f, 0.4f, 0, 0.12f, 0.8f, 0.8f, Hex("#9FB1B8")), Box(0.95f, 0.4f, 0, 0.12f, 0.8f, 0.8f, Hex("#9FB1B8")),
                Cyl(-0.4f, 0.95f, 0.1f, 0.08f, 0.25f, Cyan), Cyl(0.3f, 0.95f, 0.1f, 0.1f, 0.2f, Hex("#C05BE0"))),
            new FurniturePiece
            {
                Name = "research_terminal", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(0.4f, 0, 3.4f), Points = [Seat(0, 0.45f, -0.8f)],
                Steps = { new[] { Box(0, 0.5f, 0, 1.4f, 1.0f, 0.8f, Hex("#9FB1B8"), 0.04f), Box(0, 1.35f, 0.2f, 1.2f, 0.8f, 0.12f, DarkSteel) } },
                Lamps = [Box(0, 1.35f, 0.13f, 1.05f, 0.65f, 0.02f, Cyan)],
            },
            ExtraPowerPiece(2.6f, 2.4f),
        ],
        _ => [],
    };

    /// <summary>
    /// Shared by the kitchen and the institute, so that both get the same unit and differ just in
    /// where it stands. The boxes are stacked by their centres: the body fills 0 to 1.2, the lid
    /// 1.2 to 1.3 and the two terminals 1.3 to 1.5. A change to one height means shifting the
    /// centres of all that rests on it.
    /// </summary>
    private static FurniturePiece ExtraPowerPiece(float x, float z) => new()
    {
        Name = "extra_power", Tag = RoomViewMgr.BUILDING_PERCENT_TAG, Position = new(x, 0, z), ExtraPower = true,
        Steps = { new[] { Box(0, 0.6f, 0, 1.4f, 1.2f, 1.0f, Hex("#D9412B"), 0.06f), Box(0, 1.25f, 0, 1.0f, 0.1f, 0.7f, DarkSteel), Box(-0.35f, 1.4f, 0, 0.2f, 0.2f, 0.2f, Steel), Box(0.35f, 1.4f, 0, 0.2f, 0.2f, 0.2f, Steel) } },
        Lamps = [Box(0, 0.7f, -0.52f, 0.8f, 0.35f, 0.02f, Hazard)],
    };

    /// <summary>A ladder standing at the front of the room and reaching through the ceiling to the floor above.</summary>
    public static Shape[] LadderShapes()
    {
        // The rails are centred at 3.1 and 6.2 tall, so they run from the floor to 6.2. The centre
        // has to remain half the height, or the ladder would float or sink.
        var list = new List<Shape> { Box(-0.35f, 3.1f, 0, 0.1f, 6.2f, 0.1f, Hazard), Box(0.35f, 3.1f, 0, 0.1f, 6.2f, 0.1f, Hazard) };
        // Ten rungs, 0.6 apart, from 0.4 up to 0.4 + 9 * 0.6 = 5.8, which leaves 0.4 of rail above
        // the last one. The count is not derived from the rail height, so a longer ladder needs
        // more rungs here. At 0.7 wide, a rung ends in the middle of each rail and leaves no gap.
        for (int i = 0; i < 10; i++) list.Add(Box(0, 0.4f + i * 0.6f, 0, 0.7f, 0.07f, 0.07f, Steel));
        // Twelve shapes in all, two rails and ten rungs, in a new array on each call, so the three
        // ladders do not share one.
        return list.ToArray();
    }
}

/*
 * Builds lists of sprite definitions for game icons, grouped as resources, shelter items,
 * machines, research lines and adverts. Each definition pairs a name and a pixel size with a
 * delegate that paints on a canvas, so building a list paints nothing by itself. The drawings use
 * a grid of about 0 to 100 with y growing downward, whatever the pixel size. Inside a delegate the
 * order of calls matters, because later shapes cover earlier ones. Pickaxe, Gun and Mercenary are
 * shared painters that several definitions call with a different colour, tier or look.
 */
using static Burrowkeeps.Tools.SpriteGen.S;

namespace Burrowkeeps.Tools.SpriteGen;

/// <summary>The pictures of things: resources, buildings and machines, research lines and the advert offers.</summary>
public static class Icons
{
    /// <summary>
    /// Output pixels per side for icons made through I. The drawing code does not work in these
    /// pixels: Mercenary uses the same coordinates at 96 and at 192, so a new size here does not
    /// mean renumbering the shapes.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// Fixes the square size and the margin of 5 for ordinary icons and hands the delegate on
    /// without calling it. The workerAD sprites skip this helper because they need other sizes and
    /// a margin of 4.
    /// </summary>
    private static SpriteDef I(string name, Action<Canvas> draw) => new(name, Size, Size, draw, Margin: 5f);

    // ---- Resources (UI/res): the nine items differ in shape and colour, as they do in the world ----

    public static List<SpriteDef> Resources() =>
    [
        I("resource_1", c => // Metal: stacked steel ingots
        {
            // In Poly the first number stands apart and the rest are x, y pairs going round the
            // outline, here a trapezoid. The two numbers that end this Shape call, 62 and 80,
            // equal its top and bottom y. Other calls that pass such a pair follow the shape's
            // vertical extent too, so move them together.
            c.Shape(Poly(3, 14, 80, 24, 62, 60, 62, 70, 80), P.Steel, 3f, true, 62, 80);
            c.Shape(Poly(3, 40, 80, 50, 62, 86, 62, 96, 80), P.Steel.Darken(0.08f), 3f, true, 62, 80);
            c.Shape(Poly(3, 26, 58, 36, 38, 72, 38, 82, 58), P.Steel.Lighten(0.1f), 3f, true, 38, 58);
        }),
        I("resource_2", c => // Chip: a green board with gold pins
        {
            for (int i = 0; i < 4; i++)
            {
                // Pins are 5 wide and step by 13, so they run from x 28 to 33 for i = 0 up to 67
                // to 72 for i = 3, which keeps them within the board's 18 to 82.
                c.Flat(Rect(28 + i * 13, 12, 33 + i * 13, 26, 1), P.Gold, 1.5f);
                c.Flat(Rect(28 + i * 13, 74, 33 + i * 13, 88, 1), P.Gold, 1.5f);
            }
            // Painted after the pins so that it hides their inner ends: the upper row spans y 12
            // to 26 but shows only down to 22, and the lower row shows only from 78.
            c.Shape(Rect(18, 22, 82, 78, 6), P.ChipGreen, 3f);
            c.Flat(Rect(36, 38, 64, 62, 3), P.Ink.Lighten(0.1f));
            c.Flat(Union(Seg(24, 32, 36, 32, 1.6f), Seg(64, 68, 76, 68, 1.6f), Seg(24, 68, 34, 58, 1.6f)), P.Gold);
        }),
        I("resource_3", c => // Crystal: glowing violet shards
        {
            // The glow goes first so that the shards lie on top of it. Its last argument is
            // multiplied by c.Scale, so it grows with the canvas instead of staying a fixed
            // amount.
            c.Fill(Circle(50, 60, 20), P.Violet.WithA(0.5f), 24 * c.Scale);
            c.Shape(Poly(2, 50, 8, 66, 34, 58, 88, 42, 88, 34, 34), P.Violet, 3f);
            c.Shape(Poly(2, 24, 40, 36, 56, 34, 88, 20, 88, 14, 58), P.Violet.Darken(0.1f), 3f);
            c.Shape(Poly(2, 78, 44, 88, 62, 82, 88, 66, 88, 68, 58), P.Violet.Lighten(0.1f), 3f);
            c.Flat(Poly(0, 50, 14, 56, 34, 50, 80, 46, 34), P.White.WithA(0.35f));
        }),
        I("resource_4", c => // Alloy: bright bars, bound
        {
            c.Shape(Rect(14, 56, 86, 74, 4), P.Alloy, 3f);
            c.Shape(Rect(14, 38, 86, 56, 4), P.Alloy.Lighten(0.2f), 3f);
            c.Shape(Rect(14, 20, 86, 38, 4), P.Alloy.Darken(0.05f), 3f);
            // The straps run from y 16 to 78 while the stack of bars spans 20 to 74, so they stick
            // out by 4 at both ends. They must come last or the bars would cover them.
            c.Flat(Union(Rect(30, 16, 38, 78, 2), Rect(62, 16, 70, 78, 2)), Col.Hex(0x4FA3D8), 1.5f);
        }),
        I("resource_5", c => // Gear: a brass cog
        {
            c.Shape(Gear(50, 50, 44, 10, 12), P.Brass, 3f);
            c.Flat(Ring(50, 50, 24, 3f), Col.Hex(0x8C6B1E));
        }),
        I("resource_6", c => // Cover: an orange plate with rivets
        {
            c.Shape(Poly(4, 20, 26, 80, 18, 86, 76, 14, 82), P.CoverOrange, 3f);
            c.Flat(Union(Circle(26, 32, 4), Circle(74, 26, 4), Circle(78, 70, 4), Circle(22, 74, 4)), Col.Hex(0x8F4416));
            c.Flat(Union(Seg(34, 44, 66, 40, 2.5f), Seg(34, 56, 66, 52, 2.5f)), Col.Hex(0xF7A56B));
        }),
        I("resource_7", c => // Battery: a yellow cell
        {
            c.Shape(Rect(42, 8, 58, 20, 3), P.SteelDark, 2.5f);
            c.Shape(Rect(26, 16, 74, 92, 9), P.Yellow, 3f, true, 16, 92);
            c.Flat(Rect(26, 62, 74, 92, 9), P.Ink.Lighten(0.15f));
            c.Flat(Poly(1, 54, 28, 38, 52, 50, 52, 44, 74, 62, 46, 50, 46), P.Ink);
        }),
        I("resource_8", c => // GraphicsCard: a dark green card with a fan
        {
            // The contact strip starts at y 70 and the card, painted next, ends at 72. The overlap
            // of 2 leaves no gap between them.
            c.Flat(Rect(18, 70, 62, 80, 1), P.Gold, 1.5f);
            c.Shape(Rect(10, 24, 90, 72, 6), P.CardGreen, 3f);
            c.Flat(Circle(62, 48, 19), P.Ink.Lighten(0.1f));
            for (int i = 0; i < 5; i++)
            {
                // Five blades at 72 degree steps fill the circle, converted to radians for MathF.
                // For i = 1 the blade ends near (66.6, 62.3). Its length of 15 plus 3.5 comes to
                // 18.5, just inside the housing radius of 19.
                float a = i * 72f * MathF.PI / 180f;
                c.Flat(Seg(62, 48, 62 + MathF.Cos(a) * 15, 48 + MathF.Sin(a) * 15, 3.5f), P.Steel);
            }
            // The hub comes after the loop to cover the point where the five blades meet.
            c.Flat(Circle(62, 48, 4), P.SteelDark);
            c.Flat(Rect(18, 32, 38, 40, 2), P.Gold);
        }),
        I("resource_9", c => // BigBattery: a heavy red block with terminals
        {
            // The terminals reach down to y 26, and the block painted over them starts at 22, so
            // they look set into it.
            c.Shape(Union(Rect(24, 14, 36, 26, 3), Rect(64, 14, 76, 26, 3)), P.Steel, 2.5f);
            c.Shape(Rect(12, 22, 88, 88, 8), P.BigRed, 3f, true, 22, 88);
            c.Flat(Rect(12, 40, 88, 50, 0), Col.Hex(0x8E2215));
            // The first box is the minus sign on the left. The other two share the centre (70, 66)
            // and cross to form the plus, so they have to be moved as a pair.
            c.Flat(Union(Box(30, 66, 9, 3, 1), Box(70, 66, 9, 3, 1), Box(70, 66, 3, 9, 1)), P.White);
        }),
        I("icon_extrapower", c => // a lightning bolt on a yellow disc
        {
            c.Shape(Circle(50, 50, 44), P.Gold.Darken(0.05f), 3f);
            c.Shape(Poly(2, 58, 8, 26, 56, 46, 56, 40, 92, 74, 42, 54, 42, 64, 8), P.White, 2.5f, false);
        }),
    ];

    // ---- Buildings (UI/Shelter) ----

    public static List<SpriteDef> Shelter() =>
    [
        I("icon_armchair", c =>
        {
            c.Shape(Rect(22, 16, 78, 64, 16), Col.Hex(0xB4473A), 3f);
            c.Shape(Rect(14, 46, 86, 76, 10), Col.Hex(0xC9584A), 3f);
            // The arms come after the back and seat because they overlap the seat's ends: the seat
            // spans x 14 to 86, and the arms cover it up to 28 and from 72 onward.
            c.Shape(Union(Rect(8, 40, 28, 80, 9), Rect(72, 40, 92, 80, 9)), Col.Hex(0x9E3B30), 3f);
            c.Flat(Union(Rect(16, 80, 24, 92, 2), Rect(76, 80, 84, 92, 2)), P.WoodDark, 1.5f);
        }),
        I("icon_bookshelf", c =>
        {
            c.Shape(Rect(16, 8, 84, 94, 4), P.WoodDark, 3f);
            Col[] books = [P.Red, P.Cyan, P.Gold, P.Green, P.Purple, P.Rose];
            for (int r = 0; r < 3; r++)
            {
                // Shelf openings step by 27 and are 23 high, giving y 14 to 37, 41 to 64 and 68 to
                // 91, all inside the case that ends at 94.
                float y0 = 14 + r * 27, y1 = y0 + 23;
                c.Flat(Rect(22, y0, 78, y1, 1), P.Ink.Lighten(0.1f));
                // Odd books start 3 lower, so heights alternate while every book stands on y1. The
                // colour index shifts by 2 per shelf and wraps at 6, the length of books: r = 2, b
                // = 4 gives 8 % 6 = 2, which is gold. Change the 6 if the array changes length.
                for (int b = 0; b < 5; b++) c.Flat(Rect(24 + b * 10.5f, y0 + 3 + (b % 2) * 3, 32 + b * 10.5f, y1, 1), books[(r * 2 + b) % 6]);
            }
        }),
        I("icon_bunkbed", c =>
        {
            c.Shape(Union(Rect(12, 8, 20, 94, 2), Rect(80, 8, 88, 94, 2)), P.SteelDark, 2.5f);
            c.Shape(Rect(16, 30, 84, 44, 4), P.Denim, 2.5f);
            c.Shape(Rect(16, 72, 84, 86, 4), P.Denim.Lighten(0.1f), 2.5f);
            c.Flat(Union(Rect(20, 22, 36, 32, 4), Rect(20, 64, 36, 74, 4)), P.White, 1.5f);
            // The ladder's two rails run from y 44 to 72, exactly the space between the bottom of
            // the upper bunk and the top of the lower one.
            c.Flat(Union(Seg(62, 44, 62, 72, 2), Seg(74, 44, 74, 72, 2), Seg(62, 52, 74, 52, 2), Seg(62, 62, 74, 62, 2)), P.Steel);
        }),
        I("icon_cabinet", c =>
        {
            c.Shape(Rect(22, 10, 78, 92, 5), P.Grey, 3f);
            for (int i = 0; i < 3; i++)
            {
                // Drawers are 21 high with a step of 25, which leaves gaps of 4: y 16 to 37, 41 to
                // 62 and 66 to 87. The handle below uses the same step, so both must change
                // together.
                c.Flat(Rect(28, 16 + i * 25, 72, 37 + i * 25, 3), P.Grey.Lighten(0.15f), 1.5f);
                c.Flat(Box(50, 26 + i * 25, 8, 2.5f, 2), P.Ink);
            }
        }),
        I("icon_dig", c =>
        {
            c.Shape(Ellipse(50, 84, 42, 14), P.Dirt, 3f);
            c.Flat(Union(Circle(26, 80, 4), Circle(70, 86, 3), Circle(54, 78, 3)), Col.Hex(0x5E4530));
            c.Shape(Seg(64, 12, 44, 58, 4.5f), P.Wood, 2.5f);
            c.Shape(Rect(58, 6, 76, 12, 3), P.Wood, 2.5f);
            c.Shape(Poly(4, 34, 50, 52, 58, 46, 80, 26, 72), P.Steel, 3f);
        }),
        I("icon_diningtable", c =>
        {
            c.Shape(Union(Rect(6, 30, 18, 86, 3), Rect(6, 56, 26, 64, 2)), P.WoodDark, 2.5f);
            c.Shape(Union(Rect(82, 30, 94, 86, 3), Rect(74, 56, 94, 64, 2)), P.WoodDark, 2.5f);
            // The table comes after the two chairs and starts at x 20, so it covers the inner ends
            // of their seats, which reach 26 on the left and 74 on the right.
            c.Shape(Union(Rect(20, 46, 80, 56, 3), Rect(26, 52, 32, 88, 2), Rect(68, 52, 74, 88, 2)), P.Wood, 3f);
            c.Flat(Union(Ellipse(38, 44, 9, 3.5f), Ellipse(62, 44, 9, 3.5f)), P.White, 1.5f);
            c.Flat(Rect(48, 34, 52, 44, 1), P.Red);
        }),
        I("icon_doublebed", c =>
        {
            c.Shape(Rect(10, 18, 90, 46, 8), P.Wood, 3f);
            c.Shape(Rect(8, 40, 92, 84, 8), P.Rose, 3f);
            c.Flat(Union(Rect(16, 30, 46, 44, 6), Rect(54, 30, 84, 44, 6)), P.White, 1.5f);
            c.Flat(Rect(8, 54, 92, 60, 1), P.Rose.Darken(0.15f));
            c.Flat(Union(Rect(12, 84, 20, 92, 2), Rect(80, 84, 88, 92, 2)), P.WoodDark, 1.5f);
        }),
        I("icon_drillpress", c =>
        {
            c.Shape(Rect(18, 84, 82, 94, 3), P.SteelDark, 2.5f);
            c.Shape(Rect(28, 14, 38, 86, 3), P.Steel, 2.5f);
            c.Shape(Rect(30, 10, 80, 34, 8), P.Red, 3f);
            c.Shape(Seg(66, 34, 66, 58, 3), P.Steel, 2f);
            // The bit's tip ends at y 68, the top edge of the work plate painted next, so it just
            // touches the plate.
            c.Flat(Poly(0, 62, 58, 70, 58, 66, 68), P.Ink);
            c.Shape(Rect(48, 68, 84, 74, 2), P.SteelDark, 2f);
            c.Flat(Seg(80, 20, 92, 10, 2.5f), P.Ink);
        }),
        I("icon_fridge", c =>
        {
            c.Shape(Rect(24, 6, 76, 94, 8), Col.Hex(0xDDEBF3), 3f);
            c.Flat(Rect(24, 36, 76, 39, 0), P.SteelDark);
            c.Flat(Union(Rect(66, 16, 70, 30, 2), Rect(66, 46, 70, 64, 2)), P.SteelDark);
            c.Flat(Rect(32, 14, 44, 22, 2), P.Cyan);
        }),
        I("icon_fueltank", c =>
        {
            // The tank and its handle are joined before painting, so they come out as one
            // silhouette with no edge between them.
            c.Shape(Union(Rect(20, 20, 80, 92, 8), Seg(30, 16, 56, 16, 4)), P.Red, 3f, true, 14, 92);
            c.Shape(Rect(64, 8, 76, 22, 3), P.Gold, 2.5f);
            c.Flat(Union(Seg(32, 40, 68, 78, 3), Seg(68, 40, 32, 78, 3)), P.Red.Darken(0.3f));
        }),
        I("icon_fusebox", c =>
        {
            c.Shape(Rect(18, 10, 82, 92, 5), P.SteelDark.Lighten(0.1f), 3f);
            for (int i = 0; i < 4; i++)
            {
                c.Flat(Rect(26 + i * 13, 22, 34 + i * 13, 50, 2), P.Ink);
                // Even switches sit in the upper half of their slot in green and odd ones in the
                // lower half in red. The x range is inset by 1 on both sides: for i = 0 the slot
                // spans 26 to 34 and the switch 27 to 33.
                c.Flat(Rect(27 + i * 13, i % 2 == 0 ? 24 : 36, 33 + i * 13, i % 2 == 0 ? 34 : 48, 2), i % 2 == 0 ? P.Green : P.Red);
            }
            c.Flat(Poly(1, 54, 56, 40, 74, 50, 74, 44, 88, 60, 70, 50, 70), P.Yellow);
        }),
        I("icon_garagedoor", c =>
        {
            c.Shape(Rect(8, 10, 92, 92, 4), P.SteelDark, 3f);
            c.Flat(Rect(16, 18, 84, 92, 2), Col.Hex(0x8D939A));
            for (int i = 0; i < 6; i++) c.Flat(Rect(16, 26 + i * 11, 84, 28 + i * 11, 0), Col.Hex(0x5C6168));
            // Each hazard stripe is 8 wide in steps of 16, so stripe and gap are equal, and its
            // top edge is shifted 8 to the right to make the slant.
            for (int i = 0; i < 5; i++) c.Flat(Poly(0, 16 + i * 16, 92, 24 + i * 16, 92, 32 + i * 16, 82, 24 + i * 16, 82), P.Yellow);
        }),
        I("icon_generator", c =>
        {
            c.Shape(Rect(12, 34, 88, 86, 8), P.Gold, 3f);
            c.Shape(Seg(70, 34, 70, 12, 4), P.SteelDark, 2f);
            // The smoke puff sits just above the exhaust, which ends at y 12. Its softening is
            // scaled with the canvas, as the crystal's glow is.
            c.Fill(Circle(74, 8, 5), P.Grey.WithA(0.6f), 6 * c.Scale);
            c.Flat(Rect(20, 44, 56, 76, 4), P.Ink.Lighten(0.1f));
            // Four vent bars, 3 high with a step of 7, cover y 48 to 72 and so stay within the
            // dark panel's 44 to 76.
            for (int i = 0; i < 4; i++) c.Flat(Rect(24, 48 + i * 7, 52, 51 + i * 7, 1), P.Grey);
            c.Flat(Circle(72, 60, 8), P.Red, 1.5f);
            c.Flat(Union(Rect(16, 86, 26, 94, 2), Rect(74, 86, 84, 94, 2)), P.Ink);
        }),
        I("icon_hammock", c =>
        {
            c.Shape(Union(Rect(8, 14, 16, 94, 3), Rect(84, 14, 92, 94, 3)), P.Wood, 2.5f);
            c.Flat(Union(Seg(12, 30, 24, 46, 1.5f), Seg(88, 30, 76, 46, 1.5f)), P.Cream);
            // Shapes are functions of x and y that are negative inside, so 46 - y stands for
            // everything below y 46. Intersected with the circle of radius 30 it leaves a bowl
            // from y 46 to 70. At the cut the bowl runs from about x 20.6 to 79.4, which takes in
            // the ropes' lower ends at 24 and 76.
            c.Shape(Inter(Ellipse(50, 40, 30, 30), (x, y) => 46 - y), P.Green.Darken(0.05f), 3f, true, 46, 70);
            c.Flat(Union(Seg(30, 54, 70, 54, 1.2f), Seg(26, 62, 74, 62, 1.2f)), P.Green.Darken(0.3f));
        }),
        I("icon_labdesk", c =>
        {
            c.Shape(Union(Rect(8, 58, 92, 68, 3), Rect(14, 64, 22, 94, 2), Rect(78, 64, 86, 94, 2)), P.White.Darken(0.1f), 3f);
            c.Shape(Union(Circle(32, 46, 11), Rect(29, 24, 35, 38, 1)), Col.Hex(0xCDEBD5), 2.5f);
            // The liquid is the flask's own circle cut at y 44, so its edge follows the glass
            // exactly. If the flask moves or changes size, repeat the change here.
            c.Flat(Inter(Circle(32, 46, 11), (x, y) => 44 - y), P.Green);
            c.Shape(Union(Poly(2, 58, 28, 66, 28, 78, 56, 46, 56)), Col.Hex(0xE7D4F5), 2.5f);
            // This liquid is not cut from its flask but has its own points, placed just inside the
            // glass, so it needs adjusting by hand when the flask changes.
            c.Flat(Poly(0, 52, 44, 72, 44, 77, 55, 47, 55), P.Purple);
        }),
        I("icon_ladder", c =>
        {
            c.Shape(Union(Seg(30, 8, 24, 94, 4.5f), Seg(70, 8, 76, 94, 4.5f)), P.Wood, 3f);
            // The rails spread by 6 over 86 units of height, about 1.1 per rung step of 16, and
            // the 1.2 per step follows that. The last rung, i = 4, lies at y 84 from x 25.2 to
            // 74.8, close to the centre lines of the rails.
            for (int i = 0; i < 5; i++) c.Shape(Seg(30 - i * 1.2f, 20 + i * 16, 70 + i * 1.2f, 20 + i * 16, 3.5f), P.Wood.Lighten(0.1f), 2.5f, false);
        }),
        I("icon_lathe", c =>
        {
            c.Shape(Union(Rect(8, 56, 92, 68, 3), Rect(14, 64, 24, 92, 2), Rect(76, 64, 86, 92, 2)), P.SteelDark, 3f);
            c.Shape(Rect(10, 28, 34, 58, 5), P.Teal, 3f);
            c.Shape(Rect(68, 36, 86, 58, 4), P.Teal, 3f);
            c.Shape(Rect(34, 38, 68, 46, 3), P.Steel, 2.5f);
            c.Flat(Union(Seg(46, 30, 52, 36, 1.5f), Seg(56, 30, 54, 36, 1.5f)), P.Gold);
        }),
        I("icon_microscope", c =>
        {
            c.Shape(Rect(20, 82, 80, 92, 4), P.Ink.Lighten(0.2f), 2.5f);
            c.Shape(Union(Seg(66, 82, 66, 46, 5), Seg(66, 46, 50, 30, 5)), P.Grey.Lighten(0.2f), 2.5f);
            c.Shape(Box(42, 36, 9, 24, 4, -35), P.White.Darken(0.05f), 3f);
            c.Flat(Rect(28, 64, 60, 70, 2), P.SteelDark);
            c.Flat(Circle(58, 36, 5), P.Cyan);
        }),
        I("icon_pantry", c =>
        {
            c.Shape(Rect(12, 8, 88, 94, 4), P.Wood, 3f);
            for (int r = 0; r < 2; r++)
            {
                // y is the top of the shelf board, 44 and then 86. The jars all end at y, so they
                // stand on the board whatever their height. The tallest starts at y - 30, which is
                // 56 on the lower row and clears the upper board's end at 48.
                float y = 44 + r * 42;
                c.Flat(Rect(16, y, 84, y + 4, 0), P.WoodDark);
                c.Shape(Rect(20, y - 26, 36, y, 3), P.Red, 2f, false);
                c.Shape(Rect(42, y - 22, 58, y, 6), P.Gold, 2f, false);
                c.Shape(Rect(64, y - 30, 80, y, 3), r == 0 ? P.Green : P.Cyan, 2f, false);
            }
        }),
        I("icon_repairpit", c =>
        {
            c.Shape(Rect(6, 68, 94, 92, 3), P.Ink.Lighten(0.2f), 2.5f);
            c.Flat(Rect(26, 68, 74, 80, 0), P.Ink);
            for (int i = 0; i < 6; i++) c.Flat(Poly(0, 6 + i * 15, 68, 14 + i * 15, 68, 10 + i * 15, 74, 2 + i * 15, 74), P.Yellow);
            c.Shape(Union(Seg(30, 54, 66, 18, 6), Circle(72, 14, 11)), P.Steel, 3f);
            c.Flat(Box(75, 11, 5, 9, 1, 45), P.Steel.Lighten(0.6f).WithA(0));
            c.Flat(Circle(74, 12, 5), Col.Hex(0x00000000));
        }),
        I("icon_researchterminal", c =>
        {
            c.Shape(Rect(42, 70, 58, 86, 2), P.SteelDark, 2f);
            c.Shape(Rect(22, 84, 78, 92, 3), P.SteelDark, 2f);
            c.Shape(Rect(8, 12, 92, 72, 6), P.Ink.Lighten(0.15f), 3f);
            c.Flat(Rect(14, 18, 86, 66, 3), Col.Hex(0x0F3440));
            // In Path the first number is the line's thickness and the rest are x, y pairs, here
            // five points of a rising and falling graph.
            c.Flat(Path(2.2f, 18, 56, 34, 44, 48, 50, 62, 30, 80, 36), P.Cyan);
            c.Flat(Union(Rect(20, 22, 34, 26, 1), Rect(20, 29, 30, 33, 1)), P.Cyan.WithA(0.6f));
        }),
        I("icon_scrapcart", c =>
        {
            // The scrap is painted before the cart, whose body starts at y 38 and hides the lower
            // parts, so the pieces seem to lie inside.
            c.Shape(Union(Rect(34, 20, 44, 42, 2), Box(62, 26, 12, 5, 2, 20), Circle(52, 24, 9)), P.Steel.Darken(0.1f), 2.5f);
            c.Shape(Poly(3, 10, 38, 90, 38, 80, 74, 20, 74), Col.Hex(0x8C6A3F), 3f, true, 38, 74);
            c.Flat(Union(Seg(22, 50, 78, 50, 1.5f), Seg(24, 62, 76, 62, 1.5f)), Col.Hex(0x5E4530));
            c.Shape(Union(Circle(30, 82, 9), Circle(70, 82, 9)), P.Ink.Lighten(0.2f), 2.5f);
        }),
        I("icon_serverrack", c =>
        {
            c.Shape(Rect(22, 6, 78, 94, 4), P.Ink.Lighten(0.12f), 3f);
            for (int i = 0; i < 5; i++)
            {
                c.Flat(Rect(28, 12 + i * 16, 72, 24 + i * 16, 2), P.SlateLight);
                // The light lies at the middle height of its unit: 18 for the unit from y 12 to
                // 24. Index 3, the fourth unit from the top, is the single red one.
                c.Flat(Circle(34, 18 + i * 16, 2.4f), i == 3 ? P.Red : P.Green);
                c.Flat(Rect(44, 16 + i * 16, 66, 20 + i * 16, 1), P.Ink);
            }
        }),
        I("icon_singlebed", c =>
        {
            c.Shape(Rect(26, 8, 74, 24, 6), P.Wood, 3f);
            c.Shape(Rect(24, 18, 76, 90, 8), P.Green.Darken(0.1f), 3f);
            c.Flat(Rect(30, 24, 70, 38, 6), P.White, 1.5f);
            c.Flat(Rect(24, 46, 76, 50, 0), P.Green.Darken(0.3f));
        }),
        I("icon_sink", c =>
        {
            c.Shape(Union(Seg(56, 20, 56, 40, 4), Seg(56, 20, 36, 20, 4), Seg(36, 20, 36, 28, 4)), P.Steel, 2.5f);
            c.Fill(Ellipse(36, 36, 3, 5), P.Cyan.WithA(0.8f));
            c.Shape(Poly(4, 8, 42, 92, 42, 80, 70, 20, 70), Col.Hex(0xE8EEF2), 3f, true, 42, 70);
            c.Shape(Rect(36, 70, 64, 94, 3), Col.Hex(0xD3E3C4).Darken(0.2f), 2.5f);
            c.Flat(Ellipse(50, 48, 30, 3), Col.Hex(0x9FB1B8));
        }),
        I("icon_sofa", c =>
        {
            c.Shape(Rect(12, 26, 88, 60, 12), P.Teal, 3f);
            c.Shape(Rect(8, 50, 92, 78, 10), P.Teal.Lighten(0.12f), 3f);
            c.Shape(Union(Rect(4, 40, 20, 80, 8), Rect(80, 40, 96, 80, 8)), P.Teal.Darken(0.15f), 3f);
            c.Flat(Rect(50, 52, 51.5f, 74, 0), P.Teal.Darken(0.3f));
            c.Flat(Union(Rect(14, 80, 20, 90, 2), Rect(80, 80, 86, 90, 2)), P.WoodDark, 1.5f);
        }),
        I("icon_solarpanel", c =>
        {
            c.Shape(Circle(80, 16, 11), P.Yellow, 2f);
            c.Shape(Union(Seg(50, 62, 50, 90, 4), Rect(32, 86, 68, 94, 3)), P.SteelDark, 2.5f);
            c.Shape(Poly(3, 20, 26, 80, 26, 92, 66, 8, 66), Col.Hex(0x2F5FA8), 3f, true, 26, 66);
            // The grid lines follow the panel's perspective by joining its quarter points: the top
            // edge runs from x 20 to 80, giving 35, 50 and 65, and the bottom edge from 8 to 92,
            // giving 29, 50 and 71. The cross line lies halfway down at y 46, where the panel
            // spans x 14 to 86.
            c.Flat(Union(Seg(50, 26, 50, 66, 1.2f), Seg(35, 26, 29, 66, 1.2f), Seg(65, 26, 71, 66, 1.2f), Seg(14, 46, 86, 46, 1.2f)), P.Sky);
        }),
        I("icon_stove", c =>
        {
            c.Shape(Rect(12, 44, 88, 94, 5), P.White.Darken(0.08f), 3f);
            c.Flat(Rect(22, 62, 78, 86, 3), P.Ink.Lighten(0.2f), 1.5f);
            // The flames are painted before the pan, which covers them down to y 40, so only the
            // strip between the pan and the stove top at 44 stays visible.
            c.Fill(Poly(2, 34, 44, 40, 32, 46, 40, 50, 28, 56, 40, 62, 34, 66, 44), P.Orange);
            c.Shape(Rect(30, 22, 70, 40, 5), P.SteelDark, 3f);
            c.Flat(Rect(26, 20, 74, 24, 2), P.Steel);
            c.Flat(Union(Circle(26, 52, 3), Circle(38, 52, 3), Circle(62, 52, 3), Circle(74, 52, 3)), P.Red);
        }),
        I("icon_table", c =>
        {
            c.Shape(Union(Rect(8, 44, 92, 54, 3), Rect(14, 50, 22, 92, 2), Rect(78, 50, 86, 92, 2)), P.Wood.Lighten(0.1f), 3f);
            c.Flat(Rect(22, 62, 78, 66, 1), P.WoodDark);
            c.Shape(Union(Rect(56, 26, 72, 44, 3), Ring(76, 35, 6, 2.2f)), P.White, 2.5f);
            c.Shape(Poly(2, 22, 44, 30, 22, 42, 22, 48, 44), P.Gold, 2.5f);
        }),
        I("icon_toolrack", c =>
        {
            c.Shape(Rect(8, 10, 92, 90, 5), Col.Hex(0xC79B6A), 3f);
            // Peg holes form 4 rows of 5, from (18, 20) to (82, 80). They come before the tools so
            // that the tools cover the holes behind them.
            for (int y = 0; y < 4; y++) for (int x = 0; x < 5; x++) c.Flat(Circle(18 + x * 16, 20 + y * 20, 1.6f), P.WoodDark);
            c.Shape(Union(Seg(28, 24, 28, 78, 3.5f), Rect(16, 20, 40, 32, 3)), P.SteelDark, 2.5f);
            c.Shape(Union(Seg(52, 30, 52, 80, 3.5f), Ring(52, 26, 8, 3.5f)), P.Steel, 2.5f);
            c.Shape(Union(Seg(74, 34, 74, 80, 3), Poly(2, 68, 20, 80, 20, 76, 36, 72, 36)), P.Red, 2.5f);
        }),
        I("icon_transformer", c =>
        {
            c.Shape(Rect(14, 30, 86, 92, 5), Col.Hex(0x5E7F66), 3f);
            // Each insulator is 12 wide with a collar reaching 2 further on both sides, and the
            // step of 22 centres them at x 28, 50 and 72, even about the middle of the tank.
            for (int i = 0; i < 3; i++) c.Shape(Union(Rect(22 + i * 22, 12, 34 + i * 22, 32, 4), Rect(20 + i * 22, 18, 36 + i * 22, 22, 2)), Col.Hex(0xCFC6B0), 2f);
            c.Flat(Poly(0, 50, 40, 74, 82, 26, 82), P.Yellow, 2f);
            c.Flat(Poly(0, 52, 52, 46, 64, 52, 64, 48, 76, 56, 62, 50, 62), P.Ink);
        }),
        I("icon_weaponrack", c =>
        {
            c.Shape(Union(Rect(8, 80, 92, 90, 3), Rect(8, 14, 92, 22, 3)), P.WoodDark, 2.5f);
            for (int i = 0; i < 3; i++)
            {
                // The centre of one weapon, at 24, 50 and 76. All its parts are offsets from x, so
                // spacing can be changed here alone. The weapons come after the two rails and so
                // stand in front of them.
                float x = 24 + i * 26;
                c.Shape(Union(Rect(x - 4, 12, x + 2, 56, 2), Poly(2, x - 6, 54, x + 6, 54, x + 8, 84, x - 8, 84)), P.Ink.Lighten(0.25f), 2.5f);
                c.Flat(Rect(x - 5, 58, x + 5, 80, 2), P.Wood);
            }
        }),
        I("icon_weldingstation", c =>
        {
            c.Shape(Rect(10, 60, 54, 92, 5), P.Cyan.Darken(0.3f), 3f);
            c.Flat(Union(Circle(22, 72, 4), Circle(36, 72, 4)), P.Gold);
            c.Shape(Union(Seg(58, 70, 74, 40, 5), Seg(74, 40, 84, 30, 3)), P.SteelDark, 2.5f);
            c.Flat(Path(2f, 54, 66, 44, 52, 50, 40), P.Ink);
            c.Fill(Circle(86, 28, 5), P.White, 1f);
            c.Fill(Star(86, 28, 16, 4, 6), P.Yellow.WithA(0.9f));
        }),
        I("icon_whiteboard", c =>
        {
            c.Shape(Union(Seg(30, 70, 20, 94, 3), Seg(70, 70, 80, 94, 3)), P.SteelDark, 2f);
            c.Shape(Rect(8, 10, 92, 72, 4), P.White, 3f);
            c.Flat(Path(2.2f, 16, 60, 32, 48, 46, 54, 62, 30), P.Red);
            c.Flat(Union(Rect(66, 22, 84, 26, 1), Rect(66, 32, 80, 36, 1), Rect(66, 42, 84, 46, 1)), P.Denim);
            c.Flat(Rect(30, 66, 50, 70, 1), P.Cyan);
        }),
        I("icon_windturbine", c =>
        {
            c.Shape(Poly(2, 46, 40, 54, 40, 58, 94, 42, 94), P.White.Darken(0.05f), 2.5f);
            for (int i = 0; i < 3; i++)
            {
                // Starting at -90 points the first blade straight up, since y grows downward, and
                // 120 degree steps spread the three evenly. For i = 1 the angle is 30 degrees and
                // the blade ends near (81.2, 52).
                float a = (-90 + i * 120) * MathF.PI / 180f;
                c.Shape(Seg(50, 34, 50 + MathF.Cos(a) * 36, 34 + MathF.Sin(a) * 36, 5), P.White, 2.5f, false);
            }
            // The hub is painted last to cover the blades' shared root at (50, 34), so the two
            // centres have to stay equal.
            c.Shape(Circle(50, 34, 7), P.Red, 2f);
        }),
    ];

    // ---- Machines (UI/Machine) ----

    public static List<SpriteDef> Machine() =>
    [
        I("icon_batterycharger", c =>
        {
            c.Shape(Rect(10, 50, 90, 92, 6), P.SteelDark.Lighten(0.15f), 3f);
            c.Shape(Rect(22, 14, 46, 60, 4), P.Yellow, 2.5f);
            c.Shape(Rect(54, 14, 78, 60, 4), P.Yellow, 2.5f);
            // The dark part starts at y 38 in the left cell and 30 in the right, so the two cells
            // show different levels.
            c.Flat(Union(Rect(22, 38, 46, 60, 4), Rect(54, 30, 78, 60, 4)), P.Ink.Lighten(0.15f));
            c.Flat(Union(Circle(26, 76, 4), Circle(40, 76, 4)), P.Green);
            c.Flat(Rect(54, 72, 80, 80, 2), P.Cyan);
        }),
        I("icon_car", c =>
        {
            // The cabin reaches down to y 48 and the lower body starts at 46. This overlap lets
            // the union merge them into one outline without a gap.
            c.Shape(Union(Rect(6, 46, 94, 76, 8), Poly(4, 20, 48, 30, 22, 62, 22, 70, 48)), Col.Hex(0x4E8F5A), 3f, true, 22, 76);
            c.Flat(Poly(2, 30, 46, 36, 28, 48, 28, 48, 46), P.Sky);
            c.Flat(Poly(2, 54, 46, 54, 28, 60, 28, 64, 46), P.Sky);
            c.Shape(Union(Circle(26, 78, 12), Circle(74, 78, 12)), P.Ink.Lighten(0.15f), 2.5f);
            c.Flat(Union(Circle(26, 78, 5), Circle(74, 78, 5)), P.Steel);
            c.Flat(Rect(84, 54, 94, 60, 2), P.Yellow);
        }),
        I("icon_circuitprinter", c =>
        {
            c.Shape(Rect(8, 20, 92, 66, 8), P.Purple.Darken(0.25f), 3f);
            c.Flat(Rect(16, 28, 84, 40, 3), P.Ink);
            c.Shape(Rect(56, 30, 72, 46, 2), P.Steel, 2f);
            // The board overlaps the printer's body between y 62 and 66 and is painted after it,
            // so it seems to come out towards the viewer.
            c.Shape(Poly(3, 20, 62, 80, 62, 90, 88, 10, 88), P.ChipGreen, 3f, true, 62, 88);
            c.Flat(Union(Path(1.6f, 28, 74, 40, 74, 46, 80), Path(1.6f, 56, 72, 66, 72, 72, 80), Circle(50, 76, 3)), P.Gold);
        }),
        I("icon_drone", c =>
        {
            c.Shape(Union(Seg(24, 36, 76, 64, 3.5f), Seg(76, 36, 24, 64, 3.5f)), P.SteelDark, 2.5f);
            foreach (var (x, y) in new[] { (22f, 32f), (78f, 32f), (22f, 62f), (78f, 62f) })
            {
                // The rotor disc is translucent, so the arm painted earlier shows through it,
                // while the solid hub goes on top.
                c.Fill(Ellipse(x, y, 17, 5), P.Grey.WithA(0.55f));
                c.Flat(Circle(x, y, 3.5f), P.Ink);
            }
            c.Shape(Rect(36, 40, 64, 60, 9), P.Orange, 3f);
            c.Flat(Circle(50, 50, 5), P.Ink);
            c.Shape(Rect(42, 66, 58, 84, 3), P.Brass, 2.5f);
        }),
        I("icon_workbench", c =>
        {
            c.Shape(Union(Rect(6, 50, 94, 62, 3), Rect(12, 58, 22, 94, 2), Rect(78, 58, 88, 94, 2)), P.Wood, 3f);
            c.Flat(Rect(18, 74, 82, 80, 1), P.WoodDark);
            c.Shape(Union(Rect(12, 36, 32, 50, 3), Rect(18, 28, 26, 36, 1)), P.Cyan.Darken(0.35f), 2.5f);
            // The hammer head's tilt of -37 matches its handle: the shaft rises 24 over 32 units
            // of x, an angle of about 36.9 degrees. Turning the handle means working out this
            // angle again.
            c.Shape(Union(Seg(48, 46, 80, 22, 3.5f), Box(80, 22, 12, 6, 2, -37)), P.SteelDark, 2.5f);
            // The grip follows the lower part of the same shaft and is slightly thicker, 4.2
            // against 3.5, so it covers the steel beneath it.
            c.Shape(Seg(48, 46, 62, 35, 4.2f), P.Wood.Darken(0.1f), 2f, false);
        }),
    ];

    // ---- Research (UI/upgrade) ----

    private static readonly Col[] PickTiers = [Col.Hex(0xA0774E), P.Steel, P.Gold, P.Cyan];

    /// <summary>
    /// Returns 15 definitions in a new list: seven for the research lines and then a pickaxe and a
    /// weapon for each of four tiers. The tier loop indexes PickTiers, so raising its limit needs
    /// another colour there and another case in Gun.
    /// </summary>
    public static List<SpriteDef> Research()
    {
        var l = new List<SpriteDef>
        {
            I("icon_pickaxe", c =>
            {
                c.Shape(Poly(3, 8, 94, 20, 70, 44, 66, 56, 94), Col.Hex(0x8B8378), 3f);
                Pickaxe(c, P.Steel);
            }),
            I("icon_weaponspeed", c =>
            {
                c.Flat(Union(Seg(2, 30, 14, 30, 3), Seg(2, 42, 14, 42, 3)), P.White.WithA(0.9f));
                // Uses the first tier's drawing on this canvas, so any change to the pistol in Gun
                // shows here as well. The bolt comes afterwards and lies on top.
                Gun(c, 1);
                c.Shape(Poly(2, 70, 56, 94, 56, 82, 74, 92, 74, 66, 96, 74, 78, 64, 78), P.Yellow, 2.5f);
            }),
            I("icon_residentincome", c =>
            {
                c.Shape(Union(Circle(38, 30, 15), Rect(16, 48, 60, 92, 16)), P.Rose);
                Kit.Coin(c, 70, 64, 22);
                c.Flat(Poly(0, 70, 8, 82, 24, 74, 24, 74, 36, 66, 36, 66, 24, 58, 24), P.Green, 2f);
            }),
            I("icon_residentspeed", c =>
            {
                c.Flat(Union(Seg(6, 44, 22, 44, 3), Seg(4, 58, 20, 58, 3), Seg(8, 72, 24, 72, 3)), P.White.WithA(0.85f));
                // The figure is one union of limbs that share joints: the hip at (44, 66) belongs
                // to three segments and the front knee at (62, 76) to two. Move a joint in all of
                // its segments or the body comes apart.
                c.Shape(Union(Seg(52, 44, 44, 66, 7), Seg(44, 66, 30, 88, 6), Seg(44, 66, 62, 76, 6), Seg(62, 76, 66, 92, 6),
                    Seg(50, 46, 32, 54, 5), Seg(52, 46, 70, 56, 5)), P.Teal);
                c.Shape(Circle(58, 26, 12), P.Skin);
            }),
            I("icon_weapondamage", c =>
            {
                c.Fill(Star(50, 50, 46, 24, 10), P.Orange.WithA(0.95f));
                c.Fill(Star(50, 50, 32, 18, 10, -72), P.Yellow);
                c.Shape(Union(Rect(40, 34, 60, 80, 3), Ellipse(50, 34, 10, 18)), P.Brass, 3f, true, 16, 80);
                c.Flat(Rect(40, 66, 60, 70, 0), Col.Hex(0x8C6B1E));
            }),
            I("icon_workercapacity", c =>
            {
                c.Shape(Rect(20, 28, 80, 92, 12), P.Orange, 3f);
                c.Flat(Rect(28, 56, 72, 84, 6), P.Orange.Darken(0.2f));
                c.Shape(Rect(30, 8, 56, 30, 2), Col.Hex(0xC79B6A), 2.5f);
                c.Shape(Rect(50, 14, 74, 32, 2), Col.Hex(0xB8875A), 2.5f);
                c.Flat(Union(Seg(28, 40, 72, 40, 2.5f)), P.Ink.Lighten(0.3f));
                // The cross is centred on (50, 70), the middle of the pocket that spans x 28 to 72
                // and y 56 to 84.
                c.Flat(Union(Box(50, 70, 9, 3, 1), Box(50, 70, 3, 9, 1)), P.White);
            }),
            I("icon_workerspeed", c =>
            {
                c.Flat(Union(Seg(4, 50, 22, 50, 3), Seg(8, 64, 26, 64, 3), Seg(12, 78, 30, 78, 3)), P.White.WithA(0.85f));
                c.Shape(Union(Rect(34, 30, 60, 76, 6), Rect(34, 62, 90, 82, 9)), Col.Hex(0x6B4A32), 3f);
                c.Flat(Rect(34, 80, 92, 88, 3), P.Ink);
                // The term y - 36 is negative above y 36, so only the upper half of the circle
                // remains, from y 12 to 36. The brim painted next spans 34 to 40 and hides the cut
                // edge.
                c.Shape(Inter(Circle(50, 36, 24), (x, y) => y - 36), P.Yellow, 3f);
                c.Flat(Rect(22, 34, 78, 40, 3), P.Yellow.Darken(0.2f));
            }),
        };
        for (int t = 1; t <= 4; t++)
        {
            // A for loop has one variable shared by all its lambdas, and these run only when a
            // sprite is painted. Capturing t would make them all see 5, and PickTiers[4] would be
            // out of range. The copy keeps each pass's own value, while the names can use t
            // because they are built at once.
            int tier = t;
            l.Add(I("icon_pickaxe_" + t, c => Pickaxe(c, PickTiers[tier - 1])));
            l.Add(I("icon_weaponspeed_" + t, c => Gun(c, tier)));
        }
        return l;
    }

    /// <summary>
    /// Paints at fixed coordinates on the caller's canvas, so it works alone for the tier icons and
    /// over the rock in icon_pickaxe. The head covers the top of the shaft, and the highlight is
    /// translucent white so that it suits any head colour.
    /// </summary>
    private static void Pickaxe(Canvas c, Col head)
    {
        c.Shape(Seg(30, 88, 62, 30, 5), P.Wood, 3f);
        c.Shape(Union(Poly(3, 20, 34, 56, 14, 92, 44, 60, 28)), head, 3f);
        c.Flat(Poly(0, 52, 20, 58, 17, 64, 24), P.White.WithA(0.5f));
    }

    /// <summary>The four weapon tiers: pistol, shotgun, rifle, laser gun.</summary>
    private static void Gun(Canvas c, int tier)
    {
        // Callers here pass 1 to 4. The last branch is a default, so any other number would also
        // get the fourth weapon instead of an error.
        switch (tier)
        {
            case 1:
                c.Shape(Union(Rect(18, 32, 84, 50, 5), Box(36, 68, 10, 22, 4, 14)), P.Ink.Lighten(0.3f), 3f);
                c.Flat(Rect(60, 36, 80, 40, 1), P.Steel);
                c.Flat(Ring(52, 56, 7, 2), P.Ink.Lighten(0.3f));
                break;
            case 2:
                c.Shape(Union(Rect(6, 38, 94, 48, 3), Rect(6, 48, 60, 54, 2)), P.SteelDark, 3f);
                c.Shape(Poly(4, 44, 44, 60, 44, 44, 80, 22, 76), P.Wood, 3f);
                c.Shape(Rect(64, 48, 84, 56, 3), P.Wood, 2.5f);
                break;
            case 3:
                c.Shape(Union(Rect(4, 40, 96, 48, 2), Rect(30, 36, 72, 54, 3)), P.Olive.Darken(0.1f), 3f);
                c.Shape(Poly(4, 14, 46, 32, 46, 28, 76, 6, 70), P.Olive, 3f);
                c.Shape(Rect(48, 54, 58, 78, 2), P.Ink.Lighten(0.25f), 2.5f);
                c.Shape(Rect(40, 24, 64, 34, 4), P.Ink.Lighten(0.2f), 2.5f);
                break;
            default:
                // The beam is painted before the body and barrel, which cover it up to x 90, so
                // only its tip from 90 to 98 shows in front of the muzzle.
                c.Fill(Rect(70, 40, 98, 46, 3), P.Cyan.WithA(0.8f), 4 * c.Scale);
                c.Shape(Union(Rect(12, 34, 74, 54, 9), Box(30, 70, 9, 18, 4, 14)), Col.Hex(0xE6EDF2), 3f);
                c.Flat(Union(Ring(50, 44, 7, 3), Rect(18, 40, 34, 48, 3)), P.Cyan);
                c.Flat(Rect(74, 40, 90, 48, 3), P.Cyan);
                break;
        }
    }

    // ---- Advert offers (UI/ad_icon) ----

    private static readonly (Col Beret, Col Outfit)[] MercLooks =
    [
        (P.Beret, P.Olive), (Col.Hex(0x2F4A8A), Col.Hex(0x48566A)), (Col.Hex(0x222222), Col.Hex(0x6A5A48)),
        (P.Gold.Darken(0.1f), Col.Hex(0x3C5E46)), (P.Purple, Col.Hex(0x2E3440)),
    ];

    /// <summary>
    /// Returns 19 definitions in a new list: a small and a big portrait for each of five mercenary
    /// looks, then nine offer icons.
    /// </summary>
    public static List<SpriteDef> AdIcons()
    {
        var l = new List<SpriteDef>();
        // The range 0 to 4 matches the five entries of MercLooks, which Mercenary indexes without
        // a check. Add a look there before raising the limit.
        for (int i = 0; i <= 4; i++)
        {
            // Copied for the same reason as tier in Research: the lambdas run after the loop, when
            // i is already 5, which lies outside MercLooks.
            int look = i;
            // Look 0 has no number in its name, so the results are workerAD and workerAD_big for
            // it, but workerAD_2 and workerAD_big_2 for look 2.
            string suffix = i == 0 ? "" : "_" + i;
            l.Add(new("workerAD" + suffix, 96, 96, c => Mercenary(c, look, false), Margin: 4f));
            l.Add(new("workerAD_big" + suffix, 192, 192, c => Mercenary(c, look, true), Margin: 4f));
        }
        l.Add(I("ad_truck", c =>
        {
            c.Shape(Rect(4, 26, 62, 72, 4), P.Orange, 3f);
            c.Shape(Poly(4, 62, 40, 84, 40, 96, 56, 96, 72, 62, 72), P.Red, 3f);
            c.Flat(Poly(2, 68, 44, 82, 44, 90, 56, 68, 56), P.Sky);
            // The wheels go over the lower edge of both the load bed and the cab, which end at y
            // 72, so they are painted after them.
            c.Shape(Union(Circle(22, 76, 10), Circle(76, 76, 10)), P.Ink.Lighten(0.15f), 2.5f);
            c.Flat(Union(Circle(22, 76, 4), Circle(76, 76, 4)), P.Steel);
            c.Flat(Union(Rect(12, 36, 26, 46, 2), Rect(30, 36, 44, 46, 2), Rect(20, 50, 34, 60, 2)), P.Steel);
        }));
        l.Add(I("ad_speed", c =>
        {
            c.Flat(Union(Seg(2, 40, 18, 40, 3), Seg(4, 54, 20, 54, 3), Seg(8, 68, 24, 68, 3)), P.White.WithA(0.9f));
            c.Shape(Poly(4, 20, 26, 54, 20, 52, 42, 74, 52, 92, 64, 94, 80, 30, 80, 26, 64), P.Red, 3f);
            c.Flat(Rect(28, 76, 94, 86, 4), P.White, 2f);
            c.Shape(Poly(3, 44, 34, 70, 6, 66, 28, 86, 18, 70, 40), P.White, 2.5f);
        }));
        l.Add(I("ad_capacity", c =>
        {
            // An exoskeleton: a frame with arms, carrying a tall stack.
            c.Shape(Union(Rect(36, 8, 64, 30, 2), Rect(32, 24, 68, 44, 2)), Col.Hex(0xC79B6A), 2.5f);
            c.Shape(Union(Rect(34, 44, 66, 74, 6), Seg(40, 74, 30, 94, 5), Seg(60, 74, 70, 94, 5)), P.SteelDark.Lighten(0.2f), 3f);
            c.Shape(Union(Seg(34, 48, 18, 36, 5), Seg(66, 48, 82, 36, 5)), P.Orange, 3f);
            c.Flat(Circle(50, 58, 7), P.Cyan);
        }));
        l.Add(I("ad_airdrop", c =>
        {
            c.Shape(Inter(Circle(50, 40, 38), (x, y) => y - 36), P.Red, 3f);
            // The stripes are boxes centred at x 34, 50 and 66, cut with the same half circle as
            // the canopy so that their ends follow its curve. The canopy's circle and its cut at y
            // 36 appear in both calls and must stay equal.
            for (int i = 0; i < 3; i++) c.Flat(Inter(Box(34 + i * 16, 20, 4, 20), Inter(Circle(50, 40, 38), (x, y) => y - 36)), P.White);
            c.Flat(Union(Seg(14, 38, 38, 66, 1.5f), Seg(86, 38, 62, 66, 1.5f), Seg(50, 38, 50, 64, 1.5f)), P.Cream);
            // The crate starts at y 62 and the cords end between 64 and 66, so painting it after
            // them hides their ends.
            c.Shape(Rect(32, 62, 68, 94, 4), P.Wood, 3f);
            c.Flat(Union(Seg(34, 64, 66, 92, 2.5f), Seg(66, 64, 34, 92, 2.5f)), P.WoodDark);
        }));
        l.Add(I("ad_scrapworker", c =>
        {
            c.Shape(Union(Rect(26, 50, 74, 92, 14)), Col.Hex(0xA08F62), 3f);
            c.Flat(Rect(34, 58, 66, 78, 4), P.SteelDark);
            c.Shape(Circle(50, 36, 16), P.Skin);
            // The helmet is the part of a circle above y 30. Its radius is 18 against the head's
            // 16 and its centre lies 4 higher, so it covers the top of the head with a small rim.
            c.Shape(Inter(Circle(50, 32, 18), (x, y) => y - 30), P.SteelDark.Lighten(0.2f), 3f);
            c.Shape(Union(Seg(78, 30, 78, 90, 3.5f), Poly(2, 70, 22, 90, 22, 86, 34, 74, 34)), P.Steel, 2.5f);
        }));
        l.Add(I("ad_turret", c =>
        {
            c.Shape(Poly(3, 20, 92, 80, 92, 70, 66, 30, 66), P.SteelDark, 3f);
            c.Shape(Rect(30, 40, 70, 68, 10), P.Olive, 3f);
            c.Shape(Union(Rect(64, 44, 96, 52, 2), Rect(64, 56, 96, 64, 2)), P.Ink.Lighten(0.25f), 2.5f);
            c.Flat(Circle(44, 52, 5), P.Red);
            c.Flat(Poly(0, 20, 92, 28, 92, 24, 84), P.Yellow);
        }));
        l.Add(I("ad_skipbuild", c =>
        {
            c.Shape(Union(Rect(22, 6, 78, 16, 4), Rect(22, 84, 78, 94, 4)), P.Wood, 2.5f);
            // The points go once round the glass, down the right side and up the left, with a
            // waist 8 wide at y 50. Keep them in that order, since swapping two would make the
            // outline cross itself.
            c.Shape(Poly(4, 28, 16, 72, 16, 54, 50, 72, 84, 28, 84, 46, 50), Col.Hex(0xDDEBF3), 3f);
            c.Flat(Union(Poly(0, 34, 20, 66, 20, 50, 44), Poly(0, 50, 60, 64, 80, 36, 80)), P.Gold);
            // Two equal arrowheads, the second shifted 16 to the right, so change both by the same
            // amount.
            c.Shape(Union(Poly(2, 58, 46, 76, 58, 58, 70), Poly(2, 74, 46, 92, 58, 74, 70)), P.Green, 2.5f);
        }));
        l.Add(I("ad_buildslot", c =>
        {
            c.Shape(Rect(10, 30, 68, 88, 8), P.SlateLight, 3f);
            c.Flat(Rect(18, 38, 60, 80, 5), P.SlateDark);
            // The plus is centred on (39, 59), the exact middle of the inner panel that spans x 18
            // to 60 and y 38 to 80.
            c.Shape(Union(Box(39, 59, 13, 4, 2), Box(39, 59, 4, 13, 2)), P.Green, 2f, false);
            // The handle rises 26 over 26 units of x, so the head is turned by -45 to stand square
            // on it. The grip painted next lies on the same line from (60, 44) to (72, 32).
            c.Shape(Union(Seg(60, 44, 86, 18, 4), Box(86, 18, 11, 6, 2, -45)), P.Steel, 2.5f);
            c.Shape(Seg(60, 44, 72, 32, 4.6f), P.Wood, 2f, false);
        }));
        l.Add(I("ad_offline", c =>
        {
            // Cutting the second circle out of the first leaves a crescent open to the upper
            // right. The centres are about 18.9 apart, so the moon is about 30 - (26 - 18.9) =
            // 22.9 thick at its widest point.
            c.Shape(Sub(Circle(40, 40, 30), Circle(56, 30, 26)), P.Yellow, 3f);
            c.Flat(Union(Star(74, 20, 7, 3, 4), Star(86, 42, 5, 2, 4)), P.White);
            Kit.Coin(c, 58, 72, 16);
            Kit.Coin(c, 78, 80, 14);
        }));
        return l;
    }

    /// <summary>
    /// Paints one portrait for both sizes from a single set of coordinates. The look must be 0 to
    /// 4, or the array access throws. The order runs from back to front: body, straps, neck, head,
    /// face, then the beret over the top of the head.
    /// </summary>
    private static void Mercenary(Canvas c, int look, bool big)
    {
        var (beret, outfit) = MercLooks[look];
        c.Shape(Rect(18, 64, 82, 100, 18), outfit, 3f);
        // Both straps end at (50, 84), forming a V on the chest, and take a darker shade of the
        // outfit so that they fit every look.
        c.Flat(Union(Seg(30, 66, 50, 84, 3), Seg(70, 66, 50, 84, 3)), outfit.Darken(0.3f));
        c.Shape(Rect(42, 52, 58, 68, 4), P.Skin.Darken(0.1f), 2f, false);
        c.Shape(Circle(50, 40, 22), P.Skin);
        c.Flat(Union(Circle(42, 42, 2.8f), Circle(58, 42, 2.8f)), P.Ink);
        c.Flat(Rect(40, 52, 60, 55, 1.5f), P.Ink.Lighten(0.2f));
        c.Shape(Union(Ellipse(46, 22, 28, 11), Circle(66, 20, 5)), beret, 3f);
        // Only the 192 pixel version gets these two lines at the sides of the face, mirrored about
        // x 50. Everything else is the same in both sizes.
        if (big) c.Flat(Union(Seg(24, 36, 34, 44, 2.5f), Seg(76, 36, 66, 44, 2.5f)), P.Ink.WithA(0.6f));
    }
}

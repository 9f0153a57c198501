/*
 * Builds the popups' sprites as definitions: a name, a size in pixels and a function that draws on
 * a Canvas. Nothing is painted here; the main program collects the lists by atlas and hands them
 * to AtlasWriter. Drawing functions work in canvas units, with a height of 100 and a width that
 * follows the aspect ratio, and y grows downwards. Later calls paint over earlier ones, so the
 * order of statements is the layering. The classes of picture share only read-only colour tables,
 * so each picture depends solely on its own arguments.
 */
using static Burrowkeeps.Tools.SpriteGen.S;

namespace Burrowkeeps.Tools.SpriteGen;

/// <summary>
/// The popups' pictures: shop goods, switches and stars in the kit atlas, the room and weapon
/// previews, one face per resident look, the speakers' portraits and the popups' big pictures.
/// </summary>
public static class Popups
{
    // ---- Kit additions (UI/Window) ----

    public static IEnumerable<SpriteDef> WindowSprites()
    {
        for (int n = 2; n <= 4; n++)
        {
            // The copy is needed because a for loop has one variable for all its passes. The
            // drawing functions run after the loop has ended, so capturing n itself would make
            // every heap draw with n = 5.
            int k = n;
            yield return new("Diamond0" + k, 160, 160, c => GemHeap(c, k));
        }
        for (int n = 1; n <= 3; n++)
        {
            int k = n;
            yield return new("boostBox_" + k, 160, 160, c => TicketPack(c, k));
            yield return new("timewarp" + k, 160, 160, c => TimeWarp(c, k));
        }
        yield return new("star", 72, 72, c => c.Shape(Star(50, 52, 44, 20, 5, round: 3), P.Gold, 3f, true, 8, 92));
        // Uses the same geometry as the lit star, so one can replace the other in place without
        // shifting. Change both together.
        yield return new("star_off", 72, 72, c => c.Shape(Star(50, 52, 44, 20, 5, round: 3), P.SlateLight, 3f, true, 8, 92));
        yield return new("spinner", 96, 96, c =>
        {
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                // The angle grows clockwise on screen, starting at the right. Dots swell from
                // radius 5 to 11.3 and their opacity climbs from 0.25 to 0.88, which makes a trail
                // with dot 7 as its head.
                c.Flat(Circle(50 + MathF.Cos(a) * 34, 50 + MathF.Sin(a) * 34, 5 + i * 0.9f), P.White.WithA(0.25f + i * 0.09f));
            }
        });
        yield return new("switch_on", 120, 64, c =>
        {
            // At 120 × 64 pixels the canvas is 187.5 units wide, so the right end is taken from
            // UW, not from 100. The track spans y 8 to 90, whose middle is 49; that is why the
            // knob sits at UH / 2 - 1.
            c.Shape(Rect(4, 8, c.UW - 4, c.UH - 10, 40), P.Green, 2.6f, true, 8, c.UH - 10);
            c.Shape(Circle(c.UW - 30, c.UH / 2 - 1, 22), P.White, 2.4f);
        });
        yield return new("switch_off", 120, 64, c =>
        {
            c.Shape(Rect(4, 8, c.UW - 4, c.UH - 10, 40), P.Grey.Darken(0.2f), 2.6f, true, 8, c.UH - 10);
            // The knob is 30 units from the left end, mirroring the 30 units from the right in
            // switch_on. The two pictures must keep the same inset for the knob to travel evenly.
            c.Shape(Circle(30, c.UH / 2 - 1, 22), P.Cream, 2.4f);
        });
        yield return new("icon_sound", 96, 96, c =>
        {
            c.Shape(Poly(3, 14, 38, 32, 38, 54, 18, 54, 82, 32, 62, 14, 62), P.White, 3f);
            // The functions given to Inter act as cutting lines: points where the value is
            // negative are kept. With 58 - x, a point at x = 70 gives -12 and stays, so only the
            // right-hand arcs of the rings remain as sound waves.
            c.Flat(Union(Inter(Ring(54, 50, 18, 4), (x, y) => 58 - x), Inter(Ring(54, 50, 32, 4), (x, y) => 60 - x)), P.White);
        });
        yield return new("icon_music", 96, 96, c =>
        {
            c.Shape(Union(Ellipse(30, 76, 14, 11), Ellipse(72, 66, 14, 11), Rect(38, 16, 45, 76, 2), Rect(80, 8, 87, 66, 2), Poly(2, 38, 16, 87, 6, 87, 22, 38, 32)), P.White, 3f);
        });
        yield return new("icon_language", 96, 96, c => Globe(c, 50, 50, 40));
        yield return new("podium", 320, 120, c =>
        {
            float w = c.UW, h = c.UH;
            // The shadow comes first so that the body covers its upper part. The final argument is
            // multiplied by c.Scale by hand, while the coordinates are passed in plain canvas
            // units.
            c.Fill(Ellipse(w / 2, h - 16, w / 2 - 6, 12), new Col(0, 0, 0, 0.35f), 4f * c.Scale);
            c.Shape(Union(Rect(16, 26, w - 16, h - 22, 4), Ellipse(w / 2, h - 22, w / 2 - 16, 10)), P.SlateLight, 2.6f, true, 20, h - 12);
            c.Shape(Ellipse(w / 2, 26, w / 2 - 16, 14), P.Slate.Lighten(0.35f), 2.6f, false);
        });
        yield return new("burst", 256, 256, c =>
        {
            for (int i = 0; i < 12; i++)
            {
                // Rays start 30 degrees apart and are 0.16 radians wide, about 9 degrees, leaving
                // clear gaps. Their length of 60 exceeds the half-width of 50, so rays near the
                // axes run off the picture instead of ending inside it.
                float a = i * MathF.PI / 6f, b = a + 0.16f;
                c.Flat(Poly(0, 50, 50, 50 + MathF.Cos(a) * 60, 50 + MathF.Sin(a) * 60, 50 + MathF.Cos(b) * 60, 50 + MathF.Sin(b) * 60), P.White.WithA(0.35f));
            }
        });
    }

    /// <summary>
    /// Draws the heap for levels 2 to 4, the range WindowSprites passes in. The chest is painted
    /// before the gems so that they overlap its rim. Any level without its own arm gets the
    /// seven-gem layout, and from 4 upwards the chest as well.
    /// </summary>
    private static void GemHeap(Canvas c, int level)
    {
        if (level >= 4)
        {
            // A chest brimming with gems.
            c.Shape(Rect(14, 52, 86, 92, 6), P.Wood, 3f, true, 52, 92);
            c.Flat(Union(Rect(14, 62, 86, 68, 1), Rect(46, 52, 54, 92, 1)), P.Gold);
        }
        var gems = level switch
        {
            2 => new[] { (36f, 62f, 20f), (64f, 62f, 20f), (50f, 44f, 22f) },
            3 => new[] { (24f, 70f, 17f), (50f, 72f, 18f), (76f, 70f, 17f), (36f, 50f, 18f), (64f, 50f, 18f), (50f, 30f, 20f) },
            _ => new[] { (22f, 46f, 15f), (40f, 42f, 16f), (60f, 42f, 16f), (78f, 46f, 15f), (32f, 26f, 16f), (52f, 22f, 18f), (70f, 28f, 15f) },
        };
        foreach (var (x, y, r) in gems) Kit.Gem(c, x, y, r);
        c.Flat(Star(82, 18, 9, 2.5f, 4), P.White);
    }

    private static void TicketPack(Canvas c, int level)
    {
        for (int i = 0; i < level + 1; i++)
        {
            // Centres the fan on x = 50 and tilts each ticket by its distance from the middle.
            // Level 1 has two tickets at x 44 and 56, turned -6 and 6 degrees; level 3 has four,
            // from x 32 at -18 to x 68 at 18. Dividing by 2f matters: whole-number division would
            // push odd levels off centre.
            float cx = 50 + (i - level / 2f) * 12, cy = 56 - i * 4, deg = (i - level / 2f) * 12;
            var body = Box(cx, cy, 34, 22, 5, deg);
            c.Shape(body, P.Gold, 2.6f, true, cy - 22, cy + 22);
            c.Flat(Move(Star(0, 0, 11, 4.5f, 5), cx - 8, cy), P.White);
            c.Flat(Box(cx + 14, cy, 1.5f, 14, 1, deg), Col.Hex(0xA86F10));
        }
        // The pack's band.
        c.Shape(Rect(18, 74, 82, 90, 4), P.Purple, 2.4f, true, 74, 90);
    }

    private static void TimeWarp(Canvas c, int level)
    {
        c.Shape(Circle(46, 54, 34), P.White, 3f);
        c.Flat(Ring(46, 54, 28, 2.5f), P.Cyan);
        c.Flat(Union(Seg(46, 54, 46, 34, 4), Seg(46, 54, 60, 62, 4)), P.Ink);
        c.Flat(Circle(46, 54, 4.5f), P.Red);
        c.Shape(Rect(40, 12, 52, 20, 3), P.Grey, 2f);
        // Gold arrows sweeping forward: one more per level.
        for (int i = 0; i < level; i++)
        {
            // Arrows sit at y 26, 48 and 70, and each reaches 20 units below its y. The third ends
            // at 90; a fourth would end at 112, beyond the canvas, so more levels need a tighter
            // step.
            float y = 26 + i * 22;
            c.Shape(Poly(2, 70, y, 84, y, 84, y - 8, 98, y + 6, 84, y + 20, 84, y + 12, 70, y + 12), P.Gold, 2.4f);
        }
    }

    /// <summary>
    /// Shared by the language icon and the big globe picture. Every position and radius of the land
    /// is a fraction of r, so the drawing scales as a whole; only the line widths stay fixed.
    /// </summary>
    public static void Globe(Canvas c, float cx, float cy, float r)
    {
        c.Shape(Circle(cx, cy, r), Col.Hex(0x3D8FD8), 3f, true, cy - r, cy + r);
        // The three land masses stay within about three quarters of r from the centre, so they
        // need no clipping to the sea. Moving one outwards would require an Inter with the circle.
        c.Flat(Union(Ellipse(cx - r * 0.3f, cy - r * 0.2f, r * 0.38f, r * 0.28f), Ellipse(cx + r * 0.25f, cy + r * 0.35f, r * 0.32f, r * 0.24f),
            Ellipse(cx + r * 0.35f, cy - r * 0.35f, r * 0.18f, r * 0.13f)), Col.Hex(0x5CC46B));
        // Clipping to the circle cuts off the outer half of the rim line, which would otherwise
        // spill over the outline.
        c.Flat(Inter(Union(Ring(cx, cy, r * 0.999f, 1.2f), Seg(cx - r, cy, cx + r, cy, 1.2f)), Circle(cx, cy, r)), P.White.WithA(0.35f));
    }

    // ---- Room previews (BigUI/house_preview): the rooms in table order, cut away ----

    private static readonly (string Type, uint Wall, uint Floor, uint Accent)[] Rooms =
    [
        ("House", 0xD8C3A0, 0x8A6A4A, 0xB07A4A), ("Garage", 0x8D939A, 0x5C6168, 0xF2C230), ("BedRoom", 0x9DB4CB, 0x6E5B4B, 0xD98BA0),
        ("Kitchen", 0xD3E3C4, 0xB9A58A, 0x3FA7A0), ("PowerRoom", 0x3E5E66, 0x2E3D42, 0xF2C230), ("Workshop", 0xB4744C, 0x5A4636, 0x9AA7B4),
        ("Institute", 0xE1E9EC, 0x9FB1B8, 0x4FE3FF),
    ];

    public static List<SpriteDef> HousePreviews()
    {
        var l = new List<SpriteDef>();
        for (int i = 0; i < Rooms.Length; i++)
        {
            var room = Rooms[i];
            // The number comes from the row's position, so the first row becomes house01 and the
            // seventh house07. Inserting or reordering rows in Rooms therefore renames pictures.
            // Formatting happens at once, so i is safe to use here, and the lambda captures only
            // the row.
            l.Add(new(string.Format(System.Globalization.CultureInfo.InvariantCulture, "house{0:00}", i + 1), 320, 240, c => RoomPicture(c, room)));
        }
        return l;
    }

    private static void RoomPicture(Canvas c, (string Type, uint Wall, uint Floor, uint Accent) room)
    {
        float w = c.UW, h = c.UH; // about 133 × 100
        var wall = Col.Hex(room.Wall);
        var floor = Col.Hex(room.Floor);
        var accent = Col.Hex(room.Accent);
        var earth = Col.Hex(0x5E4530);
        // Earth around the cut-away box, the back wall, side walls in perspective, the floor.
        c.Shape(Rect(2, 4, w - 2, h - 4, 10), earth, 2.6f, true, 4, h - 4);
        // Fills the whole interior, but the side walls, back wall and floor then cover nearly all
        // of it. What stays visible is the strip between y 14 and 24, which reads as the ceiling.
        c.Flat(Rect(14, 14, w - 14, h - 22, 3), wall.Darken(0.1f));
        // The inner corners (28, 24) and (28, h - 32) are also corners of the back wall and the
        // floor, and the right wall mirrors them. Moving one corner means changing all these
        // shapes, or gaps open between them.
        c.Flat(Poly(0, 14, 14, 28, 24, 28, h - 32, 14, h - 22), wall.Darken(0.25f));
        c.Flat(Poly(0, w - 14, 14, w - 28, 24, w - 28, h - 32, w - 14, h - 22), wall.Darken(0.25f));
        c.Flat(Rect(28, 24, w - 28, h - 32, 2), wall);
        c.Flat(Poly(0, 14, h - 22, 28, h - 32, w - 28, h - 32, w - 14, h - 22), floor);
        c.Flat(Rect(14, h - 22, w - 14, h - 14, 2), floor.Darken(0.3f));
        // A ceiling lamp's warm pool.
        c.Fill(Ellipse(w / 2, 40, 30, 18), Col.Hex(0xFFD9A0).WithA(0.35f), 10f * c.Scale);
        c.Flat(Union(Seg(w / 2, 24, w / 2, 30, 1), Ellipse(w / 2, 32, 6, 3)), Col.Hex(0xFFE7B0));
        // With h = 100 this is y = 68, the line where back wall and floor meet. Furniture is
        // measured upwards from it, so fy - 20 is a point 20 units above the floor.
        float fy = h - 32; // floor line
        switch (room.Type)
        {
            case "House": // sofa, table, picture
                c.Shape(Union(Rect(34, fy - 20, 72, fy, 4), Rect(32, fy - 30, 74, fy - 16, 5)), P.Teal, 2f);
                c.Shape(Rect(82, fy - 14, 104, fy - 10, 1), accent, 1.6f);
                c.Flat(Union(Rect(86, fy - 10, 88, fy, 0), Rect(98, fy - 10, 100, fy, 0)), accent.Darken(0.3f));
                c.Shape(Rect(82, 34, 102, 50, 1), P.Sky, 1.6f);
                break;
            case "Garage": // car and hazard stripes
                for (int k = 0; k < 6; k++) c.Flat(Poly(0, 30 + k * 14, 24, 38 + k * 14, 24, 34 + k * 14, 32, 26 + k * 14, 32), accent);
                c.Shape(Union(Rect(38, fy - 18, 96, fy - 6, 5), Rect(50, fy - 28, 84, fy - 16, 5)), P.Red, 2f);
                c.Flat(Union(Circle(50, fy - 5, 6), Circle(84, fy - 5, 6)), P.Ink);
                c.Flat(Rect(54, fy - 26, 80, fy - 19, 2), P.Sky);
                break;
            case "BedRoom": // two beds
                for (int k = 0; k < 2; k++)
                {
                    // The beds cover x 34 to 64 and 70 to 100, which fits both within the back
                    // wall, from 28 to about 105.
                    float x = 34 + k * 36;
                    c.Shape(Rect(x, fy - 12, x + 30, fy, 2), P.Wood, 1.8f);
                    c.Flat(Rect(x + 2, fy - 16, x + 28, fy - 10, 2), k == 0 ? accent : P.Denim);
                    c.Flat(Rect(x + 2, fy - 18, x + 10, fy - 13, 2), P.White);
                }
                break;
            case "Kitchen": // counter, stove, fridge
                c.Shape(Rect(32, fy - 16, 84, fy, 2), accent, 1.8f);
                c.Flat(Rect(32, fy - 18, 84, fy - 15, 1), P.Cream);
                c.Flat(Union(Circle(46, fy - 19, 3), Circle(58, fy - 19, 3)), P.Ink);
                c.Shape(Rect(88, fy - 36, 104, fy, 3), P.White, 1.8f);
                c.Flat(Rect(90, fy - 24, 102, fy - 23, 0), P.Grey);
                break;
            case "PowerRoom": // generator and batteries
                c.Shape(Rect(32, fy - 24, 70, fy, 3), P.Steel, 1.8f);
                c.Flat(Poly(1, 54, fy - 20, 46, fy - 10, 52, fy - 10, 48, fy - 2, 58, fy - 14, 52, fy - 14), accent);
                for (int k = 0; k < 3; k++) c.Shape(Rect(78 + k * 9, fy - 16, 85 + k * 9, fy, 2), P.Yellow, 1.5f);
                break;
            case "Workshop": // workbench with tools
                c.Shape(Rect(32, fy - 16, 96, fy - 11, 1), P.Wood, 1.8f);
                c.Flat(Union(Rect(36, fy - 11, 39, fy, 0), Rect(89, fy - 11, 92, fy, 0)), P.WoodDark);
                c.Flat(Union(Seg(44, 30, 44, 50, 1.6f), Seg(54, 30, 58, 48, 1.6f), Seg(66, 30, 66, 46, 1.6f)), accent);
                c.Shape(Gear(80, 40, 8, 7, 2), P.Brass, 1.4f);
                break;
            // Also catches any type without a case of its own, so a new row in Rooms draws the
            // institute's furniture in its own colours until a case is added.
            default: // Institute: screens and a flask
                c.Shape(Rect(32, fy - 14, 96, fy, 2), P.White, 1.8f);
                c.Shape(Rect(38, 32, 62, 48, 2), P.Ink, 1.6f);
                c.Flat(Path(1.2f, 41, 44, 46, 38, 51, 42, 58, 35), accent);
                c.Shape(Union(Rect(76, fy - 30, 80, fy - 22, 1), Poly(1, 76, fy - 23, 80, fy - 23, 88, fy - 14, 68, fy - 14)), accent, 1.4f);
                break;
        }
    }

    // ---- Weapon previews (BigUI/weapon_preview) ----

    public static List<SpriteDef> WeaponPreviews() =>
    [
        new("gun_show_1", 320, 200, c => // pistol
        {
            // All weapon pictures are 320 × 200 pixels, so the canvas is 160 units wide and x may
            // go well past 100.
            c.Shape(Union(Rect(30, 30, 100, 46, 4), Box(46, 64, 9, 20, 4, 14)), P.SteelDark, 3f);
            c.Flat(Rect(34, 33, 96, 37, 2), P.Steel);
            c.Flat(Ring(60, 52, 7, 2), P.Ink);
        }),
        new("gun_show_2", 320, 200, c => // shotgun
        {
            c.Shape(Union(Rect(40, 32, 150, 42, 3), Rect(40, 44, 130, 50, 3)), P.SteelDark, 3f);
            c.Shape(Poly(3, 6, 40, 44, 34, 48, 52, 12, 62), P.Wood, 3f);
            c.Shape(Rect(80, 44, 104, 54, 3), P.WoodDark, 2.4f);
        }),
        new("gun_show_3", 320, 200, c => // rifle
        {
            c.Shape(Union(Rect(40, 32, 156, 40, 2), Rect(44, 38, 104, 50, 3)), P.Olive, 3f);
            c.Shape(Poly(3, 6, 36, 46, 34, 46, 52, 10, 60), P.Olive.Darken(0.2f), 3f);
            c.Shape(Box(80, 62, 6, 14, 2, 10), P.Ink.Lighten(0.2f), 2.4f);
            c.Shape(Rect(62, 22, 96, 30, 3), P.Ink.Lighten(0.1f), 2.4f);
        }),
        new("gun_show_4", 320, 200, c => // laser gun
        {
            // The glow must come before the body. It spans x 120 to 160 while the barrel ends at
            // 130, so the barrel hides its near part and the rest shines out in front of the
            // muzzle.
            c.Fill(Ellipse(140, 36, 20, 10), Col.Hex(0x4FE3FF).WithA(0.7f), 14f * c.Scale);
            c.Shape(Union(Rect(30, 28, 130, 48, 9), Box(56, 64, 9, 18, 4, 14)), P.White, 3f);
            c.Flat(Union(Rect(40, 34, 120, 38, 2), Circle(126, 38, 6)), Col.Hex(0x4FE3FF));
            c.Flat(Rect(86, 42, 100, 46, 2), P.Purple);
        }),
    ];

    // ---- Faces (avatar): one per resident look, odd numbers women, even men ----

    private static readonly uint[] Skins = [0xF0C29A, 0xD9A27A, 0xB57A52, 0x8A5A3C, 0xF6D2B5];
    private static readonly uint[] Hairs = [0x3A2A1E, 0x7A4E2A, 0xD9B25A, 0x1E1A18, 0xA8442A, 0x8E8E8E];
    private static readonly uint[] Shirts = [0x3FA7A0, 0xD98BA0, 0xD9C08F, 0x4D6FA3];

    public static List<SpriteDef> Avatars()
    {
        var l = new List<SpriteDef>();
        for (int n = 1; n <= 20; n++)
        {
            // Copied for the same reason as in WindowSprites: without it all twenty faces would be
            // drawn with the loop's final value, 21.
            int k = n;
            l.Add(new("avatar_" + k, 128, 128, c => Face(c, k)));
        }
        return l;
    }

    /// <summary>
    /// Derives the whole look from n, so a number gives the same face on every run. For n = 6: a
    /// man, skin 6 % 5 = 1, hair 14 % 6 = 2, shirt 3 % 4 = 3, and bearded because 6 divides by 3.
    /// Adding or removing a colour changes the remainders and so repaints many existing faces.
    /// </summary>
    private static void Face(Canvas c, int n)
    {
        bool woman = n % 2 == 1;
        var skin = Col.Hex(Skins[n % Skins.Length]);
        // The product is divided in whole numbers, so the index jumps about rather than stepping
        // by one: n = 1 to 5 give 2, 4, 1, 3 and 5. This keeps hair from moving in step with skin.
        var hair = Col.Hex(Hairs[(n * 7 / 3) % Hairs.Length]);
        var shirt = Col.Hex(Shirts[(n / 2) % Shirts.Length]);
        c.Flat(Circle(50, 50, 48), Col.Hex(0x46546C));
        // Slightly smaller than the backdrop's radius of 48, so shoulders and long hair stop 2
        // units short of its edge and leave a rim.
        var clip = Circle(50, 50, 46);
        c.Shape(Inter(Ellipse(50, 100, 40, 26), clip), shirt, 2.4f, false, 76, 100);
        // Long hair goes under the neck and head, which are painted next, so it shows only around
        // them.
        if (woman) c.Shape(Inter(Union(Ellipse(50, 50, 31, 36), Rect(19, 50, 81, 82, 10)), clip), hair, 2.4f, false);
        c.Shape(Rect(43, 66, 57, 80, 4), skin.Darken(0.12f), 0, false);
        c.Shape(Ellipse(50, 50, 24, 27), skin, 2.4f, false, 24, 76);
        // Hair on top: a fringe for women, short or a cap of hair for men, every third man bearded.
        if (woman) c.Flat(Inter(Ellipse(50, 32, 27, 16), (x, y) => y - 40 + MathF.Sin(x * 0.4f) * 2), hair);
        else
        {
            c.Flat(Inter(Ellipse(50, 34, 26, 17), (x, y) => y - 36), hair);
            // Keeps the part of the ellipse below y = 60. It has to come before the mouth, or the
            // beard would cover the smile.
            if (n % 3 == 0) c.Flat(Inter(Ellipse(50, 62, 22, 16), (x, y) => 60 - y), hair);
        }
        c.Flat(Union(Circle(41, 52, 3.2f), Circle(59, 52, 3.2f)), P.Ink);
        c.Flat(Inter(Ring(50, 60, 8, 1.6f), (x, y) => 62 - y), P.Ink.Lighten(0.2f));
        c.Fill(Union(Circle(36, 60, 4), Circle(64, 60, 4)), Col.Hex(0xE07070).WithA(0.3f), 3f * c.Scale);
    }

    // ---- Portraits (UI/portrait): the speakers, from the waist up ----

    public static List<SpriteDef> Portraits() =>
    [
        new("guide", 300, 360, c => Bust(c, Col.Hex(0xF0C29A), Col.Hex(0xA8442A), P.Teal, P.Cream, woman: true, hat: null)),
        new("player", 300, 360, c => Bust(c, Col.Hex(0xD9A27A), Col.Hex(0x3A2A1E), P.Orange, P.Yellow, woman: false, hat: P.Yellow)),
        new("police", 300, 360, c => Bust(c, Col.Hex(0xF6D2B5), Col.Hex(0xD9B25A), Col.Hex(0x2F4A7A), P.Gold, woman: true, hat: Col.Hex(0x1E2E50))),
        new("soldier", 300, 360, c => Bust(c, Col.Hex(0xB57A52), Col.Hex(0x1E1A18), P.Olive, P.SteelDark, woman: false, hat: P.Beret)),
    ];

    /// <summary>
    /// Draws from back to front: coat, collar, long hair, neck, head, hair, features, hat.
    /// Positions are offsets from cx, so the figure stays centred if the width changes. A null hat
    /// means bare-headed.
    /// </summary>
    private static void Bust(Canvas c, Col skin, Col hair, Col coat, Col trim, bool woman, Col? hat)
    {
        float w = c.UW; // about 83 × 100
        float cx = w / 2;
        c.Shape(Union(Ellipse(cx, 96, 38, 30), Rect(cx - 36, 80, cx + 36, 100, 6)), coat, 2.6f, true, 66, 100);
        c.Flat(Poly(0, cx - 8, 68, cx + 8, 68, cx, 84), trim);
        // The head painted over this is 5 units narrower on each side, 17 against 22, and that
        // margin is the hair seen beside the face.
        if (woman) c.Shape(Union(Ellipse(cx, 36, 22, 24), Rect(cx - 21, 36, cx + 21, 66, 8)), hair, 2.6f);
        c.Shape(Rect(cx - 7, 52, cx + 7, 68, 3), skin.Darken(0.12f), 0, false);
        c.Shape(Ellipse(cx, 38, 17, 20), skin, 2.6f, true, 18, 58);
        if (!woman) c.Flat(Inter(Ellipse(cx, 26, 18, 12), (x, y) => y - 28), hair);
        else c.Flat(Inter(Ellipse(cx, 24, 19, 11), (x, y) => y - 30 + MathF.Sin(x * 0.5f) * 1.5f), hair);
        c.Flat(Union(Circle(cx - 6, 40, 2.2f), Circle(cx + 6, 40, 2.2f)), P.Ink);
        c.Flat(Inter(Ring(cx, 46, 5, 1.2f), (x, y) => 47 - y), P.Ink.Lighten(0.2f));
        if (hat is { } h)
        {
            // The hat's colour also selects its shape: P.Yellow gives the hard hat, P.Beret the
            // beret, and any other colour the police cap with its badge. Changing the colour
            // passed by Portraits can therefore change the kind of hat too.
            if (h.Equals(P.Yellow)) c.Shape(Union(Ellipse(cx, 22, 19, 12), Rect(cx - 23, 22, cx + 23, 26, 2)), h, 2.4f); // hard hat
            else if (h.Equals(P.Beret)) c.Shape(Ellipse(cx - 3, 20, 19, 8), h, 2.4f); // beret
            else
            {
                c.Shape(Union(Rect(cx - 17, 12, cx + 17, 24, 4), Rect(cx - 20, 22, cx + 22, 27, 2)), h, 2.4f); // police cap
                c.Flat(Star(cx, 18, 4, 1.8f, 5), P.Gold);
            }
        }
    }

    // ---- Big pictures (UI/picture) ----

    public static List<SpriteDef> Pictures() =>
    [
        new("noads", 256, 256, c =>
        {
            // A treasure chest with the advert sign struck out.
            c.Shape(Rect(14, 46, 86, 90, 6), P.Wood, 3f, true, 46, 90);
            c.Shape(Union(Rect(14, 30, 86, 50, 8)), P.WoodDark.Lighten(0.15f), 3f, true, 30, 50);
            c.Flat(Union(Rect(14, 48, 86, 54, 1), Rect(44, 30, 56, 90, 1)), P.Gold);
            c.Shape(Rect(44, 50, 56, 64, 2), P.Gold, 2f);
            c.Shape(Circle(70, 30, 20), P.White, 2.4f);
            c.Flat(Ring(70, 30, 16, 3.5f), P.Red);
            // Runs at 45 degrees through the sign's centre (70, 30). Each end is 11 units away on
            // both axes, about 15.6 in all, so it meets the ring of radius 16. The letters come
            // afterwards and lie on top of the bar.
            c.Flat(Seg(59, 41, 81, 19, 3.5f), P.Red);
            c.Flat(Union(Seg(62, 36, 66, 24, 2), Seg(66, 24, 70, 36, 2), Seg(73, 24, 73, 36, 2), Inter(Ring(73, 30, 6, 2), (x, y) => 73 - x)), P.Ink);
        }),
        new("trophy", 256, 256, c =>
        {
            // The function cuts the ellipse to the band from y 14 to 56. At y = 30 it gives -26
            // and the point is kept; at y = 10 and y = 60 it gives 4 and the point is dropped. The
            // flat bar joined to it forms the rim.
            c.Shape(Union(Inter(Ellipse(50, 30, 28, 34), (x, y) => 14 - y + 0 * x <= 0 ? y - 56 : 14 - y), Rect(22, 14, 78, 22, 3)), P.Gold, 3f, true, 14, 60);
            // Each ring keeps only its outer half, x below 22 on the left and above 78 on the
            // right, so the handles do not cross the cup.
            c.Flat(Union(Inter(Ring(22, 32, 12, 3.5f), (x, y) => x - 22), Inter(Ring(78, 32, 12, 3.5f), (x, y) => 78 - x)), P.Gold.Darken(0.2f));
            c.Shape(Union(Rect(44, 58, 56, 72, 2), Rect(30, 72, 70, 90, 4)), P.Gold.Darken(0.1f), 3f, true, 58, 90);
            c.Flat(Rect(38, 77, 62, 85, 2), P.WoodDark);
            c.Flat(Star(50, 34, 12, 5, 5), P.White.WithA(0.85f));
        }),
        new("skull", 256, 256, c => Kit.Skull(c, 50, 44, 36, P.Cream)),
        new("crate", 256, 256, c =>
        {
            c.Shape(Rect(12, 36, 88, 92, 4), P.Wood, 3f, true, 36, 92);
            c.Flat(Union(Rect(12, 36, 88, 42, 1), Rect(12, 86, 88, 92, 1), Rect(12, 36, 18, 92, 1), Rect(82, 36, 88, 92, 1)), P.WoodDark);
            c.Flat(Union(Seg(18, 42, 82, 86, 3), Seg(82, 42, 18, 86, 3)), P.WoodDark);
            // The loot is painted after the crate and centred above its top edge at y = 36, so it
            // appears to stick out of it.
            Kit.Gem(c, 34, 24, 12);
            Kit.Coin(c, 62, 26, 12);
            c.Shape(Rect(72, 14, 86, 34, 2), P.Steel, 2f);
        }),
        new("globe", 256, 256, c =>
        {
            Globe(c, 50, 50, 42);
            c.Shape(Poly(3, 60, 46, 80, 46, 80, 34, 98, 54, 80, 74, 80, 62, 60, 62), P.Gold, 3f);
        }),
        new("bed", 256, 256, c =>
        {
            c.Shape(Rect(10, 40, 22, 86, 3), P.Wood, 3f);
            c.Shape(Rect(78, 54, 90, 86, 3), P.Wood, 3f);
            c.Shape(Rect(16, 60, 84, 76, 4), P.Wood.Lighten(0.1f), 3f);
            c.Shape(Rect(20, 50, 82, 62, 5), P.Denim, 2.4f);
            c.Shape(Ellipse(32, 50, 10, 6), P.White, 2.4f);
            // Three strokes form a letter Z. The second one, higher up, is smaller and fainter, so
            // the pair seems to drift away from the sleeper.
            c.Flat(Union(Seg(60, 18, 70, 18, 2.5f), Seg(70, 18, 60, 30, 2.5f), Seg(60, 30, 70, 30, 2.5f)), P.White);
            c.Flat(Union(Seg(76, 6, 84, 6, 2), Seg(84, 6, 76, 16, 2), Seg(76, 16, 84, 16, 2)), P.White.WithA(0.8f));
        }),
        new("rate", 256, 256, c =>
        {
            c.Shape(Circle(50, 50, 40), P.Gold, 3f, true, 10, 90);
            c.Flat(Union(Circle(38, 42, 5), Circle(62, 42, 5)), P.Ink);
            c.Flat(Inter(Ring(50, 54, 18, 3.5f), (x, y) => 56 - y), P.Ink);
            c.Fill(Union(Circle(30, 58, 6), Circle(70, 58, 6)), Col.Hex(0xE07070).WithA(0.4f), 4f * c.Scale);
        }),
    ];
}

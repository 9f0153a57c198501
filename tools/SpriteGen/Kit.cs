/*
 * Lists the definitions of the interface sprites and holds the drawing code that each one runs
 * when it is painted. Sprites() builds the list from fixed entries, two buttons per entry of
 * ButtonColours and the icons from HudIcons. An entry pairs a name and pixel size with a delegate,
 * so nothing is drawn until that delegate is handed a Canvas. The painters keep no state and work
 * back to front, since later calls cover earlier ones. Coordinates are design units, 100 across
 * the shorter side with y down, so a square sprite centres on 50, 50 whatever its pixel size.
 */
using static Burrowkeeps.Tools.SpriteGen.S;

namespace Burrowkeeps.Tools.SpriteGen;

/// <summary>The window kit: sliced panels and buttons, pills, badges, marks, fills and the HUD's own icons.</summary>
public static class Kit
{
    /// <summary>
    /// An entry's name becomes part of two sprite names: "blue" gives btn_blue and btn_blue_round,
    /// both painted in P.Cyan. Renaming an entry therefore renames both sprites.
    /// </summary>
    public static readonly (string Name, Col Colour)[] ButtonColours =
    [
        ("green", P.Green), ("purple", P.Purple), ("gold", P.Gold), ("blue", P.Cyan), ("red", P.Red), ("grey", P.Grey),
    ];

    /// <summary>
    /// Builds a new list on each call, so a caller can reorder or extend the result without
    /// affecting the next one.
    /// </summary>
    public static List<SpriteDef> Sprites()
    {
        // Fill takes softness in pixels, so the glow multiplies its 40 units by c.Scale to look
        // alike at any size. Its coverage is 0.5 + 8 / 40 = 0.7 at the centre, 0.5 at the radius
        // of 8, and zero 20 units further out, at 28.
        var l = new List<SpriteDef>
        {
            // Panels: a slate sheet, a cream card and a darker inset; the slice keeps the round corners.
            new("panel", 96, 96, c => Panel(c, P.Slate, 22), [32, 32, 32, 32]),
            new("panel_inset", 64, 64, c => c.Flat(Rect(4, 4, c.UW - 4, c.UH - 4, 18), P.SlateDark.WithA(0.85f)), [24, 24, 24, 24]),
            new("card", 96, 96, c => Panel(c, P.Cream, 20), [32, 32, 32, 32]),
            new("card_dim", 96, 96, c => Panel(c, Col.Hex(0xC9C3B8), 20), [32, 32, 32, 32]),
            new("topbar", 64, 64, c => c.Flat(Rect(0, 0, c.UW, c.UH, 0), P.SlateDark.WithA(0.78f)), [8, 8, 8, 8]),
            new("ribbon", 256, 88, Ribbon, [80, 0, 80, 0]),
            new("pill_dark", 64, 44, c => Pill(c, P.SlateDark.WithA(0.86f)), [22, 20, 22, 20]),
            new("pill_light", 64, 44, c => Pill(c, P.Cream), [22, 20, 22, 20]),
            new("pill_red", 64, 44, c => Pill(c, P.Red), [22, 20, 22, 20]),
            new("pill_green", 64, 44, c => Pill(c, P.Green), [22, 20, 22, 20]),
            new("pill_gold", 64, 44, c => Pill(c, P.Gold), [22, 20, 22, 20]),
            new("pill_purple", 64, 44, c => Pill(c, P.Purple), [22, 20, 22, 20]),
            new("bar_bg", 48, 28, c => c.Flat(Rect(2, 2, c.UW - 2, c.UH - 2, 40), P.SlateDark, 0), [14, 12, 14, 12]),
            new("bar_fill", 48, 28, c => c.Shape(Rect(4, 4, c.UW - 4, c.UH - 6, 40), P.Green, 0, false), [14, 12, 14, 12]),
            new("ring_bg", 112, 112, c => c.Flat(Ring(50, 50, 43, 6.5f), P.SlateDark.WithA(0.8f))),
            new("ring_fill", 112, 112, c => c.Flat(Ring(50, 50, 43, 5f), P.White)),
            new("disc", 112, 112, c => c.Shape(Circle(50, 50, 44), P.Slate)),
            new("hint_dot", 40, 40, c => { c.Flat(Circle(50, 50, 44), P.White); c.Shape(Circle(50, 50, 34), P.Red, 0, false); }),
            new("padlock", 64, 64, Padlock),
            new("ticket", 72, 52, Ticket),
            new("play", 48, 48, c => { c.Shape(Circle(50, 50, 44), P.White, 2f, false); c.Flat(Poly(3, 38, 28, 38, 72, 74, 50), P.Purple); }),
            new("badge_ad", 72, 44, BadgeAd),
            new("close", 80, 80, Close),
            new("glow", 128, 128, c => c.Fill(Circle(50, 50, 8), P.White.WithA(0.55f), 40f * c.Scale)),
            new("shade", 32, 32, c => c.Flat(Rect(0, 0, c.UW, c.UH), P.Ink.WithA(0.55f)), [4, 4, 4, 4]),
            new("white", 16, 16, c => c.Flat(Rect(0, 0, c.UW, c.UH), P.White), [4, 4, 4, 4]),
            new("coin", 64, 64, c => Coin(c, 50, 50, 40)),
            new("gem", 64, 64, c => Gem(c, 50, 52, 42)),
            new("Diamond01", 96, 96, c => Gem(c, 50, 52, 42)),
            new("money02_black", 96, 96, Cash),
            new("check", 64, 64, c => { c.Shape(Circle(50, 50, 42), P.Green); c.Flat(Path(7, 30, 52, 45, 66, 72, 36), P.White); }),
            new("plus", 64, 64, c => c.Shape(Union(Box(50, 50, 30, 9, 8), Box(50, 50, 9, 30, 8)), P.Green)),
            new("hand", 128, 128, Hand),
            new("sparkle", 48, 48, c => c.Flat(Star(50, 50, 46, 12, 4), P.White)),
        };
        // The loop variables are new in each iteration, so each delegate keeps its own colour even
        // though it runs after the loop has ended.
        foreach (var (name, col) in ButtonColours)
        {
            l.Add(new("btn_" + name, 96, 96, c => Button(c, col, false), [34, 40, 34, 32]));
            l.Add(new("btn_" + name + "_round", 112, 112, c => RoundButton(c, col)));
        }
        // HudIcons is an iterator, and AddRange is what runs it; the icon definitions are created
        // here, though still not painted.
        l.AddRange(HudIcons());
        return l;
    }

    /// <summary>
    /// Takes r as the outer corner radius; the inner line uses r - 4 and r - 5 to stay roughly
    /// parallel to it.
    /// </summary>
    private static void Panel(Canvas c, Col col, float r)
    {
        // The bottom inset is the largest because the shadow falls that way: 2.4 of outline, 2.4
        // of offset and 1.1 of blur reach 5.9 units below the edge, inside the 7 left free.
        var d = Rect(5, 4, c.UW - 5, c.UH - 7, r);
        c.Shape(d, col, 2.4f, true, 0, c.UH);
        // A faint inner line reads as a bevel.
        c.Fill(Sub(Rect(9, 8, c.UW - 9, c.UH - 11, r - 4), Rect(10.5f, 9.5f, c.UW - 10.5f, c.UH - 12.5f, r - 5)), P.White.WithA(0.12f));
    }

    /// <summary>
    /// Box cuts a radius to half the shorter side, so 60 means fully round ends: at 64 by 44 pixels
    /// the body is 92 units high and the radius becomes 46.
    /// </summary>
    private static void Pill(Canvas c, Col col) => c.Shape(Rect(3, 3, c.UW - 3, c.UH - 5, 60), col, 2f, true, 0, c.UH);

    /// <summary>A raised button: a darker lip under a top-lit face.</summary>
    private static void Button(Canvas c, Col col, bool pressed)
    {
        float w = c.UW, h = c.UH;
        // The blur is given in units and turned into pixels with c.Scale, since Fill measures
        // softness in pixels.
        c.Fill(Rect(4, 10, w - 4, h - 2, 24), new Col(0, 0, 0, 0.35f), 3f * c.Scale);
        c.Flat(Rect(4, 8, w - 4, h - 5, 24), col.Darken(0.62f));
        c.Flat(Rect(7, 14, w - 7, h - 8, 21), col.Darken(0.32f));
        // Moves the face and its gloss down while the lip stays put. With h = 100 the face ends at
        // 81 when raised and at 87 when pressed, against a lip that ends at 92.
        float lift = pressed ? 6 : 0;
        // Outline and shadow are switched off because the layers beneath already supply both.
        c.Shape(Rect(7, 10 + lift, w - 7, h - 19 + lift, 20), col, 0, false, 10, h - 19);
        c.Fill(Rect(18, 15 + lift, w - 18, 24 + lift, 6), P.White.WithA(0.28f));
    }

    /// <summary>
    /// Uses fixed centres, so it needs a square canvas. The face ends at y 89 and the lip at 95,
    /// which leaves a 6 unit crescent that gives the button its depth.
    /// </summary>
    private static void RoundButton(Canvas c, Col col)
    {
        c.Fill(Circle(50, 54, 45), new Col(0, 0, 0, 0.35f), 3f * c.Scale);
        c.Flat(Circle(50, 52, 45), col.Darken(0.62f));
        c.Flat(Circle(50, 54, 41), col.Darken(0.32f));
        c.Shape(Circle(50, 48, 41), col, 0, false, 8, 90);
        c.Fill(Ellipse(50, 26, 22, 9), P.White.WithA(0.25f));
    }

    private static void Ribbon(Canvas c)
    {
        float w = c.UW, h = c.UH; // 290 × 100 design units
        // The fifth point, at x 18, cuts the notch into the tail's outer end. The inner end runs
        // to x 44, 16 units behind the band that starts at 28, so no gap shows.
        var tailL = Poly(2, 4, 30, 44, 30, 44, 86, 4, 86, 18, 58);
        // Mirrors the left tail by replacing x with w - x. That reverses the winding, which Poly
        // tolerates because it counts edge crossings.
        var tailR = Poly(2, w - 4, 30, w - 44, 30, w - 44, 86, w - 4, 86, w - 18, 58);
        c.Shape(Union(tailL, tailR), Col.Hex(0xC7831E), 2.4f, true, 20, 90);
        // The fold triangles hang from y 78, the band's lower edge, to 86, the tail's. They come
        // after the tails and before the band, so the band looks wrapped round.
        c.Flat(Poly(0, 30, 78, 44, 86, 44, 78), Col.Hex(0x7A4E10));
        c.Flat(Poly(0, w - 30, 78, w - 44, 86, w - 44, 78), Col.Hex(0x7A4E10));
        c.Shape(Rect(28, 10, w - 28, 78, 8), Col.Hex(0xF2A93A), 2.4f, true, 10, 78);
        c.Fill(Rect(36, 15, w - 36, 22, 3), P.White.WithA(0.3f));
    }

    private static void Padlock(Canvas c)
    {
        // The shackle is a round-topped bar with a narrower one cut out, leaving arms 10 units
        // wide. Its rounded lower end, down to y 60, is hidden by the body, so the body has to be
        // painted second.
        c.Shape(Sub(Rect(27, 8, 73, 60, 23), Rect(37, 18, 63, 60, 13)), P.Steel, 3f);
        c.Shape(Rect(16, 40, 84, 94, 10), P.Gold, 3f, true, 40, 94);
        c.Flat(Union(Circle(50, 62, 8), Box(50, 74, 4, 10, 3)), Col.Hex(0x6B4A10));
    }

    private static void Ticket(Canvas c)
    {
        float w = c.UW, h = c.UH;
        // The body runs from y 6 to h - 8, so its middle is h / 2 - 1, or 49 when h is 100. Both
        // bites are centred there, on the side edges.
        var body = Sub(Rect(4, 6, w - 4, h - 8, 8), Union(Circle(4, h / 2 - 1, 11), Circle(w - 4, h / 2 - 1, 11)));
        c.Shape(body, P.Gold, 2.6f, true, 6, h - 8);
        // Five dashes, centred at y 18, 30, 42, 54 and 66, form the tear line.
        for (int i = 0; i < 5; i++) c.Flat(Box(w * 0.68f, 18 + i * 12, 1.5f, 3.5f), Col.Hex(0xA86F10));
        c.Flat(Star(w * 0.36f, h / 2 - 1, 17, 7, 5), P.White);
    }

    private static void BadgeAd(Canvas c)
    {
        float w = c.UW, h = c.UH;
        c.Shape(Rect(3, 3, w - 3, h - 6, 30), P.Purple, 2.4f, true, 3, h - 6);
        // "A": two legs and a bar; "D": an upright and a bowl.
        float y0 = 22, y1 = h - 24, ax = w * 0.34f;
        c.Flat(Union(Seg(ax - 15, y1, ax, y0, 5), Seg(ax, y0, ax + 15, y1, 5), Seg(ax - 8, y1 - 13, ax + 8, y1 - 13, 4.5f)), P.White);
        float dx = w * 0.60f, mid = (y0 + y1) / 2, rr = (y1 - y0) / 2;
        // The bowl is a ring cut by the half-plane dx + 6 - x, which is negative to the right of
        // dx + 6 and so keeps the right half. With h = 100 the ring's radius is 27 around y 49, so
        // its ends meet the short stubs at y 22 and 76.
        c.Flat(Union(Seg(dx, y0, dx, y1, 5), Seg(dx, y0, dx + 6, y0, 5), Seg(dx, y1, dx + 6, y1, 5),
            Inter(Ring(dx + 6, mid, rr, 5), (x, y) => dx + 6 - x)), P.White);
    }

    private static void Close(Canvas c)
    {
        c.Fill(Circle(50, 54, 44), new Col(0, 0, 0, 0.35f), 3f * c.Scale);
        c.Flat(Circle(50, 50, 44), Col.Hex(0x7A1E16));
        // The face sits 3 units above the dark disc, so 2 units of the disc show at the top and 8
        // at the bottom. The cross is centred on the face, at y 47.
        c.Shape(Circle(50, 47, 39), P.Red, 0, false, 8, 86);
        c.Flat(Union(Seg(34, 31, 66, 63, 7.5f), Seg(66, 31, 34, 63, 7.5f)), P.White);
    }

    /// <summary>
    /// Details scale with r but the outline stays 3 units wide, so the caller must leave at least r
    /// + 3 around the centre, plus room for the shadow below.
    /// </summary>
    public static void Coin(Canvas c, float cx, float cy, float r)
    {
        c.Shape(Circle(cx, cy, r), P.Gold, 3f, true, cy - r, cy + r);
        c.Flat(Ring(cx, cy, r * 0.72f, r * 0.06f), Col.Hex(0xC98A12));
        c.Flat(Star(cx, cy, r * 0.42f, r * 0.18f, 5), Col.Hex(0xFFE58A));
    }

    public static void Gem(Canvas c, float cx, float cy, float r)
    {
        // A reference height from which the upper corners are placed. For cy 52 and r 42 it is
        // 28.9, which puts the flat top at 19.7, the widest line at 41.5 and the point at 89.8.
        var top = cy - r * 0.55f;
        var outline = Poly(1.5f, cx - r, top + r * 0.3f, cx - r * 0.5f, top - r * 0.22f, cx + r * 0.5f, top - r * 0.22f, cx + r, top + r * 0.3f, cx, cy + r * 0.9f);
        c.Shape(outline, P.Cyan, 3f, true, top - r * 0.2f, cy + r);
        // Three facets are laid over the gradient and reuse the outline's corner formulas, so a
        // change to the outline must be repeated in them. The upper middle and lower left keep the
        // gradient.
        c.Flat(Poly(0, cx - r * 0.5f, top - r * 0.22f, cx, top + r * 0.3f, cx - r, top + r * 0.3f), Col.Hex(0xA8ECFF));
        c.Flat(Poly(0, cx + r * 0.5f, top - r * 0.22f, cx + r, top + r * 0.3f, cx, top + r * 0.3f), Col.Hex(0x68D9F8));
        c.Flat(Poly(0, cx, top + r * 0.3f, cx + r, top + r * 0.3f, cx, cy + r * 0.9f), Col.Hex(0x1F9CC8));
        c.Flat(Star(cx - r * 0.45f, top + r * 0.05f, r * 0.22f, r * 0.06f, 4), P.White);
    }

    private static void Cash(Canvas c)
    {
        // Counts down so that the lowest note, at y 64, is painted first and the one at 40 ends on
        // top. The first note alone casts a shadow, which keeps the others from dirtying the notes
        // beneath.
        for (int i = 2; i >= 0; i--)
        {
            float y = 40 + i * 12;
            c.Shape(Box(50, y, 40, 17, 4, -6), Col.Hex(0x5DBB63), 2.6f, i == 2, y - 17, y + 17);
            c.Flat(Box(50, y, 12, 12, 12, -6), Col.Hex(0x3D8F44));
        }
        Coin(c, 74, 74, 20);
    }

    private static void Hand(Canvas c)
    {
        // A pointing hand seen from the back: palm, curled fingers, the index finger raised.
        var palm = Rect(30, 48, 72, 88, 14);
        var index = Seg(40, 50, 40, 12, 8);
        var thumb = Seg(31, 64, 20, 52, 7);
        var fingers = Union(Seg(52, 52, 52, 38, 7.5f), Seg(62, 54, 63, 41, 7f), Seg(71, 58, 72, 47, 6.5f));
        // Joining the parts before painting gives one outline round the whole silhouette; separate
        // Shape calls would draw outlines across the knuckles.
        c.Shape(Union(palm, index, thumb, fingers), P.White, 3.4f, true, 10, 90);
        c.Flat(Box(51, 94, 22, 6, 3), P.Cyan);
    }

    // ---- HUD icons ----

    private static IEnumerable<SpriteDef> HudIcons()
    {
        // The square sizes used in this method let the icons share a 100 by 100 space, so the same
        // coordinates serve 64, 96 and 112 pixels.
        yield return new("icon_gear", 96, 96, c =>
        {
            c.Shape(Gear(50, 50, 42, 8, 13), P.Grey.Lighten(0.3f), 3f);
            // Covers radii 10 to 16, which hides the outline that Shape draws just inside the hole
            // of radius 13.
            c.Flat(Ring(50, 50, 13, 3), Col.Hex(0x4A505A));
        });
        yield return new("icon_help", 96, 96, c =>
        {
            c.Shape(Circle(50, 50, 42), P.Cyan);
            // The lambda is a mask, not a true distance: 1 in the lower left quarter of the ring
            // and -1 elsewhere, because its first term stays far below -1 on the canvas. Inter
            // then drops that quarter, and the two segments carry the hook down to the dot.
            c.Flat(Union(Inter(Ring(50, 38, 14, 6), (x, y) => MathF.Max(-(y - 38) - 100, (y > 38 && x < 50) ? 1 : -1)),
                Seg(60, 46, 50, 56, 6), Seg(50, 56, 50, 60, 6), Circle(50, 74, 6.5f)), P.White);
        });
        yield return new("icon_challenge", 112, 112, c =>
        {
            c.Shape(Seg(18, 82, 80, 20, 6), P.Steel, 3f);
            c.Shape(Seg(82, 82, 20, 20, 6), P.Steel, 3f);
            c.Shape(Union(Seg(12, 72, 28, 88, 5), Seg(88, 72, 72, 88, 5)), P.Wood, 2.5f);
            // Painted last to cover the point where the two bars cross, at 50, 50.
            Skull(c, 50, 52, 24, P.Cream);
        });
        yield return new("icon_horde", 96, 96, c =>
        {
            // A zombie's head: green, stitched, hollow eyes.
            c.Shape(Union(Circle(50, 44, 34), Rect(30, 54, 70, 86, 10)), Col.Hex(0x7E9C76), 3f);
            c.Flat(Union(Circle(37, 46, 8), Circle(63, 44, 9)), Col.Hex(0x2B2030));
            c.Flat(Union(Circle(37, 46, 3), Circle(63, 44, 3.5f)), Col.Hex(0xFF4A3D));
            c.Flat(Path(2.5f, 34, 72, 42, 68, 50, 72, 58, 68, 66, 72), Col.Hex(0x2B2030));
            c.Flat(Union(Seg(40, 18, 52, 26, 2), Seg(44, 16, 42, 24, 2), Seg(50, 18, 48, 26, 2)), Col.Hex(0x3C4A38));
        });
        yield return new("icon_people", 96, 96, c =>
        {
            c.Shape(Union(Circle(66, 34, 13), Rect(50, 50, 84, 88, 14)), P.Teal.Darken(0.1f));
            // The front figure follows the back one and overlaps it between x 50 and 60.
            c.Shape(Union(Circle(40, 32, 15), Rect(20, 50, 60, 90, 16)), P.Orange);
            c.Flat(Ellipse(40, 22, 16, 8), P.Yellow);
        });
        yield return new("icon_shop", 112, 112, c =>
        {
            c.Shape(Rect(16, 40, 84, 90, 6), P.Cream, 3f, true, 40, 90);
            c.Shape(Rect(40, 58, 60, 90, 3), P.Wood, 2.5f);
            var awning = Poly(3, 10, 42, 18, 14, 82, 14, 90, 42);
            c.Shape(awning, P.Red, 3f, true, 14, 42);
            // Each stripe is 8 units wide on a pitch of 16, with equal x at top and bottom: i = 0
            // spans 26 to 34 and i = 3 spans 74 to 82, the awning's upper right corner.
            for (int i = 0; i < 4; i++) c.Flat(Poly(0, 26 + i * 16, 14, 34 + i * 16, 14, 30 + i * 16 + 4, 42, 22 + i * 16 + 4, 42), P.White.WithA(0.9f));
            c.Flat(Union(Circle(23, 64, 5), Circle(77, 64, 5)), P.Gold);
        });
        yield return new("icon_nextworld", 112, 112, c =>
        {
            c.Shape(Circle(44, 54, 36), Col.Hex(0x3D8FD8), 3f);
            c.Flat(Union(Ellipse(34, 44, 14, 10), Ellipse(54, 66, 12, 9), Ellipse(58, 38, 7, 5)), Col.Hex(0x5CC46B));
            c.Shape(Poly(3, 62, 48, 82, 48, 82, 34, 98, 56, 82, 78, 82, 64, 62, 64), P.Gold, 3f);
        });
        yield return new("tray_machine", 112, 112, c =>
        {
            c.Shape(Gear(42, 58, 32, 9, 10), P.Steel, 3f);
            // The centres are about 38 units apart while the tooth tips reach about 53 together,
            // so this gear overlaps the first and must come second.
            c.Shape(Gear(72, 34, 20, 7, 6), P.Brass, 3f);
        });
        yield return new("tray_shelter", 112, 112, c =>
        {
            c.Shape(Rect(22, 46, 78, 88, 5), P.Cream, 3f, true, 46, 88);
            c.Shape(Poly(3, 12, 50, 50, 16, 88, 50), P.Red, 3f, true, 16, 50);
            c.Shape(Rect(42, 62, 58, 88, 3), P.Wood, 2.5f);
            c.Flat(Rect(28, 56, 38, 66, 2), P.Sky);
            c.Flat(Rect(64, 56, 74, 66, 2), P.Sky);
        });
        yield return new("tray_research", 112, 112, c =>
        {
            var flask = Union(Rect(42, 12, 58, 44, 3), Poly(4, 42, 40, 58, 40, 82, 84, 18, 84));
            c.Shape(flask, Col.Hex(0xE1E9EC), 3f, true, 12, 88);
            // Repeats the flask's cone and keeps the part where 58 - y is negative, below y 58.
            // The two polygons must stay equal or the liquid would leave the glass.
            c.Flat(Inter(Poly(4, 42, 40, 58, 40, 82, 84, 18, 84), (x, y) => 58 - y), P.Cyan);
            c.Flat(Union(Circle(44, 70, 4), Circle(56, 76, 3), Circle(50, 62, 2.5f)), P.White.WithA(0.8f));
            c.Flat(Rect(38, 10, 62, 16, 3), Col.Hex(0x9FB1B8));
        });
        yield return new("icon_boost", 96, 96, c =>
        {
            // The points stop at y 6 and 94 because 3 units of rounding and 3 of outline use up
            // the rest of the height.
            c.Shape(Poly(3, 56, 6, 22, 56, 46, 56, 38, 94, 78, 40, 54, 40, 66, 6), P.Yellow, 3f);
        });
        yield return new("icon_clock", 96, 96, c =>
        {
            c.Shape(Circle(50, 52, 40), P.White, 3f);
            c.Flat(Ring(50, 52, 33, 2.5f), P.Cyan);
            c.Flat(Union(Seg(50, 52, 50, 30, 4), Seg(50, 52, 66, 60, 4)), P.Ink);
            // Covers the joint of the two hands, so it follows them.
            c.Flat(Circle(50, 52, 5), P.Red);
            c.Shape(Union(Rect(42, 4, 58, 12, 3), Rect(46, 10, 54, 16, 1)), P.Grey, 2f);
        });
        yield return new("icon_cash_small", 64, 64, c => Coin(c, 50, 50, 40));
    }

    /// <summary>
    /// Proportions follow r, but the gradient keeps Shape's default range of 0 to 100, so the
    /// shading depends on where the skull sits on the canvas.
    /// </summary>
    public static void Skull(Canvas c, float cx, float cy, float r, Col col)
    {
        c.Shape(Union(Circle(cx, cy - r * 0.1f, r), Rect(cx - r * 0.55f, cy + r * 0.4f, cx + r * 0.55f, cy + r * 1.05f, r * 0.2f)), col, 2.6f);
        c.Flat(Union(Circle(cx - r * 0.38f, cy, r * 0.26f), Circle(cx + r * 0.38f, cy, r * 0.26f)), P.Ink);
        c.Flat(Poly(0, cx, cy + r * 0.25f, cx - r * 0.12f, cy + r * 0.5f, cx + r * 0.12f, cy + r * 0.5f), P.Ink);
    }
}

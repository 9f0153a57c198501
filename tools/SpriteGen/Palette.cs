/*
 * Holds the shared named colours, which painters read directly and adapt with WithA, Lighten or
 * Darken. Those methods return a new Col, so adapting a colour leaves the entry here unchanged,
 * while editing an entry recolours whatever reads it.
 */
namespace Burrowkeeps.Tools.SpriteGen;

/// <summary>The interface's one palette, and the item and role colours of the scene it must match.</summary>
public static class P
{
    /// <summary>
    /// Col.Hex splits the number into red, green and blue bytes and divides each by 255: 0x2E is
    /// 46, so red is about 0.18. Alpha is left at its default of 1, so the entries are opaque.
    /// </summary>
    public static readonly Col Slate = Col.Hex(0x2E3A4F);
    public static readonly Col SlateLight = Col.Hex(0x46546C);
    public static readonly Col SlateDark = Col.Hex(0x1E2636);
    public static readonly Col Green = Col.Hex(0x43C35A);
    public static readonly Col Purple = Col.Hex(0x8D55E6);
    public static readonly Col Gold = Col.Hex(0xF6BC2F);
    /// <summary>
    /// The kit's "blue" button takes this entry, so a change here alters those buttons as well as
    /// the gems.
    /// </summary>
    public static readonly Col Cyan = Col.Hex(0x3CCBF2);
    public static readonly Col Red = Col.Hex(0xE6493B);
    public static readonly Col Grey = Col.Hex(0x8E95A1);
    public static readonly Col Cream = Col.Hex(0xF4ECDC);
    public static readonly Col White = Col.Hex(0xFFFFFF);
    /// <summary>
    /// Used both solid, for details such as clock hands, and at 0.55 alpha for the shade sprite.
    /// </summary>
    public static readonly Col Ink = Col.Hex(0x222833);

    public static readonly Col Wood = Col.Hex(0xB07A4A);
    public static readonly Col WoodDark = Col.Hex(0x7E5433);
    public static readonly Col Steel = Col.Hex(0x9AA7B4);
    public static readonly Col SteelDark = Col.Hex(0x5E6A78);
    public static readonly Col Orange = Col.Hex(0xFF8A1F);
    public static readonly Col Yellow = Col.Hex(0xFFD23F);
    public static readonly Col Teal = Col.Hex(0x3FA7A0);
    public static readonly Col Rose = Col.Hex(0xD98BA0);
    public static readonly Col Denim = Col.Hex(0x4D6FA3);
    public static readonly Col Skin = Col.Hex(0xF0C29A);
    public static readonly Col Olive = Col.Hex(0x5B6B3A);
    public static readonly Col Beret = Col.Hex(0xB8322C);
    public static readonly Col Violet = Col.Hex(0xC05BE0);
    public static readonly Col ChipGreen = Col.Hex(0x3FAE5A);
    public static readonly Col Brass = Col.Hex(0xC9A13B);
    public static readonly Col CoverOrange = Col.Hex(0xE07B39);
    public static readonly Col CardGreen = Col.Hex(0x2F6F4F);
    public static readonly Col BigRed = Col.Hex(0xD9412B);
    public static readonly Col Alloy = Col.Hex(0xD2D8DE);
    public static readonly Col Sky = Col.Hex(0x7FC8F0);
    public static readonly Col Dirt = Col.Hex(0x7A5A3C);
}

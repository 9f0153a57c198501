namespace Burrowkeeps.Engine.Figures;

public enum HairStyle { None, Short, Long, Bun }

public enum Headwear { None, HardHat, Beret, Cap }

/// <summary>
/// The colours and the few shape choices of one figure (hair, headwear, stripes, armour). Everything
/// else about the shape comes from the kind. The presets follow the art direction: orange workers,
/// mixed civilians, olive mercenary, khaki guards, grey-green zombies, the purple-black boss.
/// </summary>
public sealed record FigureLook
{
    public Color Skin { get; init; } = Hex(0xF1C7A1);
    public Color Hair { get; init; } = Hex(0x3A2618);
    public HairStyle HairStyle { get; init; } = HairStyle.Short;
    public Color Shirt { get; init; } = Hex(0x3FA7A0);
    /// <summary>The sleeves and upper arms; usually the shirt.</summary>
    public Color Sleeves { get; init; } = Hex(0x3FA7A0);
    public Color Trousers { get; init; } = Hex(0x2F3440);
    public Color Shoes { get; init; } = Hex(0x2A221C);
    public Headwear Headwear { get; init; }
    public Color HeadwearColor { get; init; } = Hex(0xFFD23F);
    /// <summary>Reflective bands round the chest (hi-vis overalls).</summary>
    public bool Stripes { get; init; }
    public Color StripeColor { get; init; } = Hex(0xF4F1DC);
    /// <summary>Plates over chest and shoulders (scrap guards).</summary>
    public bool Armour { get; init; }
    public Color ArmourColor { get; init; } = Hex(0x6B6E70);
    public Color Eyes { get; init; } = Hex(0x2A2320);
    /// <summary>Eyes that shine in the dark (drawn without light).</summary>
    public bool GlowingEyes { get; init; }

    public static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    private static readonly Color[] s_skins = [Hex(0xF1C7A1), Hex(0xE0AC83), Hex(0xB97E56), Hex(0x7A4E34)];
    private static readonly Color[] s_hair = [Hex(0x2B1D14), Hex(0x5A3A22), Hex(0xC89B5A), Hex(0x1A1A1C), Hex(0x8C4B2A)];
    private static readonly Color[] s_civilian = [Hex(0x3FA7A0), Hex(0xD98BA0), Hex(0xD9C08F), Hex(0x4D6FA3)];
    private static readonly Color[] s_civilianTrousers = [Hex(0x34495E), Hex(0x5B4A3A), Hex(0x3B3F46), Hex(0x6A5D4D)];

    /// <summary>A worker: hi-vis orange overalls, yellow hard hat, dark trousers.</summary>
    public static readonly FigureLook Worker = new()
    {
        Shirt = Hex(0xFF8A1F), Sleeves = Hex(0xFF8A1F), Trousers = Hex(0x2F3440), Headwear = Headwear.HardHat,
        HeadwearColor = Hex(0xFFD23F), Stripes = true,
    };

    /// <summary>The rented mercenary: olive fatigues and a red beret.</summary>
    public static readonly FigureLook Mercenary = new()
    {
        Shirt = Hex(0x5B6B3A), Sleeves = Hex(0x5B6B3A), Trousers = Hex(0x4A5530), Headwear = Headwear.Beret,
        HeadwearColor = Hex(0xB8322C), Skin = Hex(0xC68E64), Shoes = Hex(0x1F1A16),
    };

    /// <summary>A scrap-yard guard: khaki with armour plates and a cap.</summary>
    public static readonly FigureLook Guard = new()
    {
        Shirt = Hex(0xA08F62), Sleeves = Hex(0xA08F62), Trousers = Hex(0x6D6248), Armour = true, Headwear = Headwear.Cap,
        HeadwearColor = Hex(0x6D6248), Skin = Hex(0xE0AC83),
    };

    /// <summary>A resident in one of the civilian colours, with skin and hair picked by the number.</summary>
    public static FigureLook Resident(int variant, bool female)
    {
        uint v = (uint)variant;
        var shirt = s_civilian[v % 4];
        return new FigureLook
        {
            Shirt = shirt,
            Sleeves = shirt,
            Trousers = s_civilianTrousers[(v / 4) % 4],
            Skin = s_skins[(v / 2 + v / 7) % 4],
            Hair = s_hair[(v * 3 + 1) % 5],
            HairStyle = female ? ((v / 3) % 2 == 0 ? HairStyle.Long : HairStyle.Bun) : ((v / 5) % 4 == 3 ? HairStyle.None : HairStyle.Short),
        };
    }

    /// <summary>A zombie: grey-green skin, torn faded clothes (two variants).</summary>
    public static FigureLook Zombie(int variant = 0) => new()
    {
        Skin = Hex(0x7E9C76),
        Hair = Hex(0x3A3A30),
        HairStyle = HairStyle.None,
        Shirt = variant % 2 == 0 ? Hex(0x5A5048) : Hex(0x4A5566),
        Sleeves = variant % 2 == 0 ? Hex(0x7E9C76) : Hex(0x4A5566),
        Trousers = variant % 2 == 0 ? Hex(0x4A5566) : Hex(0x5A5048),
        Shoes = Hex(0x2E2A26),
        Eyes = Hex(0xE8E4B0),
    };

    /// <summary>The bulkier Ex zombie, red-brown.</summary>
    public static readonly FigureLook ZombieEx = new()
    {
        Skin = Hex(0x8C4A36), Hair = Hex(0x3A2A22), HairStyle = HairStyle.None, Shirt = Hex(0x5A5048), Sleeves = Hex(0x8C4A36),
        Trousers = Hex(0x3E3A40), Shoes = Hex(0x2A2422), Eyes = Hex(0xFFB04A), GlowingEyes = true,
    };

    /// <summary>The boss: purple-black with glowing red eyes.</summary>
    public static readonly FigureLook Boss = new()
    {
        Skin = Hex(0x4A2640), Hair = Hex(0x2A1424), HairStyle = HairStyle.None, Shirt = Hex(0x3A1E33), Sleeves = Hex(0x4A2640),
        Trousers = Hex(0x2C1828), Shoes = Hex(0x1E1018), Eyes = Hex(0xFF4A3D), GlowingEyes = true, Armour = true,
        ArmourColor = Hex(0x5E3452),
    };

    /// <summary>The look a kind gets when none is given.</summary>
    public static FigureLook DefaultFor(FigureKind kind) => kind switch
    {
        FigureKind.Woman => Resident(1, female: true),
        FigureKind.Zombie => Zombie(),
        FigureKind.BigZombie => ZombieEx,
        FigureKind.Boss => Boss,
        _ => Worker,
    };
}

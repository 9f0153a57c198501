using Burrowkeeps.Tools.SpriteGen;

// Draws every interface atlas of the game into Resources/Atlas (or the folder given after --out).
// Everything is computed from the definitions here; running it again writes the same bytes.
string root = args.Length >= 2 && args[0] == "--out" ? args[1] : FindResources();
var atlases = new (string Name, List<SpriteDef> Sprites)[]
{
    ("UI/Window", [.. Kit.Sprites(), .. Popups.WindowSprites()]),
    ("UI/res", Icons.Resources()),
    ("UI/Shelter", Icons.Shelter()),
    ("UI/Machine", Icons.Machine()),
    ("UI/upgrade", Icons.Research()),
    ("UI/ad_icon", Icons.AdIcons()),
    ("BigUI/house_preview", Popups.HousePreviews()),
    ("BigUI/weapon_preview", Popups.WeaponPreviews()),
    ("avatar", Popups.Avatars()),
    ("UI/portrait", Popups.Portraits()),
    ("UI/picture", Popups.Pictures()),
};
foreach (var (name, sprites) in atlases)
{
    var dir = Path.Combine(root, "Atlas", name);
    int pages = AtlasWriter.Write(dir, name, sprites);
    Console.WriteLine($"{name}: {sprites.Count} sprites on {pages} page(s)");
}
return 0;

static string FindResources()
{
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
    {
        var candidate = Path.Combine(d.FullName, "src", "Game", "Resources");
        if (Directory.Exists(candidate)) return candidate;
    }
    throw new DirectoryNotFoundException("src/Game/Resources not found above " + AppContext.BaseDirectory + "; pass --out DIR");
}

using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.UISampleChild;

/// <summary>
/// Opens a window with a test window of every language's own name, as the language list shows them
/// (each in its own language's font chain), and a line of Thai with stacked marks,
/// draws a few frames and saves the last one. Prints the number of characters no font could draw and
/// exits 0 only when there were none. Usage: Burrowkeeps.UISampleChild SCREENSHOT.png; with
/// "--figures SCREENSHOT.png ZOOM" it draws the figure line-up instead (see <see cref="FigureSample"/>),
/// with "--art-gallery SCREENSHOT.png [ZOOM]" the art kit's gallery (see <see cref="ArtGallery"/>), with
/// "--window-size PICTURE.png virtual|window" a frame drawn either way (see <see cref="WindowSizeSample"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--figures" && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out float zoom))
            return FigureSample.Run(args[1], zoom, args.Length > 3 && float.TryParse(args[3], System.Globalization.CultureInfo.InvariantCulture, out float z) ? z : 7f);
        if (args.Length == 3 && args[0] == "--window-size")
            return WindowSizeSample.Run(args[1], windowSize: args[2] == "window");
        if (args.Length >= 2 && args[0] == "--art-gallery")
            return args.Length > 2 && float.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out float galleryZoom)
                ? ArtGallery.Run(args[1], galleryZoom)
                : ArtGallery.Run(args[1]);
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Burrowkeeps.UISampleChild SCREENSHOT.png");
            return 2;
        }
        GameCulture.Apply();
        KeyValueStore.Current = new MemoryKeyValueStore();
        var loop = new EngineLoop(headless: false);
        using var host = new DesktopHost(loop);
        host.Open();
        var ui = DesktopUI.Install(host);
        GameFonts.Install();
        LanguageMgr.Instance.Init();

        var canvas = UIRootTwoD.Instance.normalCanvas!;
        var panel = UIObject.Create("LanguageSample", canvas.Transform);
        panel.GetRect().SizeDelta = new Vector2(640, 1200);
        panel.AddComponent<Image>().Color = Color.FromBytes(36, 40, 48);
        var list = panel.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(30, 30, 30, 30);
        list.Spacing = 8;
        foreach (var (language, name) in LanguageMgr.Instance.languageDic)
        {
            var row = UIObject.Create(name, panel.Transform);
            row.GetRect().SizeDelta = new Vector2(580, 62);
            var t = row.AddComponent<Text>();
            // As the language list shows them: each name in its own language's forms.
            t.Font = GameFonts.ForLanguage(language);
            t.Value = name;
            t.FontSize = 46;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleLeft;
        }

        // Thai with stacked marks ("Settings" in the game's Thai): the tone mark must sit on the vowel; ญ and ฐ drop the
        // stroke under them for a lower vowel.
        var thai = UIObject.Create("ThaiSample", panel.Transform);
        thai.GetRect().SizeDelta = new Vector2(580, 62);
        var sample = thai.AddComponent<Text>();
        sample.Font = GameFonts.ForLanguage(DeviceLanguage.Thai);
        sample.Value = "ตั้งค่า ที่นี่ น้ำ ญุ ฐู";
        sample.FontSize = 46;
        sample.Color = Color.White;
        sample.Alignment = TextAnchor.MiddleLeft;

        int missing = 0;
        for (int i = 0; i < 5; i++)
        {
            loop.Step(1f / 60f);
            missing = ui.MissingGlyphs;
        }
        if (!host.SaveScreenshot(args[0]))
        {
            Console.Error.WriteLine("the screenshot could not be written");
            return 1;
        }
        Console.WriteLine("languages: " + LanguageMgr.Instance.languageDic.Count);
        Console.WriteLine("missing glyphs: " + missing);
        return missing == 0 ? 0 : 1;
    }
}

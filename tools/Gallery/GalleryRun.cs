using System.Numerics;
using System.Reflection;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.Desktop;
using Burrowkeeps.Engine.Desktop.UI;
using Burrowkeeps.Engine.Storage;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game;

namespace Burrowkeeps.Tools.Gallery;

/// <summary>
/// Renders every window of the interface in a seeded state on a fixed clock, one 720×1280 picture per
/// shot, and says per shot what it could not show properly: glyphs no face has, sprites no atlas has,
/// texts that leave their rectangle after best fit and shown keys without a row in the text table.
/// </summary>
public static class GalleryRun
{
    private const string Usage = "usage: Gallery --out DIR [--lang NAME|all] [--shots NAME,NAME]";

    /// <summary>The running loop, for shots that must let a window open before they act on it.</summary>
    public static EngineLoop? Loop { get; private set; }

    public static int Run(string[] args)
    {
        string? outDir = null, lang = null;
        HashSet<string>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--lang" && i + 1 < args.Length) lang = args[++i];
            else if (args[i] == "--shots" && i + 1 < args.Length) only = new HashSet<string>(args[++i].Split(','), StringComparer.Ordinal);
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        if (outDir is null) { Console.Error.WriteLine(Usage); return 2; }

        GameCulture.Apply();
        var counter = new CountingSink();
        Log.SetSinks(counter);
        var dataDir = Path.Combine(Path.GetTempPath(), "burrowkeeps-gallery-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        GameClock.Provider = new FixedClock(new DateTimeOffset(2026, 5, 4, 10, 0, 0, TimeSpan.Zero));
        GameRandom.Seed(7);

        var loop = new EngineLoop(headless: false);
        Loop = loop;
        KeyValueStore.Current = new MemoryKeyValueStore();
        Seed.Save();
        using var host = new DesktopHost(loop, new DesktopHostOptions { ReadsInput = false, MaxFramesPerSecond = 0 });
        host.Open();
        host.AddDrawPass(new EffectsPass());
        var ui = DesktopUI.Install(host);
        // No dialogs over the pictures: the privacy question and adverts answer themselves as in a run without a window.
        DesktopServices.Start(loop, dataDir, null);
        GameStart.Build(loop);
        for (int i = 0; i < 1200 && GameStateMgr.Instance.curState != GameState.Battle; i++) loop.Step(1f / 60f);
        Step(loop, 30);
        Seed.World();

        var languages = Languages(lang);
        if (languages is null) { Console.Error.WriteLine("Gallery: unknown language " + lang); return 2; }
        int total = 0, glyphs = 0, sprites = 0, overflow = 0, untranslated = 0;
        foreach (var (name, code) in languages)
        {
            LanguageMgr.Instance.CurLang = code;
            var dir = languages.Count > 1 ? Path.Combine(outDir, name) : outDir;
            Directory.CreateDirectory(dir);
            foreach (var shot in Shots.All())
            {
                if (only is not null && !only.Contains(shot.Name)) continue;
                WindowMgr.Instance.CloseGroupWindow(0);
                foreach (var w in WindowMgr.Instance.openList.ToArray()) WindowMgr.Instance.CloseWindow(w);
                Step(loop, 24);
                Seed.Reset();
                Input.ScreenSize = new Vector2(720, 1280);
                counter.Sprites = 0;
                shot.Setup();
                Step(loop, shot.Frames);
                var (o, u) = Texts();
                int g = ui.MissingGlyphs;
                int s = counter.Sprites;
                var file = Path.Combine(dir, shot.Name + ".png");
                if (!host.SaveScreenshot(file)) { Console.Error.WriteLine("Gallery: cannot write " + file); return 1; }
                Console.WriteLine($"shot {shot.Name} missing-glyphs={g} missing-sprites={s} overflowing-texts={o} untranslated={u}");
                shot.Teardown?.Invoke();
                total++; glyphs += g; sprites += s; overflow += o; untranslated += u;
            }
        }
        Console.WriteLine($"gallery: {total} shots, missing glyphs {glyphs}, missing sprites {sprites}, overflowing texts {overflow}, untranslated {untranslated}");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    public static void Step(EngineLoop loop, int frames)
    {
        for (int i = 0; i < frames; i++) loop.Step(1f / 60f);
    }

    /// <summary>Drawn texts that overflow, and drawn texts whose key has no row.</summary>
    private static (int overflow, int untranslated) Texts()
    {
        int o = 0, u = 0;
        foreach (var canvas in UISystem.Current.Canvases)
            foreach (var g in canvas.Graphics)
            {
                if (g is not Text t || !t.IsAlive || !t.GameObject.ActiveInHierarchy || t.Value.Length == 0 || t.DrawColor.A <= 0.01f) continue;
                if (t.Overflows) { o++; Console.WriteLine("  overflow: " + PathOf(t.Transform) + " \"" + t.Value.Replace("\n", "\\n") + "\""); }
                var proxy = t.GameObject.GetComponent<LangProxy>();
                if (proxy is not null && proxy.langKey.Length > 0 && !RefLanguage.cacheMap.ContainsKey(proxy.langKey))
                {
                    u++;
                    Console.WriteLine("  untranslated: " + PathOf(t.Transform) + " \"" + proxy.langKey + "\"");
                }
            }
        return (o, u);
    }

    private static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>The languages by their names in the device-language table; "all" is every language of the game.</summary>
    private static List<(string, int)>? Languages(string? lang)
    {
        var names = new Dictionary<int, string>();
        foreach (var f in typeof(DeviceLanguage).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (f.IsLiteral && f.GetValue(null) is int v) names.TryAdd(v, f.Name);
        var all = new List<(string, int)>();
        foreach (var code in LanguageMgr.Instance.languageDic.Keys)
            if (names.TryGetValue(code, out var n)) all.Add((n, code));
        if (lang is null) return [("English", DeviceLanguage.English)];
        if (lang == "all") return all;
        foreach (var (n, c) in all)
            if (string.Equals(n, lang, StringComparison.OrdinalIgnoreCase)) return [(n, c)];
        return null;
    }

    private sealed class CountingSink : ILogSink
    {
        public int Sprites;

        public void Write(LogLevel level, string message)
        {
            if (message.Contains("Sprite is null", StringComparison.Ordinal)) Sprites++;
            if (level >= LogLevel.Warning) Console.Error.WriteLine(level + ": " + message);
        }
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }
}

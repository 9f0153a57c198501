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
    private const string Usage = "usage: Gallery (--out DIR | --headless) [--lang NAME|NAME,NAME|all] [--shots NAME,NAME] [--report FILE] [--sheets DIR]";

    /// <summary>The running loop, for shots that must let a window open before they act on it.</summary>
    public static EngineLoop? Loop { get; private set; }

    public static int Run(string[] args)
    {
        string? outDir = null, lang = null, report = null, sheets = null;
        bool headless = false;
        HashSet<string>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length) outDir = args[++i];
            else if (args[i] == "--lang" && i + 1 < args.Length) lang = args[++i];
            else if (args[i] == "--shots" && i + 1 < args.Length) only = new HashSet<string>(args[++i].Split(','), StringComparer.Ordinal);
            else if (args[i] == "--report" && i + 1 < args.Length) report = args[++i];
            else if (args[i] == "--sheets" && i + 1 < args.Length) sheets = args[++i];
            else if (args[i] == "--headless") headless = true;
            else { Console.Error.WriteLine(Usage); return 2; }
        }
        if (outDir is null != headless || (headless && sheets is not null)) { Console.Error.WriteLine(Usage); return 2; }

        GameCulture.Apply();
        var counter = new CountingSink();
        Log.SetSinks(counter);
        var dataDir = Path.Combine(Path.GetTempPath(), "burrowkeeps-gallery-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        GameClock.Provider = new FixedClock(new DateTimeOffset(2026, 5, 4, 10, 0, 0, TimeSpan.Zero));
        GameRandom.Seed(7);

        var loop = new EngineLoop(headless);
        Loop = loop;
        KeyValueStore.Current = new MemoryKeyValueStore();
        Seed.Save();
        DesktopHost? host = null;
        UIDrawPass? ui = null;
        if (!headless)
        {
            // Unpaced: every frame as soon as the last is drawn.
            host = new DesktopHost(loop, new DesktopHostOptions { ReadsInput = false, MaxFramesPerSecond = 1000, QuietFramesPerSecond = 1000, QuietRedrawsPerSecond = 1000 });
            host.Open();
            host.AddDrawPass(new EffectsPass());
            ui = DesktopUI.Install(host);
        }
        try
        {
            // No dialogs over the pictures: the privacy question and adverts answer themselves as in a run without a window.
            DesktopServices.Start(loop, dataDir, null);
            GameStart.Build(loop);
            for (int i = 0; i < 1200 && GameStateMgr.Instance.curState != GameState.Battle; i++) loop.Step(1f / 60f);
            Step(loop, 30);
            Seed.World();

            var languages = Languages(lang);
            if (languages is null) { Console.Error.WriteLine("Gallery: unknown language " + lang); return 2; }
            var results = new List<ShotResult>();
            foreach (var (name, code) in languages)
            {
                // Switched in place, as the language window does: every open text follows at once.
                LanguageMgr.Instance.CurLang = code;
                Console.WriteLine("language " + name);
                string? dir = outDir is null ? null : languages.Count > 1 ? Path.Combine(outDir, name) : outDir;
                if (dir is not null) Directory.CreateDirectory(dir);
                var taken = new List<string>();
                foreach (var shot in Shots.All())
                {
                    if (only is not null && !only.Contains(shot.Name)) continue;
                    WindowMgr.Instance.CloseGroupWindow(0);
                    foreach (var w in WindowMgr.Instance.openList.ToArray()) WindowMgr.Instance.CloseWindow(w);
                    Settle(loop, host, 24);
                    Seed.Reset();
                    Input.ScreenSize = new Vector2(720, 1280);
                    counter.Sprites = 0;
                    shot.Setup();
                    Settle(loop, host, shot.Frames);
                    var findings = new List<string>();
                    var shrunk = new List<string>();
                    var texts = ShotChecks.Texts(findings, shrunk);
                    // Drawn, a glyph can also fail in its atlas; the larger count stands.
                    int g = Math.Max(texts.Glyphs, ui?.MissingGlyphs ?? 0);
                    var result = new ShotResult(name, shot.Name, g, counter.Sprites, texts.Overflowing, texts.Untranslated, findings) { Shrunk = shrunk };
                    if (host is not null && dir is not null)
                    {
                        var file = Path.Combine(dir, shot.Name + ".png");
                        if (!host.SaveScreenshot(file)) { Console.Error.WriteLine("Gallery: cannot write " + file); return 1; }
                        taken.Add(file);
                    }
                    Console.WriteLine(result.Line);
                    foreach (var f in findings) Console.WriteLine("  " + f);
                    shot.Teardown?.Invoke();
                    results.Add(result);
                }
                if (sheets is not null && taken.Count > 0)
                {
                    Directory.CreateDirectory(sheets);
                    var sheet = Path.Combine(sheets, name + ".png");
                    if (!ContactSheet.Write(taken, sheet)) { Console.Error.WriteLine("Gallery: cannot write " + sheet); return 1; }
                }
            }
            int glyphs = 0, sprites = 0, overflow = 0, untranslated = 0;
            foreach (var r in results) { glyphs += r.Glyphs; sprites += r.Sprites; overflow += r.Overflowing; untranslated += r.Untranslated; }
            Console.WriteLine($"gallery: {results.Count} shots, missing glyphs {glyphs}, missing sprites {sprites}, overflowing texts {overflow}, untranslated {untranslated}");
            if (report is not null)
            {
                var names = languages.ConvertAll(l => l.Item1);
                File.WriteAllText(report, GalleryReport.Markdown(names, results, headless ? "headless: layout, glyph and text checks" : "drawn"));
            }
            return 0;
        }
        finally
        {
            host?.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    public static void Step(EngineLoop loop, int frames)
    {
        for (int i = 0; i < frames; i++) loop.Step(1f / 60f);
    }

    /// <summary>Frames drawn at the end only: a glyph is put in its atlas when first drawn and shows from the frame after.</summary>
    private const int DrawnFrames = 3;

    /// <summary>Runs a shot's frames; in a window only the last few are drawn, the rest only step the game.</summary>
    private static void Settle(EngineLoop loop, DesktopHost? host, int frames)
    {
        if (host is null) { Step(loop, frames); return; }
        host.DrawsFrames = false;
        Step(loop, Math.Max(0, frames - DrawnFrames));
        host.DrawsFrames = true;
        Step(loop, Math.Min(frames, DrawnFrames));
    }

    /// <summary>The languages by their names in the device-language table, comma-separated; "all" is every language of the game.</summary>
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
        var chosen = new List<(string, int)>();
        foreach (var wanted in lang.Split(','))
        {
            int at = all.FindIndex(l => string.Equals(l.Item1, wanted, StringComparison.OrdinalIgnoreCase));
            if (at < 0) return null;
            chosen.Add(all[at]);
        }
        return chosen;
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

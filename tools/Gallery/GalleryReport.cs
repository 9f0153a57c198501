using System.Text;

namespace Burrowkeeps.Tools.Gallery;

/// <summary>
/// The run as a markdown table, one row per shot and one column per language, then every finding.
/// A clean cell is "0"; otherwise the counts that are not zero: g missing glyphs, s missing sprites,
/// o overflowing texts, u untranslated texts.
/// </summary>
public static class GalleryReport
{
    public static string Markdown(IReadOnlyList<string> languages, IReadOnlyList<ShotResult> results, string mode)
    {
        var shots = new List<string>();
        var byCell = new Dictionary<(string, string), ShotResult>();
        foreach (var r in results)
        {
            if (!shots.Contains(r.Shot)) shots.Add(r.Shot);
            byCell[(r.Shot, r.Language)] = r;
        }

        var sb = new StringBuilder();
        sb.Append("# Window gallery over every language\n\n");
        sb.Append($"{shots.Count} shots × {languages.Count} languages ({mode}). A cell is 0 when the shot is clean, else its counts: ");
        sb.Append("g missing glyphs, s missing sprites, o overflowing texts, u untranslated texts.\n\n");
        sb.Append("| Shot |");
        foreach (var l in languages) sb.Append(' ').Append(l).Append(" |");
        sb.Append("\n|---|");
        foreach (var _ in languages) sb.Append("---|");
        sb.Append('\n');
        foreach (var shot in shots)
        {
            sb.Append("| ").Append(shot).Append(" |");
            foreach (var l in languages)
                sb.Append(' ').Append(byCell.TryGetValue((shot, l), out var r) ? Cell(r.Glyphs, r.Sprites, r.Overflowing, r.Untranslated) : "–").Append(" |");
            sb.Append('\n');
        }
        sb.Append("| **all** |");
        foreach (var l in languages)
        {
            int g = 0, s = 0, o = 0, u = 0;
            foreach (var r in results)
                if (r.Language == l) { g += r.Glyphs; s += r.Sprites; o += r.Overflowing; u += r.Untranslated; }
            sb.Append(" **").Append(Cell(g, s, o, u)).Append("** |");
        }
        sb.Append("\n\n## Findings\n\n");
        List(sb, results, r => r.Findings);
        sb.Append($"\n## Texts best fit shrank below {ShotChecks.ShrunkBelow:P0} of their size\n\n");
        List(sb, results, r => r.Shrunk);
        return sb.ToString();
    }

    /// <summary>
    /// One line per finding, with the languages and shots it was found in: a text of the heads-up
    /// display is found under every shot, a missing row in every language.
    /// </summary>
    private static void List(StringBuilder sb, IReadOnlyList<ShotResult> results, Func<ShotResult, IReadOnlyList<string>> of)
    {
        var order = new List<string>();
        var where = new Dictionary<string, (List<string> Languages, List<string> Shots)>();
        var all = new HashSet<string>();
        foreach (var r in results)
        {
            all.Add(r.Language);
            foreach (var f in of(r))
            {
                if (!where.TryGetValue(f, out var w)) { where[f] = w = (new List<string>(), new List<string>()); order.Add(f); }
                if (!w.Languages.Contains(r.Language)) w.Languages.Add(r.Language);
                if (!w.Shots.Contains(r.Shot)) w.Shots.Add(r.Shot);
            }
        }
        foreach (var f in order)
        {
            var (languages, shots) = where[f];
            var inLanguages = languages.Count == all.Count && all.Count > 1 ? "every language" : string.Join(", ", languages);
            var inShots = shots.Count <= 3 ? string.Join(", ", shots) : string.Join(", ", shots.Take(3)) + $" and {shots.Count - 3} more";
            sb.Append("- ").Append(inLanguages).Append("; ").Append(inShots).Append(": ").Append(f).Append('\n');
        }
        if (order.Count == 0) sb.Append("None.\n");
    }

    private static string Cell(int g, int s, int o, int u)
    {
        if (g == 0 && s == 0 && o == 0 && u == 0) return "0";
        var parts = new List<string>(4);
        if (g > 0) parts.Add("g" + g);
        if (s > 0) parts.Add("s" + s);
        if (o > 0) parts.Add("o" + o);
        if (u > 0) parts.Add("u" + u);
        return string.Join(' ', parts);
    }
}

/*
 * Feeds damaged JSON to five readers and fails if one throws. The single test takes the six
 * samples in turn, has Mutate spoil a copy, and hands the same text to each reader, two of them
 * through in-memory stores that return it as if it had been saved earlier. One seeded Random
 * drives the whole run, so text number i depends on the draws made for the texts before it, and
 * changing the samples, the alphabet or the order of draws changes the texts.
 */
using System.Text;
using Burrowkeeps.Services;
using Quorvane.Bundles.Internal;

namespace Quorvane.Tests.Ads;

/// <summary>
/// The readers of bridge events, reconcile reports, fill histories and remote plans take mutated good
/// samples: none may throw. A failure names the seed and the text.
/// </summary>
public sealed class MurelReaderFuzzTests
{
    private const int Texts = 100_000;
    /// <summary>
    /// JSON punctuation, digits and the letters of true, false and null, so that many edits stay
    /// close to valid JSON and get past the first character check. The last character is outside
    /// ASCII.
    /// </summary>
    private const string Alphabet = "{}[]\":,.-+eE0123456789 truefalsnl\\\"abcADLR竞";

    private sealed class Stored(string text) : IMurelFillHistoryPersistence
    {
        public string Read() => text;
        public void Write(string json) { }
    }

    /// <summary>
    /// Save and Delete do nothing, so a reader that discards a bad record still leaves the text as
    /// the mutation made it.
    /// </summary>
    private sealed class OnePlan(string text) : IMurelRemotePlanStore
    {
        public string? Load(MurelAdFormat format) => text;
        public void Save(MurelAdFormat format, string json) { }
        public void Delete(MurelAdFormat format) { }
    }

    private static readonly string[] Samples =
    [
        ScriptedFullscreenAdBridge.EventJson("Loaded", 1099511627777, "c1-r1-n1-g1099511627777", "tok-1", 0, 12, 0.0123, "REWARDED"),
        "{\"event\":\"Rewarded\",\"generation\":3,\"attemptId\":4,\"seq\":9,\"rewardLabel\":\"coins\",\"rewardAmount\":10,\"retired\":true,\"cancelled\":false}",
        "{\"state\":\"HIDDEN_AFTER_DISPLAY\",\"evidence\":\"e\",\"reason\":\"r\",\"displayed\":{\"event\":\"Displayed\",\"seq\":1},\"hidden\":{\"event\":\"Hidden\"},\"rewarded\":{}}",
        "{\"schemaVersion\":1,\"nextSequence\":3,\"records\":[{\"sequence\":2,\"unitId\":\"A\",\"valueEcpm\":12.5,\"timestampMs\":100}]}",
        "{\"ad\":{\"android\":[{\"ad_style\":\"interstitial\",\"tiers\":[{\"id\":\"A\",\"value\":8},{\"id\":\"D\",\"value\":0}]},{\"ad_style\":\"reward\",\"tiers\":[]}]}}",
        "{\"tiers\":[{\"unitId\":\"A\",\"csEcpm\":8},{\"unitId\":\"D\",\"csEcpm\":0}],\"adoptedAtUtcMs\":5,\"version\":\"0badf00d\"}",
    ];

    private static string Mutate(Random r, string text)
    {
        var b = new StringBuilder(text);
        // One to six edits, since the upper bound of Next is exclusive. They add up: a later edit
        // works on what the earlier ones left.
        int edits = 1 + r.Next(6);
        for (int i = 0; i < edits; i++)
        {
            // A cut at position 0 empties the text, and the remaining edits must then cope with
            // length 0; removal and replacement are skipped there, while insertion still works.
            int at = b.Length == 0 ? 0 : r.Next(b.Length);
            switch (r.Next(5))
            {
                case 0: if (b.Length > 0) b.Remove(at, 1); break;
                case 1: b.Insert(at, Alphabet[r.Next(Alphabet.Length)]); break;
                case 2: if (b.Length > 0) b[at] = Alphabet[r.Next(Alphabet.Length)]; break;
                case 3: b.Length = at; break;
                // The first number has twenty digits and fits no 64-bit integer; the second is
                // beyond the range of double. They test number conversion rather than syntax.
                default: b.Insert(at, r.Next(2) == 0 ? "99999999999999999999" : "-1e400"); break;
            }
        }
        return b.ToString();
    }

    [Fact]
    public void Mutated_texts_never_throw()
    {
        const int seed = 20261230;
        // The deleted-record warnings are expected here by the thousand; nobody needs to read them.
        Burrowkeeps.Engine.Log.SetSinks();
        var random = new Random(seed);
        for (int i = 0; i < Texts; i++)
        {
            string text = Mutate(random, Samples[i % Samples.Length]);
            try
            {
                MurelNativeEvent.FromJson(text);
                MurelReconcileResult.FromJson(text);
                new FillHistoryStore(new Stored(text), 3).Load();
                MurelRemotePlanJson.Parse(text, false);
                MurelRemotePlan.LoadRecord(new OnePlan(text), MurelAdFormat.Interstitial, "D");
            }
            catch (Exception e)
            {
                Assert.Fail("seed " + seed + ", text " + i + " threw " + e.GetType().Name + " on: " + text);
            }
        }
    }
}

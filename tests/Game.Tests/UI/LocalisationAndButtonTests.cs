/*
 * Covers how texts find their wording, how clicks are bound to buttons, and which font face draws
 * a character. The localisation tests fill the static RefLanguage.cacheMap, set texts through Util
 * and then change LanguageMgr.CurLang, upon which bound texts rewrite themselves through the
 * LangChange event. The click tests swap Util.PlaySound for a recorder and put the default back in
 * a finally block. The font tests read the shipped files under Resources, and those that install
 * or switch a font chain reset Fonts.Default themselves.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.UI;

public class LocalisationAndButtonTests : UITestBase
{
    private readonly GameObject _canvas;

    public LocalisationAndButtonTests()
    {
        _canvas = UIRootTwoD.Instance.normalCanvas!.GameObject;
        // The table is static, so rows left by another test have to go before these four are
        // added.
        RefLanguage.cacheMap.Clear();
        Row("Settings", de: "Einstellungen");
        Row("LV {0}", de: "Stufe {0}");
        Row("Get {0} Cash!", de: "{0} {1} Geld!");           // a translation with a placeholder too many
        // Neither side can be formatted with one argument: {1} asks for a second, and the brace in
        // the German cell is never closed.
        Row("Broken {1}", de: "Kaputt {");
    }

    public override void Dispose()
    {
        RefLanguage.cacheMap.Clear();
        base.Dispose();
    }

    /// <summary>
    /// The English wording is itself the key, so a row needs no English cell; a second row with the
    /// same key replaces the first.
    /// </summary>
    private static void Row(string key, string de)
    {
        var row = new RefLanguage { Key = key, DE = de };
        RefLanguage.cacheMap[key] = row;
    }

    /// <summary>
    /// The active flag is set before the Text is added, so with active: false the component comes
    /// to life on an inactive object.
    /// </summary>
    private Text NewText(string initial = "", bool active = true)
    {
        var go = UIObject.Create("txt", _canvas.Transform);
        go.SetActive(active);
        var t = go.AddComponent<Text>();
        t.Value = initial;
        return t;
    }

    [Fact]
    public void Texts_are_looked_up_by_their_english_wording_and_follow_language_changes()
    {
        var plain = NewText();
        var format = NewText();
        var unknown = NewText();
        Util.SetText(plain, "Settings");
        // The argument has to be kept along with the key, because a language change formats the
        // text anew: LV 5 becomes Stufe 5 and later LV 5 again.
        Util.SetTextFormat(format, "LV {0}", 5);
        Util.SetText(unknown, "No row for this");
        Assert.Equal(["Settings", "LV 5", "No row for this"], new[] { plain.Value, format.Value, unknown.Value });

        // Under 15 the texts show the DE cells and under 10 their keys. A text without a row keeps
        // its key in both.
        LanguageMgr.Instance.CurLang = 15;
        Assert.Equal(["Einstellungen", "Stufe 5", "No row for this"], new[] { plain.Value, format.Value, unknown.Value });
        LanguageMgr.Instance.CurLang = 10;
        Assert.Equal("LV 5", format.Value);
    }

    [Fact]
    public void A_template_text_localises_its_own_wording_and_an_inactive_one_waits_for_activation()
    {
        LanguageMgr.Instance.CurLang = 15;
        var fixedText = NewText("Settings");
        // Added to a text that already has wording, the proxy takes that wording as its key and
        // translates it at once.
        fixedText.GameObject.AddComponent<LangProxy>();
        Assert.Equal("Einstellungen", fixedText.Value);

        var keyed = NewText("whatever");
        var proxy = keyed.GameObject.AddComponent<LangProxy>();
        Assert.Equal("whatever", keyed.Value);    // key set after creation has no effect until a change
        proxy.key = "Settings";

        var hidden = NewText("", active: false);
        Util.SetText(hidden, "Settings");
        // The wording is in place while the object is still inactive, and activation must not
        // change it.
        Assert.Equal("Einstellungen", hidden.Value);
        hidden.GameObject.SetActive(true);
        Assert.Equal("Einstellungen", hidden.Value);
        // Nobody added a proxy to this text: SetText did, and isDynamic marks it as such.
        Assert.True(hidden.GetComponent<LangProxy>()!.isDynamic);
    }

    [Fact]
    public void A_translation_that_does_not_fit_its_arguments_falls_back_and_is_logged_once()
    {
        LanguageMgr.Instance.CurLang = 15;
        var t = NewText();
        // The German cell needs {1}, but there is one argument, so formatting it fails and the key
        // is formatted instead: Get 100 Cash!
        Util.SetTextFormat(t, "Get {0} Cash!", 100);
        Assert.Equal("Get 100 Cash!", t.Value);
        Util.SetTextFormat(t, "Get {0} Cash!", 200);
        Assert.Equal("Get 200 Cash!", t.Value);
        // Two failing calls with the same key, one log line; without this a text refreshed often
        // would flood the log.
        Assert.Single(Logs.Lines, l => l.Message.Contains("Get {0} Cash!"));

        // Neither the translation nor the key fits: the translation is shown as it is.
        Util.SetTextFormat(t, "Broken {1}", 1);
        Assert.Equal("Kaputt {", t.Value);
    }

    [Fact]
    public void Destroyed_texts_are_not_called_on_language_change()
    {
        var t = NewText();
        Util.SetText(t, "Settings");
        // Counted after SetText, so this text's own handler is included and must be the one that
        // goes.
        int before = Send.Instance.HandlerCount(SendType.LangChange);
        EngineObject.DestroyImmediate(t.GameObject);
        // Checked without a frame in between: the handler has to leave during DestroyImmediate
        // itself.
        Assert.Equal(before - 1, Send.Instance.HandlerCount(SendType.LangChange));
        LanguageMgr.Instance.CurLang = 15;   // would throw on a dead text if it were still called
    }

    [Fact]
    public void Dates_and_child_controls()
    {
        var t = NewText();
        // A date is written without leading zeros and gets no proxy, so a language change leaves
        // it alone.
        Util.SetText(t, new DateTime(2024, 3, 5));
        Assert.Equal("2024-3-5", t.Value);
        Assert.Null(t.GetComponent<LangProxy>());

        var root = UIObject.Create("Root", _canvas.Transform);
        var bg = UIObject.Create("imgBG", root.Transform);
        UIObject.Create("txtTitle", bg.Transform).AddComponent<Text>();
        // The path starts below the object passed in, one name per level. An object found without
        // the wanted component gives null, and so does a missing level.
        Assert.NotNull(Util.GetChildControl<Text>(_canvas, "Root/imgBG/txtTitle"));
        Assert.Null(Util.GetChildControl<Image>(_canvas, "Root/imgBG/txtTitle"));
        Assert.Null(Util.GetChildControl<Text>(_canvas, "Root/nothing/txtTitle"));
    }

    [Fact]
    public void Click_bindings_keep_the_first_sound_and_never_double_a_tap()
    {
        var sounds = new List<string>();
        // PlaySound is a static hook; the recorder must be taken out again even when an assertion
        // fails, hence the finally.
        Util.PlaySound = sounds.Add;
        try
        {
            var button = UIObject.Create("btn", _canvas.Transform).AddComponent<Button>();
            int taps = 0;
            Action onTap = () => taps++;
            Util.AddListenerExtra(button.OnClick, onTap, "btn_normal");
            Util.AddListenerExtra(button.OnClick, onTap, "btn_close");   // bound twice without removal
            button.Click();
            Assert.Equal(1, taps);
            Assert.Equal(["btn_normal"], sounds);

            // Null stands for whatever the helper bound last: the click that follows neither
            // counts a tap nor plays a sound.
            Util.RemoveListenerExtra(button.OnClick, null);
            button.Click();
            Assert.Equal(1, taps);
            Util.AddListenerExtra(button.OnClick, onTap, "btn_close");
            button.Click();
            Assert.Equal(2, taps);
            // Three clicks but two sounds, as the middle one came while nothing was bound. The
            // last still plays btn_normal although btn_close was asked for: a button keeps its
            // first sound across removal.
            Assert.Equal(["btn_normal", "btn_normal"], sounds);

            // Never bound through the helper: removing does nothing to other listeners.
            var other = UIObject.Create("other", _canvas.Transform).AddComponent<Button>();
            int direct = 0;
            // Added past the helper, so the helper holds no record of it and must leave it in
            // place.
            other.OnClick.AddListener(() => direct++);
            Util.RemoveListenerExtra(other.OnClick, null);
            other.Click();
            Assert.Equal(1, direct);
        }
        finally { Util.PlaySound = Util.DefaultPlaySound; }
    }

    [Fact]
    public void Without_names_the_sprite_comes_from_the_UI_atlas_and_a_click_plays_btn_normal()
    {
        var sounds = new List<string>();
        Util.PlaySound = sounds.Add;
        try
        {
            var button = UIObject.Create("btn", _canvas.Transform).AddComponent<Button>();
            Util.AddListenerExtra(button.OnClick, () => { });
            button.Click();
            Assert.Equal(["btn_normal"], sounds);
        }
        finally { Util.PlaySound = Util.DefaultPlaySound; }

        var image = UIObject.Create("img", _canvas.Transform).AddComponent<Image>();
        // No atlas is named, and the logged path shows the default: UI/ before the sprite name.
        Util.SetSprite(image, "no_such_sprite");
        Assert.True(Logs.Contains("Sprite is null UI/no_such_sprite"));
    }

    [Fact]
    public void A_pooled_row_bound_again_acts_on_its_latest_item()
    {
        var button = UIObject.Create("row", _canvas.Transform).AddComponent<Button>();
        var chosen = new List<int>();
        // The loop variable is new in each pass, so the three actions hold 1, 2 and 3. One click
        // yields 3 alone because each binding replaces the one before it.
        foreach (var item in new[] { 1, 2, 3 })
            Util.AddListenerExtra(button.OnClick, () => chosen.Add(item), "");
        button.Click();
        Assert.Equal([3], chosen);
    }
}

public class ShippedFontTests
{
    [Fact]
    public void A_large_face_mapped_from_its_file_reads_as_the_whole_file_read_into_memory()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "Resources", "fonts");
        // The shift binds tighter than the comparison: 1 << 20 is 1048576, so files from 1 MiB up
        // are taken.
        var large = Directory.GetFiles(dir).Where(f => f.EndsWith(".otf") || f.EndsWith(".ttf")).Where(f => new FileInfo(f).Length >= 1 << 20).ToArray();
        // Without a large file the loop below would run zero times and the test would pass having
        // compared nothing.
        Assert.NotEmpty(large);
        foreach (var path in large)
        {
            var mapped = FontFace.Load(path);
            var read = FontFace.Parse(File.ReadAllBytes(path), mapped.Name);
            Assert.Equal((read.GlyphCount, read.UnitsPerEm, read.Ascender, read.Descender, read.LineGap), (mapped.GlyphCount, mapped.UnitsPerEm, mapped.Ascender, mapped.Descender, mapped.LineGap));
            // Goes through Unicode planes 0 to 2, which hold the Han characters beyond the basic
            // plane too. Assert.Fail is reached on a difference alone, which saves close to 200000
            // assertion calls per face and names the first character that differs.
            for (int c = 0; c <= 0x2FFFF; c++)
                if (read.HasGlyph(c) != mapped.HasGlyph(c) || read.Advance(c) != mapped.Advance(c))
                    Assert.Fail(Path.GetFileName(path) + " differs at U+" + c.ToString("X4"));
        }
    }

    [Fact]
    public void The_font_chain_has_every_character_of_the_language_table_and_of_the_language_names()
    {
        var font = GameFonts.Install(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts"));
        try
        {
            Assert.Equal(GameFonts.Files.Length, font.Faces.Count);
            var table = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "refdata", "language.txt"));
            var names = string.Concat(new[] { "English", "简体中文", "繁體中文", "Deutsch", "Español", "français", "Bahasa Indonesia",
                "Italiano", "日本語", "한국인", "한국어", "português", "русский", "ไทย", "Türk", "Türkçe", "Tiếng Việt" });
            var missing = new List<string>();
            // Runes are whole code points, so a character stored as a surrogate pair is looked up
            // once and not as two halves.
            foreach (var rune in (table + names).EnumerateRunes())
            {
                if (rune.Value < 0x20 || rune.Value == 0xFEFF) continue; // tabs, line ends, a byte-order mark
                // Resolve gives the index of the face that has the character, and a negative
                // number when none does.
                if (font.Resolve(rune.Value, out _) < 0) missing.Add(rune.ToString() + " U+" + rune.Value.ToString("X4"));
            }
            Assert.Empty(missing.Distinct());
        }
        finally { Burrowkeeps.Engine.UI.Fonts.Default = new Burrowkeeps.Engine.UI.Font("Fallback"); }
    }

    /// <summary>
    /// Korean is expected from the Simplified file. Latin letters come from the same Latin file in
    /// whichever chain is asked.
    /// </summary>
    [Theory]
    [InlineData(DeviceLanguage.Japanese, '語', GameFonts.CjkJapaneseFile)]
    [InlineData(DeviceLanguage.ChineseTraditional, '體', GameFonts.CjkTraditionalFile)]
    [InlineData(DeviceLanguage.ChineseSimplified, '简', GameFonts.CjkSimplifiedFile)]
    [InlineData(DeviceLanguage.Korean, '국', GameFonts.CjkSimplifiedFile)]
    // A character the Japanese subset lacks still comes from the Simplified face.
    [InlineData(DeviceLanguage.Japanese, '简', GameFonts.CjkSimplifiedFile)]
    public void Han_characters_come_from_the_face_of_the_language_that_shows_them(int language, char c, string file)
    {
        GameFonts.Install(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts"));
        try
        {
            var font = GameFonts.ForLanguage(language);
            int face = font.Resolve(c, out _);
            Assert.True(face >= 0, c + " is not drawn");
            Assert.Equal(file, Path.GetFileName(font.Faces[face].Path));
            Assert.Equal(GameFonts.LatinFile, Path.GetFileName(font.Faces[font.Resolve('A', out _)].Path));

            // Switching the language switches the default chain.
            GameFonts.UseLanguage(language);
            // The same object, not an equal one: ForLanguage and UseLanguage must share one chain
            // per language.
            Assert.Same(font, Burrowkeeps.Engine.UI.Fonts.Default);
        }
        finally { Burrowkeeps.Engine.UI.Fonts.Default = new Burrowkeeps.Engine.UI.Font("Fallback"); }
    }

    [Theory]
    [InlineData(DeviceLanguage.Japanese, '語', GameFonts.BoldCjkJapaneseFile)]
    [InlineData(DeviceLanguage.ChineseTraditional, '體', GameFonts.BoldCjkTraditionalFile)]
    [InlineData(DeviceLanguage.Korean, '국', GameFonts.BoldCjkSimplifiedFile)]
    [InlineData(DeviceLanguage.Japanese, '简', GameFonts.BoldCjkSimplifiedFile)]
    public void Bold_texts_follow_the_language_too_and_a_switch_moves_them_to_its_chain(int language, char c, string file)
    {
        GameFonts.Install(Path.Combine(AppContext.BaseDirectory, "Resources", "fonts"));
        try
        {
            var english = GameFonts.Bold!;
            var title = new GameObject("title").AddComponent<Text>();
            // Takes the bold chain before the switch, so the switch has a text to move. The body
            // text has no font of its own and must still have none afterwards.
            title.Font = english;
            var body = new GameObject("body").AddComponent<Text>();

            GameFonts.UseLanguage(language);
            var bold = GameFonts.BoldForLanguage(language);
            Assert.Same(bold, GameFonts.Bold);
            int face = bold.Resolve(c, out _);
            Assert.True(face >= 0, c + " is not drawn bold");
            Assert.Equal(file, Path.GetFileName(bold.Faces[face].Path));
            Assert.Equal(GameFonts.BoldLatinFile, Path.GetFileName(bold.Faces[bold.Resolve('A', out _)].Path));
            Assert.Same(bold, title.Font);
            Assert.Null(body.Font);
        }
        finally { Burrowkeeps.Engine.UI.Fonts.Default = new Burrowkeeps.Engine.UI.Font("Fallback"); }
    }
}

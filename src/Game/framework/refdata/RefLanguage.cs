using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>One user-facing text (table language); its key is the English text itself.</summary>
public sealed class RefLanguage : RefBase
{
    public static readonly Dictionary<string, RefLanguage> cacheMap = new();

    public string Key = "";
    public string CN = "";
    public string DE = "";
    public string ES = "";
    public string FR = "";
    public string ID = "";
    public string IT = "";
    public string JA = "";
    public string KO = "";
    public string PT = "";
    public string RU = "";
    public string TH = "";
    public string TR = "";
    public string VI = "";
    public string ZH_TW = "";

    public override string GetFirstKeyName() => "Key";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Key = GetString("Key");
        CN = GetString("CN");
        DE = GetString("DE");
        ES = GetString("ES");
        FR = GetString("FR");
        ID = GetString("ID");
        IT = GetString("IT");
        JA = GetString("JA");
        KO = GetString("KO");
        PT = GetString("PT");
        RU = GetString("RU");
        TH = GetString("TH");
        TR = GetString("TR");
        VI = GetString("VI");
        ZH_TW = GetString("ZH_TW");
    }

    /// <summary>
    /// The text in the current language, with "\n" written in the table turned into a line feed; the
    /// key itself when there is no row or no translation.
    /// </summary>
    public static string GetValue(string _key, bool isFormat = false)
    {
        if (string.IsNullOrEmpty(_key)) return "";
        if (!cacheMap.TryGetValue(_key, out var row)) return _key;
        string text = row.TextFor(LanguageMgr.Instance.CurLang);
        return text.Length == 0 ? _key : text.Replace("\\n", "\n");
    }

    /// <summary>
    /// The text used as a format with the arguments. A translation whose placeholders do not fit the
    /// arguments is logged and shown unformatted rather than taking the window down.
    /// </summary>
    public static string GetValueParam(string _key, object[]? _obj)
    {
        string text = GetValue(_key);
        if (_obj is null || _obj.Length == 0) return text;
        try
        {
            return string.Format(text, _obj);
        }
        catch (FormatException e)
        {
            Log.Error("RefLanguage format error, key:" + _key + " text:" + text + " : " + e.Message);
            return text;
        }
    }

    /// <summary>The column of a language by its system-language code; English and unlisted languages read Key.</summary>
    public string TextFor(int language) => language switch
    {
        14 => FR,
        15 => DE,
        20 => ID,
        21 => IT,
        22 => JA,
        23 => KO,
        28 => PT,
        30 => RU,
        34 => ES,
        36 => TH,
        37 => TR,
        39 => VI,
        40 => CN,
        41 => ZH_TW,
        _ => Key,
    };
}

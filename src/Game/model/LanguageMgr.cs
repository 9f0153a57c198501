using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// The display language, kept as a system-language number under "CurLanguage". The first start takes
/// the device's language when the game offers it; every start announces the language once.
/// </summary>
public sealed class LanguageMgr : Singleton<LanguageMgr>
{
    public const string CUR_LANGUAGE_KEY = "CurLanguage";

    private int curLang = DeviceLanguage.English;

    /// <summary>Language number → the language's own name, in the order the language window lists them.</summary>
    public readonly OrderedDictionary<int, string> languageDic = new();

    public void Init()
    {
        languageDic.Clear();
        languageDic.Add(DeviceLanguage.English, "English");
        languageDic.Add(DeviceLanguage.ChineseSimplified, "简体中文");
        languageDic.Add(DeviceLanguage.ChineseTraditional, "繁體中文");
        languageDic.Add(DeviceLanguage.German, "Deutsch");
        languageDic.Add(DeviceLanguage.Spanish, "Español");
        languageDic.Add(DeviceLanguage.French, "français");
        languageDic.Add(DeviceLanguage.Indonesian, "Bahasa Indonesia");
        languageDic.Add(DeviceLanguage.Italian, "Italiano");
        languageDic.Add(DeviceLanguage.Japanese, "日本語");
        languageDic.Add(DeviceLanguage.Korean, "한국어");
        languageDic.Add(DeviceLanguage.Portuguese, "português");
        languageDic.Add(DeviceLanguage.Russian, "русский");
        languageDic.Add(DeviceLanguage.Thai, "ไทย");
        languageDic.Add(DeviceLanguage.Turkish, "Türkçe");
        languageDic.Add(DeviceLanguage.Vietnamese, "Tiếng Việt");

        if (LocalSave.HasKey(CUR_LANGUAGE_KEY))
        {
            CurLang = LocalSave.GetInt(CUR_LANGUAGE_KEY, DeviceLanguage.English);
            return;
        }
        var device = DeviceLanguage.Code;
        if (device == DeviceLanguage.Chinese) device = DeviceLanguage.ChineseSimplified;
        CurLang = languageDic.ContainsKey(device) ? device : DeviceLanguage.English;
    }

    /// <summary>Setting stores and announces, also when the language stays the same.</summary>
    public int CurLang
    {
        get => curLang;
        set
        {
            curLang = value;
            LocalSave.SetInt(CUR_LANGUAGE_KEY, value);
            // Han characters take the forms of the language before any text lays itself out again.
            GameFonts.UseLanguage(value);
            Msg.LangChange();
        }
    }

    public void SwitchLanguage(int language) => CurLang = language;

    public void InitMsg() { }
    public void Clear() { }
    public void ClearMsg() { }
}

/*
 * Runs the settings window and the language list it opens. In both windows InitCtrl finds the
 * controls and builds the row views, OnPreOpen brings the display up to date, and InitMsg and
 * ClearMsg add and remove the same listeners. The row views, SettingView and LangBtnView, add
 * their own click listener in their constructor, outside that pair. A click on a language sets
 * LanguageMgr's CurLang, and the settings window redraws its texts when the LangChange message
 * arrives.
 */
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The settings: the sound and music switches and the language button with the current language's
/// own name, which opens the language list. The restore-purchases button stays hidden.
/// </summary>
public sealed class SettingWindow : BaseWindowWrapper<SettingWindow>
{
    /// <summary>
    /// Ends in a slash because the child paths are appended to it directly.
    /// </summary>
    public const string OPTION_ROOT = "Root/bg/optionRoot/";

    /// <summary>
    /// Holds at most one view per setting; a switch whose object is not found in the layout has no
    /// entry.
    /// </summary>
    public readonly Dictionary<SettingType, SettingView> switchViewDic = new();
    public Button? btnClose, btnLanguage, btnRestore;
    public Text? txtLanguage;
    /// <summary>
    /// Kept in a field so that ClearMsg unregisters the very delegate that InitMsg registered; a
    /// lambda written anew there would not match it.
    /// </summary>
    private BroadcastCallBack? m_onLangChange;

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/bg/titleBG/btn_close");
        btnLanguage = Util.GetChildControl<Button>(GameObject, OPTION_ROOT + "Language/Button");
        txtLanguage = Util.GetChildControl<Text>(GameObject, OPTION_ROOT + "Language/Button/Text");
        btnRestore = Util.GetChildControl<Button>(GameObject, OPTION_ROOT + "RestorePurchases");
        // Only the object is hidden. The button is still bound, and InitMsg still gives it a
        // listener.
        btnRestore?.GameObject.SetActive(false);
        AddSwitch(SettingType.Sound, OPTION_ROOT + "BtnBg/btnSound");
        AddSwitch(SettingType.Music, OPTION_ROOT + "BtnBg/btnMusic");
        // Must be set before InitMsg runs, which passes it on as non-null.
        m_onLangChange = _ => OnLangChange();
    }

    private void AddSwitch(SettingType type, string path)
    {
        var go = GameObject.Transform.Find(path)?.GameObject;
        // Checked before a view is made, because the SettingView constructor adds a click
        // listener; a second view on the same button would toggle the setting twice per click.
        if (go is null || switchViewDic.ContainsKey(type)) return;
        switchViewDic[type] = new SettingView(type, go);
    }

    public override void OnPreOpen() => RefreshLanguage();

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, OnClickClose, "btn_close");
        if (btnLanguage is not null) Util.AddListenerExtra(btnLanguage.OnClick, OnClickLanguage, "btn_normal");
        if (btnRestore is not null) Util.AddListenerExtra(btnRestore.OnClick, OnClickRestore, "btn_normal");
        Send.RegisterMsg(SendType.LangChange, m_onLangChange!);
    }

    /// <summary>
    /// Mirrors InitMsg entry by entry. A listener added there needs its removal here, or it would
    /// stay attached after the messages are cleared.
    /// </summary>
    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, OnClickClose);
        if (btnLanguage is not null) Util.RemoveListenerExtra(btnLanguage.OnClick, OnClickLanguage);
        if (btnRestore is not null) Util.RemoveListenerExtra(btnRestore.OnClick, OnClickRestore);
        Send.UnregisterMsg(SendType.LangChange, m_onLangChange!);
    }

    private void OnLangChange()
    {
        foreach (var view in switchViewDic.Values) view.Refresh();
        RefreshLanguage();
    }

    /// <summary>The current language's own name, as it is (not translated).</summary>
    public void RefreshLanguage()
    {
        var languages = LanguageMgr.Instance;
        // A language code without an entry in the dictionary leaves the label's present text in
        // place.
        if (txtLanguage is not null && languages.languageDic.TryGetValue(languages.CurLang, out var name)) txtLanguage.Value = name;
    }

    private void OnClickClose()
    {
        SettingsMgr.Instance.BtnVibrate();
        CloseWindow();
    }

    private void OnClickLanguage()
    {
        SettingsMgr.Instance.BtnVibrate();
        // This window is not closed first, so its LangChange handler can update the label while
        // the list is in use.
        WindowMgr.Instance.OpenWindow<LanguageWindow>();
    }

    private void OnClickRestore()
    {
        SettingsMgr.Instance.BtnVibrate();
        MyIAPManager.Instance.RestorePurchase();
    }
}

/// <summary>One switch of the settings: its name and its on or off picture.</summary>
public sealed class SettingView
{
    public readonly SettingType type;
    public readonly GameObject ItemGO;
    public readonly Text? txtName;
    public readonly GameObject? imgOn, imgOff;
    public readonly Button? btn;
    /// <summary>
    /// Null when the manager has no such setting; Refresh then leaves the name and both pictures as
    /// the layout has them.
    /// </summary>
    public readonly SettingInfo? info;

    public SettingView(SettingType type, GameObject go)
    {
        this.type = type;
        ItemGO = go;
        txtName = Util.GetChildControl<Text>(go, "name");
        imgOn = go.Transform.Find("on")?.GameObject;
        // The child called "Not" is the picture for the off state.
        imgOff = go.Transform.Find("Not")?.GameObject;
        // The button sits on the switch object itself, not on a child.
        btn = go.GetComponent<Button>();
        info = SettingsMgr.Instance.GetInfo(type);
        // Added once for the life of the view, so Refresh can run any number of times without
        // adding listeners.
        if (btn is not null) Util.AddListenerExtra(btn.OnClick, OnClick, "btn_normal");
        Refresh();
    }

    public void Refresh()
    {
        if (info is null) return;
        // The enum member's name is the text handed over, for example "Sound" for
        // SettingType.Sound.
        Util.SetText(txtName, type.ToString());
        // The two pictures get opposite states, so one shows exactly when the other is hidden.
        imgOn?.SetActive(info.Open);
        imgOff?.SetActive(!info.Open);
    }

    private void OnClick()
    {
        SettingsMgr.Instance.BtnVibrate();
        // The switch changes before Refresh, which reads Open again to choose the picture.
        info?.ChangeSwitch();
        Refresh();
    }
}

/// <summary>Every language by its own name; a choice switches the game's language at once and closes the list.</summary>
public sealed class LanguageWindow : BaseWindowWrapper<LanguageWindow>
{
    public Button? btnClose;
    public GameObject? viewPrefab;
    /// <summary>
    /// One view per dictionary entry, in the order the dictionary yields them. Built once in
    /// InitCtrl and used again at each opening.
    /// </summary>
    public readonly List<LangBtnView> btnViewList = new();

    public override void InitCtrl()
    {
        btnClose = Util.GetChildControl<Button>(GameObject, "Root/BG/titleBG/btn_close");
        viewPrefab = GameObject.Transform.Find("Root/BG/Bg/Layout/Button")?.GameObject;
        // The template is hidden so that it does not show as an extra row; each copy is switched
        // on by itself below.
        viewPrefab?.SetActive(false);
        // Without a template the list stays empty, but the close button is already bound and still
        // works.
        if (viewPrefab is null) return;
        foreach (var (lang, name) in LanguageMgr.Instance.languageDic)
        {
            var go = UIPopups.CopyOf(viewPrefab, UIPopups.LanguageButton);
            var view = new LangBtnView(go, lang);
            view.SetName(name);
            go.SetActive(true);
            btnViewList.Add(view);
        }
    }

    public override void OnPreOpen()
    {
        // The views outlive one opening and the language may have changed since, so every tick is
        // set again, on or off, each time.
        foreach (var view in btnViewList) view.MarkCurrent(view.lang == LanguageMgr.Instance.CurLang);
    }

    public override void InitMsg()
    {
        if (btnClose is not null) Util.AddListenerExtra(btnClose.OnClick, OnClickClose, "btn_close");
    }

    public override void ClearMsg()
    {
        if (btnClose is not null) Util.RemoveListenerExtra(btnClose.OnClick, OnClickClose);
    }

    private void OnClickClose()
    {
        SettingsMgr.Instance.BtnVibrate();
        CloseWindow();
    }
}

/// <summary>One language of the list: its own name; a click makes it the game's language.</summary>
public sealed class LangBtnView
{
    public readonly GameObject go;
    /// <summary>
    /// The key from LanguageMgr's dictionary, compared with CurLang for the tick and assigned to it
    /// on a click.
    /// </summary>
    public readonly int lang;
    public readonly Button? button;
    public readonly Text? txtDesc;
    public readonly GameObject? mark;

    public LangBtnView(GameObject go, int lang)
    {
        this.go = go;
        this.lang = lang;
        button = go.GetComponent<Button>();
        txtDesc = Util.GetChildControl<Text>(go, "Text");
        mark = go.Transform.Find("check")?.GameObject;
        if (button is not null) Util.AddListenerExtra(button.OnClick, OnClick, "btn_normal");
    }

    public void SetName(string name)
    {
        // Written directly, as the name comes from the dictionary in its own language.
        if (txtDesc is not null) txtDesc.Value = name;
    }

    /// <summary>The tick beside the language in use.</summary>
    public void MarkCurrent(bool current) => mark?.SetActive(current);

    private void OnClick()
    {
        SettingsMgr.Instance.BtnVibrate();
        // The language is set before the window closes. Choosing the one already in use takes the
        // same path and closes the list too.
        LanguageMgr.Instance.CurLang = lang;
        // The view is not a window itself, so it closes the list by type through the manager.
        WindowMgr.Instance.CloseWindow<LanguageWindow>();
    }
}

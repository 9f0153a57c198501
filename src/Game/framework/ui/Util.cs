using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// Small operations every view and window uses: localised texts that follow language changes, atlas
/// sprites, button bindings with a click sound that can be removed again, child controls by path and
/// single-component setters.
/// </summary>
public static class Util
{
    /// <summary>
    /// A bound click action with its sound. One wrapper per action per click event: binding the same
    /// action again binds nothing more, and binding a new closure of the same method (a pooled row
    /// bound to its next item) replaces the action, so a tap runs each bound action once and a row acts
    /// on its latest item.
    /// </summary>
    private sealed class ClickWrapper
    {
        public Action? Action;
        public readonly string SoundName;
        public readonly Action Invoke;
        public bool Bound;
        private System.Reflection.MethodInfo? _method;

        public ClickWrapper(Action? action, string soundName)
        {
            Action = action;
            SoundName = soundName;
            Invoke = Run;
        }

        /// <summary>
        /// Whether <paramref name="action"/> (not null) is this wrapper's method, on whatever target. The
        /// same delegate needs no reflection; a method looked up is slow the first time, so only then.
        /// </summary>
        public bool HasMethodOf(Action action, ref System.Reflection.MethodInfo? method)
        {
            if (Action is null) return false;
            if (Action.Equals(action)) return true;
            // The action is only replaced by one of the same method, so the method never changes.
            _method ??= Action.Method;
            method ??= action.Method;
            return ReferenceEquals(_method, method);
        }

        public void Run()
        {
            if (!string.IsNullOrEmpty(SoundName)) PlaySound(SoundName);
            Action?.Invoke();
        }
    }

    // Weak keys: a destroyed button's event does not keep its wrappers alive.
    private static readonly ConditionalWeakTable<UIEvent, List<ClickWrapper>> btnEventActionDic = new();
    private static readonly HashSet<string> s_badFormatKeys = new();

    /// <summary>Plays a click sound by name at volume 1 (the sound manager's repeat guard applies); tests replace it.</summary>
    public static Action<string> PlaySound { get; set; } = DefaultPlaySound;

    public static void DefaultPlaySound(string name) => SoundMgr.Instance.PlaySound(name, 1f);

    // ---- Texts ----

    public static void SetText(Text? text, string str)
    {
        if (text is null || !text) return;
        var proxy = text.GameObject.AddMissingComponent<LangProxy>();
        proxy.langKey = str;
        proxy.isDynamic = true;
        text.Value = RefLanguage.GetValue(str);
    }

    public static void SetTextFormat(Text? text, string str, params object[]? objs)
    {
        if (text is null || !text) return;
        var proxy = text.GameObject.AddMissingComponent<LangProxy>();
        proxy.langKey = str;
        proxy.langValue = objs;
        proxy.isDynamic = true;
        text.Value = Format(str, objs);
    }

    /// <summary>The year, month and day as plain numbers ("2024-3-5"); not localised.</summary>
    public static void SetText(Text? text, DateTime date)
    {
        if (text is null || !text) return;
        text.Value = string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);
    }

    /// <summary>
    /// The translation of the key filled with the arguments. A translation whose placeholders do not
    /// fit the arguments falls back to the key's own wording as the format, and to the unformatted
    /// translation when that fails too; each such key is logged once.
    /// </summary>
    public static string Format(string key, object[]? args)
    {
        var text = RefLanguage.GetValue(key);
        if (args is null || args.Length == 0) return text;
        try { return string.Format(CultureInfo.CurrentCulture, text, args); }
        catch (FormatException e)
        {
            if (s_badFormatKeys.Add(key)) Log.Error("Text format error, key:" + key + " text:" + text + " : " + e.Message);
        }
        try { return string.Format(CultureInfo.CurrentCulture, key, args); }
        catch (FormatException) { return text; }
    }

    // ---- Sprites ----

    public static void SetSprite(Image? image, string spriteName, string atlasName = "UI", bool setNative = false)
    {
        if (image is null || !image) return;
        var sprite = LoadSprite(spriteName, atlasName);
        image.Sprite = sprite;
        if (sprite is not null && setNative) image.SetNativeSize();
    }

    public static void SetSprite(SpriteRenderer? renderer, string spriteName, string atlasName = "UI")
    {
        if (renderer is null || !renderer) return;
        renderer.Sprite = LoadSprite(spriteName, atlasName);
    }

    // Sprites are set by the same few names again and again (every floating gain text sets its icon): each path is built once.
    private static readonly Dictionary<(string Atlas, string Name), string> s_spritePaths = new();

    /// <summary>Loads a sprite and builds its path now (set-up), so that showing it in play loads nothing.</summary>
    public static void WarmSprite(string spriteName, string atlasName = "UI") => LoadSprite(spriteName, atlasName);

    private static Sprite? LoadSprite(string spriteName, string atlasName)
    {
        if (!s_spritePaths.TryGetValue((atlasName, spriteName), out var path))
            s_spritePaths[(atlasName, spriteName)] = path = "Atlas/" + atlasName + "/" + spriteName;
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null) Log.Error("Sprite is null " + atlasName + "/" + spriteName);
        return sprite;
    }

    // ---- Buttons and event triggers ----

    public static void AddListenerExtra(UIEvent clickEvent, Action? action, string soundName = "btn_normal")
    {
        var list = btnEventActionDic.GetOrCreateValue(clickEvent);
        ClickWrapper? wrapper = null;
        System.Reflection.MethodInfo? method = null;
        foreach (var w in list)
        {
            if (action is null ? w.Action is null : w.HasMethodOf(action, ref method)) { wrapper = w; break; }
        }
        if (wrapper is null)
        {
            wrapper = new ClickWrapper(action, soundName ?? "");
            list.Add(wrapper);
        }
        else wrapper.Action = action;
        if (wrapper.Bound && clickEvent.Contains(wrapper.Invoke)) return;
        clickEvent.AddListener(wrapper.Invoke);
        wrapper.Bound = true;
    }

    /// <summary>Removes every binding made through <see cref="AddListenerExtra"/> from the event; the action is not compared.</summary>
    public static void RemoveListenerExtra(UIEvent clickEvent, Action? action)
    {
        if (!btnEventActionDic.TryGetValue(clickEvent, out var list)) return;
        foreach (var w in list)
        {
            clickEvent.RemoveListener(w.Invoke);
            w.Bound = false;
        }
    }

    public static void AddListener(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> action)
    {
        foreach (var entry in trigger.Triggers)
        {
            if (entry.EventID != type) continue;
            entry.Callback.AddListener(action);
            return;
        }
        var e = new EventTrigger.Entry { EventID = type };
        e.Callback.AddListener(action);
        trigger.Triggers.Add(e);
    }

    public static void RemoveListener(EventTrigger trigger, EventTriggerType type, Action<PointerEventData> action)
    {
        foreach (var entry in trigger.Triggers)
            if (entry.EventID == type) entry.Callback.RemoveListener(action);
    }

    // ---- Components and children ----

    public static T AddMissingComponent<T>(GameObject go) where T : Component, new() => go.AddMissingComponent<T>();

    public static T? AddMissingComponent<T>(Component? component) where T : Component, new() =>
        component is null || !component ? null : component.GameObject.AddMissingComponent<T>();

    /// <summary>The component T on the descendant at a slash path ("Root/imgBG/txtTitle"); none when either is missing.</summary>
    public static T? GetChildControl<T>(GameObject go, string path) where T : class
    {
        var t = go.Transform.Find(path);
        return t?.GameObject.GetComponent<T>();
    }

    // ---- Small setters ----

    public static void SetPosX(Transform t, float v) { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }
    public static void SetPosY(Transform t, float v) { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }
    public static void SetPosZ(Transform t, float v) { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }
    public static void SetRotX(GameObject go, float a) { var e = go.Transform.LocalEulerAngles; e.X = a; go.Transform.LocalEulerAngles = e; }
    public static void SetRotY(GameObject go, float a) { var e = go.Transform.LocalEulerAngles; e.Y = a; go.Transform.LocalEulerAngles = e; }
    public static void SetRotZ(GameObject go, float a) { var e = go.Transform.LocalEulerAngles; e.Z = a; go.Transform.LocalEulerAngles = e; }

    public static void SetAlpha(Graphic g, float alpha) { var c = g.Color; c.A = alpha; g.Color = c; }

    public static void SetRGB(Graphic g, Color color) => g.Color = new Color(color.R, color.G, color.B, g.Color.A);

    public static void SetScale(Transform t, float scale) => t.LocalScale = new Vector3(scale);

    /// <summary>Scrolls to the top and answers how far down the element sits (1 at the top).</summary>
    public static float ScrollToElement(ScrollRect scroll, RectTransform element)
    {
        scroll.VerticalNormalizedPosition = 1f;
        var content = scroll.Content;
        if (content is null) return 1f;
        float range = content.Height - scroll.ViewRect.Height;
        float q = MathF.Abs(element.AnchoredPosition.Y - content.AnchoredPosition.Y) / range;
        if (q < 0f || float.IsNaN(q)) return 1f;
        return 1f - MathF.Min(1f, q);
    }
}

/// <summary>
/// Remembers the key and arguments of the text on its object and shows them again in the new
/// language on every language change. A fixed template text localises its own wording (or its
/// <see cref="key"/>) when the proxy is created.
/// </summary>
public sealed class LangProxy : Behaviour
{
    public string key = "";
    public string langKey = "";
    public object[]? langValue;
    public bool isDynamic;
    public Text? txt;
    private BroadcastCallBack? m_handler;

    protected override void Awake()
    {
        txt = GetComponent<Text>();
        if (txt is null) return;
        if (!isDynamic)
        {
            langKey = !string.IsNullOrEmpty(key) ? key : txt.Value;
            if (langValue is not null) Util.SetTextFormat(txt, langKey, langValue);
            else Util.SetText(txt, langKey);
        }
        m_handler = OnLangChange;
        Send.RegisterMsg(SendType.LangChange, m_handler);
        // A text set while its object was still inactive heard no language change since: show it in today's language.
        if (isDynamic) OnLangChange([]);
    }

    public void OnLangChange(object[] _objs)
    {
        // A destroyed text has nothing to show; it also stops listening.
        if (!IsAlive || txt is null || !txt)
        {
            Unregister();
            return;
        }
        if (langValue is not null) Util.SetTextFormat(txt, langKey, langValue);
        else Util.SetText(txt, langKey);
    }

    protected override void OnDestroy() => Unregister();

    private void Unregister()
    {
        if (m_handler is null) return;
        Send.UnregisterMsg(SendType.LangChange, m_handler);
        m_handler = null;
    }
}

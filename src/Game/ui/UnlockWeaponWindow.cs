/*
 * Presents a weapon level with picture, name and stars, and reports back to the caller when the
 * window closes. The static OpenWindow stores what to show on the window instance and then opens
 * it; OnPreOpen reads those fields, tops up the star images and starts a PopIn on each star in
 * use. RevealDelay, shared with the room reveal, holds the OK button for the first second. OnClose
 * runs the caller's action and then any requested advert, whichever way the window was closed.
 */
using System.Globalization;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>
/// The reveal of a new weapon level: the gun's picture, its name and one star per level popping in.
/// OK stays locked for the first second of real time; the close action runs when it has closed, then
/// the interstitial when one was asked for.
/// </summary>
public sealed class UnlockWeaponWindow : BaseWindowWrapper<UnlockWeaponWindow>
{
    public const string WEAPON_PREVIEW_ATLAS = "BigUI/weapon_preview";
    public const float CLOSE_DELAY_TIME = 1.0f;

    public Image? m_imgPreview;
    public Text? m_txtName;
    public Button? m_btnClose;
    public Transform? m_starRoot;
    public readonly List<Image> m_starList = new();
    public string m_weaponName = "", m_previewSpriteName = "";
    public int m_starCount;
    public Action? m_onCloseAction;
    public TaskHandle? m_coEnableClose;
    public bool showInterAD;

    public static void OpenWindow(int weaponLevel, string weaponName, bool showInterAD, Action? onCloseAction)
    {
        PendingCalls.Record("UnlockWeaponWindow.OpenWindow " + weaponLevel + " " + showInterAD);
        var window = Instance;
        // With no window instance the action runs at once, so a caller that continues from it is
        // not left waiting; no advert is shown on this path.
        if (window is null)
        {
            onCloseAction?.Invoke();
            return;
        }
        window.showInterAD = showInterAD;
        window.m_weaponName = string.IsNullOrEmpty(weaponName) ? RefLanguage.GetValue(LevelName(weaponLevel)) : weaponName;
        // Picture and stars need a level of at least 1, so level 0 gives "gun_show_1" and one
        // star. The fallback name above uses the level as passed, which for 0 is "Weapon".
        int n = Math.Max(1, weaponLevel);
        window.m_previewSpriteName = string.Format(CultureInfo.InvariantCulture, "gun_show_{0}", n);
        window.m_starCount = n;
        window.m_onCloseAction = onCloseAction;
        WindowMgr.Instance.OpenWindow<UnlockWeaponWindow>();
    }

    /// <summary>The weapon of a level: Pistol, Shotgun, Rifle, Laser Gun; "Weapon" for any other.</summary>
    public static string LevelName(int level) => level switch
    {
        1 => "Pistol",
        2 => "Shotgun",
        3 => "Rifle",
        4 => "Laser Gun",
        _ => "Weapon",
    };

    public override void InitCtrl()
    {
        m_imgPreview = Util.GetChildControl<Image>(GameObject, "Root/group/previewBG/icon");
        m_txtName = Util.GetChildControl<Text>(GameObject, "Root/group/detailRoot/txt");
        m_btnClose = Util.GetChildControl<Button>(GameObject, "Root/btn_ok");
        m_starRoot = GameObject.Transform.Find("Root/group/detailRoot/starRoot");
        if (m_starRoot is null) return;
        // List order follows child order, which decides which stars light up first. Children
        // without an Image are left out.
        for (int i = 0; i < m_starRoot.ChildCount; i++)
            if (m_starRoot.GetChild(i).GameObject.GetComponent<Image>() is { } star) m_starList.Add(star);
    }

    public override void OnPreOpen()
    {
        if (m_txtName is not null) m_txtName.Value = m_weaponName;
        if (m_previewSpriteName.Length > 0) Util.SetSprite(m_imgPreview, m_previewSpriteName, WEAPON_PREVIEW_ATLAS);
        AddStars();
        // Runs after AddStars so that added stars are included. Stars beyond the level are
        // switched off, as the list may be longer from a higher level shown earlier. Star 0 waits
        // 0.25 s and star 2 waits 0.49 s.
        for (int i = 0; i < m_starList.Count; i++)
        {
            var star = m_starList[i].GameObject;
            star.SetActive(i < m_starCount);
            // Each star pops in a little after the one before it.
            if (i < m_starCount) star.GetComponent<PopIn>()?.Play(0.25f + i * 0.12f);
        }
        RevealDelay.Lock(m_btnClose, ref m_coEnableClose, CLOSE_DELAY_TIME);
    }

    /// <summary>
    /// Copies the first star until there are enough, so at least one must exist in the layout. The
    /// count before adding serves as a zero-based name: with 3 stars and level 4, the copy is
    /// "star_3". Placing it last keeps child order equal to list order.
    /// </summary>
    private void AddStars()
    {
        if (m_starRoot is null || m_starList.Count == 0) return;
        var first = m_starList[0].GameObject;
        while (m_starList.Count < m_starCount)
        {
            var name = string.Format(CultureInfo.InvariantCulture, "star_{0}", m_starList.Count);
            var clone = UIPopups.CopyOf(first, UIPopups.Star, name);
            clone.Transform.SetAsLastSibling();
            m_starList.Add(clone.GetComponent<Image>()!);
        }
    }

    public override void InitMsg()
    {
        if (m_btnClose is not null) Util.AddListenerExtra(m_btnClose.OnClick, OnClickOK, "btn_normal");
    }

    public override void ClearMsg()
    {
        if (m_btnClose is not null) Util.RemoveListenerExtra(m_btnClose.OnClick, OnClickOK);
    }

    private void OnClickOK()
    {
        if (m_btnClose is not null && m_btnClose.Interactable) CloseWindow();
    }

    public override void OnClose()
    {
        base.OnClose();
        // Stops a pending unlock timer too, so it cannot release the button early during a later
        // reveal.
        RevealDelay.Unlock(m_btnClose, ref m_coEnableClose);
        m_onCloseAction?.Invoke();
        if (!showInterAD) return;
        showInterAD = false;
        TQSDKMgr.Instance.ShowInterAD("UnlockWeapon", null);
    }
}

/// <summary>A small pop with an overshoot, after a delay of real time: the reveal's stars.</summary>
public sealed class PopIn : Behaviour
{
    /// <summary>
    /// A negative m_time means idle; Play sets it to 0, and Update counts up from there.
    /// </summary>
    private float m_delay, m_time = -1f;
    private const float Duration = 0.3f;

    public void Play(float delay)
    {
        m_delay = delay;
        m_time = 0f;
        // Zero scale keeps the star unseen through its delay, as Update leaves the scale alone
        // until the delay has passed.
        Transform.LocalScale = System.Numerics.Vector3.Zero;
    }

    protected override void Update()
    {
        if (m_time < 0f) return;
        m_time += FrameTime.UnscaledDeltaTime;
        // Progress through the pop, from 0 to 1 once the delay is over. With a delay of 0.25, a
        // time of 0.40 gives 0.5.
        float u = (m_time - m_delay) / Duration;
        if (u <= 0f) return;
        if (u >= 1f)
        {
            m_time = -1f;
            Transform.LocalScale = System.Numerics.Vector3.One;
            return;
        }
        // Back-out: past full size, then settling.
        const float s = 1.70158f;
        // Gives 0 at u = 0 and 1 at u = 1, peaking near 1.1 at about u = 0.58; at u = 0.5 it is
        // already about 1.09.
        float v = 1f + (s + 1f) * MathF.Pow(u - 1f, 3) + s * MathF.Pow(u - 1f, 2);
        Transform.LocalScale = new System.Numerics.Vector3(v);
    }
}

/*
 * Checks small reusable parts without their full windows: the advert button and counter, the
 * counting number label, translated text, and the adapters for safe area and resolution. Each test
 * builds a bare object with just the children the part needs, sets its inputs and reads the result
 * from the transform or text. Parts that depend on managers need Start first, while the number and
 * layout tests do without it. Screen size and safe area are static, so the tests that change the
 * safe area restore it in a finally block.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;
using Burrowkeeps.Game.SafeAreaPlugin;

namespace Burrowkeeps.Game.Tests.Hud;

public sealed class WidgetTests : HudTestBase
{
    /// <summary>An advert button as templates make it: the label with its mark, a reset-time text and, when asked, a ticket button.</summary>
    private static (RewardPlusBtnProxy proxy, Button main) AdButton(bool ticketButton)
    {
        var go = UIObject.Create("btn_ad");
        // Stays inactive until children and fields are in place, so the proxy does not come alive
        // with a missing label or the wrong advert type.
        go.SetActive(false);
        var main = go.AddComponent<Button>();
        var label = UIObject.Create("Text", go.Transform);
        label.GetRect().AnchoredPosition = new Vector2(20, 3);
        var text = label.AddComponent<Text>();
        UIObject.Create("Image", label.Transform).AddComponent<Image>();
        UIObject.Create("txtTime", go.Transform).AddComponent<Text>();
        if (ticketButton)
        {
            var ticket = UIObject.Create("btn_ad_skip", go.Transform);
            ticket.AddComponent<Button>();
            UIObject.Create("num", UIObject.Create("ticketBG", ticket.Transform).Transform).AddComponent<Text>();
        }
        var proxy = go.AddComponent<RewardPlusBtnProxy>();
        proxy.txtDes = text;
        // The label's x for when the advert mark is hidden. With the mark shown it keeps its own
        // 20, so the two numbers tell the layouts apart.
        proxy.rewardX = -4;
        proxy.AdType = ADRewardType.Research;
        go.SetActive(true);
        return (proxy, main);
    }

    /// <summary>
    /// Needs Start first. The limit goes in before Init runs again, and one counted advert then
    /// reaches it.
    /// </summary>
    private static void Cap(ADRewardType type)
    {
        TQSDKMgr.Instance.dailyADMaxCountDic[type] = 1;
        TQSDKMgr.Instance.Init();
        TQSDKMgr.Instance.AddDailyADCount(type);
    }

    /// <summary>
    /// Three tickets act differently by template. With a ticket button, that button takes over and
    /// the main one stops being interactable. Without one, the main button stays usable, loses its
    /// mark and moves its label to -4. At the cap the reset time replaces the label.
    /// </summary>
    [Theory]
    // plus, tickets, ticket button, capped -> mark, label x, time shown, main interactable, ticket shown
    [InlineData(false, 0, false, false, true, 20f, false, true, false)]
    [InlineData(true, 0, false, false, false, -4f, false, true, false)]
    [InlineData(false, 3, true, false, true, 20f, false, false, true)]
    [InlineData(false, 3, false, false, false, -4f, false, true, false)]
    [InlineData(false, 0, false, true, true, 20f, true, true, false)]
    public void The_advert_button_fits_the_players_advert_state(bool plus, int tickets, bool ticketButton, bool capped,
        bool mark, float labelX, bool time, bool interactable, bool ticketShown)
    {
        Start();
        if (plus) TQSDKMgr.Instance.RemoveADType = RemoveADType.Plus;
        TQSDKMgr.Instance.ADTicketCount = tickets;
        if (capped) Cap(ADRewardType.Research);
        var (proxy, main) = AdButton(ticketButton);
        proxy.Refresh("");
        Assert.Equal(mark, proxy.imgAD!.GameObject.ActiveSelf);
        Assert.Equal(labelX, ((RectTransform)proxy.txtDes!.Transform).AnchoredPosition.X);
        Assert.Equal(time, proxy.txtTime!.GameObject.ActiveSelf);
        Assert.Equal(!time, proxy.txtDes.GameObject.ActiveSelf);
        Assert.Equal(interactable, main.Interactable);
        if (ticketButton)
        {
            Assert.Equal(ticketShown, proxy.btnADTicket!.GameObject.ActiveSelf);
            Assert.Equal(":" + tickets, proxy.txtADTicketCount!.Value);
        }
    }

    /// <summary>
    /// Under this setup the main button is not interactable, yet its listener must run, and only
    /// once, when the ticket button is clicked.
    /// </summary>
    [Fact]
    public void A_ticket_click_runs_the_main_buttons_action_once()
    {
        Start();
        TQSDKMgr.Instance.ADTicketCount = 3;
        var (proxy, main) = AdButton(ticketButton: true);
        int runs = 0;
        main.OnClick.AddListener(() => runs++);
        Click(proxy.btnADTicket);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_capped_button_keeps_its_reset_time_through_count_and_ticket_changes()
    {
        Start();
        Cap(ADRewardType.Research);
        var (proxy, _) = AdButton(ticketButton: false);
        var shown = proxy.txtTime!.Value;
        Assert.NotEqual("", shown);
        // Both messages concern the advert state the button shows, so either could make it redraw.
        // The reset time must survive each.
        Send.SendMsg(SendType.ADTicketCountChange, [0]);
        Send.SendMsg(SendType.DailyADCountChange, [ADRewardType.Research]);
        Assert.Equal(shown, proxy.txtTime.Value);
    }

    [Fact]
    public void Adverts_left_today_read_against_the_cap_and_an_uncapped_type_reads_zero()
    {
        Start();
        var go = UIObject.Create("chance");
        go.SetActive(false);
        UIObject.Create("Text", go.Transform).AddComponent<Text>();
        var chance = go.AddComponent<ADChanceProxy>();
        chance.AdType = ADRewardType.Speed;
        go.SetActive(true);
        Assert.Equal(RefLanguage.GetValue("Free Ads:") + " 0/0", chance.txtDes!.Value);
    }

    /// <summary>
    /// Size decides, not direction: 13 and 7 are both 3 away from 10 and jump, while 14 is 4 away
    /// and counts. No frame runs after SetTarget, so a counting label still holds the old value.
    /// </summary>
    [Theory]
    [InlineData(10, 13, false)] // a step of 3 jumps
    [InlineData(10, 14, true)]
    [InlineData(10, 7, false)]
    public void A_number_label_jumps_small_steps_and_counts_bigger_ones(int from, int to, bool counts)
    {
        var go = UIObject.Create("num");
        go.AddComponent<Text>();
        var anim = go.AddComponent<AnimText>();
        anim.SetTarget(from); // the first target always jumps
        Assert.Equal(from.ToString(), go.GetComponent<Text>()!.Value);
        anim.SetTarget(to);
        Assert.Equal(counts ? from : to, anim.curValue);
    }

    [Fact]
    public void Counting_is_linear_and_a_re_enabled_label_jumps()
    {
        var go = UIObject.Create("num");
        var text = go.AddComponent<Text>();
        var anim = go.AddComponent<AnimText>();
        anim.SetHeadStr("x");
        anim.SetTarget(0);
        anim.SetTarget(100);
        // A step of 1/64 is exact in binary, so no rounding creeps in. A quarter second reaches 50
        // of 100, so the full count takes half a second. The 20 steps after it bring the total to
        // 0.5625 s, and the label must stop at 100.
        for (int i = 0; i < 16; i++) Loop.Step(1f / 64f); // exactly 0.25 s
        Assert.Equal("x50", text.Value);
        for (int i = 0; i < 20; i++) Loop.Step(1f / 64f);
        Assert.Equal("x100", text.Value);
        // Switching off and on makes the next target count as a first one, so 100 to 500 jumps
        // although the gap is large.
        go.SetActive(false);
        go.SetActive(true);
        anim.SetTarget(500);
        Assert.Equal("x500", text.Value);
    }

    [Fact]
    public void A_label_set_while_hidden_shows_the_language_of_the_moment_it_first_appears()
    {
        AddTable("language", "Key|DE", "Challenge|Kampf");
        Load(RefLanguage.cacheMap);
        Start();
        var parent = UIObject.Create("btnBoss");
        parent.SetActive(false);
        var text = UIObject.Create("txt", parent.Transform).AddComponent<Text>();
        Util.SetText(text, "Challenge");
        // The language changes after the text was set but before it is first shown, so a
        // translation fixed at SetText would be out of date.
        LanguageMgr.Instance.CurLang = DeviceLanguage.German;
        parent.SetActive(true);
        Assert.Equal("Kampf", text.Value);
    }

    // ---- Safe area and resolution ----

    private static RectTransform Panel() => UIObject.Create("panel").GetRect();

    /// <summary>
    /// Anchors are fractions of the screen height: the bottom is 60 / 2400 = 0.025 and the top (60
    /// + 2260) / 2400 = 0.9667. TopOnly ignores the 60 below and uses its minimum margin, 20 /
    /// 2400.
    /// </summary>
    [Theory]
    [InlineData(SafeAreaType.FullScreen, 0f, 0f, 0.025f, 1f, 0.9666667f)]
    [InlineData(SafeAreaType.TopOnly, 20f, 0f, 20f / 2400f, 1f, 0.9666667f)]
    public void The_safe_area_sets_the_panels_anchors(SafeAreaType type, float minBottom, float minX, float minY, float maxX, float maxY)
    {
        Input.ScreenSize = new Vector2(1080, 2400);
        Screen.safeArea = new Rect(0, 60, 1080, 2260);
        try
        {
            var rt = Panel();
            var adapter = rt.GameObject.AddComponent<SafeAreaAdapter>();
            adapter.safeAreaType = type;
            adapter.minBottomMargin = minBottom;
            adapter.TestApplySafeArea();
            Assert.Equal(minX, rt.AnchorMin.X, 5);
            Assert.Equal(minY, rt.AnchorMin.Y, 5);
            Assert.Equal(maxX, rt.AnchorMax.X, 5);
            Assert.Equal(maxY, rt.AnchorMax.Y, 5);

            // Unchanged since the last apply: nothing is redone, even after an orientation change.
            rt.AnchorMin = Vector2.Zero;
            Input.ScreenSize = new Vector2(2400, 1080);
            Loop.Step(0.1f);
            // The zero written above serves as a marker that any new apply would overwrite.
            Assert.Equal(Vector2.Zero, rt.AnchorMin);
        }
        finally { Screen.ResetSafeArea(); }
    }

    /// <summary>
    /// The scale is the mean of the width and height ratios: 1080 / 1920 = 0.5625 and 2400 / 1080 =
    /// 2.2222 give 1.3924. A scale of 2 leaves the reference alone. At 4 the scaler's reference
    /// doubles, which brings 7680 / 3840 back to 2, while the adapter's own referenceResolution
    /// stays unchanged.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 1.3923612f, 1920, 1080)]
    [InlineData(3840, 2160, 2f, 1920, 1080)]
    [InlineData(7680, 4320, 4f, 3840, 2160)]
    public void The_resolution_clamp_moves_the_scalers_reference_only(int w, int h, float scale, float refW, float refH)
    {
        Input.ScreenSize = new Vector2(w, h);
        var go = UIObject.Create("canvas");
        var adapter = go.AddComponent<UIResolutionAdapter>();
        adapter.TestApplyResolutionAdaptation();
        Assert.Equal(scale, adapter.CalculateCurrentScale(), 4);
        Assert.Equal(new Vector2(refW, refH), adapter.canvasScaler!.ReferenceResolution);
        Assert.Equal(new Vector2(1920, 1080), adapter.referenceResolution);
    }

    [Fact]
    public void Margins_in_pixels_become_canvas_units()
    {
        Input.ScreenSize = new Vector2(1500, 2668); // twice the 750-unit canvas
        Screen.SetInsets(0, 40, 0, 80);
        try
        {
            var canvasGO = UIObject.Create("canvas");
            canvasGO.AddComponent<Canvas>();
            canvasGO.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(750, 1334);
            var rt = UIObject.Create("panel", canvasGO.Transform).GetRect();
            // Stretched first, so that the offsets measure the distance from the canvas edges.
            rt.StretchToParent();
            var margin = rt.GameObject.AddComponent<SafeAreaMargin>();
            margin.Apply();
            Assert.Equal(new Vector2(0, 20), rt.OffsetMin);
            // The canvas scale is 1500 / 750 = 2, so 40 pixels at the bottom become 20 units and
            // 80 at the top become 40. The top is negative because OffsetMax points inwards from
            // the upper right corner.
            Assert.Equal(new Vector2(0, -40), rt.OffsetMax);
        }
        finally { Screen.ResetSafeArea(); }
    }
}

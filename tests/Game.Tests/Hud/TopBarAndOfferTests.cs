/*
 * Checks the top bar and the advert offer windows from the outside: messages, manager values and
 * button clicks go in, and shown texts, active objects and recorded answers come out. The top bar
 * tests open the HUD and then change the world under it or send it a message. The offer tests go
 * through OpenOffer, which collects each result in one shared list, so both the value and the
 * number of answers can be compared. Offer state such as tickets, caps and resource counts is set
 * after Start and before the window opens.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.Hud;

public sealed class TopBarAndOfferTests : HudTestBase
{
    /// <summary>
    /// An empty payload hides the countdown, and true without a time counts as zero seconds. From
    /// an hour up the seconds are dropped: 3725 is 1 h 2 min 5 s and reads 1h2m.
    /// </summary>
    [Theory]
    [InlineData(new object[0], false, "")]
    [InlineData(new object[] { true }, true, "00:00")]
    [InlineData(new object[] { true, 5 }, true, "00:05")]
    [InlineData(new object[] { true, 3725 }, true, "1h2m")]
    [InlineData(new object[] { false, 0 }, false, "")]
    public void The_horde_countdown_follows_its_message(object[] payload, bool shown, string text)
    {
        Start();
        var (top, _) = OpenHud();
        Send.SendMsg(SendType.ZombieHordeDefenseTimeChange, payload);
        Assert.Equal(shown, Shown(top, "Root/top/zombieHorde"));
        if (shown) Assert.Equal(text, Child<Text>(top, "Root/top/zombieHorde/time").Value);
    }

    /// <summary>
    /// Click invokes the listener even on a hidden button, so the second click shows that the
    /// stored action is gone and not merely out of sight.
    /// </summary>
    [Fact]
    public void A_second_challenge_replaces_the_first_and_one_click_runs_it_once()
    {
        Start();
        var (top, _) = OpenHud();
        var runs = new List<string>();
        top.ShowChallengeBtn(() => runs.Add("first"));
        top.ShowChallengeBtn(() => runs.Add("second"));
        Assert.True(Shown(top, "Root/btnBoss"));
        var btn = Child<Button>(top, "Root/btnBoss");
        Click(btn);
        Click(btn);
        Assert.Equal(["second"], runs);
        Assert.False(Shown(top, "Root/btnBoss"));
    }

    /// <summary>
    /// With a capacity of 0 the label reads -- whatever the count, here 3, instead of 3/0.
    /// </summary>
    [Theory]
    [InlineData(8, 3, "3/8")]
    [InlineData(0, 3, "--")]
    public void Residents_show_against_capacity(int capacity, int count, string text)
    {
        Start();
        var group = HumanMgr.Instance.GetHumanGroup(100).GetHumanTypeGroup(HumanType.Normal)!;
        group.SetHumanCapacity(capacity);
        group.HumanCount = count;
        var (top, _) = OpenHud();
        Assert.Equal(text, Child<Text>(top, "Root/top/group/peopleBG/num").Value);
    }

    [Fact]
    public void Cash_reads_abbreviated_and_follows_its_message()
    {
        Start(gold: 1234);
        var (top, _) = OpenHud();
        Assert.Equal(AcNumMgr.ACNum(1234), Child<Text>(top, "Root/top/group/moneyBG/num").Value);
        // The window stays open, so the label has to follow the change itself.
        CurrencyMgr.Instance.Gold = 12400;
        Assert.Equal(AcNumMgr.ACNum(12400), Child<Text>(top, "Root/top/group/moneyBG/num").Value);
    }

    [Fact]
    public void Flying_cash_starts_where_it_was_granted_and_lands_on_the_cash_counter()
    {
        Start();
        var (top, _) = OpenHud();
        var canvas = UIRootTwoD.Instance.systemCanvas!.Transform;
        var icon = Child<Image>(top, "Root/top/group/moneyBG/icon");
        var from = new Vector3(40, -300, 0);
        // The start point is handed over as a world position, made from a point in canvas space,
        // so the flies must convert it back to land on the same numbers.
        top.topPanel!.ShowFlyItem(ItemType.Cash, 3, canvas.TransformPoint(from), canvas);
        // Must add no flies: the total below stays at the three for the cash.
        top.topPanel!.ShowFlyItem(ItemType.TimeWarp, 3, Vector3.Zero, canvas);
        var flies = canvas.GameObject.GetComponentsInChildren<FxFlyProxy>(false);
        Assert.Equal(3, flies.Count);
        foreach (var f in flies)
        {
            Assert.Equal(from, f.Transform.LocalPosition); // the burst leaves from the grant, in the canvas's own space
            Assert.Equal(canvas.InverseTransformPoint(icon.Transform.Position), f.targetPos);
        }
    }

    // ---- The offer window ----

    private readonly List<bool> _answers = new();

    private ADRewardWindow OpenOffer(ADRewardType type)
    {
        ADRewardWindow.Offer(type, _answers.Add);
        return ADRewardWindow.Instance!;
    }

    /// <summary>
    /// Walks the whole dictionary, so a panel left active next to the requested one fails too. The
    /// last check ties the panel to its object in the template by path.
    /// </summary>
    [Theory]
    [InlineData(ADRewardType.SkipBuild, "Root/bg/Boost", typeof(ADRewardPanel))]
    [InlineData(ADRewardType.Truck, "Root/bg/Resource", typeof(ADResPanel))]
    [InlineData(ADRewardType.Offline, "Root/bg/offline", typeof(ADResPanel))]
    [InlineData(ADRewardType.BuildSlot, "Root/bg/List", typeof(ADRewardPanel))]
    [InlineData(ADRewardType.Mercenary, "Root/bg/worker", typeof(ADLimitPanel))]
    [InlineData(ADRewardType.Speed, "Root/bg/boostShoe", typeof(ADLimitPanel))]
    [InlineData(ADRewardType.Capacity, "Root/bg/Exoskeleton", typeof(ADLimitPanel))]
    [InlineData(ADRewardType.ScrapWorker, "Root/bg/ScrapWorker", typeof(ADLimitPanel))]
    [InlineData(ADRewardType.DefenceTurret, "Root/bg/DefenceTurret", typeof(ADLimitPanel))]
    public void Each_offer_shows_its_own_panel(ADRewardType type, string path, Type panelClass)
    {
        Start();
        var window = OpenOffer(type);
        Assert.Equal(panelClass, window.typePanelDic[type].GetType());
        foreach (var (t, panel) in window.typePanelDic) Assert.Equal(t == type, panel.ItemGO.ActiveSelf);
        Assert.Same(window.Transform.Find(path)!.GameObject, window.typePanelDic[type].ItemGO);
    }

    /// <summary>
    /// The cast is part of the check: a type moved to another panel class fails here before any
    /// text is compared.
    /// </summary>
    [Theory]
    [InlineData(ADRewardType.Speed, "x2", "120")]
    [InlineData(ADRewardType.Capacity, "x2", "120")]
    [InlineData(ADRewardType.ScrapWorker, "x3", "300")]
    [InlineData(ADRewardType.Mercenary, "x1", "120")]
    [InlineData(ADRewardType.DefenceTurret, "x1", "--")] // the template's own multiplier stays
    public void A_timed_offer_shows_its_multiplier_and_time(ADRewardType type, string mul, string time)
    {
        Start();
        var panel = (ADLimitPanel)OpenOffer(type).typePanelDic[type];
        Assert.Equal(mul, panel.txtMul!.Value);
        Assert.Equal(time, panel.txtTime!.Value);
    }

    /// <summary>
    /// A count of 0 still means the world has the resource, while -1 means it does not. So 0, -1,
    /// -1 gives 12,-,- for the truck, where a dash marks a hidden chip and keeps the positions
    /// readable.
    /// </summary>
    [Theory]
    [InlineData(ADRewardType.Truck, 0, -1, -1, "12,-,-")]
    [InlineData(ADRewardType.Offline, 0, 0, 0, "12,12,12")]
    public void A_resource_offer_shows_chips_for_what_the_world_has(ADRewardType type, int metal, int chip, int crystal, string expected)
    {
        Start();
        WorldMgr.Instance.GetResInfo(WorldResType.Metal)!.ResCount = metal;
        WorldMgr.Instance.GetResInfo(WorldResType.Chip)!.ResCount = chip;
        WorldMgr.Instance.GetResInfo(WorldResType.Crystal)!.ResCount = crystal;
        // Set before the offer opens, because the chip texts are read straight afterwards with no
        // frame in between.
        OfflineMgr.Instance.curOfflineTime = 60;
        var panel = (ADResPanel)OpenOffer(type).typePanelDic[type];
        var shown = string.Join(",", panel.resViewList.Select(v => v.ItemGO.ActiveSelf ? v.txtCount!.Value : "-"));
        Assert.Equal(expected, shown);
    }

    /// <summary>
    /// The list grows by one false per ending: replaced by another offer, closed by its button,
    /// closed with its group. Comparing the whole list each time catches a missing answer as well
    /// as a doubled one.
    /// </summary>
    [Fact]
    public void Every_open_is_answered_exactly_once()
    {
        Start();
        var window = OpenOffer(ADRewardType.Speed);
        // A second open takes the first one's place: the first caller hears false, the new panel shows.
        OpenOffer(ADRewardType.Capacity);
        Assert.Equal([false], _answers);
        Assert.True(window.typePanelDic[ADRewardType.Capacity].ItemGO.ActiveSelf);
        Click(window.typePanelDic[ADRewardType.Capacity].btnClose);
        Click(window.typePanelDic[ADRewardType.Capacity].btnClose); // during the close animation: ignored
        Frames(30);
        Assert.Equal([false, false], _answers);

        // Closed by something else (a group close): still one answer.
        OpenOffer(ADRewardType.Truck);
        WindowMgr.Instance.CloseGroupWindow(0);
        Frames(30);
        Assert.Equal([false, false, false], _answers);
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
    }

    /// <summary>
    /// The only ticket is spent, 1 to 0, and the answer is true. SuccessAD is then called again
    /// before the closing has finished and must not add a second one.
    /// </summary>
    [Fact]
    public void A_ticket_watches_the_advert_and_answers_true_once()
    {
        Start();
        TQSDKMgr.Instance.ADTicketCount = 1;
        var window = OpenOffer(ADRewardType.Speed);
        Click(window.typePanelDic[ADRewardType.Speed].btnAD);
        window.typePanelDic[ADRewardType.Speed].SuccessAD(); // a late second answer
        Frames(30);
        Assert.Equal([true], _answers);
        Assert.Equal(0, TQSDKMgr.Instance.ADTicketCount);
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
    }

    /// <summary>
    /// The cap of one is already used, so the click brings only a message. The caller hears nothing
    /// yet, since the player can still close the offer.
    /// </summary>
    [Fact]
    public void A_refused_advert_leaves_the_offer_open_and_unanswered()
    {
        Start();
        TQSDKMgr.Instance.dailyADMaxCountDic[ADRewardType.Speed] = 1;
        TQSDKMgr.Instance.Init();
        TQSDKMgr.Instance.AddDailyADCount(ADRewardType.Speed);
        var window = OpenOffer(ADRewardType.Speed);
        Click(window.typePanelDic[ADRewardType.Speed].btnAD);
        Assert.Contains("Waiting to refresh!", Toasts);
        Assert.Empty(_answers);
        Assert.True(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
    }

    /// <summary>
    /// The answer has to come inside the call, with no frame stepped, or a caller waiting for it
    /// would hang on a window that never opens.
    /// </summary>
    [Fact]
    public void A_type_without_a_panel_answers_false_at_once_and_opens_nothing()
    {
        Start();
        OpenOffer(ADRewardType.Research);
        Assert.Equal([false], _answers);
        Assert.False(WindowMgr.Instance.HasOpenWin<ADRewardWindow>());
        Assert.True(Logs.Contains("no panel for Research"));
    }

    /// <summary>
    /// The part after the underscore may be a name or a number: resource_2 becomes Chip. Numbers
    /// need a check against the defined values, since C# enum parsing accepts 42 as readily as 2.
    /// </summary>
    [Fact]
    public void A_chip_named_for_no_resource_is_skipped_with_a_log()
    {
        Start();
        var root = UIObject.Create("resourceRoot");
        foreach (var n in new[] { "resource_Metal", "resource_2", "resource_42", "resource_Gold", "title" })
            UIObject.Create(n, root.Transform);
        var views = new List<ADResUIView>();
        ADResUIView.Collect(root.Transform, views);
        Assert.Equal([WorldResType.Metal, WorldResType.Chip], views.Select(v => v.resType));
        Assert.True(Logs.Contains("resource_42"));
        Assert.True(Logs.Contains("resource_Gold"));
    }

    [Fact]
    public void The_airdrop_is_claimed_by_its_only_button()
    {
        Start();
        SetOffer(ADRewardType.Airdrop, ADRewardState.Show);
        WindowMgr.Instance.OpenWindow<AirdropWindow>();
        var window = AirdropWindow.Instance!;
        Assert.All(window.resViewList.Where(v => v.ItemGO.ActiveSelf), v => Assert.Equal("6", v.txtCount!.Value));
        // Recording starts once the window is open, and two clicks must still produce a single
        // message and leave the offer cooling down.
        Record(SendType.ADRewardUse);
        Click(window.btnClose);
        Click(window.btnClose);
        Assert.Single(SentOf(SendType.ADRewardUse));
        Assert.Equal(ADRewardState.CoolDown, Offer(ADRewardType.Airdrop).state);
    }
}

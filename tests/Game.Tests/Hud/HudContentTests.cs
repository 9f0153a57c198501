/*
 * Checks that the shipped content matches what the windows ask for by text, since a misspelt path
 * or sprite name would show up only at run time. One test walks the listed paths of each window
 * template, one gathers the sprite names that the tables and windows build and loads each of them,
 * and one looks at the borders of the shared panels and buttons. The sprite test needs the shipped
 * tables loaded before it reads any rows.
 */
using Burrowkeeps.Engine;

namespace Burrowkeeps.Game.Tests.Hud;

/// <summary>The templates carry every path their windows look up, and the atlases every sprite the tables ask for.</summary>
public sealed class HudContentTests : HudTestBase
{
    /// <summary>
    /// Each entry pairs a template name with paths written from that template's root, and each
    /// becomes a test case of its own. A path that a window starts to look up has to be added here
    /// by hand, or nothing checks it.
    /// </summary>
    public static TheoryData<string, string[]> WindowPaths => new()
    {
        { "TopDataWindow", ["Root/top/group/moneyBG/icon", "Root/top/group/moneyBG/num", "Root/top/group/diamondBG/icon", "Root/top/group/diamondBG/num",
            "Root/top/group/peopleBG/num", "Root/top/btn_setting/btn", "Root/btnHelp", "Root/btnBoss", "Root/top/zombieHorde", "Root/top/zombieHorde/time"] },
        { "BattleWindow", ["Root/btn_next", "Root/btn_shop", "Root/bottom/btnGroup/btn_machine/hint", "Root/bottom/btnGroup/btn_machine/lock",
            "Root/bottom/btnGroup/btn_shelter/hint", "Root/bottom/btnGroup/btn_research/lock", "Root/top/btn_ad_airdrop/btn",
            "Root/top/adrewardRoot/btn_ad_mercenary/btn/icon", "Root/top/adrewardRoot/btn_ad_truck/percent", "Root/top/adrewardRoot/btn_ad_capacity/btn",
            "Root/top/adrewardRoot/btn_ad_speed/btn", "Root/top/adrewardRoot/ad_countdown_mercenary/time", "Root/top/adrewardRoot/ad_countdown_capacity/icon",
            "Root/top/adrewardRoot/ad_countdown_speed/time", "Root/top/adrewardRoot/ad_countdown_scrapworker/time", "Root/top/adrewardRoot/IncomeBoost/time"] },
        { "MainWindow", ["btnShop", "btnSign"] },
        { "BuildWindow", ["Root/bg/titleBG/title", "Root/bg/titleBG/btn_close", "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot",
            "Root/bg/page/Scroll View/Viewport/shelter/build_nameBG/name", "Root/bg/page/Scroll View/Viewport/machine/machine_optionRoot/detail",
            "Root/bg/page/Scroll View/Viewport/allComplete", "Root/bg/queueBG/group/slot_3/lock", "Root/bg/queueBG/group/slot_0/plus",
            "Root/bg/queueBG/group/slot_0/icon", "Root/bg/queueBG/group/slot_0/state", "Root/bg/queueBG/group/slot_0/btn_ad",
            "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/previewBG/icon", "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/btn_build/inactive/txt",
            "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/btn_build/resourceRoot/resource/num",
            "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/btn_build/money/num", "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/Max",
            "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/tip", "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/btn_build/notEnough",
            "Root/bg/page/Scroll View/Viewport/shelter/build_optionRoot/btn_build/building"] },
        { "ResearchWindow", ["Root/bg/titleBG/btn_close", "Root/bg/page/allComplete", "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/icon",
            "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/lvbg/lv", "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/detail",
            "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/btn_build/group/money/num",
            "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/btn_build/group/btn_Ad",
            "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/max", "Root/bg/page/Scroll View/Viewport/Content/upgrade_optionRoot/BG/btn_ad_skip/ticketBG/num"] },
        { "ADRewardWindow", ["Root/bg/Boost/btnGroup/btn", "Root/bg/Resource/bg/resourceRoot/resource_Metal/num", "Root/bg/offline/btnGroup/btn_ad",
            "Root/bg/List/btnGroup/btn", "Root/bg/worker/bg/icon", "Root/bg/boostShoe/bg/infoGroup/info_1/num", "Root/bg/Exoskeleton/bg/infoGroup/info_2/num",
            "Root/bg/ScrapWorker/btnGroup/btn_ad/Text/Image", "Root/bg/DefenceTurret/bg/infoGroup/info_1/num", "Root/bg/Resource/btnGroup/btn_ad/txtTime"] },
        { "AirdropWindow", ["Root/rewardBG/resourceRoot/resource_Chip/num", "Root/btnClose"] },
    };

    [Theory]
    [MemberData(nameof(WindowPaths))]
    public void Window_templates_hold_every_path_their_windows_look_up(string window, string[] paths) => AssertTemplatePaths(window, paths);

    [Fact]
    public void The_atlases_hold_every_sprite_the_shipped_tables_and_windows_ask_for()
    {
        // The shipped tables are selected first, so that both loads read the real rows; with small
        // test rows, a missing icon could go unnoticed.
        UseShippedTables();
        Load(RefBuilding.cacheMap);
        Load(RefResearch.cacheMap);
        // These three names do not come from a table row, so they are listed by hand.
        var wanted = new List<(string atlas, string name)>
        {
            ("UI/Window", "Diamond01"), ("UI/Window", "money02_black"), ("UI/res", "icon_extrapower"),
        };
        // The atlas of a building icon depends on its row and is asked from BuildingMgr, while
        // research icons share one fixed atlas.
        foreach (var row in RefBuilding.cacheMap.Values) wanted.Add((BuildingMgr.Instance.GetIconPath(row), row.IconStr));
        foreach (var row in RefResearch.cacheMap.Values)
        {
            wanted.Add(("UI/upgrade", row.IconStr));
            // These two research types also need numbered icons, so such a row asks for five
            // sprites: the plain name and the name with _1 to _4.
            if (row.ResearchType is ResearchType.WeaponSpeed or ResearchType.Pickaxe)
                for (int i = 1; i <= 4; i++) wanted.Add(("UI/upgrade", row.IconStr + "_" + i));
        }
        for (int i = 1; i <= 9; i++) wanted.Add(("UI/res", "resource_" + i));
        foreach (var big in new[] { false, true })
            for (int i = 0; i <= 4; i++)
            {
                // GetADIconName takes the style from this static field, so it is set before each
                // call; two sizes and five styles give ten requests.
                ADWorkerView.m_curStyleIconIndex = i;
                wanted.Add(("UI/ad_icon", ADWorkerView.GetADIconName(big)));
            }
        // Static state outlives the test, so the style goes back to 0 for whatever runs next.
        ADWorkerView.m_curStyleIconIndex = 0;
        // Rows may share an icon, so repeats are dropped. Collecting the failures in a list lets
        // one run report the missing sprites together instead of stopping at the first.
        var missing = wanted.Distinct().Where(w => Resources.Load<Sprite>("Atlas/" + w.atlas + "/" + w.name) is null).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_kits_panels_and_buttons_are_sliced()
    {
        foreach (var name in new[] { "panel", "card", "btn_green", "btn_purple", "btn_gold", "btn_blue", "btn_red", "btn_grey", "pill_dark", "ribbon" })
        {
            var s = Resources.Load<Sprite>("Atlas/UI/Window/" + name);
            Assert.NotNull(s);
            // A sprite with a zero border on all four sides has no slices, so its corners would
            // stretch along with the panel; one non-zero side is enough to pass here.
            Assert.NotEqual(System.Numerics.Vector4.Zero, s!.Border);
        }
    }
}

/*
 * Tests the funeral window, which shows either a list of the dead or a tip with an OK button. Both
 * views share one window instance, so switching between them must hide the other half, and list
 * rows are reused instead of rebuilt. The avatar rule is tested on its own through
 * GetAvatarNumber.
 */
namespace Burrowkeeps.Game.Tests.Popups;

public sealed class FuneralTests : PopupTestBase
{
    /// <summary>
    /// The number after the last underscore wins: "a_b_12" gives 12. If there is none, the index
    /// less 99 is used: 105 gives 6 and 120 gives 21. Index 99 would give 0 but is raised to 1, the
    /// lowest face.
    /// </summary>
    [Theory]
    [InlineData("resident_7", 105, 7)]
    [InlineData("resident_x", 105, 6)]
    [InlineData("resident", 99, 1)]
    [InlineData("", 120, 21)]
    [InlineData("a_b_12", 100, 12)]
    public void The_avatar_is_the_looks_number_else_the_index_less_99(string prefab, int index, int avatar) =>
        Assert.Equal(avatar, FuneralWindow.GetAvatarNumber(new RefHuman { PrefabName = prefab, Index = index }));

    [Fact]
    public void A_dead_entry_without_a_row_gets_the_first_face_and_its_stored_name()
    {
        Start();
        var info = new FuneralDeadInfo(null, "Ada");
        Assert.Equal(1, FuneralWindow.GetAvatarNumber(info.RefHuman));
        // The two entries cover both sources of a name: "Ada" is stored with the entry, while the
        // empty stored name of the second falls back to "Bo" from its row.
        FuneralWindow.ShowDeadInfo([info, new FuneralDeadInfo(new RefHuman { Name = "Bo", PrefabName = "res_3" }, "")]);
        var window = FuneralWindow.Instance!;
        Assert.True(Shown(window, "deadInfoRoot"));
        Assert.False(Shown(window, "Root"));
        Assert.Equal(2, window.m_deadInfoViewList.Count);
        Assert.Equal("Ada is dead.", window.m_deadInfoViewList[0].m_txtDetail!.Value);
        Assert.Equal("Bo is dead.", window.m_deadInfoViewList[1].m_txtDetail!.Value);
        Assert.Equal("avatar_3", window.m_deadInfoViewList[1].m_imgAvatar!.Sprite?.Name);
    }

    [Fact]
    public void The_tip_replaces_the_list_in_place_and_its_OK_closes_then_runs_the_action()
    {
        Start();
        FuneralWindow.ShowDeadInfo([new FuneralDeadInfo(null, "Ada"), new FuneralDeadInfo(null, "Bo"), new FuneralDeadInfo(null, "Cy")]);
        var window = FuneralWindow.Instance!;
        Settle();
        int done = 0;
        // Starts as true so that the later check can only pass if the action ran and found the
        // window already closed. An action that opens another window can rely on that order.
        bool openWhenRun = true;
        FuneralWindow.ShowTip(() => { done++; openWhenRun = IsOpen<FuneralWindow>(); });
        // Not reopened: the same open window, now showing the tip.
        Assert.True(window.hasOpen);
        Assert.True(Shown(window, "Root"));
        Assert.False(Shown(window, "deadInfoRoot"));
        Click(window.btnClose);
        Assert.Equal(1, done);
        Assert.False(openWhenRun);
        Settle();
        // Closing hides the rows but keeps them in the list for the next use.
        Assert.All(window.m_deadInfoViewList, v => Assert.False(v.m_itemGO.ActiveSelf));
        // The list again reuses its rows.
        FuneralWindow.ShowDeadInfo([new FuneralDeadInfo(null, "Di")]);
        // One name needs one row, but the three existing rows stay. The spare ones must be
        // inactive, or old names would show beside the new one.
        Assert.Equal(3, window.m_deadInfoViewList.Count);
        Assert.True(window.m_deadInfoViewList[0].m_itemGO.ActiveSelf);
        Assert.False(window.m_deadInfoViewList[1].m_itemGO.ActiveSelf);
    }

    [Fact]
    public void An_empty_list_shows_the_tip()
    {
        Start();
        // An empty list must not leave a blank window, so it falls back to the tip.
        FuneralWindow.ShowDeadInfo([]);
        var window = FuneralWindow.Instance!;
        Assert.True(Shown(window, "Root"));
        Assert.False(Shown(window, "deadInfoRoot"));
    }
}

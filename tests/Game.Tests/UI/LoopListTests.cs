/*
 * Tests TQUILoopList, which keeps a cell for every index but gives a visible copy just to cells
 * near the view. Build wires up scroll view, grid and template, with a copy factory that counts
 * and a fill callback that records indices. The tests then call ShowList for the bare cells, or
 * OnPreOpen for a full opening. An opening takes several frames and keeps the scroll view disabled
 * meanwhile, so frames must be stepped before its results are read; ClearMsg cancels it.
 */
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game.Tests.UI;

public class LoopListTests : UITestBase
{
    private ScrollRect _scroll = null!;
    private TQUILoopList _list = null!;
    private RectTransform _template = null!;
    /// <summary>
    /// Indices in the order they were filled; tests clear it between phases to see what a single
    /// step filled.
    /// </summary>
    private readonly List<int> _filled = new();
    /// <summary>
    /// A running total that is not reset within a test, so a rise means that no free copy was left
    /// to reuse.
    /// </summary>
    private int _copies;

    /// <summary>A vertical scroll view of the given viewport height with a one-column grid of 100-high cells.</summary>
    private void Build(float viewHeight = 600f, bool templateHasSize = true)
    {
        var canvas = UIRootTwoD.Instance.normalCanvas!;
        var view = UIObject.Create("Scroll View", canvas.Transform);
        view.GetRect().SizeDelta = new Vector2(400, viewHeight);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var content = UIObject.Create("Content", view.Transform);
        var crt = content.GetRect();
        // Stretched along the top edge with the pivot there, so AnchoredPosition.Y is the distance
        // scrolled down and starts at 0.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(400, 100);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        _scroll = view.AddComponent<ScrollRect>();
        _scroll.Content = crt;
        _scroll.Horizontal = false;
        _scroll.Inertia = false;
        var template = UIObject.Create("item", content.Transform);
        template.GetRect().SizeDelta = templateHasSize ? new Vector2(400, 100) : Vector2.Zero;
        var le = template.AddComponent<LayoutElement>();
        // Keeps the template from taking a place in the grid, which would push the cells one row
        // down.
        le.IgnoreLayout = true;
        template.SetActive(false);
        _template = template.GetRect();
        _list = content.AddComponent<TQUILoopList>();
        _list.Init(_scroll, _template, 100f);
        _list.copyFactory = parent =>
        {
            _copies++;
            var copy = UIObject.Create("item(Clone)", parent);
            copy.AddComponent<Image>();
            return copy.GetRect();
        };
        _list.InitMsg(cell => _filled.Add(cell.index));
    }

    [Fact]
    public void Cells_are_recycled_from_the_end_and_taken_back_lowest_index_first()
    {
        Build();
        _list.ShowList(5);
        Assert.Equal([0, 1, 2, 3, 4], _list.inUseCellList.Select(c => c.index));
        _list.ShowList(0);
        Assert.Empty(_list.inUseCellList);
        Assert.Equal([0, 1, 2, 3, 4], _list.cellPool.Select(c => c.index));
        _list.ShowList(3);
        Assert.Equal([0, 1, 2], _list.inUseCellList.Select(c => c.index));
        Assert.Equal("cell_2", _list.inUseCellList[2].ItemGO.Name);
        // Three cells in use and two in the pool: count is the number of cells made, not of those
        // shown.
        Assert.Equal(5, _list.count);
    }

    [Theory]
    // Vertical: a 600-high view and a margin of 100 keep centres strictly between -400 and 400.
    [InlineData(true, 350f, true)]
    [InlineData(true, 399f, true)]
    [InlineData(true, 400f, false)]
    [InlineData(true, -399f, true)]
    [InlineData(true, -400f, false)]
    // Horizontal: the view is 400 wide, so between -300 and 300.
    [InlineData(false, 299f, true)]
    [InlineData(false, 300f, false)]
    [InlineData(false, -300f, false)]
    public void In_range_is_strictly_within_the_view_plus_the_margin(bool vertical, float p, bool inRange)
    {
        Build(600f);
        // Picks the axis that is compared. The limit is half the view plus the margin: 300 + 100
        // upright, 200 + 100 sideways, and the limit itself is already out.
        _list.SetScrollDirection(vertical);
        var probe = UIObject.Create("probe", _scroll.Transform);
        probe.GetRect().AnchoredPosition = vertical ? new Vector2(0, p) : new Vector2(p, 0);
        Assert.Equal(inRange, _list.InRange(probe.Transform));
    }

    [Fact]
    public void Opening_fills_the_visible_cells_runs_its_action_once_and_scrolling_fills_new_cells_once()
    {
        Build(600f);
        int opened = 0;
        // An index of -1 names no target, so the content stays at its top.
        _list.OnPreOpen(20, -1, () => opened++);
        Assert.False(_scroll.Enabled);
        Frames(4, 1f / 60);
        Assert.Equal(1, opened);
        Assert.True(_scroll.Enabled);
        // 600 visible + 100 margin below the top: cells 0..6 carry a copy (centre at 650 is out).
        Assert.True(_filled.SequenceEqual([0, 1, 2, 3, 4, 5, 6]), string.Join(",", _filled));
        // Cell i has its centre at 250 - 100i from the middle of the view: cell 6 at -350 is
        // within 400, cell 7 at -450 is not.
        Assert.Equal(7, _copies);
        Assert.Equal(Vector2.Zero, _list.rectContent.AnchoredPosition);

        _filled.Clear();
        // Moved up by 300, cell i is centred at 550 - 100i: cells 2 (350) to 9 (-350) are in
        // range, 1 (450) and 10 (-450) are out.
        _list.rectContent.AnchoredPosition = new Vector2(0, 300);
        Frames(2, 1f / 60);
        // Cells 0 and 1 left the range and gave their copies to 7 and 8; 9 needed one more.
        Assert.Equal([7, 8, 9], _filled);
        Assert.Equal(8, _copies);

        _filled.Clear();
        _list.RefreshList(true);
        // A forced refresh fills all eight cells in range again, though none of them is new.
        Assert.Equal(Enumerable.Range(2, 8), _filled);
        // No two cells share a copy, and a cell out of range holds none.
        var held = _list.inUseCellList.Where(c => c.child is not null).Select(c => c.child).ToList();
        Assert.Equal(held.Count, held.Distinct().Count());
        Assert.Null(_list.inUseCellList[0].child);
    }

    [Fact]
    public void A_second_opening_replaces_the_first_and_closing_stops_it()
    {
        Build();
        var actions = new List<string>();
        _list.OnPreOpen(10, 5, () => actions.Add("first"));
        // One step leaves the first opening unfinished; its action must then never run.
        Loop.Step(1f / 60);
        _list.OnPreOpen(10, 0, () => actions.Add("second"));
        Frames(5, 1f / 60);
        Assert.Equal(["second"], actions);

        _filled.Clear();
        _list.OnPreOpen(10, 0, () => actions.Add("third"));
        // Cancels the pending opening along with its action, and must also hand the scroll view
        // back enabled.
        _list.ClearMsg();
        Frames(5, 1f / 60);
        Assert.Equal(["second"], actions);
        Assert.Empty(_filled);
        Assert.True(_scroll.Enabled);
    }

    [Fact]
    public void An_opening_started_by_an_open_action_is_still_stopped_by_closing()
    {
        Build();
        var actions = new List<string>();
        _list.OnPreOpen(10, -1, () =>
        {
            actions.Add("first");
            _list.OnPreOpen(-1, () => actions.Add("again"));
        });
        // Stops right at the first action, while the opening started inside it is still waiting.
        // Stepping on could finish that one and leave nothing to cancel.
        for (int i = 0; i < 10 && actions.Count == 0; i++) Loop.Step(1f / 60);
        Assert.Equal(["first"], actions);
        // The handle must belong to the inner opening: if the outer one cleared it on its way out,
        // ClearMsg could not stop the inner.
        Assert.NotNull(_list.coDelayOpen);
        _list.ClearMsg();
        Frames(5, 1f / 60);
        Assert.Equal(["first"], actions);
        Assert.True(_scroll.Enabled);
    }

    [Fact]
    public void Opening_at_an_index_centres_the_item_where_the_content_allows()
    {
        Build(600f);
        _list.OnPreOpen(20, 10, null);
        Frames(20, 1f / 60);
        // Item 10's centre is 1050 below the top: 1050 - 300 brings it to the middle of the view.
        Assert.Equal(750f, _list.rectContent.AnchoredPosition.Y, 1);
        // Item 2 is centred 250 below the top; 250 - 300 would be -50, so the content stops at 0.
        _list.OnPreOpen(19, 2);
        Frames(20, 1f / 60);
        Assert.Equal(0f, _list.rectContent.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_template_without_size_takes_the_grid_cell_size()
    {
        Build(templateHasSize: false);
        Assert.Equal(new Vector2(400, 100), _list.prefabSize);
    }
}

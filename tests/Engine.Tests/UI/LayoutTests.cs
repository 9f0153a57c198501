/*
 * Checks the positions and sizes that the grid, vertical and horizontal layout groups give their
 * children, and how a content size fitter grows its own rect. Each test builds a small UI tree in
 * a disposable scene, runs a layout pass and compares the rects with sums done by hand. The last
 * test steps the loop instead, to show where layout falls within a frame. Anchored positions of
 * laid-out children run from the parent's upper-left corner to the child's centre, with y negative
 * downwards.
 */
using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine.Tests.UI;

public class LayoutTests
{
    private static List<GameObject> Children(Transform parent, int n, Vector2 size)
    {
        var list = new List<GameObject>();
        for (int i = 0; i < n; i++) list.Add(UITestScene.Box("c" + i, parent, Vector2.Zero, size));
        return list;
    }

    [Fact]
    public void Grid_fills_rows_from_the_top_left_and_the_fitter_grows_the_content()
    {
        using var s = new UITestScene();
        var content = UIObject.Create("Content", s.Canvas.Transform);
        var rt = content.GetRect();
        rt.Pivot = new Vector2(0.5f, 1);
        // The padded width of 320 holds exactly three columns: 3 * 100 plus two gaps of 10. The
        // height starts at 0 and is left to the fitter.
        rt.SizeDelta = new Vector2(330, 0);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 20);
        grid.Padding = new RectOffset(5, 5, 10, 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var kids = Children(content.Transform, 7, new Vector2(1, 1));
        kids[3].SetActive(false); // inactive children take no cell
        s.Layout();

        // 3 columns fit in 330 - 10 padding; 6 active children make 2 rows.
        Assert.Equal(20 + 2 * 50 + 20, rt.Height, 3);
        var c4 = kids[4].GetRect(); // 4th active child: row 1, column 0
        Assert.Equal(new Vector2(100, 50), c4.Size);
        // x is the left padding plus half a cell, 55. y passes the top padding, the first row, one
        // gap and half a cell: 10 + 50 + 20 + 25 = 105 downwards.
        Assert.Equal(new Vector2(5 + 50, -(10 + 50 + 20) - 25), c4.AnchoredPosition);
        // In the content's space (pivot at the top centre) the cell's centre is 105 below the top.
        Assert.Equal(-105, c4.LocalPosition.Y, 3);
        // With the pivot in the middle the left edge lies at -165, so the same 55 now counts from
        // there.
        Assert.Equal(-165 + 55, c4.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10, -10)]
    [InlineData(TextAnchor.MiddleCenter, 100, -85)]
    [InlineData(TextAnchor.LowerRight, 190, -160)]
    public void Vertical_group_stacks_with_spacing_and_aligns_the_block(TextAnchor align, float firstX, float firstTop)
    {
        // The block is 100 wide and 3 * 40 + 2 * 5 = 130 high, inside 280 by 280 after padding.
        // Centred, its corner is at 10 + 180 / 2 = 100 across and 10 + 150 / 2 = 85 down; at the
        // lower right the full 180 and 150 are added.
        using var s = new UITestScene();
        var panel = UITestScene.Box("panel", s.Canvas.Transform, Vector2.Zero, new Vector2(300, 300), image: false);
        var v = panel.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 5;
        v.Padding = new RectOffset(10, 10, 10, 10);
        v.ChildAlignment = align;
        var kids = Children(panel.Transform, 3, new Vector2(100, 40));
        s.Layout();
        // Subtracting half the width, 50, and adding half the height, 20, turns the centre into
        // the upper-left corner.
        var r0 = kids[0].GetRect();
        var r2 = kids[2].GetRect();
        // Upper-left corner of the first child relative to the panel's upper-left corner.
        Assert.Equal(firstX, r0.AnchoredPosition.X - 50, 3);
        Assert.Equal(firstTop, r0.AnchoredPosition.Y + 20, 3);
        // Two steps of 40 height plus 5 spacing separate the first and third child.
        Assert.Equal(r0.AnchoredPosition.Y - 90, r2.AnchoredPosition.Y, 3);
        // The preferred size is the block plus padding on both sides: 100 + 20 by 130 + 20.
        Assert.Equal(new Vector2(120, 150), v.PreferredSize);
    }

    [Fact]
    public void Horizontal_group_controls_and_expands_child_widths()
    {
        using var s = new UITestScene();
        var bar = UITestScene.Box("bar", s.Canvas.Transform, Vector2.Zero, new Vector2(400, 50), image: false);
        var h = bar.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = true;
        h.ChildForceExpandWidth = true;
        h.Spacing = 10;
        // The width of 10 set here has no say once the group controls widths; only preferred
        // widths count.
        var kids = Children(bar.Transform, 3, new Vector2(10, 50));
        kids[1].AddComponent<LayoutElement>().PreferredWidth = 100;
        s.Layout();
        // Preferred widths 0, 100, 0 plus 20 spacing leave 280 shared among three.
        Assert.Equal(280 / 3f, kids[0].GetRect().Width, 3);
        Assert.Equal(100 + 280 / 3f, kids[1].GetRect().Width, 3);
        // The right edge of the last child meets the bar's edge, so widths and gaps together use
        // up all 400.
        Assert.Equal(400, kids[2].GetRect().AnchoredPosition.X + kids[2].GetRect().Width / 2, 3);
    }

    [Fact]
    public void Layout_happens_in_the_frame_before_end_of_frame_tasks()
    {
        using var s = new UITestScene();
        var panel = UITestScene.Box("panel", s.Canvas.Transform, Vector2.Zero, new Vector2(300, 300), image: false);
        panel.AddComponent<VerticalLayoutGroup>();
        var host = new GameObject("host").AddComponent<Host>();
        // NaN makes the final check fail if the routine never resumes.
        float seen = float.NaN;
        GameObject? child = null;
        host.StartCoroutine(Routine());
        System.Collections.IEnumerator Routine()
        {
            child = UITestScene.Box("late", panel.Transform, Vector2.Zero, new Vector2(100, 40));
            yield return WaitForEndOfFrame.Instance;
            seen = child.GetRect().AnchoredPosition.Y;
        }
        s.Loop.Step(1f / 60);
        // The child is added before the step, unplaced. Half its height of 40 below the panel's
        // top gives -20, so the group had already run when the end-of-frame wait resumed.
        Assert.Equal(-20, seen, 3);
    }

    private sealed class Host : Behaviour { }
}

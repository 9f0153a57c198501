/*
 * Works out how large UI nodes want to be and places the children of layout groups in rows,
 * columns or grids. Elements, groups and fitters register themselves on their RectTransform in
 * Awake and withdraw in OnDestroy, so lookups read a field. Size questions go through
 * LayoutUtility.GetPreferredSize, which may ask a group, which may in turn ask its children, so
 * nested groups are measured from the inside out. Arrange writes anchors, size and position to the
 * children, while ContentSizeFitter.Apply resizes its own node from the same measurements.
 */
using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>Per-child layout settings: left out of layout, or preferred and minimum sizes (-1: not set).</summary>
public sealed class LayoutElement : Behaviour
{
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// A negative value counts as not set; 0 is a real size and wins over the group and the
    /// graphic.
    /// </summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float MinWidth { get; set; } = -1f;
    public float MinHeight { get; set; } = -1f;

    protected override void Awake()
    {
        if (Transform is RectTransform rt) rt.LayoutElement = this;
    }

    protected override void OnDestroy()
    {
        // The identity check keeps a destroyed element from clearing the registration of another
        // one that has since taken its place.
        if (Transform is RectTransform rt && ReferenceEquals(rt.LayoutElement, this)) rt.LayoutElement = null;
    }
}

public static class LayoutUtility
{
    /// <summary>The size a node would like along an axis (0 = x): its layout element, else its layout group, else its graphic.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        // Each axis is resolved on its own: with PreferredWidth 80 and PreferredHeight -1, the
        // width is 80 and the height comes from the group or graphic. Disabled components are
        // passed over.
        var le = rt.LayoutElement;
        if (le is not null && le.IsActiveAndEnabled)
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            if (v >= 0f) return v;
        }
        var group = rt.LayoutGroup;
        // An active group ends the search even when it has no children, so a graphic on the same
        // node is then not asked.
        if (group is not null && group.IsActiveAndEnabled) return axis == 0 ? group.PreferredSize.X : group.PreferredSize.Y;
        var g = rt.Graphic;
        if (g is not null && g.IsActiveAndEnabled) return axis == 0 ? g.PreferredSize.X : g.PreferredSize.Y;
        return 0f;
    }

    internal static bool Ignored(RectTransform rt) => rt.LayoutElement is { IgnoreLayout: true } le && le.IsActiveAndEnabled;
}

/// <summary>
/// Places the active children of its node. Children get anchors at the upper-left corner and are
/// placed from the top down, as the layouts templates are built for; the frame's layout pass runs it.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    /// <summary>
    /// Scratch list that both PreferredSize and Arrange refill before use. Each group has its own,
    /// so measuring a nested group doesn't disturb the loop of the outer one.
    /// </summary>
    protected readonly List<RectTransform> Children = new();

    public RectOffset Padding { get; set; }
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>
    /// Set in Awake, and only on a RectTransform; measuring and arranging rely on it being there.
    /// </summary>
    protected RectTransform Rt { get; private set; } = null!;

    protected override void Awake()
    {
        if (Transform is RectTransform rt) { Rt = rt; rt.LayoutGroup = this; }
        else { Log.Error(GetType().Name + " needs a RectTransform: " + Name); Enabled = false; }
    }

    protected override void OnDestroy()
    {
        if (Rt is not null && ReferenceEquals(Rt.LayoutGroup, this)) Rt.LayoutGroup = null;
    }

    /// <summary>The size the group needs for its children.</summary>
    public abstract Vector2 PreferredSize { get; }

    /// <summary>Places the children now (the layout pass does this every frame).</summary>
    public abstract void Arrange();

    protected void CollectChildren()
    {
        Children.Clear();
        var t = Rt;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c) continue;
            // Skipped children take up neither a slot nor spacing, because the groups count only
            // what is collected here.
            if (!c.GameObject.ActiveSelf || LayoutUtility.Ignored(c)) continue;
            Children.Add(c);
        }
    }

    /// <summary>Places a child by its upper-left corner, measured from the group's upper-left corner (down positive).</summary>
    protected static void Place(RectTransform child, float x, float yDown, float w, float h)
    {
        // With both anchors on one point the parent's span adds nothing, so the size delta is the
        // child's actual size.
        var upperLeft = new Vector2(0f, 1f);
        child.AnchorMin = upperLeft;
        child.AnchorMax = upperLeft;
        child.SizeDelta = new Vector2(w, h);
        var p = child.Pivot;
        // The anchored position locates the pivot, not the corner, and y points up. A 100 by 40
        // child with a centred pivot at x 10, yDown 20 gets (60, -40).
        child.AnchoredPosition = new Vector2(x + w * p.X, -yDown - h * (1f - p.Y));
    }

    /// <summary>Where a block of the given size starts inside the padded rectangle, by the child alignment.</summary>
    protected Vector2 BlockStart(Vector2 block)
    {
        var size = Rt.Size;
        float innerW = size.X - Padding.Horizontal, innerH = size.Y - Padding.Vertical;
        // The fraction shares out the free space: with an inner width of 280, a left padding of
        // 10, a block of 100 and a fraction of 0.5, x is 10 + 180 * 0.5 = 100. A block wider than
        // the inner width makes the free space negative, so any fraction above 0 moves it out past
        // the left padding.
        float x = Padding.Left + (innerW - block.X) * ChildAlignment.HorizontalFraction();
        // The vertical fraction is turned round because y is measured downwards here.
        float y = Padding.Top + (innerH - block.Y) * (1f - ChildAlignment.VerticalFraction());
        return new Vector2(x, y);
    }
}

/// <summary>Children in one row (horizontal) or one column (vertical), with spacing.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly bool _vertical;

    protected HorizontalOrVerticalLayoutGroup(bool vertical) { _vertical = vertical; }

    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    private float ChildSize(RectTransform c, int axis)
    {
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        // A controlled axis takes the preferred size; otherwise the child's current size is kept.
        return control ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.Width : c.Height);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            CollectChildren();
            int main = _vertical ? 1 : 0, cross = 1 - main;
            float sum = 0f, max = 0f;
            for (int i = 0; i < Children.Count; i++)
            {
                sum += ChildSize(Children[i], main);
                max = MathF.Max(max, ChildSize(Children[i], cross));
            }
            // Spacing lies only between children, and the test keeps an empty group from
            // subtracting one. Three children of 20 with spacing 5 and a total padding of 10 need
            // 60 + 10 + 10 = 80.
            if (Children.Count > 1) sum += Spacing * (Children.Count - 1);
            return _vertical
                ? new Vector2(max + Padding.Horizontal, sum + Padding.Vertical)
                : new Vector2(sum + Padding.Horizontal, max + Padding.Vertical);
        }
    }

    public override void Arrange()
    {
        CollectChildren();
        int n = Children.Count;
        if (n == 0) return;
        var size = Rt.Size;
        float innerMain = _vertical ? size.Y - Padding.Vertical : size.X - Padding.Horizontal;
        float innerCross = _vertical ? size.X - Padding.Horizontal : size.Y - Padding.Vertical;
        int main = _vertical ? 1 : 0, cross = 1 - main;
        // Expanding needs control of the same axis as well; without it children keep their own
        // size.
        bool expandMain = _vertical ? ChildForceExpandHeight && ChildControlHeight : ChildForceExpandWidth && ChildControlWidth;
        bool expandCross = _vertical ? ChildForceExpandWidth && ChildControlWidth : ChildForceExpandHeight && ChildControlHeight;

        float total = Spacing * (n - 1);
        for (int i = 0; i < n; i++) total += ChildSize(Children[i], main);
        // Free space is split evenly: three children of 50 with spacing 10 take 170, so an inner
        // length of 260 gives each 30 more. When the children don't fit, extra stays 0 and they
        // overflow rather than shrink.
        float extra = expandMain && total < innerMain ? (innerMain - total) / n : 0f;
        if (extra > 0f) total = innerMain;

        // Only the main-axis part of the result is used; the cross position is worked out for each
        // child in the loop, since their cross sizes can differ.
        var start = BlockStart(_vertical ? new Vector2(innerCross, total) : new Vector2(total, innerCross));
        float pos = _vertical ? start.Y : start.X;
        float crossFraction = _vertical ? ChildAlignment.HorizontalFraction() : 1f - ChildAlignment.VerticalFraction();
        for (int i = 0; i < n; i++)
        {
            var c = Children[i];
            // Extra is above 0 only on a controlled axis, so an uncontrolled child gets its
            // current size written back and doesn't grow from pass to pass.
            float m = ChildSize(c, main) + extra;
            float k = expandCross ? innerCross : ChildSize(c, cross);
            float crossPos = (_vertical ? Padding.Left : Padding.Top) + (innerCross - k) * crossFraction;
            if (_vertical) Place(c, crossPos, pos, k, m);
            else Place(c, pos, crossPos, m, k);
            pos += m + Spacing;
        }
    }
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public VerticalLayoutGroup() : base(true) { }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public HorizontalLayoutGroup() : base(false) { }
}

public enum GridCorner { UpperLeft, UpperRight, LowerLeft, LowerRight }
public enum GridAxis { Horizontal, Vertical }
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled along the start axis from the start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);
    public Vector2 Spacing { get; set; }
    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;
    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed constraints, where values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    private (int cols, int rows) Counts(int n)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                // Integer division rounded up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows.
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                if (StartAxis == GridAxis.Horizontal)
                {
                    float w = Rt.Width - Padding.Horizontal;
                    // Columns have one gap fewer than cells, so one spacing is added before
                    // dividing: width 320, cell 100 and spacing 10 give 330 / 110 = 3. The small
                    // addend keeps rounding from losing a column that fits exactly, and a grid
                    // that is too narrow still gets one.
                    cols = Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                    rows = (n + cols - 1) / cols;
                }
                else
                {
                    float h = Rt.Height - Padding.Vertical;
                    rows = Math.Max(1, (int)MathF.Floor((h + Spacing.Y + 0.001f) / (CellSize.Y + Spacing.Y)));
                    cols = (n + rows - 1) / rows;
                }
                break;
        }
        // Capped at the child count so that alignment works with the cells in use: 2 children
        // under a fixed count of 5 columns form a block 2 columns wide.
        return (Math.Min(cols, n), Math.Min(rows, n));
    }

    public override Vector2 PreferredSize
    {
        get
        {
            CollectChildren();
            var (cols, rows) = Counts(Children.Count);
            return new Vector2(
                Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public override void Arrange()
    {
        CollectChildren();
        int n = Children.Count;
        if (n == 0) return;
        var (cols, rows) = Counts(n);
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var start = BlockStart(block);
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // The index runs along the start axis first: with 3 columns, child 4 lands in column
            // 1, row 1.
            if (StartAxis == GridAxis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirroring happens inside the block, so a partly filled line gathers at the start
            // corner. With 3 columns from the right, child 3 goes to column 2.
            if (fromRight) col = cols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            Place(Children[i], start.X + col * (CellSize.X + Spacing.X), start.Y + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its node to its content (its layout group's needs, or its text or image) in the layout pass.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected override void Awake()
    {
        if (Transform is RectTransform rt) rt.Fitter = this;
    }

    protected override void OnDestroy()
    {
        if (Transform is RectTransform rt && ReferenceEquals(rt.Fitter, this)) rt.Fitter = null;
    }

    public void Apply()
    {
        if (Transform is not RectTransform rt) return;
        if (HorizontalFit != FitMode.Unconstrained)
        {
            float w = LayoutUtility.GetPreferredSize(rt, 0);
            // The tolerance avoids resizing, and so refreshing the children, over rounding
            // differences.
            if (MathF.Abs(w - rt.Width) > 0.001f) rt.SetSizeWithCurrentAnchors(0, w);
        }
        // Height comes after width because the new width takes effect at once, and a flexible
        // grid's row count depends on it.
        if (VerticalFit != FitMode.Unconstrained)
        {
            float h = LayoutUtility.GetPreferredSize(rt, 1);
            if (MathF.Abs(h - rt.Height) > 0.001f) rt.SetSizeWithCurrentAnchors(1, h);
        }
    }
}

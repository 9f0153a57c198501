/*
 * Shows long lists with few item copies by separating light cells from the copies that fill them.
 * Init stores the scroll view and template, InitMsg connects the fill callback and the scroll
 * event, and OnPreOpen starts a coroutine that fills the cells, moves to an index and runs the end
 * action. Afterwards each scroll event reaches RefreshList, which lends idle copies to cells in
 * range and takes them back from the rest. copyFactory must be set before the first refresh, or
 * cells stay empty; ClearMsg ends the session but keeps cells and copies for reuse.
 */
using System.Collections;
using System.Numerics;
using Burrowkeeps.Engine;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Game;

/// <summary>One placeholder cell of a recycling list; <see cref="index"/> is also its item number.</summary>
public sealed class TQUILoopListCellView
{
    public GameObject ItemGO;
    public RectTransform rectTr;
    public RectTransform? child;
    public Vector2 childSize;
    /// <summary>
    /// Set once at creation and kept through recycling. It matches the cell's place in
    /// inUseCellList because cells leave from the end and return lowest index first.
    /// </summary>
    public int index;

    public TQUILoopListCellView(GameObject itemGO, int index)
    {
        ItemGO = itemGO;
        rectTr = itemGO.GetRect();
        this.index = index;
    }

    public void Init(Transform parent, Vector2 size)
    {
        childSize = size;
        rectTr.SetParent(parent, false);
        rectTr.AnchoredPosition = Vector2.Zero;
        rectTr.SizeDelta = size;
        rectTr.LocalScale = Vector3.One;
        ItemGO.SetActive(true);
    }

    public void Clear() => ItemGO.SetActive(false);

    public void SetChild(RectTransform copy)
    {
        child = copy;
        copy.SetParent(rectTr, false);
        // With both anchors on one point, SizeDelta is the copy's full size, so it fills the cell
        // exactly and sits at its centre.
        copy.AnchorMin = copy.AnchorMax = copy.Pivot = new Vector2(0.5f, 0.5f);
        copy.SizeDelta = childSize;
        copy.AnchoredPosition = Vector2.Zero;
        copy.LocalScale = Vector3.One;
        copy.GameObject.SetActive(true);
    }

    /// <summary>
    /// Drops only the reference; the copy remains parented here until another cell takes it.
    /// </summary>
    public void ClearChild() => child = null;
}

/// <summary>
/// Turns a scroll view with a layout group into a list of cheap rows: one empty cell per item, laid out
/// by the content's layout group, and item copies only on the cells within the visible area plus
/// <see cref="hideOffset"/>, filled through the owner's callback. Copies move between cells as the list
/// scrolls; cells and copies are never destroyed.
/// </summary>
public sealed class TQUILoopList : Behaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? scrollRectTr;
    public Vector2 srSize;
    public float hideOffset = 100f;
    public RectTransform rectContent = null!;
    /// <summary>
    /// Half the size of the content's parent, measured by DelayOpen; both at 0 means not measured
    /// yet.
    /// </summary>
    public float contentParentSizeX, contentParentSizeY;
    public RectTransform? prefabRect;
    public Vector2 prefabSize;
    /// <summary>
    /// Idle, inactive copies only; a copy in use is reachable through its cell's child.
    /// </summary>
    public readonly List<RectTransform> prefabPool = new();
    public readonly List<TQUILoopListCellView> cellPool = new();
    public readonly List<TQUILoopListCellView> inUseCellList = new();
    public Action<TQUILoopListCellView>? updateAction;
    public Action? openAction;
    public TaskHandle? coDelayOpen;
    /// <summary>
    /// Number of cells ever created, which also numbers the next new one; the cells shown are
    /// counted by inUseCellList.
    /// </summary>
    public int count;

    /// <summary>
    /// Makes a copy of the item template under a parent: templates are code here, not cloneable
    /// objects, so whoever builds the list sets this beside <see cref="Init"/>.
    /// </summary>
    public Func<Transform, RectTransform>? copyFactory;

    private Action<Vector2>? m_onScroll;

    public void Init(ScrollRect scroll, RectTransform template, float hideOffset)
    {
        scrollRect = scroll;
        scrollRectTr = scroll.GameObject.GetRect();
        rectContent = GameObject.GetRect();
        prefabRect = template;
        this.hideOffset = hideOffset;
        prefabSize = template.Size;
        // A template without a size of its own takes the cell size of the grid it sits in.
        if (prefabSize == Vector2.Zero && template.Parent is RectTransform p && p.GameObject.GetComponent<GridLayoutGroup>() is { } grid)
            prefabSize = grid.CellSize;
    }

    public void InitMsg(Action<TQUILoopListCellView> callback)
    {
        updateAction = callback;
        if (scrollRect is null) return;
        m_onScroll ??= OnScroll;
        // Removed first, so calling InitMsg again does not make one scroll event refresh the list
        // twice.
        scrollRect.OnValueChanged.RemoveListener(m_onScroll);
        scrollRect.OnValueChanged.AddListener(m_onScroll);
    }

    /// <summary>Stops listening and drops the callback; an opening still running is stopped with it.</summary>
    public void ClearMsg()
    {
        if (scrollRect is not null && m_onScroll is not null) scrollRect.OnValueChanged.RemoveListener(m_onScroll);
        updateAction = null;
        if (coDelayOpen is { IsRunning: true })
        {
            CoDelegator.StopCoroutineEx(coDelayOpen);
            // ScrollToPos switched the scroll view off, and the stopped coroutine can no longer
            // switch it back on.
            if (scrollRect is not null) scrollRect.Enabled = true;
        }
        coDelayOpen = null;
        openAction = null;
    }

    private void OnScroll(Vector2 _) => RefreshList(false);

    /// <summary>
    /// Keeps the present cells and only refreshes and positions them; a negative index goes to the
    /// start.
    /// </summary>
    public void OnPreOpen(int index = -1, Action? action = null)
    {
        openAction = action;
        ScrollToPos(index);
    }

    public void OnPreOpen(int count, int index = -1, Action? action = null)
    {
        openAction = action;
        ShowList(count);
        ScrollToPos(index);
    }

    public void ShowList(int count)
    {
        while (inUseCellList.Count < count) AddCellView(prefabRect?.Parent);
        // Runs backwards so removals do not shift cells still to be visited, and the first ones
        // remain: going from 5 to 3 recycles index 4, then 3.
        for (int i = inUseCellList.Count - 1; i >= count; i--) RecycleCellView(inUseCellList[i]);
    }

    public TQUILoopListCellView AddCellView(Transform? parent)
    {
        TQUILoopListCellView cell;
        if (cellPool.Count > 0)
        {
            // The pool is sorted, so this is the lowest free index and the numbering in use
            // continues without a gap.
            cell = cellPool[0];
            cellPool.RemoveAt(0);
        }
        else
        {
            var go = UIObject.Create("cell_" + count);
            cell = new TQUILoopListCellView(go, count);
            count++;
        }
        cell.Init(parent ?? rectContent, prefabSize);
        inUseCellList.Add(cell);
        return cell;
    }

    public void RecycleCellView(TQUILoopListCellView cell)
    {
        // Only hides the cell. A copy it holds stays with it rather than becoming idle, and is
        // refilled by a data refresh after the cell returns.
        cell.Clear();
        inUseCellList.Remove(cell);
        cellPool.Add(cell);
        cellPool.Sort(static (a, b) => a.index.CompareTo(b.index));
    }

    public bool IsVertical => scrollRect is not null && scrollRect.Vertical;
    public bool IsHorizontal => scrollRect is not null && scrollRect.Horizontal;
    public bool GetCurrentScrollDirection() => IsVertical;

    public void SetScrollDirection(bool isVertical)
    {
        if (scrollRect is null) return;
        scrollRect.Vertical = isVertical;
        scrollRect.Horizontal = !isVertical;
    }

    public void SetSize(Vector2 size) => rectContent.SizeDelta = size;

    /// <summary>Within the visible area plus the margin along the scroll axis (strictly).</summary>
    public bool InRange(Transform node)
    {
        if (scrollRectTr is null) return false;
        srSize = scrollRectTr.Size;
        float s, p;
        var local = scrollRectTr.InverseTransformPoint(node.Position);
        // Vertical wins when both directions are enabled.
        if (IsVertical) { s = srSize.Y; p = local.Y; }
        else if (IsHorizontal) { s = srSize.X; p = local.X; }
        else return false;
        // Distance from the leading edge, with the local origin at the view's centre. For height
        // 600 and margin 100, p = 300 gives 0 and p = -300 gives 600; positions strictly between
        // -400 and 400 pass. Only the node's position counts, not its extent.
        float d = s / 2f - p;
        return d > -hideOffset && d < s + hideOffset;
    }

    public RectTransform? GetPrefabView()
    {
        if (prefabPool.Count > 0)
        {
            var copy = prefabPool[0];
            prefabPool.RemoveAt(0);
            return copy;
        }
        if (prefabRect is null || copyFactory is null) return null;
        return copyFactory(prefabRect.Parent ?? rectContent);
    }

    public void UsePrefab(RectTransform copy, bool use)
    {
        if (use)
        {
            prefabPool.Remove(copy);
            return;
        }
        // The check keeps a copy from being listed twice and then lent to two cells.
        if (!prefabPool.Contains(copy)) prefabPool.Add(copy);
        copy.GameObject.SetActive(false);
    }

    /// <summary>
    /// Scrolling passes false, so only cells that have just received a copy are filled; true also
    /// refills those that already hold one.
    /// </summary>
    public void RefreshList(bool refreshData = true)
    {
        for (int i = 0; i < inUseCellList.Count; i++)
        {
            var cell = inUseCellList[i];
            if (cell.ItemGO.ActiveInHierarchy && InRange(cell.rectTr))
            {
                if (cell.child is null)
                {
                    var copy = GetPrefabView();
                    // No copy could be made, so the cell stays empty and is tried again at the
                    // next refresh.
                    if (copy is null) continue;
                    UsePrefab(copy, true);
                    cell.SetChild(copy);
                    updateAction?.Invoke(cell);
                }
                else if (refreshData) updateAction?.Invoke(cell);
            }
            else if (cell.child is not null)
            {
                // The copy goes back to the idle copies and leaves the cell, so the cell can take one
                // again and no two cells ever share a copy.
                UsePrefab(cell.child, false);
                cell.ClearChild();
            }
        }
    }

    public void ScrollToPos(int index)
    {
        if (scrollRect is not null) scrollRect.Enabled = false;
        // Only one opening may run; an older one would otherwise go on to its own index and run
        // the end action early.
        if (coDelayOpen is not null) CoDelegator.StopCoroutineEx(coDelayOpen);
        coDelayOpen = CoDelegator.Coroutine(DelayOpen(index));
    }

    public IEnumerator DelayOpen(int index)
    {
        // Measured once and reused by later openings; the wait comes before the parent's size is
        // read.
        if (contentParentSizeX == 0f && contentParentSizeY == 0f)
        {
            yield return new WaitForSeconds(FrameTime.DeltaTime);
            if (rectContent.Parent is RectTransform parent)
            {
                contentParentSizeX = parent.Width / 2f;
                contentParentSizeY = parent.Height / 2f;
            }
        }
        // InRange depends on cell positions, so the refresh waits until the end of the frame for
        // the new cells to be laid out.
        yield return WaitForEndOfFrame.Instance;
        RefreshList(true);
        yield return WaitForEndOfFrame.Instance;
        // An index at or beyond the number of cells leaves the scroll position unchanged.
        if (index < 0) rectContent.AnchoredPosition = Vector2.Zero;
        else if (index < inUseCellList.Count)
        {
            var cell = inUseCellList[index].rectTr;
            var local = rectContent.InverseTransformPoint(cell.Position);
            if (IsVertical)
            {
                // Aims the cell at the middle of the view. With half height 300, a cell at y -900
                // gives 600, while one at -100 gives -200, clamped to 0 so the list does not move
                // past its start.
                float t = Math.Clamp(-local.Y - contentParentSizeY, 0f, MathF.Max(0f, rectContent.Height));
                Tweens.To(() => rectContent.AnchoredPosition, v => rectContent.AnchoredPosition = v, new Vector2(0f, t), 0.2f);
            }
            else if (IsHorizontal)
            {
                // Mirrors the vertical case, since content moves towards negative x: half width
                // 200 and a cell at x 500 give -300.
                float t = Math.Clamp(contentParentSizeX - local.X, -MathF.Max(0f, rectContent.Width), 0f);
                Tweens.To(() => rectContent.AnchoredPosition, v => rectContent.AnchoredPosition = v, new Vector2(t, 0f), 0.2f);
            }
        }
        if (scrollRect is not null) scrollRect.Enabled = true;
        // Dropped before the action runs: an action that opens the list again keeps its new handle,
        // so closing the list still stops that opening.
        coDelayOpen = null;
        EndOpen();
    }

    public void EndOpen()
    {
        var action = openAction;
        // Cleared before the call, so the action runs once and a new one set by reopening the list
        // inside it is not lost.
        openAction = null;
        action?.Invoke();
    }
}

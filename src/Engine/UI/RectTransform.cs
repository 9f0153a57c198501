using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions of
/// the parent, y up), a pivot (fraction of its own rectangle), an anchored position (pivot relative to
/// the anchor reference point) and a size delta (size beyond the anchors' span). The local position is
/// kept in step with these values; setting the local position directly moves the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _size = new(100f, 100f);
    private Vector3 _syncedLocal;
    private Transform? _syncedParent;
    private bool _syncing;

    // Components on this node that the UI passes look at every frame, registered by the components
    // themselves so that no pass has to search the component list.
    internal Graphic? Graphic;
    internal CanvasGroup? Group;
    internal RectMask? Mask;
    internal Canvas? CanvasComponent;
    internal LayoutGroup? LayoutGroup;
    internal ContentSizeFitter? Fitter;
    internal LayoutElement? LayoutElement;

    /// <summary>Local-to-screen matrix of the last layout pass (virtual pixels, y up).</summary>
    public Matrix3x2 ScreenMatrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Whether the last layout pass reached this node (active under a drawn canvas).</summary>
    internal int LaidOutFrame { get; set; } = -1;

    /// <summary>Interactable through every canvas group above, as of the last layout pass.</summary>
    public bool InteractableInHierarchy { get; internal set; } = true;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Refresh(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Refresh(); } } }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            Refresh(forceChildren: true);
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; Refresh(); } }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Refresh(); } }
    }

    /// <summary>The rectangle in local space: lower-left corner at -pivot × size.</summary>
    public Rect Rect => new(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);

    public Vector2 Size => _size;
    public float Width => _size.X;
    public float Height => _size.Y;

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        _sizeDelta = max - min;
        _anchoredPosition = min + _sizeDelta * _pivot;
        Refresh();
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void StretchToParent() => StretchOver(0f, 0f, 1f, 1f);

    /// <summary>Stretches the rectangle over a box of its parent, given in fractions of it (y up).</summary>
    public void StretchOver(float left, float bottom, float right, float top)
    {
        _anchorMin = new Vector2(left, bottom);
        _anchorMax = new Vector2(right, top);
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Refresh();
    }

    /// <summary>Sets the size along one axis, keeping anchors (as the layout groups and fitters do).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parent.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parent.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Sets the whole size, keeping anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        SizeDelta = size - parent * (_anchorMax - _anchorMin);
    }

    internal Vector2 ParentSize() => Parent is RectTransform p ? p._size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var ps = p._size;
        var parentMin = -p._pivot * ps;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return parentMin + ps * anchor;
    }

    /// <summary>Drives this node's size from outside (the canvas takes the screen's size).</summary>
    internal void DriveSize(Vector2 size)
    {
        _anchorMin = _anchorMax = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = Vector2.Zero;
        Refresh();
    }

    private void Refresh(bool forceChildren = false)
    {
        var parentSize = ParentSize();
        var newSize = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        var reference = AnchorReference();
        var lp = LocalPosition;
        var wanted = new Vector3(reference + _anchoredPosition, lp.Z);
        _syncedParent = Parent;
        if (wanted != lp)
        {
            _syncing = true;
            try { LocalPosition = wanted; }
            finally { _syncing = false; }
        }
        _syncedLocal = wanted;
        bool sizeChanged = newSize != _size;
        _size = newSize;
        if (sizeChanged || forceChildren)
        {
            var children = ChildList;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform rt) rt.Refresh();
        }
    }

    protected override void OnTransformChanged()
    {
        if (_syncing) return;
        if (!ReferenceEquals(Parent, _syncedParent))
        {
            // A new parent: keep the anchored values (the local placement) unless the move kept the world
            // position, in which case the anchored position follows the new local position.
            bool worldKept = LocalPosition != _syncedLocal;
            _syncedParent = Parent;
            if (worldKept) _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReference();
            Refresh();
            return;
        }
        var lp = LocalPosition;
        if (lp != _syncedLocal)
        {
            _syncedLocal = lp;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        }
    }

    /// <summary>Whether a screen point (virtual pixels, y up) lies in the rectangle as last laid out.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(screenPoint, inv));
    }

    /// <summary>A screen point in this rectangle's local space, as last laid out.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(ScreenMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>The matrix from this node's local space to an ancestor's, from the current values.</summary>
    public Matrix3x2 MatrixTo(Transform ancestor)
    {
        var m = Matrix3x2.Identity;
        for (Transform? t = this; t is not null && !ReferenceEquals(t, ancestor); t = t.Parent)
            m *= UIMath.LocalMatrix(t);
        return m;
    }

    /// <summary>A point of this node's local space in an ancestor's local space.</summary>
    public Vector2 PointIn(Transform ancestor, Vector2 local) => Vector2.Transform(local, MatrixTo(ancestor));
}

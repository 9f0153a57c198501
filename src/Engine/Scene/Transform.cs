using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, in the y-up left-handed convention
/// (x right, z forward; Euler degrees with x = pitch, positive looking down, and y = yaw).
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    /// <summary>Bumped on every change of this transform or an ancestor; lets views cache world values.</summary>
    public int Version { get; private set; }

    // The world matrix the renderer last built for this transform, valid while DrawnVersion == Version,
    // so still objects cost no matrix work per frame.
    internal System.Numerics.Matrix4x4 DrawnWorld;
    internal int DrawnVersion = int.MinValue;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    /// <summary>Makes room for that many more children now (at set-up), so that parenting them in play grows nothing.</summary>
    public void ReserveChildren(int count) => ChildList.EnsureCapacity(ChildList.Count + count);

    public Transform GetChild(int index) => ChildList[index];

    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkChanged(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>The scale in world space, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return MathX.SafeDivide(p, _localScale);
    }

    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.Transform(v * LossyScale, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathX.FromEuler(eulerDegrees);

    /// <summary>Turns the transform so that its forward axis points at the target.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>
    /// Moves this transform under a new parent (null: to the scene root). With worldPositionStays the
    /// world position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // A destroyed node must not come back into the tree, nor take a live one out of it.
        if (!IsAlive || (parent is not null && !parent.IsAlive))
        {
            Log.Error("Cannot parent " + Name + " under " + (parent?.Name ?? "the scene root") + ": an object was destroyed");
            return;
        }
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("Cannot parent " + Name + " under its own child");

        Vector3 wPos = default, wScale = default;
        Quaternion wRot = default;
        if (worldPositionStays) { wPos = Position; wRot = Rotation; wScale = LossyScale; }

        var scene = GameObject.Scene;
        if (_parent is null) scene.RemoveRoot(GameObject);
        else _parent.ChildList.Remove(this);

        _parent = parent;
        if (parent is null) scene.AddRoot(GameObject);
        else parent.ChildList.Add(this);

        if (worldPositionStays)
        {
            _localPosition = parent is null ? wPos : parent.InverseTransformPoint(wPos);
            _localRotation = parent is null ? wRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wRot);
            _localScale = parent is null ? wScale : MathX.SafeDivide(wScale, parent.LossyScale);
        }
        MarkChanged();
        GameObject.UpdateActiveInHierarchy(parent is null || parent.GameObject.ActiveInHierarchy);
    }

    public int GetSiblingIndex()
    {
        var list = _parent is null ? GameObject.Scene.RootList : (IList<GameObject>?)null;
        if (list is not null) return list.IndexOf(GameObject);
        return _parent!.ChildList.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene.MoveRoot(GameObject, index); return; }
        var list = _parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        MarkChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash path of child names ("a/b/c"), inactive ones included.</summary>
    public Transform? Find(string path) => Find(path.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, for a path cut out of a longer text without copying it.</summary>
    public Transform? Find(ReadOnlySpan<char> path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int rel = path[start..].IndexOf('/');
            int slash = rel < 0 ? -1 : start + rel;
            int end = slash < 0 ? path.Length : slash;
            var part = path[start..end];
            Transform? next = null;
            if (part.Length == 0) next = current;
            else
                foreach (var c in current.ChildList)
                    if (part.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            if (next is null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? FindDeep(string name, bool includeInactive = true) => FindDeep(name.AsSpan(), includeInactive);

    /// <summary>As <see cref="FindDeep(string, bool)"/>, for a name cut out of a longer text without copying it.</summary>
    public Transform? FindDeep(ReadOnlySpan<char> name, bool includeInactive = true)
    {
        foreach (var c in ChildList)
        {
            if (!includeInactive && !c.GameObject.ActiveSelf) continue;
            if (name.SequenceEqual(c.GameObject.Name)) return c;
            var found = c.FindDeep(name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        while (ChildList.Count > 0) ChildList[^1].SetParent(null, true);
    }

    /// <summary>
    /// Sets the local placement without telling the subtree; the caller marks the subtree it changed
    /// once with <see cref="MarkSubtreeChanged"/> (a figure posing its sixteen bones in one go).
    /// </summary>
    internal void SetLocalQuietly(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
    }

    internal void MarkSubtreeChanged() => MarkChanged();

    protected void MarkChanged()
    {
        Version++;
        for (int i = 0; i < ChildList.Count; i++) ChildList[i].MarkChanged();
        OnTransformChanged();
    }

    /// <summary>Hook for derived transforms (the UI's rect transform).</summary>
    protected virtual void OnTransformChanged() { }
}

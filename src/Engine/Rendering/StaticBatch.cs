using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// Merges the still parts below its object into one mesh per shading mode (lit, unlit), drawn in one
/// call each, with every part's material colour baked into the vertex colours. Parts that dissolve,
/// see through (alpha below 1) or say they are not <see cref="MeshRenderer.Static"/> are drawn on their
/// own. The merge follows the parts: hiding one, changing its colour or material merges again; a part
/// that moves is taken out and drawn on its own from then on, so an animated piece never costs a merge
/// per frame. Renderers added below later are drawn on their own.
/// </summary>
public sealed class StaticBatch : Behaviour
{
    private struct Member
    {
        public MeshRenderer Renderer;
        public Matrix4x4 Relative;
        public int TransformVersion;
        public Material Material;
        public Color Color;
        public MaterialMode Mode;
        public Mesh Mesh;
        public int MeshVersion;
        public bool Shown;
        public bool Static;
        public bool Moved;
    }

    private readonly List<Member> _members = new();
    private readonly List<(Mesh Mesh, MaterialMode Mode)> _meshes = new(2);
    private readonly List<MeshRenderer> _scratch = new();
    private int _rootVersion = int.MinValue;
    private bool _built;

    /// <summary>The merged meshes, in this object's space.</summary>
    public IReadOnlyList<(Mesh Mesh, MaterialMode Mode)> Meshes => _meshes;

    /// <summary>How many parts the merged meshes hold.</summary>
    public int MergedCount { get; private set; }

    /// <summary>How many times the parts were merged: once, plus once per change.</summary>
    public int BuildCount { get; private set; }

    /// <summary>Merges now, whatever changed.</summary>
    public void Rebuild()
    {
        foreach (var m in _members)
            if (m.Renderer.IsAlive && m.Renderer.BatchedBy == this) m.Renderer.BatchedBy = null;
        var old = _members.ToArray();
        _members.Clear();
        _scratch.Clear();
        GameObject.GetComponentsInChildren(true, _scratch);
        var root = Transform;
        foreach (var r in _scratch)
        {
            if (!Owns(r)) continue;
            bool moved = false;
            foreach (var o in old) if (o.Renderer == r) { moved = o.Moved; break; }
            _members.Add(Snapshot(r, root, moved));
        }
        _scratch.Clear();

        var lit = new MeshBuilder();
        var unlit = new MeshBuilder();
        MergedCount = 0;
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (!Mergeable(m)) continue;
            (m.Mode == MaterialMode.Unlit ? unlit : lit).Append(m.Mesh, m.Relative, m.Color);
            m.Renderer.BatchedBy = this;
            MergedCount++;
        }
        // The old merge is let go at once, so a batch that changes often keeps one copy on the card.
        foreach (var (previous, _) in _meshes) previous.Destroy();
        _meshes.Clear();
        if (lit.VertexCount > 0) _meshes.Add((lit.ToMesh(Name + " (static)", bakeShade: false), MaterialMode.Lit));
        if (unlit.VertexCount > 0) _meshes.Add((unlit.ToMesh(Name + " (static, unlit)", bakeShade: false), MaterialMode.Unlit));
        _rootVersion = root.Version;
        _built = true;
        BuildCount++;
    }

    /// <summary>
    /// Merges again when a part changed since the last merge; true when it did. The renderer calls
    /// this once per frame before drawing; it allocates nothing when nothing changed.
    /// </summary>
    public bool EnsureCurrent()
    {
        if (!_built) { Rebuild(); return true; }
        var root = Transform;
        bool rootMoved = root.Version != _rootVersion;
        bool changed = false;
        for (int i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            var r = m.Renderer;
            if (!r.IsAlive) { changed = true; continue; }
            bool shown = r.IsActiveAndEnabled;
            var mat = r.SharedMaterial;
            var mesh = r.DrawnMesh;
            if (shown != m.Shown || mat != m.Material || mat.Color != m.Color || mat.Mode != m.Mode || r.Static != m.Static
                || mesh != m.Mesh || mesh.Version != m.MeshVersion)
            {
                changed = true;
                continue;
            }
            var t = r.Transform;
            // Only the place of a merged part matters; the others draw where they are.
            if (t.Version == m.TransformVersion || !Mergeable(m)) continue;
            // An ancestor's move shows in every version below it: only a changed place within the
            // batch counts as the part moving.
            if (rootMoved || t != root)
            {
                var rel = RenderMath.MatrixRelativeTo(t, root);
                if (!rel.Equals(m.Relative))
                {
                    m.Moved = true;
                    _members[i] = m;
                    changed = true;
                    continue;
                }
            }
            m.TransformVersion = t.Version;
            _members[i] = m;
        }
        _rootVersion = root.Version;
        if (changed) Rebuild();
        return changed;
    }

    protected override void OnDisable()
    {
        // Drawn one by one while the batch is off.
        foreach (var m in _members)
            if (m.Renderer.IsAlive && m.Renderer.BatchedBy == this) m.Renderer.BatchedBy = null;
        _built = false;
    }

    protected override void OnDestroy() => OnDisable();

    /// <summary>True for a renderer below this batch and not below a nested one.</summary>
    private bool Owns(MeshRenderer r)
    {
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<StaticBatch>();
            if (b is not null) return b == this;
        }
        return false;
    }

    private static Member Snapshot(MeshRenderer r, Transform root, bool moved)
    {
        var mat = r.SharedMaterial;
        var mesh = r.DrawnMesh;
        return new Member
        {
            Renderer = r,
            Relative = RenderMath.MatrixRelativeTo(r.Transform, root),
            TransformVersion = r.Transform.Version,
            Material = mat,
            Color = mat.Color,
            Mode = mat.Mode,
            Mesh = mesh,
            MeshVersion = mesh.Version,
            Shown = r.IsActiveAndEnabled,
            Static = r.Static,
            Moved = moved,
        };
    }

    private static bool Mergeable(in Member m) =>
        m.Shown && !m.Moved && m.Static && m.Mode != MaterialMode.Dissolve && m.Color.A >= 0.999f && m.Mesh.TriangleCount > 0;
}

using System.Numerics;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>A mesh renderer of this frame with its world matrix in engine space.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Matrix4x4 World);

/// <summary>A static batch of this frame with its object's world matrix.</summary>
public readonly record struct BatchItem(StaticBatch Batch, Matrix4x4 World);

/// <summary>A blob shadow of this frame with its object's world matrix.</summary>
public readonly record struct ShadowItem(BlobShadow Shadow, Matrix4x4 World);

/// <summary>
/// Walks the scene once per frame and gathers what the 3D pass draws: every active, enabled mesh
/// renderer with its world matrix (built top down and kept on the transform until it changes), the
/// static batches and blob shadows, the first active light and the first scene lighting. A batch is
/// brought up to date before the parts below it are visited, and the renderers it draws are left
/// out. Reuses its lists, so a running game allocates nothing here.
/// </summary>
public sealed class SceneCollector
{
    private readonly List<RenderItem> _items = new(256);
    private readonly List<BatchItem> _batches = new(32);
    private readonly List<ShadowItem> _shadows = new(64);

    public IReadOnlyList<RenderItem> Items => _items;
    public IReadOnlyList<BatchItem> Batches => _batches;
    public IReadOnlyList<ShadowItem> Shadows => _shadows;

    public DirectionalLight? Light { get; private set; }
    public SceneLighting? Lighting { get; private set; }

    public void Collect(Scene scene)
    {
        _items.Clear();
        _batches.Clear();
        _shadows.Clear();
        Light = null;
        Lighting = null;
        _stage = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity, parentChanged: false);
    }

    private GameObject? _stage;

    /// <summary>
    /// Gathers only what stands on a window's preview stage, placed in the stage's own space (the
    /// stage's parents do not count); the scene's own pass leaves every stage out.
    /// </summary>
    public void CollectStage(GameObject stage)
    {
        _items.Clear();
        _batches.Clear();
        _shadows.Clear();
        Light = null;
        Lighting = null;
        _stage = stage;
        Visit(stage, Matrix4x4.Identity, parentChanged: false);
        _stage = null;
    }

    private void Visit(GameObject go, in Matrix4x4 parentWorld, bool parentChanged)
    {
        if (!go.ActiveInHierarchy) return;
        if (!ReferenceEquals(go, _stage) && Burrowkeeps.Engine.UI.UIPreview.Active.Count > 0 && Burrowkeeps.Engine.UI.UIPreview.IsStage(go)) return;
        var t = go.Transform;
        // A transform's version moves with every change to it or above it, so an unchanged version
        // means an unchanged world matrix.
        bool changed = parentChanged || t.DrawnVersion != t.Version;
        if (changed)
        {
            t.DrawnWorld = RenderMath.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale) * parentWorld;
            t.DrawnVersion = t.Version;
        }
        var world = t.DrawnWorld;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is MeshRenderer mr)
            {
                if (!mr.IsActiveAndEnabled) continue;
                // Drawn by its batch's merged mesh (the batch above was brought up to date first).
                var b = mr.BatchedBy;
                if (b is not null && b.IsAlive && b.IsActiveAndEnabled) continue;
                _items.Add(new RenderItem(mr, world));
            }
            else if (c is StaticBatch sb)
            {
                if (!sb.IsActiveAndEnabled) continue;
                sb.EnsureCurrent();
                _batches.Add(new BatchItem(sb, world));
            }
            else if (c is BlobShadow bs)
            {
                if (bs.IsActiveAndEnabled) _shadows.Add(new ShadowItem(bs, world));
            }
            else if (Light is null && c is DirectionalLight light && light.IsActiveAndEnabled)
            {
                Light = light;
            }
            else if (Lighting is null && c is SceneLighting lighting && lighting.IsActiveAndEnabled)
            {
                Lighting = lighting;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, world, changed);
    }
}

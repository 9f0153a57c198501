using System.Numerics;

namespace Burrowkeeps.Engine.Desktop;

/// <summary>A mesh renderer of this frame with its world matrix in engine space.</summary>
public readonly record struct RenderItem(MeshRenderer Renderer, Matrix4x4 World);

/// <summary>
/// Walks the scene once per frame and gathers what the 3D pass draws: every active, enabled mesh
/// renderer with its world matrix (built top down, so each transform is visited once) and the first
/// active light. Reuses its lists, so a running game allocates nothing here.
/// </summary>
public sealed class SceneCollector
{
    private readonly List<RenderItem> _items = new(256);

    public IReadOnlyList<RenderItem> Items => _items;

    public DirectionalLight? Light { get; private set; }

    public void Collect(Scene scene)
    {
        _items.Clear();
        Light = null;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], Matrix4x4.Identity);
    }

    private void Visit(GameObject go, in Matrix4x4 parentWorld)
    {
        if (!go.ActiveInHierarchy) return;
        var t = go.Transform;
        var world = SpaceConversion.LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale) * parentWorld;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is MeshRenderer mr)
            {
                if (mr.IsActiveAndEnabled) _items.Add(new RenderItem(mr, world));
            }
            else if (Light is null && c is DirectionalLight light && light.IsActiveAndEnabled)
            {
                Light = light;
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, world);
    }
}

namespace Burrowkeeps.Engine;

/// <summary>
/// A scene template: a C# factory that builds an object tree. Instantiating builds a fresh tree, so
/// no component ever needs deep-cloning. The root is built inactive and only activated once it sits
/// under its parent, so Awake and OnEnable see the final hierarchy, as they would for a copied template.
/// </summary>
public sealed class GameObjectTemplate : Asset
{
    private readonly Func<string, GameObject> _createRoot;
    private readonly Action<GameObject> _build;

    internal GameObjectTemplate(string name, Func<string, GameObject> createRoot, Action<GameObject> build, bool active)
    {
        Name = name;
        _createRoot = createRoot;
        _build = build;
        Active = active;
    }

    /// <summary>Whether copies start active (a template saved inactive makes inactive copies).</summary>
    public bool Active { get; }

    /// <summary>How many copies were made; lets tests tell a reused object from a new one.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>
    /// Builds a copy named "Name(Clone)" as a child of <paramref name="parent"/> (the scene root when
    /// null) with the template's own local placement.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var root = _createRoot(Name);
        root.SetActive(false);
        _build(root);
        if (parent is not null) root.Transform.SetParent(parent, false);
        root.Name = Name + "(Clone)";
        InstanceCount++;
        if (Active) root.SetActive(true);
        return root;
    }

    /// <summary>Templates are code; a "copy" of the asset is the same factory.</summary>
    public override Asset Copy() => this;
}

/// <summary>Helpers for template factories.</summary>
public static class TemplateBuild
{
    /// <summary>
    /// A new child with zero local placement. Parenting at once keeps components added afterwards from
    /// waking before the template is finished.
    /// </summary>
    public static GameObject AddChild(this GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A child that draws a primitive.</summary>
    public static GameObject AddPrimitive(this GameObject parent, string name, PrimitiveShape shape, Color color,
        System.Numerics.Vector3 localPosition, System.Numerics.Vector3 localScale, bool lit = true)
    {
        var go = parent.AddChild(name);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Shape = shape;
        mr.Color = color;
        mr.Lit = lit;
        return go;
    }
}

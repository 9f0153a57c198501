using System.Numerics;

namespace Burrowkeeps.Engine.UI;

/// <summary>
/// A small 3D stage inside a window: the objects under <see cref="ModelRoot"/> are drawn by their own
/// camera and light into a texture that <see cref="Target"/> shows in place, and never in the world.
/// It draws only while enabled in an active window; without a graphics device nothing is drawn.
/// </summary>
public sealed class UIPreview : Behaviour
{
    private static readonly List<UIPreview> s_active = new();
    private static int s_next;

    /// <summary>The previews that draw this frame.</summary>
    public static IReadOnlyList<UIPreview> Active => s_active;

    public RawImage? Target { get; set; }

    /// <summary>The stage: what is under it is the preview's alone, placed in the stage's own space.</summary>
    public Transform? ModelRoot { get; set; }

    public int TextureWidth { get; set; } = 512;
    public int TextureHeight { get; set; } = 584;

    /// <summary>The camera in stage space, looking at <see cref="LookAt"/>.</summary>
    public Vector3 CameraPosition { get; set; } = new(0f, 1.2f, -5.6f);
    public Vector3 LookAt { get; set; } = new(0f, 0.9f, 0f);
    public float FieldOfView { get; set; } = 30f;

    /// <summary>The stage's own light: a warm key from the front left above.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f));
    public Color LightColor { get; set; } = new(1f, 0.95f, 0.86f);
    public Color Ambient { get; set; } = new(0.55f, 0.6f, 0.7f);

    /// <summary>The texture the stage is drawn into; a render target the drawing side fills.</summary>
    public Texture Texture { get; private set; } = null!;

    public const string RenderTargetPrefix = "rendertarget:";

    protected override void Awake()
    {
        Texture = new Texture("preview", RenderTargetPrefix + s_next++, TextureWidth, TextureHeight);
    }

    protected override void OnEnable()
    {
        if (!s_active.Contains(this)) s_active.Add(this);
        if (Target is not null)
        {
            Target.Texture = Texture;
            // Render targets hold their rows bottom up.
            Target.UvRect = new Rect(0, 1, 1, -1);
        }
    }

    protected override void OnDisable() => s_active.Remove(this);

    /// <summary>Whether the object is part of a preview's stage (drawn only by that preview).</summary>
    public static bool IsStage(GameObject go)
    {
        for (int i = 0; i < s_active.Count; i++)
            if (ReferenceEquals(s_active[i].ModelRoot?.GameObject, go)) return true;
        return false;
    }
}

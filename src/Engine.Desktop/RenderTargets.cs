namespace Burrowkeeps.Engine.Desktop;

/// <summary>The graphics card's render targets that engine textures stand for, by the textures' paths.</summary>
public static class RenderTargets
{
    private static readonly Dictionary<string, uint> s_ids = new(StringComparer.Ordinal);

    public static void Set(string path, uint textureId) => s_ids[path] = textureId;

    public static void Remove(string path) => s_ids.Remove(path);

    public static bool TryGet(string path, out uint textureId) => s_ids.TryGetValue(path, out textureId);
}

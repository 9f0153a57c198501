using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Turns the game's short asset names into paths under the shipped folders and loads them. Every loader
/// logs its own line and returns null when nothing of the asked kind is at the path.
/// </summary>
public sealed class LocalAssetMgr : Singleton<LocalAssetMgr>
{
    public const string basic_ui = "ui/";
    public const string basic_refdata = "refdata/";
    public const string basic_music = "Sound/";

    public LocalAssetMgr()
    {
        // Templates and other code-made assets must be known before the first load asks for them.
        GameContent.RegisterAll();
    }

    public void Load_RefData(string name, Action<TableText?>? callback) =>
        RefDataText.Load_RefData(name, table => callback?.Invoke(table));

    public GameObjectTemplate? Load_UI(string name) => LoadTemplate(basic_ui + "Win_" + name, "Failed UIPrb_Local from ");

    public GameObjectTemplate? Load_Prefab(string name) => LoadTemplate("Prefab/" + name, "Failed Load_UIPrefab from ");

    public GameObjectTemplate? Load_UIPrefab(string name) => LoadTemplate(basic_ui + "Prefab/" + name, "Failed Load_UIPrefab from ");

    public Sprite? Load_UISprite(string pack, string name)
    {
        var path = "Atlas/" + pack + "/" + name;
        var sprite = Resources.Load<Sprite>(path);
        if (sprite is null) Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        return sprite;
    }

    // Sounds are asked for by the same few names on every shot and hit: each path is built once.
    private readonly Dictionary<string, string> m_musicPaths = new(StringComparer.Ordinal);

    public AudioClip? Load_Music(string name)
    {
        if (!m_musicPaths.TryGetValue(name, out var path)) m_musicPaths[name] = path = basic_music + name;
        var clip = Resources.Load<AudioClip>(path);
        if (clip is null) Log.Error("Failed Load_Music from " + path);
        return clip;
    }

    public GameObjectTemplate? Load_Avatar(string name) => LoadTemplate("Atlas/Avatar/" + name, "Failed Load_UIPrefab from ");

    public GameObjectTemplate? Load_Anim(string name) => LoadTemplate("Atlas/Anim/" + name, "Failed Load_Anim from ");

    public T? Load_Asset<T>(string path, string name) where T : Asset
    {
        var full = path + "/" + name;
        var asset = Resources.Load<T>(full);
        if (asset is null) Log.Error("Failed Load_Asset from " + full);
        return asset;
    }

    /// <summary>The game lives in one scene here; a request for another is reported and changes nothing.</summary>
    public void Load_Scene(string name)
    {
        Log.Warning("Load_Scene : " + name);
        Log.Error("Load_Scene: there is no other scene to load (" + name + ")");
    }

    private static GameObjectTemplate? LoadTemplate(string path, string errorText)
    {
        var template = Resources.Load<GameObjectTemplate>(path);
        if (template is null) Log.Error(errorText + path);
        return template;
    }
}

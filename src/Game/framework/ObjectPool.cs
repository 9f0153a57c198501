using Burrowkeeps.Engine;

namespace Burrowkeeps.Game;

/// <summary>
/// Reuses scene objects made from templates, and plain assets, keyed by template name + "(Clone)".
/// A handed-out object bears its key as its name and goes back to the queue of its current name when
/// recycled, first in, first out. The pool never destroys anything.
/// </summary>
public sealed class ObjectPool : Singleton<ObjectPool>
{
    private const string CloneSuffix = "(Clone)";
    private const int QueueCapacity = 16;

    // The copies' names, made once per template name: a hand-out in play builds no string.
    private readonly Dictionary<string, string> _cloneKeys = new();

    private string CloneKey(string name)
    {
        if (!_cloneKeys.TryGetValue(name, out var key)) _cloneKeys[name] = key = name + CloneSuffix;
        return key;
    }

    public readonly Dictionary<string, List<GameObject>> poolDic = new();
    public readonly Dictionary<string, GameObjectTemplate> GODic = new();
    public readonly Dictionary<string, List<Asset>> allPoolDic = new();
    private GameObject? poolTrans;

    // Objects now resting in a queue, and how often each object was handed out: a late return of an
    // object that was already returned, or handed out again since, must not file it a second time.
    // Sized for a full world up front: growing them in play would copy their tables mid-frame.
    private readonly HashSet<GameObject> _idle = new(1024);
    private readonly Dictionary<int, int> _handOuts = new(1024);

    public Transform PoolTrans => GetTrans();

    /// <summary>Makes the pool root, an empty object "Pool" at the top of the scene.</summary>
    public void Init()
    {
        poolTrans = new GameObject("Pool");
    }

    public Transform GetTrans()
    {
        if (poolTrans is null || !poolTrans.IsAlive) Init();
        return poolTrans!.Transform;
    }

    public GameObject? Get(string path, string name, Transform? parent, bool isResetPos = false) => GetGO(path, name, parent, isResetPos);

    public GameObject? Get(string path, string name, bool isResetPos = false) => GetGO(path, name, GetTrans(), isResetPos);

    public GameObject? Get(string name, Transform? parent, bool isResetPos = false) => GetGO("", name, parent, isResetPos);

    public GameObject? Get(string name, bool isResetPos = false) => GetGO("", name, GetTrans(), isResetPos);

    /// <summary>An active object of the template under the parent: a pooled one when there is one, else a new copy.</summary>
    public GameObject? GetGO(string path, string name, Transform? parent, bool isResetPos)
    {
        string key = CloneKey(name);
        GameObject? go = TakeIdle(key);
        if (go is not null)
        {
            go.Transform.SetParent(parent, true);
        }
        else
        {
            var template = GetTemplate(path, name);
            if (template is null) return null;
            go = template.Instantiate(parent);
        }
        go.Name = key;
        if (isResetPos)
        {
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        }
        _handOuts[go.InstanceId] = _handOuts.GetValueOrDefault(go.InstanceId) + 1;
        go.SetActive(true);
        return go;
    }

    private GameObjectTemplate? GetTemplate(string path, string name)
    {
        if (GODic.TryGetValue(name, out var template)) return template;
        template = LocalAssetMgr.Instance.Load_Prefab(string.IsNullOrEmpty(path) ? name : path + "/" + name);
        if (template is not null) GODic[name] = template;
        return template;
    }

    /// <summary>
    /// Fills the template's queue up to <paramref name="count"/> resting copies, so that handing them out
    /// later (a spawn in the middle of play) copies nothing. Returns how many rest there now.
    /// </summary>
    public int Prewarm(string path, string name, int count)
    {
        string key = CloneKey(name);
        int resting = poolDic.TryGetValue(key, out var queue) ? queue.Count : 0;
        if (resting >= count) return resting;
        var template = GetTemplate(path, name);
        if (template is null) return resting;
        for (; resting < count; resting++)
        {
            var go = template.Instantiate(GetTrans());
            go.Name = key;
            // Its hand-out count is filed now, so its first hand-out in play grows no table.
            _handOuts.TryAdd(go.InstanceId, 0);
            Recycle(go);
        }
        return resting;
    }

    /// <summary>How many copies of the template were ever made, resting, handed out or gone; 0 when it is missing.</summary>
    public int CopyCount(string path, string name) => GetTemplate(path, name)?.InstanceCount ?? 0;

    private GameObject? TakeIdle(string key)
    {
        if (!poolDic.TryGetValue(key, out var queue)) return null;
        while (queue.Count > 0)
        {
            var go = queue[0];
            queue.RemoveAt(0);
            _idle.Remove(go);
            // Something else destroyed it while it rested (its parent went, say): skip it.
            if (go.IsAlive) return go;
        }
        return null;
    }

    /// <summary>Files the object under its current name, optionally under the pool root, and deactivates it.</summary>
    public GameObject? Recycle(GameObject? obj, bool isResetParent = false)
    {
        if (obj is null) return null;
        if (!obj.IsAlive)
        {
            Log.Warning("ObjectPool.Recycle: " + obj.Name + " is destroyed; not pooled");
            return obj;
        }
        if (_idle.Contains(obj))
        {
            Log.Warning("ObjectPool.Recycle: " + obj.Name + " is already in the pool; ignored");
            return obj;
        }
        if (!poolDic.TryGetValue(obj.Name, out var queue))
        {
            // Room for a busy template's resting copies from the start: a queue that grows in play copies itself mid-frame.
            queue = new List<GameObject>(QueueCapacity);
            poolDic[obj.Name] = queue;
        }
        queue.Add(obj);
        _idle.Add(obj);
        if (isResetParent) obj.Transform.SetParent(GetTrans(), true);
        obj.SetActive(false);
        return obj;
    }

    public GameObject? Recycle(Component? c, bool isResetParent = false) => Recycle(c?.GameObject, isResetParent);

    /// <summary>True while the object rests in a queue.</summary>
    public bool IsPooled(GameObject obj) => _idle.Contains(obj);

    /// <summary>How many times the object was handed out; a holder of an old hand-out compares it before returning the object.</summary>
    public int HandOutCount(GameObject obj) => _handOuts.GetValueOrDefault(obj.InstanceId);

    /// <summary>
    /// A plain asset by key: a shared one (<paramref name="reusable"/>) is the same object every time,
    /// an unshared one is taken out of the pool or copied fresh and belongs to the caller.
    /// </summary>
    public T? GetObj<T>(string path, string name, bool reusable = false) where T : Asset
    {
        string key = CloneKey(name);
        if (allPoolDic.TryGetValue(key, out var list) && list.Count > 0 && list[0] is T first)
        {
            if (!reusable) list.RemoveAt(0);
            return first;
        }
        var asset = LocalAssetMgr.Instance.Load_Asset<T>(path, name);
        if (asset is null) return null;
        var copy = (T)asset.Copy();
        copy.Name = key;
        if (reusable)
        {
            if (list is null)
            {
                list = new List<Asset>();
                allPoolDic[key] = list;
            }
            list.Add(copy);
        }
        return copy;
    }

    public T RecycleObj<T>(T asset) where T : Asset
    {
        if (!allPoolDic.TryGetValue(asset.Name, out var list))
        {
            list = new List<Asset>();
            allPoolDic[asset.Name] = list;
        }
        foreach (var a in list)
        {
            if (ReferenceEquals(a, asset))
            {
                Log.Warning("ObjectPool.RecycleObj: " + asset.Name + " is already in the pool; ignored");
                return asset;
            }
        }
        list.Add(asset);
        return asset;
    }

    public void Clear()
    {
        allPoolDic.Clear();
        poolDic.Clear();
        GODic.Clear();
        _idle.Clear();
    }
}

namespace Burrowkeeps.Engine;

/// <summary>The loaded scene: root objects, the per-frame call lists and the deferred-destroy queue.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> RootList = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour?> _updatables = new();
    private int _updatableHoles;
    private int _compactions; // freed slots from before the last compaction are stale
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<EngineObject> _destroyBatch = new();

    public IReadOnlyList<GameObject> Roots => RootList;

    /// <summary>Number of behaviours receiving Update this frame.</summary>
    public int ActiveBehaviourCount => _updatables.Count - _updatableHoles;

    /// <summary>Makes room for this many more behaviours to be enabled, so a crowd switched on later grows no per-frame list.</summary>
    public void ReserveUpdates(int count)
    {
        _updatables.EnsureCapacity(_updatables.Count + count);
        _pendingStart.EnsureCapacity(_pendingStart.Count + count);
    }

    internal void AddRoot(GameObject go) => RootList.Add(go);
    internal void RemoveRoot(GameObject go) => RootList.Remove(go);

    internal void MoveRoot(GameObject go, int index)
    {
        RootList.Remove(go);
        RootList.Insert(Math.Clamp(index, 0, RootList.Count), go);
    }

    internal void RegisterBehaviour(Behaviour b) => _behaviours.Add(b);
    internal void UnregisterBehaviour(Behaviour b)
    {
        // A living behaviour equals only itself and is listed once: found by reference, newest first
        // (the start-up builds and destroys sample figures, whose behaviours are the newest).
        if (!b.IsAlive)
        {
            _behaviours.Remove(b);
            return;
        }
        for (int i = _behaviours.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_behaviours[i], b)) continue;
            _behaviours.RemoveAt(i);
            return;
        }
    }

    internal void AddUpdatable(Behaviour b)
    {
        if (b.UpdateSlot >= 0) return;
        // Disabled and enabled again before the holes were closed: it keeps its place in the order,
        // so it is neither skipped this frame nor updated twice.
        int old = b.FreedSlot;
        if (old >= 0 && b.FreedEpoch == _compactions && old < _updatables.Count && _updatables[old] is null)
        {
            _updatables[old] = b;
            b.UpdateSlot = old;
            _updatableHoles--;
            return;
        }
        b.UpdateSlot = _updatables.Count;
        _updatables.Add(b);
    }

    internal void RemoveUpdatable(Behaviour b)
    {
        if (b.UpdateSlot < 0) return;
        _updatables[b.UpdateSlot] = null;
        b.FreedSlot = b.UpdateSlot;
        b.FreedEpoch = _compactions;
        b.UpdateSlot = -1;
        _updatableHoles++;
    }

    internal void QueueStart(Behaviour b)
    {
        if (b.StartQueued) return;
        b.StartQueued = true;
        _pendingStart.Add(b);
    }

    internal void RunStarts()
    {
        // New behaviours added by a Start are started in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            if (!b.IsAlive || b.Started) { b.StartQueued = false; _pendingStart[i] = null!; continue; }
            if (!b.IsActiveAndEnabled) continue; // stays queued until enabled
            b.StartQueued = false;
            _pendingStart[i] = null!;
            try { b.CallStart(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".Start"); }
        }
        _pendingStart.RemoveAll(static b => b is null);
    }

    internal void RunUpdates()
    {
        int count = _updatables.Count; // behaviours enabled during Update wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var b = _updatables[i];
            if (b is null || !b.Started || !b.IsAlive) continue;
            try { b.CallUpdate(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".Update"); }
        }
    }

    internal void RunLateUpdates()
    {
        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _updatables[i];
            if (b is null || !b.Started || !b.IsAlive) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".LateUpdate"); }
        }
    }

    /// <summary>Closes the holes left by disabled behaviours, keeping the order of the rest.</summary>
    internal void CompactUpdatables()
    {
        if (_updatableHoles == 0) return;
        int w = 0;
        for (int r = 0; r < _updatables.Count; r++)
        {
            var b = _updatables[r];
            if (b is null) continue;
            b.UpdateSlot = w;
            _updatables[w++] = b;
        }
        _updatables.RemoveRange(w, _updatables.Count - w);
        _updatableHoles = 0;
        _compactions++;
    }

    internal void Broadcast(AppEvent ev, bool value)
    {
        if (_behaviours.Count == 0) return;
        var snapshot = _behaviours.ToArray();
        foreach (var b in snapshot)
        {
            if (!b.IsAlive || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (ev)
                {
                    case AppEvent.Focus: b.CallFocus(value); break;
                    case AppEvent.Pause: b.CallPause(value); break;
                    case AppEvent.Quit: b.CallQuit(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + "." + ev); }
        }
    }

    internal void RequestDestroy(EngineObject obj) => _pendingDestroy.Add(obj);

    internal int PendingDestroyCount => _pendingDestroy.Count;

    internal void RunDestroys()
    {
        // Destroys asked for by OnDestroy handlers run in the same pass.
        while (_pendingDestroy.Count > 0)
        {
            _destroyBatch.Clear();
            _destroyBatch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var o in _destroyBatch) DestroyNow(o);
        }
        _destroyBatch.Clear();
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (!obj.IsAlive) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go, detach: true);
                break;
            case Component c:
                var owner = c.GameObjectOrNull;
                c.EngineDestroy();
                c.IsAlive = false;
                owner?.Components.Remove(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go, bool detach)
    {
        if (!go.IsAlive) return;
        // Children first lose their callbacks with the parent, then go.
        var comps = go.Components.ToArray();
        foreach (var c in comps) if (c.IsAlive && c is not Transform) c.EngineDestroy();
        // A component added by one of those callbacks goes with its object too.
        var now = go.Components;
        for (int i = 0; i < now.Count; i++)
        {
            var c = now[i];
            if (!c.IsAlive || c is Transform || Array.IndexOf(comps, c) >= 0) continue;
            c.EngineDestroy();
            c.IsAlive = false;
        }
        var children = go.Transform.ChildList.ToArray();
        foreach (var child in children) DestroyGameObject(child.GameObject, detach: false);
        foreach (var c in comps) c.IsAlive = false;
        go.IsAlive = false;
        if (detach)
        {
            var parent = go.Transform.Parent;
            if (parent is null) RemoveFirstDeadRoot();
            else parent.ChildList.Remove(go.Transform);
        }
    }

    // The object is dead by now, and a dead object equals every dead one: removing it by equality takes
    // the first dead root, which is the object itself. Found here by the flag, without an Equals call
    // per root (the pools keep many roots).
    private void RemoveFirstDeadRoot()
    {
        for (int i = 0; i < RootList.Count; i++)
        {
            if (RootList[i] is { IsAlive: false })
            {
                RootList.RemoveAt(i);
                return;
            }
        }
    }

    // ---- Queries ----

    public GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var path = nameOrPath.TrimStart('/');
            int slash = path.IndexOf('/');
            string rootName = slash < 0 ? path : path[..slash];
            foreach (var root in RootList)
            {
                if (root.Name != rootName || !root.ActiveInHierarchy) continue;
                if (slash < 0) return root;
                var t = root.Transform.Find(path[(slash + 1)..]);
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        return FindByName(nameOrPath, false);
    }

    public GameObject? FindByName(string name, bool includeInactive)
    {
        foreach (var root in RootList)
        {
            var found = FindIn(root, name, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var f = FindIn(c.GameObject, name, includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var root in RootList)
        {
            var f = FindTag(root, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.Tag == tag) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var f = FindTag(c.GameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var root in RootList)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        var tmp = new List<T>();
        foreach (var root in RootList)
        {
            root.GetComponentsInChildren(includeInactive, tmp);
            result.AddRange(tmp);
        }
        return result;
    }

    /// <summary>Visits every live object depth first (the renderer walks the scene this way).</summary>
    public void Visit(Action<GameObject> visitor, bool includeInactive = false)
    {
        foreach (var root in RootList.ToArray()) VisitIn(root, visitor, includeInactive);
    }

    private static void VisitIn(GameObject go, Action<GameObject> visitor, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy) return;
        visitor(go);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) VisitIn(children[i].GameObject, visitor, includeInactive);
    }
}

internal enum AppEvent { Focus, Pause, Quit }

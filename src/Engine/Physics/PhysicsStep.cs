using System.Numerics;
using Burrowkeeps.Engine.UI;

namespace Burrowkeeps.Engine;

/// <summary>Receives the start of a trigger contact; called on the components of both objects.</summary>
public interface ITriggerEnterHandler { void OnTriggerEnter(Collider other); }

/// <summary>Receives every physics step of a trigger contact after the first.</summary>
public interface ITriggerStayHandler { void OnTriggerStay(Collider other); }

/// <summary>Receives the end of a trigger contact, also when the other side was switched off, pooled or destroyed.</summary>
public interface ITriggerExitHandler { void OnTriggerExit(Collider other); }

/// <summary>A press of the pointer on this object's collider (not taken by the UI first).</summary>
public interface IColliderPointerDownHandler { void OnPointerDown(); }

/// <summary>A release of the pointer over the same collider it was pressed on.</summary>
public interface IColliderPointerUpAsButtonHandler { void OnPointerUpAsButton(); }

/// <summary>Waits until the next physics step has run (so colliders moved or enabled now are in it).</summary>
public sealed class WaitForPhysicsStep : IYieldInstruction
{
    private readonly PhysicsStep _step = FrameSystems.Get<PhysicsStep>();
    private int _after;

    public WaitForPhysicsStep() => _after = _step.StepCount;

    /// <summary>Waits again, for the step after this moment: one instance serves a routine that waits often.</summary>
    public WaitForPhysicsStep Restart()
    {
        _after = _step.StepCount;
        return this;
    }

    public bool KeepWaiting => _step.StepCount <= _after;
}

/// <summary>
/// The frame's physics step, before Update: trigger contacts found through a uniform grid and
/// delivered as enter, stay and exit, then the pointer on colliders through the main camera.
/// A collider switched off while in contact (its object deactivated, pooled or destroyed) gives its
/// exit at the next step, so a door trigger empties when the one inside vanishes.
/// </summary>
public sealed class PhysicsStep : IFrameSystem
{
    private enum Kind : byte { Enter, Stay, Exit }

    private readonly record struct Contact(Collider A, Collider B);

    private readonly record struct Event(Kind Kind, Collider A, Collider B);

    /// <summary>Colliders covering more cells than this go in one list tested against every body.</summary>
    private const int MaxCellsPerCollider = 64;

    // Room for a world's worth of contacts (a horde at the walls makes some 650), so that play never grows them.
    private Dictionary<long, Contact> _contacts = new(1024);
    private Dictionary<long, Contact> _next = new(1024);
    private readonly List<Event> _events = new(1024);
    // A collider switched off in a crowd (the turret's burst), or a zombie put back in the pool from
    // the middle of one, ends a few hundred contacts at once.
    private readonly List<Event> _pendingExits = new(1024);
    private readonly List<long> _scratchKeys = new(1024);

    // The grid of this step: per cell the head of a chain of entries.
    private readonly Dictionary<long, int> _cellHead = new(1024);
    private int[] _entryItem = new int[2048];
    private int[] _entryNext = new int[2048];
    private int _entryCount;
    private readonly List<int> _oversized = new();

    // This step's colliders with their shapes, bounds and bodies.
    private Collider[] _items = new Collider[512];
    private WorldShape[] _shapes = new WorldShape[512];
    private Bounds[] _bounds = new Bounds[512];
    private Rigidbody?[] _bodies = new Rigidbody?[512];
    private int[] _seen = new int[512];
    private int[] _layer = new int[512];
    private int _count;
    private int _query;

    private Collider? _pressed;

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Edge of a grid cell in world units.</summary>
    public float CellSize { get; set; } = 4f;

    /// <summary>How many steps have run; <see cref="WaitForPhysicsStep"/> waits for it to move on.</summary>
    public int StepCount { get; private set; }

    /// <summary>Pairs in contact after the last step.</summary>
    public int ContactCount => _contacts.Count;

    public void Run(EngineLoop loop)
    {
        StepCount++;
        DeliverPendingExits();
        Gather(loop.Scene);
        BuildGrid();
        FindContacts();
        Dispatch(_events);
        PointerOnColliders(loop);
    }

    /// <summary>A collider left the world: its contacts end, reported at the next step.</summary>
    internal void Forget(Collider c)
    {
        if (ReferenceEquals(_pressed, c)) _pressed = null;
        if (_contacts.Count == 0) return;
        _scratchKeys.Clear();
        foreach (var (key, contact) in _contacts)
            if (ReferenceEquals(contact.A, c) || ReferenceEquals(contact.B, c)) _scratchKeys.Add(key);
        foreach (var key in _scratchKeys)
        {
            var contact = _contacts[key];
            _contacts.Remove(key);
            _pendingExits.Add(new Event(Kind.Exit, contact.A, contact.B));
        }
    }

    private void DeliverPendingExits()
    {
        if (_pendingExits.Count == 0) return;
        _events.Clear();
        _events.AddRange(_pendingExits);
        _pendingExits.Clear();
        Dispatch(_events);
    }

    private void Gather(Scene scene)
    {
        _count = 0;
        var all = Physics.Colliders;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            // One about to be destroyed at the end of this frame is already gone for contacts.
            if (!c.IsAlive || c.IsDestroyRequested || c.GameObject.IsDestroyRequested || !ReferenceEquals(c.GameObject.Scene, scene)) continue;
            if (_count == _items.Length) Grow();
            _items[_count] = c;
            c.GetShape(out _shapes[_count]);
            _bounds[_count] = _shapes[_count].GetBounds();
            var body = c.AttachedRigidbody;
            _bodies[_count] = body is not null && body.IsActiveAndEnabled ? body : null;
            _seen[_count] = 0;
            _layer[_count] = c.GameObject.Layer & 31;
            _count++;
        }
    }

    private void Grow()
    {
        int n = _items.Length * 2;
        Array.Resize(ref _items, n);
        Array.Resize(ref _shapes, n);
        Array.Resize(ref _bounds, n);
        Array.Resize(ref _bodies, n);
        Array.Resize(ref _seen, n);
        Array.Resize(ref _layer, n);
    }

    private void BuildGrid()
    {
        _cellHead.Clear();
        _entryCount = 0;
        _oversized.Clear();
        _query = 0;
        for (int i = 0; i < _count; i++)
        {
            CellRange(_bounds[i], out var lo, out var hi);
            long cells = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (cells > MaxCellsPerCollider) { _oversized.Add(i); continue; }
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        AddEntry(Key(x, y, z), i);
        }
    }

    private void AddEntry(long key, int item)
    {
        if (_entryCount == _entryItem.Length)
        {
            Array.Resize(ref _entryItem, _entryCount * 2);
            Array.Resize(ref _entryNext, _entryCount * 2);
        }
        _entryItem[_entryCount] = item;
        _entryNext[_entryCount] = _cellHead.TryGetValue(key, out var head) ? head : -1;
        _cellHead[key] = _entryCount++;
    }

    private void FindContacts()
    {
        _events.Clear();
        _next.Clear();
        for (int i = 0; i < _count; i++)
        {
            if (_bodies[i] is null) continue;
            _query++;
            _seen[i] = _query;
            CellRange(_bounds[i], out var lo, out var hi);
            long cells = (long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1);
            if (cells > MaxCellsPerCollider)
            {
                // A huge body meets everything.
                for (int j = 0; j < _count; j++) Consider(i, j);
                continue;
            }
            for (int x = lo.X; x <= hi.X; x++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int z = lo.Z; z <= hi.Z; z++)
                        if (_cellHead.TryGetValue(Key(x, y, z), out var e))
                            for (; e >= 0; e = _entryNext[e]) Consider(i, _entryItem[e]);
            for (int k = 0; k < _oversized.Count; k++) Consider(i, _oversized[k]);
        }
        // What was in contact and is not any more has ended.
        foreach (var (key, contact) in _contacts)
            if (!_next.ContainsKey(key)) _events.Add(new Event(Kind.Exit, contact.A, contact.B));
        (_contacts, _next) = (_next, _contacts);
    }

    private void Consider(int i, int j)
    {
        if (_seen[j] == _query) return;
        _seen[j] = _query;
        if (Physics.GetIgnoreLayerCollision(_layer[i], _layer[j])) return;
        var a = _items[i];
        var b = _items[j];
        if (!a.IsTrigger && !b.IsTrigger) return;
        // Two bodies meet once, from the first of them; parts of one body never touch each other.
        if (_bodies[j] is not null && (j < i || ReferenceEquals(_bodies[j], _bodies[i]))) return;
        if (ReferenceEquals(a.GameObject, b.GameObject)) return;
        if (!_bounds[i].Intersects(_bounds[j]) || !WorldShape.Overlap(_shapes[i], _shapes[j])) return;
        long key = PairKey(a, b);
        var contact = a.InstanceId < b.InstanceId ? new Contact(a, b) : new Contact(b, a);
        _next[key] = contact;
        _events.Add(new Event(_contacts.ContainsKey(key) ? Kind.Stay : Kind.Enter, contact.A, contact.B));
    }

    private void Dispatch(List<Event> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            Deliver(ev.Kind, ev.A.GameObjectOrNull, ev.B);
            Deliver(ev.Kind, ev.B.GameObjectOrNull, ev.A);
        }
        events.Clear();
    }

    private static void Deliver(Kind kind, GameObject? to, Collider other)
    {
        if (to is null || !to.IsAlive) return;
        var list = to.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: (b as ITriggerEnterHandler)?.OnTriggerEnter(other); break;
                    case Kind.Stay: (b as ITriggerStayHandler)?.OnTriggerStay(other); break;
                    default: (b as ITriggerExitHandler)?.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + ".OnTrigger" + kind); }
        }
    }

    // ---- Pointer on colliders ----

    private void PointerOnColliders(EngineLoop loop)
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            // The UI takes a press first: a button over a building never clicks the building too.
            if (loop.GetSystem<UISystem>() is { } ui && ui.IsPointerOverUI(Input.MousePosition)) return;
            _pressed = ColliderUnderPointer();
            if (_pressed is not null) Notify(_pressed, down: true);
        }
        else if (Input.GetMouseButtonUp(0) && _pressed is not null)
        {
            var pressed = _pressed;
            _pressed = null;
            if (pressed.IsActiveAndEnabled && ReferenceEquals(ColliderUnderPointer(), pressed)) Notify(pressed, down: false);
        }
    }

    private static Collider? ColliderUnderPointer()
    {
        var camera = Camera.Main;
        if (camera is null) return null;
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray, out var hit, camera.FarClip, Physics.DefaultRaycastLayers) ? hit.Collider : null;
    }

    private static void Notify(Collider c, bool down)
    {
        var list = c.GameObject.Components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (down) (b as IColliderPointerDownHandler)?.OnPointerDown();
                else (b as IColliderPointerUpAsButtonHandler)?.OnPointerUpAsButton();
            }
            catch (Exception e) { Log.Exception(e, b.GetType().Name + (down ? ".OnPointerDown" : ".OnPointerUpAsButton")); }
        }
    }

    // ---- Cells ----

    private void CellRange(in Bounds b, out (int X, int Y, int Z) lo, out (int X, int Y, int Z) hi)
    {
        float inv = 1f / MathF.Max(0.01f, CellSize);
        var min = b.Min * inv;
        var max = b.Max * inv;
        lo = (Cell(min.X), Cell(min.Y), Cell(min.Z));
        hi = (Cell(max.X), Cell(max.Y), Cell(max.Z));
    }

    private static int Cell(float v) => v <= -1e6f ? -1_000_000 : v >= 1e6f ? 1_000_000 : (int)MathF.Floor(v);

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private static long PairKey(Collider a, Collider b)
    {
        long x = Math.Min(a.InstanceId, b.InstanceId), y = Math.Max(a.InstanceId, b.InstanceId);
        return (x << 32) | (uint)y;
    }
}

using System.Numerics;

namespace Burrowkeeps.Engine;

/// <summary>
/// The navigation graph every character walks on. Floors are grids of cells; the walkable cells of
/// each tile are merged into rectangles, and paths are searched over those rectangles and their shared
/// edges, then pulled tight through the edges. Cuts block cells; a batch of cut changes rebuilds only
/// the tiles it covers. Links join any two points (ladders, doors) while their component is live.
/// </summary>
public sealed partial class NavGraph : IFrameSystem
{
    /// <summary>The graph of the current engine loop.</summary>
    public static NavGraph Active => FrameSystems.Get<NavGraph>();

    public FramePhase Phase => FramePhase.Navigation;

    internal struct Layer
    {
        public float Y, OX, OZ;
        public int W, D, CellOffset, TilesX, TilesZ, TileOffset;
        public int StaticRectStart, StaticRectCount;
    }

    internal struct Rect
    {
        public int Layer, X0, Z0, X1, Z1, Tile;
        public bool Alive;
    }

    internal struct Edge
    {
        public int From, To;
        public int Link;          // index into the resolved links, or -1 for a shared edge
        public bool Reverse;
        public float RX, RZ, LX, LZ; // the shared edge as seen walking out of the owning rectangle
        public float MX, MZ;
    }

    internal int Generation;
    private float _cell = 0.5f;
    private float _invCell = 2f;
    private int _tile = 16;
    private Layer[] _layers = [];
    private int _cellCount;
    private bool[] _exists = [];
    private ushort[] _cut = [];
    private int[] _rectOf = [];
    private Rect[] _staticRects = [];

    private Rect[] _rects = new Rect[64];
    private int _rectHigh;
    private readonly Stack<int> _freeRects = new();
    private List<int>[] _tileRects = [];
    private bool[] _tileDirty = [];
    private readonly List<int> _dirtyTiles = new();
    private int[] _rectArea = new int[64];
    private int _areaCount;

    private int[] _adjStart = new int[64];
    private int[] _adjCount = new int[64];
    private Edge[] _edges = new Edge[256];
    private int _edgeCount;

    // Room for a world's worth of characters, so that switching cuts in play never grows a list.
    private readonly List<NavCut> _pendingCuts = new(512);
    private readonly List<NavCut> _liveCuts = new(512);
    private readonly List<NavLink> _links = new(64);
    private bool _linksDirty;
    private readonly List<NavAgent> _agents = new(512);

    /// <summary>True once a graph is loaded.</summary>
    public bool HasGraph { get; private set; }

    /// <summary>The name the loaded graph was given.</summary>
    public string Name { get; private set; } = "";

    /// <summary>Bumped whenever walkability, links or areas change; agents re-plan when it moves on.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever the links change (a subset of <see cref="Version"/>'s changes).</summary>
    public int LinkVersion { get; private set; }

    public float CellSize => _cell;
    public int FloorCount => _layers.Length;
    public float FloorHeight(int floor) => _layers[floor].Y;

    /// <summary>Number of walkable rectangles the searches run over (for benchmarks and tools).</summary>
    public int RegionCount
    {
        get
        {
            ApplyPendingChanges();
            int n = 0;
            for (int i = 0; i < _rectHigh; i++) if (_rects[i].Alive) n++;
            return n;
        }
    }

    /// <summary>Number of connected areas.</summary>
    public int AreaCount { get { ApplyPendingChanges(); return _areaCount; } }

    // ---- Counters ----

    public long SearchCount { get; private set; }
    public double SearchTotalMs { get; private set; }
    public double LastSearchMs { get; private set; }
    public double MaxSearchMs { get; private set; }

    public void ResetCounters()
    {
        SearchCount = 0;
        SearchTotalMs = LastSearchMs = MaxSearchMs = 0;
    }

    // ---- Loading ----

    /// <summary>
    /// Replaces every graph with the one stored in <paramref name="data"/>. A graph that does not read
    /// logs one error naming it and leaves the current graph as it was.
    /// </summary>
    public bool LoadGraphs(ReadOnlySpan<byte> data, string name = "graph")
    {
        var g = NavFormat.Read(data, out var error);
        if (g is null)
        {
            Log.Error("Navigation graph \"" + name + "\" could not be loaded: " + error + "; keeping the previous graph");
            return false;
        }
        Load(g, name);
        return true;
    }

    /// <summary>Drops the graph: queries answer not found and agents stand as arrived.</summary>
    public void Clear()
    {
        Load(new NavGraphData(), "");
        HasGraph = false;
    }

    internal void Load(NavGraphData g, string name)
    {
        Generation++;
        Name = name;
        _cell = g.CellSize;
        _invCell = 1f / _cell;
        _tile = g.TileSize;
        _layers = new Layer[g.Layers.Count];
        int cells = 0, tiles = 0;
        for (int i = 0; i < _layers.Length; i++)
        {
            var d = g.Layers[i];
            ref var l = ref _layers[i];
            l.Y = d.Y; l.OX = d.OriginX; l.OZ = d.OriginZ; l.W = d.Width; l.D = d.Depth;
            l.CellOffset = cells;
            l.TilesX = (l.W + _tile - 1) / _tile;
            l.TilesZ = (l.D + _tile - 1) / _tile;
            l.TileOffset = tiles;
            cells += l.W * l.D;
            tiles += l.TilesX * l.TilesZ;
        }
        _cellCount = cells;
        _exists = new bool[cells];
        for (int i = 0; i < _layers.Length; i++) g.Layers[i].Cells.CopyTo(_exists, _layers[i].CellOffset);
        _cut = new ushort[cells];
        _rectOf = new int[cells];
        Array.Fill(_rectOf, -1);
        _tileRects = new List<int>[tiles];
        // Room for the rectangles of a tile that standing zombies' cuts break up (a dozen or so is common):
        // a tile's list that grew in play would copy itself mid-frame.
        for (int i = 0; i < tiles; i++) _tileRects[i] = new List<int>(32);
        _tileDirty = new bool[tiles];
        _dirtyTiles.Clear();
        _rectHigh = 0;
        _freeRects.Clear();

        // Rectangles of every cell that exists, cuts ignored: the answer space of unconstrained queries.
        var statics = new List<Rect>();
        for (int li = 0; li < _layers.Length; li++)
        {
            _layers[li].StaticRectStart = statics.Count;
            DecomposeLayerStatic(li, statics);
            _layers[li].StaticRectCount = statics.Count - _layers[li].StaticRectStart;
        }
        _staticRects = statics.ToArray();

        for (int t = 0; t < tiles; t++) MarkTileDirty(t);
        // Cuts and links applied to the old graph are applied again to this one.
        foreach (var c in _liveCuts) { c.Covered.Clear(); c.AppliedOn = 0; QueueCut(c); }
        foreach (var c in _pendingCuts) c.Covered.Clear();
        _linksDirty = true;
        HasGraph = true;
        ApplyPendingChanges();
        Reserve();
        foreach (var a in _agents) a.OnGraphReplaced();
    }

    /// <summary>
    /// Leaves room for the graph to break up under cuts (more rectangles, more edges) without growing
    /// its arrays in play.
    /// </summary>
    private void Reserve()
    {
        int rects = Math.Max(_rectHigh * 3, _rectHigh + 1024);
        if (_rects.Length < rects)
        {
            Array.Resize(ref _rects, rects);
            Array.Resize(ref _rectArea, rects);
            Array.Resize(ref _adjStart, rects);
            Array.Resize(ref _adjCount, rects);
        }
        int edges = Math.Max(_edgeCount * 3, _edgeCount + 4096);
        if (_edges.Length < edges) Array.Resize(ref _edges, edges);
        _freeRects.EnsureCapacity(rects);
        if (_areaQueue.Length < rects) _areaQueue = new int[rects];
        EnsureSearchCapacity();
    }

    private void DecomposeLayerStatic(int li, List<Rect> into)
    {
        ref var l = ref _layers[li];
        var free = _exists.AsSpan(l.CellOffset, l.W * l.D).ToArray();
        _merged.Clear();
        MergeCells(free, l.W, l.D, _merged);
        foreach (var (x0, z0, x1, z1) in _merged)
            into.Add(new Rect { Layer = li, X0 = x0, Z0 = z0, X1 = x1, Z1 = z1, Tile = -1, Alive = true });
    }

    private readonly List<(int X0, int Z0, int X1, int Z1)> _merged = new(256);

    /// <summary>
    /// Covers the set cells of a w × d grid with rectangles, row by row: each takes the longest run
    /// from its first cell, then every following row that is set under the whole run. Clears the grid.
    /// </summary>
    internal static void MergeCells(Span<bool> free, int w, int d, List<(int X0, int Z0, int X1, int Z1)> into)
    {
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                if (!free[z * w + x]) continue;
                int x1 = x + 1;
                while (x1 < w && free[z * w + x1]) x1++;
                int z1 = z + 1;
                while (z1 < d && !free[(z1 * w + x)..(z1 * w + x1)].Contains(false)) z1++;
                for (int zz = z; zz < z1; zz++) free[(zz * w + x)..(zz * w + x1)].Clear();
                into.Add((x, z, x1, z1));
            }
        }
    }

    // ---- Cells ----

    internal bool IsCellWalkable(int cell) => (uint)cell < (uint)_cellCount && _exists[cell] && _cut[cell] == 0;

    internal int LayerOfCell(int cell)
    {
        for (int i = _layers.Length - 1; i >= 0; i--) if (cell >= _layers[i].CellOffset) return i;
        return 0;
    }

    internal Vector3 CellCentre(int cell)
    {
        int li = LayerOfCell(cell);
        ref var l = ref _layers[li];
        int local = cell - l.CellOffset;
        int x = local % l.W, z = local / l.W;
        return new Vector3(l.OX + (x + 0.5f) * _cell, l.Y, l.OZ + (z + 0.5f) * _cell);
    }

    internal int CellArea(int cell)
    {
        ApplyPendingChanges();
        if ((uint)cell >= (uint)_cellCount || !_exists[cell]) return 0;
        int r = _rectOf[cell];
        if (r >= 0) return _rectArea[r];
        // Under a cut: the area of the nearest walkable cell of the same floor.
        var c = CellCentre(cell);
        var con = NavConstraint.WalkableOnly;
        int li = LayerOfCell(cell);
        if (NearestOnLayer(li, c, in con, float.MaxValue, out int found, out _, out _)) return _rectArea[_rectOf[found]];
        return 0;
    }

    // ---- Nearest point ----

    public NavHit GetNearest(Vector3 position) => GetNearest(position, NavConstraint.None);

    public NavHit GetNearest(Vector3 position, in NavConstraint constraint)
    {
        if (!HasGraph || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return NavHit.None;
        ApplyPendingChanges();
        float limit = constraint.MaxDistance > 0f ? constraint.MaxDistance : float.MaxValue;
        float best = limit;
        int bestCell = -1;
        Vector3 bestPoint = default;
        // Floors nearest in height first: the first answer usually rules out every other floor.
        Span<int> order = stackalloc int[_layers.Length];
        for (int i = 0; i < order.Length; i++)
        {
            float key = MathF.Abs(position.Y - _layers[i].Y);
            int j = i;
            while (j > 0 && MathF.Abs(position.Y - _layers[order[j - 1]].Y) > key) { order[j] = order[j - 1]; j--; }
            order[j] = i;
        }
        for (int k = 0; k < order.Length; k++)
        {
            int li = order[k];
            if (NearestOnLayer(li, position, in constraint, best, out int cell, out var point, out float d) && d <= best)
            {
                if (bestCell >= 0 && (d > best || d == best && li > LayerOfCell(bestCell))) continue; // ties keep the earlier floor
                best = d;
                bestCell = cell;
                bestPoint = point;
            }
        }
        return bestCell < 0 ? NavHit.None : new NavHit(bestPoint, new NavNode(this, bestCell), best);
    }

    private bool Accepts(int cell, in NavConstraint c)
    {
        if (!_exists[cell]) return false;
        bool walkable = _cut[cell] == 0;
        if (c.ConstrainWalkability && walkable != c.Walkable) return false;
        if (c.ConstrainArea)
        {
            int area = walkable ? _rectArea[_rectOf[cell]] : CellArea(cell);
            if (area != c.Area) return false;
        }
        return true;
    }

    /// <summary>The nearest accepted cell of one floor closer than <paramref name="limit"/>.</summary>
    private bool NearestOnLayer(int li, Vector3 p, in NavConstraint c, float limit, out int bestCell, out Vector3 bestPoint, out float best)
    {
        ref var l = ref _layers[li];
        bestCell = -1;
        bestPoint = default;
        best = limit;
        float dy = p.Y - l.Y;
        float ady = MathF.Abs(dy);
        if (ady > best) return false;
        float minX = l.OX, minZ = l.OZ, maxX = l.OX + l.W * _cell, maxZ = l.OZ + l.D * _cell;
        float ox = p.X < minX ? minX - p.X : p.X > maxX ? p.X - maxX : 0f;
        float oz = p.Z < minZ ? minZ - p.Z : p.Z > maxZ ? p.Z - maxZ : 0f;
        if (MathF.Sqrt(ox * ox + oz * oz + dy * dy) > best) return false;

        float gx = (p.X - l.OX) * _invCell, gz = (p.Z - l.OZ) * _invCell;
        int cx = Math.Clamp((int)MathF.Floor(gx), 0, l.W - 1), cz = Math.Clamp((int)MathF.Floor(gz), 0, l.D - 1);
        bool inside = ox == 0f && oz == 0f;
        float edge = inside ? MathF.Min(MathF.Min(gx - cx, 1f - (gx - cx)), MathF.Min(gz - cz, 1f - (gz - cz))) : 0f;
        const int Rings = 3;
        for (int r = 0; r <= Rings; r++)
        {
            if (r > 0)
            {
                float lb = inside ? (r - 1 + edge) * _cell : 0f;
                if (MathF.Sqrt(lb * lb + dy * dy) > best) return bestCell >= 0;
            }
            int x0 = cx - r, x1 = cx + r, z0 = cz - r, z1 = cz + r;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, l.D - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int step = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += step == 0 ? 1 : step)
                {
                    if (x < 0 || x >= l.W) continue;
                    int cell = l.CellOffset + z * l.W + x;
                    if (!Accepts(cell, in c)) continue;
                    var q = ClampToCell(in l, x, z, p);
                    float d = Vector3.Distance(p, q);
                    if (d < best || (d == best && bestCell < 0))
                    {
                        best = d;
                        bestCell = cell;
                        bestPoint = q;
                    }
                }
            }
        }
        // Beyond the rings every candidate is checked whole: the rectangles of the floor.
        float next = (Rings + edge) * _cell;
        if (inside && bestCell >= 0 && MathF.Sqrt(next * next + dy * dy) >= best) return true;
        return ScanLayer(li, p, in c, ref best, ref bestCell, ref bestPoint) || bestCell >= 0;
    }

    private bool ScanLayer(int li, Vector3 p, in NavConstraint c, ref float best, ref int bestCell, ref Vector3 bestPoint)
    {
        ref var l = ref _layers[li];
        bool found = false;
        if (c.ConstrainWalkability && c.Walkable || c.ConstrainArea && !c.ConstrainWalkability)
        {
            for (int r = 0; r < _rectHigh; r++)
            {
                ref var rect = ref _rects[r];
                if (!rect.Alive || rect.Layer != li) continue;
                if (c.ConstrainArea && _rectArea[r] != c.Area) continue;
                if (TryRect(in l, in rect, p, ref best, ref bestCell, ref bestPoint)) found = true;
            }
        }
        else if (!c.ConstrainWalkability && !c.ConstrainArea)
        {
            for (int r = l.StaticRectStart; r < l.StaticRectStart + l.StaticRectCount; r++)
                if (TryRect(in l, in _staticRects[r], p, ref best, ref bestCell, ref bestPoint)) found = true;
        }
        else
        {
            // Blocked cells only: rare enough to look at every cell of the floor.
            for (int z = 0; z < l.D; z++)
                for (int x = 0; x < l.W; x++)
                {
                    int cell = l.CellOffset + z * l.W + x;
                    if (!Accepts(cell, in c)) continue;
                    var q = ClampToCell(in l, x, z, p);
                    float d = Vector3.Distance(p, q);
                    if (d < best) { best = d; bestCell = cell; bestPoint = q; found = true; }
                }
        }
        return found;
    }

    private bool TryRect(in Layer l, in Rect rect, Vector3 p, ref float best, ref int bestCell, ref Vector3 bestPoint)
    {
        float x0 = l.OX + rect.X0 * _cell, x1 = l.OX + rect.X1 * _cell;
        float z0 = l.OZ + rect.Z0 * _cell, z1 = l.OZ + rect.Z1 * _cell;
        var q = new Vector3(Math.Clamp(p.X, x0, x1), l.Y, Math.Clamp(p.Z, z0, z1));
        float d = Vector3.Distance(p, q);
        if (d >= best) return false;
        int cx = Math.Clamp((int)MathF.Floor((q.X - l.OX) * _invCell), rect.X0, rect.X1 - 1);
        int cz = Math.Clamp((int)MathF.Floor((q.Z - l.OZ) * _invCell), rect.Z0, rect.Z1 - 1);
        best = d;
        bestCell = l.CellOffset + cz * l.W + cx;
        bestPoint = q;
        return true;
    }

    private Vector3 ClampToCell(in Layer l, int x, int z, Vector3 p)
    {
        float x0 = l.OX + x * _cell, z0 = l.OZ + z * _cell;
        return new Vector3(Math.Clamp(p.X, x0, x0 + _cell), l.Y, Math.Clamp(p.Z, z0, z0 + _cell));
    }

    /// <summary>True when a walkable node lies under the point, on a floor within <paramref name="height"/> of it.</summary>
    public bool IsWalkableAt(Vector3 p, float height = 0.6f)
    {
        if (!HasGraph) return false;
        ApplyPendingChanges();
        return WalkableAt(p, height);
    }

    internal bool WalkableAt(Vector3 p, float height)
    {
        // A point on the border of a walkable cell (where nearest points and path corners often lie) is on it.
        const float Edge = 1e-3f;
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var l = ref _layers[li];
            if (MathF.Abs(p.Y - l.Y) > height) continue;
            float gx = (p.X - l.OX) * _invCell, gz = (p.Z - l.OZ) * _invCell;
            int x0 = (int)MathF.Floor(gx - Edge), x1 = (int)MathF.Floor(gx + Edge);
            int z0 = (int)MathF.Floor(gz - Edge), z1 = (int)MathF.Floor(gz + Edge);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    if (x < 0 || z < 0 || x >= l.W || z >= l.D) continue;
                    int cell = l.CellOffset + z * l.W + x;
                    if (_exists[cell] && _cut[cell] == 0) return true;
                }
        }
        return false;
    }

    // ---- Frame step ----

    public void Run(EngineLoop loop)
    {
        // Cuts that moved are noticed here, once a frame; switching them is noticed at once.
        for (int i = 0; i < _liveCuts.Count; i++) _liveCuts[i].CheckMoved();
        for (int i = 0; i < _links.Count; i++) _links[i].CheckMoved();
        ApplyPendingChanges();
        StepAgents(loop.Time.DeltaTime);
    }

    internal void RegisterAgent(NavAgent a)
    {
        if (!_agents.Contains(a)) _agents.Add(a);
    }

    internal void UnregisterAgent(NavAgent a) => _agents.Remove(a);
}

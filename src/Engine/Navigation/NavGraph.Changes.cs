using System.Numerics;

namespace Burrowkeeps.Engine;

public sealed partial class NavGraph
{
    /// <summary>A live link as the graph sees it: both ends on walkable nodes.</summary>
    internal struct ResolvedLink
    {
        public NavLink Link;
        public int RectA, RectB;
        public Vector3 A, B;
        public float Length;
    }

    private ResolvedLink[] _resolved = new ResolvedLink[16];
    private int _resolvedCount;
    private bool _applying;

    /// <summary>How far a link's end may lie from the walkable node it is tied to.</summary>
    public float LinkSnapDistance { get; set; } = 1f;

    internal bool HasPendingChanges => _pendingCuts.Count > 0 || _dirtyTiles.Count > 0 || _linksDirty;

    internal void QueueCut(NavCut cut)
    {
        if (cut.Queued) return;
        cut.Queued = true;
        _pendingCuts.Add(cut);
    }

    internal void CutGoesLive(NavCut cut)
    {
        if (!_liveCuts.Contains(cut)) _liveCuts.Add(cut);
        QueueCut(cut);
    }

    internal void CutGoesDead(NavCut cut)
    {
        _liveCuts.Remove(cut);
        QueueCut(cut);
    }

    internal void LinkGoesLive(NavLink link)
    {
        if (!_links.Contains(link)) _links.Add(link);
        _linksDirty = true;
    }

    internal void LinkGoesDead(NavLink link)
    {
        if (_links.Remove(link)) _linksDirty = true;
    }

    internal void LinkChanged() => _linksDirty = true;

    /// <summary>Applies switched cuts and links now; queries and the frame's navigation step call it.</summary>
    public void ApplyPendingChanges()
    {
        if (_applying || !HasPendingChanges) return;
        _applying = true;
        try
        {
            for (int i = 0; i < _pendingCuts.Count; i++)
            {
                var cut = _pendingCuts[i];
                cut.Queued = false;
                // The new cells are covered before the old ones are let go: a cell under both never
                // opens, so a cut switched off and on again, or moved within its own cells, changes nothing.
                bool applied = cut.AppliedOn == Generation;
                (cut.Covered, cut.Previous) = (cut.Previous, cut.Covered);
                cut.Covered.Clear();
                if (HasGraph && cut.IsLive) Cover(cut);
                if (applied) Release(cut.Previous);
                cut.Previous.Clear();
            }
            _pendingCuts.Clear();
            bool changed = _dirtyTiles.Count > 0 || _linksDirty;
            if (_linksDirty) LinkVersion++;
            for (int i = 0; i < _dirtyTiles.Count; i++) RebuildTile(_dirtyTiles[i]);
            _dirtyTiles.Clear();
            if (!changed) return;
            _linksDirty = false;
            ResolveLinks();
            BuildEdges();
            BuildAreas();
            Version++;
        }
        finally { _applying = false; }
    }

    /// <summary>
    /// True while the path still lies on open nodes from <paramref name="from"/> along corner
    /// <paramref name="corner"/> and the ones after it, looked at every half cell. Link crossings are
    /// not looked at, nor the first <paramref name="skip"/> units from the start (a walker's own spot
    /// may lie under a cut: a search starts from the nearest open node there too).
    /// </summary>
    public bool IsPathOpen(Vector3 from, NavPath path, int corner, float skip)
    {
        ApplyPendingChanges();
        var corners = path.CornerList;
        if (corner >= corners.Count) return true;
        float walked = 0f;
        var a = from;
        for (int i = corner; i < corners.Count; i++)
        {
            var b = corners[i];
            // The stretch into corner i is a crossing when the corner before it begins a link.
            bool crossing = i > corner && path.LinkList[i - 1] is not null;
            float len = MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z));
            if (!crossing && !IsStretchOpen(a, b, len, walked, skip)) return false;
            walked += len;
            a = b;
        }
        return true;
    }

    /// <summary>True while the straight walk from <paramref name="a"/> to <paramref name="b"/> lies on open nodes, looked at every half cell.</summary>
    internal bool IsStretchOpen(Vector3 a, Vector3 b)
    {
        ApplyPendingChanges();
        return IsStretchOpen(a, b, MathF.Sqrt((b.X - a.X) * (b.X - a.X) + (b.Z - a.Z) * (b.Z - a.Z)), 0f, 0f);
    }

    private bool IsStretchOpen(Vector3 a, Vector3 b, float len, float walked, float skip)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(len / (_cell * 0.5f)));
        for (int k = 0; k <= n; k++)
        {
            float t = (float)k / n;
            if (walked + t * len < skip) continue;
            if (!WalkableAt(Vector3.Lerp(a, b, t), 0.6f)) return false;
        }
        return true;
    }

    private void MarkTileDirty(int tile)
    {
        if (_tileDirty[tile]) return;
        _tileDirty[tile] = true;
        _dirtyTiles.Add(tile);
    }

    private void MarkCellTileDirty(int cell)
    {
        int li = LayerOfCell(cell);
        ref var l = ref _layers[li];
        int local = cell - l.CellOffset;
        int x = local % l.W, z = local / l.W;
        MarkTileDirty(l.TileOffset + (z / _tile) * l.TilesX + x / _tile);
    }

    private void Release(List<int> cells)
    {
        for (int i = 0; i < cells.Count; i++)
        {
            int c = cells[i];
            if (_cut[c] > 0 && --_cut[c] == 0) MarkCellTileDirty(c);
        }
    }

    private void Cover(NavCut cut)
    {
        cut.TakeSnapshot(out var centre, out var right, out var forward, out float halfX, out float halfZ, out float radius, out float bottom, out float top);
        cut.AppliedOn = Generation;
        // A quarter cell of margin, so that a wall thinner than a cell still closes a row of cells.
        float grow = _cell * 0.25f;
        float reach = cut.Shape == NavShape.Circle ? radius + grow : MathF.Sqrt(halfX * halfX + halfZ * halfZ) + grow;
        for (int li = 0; li < _layers.Length; li++)
        {
            ref var l = ref _layers[li];
            if (l.Y < bottom || l.Y > top) continue;
            int x0 = Math.Max(0, (int)MathF.Floor((centre.X - reach - l.OX) * _invCell));
            int x1 = Math.Min(l.W - 1, (int)MathF.Floor((centre.X + reach - l.OX) * _invCell));
            int z0 = Math.Max(0, (int)MathF.Floor((centre.Z - reach - l.OZ) * _invCell));
            int z1 = Math.Min(l.D - 1, (int)MathF.Floor((centre.Z + reach - l.OZ) * _invCell));
            for (int z = z0; z <= z1; z++)
            {
                float pz = l.OZ + (z + 0.5f) * _cell - centre.Z;
                for (int x = x0; x <= x1; x++)
                {
                    int c = l.CellOffset + z * l.W + x;
                    if (!_exists[c]) continue;
                    float px = l.OX + (x + 0.5f) * _cell - centre.X;
                    bool inside;
                    if (cut.Shape == NavShape.Circle) inside = px * px + pz * pz <= (radius + grow) * (radius + grow);
                    else
                    {
                        float u = MathF.Abs(px * right.X + pz * right.Y), v = MathF.Abs(px * forward.X + pz * forward.Y);
                        inside = u <= halfX + grow && v <= halfZ + grow;
                    }
                    if (!inside) continue;
                    cut.Covered.Add(c);
                    if (_cut[c]++ == 0) MarkCellTileDirty(c);
                }
            }
        }
    }

    private int AllocRect()
    {
        if (_freeRects.Count > 0) return _freeRects.Pop();
        if (_rectHigh == _rects.Length)
        {
            int n = _rects.Length * 2;
            Array.Resize(ref _rects, n);
            Array.Resize(ref _rectArea, n);
            Array.Resize(ref _adjStart, n);
            Array.Resize(ref _adjCount, n);
        }
        return _rectHigh++;
    }

    /// <summary>Merges the walkable cells of one tile into rectangles, row by row.</summary>
    private void RebuildTile(int tile)
    {
        _tileDirty[tile] = false;
        int li = 0;
        while (li + 1 < _layers.Length && tile >= _layers[li + 1].TileOffset) li++;
        ref var l = ref _layers[li];
        int local = tile - l.TileOffset;
        int tx = local % l.TilesX, tz = local / l.TilesX;
        int xs = tx * _tile, zs = tz * _tile;
        int w = Math.Min(l.W, xs + _tile) - xs, d = Math.Min(l.D, zs + _tile) - zs;
        var list = _tileRects[tile];
        foreach (int r in list) { _rects[r].Alive = false; _freeRects.Push(r); }
        list.Clear();

        // Work on a copy of the tile's walkable cells, cleared as rectangles take them.
        Span<bool> free = stackalloc bool[w * d];
        var exists = _exists;
        var cut = _cut;
        for (int z = 0; z < d; z++)
        {
            int row = l.CellOffset + (zs + z) * l.W + xs;
            for (int x = 0; x < w; x++) free[z * w + x] = exists[row + x] && cut[row + x] == 0;
        }
        var rectOf = _rectOf;
        _merged.Clear();
        MergeCells(free, w, d, _merged);
        foreach (var (x0, z0, x1, z1) in _merged)
        {
            int id = AllocRect();
            _rects[id] = new Rect { Layer = li, X0 = xs + x0, Z0 = zs + z0, X1 = xs + x1, Z1 = zs + z1, Tile = tile, Alive = true };
            list.Add(id);
            for (int zz = z0; zz < z1; zz++) rectOf.AsSpan(l.CellOffset + (zs + zz) * l.W + xs + x0, x1 - x0).Fill(id);
        }
        // Cells left out (missing or cut) belong to no rectangle.
        for (int z = 0; z < d; z++)
        {
            int row = l.CellOffset + (zs + z) * l.W + xs;
            for (int x = 0; x < w; x++)
                if (!exists[row + x] || cut[row + x] != 0) rectOf[row + x] = -1;
        }
    }

    private void ResolveLinks()
    {
        _resolvedCount = 0;
        if (!HasGraph) return;
        var con = NavConstraint.WalkableOnly;
        con.MaxDistance = LinkSnapDistance;
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            link.ResolvedIndex = -1;
            if (!link.TryGetEnds(out var start, out var end)) continue;
            var a = GetNearest(start, in con);
            var b = GetNearest(end, in con);
            if (!a.Found || !b.Found) continue;
            int ra = _rectOf[a.Node.Cell], rb = _rectOf[b.Node.Cell];
            if (ra < 0 || rb < 0) continue;
            if (_resolvedCount == _resolved.Length) Array.Resize(ref _resolved, _resolved.Length * 2);
            link.ResolvedIndex = _resolvedCount;
            _resolved[_resolvedCount++] = new ResolvedLink
            {
                Link = link, RectA = ra, RectB = rb, A = a.Position, B = b.Position,
                Length = Vector3.Distance(a.Position, b.Position) * MathF.Max(link.CostFactor, 0f),
            };
        }
    }

    private void AddEdge(in Edge e)
    {
        if (_edgeCount == _edges.Length) Array.Resize(ref _edges, _edges.Length * 2);
        _edges[_edgeCount++] = e;
    }

    /// <summary>
    /// Finds every shared edge between rectangles and adds the links. A rectangle never crosses its
    /// tile, so its neighbours are among the rectangles of its own tile and the four beside it.
    /// </summary>
    private void BuildEdges()
    {
        _edgeCount = 0;
        for (int r = 0; r < _rectHigh; r++)
        {
            _adjStart[r] = _edgeCount;
            _adjCount[r] = 0;
            ref var rect = ref _rects[r];
            if (!rect.Alive) continue;
            ref var l = ref _layers[rect.Layer];
            int local = rect.Tile - l.TileOffset;
            int tx = local % l.TilesX, tz = local / l.TilesX;
            EdgesTo(r, in l, rect.Tile);
            if (tx > 0 && rect.X0 == tx * _tile) EdgesTo(r, in l, rect.Tile - 1);
            if (tx + 1 < l.TilesX && rect.X1 == (tx + 1) * _tile) EdgesTo(r, in l, rect.Tile + 1);
            if (tz > 0 && rect.Z0 == tz * _tile) EdgesTo(r, in l, rect.Tile - l.TilesX);
            if (tz + 1 < l.TilesZ && rect.Z1 == (tz + 1) * _tile) EdgesTo(r, in l, rect.Tile + l.TilesX);
            for (int i = 0; i < _resolvedCount; i++)
            {
                ref var link = ref _resolved[i];
                if (link.RectA == r) AddEdge(new Edge { From = r, To = link.RectB, Link = i, Reverse = false });
                if (link.RectB == r && link.Link.Bidirectional) AddEdge(new Edge { From = r, To = link.RectA, Link = i, Reverse = true });
            }
            _adjCount[r] = _edgeCount - _adjStart[r];
        }
    }

    private void EdgesTo(int r, in Layer l, int tile)
    {
        var a = _rects[r];
        var list = _tileRects[tile];
        for (int k = 0; k < list.Count; k++)
        {
            int q = list[k];
            if (q == r) continue;
            var b = _rects[q];
            if (a.X1 == b.X0 || a.X0 == b.X1)
            {
                int lo = Math.Max(a.Z0, b.Z0), hi = Math.Min(a.Z1, b.Z1);
                if (hi > lo) AddPortal(r, in l, q, a.X1 == b.X0 ? a.X1 : a.X0 - 1, lo, hi, alongZ: true, dir: a.X1 == b.X0 ? 1 : -1);
            }
            else if (a.Z1 == b.Z0 || a.Z0 == b.Z1)
            {
                int lo = Math.Max(a.X0, b.X0), hi = Math.Min(a.X1, b.X1);
                if (hi > lo) AddPortal(r, in l, q, a.Z1 == b.Z0 ? a.Z1 : a.Z0 - 1, lo, hi, alongZ: false, dir: a.Z1 == b.Z0 ? 1 : -1);
            }
        }
    }

    private void AddPortal(int r, in Layer l, int to, int fixedIndex, int a, int b, bool alongZ, int dir)
    {
        var e = new Edge { From = r, To = to, Link = -1 };
        if (alongZ)
        {
            // The shared line is x = the border between the rectangle and its neighbour.
            float x = l.OX + (dir > 0 ? fixedIndex : fixedIndex + 1) * _cell;
            float z0 = l.OZ + a * _cell, z1 = l.OZ + b * _cell;
            // Walking +x the right hand is -z; walking -x it is +z.
            if (dir > 0) { e.RX = x; e.RZ = z0; e.LX = x; e.LZ = z1; }
            else { e.RX = x; e.RZ = z1; e.LX = x; e.LZ = z0; }
        }
        else
        {
            float z = l.OZ + (dir > 0 ? fixedIndex : fixedIndex + 1) * _cell;
            float x0 = l.OX + a * _cell, x1 = l.OX + b * _cell;
            // Walking +z the right hand is +x; walking -z it is -x.
            if (dir > 0) { e.RX = x1; e.RZ = z; e.LX = x0; e.LZ = z; }
            else { e.RX = x0; e.RZ = z; e.LX = x1; e.LZ = z; }
        }
        e.MX = (e.RX + e.LX) * 0.5f;
        e.MZ = (e.RZ + e.LZ) * 0.5f;
        AddEdge(in e);
    }

    private int[] _areaQueue = new int[64];

    private void BuildAreas()
    {
        if (_areaQueue.Length < _rectHigh) _areaQueue = new int[_rects.Length];
        var areaOf = _rectArea;
        var queue = _areaQueue;
        var edges = _edges;
        var starts = _adjStart;
        var counts = _adjCount;
        Array.Clear(areaOf, 0, _rectHigh);
        int area = 0;
        for (int r = 0; r < _rectHigh; r++)
        {
            if (!_rects[r].Alive || areaOf[r] != 0) continue;
            area++;
            int head = 0, tail = 0;
            queue[tail++] = r;
            areaOf[r] = area;
            while (head < tail)
            {
                int cur = queue[head++];
                int end = starts[cur] + counts[cur];
                for (int e = starts[cur]; e < end; e++)
                {
                    int to = edges[e].To;
                    if (areaOf[to] != 0) continue;
                    areaOf[to] = area;
                    queue[tail++] = to;
                }
            }
        }
        // One-way links join areas both ways too: an area says where one can stand, not the route.
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < _resolvedCount; i++)
            {
                int a = areaOf[_resolved[i].RectA], b = areaOf[_resolved[i].RectB];
                if (a == b) continue;
                int keep = Math.Min(a, b), drop = Math.Max(a, b);
                for (int r = 0; r < _rectHigh; r++) if (areaOf[r] == drop) areaOf[r] = keep;
                merged = true;
            }
        }
        _areaCount = 0;
        for (int r = 0; r < _rectHigh; r++) if (_rects[r].Alive && areaOf[r] > _areaCount) _areaCount = areaOf[r];
    }
}

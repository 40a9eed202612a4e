using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// A uniform hash grid of world bounds. Each collider sits in every cell its bounds touch; a query visits
/// only the cells of its own bounds, so its cost follows the colliders nearby, not the size of the track.
/// Colliders larger than <see cref="MaxCellsPerCollider"/> cells are kept on one list that every query tests.
/// </summary>
internal sealed class BroadphaseGrid
{
    public const int MaxCellsPerCollider = 512;

    /// <summary>
    /// Colliders are binned by their bounds grown by this much and re-binned only once they leave that
    /// margin, so a tile bobbing across a cell border does not churn the cell lists every step.
    /// </summary>
    public const float Margin = 0.1f;
    private const int CoordLimit = (1 << 20) - 1;

    private readonly float _invCell;
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spare = new();
    private readonly List<Collider> _large = new();
    private int _stamp;

    public BroadphaseGrid(float cellSize)
    {
        CellSize = cellSize;
        _invCell = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>Union of every bounds ever binned (only grows); rays stop where it ends.</summary>
    public Aabb Extent { get; private set; } = Aabb.Empty;

    public int Count { get; private set; }

    public void Insert(Collider c)
    {
        var b = c.FatBounds = c.Bounds.Grown(Margin);
        Extent = Aabb.Union(Extent, b);
        Range(b, out c.CellX0, out c.CellY0, out c.CellZ0, out c.CellX1, out c.CellY1, out c.CellZ1);
        long cells = (long)(c.CellX1 - c.CellX0 + 1) * (c.CellY1 - c.CellY0 + 1) * (c.CellZ1 - c.CellZ0 + 1);
        c.InGrid = true;
        Count++;
        if (cells > MaxCellsPerCollider)
        {
            c.InLargeList = true;
            _large.Add(c);
            return;
        }
        c.InLargeList = false;
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int y = c.CellY0; y <= c.CellY1; y++)
                for (int z = c.CellZ0; z <= c.CellZ1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spare.Count > 0 ? _spare.Pop() : new List<Collider>(4);
                        _cells[key] = list;
                    }
                    list.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Count--;
        if (c.InLargeList)
        {
            _large.Remove(c);
            c.InLargeList = false;
            return;
        }
        for (int x = c.CellX0; x <= c.CellX1; x++)
            for (int y = c.CellY0; y <= c.CellY1; y++)
                for (int z = c.CellZ0; z <= c.CellZ1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    int i = list.IndexOf(c);
                    if (i < 0) continue;
                    int last = list.Count - 1;
                    list[i] = list[last];
                    list.RemoveAt(last);
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _spare.Push(list);
                    }
                }
    }

    /// <summary>Re-bins a collider whose bounds changed; a move inside the same cells costs nothing here.</summary>
    public void Update(Collider c)
    {
        if (!c.InGrid) { Insert(c); return; }
        if (c.FatBounds.Contains(c.Bounds)) return;
        var b = c.Bounds.Grown(Margin);
        Range(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (x0 == c.CellX0 && y0 == c.CellY0 && z0 == c.CellZ0 && x1 == c.CellX1 && y1 == c.CellY1 && z1 == c.CellZ1)
        {
            c.FatBounds = b;
            Extent = Aabb.Union(Extent, b);
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds to <paramref name="results"/> every binned collider whose bounds overlap <paramref name="box"/>, each once.</summary>
    public void Query(in Aabb box, List<Collider> results)
    {
        int stamp = ++_stamp;
        foreach (var c in _large)
            if (c.Bounds.Overlaps(box)) { c.QueryStamp = stamp; results.Add(c); }
        if (_cells.Count == 0) return;

        Range(box, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > _cells.Count)
        {
            // A query wider than the occupied grid: walking the occupied cells is cheaper.
            foreach (var list in _cells.Values) Collect(list, box, stamp, results);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out var list)) Collect(list, box, stamp, results);
    }

    private static void Collect(List<Collider> list, in Aabb box, int stamp, List<Collider> results)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            if (c.Bounds.Overlaps(box)) results.Add(c);
        }
    }

    /// <summary>
    /// Walks the cells along a ray in order (3D DDA). <paramref name="visit"/> sees each collider once and
    /// returns the best hit distance so far; the walk stops as soon as that hit lies before the next cell.
    /// </summary>
    public float Raycast<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        int stamp = ++_stamp;
        float best = maxDistance;
        foreach (var c in _large)
        {
            c.QueryStamp = stamp;
            best = visitor.Visit(c, best);
        }
        if (_cells.Count == 0 || Extent.IsEmpty) return best;

        // Clip the ray to the occupied extent so an endless ray walks a bounded number of cells.
        if (!ClipToBox(Extent.Grown(CellSize), origin, dir, out float tStart, out float tEnd)) return best;
        tStart = MathF.Max(tStart, 0f);
        tEnd = MathF.Min(tEnd, best);
        if (tStart > tEnd) return best;

        var p = origin + dir * tStart;
        int cx = Coord(p.X), cy = Coord(p.Y), cz = Coord(p.Z);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        int sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float cell = CellSize;
        float tMaxX = sx == 0 ? float.PositiveInfinity : tStart + (((sx > 0 ? cx + 1 : cx) * cell) - p.X) / dir.X;
        float tMaxY = sy == 0 ? float.PositiveInfinity : tStart + (((sy > 0 ? cy + 1 : cy) * cell) - p.Y) / dir.Y;
        float tMaxZ = sz == 0 ? float.PositiveInfinity : tStart + (((sz > 0 ? cz + 1 : cz) * cell) - p.Z) / dir.Z;
        float tDx = sx == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.X);
        float tDy = sy == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.Y);
        float tDz = sz == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.Z);

        // Bounded by the cells between entry and exit; the guard only protects against float stalls.
        int guard = 3 + (int)MathF.Min(1_000_000f, (tEnd - tStart) * _invCell * 3f + 3f);
        while (guard-- > 0)
        {
            if (_cells.TryGetValue(Key(cx, cy, cz), out var list))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    best = visitor.Visit(c, best);
                }
            }
            float tNext = MathF.Min(tMaxX, MathF.Min(tMaxY, tMaxZ));
            if (best <= tNext || tNext > tEnd || tNext > best) break;
            if (tMaxX <= tMaxY && tMaxX <= tMaxZ) { cx += sx; tMaxX += tDx; }
            else if (tMaxY <= tMaxZ) { cy += sy; tMaxY += tDy; }
            else { cz += sz; tMaxZ += tDz; }
        }
        return best;
    }

    private static bool ClipToBox(in Aabb box, Vector3 o, Vector3 d, out float tMin, out float tMax)
    {
        tMin = float.NegativeInfinity;
        tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = box.Min[i], hi = box.Max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float t0 = (lo - oi) / di, t1 = (hi - oi) / di;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            if (tMin > tMax) return false;
        }
        return true;
    }

    private void Range(in Aabb b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Coord(b.Min.X); y0 = Coord(b.Min.Y); z0 = Coord(b.Min.Z);
        x1 = Coord(b.Max.X); y1 = Coord(b.Max.Y); z1 = Coord(b.Max.Z);
    }

    private int Coord(float v)
    {
        float f = MathF.Floor(v * _invCell);
        if (!(f > -CoordLimit)) return -CoordLimit; // also catches NaN
        if (f > CoordLimit) return CoordLimit;
        return (int)f;
    }

    private static long Key(int x, int y, int z)
        => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}

/// <summary>Narrowphase step of a ray walk: tests one collider and returns the best distance so far.</summary>
internal interface IRayVisitor
{
    float Visit(Collider c, float best);
}

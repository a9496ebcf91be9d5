using System.Numerics;

namespace AulaArcade.Engine;

/// <summary>
/// The broad phase: a sparse uniform grid of cubic cells, each listing the colliders whose box touches it.
/// A collider is re-filed only when it moves into other cells, so colliders that stay put cost nothing per step.
/// Colliders too big for the grid (a huge floor) sit in a short list that every query checks.
/// </summary>
internal sealed class SpatialGrid
{
    private const int MaxCellsPerCollider = 512;
    private const int Limit = 1 << 20; // cell index range, ±4 million units at the default cell size

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private readonly Stack<List<Collider>> _freeLists = new();
    private readonly float _inv;
    private int _stamp;
    private bool _hasBounds;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        _inv = 1f / cellSize;
    }

    public float CellSize { get; }

    /// <summary>Box around everything ever filed; rays without an end are clipped to it.</summary>
    public Aabb WorldBounds { get; private set; }

    public int Count { get; private set; }

    private int Cell(float v)
    {
        var c = MathF.Floor(v * _inv);
        if (float.IsNaN(c)) return 0;
        return (int)Math.Clamp(c, -Limit, Limit);
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    // Room enough that a cell's list seldom grows while moving colliders pass through it.
    private const int CellCapacity = 16;

    /// <summary>
    /// Keeps <paramref name="spare"/> cell lists and as many free entries of the cell map ready, so colliders moving
    /// into cells nobody used before take them instead of making new ones.
    /// </summary>
    public void Reserve(int spare)
    {
        while (_freeLists.Count < spare) _freeLists.Push(new List<Collider>(CellCapacity));
        _cells.EnsureCapacity(_cells.Count + spare);
        // Room for every list there is, and the spare again: cells emptied all at once hand theirs back.
        _freeLists.EnsureCapacity(_cells.Count + _freeLists.Count + spare);
    }

    public void Insert(Collider c)
    {
        var box = c.Shape.Box;
        if (!box.IsFinite)
        {
            // A collider at a non-finite place can meet nothing; keep it out of the cells but findable for removal.
            c.InGrid = true;
            c.InLarge = true;
            _large.Add(c);
            Count++;
            return;
        }
        WorldBounds = _hasBounds ? Aabb.Union(WorldBounds, box) : box;
        _hasBounds = true;
        int x0 = Cell(box.Min.X), y0 = Cell(box.Min.Y), z0 = Cell(box.Min.Z);
        int x1 = Cell(box.Max.X), y1 = Cell(box.Max.Y), z1 = Cell(box.Max.Z);
        c.Cx0 = x0; c.Cy0 = y0; c.Cz0 = z0; c.Cx1 = x1; c.Cy1 = y1; c.Cz1 = z1;
        c.InGrid = true;
        Count++;
        var cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (cells > MaxCellsPerCollider)
        {
            c.InLarge = true;
            _large.Add(c);
            return;
        }
        c.InLarge = false;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var k = Key(x, y, z);
                    if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = _freeLists.Count > 0 ? _freeLists.Pop() : new List<Collider>(CellCapacity);
                    list.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Count--;
        if (c.InLarge)
        {
            _large.Remove(c);
            return;
        }
        for (var x = c.Cx0; x <= c.Cx1; x++)
            for (var y = c.Cy0; y <= c.Cy1; y++)
                for (var z = c.Cz0; z <= c.Cz1; z++)
                {
                    var k = Key(x, y, z);
                    if (!_cells.TryGetValue(k, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        // Moving colliders empty and refill cells all the time: their lists are kept for reuse.
                        _cells.Remove(k);
                        _freeLists.Push(list);
                    }
                }
    }

    /// <summary>Re-files a collider whose shape changed; a no-op for the cells when it stayed in the same ones.</summary>
    public void Update(Collider c)
    {
        if (c.InGrid && !c.InLarge && c.Shape.Box.IsFinite)
        {
            var box = c.Shape.Box;
            if (Cell(box.Min.X) == c.Cx0 && Cell(box.Min.Y) == c.Cy0 && Cell(box.Min.Z) == c.Cz0 &&
                Cell(box.Max.X) == c.Cx1 && Cell(box.Max.Y) == c.Cy1 && Cell(box.Max.Z) == c.Cz1)
            {
                WorldBounds = Aabb.Union(WorldBounds, box);
                return;
            }
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>Adds to <paramref name="result"/> every filed collider whose box overlaps <paramref name="box"/>, once each.</summary>
    public void Query(in Aabb box, List<Collider> result)
    {
        var stamp = ++_stamp;
        foreach (var c in _large)
            if (c.Stamp != stamp)
            {
                c.Stamp = stamp;
                if (c.Shape.Box.Overlaps(box)) result.Add(c);
            }
        if (!box.IsFinite) return;
        int x0 = Cell(box.Min.X), y0 = Cell(box.Min.Y), z0 = Cell(box.Min.Z);
        int x1 = Cell(box.Max.X), y1 = Cell(box.Max.Y), z1 = Cell(box.Max.Z);
        var span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > _cells.Count)
        {
            // A query bigger than the filled part of the grid: walking the filled cells is cheaper.
            foreach (var list in _cells.Values) Collect(list, box, stamp, result);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out var list))
                        Collect(list, box, stamp, result);
    }

    private static void Collect(List<Collider> list, in Aabb box, int stamp, List<Collider> result)
    {
        foreach (var c in list)
        {
            if (c.Stamp == stamp) continue;
            c.Stamp = stamp;
            if (c.Shape.Box.Overlaps(box)) result.Add(c);
        }
    }

    /// <summary>
    /// Walks the cells a ray crosses, in order, handing each cell's new colliders to <paramref name="visit"/> with the
    /// ray distance at which the walk leaves that cell (a hit nearer than that cannot be beaten by a later cell).
    /// The visitor returns false to stop the walk once the current cell is done.
    /// </summary>
    public void Ray(Vector3 origin, Vector3 dir, float maxDistance, Func<Collider, float, bool> visit)
    {
        var stamp = ++_stamp;
        foreach (var c in _large)
        {
            c.Stamp = stamp;
            if (!visit(c, -1f)) return; // never a reason to stop: the cells may still hold nearer colliders
        }
        if (!_hasBounds) return;
        var world = WorldBounds.Inflated(CellSize * 0.01f);
        if (!world.Ray(origin, dir, maxDistance, out var enter, out var exit)) return;

        // A long ray through a sparse grid: checking every filled cell's colliders beats walking empty cells.
        if ((exit - enter) / CellSize * 1.8f + 2f > _cells.Count)
        {
            foreach (var list in _cells.Values)
                foreach (var c in list)
                {
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    if (!c.Shape.Box.Ray(origin, dir, maxDistance, out _, out _)) continue;
                    if (!visit(c, -1f)) return;
                }
            return;
        }

        var start = origin + dir * enter;
        int x = Cell(start.X), y = Cell(start.Y), z = Cell(start.Z);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        int sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float Next(int cell, int step, float o, float d)
        {
            if (step == 0) return float.MaxValue;
            var boundary = (step > 0 ? cell + 1 : cell) * CellSize;
            return (boundary - o) / d;
        }
        float tx = Next(x, sx, origin.X, dir.X), ty = Next(y, sy, origin.Y, dir.Y), tz = Next(z, sz, origin.Z, dir.Z);
        float dx = sx == 0 ? float.MaxValue : CellSize / MathF.Abs(dir.X);
        float dy = sy == 0 ? float.MaxValue : CellSize / MathF.Abs(dir.Y);
        float dz = sz == 0 ? float.MaxValue : CellSize / MathF.Abs(dir.Z);

        for (var guard = 0; guard < 1_000_000; guard++)
        {
            var leave = MathF.Min(tx, MathF.Min(ty, tz));
            if (_cells.TryGetValue(Key(x, y, z), out var list))
            {
                // A collider merely touching this cell can hit beyond its far side: the rest of the cell's list
                // may still hold a nearer one, so the walk stops only after the whole cell.
                var done = false;
                foreach (var c in list)
                {
                    if (c.Stamp == stamp) continue;
                    c.Stamp = stamp;
                    if (!visit(c, leave)) done = true;
                }
                if (done) return;
            }
            if (leave > exit) return;
            if (tx <= ty && tx <= tz) { x += sx; tx += dx; }
            else if (ty <= tz) { y += sy; ty += dy; }
            else { z += sz; tz += dz; }
        }
    }
}

/*
 * Files collider entries under square cells of the ground plane and returns the ones near a box or
 * along a ray as candidates for an exact shape test elsewhere. Update places an entry and records
 * its cells on it, and Remove relies on that record to take it out. Queries read the cells through
 * a flat table when the occupied area is small enough, and through the dictionary otherwise.
 * Height plays no part in the cells; the box query checks it per entry, while the ray query leaves
 * it to the caller.
 */
using System.Numerics;

namespace Bantaro.Platform.Physics;

/// <summary>
/// A uniform grid over x and z. Each collider sits in the cells its box covers, so a query looks only at
/// colliders near it; colliders that cover very many cells (floors) sit in one list that every query sees.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>
    /// With cells of 4 units, a box covering 23 by 23 cells (529) goes to the shared list, while 22
    /// by 23 (506) is still filed cell by cell.
    /// </summary>
    private const int LargeCellCount = 512;
    private readonly float _cell;
    private readonly Dictionary<long, List<PhysicsWorld.Proxy>> _cells = new();
    private readonly List<PhysicsWorld.Proxy> _large = new();
    /// <summary>
    /// Raised by each query and written on every entry it meets, so an entry filed under several
    /// cells is taken once without a set.
    /// </summary>
    private int _stamp;
    /// <summary>
    /// The range of cells ever used. It starts inverted, which marks an empty grid, and it grows
    /// but does not shrink when entries leave.
    /// </summary>
    private int _minX = int.MaxValue, _minZ = int.MaxValue, _maxX = int.MinValue, _maxZ = int.MinValue;
    // The cells' lists by (x - _minX) * depth + (z - _minZ); null until a query needs it after the area grew.
    private const long MaxTableCells = 1 << 18;
    private List<PhysicsWorld.Proxy>?[]? _table;
    private int _tableDepth;
    private bool _tableStale = true;

    public BroadPhase(float cellSize) { _cell = cellSize; }

    /// <summary>
    /// The unsigned cast keeps a negative z from spreading its sign bits over x: cell (1, -1) gives
    /// 0x00000001FFFFFFFF.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
    /// <summary>
    /// Floor rather than a plain cast, which would round towards zero and merge the cells on both
    /// sides of 0: with size 4, -0.5 belongs to cell -1.
    /// </summary>
    private int CellOf(float v) => (int)MathF.Floor(v / _cell);

    public void Update(PhysicsWorld.Proxy p)
    {
        int x0 = CellOf(p.Shape.Min.X), z0 = CellOf(p.Shape.Min.Z), x1 = CellOf(p.Shape.Max.X), z1 = CellOf(p.Shape.Max.Z);
        bool large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount;
        // Movement within the same cells needs no refiling, and a large entry has no cells to
        // compare.
        if (p.InGrid && p.Large == large && (large || (x0 == p.X0 && z0 == p.Z0 && x1 == p.X1 && z1 == p.Z1))) return;
        // Must run before the new range is stored, because it finds the old cells by the old
        // range.
        Remove(p);
        p.InGrid = true; p.Large = large;
        p.X0 = x0; p.Z0 = z0; p.X1 = x1; p.Z1 = z1;
        if (large) { _large.Add(p); return; }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list))
                {
                    _cells[k] = list = new List<PhysicsWorld.Proxy>(4);
                    // Only a new list makes the table stale; the table shares the existing lists,
                    // so adding to them shows there at once. Widening the range always creates new
                    // cells, so that case is covered too.
                    _tableStale = true;
                }
                list.Add(p);
            }
        if (x0 < _minX) _minX = x0;
        if (z0 < _minZ) _minZ = z0;
        if (x1 > _maxX) _maxX = x1;
        if (z1 > _maxZ) _maxZ = z1;
    }

    /// <summary>The table of cells, brought up to date; null when the occupied area is too large for one.</summary>
    private List<PhysicsWorld.Proxy>?[]? Table()
    {
        if (!_tableStale) return _table;
        _tableStale = false;
        long width = (long)_maxX - _minX + 1, depth = (long)_maxZ - _minZ + 1;
        // An area of 512 by 512 cells just fits the limit; beyond it, null sends lookups to the
        // dictionary.
        if (width <= 0 || depth <= 0 || width * depth > MaxTableCells) return _table = null;
        int size = (int)(width * depth);
        if (_table is null || _table.Length != size) _table = new List<PhysicsWorld.Proxy>?[size];
        else Array.Clear(_table);
        _tableDepth = (int)depth;
        foreach (var (key, list) in _cells)
        {
            int x = (int)(key >> 32), z = unchecked((int)(uint)key);
            _table[(x - _minX) * _tableDepth + (z - _minZ)] = list;
        }
        return _table;
    }

    private List<PhysicsWorld.Proxy>? Cell(List<PhysicsWorld.Proxy>?[]? table, int x, int z)
    {
        if (table is not null) return table[(x - _minX) * _tableDepth + (z - _minZ)];
        return _cells.TryGetValue(Key(x, z), out var list) ? list : null;
    }

    public void Remove(PhysicsWorld.Proxy p)
    {
        if (!p.InGrid) return;
        p.InGrid = false;
        if (p.Large) { _large.Remove(p); return; }
        // Emptied lists stay in the dictionary, so the table remains valid after a removal.
        for (int x = p.X0; x <= p.X1; x++)
            for (int z = p.Z0; z <= p.Z1; z++)
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(p);
    }

    /// <summary>Every collider whose box may touch the given box, each once.</summary>
    public void Query(Vector3 min, Vector3 max, List<PhysicsWorld.Proxy> result)
    {
        result.Clear();
        int stamp = ++_stamp;
        foreach (var p in _large) Take(p, stamp, min, max, result);
        int x0 = CellOf(min.X), z0 = CellOf(min.Z), x1 = CellOf(max.X), z1 = CellOf(max.Z);
        // Clamping keeps the table index in range, as Cell does not check it. On an empty grid the
        // inverted range makes the next test return.
        x0 = Math.Max(x0, _minX); z0 = Math.Max(z0, _minZ); x1 = Math.Min(x1, _maxX); z1 = Math.Min(z1, _maxZ);
        if (x0 > x1 || z0 > z1) return;
        var table = Table();
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
                if (Cell(table, x, z) is { } list)
                    foreach (var p in list) Take(p, stamp, min, max, result);
    }

    private static void Take(PhysicsWorld.Proxy p, int stamp, Vector3 min, Vector3 max, List<PhysicsWorld.Proxy> result)
    {
        if (p.Stamp == stamp) return;
        // Stamped before the box test, so an entry that fails is not tested again from its other
        // cells.
        p.Stamp = stamp;
        ref readonly var s = ref p.Shape;
        if (s.Max.X < min.X || s.Min.X > max.X || s.Max.Y < min.Y || s.Min.Y > max.Y || s.Max.Z < min.Z || s.Min.Z > max.Z) return;
        result.Add(p);
    }

    /// <summary>Colliders in the cells a ray segment crosses (walked cell by cell), each once.</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float length, List<PhysicsWorld.Proxy> result)
    {
        result.Clear();
        int stamp = ++_stamp;
        foreach (var p in _large) { if (p.Stamp != stamp) { p.Stamp = stamp; result.Add(p); } }
        if (_minX > _maxX) return;
        // clip the segment to the occupied cells
        float t0 = 0f, t1 = length;
        float lox = _minX * _cell, hix = (_maxX + 1) * _cell, loz = _minZ * _cell, hiz = (_maxZ + 1) * _cell;
        // Without clipping, a long ray would walk many empty cells before and after the occupied
        // area.
        if (!Clip(origin.X, dir.X, lox, hix, ref t0, ref t1) || !Clip(origin.Z, dir.Z, loz, hiz, ref t0, ref t1)) return;
        var start = origin + dir * t0;
        int x = CellOf(start.X), z = CellOf(start.Z);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        // Ray distance to the next x border. With cell size 4, origin 1 and direction 0.5, the
        // border at 4 is 6 away, and each further one adds 4 / 0.5 = 8. A ray not moving in x
        // never reaches one.
        float tMaxX = MathF.Abs(dir.X) < 1e-9f ? float.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * _cell - origin.X) / dir.X;
        float tMaxZ = MathF.Abs(dir.Z) < 1e-9f ? float.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * _cell - origin.Z) / dir.Z;
        float tDX = MathF.Abs(dir.X) < 1e-9f ? float.PositiveInfinity : _cell / MathF.Abs(dir.X);
        float tDZ = MathF.Abs(dir.Z) < 1e-9f ? float.PositiveInfinity : _cell / MathF.Abs(dir.Z);
        var table = Table();
        for (int guard = 0; guard < 100000; guard++)
        {
            // The start can land just outside the range, for instance when a ray going down in x
            // enters exactly at the upper edge, so the cell is checked before the lookup.
            if (x >= _minX && x <= _maxX && z >= _minZ && z <= _maxZ && Cell(table, x, z) is { } list)
                foreach (var p in list) if (p.Stamp != stamp) { p.Stamp = stamp; result.Add(p); }
            if (tMaxX < tMaxZ) { if (tMaxX > t1) break; x += stepX; tMaxX += tDX; }
            else { if (tMaxZ > t1) break; z += stepZ; tMaxZ += tDZ; }
        }
    }

    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        // A ray parallel to the slab would divide by almost zero; it is either inside for its
        // whole length or misses.
        if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}

using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// A uniform grid of cubic cells over the world, hashed so that only cells with colliders in them take memory. A small
/// collider is listed in every cell its box covers, with a copy of its box, layer and trigger flag: a search reads
/// short, compact cell lists and touches a collider only once its box passes. What a search costs depends on how much
/// of the world it covers and how crowded that part is, not on how many colliders the world holds, and moving a
/// collider rewrites only its own cells. Colliders that would span more than <see cref="MaxCellsPerAxis"/> cells along
/// an axis are not taken (the broadphase tree keeps those).
/// </summary>
internal sealed class ColliderGrid
{
    public const int MaxCellsPerAxis = 4;
    // Cell coordinates are packed 21 bits an axis into one key; a box beyond that reach is left to the tree.
    private const int CoordinateBits = 21;
    private const int CoordinateLimit = 1 << (CoordinateBits - 1);
    private const long EmptyKey = -1;

    /// <summary>A collider's listing in one cell.</summary>
    internal struct Entry
    {
        public JBoundingBox Box;
        public Collider Collider;
        public int LayerBit;
        public bool IsTrigger;
    }

    /// <summary>Which listings a search hands on: a layer mask, whether triggers count, or only triggers.</summary>
    internal readonly record struct Filter(int LayerMask, bool HitsTriggers, bool TriggersOnly = false)
    {
        public static Filter Everything => new(~0, HitsTriggers: true);

        public bool Passes(in Entry entry) =>
            (entry.LayerBit & LayerMask) != 0 && (entry.IsTrigger ? HitsTriggers : !TriggersOnly);
    }

    /// <summary>Told of each listing whose box a ray or sweep enters (at <paramref name="enter"/>) before
    /// <paramref name="limit"/>; lowering the limit ends the walk sooner.</summary>
    internal interface IVisitor
    {
        void Visit(in Entry entry, float enter, ref float limit);
    }

    private struct Cell
    {
        public Entry[] Entries;
        public int Count;
        public long Key;
    }

    private readonly float _cellSize;
    private readonly float _inverseCellSize;
    // Boxes are listed a hair larger than they are, so a point on a box's face rounds into one of its cells.
    private readonly float _pad;
    private long[] _keys;
    private int[] _cellOfKey;
    private int _shift;
    private Cell[] _cells = new Cell[64];
    private int _cellsMade;
    private readonly Stack<int> _freeCells = new(64);
    private int _liveCells;
    // Covers every live cell (and, until it is recomputed, cells emptied since).
    private GridCellRange _bounds;
    private int _emptiedSinceBounds;

    public ColliderGrid(float cellSize)
    {
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
        _pad = cellSize * 1e-4f;
        _shift = 64 - 10;
        _keys = new long[1 << 10];
        Array.Fill(_keys, EmptyKey);
        _cellOfKey = new int[1 << 10];
    }

    public float CellSize => _cellSize;

    // --- listing ---

    /// <summary>Lists the collider in the cells of its box; false when the box is too big or too far out.</summary>
    public bool TryAdd(Collider collider)
    {
        if (!TryListedRange(collider.WorldBox, out var range)) return false;
        var entry = EntryOf(collider);
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                    Append(CellFor(x, y, z), entry);
        collider.GridCells = range;
        collider.InGrid = true;
        return true;
    }

    /// <summary>Brings a listed collider's cells and copies up to date; false (and no longer listed) when its box
    /// has become too big or too far out.</summary>
    public bool TryUpdate(Collider collider)
    {
        var old = collider.GridCells;
        if (!TryListedRange(collider.WorldBox, out var range))
        {
            Remove(collider);
            return false;
        }
        var entry = EntryOf(collider);
        if (range == old)
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
                for (int y = range.MinY; y <= range.MaxY; y++)
                    for (int z = range.MinZ; z <= range.MaxZ; z++)
                        Overwrite(Find(Key(x, y, z)), entry);
            return true;
        }
        for (int x = old.MinX; x <= old.MaxX; x++)
            for (int y = old.MinY; y <= old.MaxY; y++)
                for (int z = old.MinZ; z <= old.MaxZ; z++)
                    if (!range.Contains(x, y, z)) RemoveFrom(Key(x, y, z), collider);
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                {
                    if (old.Contains(x, y, z)) Overwrite(Find(Key(x, y, z)), entry);
                    else Append(CellFor(x, y, z), entry);
                }
        collider.GridCells = range;
        return true;
    }

    public void Remove(Collider collider)
    {
        if (!collider.InGrid) return;
        var range = collider.GridCells;
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                    RemoveFrom(Key(x, y, z), collider);
        collider.InGrid = false;
    }

    private static Entry EntryOf(Collider collider) => new()
    {
        Box = collider.WorldBox,
        Collider = collider,
        LayerBit = collider.Proxy.LayerBit,
        IsTrigger = collider.IsTrigger,
    };

    private void Append(int cellIndex, in Entry entry)
    {
        ref var cell = ref _cells[cellIndex];
        if (cell.Count == cell.Entries.Length) Array.Resize(ref cell.Entries, cell.Entries.Length * 2);
        cell.Entries[cell.Count++] = entry;
    }

    private void Overwrite(int cellIndex, in Entry entry)
    {
        ref var cell = ref _cells[cellIndex];
        var entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            if (!ReferenceEquals(entries[i].Collider, entry.Collider)) continue;
            entries[i] = entry;
            return;
        }
    }

    private void RemoveFrom(long key, Collider collider)
    {
        int cellIndex = Find(key);
        if (cellIndex < 0) return;
        ref var cell = ref _cells[cellIndex];
        var entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            if (!ReferenceEquals(entries[i].Collider, collider)) continue;
            entries[i] = entries[--cell.Count];
            entries[cell.Count] = default;
            break;
        }
        if (cell.Count == 0) FreeCell(cellIndex);
    }

    // --- searches ---

    /// <summary>Adds each listed collider whose box overlaps <paramref name="box"/> and passes the filter, once.</summary>
    public void CollectOverlapping(in JBoundingBox box, in Filter filter, List<Collider> into)
    {
        if (_liveCells == 0 || !TryRangeOf(box, out var range)) return;
        range = range.Intersect(_bounds);
        if (range.IsEmpty) return;
        if (range.Volume <= _liveCells)
        {
            for (int x = range.MinX; x <= range.MaxX; x++)
                for (int y = range.MinY; y <= range.MaxY; y++)
                    for (int z = range.MinZ; z <= range.MaxZ; z++)
                    {
                        int cellIndex = Find(Key(x, y, z));
                        if (cellIndex >= 0) CollectFromCell(cellIndex, x, y, z, box, range, filter, into);
                    }
            return;
        }
        // A search wider than the live cells reads those instead of probing empty ones.
        for (int i = 0; i < _cellsMade; i++)
        {
            if (_cells[i].Count == 0) continue;
            Decode(_cells[i].Key, out int x, out int y, out int z);
            if (range.Contains(x, y, z)) CollectFromCell(i, x, y, z, box, range, filter, into);
        }
    }

    // A collider listed in several cells of the search is handed on from the first of them: the lowest cell that both
    // its own cells and the searched ones have.
    private void CollectFromCell(int cellIndex, int x, int y, int z, in JBoundingBox box, in GridCellRange range, in Filter filter,
        List<Collider> into)
    {
        ref var cell = ref _cells[cellIndex];
        var entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref var entry = ref entries[i];
            if (!filter.Passes(entry) || JBoundingBox.Disjoint(entry.Box, box)) continue;
            int lowX = Math.Max(Coordinate(entry.Box.Min.X - _pad), range.MinX);
            int lowY = Math.Max(Coordinate(entry.Box.Min.Y - _pad), range.MinY);
            int lowZ = Math.Max(Coordinate(entry.Box.Min.Z - _pad), range.MinZ);
            if (x == lowX && y == lowY && z == lowZ) into.Add(entry.Collider);
        }
    }

    /// <summary>
    /// Walks the cells a ray crosses, nearest first, up to <paramref name="limit"/>, and hands the visitor each listing
    /// whose box the ray enters before the limit and that passes the filter. A collider in several cells may be handed
    /// on more than once. The walk ends once the limit lies within the cells walked.
    /// </summary>
    public void CastRay<T>(in JVector origin, in JVector direction, in Filter filter, ref T visitor, ref float limit)
        where T : struct, IVisitor
    {
        if (_liveCells == 0) return;
        var inverse = Inverse(direction);
        if (!RayBox(BoundsBox(JVector.Zero), origin, direction, inverse, out float start, out float end)) return;
        start = MathF.Max(start, 0f);
        end = MathF.Min(end, limit);
        if (start > end) return;

        var first = origin + direction * start;
        int x = Math.Clamp(Coordinate(first.X), _bounds.MinX, _bounds.MaxX);
        int y = Math.Clamp(Coordinate(first.Y), _bounds.MinY, _bounds.MaxY);
        int z = Math.Clamp(Coordinate(first.Z), _bounds.MinZ, _bounds.MaxZ);
        var walk = new AxisWalk(origin.X, direction.X, x, _cellSize);
        var walkY = new AxisWalk(origin.Y, direction.Y, y, _cellSize);
        var walkZ = new AxisWalk(origin.Z, direction.Z, z, _cellSize);
        while (true)
        {
            float exit = MathF.Min(walk.Next, MathF.Min(walkY.Next, walkZ.Next));
            int cellIndex = Find(Key(x, y, z));
            if (cellIndex >= 0)
            {
                ref var cell = ref _cells[cellIndex];
                var entries = cell.Entries;
                for (int i = 0; i < cell.Count; i++)
                {
                    ref var entry = ref entries[i];
                    if (!filter.Passes(entry)) continue;
                    if (!RayBox(entry.Box, origin, direction, inverse, out float enter, out float leave) || leave < 0f || enter > limit) continue;
                    visitor.Visit(entry, enter, ref limit);
                }
            }
            if (limit <= exit || exit >= end) return;
            if (walk.Next <= walkY.Next && walk.Next <= walkZ.Next) x = walk.Advance(x);
            else if (walkY.Next <= walkZ.Next) y = walkY.Advance(y);
            else z = walkZ.Advance(z);
            if (!_bounds.Contains(x, y, z)) return;
        }
    }

    /// <summary>
    /// Walks the cells that a shape with the world box <paramref name="startBox"/> passes through as it moves along
    /// <paramref name="direction"/>, a cell's length at a time, and hands the visitor each listing whose box the moving
    /// box enters before <paramref name="limit"/>. The walk ends once the limit lies within the stretch walked.
    /// </summary>
    public void Sweep<T>(in JBoundingBox startBox, in JVector direction, in Filter filter, ref T visitor, ref float limit)
        where T : struct, IVisitor
    {
        if (_liveCells == 0) return;
        var center = (startBox.Min + startBox.Max) * 0.5f;
        var extents = (startBox.Max - startBox.Min) * 0.5f;
        var inverse = Inverse(direction);
        if (!RayBox(BoundsBox(extents), center, direction, inverse, out float start, out float end)) return;
        start = MathF.Max(start, 0f);
        var previous = new GridCellRange(1, 1, 1, 0, 0, 0);
        for (float from = start; from <= MathF.Min(end, limit); from += _cellSize)
        {
            float to = MathF.Min(from + _cellSize, limit);
            var a = startBox.Min + direction * from;
            var b = startBox.Min + direction * to;
            var lowCorner = JVector.Min(a, b);
            var highCorner = JVector.Max(a, b) + (startBox.Max - startBox.Min);
            if (!TryRangeOf(new JBoundingBox(lowCorner, highCorner), out var range)) return;
            range = range.Intersect(_bounds);
            for (int x = range.MinX; x <= range.MaxX; x++)
                for (int y = range.MinY; y <= range.MaxY; y++)
                    for (int z = range.MinZ; z <= range.MaxZ; z++)
                    {
                        // Cells of the stretch before were walked already; each axis only moves one way.
                        if (previous.Contains(x, y, z)) continue;
                        int cellIndex = Find(Key(x, y, z));
                        if (cellIndex < 0) continue;
                        ref var cell = ref _cells[cellIndex];
                        var entries = cell.Entries;
                        for (int i = 0; i < cell.Count; i++)
                        {
                            ref var entry = ref entries[i];
                            if (!filter.Passes(entry)) continue;
                            var grown = new JBoundingBox(entry.Box.Min - extents, entry.Box.Max + extents);
                            if (!RayBox(grown, center, direction, inverse, out float enter, out float leave) || leave < 0f || enter > limit) continue;
                            visitor.Visit(entry, MathF.Max(enter, 0f), ref limit);
                        }
                    }
            if (!range.IsEmpty) previous = range;
            if (limit <= to) return;
        }
    }

    // --- cells and keys ---

    private int Coordinate(float value) => (int)MathF.Floor(value * _inverseCellSize);

    // The cells of a box as listed: a little larger than the box, and only a box small and near enough.
    private bool TryListedRange(in JBoundingBox box, out GridCellRange range)
    {
        var padded = new JBoundingBox(box.Min - new JVector(_pad), box.Max + new JVector(_pad));
        if (!TryRangeOf(padded, out range)) return false;
        return range.MaxX - range.MinX < MaxCellsPerAxis && range.MaxY - range.MinY < MaxCellsPerAxis
            && range.MaxZ - range.MinZ < MaxCellsPerAxis;
    }

    private bool TryRangeOf(in JBoundingBox box, out GridCellRange range)
    {
        const float reach = CoordinateLimit - 1;
        float lx = box.Min.X * _inverseCellSize, ly = box.Min.Y * _inverseCellSize, lz = box.Min.Z * _inverseCellSize;
        float hx = box.Max.X * _inverseCellSize, hy = box.Max.Y * _inverseCellSize, hz = box.Max.Z * _inverseCellSize;
        // Written so that NaN fails too.
        if (!(lx >= -reach && ly >= -reach && lz >= -reach && hx <= reach && hy <= reach && hz <= reach
              && lx <= hx && ly <= hy && lz <= hz))
        {
            range = default;
            return false;
        }
        range = new GridCellRange((int)MathF.Floor(lx), (int)MathF.Floor(ly), (int)MathF.Floor(lz),
            (int)MathF.Floor(hx), (int)MathF.Floor(hy), (int)MathF.Floor(hz));
        return true;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x + CoordinateLimit) << (2 * CoordinateBits)) | ((long)(y + CoordinateLimit) << CoordinateBits) | (long)(z + CoordinateLimit);

    private static void Decode(long key, out int x, out int y, out int z)
    {
        const long mask = (1L << CoordinateBits) - 1;
        x = (int)((key >> (2 * CoordinateBits)) & mask) - CoordinateLimit;
        y = (int)((key >> CoordinateBits) & mask) - CoordinateLimit;
        z = (int)(key & mask) - CoordinateLimit;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);

    private int Find(long key)
    {
        int mask = _keys.Length - 1;
        for (int slot = Slot(key); ; slot = (slot + 1) & mask)
        {
            long found = _keys[slot];
            if (found == key) return _cellOfKey[slot];
            if (found == EmptyKey) return -1;
        }
    }

    private int CellFor(int x, int y, int z)
    {
        long key = Key(x, y, z);
        int existing = Find(key);
        if (existing >= 0) return existing;
        if ((_liveCells + 1) * 2 > _keys.Length) GrowTable();
        int cellIndex;
        if (_freeCells.Count > 0) cellIndex = _freeCells.Pop();
        else
        {
            if (_cellsMade == _cells.Length) Array.Resize(ref _cells, _cells.Length * 2);
            cellIndex = _cellsMade++;
            _cells[cellIndex].Entries = new Entry[4];
        }
        _cells[cellIndex].Key = key;
        Insert(key, cellIndex);
        if (_liveCells++ == 0) _bounds = new GridCellRange(x, y, z, x, y, z);
        else _bounds = new GridCellRange(Math.Min(_bounds.MinX, x), Math.Min(_bounds.MinY, y), Math.Min(_bounds.MinZ, z),
            Math.Max(_bounds.MaxX, x), Math.Max(_bounds.MaxY, y), Math.Max(_bounds.MaxZ, z));
        return cellIndex;
    }

    private void Insert(long key, int cellIndex)
    {
        int mask = _keys.Length - 1;
        int slot = Slot(key);
        while (_keys[slot] != EmptyKey) slot = (slot + 1) & mask;
        _keys[slot] = key;
        _cellOfKey[slot] = cellIndex;
    }

    // An empty cell gives its slot back (keeping its list for the next cell) so a world that moves on does not leave
    // a trail of empty cells behind it.
    private void FreeCell(int cellIndex)
    {
        long key = _cells[cellIndex].Key;
        int mask = _keys.Length - 1;
        int slot = Slot(key);
        while (_keys[slot] != key) slot = (slot + 1) & mask;
        // Linear probing: pull later keys of the run back over the hole so every key stays reachable from its slot.
        int hole = slot;
        for (int next = (hole + 1) & mask; _keys[next] != EmptyKey; next = (next + 1) & mask)
        {
            int home = Slot(_keys[next]);
            bool movable = hole <= next ? home <= hole || home > next : home <= hole && home > next;
            if (!movable) continue;
            _keys[hole] = _keys[next];
            _cellOfKey[hole] = _cellOfKey[next];
            hole = next;
        }
        _keys[hole] = EmptyKey;
        _cells[cellIndex].Key = EmptyKey;
        _freeCells.Push(cellIndex);
        _liveCells--;
        if (++_emptiedSinceBounds > _liveCells + 64) RecomputeBounds();
    }

    private void RecomputeBounds()
    {
        _emptiedSinceBounds = 0;
        bool any = false;
        var bounds = default(GridCellRange);
        for (int i = 0; i < _cellsMade; i++)
        {
            if (_cells[i].Count == 0) continue;
            Decode(_cells[i].Key, out int x, out int y, out int z);
            bounds = !any ? new GridCellRange(x, y, z, x, y, z)
                : new GridCellRange(Math.Min(bounds.MinX, x), Math.Min(bounds.MinY, y), Math.Min(bounds.MinZ, z),
                    Math.Max(bounds.MaxX, x), Math.Max(bounds.MaxY, y), Math.Max(bounds.MaxZ, z));
            any = true;
        }
        _bounds = bounds;
    }

    private void GrowTable()
    {
        var keys = _keys;
        var cells = _cellOfKey;
        _keys = new long[keys.Length * 2];
        Array.Fill(_keys, EmptyKey);
        _cellOfKey = new int[keys.Length * 2];
        _shift--;
        for (int i = 0; i < keys.Length; i++) if (keys[i] != EmptyKey) Insert(keys[i], cells[i]);
    }

    // --- ray arithmetic ---

    // The world box of the live cells, grown by a moving box's half size.
    private JBoundingBox BoundsBox(in JVector grow) => new(
        new JVector(_bounds.MinX, _bounds.MinY, _bounds.MinZ) * _cellSize - grow,
        new JVector(_bounds.MaxX + 1, _bounds.MaxY + 1, _bounds.MaxZ + 1) * _cellSize + grow);

    private static JVector Inverse(in JVector direction) => new(1f / direction.X, 1f / direction.Y, 1f / direction.Z);

    /// <summary>Where a ray enters and leaves a box (slab test); an axis the ray does not move along only has to
    /// hold the origin.</summary>
    private static bool RayBox(in JBoundingBox box, in JVector origin, in JVector direction, in JVector inverse,
        out float enter, out float leave)
    {
        enter = float.NegativeInfinity;
        leave = float.PositiveInfinity;
        return Slab(box.Min.X, box.Max.X, origin.X, direction.X, inverse.X, ref enter, ref leave)
            && Slab(box.Min.Y, box.Max.Y, origin.Y, direction.Y, inverse.Y, ref enter, ref leave)
            && Slab(box.Min.Z, box.Max.Z, origin.Z, direction.Z, inverse.Z, ref enter, ref leave);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float min, float max, float origin, float direction, float inverse, ref float enter, ref float leave)
    {
        if (direction == 0f) return origin >= min && origin <= max;
        float a = (min - origin) * inverse;
        float b = (max - origin) * inverse;
        if (a > b) (a, b) = (b, a);
        if (a > enter) enter = a;
        if (b < leave) leave = b;
        return enter <= leave;
    }

    /// <summary>One axis of a ray's walk from cell to cell: the distance at which it crosses into the next cell.</summary>
    private struct AxisWalk
    {
        private readonly int _step;
        private readonly float _delta;
        public float Next;

        public AxisWalk(float origin, float direction, int cell, float cellSize)
        {
            if (direction == 0f)
            {
                _step = 0;
                _delta = float.PositiveInfinity;
                Next = float.PositiveInfinity;
                return;
            }
            _step = direction > 0f ? 1 : -1;
            _delta = cellSize / MathF.Abs(direction);
            float boundary = (cell + (direction > 0f ? 1 : 0)) * cellSize;
            Next = (boundary - origin) / direction;
        }

        public int Advance(int cell)
        {
            Next += _delta;
            return cell + _step;
        }
    }
}

using System.Numerics;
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

    /// <summary>A collider's listing in one cell: its listed box (<see cref="Collider.GridBox"/>), which may be a little
    /// larger than the collider, so a search that needs exact boxes tests the collider's own.</summary>
    internal struct Entry
    {
        public JBoundingBox Box;
        public Collider Collider;
        public int LayerBit;
        public bool IsTrigger;
        public ListedShape Shape;

        /// <summary>The ray test of the listed collider: from this copy when it tells the shape exactly, so a resting
        /// sphere or unturned box is answered without visiting the collider.</summary>
        public readonly bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) => Shape switch
        {
            ListedShape.Sphere => ClosedFormRays.Sphere(origin, direction, (Box.Min + Box.Max) * 0.5f, (Box.Max.X - Box.Min.X) * 0.5f, out normal, out lambda),
            ListedShape.AlignedBox => ClosedFormRays.AlignedBox(origin, direction, Box.Min, Box.Max, out normal, out lambda),
            _ => Collider.RayCastFromOutside(origin, direction, out normal, out lambda),
        };
    }

    /// <summary>Which listings a search hands on: a layer mask, whether triggers count, or only triggers.</summary>
    internal readonly record struct Filter(int LayerMask, bool HitsTriggers, bool TriggersOnly = false)
    {
        public static Filter Everything => new(~0, HitsTriggers: true);

        public bool Passes(in Entry entry) =>
            (entry.LayerBit & LayerMask) != 0 && (entry.IsTrigger ? HitsTriggers : !TriggersOnly);
    }

    /// <summary>Told of each listing whose box a ray or sweep enters (at a distance <c>enter</c>) before the walk's
    /// <c>limit</c>; lowering the limit ends the walk sooner.</summary>
    internal interface IVisitor
    {
        void Visit(in Entry entry, float enter, ref float limit);
    }

    // A slot of the open-addressed cell table: the cell's key and its listings side by side, so finding a cell and
    // reading it cost one visit to the table and one to the list.
    private struct Cell
    {
        public long Key;
        public Entry[] Entries;
        public int Count;
    }

    private readonly float _cellSize;
    private readonly float _inverseCellSize;
    // Boxes are listed a hair larger than they are, so a point on a box's face rounds into one of its cells.
    private readonly float _pad;
    private Cell[] _table;
    private int _shift;
    // Lists no cell uses, by size (4, 8, 16, ...): a cell that grows trades its list for a longer one and an emptied
    // cell gives its list back, so a world whose crowds only move about makes no garbage.
    private readonly Stack<Entry[]>[] _spareLists = Enumerable.Range(0, 24).Select(_ => new Stack<Entry[]>()).ToArray();
    private readonly int[] _listsInUse = new int[24];
    private const int SmallestList = 4;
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
        _table = NewTable(1 << 10);
        // A few lists of each size a crowded cell may reach, so the first crowd to gather does not allocate.
        for (int sizeClass = 0; sizeClass < 5; sizeClass++)
            for (int i = 0; i < 8; i++) _spareLists[sizeClass].Push(new Entry[SmallestList << sizeClass]);
    }

    public float CellSize => _cellSize;

    /// <summary>Cells with colliders in them.</summary>
    public int LiveCells => _liveCells;

    /// <summary>Slots of the cell table, live or free.</summary>
    public int TableSize => _table.Length;

    // --- listing ---

    /// <summary>
    /// Lists the collider in the cells of <paramref name="listed"/>, a box around its own (the box itself when
    /// <paramref name="exact"/>); false when that box is too big or too far out.
    /// </summary>
    public bool TryAdd(Collider collider, in JBoundingBox listed, bool exact)
    {
        if (!TryListedRange(listed, out var range)) return false;
        var entry = EntryOf(collider, listed, exact);
        for (int x = range.MinX; x <= range.MaxX; x++)
            for (int y = range.MinY; y <= range.MaxY; y++)
                for (int z = range.MinZ; z <= range.MaxZ; z++)
                    Append(CellFor(x, y, z), entry);
        Remember(collider, listed, range, exact);
        collider.InGrid = true;
        return true;
    }

    /// <summary>Whether the listings still hold for a collider that changed: listed with room, its box still inside
    /// the listed one, same layer and flag. One listed exactly (at rest so far) is listed anew with room.</summary>
    public static bool IsListingCurrent(Collider collider) =>
        !collider.ListedExactly && JBoundingBox.Contains(collider.GridBox, collider.WorldBox)
        && collider.ListedLayerBit == collider.LayerBit && collider.ListedAsTrigger == collider.IsTrigger;

    /// <summary>
    /// Lists a listed collider anew, in the cells of <paramref name="listed"/> (a box around its own, with room to
    /// move); false (and no longer listed) when that box is too big or too far out.
    /// </summary>
    public bool TryRelist(Collider collider, in JBoundingBox listed)
    {
        var old = collider.GridCells;
        if (!TryListedRange(listed, out var range))
        {
            Remove(collider);
            return false;
        }
        var entry = EntryOf(collider, listed, exact: false);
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
        Remember(collider, listed, range, exact: false);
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

    private static Entry EntryOf(Collider collider, in JBoundingBox listed, bool exact) => new()
    {
        Box = listed,
        Collider = collider,
        LayerBit = collider.LayerBit,
        IsTrigger = collider.IsTrigger,
        Shape = exact ? collider.ExactShape : ListedShape.Other,
    };

    private static void Remember(Collider collider, in JBoundingBox listed, in GridCellRange range, bool exact)
    {
        collider.ListedExactly = exact;
        collider.GridBox = listed;
        collider.GridCells = range;
        collider.ListedLayerBit = collider.LayerBit;
        collider.ListedAsTrigger = collider.IsTrigger;
    }

    private void Append(int cellIndex, in Entry entry)
    {
        ref var cell = ref _table[cellIndex];
        if (cell.Count == cell.Entries.Length)
        {
            var longer = TakeList(cell.Entries.Length * 2);
            Array.Copy(cell.Entries, longer, cell.Count);
            GiveBack(cell.Entries, cell.Count);
            cell.Entries = longer;
        }
        cell.Entries[cell.Count++] = entry;
    }

    private void Overwrite(int cellIndex, in Entry entry)
    {
        ref var cell = ref _table[cellIndex];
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
        ref var cell = ref _table[cellIndex];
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

    private Entry[] TakeList(int length)
    {
        int sizeClass = BitOperations.Log2((uint)(length / SmallestList));
        _listsInUse[sizeClass]++;
        var spares = _spareLists[sizeClass];
        if (spares.Count > 0) return spares.Pop();
        // Out of spares: make a stock in proportion to the grid (an eighth as many lists as there are cells) and to the
        // lists of this size in use, so that their number wandering up now and then takes from it instead of
        // allocating in that frame.
        int stock = Math.Max(8, Math.Max(_liveCells / 8, _listsInUse[sizeClass] / 2));
        for (int i = 1; i < stock; i++) spares.Push(new Entry[length]);
        return new Entry[length];
    }

    // Cleared first: a spare list must not keep colliders alive.
    private void GiveBack(Entry[] list, int used)
    {
        Array.Clear(list, 0, used);
        int sizeClass = BitOperations.Log2((uint)(list.Length / SmallestList));
        _listsInUse[sizeClass]--;
        _spareLists[sizeClass].Push(list);
    }

    // --- searches ---

    /// <summary>Adds each collider whose listed box overlaps <paramref name="box"/> and passes the filter, once.</summary>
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
        for (int i = 0; i < _table.Length; i++)
        {
            if (_table[i].Key == EmptyKey) continue;
            Decode(_table[i].Key, out int x, out int y, out int z);
            if (range.Contains(x, y, z)) CollectFromCell(i, x, y, z, box, range, filter, into);
        }
    }

    // A collider listed in several cells of the search is handed on from the first of them: the lowest cell that both
    // its own cells and the searched ones have.
    private void CollectFromCell(int cellIndex, int x, int y, int z, in JBoundingBox box, in GridCellRange range, in Filter filter,
        List<Collider> into)
    {
        ref var cell = ref _table[cellIndex];
        var entries = cell.Entries;
        for (int i = 0; i < cell.Count; i++)
        {
            ref var entry = ref entries[i];
            if (!filter.Passes(entry) || JBoundingBox.Disjoint(entry.Box, box)) continue;
            int lowX = Math.Max(Coordinate(entry.Box.Min.X - _pad), range.MinX);
            int lowY = Math.Max(Layer(entry.Box.Min.Y - _pad), range.MinY);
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
        int y = Math.Clamp(Layer(first.Y), _bounds.MinY, _bounds.MaxY);
        int z = Math.Clamp(Coordinate(first.Z), _bounds.MinZ, _bounds.MaxZ);
        var walk = new CellWalk(x, y, z,
            new AxisWalk(origin.X, direction.X, x, ColumnOffset, _cellSize),
            new AxisWalk(origin.Y, direction.Y, y, LayerOffset, _cellSize),
            new AxisWalk(origin.Z, direction.Z, z, ColumnOffset, _cellSize));
        // In a big world each cell is a wait on memory, and the cells a ray will cross are known: ask for the table
        // slot two cells ahead and the list of the next one while this one is read.
        var ahead = walk.Advanced();
        var further = ahead.Advanced();
        PrefetchSlot(ahead);
        int slot = Find(Key(x, y, z));
        int aheadSlot = -2;
        while (true)
        {
            PrefetchSlot(further);
            if (aheadSlot == -2 && _bounds.Contains(ahead.X, ahead.Y, ahead.Z))
            {
                aheadSlot = Find(Key(ahead.X, ahead.Y, ahead.Z));
                if (aheadSlot >= 0) CacheHint.Prefetch(_table[aheadSlot].Entries);
            }
            float exit = walk.Exit;
            if (slot >= 0)
            {
                ref var cell = ref _table[slot];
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
            walk = ahead;
            ahead = further;
            further = further.Advanced();
            if (!_bounds.Contains(walk.X, walk.Y, walk.Z)) return;
            slot = aheadSlot >= -1 ? aheadSlot : Find(Key(walk.X, walk.Y, walk.Z));
            aheadSlot = -2;
        }
    }

    private unsafe void PrefetchSlot(in CellWalk cell)
    {
        if (_bounds.Contains(cell.X, cell.Y, cell.Z)) CacheHint.Prefetch(ref _table[Slot(Key(cell.X, cell.Y, cell.Z))]);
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
                        ref var cell = ref _table[cellIndex];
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

    // Where the cells start along each axis, in cells. Ground-level scenery sits around y = 0: the layers are offset by
    // half a cell so that a boundary between them does not run through it. Layouts put things at round coordinates
    // (every 2, 4 or 10 units): across the ground the boundaries sit at an odd fraction of a cell, so that a small
    // collider at a round place is listed in one cell, not two or four.
    private const float ColumnOffset = 0.37f;
    private const float LayerOffset = 0.5f;

    private int Coordinate(float value) => (int)MathF.Floor(value * _inverseCellSize + ColumnOffset);

    private int Layer(float y) => (int)MathF.Floor(y * _inverseCellSize + LayerOffset);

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
        float lx = box.Min.X * _inverseCellSize + ColumnOffset, ly = box.Min.Y * _inverseCellSize + LayerOffset, lz = box.Min.Z * _inverseCellSize + ColumnOffset;
        float hx = box.Max.X * _inverseCellSize + ColumnOffset, hy = box.Max.Y * _inverseCellSize + LayerOffset, hz = box.Max.Z * _inverseCellSize + ColumnOffset;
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

    private static Cell[] NewTable(int size)
    {
        var table = new Cell[size];
        for (int i = 0; i < table.Length; i++) table[i].Key = EmptyKey;
        return table;
    }

    /// <summary>The table slot of a live cell, or -1. Slots move when cells are freed or the table grows.</summary>
    private int Find(long key)
    {
        int mask = _table.Length - 1;
        for (int slot = Slot(key); ; slot = (slot + 1) & mask)
        {
            long found = _table[slot].Key;
            if (found == key) return slot;
            if (found == EmptyKey) return -1;
        }
    }

    private int CellFor(int x, int y, int z)
    {
        long key = Key(x, y, z);
        int existing = Find(key);
        if (existing >= 0) return existing;
        if ((_liveCells + 1) * 2 > _table.Length) GrowTable();
        int mask = _table.Length - 1;
        int slot = Slot(key);
        while (_table[slot].Key != EmptyKey) slot = (slot + 1) & mask;
        _table[slot] = new Cell { Key = key, Entries = TakeList(SmallestList) };
        if (_liveCells++ == 0) _bounds = new GridCellRange(x, y, z, x, y, z);
        else _bounds = new GridCellRange(Math.Min(_bounds.MinX, x), Math.Min(_bounds.MinY, y), Math.Min(_bounds.MinZ, z),
            Math.Max(_bounds.MaxX, x), Math.Max(_bounds.MaxY, y), Math.Max(_bounds.MaxZ, z));
        return slot;
    }

    // An empty cell gives its slot back (keeping its list for the next new cell), so a world that moves on does not
    // leave a trail of empty cells behind it.
    private void FreeCell(int slot)
    {
        GiveBack(_table[slot].Entries, 0);
        int mask = _table.Length - 1;
        // Linear probing: pull later cells of the run back over the hole so every key stays reachable from its slot.
        int hole = slot;
        for (int next = (hole + 1) & mask; _table[next].Key != EmptyKey; next = (next + 1) & mask)
        {
            int home = Slot(_table[next].Key);
            bool movable = hole <= next ? home <= hole || home > next : home <= hole && home > next;
            if (!movable) continue;
            _table[hole] = _table[next];
            hole = next;
        }
        _table[hole] = new Cell { Key = EmptyKey };
        _liveCells--;
        if (++_emptiedSinceBounds > _liveCells + 64) RecomputeBounds();
    }

    private void RecomputeBounds()
    {
        _emptiedSinceBounds = 0;
        bool any = false;
        var bounds = default(GridCellRange);
        for (int i = 0; i < _table.Length; i++)
        {
            if (_table[i].Key == EmptyKey) continue;
            Decode(_table[i].Key, out int x, out int y, out int z);
            bounds = !any ? new GridCellRange(x, y, z, x, y, z)
                : new GridCellRange(Math.Min(bounds.MinX, x), Math.Min(bounds.MinY, y), Math.Min(bounds.MinZ, z),
                    Math.Max(bounds.MaxX, x), Math.Max(bounds.MaxY, y), Math.Max(bounds.MaxZ, z));
            any = true;
        }
        _bounds = bounds;
    }

    private void GrowTable()
    {
        var old = _table;
        _table = NewTable(old.Length * 2);
        _shift--;
        int mask = _table.Length - 1;
        foreach (var cell in old)
        {
            if (cell.Key == EmptyKey) continue;
            int slot = Slot(cell.Key);
            while (_table[slot].Key != EmptyKey) slot = (slot + 1) & mask;
            _table[slot] = cell;
        }
    }

    // --- ray arithmetic ---

    // The world box of the live cells, grown by a moving box's half size.
    private JBoundingBox BoundsBox(in JVector grow) => new(
        new JVector(_bounds.MinX - ColumnOffset, _bounds.MinY - LayerOffset, _bounds.MinZ - ColumnOffset) * _cellSize - grow,
        new JVector(_bounds.MaxX + 1 - ColumnOffset, _bounds.MaxY + 1 - LayerOffset, _bounds.MaxZ + 1 - ColumnOffset) * _cellSize + grow);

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

    /// <summary>A ray's place in its walk from cell to cell: the cell and where it crosses into the next along each axis.</summary>
    private readonly record struct CellWalk(int X, int Y, int Z, AxisWalk AlongX, AxisWalk AlongY, AxisWalk AlongZ)
    {
        /// <summary>Where the ray leaves the cell.</summary>
        public float Exit => MathF.Min(AlongX.Next, MathF.Min(AlongY.Next, AlongZ.Next));

        public CellWalk Advanced()
        {
            if (AlongX.Next <= AlongY.Next && AlongX.Next <= AlongZ.Next) return this with { X = X + AlongX.Step, AlongX = AlongX.Advanced() };
            if (AlongY.Next <= AlongZ.Next) return this with { Y = Y + AlongY.Step, AlongY = AlongY.Advanced() };
            return this with { Z = Z + AlongZ.Step, AlongZ = AlongZ.Advanced() };
        }
    }

    /// <summary>One axis of a ray's walk from cell to cell: the distance at which it crosses into the next cell.</summary>
    private readonly record struct AxisWalk
    {
        private readonly float _delta;

        /// <param name="offset">Where the axis's cells start, in cells.</param>
        public AxisWalk(float origin, float direction, int cell, float offset, float cellSize)
        {
            if (direction == 0f)
            {
                Step = 0;
                _delta = float.PositiveInfinity;
                Next = float.PositiveInfinity;
                return;
            }
            Step = direction > 0f ? 1 : -1;
            _delta = cellSize / MathF.Abs(direction);
            float boundary = (cell + (direction > 0f ? 1 : 0) - offset) * cellSize;
            Next = (boundary - origin) / direction;
        }

        public int Step { get; }

        /// <summary>The distance at which the ray crosses into the next cell along this axis.</summary>
        public float Next { get; private init; }

        public AxisWalk Advanced() => this with { Next = Next + _delta };
    }
}

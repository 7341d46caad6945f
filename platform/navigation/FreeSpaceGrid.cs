using System.Numerics;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// The free space of one box of the world as a lattice of cubic cells, each knowing how far its centre lies from the
/// centre of the nearest cell that a collider touches. Built once from the physics world: colliders that move, come
/// or go afterwards are not seen until the grid is built again.
/// </summary>
/// <remarks>
/// The cells fit inside the box (a strip thinner than one cell may be left along its faces). Colliders up to
/// <c>margin</c> outside the box still count, so cells near a face know about an obstacle just beyond it.
/// </remarks>
public sealed class FreeSpaceGrid
{
    /// <summary>Larger lattices are refused: their search arrays alone would take gigabytes.</summary>
    public const long MaximumCells = 32_000_000;

    /// <summary>Squared clearance (in cells) recorded for cells with no obstacle anywhere in reach.</summary>
    public const ushort UnboundedClearance = ushort.MaxValue;

    private readonly ushort[] _squaredClearance;

    private FreeSpaceGrid(Bounds box, Vector3 origin, float cellSize, int countX, int countY, int countZ, ushort[] squaredClearance)
    {
        Box = box;
        Origin = origin;
        CellSize = cellSize;
        CountX = countX;
        CountY = countY;
        CountZ = countZ;
        _squaredClearance = squaredClearance;
    }

    /// <summary>The box the grid was built for.</summary>
    public Bounds Box { get; }

    /// <summary>The low corner of cell 0.</summary>
    public Vector3 Origin { get; }

    public float CellSize { get; }
    public int CountX { get; }
    public int CountY { get; }
    public int CountZ { get; }
    public int CellCount => _squaredClearance.Length;

    /// <summary>How many colliders the build met.</summary>
    public int ObstacleCount { get; private init; }

    /// <summary>
    /// Builds the grid of <paramref name="box"/> with cubes of <paramref name="cellSize"/>, from the colliders on
    /// <paramref name="layerMask"/> (triggers left out) within <paramref name="margin"/> of the box.
    /// </summary>
    public static FreeSpaceGrid Build(PhysicsWorld physics, Bounds box, float cellSize, float margin,
        int layerMask = LayerMask.DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(physics);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells need a finite size above 0.");
        var size = box.Size;
        if (!(size.X >= 0f && size.Y >= 0f && size.Z >= 0f) || !float.IsFinite(size.X + size.Y + size.Z))
            throw new ArgumentOutOfRangeException(nameof(box), size, "A free-space box needs a finite size of 0 or more.");
        int countX = CellsAlong(size.X, cellSize), countY = CellsAlong(size.Y, cellSize), countZ = CellsAlong(size.Z, cellSize);
        int rim = (int)MathF.Ceiling(MathF.Max(0f, margin) / cellSize);
        long outerCells = (long)(countX + 2 * rim) * (countY + 2 * rim) * (countZ + 2 * rim);
        if (outerCells > MaximumCells)
            throw new ArgumentException($"A free-space box of {size} with cells of {cellSize} would need {outerCells:N0} cells " +
                                        $"(at most {MaximumCells:N0}); use larger cells or a smaller box.", nameof(cellSize));

        var origin = box.Center - new Vector3(countX, countY, countZ) * (cellSize * 0.5f);
        int outerX = countX + 2 * rim, outerY = countY + 2 * rim, outerZ = countZ + 2 * rim;
        var occupied = new bool[outerCells];
        int met = physics.MarkOccupiedCells(origin - new Vector3(rim * cellSize), cellSize, outerX, outerY, outerZ, occupied, layerMask);
        var squared = SquaredDistanceField.Compute(occupied, outerX, outerY, outerZ);


        var clearance = new ushort[countX * countY * countZ];
        for (int z = 0; z < countZ; z++)
        for (int y = 0; y < countY; y++)
        {
            int from = rim + outerX * (y + rim + outerY * (z + rim));
            int to = countX * (y + countY * z);
            for (int x = 0; x < countX; x++)
            {
                float d = squared[from + x];
                clearance[to + x] = d >= UnboundedClearance ? UnboundedClearance : (ushort)MathF.Round(d);
            }
        }
        return new FreeSpaceGrid(box, origin, cellSize, countX, countY, countZ, clearance) { ObstacleCount = met };
    }

    private static int CellsAlong(float length, float cellSize) => Math.Max(1, (int)MathF.Floor(length / cellSize + 1e-4f));

    public int IndexOf(int x, int y, int z) => x + CountX * (y + CountY * z);

    public (int X, int Y, int Z) CoordinatesOf(int index)
    {
        int x = index % CountX;
        int rest = index / CountX;
        return (x, rest % CountY, rest / CountY);
    }

    public Vector3 CenterOf(int index)
    {
        var (x, y, z) = CoordinatesOf(index);
        return Origin + new Vector3(x + 0.5f, y + 0.5f, z + 0.5f) * CellSize;
    }

    /// <summary>The cell holding <paramref name="point"/>, when the point lies within the cells.</summary>
    public bool TryGetCell(Vector3 point, out int index)
    {
        var local = (point - Origin) / CellSize;
        index = -1;
        if (!(local.X >= 0f && local.Y >= 0f && local.Z >= 0f)) return false;
        int x = (int)local.X, y = (int)local.Y, z = (int)local.Z;
        if (x >= CountX || y >= CountY || z >= CountZ) return false;
        index = IndexOf(x, y, z);
        return true;
    }

    /// <summary>
    /// The cell whose centre is nearest to <paramref name="point"/>, when that centre lies within
    /// <paramref name="maxDistance"/> of it: how a neighbouring box's cell finds this grid across the thin strip that
    /// the lattice may leave along the box's faces.
    /// </summary>
    public bool TryGetNearestCell(Vector3 point, float maxDistance, out int index)
    {
        var local = (point - Origin) / CellSize;
        int x = Math.Clamp((int)MathF.Floor(local.X), 0, CountX - 1);
        int y = Math.Clamp((int)MathF.Floor(local.Y), 0, CountY - 1);
        int z = Math.Clamp((int)MathF.Floor(local.Z), 0, CountZ - 1);
        index = IndexOf(x, y, z);
        if (Vector3.DistanceSquared(CenterOf(index), point) <= maxDistance * maxDistance) return true;
        index = -1;
        return false;
    }

    /// <summary>The squared distance, in cells, from the cell's centre to the centre of the nearest touched cell.</summary>
    public int SquaredClearanceOf(int index) => _squaredClearance[index];

    /// <summary>
    /// The smallest squared clearance (in cells) that keeps a body reaching <paramref name="reach"/> from its centre
    /// clear of every obstacle anywhere on a straight step to a neighbouring open cell: a touched cell may hold its
    /// obstacle anywhere up to half a diagonal from its centre, and a point of the step lies up to half a diagonal
    /// from the nearer of its two cells.
    /// </summary>
    public int OpenThreshold(float reach)
    {
        double cells = Math.Max(0.0, reach) / CellSize + Math.Sqrt(3.0);
        return (int)Math.Min(UnboundedClearance, Math.Ceiling(cells * cells));
    }
}

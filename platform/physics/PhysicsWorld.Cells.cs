using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Marks the cells of a lattice of cubes that a collider overlaps; one that only meets a cell's face does not mark
    /// it, so a box lined up with the cells marks exactly the cells it fills. The lattice starts at
    /// <paramref name="origin"/> (the low corner of cell 0) and cell (x, y, z) is
    /// <c>occupied[x + countX * (y + countY * z)]</c>; cells already marked stay marked. Returns how many colliders
    /// were met.
    /// </summary>
    public int MarkOccupiedCells(Vector3 origin, float cellSize, int countX, int countY, int countZ, bool[] occupied,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Ignore)
    {
        ArgumentNullException.ThrowIfNull(occupied);
        if (!(cellSize > 0f) || !float.IsFinite(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "Cells need a finite size above 0.");
        if (countX < 1 || countY < 1 || countZ < 1 || (long)countX * countY * countZ > occupied.Length)
            throw new ArgumentException($"A lattice of {countX}x{countY}x{countZ} cells needs an array that long.", nameof(occupied));

        var settings = BeginQuery(layerMask, triggers);
        var far = origin + new Vector3(countX, countY, countZ) * cellSize;
        var lattice = new JBoundingBox(origin.ToJ(), far.ToJ());
        _candidates.Clear();
        CollectCandidates(lattice, settings, _candidates);
        int met = 0;
        var half = new Vector3(cellSize * 0.5f);
        var cell = SupportPrimitives.CreateBox(half.ToJ());
        foreach (var collider in _candidates)
        {
            var box = collider.WorldBox;
            met++;
            var low = (box.Min.ToNumerics() - origin) / cellSize;
            var high = (box.Max.ToNumerics() - origin) / cellSize;
            var (x0, x1) = CellRange(low.X, high.X, countX);
            var (y0, y1) = CellRange(low.Y, high.Y, countY);
            var (z0, z1) = CellRange(low.Z, high.Z, countZ);
            // An unturned box fills its own world box, so every cell that box reaches is touched.
            bool fillsItsBox = collider is BoxCollider boxCollider && IsUnturned(boxCollider.Orientation);
            for (int z = z0; z <= z1; z++)
            for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                int index = x + countX * (y + countY * z);
                if (occupied[index]) continue;
                if (!fillsItsBox)
                {
                    var center = origin + (new Vector3(x, y, z) + new Vector3(0.5f)) * cellSize;
                    bool overlaps = collider.OverlapsCell(center, half.X)
                                    ?? collider.OverlapsConvex(cell, JQuaternion.Identity, center.ToJ(),
                                        new JBoundingBox((center - half).ToJ(), (center + half).ToJ()));
                    if (!overlaps) continue;
                }
                occupied[index] = true;
            }
        }
        _candidates.Clear();
        return met;
    }

    // The cells whose inside a span (in cells) reaches into; a span of no thickness on a cell face still marks one.
    private static (int First, int Last) CellRange(float low, float high, int count)
    {
        int first = Math.Max(0, (int)MathF.Floor(low));
        int last = Math.Min(count - 1, Math.Max(first, (int)MathF.Ceiling(high) - 1));
        return (first, last);
    }

    private static bool IsUnturned(in JQuaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;
}

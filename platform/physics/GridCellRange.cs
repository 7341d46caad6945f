namespace Platform.Physics;

/// <summary>The cells a box covers in a <see cref="ColliderGrid"/>: whole cell coordinates, both ends included.</summary>
internal readonly record struct GridCellRange(int MinX, int MinY, int MinZ, int MaxX, int MaxY, int MaxZ)
{
    public bool Contains(int x, int y, int z) =>
        x >= MinX && x <= MaxX && y >= MinY && y <= MaxY && z >= MinZ && z <= MaxZ;

    public long Volume => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public GridCellRange Intersect(in GridCellRange other) => new(
        Math.Max(MinX, other.MinX), Math.Max(MinY, other.MinY), Math.Max(MinZ, other.MinZ),
        Math.Min(MaxX, other.MaxX), Math.Min(MaxY, other.MaxY), Math.Min(MaxZ, other.MaxZ));

    public bool IsEmpty => MinX > MaxX || MinY > MaxY || MinZ > MaxZ;
}

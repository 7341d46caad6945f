using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// A uniform grid over the ground plane, rebuilt each frame from the agents' positions (a counting sort into cells), so
/// that finding an agent's neighbours reads a few cells instead of every agent. Buffers grow with the agent count and
/// are then kept.
/// </summary>
internal sealed class AvoidanceGrid
{
    private int[] _cellStart = new int[64];
    private int[] _cellFill = new int[64];
    private int[] _members = new int[64];
    private float _minX, _minZ, _cellSize = 1;
    private int _columns, _rows;

    /// <summary>Sorts <paramref name="points"/> into cells of at least <paramref name="cellSize"/>.</summary>
    public void Build(ReadOnlySpan<Vector2> points, float cellSize)
    {
        int count = points.Length;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var p = points[i];
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y);
        }
        if (count == 0) { minX = minZ = maxX = maxZ = 0; }
        // Agents scattered far apart would need a huge sparse grid: widen the cells to keep about four per agent.
        cellSize = MathF.Max(cellSize, 1e-3f);
        float cells = (maxX - minX) / cellSize * ((maxZ - minZ) / cellSize);
        int cellLimit = 4 * count + 16;
        if (cells > cellLimit) cellSize *= MathF.Sqrt(cells / cellLimit);
        _cellSize = cellSize;
        _minX = minX;
        _minZ = minZ;
        _columns = (int)((maxX - minX) / cellSize) + 1;
        _rows = (int)((maxZ - minZ) / cellSize) + 1;
        int cellCount = _columns * _rows;
        if (_cellStart.Length < cellCount + 1)
        {
            _cellStart = new int[Math.Max(cellCount + 1, _cellStart.Length * 2)];
            _cellFill = new int[_cellStart.Length];
        }
        if (_members.Length < count) _members = new int[Math.Max(count, _members.Length * 2)];

        Array.Clear(_cellStart, 0, cellCount + 1);
        for (int i = 0; i < count; i++) _cellStart[CellOf(points[i]) + 1]++;
        for (int c = 0; c < cellCount; c++) _cellStart[c + 1] += _cellStart[c];
        Array.Copy(_cellStart, _cellFill, cellCount);
        // In index order within each cell, so that neighbour lists (and the whole run) never depend on anything else.
        for (int i = 0; i < count; i++) _members[_cellFill[CellOf(points[i])]++] = i;
    }

    /// <summary>
    /// The nearest others of point <paramref name="self"/> within <paramref name="range"/>, nearest first (ties by
    /// index), at most as many as <paramref name="found"/> holds; returns how many.
    /// </summary>
    public int Nearest(ReadOnlySpan<Vector2> points, int self, float range, Span<int> found, Span<float> distancesSquared)
    {
        var centre = points[self];
        float rangeSquared = range * range;
        int minColumn = Column(centre.X - range), maxColumn = Column(centre.X + range);
        int minRow = Row(centre.Y - range), maxRow = Row(centre.Y + range);
        int kept = 0, room = found.Length;
        for (int row = minRow; row <= maxRow; row++)
        {
            for (int column = minColumn; column <= maxColumn; column++)
            {
                int cell = row * _columns + column;
                for (int m = _cellStart[cell], end = _cellStart[cell + 1]; m < end; m++)
                {
                    int other = _members[m];
                    if (other == self) continue;
                    float d = Vector2.DistanceSquared(centre, points[other]);
                    if (d >= rangeSquared) continue;
                    if (kept == room && !Closer(d, other, distancesSquared[kept - 1], found[kept - 1])) continue;
                    // Insertion into the short sorted list.
                    int at = kept < room ? kept++ : kept - 1;
                    while (at > 0 && Closer(d, other, distancesSquared[at - 1], found[at - 1]))
                    {
                        found[at] = found[at - 1];
                        distancesSquared[at] = distancesSquared[at - 1];
                        at--;
                    }
                    found[at] = other;
                    distancesSquared[at] = d;
                }
            }
        }
        return kept;
    }

    private static bool Closer(float d, int index, float otherD, int otherIndex) => d < otherD || (d == otherD && index < otherIndex);

    private int CellOf(Vector2 p) => Row(p.Y) * _columns + Column(p.X);
    private int Column(float x) => Math.Clamp((int)((x - _minX) / _cellSize), 0, _columns - 1);
    private int Row(float z) => Math.Clamp((int)((z - _minZ) / _cellSize), 0, _rows - 1);
}

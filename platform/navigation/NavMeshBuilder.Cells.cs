/*
 * Flattens the span lists of the voxel grid into parallel floor arrays, links floors an agent can
 * step between, and takes away those too near a blocked side. BuildCompact must run first, as it
 * sizes and fills the arrays; ClassifyNeighbours then sets links, open sides and the first
 * blocking cells, which Erode spreads along the links. Erode clears _walkable but leaves
 * _neighbour as it was, so later readers should go through Neighbour, which checks both.
 */
namespace Platform.Navigation;

public sealed partial class NavMeshBuilder
{
    /// <summary>
    /// Direction 0 is +X, 1 is +Z, 2 is -X and 3 is -Z. Erode uses these numbers as literals, so
    /// the order cannot change alone.
    /// </summary>
    private static ReadOnlySpan<int> DirX => new[] { 1, 0, -1, 0 };
    private static ReadOnlySpan<int> DirZ => new[] { 0, 1, 0, -1 };

    // Floors: the top of every solid span, indexed by column.
    private int _floorCount;
    /// <summary>
    /// Column c owns the floors from _columnStart[c] up to, not including, _columnStart[c + 1],
    /// hence one entry more than there are columns.
    /// </summary>
    private int[] _columnStart = Array.Empty<int>();
    private int[] _floorY = Array.Empty<int>(), _floorBottom = Array.Empty<int>(), _floorCeiling = Array.Empty<int>();
    private int[] _floorColumn = Array.Empty<int>();
    private float[] _floorSurface = Array.Empty<float>();
    private byte[] _floorArea = Array.Empty<byte>();
    private bool[] _walkable = Array.Empty<bool>();
    private int[] _neighbour = Array.Empty<int>();  // 4 per floor, walkable neighbour floors or NoSpan
    private byte[] _openMask = Array.Empty<byte>(); // directions where the ground ends in the open
    /// <summary>
    /// Column of the nearest blocking cell known so far and its squared distance in cells. When
    /// _siteX is int.MinValue none is known and _siteZ means nothing.
    /// </summary>
    private int[] _siteX = Array.Empty<int>(), _siteZ = Array.Empty<int>(), _siteDistance = Array.Empty<int>();

    private void BuildCompact(NavMeshBuildSettings settings)
    {
        int columns = _width * _depth;
        int count = 0;
        for (int c = 0; c < columns; c++)
            for (int s = _columnHead[c]; s != NoSpan; s = _spans[s].Next) count++;
        _floorCount = count;
        EnsureLength(ref _columnStart, columns + 1);
        EnsureLength(ref _floorY, count);
        EnsureLength(ref _floorBottom, count);
        EnsureLength(ref _floorCeiling, count);
        EnsureLength(ref _floorColumn, count);
        EnsureLength(ref _floorSurface, count);
        EnsureLength(ref _floorArea, count);
        EnsureLength(ref _walkable, count);
        EnsureLength(ref _neighbour, count * 4);
        EnsureLength(ref _openMask, count);
        EnsureLength(ref _siteX, count);
        EnsureLength(ref _siteZ, count);
        EnsureLength(ref _siteDistance, count);

        int heightUnits = HeightUnits(settings);
        int index = 0;
        for (int c = 0; c < columns; c++)
        {
            _columnStart[c] = index;
            for (int s = _columnHead[c]; s != NoSpan; s = _spans[s].Next)
            {
                ref var span = ref _spans[s];
                // The list must run from bottom to top, because the next span's underside is this
                // floor's ceiling. The last span gets a huge ceiling instead.
                int ceiling = span.Next == NoSpan ? int.MaxValue / 2 : _spans[span.Next].Min;
                _floorY[index] = span.Max;
                _floorSurface[index] = span.Surface;
                _floorBottom[index] = span.Min;
                _floorCeiling[index] = ceiling;
                _floorColumn[index] = c;
                _floorArea[index] = span.Area;
                // With heightUnits 40, a floor at 10 passes under a ceiling at 50 but not at 49.
                // Floors that fail stay in the arrays and can still block neighbours.
                _walkable[index] = span.Area != NotWalkable && span.Area != Obstacle && ceiling - span.Max >= heightUnits;
                index++;
            }
        }
        _columnStart[columns] = index;
    }

    private static void EnsureLength<T>(ref T[] array, int length)
    {
        // Growing drops the old contents and nothing shrinks, so an array can hold leftovers past
        // _floorCount; loops must stop there.
        if (array.Length < length) array = new T[Math.Max(length, array.Length + array.Length / 2)];
    }

    /// <summary>Joins each walkable floor to its neighbours and marks which sides are blocked (erosion seeds) or open.</summary>
    private void ClassifyNeighbours(NavMeshBuildSettings settings)
    {
        int climb = ClimbUnits(settings);
        int height = HeightUnits(settings);
        for (int f = 0; f < _floorCount; f++)
        {
            _siteX[f] = int.MinValue;
            _siteDistance[f] = int.MaxValue;
            _openMask[f] = 0;
            for (int d = 0; d < 4; d++) _neighbour[f * 4 + d] = NoSpan;
            if (!_walkable[f]) continue;
            int column = _floorColumn[f];
            int x = column % _width, z = column / _width;
            int y = _floorY[f];
            for (int d = 0; d < 4; d++)
            {
                int nx = x + DirX[d], nz = z + DirZ[d];
                if ((uint)nx >= (uint)_width || (uint)nz >= (uint)_depth)
                {
                    _openMask[f] |= (byte)(1 << d);
                    continue;
                }
                int neighbourColumn = nz * _width + nx;
                int best = NoSpan, bestDifference = int.MaxValue;
                bool wall = false;
                for (int n = _columnStart[neighbourColumn], end = _columnStart[neighbourColumn + 1]; n < end; n++)
                {
                    int ny = _floorY[n];
                    // A wall starts below the agent's head and rises higher than it can climb.
                    // From y = 10 with height 40 and climb 8, a span from 0 to 30 is a wall, while
                    // one starting at 60 is overhead.
                    if (_floorBottom[n] < y + height && ny > y + climb) wall = true;
                    int difference = Math.Abs(ny - y);
                    if (difference <= climb && difference < bestDifference) { best = n; bestDifference = difference; }
                }
                bool blocked;
                if (best != NoSpan)
                {
                    // Both floors must share enough room: floors at 10 and 16 under ceilings at 55
                    // and 60 leave 55 - 16 = 39, too low for a height of 40.
                    int clearance = Math.Min(_floorCeiling[f], _floorCeiling[best]) - Math.Max(y, _floorY[best]);
                    if (_walkable[best] && clearance >= height)
                    {
                        _neighbour[f * 4 + d] = best;
                        continue;
                    }
                    // A floor within climbing height that cannot be entered blocks even without a
                    // wall. If there is no such floor, a wall decides, and a plain drop counts as
                    // open.
                    blocked = true;
                }
                else blocked = wall;
                if (blocked)
                {
                    _siteX[f] = nx;
                    _siteZ[f] = nz;
                    _siteDistance[f] = 0;
                }
                else _openMask[f] |= (byte)(1 << d);
            }
        }
    }

    /// <summary>Removes floors nearer than the agent radius to a blocked neighbour, measured from the cell's
    /// nearest edge to the blocking cell, so every corner of what remains keeps the radius.</summary>
    private void Erode(NavMeshBuildSettings settings)
    {
        if (settings.AgentRadius <= 0) return;
        // Two sweeps of a vector distance transform: every floor learns the nearest blocking cell its neighbours know.
        for (int z = 0; z < _depth; z++)
            for (int x = 0; x < _width; x++)
            {
                int column = z * _width + x;
                for (int f = _columnStart[column], end = _columnStart[column + 1]; f < end; f++)
                {
                    if (!_walkable[f]) continue;
                    // Rising x and z mean west and south were already visited in this sweep.
                    // Diagonals have no link of their own, so they are reached over two; the
                    // second sweep mirrors this.
                    int west = _neighbour[f * 4 + 2], south = _neighbour[f * 4 + 3];
                    Adopt(f, x, z, west);
                    Adopt(f, x, z, south);
                    if (west != NoSpan) Adopt(f, x, z, _neighbour[west * 4 + 3]);
                    else if (south != NoSpan) Adopt(f, x, z, _neighbour[south * 4 + 2]);
                    if (south != NoSpan) Adopt(f, x, z, _neighbour[south * 4 + 0]);
                }
            }
        for (int z = _depth - 1; z >= 0; z--)
            for (int x = _width - 1; x >= 0; x--)
            {
                int column = z * _width + x;
                for (int f = _columnStart[column], end = _columnStart[column + 1]; f < end; f++)
                {
                    if (!_walkable[f]) continue;
                    int east = _neighbour[f * 4 + 0], north = _neighbour[f * 4 + 1];
                    Adopt(f, x, z, east);
                    Adopt(f, x, z, north);
                    if (east != NoSpan) Adopt(f, x, z, _neighbour[east * 4 + 1]);
                    else if (north != NoSpan) Adopt(f, x, z, _neighbour[north * 4 + 0]);
                    if (north != NoSpan) Adopt(f, x, z, _neighbour[north * 4 + 2]);
                }
            }
        float radiusInCells = settings.AgentRadius / _cellSize;
        // Radius 0.5 with cells of 0.25 gives 4 - 0.0001: gaps of 0 and 1 cells are removed, a gap
        // of 2 (squared 4) stays. The margin spares floors at exactly the radius.
        float limit = radiusInCells * radiusInCells - 1e-4f;
        for (int f = 0; f < _floorCount; f++)
            if (_walkable[f] && _siteDistance[f] < limit) _walkable[f] = false;
    }

    private void Adopt(int floor, int x, int z, int from)
    {
        if (from == NoSpan || _siteX[from] == int.MinValue) return;
        int sx = _siteX[from], sz = _siteZ[from];
        // Measured afresh from the site, not summed along links. One less per axis gives the gap
        // between cell edges: 3 columns and 1 row away becomes 2 and 0, squared 4.
        int gx = Math.Max(0, Math.Abs(x - sx) - 1), gz = Math.Max(0, Math.Abs(z - sz) - 1);
        int distance = gx * gx + gz * gz;
        if (distance < _siteDistance[floor])
        {
            _siteDistance[floor] = distance;
            _siteX[floor] = sx;
            _siteZ[floor] = sz;
        }
    }

    private float FloorHeight(int floor) => _floorSurface[floor];
    /// <summary>
    /// Erosion does not rewrite links, so one that leads to a removed floor is turned into NoSpan
    /// here.
    /// </summary>
    private int Neighbour(int floor, int direction)
    {
        int n = _neighbour[floor * 4 + direction];
        return n != NoSpan && _walkable[n] ? n : NoSpan;
    }
}

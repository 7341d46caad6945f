using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Navigation;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal is out of reach; the path ends at the reachable point nearest to it.</summary>
    Partial,
    /// <summary>No path: the start is not on the mesh (or nothing was computed yet).</summary>
    Invalid,
}

/// <summary>
/// A computed path: its status, its corners (start first, string-pulled) and the rectangles it crosses.
/// Reuse one instance for repeated queries; its buffers grow once and are then kept. They start with room for a path
/// across a level block (128 rectangles, 32 corners), so a crowd walking paths of ordinary length never grows them: at
/// the smaller start of 64 and 16, a crowd of 32,000 was still growing some agent's buffers in most frames minutes on.
/// </summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[32];
    private int[] _cornerLinks = new int[32];
    private int _cornerCount;
    internal int[] Corridor = new int[128];
    internal int[] CorridorLinks = new int[128]; // the link from the previous rectangle into each one
    internal int CorridorCount;
    internal int MeshVersion = -1;
    internal int LinkEpoch = -1; // off-mesh links are re-joined under new link codes when any of them changes

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _cornerCount);
    public int CornerCount => _cornerCount;

    /// <summary>The path's end: the goal when complete, the nearest reachable point when partial.</summary>
    public Vector3 EndPosition => _cornerCount > 0 ? _corners[_cornerCount - 1] : default;

    /// <summary>Copies as many corners as fit into <paramref name="buffer"/> and returns how many it copied.</summary>
    public int GetCorners(Vector3[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int count = Math.Min(buffer.Length, _cornerCount);
        Array.Copy(_corners, buffer, count);
        return count;
    }

    /// <summary>Id of the off-mesh link that starts at corner <paramref name="index"/>, or -1.</summary>
    internal int OffMeshLinkAt(int index) => _cornerLinks[index];

    internal void ClearCorners() => _cornerCount = 0;

    public void Clear()
    {
        _cornerCount = 0;
        CorridorCount = 0;
        Status = NavMeshPathStatus.Invalid;
        MeshVersion = -1;
        LinkEpoch = -1;
    }

    /// <summary>Length along the corners from corner <paramref name="fromIndex"/> on.</summary>
    public float Length(int fromIndex = 0)
    {
        float total = 0;
        for (int i = Math.Max(fromIndex, 0) + 1; i < _cornerCount; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
        return total;
    }

    internal void AddCorner(Vector3 point, int offMeshLink)
    {
        if (_cornerCount > 0 && offMeshLink < 0 && _cornerLinks[_cornerCount - 1] < 0 &&
            Vector3.DistanceSquared(_corners[_cornerCount - 1], point) < 1e-8f) return;
        AddCornerRaw(point, offMeshLink);
    }

    internal void SetLastCorner(Vector3 point) => _corners[_cornerCount - 1] = point;
    internal void SetLastCornerLink(int offMeshLink) => _cornerLinks[_cornerCount - 1] = offMeshLink;

    internal void EnsureCorridor(int length)
    {
        if (Corridor.Length < length)
        {
            Array.Resize(ref Corridor, Math.Max(length, Corridor.Length * 2));
            Array.Resize(ref CorridorLinks, Corridor.Length);
        }
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Clear();
        for (int i = 0; i < other._cornerCount; i++) AddCornerRaw(other._corners[i], other._cornerLinks[i]);
        EnsureCorridor(other.CorridorCount);
        Array.Copy(other.Corridor, Corridor, other.CorridorCount);
        Array.Copy(other.CorridorLinks, CorridorLinks, other.CorridorCount);
        CorridorCount = other.CorridorCount;
        Status = other.Status;
        MeshVersion = other.MeshVersion;
        LinkEpoch = other.LinkEpoch;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddCornerRaw(Vector3 point, int link)
    {
        if (_cornerCount == _corners.Length)
        {
            Array.Resize(ref _corners, _corners.Length * 2);
            Array.Resize(ref _cornerLinks, _corners.Length);
        }
        _corners[_cornerCount] = point;
        _cornerLinks[_cornerCount] = link;
        _cornerCount++;
    }
}

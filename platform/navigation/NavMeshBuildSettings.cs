namespace Platform.Navigation;

/// <summary>
/// What one surface is built for: the agent's size and footing and the resolution of the voxel grid.
/// Lengths in world units, angles in degrees.
/// </summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Walkable space keeps this distance from walls and obstacles, so corners leave room for the body.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable slope; triangles steeper than this are not walkable.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest step an agent climbs between neighbouring cells.</summary>
    public float MaxClimb { get; set; } = 0.4f;

    /// <summary>Horizontal size of a voxel column. Smaller is more exact and slower to build.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Vertical resolution of the voxel spans; floors are at most this much above the real surface.</summary>
    public float CellHeight { get; set; } = 0.05f;

    /// <summary>Area (0..31) given to geometry that names no area of its own.</summary>
    public int DefaultArea { get; set; }

    /// <summary>Largest side of a merged rectangle, in cells; caps how far a search node's entry point can be off the ideal line.</summary>
    public int MaxRectangleCells { get; set; } = 96;

    internal void Validate()
    {
        if (!(CellSize > 0.01f)) throw new ArgumentOutOfRangeException(nameof(CellSize), CellSize, "Cell size must be above 0.01 world units.");
        if (!(CellHeight > 0.001f)) throw new ArgumentOutOfRangeException(nameof(CellHeight), CellHeight, "Cell height must be above 0.001 world units.");
        if (AgentRadius < 0) throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, "Agent radius cannot be negative.");
        if (!(AgentHeight > 0)) throw new ArgumentOutOfRangeException(nameof(AgentHeight), AgentHeight, "Agent height must be positive.");
        if (MaxClimb < 0) throw new ArgumentOutOfRangeException(nameof(MaxClimb), MaxClimb, "Max climb cannot be negative.");
        if (MaxSlope is < 0 or > 90) throw new ArgumentOutOfRangeException(nameof(MaxSlope), MaxSlope, "Max slope must lie in 0..90 degrees.");
        if (DefaultArea is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(DefaultArea), DefaultArea, "Areas are numbered 0..31.");
        if (MaxRectangleCells < 1) throw new ArgumentOutOfRangeException(nameof(MaxRectangleCells), MaxRectangleCells, "Rectangles need at least one cell per side.");
    }

    public NavMeshBuildSettings Clone() => (NavMeshBuildSettings)MemberwiseClone();
}

using System.Numerics;

namespace Platform.Navigation;

/// <summary>The answer of a nearest-point or ray query on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>Area bit of the rectangle hit (1 &lt;&lt; area), 0 when nothing was hit.</summary>
    public int Mask;
    public bool Hit;
}

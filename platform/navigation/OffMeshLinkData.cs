using System.Numerics;

namespace Platform.Navigation;

/// <summary>The link an agent waits at: where it starts and ends on the mesh, and the component that made it.</summary>
public readonly record struct OffMeshLinkData(Vector3 StartPosition, Vector3 EndPosition, OffMeshLink? Link, bool IsValid);

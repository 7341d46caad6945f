using System.Numerics;

namespace Platform.Physics;

/// <summary>Where a ray or sweep met a collider. The normal faces back toward where the query came from.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

using System.Numerics;
using Platform;

namespace HawkRun.World;

/// <summary>Spins its object about its own z axis, such as a windmill's rotor.</summary>
public sealed class Propeler : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0, 0, rotationSpeed * Time.DeltaTime), Space.Self);
}

using System.Numerics;
using Platform;

namespace HawkRun.World;

/// <summary>Gives its object a quarter turn about the world x axis when it is placed.</summary>
public sealed class ForceRotation : Component
{
    protected override void OnCreated() => Transform.Rotate(Vector3.UnitX, 90, Space.World);
}

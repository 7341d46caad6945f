using System.Numerics;
using Platform;

namespace HawkRun.World;

/// <summary>Lifts its object a little when it is placed, so that it sits on the ground rather than in it.</summary>
public sealed class ForcePosition : Component
{
    public const float Lift = 0.6f;

    protected override void OnCreated() => Transform.Position += new Vector3(0, Lift, 0);
}

using System.Numerics;
using Platform;

namespace HawkRun.Demo;

/// <summary>Turns its object about the world's up axis.</summary>
internal sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f), Space.World);
}

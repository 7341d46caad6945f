using System.Numerics;
using Platform;

namespace HawkRun.Hawk;

/// <summary>Keeps this object abreast of another across the flight: its x follows the other's, its y and z stay its own.</summary>
public sealed class KeepAbreast : Component
{
    public SceneObject followObject = null!;

    protected override void OnFrame()
    {
        Vector3 at = Transform.Position;
        Transform.Position = new Vector3(followObject.Transform.Position.X, at.Y, at.Z);
    }
}

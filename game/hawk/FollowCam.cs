using System.Numerics;
using Platform;

namespace HawkRun.Hawk;

/// <summary>Keeps this object at a fixed offset from another one, for example a camera behind the rig.</summary>
public sealed class FollowCam : Component
{
    public SceneObject followObject = null!;
    public Vector3 objectOffset;

    protected override void OnFrame() => Transform.Position = followObject.Transform.Position + objectOffset;
}

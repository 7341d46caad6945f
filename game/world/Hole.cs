using System.Numerics;
using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>A burrow: an untagged animal (one that has claimed a stone) that comes in shrinks away and is replaced by scenery.</summary>
public sealed class Hole : Component
{
    /// <summary>Seconds from an animal's arrival until it is hidden and the scenery shows.</summary>
    public const float PullInSeconds = 1;

    private static readonly Vector3 ShrinkPerSecond = new(5.5f, 5.5f, 5.5f);

    public bool resizeMe;
    public Collider rabbitCollider = null!;
    public SceneObject rabbitInHoleEnvironmental = null!;

    protected override void OnTriggerEntered(Collider other)
    {
        // Animals have solid bodies. The run's own volumes (the dive-end floor and the missed-prey line travel with the
        // camera rig) are untagged triggers too, and sweep over every hole; they must not be pulled in.
        if (!other.Owner.CompareTag(GameTags.Untagged) || other.IsTrigger) return;
        rabbitCollider = other.Owner.GetComponent<Collider>()!;
        resizeMe = true;
        InvokeLater(nameof(RabbitInHole), PullInSeconds);
        Log.Info("ResizeRabbitNow!");
    }

    // No lower limit: the animal is hidden before the scale would matter.
    protected override void OnFrame()
    {
        if (resizeMe) rabbitCollider.Transform.LocalScale -= ShrinkPerSecond * Time.DeltaTime;
    }

    public void RabbitInHole()
    {
        rabbitCollider.Owner.SetActive(false);
        rabbitInHoleEnvironmental.SetActive(true);
    }
}

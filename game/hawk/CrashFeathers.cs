using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>
/// Knocks feathers loose where the hawk hits an obstacle. It sits on the hawk beside <see cref="PlayerManager"/>,
/// which ends the run; the feathers hang where they are while the game-over panel holds time still, and drift down
/// once a continue lets it run again.
/// </summary>
public sealed class CrashFeathers : Component
{
    public ParticleSystem feathers = null!;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag(GameTags.Obstacle) || !feathers.IsSet()) return;
        feathers.Transform.Position = Transform.Position;
        feathers.Play();
    }
}

using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>
/// Bursts a sparkle where the hawk catches prey, gold for ordinary prey and orange for special. It sits on the hawk
/// beside <see cref="PlayerManager"/> and sees the same contacts; it only looks, and leaves the catch to that handler.
/// </summary>
public sealed class CatchSparkles : Component
{
    /// <summary>The sparkle starts this far above the caught animal's feet, round its back.</summary>
    public static readonly Vector3 AboveFeet = new(0, 0.5f, 0);

    // World-space emitters kept outside the hawk: the caught animal is hidden half a second later, and the
    // sparkle outlives it.
    public ParticleSystem sparkle = null!;
    public ParticleSystem specialSparkle = null!;

    protected override void OnTriggerEntered(Collider other)
    {
        switch (other.Owner.Tag)
        {
            case GameTags.Prey:
            case GameTags.HideablePrey:
                Burst(sparkle, other.Owner);
                break;
            case GameTags.SpecialPrey:
                Burst(specialSparkle, other.Owner);
                break;
        }
    }

    private static void Burst(ParticleSystem emitter, SceneObject prey)
    {
        if (!emitter.IsSet()) return;
        emitter.Transform.Position = prey.Transform.Position + AboveFeet;
        emitter.Play();
    }
}

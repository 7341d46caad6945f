using Platform;
using Platform.Rendering;

namespace HawkRun.World;

/// <summary>
/// Starts the rain area's emitter falling each time the weather shows it. Hiding an emitter stops it and drops its
/// drops, and showing it again does not restart it, so without this only the first shower of a run would fall.
/// </summary>
public sealed class RainShower : Component
{
    private ParticleSystem? _rain;

    protected override void OnCreated() => _rain = Owner.GetComponent<ParticleSystem>();

    protected override void OnEnabled()
    {
        if (_rain.IsSet() && !_rain.IsPlaying) _rain.Play();
    }
}

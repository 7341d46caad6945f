using Platform.Audio;
using static Mindloom.EngineRefs;

namespace Mindloom;

public partial class Zoziruzav
{
    private AudioSource? _audioSource;

    /// <summary>
    /// Passes an animation request on: to the <see cref="onPlayAnimation"/> observers when there are any (also for an
    /// empty entry), otherwise as the message <see cref="animationCallbackMethodName"/> to the object of
    /// <see cref="animationCallbackComponent"/>, which must have a receiver.
    /// </summary>
    public void PlayAnimation(AIAnimationState? animState)
    {
        var observers = onPlayAnimation;
        if (observers != null)
        {
            observers(animState);
            return;
        }
        if (IsSet(animationCallbackComponent) && IsSet(animState) && !string.IsNullOrEmpty(animationCallbackMethodName))
            animationCallbackComponent.Owner.SendMessage(animationCallbackMethodName, animState, requireReceiver: true);
    }

    /// <summary>
    /// Plays one of the current state's sounds, drawn at random, on the agent's audio source (added on first use),
    /// cutting off whatever it played before.
    /// </summary>
    public void PlayAudio()
    {
        if (!IsSet(currentState)) return;
        var sounds = currentState.sounds;
        if (sounds.Length == 0) return;
        if (!IsSet(_audioSource))
        {
            _audioSource = Owner.GetComponent<AudioSource>();
            if (!IsSet(_audioSource)) _audioSource = Owner.AddComponent<AudioSource>();
        }
        var sound = sounds[Random.Range(0, sounds.Length)];
        if (sound is null) return;
        _audioSource.Stop();
        _audioSource.Loop = sound.loopAudio;
        _audioSource.Volume = sound.audioVolume;
        _audioSource.Pitch = sound.audioPitch + sound.audioPitchRandomness * (2f * Random.Value - 1f);
        _audioSource.Clip = sound.audioClip;
        _audioSource.Play();
    }
}

namespace Platform.Audio;

/// <summary>Marks the object (usually the main camera) that sources are heard from.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Engine.GetSystem<AudioWorld>().Register(this);
    protected internal override void OnDisabled() => Engine.GetSystem<AudioWorld>().Unregister(this);
    protected internal override void OnDestroyed() => Engine.GetSystem<AudioWorld>().Unregister(this);
}

using Platform;
using Platform.Audio;
using Platform.Desktop.Audio;

namespace Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    [Fact]
    public void Backend_PlaysStopsAndReleasesVoices_WithOrWithoutASoundDevice()
    {
        // Without a sound card (the usual case here) the backend must stay silent rather than crash;
        // with one, the clip is silence at low volume, so the test is inaudible either way.
        var engine = new Engine();
        using var backend = new RaylibAudioBackend(engine.Log);
        var world = engine.GetSystem<AudioWorld>();
        world.SetBackend(backend);
        var clip = AudioClip.Create("quiet", new float[2205], 1, 22050);
        var source = engine.ActiveScene.CreateObject("Speaker").AddComponent<AudioSource>(s => { s.Clip = clip; s.Volume = 0.01f; });

        source.Play();
        source.PlayOneShot(clip);
        source.PlayOneShot(clip); // a second voice of the same clip needs an alias on a real device
        engine.RunFor(0.05f, 0.025f);
        Assert.True(source.IsPlaying);
        source.Pause();
        source.UnPause();
        engine.RunFor(0.1f, 0.025f);

        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        if (!backend.IsDeviceReady)
            Assert.Contains(engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no sound device"));
    }
}

/*
 * Checks how audio sources play, pause, end and set their level, both without a device and with a
 * backend that records its calls. Speaker builds a fresh engine with one source on it; tests then
 * step the engine by hand, since playback moves on only with engine time. Positions are compared
 * in frames of an 8 kHz clip, so a quarter of a second is 2000. Tests with a RecordingAudioBackend
 * compare the calls it noted or the number of voices still live.
 */
using System.Numerics;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    // One second of silence at 8 kHz: positions are easy to predict.
    private static AudioClip Second(string name = "second") => AudioClip.Create(name, new float[8000], 1, 8000);

    /// <summary>
    /// The caller's settings run after the default clip is assigned, so a test can replace or clear
    /// the clip as well as change other properties.
    /// </summary>
    private static (Engine Engine, AudioSource Source) Speaker(Action<AudioSource>? configure = null)
    {
        var engine = new Engine();
        var source = engine.ActiveScene.CreateObject("Speaker").AddComponent<AudioSource>(s =>
        {
            s.Clip = Second();
            configure?.Invoke(s);
        });
        return (engine, source);
    }

    /// <summary>
    /// The position is seconds * pitch * 8000, wrapped at 8000 when looping. For example, 2.5 s at
    /// pitch 0.5 gives 10000 frames, which wraps to 2000.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, true, 4000)]
    [InlineData(2f, false, 0.25f, true, 4000)]   // pitch speeds the clip up
    [InlineData(1f, false, 1.25f, false, 0)]     // a clip that ended stops and rewinds
    [InlineData(1f, true, 1.25f, true, 2000)]    // a looping clip wraps
    [InlineData(0.5f, true, 2.5f, true, 2000)]
    public void PlaybackPosition_AdvancesOnGameTimeAndPitch_WithoutADevice(float pitch, bool loop, float seconds, bool playing, int expectedSamples)
    {
        var (engine, source) = Speaker(s => { s.Pitch = pitch; s.Loop = loop; });
        Assert.False(engine.GetSystem<AudioWorld>().IsDeviceReady);

        source.Play();
        engine.RunFor(seconds, 0.25f);

        Assert.Equal(playing, source.IsPlaying);
        // One frame either way allows for rounding of the accumulated time.
        Assert.InRange(source.TimeSamples, expectedSamples - 1, expectedSamples + 1);
    }

    [Fact]
    public void TimeScaleZero_HoldsGameTimeSources_ButNotThoseIgnoringIt()
    {
        var (engine, inGame) = Speaker();
        var click = engine.ActiveScene.CreateObject("Click").AddComponent<AudioSource>(s => { s.Clip = Second("click"); s.IgnoreTimeScale = true; });
        inGame.Play();
        click.Play();

        engine.Time.TimeScale = 0f;
        // The engine still steps at time scale zero, so the unscaled half second moves the click
        // by 4000 frames.
        engine.RunFor(0.5f, 0.25f);

        Assert.Equal(0, inGame.TimeSamples);
        Assert.True(inGame.IsPlaying);
        Assert.InRange(click.TimeSamples, 3999, 4001);
    }

    [Fact]
    public void StopRewinds_PauseHolds_AndUnPauseGoesOn()
    {
        var (engine, source) = Speaker();
        source.Play();
        engine.RunFor(0.25f, 0.25f);

        source.Pause();
        engine.RunFor(0.5f, 0.25f);
        Assert.False(source.IsPlaying);
        Assert.InRange(source.TimeSamples, 1999, 2001);

        source.UnPause();
        engine.RunFor(0.25f, 0.25f);
        // The 2000 frames from before the pause plus 2000 after it; the paused half second adds
        // nothing.
        Assert.InRange(source.TimeSamples, 3999, 4001);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void PlayWithoutClip_IsAWarning_NotAFailure()
    {
        var (engine, source) = Speaker(s => s.Clip = null);

        source.Play();
        engine.Step(0.1f);

        Assert.False(source.IsPlaying);
        Assert.Contains(engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no clip"));
    }

    /// <summary>
    /// The rows agree with volume * listener volume * (1 - blend + blend * rolloff gain). The last
    /// one gives 0.8 * 1 * (0.5 + 0.5 * 0) = 0.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.8f)]                         // no spatial blend: distance does not matter
    [InlineData(0.5f, 0f, 0f, 0.4f)]                       // the listener volume scales everything
    [InlineData(1f, 1f, 6f, 0.4f)]                         // linear rolloff halfway between 1 and 11
    [InlineData(1f, 1f, 20f, 0f)]
    [InlineData(1f, 0.5f, 20f, 0.4f)]                      // half spatial: half of the level survives
    public void EffectiveVolume_CombinesVolumeListenerAndRolloff(float listenerVolume, float spatialBlend, float distance, float expected)
    {
        var (engine, source) = Speaker(s =>
        {
            s.Volume = 0.8f;
            s.SpatialBlend = spatialBlend;
            s.RolloffMode = AudioRolloffMode.Linear;
            s.MinDistance = 1f;
            s.MaxDistance = 11f;
        });
        var world = engine.GetSystem<AudioWorld>();
        world.ListenerVolume = listenerVolume;
        var ear = engine.ActiveScene.CreateObject("Camera");
        ear.AddComponent<AudioListener>();
        // Only the listener moves, so its x coordinate is the distance to the source.
        ear.Transform.Position = new Vector3(distance, 0f, 0f);

        // Read without a step in between, so the level must follow the current settings and
        // positions, not those of the last frame.
        Assert.Equal(expected, source.EffectiveVolume, 4);
    }

    [Fact]
    public void DeviceBackend_HearsStartsEndsPausesAndVolumeChanges()
    {
        var (engine, source) = Speaker();
        var backend = new RecordingAudioBackend();
        var world = engine.GetSystem<AudioWorld>();
        world.SetBackend(backend);

        source.Play();
        engine.Step(0.25f);
        world.ListenerVolume = 0.5f;
        engine.Step(0.25f);
        engine.Time.TimeScale = 0f;
        engine.Step(0.25f);
        engine.Time.TimeScale = 1f;
        engine.RunFor(1f, 0.25f);

        // The whole list is compared, so order and count both matter: the volume is set before the
        // start, and an unchanged volume is not sent again. Half a second has played before the
        // time scale drops to zero, so the final second runs past the end of the clip and brings
        // the stop.
        Assert.Equal(new[] { "second volume 1", "second start", "second volume 0.5", "second pause", "second resume", "second stop" }, backend.Calls);
    }

    [Fact]
    public void BackendSetAfterPlay_TakesOverThePlayingSource()
    {
        var (engine, source) = Speaker(s => s.Loop = true);
        source.Play();
        engine.Step(0.25f);

        var backend = new RecordingAudioBackend();
        engine.GetSystem<AudioWorld>().SetBackend(backend);
        engine.Step(0.25f);

        Assert.Equal(new[] { "second volume 1", "second start" }, backend.Calls);
        Assert.Equal(1, backend.LiveVoices);
        // A quarter second before the backend arrived and one after it give 4000 frames, so the
        // handover keeps the position.
        Assert.InRange(source.TimeSamples, 3999, 4001);
    }

    [Fact]
    public void OneShot_PlaysOverTheClip_AndReleasesItsVoiceWhenDone()
    {
        var (engine, source) = Speaker();
        var backend = new RecordingAudioBackend();
        engine.GetSystem<AudioWorld>().SetBackend(backend);

        source.PlayOneShot(AudioClip.Create("blip", new float[800], 1, 8000), 0.5f); // 0.1 s
        // IsPlaying speaks for the source's own clip, so a one-shot leaves it false while still
        // holding a voice.
        Assert.False(source.IsPlaying);
        Assert.Equal(1, backend.LiveVoices);

        engine.RunFor(0.25f, 0.05f);
        Assert.Equal(0, backend.LiveVoices);
    }

    [Fact]
    public void HidingTheObject_StopsItsSource_AndAHiddenSourceCannotStart()
    {
        var (engine, source) = Speaker();
        source.Play();
        engine.Step(0.1f);

        source.Owner.SetActive(false);
        // No step comes between hiding and this check, so the stop must take effect at once.
        Assert.False(source.IsPlaying);
        source.Play();
        engine.Step(0.1f);

        Assert.False(source.IsPlaying);
        // The refused Play is not kept for later, and the 800 frames played before hiding are
        // rewound.
        Assert.Equal(0, source.TimeSamples);
        Assert.Contains(engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("hidden"));
    }

    [Fact]
    public void DestroyedSource_ReleasesItsVoice()
    {
        var (engine, source) = Speaker();
        var backend = new RecordingAudioBackend();
        engine.GetSystem<AudioWorld>().SetBackend(backend);
        source.Play();

        source.Owner.Destroy();
        // Destruction waits for the end of the frame, so the voice is checked only after a step.
        engine.Step(0.1f);

        Assert.Equal(0, backend.LiveVoices);
        Assert.Contains("second stop", backend.Calls);
    }
}

using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Audio;

namespace Mindloom.Tests.Triggers;

public class AudioTriggerTests
{
    private const int Rate = 1000;
    private readonly AgentWorld _world = new();

    private static AudioClip Clip(float[] values, int channels = 1) => AudioClip.Create("Call", values, channels, Rate);

    /// <summary>One second of a steady, clearly audible level.</summary>
    private static AudioClip Loud() => Clip(Enumerable.Repeat(0.5f, Rate).ToArray());

    private static AudioSource AddSpeaker(SceneObject holder, AudioClip clip, Action<AudioSource>? configure = null) =>
        holder.AddComponent<AudioSource>(s =>
        {
            s.Clip = clip;
            s.Loop = true;
            configure?.Invoke(s);
        });

    /// <summary>A target tagged "Player" at <paramref name="position"/> with one playing source on it.</summary>
    private AudioSource PlayingTarget(string name, Vector3 position, AudioClip clip, Action<AudioSource>? configure = null)
    {
        var source = AddSpeaker(_world.CreateTarget(name, position), clip, configure);
        source.Play();
        return source;
    }

    /// <summary>
    /// An agent at the origin listening in its one state, entered by one frame unless <paramref name="enter"/> is false;
    /// the trigger has no transition, so the agent stays. Create the targets first: the agent's finder lists them when
    /// it is created.
    /// </summary>
    private (Zoziruzav Agent, AudioTrigger Trigger, ProbeState Owner) Listener(Action<AudioTrigger>? configure = null, bool enter = true)
    {
        var (body, brain) = _world.CreateBody();
        var trigger = brain.AddComponent<AudioTrigger>(t => configure?.Invoke(t));
        var owner = brain.AddComponent<ProbeState>(s => s.triggers = new BaseTrigger[] { trigger });
        var agent = _world.CreateAgent(body, owner, new BaseState[] { owner });
        if (enter) _world.Step();
        return (agent, trigger, owner);
    }

    [Theory]
    // linear from 2 to 10: full up to the minimum distance, nothing from the maximum on
    [InlineData(AudioRolloffMode.Linear, 2f, 10f, 1f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 10f, 2f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 10f, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 10f, 10f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 10f, 15f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 4f, 4f, 9f, 1f)]        // equal distances: no way to fall along
    // any other rolloff: full up to 2 units, then 1 / (distance - 1)
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 1.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 2f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 5f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 30f, 40f, 11f, 0.1f)] // the source's distances play no part
    public void ASample_IsHeard_WhenItStaysAboveTheLevel_AfterTheSourcesRolloff(AudioRolloffMode mode, float min, float max,
        float distance, float gain)
    {
        var source = AddSpeaker(_world.CreateTarget("Player", Vector3.Zero), Loud(), s =>
        {
            s.RolloffMode = mode;
            s.MinDistance = min;
            s.MaxDistance = max;
        });
        var (_, trigger, _) = Listener(t => t.volumeTriggerLevel = 0.1f);

        if (gain == 0f)
        {
            Assert.False(trigger.CheckSample(1f, distance, source));
            return;
        }
        float justEnough = 0.1f / gain;
        Assert.True(trigger.CheckSample(justEnough * 1.01f, distance, source));
        Assert.False(trigger.CheckSample(justEnough * 0.99f, distance, source));
    }

    [Theory]
    [InlineData(0, false)] // silence at the playing position
    [InlineData(3, true)]  // the second value read is loud
    [InlineData(4, true)]  // a negative value counts by its size
    [InlineData(6, false)]
    [InlineData(8, true)]  // the last two frames can still be read
    [InlineData(9, false)] // less than two frames before the end: not heard, loud as it is
    public void ASource_IsHeard_ByTheClipsSamples_AtItsPlaybackPosition(int position, bool heard)
    {
        var clip = Clip(new[] { 0f, 0f, 0f, 0f, -0.5f, 0.5f, 0f, 0f, 0.5f, 0.5f });
        var source = PlayingTarget("Player", new Vector3(0, 0, 1), clip);
        var (agent, trigger, _) = Listener();
        source.TimeSamples = position;

        Assert.Equal(heard, trigger.Evaluate(agent));
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0f, false, false)] // the game's sound switched off
    [InlineData(1f, true, false)]  // the source muted
    [InlineData(0f, true, true)]
    [InlineData(1f, false, true)]
    public void Hearing_IsTheSame_WhateverTheListenerVolumeMuteOrSoundDevice(float listenerVolume, bool mute, bool device)
    {
        if (device) _world.Engine.GetSystem<AudioWorld>().SetBackend(new SpeakerBackend());
        _world.Engine.GetSystem<AudioWorld>().ListenerVolume = listenerVolume;
        var loud = PlayingTarget("Player", new Vector3(0, 0, 1), Loud(), s => s.Mute = mute);
        var quiet = PlayingTarget("Player", new Vector3(0, 0, 1), Clip(new float[Rate]), s => s.Mute = mute);
        var (agent, trigger, _) = Listener();

        quiet.Stop();
        Assert.True(trigger.Evaluate(agent), "a loud clip is heard");
        loud.Stop();
        quiet.Play();
        Assert.False(trigger.Evaluate(agent), "a silent clip that plays is not heard");
    }

    [Theory]
    [InlineData(2, new[] { 0f, 0f, 0f, 0.5f, 0f, 0f }, 1, true)]        // stereo: the right channel of the current frame
    [InlineData(2, new[] { 0f, 0f, 0f, 0.5f, 0f, 0f }, 0, false)]       // two values are one stereo frame, not two
    [InlineData(4, new[] { 0f, 0f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 0, false)] // only the first two channels are read
    public void AMultiChannelClip_IsRead_AsItsInterleavedValues(int channels, float[] values, int position, bool heard)
    {
        var source = PlayingTarget("Player", new Vector3(0, 0, 1), Clip(values, channels));
        var (agent, trigger, _) = Listener();
        source.TimeSamples = position;

        Assert.Equal(heard, trigger.Evaluate(agent));
    }

    [Theory]
    [InlineData(5f, 5f, 0)] // equally near: the first in the list
    [InlineData(8f, 4f, 1)]
    [InlineData(4f, 8f, 0)]
    public void OfTheSourcesHeard_TheNearest_IsHandedToTheSeekState(float first, float second, int expected)
    {
        var sources = new[]
        {
            PlayingTarget("Player A", new Vector3(first, 0, 0), Loud()),
            PlayingTarget("Player B", new Vector3(0, 0, second), Loud()),
        };
        var nearerButStopped = AddSpeaker(_world.CreateTarget("Player C", new Vector3(1, 0, 0)), Loud());
        var seek = _world.CreateBody("Other").Brain.AddComponent<SeekState>();
        var (agent, trigger, _) = Listener(t =>
        {
            t.setAudioTransformAsSeekTarget = true;
            t.seekState = seek;
        });

        Assert.Equal(3, trigger.AudioSources.Count);
        Assert.True(trigger.Evaluate(agent));
        Assert.True(seek.specifySeekTarget);
        Assert.Same(sources[expected].Transform, seek.seekTarget);
        Assert.False(nearerButStopped.IsPlaying);
    }

    [Theory]
    [InlineData(CachePoint.Awake, 1, 1, 1)]
    [InlineData(CachePoint.StateChanged, 0, 2, 2)]
    [InlineData(CachePoint.EveryFrame, 0, 2, 3)]
    public void TheSources_AreGatheredAtTheAudioCachePoint_InactiveChildrenIncluded(CachePoint cachePoint, int atCreation,
        int afterEntry, int afterAnotherFrame)
    {
        var target = _world.CreateTarget("Player", new Vector3(0, 0, 3));
        var hidden = _world.Scene.CreateObject("Hidden voice", target.Transform);
        hidden.SetActive(false);
        AddSpeaker(hidden, Loud());
        var (_, trigger, _) = Listener(t => t.audioCachePoint = cachePoint, enter: false);
        var counts = new List<int> { trigger.AudioSources.Count };

        AddSpeaker(target, Loud());
        _world.Step(); // the initial state is entered, then the agent ticks
        counts.Add(trigger.AudioSources.Count);
        AddSpeaker(_world.Scene.CreateObject("Later voice", target.Transform), Loud());
        _world.Step();
        counts.Add(trigger.AudioSources.Count);

        Assert.Equal(new[] { atCreation, afterEntry, afterAnotherFrame }, counts);
    }

    [Fact]
    public void AHandOverFlag_WithoutASeekState_StillFires_AndWarnsOncePerEntry()
    {
        PlayingTarget("Player", new Vector3(0, 0, 2), Loud());
        var (agent, trigger, owner) = Listener(t => t.setAudioTransformAsSeekTarget = true);
        var fired = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            fired.Add(trigger.HandleEvaluate(agent));
            _world.Step();
        }
        int afterFirstEntry = _world.CountLog(LogLevel.Warning, "seekState");
        agent.ChangeActiveState(owner);
        _world.Step();

        Assert.All(fired, Assert.True);
        Assert.Equal(1, afterFirstEntry);
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "seekState"));
    }

    [Fact]
    public void AnAgentHearingACall_SeeksItsSource()
    {
        var caller = _world.CreateTarget("Player", new Vector3(0, 0, 12));
        var voice = AddSpeaker(_world.Scene.CreateObject("Voice", caller.Transform), Loud(), s => s.Loop = false);
        var (body, brain) = _world.CreateBody();
        var seek = brain.AddComponent<SeekState>(s => s.name = "Seek");
        var hear = brain.AddComponent<AudioTrigger>(t =>
        {
            t.setAudioTransformAsSeekTarget = true;
            t.seekState = seek;
            t.transitionState = seek;
        });
        var listen = brain.AddComponent<ProbeState>(s =>
        {
            s.name = "Listen";
            s.triggers = new BaseTrigger[] { hear };
        });
        var agent = _world.CreateAgent(body, listen, new BaseState[] { listen, seek });
        _world.Step();
        _world.Step();
        Assert.Same(listen, agent.currentState);

        voice.Play();
        _world.Step(0.1f);

        Assert.Same(seek, agent.currentState);
        Assert.Same(voice.Transform, seek.seekTarget);
    }
}

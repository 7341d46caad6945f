/*
 * Builds a scene of looping sound sources and listening agents, warms it up, then times the
 * agents' ticks apart from the rest of each frame. Run and Check both go through Measure, which
 * prints results when it has no CheckRun and otherwise also tests the ticks for allocation. Build
 * returns the agents with their states and triggers, so that Measure can work out from these how
 * much was heard and listened to. The counters must be zeroed between warm-up and measurement.
 */
using System.Numerics;
using Bench.Check;
using Mindloom;
using Platform;
using Platform.Audio;

namespace Bench.Agents;

/// <summary>
/// 500 agents listening with an <see cref="AudioTrigger"/> each to the same 50 playing sources (every agent's list holds
/// all 50), spread over the crowd with both rolloffs, so that each agent hears some and not others. Reports the agents'
/// ticks on their own, the rest of the frame, and the bytes allocated per frame once warm: the goal is none.
/// </summary>
public sealed class HearingCrowdHarness : IHarness, IChecked
{
    private const int AgentCount = 500;
    private const int SourceCount = 50;
    private const string CallerTag = "Caller";
    private const float Frame = CrowdScene.Frame;

    public string Name => "hearing";

    public void Run(string[] args) => Measure(HarnessArgs.Int(args, 0, 600), null);

    public void Check(CheckRun run) => Measure(180, run);

    private static void Measure(int frames, CheckRun? run)
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var (agents, counters, triggers) = Build(engine);
        for (int i = 0; i < 240; i++) engine.Step(Frame); // warm-up: states entered, sources gathered, code jitted

        // Drops what the warm-up frames counted; left in, those ticks would be divided by the
        // measured frames alone and the hearing figure would come out too low.
        foreach (var counter in counters) counter.quietTicks = 0;
        var ticks = new FrameStats();
        var rest = new FrameStats();
        CrowdScene.MeasureTicksApart(engine, agents, frames, ticks, rest);
        // Quiet ticks per frame are the agents that heard nothing, and the remainder heard
        // something: 180,000 quiet ticks over 600 frames is 300 quiet agents, so 200 hearing.
        double heard = AgentCount - counters.Sum(c => c.quietTicks) / (double)frames;
        // The shortest list is reported, so a single agent that missed a source pulls the figure
        // below 50.
        int listened = triggers.Min(t => t.AudioSources.Count);
        string label = $"agents' ticks alone ({AgentCount} agents, {listened} sources in every list, {heard:F0} agents hearing one per frame)";
        CheckRun.Report(run, "ticks", label, ticks);
        if (run != null)
        {
            run.NoAllocation("listening agents' ticks", ticks);
            return;
        }
        rest.Report("rest of the frame (agents switched off)");
    }

    private static (List<Zoziruzav> Agents, List<QuietTickCounter> Counters, List<AudioTrigger> Triggers) Build(Engine engine)
    {
        var scene = engine.ActiveScene;
        // One seeded sequence places and tunes the sources and then turns the agents, so an extra
        // draw anywhere changes everything after it.
        var random = new Random(11);
        var clips = new[]
        {
            new SoundSynth(1f).Chirp(600f, 1200f, Waveform.Sine, 0.4f).Noise(0.05f, seed: 3).Build("Whistle"),
            new SoundSynth(1f).Tone(220f, Waveform.Square, 0.3f).Build("Hum"),
            new SoundSynth(1f).Noise(0.4f, seed: 7, cutoffHertz: 800f, envelope: new Envelope(0.1f, 0.2f, 0.5f, 0.3f)).Build("Rustle"),
        };
        // For 500 agents the grid side is 23 × 4 = 92 units, which puts callers between -46 and 46
        // on both axes.
        float extent = CrowdScene.CrowdSide(AgentCount);
        for (int i = 0; i < SourceCount; i++)
        {
            var caller = scene.CreateObject("Caller " + i);
            caller.Tag = CallerTag;
            caller.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * extent, 0, (random.NextSingle() - 0.5f) * extent);
            var voice = scene.CreateObject("Voice", caller.Transform);
            var clip = clips[i % clips.Length];
            var source = voice.AddComponent<AudioSource>(s =>
            {
                s.Clip = clip;
                s.Loop = true;
                s.Pitch = 0.8f + 0.4f * random.NextSingle();
                // Rolloff alternates by twos and clips by threes, so each clip gets both rolloffs
                // within six sources.
                s.RolloffMode = i % 2 == 0 ? AudioRolloffMode.Linear : AudioRolloffMode.Logarithmic;
                s.MinDistance = 2f;
                s.MaxDistance = 15f;
            });
            source.Play();
            // Starts each loop at a random sample inside its clip, so sources sharing a clip do
            // not play in step.
            source.TimeSamples = random.Next(clip.Samples);
        }

        var counters = new List<QuietTickCounter>(AgentCount);
        var agents = new List<Zoziruzav>(AgentCount);
        var triggers = new List<AudioTrigger>(AgentCount);
        for (int i = 0; i < AgentCount; i++)
        {
            // Listening needs no navigation; bodies without it keep the rest of the frame to the sources.
            var body = CrowdScene.CreateAgentBody(scene, i, AgentCount, random, withNavigation: false);
            var brain = scene.CreateObject("States", body.Transform);
            var hear = brain.AddComponent<AudioTrigger>(t => t.volumeTriggerLevel = 0.1f);
            var listen = brain.AddComponent<QuietTickCounter>(s => s.triggers = new BaseTrigger[] { hear });
            counters.Add(listen);
            triggers.Add(hear);
            // With a single state the agent goes on listening whatever it hears.
            agents.Add(body.AddComponent<Zoziruzav>(agent =>
            {
                agent.objectFinder.tags = new[] { CallerTag };
                agent.states = new BaseState[] { listen };
                agent.initialState = listen;
            }));
        }
        return (agents, counters, triggers);
    }
}

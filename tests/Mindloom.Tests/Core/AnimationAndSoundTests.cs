/*
 * Checks how an agent passes on animation requests and plays the sounds of its current state.
 * Agent() builds a body with a recording receiver and a brain with one entry and one state, then
 * steps the world before returning them. The animation tests compare what observers heard with
 * what the receiver recorded, while the sound tests set the state's sounds and call PlayAudio
 * directly. The remaining tests look up entries by name or send one to a CharacterAnimator. xUnit
 * makes a new instance for each test case, so no case sees another's world or log.
 */
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Audio;

namespace Mindloom.Tests.Core;

public class AnimationAndSoundTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// The agent finds the method through the string in animationCallbackMethodName, so renaming
    /// OnAnimationState without changing the default argument of Agent() would stop the delivery.
    /// </summary>
    private sealed class AnimationReceiver : Component
    {
        public List<AIAnimationState> received = new();

        public void OnAnimationState(AIAnimationState state) => received.Add(state);
    }

    /// <summary>
    /// The tests count deliveries without clearing the list first, so the setup itself must send
    /// nothing to the receiver; the state therefore gets an empty list of entries.
    /// </summary>
    private (Zoziruzav Agent, ProbeState State, AnimationReceiver Receiver, AIAnimationState Entry) Agent(string methodName = "OnAnimationState")
    {
        var (body, brain) = _world.CreateBody();
        var receiver = body.AddComponent<AnimationReceiver>();
        var entry = brain.AddComponent<AIAnimationState>(a => a.name = "Walk");
        var state = brain.AddComponent<ProbeState>(s => s.animationStates = Array.Empty<AIAnimationState>());
        var agent = _world.CreateAgent(body, state, new BaseState[] { state }, z =>
        {
            z.animationCallbackComponent = receiver;
            z.animationCallbackMethodName = methodName;
        });
        _world.Step();
        return (agent, state, receiver, entry);
    }

    [Theory]
    [InlineData(true, true, 1, 0)]    // observers take the request; the receiver is not asked
    [InlineData(false, true, 0, 1)]
    [InlineData(true, false, 1, 0)]   // an empty entry still reaches observers
    [InlineData(false, false, 0, 0)]  // but is never sent as a message
    public void PlayAnimation_GoesToObserversFirst_ElseToTheReceiver(bool observed, bool entrySet, int observerCalls, int receiverCalls)
    {
        var (agent, _, receiver, entry) = Agent();
        int heard = 0;
        if (observed) agent.onPlayAnimation += _ => heard++;

        agent.PlayAnimation(entrySet ? entry : null);

        Assert.Equal(observerCalls, heard);
        Assert.Equal(receiverCalls, receiver.received.Count);
        Assert.Equal(0, _world.CountLog(LogLevel.Error, ""));
    }

    /// <summary>
    /// The body has a receiver component in both cases. An empty method name ends quietly, while a
    /// name that the component lacks is still sent and costs one error entry in the log.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("OnSomethingElse")]
    public void PlayAnimation_WithoutAMatchingReceiver_SendsNothing_OrTheEngineReportsTheMissingReceiver(string methodName)
    {
        var (agent, _, receiver, entry) = Agent(methodName);

        agent.PlayAnimation(entry);

        Assert.Empty(receiver.received);
        Assert.Equal(methodName.Length == 0 ? 0 : 1, _world.CountLog(LogLevel.Error, ""));
    }

    [Fact]
    public void GetStateWithName_ReturnsTheFirstOfTwoWithThatName_AndKeepsReturningIt()
    {
        var holder = _world.Scene.CreateObject("Animations");
        var first = holder.AddComponent<AIAnimationState>(a => a.name = "Run");
        var second = holder.AddComponent<AIAnimationState>(a => a.name = "Run");
        // The leading null checks that the lookup steps over empty slots. The two entries share a
        // name, so their order in the array decides which is returned.
        var table = holder.AddComponent<AIAnimationStates>(t => t.states = new AIAnimationState?[] { null, first, second });

        Assert.Same(first, table.GetStateWithName("Run"));
        // The first entry is no longer in the array, yet the next lookup must still return it: a
        // name once found is answered from the earlier result, so replacing states does not change
        // it.
        table.states = new AIAnimationState?[] { second };
        Assert.Same(first, table.GetStateWithName("Run"));
        Assert.Null(table.GetStateWithName("Swim"));
        // A miss is not stored, so a failed lookup leaves no null entry behind in the dictionary.
        Assert.False(table.statesDictionary.ContainsKey("Swim"));
    }

    [Fact]
    public void Agent_FindsTheAnimationTableOnItsBody()
    {
        var (body, brain) = _world.CreateBody();
        // The table is added before the agent is created and is not passed to it, so the agent has
        // to find it on the body by itself.
        var table = body.AddComponent<AIAnimationStates>();
        var state = brain.AddComponent<ProbeState>();

        var agent = _world.CreateAgent(body, state, new BaseState[] { state });

        Assert.Same(table, agent.animationStates);
    }

    [Fact]
    public void PlayAudio_DrawsPitchWithinTheRandomnessEitherSide_OnOneAudioSource()
    {
        var (agent, state, _, _) = Agent();
        var clip = AudioClip.Create("Bleat", new float[64], 1, 8000);
        // A pitch of 1 with a randomness of 0.1 allows the range 0.9 to 1.1 that is checked below.
        state.sounds = new[] { new BaseState.Sound { audioClip = clip, audioPitch = 1f, audioPitchRandomness = 0.1f, audioVolume = 0.7f, loopAudio = true } };
        var pitches = new List<float>();

        // Many draws are needed to show that both sides of the range are used. With an even
        // spread, one draw falls below 0.97 with a chance of 0.07 / 0.2 = 0.35, so 300 draws
        // without one are practically impossible.
        for (int i = 0; i < 300; i++)
        {
            agent.PlayAudio();
            pitches.Add(agent.Owner.GetComponent<AudioSource>()!.Pitch);
        }

        var sources = agent.Owner.GetComponents<AudioSource>();
        // After 300 calls there is still one source, so PlayAudio reuses the one it added instead
        // of adding another.
        Assert.Single(sources);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        Assert.Contains(pitches, p => p < 0.97f);
        Assert.Contains(pitches, p => p > 1.03f);
        Assert.Same(clip, sources[0].Clip);
        Assert.Equal(0.7f, sources[0].Volume);
        Assert.True(sources[0].Loop);
        Assert.True(sources[0].IsPlaying);
    }

    [Fact]
    public void PlayAudio_WithoutSounds_AddsNoSource()
    {
        var (agent, _, _, _) = Agent();

        agent.PlayAudio();

        Assert.Null(agent.Owner.GetComponent<AudioSource>());
    }

    [Fact]
    public void PlayAudio_TwiceInAFrame_LeavesTheSecondSoundOn()
    {
        var (agent, state, _, _) = Agent();
        var first = AudioClip.Create("A", new float[64], 1, 8000);
        var second = AudioClip.Create("B", new float[64], 1, 8000);

        state.sounds = new[] { new BaseState.Sound { audioClip = first } };
        agent.PlayAudio();
        // The world is not stepped between the two calls, so both fall in the same frame and the
        // later clip must win.
        state.sounds = new[] { new BaseState.Sound { audioClip = second } };
        agent.PlayAudio();

        Assert.Same(second, agent.Owner.GetComponent<AudioSource>()!.Clip);
    }

    [Fact]
    public void CharacterAnimator_WithoutAClipPlayer_WarnsOnce_AndIgnoresRequests()
    {
        var holder = _world.Scene.CreateObject("Statue");
        var receiver = holder.AddComponent<CharacterAnimator>();
        var entry = holder.AddComponent<AIAnimationState>();

        // The object has no clip player and no parent to search, so the request must end in a
        // warning that names the object, not in an exception.
        receiver.OnAnimationState(entry);

        Assert.False(receiver.hasAnimationComponent);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "No animation component found for the 'Statue' object or child objects"));
    }
}

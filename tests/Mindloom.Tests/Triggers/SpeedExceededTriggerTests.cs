/*
 * Checks how a trigger finds a target's speed from the position and game time it kept at an
 * earlier evaluation. Watcher builds one agent and a trigger that no state lists, StepTo moves the
 * clock, and the tests move targets between calls to Evaluate. A test that expects a firing
 * therefore needs one evaluation to record a position and a later one to judge it. The last test
 * instead lists the trigger in a state and lets the agent evaluate it frame by frame.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Triggers;

public class SpeedExceededTriggerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so clock, targets and log
    /// counts start afresh and no test depends on another.
    /// </summary>
    private readonly AgentWorld _world = new();

    /// <summary>
    /// An agent at the origin whose one state carries the trigger, unwired: the tests enter with <c>Init</c> and
    /// evaluate by hand at the game times they step to. Create the targets first.
    /// </summary>
    private (Zoziruzav Agent, SpeedExceededTrigger Trigger, ProbeState Owner) Watcher(Action<SpeedExceededTrigger>? configure = null,
        SceneObject? triggerHolder = null)
    {
        var (body, brain) = _world.CreateBody();
        // The trigger normally sits on the brain object; a test that passes its own holder
        // separates the trigger's position from the agent's.
        var trigger = (triggerHolder ?? brain).AddComponent<SpeedExceededTrigger>(t => configure?.Invoke(t));
        var owner = brain.AddComponent<ProbeState>();
        var agent = _world.CreateAgent(body, owner, new BaseState[] { owner });
        // The agent has no current state until the first frame has run, so this step comes before
        // the trigger is entered by hand.
        _world.Step();
        trigger.HandleInit(agent, agent.objectFinder);
        return (agent, trigger, owner);
    }

    /// <summary>
    /// The time is absolute, not a duration, so callers add to the current game time: half a second
    /// on is _world.Now + 0.5f.
    /// </summary>
    private void StepTo(float time) => _world.AdvanceTo(time, 0.5f);

    [Theory]
    [InlineData(5f, true)]  // 3 units in 0.5 s: 36 against 25
    [InlineData(6f, false)] // 36 against 36: not greater
    public void ATargetsSpeed_IsJudgedFromItsSecondEvaluation_AgainstTheThreshold(float threshold, bool fires)
    {
        var player = _world.CreateTarget("Player", new Vector3(0, 0, 1));
        var (agent, trigger, _) = Watcher(t => t.speedThreshold = threshold);
        // Read after Watcher, which has already stepped the world, so that both evaluations lie
        // exactly half a second apart.
        float entered = _world.Now;

        player.Transform.Position = new Vector3(0, 0, 9); // however fast, the first evaluation only records
        StepTo(entered + 0.5f);
        bool first = trigger.Evaluate(agent);
        // From the recorded (0, 0, 9) this is a move of 3 units. Measured from the starting point
        // (0, 0, 1) it would be about 8.5 units, and the case with threshold 6 would fire too.
        player.Transform.Position = new Vector3(3, 0, 9);
        StepTo(entered + 1f);
        bool second = trigger.Evaluate(agent);

        Assert.False(first);
        Assert.Equal(fires, second);
    }

    [Fact]
    public void TwoEvaluationsAtOneGameTime_JudgeNoSpeed_AndOnlyRecord()
    {
        var player = _world.CreateTarget("Player", new Vector3(0, 0, 1));
        var (agent, trigger, _) = Watcher();
        StepTo(_world.Now + 0.5f);
        trigger.Evaluate(agent);

        // The target moves 4 units while the clock stands still, so there is no elapsed time to
        // turn the distance into a speed.
        player.Transform.Position = new Vector3(0, 0, 5);
        bool sameMoment = trigger.Evaluate(agent);
        StepTo(_world.Now + 0.5f);
        // Judged from the position recorded a moment ago, the target has not moved. Had the record
        // stayed at (0, 0, 1), this would be 4 units in 0.5 s, or 8 per second, which is above the
        // default threshold.
        bool standingStill = trigger.Evaluate(agent);

        Assert.False(sameMoment);
        Assert.Equal(new Vector3(0, 0, 5), trigger.TransformPreviousPositions[player.Transform]);
        Assert.False(standingStill);
    }

    [Theory]
    [InlineData(1f, false)]  // beside the agent, but far from the trigger's object
    [InlineData(49f, true)]  // beside the trigger's object
    public void TheRange_IsMeasuredFromTheTriggersOwnObject_NotFromTheAgent(float x, bool fires)
    {
        var player = _world.CreateTarget("Player", new Vector3(x, 0, 0));
        var holder = _world.Scene.CreateObject("Watch post");
        // The agent stays at the origin, 50 units away, so with a range of 5 a target can be near
        // one of the two but not both.
        holder.Transform.Position = new Vector3(50, 0, 0);
        var (agent, trigger, _) = Watcher(t => t.maxDistanceFromAI = 5f, holder);
        StepTo(_world.Now + 0.5f);
        trigger.Evaluate(agent);

        // The move gives 6 units per second in both cases. It keeps the near target in range, at
        // the square root of 1 + 9, about 3.2 units from the holder, while the other stays 49
        // units away or more.
        player.Transform.Position += new Vector3(0, 0, 3);
        StepTo(_world.Now + 0.5f);

        Assert.Equal(fires, trigger.Evaluate(agent));
    }

    [Fact]
    public void ATargetOutOfRange_IsStillRecorded_AndJudgedAsSoonAsItComesNear()
    {
        var player = _world.CreateTarget("Player", new Vector3(0, 0, 30));
        var (agent, trigger, _) = Watcher(t => t.speedThreshold = 20f);
        StepTo(_world.Now + 0.5f);
        trigger.Evaluate(agent);
        player.Transform.Position = new Vector3(0, 0, 40);
        StepTo(_world.Now + 0.5f);
        bool farAndFast = trigger.Evaluate(agent);

        // That is 70 units per second against a threshold of 20. The firing depends on the target
        // having been recorded while it was far off, because a target without a record is only
        // recorded at its first evaluation.
        player.Transform.Position = new Vector3(0, 0, 5); // 35 units in 0.5 s
        StepTo(_world.Now + 0.5f);

        Assert.False(farAndFast);
        Assert.True(trigger.Evaluate(agent));
    }

    [Fact]
    public void AFiring_KeepsTheCheckTime_AndRecordsNothingForTheFastTargetOrThoseAfterIt()
    {
        // The assertions below rely on the trigger going through the targets in this order: slow,
        // fast, later.
        var slow = _world.CreateTarget("Player A", new Vector3(1, 0, 0));
        var fast = _world.CreateTarget("Player B", new Vector3(0, 0, 1));
        var later = _world.CreateTarget("Player C", new Vector3(-1, 0, 0));
        var (agent, trigger, _) = Watcher();
        StepTo(_world.Now + 0.5f);
        trigger.Evaluate(agent);
        float checkedAt = trigger.PreviousCheckTime;

        // In half a second the slow target and the later one move 0.1 units, 0.2 per second, and
        // the fast one moves 3 units, 6 per second.
        slow.Transform.Position = new Vector3(1.1f, 0, 0);
        fast.Transform.Position = new Vector3(0, 0, 4);
        later.Transform.Position = new Vector3(-1.1f, 0, 0);
        StepTo(_world.Now + 0.5f);

        // The direct call gives access to the target found. Evaluate can fire again at the same
        // game time because a firing leaves both the check time and the fast target's record
        // alone; otherwise no time would have passed between the two calls.
        Assert.True(trigger.SpeedExceededForTarget(out var target, _world.Now));
        Assert.True(trigger.Evaluate(agent));
        Assert.Same(fast.Transform, target);
        Assert.Equal(checkedAt, trigger.PreviousCheckTime);
        // The slow target was passed before the firing and has its new position. The search ended
        // at the fast one, so that target and the later one keep the positions of the first
        // evaluation.
        Assert.Equal(new Vector3(1.1f, 0, 0), trigger.TransformPreviousPositions[slow.Transform]);
        Assert.Equal(new Vector3(0, 0, 1), trigger.TransformPreviousPositions[fast.Transform]);
        Assert.Equal(new Vector3(-1, 0, 0), trigger.TransformPreviousPositions[later.Transform]);
    }

    [Fact]
    public void TheFastTarget_IsHandedToTheSeekState_AndAMissingSeekStateIsReportedOncePerEntry()
    {
        var player = _world.CreateTarget("Player", new Vector3(0, 0, 1));
        var seek = _world.CreateBody("Other").Brain.AddComponent<SeekState>();
        var (agent, trigger, _) = Watcher(t => t.setTransformAsSeekTarget = true);
        // Moves the target 2 units per half second, 4 per second, with an evaluation after each
        // move. Going back to z = 1 first keeps the target near the trigger: three frames end at z
        // = 7.
        void Sprint(int frames)
        {
            player.Transform.Position = new Vector3(0, 0, 1);
            for (int i = 0; i < frames; i++)
            {
                player.Transform.Position += new Vector3(0, 0, 2);
                StepTo(_world.Now + 0.5f);
                trigger.HandleEvaluate(agent);
            }
        }

        Sprint(3);
        // Counts as a second entry after the one made in Watcher, which allows the warning to be
        // given again.
        trigger.HandleInit(agent, agent.objectFinder);
        Sprint(3);
        // Two entries give two warnings, although each entry is followed by three evaluations.
        Assert.Equal(2, _world.CountLog(LogLevel.Warning, "seekState"));

        // Assigned only now, after the missing state has been reported; the next firing fills in
        // the seek state's target and sets its flag.
        trigger.seekState = seek;
        Sprint(2);
        Assert.True(seek.specifySeekTarget);
        Assert.Same(player.Transform, seek.seekTarget);
    }

    [Fact]
    public void ASprintingTarget_MovesTheAgentToItsTransitionState()
    {
        var player = _world.CreateTarget("Player", new Vector3(0, 0, 2));
        var (body, brain) = _world.CreateBody();
        var alarmed = brain.AddComponent<ProbeState>(s => s.name = "Alarmed");
        // Created before the calm state, whose trigger list refers to it, and after the alarmed
        // state, which it refers to itself.
        var fast = brain.AddComponent<SpeedExceededTrigger>(t =>
        {
            t.speedThreshold = 4f;
            t.transitionState = alarmed;
        });
        var calm = brain.AddComponent<ProbeState>(s =>
        {
            s.name = "Calm";
            s.triggers = new BaseTrigger[] { fast };
        });
        var agent = _world.CreateAgent(body, calm, new BaseState[] { calm, alarmed });
        // Ten frames cover the entry and the evaluation that only records, and leave several in
        // which 3 units per second is judged against the threshold of 4.
        for (int i = 0; i < 10; i++)
        {
            player.Transform.Position += new Vector3(3f / 60f, 0, 0); // 3 units per second: a walk
            _world.Step();
        }
        Assert.Same(calm, agent.currentState);

        // A tenth of a unit in one frame is 6 units per second. A single frame is enough, because
        // the walk has already left a record to measure from.
        player.Transform.Position += new Vector3(6f / 60f, 0, 0);
        _world.Step();

        Assert.Same(alarmed, agent.currentState);
    }
}

/*
 * Checks triggers that depend on a timer, on values of the agent or the world, on keys and on
 * navigation links. AddTrigger puts a trigger on the brain of a new body, and CreateAgentWith then
 * finds that body through the trigger and builds an agent with the states Owner and Next around
 * it, so the two are called in that order. Many tests then call Evaluate by hand for the bare
 * condition; others step the world and look at the state the agent ends in. The world is shared by
 * the helpers and is new for each test case.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.Triggers;

public class TimeAndValueTriggerTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Builds an agent that starts in Owner, whose one trigger is the given one, with Next as the
    /// state to go to. The optional callback sets up the agent itself, such as its health or
    /// variables.
    /// </summary>
    private (Zoziruzav Agent, ProbeState Owner, ProbeState Next) CreateAgentWith(BaseTrigger trigger, Action<Zoziruzav>? configure = null)
    {
        // The trigger must sit on a child object of the body, as AddTrigger arranges; on an object
        // without a parent this line would fail.
        var (body, brain) = (trigger.Owner.Transform.Parent!.Owner, trigger.Owner);
        var next = brain.AddComponent<ProbeState>(s => s.name = "Next");
        // A transition state the test has already chosen is kept; Next only fills the gap.
        trigger.transitionState ??= next;
        var owner = brain.AddComponent<ProbeState>(s =>
        {
            s.name = "Owner";
            s.triggers = new[] { trigger };
        });
        var agent = _world.CreateAgent(body, owner, new BaseState[] { owner, next }, configure);
        return (agent, owner, next);
    }

    /// <summary>
    /// The callback sets the trigger's fields while the component is being added, so the trigger's
    /// creation step already sees them. A timer needs this, as its first duration is drawn then.
    /// </summary>
    private T AddTrigger<T>(Action<T>? configure = null) where T : BaseTrigger, new()
    {
        var (_, brain) = _world.CreateBody();
        return brain.AddComponent<T>(t => configure?.Invoke(t));
    }

    /// <summary>
    /// A firing needs a time later than the expiry, not equal to it. Created at 0 with 2 seconds,
    /// the timer expires at 2.0 and fires at the next half-second step, 2.5. Drawn again there, it
    /// expires at 4.5 and fires at 5.0. Entered at 0.5 instead, it expires at 2.5 and fires at 3.0.
    /// </summary>
    [Theory]
    [InlineData(ResetMode.OnStateEnter, new[] { 3.0f, 5.5f, 8.0f })] // two seconds after each entry (first entry at 0.5)
    [InlineData(ResetMode.WhenTriggered, new[] { 2.5f, 5.0f, 7.5f })] // from creation, then two seconds after each firing
    [InlineData(ResetMode.Never, new[] { 2.5f, 3.0f, 3.5f })]         // drawn once; true ever after
    public void ATimer_FiresAfterItsDuration_DrawnAgainByItsResetMode(ResetMode mode, float[] expectedFirings)
    {
        var timer = AddTrigger<TimerTrigger>(t =>
        {
            t.duration = 2f;
            t.timerResetMode = mode;
        });
        var (agent, owner, next) = CreateAgentWith(timer);

        var firings = new List<float>();
        // The limit of 20 seconds ends the loop if the timer stops firing; the list is then too
        // short and the comparison fails instead of the test hanging.
        while (firings.Count < expectedFirings.Length && _world.Now < 20f)
        {
            _world.Step(0.5f);
            if (!ReferenceEquals(agent.currentState, next)) continue;
            firings.Add(_world.Now);
            // Puts the agent back by hand. This is a new entry into Owner, which makes a timer
            // with OnStateEnter draw again at this very time.
            agent.ChangeActiveState(owner);
        }

        Assert.Equal(expectedFirings, firings);
    }

    [Fact]
    public void ATimersDeviation_StaysWithinPlusOrMinusItsSpread()
    {
        var timer = AddTrigger<TimerTrigger>(t =>
        {
            t.duration = 2f;
            t.plusOrMinusDuration = 0.5f;
        });
        var expiries = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // The world is not stepped in the loop, so subtracting the current time from the
            // expiry leaves just the duration drawn.
            timer.ResetTimer();
            expiries.Add(timer.TimerExpiration - _world.Now);
        }
        // The two ranges meet at the plain duration of 2, so the draws must fall on both sides of
        // it as well as stay between 1.5 and 2.5.
        Assert.InRange(expiries.Min(), 1.5f, 2f);
        Assert.InRange(expiries.Max(), 2f, 2.5f);
        // The widest possible spread is 1 second, from 1.5 to 2.5; more than half of it must turn
        // up in the 200 draws.
        Assert.True(expiries.Max() - expiries.Min() > 0.5f, "the draws should spread");
    }

    [Fact]
    public void ATimer_RunsTheBaseCreationStep_SoItsSubTriggersKnowTheirParent()
    {
        var (_, brain) = _world.CreateBody();
        var sub = brain.AddComponent<TriggerSkeleton>();
        // There is no agent and no frame here: the link to the parent must exist as soon as
        // AddComponent returns, and the creation step can only make it because the callback has
        // filled subTriggers by then.
        var timer = brain.AddComponent<TimerTrigger>(t => t.subTriggers = new BaseTrigger[] { sub });
        Assert.Same(timer, sub.parentTrigger);
    }

    /// <summary>
    /// The default threshold is 50. Low includes the threshold and high does not, so exactly one of
    /// the two holds for each value; alive needs more than 0, so 0 itself counts as dead.
    /// </summary>
    [Theory]
    [InlineData(50f, true, false, true)]   // exactly on the threshold counts as low
    [InlineData(50.01f, false, true, true)]
    [InlineData(0f, true, false, false)]
    [InlineData(-5f, true, false, false)]
    public void HealthTriggers_SplitAtTheThreshold_AndTheAgentIsAliveAbove0(float health, bool low, bool high, bool alive)
    {
        var lowTrigger = AddTrigger<LowHealthTrigger>();
        var (agent, _, _) = CreateAgentWith(lowTrigger, z => z.health = health);
        // These two are not listed in any state. They are evaluated by hand against the same
        // agent, so the three answers belong to one health value.
        var highTrigger = lowTrigger.Owner.AddComponent<HighHealthTrigger>();
        var aliveTrigger = lowTrigger.Owner.AddComponent<IsAliveTrigger>();

        Assert.Equal((low, high, alive), (lowTrigger.Evaluate(agent), highTrigger.Evaluate(agent), aliveTrigger.Evaluate(agent)));
    }

    /// <summary>
    /// The value is kept as text and read according to its type. For a Boolean, the condition and
    /// the number play no part: the text counts as true when it is "True" or "true", and the result
    /// says whether that equals the expected truth. So "TRUE" against true fails, and "yes" against
    /// false holds.
    /// </summary>
    [Theory]
    [InlineData(MindloomVariable.VarType.Integer, "3", CheckVariableTrigger.CheckCondition.EqualTo, 3, false, true)]
    [InlineData(MindloomVariable.VarType.Integer, "3", CheckVariableTrigger.CheckCondition.LessThan, 3, false, false)]
    [InlineData(MindloomVariable.VarType.Integer, "3", CheckVariableTrigger.CheckCondition.GreaterThan, 3, false, false)]
    [InlineData(MindloomVariable.VarType.Integer, "2.5", CheckVariableTrigger.CheckCondition.LessThan, 3, false, true)] // read as a decimal
    [InlineData(MindloomVariable.VarType.Float, "4", CheckVariableTrigger.CheckCondition.GreaterThan, 3, false, true)]
    [InlineData(MindloomVariable.VarType.Float, "lots", CheckVariableTrigger.CheckCondition.LessThan, 1, false, true)] // not a number: 0
    [InlineData(MindloomVariable.VarType.Boolean, "True", CheckVariableTrigger.CheckCondition.LessThan, 1, true, true)]
    [InlineData(MindloomVariable.VarType.Boolean, "true", CheckVariableTrigger.CheckCondition.LessThan, 1, true, true)]
    [InlineData(MindloomVariable.VarType.Boolean, "TRUE", CheckVariableTrigger.CheckCondition.LessThan, 1, true, false)]
    [InlineData(MindloomVariable.VarType.Boolean, "yes", CheckVariableTrigger.CheckCondition.LessThan, 1, false, true)]
    public void CheckVariable_ComparesTheVariable_ByItsType(MindloomVariable.VarType type, string text,
        CheckVariableTrigger.CheckCondition condition, int number, bool truth, bool expected)
    {
        // The variable index is left at its default, which picks the first and only variable of
        // the agent.
        var trigger = AddTrigger<CheckVariableTrigger>(t =>
        {
            t.checkCondition = condition;
            t.numValue = number;
            t.boolValue = truth;
        });
        var (agent, _, _) = CreateAgentWith(trigger, z => z.userVariables = new[] { new MindloomVariable("v", type, text) });

        Assert.Equal(expected, trigger.Evaluate(agent));
        // The display name is the type's name with its namespace, without any set-up by the test.
        Assert.Equal("Mindloom.CheckVariableTrigger", trigger.displayName);
    }

    [Fact]
    public void CheckVariable_OnAMissingVariable_IsFalse()
    {
        // Index 1 lies just past the end of an array with one variable; the trigger must answer
        // false instead of throwing.
        var trigger = AddTrigger<CheckVariableTrigger>(t => t.varIndex = 1);
        var (agent, _, _) = CreateAgentWith(trigger, z => z.userVariables = new[] { new MindloomVariable("v", MindloomVariable.VarType.Integer, "0") });
        Assert.False(trigger.Evaluate(agent));
        // The second kind of missing variable: the index is valid, but the entry is null.
        agent.userVariables = new MindloomVariable[] { null! };
        trigger.varIndex = 0;
        Assert.False(trigger.Evaluate(agent));
    }

    [Theory]
    [InlineData(0, ItemCountTrigger.ComparisonCondition.LessThan, 1, true)] // the defaults with nothing tagged
    [InlineData(1, ItemCountTrigger.ComparisonCondition.LessThan, 1, false)]
    [InlineData(2, ItemCountTrigger.ComparisonCondition.EqualTo, 2, true)]
    [InlineData(3, ItemCountTrigger.ComparisonCondition.GreaterThan, 2, true)]
    [InlineData(2, ItemCountTrigger.ComparisonCondition.GreaterThan, 2, false)]
    public void ItemCount_ComparesTheNumberOfTaggedObjects(int objects, ItemCountTrigger.ComparisonCondition condition, int count, bool expected)
    {
        // The objects must carry the tag the trigger counts by default, as the test sets no tag on
        // either side.
        for (int i = 0; i < objects; i++) _world.CreateTarget("Coin " + i, Vector3.Zero);
        var trigger = AddTrigger<ItemCountTrigger>(t =>
        {
            t.comparisonCondition = condition;
            t.itemCount = count;
        });
        var (agent, _, _) = CreateAgentWith(trigger);
        // When the comparison holds, this step may already take the agent to Next. That does not
        // matter, because the assertion evaluates the trigger once more and does not look at the
        // state.
        _world.Step();
        Assert.Equal(expected, trigger.Evaluate(agent));
    }

    [Fact]
    public void CurrentState_IsTrueInTheCheckedState_AndUnset_OnlyWithoutAState()
    {
        var trigger = AddTrigger<CurrentStateTrigger>();
        var (agent, owner, next) = CreateAgentWith(trigger);
        // The unset checkState and the missing current state are both null, which is why they
        // match here.
        Assert.True(trigger.Evaluate(agent)); // before the first frame the agent has no state

        _world.Step();
        // The agent is in Owner now, so an unset checkState no longer matches. The trigger did not
        // fire in the step either, which leaves the agent in Owner for the checks below.
        Assert.False(trigger.Evaluate(agent));
        trigger.checkState = owner;
        Assert.True(trigger.Evaluate(agent));
        trigger.checkState = next;
        Assert.False(trigger.Evaluate(agent));
    }

    /// <summary>
    /// The shares are taken from the top of the range 0 to 1. With weights of 0.25 each, 0.9 lies
    /// in the upper quarter and gives First, 0.6 lies in the quarter below and gives Second, and
    /// 0.4 lies under both.
    /// </summary>
    [Theory]
    [InlineData(0.9f, "First")]
    [InlineData(0.6f, "Second")]
    [InlineData(0.4f, "Fallback")] // the weights sum to 0.5: the rest falls to the transition state
    public void GoToRandomState_DrawsByTheWeights_WithTheTransitionStateAsFallback(float draw, string expected)
    {
        var trigger = AddTrigger<GoToRandomStateTrigger>();
        var brain = trigger.Owner;
        var first = brain.AddComponent<ProbeState>(s => s.name = "First");
        var second = brain.AddComponent<ProbeState>(s => s.name = "Second");
        var fallback = brain.AddComponent<ProbeState>(s => s.name = "Fallback");
        trigger.states = new BaseState[] { first, second };
        trigger.weights = new[] { 0.25f, 0.25f };
        // Set before CreateAgentWith, which would otherwise fill in Next as the fallback.
        trigger.transitionState = fallback;
        var (agent, _, _) = CreateAgentWith(trigger);

        // Passing the draw in makes the choice repeatable; no random number is involved.
        Assert.True(trigger.GetRandomResult(agent, out var chosen, draw));
        Assert.Equal(expected, chosen!.name);
    }

    [Fact]
    public void GoToRandomState_WithoutCandidates_WarnsAndGoesToTheTransitionState_AndIgnoresInversion()
    {
        // No states are given, so there is nothing to draw from. Inversion is on to show that it
        // does not turn the move to the transition state into a refusal.
        var trigger = AddTrigger<GoToRandomStateTrigger>(t => t.invertResult = true);
        var (agent, _, next) = CreateAgentWith(trigger);
        // One frame is enough for entry, warning and transition, and the agent has left Owner by
        // its end, so the warning is expected exactly once.
        _world.Step();

        Assert.Same(next, agent.currentState);
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "The 'Go To Random State Trigger' requires at least 1 possible state!"));
    }

    [Fact]
    public void AGroup_FiresExactlyWhenASubTriggerDoes_AndInvertedNeverFires()
    {
        var (_, brain) = _world.CreateBody();
        var sub = brain.AddComponent<ProbeTrigger>();
        var group = brain.AddComponent<GroupTrigger>(t => t.subTriggers = new BaseTrigger[] { sub });
        var skeleton = brain.AddComponent<TriggerSkeleton>();
        var (agent, _, _) = CreateAgentWith(skeleton);
        // The group did not go through CreateAgentWith, which set the transition state on the
        // skeleton alone, so it borrows that one.
        group.transitionState = skeleton.transitionState;

        // The skeleton has no condition of its own and fires at once, which sends the agent to
        // Next.
        Assert.True(skeleton.HandleEvaluate(agent));
        // Brings the agent back to Owner, the first in its list of states, before the group is
        // evaluated.
        agent.ChangeActiveState(agent.states[0]);
        Assert.False(group.HandleEvaluate(agent));
        sub.condition = true;
        Assert.True(group.HandleEvaluate(agent));
        // The sub trigger is still true, so the same condition that fired the group a moment ago
        // must now hold it back.
        group.invertResult = true;
        Assert.False(group.HandleEvaluate(agent));
    }

    [Fact]
    public void KeyTriggers_FireOnlyInTheFrameTheKeyWentDownOrUp()
    {
        var input = new ScriptedInput();
        _world.Engine.Input.Source = input;
        // No key is set here, so the test relies on the trigger's default being Key.E, the key
        // given to the other trigger below.
        var down = AddTrigger<KeyDownTrigger>();
        var (agent, _, _) = CreateAgentWith(down);
        var up = down.Owner.AddComponent<KeyUpTrigger>(t => t.keycode = Key.E);
        // Runs the agent's entry first, so the recorded frames start with no key pressed.
        _world.Step();

        var seen = new List<(bool Down, bool Up)>();
        // Steps once and then asks both triggers, so each pair in the list describes a single
        // frame. Evaluating by hand keeps the result independent of the state the agent has moved
        // to.
        void Frame()
        {
            _world.Step();
            seen.Add((down.Evaluate(agent), up.Evaluate(agent)));
        }
        input.PressKey(Key.E);
        Frame();
        Frame(); // held
        input.ReleaseKey(Key.E);
        Frame();
        Frame();

        // The four pairs are the frames of the press, the hold, the release and the rest after it.
        Assert.Equal(new[] { (true, false), (false, false), (false, true), (false, false) }, seen);
    }

    [Fact]
    public void OffMeshLinkTrigger_WithoutANavigationAgent_IsFalse()
    {
        // The body gets no NavMeshAgent, so the trigger must cope with the missing component and
        // leave the agent in Owner.
        var trigger = AddTrigger<IsOnOffMeshLinkTrigger>();
        var (agent, owner, _) = CreateAgentWith(trigger);
        _world.Step();
        Assert.Same(owner, agent.currentState);
        Assert.False(trigger.Evaluate(agent));
    }

    private void Ground(Vector3 center, float y) => _world.CreateGround(10, center, y);

    [Fact]
    public void OffMeshLinkTrigger_FiresWhileTheAgentWaitsOnALink()
    {
        // Two separate grounds, the second one unit higher. The link from x = 4 to x = 10 joins
        // them, and as the agent starts at x = -3 and the target stands at x = 16, the way there
        // leads over the link.
        Ground(Vector3.Zero, 0);
        Ground(new Vector3(14, 0, 0), 1);
        var linkStart = _world.Scene.CreateObject("LinkStart", new Vector3(4, 0, 1), Quaternion.Identity);
        var linkEnd = _world.Scene.CreateObject("LinkEnd", new Vector3(10, 1, 1), Quaternion.Identity);
        _world.Scene.CreateObject("Gap").AddComponent<OffMeshLink>(l =>
        {
            l.StartPoint = linkStart.Transform;
            l.EndPoint = linkEnd.Transform;
        });
        _world.CreateTarget("Across", new Vector3(16, 1, 2));
        var (body, brain) = _world.CreateBody(position: new Vector3(-3, 0, 0));
        // Added to the body, not the brain, because the body is what moves and the trigger's
        // answer depends on this component.
        body.AddComponent<NavMeshAgent>();
        var onLink = brain.AddComponent<IsOnOffMeshLinkTrigger>();
        var jumping = brain.AddComponent<ProbeState>(s => s.name = "Jumping");
        onLink.transitionState = jumping;
        var seek = brain.AddComponent<SeekState>(s =>
        {
            s.movementSpeed = 4f;
            s.triggers = new BaseTrigger[] { onLink };
        });
        var agent = _world.CreateAgent(body, seek, new BaseState[] { seek, jumping });

        // The start of the link is about 7 units away, which takes under 2 seconds at speed 4, or
        // some 110 frames of a sixtieth of a second. The limit of 600 only ends the loop if the
        // trigger does not fire.
        for (int i = 0; i < 600 && !ReferenceEquals(agent.currentState, jumping); i++) _world.Step();

        Assert.Same(jumping, agent.currentState);
        // The probe state does not move the agent, so it is still on the link after the
        // transition.
        Assert.True(body.GetComponent<NavMeshAgent>()!.IsOnOffMeshLink);
        // The agent waits at the near end, within 0.2 units; the far end is more than 6 units
        // away, so it has not begun to cross.
        Assert.True(Vector3.Distance(linkStart.Transform.Position, body.Transform.Position) < 0.2f);
    }
}

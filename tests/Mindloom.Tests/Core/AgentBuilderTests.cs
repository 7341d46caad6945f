/*
 * Checks AgentBuilder, which collects named states, triggers and hand-overs in a chain of calls
 * and only creates components when Build is called. States are linked by name, so a chain may
 * point to a state that is added later; names and types are resolved in Build. The tests compare
 * the finished agent with the expected wiring, and check that a faulty plan is refused without
 * leaving anything on the body.
 */
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class AgentBuilderTests
{
    private readonly AgentWorld _world = new();

    /// <summary>A state with a hand-over that only a seek state fits.</summary>
    private sealed class ChaseState : BaseState
    {
        /// <summary>
        /// The field's type is what matters: handing over to an IdleState cannot fit it, which one
        /// of the mistakes below uses.
        /// </summary>
        public SeekState? chase = null;

        public override void Init(Zoziruzav fsm) { }
        public override bool Reason(Zoziruzav fsm) => true;
        public override void Action(Zoziruzav fsm) { }
        public override void StateEnded(Zoziruzav fsm) { }
    }

    [Fact]
    public void AnyStateTriggers_StartIn_AndOwnTriggersPerWhen_AreWiredAsByHand()
    {
        var body = _world.Scene.CreateObject("Deer");

        var deer = new AgentBuilder(body)
            .State<IdleState>("Graze")
                .When<WithinDistanceTrigger>(t => t.distanceThreshold = 8).GoTo("Flee")
            .State<FleeState>("Flee")
                .When<WithinDistanceTrigger>(t => t.distanceThreshold = 2).GoTo("Dead")
                .On(s => s.flightEndedState).GoTo("Graze")
            .State<DeadState>("Dead")
            .AnyState()
                .When<LowHealthTrigger>(t => t.healthThreshold = 0).GoTo("Dead")
            .StartIn("Flee")
            .Build();

        var graze = deer.GetStateByName("Graze")!;
        var flee = (FleeState)deer.GetStateByName("Flee")!;
        var dead = deer.GetStateByName("Dead")!;
        // The start is the second state declared, so this cannot pass by simply taking the first
        // one.
        Assert.Same(flee, deer.initialState);
        Assert.Same(graze, flee.flightEndedState);
        // Both states use the same trigger type with thresholds of 8 and 2, so sharing one
        // instance would let one setting overwrite the other.
        Assert.NotSame(graze.triggers[0], flee.triggers[0]);
        Assert.Equal(8f, ((WithinDistanceTrigger)graze.triggers[0]).distanceThreshold);
        Assert.Same(dead, flee.triggers[0].transitionState);
        // A trigger added after AnyState belongs to the agent itself and not to Dead, the state
        // declared just before it.
        var global = Assert.Single(deer.triggers);
        Assert.IsType<LowHealthTrigger>(global);
        Assert.Same(dead, global.transitionState);
        var holder = body.Transform.Find("Deer States")!.Owner;
        Assert.Equal("Deer States", holder.Name);
        Assert.Same(holder, deer.statesGameObject);
        // Three states and three triggers, the agent-wide one included, all sit on the holder
        // object.
        Assert.Equal(6, holder.GetComponents<AIComponent>().Length);
    }

    [Fact]
    public void StatesMayLiveOnTheBodyItself()
    {
        var body = _world.Scene.CreateObject("Rabbit");

        // The second argument names the object that carries the states; given the body, no
        // separate holder is made. With a single state, Build succeeds without a StartIn.
        var rabbit = new AgentBuilder(body, body).State<IdleState>("Sit").Build();

        Assert.Same(body, rabbit.GetStateByName("Sit")!.Owner);
        Assert.Same(body, rabbit.statesGameObject);
        Assert.Null(body.Transform.Find("Rabbit States"));
    }

    /// <summary>
    /// Each row holds a label for the failure output, a plan that builds the faulty chain, and a
    /// part of the message that must name the problem.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, AgentBuilder>, string> Mistakes => new()
    {
        { "no states", body => new AgentBuilder(body), "no states" },
        { "a name twice", body => new AgentBuilder(body).State<IdleState>("Sit").State<IdleState>("Sit").StartIn("Sit"), "named 'Sit'" },
        { "an unknown name", body => new AgentBuilder(body).State<IdleState>("Sit").When<TimerTrigger>().GoTo("Stand").StartIn("Sit"),
            "leads to 'Stand', which no state is named; the states are 'Sit'" },
        { "an unknown start", body => new AgentBuilder(body).State<IdleState>("Sit").StartIn("Lie"), "'Lie'" },
        { "a hand-over of the wrong kind", body => new AgentBuilder(body).State<ChaseState>("Chase").On(s => s.chase).GoTo("Sit")
            .State<IdleState>("Sit").StartIn("Chase"), "chase of state 'Chase' holds a SeekState, but 'Sit' is a IdleState" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Mistakes_AreRefusedWhenBuilding_SayingWhat_AndAddNothing(string mistake, Func<SceneObject, AgentBuilder> plan, string message)
    {
        var body = _world.Scene.CreateObject("Guard");
        // The plan itself must run without an error; the refusal is expected only from Build.
        var builder = plan(body);

        var error = Assert.Throws<InvalidOperationException>(() => builder.Build());

        Assert.True(error.Message.Contains(message, StringComparison.Ordinal), $"{mistake}: {error.Message}");
        // Neither a component nor a child object may remain, so a refusal has to come before
        // anything is created.
        Assert.Empty(body.GetComponents<Component>());
        Assert.Equal(0, body.Transform.ChildCount);
    }

    [Fact]
    public void OnTakesAStateFieldOfTheStateOnly()
    {
        var body = _world.Scene.CreateObject("Guard");
        var seek = new AgentBuilder(body).State<SeekState>("Seek");

        // The lambda has to name a single field. This one joins two with a fallback, so there is
        // no one field to set, and On refuses it at once without waiting for Build. The message is
        // expected to show an example of the accepted form.
        var error = Assert.Throws<ArgumentException>(() => seek.On(s => s.seekTargetReachedState ?? s.noMovementState));

        Assert.Contains("s => s.seekTargetReachedState", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ABuilderBuildsOneAgent()
    {
        var builder = new AgentBuilder(_world.Scene.CreateObject("Guard")).State<IdleState>("Sit");
        builder.Build();

        // The first Build succeeded, so this refusal is due to the repeated call alone.
        Assert.Throws<InvalidOperationException>(() => builder.Build());
    }
}

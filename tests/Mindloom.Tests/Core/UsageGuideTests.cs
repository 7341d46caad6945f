/*
 * Builds a guard from two states and one trigger on a headless engine and follows it through one
 * alarm. WatchState turns the guard toward the nearest tagged player, SeesSomethingTrigger leads
 * from there to AlarmState, and AlarmState returns by itself once its time is up. The test moves
 * the player by hand between timed runs, so the run lengths, the alarm time and the cool-down have
 * to fit together for the closing assertions to hold.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

/// <summary>The set-up of the library's usage guide, run as written there.</summary>
public class UsageGuideTests
{
    public class WatchState : BaseState
    {
        public float lookAroundDegrees = 45f;

        public override string DefaultDisplayName() => "Watch";

        public override void Init(Zoziruzav fsm) => fsm.PlayAudio();

        public override bool Reason(Zoziruzav fsm) => true;

        public override void Action(Zoziruzav fsm)
        {
            var nearest = fsm.GetClosestPlayer(objectFinder.GetTransforms());
            if (nearest is not null) fsm.MoveAgent(nearest, 0f, rotationSpeed);
        }

        public override void StateEnded(Zoziruzav fsm) { }

        public override bool RotatesTowardTarget() => true;
    }

    public class AlarmState : CooldownableState
    {
        public float alarmSeconds = 2f;
        private float _until;

        public override string DefaultDisplayName() => "Alarm";

        /// <summary>
        /// Fixes the end of the alarm on entry: entered at 0.5 s with alarmSeconds at 2, it lasts
        /// until 2.5 s of game time.
        /// </summary>
        public override void Init(Zoziruzav fsm) => _until = (float)Time.Time + alarmSeconds;

        public override bool Reason(Zoziruzav fsm)
        {
            if (Time.Time < _until) return true;
            // Watch is the previous state here, since its trigger is what leads into the alarm.
            fsm.ChangeActiveState(fsm.previousState);
            return false;
        }

        /// <summary>
        /// Passing the agent's own transform with a speed of 0 gives the alarmed guard nowhere to
        /// go.
        /// </summary>
        public override void Action(Zoziruzav fsm) => fsm.MoveAgent(fsm.GetTransform(), 0f, rotationSpeed);

        public override void StateEnded(Zoziruzav fsm) => base.StateEnded(fsm);
    }

    public class SeesSomethingTrigger : BaseTrigger
    {
        public bool useFalloff = true;

        public override string DefaultDisplayName() => "Sees Something";

        public override bool Evaluate(Zoziruzav fsm) =>
            fsm.GetClosestPlayerWithinSight(objectFinder.GetTransforms(), useFalloff, null) is not null;
    }

    [Fact]
    public void GuardFromTheGuide_RaisesTheAlarmOnSeeingThePlayer_ThenWatchesAgain_AndCoolsDown()
    {
        var world = new AgentWorld();
        var engine = world.Engine;
        var scene = world.Scene;
        // Starts 100 away, beyond the sightDistance of 30, so the first run must leave the guard
        // watching.
        var player = world.CreateTarget("Player", new Vector3(0, 0, 100));

        SceneObject body = scene.CreateObject("Guard");
        SceneObject brain = scene.CreateObject("Guard States", body.Transform);

        var watching = brain.AddComponent<WatchState>(s => s.name = "Watch");
        var alarmed = brain.AddComponent<AlarmState>(s => { s.name = "Alarm"; s.cooldownTime = 3f; });

        brain.AddComponent<SeesSomethingTrigger>(t => { t.transitionState = alarmed; t.useFalloff = false; });
        watching.triggers = new BaseTrigger[] { brain.GetComponent<SeesSomethingTrigger>()! };

        var agent = body.AddComponent<Zoziruzav>(a =>
        {
            a.states = new BaseState[] { watching, alarmed };
            a.initialState = watching;
            a.statesGameObject = brain;
            a.sightDistance = 30f;
            a.sightFOV = 120f;
            a.raycastLayers = engine.Layers.GetMask("Default");
            a.objectFinder.tags = new[] { "Player" };
            a.objectFinder.cachePoint = CachePoint.EveryFrame; // the player may come and go
        });
        var changes = new List<string>();
        // Subscribed before the first run, so that entering the initial state is recorded too; its
        // missing predecessor prints as empty text, giving " -> Watch".
        agent.onStateChanged += (now, before) => changes.Add($"{before} -> {now}");

        engine.RunFor(0.5f);
        Assert.Same(watching, agent.currentState);
        // About 10.4 away and 17 degrees off the guard's +z heading, which brings the player into
        // sight.
        player.Transform.Position = new Vector3(3, 0, 10);
        engine.RunFor(0.5f);
        Assert.Same(alarmed, agent.currentState);
        // The alarm began during the previous half second and lasts 2 s, so it ends inside this
        // run with at least half a second left over.
        engine.RunFor(2.5f);

        Assert.Equal(new[] { " -> Watch", "Watch -> Alarm", "Alarm -> Watch" }, changes);
        Assert.Same(watching, agent.currentState);
        // At most 1 s has passed since the alarm ended, less than its cooldownTime of 3, which is
        // why the still visible player causes no fourth change.
        Assert.False(alarmed.CanSwitchToState());
        // An unturned body would score about 0.96 here, so passing 0.99 (within some 8 degrees)
        // shows that Watch did turn it.
        Assert.True(Vector3.Dot(body.Transform.Forward, Vector3.Normalize(new Vector3(3, 0, 10))) > 0.99f);
    }
}

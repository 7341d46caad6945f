using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Guide;

/// <summary>The guide's state and trigger of one's own, put together with the builder, run as written there.</summary>
public class OwnStatesAndTriggersTests
{
    #region snippet watch-state
    public class WatchState : BaseState
    {
        public float lookAroundDegrees = 45f;

        public override string DefaultDisplayName() => "Watch";

        // Entry: reset what the state measures. The finder and the triggers are ready here.
        public override void Init(Zoziruzav fsm) => fsm.PlayAudio();

        // Every tick, after none of the state's triggers fired: true lets Action run this tick.
        public override bool Reason(Zoziruzav fsm) => true;

        // deltaTime is the time since this state's previous action (0 right after entry).
        public override void Action(Zoziruzav fsm)
        {
            var nearest = fsm.GetClosestPlayer(objectFinder.GetTransforms());
            if (nearest is not null) fsm.MoveAgent(nearest, 0f, rotationSpeed); // stay, but face it
        }

        public override void StateEnded(Zoziruzav fsm) { }

        // Face the rotation target every tick (RotateAgent / MoveAgent set it).
        public override bool RotatesTowardTarget() => true;
    }
    #endregion

    #region snippet alarm-state
    public class AlarmState : CooldownableState
    {
        public float alarmSeconds = 2f;

        public override string DefaultDisplayName() => "Alarm";

        public override void Init(Zoziruzav fsm) { }

        // Back to the state it came from once the alarm is over; false skips the action this tick.
        public override bool Reason(Zoziruzav fsm)
        {
            if (fsm.TimeInCurrentState < alarmSeconds) return true;
            fsm.ChangeActiveState(fsm.previousState);
            return false;
        }

        public override void Action(Zoziruzav fsm) => fsm.MoveAgent(fsm.GetTransform(), 0f, rotationSpeed);

        public override void StateEnded(Zoziruzav fsm) => base.StateEnded(fsm);
    }
    #endregion

    #region snippet sees-something-trigger
    public class SeesSomethingTrigger : BaseTrigger
    {
        public bool useFalloff = true;

        public override string DefaultDisplayName() => "Sees Something";

        public override bool Evaluate(Zoziruzav fsm) =>
            fsm.GetClosestPlayerWithinSight(objectFinder.GetTransforms(), useFalloff, null) is not null;
    }
    #endregion

    [Fact]
    public void Watcher_RaisesTheAlarmOnSeeingThePlayer_ThenWatchesAgain_CoolsDown_AndTurnsToward_ThePlayer()
    {
        var world = new AgentWorld();
        var engine = world.Engine;
        var player = world.CreateTarget("Player", new Vector3(0, 0, 100));
        SceneObject watcherBody = world.Scene.CreateObject("Watcher");

        #region snippet own-states-with-builder
        Zoziruzav watcher = new AgentBuilder(watcherBody)
            .Configure(a => { a.sightDistance = 30f; a.objectFinder.cachePoint = CachePoint.EveryFrame; })
            .State<WatchState>("Watch")
                .When<SeesSomethingTrigger>(t => t.useFalloff = false).GoTo("Alarm")
            .State<AlarmState>("Alarm", s => s.cooldownTime = 3f)
            .Build();
        #endregion
        var changes = new List<string>();
        watcher.onStateChanged += (now, before) => changes.Add($"{before} -> {now}");
        var watching = watcher.GetStateByName("Watch")!;
        var alarmed = (AlarmState)watcher.GetStateByName("Alarm")!;

        engine.RunFor(0.5f);
        Assert.Same(watching, watcher.currentState);
        player.Transform.Position = new Vector3(3, 0, 10);
        engine.RunFor(0.5f);
        Assert.Same(alarmed, watcher.currentState);
        engine.RunFor(2.5f);

        Assert.Equal(new[] { " -> Watch", "Watch -> Alarm", "Alarm -> Watch" }, changes);
        Assert.Same(watching, watcher.currentState);
        Assert.False(alarmed.CanSwitchToState());
        Assert.True(Vector3.Dot(watcherBody.Transform.Forward, Vector3.Normalize(new Vector3(3, 0, 10))) > 0.99f);
        Assert.Empty(watcher.Validate());
    }
}

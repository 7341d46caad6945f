/*
 * Checks the set-up checks that an agent runs over its states, triggers and navigation settings.
 * Guard builds a complete agent on which Validate finds nothing; a test then breaks a setting or
 * two and looks at what Validate returns or what is logged once the world runs. The Traps table
 * feeds one theory with a row per kind of mistake, and the remaining tests cover logging, accepted
 * kinds, which objects are searched, and set-ups that must not be reported. Since the tests count
 * problems exactly, Guard itself has to stay free of them.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;
using Platform.Navigation;

namespace Mindloom.Tests.Core;

public class SetupCheckTests
{
    /// <summary>A guard whose set-up is clean: patrol, seek, attack and reload, every hand-over set.</summary>
    public sealed class Guard
    {
        /// <summary>
        /// Taking a world lets several guards share one log, as the test for copies needs. The
        /// order matters: the states exist before the triggers that lead to them, and the agent is
        /// created last, when the lists and exits are in place.
        /// </summary>
        internal Guard(AgentWorld? world = null)
        {
            World = world ?? new AgentWorld();
            World.CreateGround(60f);
            var target = World.CreateTarget("Player", new Vector3(0, 0, 40));
            Receiver = target.AddComponent<HitReceiver>();
            (Body, Brain) = World.CreateBody("Guard");
            Navigation = Body.AddComponent<NavMeshAgent>();
            var route = World.Scene.CreateObject("Route");
            // The patrol points are children of the route object, and the patrol state is handed
            // only that parent.
            World.Scene.CreateObject("Point 1", new Vector3(-4, 0, 0), Quaternion.Identity, route.Transform);
            World.Scene.CreateObject("Point 2", new Vector3(4, 0, 0), Quaternion.Identity, route.Transform);
            Patrol = Brain.AddComponent<PatrolState>(s => { s.name = "Patrol"; s.patrolPointsGroup = route.Transform; });
            Seek = Brain.AddComponent<SeekState>(s => s.name = "Seek");
            Attack = Brain.AddComponent<AttackState>(s =>
            {
                s.name = "Attack";
                s.scriptWithAttackMethod = Receiver;
                // The attack finds its receiver method by name, so nameof keeps the two in step
                // when OnHit is renamed. A name with no matching method is one of the traps below.
                s.methodName = nameof(HitReceiver.OnHit);
            });
            Reload = Brain.AddComponent<IdleState>(s => s.name = "Reload");
            Sight = Brain.AddComponent<LineOfSightTrigger>(t => t.transitionState = Seek);
            NoSight = Brain.AddComponent<NoPlayerInSightTrigger>(t => { t.triggerAfterTime = 3f; t.transitionState = Patrol; });
            Away = Brain.AddComponent<BeyondDistanceTrigger>(t => { t.distanceThreshold = 2.5f; t.transitionState = Seek; });
            Rested = Brain.AddComponent<TimerTrigger>(t => { t.duration = 1.5f; t.transitionState = Attack; });
            // Each trigger belongs to one state only. That matters for NoSight and Rested, which
            // keep time: listing either in a second state can itself be a reported problem.
            Patrol.triggers = new BaseTrigger[] { Sight };
            Seek.triggers = new BaseTrigger[] { NoSight };
            Attack.triggers = new BaseTrigger[] { Away };
            Reload.triggers = new BaseTrigger[] { Rested };
            // These exits are fields of the states rather than triggers, and the checks follow
            // them too: a state reached only through such a field must still be in the agent's
            // list.
            Seek.seekTargetReachedState = Attack;
            Seek.noMovementState = Patrol;
            Attack.noTargetState = Seek;
            Attack.reloadState = Reload;
            Agent = World.CreateAgent(Body, Patrol, new BaseState[] { Patrol, Seek, Attack, Reload }, a => a.statesGameObject = Brain);
        }

        /// <summary>
        /// The parts are exposed so that a test can break a single link after construction and
        /// before the first step, leaving the rest of the guard clean.
        /// </summary>
        internal AgentWorld World { get; }
        internal SceneObject Body { get; }
        internal SceneObject Brain { get; }
        internal HitReceiver Receiver { get; }
        internal NavMeshAgent Navigation { get; }
        internal PatrolState Patrol { get; }
        internal SeekState Seek { get; }
        internal AttackState Attack { get; }
        internal IdleState Reload { get; }
        internal LineOfSightTrigger Sight { get; }
        internal NoPlayerInSightTrigger NoSight { get; }
        internal BeyondDistanceTrigger Away { get; }
        internal TimerTrigger Rested { get; }
        internal Zoziruzav Agent { get; }

        /// <summary>Adds a state to the agent's list.</summary>
        internal void List(BaseState state) => Agent.states = Agent.states.Append(state).ToArray();
    }

    public class HitReceiver : Component
    {
        public int hits;

        public void OnHit(AttackData attack) => hits++;
    }

    /// <summary>A state of a class the checks were not written for, with a hand-over of its own.</summary>
    private sealed class LaterState : BaseState
    {
        /// <summary>
        /// No check names this class, yet a row of Traps expects this field to be reported while it
        /// is null, so exits of new state classes must be covered without registering them.
        /// </summary>
        public BaseState? nextState = null;

        public override void Init(Zoziruzav fsm) { }
        public override bool Reason(Zoziruzav fsm) => true;
        public override void Action(Zoziruzav fsm) { }
        public override void StateEnded(Zoziruzav fsm) { }
    }

    /// <summary>A trigger of a later class that keeps a time of its own and has no entry step to reset it.</summary>
    private sealed class LaterTimingTrigger : BaseTrigger
    {
        /// <summary>
        /// A negative value means not started yet, which works because world time is not negative.
        /// </summary>
        private float _startTime = -1f;

        public override bool Evaluate(Zoziruzav fsm)
        {
            // The first evaluation sets the start and nothing puts it back. Shared by two states,
            // the time runs on: started at 2 s in one state, it fires just after 7 s even if the
            // second state was entered at 6 s. This is why sharing it counts as a problem.
            if (_startTime < 0f) _startTime = Now;
            return Now - _startTime > 5f;
        }
    }

    // One row per trap: how to spring it on a clean guard, the kind the checks report, and a word the line must name
    // (the state, trigger or setting at fault).
    public static TheoryData<string, Action<Guard>, SetupProblemKind, string> Traps => new()
    {
        { "no initial state", g => g.Agent.initialState = null, SetupProblemKind.NoInitialState, "initialState" },
        { "unset entry in states", g => g.Agent.states = new BaseState[] { g.Patrol, g.Seek, g.Attack, g.Reload, null! }, SetupProblemKind.UnsetListEntry, "states[4]" },
        { "unset entry in a state's triggers", g => g.Seek.triggers = new BaseTrigger[] { g.NoSight, null! }, SetupProblemKind.UnsetListEntry, "triggers[1] of state 'Seek'" },
        { "a state listed twice", g => g.Agent.states = new BaseState[] { g.Patrol, g.Seek, g.Attack, g.Reload, g.Seek }, SetupProblemKind.StateListedTwice, "'Seek'" },
        { "a state reached but not listed", g => g.Agent.states = new BaseState[] { g.Patrol, g.Seek, g.Attack }, SetupProblemKind.StateNotListed, "reloadState of state 'Attack'" },
        { "a state component nothing uses", g => g.Brain.AddComponent<IdleState>(s => s.name = "Spare"), SetupProblemKind.StateInNoList, "'Spare'" },
        { "seek without a reached state", g => g.Seek.seekTargetReachedState = null, SetupProblemKind.ExitUnset, "seekTargetReachedState" },
        { "attack without a no-target state", g => g.Attack.noTargetState = null, SetupProblemKind.ExitUnset, "noTargetState" },
        { "a patrol without points", g => { g.Patrol.patrolPointsGroup = null; g.Patrol.SetPatrolPoints((Transform?)null); }, SetupProblemKind.PatrolWithoutPoints, "patrolPointsGroup" },
        { "a once-only patrol without an end state", g => g.Patrol.patrolMode = PatrolState.PatrolMode.Once, SetupProblemKind.ExitUnset, "patrolEndedState" },
        { "a trigger leading nowhere", g => g.Sight.transitionState = null, SetupProblemKind.TriggerWithoutTransition, "'Line Of Sight' (LineOfSightTrigger)" },
        { "a trigger component in no list", g => g.Brain.AddComponent<WithinDistanceTrigger>(t => t.transitionState = g.Attack), SetupProblemKind.TriggerInNoList, "'Within Distance'" },
        { "a listed trigger disabled", g => g.Rested.Enabled = false, SetupProblemKind.TriggerDisabled, "'Timer'" },
        { "a no-sight trigger shared by two states", g => g.Attack.triggers = new BaseTrigger[] { g.Away, g.NoSight }, SetupProblemKind.TimingTriggerShared, "'No Player In Sight'" },
        { "a timer not reset on entry, shared", g => { g.Rested.timerResetMode = ResetMode.WhenTriggered; g.Seek.triggers = new BaseTrigger[] { g.NoSight, g.Rested }; }, SetupProblemKind.TimingTriggerShared, "'Timer'" },
        { "finder tags without custom tags", g => g.Seek.objectFinder.tags = new[] { "Enemy" }, SetupProblemKind.FinderSettingsIgnored, "\"Enemy\"" },
        { "attack without a reload state", g => g.Attack.reloadState = null, SetupProblemKind.ReloadNeverComes, "attack 11" },
        { "attack without a message", g => g.Attack.methodName = "", SetupProblemKind.AttackWithoutReceiver, "methodName" },
        { "attack message nobody takes", g => g.Attack.methodName = "OnStruck", SetupProblemKind.AttackWithoutReceiver, "'OnStruck'" },
        { "stopping distance beyond seek's reach", g => g.Navigation.StoppingDistance = 0.3f, SetupProblemKind.StoppingDistanceBeyondArrival, "distanceToTargetThreshold" },
        { "navigation speed set on the navigation agent", g => g.Navigation.Speed = 6f, SetupProblemKind.NavigationSpeedOverwritten, "Speed 6" },
        { "turn rate set on the navigation agent", g => g.Navigation.AngularSpeed = 90f, SetupProblemKind.NavigationTurnRateOverwritten, "AngularSpeed 90" },
        { "step back without a next state", g => g.List(g.Brain.AddComponent<StepBackState>(s => s.name = "Back")), SetupProblemKind.ExitUnset, "nextState" },
        { "help without a state at the help point", g => g.List(g.Brain.AddComponent<HelpState>(s => s.name = "Help")), SetupProblemKind.ExitUnset, "helpPointReachedState" },
        { "a jump with nowhere to land", g => g.List(g.Brain.AddComponent<OffMeshLinkState>(s => s.name = "Jump")), SetupProblemKind.ExitUnset, "transitionState" },
        { "help reached only within the stopping distance", g => { g.Navigation.StoppingDistance = 1.2f; g.Seek.distanceToTargetThreshold = 2f; g.Patrol.pointDistanceThreshold = 2f; g.List(g.Brain.AddComponent<HelpState>(s => { s.name = "Help"; s.helpPointReachedState = g.Patrol; })); }, SetupProblemKind.StoppingDistanceBeyondArrival, "withinHelpPointDistance" },
        { "a later state's unset hand-over", g => g.Agent.states = new BaseState[] { g.Patrol, g.Seek, g.Attack, g.Reload, g.Brain.AddComponent<LaterState>(s => s.name = "Later") }, SetupProblemKind.ExitUnset, "nextState" },
        { "a later timing trigger, shared", g => { var t = g.Brain.AddComponent<LaterTimingTrigger>(x => x.transitionState = g.Patrol); g.Seek.triggers = new BaseTrigger[] { g.NoSight, t }; g.Attack.triggers = new BaseTrigger[] { g.Away, t }; }, SetupProblemKind.TimingTriggerShared, "LaterTimingTrigger" },
    };

    [Fact]
    public void CleanGuard_HasNoProblems_AndLogsNoWarningWhenItGoesLive()
    {
        var guard = new Guard();

        // Validated before the first frame and again after five seconds, because running changes
        // values that the checks read, such as the navigation speed.
        Assert.Empty(guard.Agent.Validate());
        guard.World.Engine.RunFor(5f);
        Assert.Equal(0, guard.World.CountLog(LogLevel.Warning, ""));
        // Once running, the values the library writes itself (speeds, shared finders) are not taken for settings.
        Assert.Empty(guard.Agent.Validate());
    }

    /// <summary>
    /// A row passes only if its mistake yields exactly one problem, so a row must avoid side
    /// effects. The help row with StoppingDistance 1.2, for instance, raises the seek and patrol
    /// thresholds to 2 and sets helpPointReachedState, so that only withinHelpPointDistance is left
    /// to complain about. A new row needs the same care.
    /// </summary>
    [Theory]
    [MemberData(nameof(Traps))]
    public void EachTrap_IsOneProblem_NamingTheAgent_TheCulprit_AndTheFix(string trap, Action<Guard> spring, SetupProblemKind kind, string culprit)
    {
        var guard = new Guard();
        spring(guard);

        var problems = guard.Agent.Validate();

        var problem = Assert.Single(problems);
        // Assert.True is used for its message: a failure then names the trap and shows the problem
        // found, which a plain comparison of kinds would not.
        Assert.True(kind == problem.Kind, $"{trap}: expected {kind}, got {problem.Kind}: {problem}");
        Assert.StartsWith("Agent 'Guard'", problem.Problem, StringComparison.Ordinal);
        Assert.Contains(culprit, problem.Problem, StringComparison.Ordinal);
        Assert.False(string.IsNullOrWhiteSpace(problem.Fix));
        Assert.Same(guard.Agent, problem.Agent);
    }

    [Fact]
    public void GoingLive_LogsEachProblemOnce_AsAWarningWithItsFix()
    {
        var guard = new Guard();
        guard.Attack.reloadState = null;
        guard.Seek.seekTargetReachedState = null;

        // 120 frames give a repeated warning ample chance to appear, so a count of exactly two
        // shows that the problems are not logged frame by frame.
        guard.World.Engine.RunFrames(120);

        var warnings = guard.World.Engine.Log.Memory.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no reloadState", StringComparison.Ordinal) && w.Contains("Fix: set reloadState", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("seekTargetReachedState is unset", StringComparison.Ordinal));
    }

    [Fact]
    public void CopiesWithTheSameProblem_SayItOnce_AndAnAgentMaySilenceItsChecks()
    {
        var world = new AgentWorld();
        var first = new Guard(world);
        var second = new Guard(world);
        var silent = new Guard(world);
        foreach (var guard in new[] { first, second, silent }) guard.Attack.reloadState = null;
        // The first two guards share the name 'Guard', so their problem reads the same and is
        // logged once. The third is renamed to give it a line of its own; otherwise its silence
        // could come from that merging instead of from logSetupProblems.
        silent.Body.Name = "Quiet guard";
        silent.Agent.logSetupProblems = false;

        world.Engine.RunFrames(2);

        Assert.Equal(1, world.CountLog(LogLevel.Warning, "no reloadState"));
        Assert.Equal(0, world.CountLog(LogLevel.Warning, "Quiet guard"));
    }

    [Fact]
    public void Checks_ChangeNothing_TheAgentLivesAlikeWithAndWithoutThem()
    {
        // A guard with several problems, run twice from the same seed: once checked, once not.
        List<string> Run(bool check)
        {
            // Both runs start from the same seed, so random choices match and a difference between
            // the records can come only from the checks.
            var guard = new Guard(new AgentWorld(seed: 99));
            guard.Attack.reloadState = null;
            guard.Navigation.Speed = 6f;
            // With the missing reload state and the changed speed, this shared timing trigger
            // gives the checks three problems of different kinds to work through.
            guard.Attack.triggers = new BaseTrigger[] { guard.Away, guard.NoSight };
            guard.Agent.logSetupProblems = check;
            // At 15 the player can be seen when placed at z = 3 and is out of range at z = 40, so
            // moving it makes the guard change state.
            guard.Agent.sightDistance = 15f;
            var player = guard.World.Scene.FindWithTag("Player")!;
            var seen = new List<string>();
            // Time, state and position are recorded together, so a run that reaches the same
            // states slightly later or elsewhere also fails the comparison.
            guard.Agent.onStateChanged += (now, _) => seen.Add($"{guard.World.Now:0.00} {now.name} {guard.Body.Transform.Position}");
            for (int frame = 0; frame < 60 * 20; frame++)
            {
                // The player stands near for frames 0 to 479 and far for frames 480 to 1199, which
                // covers both finding and losing it.
                player.Transform.Position = frame < 60 * 8 ? new Vector3(0, 0, 3) : new Vector3(0, 0, 40);
                guard.World.Step();
            }
            return seen;
        }

        var checkedRun = Run(check: true);
        var uncheckedRun = Run(check: false);

        Assert.Equal(uncheckedRun, checkedRun);
        // Two empty records would be equal as well; requiring more than three changes shows that
        // the guard really did something.
        Assert.True(checkedRun.Count > 3, string.Join("\n", checkedRun));
    }

    [Fact]
    public void TriggerOnTheStatesObject_OutsideTheBody_IsLookedFor()
    {
        var guard = new Guard();
        var elsewhere = guard.World.Scene.CreateObject("Guard brain elsewhere");
        // The timer is placed on an object outside the guard's body and is in no list. Only
        // statesGameObject leads to it, so the checks must search that object in addition to the
        // body.
        elsewhere.AddComponent<TimerTrigger>();
        guard.Agent.statesGameObject = elsewhere;

        var problem = Assert.Single(guard.Agent.Validate());

        Assert.Equal(SetupProblemKind.TriggerInNoList, problem.Kind);
        Assert.Contains("'Guard brain elsewhere'", problem.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ComponentsOfAnotherAgentBelowThisOne_AreItsOwn_NotThisOnes()
    {
        var guard = new Guard();
        // The rider hangs below the guard's body but carries an agent of its own. If the search
        // did not stop at that agent, 'Ride' would be reported as a state in no list of the guard.
        var rider = guard.World.Scene.CreateObject("Rider", guard.Body.Transform);
        var idle = rider.AddComponent<IdleState>(s => s.name = "Ride");
        rider.AddComponent<Zoziruzav>(a => { a.states = new BaseState[] { idle }; a.initialState = idle; });

        Assert.Empty(guard.Agent.Validate());
    }

    [Fact]
    public void HandOversThatTheSettingsNeverTake_MayStayUnset()
    {
        var guard = new Guard();
        // With returnToPreviousState set, these two states leave for the state before them, so an
        // unset next state is no problem. The two seek exits cleared below are optional as well,
        // unlike seekTargetReachedState, which has a trap row.
        guard.List(guard.Brain.AddComponent<GetInvisibleState>(s => { s.name = "Hide"; s.returnToPreviousState = true; }));
        guard.List(guard.Brain.AddComponent<GotHitState>(s => { s.name = "Hit"; s.returnToPreviousState = true; }));
        guard.Seek.noSeekTargetFoundState = null;
        guard.Seek.noMovementState = null;

        Assert.Empty(guard.Agent.Validate());
    }

    [Fact]
    public void AcceptedKinds_AreNeitherReturnedNorLogged_TheOthersStillAre()
    {
        var guard = new Guard();
        // Two problems of different kinds are set up and one kind is accepted, so the test shows
        // both that the filter works and that it does not hide the other.
        guard.Seek.seekTargetReachedState = null;
        guard.Attack.reloadState = null;
        guard.Agent.acceptedSetupProblems = new[] { SetupProblemKind.ExitUnset };

        var problem = Assert.Single(guard.Agent.Validate());
        // Validate has already run at this point, and the remaining problem must still be logged
        // exactly once when the agent goes live.
        guard.World.Engine.RunFrames(2);

        Assert.Equal(SetupProblemKind.ReloadNeverComes, problem.Kind);
        Assert.Equal(0, guard.World.CountLog(LogLevel.Warning, "seekTargetReachedState"));
        Assert.Equal(1, guard.World.CountLog(LogLevel.Warning, "reloadState"));
    }

    [Fact]
    public void StatelessTriggerSharedByTwoStates_IsFine()
    {
        var guard = new Guard();
        // Away compares a distance and carries no time from one state to the next, so sharing it
        // is allowed. This is the counterpart of the TimingTriggerShared rows and keeps that check
        // from flagging all sharing.
        guard.Seek.triggers = new BaseTrigger[] { guard.NoSight, guard.Away };

        Assert.Empty(guard.Agent.Validate());
    }
}

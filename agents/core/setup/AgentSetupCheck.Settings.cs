/*
 * Finds settings that are overridden while the agent runs or that lead nowhere, and reports each
 * through Add with what happens and how to cure it. The checks read the states and triggers
 * gathered in _graph and compare finder and navigation values with those of fresh instances, so
 * that only values someone changed are mentioned. Attack receivers are looked up by reflection,
 * and the answers are kept in a static cache shared by every check of every agent. Each check
 * stands alone: it takes nothing from another check's result, so one setting can be reported
 * whatever the others found.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using Platform;
using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

// Settings that the library overrides or that lead nowhere: finders, attacks, the navigation agent.
internal sealed partial class AgentSetupCheck
{
    /// <summary>
    /// A state or trigger without custom tags takes the shared finder on every entry, so tags or a cache point set on
    /// its own finder are silently dropped. A finder that several owners hold is already the shared one.
    /// </summary>
    private void CheckFinders()
    {
        // Keyed by reference, so two separate finders with equal settings stay two entries and
        // neither passes for shared.
        var owners = new Dictionary<TaggedObjectFinder, int>(ReferenceEqualityComparer.Instance);
        var components = new List<AIComponent>(_graph.States);
        components.AddRange(_graph.TopLevelListsOf.Keys);
        // The agent's finder is counted as well, so a state that already holds it brings the count
        // to 2 and is not reported.
        Count(Agent.objectFinder);
        foreach (var component in components) Count(FinderOf(component));

        // A second pass, because the counts must be complete first: judged during the counting, a
        // shared finder would still stand at 1 when its first holder came up.
        foreach (var component in components)
        {
            var finder = FinderOf(component);
            // Only a finder with exactly one holder and no custom tags can lose settings. The
            // lookup cannot miss, since the finders of these same components were counted above.
            if (finder is null || finder.useCustomTags || owners[finder] > 1) continue;
            var changed = new List<string>();
            // The comparison respects order, so the default tags in another order count as a
            // change too.
            if (!finder.tags.SequenceEqual(DefaultFinder.tags)) changed.Add($"tags {string.Join(", ", finder.tags.Select(t => $"\"{t}\""))}");
            if (finder.cachePoint != DefaultFinder.cachePoint) changed.Add($"cache point {finder.cachePoint}");
            if (changed.Count == 0) continue;
            Add(SetupProblemKind.FinderSettingsIgnored, component,
                $"{AgentName}, {Describe(component)}: its objectFinder has {string.Join(" and ", changed)} but not useCustomTags, so "
                + "every entry replaces it with the shared finder (the agent's, or for a trigger its state's) and they are ignored.",
                "set objectFinder.useCustomTags = true to keep them, or set them on the agent's objectFinder, which every state "
                + "and trigger without tags of its own shares.");
        }

        void Count(TaggedObjectFinder? finder)
        {
            // A finder seen for the first time starts from 0, so its first holder makes it 1;
            // components without a finder add nothing.
            if (finder is not null) owners[finder] = owners.GetValueOrDefault(finder) + 1;
        }
    }

    /// <summary>
    /// A component that is neither a state nor a trigger yields null, which both the counting and
    /// the check pass over.
    /// </summary>
    private static TaggedObjectFinder? FinderOf(AIComponent component) => component switch
    {
        BaseState state => state.objectFinder,
        BaseTrigger trigger => trigger.objectFinder,
        _ => null,
    };

    private void CheckPatrols()
    {
        foreach (var patrol in _graph.States.OfType<PatrolState>())
        {
            // Either source of points is enough. A null list fails the pattern just as an empty
            // one does, so both are reported.
            if (IsSet(patrol.patrolPointsGroup) || patrol.PatrolPoints is { Count: > 0 }) continue;
            Add(SetupProblemKind.PatrolWithoutPoints, patrol,
                $"{AgentName}, {Describe(patrol)}: no patrolPointsGroup and no points, so it patrols between two copies of "
                + "the agent's own position: it stands on the spot.",
                "set patrolPointsGroup to an object whose children are the points (visited in name order), or hand it "
                + "points with SetPatrolPoints before the agent goes live.");
        }
    }

    /// <summary>
    /// One attack state can give two problems: a method that is not found and a missing reload
    /// state are reported separately, as each needs its own cure.
    /// </summary>
    private void CheckAttacks()
    {
        foreach (var attack in _graph.States.OfType<AttackState>())
        {
            // Both halves must be present before the method lookup; the branch below relies on
            // this when it dereferences the script.
            bool hasReceiver = IsSet(attack.scriptWithAttackMethod) && !string.IsNullOrEmpty(attack.methodName);
            if (!hasReceiver)
            {
                // When both are missing, only the script is named.
                string missing = IsSet(attack.scriptWithAttackMethod) ? "methodName is empty" : "no scriptWithAttackMethod";
                Add(SetupProblemKind.AttackWithoutReceiver, attack,
                    $"{AgentName}, {Describe(attack)}: {missing}, so it follows and faces its target but never attacks.",
                    "set scriptWithAttackMethod to a component on the object that takes the hits, and methodName to its "
                    + "method, which receives an AttackData.");
            }
            else if (!HasMethod(attack.scriptWithAttackMethod!.Owner, attack.methodName))
            {
                string target = attack.scriptWithAttackMethod!.Owner.Name;
                Add(SetupProblemKind.AttackWithoutReceiver, attack,
                    $"{AgentName}, {Describe(attack)}: no component on '{target}' has a method '{attack.methodName}', so every "
                    + "attack logs an error and lands nowhere.",
                    $"add 'public void {attack.methodName}(AttackData hit)' to a component on '{target}', or correct methodName.");
            }

            // Without a receiver the state never attacks, so it could not reach a reload and only
            // the first problem is reported. int.MaxValue is exempt as the setting for attacking
            // without reloading.
            if (hasReceiver && !IsSet(attack.reloadState) && attack.attacksBeforeReload < int.MaxValue)
            {
                // With attacksBeforeReload at 3, the message names attack 4.
                long lastAttack = (long)attack.attacksBeforeReload + 1;
                Add(SetupProblemKind.ReloadNeverComes, attack,
                    $"{AgentName}, {Describe(attack)}: no reloadState, so attack {lastAttack} (one more than attacksBeforeReload "
                    + $"{attack.attacksBeforeReload}) starts a reload that never comes, and it stops attacking until it is "
                    + "entered again.",
                    "set reloadState (an IdleState with a TimerTrigger back to the attack will do), or set attacksBeforeReload "
                    + "to int.MaxValue to attack without reloading.");
            }
        }
    }

    // The settings' defaults, read once from fresh instances (never added to a scene) so that they follow the classes.
    private static readonly TaggedObjectFinder DefaultFinder = new();
    private static readonly NavMeshAgent DefaultNavigation = new();
    /// <summary>
    /// The answer depends only on the type and the name, so each pair needs the reflection walk
    /// once, however many objects or agents share it.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), bool> HasMethodByType = new();

    /// <summary>A method of that name with at most one parameter on some component of the object, as a message needs.</summary>
    private static bool HasMethod(SceneObject receiver, string methodName)
    {
        // Inactive or not, a component counts by its runtime type; one match on the object is
        // enough.
        foreach (var component in receiver.GetComponents<Component>())
            if (HasMethodByType.GetOrAdd((component.GetType(), methodName), static key => Declares(key.Item1, key.Item2))) return true;
        return false;
    }

    private static bool Declares(Type type, string methodName)
    {
        // Private methods of a base class are not listed on a derived type, so each class is asked
        // only for its own methods and the loop climbs to the next. Going through the full list
        // also copes with overloads: one with two parameters is passed over while another with one
        // still matches.
        const BindingFlags anyInstance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var method in t.GetMethods(anyInstance))
                if (method.Name == methodName && method.GetParameters().Length <= 1) return true;
        return false;
    }

    private void CheckNavigation()
    {
        var navigation = _graph.NavigationAgent;
        // With no navigation agent there is nothing to stall or overwrite.
        if (!IsSet(navigation)) return;

        foreach (var state in _graph.States)
        {
            // States without an arrival distance, such as a flee state in another mode, cannot
            // stall this way.
            if (ArrivalDistance(state) is not { } arrival) continue;
            var (field, distance) = arrival;
            // Equality is a problem too, because arrival needs a distance strictly below the
            // threshold: stopping at 1 with a threshold of 1 is reported, stopping at 0.5 is not.
            if (navigation.StoppingDistance < distance) continue;
            string reach = field is null ? $"{Number(distance)} (a fixed reach)" : $"{Number(distance)} ({field})";
            // A fixed reach has no setting to raise, so that half of the advice is left out.
            string raise = field is null ? "" : $", or raise {field} above {Number(navigation.StoppingDistance)}";
            Add(SetupProblemKind.StoppingDistanceBeyondArrival, state,
                $"{AgentName}, {Describe(state)}: its NavMeshAgent stops {Number(navigation.StoppingDistance)} short of each "
                + $"destination, but the state counts as arrived only closer than {reach}, so it stalls short of its goal.",
                $"set the NavMeshAgent's StoppingDistance below {Number(distance)} (0 suits the library's states, which stop "
                + $"by themselves){raise}.");
        }

        // Values the library itself writes (a state's speed, 0 for a standing state) are not settings of the game's.
        var defaults = DefaultNavigation;
        var speeds = _graph.States.Select(s => s.movementSpeed).ToList();
        // Exact float comparison suits this, since a speed copied from a state equals it to the
        // bit. With states at 2 and 3, a speed of 3 is taken for such a copy, while 7 is reported
        // unless it is the default. Without states there is no movementSpeed to replace it.
        if (navigation.Speed != defaults.Speed && navigation.Speed != 0f && !speeds.Contains(navigation.Speed) && speeds.Count > 0)
        {
            // Four states at most are listed; a fifth turns the rest into an ellipsis.
            var named = _graph.States.Take(4).Select(s => $"{NameOf(s)} {Number(s.movementSpeed)}");
            Add(SetupProblemKind.NavigationSpeedOverwritten, Agent,
                $"{AgentName}: NavMeshAgent.Speed {Number(navigation.Speed)} is replaced on every move by the moving state's "
                + $"movementSpeed ({string.Join(", ", named)}{(_graph.States.Count > 4 ? ", ..." : "")}), so it never takes effect.",
                "set movementSpeed on the states instead.");
        }
        // Zero is left out because it is what a move writes here, so it says nothing about a
        // setting made by hand.
        if (navigation.AngularSpeed != defaults.AngularSpeed && navigation.AngularSpeed != 0f)
        {
            Add(SetupProblemKind.NavigationTurnRateOverwritten, Agent,
                $"{AgentName}: NavMeshAgent.AngularSpeed {Number(navigation.AngularSpeed)} is set to 0 on every move, because the "
                + "agent turns its body itself: while moving it swings toward where it goes by the state's rotationSpeed "
                + "(scaled by the share of its speed reached), and a state that rotates toward its target faces it at once.",
                "leave AngularSpeed alone and set rotationSpeed on the states; in a state of your own, "
                + "FacePoint(point, degreesPerSecond) turns at a limited speed.");
        }
    }

    /// <summary>
    /// The distance within which a state counts as arrived, for the states that walk to a point and stop there, with the
    /// setting that holds it (none for a fixed one).
    /// </summary>
    private static (string? Field, float Distance)? ArrivalDistance(BaseState state) => state switch
    {
        SeekState seek => (nameof(SeekState.distanceToTargetThreshold), seek.distanceToTargetThreshold),
        PatrolState patrol => (nameof(PatrolState.pointDistanceThreshold), patrol.pointDistanceThreshold),
        FleeState { fleeMode: FleeState.FleeMode.NearestTaggedObject or FleeState.FleeMode.FixedTarget } flee =>
            (nameof(FleeState.distanceToTargetThreshold), flee.distanceToTargetThreshold),
        HelpState help => (nameof(HelpState.withinHelpPointDistance), help.withinHelpPointDistance),
        StepBackState stepBack => (nameof(StepBackState.stopThreshold), stepBack.stopThreshold),
        // A wander point counts as reached within 1 of the state's own object.
        WanderState => (null, 1f),
        _ => null,
    };

    /// <summary>
    /// Invariant, so the decimal mark is a point on every machine. At most three decimals are kept:
    /// 2 gives "2", 0.5 gives "0.5", and 0.0004 gives "0", so two nearly equal values can read the
    /// same in a message.
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}

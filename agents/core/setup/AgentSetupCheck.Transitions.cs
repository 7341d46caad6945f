using static Mindloom.EngineRefs;

namespace Mindloom;

// Transitions: a state's own hand-over fields, and the triggers of the lists.
internal sealed partial class AgentSetupCheck
{
    /// <summary>
    /// Every public state field of a state is a hand-over (seekTargetReachedState, noTargetState, a later state's
    /// nextState...): unset, the state asks for a change to nothing, which the agent ignores, so the state goes on where
    /// it is. Only the fields that an ordinary set-up never takes are spared, below.
    /// </summary>
    private void CheckExits()
    {
        foreach (var state in _graph.States)
        {
            foreach (var field in SetupGraph.StateFields(state.GetType()))
            {
                if (field.GetValue(state) is BaseState target && IsSet(target)) continue;
                if (!IsExitTaken(state, field.Name)) continue;
                Add(SetupProblemKind.ExitUnset, state,
                    $"{AgentName}, {Describe(state)}: {field.Name} is unset, so {WhenTaken(field.Name)} the change is ignored and "
                    + $"{WhatFollows(state, field.Name)}.",
                    $"set {field.Name} to the state to go to (builder: .On(s => s.{field.Name}).GoTo(\"...\")), or give "
                    + $"{NameOf(state)} a trigger that always takes the agent on first.");
            }
        }
    }

    /// <summary>Hand-overs that leave nothing standing when unset, or that these settings never take.</summary>
    private static bool IsExitTaken(BaseState state, string field) => (state, field) switch
    {
        // The tag finder always yields a list (an empty one at worst), so the state waits for a target instead.
        (SeekState, nameof(SeekState.noSeekTargetFoundState)) => false,
        (PatrolState patrol, nameof(PatrolState.patrolEndedState)) => patrol.patrolMode == PatrolState.PatrolMode.Once,
        (GotHitState hit, nameof(GotHitState.changeToState)) => !hit.returnToPreviousState,
        (GetInvisibleState hide, nameof(GetInvisibleState.goToState)) => !hide.returnToPreviousState,
        (OffMeshLinkState jump, nameof(OffMeshLinkState.transitionState)) => !jump.returnToPreviousState,
        // After a stall the seek goes on trying, and gets going again once the way clears: a fair default.
        (SeekState, nameof(SeekState.noMovementState)) => false,
        // Whether the reload comes at all is its own check, with its own fix.
        (AttackState, nameof(AttackState.reloadState)) => false,
        _ => true,
    };

    private static string WhenTaken(string field) => field switch
    {
        "seekTargetReachedState" => "when it reaches its target",
        "flightEndedState" => "when the flight is over",
        "patrolEndedState" => "after the last point",
        "noTargetState" => "when it has no target",
        "changeToState" => "when it is over",
        "helpPointReachedState" => "when it reaches the help point",
        "nextState" => "when it is done",
        "goToState" => "when it hands over",
        "transitionState" => "after the jump",
        _ => $"when it hands over through {field}",
    };

    private static string WhatFollows(BaseState state, string field) => field switch
    {
        "patrolEndedState" => "the agent walks the round again from the first point",
        _ when state is GotHitState or GetHelpState => $"the agent stays in {NameOf(state)} without acting",
        _ => $"the agent stays in {NameOf(state)}, standing still",
    };

    private void CheckTriggers()
    {
        var listed = new HashSet<BaseTrigger>(ReferenceEqualityComparer.Instance);
        var checkedTopLevel = new HashSet<BaseTrigger>(ReferenceEqualityComparer.Instance);
        foreach (var list in _graph.Lists)
        {
            for (int i = 0; i < list.Entries.Length; i++)
            {
                var trigger = list.Entries[i];
                if (!IsSet(trigger))
                {
                    Add(SetupProblemKind.UnsetListEntry, list.Owner, $"{AgentName}: {Where(list, i)} is unset"
                        + (list.Owner is BaseState ? ", so every entry of the state logs an error." : "."),
                        "remove the entry or put a trigger there.");
                    continue;
                }
                bool firstListing = listed.Add(trigger);
                if (firstListing && !trigger.Enabled)
                    Add(SetupProblemKind.TriggerDisabled, trigger,
                        $"{AgentName}, {Describe(trigger)}: listed in {Where(list)} but its component is disabled, so it never fires.",
                        "enable the component, or take the trigger out of the list.");
                if (list.IsTopLevel && checkedTopLevel.Add(trigger) && !LeadsSomewhere(trigger, new HashSet<BaseTrigger>(ReferenceEqualityComparer.Instance)))
                    Add(SetupProblemKind.TriggerWithoutTransition, trigger,
                        $"{AgentName}, {Describe(trigger)} in {Where(list)}: no transitionState, so when it fires nothing changes"
                        + (list.Owner is BaseState ? " and the state skips its action: the agent stands still while it holds." : "."),
                        $"set transitionState (builder: .When<{trigger.GetType().Name}>().GoTo(\"...\")).");
            }
        }

        foreach (var component in _graph.Components)
        {
            if (component is not BaseTrigger trigger || listed.Contains(trigger)) continue;
            Add(SetupProblemKind.TriggerInNoList, trigger,
                $"{AgentName}, {Describe(trigger)} on '{trigger.Owner.Name}': no list names it, so it is never evaluated "
                + "(adding the component is not enough).",
                "add it to a state's triggers (or to the agent's triggers to watch it in every state), or remove the component.");
        }

        foreach (var (trigger, lists) in _graph.TopLevelListsOf)
        {
            if (lists.Count < 2 || !KeepsTimingAcrossEntries(trigger)) continue;
            Add(SetupProblemKind.TimingTriggerShared, trigger,
                $"{AgentName}, {Describe(trigger)}: listed for {string.Join(" and ", lists.Select(l => Where(l)))}, but it keeps its "
                + "timing from one entry to the next, so time counted in one carries into the other (it may fire just after "
                + "the agent enters).",
                "give each state a trigger of its own; the builder makes a new one for every When.");
        }
    }

    /// <summary>Whether firing can change the state: a transition, a sub-trigger with one, or a choice of its own.</summary>
    private static bool LeadsSomewhere(BaseTrigger trigger, HashSet<BaseTrigger> seen)
    {
        if (!seen.Add(trigger)) return false;
        if (IsSet(trigger.transitionState)) return true;
        if (trigger is GoToRandomStateTrigger { states: { Length: > 0 } }) return true;
        foreach (var sub in trigger.subTriggers)
            if (IsSet(sub) && LeadsSomewhere(sub, seen)) return true;
        return false;
    }

    /// <summary>
    /// Triggers whose timing survives the entry of their state: the no-sight pair (by their definition), timers not
    /// reset on entry, and any other trigger that keeps a time of its own without an entry step to reset it.
    /// </summary>
    private static bool KeepsTimingAcrossEntries(BaseTrigger trigger) => trigger switch
    {
        NoPlayerInSightTrigger or CustomNoPlayerInSightTrigger => true,
        TimerTrigger timer => timer.timerResetMode != ResetMode.OnStateEnter,
        _ => KeepsUnresetTimeByType.GetOrAdd(trigger.GetType(), KeepsUnresetTime),
    };

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> KeepsUnresetTimeByType = new();

    private static bool KeepsUnresetTime(Type type)
    {
        var init = type.GetMethod(nameof(BaseTrigger.Init), new[] { typeof(Zoziruzav) });
        if (init is not null && init.DeclaringType != typeof(BaseTrigger)) return false;
        for (var t = type; t is not null && t != typeof(BaseTrigger); t = t.BaseType)
        {
            foreach (var field in t.GetFields(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance
                                               | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if ((field.FieldType == typeof(float) || field.FieldType == typeof(double))
                    && field.Name.Contains("time", StringComparison.OrdinalIgnoreCase)) return true;
            }
        }
        return false;
    }
}

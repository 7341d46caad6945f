namespace Mindloom;

/// <summary>The kinds of set-up problem that <see cref="Zoziruzav.Validate"/> finds.</summary>
public enum SetupProblemKind
{
    /// <summary>No <c>initialState</c>: the agent never enters a state and does nothing.</summary>
    NoInitialState,

    /// <summary>An unset entry in <c>states</c> or in a trigger list.</summary>
    UnsetListEntry,

    /// <summary>The same state twice in <c>states</c>.</summary>
    StateListedTwice,

    /// <summary>A state that the initial state or a transition leads to, missing from <c>states</c>.</summary>
    StateNotListed,

    /// <summary>A state component on the agent that no list or transition uses.</summary>
    StateInNoList,

    /// <summary>A state's own transition field left unset where the state then stands still.</summary>
    ExitUnset,

    /// <summary>A patrol state with neither a points group nor points: it stands on the spot.</summary>
    PatrolWithoutPoints,

    /// <summary>A listed trigger that leads nowhere: firing only skips the state's action.</summary>
    TriggerWithoutTransition,

    /// <summary>A trigger component on the agent that no list names, so it is never evaluated.</summary>
    TriggerInNoList,

    /// <summary>A listed trigger whose component is disabled, so it never fires.</summary>
    TriggerDisabled,

    /// <summary>A trigger that keeps timing across entries, listed for more than one state.</summary>
    TimingTriggerShared,

    /// <summary>Tags or cache point set on a finder that is replaced by a shared one on every entry.</summary>
    FinderSettingsIgnored,

    /// <summary>An attack state without a reload state: after its reload count it stops attacking.</summary>
    ReloadNeverComes,

    /// <summary>An attack state with no receiver for its attack message, so it never attacks.</summary>
    AttackWithoutReceiver,

    /// <summary>A navigation stopping distance at or above a state's arrival distance: the state never arrives.</summary>
    StoppingDistanceBeyondArrival,

    /// <summary>A speed set on the navigation agent, which every move replaces with the state's.</summary>
    NavigationSpeedOverwritten,

    /// <summary>A turning speed set on the navigation agent, which every move replaces with 0.</summary>
    NavigationTurnRateOverwritten,
}

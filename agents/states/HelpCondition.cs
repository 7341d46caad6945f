namespace Mindloom;

/// <summary>When an agent with a <see cref="HelpState"/> answers a call for help.</summary>
public enum HelpCondition
{
    AlwaysHelp = 0,

    /// <summary>Only while the agent's current state is one of <see cref="HelpState.helpStates"/>.</summary>
    WhenInSpecificStates = 1,
}

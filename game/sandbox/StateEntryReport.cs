using Mindloom;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>Writes one information line each time an agent enters a given state, so that what it noticed shows in the log.</summary>
public sealed class StateEntryReport : Component
{
    public Zoziruzav? agent;
    public BaseState? state;
    public string message = "";

    protected override void OnCreated()
    {
        if (agent.IsSet()) agent.onStateChanged += OnStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (agent.IsSet()) agent.onStateChanged -= OnStateChanged;
    }

    private void OnStateChanged(BaseState entered, BaseState? previous)
    {
        if (ReferenceEquals(entered, state) && !ReferenceEquals(previous, state)) Log.Info($"{agent!.Owner.Name} {message}", "Sandbox");
    }
}

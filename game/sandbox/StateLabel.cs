using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>Shows the display name of an agent's current state in a world text above it.</summary>
public sealed class StateLabel : Component
{
    public Zoziruzav? agent;
    public TextMesh3D? label;

    private BaseState? _shown;

    protected override void OnLateFrame()
    {
        if (!agent.IsSet() || !label.IsSet()) return;
        var state = agent.currentState;
        if (ReferenceEquals(state, _shown)) return;
        _shown = state;
        label.Text = state.IsSet() ? state.GetDisplayName() : "(none)";
    }
}

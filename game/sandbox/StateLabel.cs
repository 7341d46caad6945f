using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// Shows the display name of an agent's current state in a world text above it. A state that handed over during its
/// own entry (as the invisibility does) was never current at the end of a frame; it is shown with the state it handed
/// to ("Invisible > Flee") for a moment, so that a person sees it happen.
/// </summary>
public sealed class StateLabel : Component
{
    /// <summary>How long a hand-over stays on the label, in game seconds.</summary>
    private const float HandOverSeconds = 1.5f;

    public Zoziruzav? agent;
    public TextMesh3D? label;

    private BaseState? _shown;
    private long _changesSeen;
    private float _handOverUntil = -1f;

    protected override void OnLateFrame()
    {
        if (!agent.IsSet() || !label.IsSet()) return;
        var state = agent.currentState;
        var history = agent.History;
        if (history.TotalChanges != _changesSeen)
        {
            long fresh = Math.Min(history.TotalChanges - _changesSeen, history.Count);
            _changesSeen = history.TotalChanges;
            for (int i = 0; i < fresh; i++)
            {
                var change = history[i];
                if (!change.DuringEntry || !change.From.IsSet()) continue;
                _handOverUntil = Time.Time + HandOverSeconds;
                _shown = state;
                label.Text = change.From.GetDisplayName() + " > " + (state.IsSet() ? state.GetDisplayName() : "(none)");
                return;
            }
        }
        if (Time.Time < _handOverUntil) return;
        if (ReferenceEquals(state, _shown) && _handOverUntil < 0f) return;
        _handOverUntil = -1f;
        _shown = state;
        label.Text = state.IsSet() ? state.GetDisplayName() : "(none)";
    }
}

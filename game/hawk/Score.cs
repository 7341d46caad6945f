/*
 * Copies the run's prey score into its text on every frame, so no other code has to announce a
 * change.
 */
using System.Globalization;
using Platform;
using Platform.UI;

namespace HawkRun.Hawk;

/// <summary>Shows the current prey score.</summary>
public sealed class Score : Component
{
    public PlayerManager playerManager = null!;
    public UiText thisText = null!;

    protected override void OnFrame() => thisText.Text = playerManager.preyScorePoints.ToString(CultureInfo.InvariantCulture);
}

using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>
/// A line across the flight path: a prey animal that crosses it has got past the hawk, costs a point while a run is
/// played, and a text fades in and out where it crossed.
/// </summary>
public sealed class LoseIndicatorPosition : Component
{
    /// <summary>How long the indicator fades in before it turns to fading out, in game seconds.</summary>
    public const float FadeInSeconds = 2f;

    private static readonly string[] EscapingTags = [GameTags.Prey, GameTags.SpecialPrey, GameTags.HideablePrey, GameTags.InactivePrey];

    public MeshRenderer indicatorMesh = null!;
    public PlayerManager playerManager = null!;
    public PlayerMovementTest playerMovement = null!;
    public TextMesh3D indicatorText = null!;
    public float fadeSpeed;
    public bool indicatorFading;

    protected override void OnTriggerEntered(Collider other)
    {
        if (Array.IndexOf(EscapingTags, other.Owner.Tag) < 0) return;
        // At 0 the animal costs nothing and keeps its collider.
        if (playerManager.preyScorePoints == 0 || !playerMovement.GameStart) return;

        Vector3 line = Transform.Position;
        indicatorMesh.Owner.Transform.Position = new Vector3(other.Owner.Transform.Position.X, line.Y, line.Z);
        indicatorMesh.Enabled = true;
        playerManager.preyScorePoints -= 1;
        indicatorFading = true;
        other.Owner.GetComponent<Collider>()!.Enabled = false;
        InvokeLater(nameof(StartFadingOut), FadeInSeconds);
        Log.Info("-1 point for missing prey");
    }

    public void StartFadingOut() => indicatorFading = false;

    protected override void OnFrame()
    {
        float step = fadeSpeed * Time.DeltaTime;
        Color color = indicatorText.Color;
        // Held within 0..1 so that a fade-in after a long fade-out starts from fully transparent.
        float alpha = Math.Clamp(color.A + (indicatorFading ? step : -step), 0f, 1f);
        indicatorText.Color = color.WithAlpha(alpha);
    }
}

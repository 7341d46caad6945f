using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Formations;

/// <summary>A player's tower as the units' attacks see it: it counts the strikes, flashes, and shows the count above it.</summary>
public sealed class Tower : Component
{
    public const string StrikeMessage = nameof(TakeStrike);

    private const float FlashSeconds = 0.15f;

    public MeshRenderer? body;
    public TextMesh3D? label;
    public Color normalColor = new(0.85f, 0.3f, 0.25f);
    public Color struckColor = new(1f, 0.85f, 0.4f);

    private float _flashUntil = -1f;

    public int Strikes { get; private set; }

    /// <summary>Receives a unit's attack.</summary>
    public void TakeStrike(AttackData attack)
    {
        Strikes++;
        _flashUntil = Time.Time + FlashSeconds;
        if (label.IsSet()) label.Text = "Struck " + Strikes;
    }

    protected override void OnFrame()
    {
        if (body.IsSet()) body.Color = Time.Time < _flashUntil ? struckColor : normalColor;
    }
}

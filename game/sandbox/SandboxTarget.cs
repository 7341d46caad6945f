using Mindloom;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Sandbox;

/// <summary>The player's marker as the agents' attacks see it: it counts hits, flashes and shows the count on screen.</summary>
public sealed class SandboxTarget : Component
{
    public const string HitMessage = nameof(TakeHit);

    private const float FlashSeconds = 0.25f;

    public MeshRenderer? body;
    public UiText? hitsText;
    public Color normalColor = new(0.2f, 0.85f, 0.35f);
    public Color hitColor = new(1f, 0.2f, 0.2f);

    private float _flashUntil = -1f;

    public int Hits { get; private set; }

    /// <summary>Receives an agent's attack.</summary>
    public void TakeHit(AttackData attack)
    {
        Hits++;
        _flashUntil = Time.Time + FlashSeconds;
        if (hitsText.IsSet()) hitsText.Text = "Hits taken: " + Hits;
        Log.Info($"{Owner.Name} was hit by {attack.fsm.Owner.Name} for {attack.damage}", "Sandbox");
    }

    protected override void OnFrame()
    {
        if (body.IsSet()) body.Color = Time.Time < _flashUntil ? hitColor : normalColor;
    }
}

using Mindloom;
using Platform;

namespace HawkRun.Formations;

/// <summary>Carries a unit's attack to the tower it strikes: the attack state names one receiver, the tower changes.</summary>
public sealed class UnitStrikes : Component
{
    public const string StrikeMessage = nameof(Strike);

    public void Strike(AttackData attack)
    {
        if (!attack.target.IsSet()) return;
        attack.target.Owner.GetComponentInParent<Tower>()?.TakeStrike(attack);
    }
}

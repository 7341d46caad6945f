using Mindloom;
using Platform;

namespace HawkRun.Formations;

/// <summary>Carries a unit's attack to the tower it strikes: the attack state names one receiver, the tower changes.</summary>
public sealed class UnitStrikes : Component
{
    public const string StrikeMessage = nameof(Strike);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "A message receiver: messages reach instance methods.")]
    public void Strike(AttackData attack)
    {
        if (!attack.target.IsSet()) return;
        attack.target.Owner.GetComponentInParent<Tower>()?.TakeStrike(attack);
    }
}

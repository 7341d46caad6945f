namespace Mindloom;

/// <summary>What times the attacks of an <see cref="AttackState"/>.</summary>
public enum AttackMode
{
    /// <summary>Attack when the attack animation passes <see cref="AttackState.attackPoint"/>.</summary>
    Animation = 0,
    /// <summary>Attack every <see cref="AttackState.attackInterval"/> seconds.</summary>
    Interval = 1,
}

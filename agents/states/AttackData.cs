using Platform;

namespace Mindloom;

/// <summary>
/// What an attack message carries: who attacked, with which state, and whom. The receiver decides how to apply
/// <see cref="damage"/> and <see cref="plusOrMinusDamage"/>.
/// </summary>
public readonly struct AttackData
{
    public readonly Zoziruzav fsm;
    public readonly AttackState attackState;
    public readonly Transform target;

    public AttackData(Zoziruzav fsm, AttackState attackState, Transform target)
    {
        this.fsm = fsm;
        this.attackState = attackState;
        this.target = target;
    }

    public float damage => attackState.attackDamage;

    public float plusOrMinusDamage => attackState.plusOrMinusDamage;
}

using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>Sends every unit of a group after one target object through its seek state of the ordered name; no formation.</summary>
public class AIFormationAttacking : Component
{
    /// <summary>The units of the current order.</summary>
    public List<Zoziruzav> ais = new();

    public void SetAIs(Zoziruzav[] selectedAIs) => SeekOrder.Fill(ais, selectedAIs);

    public void SendAttack(SceneObject objective, string seekAttackStateName)
    {
        ArgumentNullException.ThrowIfNull(objective);
        foreach (var unit in ais)
        {
            if (!IsSet(unit)) continue;
            var state = SeekOrder.FindState(unit, seekAttackStateName, this);
            if (state is not null) SeekOrder.Send(unit, state, objective.Transform);
        }
    }
}

using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>True when a target's object is on the same layer as the agent's own object.</summary>
public class InSameLayerTrigger : BaseTrigger
{
    public override string DefaultDisplayName() => "In Same Layer";

    public override bool Evaluate(Zoziruzav fsm)
    {
        int layer = fsm.Owner.Layer;
        foreach (var target in objectFinder.GetTransforms())
            if (IsSet(target) && target.Owner.Layer == layer) return true;
        return false;
    }
}

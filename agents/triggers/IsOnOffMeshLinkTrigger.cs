using Platform.Navigation;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>True while the agent's navigation agent crosses an off-mesh link; false without a navigation agent.</summary>
public class IsOnOffMeshLinkTrigger : BaseTrigger
{
    private NavMeshAgent? navMeshAgent = null;
    private bool hasNavMeshAgent = false;

    public override string DefaultDisplayName() => "Is On Off Mesh Link";

    public override void Init(Zoziruzav fsm)
    {
        if (!IsSet(navMeshAgent)) navMeshAgent = fsm.Owner.GetComponent<NavMeshAgent>();
        hasNavMeshAgent = IsSet(navMeshAgent);
    }

    public override bool Evaluate(Zoziruzav fsm) => hasNavMeshAgent && IsSet(navMeshAgent) && navMeshAgent.IsOnOffMeshLink;
}

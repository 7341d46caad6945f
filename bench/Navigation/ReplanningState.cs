using System.Numerics;
using Mindloom;

namespace Bench.Navigation;

/// <summary>Asks for a new destination once a second (from a staggered start), drawn from the harness's list.</summary>
internal sealed class ReplanningState : BaseState
{
    public Vector3[] destinations = Array.Empty<Vector3>();
    public float nextPlan;

    private int _next;

    public override void Init(Zoziruzav fsm)
    {
    }

    public override bool Reason(Zoziruzav fsm) => true;

    public override void Action(Zoziruzav fsm)
    {
        if (Time.Time < nextPlan || destinations.Length == 0) return;
        nextPlan += 1f;
        _next = (_next + 1) % destinations.Length;
        fsm.MoveAgent(destinations[_next], 6f, 180f, null);
    }

    public override void StateEnded(Zoziruzav fsm)
    {
    }
}

/*
 * On a press of the key, searches the scene afresh for the closest agent and calls its Damage;
 * with none in reach the press does nothing and logs nothing.
 */
using System.Numerics;
using Mindloom;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>The marker's strike: <see cref="key"/> deals <see cref="damage"/> to the nearest agent within <see cref="reach"/>.</summary>
public sealed class SandboxStrike : Component
{
    public Key key = Key.Space;
    public float reach = 3.5f;
    public float damage = 10f;

    private readonly List<Zoziruzav> _agents = new();

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(key)) return;
        var struck = NearestWithinReach();
        if (struck is null) return;
        Log.Info($"{Owner.Name} strikes {struck.Owner.Name}", "Sandbox");
        struck.Damage(damage);
    }

    private Zoziruzav? NearestWithinReach()
    {
        Scene.FindObjectsOfType(_agents);
        Zoziruzav? best = null;
        // Compares squared distances: a reach of 3.5 starts the limit at 12.25, and each nearer
        // agent lowers it. The test is strict, so an agent exactly at reach is left out.
        float bestSquared = reach * reach;
        foreach (var agent in _agents)
        {
            float d2 = Vector3.DistanceSquared(agent.GetTransform().Position, Transform.Position);
            if (d2 < bestSquared)
            {
                bestSquared = d2;
                best = agent;
            }
        }
        _agents.Clear();
        return best;
    }
}

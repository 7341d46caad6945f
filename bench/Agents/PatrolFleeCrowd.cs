using System.Numerics;
using Mindloom;
using Platform;

namespace Bench.Agents;

/// <summary>
/// A crowd of agents on a navigation mesh, each patrolling its own pair of points. Two triggers per agent: in patrol, a
/// within-distance trigger into a flee state (away from the player), and in flee a beyond-distance trigger back to
/// patrolling. Two players walk a figure of eight through the crowd, and the distances grow with the crowd's side, so
/// about a fifth of any size of crowd is fleeing at a time and the work per agent stays the same as the crowd grows.
/// </summary>
internal sealed class PatrolFleeCrowd
{
    private PatrolFleeCrowd(List<Zoziruzav> agents) => Agents = agents;

    public List<Zoziruzav> Agents { get; }

    /// <summary>Changes into the flee state since the crowd was built.</summary>
    public long FleeChanges { get; private set; }

    public int Fleeing()
    {
        int fleeing = 0;
        foreach (var agent in Agents)
            if (agent.currentState is FleeState) fleeing++;
        return fleeing;
    }

    public static PatrolFleeCrowd Build(Engine engine, int count)
    {
        var scene = engine.ActiveScene;
        CrowdScene.BuildNavMesh(CrowdScene.CreateGround(scene, count));
        float side = CrowdScene.CrowdSide(count);
        // Two players, half a lap apart. Fleeing agents leave a hole around a player, so one player's disc holds far
        // fewer agents than its share of the area; two keep over a fifth of the crowd in flight at every moment.
        float fleeFrom = side * 0.28f;
        float safeBeyond = side * 0.33f;
        for (int i = 0; i < 2; i++)
        {
            var player = scene.CreateObject("Player " + i);
            player.Tag = "Player";
            player.AddComponent<FigureOfEightWalker>(w =>
            {
                w.Reach = side * 0.25f;
                w.Phase = i * MathF.PI;
            });
        }

        var agents = new List<Zoziruzav>(count);
        var crowd = new PatrolFleeCrowd(agents);
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            var body = CrowdScene.CreateAgentBody(scene, i, count, random);
            var position = body.Transform.Position;
            var route = scene.CreateObject("Route " + i);
            scene.CreateObject("A", position + new Vector3(-1.5f, 0, 0), Quaternion.Identity, route.Transform);
            scene.CreateObject("B", position + new Vector3(1.5f, 0, 0), Quaternion.Identity, route.Transform);

            var brain = scene.CreateObject("States", body.Transform);
            var patrol = brain.AddComponent<PatrolState>(s =>
            {
                s.name = "Patrol";
                s.patrolPointsGroup = route.Transform;
                s.movementSpeed = 2f;
            });
            var flee = brain.AddComponent<FleeState>(s =>
            {
                s.name = "Flee";
                s.stopFleeDistance = safeBeyond * 2; // the trigger below ends the flight first
                s.movementSpeed = 4f;
                s.flightEndedState = patrol;
            });
            patrol.triggers = new BaseTrigger[]
            {
                brain.AddComponent<WithinDistanceTrigger>(t =>
                {
                    t.distanceThreshold = fleeFrom;
                    t.transitionState = flee;
                }),
            };
            flee.triggers = new BaseTrigger[]
            {
                brain.AddComponent<BeyondDistanceTrigger>(t =>
                {
                    t.distanceThreshold = safeBeyond;
                    t.transitionState = patrol;
                }),
            };
            var agent = body.AddComponent<Zoziruzav>(z =>
            {
                z.states = new BaseState[] { patrol, flee };
                z.initialState = patrol;
            });
            agent.onStateChanged += (state, _) => { if (state is FleeState) crowd.FleeChanges++; };
            agents.Add(agent);
        }
        return crowd;
    }

    /// <summary>Walks a player through the crowd on a figure of eight reaching <see cref="Reach"/> from the centre.</summary>
    private sealed class FigureOfEightWalker : Component
    {
        public float Reach { get; set; }
        public float Phase { get; set; }

        protected internal override void OnFrame()
        {
            float angle = Time.Time * 0.1f + Phase;
            Transform.Position = new Vector3(Reach * MathF.Sin(angle), 0, Reach * 0.7f * MathF.Sin(2 * angle));
        }
    }
}

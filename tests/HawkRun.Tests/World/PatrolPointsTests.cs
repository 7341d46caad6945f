/*
 * Checks that an animal created from a template gets its patrol points from the children of a
 * group object, sorted by name, through SetPatrolPoints on the same object.
 */
using System.Numerics;
using HawkRun.World;
using Mindloom;
using Platform;

namespace HawkRun.Tests.World;

public sealed class PatrolPointsTests
{
    [Fact]
    public void AnimalsPatrol_TakesTheGroupsChildren_InNameOrder_WhenTheAnimalIsCreated()
    {
        var world = new WorldScene();
        SceneObject group = world.Object("Points");
        // The children are made in the order C, A, B, so a result in creation order would fail the
        // check below.
        foreach (string name in new[] { "C", "A", "B" }) world.Object(name, new Vector3(name[0], 0, 0), group.Transform);
        var template = new ObjectTemplate("Animal", o =>
        {
            IdleState idle = o.AddComponent<IdleState>();
            PatrolState patrol = o.AddComponent<PatrolState>();
            o.AddComponent<Zoziruzav>(z => { z.states = [idle, patrol]; z.initialState = idle; });
            o.AddComponent<SetPatrolPoints>(p => p.patrolPoints = group);
        });

        SceneObject animal = world.Scene.Instantiate(template);

        PatrolState state = animal.GetComponent<Zoziruzav>()!.GetState<PatrolState>()!;
        // The state is fetched through the new animal's agent, so the template's own components
        // are not what is checked.
        Assert.Equal(["A", "B", "C"], state.PatrolPoints!.Select(p => p.Owner.Name));
        Assert.Same(group.Transform, state.patrolPointsGroup);
    }
}

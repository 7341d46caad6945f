using System.Numerics;
using HawkRun.Hawk;
using HawkRun.World;
using HawkRun.World.Templates;
using Mindloom;
using Platform;

namespace HawkRun.Tests.World;

public sealed class MeadowRabbitTests
{
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    public void EachCopy_HasItsSittingRabbitsInReach_SpreadAlongIt_AndClearOfItsTrees(int seed)
    {
        using var level = new LevelFixture(seed);
        SceneObject copy = Assert.Single(level.Roots("LevelChunk"));
        Transform plane = copy.Transform.Find(DestroyMe.KeptObjectName)!;
        List<Rabbit> sitting = plane.Owner.GetComponentsInChildren<Rabbit>().ToList();
        // Hidden ones too: the fair start takes away those in the hawk's first lane.
        List<Vector3> trees = plane.Find(GameTags.Obstacle)!.Owner.GetComponentsInChildren<HawkRun.World.Tree>(includeInactive: true).Select(t => t.Transform.Position).ToList();

        Assert.Equal(LevelChunk.MeadowRabbits, sitting.Count);
        Assert.Equal(LevelChunk.TreesInReach, trees.Count);
        foreach (Rabbit rabbit in sitting)
        {
            Vector3 at = rabbit.Transform.Position - copy.Transform.Position;
            Assert.False(rabbit.GetComponent<Zoziruzav>()!.Enabled);
            Assert.InRange(at.X, -LevelChunk.CorridorHalfWidth, LevelChunk.CorridorHalfWidth);
            Assert.All(trees, tree => Assert.True(Vector2.Distance(new(tree.X, tree.Z), new(rabbit.Transform.Position.X, rabbit.Transform.Position.Z)) > 3,
                $"rabbit at {rabbit.Transform.Position} sits under the tree at {tree}"));
        }
        // One in each part of the copy, not bunched where a single dive takes them all; standing on the walkable
        // ground may shift a rabbit a cell or two.
        float part = (LevelChunk.MeadowLastZ - LevelChunk.MeadowFirstZ) / LevelChunk.MeadowRabbits;
        List<float> along = sitting.Select(r => r.Transform.Position.Z - copy.Transform.Position.Z).Order().ToList();
        for (int i = 0; i < along.Count; i++)
            Assert.InRange(along[i], LevelChunk.MeadowFirstZ + i * part - 2.5f, LevelChunk.MeadowFirstZ + (i + 1) * part + 2.5f);
    }
}

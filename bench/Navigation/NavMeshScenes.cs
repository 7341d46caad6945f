/*
 * Makes repeatable scenes for the navigation harnesses: a flat square floor strewn with randomly
 * placed and turned boxes, the same for the same size, count and seed.
 */
using System.Numerics;
using Platform.Navigation;

namespace Bench.Navigation;

/// <summary>The measured scenes: a 200 x 200 field with 500 boxes, and a 60 x 60 level block.</summary>
internal static class NavMeshScenes
{
    public static readonly NavMeshBuildSettings Settings = new() { AgentRadius = 0.5f, AgentHeight = 2f, CellSize = 0.5f, CellHeight = 0.1f };

    public static NavMeshBuildSources Field(float size, int boxes, int seed)
    {
        // All draws share this generator, so adding or reordering one changes each later box and
        // makes timings incomparable.
        var random = new Random(seed);
        var sources = new NavMeshBuildSources();
        float h = size * 0.5f;
        var floor = new[] { new Vector3(-h, 0, -h), new Vector3(-h, 0, h), new Vector3(h, 0, h), new Vector3(h, 0, -h) };
        sources.AddTriangles(floor, new[] { 0, 1, 2, 0, 2, 3 }, Matrix4x4.Identity, 0);
        for (int i = 0; i < boxes; i++)
        {
            var center = new Vector3((float)(random.NextDouble() * 2 - 1) * (h - 4), 1, (float)(random.NextDouble() * 2 - 1) * (h - 4));
            var boxSize = new Vector3(1 + (float)random.NextDouble() * 3, 2, 1 + (float)random.NextDouble() * 3);
            var turn = Matrix4x4.CreateRotationY((float)(random.NextDouble() * Math.PI));
            // Rotation comes first in the product, so a box turns about its own centre; the other
            // order would swing it round the origin.
            sources.AddBoxObstacle(turn * Matrix4x4.CreateTranslation(center), Vector3.Zero, boxSize);
        }
        return sources;
    }
}

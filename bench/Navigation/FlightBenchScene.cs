/*
 * Lays out a repeatable obstacle field for the flight benchmarks and finds free points in it.
 * Build places the obstacles from a seeded Random, then adds the flight area and returns the
 * provider, whose free space the caller builds. OpenPoint tests random points against the engine's
 * colliders, so the field has to exist before it is called.
 */
using System.Numerics;
using Mindloom;
using Platform;
using Platform.Physics;

namespace Bench.Navigation;

/// <summary>A 200 x 60 x 200 flight area over a field of 300 box and capsule obstacles, with the searching provider.</summary>
public static class FlightBenchScene
{
    public static readonly Vector3 AreaSize = new(200f, 60f, 200f);
    public static readonly Vector3 AreaCenter = new(0f, 30f, 0f);

    /// <summary>
    /// One Random supplies the draws in a fixed order, so the same seed and count give the same
    /// field. An added or reordered draw shifts the obstacles after it and makes timings
    /// incomparable with earlier ones.
    /// </summary>
    public static FlightGridNavigation Build(Engine engine, int obstacles = 300, int seed = 11)
    {
        var scene = engine.ActiveScene;
        var random = new Random(seed);
        for (int i = 0; i < obstacles; i++)
        {
            var at = new Vector3(Range(random, -95f, 95f), 0f, Range(random, -95f, 95f));
            var obstacle = scene.CreateObject("Obstacle " + i);
            if (i % 2 == 0)
            {
                var size = new Vector3(Range(random, 2f, 9f), Range(random, 10f, 55f), Range(random, 2f, 9f));
                // Lifted by half its height, the box stands on y = 0; at under about 55 units tall
                // it leaves some 5 units of the area's 60 free above it.
                obstacle.Transform.Position = at + new Vector3(0f, size.Y / 2f, 0f);
                obstacle.Transform.Rotation = Quat.Euler(0f, Range(random, 0f, 90f), 0f);
                obstacle.AddComponent<BoxCollider>(c => c.Size = size);
            }
            else
            {
                float height = Range(random, 10f, 50f), radius = Range(random, 1f, 3.5f);
                obstacle.Transform.Position = at + new Vector3(0f, height / 2f, 0f);
                obstacle.AddComponent<CapsuleCollider>(c =>
                {
                    c.Radius = radius;
                    c.Height = height;
                });
            }
        }
        var area = scene.CreateObject("Area");
        area.Transform.Position = AreaCenter;
        area.AddComponent<FlightArea>(a => a.size = AreaSize);
        return scene.CreateObject("Provider").AddComponent<FlightGridNavigation>(n => n.cellSize = 1f);
    }

    /// <summary>A point of the area at least <paramref name="clearance"/> from every obstacle.</summary>
    public static Vector3 OpenPoint(Engine engine, Random random, float clearance = 1.5f)
    {
        // One slot is enough, because only whether anything overlaps matters, not what.
        var hits = new Collider[1];
        while (true)
        {
            // Heights run from 3 to 57, twice the default clearance from floor and ceiling. The
            // loop has no limit on tries, so the field must leave room for the clearance asked.
            var p = AreaCenter + new Vector3(Range(random, -95f, 95f), Range(random, -27f, 27f), Range(random, -95f, 95f));
            if (engine.Physics.OverlapSphere(p, clearance, hits) == 0) return p;
        }
    }

    public static float Range(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);
}

using System.Numerics;
using Platform;

namespace Bench.Core;

/// <summary>10,000 ray casts of 50 units among the colliders of the frame scene.</summary>
public sealed class CoreRaycastHarness : IHarness
{
    public string Name => "core-raycast";

    public void Run(string[] args)
    {
        Measure(CoreBenchScene.DefaultSpacing);
        Measure(CoreBenchScene.DefaultSpacing * 2f);
    }

    private static void Measure(float spacing)
    {
        const int Rays = 10_000;
        var engine = CoreBenchScene.Build(objects: 5000, moving: 1000, out float area, spacing);
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f);
        var random = new EngineRandom(3);
        var origins = new Vector3[Rays];
        var directions = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            origins[i] = new Vector3(random.Range(0f, area), random.Range(-0.4f, 0.4f), random.Range(0f, area));
            var flat = random.InsideUnitCircle;
            directions[i] = Vector3.Normalize(new Vector3(flat.X, random.Range(-0.05f, 0.05f), flat.Y) + new Vector3(1e-4f));
        }
        int hits = 0;
        var stats = new FrameStats();
        for (int batch = 0; batch < 30; batch++)
        {
            engine.Step(1f / 60f); // the movers move between batches, as they would between frames
            stats.Measure(() =>
            {
                for (int i = 0; i < Rays; i++)
                {
                    if (engine.Physics.Raycast(origins[i], directions[i], out _, 50f)) hits++;
                }
            });
        }
        stats.Report($"{Rays:N0} ray casts of 50 units, objects {spacing} units apart ({hits / 30} hits a batch)");

        int sweepHits = 0;
        var sweeps = new FrameStats();
        for (int batch = 0; batch < 10; batch++)
        {
            engine.Step(1f / 60f);
            sweeps.Measure(() =>
            {
                for (int i = 0; i < Rays; i++)
                {
                    var bottom = origins[i] + new Vector3(0f, 1.5f, 0f);
                    if (engine.Physics.CapsuleCast(bottom, bottom + new Vector3(0f, 1f, 0f), 0.4f, directions[i], out _, 10f)) sweepHits++;
                }
            });
        }
        sweeps.Report($"{Rays:N0} capsule sweeps of 10 units above the same objects ({sweepHits / 10} hits a batch)");
    }
}

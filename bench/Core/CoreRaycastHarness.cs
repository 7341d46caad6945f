/*
 * Builds the frame scene, settles it with 120 steps, then times batches of rays followed by
 * batches of capsule sweeps from the same origins and directions. Both delegates add to one
 * captured hit counter, which is why it is reset before each measured loop and read before the
 * next reset. Run covers two spacings and prints the hits; Check uses the default spacing and
 * ignores them.
 */
using System.Numerics;
using Bench.Check;

namespace Bench.Core;

/// <summary>
/// 10,000 ray casts of 50 units, and 10,000 capsule sweeps of 50 units, among the colliders of the frame scene, with the
/// objects 2 and 4 units apart. Args: [ray batches] (default 30; sweeps run a third as many).
/// </summary>
public sealed class CoreRaycastHarness : IHarness, IChecked
{
    private const int Rays = 10_000;
    private const float Reach = 50f;

    public string Name => "core-raycast";

    public void Run(string[] args)
    {
        int batches = HarnessArgs.Int(args, 0, 30);
        // The 5,000 objects stand on a grid 71 to a side, so the area's side goes from 142 to 284
        // units and the density falls to a quarter.
        foreach (float spacing in new[] { CoreBenchScene.DefaultSpacing, CoreBenchScene.DefaultSpacing * 2f })
        {
            var (rays, sweeps, rayHits, sweepHits) = Measure(spacing, batches);
            rays.Report($"{Rays:N0} ray casts of {Reach} units, objects {spacing} units apart ({rayHits} hits a batch)");
            sweeps.Report($"{Rays:N0} capsule sweeps of {Reach} units above the same objects ({sweepHits} hits a batch)");
        }
    }

    public void Check(CheckRun run)
    {
        var (rays, sweeps, _, _) = Measure(CoreBenchScene.DefaultSpacing, 9);
        run.Frames("rays", $"batches of {Rays:N0} rays", rays);
        run.Frames("sweeps", $"batches of {Rays:N0} capsule sweeps", sweeps);
        run.NoAllocation("ray batches", rays);
        run.NoAllocation("sweep batches", sweeps);
    }

    private static (FrameStats Rays, FrameStats Sweeps, int RayHits, int SweepHits) Measure(float spacing, int batches)
    {
        var engine = CoreBenchScene.Build(objects: 5000, moving: 1000, out float area, spacing);
        for (int i = 0; i < 120; i++) engine.Step(1f / 60f);
        var (origins, directions) = CoreBenchScene.Rays(Rays, area);
        int hits = 0;
        Action castRays = () =>
        {
            for (int i = 0; i < Rays; i++)
                if (engine.Physics.Raycast(origins[i], directions[i], out _, Reach)) hits++;
        };
        Action sweep = () =>
        {
            for (int i = 0; i < Rays; i++)
            {
                // Ray origins lie between -0.4 and 0.4 in height, so the capsule's lower point
                // starts between 1.1 and 1.9.
                var bottom = origins[i] + new Vector3(0f, 1.5f, 0f);
                if (engine.Physics.CapsuleCast(bottom, bottom + new Vector3(0f, 1f, 0f), 0.4f, directions[i], out _, Reach)) hits++;
            }
        };
        castRays(); // the first batch compiles the query code
        sweep();
        var rays = new FrameStats();
        hits = 0;
        for (int batch = 0; batch < batches; batch++)
        {
            // The step itself is not timed, but the moved colliders are re-synced at the next
            // query, so that work falls inside the measured batch.
            engine.Step(1f / 60f); // the movers move between batches, as they would between frames
            rays.Measure(castRays);
        }
        // Average per batch, rounded down; it needs at least one batch.
        int rayHits = hits / batches;
        var sweeps = new FrameStats();
        // Nine ray batches give three sweep batches; the floor of 1 covers counts below three,
        // where the division yields 0.
        int sweepBatches = Math.Max(1, batches / 3);
        hits = 0;
        for (int batch = 0; batch < sweepBatches; batch++)
        {
            engine.Step(1f / 60f);
            sweeps.Measure(sweep);
        }
        return (rays, sweeps, rayHits, hits / sweepBatches);
    }
}

using System.Numerics;
using Platform;
using Platform.Physics;

namespace Bench.Core;

/// <summary>
/// The measured scene: objects on a grid, each with one per-frame component and a collider (spheres and boxes,
/// one in ten a trigger); a share of them wander inside the grid's area.
/// </summary>
internal static class CoreBenchScene
{
    public const float DefaultSpacing = 2f;

    public static Engine Build(int objects, int moving, out float areaSize, float spacing = DefaultSpacing)
    {
        var engine = new Engine(new EngineOptions { Seed = 7, ConsoleLevel = LogLevel.None });
        int side = (int)MathF.Ceiling(MathF.Sqrt(objects));
        areaSize = side * spacing;
        float area = areaSize;
        var scene = engine.ActiveScene;
        for (int i = 0; i < objects; i++)
        {
            var o = scene.CreateObject("Item" + i);
            o.Transform.Position = new Vector3(i % side * spacing, 0f, i / side * spacing);
            bool moves = i % (objects / Math.Max(1, moving)) == 0 && i / (objects / Math.Max(1, moving)) < moving;
            o.AddComponent<Wanderer>(w =>
            {
                w.IsMoving = moves;
                w.AreaSize = area;
                w.Velocity = moves ? new Vector3(engine.Random.Range(-3f, 3f), 0f, engine.Random.Range(-3f, 3f)) : Vector3.Zero;
            });
            if (i % 2 == 0) o.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = i % 10 == 0; });
            else o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1f, 1f, 1f); c.IsTrigger = i % 10 == 5; });
        }
        return engine;
    }

    /// <summary><paramref name="count"/> rays from points spread over the scene's area, a little above and below the
    /// objects' centres, heading along the ground in every direction; the same seed gives the same rays.</summary>
    public static (Vector3[] Origins, Vector3[] Directions) Rays(int count, float areaSize, int seed = 3)
    {
        var random = new EngineRandom(seed);
        var origins = new Vector3[count];
        var directions = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            origins[i] = new Vector3(random.Range(0f, areaSize), random.Range(-0.4f, 0.4f), random.Range(0f, areaSize));
            var flat = random.InsideUnitCircle;
            directions[i] = Vector3.Normalize(new Vector3(flat.X, random.Range(-0.05f, 0.05f), flat.Y) + new Vector3(1e-4f));
        }
        return (origins, directions);
    }
}

/// <summary>Moves its object in a straight line and turns back at the edges of the area.</summary>
internal sealed class Wanderer : Component
{
    public bool IsMoving { get; set; }
    public float AreaSize { get; set; }
    public Vector3 Velocity { get; set; }
    public int TriggerEntries { get; private set; }

    protected internal override void OnFrame()
    {
        if (!IsMoving) return;
        var p = Transform.Position + Velocity * Time.DeltaTime;
        var v = Velocity;
        if (p.X < 0f || p.X > AreaSize) v.X = -v.X;
        if (p.Z < 0f || p.Z > AreaSize) v.Z = -v.Z;
        Velocity = v;
        Transform.Position = p;
    }

    protected internal override void OnTriggerEntered(Collider other) => TriggerEntries++;
}

using System.Numerics;
using HawkRun.Art;
using HawkRun.Hawk;
using Platform;
using Platform.Navigation;
using Platform.Physics;

namespace HawkRun.World.Templates;

/// <summary>
/// One stretch of countryside, <see cref="Length"/> long from its origin along +z: ground with field strips, trees,
/// stones with their burrows, hide points, a hungry thicket, windmills, the spawn zones and the prey spawn points. The
/// spawner keeps placing copies end to end ahead of the hawk; each copy builds its own navigation mesh when it starts
/// and retires a while after the hawk has passed it.
/// </summary>
public static class LevelChunk
{
    public const float Length = 120;
    public const float HalfWidth = 45;

    /// <summary>Half the width of the strip the hawk can reach (its flight box), where trees and prey matter.</summary>
    public const float CorridorHalfWidth = 10;

    /// <summary>Local z of the zone that has the next copy placed.</summary>
    public const float NextCopyZoneZ = 10;

    /// <summary>
    /// How far ahead of the hawk the spawner places the next copy: from the zone to this copy's end, plus the hawk's
    /// half length and the zone's, by which the hawk is short of the zone's middle when it touches the zone.
    /// </summary>
    public const float SpawnAhead = Length - NextCopyZoneZ + 1;

    /// <summary>Local z of this copy's prey zone: in the copy before it, so that its prey appear far ahead of the hawk.</summary>
    public const float PreyZoneZ = -60;

    /// <summary>Seconds a copy lives from its placement: the hawk at its slowest has passed it by then.</summary>
    public const float Lifetime = 45;

    public const int SpawnPoints = 19;
    public const int SpawnPointsInReach = 12;

    /// <summary>Of the spawn points in reach, this many in every three lie on the middle line.</summary>
    private const int MiddleLineShare = 2;

    /// <summary>Half the width of the middle line that every other spawn point in reach lies on.</summary>
    public const float MiddleLineHalfWidth = 1.5f;

    public const int Stones = 4;
    public const int MeadowRabbits = 2;

    /// <summary>The stretch of a copy that its sitting rabbits share out, one part each.</summary>
    public const float MeadowFirstZ = 15;
    public const float MeadowLastZ = Length - 10;
    public const int TreesInReach = 5;
    public const int TreesOutside = 16;

    // Trees in reach keep off the first stretch of a copy: on the first copy a run starts there, and a new press needs
    // holding for a moment before it steers.
    private const float FirstTreeZ = 40;
    private const float TreeSpacing = (Length - 2 - FirstTreeZ) / TreesInReach;

    public const string PreySpawnerName = "PreySpawner";

    // The next copy is placed where the spawner stood in the frame before the hawk touched the zone, so a hawk steered
    // forward fast lands it up to a couple of units late; the grass reaches this far past each end to cover that.
    private const float GroundOverlap = 2;

    public static ObjectTemplate Create(IReadOnlyList<ObjectTemplate> prey) => new("LevelChunk", root => Build(root, prey));

    private static void Build(SceneObject root, IReadOnlyList<ObjectTemplate> prey)
    {
        Scene scene = root.Scene;
        EngineRandom random = root.Engine.Random;
        Transform chunk = root.Transform;
        root.AddComponent<DestroyMe>(d => d.deathtimer = Lifetime);

        SceneObject plane = Child(scene, DestroyMe.KeptObjectName, chunk, Vector3.Zero);
        Ground(scene, plane, chunk, random.Range(0, int.MaxValue));
        NavMeshSurface surface = plane.AddComponent<NavMeshSurface>(s =>
        {
            // Coarse cells keep each copy's build short; rabbits need no finer paths on open grass.
            s.CellSize = 1;
            s.AgentRadius = 0.3f;
            s.AgentHeight = 1;
        });
        Child(scene, "NavMeshBaker", chunk, Vector3.Zero).AddComponent<NavMeshBaker>(b => b.navMeshes.Add(surface));

        var taken = new List<(Vector2 At, float Radius)>();
        PlaceStonesAndBurrows(scene, plane, random, taken);
        PlaceHidePoints(scene, chunk, random, taken);
        PlaceThicket(scene, chunk, random, taken);
        PlaceWindmills(scene, chunk, random, taken);
        PlaceTrees(scene, plane, random, taken);

        // Just under the grass: a dive that gets past the rig's own floor ends here, and no animal walking on the grass
        // overlaps it, which would cost a test in every physics step.
        SceneObject diveEnd = Child(scene, "DiveEnd", chunk, new Vector3(0, -0.4f, Length / 2));
        diveEnd.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2 * CorridorHalfWidth + 4, 0.4f, Length); });
        diveEnd.AddComponent<KestroControllerBehaviourVerticalController>();

        Zone(scene, chunk, "NextCopyZone", NextCopyZoneZ).AddComponent<SpawnZoneTrigger>();

        Child(scene, RandomSpawningManager.PreyContainerName, chunk, Vector3.Zero);
        SceneObject spawner = Child(scene, PreySpawnerName, chunk, Vector3.Zero);
        RandomSpawningManager manager = spawner.AddComponent<RandomSpawningManager>(m =>
        {
            m.teleport.AddRange(SpawnPointObjects(scene, spawner, random));
            m.prefeb.AddRange(prey);
        });
        Zone(scene, chunk, "PreyZone", PreyZoneZ).AddComponent<RandomSpawnZoneTrigger>(z => z.randomSpawningManager = manager);

        PlaceMeadowRabbits(scene, plane, random, prey, taken);
    }

    private static SceneObject Child(Scene scene, string name, Transform parent, Vector3 localPosition)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    // A wide, thin volume across the whole width that only the hawk sets off.
    private static SceneObject Zone(Scene scene, Transform chunk, string name, float z)
    {
        SceneObject zone = Child(scene, name, chunk, new Vector3(0, 8, z));
        zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2 * HalfWidth, 20, 1); });
        return zone;
    }

    // Grass reaching past both ends, so that copies placed end to end leave no gap. The field strips and
    // tufts lie beside the ground rather than under it, so the navigation mesh is built from the grass alone.
    private static void Ground(Scene scene, SceneObject plane, Transform chunk, int seed)
    {
        GroundModels.BuildGround(Child(scene, "Ground", plane.Transform, new Vector3(0, 0, Length / 2)), 2 * HalfWidth, Length + GroundOverlap * 2);
        GroundModels.DressCountryside(Child(scene, "Dressing", chunk, new Vector3(0, 0, Length / 2)), 2 * HalfWidth, Length, seed, clearHalfWidth: CorridorHalfWidth);
    }

    private static Vector3 FreeSpot(EngineRandom random, List<(Vector2 At, float Radius)> taken, float radius, float minX, float maxX, float minZ, float maxZ, bool eitherSide)
    {
        for (int attempt = 0; attempt < 40; attempt++)
        {
            float x = random.Range(minX, maxX);
            if (eitherSide && random.Value < 0.5f) x = -x;
            var at = new Vector2(x, random.Range(minZ, maxZ));
            if (taken.All(t => Vector2.Distance(t.At, at) > t.Radius + radius))
            {
                taken.Add((at, radius));
                return new Vector3(at.X, 0, at.Y);
            }
        }
        // A crowded copy takes the last draw anyway; the overlap clearing of the windmills tidies up after it.
        return new Vector3(random.Range(minX, maxX), 0, random.Range(minZ, maxZ));
    }

    // Each stone has its burrow a few steps further on: a rabbit that claims the stone runs on into the burrow.
    private static void PlaceStonesAndBurrows(Scene scene, SceneObject plane, EngineRandom random, List<(Vector2, float)> taken)
    {
        SceneObject stones = Child(scene, "Stones", plane.Transform, Vector3.Zero);
        SceneObject holes = Child(scene, "Holes", plane.Transform, Vector3.Zero);
        for (int i = 0; i < Stones; i++)
        {
            float zFrom = 20 + i * (Length - 30) / Stones;
            Vector3 at = FreeSpot(random, taken, 5, -CorridorHalfWidth + 2, CorridorHalfWidth - 2, zFrom, zFrom + 12, eitherSide: false);
            StoneWithBurrow(scene, stones.Transform, holes.Transform, at, i);
        }
    }

    /// <summary>A free stone at <paramref name="localPosition"/> and its burrow a few steps on, toward the middle.</summary>
    internal static (Stone Stone, Hole Hole) StoneWithBurrow(Scene scene, Transform stones, Transform holes, Vector3 localPosition, int index)
    {
        SceneObject stone = Child(scene, "Stone" + index, stones, localPosition);
        stone.Tag = GameTags.FreeHidingPlace;
        StoneModel.Build(stone, index);
        stone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2.2f, 1.4f, 2.2f); c.Center = new Vector3(0, 0.7f, 0); });
        Stone hidingPlace = stone.AddComponent<Stone>();

        float sideways = localPosition.X > 0 ? -1 : 1;
        SceneObject hole = Child(scene, "ObstacleHole" + index, holes, localPosition + new Vector3(sideways * 2.5f, 0, 2.5f));
        hole.Tag = GameTags.ObstacleHole;
        HoleModel.Build(hole);
        // A hidden rabbit sunk into the burrow so that only its head and ears show.
        SceneObject scenery = Child(scene, "RabbitInHole", hole.Transform, new Vector3(0, -0.55f, 0));
        RabbitModel.Build(scenery, RabbitKind.Hideable);
        scenery.SetActive(false);
        hole.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.2f, 1, 1.2f); c.Center = new Vector3(0, 0.5f, 0); });
        Hole burrow = hole.AddComponent<Hole>(h => h.rabbitInHoleEnvironmental = scenery);
        return (hidingPlace, burrow);
    }

    private static void PlaceHidePoints(Scene scene, Transform chunk, EngineRandom random, List<(Vector2, float)> taken)
    {
        SceneObject points = Child(scene, "HidePoints", chunk, Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            Vector3 at = FreeSpot(random, taken, 1.5f, 3, CorridorHalfWidth - 1, 15 + i * 35, 45 + i * 35, eitherSide: true);
            SceneObject bush = Child(scene, "HidePoint" + i, points.Transform, at);
            Bushes.Build(bush, Bushes.Light);
            bush.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2, 1.5f, 2); c.Center = new Vector3(0, 0.6f, 0); });
            bush.AddComponent<HidePointBehaviour>();
        }
    }

    // A thicket along one edge of the corridor: prey that run into it are gone, and cost the hawk nothing.
    private static void PlaceThicket(Scene scene, Transform chunk, EngineRandom random, List<(Vector2, float)> taken)
    {
        float side = random.Value < 0.5f ? -1 : 1;
        float z = random.Range(30, Length - 30);
        SceneObject thicket = Child(scene, "HungryThicket", chunk, new Vector3(side * (CorridorHalfWidth + 1.5f), 0, z));
        taken.Add((new Vector2(thicket.Transform.LocalPosition.X, z), 6));
        for (int i = 0; i < 4; i++)
        {
            SceneObject bush = Child(scene, "Bush" + i, thicket.Transform, new Vector3(random.Range(-1f, 1f), 0, -6 + i * 4));
            Bushes.Build(bush, Bushes.Dark);
        }
        thicket.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 2, 14); c.Center = new Vector3(0, 1, 0); });
        thicket.AddComponent<HungryRabbit>();
    }

    private static void PlaceWindmills(Scene scene, Transform chunk, EngineRandom random, List<(Vector2, float)> taken)
    {
        SceneObject windmills = Child(scene, "Windmills", chunk, Vector3.Zero);
        for (int i = 0; i < 2; i++)
        {
            Vector3 at = FreeSpot(random, taken, 4, CorridorHalfWidth + 8, HalfWidth - 6, 10 + i * 55, 55 + i * 55, eitherSide: true);
            SceneObject windmill = Child(scene, "Windmill" + i, windmills.Transform, at);
            SceneObject rotor = WindmillModel.Build(windmill).Transform.Find(WindmillModel.PropellerName)!.Owner;
            float speed = random.Range(40f, 90f);
            rotor.AddComponent<Propeler>(p => p.rotationSpeed = speed);
            windmill.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(7, 6, 7); c.Center = new Vector3(0, 3, 0); });
            windmill.AddComponent<ForcePreventOverlapping>();
        }
    }

    // Trees in reach are the run's obstacles; the rest frame the view. Their colliders wake when a run starts.
    private static void PlaceTrees(Scene scene, SceneObject plane, EngineRandom random, List<(Vector2, float)> taken)
    {
        // Trees in reach stand in the navigation mesh's geometry, so rabbits run round them; the ones out in the fields
        // are only scenery and are kept out of the build.
        SceneObject trees = Child(scene, GameTags.Obstacle, plane.Transform, Vector3.Zero);
        SceneObject fieldTrees = Child(scene, "FieldTrees", plane.Transform.Parent!, Vector3.Zero);
        for (int i = 0; i < TreesInReach + TreesOutside; i++)
        {
            bool inReach = i < TreesInReach;
            Vector3 at = inReach
                ? FreeSpot(random, taken, 2.5f, -CorridorHalfWidth + 1, CorridorHalfWidth - 1, FirstTreeZ + i * TreeSpacing, FirstTreeZ + (i + 1) * TreeSpacing, eitherSide: false)
                : FreeSpot(random, taken, 2, CorridorHalfWidth + 3, HalfWidth - 2, 0, Length, eitherSide: true);
            TreeKind kind = TreeModel.Kinds[random.Range(0, TreeModel.Kinds.Count)];
            SceneObject tree = Child(scene, "Tree" + i, (inReach ? trees : fieldTrees).Transform, at);
            tree.Tag = GameTags.Obstacle;
            tree.Transform.LocalRotation = Quat.Euler(0, random.Range(0f, 360f), 0);
            TreeModel.Build(tree, kind);
            // The trunk and the heart of the crown: brushing the outermost leaves is forgiven.
            Vector3 size = TreeModel.SizeOf(kind) * new Vector3(0.6f, 1, 0.6f);
            BoxCollider collider = tree.AddComponent<BoxCollider>(c =>
            {
                c.IsTrigger = true;
                c.Enabled = false;
                c.Size = size;
                c.Center = new Vector3(0, size.Y / 2, 0);
            });
            tree.AddComponent<Tree>(t => t.thisCollider = collider);
        }
    }

    // Most points lie in the hawk's reach, spread along the copy, so that a run meets a grazing or running animal every
    // few seconds; two in three of them are on the middle line, where each run starts and a newcomer who has not
    // learned to steer yet still flies. The rest are out in the fields beyond the missed-prey line's ends.
    private static List<SceneObject> SpawnPointObjects(Scene scene, SceneObject spawner, EngineRandom random)
    {
        var points = new List<SceneObject>();
        for (int i = 0; i < SpawnPoints; i++)
        {
            bool inReach = i < SpawnPointsInReach;
            float reachX = i % 3 < MiddleLineShare ? MiddleLineHalfWidth : CorridorHalfWidth - 2;
            float x = inReach ? random.Range(-reachX, reachX) : random.Range(32f, HalfWidth - 4) * (i % 2 == 0 ? 1 : -1);
            float z = inReach ? 20 + i * (Length - 30) / SpawnPointsInReach + random.Range(0f, 6f) : random.Range(20f, Length - 5);
            SceneObject point = Child(scene, "SpawnPoint" + i, spawner.Transform, new Vector3(x, 0, z));
            point.Transform.LocalRotation = Quat.Euler(0, random.Range(0f, 360f), 0);
            points.Add(point);
        }
        return points;
    }

    // A few rabbits sit in the grass from the start. Two levels under the ground, they keep the agent the template gives
    // them, which is off: they sit still until caught or passed. They are the easy catches that a new player learns the
    // dive on, so every other one sits on the middle line where every run starts; they are spread along the copy and
    // clear of the trees, where a dive on them is safe.
    private static void PlaceMeadowRabbits(Scene scene, SceneObject plane, EngineRandom random, IReadOnlyList<ObjectTemplate> prey, List<(Vector2, float)> taken)
    {
        const float part = (MeadowLastZ - MeadowFirstZ) / MeadowRabbits;
        for (int i = 0; i < MeadowRabbits; i++)
        {
            float zFrom = MeadowFirstZ + i * part;
            float halfWidth = i % 2 == 0 ? MiddleLineHalfWidth : CorridorHalfWidth - 2;
            Vector3 at = FreeSpot(random, taken, 2.5f, -halfWidth, halfWidth, zFrom, zFrom + part, eitherSide: false);
            ObjectTemplate template = prey[random.Range(0, prey.Count)];
            scene.Instantiate(template, plane.Transform.TransformPoint(at), Quat.Euler(0, random.Range(0f, 360f), 0), plane.Transform);
        }
    }
}

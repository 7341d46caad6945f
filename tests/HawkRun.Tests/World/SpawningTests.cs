/*
 * Checks how the level and its prey are placed as the hawk advances, in a bare WorldScene with
 * templates that carry only a name. Entering a trigger volume with the player's tag makes the zone
 * component call its manager, which copies templates at listed locations. The level spawner also
 * keeps its distance ahead of the hawk, and a separate spawner swings between two X limits. The
 * prey tests share one prepared layout and compare copies, positions and log lines.
 */
using System.Numerics;
using HawkRun.World;
using Platform;

namespace HawkRun.Tests.World;

public sealed class SpawningTests
{
    /// <summary>
    /// The setup action does nothing, so a copy can be told apart only by its name, which is how
    /// the tests find out which template was used.
    /// </summary>
    private static ObjectTemplate Named(string name) => new(name, _ => { });

    // --- the level copies ahead of the hawk ---

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Spawn_AlwaysCopiesTheFirstTemplate_AtTheFirstLocation_AndKeepsTheLatestCopyFirst(int entries)
    {
        var world = new WorldScene();
        SpawningManager manager = world.Object(SpawningManager.ObjectName).AddComponent<SpawningManager>(m =>
        {
            m.player = world.Object("Hawk");
            for (int i = 0; i < entries; i++)
            {
                // Each location differs in X and Z: the first is at (1, 0, 10), the second at (2,
                // 0, 20), so a copy's position tells which location was chosen.
                m.spawnLocations.Add(world.Object("Location" + i, new Vector3(i + 1, 0, 10 * (i + 1))));
                m.whatToSpawnTemplates.Add(Named("Chunk" + i));
                // The clone list is filled beforehand so that the test can see which slot Spawn
                // overwrites.
                m.whatToSpawnClone.Add(world.Object("Earlier" + i));
            }
        });
        // The last slot. With three entries it is index 2 and must survive both calls; with one
        // entry it is index 0, the slot that gets replaced, hence the condition on the final
        // check.
        SceneObject untouched = manager.whatToSpawnClone[^1];

        manager.Spawn();
        SceneObject first = manager.whatToSpawnClone[0];
        manager.Spawn();
        SceneObject second = manager.whatToSpawnClone[0];

        Assert.NotSame(first, second);
        foreach (SceneObject copy in new[] { first, second })
        {
            Assert.Equal("Chunk0", copy.Name);
            Assert.Equal(new Vector3(1, 0, 10), copy.Transform.Position);
            Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
            // Copies stand at the root of the scene and are not attached to the spawner or the
            // location.
            Assert.Null(copy.Transform.Parent);
        }
        if (entries > 1) Assert.Same(untouched, manager.whatToSpawnClone[^1]);
    }

    [Fact]
    public void Spawner_FollowsTheHawksZ_AtItsDistance_WhileItsXAndYStay()
    {
        var world = new WorldScene();
        SceneObject hawk = world.Object("Hawk", new Vector3(-4, 9, 0));
        SceneObject spawner = world.Object(SpawningManager.ObjectName, new Vector3(3, 7, -20));
        spawner.AddComponent<SpawningManager>(m => { m.player = hawk; m.spawnValuePosZ = 50; });

        // The hawk moves on all three axes, forwards and then back, but only its Z may count: at Z
        // 31.5 the spawner must be at 81.5, and at -12 it must come back to 38.
        foreach (Vector3 hawkAt in new[] { new Vector3(-4, 9, 0), new Vector3(6, 2, 31.5f), new Vector3(0, 4, -12) })
        {
            hawk.Transform.Position = hawkAt;
            world.Step();
            Assert.Equal(new Vector3(3, 7, hawkAt.Z + 50), spawner.Transform.Position);
        }
    }

    [Fact]
    public void SpawnZone_PlacesTheNextCopy_WhenTheHawkFliesIn_AndIgnoresOtherColliders()
    {
        var world = new WorldScene();
        // The hawk starts well outside the zone, which spans -2 to 2 on each axis, so that moving
        // it in later is a real entry.
        SceneObject hawk = world.Box("Hawk", GameTags.Player, new Vector3(0, 0, -10));
        SpawningManager manager = world.Object(SpawningManager.ObjectName).AddComponent<SpawningManager>(m =>
        {
            m.player = hawk;
            m.spawnLocations.Add(world.Object("Next", new Vector3(0, 0, 100)));
            m.whatToSpawnTemplates.Add(Named("Chunk"));
        });
        world.Box("Zone", GameTags.Untagged, Vector3.Zero, trigger: true, size: 4).AddComponent<SpawnZoneTrigger>();
        world.Step(3);

        world.Box("Rabbit", GameTags.Prey, Vector3.Zero);
        world.Step(3);
        // No clones were listed at setup, so an empty list here proves that the rabbit's entry
        // placed nothing. It also means that the first Spawn has to cope with an empty list by
        // adding to it.
        Assert.Empty(manager.whatToSpawnClone);

        hawk.Transform.Position = Vector3.Zero;
        world.Step(3);
        Assert.Single(manager.whatToSpawnClone);
        // The zone logs once for the hawk, and neither the rabbit's entry nor the frames the hawk
        // stays inside add a line.
        Assert.Equal(1, world.LogCount("PlayerSpawnZone"));
    }

    // --- prey ---

    private sealed class PreyField
    {
        public required WorldScene World { get; init; }
        public required SceneObject Hawk { get; init; }
        public required Transform Container { get; init; }
        public required List<SceneObject> Points { get; init; }

        /// <summary>
        /// Moves the hawk into the middle of the zone and then 80 units back out. Leaving matters:
        /// without it, a second call would find the hawk still inside and there would be no new
        /// entry. The three frames at each stop give the physics time to report the contact.
        /// </summary>
        public void FlyThroughZone()
        {
            Hawk.Transform.Position = new Vector3(0, 0, 40);
            World.Step(3);
            Hawk.Transform.Position = new Vector3(0, 0, -40);
            World.Step(3);
        }
    }

    /// <summary>
    /// Builds a chunk that holds the prey container, the spawn points and the manager, plus a zone
    /// at Z 40 and a hawk at Z -40. By default both lists have as many entries as the draws can
    /// reach; passing fewer makes some draws fall outside the list.
    /// </summary>
    private static PreyField Field(int spawnPoints = RandomSpawningManager.DrawnEntries, int templates = RandomSpawningManager.DrawnEntries)
    {
        var world = new WorldScene();
        SceneObject chunk = world.Object("Chunk");
        // The container is a child of the same chunk as the manager and carries the name the
        // manager's class defines; copies are expected to appear under it.
        SceneObject container = world.Object(RandomSpawningManager.PreyContainerName, parent: chunk.Transform);
        var points = new List<SceneObject>();
        for (int i = 0; i < spawnPoints; i++)
        {
            SceneObject point = world.Object("Point" + i, new Vector3(i * 2, 0, 60 + i), chunk.Transform);
            // Every point gets its own position and its own turn, for example 30 degrees for point
            // 3, so that a copy with a position from one point and a rotation from another would
            // not match.
            point.Transform.Rotation = Quat.Euler(0, i * 10, 0);
            points.Add(point);
        }
        RandomSpawningManager manager = world.Object("PreySpawner", parent: chunk.Transform).AddComponent<RandomSpawningManager>(m =>
        {
            m.teleport.AddRange(points);
            for (int i = 0; i < templates; i++) m.prefeb.Add(Named("Prey" + i));
        });
        SceneObject zone = world.Box("PreyZone", GameTags.Untagged, new Vector3(0, 0, 40), trigger: true, size: 4);
        zone.AddComponent<RandomSpawnZoneTrigger>(z => z.randomSpawningManager = manager);
        SceneObject hawk = world.Box("Hawk", GameTags.Player, new Vector3(0, 0, -40));
        // Runs a few frames with the hawk outside, so the zone is already settled before a test
        // makes the hawk enter.
        world.Step(3);
        return new PreyField { World = world, Hawk = hawk, Container = container.Transform, Points = points };
    }

    [Theory]
    [InlineData(1, 17)]
    [InlineData(2, 34)]
    public void EachEntryOfTheHawk_PlacesSeventeenPrey_UnderTheContainer_AtSpawnPoints(int entries, int expected)
    {
        PreyField field = Field();

        for (int i = 0; i < entries; i++) field.FlyThroughZone();

        // Each entry adds 17 copies and removes none, so two entries leave 34.
        Assert.Equal(expected, field.Container.ChildCount);
        Assert.Equal(entries, field.World.LogCount("RandomSpawnZone"));
        for (int i = 0; i < field.Container.ChildCount; i++)
        {
            Transform prey = field.Container.GetChild(i);
            Assert.StartsWith("Prey", prey.Owner.Name);
            // Position and rotation have to match the same point. Points may repeat between
            // copies, as the draws are not required to be distinct.
            Assert.Contains(field.Points, p => p.Transform.Position == prey.Position && Quat.Angle(p.Transform.Rotation, prey.Rotation) < 0.01f);
        }
    }

    [Fact]
    public void OtherColliders_InThePreyZone_PlaceNothing()
    {
        PreyField field = Field();
        field.World.Box("Rabbit", GameTags.Prey, new Vector3(0, 0, 40));
        field.World.Step(3);
        Assert.Equal(0, field.Container.ChildCount);
    }

    [Fact]
    public void ShortLists_LogAnErrorForEachDrawOutside_AndTheOtherDrawsStillPlace()
    {
        // Only the points are cut to ten; the templates stay complete, so the errors come from
        // draws of a point index of 10 or more.
        PreyField field = Field(spawnPoints: 10);

        field.FlyThroughZone();

        // This needs at least one of the draws to fall outside the ten points, which the fixed
        // seed of WorldScene keeps repeatable.
        Assert.True(field.Container.ChildCount < RandomSpawnZoneTrigger.PreyPerEntry);
        // A draw either places one copy or logs one error, so the two counts must add up to the
        // full number per entry.
        Assert.Equal(RandomSpawnZoneTrigger.PreyPerEntry, field.Container.ChildCount + field.World.ErrorCount);
    }

    [Fact]
    public void PreyZone_WithoutAManager_LogsAnErrorOnEveryEntry()
    {
        var world = new WorldScene();
        world.Box("PreyZone", GameTags.Untagged, Vector3.Zero, trigger: true, size: 4).AddComponent<RandomSpawnZoneTrigger>();
        SceneObject hawk = world.Box("Hawk", GameTags.Player, new Vector3(0, 0, -20));
        world.Step(3);
        for (int i = 0; i < 2; i++)
        {
            hawk.Transform.Position = Vector3.Zero;
            world.Step(3);
            // Flying out again makes the next pass a fresh entry, so two passes must give two
            // errors.
            hawk.Transform.Position = new Vector3(0, 0, -20);
            world.Step(3);
        }
        Assert.Equal(2, world.ErrorCount);
        Assert.Equal(0, world.LogCount("RandomSpawnZone"));
    }

    // --- the swinging spawner ---

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(37f)]
    [InlineData(400f)]
    public void SwingingSpawner_TurnsAtBothEnds_OvershootingByAtMostOneStep(float speed)
    {
        var world = new WorldScene();
        SceneObject spawner = world.Object("Swinger", new Vector3(4, 1, 2));
        SpawnerHandler handler = spawner.AddComponent<SpawnerHandler>(s => { s.movementSpeed = speed; s.moveRight = true; });
        // The farthest the spawner can move in one frame: at speed 400 this is about 6.67 units,
        // and at speed 1 about 0.017.
        float step = speed * WorldScene.Frame;
        float least = float.MaxValue, most = float.MinValue;
        int turns = 0;
        bool wasRight = true;

        // 1500 frames are 25 seconds, long enough even at speed 1 for the two turns required
        // below.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            world.Step();
            float x = spawner.Transform.Position.X;
            least = MathF.Min(least, x);
            most = MathF.Max(most, x);
            if (handler.moveRight != wasRight) turns++;
            wasRight = handler.moveRight;
            // One direction flag must be set and the other clear after every frame, although the
            // setup sets only moveRight.
            Assert.NotEqual(handler.moveRight, handler.moveLeft);
        }

        Assert.True(turns >= 2, $"turned {turns} times");
        // The turn comes after the limit is reached, so each extreme lies on or beyond its limit
        // by at most one step; the extra 0.001 absorbs rounding.
        Assert.InRange(least, SpawnerHandler.LeftTurn - step - 1e-3f, SpawnerHandler.LeftTurn);
        Assert.InRange(most, SpawnerHandler.RightTurn, SpawnerHandler.RightTurn + step + 1e-3f);
        Assert.Equal(1, spawner.Transform.Position.Y);
        Assert.Equal(2, spawner.Transform.Position.Z);
    }

    [Fact]
    public void SwingingSpawner_AtSpeedZero_StandsStill()
    {
        var world = new WorldScene();
        SceneObject spawner = world.Object("Swinger", new Vector3(4, 1, 2));
        // A direction is set, so standing still is the effect of the speed and not of a missing
        // direction.
        spawner.AddComponent<SpawnerHandler>(s => { s.movementSpeed = 0; s.moveRight = true; });
        world.RunFor(5);
        Assert.Equal(new Vector3(4, 1, 2), spawner.Transform.Position);
    }

    [Fact]
    public void SwingingSpawner_CopiesItsTemplate_WhereItIsNow()
    {
        var world = new WorldScene();
        SceneObject spawner = world.Object("Swinger", new Vector3(4, 1, 2));
        SpawnerHandler handler = spawner.AddComponent<SpawnerHandler>(s => { s.moveLeft = true; s.instantiateObject = Named("Crate"); });
        // Half a second of movement takes the spawner away from its starting X of 4. The last
        // check confirms this; otherwise a copy made at the starting place would pass as well.
        world.RunFor(0.5f);

        handler.Instantiate();

        SceneObject crate = world.Scene.Find("Crate")!;
        Assert.Equal(spawner.Transform.Position, crate.Transform.Position);
        Assert.NotEqual(4, crate.Transform.Position.X);
    }
}

/*
 * Plays the assembled level and checks how its systems work together: endless copies of the
 * countryside, the sweeper behind the hawk, the prey templates and the weather. Tests of the whole
 * game use LevelFixture; those that follow one rabbit use a RunFixture with Meadow's bare grass,
 * so that nothing else can disturb the chase. Agents move through their states frame by frame, so
 * the rabbit tests step in a loop and record each state seen, then assert on the record. Time has
 * to be simulated in order, since spawning, retiring and rain all depend on how long the run has
 * lasted.
 */
using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Tests.Hawk;
using HawkRun.World;
using HawkRun.World.Templates;
using Mindloom;
using Platform;
using Platform.Animation;
using Platform.Navigation;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.Tests.World;

public sealed class LevelTests
{
    [Fact]
    public void Level_StartsWithTheElevenBlocks_AndAFirstCopyWithItsPrey()
    {
        using var level = new LevelFixture();

        Assert.Equal(11, level.Scene.Find(WorldSetup.TerrainName)!.Transform.ChildCount);
        SceneObject first = Assert.Single(level.Roots("LevelChunk"));
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        // The opening copy already holds one entry's worth of prey, before the hawk has travelled
        // any distance.
        Assert.Equal(RandomSpawnZoneTrigger.PreyPerEntry, first.Transform.Find(RandomSpawningManager.PreyContainerName)!.ChildCount);
        Assert.Equal(LevelChunk.SpawnPoints, first.Transform.Find(LevelChunk.PreySpawnerName)!.ChildCount);
    }

    [Fact]
    public void LevelCopies_KeepComingEndToEnd_AheadOfTheHawk_AndRetireOnlyOnceItHasPassedThem()
    {
        using var level = new LevelFixture();

        // Past the first speed step, so that both the slow and the fast hawk are covered.
        for (int second = 0; second < 90; second++)
        {
            level.RunFor(1);
            float hawkZ = level.HawkPosition.Z;
            List<SceneObject> copies = level.Roots("LevelChunk");
            // Some active copy must end more than 100 units ahead, so the hawk never nears the
            // edge of the ground.
            Assert.Contains(copies, c => c.ActiveSelf && c.Transform.Position.Z + LevelChunk.Length > hawkZ + 100);
            // A copy may be hidden only once its far end is at least 5 units behind the hawk.
            Assert.All(copies.Where(c => c.Transform.Position.Z + LevelChunk.Length > hawkZ - 5), c => Assert.True(c.ActiveSelf, $"copy at {c.Transform.Position.Z} hidden with the hawk at {hawkZ}"));
        }

        List<float> starts = level.Roots("LevelChunk").Select(c => c.Transform.Position.Z).Order().ToList();
        Assert.True(starts.Count > 8);
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], LevelChunk.Length - 1.5f, LevelChunk.Length + 0.7f);
        // Without one retired copy, the check in the loop would also pass if nothing were ever
        // hidden.
        Assert.Contains(level.Roots("LevelChunk"), c => !c.ActiveSelf);
    }

    [Fact]
    public void PreyTheHawkHasPassed_IsTakenWellBehindTheRig_AndPreyAheadStays()
    {
        using var level = new LevelFixture();
        // Short of the prey's own lifetime, so that only the sweeper can have taken them.
        level.RunFor(25);

        float rigZ = level.Pieces.Rig.Transform.Position.Z;
        // Inactive animals are included because swept prey is hidden and would otherwise be
        // missing. The tag pattern binds tighter than &&, so the width limit applies to all three
        // tags and drops animals outside the copy's half width.
        var animals = level.Scene.FindObjectsOfType<Rabbit>(includeInactive: true).Select(r => r.Owner)
            .Where(a => a.Tag is GameTags.Prey or GameTags.HideablePrey or GameTags.SpecialPrey && MathF.Abs(a.Transform.Position.X) < LevelChunk.HalfWidth)
            .ToList();
        // Guards the next assertion, which would pass on an empty selection. The 2 units of margin
        // leave out prey that the sweeper is only just reaching.
        Assert.Contains(animals, a => a.Transform.Position.Z < rigZ + WorldSetup.SweeperBehindRig - 2);
        Assert.All(animals.Where(a => a.Transform.Position.Z < rigZ + WorldSetup.SweeperBehindRig - 2), a => Assert.False(a.ActiveInHierarchy));
        Assert.Contains(animals, a => a.Transform.Position.Z > rigZ + 20 && a.ActiveInHierarchy);
    }

    /// <summary>
    /// Yields one case per entry in Kinds, so a newly added template is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> TemplateIndices()
    {
        var data = new TheoryData<int>();
        for (int i = 0; i < PreyTemplates.Kinds.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(TemplateIndices))]
    public void EachPreyTemplate_IsARunningAgent_WithPatrolPoints_AndTheTagOfItsKind(int index)
    {
        using var level = new LevelFixture();
        PreyTemplates.PreyKindSettings kind = PreyTemplates.Kinds[index];
        // Placed 60 units ahead and 4 below the hawk, so that after half a second the animal is
        // still patrolling and not yet fleeing.
        SceneObject group = level.Scene.Instantiate(PreyTemplates.Create(kind), level.HawkPosition + new Vector3(0, -4, 60), Quaternion.Identity);
        level.RunFor(0.5f);

        SceneObject animal = group.Transform.Find(PreyTemplates.AnimalName)!.Owner;
        Zoziruzav agent = animal.GetComponent<Zoziruzav>()!;
        Assert.Equal(PreyTemplates.TagOf(kind.Kind), animal.Tag);
        Assert.True(agent.Enabled);
        Assert.IsType<PatrolState>(agent.currentState);
        Assert.Equal(4, agent.GetState<PatrolState>()!.PatrolPoints!.Count);
        Assert.NotNull(animal.GetComponent<Rabbit>());
        if (kind.Kind == PreyTemplates.PreyKind.Hideable)
        {
            // States are picked by index, so reordering a hideable template's array would send the
            // rabbit into the wrong behaviour. This one must seek a free stone, and the one a
            // taken stone switches to must run from the nearest tagged object.
            FleeState toStone = Assert.IsType<FleeState>(agent.states[PreyTemplates.HideableToStone]);
            Assert.Equal(GameTags.FreeHidingPlace, toStone.fleeTargetTag);
            FleeState inTheOpen = Assert.IsType<FleeState>(agent.states[Stone.OccupiedStoneStateIndex]);
            Assert.Equal(FleeState.FleeMode.AwayFromNearestTaggedObject, inTheOpen.fleeMode);
        }
    }

    [Fact]
    public void PreyTemplates_CoverEveryKind_InAtLeastNineteenTemplates()
    {
        // There must be at least as many templates as the spawner draws entries.
        Assert.True(PreyTemplates.Kinds.Count >= RandomSpawningManager.DrawnEntries);
        // Comparing the sorted distinct kinds with the enum's values fails as soon as a kind has
        // no template.
        Assert.Equal(Enum.GetValues<PreyTemplates.PreyKind>().Order(), PreyTemplates.Kinds.Select(k => k.Kind).Distinct().Order());
        Assert.Equal(PreyTemplates.Kinds.Count, PreyTemplates.Kinds.Select(k => k.Name).Distinct().Count());
    }

    // Open grass with a navigation mesh under the hawk's flight line, and nothing else of the countryside in the way.
    private static void Meadow(RunFixture run)
    {
        SceneObject ground = run.Engine.ActiveScene.CreateObject("Meadow");
        SceneObject grass = run.Engine.ActiveScene.CreateObject("Grass", ground.Transform);
        // The slab is 0.2 thick and centred at -0.1, so its top lies at y = 0, where the rabbits
        // are placed. With a length of 220 about z = 100 it reaches from -10 to 210.
        grass.Transform.Position = new Vector3(0, -0.1f, 100);
        grass.AddComponent<MeshRenderer>(r => r.Mesh = MeshFactory.Box(new Vector3(60, 0.2f, 220)));
        // Must come after the grass has its mesh, as the navigation mesh is built from the
        // geometry present at this call.
        ground.AddComponent<NavMeshSurface>(s => { s.CellSize = 0.7f; s.AgentRadius = 0.3f; s.AgentHeight = 1; }).BuildNavMesh();
    }

    /// <summary>
    /// Instantiating a template returns the group; the agent, the tag and the active flag that the
    /// tests read belong to the animal below it.
    /// </summary>
    private static SceneObject AnimalOf(SceneObject group) => group.Transform.Find(PreyTemplates.AnimalName)!.Owner;

    [Fact]
    public void HideableRabbit_ChasedByTheHawk_ClaimsTheStone_AndDisappearsIntoItsBurrow()
    {
        using var run = new RunFixture();
        Meadow(run);
        Vector3 ahead = new(run.HawkPosition.X, 0, run.HawkPosition.Z + 40);
        SceneObject stones = run.Engine.ActiveScene.CreateObject("Stones");
        (Stone stone, Hole hole) = LevelChunk.StoneWithBurrow(run.Engine.ActiveScene, stones.Transform, stones.Transform, ahead + new Vector3(6, 0, 0), 0);
        PreyTemplates.PreyKindSettings kind = PreyTemplates.Kinds.First(k => k.Kind == PreyTemplates.PreyKind.Hideable);
        // The rabbit starts 5 units to the side of the stone and 1 nearer the hawk, so the stone
        // is close enough to reach during the chase.
        SceneObject rabbit = AnimalOf(run.Engine.ActiveScene.Instantiate(PreyTemplates.Create(kind), ahead + new Vector3(1, 0, -1), Quaternion.Identity));
        Zoziruzav agent = rabbit.GetComponent<Zoziruzav>()!;

        bool wentForTheStone = false;
        // Allows 12 seconds at 60 frames each, and ends early once the burrow has hidden the
        // rabbit.
        for (int frame = 0; frame < 60 * 12 && rabbit.ActiveSelf; frame++)
        {
            run.Step();
            // The run to the stone is over by the end of the loop, so it has to be caught while it
            // happens.
            wentForTheStone |= ReferenceEquals(agent.currentState, agent.states[PreyTemplates.HideableToStone]);
        }

        Assert.True(wentForTheStone);
        // These follow the chain in order: the stone is taken and retagged, the rabbit loses its
        // tag, and only then can the burrow hide it and show its scenery.
        Assert.True(stone.objectOccupied);
        Assert.Equal(GameTags.OccupiedHidingPlace, stone.Owner.Tag);
        Assert.Equal(GameTags.Untagged, rabbit.Tag);
        Assert.False(rabbit.ActiveSelf);
        Assert.True(hole.rabbitInHoleEnvironmental.ActiveSelf);
    }

    // A burrow takes in only an animal that has lost its prey tag to a stone; a rabbit whose search found no stone
    // must not end up sitting on a burrow, catchable, for good.
    [Fact]
    public void HideableRabbit_WhoseStoneSearchRunsOut_RunsInTheOpen_InsteadOfSittingOnABurrow()
    {
        using var run = new RunFixture();
        Meadow(run);
        Vector3 ahead = new(run.HawkPosition.X, 0, run.HawkPosition.Z + 40);
        SceneObject holes = run.Engine.ActiveScene.CreateObject("Holes");
        (Stone taken, _) = LevelChunk.StoneWithBurrow(run.Engine.ActiveScene, holes.Transform, holes.Transform, ahead + new Vector3(-40, 0, 60), 0);
        // The only stone is marked as taken, so a search for a free one finds nothing, while its
        // burrow is still there for the rabbit to end up on by mistake.
        taken.Owner.Tag = GameTags.OccupiedHidingPlace;
        PreyTemplates.PreyKindSettings kind = PreyTemplates.Kinds.First(k => k.Kind == PreyTemplates.PreyKind.Hideable);
        SceneObject rabbit = AnimalOf(run.Engine.ActiveScene.Instantiate(PreyTemplates.Create(kind), ahead + new Vector3(1, 0, -1), Quaternion.Identity));
        Zoziruzav agent = rabbit.GetComponent<Zoziruzav>()!;

        bool searched = false, ranInTheOpen = false, satOnABurrow = false;
        // Runs the full 12 seconds with no early exit, because never sitting on a burrow can be
        // shown only over the whole time.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            run.Step();
            searched |= ReferenceEquals(agent.currentState, agent.states[PreyTemplates.HideableToStone]);
            ranInTheOpen |= ReferenceEquals(agent.currentState, agent.states[PreyTemplates.HideableInTheOpen]);
            satOnABurrow |= ReferenceEquals(agent.currentState, agent.states[PreyTemplates.HideableInHole]);
        }

        Assert.True(searched);
        Assert.True(ranInTheOpen);
        Assert.False(satOnABurrow);
        // Keeping its tag and staying active means that the rabbit can still be caught.
        Assert.Equal(GameTags.HideablePrey, rabbit.Tag);
        Assert.True(rabbit.ActiveSelf);
    }

    [Fact]
    public void OrdinaryRabbit_RunsFromTheHawkWhenItComesNear_AndGrazesAgainOnceItHasGone()
    {
        using var run = new RunFixture();
        Meadow(run);
        PreyTemplates.PreyKindSettings kind = PreyTemplates.Kinds.First(k => k.Kind == PreyTemplates.PreyKind.Ordinary);
        Vector3 start = new(run.HawkPosition.X + 1, 0, run.HawkPosition.Z + 30);
        Zoziruzav agent = AnimalOf(run.Engine.ActiveScene.Instantiate(PreyTemplates.Create(kind), start, Quaternion.Identity)).GetComponent<Zoziruzav>()!;
        run.RunFor(0.5f);
        // Sets the baseline: with the hawk still nearly 30 units off, the rabbit has not been
        // startled.
        Assert.Equal("Grazing", agent.currentState!.name);

        bool ran = false;
        float farthest = 0;
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            run.Step();
            ran |= agent.currentState!.name == "Running";
            // Keeps the greatest distance reached, since the rabbit may have come back by the end.
            farthest = MathF.Max(farthest, Vector3.Distance(start, agent.GetTransform().Position));
        }

        Assert.True(ran);
        // Patrolling alone stays around the patrol radius, so 2 units more can come only from a
        // real flight.
        Assert.True(farthest > kind.PatrolRadius + 2, $"got {farthest} from its patch");
        Assert.Equal("Grazing", agent.currentState!.name);
    }

    [Fact]
    public void LevelWeather_StartsDry_RainsWithinTheLongestWait_AndTheSettingsSwitchStopsIt()
    {
        using var level = new LevelFixture();
        SceneObject rainSwitch = level.Scene.FindIncludingInactive(WeatherHandler.RainSwitchName)!;
        Animator light = level.Scene.Find(WeatherSystem.LightName)!.GetComponent<Animator>()!;
        level.RunFor(1);
        Assert.False(rainSwitch.ActiveInHierarchy);

        // Together with the second above, this outlasts the longest wait, so the rain must have
        // come whatever the random draw.
        level.RunFor(WorldSetup.WeatherMaxSeconds);
        Assert.True(rainSwitch.ActiveInHierarchy, "no rain within the longest wait");
        Assert.True(light.GetBool(WeatherSystem.LightRainParameter));

        UiToggle weatherSwitch = level.Scene.FindIncludingInactive(WorldSetup.WeatherSwitchName)!.GetComponent<UiToggle>()!;
        Assert.True(weatherSwitch.Owner.Transform.IsChildOf(level.Scene.FindIncludingInactive("Settings")!.Transform));
        // Set during the rain, and given a single step: the switch must end a running shower and
        // the light's rain state at once.
        weatherSwitch.IsOn = false;
        level.Engine.Step(LevelFixture.Frame);
        Assert.False(rainSwitch.ActiveInHierarchy);
        Assert.False(light.GetBool(WeatherSystem.LightRainParameter));
    }

    [Fact]
    public void TheWeatherSwitch_IsKeptLikeTheSoundSetting_AcrossLaunches()
    {
        // The test makes the folder itself because a fixture deletes only a folder it created; the
        // first launch must leave its files for the second.
        string data = RunFixture.NewDataDirectory();
        try
        {
            using (var first = new LevelFixture(dataDirectory: data))
            {
                first.Scene.FindIncludingInactive(WorldSetup.WeatherSwitchName)!.GetComponent<UiToggle>()!.IsOn = false;
                first.RunFor(0.1f);
                // A pause is the last thing the first launch sees, so the setting has to be stored
                // by then for the second to find it.
                first.Engine.RaisePause(true);
            }

            using var second = new LevelFixture(dataDirectory: data);
            // Rain would have come by now if the handler were running, so a dry sky here is the
            // stored setting's doing.
            second.RunFor(WorldSetup.WeatherMaxSeconds + 1);

            Assert.False(second.Scene.FindIncludingInactive(WorldSetup.WeatherSwitchName)!.GetComponent<UiToggle>()!.IsOn);
            Assert.False(second.Scene.FindIncludingInactive(WeatherHandler.ObjectName)!.ActiveSelf);
            Assert.False(second.Scene.FindIncludingInactive(WeatherHandler.RainSwitchName)!.ActiveInHierarchy);
        }
        finally
        {
            // The second fixture is disposed at the end of the try block, before this deletes the
            // folder, and a failed assertion still leads here.
            Directory.Delete(data, recursive: true);
        }
    }
}

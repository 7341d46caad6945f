using System.Numerics;
using HawkRun.Art;
using HawkRun.Scenes;
using HawkRun.World.Templates;
using Mindloom;
using Platform;
using Platform.Animation;
using Platform.Audio;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace HawkRun.World;

/// <summary>
/// Adds the countryside to a scene that already holds the run's pieces: the start layout, the first level copy with its
/// prey, the spawner that keeps copies coming, the weather with its settings switch, sky and fog.
/// </summary>
public static class WorldSetup
{
    public const string TerrainName = "Terrain";
    public const string WeatherSwitchName = "WeatherSwitch";
    private const float WeatherRowHeight = 60;

    /// <summary>Where the prey sweeper travels, relative to the rig: out of the camera's view behind it.</summary>
    public const float SweeperBehindRig = -25;

    /// <summary>Bounds of the random wait between two changes of the weather, in seconds of game time.</summary>
    public const float WeatherMinSeconds = 25;
    public const float WeatherMaxSeconds = 50;

    /// <summary>The weather follows the rig from here: above the ground ahead of the hawk.</summary>
    public static readonly Vector3 RainOffset = new(0, 12, 30);

    public static void AddTo(Scene scene, RunPieces pieces)
    {
        List<ObjectTemplate> prey = PreyTemplates.CreateAll();
        ObjectTemplate chunk = LevelChunk.Create(prey);

        LayOutStart(scene);
        SceneObject firstCopy = scene.Instantiate(chunk, Vector3.Zero, Quaternion.Identity);
        AddSpawner(scene, pieces, chunk, firstCopy);
        // The first copy's prey zone lies behind the start; it gets its prey now, as a zone entry would give them.
        RandomSpawningManager firstPrey = firstCopy.Transform.Find(LevelChunk.PreySpawnerName)!.Owner.GetComponent<RandomSpawningManager>()!;
        for (int i = 0; i < RandomSpawnZoneTrigger.PreyPerEntry; i++) firstPrey.StartSpawn();

        AddPreySweeper(scene, pieces);
        scene.CreateObject("FairStart").AddComponent<FairStartLane>(f =>
        {
            f.playerMovement = pieces.Flight;
            f.laneHalfWidth = RunPieces.HawkColliderSize.X / 2 + 0.3f;
        });
        AddWeather(scene, pieces);
        scene.CreateObject("AgentTargets").AddComponent<CachePlayerTagsOnAwake>();
    }

    private static void LayOutStart(Scene scene)
    {
        SceneObject terrain = scene.CreateObject(TerrainName);
        NavMeshSurface surface = terrain.AddComponent<NavMeshSurface>(s => { s.CellSize = 0.5f; s.AgentRadius = 0.3f; s.AgentHeight = 1; });
        // The generator is made first so that its start, which places the blocks, comes before the baker's own build.
        SceneGenerator generator = scene.CreateObject("SceneGenerator").AddComponent<SceneGenerator>(g => { g.sceneBlock = StartBlock.Create(); g.terrain = terrain; });
        generator.baker = scene.CreateObject("TerrainBaker").AddComponent<NavMeshBaker>(b => b.navMeshes.Add(surface));
    }

    private static void AddSpawner(Scene scene, RunPieces pieces, ObjectTemplate chunk, SceneObject firstCopy)
    {
        SceneObject spawner = scene.CreateObject(SpawningManager.ObjectName);
        spawner.Transform.Position = new Vector3(0, 0, pieces.Hawk.Transform.Position.Z + LevelChunk.SpawnAhead);
        SceneObject nextCopyPoint = scene.CreateObject("NextCopyPoint", spawner.Transform);
        spawner.AddComponent<SpawningManager>(m =>
        {
            m.player = pieces.Hawk;
            m.spawnValuePosZ = LevelChunk.SpawnAhead;
            m.spawnLocations.Add(nextCopyPoint);
            m.whatToSpawnTemplates.Add(chunk);
            m.whatToSpawnClone.Add(firstCopy);
        });
    }

    // Well behind the missed-prey line, a hungry volume travels with the rig and takes the prey the hawk has left
    // behind, so that their agents stop walking where nobody will see them again.
    private static void AddPreySweeper(Scene scene, RunPieces pieces)
    {
        SceneObject sweeper = scene.CreateObject("PreySweeper", pieces.Rig.Transform);
        sweeper.Transform.LocalPosition = new Vector3(0, 4, SweeperBehindRig);
        sweeper.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2 * LevelChunk.HalfWidth + 10, 10, 2); });
        sweeper.AddComponent<HungryRabbit>();
    }

    private static void AddWeather(Scene scene, RunPieces pieces)
    {
        SceneObject handler = scene.CreateObject(WeatherHandler.ObjectName);
        // Shown at first: the handler's first switch, at once, makes the start dry.
        SceneObject rainSwitch = scene.CreateObject(WeatherHandler.RainSwitchName, handler.Transform);
        SceneObject area = scene.CreateObject(WeatherSystem.RainAreaName, rainSwitch.Transform);
        area.Transform.Position = pieces.Rig.Transform.Position + RainOffset;
        area.AddComponent<ParticleSystem>(p => { ParticlePresets.Rain(p); p.PlayOnCreated = true; });
        area.AddComponent<RainShower>();
        AudioClip rain = GameSounds.Of(scene.Engine).Rain;
        // What you hear: it starts and stops with the rain switch object it sits in.
        rainSwitch.AddComponent<AudioSource>(s => { s.Clip = rain; s.Loop = true; s.Volume = 0.35f; s.PlayOnCreated = true; });
        handler.AddComponent<WeatherHandler>(h => { h.rain = rainSwitch; h.MinTime = WeatherMinSeconds; h.MaxTime = WeatherMaxSeconds; });

        // The sun dims and the sky greys while "lightRain" is set.
        SceneObject light = scene.Find(WeatherSystem.LightName)!;
        light.AddComponent<SkyTint>();
        light.AddComponent<Animator>(a => a.Controller = SkyLook.CreateLightController(tintsSky: true));
        SceneObject rainFX = scene.CreateObject(WeatherSystem.RainSoundName, pieces.Camera.Transform);
        rainFX.AddComponent<AudioSource>(s => { s.Clip = rain; s.Loop = true; s.Volume = 0.35f; });

        SceneObject follower = scene.CreateObject("Weather", pieces.Rig.Transform);
        follower.Transform.LocalPosition = RainOffset;
        follower.AddComponent<WeatherSystem>();

        UiToggle weatherSwitch = AddWeatherSwitch(scene);
        SceneObject control = scene.CreateObject("WeatherControl");
        control.AddComponent<WeatherSwitchSetting>(s => { s.toggle = weatherSwitch; s.saves = pieces.Saves; });
        control.AddComponent<WeatherControl>(c => { c.weatherHandler = handler; c.toggle = weatherSwitch; });
    }

    // Under the sound switch and its volume read-out in the settings panel, laid out like the sound row: the rows hang
    // from the panel's top and the close control from its bottom, so the panel only needs a row more height.
    private static UiToggle AddWeatherSwitch(Scene scene)
    {
        Transform panel = scene.FindIncludingInactive("Settings")!.Transform.Find(UiLayout.DialogPanelName)!;
        panel.Owner.GetComponent<UiRect>()!.SizeDelta += new Vector2(0, WeatherRowHeight);
        float rowTop = RunHud.SettingsRowTop(2);
        Vector2 captionSize = new(200, RunHud.SettingsRowHeight), switchSize = new(110, RunHud.SettingsRowHeight);
        UiLayout.Label(scene, "WeatherCaption", panel, UiLayout.TopCentre, new Vector2(-110, rowTop), captionSize, "WEATHER", 28);
        SceneObject switchObject = UiLayout.Rect(scene, WeatherSwitchName, panel, UiLayout.TopCentre, new Vector2(110, rowTop), switchSize);
        return switchObject.AddComponent<UiToggle>(t => t.SetIsOnWithoutNotify(true));
    }
}

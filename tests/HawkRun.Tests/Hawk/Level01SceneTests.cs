/*
 * Loads the registered level into a plain engine, starts a run and lets it play for 40 seconds
 * while a log sink collects errors. The test passes only if prey is present and the sink stays
 * empty, and it repeats this for two seeds.
 */
using HawkRun.Hawk;
using HawkRun.Scenes;
using HawkRun.Tests.Save;
using Platform;

namespace HawkRun.Tests.Hawk;

public sealed class Level01SceneTests
{
    // The whole scene, countryside included: every component finds what the scene gave it, frame after frame.
    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    public void Level01_PlaysARun_WithoutAnErrorLine(int seed)
    {
        using var store = new OwnSaveStore();
        string dataDirectory = RunFixture.NewDataDirectory();
        try
        {
            var engine = new Engine(new EngineOptions { Seed = seed, DataDirectory = dataDirectory });
            var problems = new MemoryLogSink(100, LogLevel.Error);
            // Added before the scene is registered and loaded, so errors logged during loading
            // count too.
            engine.Log.AddSink(problems);
            Level01Scene.Register(engine.Scenes);
            engine.Scenes.LoadNow(Level01Scene.Name);
            engine.RunFor(2);
            engine.ActiveScene.FindObjectOfType<MenuManager>()!.StartGame();
            engine.RunFor(40);

            var prey = new List<SceneObject>();
            engine.ActiveScene.FindAllWithTag(GameTags.Prey, prey);
            // Guards against a quiet log that only means no prey was there.
            Assert.NotEmpty(prey);
            // The failure message lists each collected entry with its source.
            Assert.True(problems.Entries.Count == 0, string.Join("\n", problems.Entries.Select(e => $"{e.Level} {e.Source}: {e.Message}")));
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }
}

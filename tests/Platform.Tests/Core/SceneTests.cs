/*
 * Checks loading scenes and searching them. Scenes are registered as build actions under a name,
 * then loaded at once with LoadNow, at the end of a frame with Load, or over several frames with
 * LoadInBackground. The search tests build small hierarchies in the active scene and check which
 * lookups pass over inactive objects. Stepping the engine is what carries out a queued or
 * background load.
 */
namespace Platform.Tests.Core;

public class SceneTests
{
    [Fact]
    public void SceneReload_DestroysEverythingButTheKeptObjects()
    {
        var engine = TestEngines.Create();
        // Counts runs of the build action: one for LoadNow and one for the reload, which shows
        // that the scene is built anew and not reused.
        int builds = 0;
        engine.Scenes.Register("Level", scene =>
        {
            builds++;
            scene.CreateObject("Ground");
            scene.CreateObject("Player").Tag = "Player";
        });
        engine.Scenes.LoadNow("Level");
        var keeper = engine.ActiveScene.CreateObject("Store");
        engine.ActiveScene.CreateObject("Child", keeper.Transform);
        // Only the parent is marked; its child survives with it, as the "Store/Child" lookup
        // shows.
        keeper.KeepAcrossSceneLoads();
        var oldPlayer = engine.ActiveScene.Find("Player");
        var spawned = engine.ActiveScene.CreateObject("Spawned");

        engine.Scenes.Load("Level");
        Assert.False(spawned == null); // a load waits for the end of the frame
        engine.Step(1 / 60f);

        Assert.Equal(2, builds);
        // The variable still holds its reference. Comparing with == reports a destroyed object as
        // null, which is why Assert.Null is not used here.
        Assert.True(spawned == null);
        Assert.True(oldPlayer == null);
        Assert.False(keeper == null);
        // A kept object moves into the newly built scene, so its Scene property follows.
        Assert.Same(engine.ActiveScene, keeper.Scene);
        Assert.NotNull(engine.ActiveScene.Find("Store/Child"));
        // Sorted by name, so the test does not depend on the order of the roots.
        Assert.Equal(new[] { "Ground", "Player", "Store" }, engine.ActiveScene.RootObjects.Select(o => o.Name).OrderBy(n => n));
        Assert.Single(engine.ActiveScene.FindAllWithTag("Player"));
    }

    [Fact]
    public void BackgroundLoad_SwitchesAfterAFewFrames_AndReportsProgress()
    {
        var engine = TestEngines.Create();
        engine.Scenes.Register("Next", scene => scene.CreateObject("Arrived"));
        var old = engine.ActiveScene.CreateObject("Old");
        var loaded = new List<string>();
        engine.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);

        var load = engine.Scenes.LoadInBackground("Next");
        var progress = new List<float>();
        // The limit of five steps keeps a load that never finishes from hanging the test; IsDone
        // is then checked below.
        for (int i = 0; i < 5 && !load.IsDone; i++)
        {
            progress.Add(load.Progress);
            engine.Step(1 / 60f);
        }

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        // A reading is taken before each step, so more than one means that the load was not
        // finished after the first step.
        Assert.True(progress.Count > 1);
        // Equal to its own sorted copy, the list shows that progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(new[] { "Next" }, loaded);
        Assert.True(old == null);
        Assert.NotNull(engine.ActiveScene.Find("Arrived"));
    }

    [Fact]
    public void LoadingAnUnregisteredScene_IsRejectedAtOnce()
    {
        var engine = TestEngines.Create();
        // The unknown name is refused inside Load itself, with no step needed, so the error
        // reaches the code that made the mistake.
        var error = Assert.Throws<ArgumentException>(() => engine.Scenes.Load("Missing"));
        Assert.Contains("Register", error.Message);
    }

    [Fact]
    public void SceneBuild_CreationCallbacksSeeTheWholeScene()
    {
        var engine = TestEngines.Create();
        SceneObject? found = null;
        engine.Scenes.Register("Level", scene =>
        {
            // "Last" does not exist yet when this component is added, so finding it proves that
            // creation callbacks wait for the end of the build action.
            scene.CreateObject("First").AddComponent<Recorder>(r => r.WhenCreated = self => found = self.Scene.Find("Last"));
            scene.CreateObject("Last");
        });

        engine.Scenes.LoadNow("Level");

        Assert.NotNull(found);
    }

    [Fact]
    public void Find_SkipsInactiveObjects_AndFollowsPaths()
    {
        var engine = TestEngines.Create();
        var scene = engine.ActiveScene;
        var menu = scene.CreateObject("Menu");
        var panel = scene.CreateObject("Panel", menu.Transform);
        scene.CreateObject("Button", panel.Transform);
        // Hides Button as well, although Button's own active state is not touched.
        panel.SetActive(false);

        Assert.Null(scene.Find("Button"));
        Assert.Null(scene.Find("Menu/Panel"));
        Assert.NotNull(scene.FindIncludingInactive("Button"));
        // Unlike scene.Find, searches from a Transform reach inactive objects. Find takes a path
        // below the transform, while FindDeep finds a bare name two levels down.
        Assert.Equal("Button", menu.Transform.Find("Panel/Button")!.Owner.Name);
        Assert.Equal("Button", menu.Transform.FindDeep("Button")!.Owner.Name);
    }

    [Fact]
    public void FindAllWithTag_ListsOnlyActiveTaggedObjects()
    {
        var engine = TestEngines.Create();
        var scene = engine.ActiveScene;
        scene.CreateObject("a").Tag = "NPC";
        var b = scene.CreateObject("b");
        b.Tag = "NPC";
        scene.CreateObject("c").Tag = "NPC";
        b.SetActive(false);
        var results = new List<SceneObject>();

        scene.FindAllWithTag("NPC", results);
        Assert.Equal(new[] { "a", "c" }, results.Select(o => o.Name).OrderBy(n => n));

        scene.Find("a")!.Tag = "Untagged";
        // The list still holds "a" and "c" from the first call; getting just "c" shows that the
        // method empties it before filling.
        scene.FindAllWithTag("NPC", results);
        Assert.Equal(new[] { "c" }, results.Select(o => o.Name));
    }

    [Fact]
    public void ComponentQueries_RespectHierarchyAndInactiveObjects()
    {
        var engine = TestEngines.Create();
        var scene = engine.ActiveScene;
        var root = scene.CreateObject("root");
        var middle = scene.CreateObject("middle", root.Transform);
        var leaf = scene.CreateObject("leaf", middle.Transform);
        var onLeaf = leaf.AddComponent<Recorder>(r => r.Label = "leaf");
        var onRoot = root.AddComponent<Recorder>(r => r.Label = "root");
        // Makes the leaf inactive through its parent while the root stays active, so each query
        // below shows how it treats hidden objects.
        middle.SetActive(false);

        Assert.Same(onRoot, root.GetComponentInChildren<Recorder>());
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        // The upward search begins at the object itself, so the leaf's own component wins once
        // inactive ones count.
        Assert.Same(onLeaf, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Same(onRoot, leaf.GetComponentInParent<Recorder>()); // the hidden leaf's own is skipped
    }
}

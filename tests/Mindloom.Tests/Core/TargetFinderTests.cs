/*
 * Checks how TaggedObjectFinder fills, filters and refreshes its cache of transforms, and how
 * CachePlayerTagsOnAwake refreshes the finders of agents. A finder needs a scene before it can
 * find anything, CacheTransforms fills taggedTransforms from its tags, and GetTransforms reads the
 * result while dropping objects that no longer qualify. Targets are placed in the scene of _world,
 * and results are compared by owner name. Two small subclasses at the end replace the tag search
 * and count rebuilds.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class TargetFinderTests
{
    private readonly AgentWorld _world = new();

    /// <summary>
    /// Binds the finder to the scene but leaves its cache empty, so each test decides when the
    /// first rebuild happens.
    /// </summary>
    private TaggedObjectFinder Finder(params string[] tags)
    {
        var finder = new TaggedObjectFinder { tags = tags };
        finder.BindScene(_world.Scene);
        return finder;
    }

    private static string[] Names(Transform[] transforms) => transforms.Select(t => t.Owner.Name).ToArray();

    [Fact]
    public void Rebuild_ListsObjectsTagByTag_InTheFindersTagOrder()
    {
        _world.CreateTarget("Player", Vector3.Zero, "Player");
        _world.CreateTarget("Deer", Vector3.Zero, "NPC");
        _world.CreateTarget("Fox", Vector3.Zero, "NPC");
        _world.CreateTarget("Rock", Vector3.Zero, "Untagged");
        var finder = Finder("NPC", "Player");

        finder.CacheTransforms();

        // The tag order of the finder decides first: both NPC objects precede Player although
        // Player was created before them. Within one tag, Deer and Fox keep the order in which
        // they were created.
        Assert.Equal(new[] { "Deer", "Fox", "Player" }, Names(finder.GetTransforms()));
    }

    [Fact]
    public void ObjectWithATagListedTwice_IsListedTwice_AndHiddenObjectsAreLeftOut()
    {
        _world.CreateTarget("Player", Vector3.Zero, "Player");
        _world.CreateTarget("Hidden", Vector3.Zero, "Player").SetActive(false);
        var finder = Finder("Player", "Player");

        finder.CacheTransforms();

        // Each tag is searched separately and the results are joined without removing duplicates,
        // so one object under two equal tags counts twice. The inactive object is left out both
        // times.
        Assert.Equal(new[] { "Player", "Player" }, Names(finder.GetTransforms()));
    }

    [Theory]
    [InlineData(CachePoint.Awake, CachePoint.Awake, true)]
    [InlineData(CachePoint.Awake, CachePoint.EveryFrame, false)]
    [InlineData(CachePoint.StateChanged, CachePoint.StateChanged, true)]
    [InlineData(CachePoint.StateChanged, CachePoint.Awake, false)]
    [InlineData(CachePoint.EveryFrame, CachePoint.EveryFrame, true)]
    [InlineData(CachePoint.EveryFrame, CachePoint.StateChanged, false)]
    public void CacheTransforms_RebuildsOnlyAtItsOwnCachePoint(CachePoint own, CachePoint asked, bool rebuilds)
    {
        var finder = Finder("Player");
        finder.cachePoint = own;
        _world.CreateTarget("Player", Vector3.Zero);

        finder.CacheTransforms(asked);

        // The cache starts empty, so length 1 means the request was honoured and 0 means it was
        // ignored. The target gets no explicit tag, and the expected 1 relies on CreateTarget
        // giving it "Player".
        Assert.Equal(rebuilds ? 1 : 0, finder.taggedTransforms.Length);
    }

    [Fact]
    public void DestroyedObject_DropsOutOfTheNextRead_AndOutOfTheCache()
    {
        var keep1 = _world.CreateTarget("A", Vector3.Zero, "NPC");
        var gone = _world.CreateTarget("B", Vector3.Zero, "NPC");
        _world.CreateTarget("C", Vector3.Zero, "NPC");
        var finder = Finder("NPC");
        finder.CacheTransforms();

        gone.Destroy();
        // The step lets the destruction take effect, so the test promises nothing about a read in
        // the same frame as Destroy.
        _world.Step();

        Assert.Equal(new[] { "A", "C" }, Names(finder.GetTransforms()));
        // Checked after GetTransforms, with no CacheTransforms call in between: the entry has to
        // go without a full rebuild, and the survivors keep their order.
        Assert.Equal(new[] { "A", "C" }, Names(finder.taggedTransforms));
        Assert.Same(keep1.Transform, finder.taggedTransforms[0]);
    }

    [Fact]
    public void RetaggedObject_DropsOutOfTheNextRead_AndOutOfTheCache()
    {
        _world.CreateTarget("A", Vector3.Zero, "NPC");
        var retagged = _world.CreateTarget("B", Vector3.Zero, "NPC");
        var finder = Finder("NPC");
        finder.CacheTransforms();

        // The object stays alive and active, so only its changed tag can remove it from the list.
        retagged.Tag = "UnActiveNPC";

        Assert.Equal(new[] { "A" }, Names(finder.GetTransforms()));
        Assert.Single(finder.taggedTransforms);
    }

    [Fact]
    public void UnboundFinder_FindsNothing()
    {
        _world.CreateTarget("Player", Vector3.Zero);
        var finder = new TaggedObjectFinder();

        finder.CacheTransforms();

        // Without a scene both calls return empty arrays and do not throw, so callers need no null
        // check.
        Assert.Empty(finder.GetTransforms());
        Assert.Empty(finder.GetGameObjectsWithTag("Player"));
    }

    [Fact]
    public void CachePlayerTagsOnAwake_RebuildsEveryAgentsFinderOnce_WhateverItsCachePoint_AndLeavesCustomFindersAlone()
    {
        var agents = new List<Zoziruzav>();
        ProbeState? custom = null;
        foreach (var point in new[] { CachePoint.Awake, CachePoint.StateChanged, CachePoint.EveryFrame })
        {
            var (body, brain) = _world.CreateBody("Agent " + point);
            // The variable is overwritten on each pass, so the last assertion looks at the state
            // of the third agent. Its custom tags keep its finder separate from that of its agent.
            custom = brain.AddComponent<ProbeState>(s => s.objectFinder = new TaggedObjectFinder { useCustomTags = true, cachePoint = CachePoint.StateChanged });
            agents.Add(_world.CreateAgent(body, custom, new BaseState[] { custom }, z => z.objectFinder.cachePoint = point));
        }
        var counting = new CountingFinder();
        // Assigned without BindScene, yet expected to list the target below, so the finder must
        // get its scene through the agent or the rebuild.
        agents[0].objectFinder = counting;
        _world.CreateTarget("Player", Vector3.Zero);

        // No step follows, so the refresh must run while the component is being added. The target
        // was created after the agents, which means their caches can hold it only through this
        // refresh.
        _world.Scene.CreateObject("Start-up").AddComponent<CachePlayerTagsOnAwake>();

        Assert.All(agents, a => Assert.Single(a.objectFinder.taggedTransforms));
        Assert.Equal(1, counting.Rebuilds);
        Assert.Empty(custom!.objectFinder.taggedTransforms);
    }

    [Fact]
    public void Rebuild_GoesThroughAnOverriddenTagSearch()
    {
        var finder = new OnlyNamedFinder { tags = new[] { "NPC" } };
        finder.BindScene(_world.Scene);
        _world.CreateTarget("Deer", Vector3.Zero, "NPC");
        _world.CreateTarget("Fox", Vector3.Zero, "NPC");

        finder.CacheTransforms();

        Assert.Equal(new[] { "Fox" }, Names(finder.GetTransforms()));
    }

    /// <summary>
    /// Lets the base search run and keeps only Fox. Deer would show up in the cache if a rebuild
    /// bypassed the virtual method.
    /// </summary>
    private sealed class OnlyNamedFinder : TaggedObjectFinder
    {
        public override SceneObject[] GetGameObjectsWithTag(string tag) =>
            base.GetGameObjectsWithTag(tag).Where(o => o.Name == "Fox").ToArray();
    }

    private sealed class CountingFinder : TaggedObjectFinder
    {
        public int Rebuilds { get; private set; }

        public override void CacheTransforms(CachePoint potentialCachePoint)
        {
            // Counts only requests that match the finder's own cachePoint, the ones that lead to a
            // rebuild. Requests for other points go on to the base uncounted.
            if (potentialCachePoint == cachePoint) Rebuilds++;
            base.CacheTransforms(potentialCachePoint);
        }
    }
}

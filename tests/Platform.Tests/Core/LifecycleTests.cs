/*
 * Checks when the engine calls a component's callbacks: at creation, on its first frame, on later
 * frames, and when it is hidden, shown, disabled or enabled. Tests attach a Recorder, which writes
 * "label:event" lines to a shared journal, then step the engine by hand and compare the journal
 * with the expected order. The action passed to AddComponent must set the journal, since creation
 * lines are written before AddComponent returns on an active object.
 */
namespace Platform.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_RunCreatedThenFirstFrameThenFrame_AndFirstFrameOnlyOnce()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        engine.ActiveScene.CreateObject("a").AddComponent<Recorder>(r => r.Journal = journal);

        // Created and enabled have run before any step; the first-frame and frame calls need one.
        Assert.Equal(new[] { "r:created", "r:enabled" }, journal);
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);

        // The first step gives both "first" and "frame", the second only "frame".
        Assert.Equal(new[] { "r:created", "r:enabled", "r:first", "r:frame", "r:frame" }, journal);
    }

    [Fact]
    public void FirstFrameCall_SeesObjectsCreatedLaterInTheSameFrame()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        SceneObject? seenLater = null;
        var early = engine.ActiveScene.CreateObject("early").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "early";
        });
        // The finder is attached before "late" exists, so it can find that object only if its
        // first-frame call waits for the step.
        var finder = early.Owner.AddComponent<FindOnFirstFrame>(f => f.NameToFind = "late");
        engine.ActiveScene.CreateObject("late").AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.Label = "late";
        });

        engine.Step(1 / 60f);
        seenLater = finder.Found;

        Assert.NotNull(seenLater);
        // Both creations come before either first-frame call.
        Assert.True(journal.IndexOf("late:created") < journal.IndexOf("early:first"));
        Assert.Single(journal, "early:first");
    }

    [Fact]
    public void ComponentCreatedDuringFrame_GetsFirstFrameCallNextStep_NotAFrameCallNow()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        bool spawned = false;
        engine.ActiveScene.CreateObject("spawner").AddComponent<Recorder>(r =>
        {
            r.Label = "spawner";
            r.EachFrame = self =>
            {
                // The spawner's callback runs in both steps; this guard keeps it to one child, so
                // the journal tells of a single lifecycle.
                if (spawned) return;
                spawned = true;
                self.Scene.CreateObject("child").AddComponent<Recorder>(c =>
                {
                    c.Journal = journal;
                    c.Label = "child";
                });
            };
        });

        engine.Step(1 / 60f);
        // Creation is immediate even in the middle of a frame, but the child joins the frame calls
        // only in the next step.
        Assert.Equal(new[] { "child:created", "child:enabled" }, journal);
        engine.Step(1 / 60f);
        Assert.Equal(new[] { "child:created", "child:enabled", "child:first", "child:frame" }, journal);
    }

    [Fact]
    public void Configure_RunsBeforeOnCreated()
    {
        var engine = TestEngines.Create();
        string? labelAtCreation = null;
        engine.ActiveScene.CreateObject("a").AddComponent<Recorder>(r =>
        {
            r.Label = "configured";
            // Copies the label from inside the creation callback; had the settings been applied
            // afterwards, "configured" would not be there yet.
            r.WhenCreated = self => labelAtCreation = self.Label;
        });

        Assert.Equal("configured", labelAtCreation);
    }

    [Fact]
    public void ThrowingConfigure_ReachesTheCaller_AndLeavesNoComponentBehind()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("a");
        var journal = new List<string>();

        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Recorder>(r =>
        {
            // The journal is set before the throw, so an empty journal afterwards means that no
            // callback ran, not that there was nowhere to write.
            r.Journal = journal;
            throw new InvalidOperationException("bad settings");
        }));
        engine.Step(1 / 60f);

        Assert.Null(o.GetComponent<Recorder>());
        Assert.Empty(journal);
    }

    [Fact]
    public void TemplateCopy_CreationCallbacksWaitUntilTheWholeTreeExists()
    {
        var engine = TestEngines.Create();
        Transform? childSeenAtCreation = null;
        var template = new ObjectTemplate("Tree", root =>
        {
            // The Recorder is added before Leaf is made, so this search succeeds only if creation
            // callbacks are held back until the template's action has finished.
            root.AddComponent<Recorder>(r => r.WhenCreated = self => childSeenAtCreation = self.Transform.Find("Leaf"));
            root.Scene.CreateObject("Leaf", root.Transform);
        });

        var copy = engine.ActiveScene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.NotNull(childSeenAtCreation);
        Assert.Equal("Tree", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void ObjectStartingInactive_GetsCreationAndFirstFrameWhenFirstShown()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        var hidden = engine.ActiveScene.CreateObject("panel");
        // Must come before AddComponent: on an active object the created and enabled lines would
        // be written at once.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>(r => r.Journal = journal);

        engine.RunFrames(3);
        Assert.Empty(journal);

        hidden.SetActive(true);
        engine.Step(1 / 60f);
        Assert.Equal(new[] { "r:created", "r:enabled", "r:first", "r:frame" }, journal);
    }

    [Fact]
    public void HiddenObject_GetsNoFrameCalls_AndShowingResumesWithoutSecondFirstFrame()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        var o = engine.ActiveScene.CreateObject("a");
        o.AddComponent<Recorder>(r => r.Journal = journal);
        engine.Step(1 / 60f);
        // Drops the lines of creation and the first step, leaving only what hiding and showing
        // add.
        journal.Clear();

        o.SetActive(false);
        engine.RunFrames(2);
        o.SetActive(true);
        engine.Step(1 / 60f);

        Assert.Equal(new[] { "r:disabled", "r:enabled", "r:frame" }, journal);
    }

    [Fact]
    public void DisabledComponent_GetsNoFrameCalls_UntilEnabledAgain()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        var r = engine.ActiveScene.CreateObject("a").AddComponent<Recorder>(x => x.Journal = journal);
        engine.Step(1 / 60f);
        r.Enabled = false;
        engine.RunFrames(2);
        r.Enabled = true;
        engine.Step(1 / 60f);

        // One frame line comes from the step before disabling and one from the step after
        // enabling; the two steps between add none.
        Assert.Equal(2, journal.Count(e => e == "r:frame"));
        Assert.True(r.IsActiveAndEnabled);
    }

    private sealed class FindOnFirstFrame : Component
    {
        public string NameToFind { get; set; } = "";
        public SceneObject? Found { get; private set; }
        /// <summary>
        /// Searches at the first-frame call and keeps the result, so the test can read it after the
        /// step.
        /// </summary>
        protected internal override void OnBeforeFirstFrame() => Found = Scene.Find(NameToFind);
    }
}

/*
 * Checks when destroyed objects and components go away and what is left of references to them.
 * Destroy only schedules the removal, which happens at the end of a frame, so the tests step the
 * engine before looking. After that, a held reference compares equal to null.
 */
namespace Platform.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void DestroyedObjectAndItsComponents_ReadAsUnset_AfterTheFrameEnds()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("a");
        var child = engine.ActiveScene.CreateObject("b", o.Transform);
        var component = child.AddComponent<Recorder>();
        SceneObject? reference = o;

        o.Destroy();
        Assert.False(reference == null); // still there until the end of the frame
        engine.Step(1 / 60f);

        // The variable still holds the object; the type's own equality operator makes a destroyed
        // one read as null.
        Assert.True(reference == null);
        Assert.True(component == null);
        Assert.True(child.Transform == null); // a held transform reads as unset too
        Assert.False(child.IsSet());
        Assert.Null(engine.ActiveScene.Find("a"));
        Assert.Empty(engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_RunsDisabledThenDestroyed_AndNoMoreFrames()
    {
        var engine = TestEngines.Create();
        var journal = new List<string>();
        var o = engine.ActiveScene.CreateObject("a");
        o.AddComponent<Recorder>(r => r.Journal = journal);
        engine.Step(1 / 60f);
        // Drops what creation and the first frame recorded, leaving only entries from Destroy
        // onwards.
        journal.Clear();

        o.Destroy();
        engine.Step(1 / 60f); // the frame still runs, destruction comes at its end
        // A further step would add another "r:frame" if the component were still being called.
        engine.Step(1 / 60f);

        Assert.Equal(new[] { "r:frame", "r:disabled", "r:destroyed" }, journal);
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("a");
        var first = o.AddComponent<Recorder>();
        o.AddComponent<Recorder>(r => r.Label = "second");

        first.DestroyComponent();
        engine.Step(1 / 60f);

        Assert.True(first == null);
        Assert.Equal("second", o.GetComponent<Recorder>()!.Label);
    }

    [Fact]
    public void DelayedDestroy_CountsGameTime()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("a");
        o.Destroy(0.5f);

        engine.RunFor(0.4f);
        Assert.False(o == null);
        // The total is now 0.6 s, past the 0.5 s delay that 0.4 s had not reached.
        engine.RunFor(0.2f);
        Assert.True(o == null);
    }
}

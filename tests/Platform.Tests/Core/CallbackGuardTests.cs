using Platform;

namespace Platform.Tests.Core;

public class CallbackGuardTests
{
    [Fact]
    public void FailingFrameCallback_IsLogged_AndOtherComponentsStillRun()
    {
        var engine = TestEngines.Create();
        engine.ActiveScene.CreateObject("Broken").AddComponent<Thrower>();
        var journal = new List<string>();
        engine.ActiveScene.CreateObject("Healthy").AddComponent<Recorder>(r => r.Journal = journal);

        engine.Step(1 / 60f);
        engine.Step(1 / 60f);

        Assert.Equal(2, journal.Count(e => e == "r:frame"));
        var errors = engine.Log.Memory.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Sum(e => e.Repeats));
        Assert.Contains("Broken/Thrower.OnFrame", errors[0].Message);
        Assert.Contains("frame went wrong", errors[0].Message);
    }

    [Fact]
    public void FailingCreationCallback_IsLogged_AndTheComponentStillGetsFrames()
    {
        var engine = TestEngines.Create();
        var thrower = engine.ActiveScene.CreateObject("Broken").AddComponent<Thrower>(t => t.ThrowOnCreated = true);
        engine.Step(1 / 60f);

        Assert.True(engine.Log.Memory.Contains("Broken/Thrower.OnCreated"));
        Assert.Equal(1, thrower.Frames);
    }

    private sealed class Thrower : Component
    {
        public bool ThrowOnCreated { get; set; }
        public int Frames { get; private set; }

        protected internal override void OnCreated()
        {
            if (ThrowOnCreated) throw new InvalidOperationException("creation went wrong");
        }

        protected internal override void OnFrame()
        {
            Frames++;
            if (!ThrowOnCreated) throw new InvalidOperationException("frame went wrong");
        }
    }
}

/*
 * Checks that an exception thrown by a component callback ends up in the log, naming the object,
 * component and callback, while other components carry on. EverySite pairs each callback name with
 * an action that makes the engine reach it. The theory puts two EveryCallbackThrowers on one
 * object, sets only the first to fail, runs the action, then reads the log and the second one's
 * Received list. The remaining tests cover repeated frame errors, failure during creation and a
 * component that disables itself before throwing.
 */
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
        // Equal messages can share one entry with a repeat count, so the repeats are summed
        // instead of counting entries.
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
        // With ThrowOnCreated set, OnFrame counts without throwing, so this shows that the failed
        // creation did not take the component out of the frame pass.
        Assert.Equal(1, thrower.Frames);
    }

    /// <summary>
    /// Each action does just enough to reach its callback. OnCreated and OnEnabled need nothing,
    /// since adding the component already triggers them. OnPhysicsStep uses a longer step of 0.05 s
    /// so that a physics step falls due. OnDebugDraw must be switched on before collecting, and
    /// OnDestroyed needs a second step because destruction waits for the end of a frame.
    /// </summary>
    public static TheoryData<string, Action<Engine, SceneObject>> EverySite => new()
    {
        { nameof(Component.OnCreated), (_, _) => { } },
        { nameof(Component.OnEnabled), (_, _) => { } },
        { nameof(Component.OnBeforeFirstFrame), (e, _) => e.Step(1 / 60f) },
        { nameof(Component.OnFrame), (e, _) => e.Step(1 / 60f) },
        { nameof(Component.OnLateFrame), (e, _) => e.Step(1 / 60f) },
        { nameof(Component.OnPhysicsStep), (e, _) => e.Step(0.05f) },
        { nameof(Component.OnImmediateGui), (e, _) => { e.Step(1 / 60f); e.CollectImmediateGui(); } },
        { nameof(Component.OnDebugDraw), (e, _) => { e.Step(1 / 60f); e.DebugDraw.Enabled = true; e.CollectDebugDraw(); } },
        { nameof(Component.OnApplicationPause), (e, _) => { e.Step(1 / 60f); e.RaisePause(true); } },
        { nameof(Component.OnApplicationQuit), (e, _) => { e.Step(1 / 60f); e.RaiseQuit(); } },
        { nameof(Component.OnDisabled), (e, o) => { e.Step(1 / 60f); o.SetActive(false); } },
        { nameof(Component.OnDestroyed), (e, o) => { e.Step(1 / 60f); o.Destroy(); e.Step(1 / 60f); } },
        { "Ping", (e, o) => o.SendMessage("Ping") },
        // A delayed call by name: the trailing space only keeps the row apart from the message's.
        { "Ping ", (e, o) => { foreach (var c in o.GetComponents<EveryCallbackThrower>()) c.InvokeLater("Ping", 0f); e.Step(1 / 60f); } },
    };

    [Theory]
    [MemberData(nameof(EverySite))]
    public void EveryCallback_ThatThrows_IsOneErrorLineNamingObjectComponentAndCallback_AndTheNeighbourStillGetsIt(
        string callback, Action<Engine, SceneObject> reach)
    {
        var engine = TestEngines.Create();
        // Turns the "Ping " row back into the method's real name; with the space, Failing would
        // never match and nothing would throw.
        string name = callback.Trim();
        var broken = engine.ActiveScene.CreateObject("Broken");
        // Failing is set in the configuring action, which runs before OnCreated; set afterwards,
        // it would come too late for the creation rows.
        broken.AddComponent<EveryCallbackThrower>(t => t.Failing = name);
        // Sits on the same object, so messages, hiding and destruction reach both, and comes
        // second, so the failure happens ahead of it.
        var neighbour = broken.AddComponent<EveryCallbackThrower>();

        reach(engine, broken);

        var error = Assert.Single(engine.Log.Memory.Entries, e => e.Level == LogLevel.Error);
        // Only the start is compared, which leaves whatever follows the exception's message free.
        Assert.StartsWith($"Broken/{nameof(EveryCallbackThrower)}.{name} threw: System.InvalidOperationException: {name} went wrong", error.Message);
        Assert.Contains(name, neighbour.Received);
    }

    [Fact]
    public void AFrameCallback_ThatDisablesItsComponentAndThrows_IsNamed_AndTheRestOfThePassRuns()
    {
        var engine = TestEngines.Create();
        var quitter = engine.ActiveScene.CreateObject("Quitter").AddComponent<EveryCallbackThrower>(t => t.Failing = nameof(Component.OnFrame));
        // Makes the component turn itself off halfway through its own OnFrame, so the log must
        // still name OnFrame for an already disabled component.
        quitter.DisableBeforeFailing = true;
        var after = engine.ActiveScene.CreateObject("After").AddComponent<EveryCallbackThrower>();
        engine.Step(1 / 60f);

        engine.Step(1 / 60f);

        Assert.StartsWith("Quitter/EveryCallbackThrower.OnFrame threw", Assert.Single(engine.Log.Memory.Entries, e => e.Level == LogLevel.Error).Message);
        // One frame per step: the failure ahead of it in the pass cost this component nothing.
        Assert.Equal(2, after.Received.Count(c => c == nameof(Component.OnFrame)));
    }

    /// <summary>Throws from the one callback named <see cref="Failing"/>; notes every callback it gets.</summary>
    private sealed class EveryCallbackThrower : Component
    {
        public string Failing { get; set; } = "";
        public bool DisableBeforeFailing { get; set; }
        public List<string> Received { get; } = [];

        /// <summary>
        /// Records first and throws second, so Received also lists the callback that fails. With
        /// Failing set to OnFrame, OnEnabled is only noted, while OnFrame is noted and then throws.
        /// </summary>
        private void Reached(string callback)
        {
            Received.Add(callback);
            if (callback != Failing) return;
            // Has to come before the throw. An OnDisabled call raised from here would pass through
            // Reached again and return, as long as it is not the failing callback.
            if (DisableBeforeFailing) Enabled = false;
            throw new InvalidOperationException($"{callback} went wrong");
        }

        protected internal override void OnCreated() => Reached(nameof(OnCreated));
        protected internal override void OnEnabled() => Reached(nameof(OnEnabled));
        protected internal override void OnDisabled() => Reached(nameof(OnDisabled));
        protected internal override void OnBeforeFirstFrame() => Reached(nameof(OnBeforeFirstFrame));
        protected internal override void OnFrame() => Reached(nameof(OnFrame));
        protected internal override void OnLateFrame() => Reached(nameof(OnLateFrame));
        protected internal override void OnPhysicsStep() => Reached(nameof(OnPhysicsStep));
        protected internal override void OnImmediateGui(ImmediateGui gui) => Reached(nameof(OnImmediateGui));
        protected internal override void OnDebugDraw(DebugDraw draw) => Reached(nameof(OnDebugDraw));
        protected internal override void OnApplicationPause(bool paused) => Reached(nameof(OnApplicationPause));
        protected internal override void OnApplicationQuit() => Reached(nameof(OnApplicationQuit));
        protected internal override void OnDestroyed() => Reached(nameof(OnDestroyed));
        /// <summary>
        /// Not an override: it is reached by its name, through SendMessage or InvokeLater.
        /// </summary>
        public void Ping() => Reached(nameof(Ping));
    }

    /// <summary>
    /// Fails in one place only: in OnCreated when ThrowOnCreated is set, otherwise in each OnFrame.
    /// </summary>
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
            // Counted before the throw, so failed frames are included.
            Frames++;
            if (!ThrowOnCreated) throw new InvalidOperationException("frame went wrong");
        }
    }
}

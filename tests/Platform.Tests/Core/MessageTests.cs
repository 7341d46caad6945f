/*
 * Checks calling component methods by name. SendMessage reaches the components of one object, and
 * BroadcastMessage also goes down to its active children. The nested components record what
 * arrives, and their OnHit methods are private, internal and public, so access levels are covered
 * as well. A missing required receiver or a throwing one shows up as an error in the engine's
 * memory log, not as an exception to the sender.
 */
namespace Platform.Tests.Core;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public List<object?> Received { get; } = new();
        private void OnHit(int damage) => Received.Add(damage);
        public void OnPing() => Received.Add("ping");
    }

    private sealed class OtherReceiver : Component
    {
        public int Hits { get; private set; }
        /// <summary>
        /// Adds up instead of overwriting, so a lost or doubled call changes the total: 3 and 4
        /// must give 7.
        /// </summary>
        internal void OnHit(int damage) => Hits += damage;
    }

    private sealed class FailingReceiver : Component
    {
        public void OnHit(int damage) => throw new InvalidOperationException("no");
    }

    [Fact]
    public void SendMessage_ReachesEveryComponentWithTheMethod_WithItsArgument()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("target");
        var first = o.AddComponent<Receiver>();
        var second = o.AddComponent<OtherReceiver>();

        o.SendMessage("OnHit", 3);
        o.SendMessage("OnHit", 4);
        o.SendMessage("OnPing");

        Assert.Equal(new object?[] { 3, 4, "ping" }, first.Received);
        Assert.Equal(7, second.Hits);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void MissingReceiver_IsAnErrorOnlyWhenRequired(bool required, int expectedErrors)
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("target");
        o.AddComponent<Receiver>();

        // Receiver has only OnHit and OnPing, so nothing matches and the required flag alone
        // decides whether an error is logged.
        o.SendMessage("OnNothing", null, required);

        Assert.Equal(expectedErrors, engine.Log.Memory.Count(LogLevel.Error));
    }

    [Fact]
    public void ThrowingReceiver_IsLogged_AndTheOthersStillReceive()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("target");
        // Attached ahead of the other receiver, so delivery in that order has to get past the
        // exception.
        o.AddComponent<FailingReceiver>();
        var other = o.AddComponent<OtherReceiver>();

        o.SendMessage("OnHit", 2, requireReceiver: true);

        Assert.Equal(2, other.Hits);
        Assert.Equal(1, engine.Log.Memory.Count(LogLevel.Error));
        // The logged line names the object, the component type and the method, which is enough to
        // trace the failure.
        Assert.True(engine.Log.Memory.Contains("target/FailingReceiver.OnHit"));
    }

    [Fact]
    public void HiddenObject_ReceivesNoMessage_ButADisabledComponentDoes()
    {
        var engine = TestEngines.Create();
        var o = engine.ActiveScene.CreateObject("target");
        var receiver = o.AddComponent<OtherReceiver>();
        receiver.Enabled = false;

        o.SendMessage("OnHit", 1);
        o.SetActive(false);
        // Had this arrived, Hits would be 11. The object counts as having no receiver while
        // hidden, so the required flag turns the call into the one logged error.
        o.SendMessage("OnHit", 10, requireReceiver: true);

        Assert.Equal(1, receiver.Hits);
        Assert.Equal(1, engine.Log.Memory.Count(LogLevel.Error));
    }

    [Fact]
    public void BroadcastMessage_ReachesActiveChildrenOnly()
    {
        var engine = TestEngines.Create();
        var root = engine.ActiveScene.CreateObject("root");
        var shown = engine.ActiveScene.CreateObject("shown", root.Transform).AddComponent<OtherReceiver>();
        var hidden = engine.ActiveScene.CreateObject("hidden", root.Transform);
        var hiddenReceiver = hidden.AddComponent<OtherReceiver>();
        hidden.SetActive(false);

        root.BroadcastMessage("OnHit", 5);

        Assert.Equal(5, shown.Hits);
        Assert.Equal(0, hiddenReceiver.Hits);
    }
}

/*
 * Tests the items that a state spawns when it is entered: how many, where, and how they learn
 * which agent spawned them. Agent() configures a state with spawning switched on and starts an
 * agent in it, so all spawning is over when the method returns. Items made by Listening() report
 * themselves to the shared _spawned list, in the order in which they are told. The tests then
 * check the count, the positions or the log.
 */
using System.Numerics;
using Mindloom.Tests.Doubles;
using Platform;

namespace Mindloom.Tests.Core;

public class ItemSpawnTests
{
    private readonly AgentWorld _world = new();
    private readonly List<(SceneObject Item, Zoziruzav? Agent)> _spawned = new();

    private sealed class SpawnListener : Component
    {
        /// <summary>
        /// Has to be set before OnItemSpawned arrives, because the method uses it without a null
        /// check; Listening() does so while the component is being added.
        /// </summary>
        public List<(SceneObject, Zoziruzav?)>? log;

        public void OnItemSpawned(Zoziruzav agent) => log!.Add((Owner, agent));
    }

    private ObjectTemplate Listening(string name) => new(name, root => root.AddComponent<SpawnListener>(l => l.log = _spawned));

    private (Zoziruzav Agent, ProbeState State) Agent(Action<ProbeState> configure)
    {
        var (body, brain) = _world.CreateBody(position: new Vector3(10, 0, 20));
        // The configuration runs before the agent exists, since changes made after the state was
        // entered would come too late to affect the spawning.
        var state = brain.AddComponent<ProbeState>(s => { s.spawnItemsOnStateEnter = true; configure(s); });
        var agent = _world.CreateAgent(body, state, new BaseState[] { state });
        _world.Step();
        return (agent, state);
    }

    /// <summary>
    /// Each started unit counts as one item, so 2.5 gives 3, while zero and negative amounts give
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 3)]
    [InlineData(3f, 3)]
    [InlineData(0f, 0)]
    [InlineData(-2f, 0)]
    public void SpawnItems_CreatesTotalAmountRoundedUp_AndTellsEachOneWhichAgentSpawnedIt(float totalAmount, int expected)
    {
        // Two templates are offered, but the expected number is the total over both and not an
        // amount for each.
        var (agent, _) = Agent(s => { s.totalAmount = totalAmount; s.spawnableItems = new[] { Listening("Coin"), Listening("Gem") }; });

        Assert.Equal(expected, _spawned.Count);
        Assert.All(_spawned, s => Assert.Same(agent, s.Agent));
    }

    [Fact]
    public void ScatteredItems_StartAtHalfAUnitBesideAndTwoAboveTheStatesObject_AndStayWithinHalfAUnitOnEachAxis()
    {
        // The spawn point lies far away on purpose. With exactPosition left off, neither it nor
        // the mode counts, and the items appear around the state's own object.
        Agent(s => { s.totalAmount = 6f; s.itemSpawnMode = BaseState.ItemSpawnMode.SpawnPoint; s.itemSpawnPoint = new Vector3(-50, 0, 0);
            s.spawnableItems = new[] { Listening("Coin") }; });
        var statePosition = new Vector3(10, 0, 20);

        // From a state at (10, 0, 20), the first item lands at (10.5, 2, 20).
        Assert.Equal(statePosition + new Vector3(0.5f, 2, 0), _spawned[0].Item.Transform.Position);
        Assert.All(_spawned, s =>
        {
            var offset = s.Item.Transform.Position - statePosition;
            Assert.Equal(2f, offset.Y, 4);
            Assert.InRange(offset.X, -0.5f, 0.5f);
            Assert.InRange(offset.Z, -0.5f, 0.5f);
        });
    }

    [Theory]
    [InlineData(BaseState.ItemSpawnMode.AIPosition, 10f, 0f, 20f)]
    [InlineData(BaseState.ItemSpawnMode.SpawnPoint, 1f, 2f, 3f)]
    [InlineData(BaseState.ItemSpawnMode.Transform, -5f, 0f, 5f)]
    public void ExactItems_GoToTheModesPoint(BaseState.ItemSpawnMode mode, float x, float y, float z)
    {
        // The marker, the spawn point and the agent's position all differ, and each is set up in
        // every case, so a mode that used the wrong source would give a wrong position.
        var marker = _world.Scene.CreateObject("Marker").Transform;
        marker.Position = new Vector3(-5, 0, 5);
        Agent(s => { s.exactPosition = true; s.itemSpawnMode = mode; s.itemSpawnPoint = new Vector3(1, 2, 3); s.itemSpawnTfm = marker;
            s.totalAmount = 2f; s.spawnableItems = new[] { Listening("Coin") }; });

        Assert.Equal(2, _spawned.Count);
        Assert.All(_spawned, s => Assert.Equal(new Vector3(x, y, z), s.Item.Transform.Position));
    }

    [Fact]
    public void NoItems_IsAWarning_AndItemsWithoutAReceiverAreFine()
    {
        Agent(s => s.spawnableItems = Array.Empty<ObjectTemplate>());
        Assert.Equal(1, _world.CountLog(LogLevel.Warning, "No items in the item list"));

        // This second agent shares the world with the first. Its item has no OnItemSpawned method,
        // and unlike an animation request without a matching method, that must not log an error.
        Agent(s => s.spawnableItems = new[] { new ObjectTemplate("Plain", _ => { }) });
        Assert.Single(_world.Scene.RootObjects, o => o.Name == "Plain");
        Assert.Equal(0, _world.CountLog(LogLevel.Error, "OnItemSpawned"));
    }
}

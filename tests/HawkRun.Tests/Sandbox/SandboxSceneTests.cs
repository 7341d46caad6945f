/*
 * Runs the sandbox scene headless and checks patrolling, fleeing, guarding and the two ways of
 * moving the player's marker. Tests set up a situation by warping the marker or scripting input,
 * advance the engine, and read back agent states, labels and positions.
 */
using System.Numerics;
using HawkRun.Sandbox;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Rendering;

namespace HawkRun.Tests.Sandbox;

/// <summary>The sandbox scene run headless: the agents do what its description promises.</summary>
public class SandboxSceneTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case gets a freshly loaded
    /// scene with the same seed.
    /// </summary>
    private readonly HeadlessScene _scene = new(SandboxScene.Register, SandboxScene.Name, seed: 7);

    /// <summary>
    /// Warps through the navigation agent, so that the agent itself is moved and does not walk
    /// there.
    /// </summary>
    private void PutPlayer(Vector3 position) => _scene.Player.GetComponent<NavMeshAgent>()!.Warp(position);

    [Fact]
    public void Agents_PatrolTheirRoutes_WithTheirStateNamesAbove()
    {
        var guard = _scene.Agent("Guard 1");
        var start = guard.GetTransform().Position;
        _scene.Engine.RunFor(3f);

        Assert.Equal("Patrol", _scene.Label("Guard 1"));
        Assert.Equal("Patrol", _scene.Label("Deer 1"));
        Assert.True(Vector3.Distance(start, guard.GetTransform().Position) > 1f, "the guard should walk its route");
    }

    [Fact]
    public void ADeer_FleesFromThePlayerNearby_AndGetsAway()
    {
        _scene.Engine.RunFor(0.5f);
        var deer = _scene.Agent("Deer 3");
        var deerAt = deer.GetTransform().Position;
        PutPlayer(deerAt + new Vector3(0f, 0f, 2f));
        _scene.Engine.RunFor(0.2f);
        Assert.IsType<FleeState>(deer.currentState);
        Assert.Equal("Flee", _scene.Label("Deer 3"));

        _scene.Engine.RunFor(2f);
        // The deer started 2 units from the marker, so more than 4 means it at least doubled the
        // gap.
        Assert.True(Vector3.Distance(deer.GetTransform().Position, _scene.Player.Transform.Position) > 4f);
    }

    [Fact]
    public void AGuard_SeesThePlayer_ChasesIt_AndStrikesAtAnInterval()
    {
        _scene.Engine.RunFor(0.5f);
        var guard = _scene.Agent("Guard 2");
        var body = guard.GetTransform();
        PutPlayer(body.Position + body.Forward * 6f);
        var seen = new List<string>();
        // Subscribing before the engine advances again catches the very first change. Only the
        // first two names are compared later, as the guard may change state again within the 8
        // seconds.
        guard.onStateChanged += (state, _) => seen.Add(state.GetDisplayName());

        _scene.Engine.RunFor(8f);

        Assert.Equal(new[] { "Seek", "Attack" }, seen.Take(2));
        var target = _scene.Player.GetComponent<SandboxTarget>()!;
        Assert.InRange(target.Hits, 2, 12);
    }

    [Theory]
    [InlineData(Key.RightArrow, 1f, 0f)]
    [InlineData(Key.LeftArrow, -1f, 0f)]
    [InlineData(Key.UpArrow, 0f, 1f)]
    [InlineData(Key.DownArrow, 0f, -1f)]
    public void ArrowKeys_WalkTheMarker_AlongTheWorldAxes(Key key, float x, float z)
    {
        var input = new ScriptedInput();
        _scene.Engine.Input.Source = input;
        _scene.Engine.RunFor(0.2f);
        var start = _scene.Player.Transform.Position;

        input.PressKey(key);
        _scene.Engine.RunFor(0.6f);

        var moved = _scene.Player.Transform.Position - start;
        // The dot product measures travel along the expected axis alone: sideways drift adds
        // nothing and walking the wrong way turns it negative.
        Assert.True(Vector3.Dot(moved, new Vector3(x, 0f, z)) > 1.5f, $"moved {moved}");
    }

    [Fact]
    public void AClickOnTheGround_WalksTheMarkerToThePointUnderThePointer()
    {
        var input = new ScriptedInput();
        _scene.Engine.Input.Source = input;
        _scene.Engine.RunFor(0.2f);
        var camera = _scene.Engine.GetSystem<RenderWorld>().MainCamera!;
        var goal = new Vector3(-3f, 0f, 0f);
        // Projecting the goal to the screen and clicking there makes the scene turn the pointer
        // back into the same ground point, whatever the camera's placement.
        var screen = camera.WorldToScreenPoint(goal);

        input.PressPointer(new Vector2(screen.X, screen.Y));
        // The press has to last through a frame to be seen before it is released.
        _scene.Engine.Step(1f / 60f);
        input.ReleasePointer();
        _scene.Engine.RunFor(3f);

        Assert.True(Vector3.Distance(goal, _scene.Player.Transform.Position) < 0.5f, $"at {_scene.Player.Transform.Position}");
    }
}

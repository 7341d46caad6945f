using System.Numerics;
using HawkRun.Sandbox;
using Mindloom;
using Platform;
using Platform.Audio;
using Platform.Navigation;
using Platform.Rendering;

namespace HawkRun.Tests.Sandbox;

/// <summary>The sandbox's hearing, speed and reachability agents, run headless (so without a sound device).</summary>
public class SensesShowcaseTests
{
    private readonly Engine _engine = new(new EngineOptions { Seed = 7 });
    private readonly ScriptedInput _input = new();

    public SensesShowcaseTests()
    {
        _engine.Input.Source = _input;
        SandboxScene.Register(_engine.Scenes);
        _engine.Scenes.LoadNow(SandboxScene.Name);
        _engine.RunFor(0.5f);
    }

    private Zoziruzav Agent(string name) => _engine.ActiveScene.Find(name)!.GetComponent<Zoziruzav>()!;

    private SceneObject Player => _engine.ActiveScene.Find("Player")!;

    private string Label(string name) => _engine.ActiveScene.Find(name)!.Transform.Find("Label")!.Owner.GetComponent<TextMesh3D>()!.Text;

    private void PutPlayer(Vector3 position) => Player.GetComponent<NavMeshAgent>()!.Warp(position);

    private void Tap(Key key)
    {
        _input.PressKey(key);
        _engine.Step(1f / 60f);
        _input.ReleaseKey(key);
    }

    private bool Logged(string text) => _engine.Log.Memory.Contains(text);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the game's sound switched off: the agents still hear
    public void ACall_BringsTheListenersOutOfSight_ToLook(float listenerVolume)
    {
        _engine.GetSystem<AudioWorld>().ListenerVolume = listenerVolume;
        var listener = Agent("Listener 1");
        var post = listener.GetTransform().Position;
        Assert.Null(listener.GetClosestPlayerWithinSight(new[] { Player.Transform }));
        _engine.RunFor(2f);
        Assert.Equal("Listening", Label("Listener 1"));

        Tap(SensesShowcase.CallKey);
        _engine.RunFor(0.5f);

        Assert.Equal("Heard a call", Label("Listener 1"));
        Assert.Equal("Heard a call", Label("Listener 2"));
        Assert.True(Logged("Listener 1 heard a call"));
        var seek = listener.GetState<SeekState>()!;
        Assert.True(seek.seekTarget!.IsChildOf(Player.Transform));
        _engine.RunFor(2f);
        Assert.True(Vector3.Distance(post, listener.GetTransform().Position) > 3f, "the listener should walk toward the call");
    }

    [Fact]
    public void AListenerThatFoundTheCaller_GoesBackToItsPost_AndListensAgain()
    {
        var listener = Agent("Listener 2");
        var post = listener.GetTransform().Position;
        Tap(SensesShowcase.CallKey);
        _engine.RunFor(2f);
        Assert.Equal("Heard a call", Label("Listener 2"));
        _engine.RunFor(40f);

        Assert.Equal("Listening", Label("Listener 2"));
        Assert.True(Vector3.Distance(post, listener.GetTransform().Position) < 1f, $"back at {listener.GetTransform().Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASentry_GoesAfterTheMarker_OnlyWhenItSprintsPast(bool sprint)
    {
        PutPlayer(new Vector3(13f, 0f, 8f)); // out of the sentry's range, so the jump there is not a sprint
        _engine.RunFor(0.5f);
        if (sprint) _input.PressKey(Key.LeftShift);
        _input.PressKey(Key.LeftArrow);
        var labels = new HashSet<string>();
        for (int i = 0; i < 90; i++)
        {
            _engine.Step(1f / 60f);
            labels.Add(Label("Sentry 2"));
        }

        Assert.Equal(sprint, labels.Contains("Saw you sprint"));
        Assert.Equal(sprint, Logged("Sentry 2 saw the marker sprint"));
        if (!sprint) Assert.Equal(new[] { "On watch" }, labels);
    }

    [Fact]
    public void ThePennedGuard_ShowsTheMarkerOutOfReach_UntilTheMarkerIsPutInItsPen()
    {
        _engine.RunFor(1f);
        Assert.Equal("Out of reach", Label("Penned guard"));

        PutPlayer(new Vector3(16.5f, 0f, 3.5f));
        _engine.RunFor(0.5f);

        Assert.Equal("Can reach you", Label("Penned guard"));
    }
}

/*
 * Steps a headless sandbox scene through time and checks what its agents notice by reading their
 * labels and the engine log. xUnit builds a new instance for each test case, so each has its own
 * scene, already half a second old when the test body starts. Time passes only when a test steps
 * the engine: input or position is set first, RunFor or Step lets the agents react, and the labels
 * are read after that.
 */
using System.Numerics;
using HawkRun.Sandbox;
using Mindloom;
using Platform;
using Platform.Audio;
using Platform.Navigation;

namespace HawkRun.Tests.Sandbox;

/// <summary>The sandbox's hearing, speed and reachability agents, run headless (so without a sound device).</summary>
public class SensesShowcaseTests
{
    private readonly HeadlessScene _scene = new(SandboxScene.Register, SandboxScene.Name, seed: 7);

    public SensesShowcaseTests() => _scene.Engine.RunFor(0.5f);

    private void PutPlayer(Vector3 position) => _scene.Player.GetComponent<NavMeshAgent>()!.Warp(position);

    /// <summary>
    /// The key stays down for one step of 1/60 s; the step between press and release is what lets
    /// the scene see it held.
    /// </summary>
    private void Tap(Key key)
    {
        _scene.Input.PressKey(key);
        _scene.Engine.Step(1f / 60f);
        _scene.Input.ReleaseKey(key);
    }

    private bool Logged(string text) => _scene.Engine.Log.Memory.Contains(text);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the game's sound switched off: the agents still hear
    public void ACall_BringsTheListenersOutOfSight_ToLook(float listenerVolume)
    {
        _scene.Engine.GetSystem<AudioWorld>().ListenerVolume = listenerVolume;
        var listener = _scene.Agent("Listener 1");
        var post = listener.GetTransform().Position;
        // No player is in sight from the post, so the reaction checked below has to come from
        // hearing.
        Assert.Null(listener.GetClosestPlayerWithinSight(new[] { _scene.Player.Transform }));
        _scene.Engine.RunFor(2f);
        Assert.Equal("Listening", _scene.Label("Listener 1"));

        Tap(SensesShowcase.CallKey);
        _scene.Engine.RunFor(0.5f);

        Assert.Equal("Heard a call", _scene.Label("Listener 1"));
        Assert.Equal("Heard a call", _scene.Label("Listener 2"));
        Assert.True(Logged("Listener 1 heard a call"));
        var seek = listener.GetState<SeekState>()!;
        // The sought target sits in the player's hierarchy, which ties the reaction to the caller.
        Assert.True(seek.seekTarget!.IsChildOf(_scene.Player.Transform));
        _scene.Engine.RunFor(2f);
        Assert.True(Vector3.Distance(post, listener.GetTransform().Position) > 3f, "the listener should walk toward the call");
    }

    [Fact]
    public void AListenerThatFoundTheCaller_GoesBackToItsPost_AndListensAgain()
    {
        var listener = _scene.Agent("Listener 2");
        var post = listener.GetTransform().Position;
        Tap(SensesShowcase.CallKey);
        _scene.Engine.RunFor(2f);
        Assert.Equal("Heard a call", _scene.Label("Listener 2"));
        _scene.Engine.RunFor(40f);

        Assert.Equal("Listening", _scene.Label("Listener 2"));
        Assert.True(Vector3.Distance(post, listener.GetTransform().Position) < 1f, $"back at {listener.GetTransform().Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASentry_GoesAfterTheMarker_OnlyWhenItSprintsPast(bool sprint)
    {
        PutPlayer(new Vector3(13f, 0f, 8f)); // out of the sentry's range, so the jump there is not a sprint
        _scene.Engine.RunFor(0.5f);
        if (sprint) _scene.Input.PressKey(Key.LeftShift);
        _scene.Input.PressKey(Key.LeftArrow);
        var labels = new HashSet<string>();
        // Ninety steps of 1/60 s make 1.5 s. The label is gathered after each step, because one
        // shown only briefly would be missed by a single look at the end.
        for (int i = 0; i < 90; i++)
        {
            _scene.Engine.Step(1f / 60f);
            labels.Add(_scene.Label("Sentry 2"));
        }

        Assert.Equal(sprint, labels.Contains("Saw you sprint"));
        Assert.Equal(sprint, Logged("Sentry 2 saw the marker sprint"));
        // A set equal to this one label means the sentry showed nothing else in any of the 90
        // steps.
        if (!sprint) Assert.Equal(new[] { "On watch" }, labels);
    }

    [Fact]
    public void ThePennedGuard_ShowsTheMarkerOutOfReach_UntilTheMarkerIsPutInItsPen()
    {
        _scene.Engine.RunFor(1f);
        Assert.Equal("Out of reach", _scene.Label("Penned guard"));

        // The same guard in the same scene gives both answers, so the marker's position accounts
        // for the change.
        PutPlayer(new Vector3(16.5f, 0f, 3.5f));
        _scene.Engine.RunFor(0.5f);

        Assert.Equal("Can reach you", _scene.Label("Penned guard"));
    }
}

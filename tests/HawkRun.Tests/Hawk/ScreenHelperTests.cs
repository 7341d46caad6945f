/*
 * Checks two on-screen helpers against a running fixture: a debug slider that dictates the flight
 * speed, and a marker that tracks the hawk in screen space. Each test adds the helper to the
 * active scene, wires its fields to the fixture's pieces and lets the engine run before comparing.
 */
using System.Numerics;
using HawkRun.Hawk;
using Platform;
using Platform.UI;

namespace HawkRun.Tests.Hawk;

public sealed class ScreenHelperTests
{
    [Fact]
    public void DebugSpeedSlider_OverridesTheSpeedSteps_EveryFrame()
    {
        using var run = new RunFixture();
        SceneObject debug = run.Engine.ActiveScene.CreateObject("SpeedDebug");
        debug.AddComponent<UiRect>();
        UiSlider slider = debug.AddComponent<UiSlider>(s => s.Value = 0.5f);
        UiText label = debug.AddComponent<UiText>();
        debug.AddComponent<SpeedTest>(s =>
        {
            s.slider = slider;
            s.hawkMovement = run.Pieces.RigMover;
            s.playerMovement = run.Flight;
            s.speedValue = label;
        });

        run.Engine.RunFor(61, 0.25f); // past the first speed step

        // Both movers must still hold the slider's exact 0.5 after the speed step has passed, so
        // the slider's value has to win over the step's.
        Assert.Equal(0.5f, run.Flight.speed);
        Assert.Equal(0.5f, run.Pieces.RigMover.speed);
        Assert.StartsWith("SPEED VALUE IS = ", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ScreenFollower_StaysOverTheHawk()
    {
        using var run = new RunFixture();
        SceneObject marker = run.Engine.ActiveScene.CreateObject("HawkMarker");
        UiRect rect = marker.AddComponent<UiRect>();
        marker.AddComponent<UIFollower>(f =>
        {
            f.thisTransformUI = rect;
            f.mainCamera = run.Pieces.Camera;
            f.player = run.Pieces.Hawk;
        });

        run.RunFor(1);

        Vector3 hawkOnScreen = run.Pieces.Camera.WorldToScreenPoint(run.HawkPosition);
        // Precision 0 compares the coordinates rounded to whole pixels.
        Assert.Equal(hawkOnScreen.X, rect.Position.X, 0);
        Assert.Equal(hawkOnScreen.Y, rect.Position.Y, 0);
    }
}

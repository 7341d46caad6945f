using System.Numerics;
using Platform;
using Platform.Desktop;
using Platform.Hosting;
using Platform.UI;

namespace Desktop.Tests;

/// <summary>The F3 overlay's figures, log and placement, worked out headless.</summary>
public sealed class DebugOverlayTests
{
    [Fact]
    public void FrameTimeAndRate_AreOverTheSameRecentFrames()
    {
        var overlay = new DebugOverlay();
        // A slow stretch long gone, then steady 10 ms frames with one of 40 ms.
        for (int i = 0; i < 20; i++) overlay.RecordFrame(0.1f, 1);
        for (int i = 0; i < 60; i++) overlay.RecordFrame(i == 30 ? 0.04f : 0.01f, 2);

        var (mean, rate, work, longest) = overlay.FrameStats();

        Assert.Equal(1000.0, mean * rate, 3);
        Assert.InRange(mean, 10.4, 10.7);
        Assert.Equal(2.0, work, 3);
        Assert.Equal(40.0, longest, 3);
    }

    [Fact]
    public void TheLog_ShowsRepeatsAsCounts_AndOnlyTheChosenLevels()
    {
        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None });
        engine.Log.Warning("odd thing", "Game");
        for (int i = 0; i < 300; i++)
        {
            engine.Log.Info("Held");
            engine.Log.Info("let it rain!");
        }
        var overlay = new DebugOverlay();
        overlay.Toggle();

        string all = overlay.Text(engine, new HostOptions(), 1280, 720, (0, 0))!;
        Assert.Contains("Held  x300", all);
        Assert.Contains("let it rain!  x300", all);
        Assert.Single(all.Split('\n'), line => line.Contains("Held", StringComparison.Ordinal));

        overlay.NextLogLevel();
        string warnings = overlay.Text(engine, new HostOptions(), 1280, 720, (0, 0))!;
        Assert.Contains("Game: odd thing", warnings);
        Assert.DoesNotContain("Held", warnings);
    }

    [Fact]
    public void TheOverlay_GoesWhereItHidesTheFewestWidgets()
    {
        var engine = new Engine(new EngineOptions { ConsoleLevel = LogLevel.None });
        var scene = engine.ActiveScene;
        // A score panel top-left and a control bottom-left; top-right is free.
        Panel(scene, new Vector2(0, 1), new Vector2(10, -10), new Vector2(300, 80));
        Panel(scene, new Vector2(0, 0), new Vector2(10, 10), new Vector2(300, 120));
        // A full-window backing covers every place alike and does not count.
        scene.CreateObject("Backing").AddComponent<UiImage>(i => i.Rect.Stretch());
        engine.Step(1 / 60f);

        var at = DebugOverlay.PlaceAwayFromWidgets(new Vector2(500, 200), 1280, 720, engine.GetSystem<UiSystem>().Widgets);

        Assert.Equal(new Vector2(1280 - 500 - 4, 4), at);
    }

    [Fact]
    public void TheOverlay_KeepsClearOfOnScreenBoxes_AsOfWidgets()
    {
        // Help panels and an inspector drawn as boxes down the left and in the top-right corner: the bottom-right is
        // the only corner left.
        var gui = new ImmediateGui();
        gui.Box(new Rect(10, 10, 480, 150), "help");
        gui.Box(new Rect(10, 500, 560, 80), "showcase");
        gui.Box(new Rect(900, 10, 370, 300), "inspector");
        gui.Line(new Vector2(0, 700), new Vector2(1280, 700), Color.White, 3f);

        var at = DebugOverlay.PlaceAwayFromWidgets(new Vector2(300, 200), 1280, 720, [], gui.Commands);

        Assert.Equal(new Vector2(1280 - 300 - 4, 720 - 200 - 4), at);
    }

    private static void Panel(Scene scene, Vector2 anchor, Vector2 offset, Vector2 size) =>
        scene.CreateObject("Panel").AddComponent<UiImage>(i => i.Rect.Place(anchor, size, offset));
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using HawkRun.Formations;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>Runs the formations window test on its own, after the others: a click meant for it could land on another window.</summary>
[CollectionDefinition(nameof(FormationsWindowTests), DisableParallelization = true)]
public sealed class FormationsWindowCollection
{
}

/// <summary>The formations scene in a real window: a box dragged with the mouse selects units, a right click marches them.</summary>
[Collection(nameof(FormationsWindowTests))]
public sealed class FormationsWindowTests : DataFolderFixture
{
    private const int Width = 1280, Height = 720;
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(120);

    public FormationsWindowTests()
        : base("formations-window")
    {
    }

    [WindowInputFact]
    public void ADraggedBox_SelectsTheUnitsInIt_AndARightClick_MarchesThemIntoTheirSlots_OnePerSlot()
    {
        string shot = Path.Combine(Folder, "formations.png");
        using var game = GameProcess.Start(Folder, "--scene", FormationsScene.Name, "--seconds", "40", "--screenshot", shot, "--log", "info");
        string window = game.WaitForWindow(HostLimit).ToString(CultureInfo.InvariantCulture);
        var (camera, moving) = HeadlessScene();
        Thread.Sleep(1500);

        // The first two lines of the block: twelve units.
        var first = FormationsScene.FirstUnitPosition;
        var boxFrom = first + new Vector3(-1f, 0f, 1f);
        var boxTo = first + new Vector3((FormationsScene.StartColumns - 1) * FormationsScene.StartSpacing + 1f, 0f, -FormationsScene.StartSpacing - 1f);
        Drag(window, camera, boxFrom, boxTo);
        WaitForLine(game, "Total units: 30 - Selected: 12");

        var goal = new Vector3(-8f, 0f, -10f);
        var click = WindowPoint(camera, goal);
        Move(window, click);
        Thread.Sleep(200);
        Xdotool.Run("mousedown", "3");
        Thread.Sleep(400);
        Xdotool.Run("mouseup", "3");

        Assert.True(game.WaitForExit(HostLimit) == 0, $"the game failed:\n{game.Errors}");
        var picture = Picture.Load(shot);
        var slots = moving.GetSlots(goal, 12);
        // Every slot holds a unit: twelve units on twelve separate slots, none left behind or standing on another.
        foreach (var slot in slots)
            Assert.True(UnitNear(picture, camera, slot), $"a unit should stand at {slot}");
        for (int i = 0; i < 2 * FormationsScene.StartColumns; i++)
        {
            var start = first + new Vector3(i % FormationsScene.StartColumns * FormationsScene.StartSpacing, 0f, -(i / FormationsScene.StartColumns) * FormationsScene.StartSpacing);
            var ground = PixelOf(picture, camera, start + new Vector3(0f, 0.5f, 0f));
            Assert.False(IsUnit(ground), $"the unit that stood at {start} should have marched off: {ground}");
        }
        // A unit left out of the box, in a corner away from the march, stayed where it was.
        var stayed = first + new Vector3(0f, 0f, -4 * FormationsScene.StartSpacing);
        Assert.True(IsUnit(PixelOf(picture, camera, stayed + new Vector3(0f, 0.5f, 0f))), "unselected units stay put");
    }

    private static void Drag(string window, Camera camera, Vector3 from, Vector3 to)
    {
        var start = WindowPoint(camera, from);
        var end = WindowPoint(camera, to);
        Move(window, start);
        Thread.Sleep(200);
        Xdotool.Run("mousedown", "1");
        Thread.Sleep(300);
        // In steps, as a hand drags, with the button held across several frames.
        for (int step = 1; step <= 5; step++)
        {
            Move(window, Vector2.Lerp(start, end, step / 5f));
            Thread.Sleep(80);
        }
        Thread.Sleep(300);
        Xdotool.Run("mouseup", "1");
    }

    private static void WaitForLine(GameProcess game, string line)
    {
        var clock = Stopwatch.StartNew();
        while (!game.Errors.Contains(line, StringComparison.Ordinal))
        {
            if (game.HasExited || clock.Elapsed > HostLimit)
                throw new Xunit.Sdk.XunitException($"the log never said '{line}':\n{game.Errors}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Where a world point shows in the window, in xdotool's pixels (y down from the top).</summary>
    private static Vector2 WindowPoint(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(MathF.Round(p.X), Height - MathF.Round(p.Y));
    }

    private static void Move(string window, Vector2 point) =>
        Xdotool.Run("mousemove", "--window", window, ((int)point.X).ToString(CultureInfo.InvariantCulture), ((int)point.Y).ToString(CultureInfo.InvariantCulture));

    private static (byte R, byte G, byte B) PixelOf(Picture picture, Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return picture[(int)MathF.Round(screen.X), picture.Height - 1 - (int)MathF.Round(screen.Y)];
    }

    /// <summary>A unit's body shows at the slot or a quarter of a unit beside it: a unit making way for a comrade
    /// stands a little off its slot, and no pixel catches a slot exactly.</summary>
    private static bool UnitNear(Picture picture, Camera camera, Vector3 slot)
    {
        foreach (var (dx, dz) in new[] { (0f, 0f), (0.25f, 0f), (-0.25f, 0f), (0f, 0.25f), (0f, -0.25f) })
            if (IsUnit(PixelOf(picture, camera, slot + new Vector3(dx, 0.5f, dz)))) return true;
        return false;
    }

    // A unit's blue coat, lit or in shade; the grass and the green selection ring are green first, the rocks grey.
    private static bool IsUnit((byte R, byte G, byte B) p) => p.B > p.R + 12 && p.B > p.G + 10;

    /// <summary>The scene, headless at the window's size: its camera and its formation settings.</summary>
    private static (Camera Camera, AIFormationMoving Moving) HeadlessScene()
    {
        var engine = new Engine();
        engine.Screen.Width = Width;
        engine.Screen.Height = Height;
        FormationsScene.Register(engine.Scenes);
        engine.Scenes.LoadNow(FormationsScene.Name);
        return (engine.GetSystem<RenderWorld>().MainCamera!, engine.ActiveScene.Find("Commander")!.GetComponent<AIFormationMoving>()!);
    }
}

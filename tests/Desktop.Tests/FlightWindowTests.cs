/*
 * Runs the game in its flight scene for four seconds, has it save a screenshot into the test's own
 * folder, and judges the picture by counting pixels in three colour classes. The game must have
 * quit with exit code 0 before the picture is loaded.
 */
using HawkRun.Flight;

namespace Desktop.Tests;

/// <summary>The flight scene in a real window (Xvfb in CI): it starts by name and draws its birds' paths and areas.</summary>
[Collection(WindowCollection.Name)]
public sealed class FlightWindowTests : DataFolderFixture
{
    private static readonly TimeSpan HostLimit = TimeSpan.FromSeconds(90);

    public FlightWindowTests()
        : base("flight-window")
    {
    }

    [WindowFact]
    public void TheFlightScene_StartsByName_AndItsScreenshotShowsTheAreasAndThePaths()
    {
        string shot = Path.Combine(Folder, "flight.png");
        using var game = GameProcess.Start(Folder, "--scene", FlightScene.Name, "--seconds", "4", "--screenshot", shot);
        Assert.True(game.WaitForExit(HostLimit) == 0, $"the game failed:\n{game.Errors}");

        var picture = Picture.Load(shot);
        Assert.True(picture.DistinctColours > 20, $"the picture is close to blank: {picture.DistinctColours} colours");
        int paths = 0, edges = 0, grass = 0;
        for (int y = 0; y < picture.Height; y++)
        for (int x = 0; x < picture.Width; x++)
        {
            var p = picture[x, y];
            // The branches are tried in order, so a pixel counts in one class at most: (230, 200,
            // 80) is a path, (80, 220, 200) an edge, and (90, 140, 60) grass, since 140 is above
            // both 90 + 30 and 60 + 60.
            if (p.R > 200 && p.G > 170 && p.B < 120) paths++;
            else if (p.R < 120 && p.G > 200 && p.B > 150) edges++;
            else if (p.G > p.R + 30 && p.G > p.B + 60) grass++;
        }
        Assert.True(grass > picture.Width * picture.Height / 4, $"the field should fill much of the view: {grass} grass pixels");
        Assert.True(edges > 1000, $"the flight areas' edges should show: {edges} pixels of their cyan");
        Assert.True(paths > 100, $"the birds' paths should show: {paths} pixels of their yellow");
    }
}

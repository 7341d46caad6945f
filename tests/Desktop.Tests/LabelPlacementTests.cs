/*
 * Checks UiDrawer.PlaceClear on plain rectangles, without a window: a colliding label must rise
 * clear, and a free one must stay put.
 */
using Platform.Desktop;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>World labels that keep clear of each other stack up instead of writing over each other.</summary>
public sealed class LabelPlacementTests
{
    [Fact]
    public void ALabelOverAnother_MovesUpPastIt_AndPastAnyItThenMeets()
    {
        // Rising just past the first label puts the bottom edge at 200, still inside the second
        // (176 to 196), so one step is not enough.
        var placed = new List<Rectangle> { new(100, 200, 80, 20), new(150, 176, 60, 20) };

        var moved = UiDrawer.PlaceClear(new Rectangle(120, 205, 70, 20), placed);

        Assert.Equal(120, moved.X);
        Assert.True(moved.Y + moved.Height <= 176, $"still over a label at y {moved.Y}");
        Assert.All(placed, p => Assert.False(Overlap(moved, p)));
    }

    [Fact]
    public void ALabelClearOfTheOthers_StaysWhereItIs()
    {
        var placed = new List<Rectangle> { new(100, 200, 80, 20) };

        var kept = UiDrawer.PlaceClear(new Rectangle(300, 205, 70, 20), placed);

        Assert.Equal(new Rectangle(300, 205, 70, 20), kept);
    }

    /// <summary>
    /// Strict comparisons, so labels that merely share an edge do not overlap.
    /// </summary>
    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

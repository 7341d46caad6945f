/*
 * Checks the text that LeaderboardTable writes for the kept scores: order, places, refresh while
 * shown, and the message for an empty table. The first test drives a real panel through engine
 * frames, the second calls the static Format directly.
 */
using System.Globalization;
using HawkRun.Services;
using Platform;
using Platform.UI;

namespace HawkRun.Tests.Services;

public sealed class LeaderboardTableTests
{
    [Fact]
    public void ShownPanel_ListsTheKeptScoresBestFirst_WithTheirPlaces()
    {
        UiText text = null!;
        SceneObject panel = null!;
        using var world = new ServiceTestScene(scene =>
        {
            panel = scene.CreateObject("LeaderboardPanel");
            panel.AddComponent<UiRect>();
            text = panel.AddComponent<UiText>();
            panel.AddComponent<LeaderboardTable>(c => c.entriesText = text);
            // The panel starts hidden so that both scores are in before it is first shown.
            panel.SetActive(false);
        });
        world.Step();
        var board = world.Engine.GetSystem<StoreServices>().HighScoreLeaderboard;
        board.SubmitScore(4);
        board.SubmitScore(9);

        panel.SetActive(true);
        world.Step();

        var lines = text.Text.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(" 1.       9", lines[0]);
        Assert.StartsWith(" 2.       4", lines[1]);

        // A submission while the panel is up shows in the next frame.
        board.SubmitScore(6);
        world.Step();
        // Only the first 11 characters are compared: three for the place, then the score
        // right-aligned to end at the eleventh. The 6 submitted last must land between 9 and 4 and
        // push 4 to third place.
        Assert.Equal([" 1.       9", " 2.       6", " 3.       4"], text.Text.Split('\n').Select(line => line[..11]));
    }

    [Fact]
    public void EmptyTable_SaysSo()
    {
        Assert.Equal(LeaderboardTable.NoScoresText, LeaderboardTable.Format([], CultureInfo.InvariantCulture));
    }
}

using System.Globalization;
using System.Text;
using Platform;
using Platform.GamesServices;
using Platform.UI;

namespace HawkRun.Services;

/// <summary>
/// Fills the leaderboard panel's text with the kept high scores and their dates: when the panel is shown, and
/// again whenever a submission changes them while it is up.
/// </summary>
public sealed class LeaderboardTable : Component
{
    public const string NoScoresText = "No scores yet";

    public UiText entriesText = null!;

    private int _shownRevision = -1;

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame()
    {
        if (Engine.GetSystem<StoreServices>().HighScoreLeaderboard.Revision != _shownRevision) Refresh();
    }

    public void Refresh()
    {
        var board = Engine.GetSystem<StoreServices>().HighScoreLeaderboard;
        _shownRevision = board.Revision;
        entriesText.Text = Format(board.TopScores(), CultureInfo.CurrentCulture);
    }

    /// <summary>One line per score, best first: place, score, and the local date it was submitted.</summary>
    public static string Format(IReadOnlyList<LeaderboardEntry> entries, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count == 0) return NoScoresText;
        var text = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            if (i > 0) text.Append('\n');
            var date = entries[i].Date.ToLocalTime().ToString("d", culture);
            text.Append(culture, $"{i + 1,2}.  {entries[i].Score,6}   {date}");
        }
        return text.ToString();
    }
}

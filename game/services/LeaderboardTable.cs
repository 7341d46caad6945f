using System.Globalization;
using System.Text;
using Platform;
using Platform.GamesServices;
using Platform.UI;

namespace HawkRun.Services;

/// <summary>
/// Fills the leaderboard panel's text with the kept high scores and their dates, each time the panel is shown.
/// </summary>
public sealed class LeaderboardTable : Component
{
    public const string NoScoresText = "No scores yet";

    public UiText entriesText = null!;

    protected override void OnEnabled() => Refresh();

    public void Refresh() =>
        entriesText.Text = Format(Engine.GetSystem<StoreServices>().HighScoreLeaderboard.TopScores(), CultureInfo.CurrentCulture);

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

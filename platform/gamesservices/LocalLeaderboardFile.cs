using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.GamesServices;

/// <summary>
/// The desktop stand-in for the online service's storage: the best <see cref="KeptScores"/> scores of every
/// leaderboard, with their dates, in one JSON file. The file is read on first use and rewritten after every
/// submission that changes a table. A file that can't be read is moved aside (so a player can still look at it)
/// and the tables start empty; losing a local high-score table is better than refusing to run.
/// </summary>
public sealed class LocalLeaderboardFile
{
    public const int KeptScores = 10;

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    private readonly Action<string> _warn;
    private readonly Func<DateTimeOffset> _now;
    private Dictionary<string, List<LeaderboardEntry>>? _tables;

    /// <param name="path">Full path of the file; its folder is created when the file is first written.</param>
    /// <param name="warn">Receives one line for every problem the file had and how it was handled.</param>
    /// <param name="now">The submission clock; wall-clock time unless a test fixes it.</param>
    public LocalLeaderboardFile(string path, Action<string> warn, Func<DateTimeOffset>? now = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(warn);
        FilePath = path;
        _warn = warn;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string FilePath { get; }

    /// <summary>The kept scores of one leaderboard, best first; equal scores keep the earlier one first.</summary>
    public IReadOnlyList<LeaderboardEntry> TopScores(string leaderboardId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(leaderboardId);
        return Tables.TryGetValue(leaderboardId, out var table) ? table.ToArray() : [];
    }

    /// <summary>
    /// Records a score with the current date. Returns its place in the table (0 is the best), or -1 when it is
    /// not good enough to be kept, in which case the file is left alone.
    /// </summary>
    public int Submit(string leaderboardId, long score)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(leaderboardId);
        if (!Tables.TryGetValue(leaderboardId, out var table))
        {
            table = [];
            Tables[leaderboardId] = table;
        }

        // A new score ties below the ones already there: the first to reach a score keeps the place.
        var place = 0;
        while (place < table.Count && table[place].Score >= score) place++;
        if (place >= KeptScores) return -1;

        table.Insert(place, new LeaderboardEntry(score, _now()));
        if (table.Count > KeptScores) table.RemoveRange(KeptScores, table.Count - KeptScores);
        Write();
        return place;
    }

    private Dictionary<string, List<LeaderboardEntry>> Tables => _tables ??= Read();

    private Dictionary<string, List<LeaderboardEntry>> Read()
    {
        if (!File.Exists(FilePath)) return new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
        try
        {
            var model = JsonSerializer.Deserialize<FileModel>(File.ReadAllText(FilePath), JsonOptions)
                ?? throw new JsonException("the file holds no leaderboards");
            var tables = new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
            foreach (var (id, entries) in model.Leaderboards ?? [])
            {
                if (entries == null || entries.Any(e => e == null))
                    throw new JsonException($"leaderboard '{id}' has a missing entry");
                // Someone may have edited the file by hand: keep its promise of sorted, at most ten.
                tables[id] = entries
                    .Select(e => new LeaderboardEntry(e!.Score, e.Date))
                    .OrderByDescending(e => e.Score)
                    .ThenBy(e => e.Date)
                    .Take(KeptScores)
                    .ToList();
            }
            return tables;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            SetAside(e.Message);
            return new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable rather than damaged: leave the file where it is and keep scores for this run only.
            _warn($"Leaderboard file '{FilePath}' could not be read ({e.Message}); scores are kept in memory only.");
            return new Dictionary<string, List<LeaderboardEntry>>(StringComparer.Ordinal);
        }
    }

    private void SetAside(string reason)
    {
        var aside = $"{FilePath}.damaged-{_now():yyyyMMdd-HHmmss}";
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            _warn($"Leaderboard file '{FilePath}' is damaged ({reason}); moved it to '{aside}' and started afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Leaderboard file '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); " +
                  "starting afresh, the next submission overwrites it.");
        }
    }

    private void Write()
    {
        var leaderboards = new Dictionary<string, List<EntryModel?>?>(StringComparer.Ordinal);
        foreach (var (id, table) in Tables)
            leaderboards[id] = table.Select(e => (EntryModel?)new EntryModel { Score = e.Score, Date = e.Date }).ToList();
        var model = new FileModel { Leaderboards = leaderboards };
        // Written beside and then moved over, so a crash mid-write never leaves half a file behind.
        var temporary = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(temporary, JsonSerializer.Serialize(model, JsonOptions));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Leaderboard file '{FilePath}' could not be written ({e.Message}); the new score is kept in memory only.");
        }
    }

    private sealed class FileModel
    {
        public Dictionary<string, List<EntryModel?>?>? Leaderboards { get; set; }
    }

    private sealed class EntryModel
    {
        [JsonRequired] public long Score { get; set; }
        [JsonRequired] public DateTimeOffset Date { get; set; }
    }
}

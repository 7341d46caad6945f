using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Files;

namespace Platform.GamesServices;

/// <summary>
/// The desktop stand-in for the online service's storage: the best <see cref="KeptScores"/> scores of every
/// leaderboard, with their dates, in one JSON file. The file is read on first use and rewritten after every
/// submission that changes a table. A file that can't be read is moved aside (so a player can still look at it)
/// and the tables start empty; losing a local high-score table is better than refusing to run. One that can't be
/// moved either is never written over: the scores of that session stay in memory.
/// </summary>
public sealed class LocalLeaderboardFile
{
    public const int KeptScores = 10;

    /// <summary>Larger files are refused unread; ten scores for each of a game's leaderboards take a few kilobytes.</summary>
    public const long MaximumFileBytes = 1024 * 1024;

    /// <summary>An unreadable file is renamed to path.unreadable-&lt;UTC time&gt;[-n].</summary>
    public const string SetAsideLabel = "unreadable";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
    };

    private readonly Action<string> _warn;
    private readonly Func<DateTimeOffset> _now;
    private Dictionary<string, List<LeaderboardEntry>>? _tables;
    private bool _readOnly;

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
        AtomicFile.RemoveStaleTemporaries(FilePath);
        try
        {
            var bytes = RegularFile.ReadAll(FilePath, MaximumFileBytes);
            return bytes == null ? NewTables() : Parse(bytes);
        }
        catch (Exception e)
        {
            // Whatever went wrong, the file was not read, so it must not be written over: move it aside, or failing
            // that leave it alone for the whole session.
            SetAside(e);
            return NewTables();
        }
    }

    private static Dictionary<string, List<LeaderboardEntry>> Parse(byte[] bytes)
    {
        var model = JsonSerializer.Deserialize<FileModel>(Utf8Text.WithoutByteOrderMark(bytes), JsonOptions)
            ?? throw new JsonException("the file holds no leaderboards");
        var tables = NewTables();
        foreach (var (id, entries) in model.Leaderboards ?? [])
        {
            if (entries == null || entries.Any(e => e == null))
                throw new JsonException($"leaderboard '{LogText.Shorten(id)}' has a missing entry");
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

    private static Dictionary<string, List<LeaderboardEntry>> NewTables() => new(StringComparer.Ordinal);

    private void SetAside(Exception reason)
    {
        string why = LogText.Shorten(reason.Message, 200);
        try
        {
            var aside = FileSetAside.Move(FilePath, SetAsideLabel, _now());
            _warn($"Leaderboard file '{FilePath}' cannot be read ({why}); moved it to '{aside}' and started afresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readOnly = true;
            _warn($"Leaderboard file '{FilePath}' cannot be read ({why}) nor moved aside ({LogText.Shorten(e.Message, 200)}); " +
                  "it is left as it is, and scores are kept in memory only until the game quits.");
        }
    }

    private void Write()
    {
        if (_readOnly) return;
        var leaderboards = new Dictionary<string, List<EntryModel?>?>(StringComparer.Ordinal);
        foreach (var (id, table) in Tables)
            leaderboards[id] = table.Select(e => (EntryModel?)new EntryModel { Score = e.Score, Date = e.Date }).ToList();
        var model = new FileModel { Leaderboards = leaderboards };
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            AtomicFile.Replace(FilePath, stream => JsonSerializer.Serialize(stream, model, JsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Leaderboard file '{FilePath}' could not be written ({LogText.Shorten(e.Message, 200)}); the new score is kept in memory only.");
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

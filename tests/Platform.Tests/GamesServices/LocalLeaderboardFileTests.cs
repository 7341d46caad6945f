/*
 * Checks how the leaderboard file ranks, trims, stores and recovers its tables. Open makes a
 * reader on one shared path, passing a warning list and a clock that both outlive the single
 * instance. Tests submit through one instance and usually read through a newly opened one, so the
 * result has to come from disk and not from memory. Damaged content must end up set aside with one
 * warning, whereas a readable file that is merely unsorted or too long is put in order silently.
 */
using Platform.GamesServices;

namespace Platform.Tests.GamesServices;

public sealed class LocalLeaderboardFileTests : IDisposable
{
    private const string Board = "board-a";
    private readonly string _folder = Directory.CreateTempSubdirectory("leaderboard-tests-").FullName;
    private readonly List<string> _warnings = [];
    private DateTimeOffset _clock = new(2026, 12, 1, 10, 0, 0, TimeSpan.Zero);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string FilePath => Path.Combine(_folder, "leaderboards.json");

    /// <summary>
    /// Each reading moves the shared clock on by a minute, so submissions get distinct, rising
    /// dates, even across instances.
    /// </summary>
    private LocalLeaderboardFile Open() => new(FilePath, _warnings.Add, () => _clock = _clock.AddMinutes(1));

    [Fact]
    public void Submissions_KeepTheTenBestWithTheirDates_BestFirst_AcrossReopening()
    {
        var file = Open();
        // Twelve scores for ten places, so 1 and 2 drop out. The two 7s are the fifth and sixth,
        // which gives them different dates.
        long[] submitted = [5, 12, 3, 40, 7, 7, 1, 25, 9, 18, 2, 30];
        foreach (var score in submitted) file.Submit(Board, score);

        var reopened = Open().TopScores(Board);

        Assert.Equal(new long[] { 40, 30, 25, 18, 12, 9, 7, 7, 5, 3 }, reopened.Select(e => e.Score));
        // The two 7s keep their submission order: the earlier one ranks first.
        var sevens = reopened.Where(e => e.Score == 7).ToArray();
        Assert.True(sevens[0].Date < sevens[1].Date);
        // 40 was the fourth submission and so carries 10:04. This also fixes that one submission
        // reads the clock once.
        Assert.Equal(new DateTimeOffset(2026, 12, 1, 10, 4, 0, TimeSpan.Zero), reopened[0].Date);
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData(101, 0)]   // beats them all
    [InlineData(100, 1)]   // ties the best: the older score keeps first place
    [InlineData(15, 9)]    // just makes the table, pushing 10 out
    [InlineData(10, -1)]   // ties the last: not kept
    [InlineData(-4, -1)]
    public void Submit_IntoAFullTable_TakesItsPlaceOrIsNotKept(long score, int expectedPlace)
    {
        var file = Open();
        for (var s = 10; s <= 100; s += 10) file.Submit(Board, s);
        var before = File.ReadAllText(FilePath);

        // Submits through a fresh instance, so the full table has to be loaded from the file
        // first. The result is the zero-based place: 100 down to 20 fill places 0 to 8, so 15
        // lands at 9. A score that is not kept gives -1.
        var place = Open().Submit(Board, score);

        Assert.Equal(expectedPlace, place);
        var table = Open().TopScores(Board);
        Assert.Equal(LocalLeaderboardFile.KeptScores, table.Count);
        if (expectedPlace < 0)
        {
            // A score that is not kept leaves the file's text exactly as it was.
            Assert.Equal(before, File.ReadAllText(FilePath));
        }
        else
        {
            Assert.Equal(score, table[expectedPlace].Score);
            Assert.DoesNotContain(table, e => e.Score == 10);
        }
    }

    [Fact]
    public void Leaderboards_AreKeptApart()
    {
        var file = Open();
        file.Submit(Board, 3);
        file.Submit("board-b", 8);

        var reopened = Open();
        Assert.Equal([3L], reopened.TopScores(Board).Select(e => e.Score));
        Assert.Equal([8L], reopened.TopScores("board-b").Select(e => e.Score));
        // An unknown leaderboard gives an empty list and not null or an exception.
        Assert.Empty(reopened.TopScores("board-c"));
    }

    /// <summary>
    /// The cases go from broken syntax to valid JSON of the wrong shape: a null document, a score
    /// that is text, a missing date, a null entry and a null table. One bad entry condemns the
    /// whole file, since nothing is salvaged from it.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("null")]
    [InlineData("""{ "leaderboards": { "board-a": [ { "score": "lots", "date": "2026-01-01T00:00:00Z" } ] } }""")]
    [InlineData("""{ "leaderboards": { "board-a": [ { "score": 3 } ] } }""")]
    [InlineData("""{ "leaderboards": { "board-a": [ null ] } }""")]
    [InlineData("""{ "leaderboards": { "board-a": null } }""")]
    public void DamagedFile_IsSetAsideWithAWarning_AndTheTablesStartAfresh(string damaged)
    {
        File.WriteAllText(FilePath, damaged);
        var file = Open();

        Assert.Empty(file.TopScores(Board));

        var warning = Assert.Single(_warnings);
        Assert.Contains("cannot be read", warning);
        var aside = Assert.Single(Directory.GetFiles(_folder, "leaderboards.json.unreadable-*"));
        // The damaged text is kept unchanged under the new name, so it can still be looked at or
        // repaired by hand.
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));

        file.Submit(Board, 6);
        Assert.Equal([6L], Open().TopScores(Board).Select(e => e.Score));
        // Still a single warning: the file written after the recovery was read again without
        // complaint.
        Assert.Single(_warnings);
    }

    [Fact]
    public void HandEditedFile_IsReadSortedAndCutToTen()
    {
        // Written in ascending order and two too many, so reading must both sort and cut. Sorting
        // has to come first, or the best scores, 11 and 12, would be lost.
        var entries = Enumerable.Range(1, 12)
            .Select(i => $$"""{ "score": {{i}}, "date": "2026-01-{{i:00}}T00:00:00Z" }""");
        File.WriteAllText(FilePath, $$"""{ "leaderboards": { "{{Board}}": [ {{string.Join(", ", entries)}} ] } }""");

        var table = Open().TopScores(Board);

        Assert.Equal(Enumerable.Range(3, 10).Reverse().Select(i => (long)i), table.Select(e => e.Score));
        Assert.Empty(_warnings);
    }
}

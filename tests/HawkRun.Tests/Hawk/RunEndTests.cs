/*
 * Follows a run to its end and checks what it leaves in the save file, on the leaderboard and on
 * the game-over screen. Crash ends a run by putting an obstacle on the hawk. Tests that need an
 * earlier best share a data folder through InDataFolder and fill it with WriteBest, which plays
 * and crashes a whole earlier session. BestOnDisk and Leaderboard then read the results back from
 * the file and the store service.
 */
using System.Numerics;
using HawkRun.Hawk;
using HawkRun.Save;
using HawkRun.Services;
using Platform.Physics;

namespace HawkRun.Tests.Hawk;

/// <summary>What a run leaves behind and tells at its end: the save file, the leaderboard and the game-over screen.</summary>
public sealed class RunEndTests
{
    /// <summary>
    /// The rock sits at the hawk's own position, so they overlap at once, and two steps let the
    /// contact be handled. A test must set the score before calling this, as the run's results are
    /// taken at the crash.
    /// </summary>
    private static void Crash(RunFixture run)
    {
        run.Place("Rock", GameTags.Obstacle, run.HawkPosition, o => o.AddComponent<BoxCollider>(c => { c.Size = Vector3.One; c.IsTrigger = true; }));
        run.Step(2);
    }

    /// <summary>Runs <paramref name="test"/> over a data folder of its own that several launches share.</summary>
    private static void InDataFolder(Action<string> test)
    {
        string data = RunFixture.NewDataDirectory();
        try
        {
            test(data);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string ProfilePath(RunFixture run) => Path.Combine(run.Engine.Application.PersistentDataPath, "Profile.bin");

    /// <summary>
    /// Reads the file itself, not the running game's state. The stored value goes through Crypt
    /// before it is parsed, and Single throws if the key is missing or appears twice.
    /// </summary>
    private static float BestOnDisk(RunFixture run)
    {
        DataState saved = SerializatorBinary.LoadBinary(ProfilePath(run));
        return SaveSystem.floatParse(SaveSystem.Crypt(saved.items.Single(i => i.Key == SaveGame.EarnedScoreKey).Value));
    }

    private static IReadOnlyList<long> Leaderboard(RunFixture run) =>
        run.Engine.GetSystem<StoreServices>().HighScoreLeaderboard.TopScores().Select(e => e.Score).ToList();

    [Fact]
    public void ARunThatEndsWithANewBest_WritesTheSaveFileAtTheCrash_Once()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 8;
        run.Step(2);
        Assert.False(File.Exists(ProfilePath(run)), "written before the run ended");

        Crash(run);
        Assert.Equal(8, BestOnDisk(run));
        DateTime written = File.GetLastWriteTimeUtc(ProfilePath(run));
        // Backdated by five minutes so that another write in the next two seconds would show as a
        // changed time, however close it came to the first.
        File.SetLastWriteTimeUtc(ProfilePath(run), written.AddMinutes(-5));

        run.RunFor(2);
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(ProfilePath(run)));
    }

    [Fact]
    public void ARunThatEndsBelowTheBest_LeavesTheSaveFileAlone()
    {
        InDataFolder(data =>
        {
            WriteBest(data, 20);
            using var run = new RunFixture(data);
            // Read after this launch has opened the folder, so the comparison covers only the run
            // and its crash.
            DateTime before = File.GetLastWriteTimeUtc(ProfilePath(run));
            run.Menu.StartGame();
            run.Score = 8;
            Crash(run);
            run.RunFor(1);

            Assert.Equal(before, File.GetLastWriteTimeUtc(ProfilePath(run)));
            Assert.Equal(20, BestOnDisk(run));
        });
    }

    [Fact]
    public void EveryFinishedRun_GoesOntoTheLeaderboardOnce_AContinuedOneOnlyAtItsEnd()
    {
        InDataFolder(data =>
        {
            using (var run = new RunFixture(data))
            {
                run.Menu.StartGame();
                run.Score = 4;
                Crash(run);
                // The first crash still leaves a continue open, so the score of 4 is not yet
                // recorded.
                Assert.Empty(Leaderboard(run));

                // A continue: the run goes on, so nothing is recorded until it is over for good.
                run.Menu.TryAgainADBased();
                run.Menu.NoThanksTrigger();
                run.Step();
                run.Score = 10;
                run.RunFor(1.2f);
                Crash(run);
                run.RunFor(1);
                // One entry of 10 and none of 4: the continued run counts once, with its final
                // score. This second crash is recorded without the offer being declined.
                Assert.Equal([10], Leaderboard(run));

                run.Menu.TryAgain();
                run.Step(2);
                run.Menu.StartGame();
                Crash(run);
                // Declining the offer ends this run for good, so its score of 0 is recorded as
                // well.
                run.Menu.NoThanksTrigger();
                run.RunFor(1);
                Assert.Equal([10, 0], Leaderboard(run));
            }
        });
    }

    [Fact]
    public void TheGameOverScreen_ShowsTheRunsScoreBesideTheBest_AndANewBest()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        run.Score = 9;
        Crash(run);

        RunSummary summary = run.Pieces.Hud.Summary;
        Assert.Equal("9", summary.scoreText.Text);
        // With no earlier save the run's 9 is itself the best, so both texts agree and the
        // new-best label shows.
        Assert.Equal("9", summary.bestText.Text);
        Assert.True(summary.newBestText.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void TheGameOverScreen_ShowsNoNewBest_ForARunBelowIt()
    {
        InDataFolder(data =>
        {
            WriteBest(data, 6);
            using var run = new RunFixture(data);
            run.Menu.StartGame();
            run.Score = 2;
            Crash(run);

            RunSummary summary = run.Pieces.Hud.Summary;
            Assert.Equal("2", summary.scoreText.Text);
            Assert.Equal("6", summary.bestText.Text);
            Assert.False(summary.newBestText.Owner.ActiveInHierarchy);
        });
    }

    // An earlier session that reached this best; its crash is what wrote it.
    private static void WriteBest(string data, int best)
    {
        // The score must beat the best already in the folder, since a lower one leaves the file
        // alone.
        using var earlier = new RunFixture(data);
        earlier.Menu.StartGame();
        earlier.Score = best;
        Crash(earlier);
    }

    [Fact]
    public void TheCountdown_StopsAtNothingLeft_AndEndsTheOfferOnce_HoweverLongTheScreenStaysUp()
    {
        using var run = new RunFixture();
        run.Menu.StartGame();
        Crash(run);
        run.RunFor(5.5f);
        // Baseline taken once the countdown has run out. If the offer were ended again in later
        // frames, each time would queue another delayed call and push the count above this.
        int pending = run.Engine.PendingDelayedCalls;

        // Game time stands still after the crash, so the delayed hide of the offer waits all this while.
        run.RunFor(30);

        // The text must stay at zero after 30 more seconds and not run into negative numbers; it
        // is formatted in the current culture, as the expected string is.
        Assert.Equal("Time : " + 0f.ToString("F2", System.Globalization.CultureInfo.CurrentCulture), run.Pieces.Hud.Countdown.timeText.Text);
        Assert.InRange(run.Engine.PendingDelayedCalls, 0, pending);
        // Letting game time run again brings the waiting call due, and the offer's button is
        // hidden within 1.2 seconds.
        run.Engine.Time.TimeScale = 1;
        run.RunFor(1.2f);
        Assert.False(run.Menu.watchAdbtn.ActiveSelf);
    }
}

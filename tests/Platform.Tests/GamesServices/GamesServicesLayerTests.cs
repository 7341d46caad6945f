/*
 * Exercises the games services layer inside a running engine: initialisation events, leaderboard
 * ids, storage of scores and submission callbacks. The constructor builds an engine on a temporary
 * data folder and takes the layer from it, so what one test stores is not seen by another. Results
 * that arrive later are delivered by engine frames, so tests check that nothing has happened right
 * after a call, then step and check again. Scores are readable at once and are also written to a
 * file, which a second reader or engine on the same folder can load.
 */
using Platform.GamesServices;
using Platform.Tests.Ads;

namespace Platform.Tests.GamesServices;

public sealed class GamesServicesLayerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TemporaryFolder _folder = new();
    private readonly Engine _engine;
    private readonly GamesServicesLayer _services;

    public GamesServicesLayerTests()
    {
        _engine = AdTestEngine.Create(_folder.Path, new ScriptedInput());
        _services = _engine.GetSystem<GamesServicesLayer>();
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Completion_IsRaisedAFrameAfterInitialise_OncePerInitialisation_AndMayUnsubscribeItself()
    {
        _engine.Step(Frame);
        var completions = new List<int>();
        // Unsubscribes while the event is being raised. The watcher added after it must still be
        // called in that same round.
        void OnCompleted()
        {
            completions.Add(_engine.Time.FrameCount);
            _services.InitializationCompleted -= OnCompleted;
        }
        var watcher = 0;
        _services.InitializationCompleted += OnCompleted;
        _services.InitializationCompleted += () => watcher++;
        var calledInFrame = _engine.Time.FrameCount;

        _services.Initialize(enableCloudSave: false, autoSignIn: true, autoCloudLoad: true);
        Assert.Empty(completions);
        Assert.False(_services.IsInitialized);
        _engine.RunFor(0.5f, Frame);

        // The exact frame matters: completion comes in the frame after the call, neither inside
        // Initialize nor some frames later.
        Assert.Equal([calledInFrame + 1], completions);
        Assert.True(_services.IsInitialized);
        Assert.True(_services.IsSignedIn);
        Assert.False(_services.IsCloudSaveEnabled);

        _services.Initialize(enableCloudSave: false, autoSignIn: true, autoCloudLoad: true);
        _engine.RunFor(0.5f, Frame);
        // The second initialisation raises the event again. The handler that removed itself stays
        // at one, and the watcher has seen both rounds.
        Assert.Single(completions);
        Assert.Equal(2, watcher);
    }

    [Fact]
    public void SubmissionBeforeInitialisation_IsKeptInTheLeaderboardFileUnderItsServiceId()
    {
        _services.SetLeaderboardId("Best", "service-best");
        var board = _services.GetLeaderboard("Best");

        // Initialize has not been called, yet the scores must be accepted and stored.
        board.SubmitScore(7);
        board.SubmitScore(3);

        Assert.Equal([7L, 3L], board.TopScores().Select(e => e.Score));
        // Opens the file independently of the layer and looks under "service-best", which proves
        // that the mapped id, not the name "Best", is the key on disk.
        var onDisk = new LocalLeaderboardFile(_services.LeaderboardFilePath, _ => { }).TopScores("service-best");
        Assert.Equal([7L, 3L], onDisk.Select(e => e.Score));
        Assert.StartsWith(_folder.Path, _services.LeaderboardFilePath);
    }

    [Fact]
    public void Scores_ComeBackInANewEngineOnTheSameDataFolder()
    {
        _services.GetLeaderboard("Best").SubmitScore(11);

        // The first engine is neither stepped nor shut down beforehand, so the score has to be on
        // disk by the time SubmitScore returns.
        var next = AdTestEngine.Create(_folder.Path, new ScriptedInput()).GetSystem<GamesServicesLayer>();

        Assert.Equal([11L], next.GetLeaderboard("Best").TopScores().Select(e => e.Score));
    }

    [Fact]
    public void SubmissionCompletion_ArrivesInALaterFrame_TellingWhetherTheScoreWasKept()
    {
        var board = _services.GetLeaderboard("Best");
        // Fills the table with 10 to 100. The 55 then pushes out the 10 and is kept, while the 1
        // is below everything left and is not.
        for (var score = 10; score <= 100; score += 10) board.SubmitScore(score);
        var results = new List<bool>();

        board.SubmitScore(55, results.Add);
        board.SubmitScore(1, results.Add);
        Assert.Empty(results);
        _engine.Step(Frame);

        // Both callbacks arrive within one step, in the order of submission.
        Assert.Equal([true, false], results);
    }
}

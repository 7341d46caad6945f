/*
 * Checks that a press on ScoreManager raises the shown score, submits the new total to the high
 * score leaderboard and works before the games services have finished starting. The constructor
 * builds the label and the component and replaces the services' clock, but runs no frame, so tests
 * decide when Start happens. Kept scores are read through StoreServices or straight from the
 * leaderboard file, and start-up is followed by counting log lines.
 */
using HawkRun.Services;
using Platform.GamesServices;
using Platform.UI;

namespace HawkRun.Tests.Services;

public sealed class ScoreManagerTests : IDisposable
{
    private readonly ServiceTestScene _world;
    private ScoreManager _scores = null!;
    private UiText _text = null!;

    public ScoreManagerTests()
    {
        _world = new ServiceTestScene(scene =>
        {
            var label = scene.CreateObject("ScoreText");
            label.AddComponent<UiRect>();
            _text = label.AddComponent<UiText>();
            _scores = scene.CreateObject("Leaderboard").AddComponent<ScoreManager>(c => c.scoreText = _text);
        });
        var minute = new DateTimeOffset(2026, 12, 23, 6, 0, 0, TimeSpan.Zero);
        // Each reading moves the clock on by one minute, the first giving 06:01, so no two
        // submissions share a date and sorting by date gives the order of the presses.
        _world.Engine.GetSystem<GamesServicesLayer>().Clock = () => minute = minute.AddMinutes(1);
    }

    public void Dispose() => _world.Dispose();

    private int LinesSaying(string message) => _world.Engine.Log.Memory.CountLines(message);

    [Fact]
    public void ThreePresses_Show3_AndSubmit1Then2Then3()
    {
        _world.Step();

        _scores.ClickScore();
        _scores.ClickScore();
        _scores.ClickScore();

        Assert.Equal("3", _text.Text);
        var kept = _world.Engine.GetSystem<StoreServices>().HighScoreLeaderboard.TopScores();
        // Sorted by date, not by rank, to show that the running total was sent at each press: 1,
        // then 2, then 3.
        Assert.Equal([1L, 2L, 3L], kept.OrderBy(e => e.Date).Select(e => e.Score));
    }

    [Fact]
    public void Submissions_GoToTheHighScoreLeaderboard_UnderItsServiceIdFromTheSettings()
    {
        using var configured = new ServiceTestScene(
            scene =>
            {
                var label = scene.CreateObject("ScoreText");
                label.AddComponent<UiRect>();
                // The label's text is created inside the configuring callback, so scoreText is set
                // as the component is added.
                scene.CreateObject("Leaderboard").AddComponent<ScoreManager>(c => c.scoreText = label.AddComponent<UiText>());
            },
            folder => File.WriteAllText(Path.Combine(folder, StoreSettings.FileName), """{ "highScoreLeaderboardId": "board-live" }"""));
        configured.Step();

        configured.Engine.ActiveScene.Find("Leaderboard")!.GetComponent<ScoreManager>()!.ClickScore();

        var services = configured.Engine.GetSystem<GamesServicesLayer>();
        // A second reader opens the file on its own, so the score must really be on disk and not
        // just in the services' memory.
        var onDisk = new LocalLeaderboardFile(services.LeaderboardFilePath, _ => { });
        // The file keeps the score under the service id from the settings, while the game looks
        // the board up by its own name, as the next check does.
        Assert.Equal([1L], onDisk.TopScores("board-live").Select(e => e.Score));
        Assert.Equal(StoreLeaderboards.HighScore, services.GetLeaderboard(StoreLeaderboards.HighScore).Name);
    }

    [Fact]
    public void PressBeforeInitialisationHasFinished_IsStillHandedToTheLayer()
    {
        _world.Step();
        // Guards the test's premise: one frame is not enough for start-up to finish.
        Assert.False(_world.Engine.GetSystem<GamesServicesLayer>().IsInitialized);

        _scores.ClickScore();

        Assert.Equal([1L], _world.Engine.GetSystem<StoreServices>().HighScoreLeaderboard.TopScores().Select(e => e.Score));
    }

    [Fact]
    public void InitialisationCompletion_IsLoggedOnce_AFrameAfterTheFirstFrame_AndAgainAfterAReload()
    {
        _world.Step();
        // Completion arrives in the second frame: no line after the first step, one after the
        // next, and still one a second later.
        Assert.Equal(0, LinesSaying("LeaderboardInitialized"));
        _world.Step();
        Assert.Equal(1, LinesSaying("LeaderboardInitialized"));
        _world.RunFor(1f);
        Assert.Equal(1, LinesSaying("LeaderboardInitialized"));

        _world.Engine.Scenes.LoadNow(ServiceTestScene.SceneName);
        _world.RunFor(1f);

        // The log belongs to the engine and survives the reload, so the new component's line adds
        // to the first and makes two.
        Assert.Equal(2, LinesSaying("LeaderboardInitialized"));
        Assert.Equal(0, _scores.score);
    }
}

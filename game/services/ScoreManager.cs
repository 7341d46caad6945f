using System.Globalization;
using Platform;
using Platform.GamesServices;
using Platform.UI;

namespace HawkRun.Services;

/// <summary>
/// Starts the games service when its scene starts, and submits a press counter (not the prey score) to the
/// high-score leaderboard each time its control is pressed.
/// </summary>
public sealed class ScoreManager : Component
{
    public UiText scoreText = null!;
    public int score = 0;

    private GamesServicesLayer? _gamesServices;

    protected override void OnBeforeFirstFrame()
    {
        _gamesServices = Engine.GetSystem<StoreServices>().GamesServices;
        _gamesServices.InitializationCompleted += HandleInitializationCompleted;
        _gamesServices.Initialize(enableCloudSave: false, autoSignIn: true, autoCloudLoad: true);
    }

    /// <summary>Bound to the score control.</summary>
    public void ClickScore()
    {
        score += 1;
        scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        Engine.GetSystem<StoreServices>().HighScoreLeaderboard.SubmitScore(score);
    }

    private void HandleInitializationCompleted()
    {
        _gamesServices!.InitializationCompleted -= HandleInitializationCompleted;
        Log.Info("LeaderboardInitialized");
    }

    // A scene reloaded before sign-in finished must not leave this copy waiting on the layer.
    protected override void OnDestroyed()
    {
        if (_gamesServices != null) _gamesServices.InitializationCompleted -= HandleInitializationCompleted;
    }
}

namespace HawkRun.Services;

/// <summary>The names the game gives its leaderboards; the ids the service knows them by are settings.</summary>
public static class StoreLeaderboards
{
    public const string HighScore = "MyGameHighScore";
}

namespace Platform.GamesServices;

/// <summary>One kept score of a leaderboard and when it was submitted.</summary>
public readonly record struct LeaderboardEntry(long Score, DateTimeOffset Date);

namespace Platform.GamesServices;

/// <summary>One named leaderboard of the games service.</summary>
public sealed class Leaderboard
{
    private readonly GamesServicesLayer _layer;

    internal Leaderboard(GamesServicesLayer layer, string name, string serviceId)
    {
        _layer = layer;
        Name = name;
        ServiceId = serviceId;
    }

    /// <summary>The name the application knows it by.</summary>
    public string Name { get; }

    /// <summary>The id the service knows it by.</summary>
    public string ServiceId { get; }

    /// <summary>Counts the changes to the kept scores, so that a panel can redraw only when there is news.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// Hands a score to the service. It needs neither sign-in nor a finished initialisation: the desktop service
    /// records it at once. <paramref name="completed"/>, if given, learns a frame later whether the score made the
    /// table.
    /// </summary>
    public void SubmitScore(long score, Action<bool>? completed = null)
    {
        var place = _layer.File.Submit(ServiceId, score);
        if (place >= 0) Revision++;
        _layer.Log.Info(place < 0
            ? $"Leaderboard '{Name}': {score} submitted, below the kept scores."
            : $"Leaderboard '{Name}': {score} submitted, kept in place {place + 1}.", GamesServicesLayer.LogSource);
        if (completed != null) _layer.Post($"Leaderboard '{Name}' submission", () => completed(place >= 0));
    }

    /// <summary>The kept scores, best first, with the dates they were submitted; for a leaderboard panel.</summary>
    public IReadOnlyList<LeaderboardEntry> TopScores() => _layer.File.TopScores(ServiceId);
}

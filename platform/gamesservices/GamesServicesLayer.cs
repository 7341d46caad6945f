using Platform.Ads;

namespace Platform.GamesServices;

/// <summary>
/// The games service as the application sees it, one per engine (<c>engine.GetSystem&lt;GamesServicesLayer&gt;()</c>):
/// sign-in and named leaderboards. On the desktop the player is signed in locally and leaderboards keep their
/// best scores in <see cref="LeaderboardFileName"/> in the persistent data folder. Completions reach their
/// handlers on the main thread in a frame after they happen, before any component's frame callback.
/// </summary>
public sealed class GamesServicesLayer : EngineSystem
{
    public const string LeaderboardFileName = "Leaderboards.json";

    internal const string LogSource = "GamesServices";

    private readonly Dictionary<string, string> _serviceIds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Leaderboard> _leaderboards = new(StringComparer.Ordinal);
    private NextFrameDispatcher _dispatcher = null!;
    private LocalLeaderboardFile? _file;

    /// <summary>
    /// Raised once for every <see cref="Initialize"/>, a frame after it, when sign-in has finished. A handler may
    /// unsubscribe itself.
    /// </summary>
    public event Action? InitializationCompleted;

    public bool IsInitialized { get; private set; }

    public bool IsSignedIn { get; private set; }

    public bool IsCloudSaveEnabled { get; private set; }

    public bool LoadsFromCloudAutomatically { get; private set; }

    /// <summary>Where the local leaderboards live; the file is read on first use.</summary>
    public string LeaderboardFilePath => Path.Combine(Engine.Application.PersistentDataPath, LeaderboardFileName);

    /// <summary>Replaces the clock that dates submissions (wall-clock UTC unless set); set it before the first use.</summary>
    public Func<DateTimeOffset>? Clock { get; set; }

    /// <summary>Starts sign-in in the background; <see cref="InitializationCompleted"/> follows a frame later.</summary>
    public void Initialize(bool enableCloudSave, bool autoSignIn, bool autoCloudLoad)
    {
        IsCloudSaveEnabled = enableCloudSave;
        LoadsFromCloudAutomatically = autoCloudLoad;
        _dispatcher.Post(nameof(InitializationCompleted), () =>
        {
            IsInitialized = true;
            if (autoSignIn) IsSignedIn = true;
            Engine.Log.Info($"Games services ready (signed in: {IsSignedIn}, cloud save: {IsCloudSaveEnabled}).", LogSource);
            _dispatcher.Invoke(InitializationCompleted, nameof(InitializationCompleted));
        });
    }

    /// <summary>
    /// Tells the layer which id the service knows a leaderboard by. A leaderboard without one is kept under its
    /// own name.
    /// </summary>
    public void SetLeaderboardId(string name, string serviceId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(serviceId);
        if (_leaderboards.TryGetValue(name, out var existing) && existing.ServiceId != serviceId)
            throw new InvalidOperationException($"Leaderboard '{name}' is already in use as '{existing.ServiceId}'; set its id before the first use.");
        _serviceIds[name] = serviceId;
    }

    /// <summary>The leaderboard of that name: the same object on every call.</summary>
    public Leaderboard GetLeaderboard(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_leaderboards.TryGetValue(name, out var leaderboard)) return leaderboard;
        if (!_serviceIds.TryGetValue(name, out var serviceId))
        {
            serviceId = name;
            Engine.Log.Warning($"Leaderboard '{name}' has no service id set; keeping its scores under its name.", LogSource);
        }
        leaderboard = new Leaderboard(this, name, serviceId);
        _leaderboards[name] = leaderboard;
        return leaderboard;
    }

    internal LocalLeaderboardFile File =>
        _file ??= new LocalLeaderboardFile(LeaderboardFilePath, message => Engine.Log.Warning(message, LogSource), Clock);

    internal EngineLog Log => Engine.Log;

    internal void Post(string what, Action deliver) => _dispatcher.Post(what, deliver);

    protected internal override void OnAttached(Engine engine)
    {
        _dispatcher = new NextFrameDispatcher(message => engine.Log.Error(message, LogSource));
    }

    protected internal override void AfterInput() => _dispatcher.Dispatch(Engine.Time.FrameCount);
}

using Platform.UI;

namespace Platform.Ads;

/// <summary>
/// The advertisement network as the application sees it, one per engine (<c>engine.GetSystem&lt;AdNetwork&gt;()</c>):
/// initialise it with the application id, then load and show the shared <see cref="RewardedVideo"/> or
/// interstitials made with <see cref="CreateInterstitial"/>. On the desktop nothing goes over the wire: loads
/// take <see cref="LoadSeconds"/> of real time (or fail, with <see cref="LoadsFail"/>) and a shown advertisement
/// is the <see cref="SponsoredScreen"/>.
/// </summary>
/// <remarks>
/// Everything runs after the input poll of each frame: first the events posted in earlier frames are delivered
/// (so a handler always runs a frame after its event, on the main thread, before any component's frame
/// callback), then loads advance and the sponsored screen takes its input and its real time.
/// </remarks>
public sealed class AdNetwork : EngineSystem
{
    internal const string LogSource = "Ads";

    // Opaque: the advertisement hides the application, whose own widgets and world would show through the
    // host's translucent immediate-GUI boxes.
    private static readonly Color ScreenBackground = new(0.10f, 0.11f, 0.14f, 1f);

    private readonly List<InterstitialAd> _interstitials = [];
    private readonly List<InterstitialAd> _advancing = [];
    private RewardedVideo? _rewardedVideo;
    private SponsoredScreenPresenter? _presenter;
    private float _sponsoredScreenSeconds = 5f;
    private float _loadSeconds = 1f;

    /// <summary>The application id given to <see cref="Initialize"/>; null until then.</summary>
    public string? ApplicationId { get; private set; }

    public bool IsInitialized => ApplicationId != null;

    /// <summary>Real seconds a shown advertisement runs before it counts as watched (5 unless set).</summary>
    public float SponsoredScreenSeconds
    {
        get => _sponsoredScreenSeconds;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sponsored screen needs a positive number of seconds.");
            _sponsoredScreenSeconds = value;
        }
    }

    /// <summary>Real seconds a load takes; 0 makes it finish in the next frame.</summary>
    public float LoadSeconds
    {
        get => _loadSeconds;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A load takes zero or more seconds.");
            _loadSeconds = value;
        }
    }

    /// <summary>When set, every load ends in the failed-to-load event instead of an advertisement.</summary>
    public bool LoadsFail { get; set; }

    /// <summary>What a watched rewarded video grants; the rewarded event carries it.</summary>
    public Reward RewardForWatching { get; set; } = new("reward", 1);

    public SponsoredScreen Screen { get; } = new();

    /// <summary>What the sponsored screen shows; the application sets its own.</summary>
    public HouseAd HouseAd
    {
        get => Screen.HouseAd;
        set => Screen.HouseAd = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The application's one rewarded video: the same object on every call.</summary>
    public RewardedVideo RewardedVideo => _rewardedVideo ??= new RewardedVideo(this);

    /// <summary>Interstitials made and not yet destroyed.</summary>
    public int InterstitialCount => _interstitials.Count;

    /// <summary>Events posted and not yet delivered.</summary>
    public int PendingEventCount => Dispatcher.PendingCount;

    internal EngineLog Log => Engine.Log;

    internal NextFrameDispatcher Dispatcher { get; private set; } = null!;

    internal long CurrentFrame => Engine.Time.FrameCount;

    /// <summary>
    /// Must come before any load. Calling it again is harmless; a different id replaces the first, as the
    /// application's components may each initialise with their own.
    /// </summary>
    public void Initialize(string applicationId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        if (applicationId == ApplicationId) return;
        ApplicationId = applicationId;
        Log.Info($"Ad network initialised for application '{applicationId}'.", LogSource);
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(adUnitId);
        var interstitial = new InterstitialAd(this, adUnitId);
        _interstitials.Add(interstitial);
        return interstitial;
    }

    /// <summary>
    /// Keeps the screen's object in the active scene while it shows: its presenter draws it, and its full-window
    /// panel is the front-most widget, so presses never reach the controls underneath. It is made anew for each
    /// showing (a scene loaded meanwhile takes it along), which also keeps it in front of everything made before.
    /// </summary>
    internal void EnsurePresenter()
    {
        if (_presenter.IsSet()) return;
        var holder = Engine.ActiveScene.CreateObject("SponsoredScreen");
        holder.AddComponent<UiRect>().Stretch();
        holder.AddComponent<Panel>(panel => panel.Color = ScreenBackground);
        _presenter = holder.AddComponent<SponsoredScreenPresenter>();
    }

    private void RemovePresenter()
    {
        if (_presenter.IsSet()) _presenter.Owner.Destroy();
        _presenter = null;
    }

    internal void Forget(InterstitialAd interstitial)
    {
        _interstitials.Remove(interstitial);
        Screen.Dismiss(interstitial);
    }

    protected internal override void OnAttached(Engine engine)
    {
        Dispatcher = new NextFrameDispatcher(message => engine.Log.Error(message, LogSource));
    }

    protected internal override void AfterInput()
    {
        var time = Engine.Time;
        Dispatcher.Dispatch(time.FrameCount);

        var realSeconds = time.UnscaledDeltaTime;
        _rewardedVideo?.AdvanceLoad(realSeconds);
        // A handler may destroy an interstitial while the others advance.
        _advancing.Clear();
        _advancing.AddRange(_interstitials);
        foreach (var interstitial in _advancing) interstitial.AdvanceLoad(realSeconds);

        Screen.Advance(time.FrameCount, realSeconds, Engine.Input, Engine.Screen.Width, Engine.Screen.Height);
        if (Screen.IsShowing) EnsurePresenter();
        else RemovePresenter();
    }
}

namespace Platform;

/// <summary>Application-level services: quitting, the persistent data folder, opening web addresses.</summary>
public sealed class AppServices
{
    private readonly Engine _engine;
    private readonly string _applicationName;
    private readonly string? _dataDirectory;
    private string? _persistentDataPath;

    internal AppServices(Engine engine, EngineOptions options)
    {
        _engine = engine;
        _applicationName = options.ApplicationName;
        _dataDirectory = options.DataDirectory;
    }

    /// <summary>True once quitting was asked for; the host closes its window at the end of that frame.</summary>
    public bool IsQuitting { get; private set; }

    internal bool QuitRequested { get; private set; }

    public IUrlOpener UrlOpener { get; set; } = new SystemUrlOpener();

    private readonly Queue<string> _screenshots = new();

    /// <summary>
    /// Asks the host to save the next frame it draws as a PNG at <paramref name="path"/> (requests made in one frame
    /// are all saved from that frame). Without a window there is nothing to save: the host logs a Warning instead.
    /// </summary>
    public void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _screenshots.Enqueue(path);
    }

    /// <summary>The next screenshot asked for, taken off the list; for the host, once per drawn frame.</summary>
    public bool TryTakeScreenshotRequest([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? path) => _screenshots.TryDequeue(out path);

    public static string Platform =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : OperatingSystem.IsLinux() ? "Linux" : "Other";

    /// <summary>Asks the application to quit: OnApplicationQuit reaches every live component at the end of the frame.</summary>
    public void Quit()
    {
        QuitRequested = true;
        IsQuitting = true;
    }

    internal void MarkQuitting() => IsQuitting = true;

    /// <summary>
    /// The per-user folder for saved data (see <see cref="DataFolderLocation"/>), created on first use. The host
    /// checks it before anything runs; an engine given a blank folder option or variable throws here instead of
    /// falling back to the player's own folder.
    /// </summary>
    /// <exception cref="InvalidOperationException">The folder option or variable is blank or not a path.</exception>
    /// <exception cref="IOException">The folder could not be created.</exception>
    public string PersistentDataPath
    {
        get
        {
            if (_persistentDataPath is not null) return _persistentDataPath;
            string path = DataFolderLocation.Resolve(_applicationName, _dataDirectory, out string? problem)
                ?? throw new InvalidOperationException($"No data folder: {problem}.");
            Directory.CreateDirectory(path);
            _persistentDataPath = path;
            return path;
        }
    }

    public string DataDirectoryVariable => DataFolderLocation.EnvironmentVariable(_applicationName);

    /// <summary>
    /// Opens an http, https or mailto address; anything else is refused with a Warning. False when it was refused or
    /// the system had nothing to open it with (no browser), so the application can tell the player.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            _engine.Log.Warning($"OpenUrl refused '{LogText.Shorten(url)}': only http, https and mailto addresses are opened.", "Engine");
            return false;
        }
        try
        {
            UrlOpener.Open(uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Log.Warning($"OpenUrl could not open '{LogText.Shorten(url)}': {e.Message}", "Engine");
            return false;
        }
    }
}

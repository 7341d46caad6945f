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

    public string Platform =>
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

    /// <summary>Opens an http, https or mailto address; anything else is refused with a Warning.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            _engine.Log.Warning($"OpenUrl refused '{LogText.Shorten(url)}': only http, https and mailto addresses are opened.", "Engine");
            return;
        }
        try
        {
            UrlOpener.Open(uri.AbsoluteUri);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _engine.Log.Warning($"OpenUrl could not open '{LogText.Shorten(url)}': {e.Message}", "Engine");
        }
    }
}

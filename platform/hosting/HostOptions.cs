namespace Platform.Hosting;

/// <summary>How <see cref="HostRunner"/> sets up the engine, and the window where there is one.</summary>
public sealed class HostOptions
{
    public string Title { get; set; } = "App";
    /// <summary>Names the data folder (see <see cref="AppServices.PersistentDataPath"/>).</summary>
    public string ApplicationName { get; set; } = "App";
    /// <summary>The scene loaded at start unless --scene names another.</summary>
    public string DefaultScene { get; set; } = "";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool VSync { get; set; } = true;
    /// <summary>Upper bound on frames per second (0: none). Catches the case where vsync is asked for but not
    /// given (virtual screens, some drivers), which would otherwise spin a core at hundreds of frames.</summary>
    public int MaxFramesPerSecond { get; set; } = 240;
    /// <summary>4x multisampling. Off by default: software renderers pay dearly for it.</summary>
    public bool Multisample { get; set; }
    /// <summary>Extra lines for the F3 overlay, e.g. ("agents", engine => count); read a few times a second while it shows.</summary>
    public IList<(string Label, Func<Engine, int> Count)> DebugCounters { get; } = new List<(string, Func<Engine, int>)>();
    /// <summary>Runs once the engine exists, before the first scene loads (layers, services, systems).</summary>
    public Action<Engine>? ConfigureEngine { get; set; }
    /// <summary>The application's own flags; <c>--help</c> lists them after the host's.</summary>
    public IList<HostFlag> Flags { get; } = new List<HostFlag>();
    /// <summary>Where --help and command-line errors go; the console unless a test captures them.</summary>
    public TextWriter? Output { get; set; }
    public TextWriter? ErrorOutput { get; set; }
}

using System.Globalization;

namespace Platform.Hosting;

/// <summary>
/// The host's command line. <see cref="Parse"/> never throws for user input: a bad flag comes back as
/// <see cref="Error"/> with a message that says what to type instead.
/// </summary>
public sealed class HostCommandLine
{
    public bool Headless { get; private init; }
    public bool ShowHelp { get; private init; }
    /// <summary>
    /// Quit after this many seconds of unscaled time: frame time as it passed, neither slowed by the time scale nor
    /// stopped by a pause (each frame's share capped like every clock's). Headless, each frame counts 1/60 s.
    /// </summary>
    public float? QuitAfterSeconds { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public int? Seed { get; private init; }
    public string? DataDirectory { get; private init; }
    public string? SceneName { get; private init; }
    /// <summary>The lowest level the console shows; null keeps the engine's default (warnings and errors).</summary>
    public LogLevel? ConsoleLogLevel { get; private init; }
    /// <summary>The application's flags that were given, in order, with their values (null for a switch).</summary>
    public IReadOnlyList<(HostFlag Flag, string? Value)> ApplicationFlags { get; private init; } = [];
    /// <summary>Set when the arguments could not be used; the host prints it and exits non-zero.</summary>
    public string? Error { get; private init; }

    public bool IsValid => Error == null;

    /// <summary>The host's own flags as <c>--help</c> lists them: name, value placeholder, help line.</summary>
    private static readonly (string Name, string? Value, string Help)[] HostFlags =
    [
        ("--headless", null, "run without a window (no drawing, no window input)"),
        ("--seconds", "N", "quit after N seconds of unscaled time, which pauses and the time scale do not slow (N > 0); headless, a frame counts 1/60 s"),
        ("--screenshot", "FILE", "save the last frame as a PNG before quitting (needs a window)"),
        ("--seed", "N", "seed the random numbers (integer)"),
        ("--data-dir", "DIR", "keep saved data in DIR instead of the user's data folder"),
        ("--scene", "NAME", "start in the scene NAME instead of the default one"),
        ("--log", "LEVEL", "show log lines from LEVEL up on the console: debug, info, warning (default), error"),
    ];

    private const int HelpColumn = 22;

    /// <summary>
    /// The <c>--help</c> text: the host's flags, then the application's, then <paramref name="footer"/>. With
    /// <paramref name="sceneNames"/>, the <c>--scene</c> line names the scenes and the default one.
    /// </summary>
    public static string Usage(string programName, IEnumerable<HostFlag>? applicationFlags = null,
        IEnumerable<string>? sceneNames = null, string? defaultScene = null, string? footer = null)
    {
        var text = new System.Text.StringBuilder();
        text.Append("Usage: ").Append(programName).Append(" [options]\n\n");
        foreach (var (name, value, help) in HostFlags)
        {
            string line = help;
            if (name == "--scene" && sceneNames != null)
            {
                string names = string.Join(", ", sceneNames.Order(StringComparer.Ordinal));
                line = string.IsNullOrEmpty(defaultScene)
                    ? $"start in the scene NAME: {names}"
                    : $"start in the scene NAME instead of {defaultScene}: {names}";
            }
            AppendFlag(text, name, value, line);
        }
        foreach (var flag in applicationFlags ?? []) AppendFlag(text, flag.Name, flag.ValueName, flag.Help);
        AppendFlag(text, "--help", null, "show this text");
        if (footer != null) text.Append('\n').Append(footer).Append('\n');
        return text.ToString();
    }

    private static void AppendFlag(System.Text.StringBuilder text, string name, string? value, string help)
    {
        string typed = value == null ? name : $"{name} {value}";
        text.Append("  ").Append(typed.PadRight(HelpColumn - 2));
        if (typed.Length >= HelpColumn - 2) text.Append(' ');
        text.Append(help).Append('\n');
    }

    /// <summary>
    /// Reads the host's flags and <paramref name="applicationFlags"/>. Never throws for what the user typed; an
    /// application flag named like one of the host's, or twice, is a programming error and throws.
    /// </summary>
    public static HostCommandLine Parse(IReadOnlyList<string> args, IReadOnlyList<HostFlag>? applicationFlags = null)
    {
        var known = KnownApplicationFlags(applicationFlags);
        var given = new List<(HostFlag Flag, string? Value)>();
        bool headless = false, help = false;
        float? seconds = null;
        string? screenshot = null, dataDirectory = null, scene = null;
        int? seed = null;
        LogLevel? logLevel = null;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                flag = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            switch (flag)
            {
                case "--headless":
                case "--help":
                case "-h":
                    if (inlineValue != null) return Fail($"{flag} takes no value (got '{arg}')");
                    if (flag == "--headless") headless = true; else help = true;
                    break;
                case "--seconds":
                {
                    if (!TakeValue(args, ref i, inlineValue, out string? text))
                        return Fail("--seconds needs a number of seconds, for example --seconds 3");
                    if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)
                        || !float.IsFinite(value) || value <= 0)
                        return Fail($"--seconds needs a number of seconds above 0, for example --seconds 3 (got '{text}')");
                    seconds = value;
                    break;
                }
                case "--seed":
                {
                    if (!TakeValue(args, ref i, inlineValue, out string? text))
                        return Fail("--seed needs a whole number, for example --seed 42");
                    if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                        return Fail($"--seed needs a whole number, for example --seed 42 (got '{text}')");
                    seed = value;
                    break;
                }
                case "--screenshot":
                    if (!TakeValue(args, ref i, inlineValue, out screenshot))
                        return Fail("--screenshot needs a file name, for example --screenshot shot.png");
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, inlineValue, out dataDirectory))
                        return Fail("--data-dir needs a folder, for example --data-dir ./saves");
                    // A blank folder would otherwise mean the player's own data folder.
                    if (string.IsNullOrWhiteSpace(dataDirectory))
                        return Fail("--data-dir needs a folder, for example --data-dir ./saves (got a blank value)");
                    break;
                case "--scene":
                    if (!TakeValue(args, ref i, inlineValue, out scene))
                        return Fail("--scene needs a scene name, for example --scene Level01");
                    break;
                case "--log":
                {
                    if (!TakeValue(args, ref i, inlineValue, out string? text))
                        return Fail("--log needs a level, for example --log info");
                    logLevel = ParseLogLevel(text!);
                    if (logLevel == null) return Fail($"--log needs one of debug, info, warning, error (got '{text}')");
                    break;
                }
                default:
                    if (known.TryGetValue(flag, out var applicationFlag))
                    {
                        if (applicationFlag.ValueName == null)
                        {
                            if (inlineValue != null) return Fail($"{flag} takes no value (got '{arg}')");
                            given.Add((applicationFlag, null));
                            break;
                        }
                        if (!TakeValue(args, ref i, inlineValue, out string? value))
                            return Fail($"{flag} needs a value: {flag} {applicationFlag.ValueName}");
                        given.Add((applicationFlag, value));
                        break;
                    }
                    return Fail(arg.StartsWith('-')
                        ? $"unknown option '{arg}'; run with --help to see the options"
                        : $"unexpected argument '{arg}'; options start with --, run with --help to see them");
            }
        }

        if (headless && screenshot != null)
            return Fail("--screenshot needs a window and cannot be combined with --headless");

        return new HostCommandLine
        {
            Headless = headless, ShowHelp = help, QuitAfterSeconds = seconds, ScreenshotPath = screenshot,
            Seed = seed, DataDirectory = dataDirectory, SceneName = scene, ConsoleLogLevel = logLevel,
            ApplicationFlags = given,
        };
    }

    private static Dictionary<string, HostFlag> KnownApplicationFlags(IReadOnlyList<HostFlag>? flags)
    {
        var known = new Dictionary<string, HostFlag>(StringComparer.Ordinal);
        foreach (var flag in flags ?? [])
        {
            if (flag.Name is "--help" or "-h" || HostFlags.Any(f => f.Name == flag.Name) || !known.TryAdd(flag.Name, flag))
                throw new ArgumentException($"The flag {flag.Name} is the host's own or is added twice.", nameof(flags));
        }
        return known;
    }

    private static LogLevel? ParseLogLevel(string text) => text.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    private static bool TakeValue(IReadOnlyList<string> args, ref int index, string? inlineValue, out string? value)
    {
        if (inlineValue != null)
        {
            value = inlineValue;
            return inlineValue.Length > 0;
        }
        // A following "--flag" is the next option, not this one's value.
        if (index + 1 < args.Count && !args[index + 1].StartsWith("--", StringComparison.Ordinal) && args[index + 1].Length > 0)
        {
            value = args[++index];
            return true;
        }
        value = null;
        return false;
    }

    private static HostCommandLine Fail(string message) => new() { Error = message };
}

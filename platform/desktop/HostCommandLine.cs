/*
 * Turns command-line arguments into a read-only set of options in one left-to-right pass. Parse
 * splits each argument into a flag and an optional inline value, has TakeValue fetch values from
 * the same or the next argument, and gathers results in locals, so the options object is built
 * only after every check has passed. The first problem ends the pass through Fail, whose object
 * carries just the message, so callers need to check IsValid before trusting the options. Nothing
 * is printed or carried out here.
 */
using System.Globalization;

namespace Platform.Desktop;

/// <summary>
/// The host's command line. <see cref="Parse"/> never throws for user input: a bad flag comes back as
/// <see cref="Error"/> with a message that says what to type instead.
/// </summary>
public sealed class HostCommandLine
{
    public bool Headless { get; private init; }
    public bool ShowHelp { get; private init; }
    /// <summary>Quit after this many seconds of the game's clock (unscaled, so a paused game still ends).</summary>
    public float? QuitAfterSeconds { get; private init; }
    /// <summary>
    /// Null when not asked for; Parse refuses it together with Headless, so a path implies a
    /// windowed run.
    /// </summary>
    public string? ScreenshotPath { get; private init; }
    /// <summary>
    /// Null means no seed was given, which stays distinct from an explicit 0.
    /// </summary>
    public int? Seed { get; private init; }
    public string? DataDirectory { get; private init; }
    public string? SceneName { get; private init; }
    /// <summary>The lowest level the console shows; null keeps the engine's default (warnings and errors).</summary>
    public LogLevel? ConsoleLogLevel { get; private init; }
    /// <summary>Set when the arguments could not be used; the host prints it and exits non-zero.</summary>
    public string? Error { get; private init; }

    /// <summary>
    /// Also true when help was asked for, so ShowHelp needs its own check.
    /// </summary>
    public bool IsValid => Error == null;

    /// <summary>
    /// The list is written by hand: a flag added to the switch in Parse needs its line here too.
    /// </summary>
    public static string Usage(string programName) =>
        $"""
        Usage: {programName} [options]

          --headless          run without a window (no drawing, no window input)
          --seconds N         quit after N seconds of game time (N > 0)
          --screenshot FILE   save the last frame as a PNG before quitting (needs a window)
          --seed N            seed the random numbers (integer)
          --data-dir DIR      keep saved data in DIR instead of the user's data folder
          --scene NAME        start in the scene NAME instead of the default one
          --log LEVEL         show log lines from LEVEL up on the console: debug, info, warning (default), error
          --help              show this text

        Keys in the window: F11 fullscreen, F3 debug overlay (F4 there: which log lines it shows).
        """;

    public static HostCommandLine Parse(IReadOnlyList<string> args)
    {
        bool headless = false, help = false;
        float? seconds = null;
        string? screenshot = null, dataDirectory = null, scene = null;
        int? seed = null;
        LogLevel? logLevel = null;

        // TakeValue may advance i past a consumed value. A repeated flag overwrites the earlier
        // one, so the last wins.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string flag = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            // Requires a character between the dashes and the equals sign: "--seed=42" has it at
            // index 6 and splits into "--seed" and "42", while "--=x" stays whole and ends up as
            // an unknown option. Only the first sign splits, so "--screenshot=a=b.png" keeps
            // "a=b.png".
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
                    // Without this, "--headless=false" would switch headless on.
                    if (inlineValue != null) return Fail($"{flag} takes no value (got '{arg}')");
                    if (flag == "--headless") headless = true; else help = true;
                    break;
                case "--seconds":
                {
                    if (!TakeValue(args, ref i, inlineValue, out string? text))
                        return Fail("--seconds needs a number of seconds, for example --seconds 3");
                    // The invariant culture makes "1.5" read the same under any locale. The finite
                    // check is needed because NaN parses and is not caught by value <= 0.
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
                    // A sign is accepted; a number outside the int range, such as 3000000000,
                    // fails here instead of wrapping.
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
                    // The leading dash only picks the wording; both cases end the parse.
                    return Fail(arg.StartsWith('-')
                        ? $"unknown option '{arg}'; run with --help to see the options"
                        : $"unexpected argument '{arg}'; options start with --, run with --help to see them");
            }
        }

        // Checked after the loop so that the order of the two flags does not matter.
        if (headless && screenshot != null)
            return Fail("--screenshot needs a window and cannot be combined with --headless");

        return new HostCommandLine
        {
            Headless = headless, ShowHelp = help, QuitAfterSeconds = seconds, ScreenshotPath = screenshot,
            Seed = seed, DataDirectory = dataDirectory, SceneName = scene, ConsoleLogLevel = logLevel,
        };
    }

    /// <summary>
    /// Case is ignored, so "INFO" works; null tells Parse to report the unknown level.
    /// </summary>
    private static LogLevel? ParseLogLevel(string text) => text.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" => LogLevel.Info,
        "warning" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    /// <summary>
    /// Moves index only when the value comes from the next argument, so the caller's loop then
    /// skips it. For "--seed -5" at index 0 it returns "-5" and leaves index at 1, as a single dash
    /// does not mark an option here. A value that itself starts with two dashes has to be given
    /// inline.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int index, string? inlineValue, out string? value)
    {
        if (inlineValue != null)
        {
            value = inlineValue;
            // An empty inline value, as in "--seed=", fails without trying the next argument.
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

using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Sends real X input to a window. Input reaches the window in its next frame.</summary>
internal static class Xdotool
{
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "xdotool")));

    /// <summary>
    /// Clicks at a point of a window, in a way that survives a busy machine: the pointer moves first (its
    /// position is unknown until the first motion), and the button stays down long enough that the press
    /// and the release land in different frames even when a frame is slow (a press and a release inside one
    /// poll are lost). Give the window a moment after it appears: its first frames are the slowest.
    /// </summary>
    public static void Click(string window, int x, int y)
    {
        Run("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture),
            y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        Run("mousedown", "1");
        Thread.Sleep(400);
        Run("mouseup", "1");
    }

    /// <summary>
    /// Runs one xdotool command. An X server may refuse a connection made just after another closed, so a
    /// refused connection is tried again a few times.
    /// </summary>
    public static string Run(params string[] arguments)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return RunOnce(arguments);
            }
            catch (InvalidOperationException e) when (attempt < 5 && e.Message.Contains("Can't open display", StringComparison.Ordinal))
            {
                Thread.Sleep(30);
            }
        }
    }

    private static string RunOnce(string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        string output = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} hung");
        }
        if (process.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed: {errors}");
        return output.Trim();
    }
}

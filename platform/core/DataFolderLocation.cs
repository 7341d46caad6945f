namespace Platform;

/// <summary>
/// Where an application keeps its persistent data: the folder it is told to use, else the folder in the environment
/// variable &lt;APPNAME&gt;_DATA_DIR, else $XDG_DATA_HOME/&lt;app&gt; or ~/.local/share/&lt;app&gt; (the platform's
/// application-data folder on other systems).
/// </summary>
public static class DataFolderLocation
{
    /// <summary>The environment variable that names the data folder, e.g. HAWKRUN_DATA_DIR.</summary>
    public static string EnvironmentVariable(string applicationName) => FolderName(applicationName).ToUpperInvariant() + "_DATA_DIR";

    /// <summary>
    /// The data folder's full path, or null with <paramref name="problem"/> saying what to do. A folder option or
    /// variable that is given but blank is a mistake: falling back to the player's own folder would put test or
    /// scripted runs over their real saves.
    /// </summary>
    /// <param name="option">The folder asked for (a command-line option, say); null when none was.</param>
    public static string? Resolve(string applicationName, string? option, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(applicationName);
        problem = null;
        if (option != null)
        {
            if (string.IsNullOrWhiteSpace(option))
            {
                problem = "the data folder option is blank; give a folder, or leave the option out to use the usual data folder";
                return null;
            }
            return FullPath(option, "the data folder option", out problem);
        }
        string variable = EnvironmentVariable(applicationName);
        var fromEnvironment = Environment.GetEnvironmentVariable(variable);
        if (fromEnvironment != null)
        {
            if (string.IsNullOrWhiteSpace(fromEnvironment))
            {
                problem = $"{variable} is set but blank; set it to a folder, or unset it to use the usual data folder";
                return null;
            }
            return FullPath(fromEnvironment, variable, out problem);
        }
        return Path.Combine(UserDataRoot(), FolderName(applicationName));
    }

    /// <summary>The application's name as a folder name: letters and digits, anything else an underscore.</summary>
    public static string FolderName(string applicationName)
    {
        var chars = applicationName.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray();
        return chars.Length == 0 ? "App" : new string(chars);
    }

    private static string? FullPath(string folder, string what, out string? problem)
    {
        problem = null;
        try
        {
            return Path.GetFullPath(folder);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"{what} '{LogText.Shorten(folder)}' is not a usable path ({e.Message})";
            return null;
        }
    }

    private static string UserDataRoot()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            return !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
    }
}

namespace HawkRun.Tests.Save;

/// <summary>A test that watches the game's system calls with strace; skipped, with the reason, where there is none.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "system calls are only traced on Linux";
        else if (!IsInstalled) Skip = "strace is not installed; it is needed to see the folder flushed after a rename";
    }

    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Join(folder, "strace")));
}

namespace Platform.Hosting;

/// <summary>
/// A command-line flag that the application adds to the host's own: its name, its help line, and what it does to the
/// engine once the engine exists (before the first scene loads, after <see cref="HostOptions.ConfigureEngine"/>).
/// </summary>
public sealed class HostFlag
{
    private HostFlag(string name, string? valueName, string help, Action<Engine, string?> apply)
    {
        if (!name.StartsWith("--", StringComparison.Ordinal) || name.Length < 3 || name.Contains('='))
            throw new ArgumentException($"A flag is named like --name (got '{name}').", nameof(name));
        ArgumentException.ThrowIfNullOrWhiteSpace(help);
        Name = name;
        ValueName = valueName;
        Help = help;
        Apply = apply;
    }

    /// <summary>The flag as typed, e.g. "--autopilot".</summary>
    public string Name { get; }

    /// <summary>The placeholder of its value in the help text (e.g. "N"); null for a flag that takes none.</summary>
    public string? ValueName { get; }

    /// <summary>One line for <c>--help</c>: what the flag does.</summary>
    public string Help { get; }

    internal Action<Engine, string?> Apply { get; }

    /// <summary>A flag without a value; <paramref name="apply"/> runs when it was given.</summary>
    public static HostFlag Switch(string name, string help, Action<Engine> apply)
    {
        ArgumentNullException.ThrowIfNull(apply);
        return new HostFlag(name, null, help, (engine, _) => apply(engine));
    }

    /// <summary>
    /// A flag with a value (<c>--name VALUE</c> or <c>--name=VALUE</c>); <paramref name="apply"/> gets the value as
    /// typed and runs when the flag was given. A flag given without its value is a usage error.
    /// </summary>
    public static HostFlag WithValue(string name, string valueName, string help, Action<Engine, string> apply)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(valueName);
        ArgumentNullException.ThrowIfNull(apply);
        return new HostFlag(name, valueName, help, (engine, value) => apply(engine, value!));
    }
}

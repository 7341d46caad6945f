using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>A test that needs an X display; it is reported as skipped, with the reason, when there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        string? problem = DisplayProbe.FindProblem();
        if (problem != null) Skip = $"no display ({problem}); run the tests under xvfb-run to include the window tests";
    }
}

/// <summary>A window test that also drives the pointer with xdotool.</summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        string? problem = DisplayProbe.FindProblem();
        if (problem != null) Skip = $"no display ({problem}); run the tests under xvfb-run to include the window tests";
        else if (!Xdotool.IsInstalled) Skip = "xdotool is not installed; it is needed to send pointer input to the window";
    }
}

/// <summary>
/// Tests that open windows on the shared display run one at a time: a second window would take the
/// keyboard focus (and so pause the first, or swallow its keys).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Windows on the shared display";
}

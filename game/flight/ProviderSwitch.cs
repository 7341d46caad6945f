using Mindloom;
using Platform;
using Platform.UI;

namespace HawkRun.Flight;

/// <summary>
/// Switches every flyer of the scene between the straight-line provider and the searching one when
/// <see cref="toggleKey"/> is pressed, and says on screen which one flies them.
/// </summary>
public sealed class ProviderSwitch : Component
{
    public Key toggleKey = Key.P;
    public FlightNavigation? straight;
    public FlightNavigation? searching;
    public UiText? status;

    private readonly List<FlightNavigator> _flyers = new();

    /// <summary>Whether the searching provider flies the birds now.</summary>
    public bool IsSearching { get; private set; } = true;

    protected override void OnBeforeFirstFrame() => Apply();

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(toggleKey)) return;
        IsSearching = !IsSearching;
        Apply();
        Log.Info(IsSearching ? "Flyers now search for their paths" : "Flyers now fly straight lines", nameof(ProviderSwitch));
    }

    private void Apply()
    {
        var provider = IsSearching ? searching : straight;
        Scene.FindObjectsOfType(_flyers);
        foreach (var flyer in _flyers) flyer.navigation = provider;
        if (status.IsSet())
        {
            status.Text = IsSearching
                ? $"{toggleKey}: provider SEARCHING - the birds find the gap in the wall"
                : $"{toggleKey}: provider STRAIGHT LINE - the birds stall at the wall";
        }
    }
}

namespace Platform.Ads;

/// <summary>Where a full-screen advertisement is in its life: load, show, close, and load again.</summary>
public enum AdState
{
    NotLoaded,
    Loading,
    Loaded,
    Showing,
}

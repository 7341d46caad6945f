using System.Numerics;
using Platform;

namespace Mindloom;

/// <summary>
/// The scene's path provider for flyers (<see cref="FlightNavigator"/>). This one answers every request at once, inside
/// the call, with the straight segment from the start to the destination, and never reports a failure; subclasses
/// override <see cref="GetPath(Vector3, Vector3, GotPathDelegate?, GotPathFailedDelegate?)"/> to answer otherwise.
/// </summary>
/// <remarks>
/// A provider answers a request by calling one of the two callbacks once, at once or in a later frame; a request it
/// never answers changes nothing for the flyer. The flyer checks every answer itself before it flies it.
/// </remarks>
public class FlightNavigation : Component
{
    /// <summary>A path found: the start point first and the destination last.</summary>
    public delegate void GotPathDelegate(Vector3[] path);

    /// <summary>No path was found to <paramref name="attemptedDestination"/>.</summary>
    public delegate void GotPathFailedDelegate(Vector3 attemptedDestination);

    /// <summary>The colour of the path lines and markers that flyers draw for the debug overlay.</summary>
    public static readonly Color PathColor = new(1f, 0.9f, 0.2f);

    public FlightArea[] flightAreas = Array.Empty<FlightArea>();

    /// <summary>Answers with the straight segment (start, destination) at once; nothing when there is no one to tell.</summary>
    public virtual void GetPath(Vector3 startPoint, Vector3 destination, GotPathDelegate? onGotPath, GotPathFailedDelegate? onGotPathFailed)
    {
        if (onGotPath is null) return;
        onGotPath(new[] { startPoint, destination });
    }

    /// <summary>
    /// A request that also says what will fly the path, so that a provider can keep that body clear of obstacles.
    /// Flyers ask through this one; a provider that has no use for the body answers as the four-argument form.
    /// </summary>
    public virtual void GetPath(Vector3 startPoint, Vector3 destination, in FlightBody body, GotPathDelegate? onGotPath,
        GotPathFailedDelegate? onGotPathFailed) =>
        GetPath(startPoint, destination, onGotPath, onGotPathFailed);

    /// <summary>The boxes of all <see cref="flightAreas"/>; an area that is live draws its own.</summary>
    protected override void OnDebugDraw(DebugDraw draw)
    {
        foreach (var area in flightAreas)
            if (area.IsSet() && !area.IsActiveAndEnabled) area.DrawMarker(draw);
    }
}

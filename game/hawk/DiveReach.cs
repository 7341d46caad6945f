using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace HawkRun.Hawk;

/// <summary>
/// Shows the player, while a dive can be started, where it would come down and which prey it would reach: a ring
/// on the ground over the stretch the diving hawk sweeps low enough to catch, and a marker over each prey animal
/// that will be inside it. Both follow the flight as it is (its speed, the dive's direction, the flight box), so
/// they stay true as the speed steps up. A moving animal is judged where it will be, from how it has been seen to
/// move: what its legs ask for may not be what it does (standing at a patrol point, turning).
/// </summary>
public sealed class DiveReach : Component
{
    /// <summary>Prey markers in the pool: more prey than this in reach at once is never needed to see a dive is worth it.</summary>
    public const int MarkerCount = 4;

    /// <summary>The ring reaches this far beyond the hawk's body to each side.</summary>
    public const float ReticleRim = 0.5f;

    /// <summary>The ring floats this far over the grass, so the two never fight over depth.</summary>
    public const float GroundLift = 0.05f;

    private static readonly string[] CatchableTags = [GameTags.Prey, GameTags.HideablePrey, GameTags.SpecialPrey];

    public PlayerMovementTest flight = null!;

    /// <summary>Height of the hawk's centre when it touches the dive-end trigger.</summary>
    public float diveEndHeight;

    /// <summary>Half the size of the hawk's collider, whose contact makes the catch.</summary>
    public Vector3 hawkHalfSize;

    /// <summary>Height of a prey animal the ring is drawn for (the highlight works out each animal's own).</summary>
    public float typicalPreyHeight;

    /// <summary>The ring on the ground, a flat circle of radius 1 that is stretched over the reach.</summary>
    public SceneObject reticle = null!;
    public MeshRenderer reticleRenderer = null!;
    public Color reticleColour;
    public Color reticleInReachColour;

    /// <summary>Markers shown over the prey in reach, one each, the rest hidden.</summary>
    public List<SceneObject> markers = new();

    /// <summary>Prey farther ahead than this (in units) is beyond any dive's reach and is not watched.</summary>
    public const float WatchedAhead = 40;

    /// <summary>Seconds over which an animal's seen velocity is smoothed: long enough to ride over a frame's jitter.</summary>
    public const float VelocitySmoothing = 0.15f;

    private readonly List<SceneObject> _found = new();
    private readonly List<SceneObject> _inReach = new();
    private readonly Dictionary<SceneObject, Seen> _seen = new();
    private readonly List<SceneObject> _gone = new();
    private int _frame;

    /// <summary>The prey a dive started now would reach, as the markers show them.</summary>
    public IReadOnlyList<SceneObject> PreyInReach => _inReach;

    /// <summary>Whether the ring and markers are up: a run is played and the hawk can dive.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>
    /// Whether a dive started now would reach <paramref name="prey"/>, given its collider and its velocity. It errs on
    /// the safe side: an animal's box is smaller than the box round it when it stands turned, and a moving one may turn
    /// before the hawk is down, so the farther it can get, the deeper inside the reach it must be. A marked animal
    /// should be a caught one.
    /// </summary>
    public bool Reaches(in DivePath path, Bounds prey, Vector3 velocity)
    {
        float contactHeight = prey.Max.Y + hawkHalfSize.Y;
        if (contactHeight <= diveEndHeight) return false;
        float from = path.TimeDownTo(contactHeight), to = path.TimeUpTo(contactHeight);
        float meanTime = (from + to) / 2;
        float wander = velocity.Length() * meanTime * UncertainShare;
        float alongZ = hawkHalfSize.Z + prey.Extents.Z - SureMargin - wander;
        float acrossX = hawkHalfSize.X + prey.Extents.X - SureMargin / 2 - wander;
        if (alongZ <= 0 || acrossX <= 0) return false;
        if (MathF.Abs(prey.Center.X + velocity.X * meanTime - path.At(meanTime).X) >= acrossX) return false;
        // How far the animal is ahead of the hawk changes piecewise linearly over the time the hawk is low enough (down,
        // then up again), so its values at the ends and at the turn cover every value in between.
        float turn = Math.Clamp(path.EndTime, from, to);
        float a = AheadOfHawk(path, prey.Center, velocity, from), b = AheadOfHawk(path, prey.Center, velocity, turn),
            c = AheadOfHawk(path, prey.Center, velocity, to);
        return MathF.Max(a, MathF.Max(b, c)) > -alongZ && MathF.Min(a, MathF.Min(b, c)) < alongZ;
    }

    private static float AheadOfHawk(in DivePath path, Vector3 prey, Vector3 velocity, float time) =>
        prey.Z + velocity.Z * time - path.At(time).Z;

    /// <summary>Units kept inside the reach's edges for any animal, standing or not.</summary>
    public const float SureMargin = 0.45f;

    /// <summary>Share of the way a moving animal covers before the hawk is down that it may end up elsewhere.</summary>
    public const float UncertainShare = 0.3f;

    // Late: after the flight and the rig have moved the hawk, so the ring never trails it.
    protected override void OnLateFrame()
    {
        IsShowing = flight.GameStart && !flight.eagleActionAttack && flight.attackButton.ActiveInHierarchy;
        WatchPrey();
        _inReach.Clear();
        if (IsShowing)
        {
            DivePath path = DivePath.Of(flight, diveEndHeight);
            FindPreyInReach(path);
            PlaceReticle(path);
        }
        reticle.SetActive(IsShowing);
        PlaceMarkers();
    }

    private void FindPreyInReach(in DivePath path)
    {
        foreach (string tag in CatchableTags)
        {
            Scene.FindAllWithTag(tag, _found);
            foreach (SceneObject prey in _found)
            {
                Collider? body = prey.GetComponent<Collider>();
                if (!body.IsSet() || !body.Enabled) continue;
                if (Reaches(path, body.Bounds, SeenVelocity(prey))) _inReach.Add(prey);
            }
        }
    }

    // Watches every catchable animal near enough ahead, once a frame, whether a dive is possible or not: the first
    // frame a dive can start already knows how each one moves.
    private void WatchPrey()
    {
        _frame++;
        float dt = Time.DeltaTime;
        float hawkZ = flight.player.Transform.Position.Z;
        foreach (string tag in CatchableTags)
        {
            Scene.FindAllWithTag(tag, _found);
            foreach (SceneObject prey in _found)
            {
                Vector3 at = prey.Transform.Position;
                if (at.Z < hawkZ - 5 || at.Z > hawkZ + WatchedAhead) continue;
                if (_seen.TryGetValue(prey, out Seen seen) && seen.Frame == _frame - 1 && dt > 0)
                {
                    Vector3 moved = (at - seen.At) / dt;
                    float blend = MathF.Min(1f, dt / VelocitySmoothing);
                    _seen[prey] = new Seen(at, Vector3.Lerp(seen.Velocity, moved, blend), _frame);
                }
                else
                {
                    _seen[prey] = new Seen(at, Vector3.Zero, _frame);
                }
            }
        }
        if (_frame % 60 != 0) return;
        // Now and then, forget what has been left behind, caught or hidden.
        _gone.Clear();
        foreach (var (prey, seen) in _seen) if (seen.Frame != _frame) _gone.Add(prey);
        foreach (SceneObject prey in _gone) _seen.Remove(prey);
    }

    private Vector3 SeenVelocity(SceneObject prey) => _seen.TryGetValue(prey, out Seen seen) ? seen.Velocity : Vector3.Zero;

    private readonly record struct Seen(Vector3 At, Vector3 Velocity, int Frame);

    // In the middle of the stretch that a prey of the typical height must be in, as wide as the hawk's reach to the
    // sides: a ring round where the dive comes down, clear of the hawk on screen.
    private void PlaceReticle(in DivePath path)
    {
        float contactHeight = typicalPreyHeight + hawkHalfSize.Y;
        Vector3 middle = (path.At(path.TimeDownTo(contactHeight)) + path.At(path.TimeUpTo(contactHeight))) / 2;
        // The fields lie at height 0, and the prey walks on them.
        reticle.Transform.Position = new Vector3(middle.X, GroundLift, middle.Z);
        reticle.Transform.Rotation = Quaternion.Identity;
        float radius = hawkHalfSize.X + ReticleRim;
        reticle.Transform.LocalScale = new Vector3(radius, 1, radius);
        reticleRenderer.Color = _inReach.Count > 0 ? reticleInReachColour : reticleColour;
    }

    private void PlaceMarkers()
    {
        for (int i = 0; i < markers.Count; i++)
        {
            SceneObject marker = markers[i];
            bool used = i < _inReach.Count;
            if (marker.ActiveSelf != used) marker.SetActive(used);
            if (used) marker.Transform.Position = _inReach[i].Transform.Position;
        }
    }
}

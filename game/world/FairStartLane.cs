using HawkRun.Hawk;
using Platform;
using Platform.Physics;

namespace HawkRun.World;

/// <summary>
/// Gives every run a fair start: until the run starts, and in the frame it does, the obstacles in the hawk's lane
/// that it would reach within <see cref="fairSeconds"/> of flight are taken away, so a newcomer who does nothing yet
/// has that long to read the hints and learn to steer. The lane is cleared far ahead while the menu shows, where a
/// vanishing tree is too small to notice; once the run is under way it is left as it is.
/// </summary>
public sealed class FairStartLane : Component
{
    public PlayerMovementTest playerMovement = null!;

    /// <summary>Seconds of flight from the start of a run with nothing in the hawk's way.</summary>
    public float fairSeconds = 10;

    /// <summary>How far either side of its line the hawk's body reaches, with a little to spare.</summary>
    public float laneHalfWidth = 1;

    /// <summary>The lane starts this far behind the hawk, for what its body overlaps already.</summary>
    public float behind = 2;

    private readonly List<SceneObject> _obstacles = new();
    private double _startedAt;
    private bool _runStarted;

    protected override void OnBeforeFirstFrame() => _startedAt = Time.TimeAsDouble;

    // Late: the run may have started in this frame, and the trees then wake in the next one.
    protected override void OnLateFrame()
    {
        if (_runStarted) return;
        _runStarted = playerMovement.GameStart;
        ClearLane();
    }

    /// <summary>
    /// How far the hawk flies in the next <paramref name="seconds"/> of game time, the speed steps that fall within
    /// them included.
    /// </summary>
    public float DistanceAhead(float seconds)
    {
        float now = (float)(Time.TimeAsDouble - _startedAt), end = now + seconds;
        float speed = playerMovement.speed, distance = 0, from = now;
        foreach (var (after, stepSpeed) in PlayerMovementTest.SpeedSteps)
        {
            if (after <= now) continue;
            if (after >= end) break;
            distance += speed * (after - from);
            from = after;
            speed = MathF.Max(speed, stepSpeed);
        }
        return distance + speed * (end - from);
    }

    private void ClearLane()
    {
        var hawk = playerMovement.player.Transform.Position;
        float nearZ = hawk.Z - behind, farZ = hawk.Z + DistanceAhead(fairSeconds);
        Scene.FindAllWithTag(GameTags.Obstacle, _obstacles);
        foreach (SceneObject obstacle in _obstacles)
        {
            Collider? body = obstacle.GetComponent<Collider>();
            if (!body.IsSet()) continue;
            var bounds = body.Bounds;
            bool inLane = bounds.Max.Z > nearZ && bounds.Min.Z < farZ
                && bounds.Max.X > hawk.X - laneHalfWidth && bounds.Min.X < hawk.X + laneHalfWidth;
            if (inLane) obstacle.SetActive(false);
        }
    }
}

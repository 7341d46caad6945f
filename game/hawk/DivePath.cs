using System.Numerics;

namespace HawkRun.Hawk;

/// <summary>
/// Where a dive started now takes the hawk, from the flight as it is: down and ahead toward the dive target at the
/// dive speed while the forward flight carries it on, its lead over the rig held at the flight box's front, until it
/// touches the dive-end trigger just above the ground; then straight up again at the climb speed. Times are seconds
/// of game time from the start of the dive.
/// </summary>
public readonly record struct DivePath(
    Vector3 Start, float DownSpeed, float SideSpeed, float AheadSpeed, float CarrySpeed, float RoomAhead, float EndHeight, float ClimbSpeed)
{
    /// <summary>The path of a dive the hawk of <paramref name="flight"/> would start now.</summary>
    /// <param name="endHeight">Height of the hawk's centre when it touches the dive-end trigger.</param>
    public static DivePath Of(PlayerMovementTest flight, float endHeight)
    {
        Vector3 start = flight.player.Transform.Position;
        Vector3 toTarget = flight.targetAttack.Transform.Position - start;
        Vector3 direction = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) : -Vector3.UnitY;
        Vector3 dive = direction * flight.attackSpeed;
        ForceMove box = flight.cameraMovement;
        float roomAhead = box.Transform.Position.Z + box.maximumZposBoundary - start.Z;
        return new DivePath(start, MathF.Max(1e-3f, -dive.Y), dive.X, dive.Z, flight.speed, MathF.Max(0f, roomAhead), endHeight, flight.speed);
    }

    /// <summary>When the dive touches the dive-end trigger.</summary>
    public float EndTime => MathF.Max(0f, (Start.Y - EndHeight) / DownSpeed);

    /// <summary>When the diving hawk's centre comes down to <paramref name="height"/>.</summary>
    public float TimeDownTo(float height) => Math.Clamp((Start.Y - height) / DownSpeed, 0f, EndTime);

    /// <summary>When the climbing hawk's centre is back up at <paramref name="height"/>.</summary>
    public float TimeUpTo(float height) => EndTime + MathF.Max(0f, height - EndHeight) / MathF.Max(1e-3f, ClimbSpeed);

    public Vector3 At(float time)
    {
        float diving = MathF.Min(time, EndTime);
        float y = time <= EndTime ? Start.Y - DownSpeed * time : EndHeight + ClimbSpeed * (time - EndTime);
        float ahead = AheadSpeed > 0 ? MathF.Min(RoomAhead, AheadSpeed * diving) : AheadSpeed * diving;
        return new Vector3(Start.X + SideSpeed * diving, MathF.Min(y, Start.Y), Start.Z + CarrySpeed * time + ahead);
    }

    /// <summary>Where the dive comes down.</summary>
    public Vector3 Landing => At(EndTime);
}

using System.Numerics;

namespace Platform.Navigation;

/// <summary>A half-plane of allowed velocities: those on the left of <see cref="Direction"/> through <see cref="Point"/>.</summary>
internal struct OrcaLine
{
    public Vector2 Point;
    public Vector2 Direction;
}

/// <summary>
/// Optimal reciprocal collision avoidance on the ground plane (x, z as a 2D x, y). Each neighbour adds one half-plane of
/// velocities that keep the two discs apart for the time horizon, the agent taking its share of the change; the
/// velocity chosen is the one nearest the preferred velocity within every half-plane and the speed limit. When the
/// half-planes leave no room (a crowd pressing in), the velocity that breaks them least is taken instead.
/// </summary>
internal static class OrcaSolver
{
    private const float Epsilon = 1e-5f;

    /// <summary>The half-plane that keeps agent A clear of B: <paramref name="relativePosition"/> is B − A and
    /// <paramref name="relativeVelocity"/> A's velocity less B's; A makes <paramref name="share"/> of the change.</summary>
    public static OrcaLine LineFor(Vector2 velocity, Vector2 relativePosition, Vector2 relativeVelocity, float combinedRadius,
        float timeHorizon, float deltaTime, float share, float tieSide)
    {
        float distanceSquared = relativePosition.LengthSquared();
        float combinedRadiusSquared = combinedRadius * combinedRadius;
        Vector2 direction, u;
        if (distanceSquared > combinedRadiusSquared)
        {
            float inverseHorizon = 1f / timeHorizon;
            // From the cut-off circle's centre to the relative velocity.
            var w = relativeVelocity - inverseHorizon * relativePosition;
            float wLengthSquared = w.LengthSquared();
            float dot = Vector2.Dot(w, relativePosition);
            if (dot < 0 && dot * dot > combinedRadiusSquared * wLengthSquared)
            {
                // Nearest the cut-off circle.
                float wLength = MathF.Sqrt(wLengthSquared);
                var unitW = w / wLength;
                direction = new Vector2(unitW.Y, -unitW.X);
                u = (combinedRadius * inverseHorizon - wLength) * unitW;
            }
            else
            {
                // Nearest one of the cone's legs.
                float leg = MathF.Sqrt(distanceSquared - combinedRadiusSquared);
                if (Det(relativePosition, w) > 0)
                    direction = new Vector2(relativePosition.X * leg - relativePosition.Y * combinedRadius,
                        relativePosition.X * combinedRadius + relativePosition.Y * leg) / distanceSquared;
                else
                    direction = -new Vector2(relativePosition.X * leg + relativePosition.Y * combinedRadius,
                        -relativePosition.X * combinedRadius + relativePosition.Y * leg) / distanceSquared;
                u = Vector2.Dot(relativeVelocity, direction) * direction - relativeVelocity;
            }
        }
        else
        {
            // Already overlapping: part within this frame.
            float inverseStep = 1f / deltaTime;
            var w = relativeVelocity - inverseStep * relativePosition;
            float wLength = w.Length();
            var unitW = wLength > Epsilon ? w / wLength : AwayFrom(relativePosition, tieSide);
            direction = new Vector2(unitW.Y, -unitW.X);
            u = (combinedRadius * inverseStep - wLength) * unitW;
        }
        return new OrcaLine { Point = velocity + share * u, Direction = direction };
    }

    /// <summary>The velocity nearest <paramref name="preferred"/> that every line allows, at most <paramref name="maxSpeed"/>.</summary>
    public static Vector2 Solve(ReadOnlySpan<OrcaLine> lines, Span<OrcaLine> scratch, float maxSpeed, Vector2 preferred)
    {
        var result = Vector2.Zero;
        int failed = LinearProgram2(lines, maxSpeed, preferred, false, ref result);
        if (failed < lines.Length) LinearProgram3(lines, scratch, failed, maxSpeed, ref result);
        return result;
    }

    private static bool LinearProgram1(ReadOnlySpan<OrcaLine> lines, int lineNo, float radius, Vector2 optimum, bool directionOptimum, ref Vector2 result)
    {
        var line = lines[lineNo];
        float dot = Vector2.Dot(line.Point, line.Direction);
        float discriminant = dot * dot + radius * radius - line.Point.LengthSquared();
        // The line misses the speed circle altogether.
        if (discriminant < 0) return false;
        float root = MathF.Sqrt(discriminant);
        float tLeft = -dot - root, tRight = -dot + root;
        for (int i = 0; i < lineNo; i++)
        {
            float denominator = Det(line.Direction, lines[i].Direction);
            float numerator = Det(lines[i].Direction, line.Point - lines[i].Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                // Parallel: either this line lies wholly outside the earlier one, or the earlier one adds nothing.
                if (numerator < 0) return false;
                continue;
            }
            float t = numerator / denominator;
            if (denominator >= 0) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }
        if (directionOptimum)
        {
            result = Vector2.Dot(optimum, line.Direction) > 0 ? line.Point + tRight * line.Direction : line.Point + tLeft * line.Direction;
        }
        else
        {
            float t = Vector2.Dot(line.Direction, optimum - line.Point);
            result = line.Point + Math.Clamp(t, tLeft, tRight) * line.Direction;
        }
        return true;
    }

    /// <summary>Returns the number of lines met, all of them when the program is feasible.</summary>
    private static int LinearProgram2(ReadOnlySpan<OrcaLine> lines, float radius, Vector2 optimum, bool directionOptimum, ref Vector2 result)
    {
        if (directionOptimum) result = optimum * radius;
        else if (optimum.LengthSquared() > radius * radius) result = Vector2.Normalize(optimum) * radius;
        else result = optimum;
        for (int i = 0; i < lines.Length; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= 0) continue;
            var kept = result;
            if (!LinearProgram1(lines, i, radius, optimum, directionOptimum, ref result))
            {
                result = kept;
                return i;
            }
        }
        return lines.Length;
    }

    /// <summary>No velocity meets every line: take the one whose worst breach of any line is least.</summary>
    private static void LinearProgram3(ReadOnlySpan<OrcaLine> lines, Span<OrcaLine> scratch, int beginLine, float radius, ref Vector2 result)
    {
        float distance = 0;
        for (int i = beginLine; i < lines.Length; i++)
        {
            if (Det(lines[i].Direction, lines[i].Point - result) <= distance) continue;
            int projected = 0;
            for (int j = 0; j < i; j++)
            {
                OrcaLine line;
                float determinant = Det(lines[i].Direction, lines[j].Direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    if (Vector2.Dot(lines[i].Direction, lines[j].Direction) > 0) continue;
                    line.Point = 0.5f * (lines[i].Point + lines[j].Point);
                }
                else
                {
                    line.Point = lines[i].Point + Det(lines[j].Direction, lines[i].Point - lines[j].Point) / determinant * lines[i].Direction;
                }
                var between = lines[j].Direction - lines[i].Direction;
                float length = between.Length();
                if (length <= Epsilon) continue;
                line.Direction = between / length;
                scratch[projected++] = line;
            }
            var kept = result;
            var outward = new Vector2(-lines[i].Direction.Y, lines[i].Direction.X);
            if (LinearProgram2(scratch[..projected], radius, outward, true, ref result) < projected) result = kept;
            distance = Det(lines[i].Direction, lines[i].Point - result);
        }
    }

    private static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Overlapping agents whose relative motion gives no way to part: away from the other one, and for two on one
    // spot, along x, each to the side its tie-break names (+1 for one of the pair, -1 for the other).
    private static Vector2 AwayFrom(Vector2 relativePosition, float tieSide) =>
        relativePosition.LengthSquared() > Epsilon * Epsilon ? -Vector2.Normalize(relativePosition) : new Vector2(tieSide, 0);
}

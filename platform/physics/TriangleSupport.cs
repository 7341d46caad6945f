/*
 * Answers support queries by comparing three fixed corners, with no iteration or allocation.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>One world-space triangle as a support shape, for Jitter's narrow phase against mesh colliders.</summary>
internal readonly struct TriangleSupport : ISupportMappable
{
    private readonly JVector _a, _b, _c;

    public TriangleSupport(JVector a, JVector b, JVector c)
    {
        _a = a;
        _b = b;
        _c = c;
    }

    public void SupportMap(in JVector direction, out JVector result)
    {
        float da = JVector.Dot(_a, direction), db = JVector.Dot(_b, direction), dc = JVector.Dot(_c, direction);
        // Only the order of the dot products counts, so direction may have any non-zero length;
        // ties go to the earlier corner: 2, 2, 1 gives _a.
        result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
    }

    /// <summary>
    /// The corners' mean lies within the triangle.
    /// </summary>
    public void GetCenter(out JVector point) => point = (_a + _b + _c) * (1f / 3f);
}

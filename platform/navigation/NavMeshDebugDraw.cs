/*
 * Draws navigation rectangles and agent paths as coloured lines through DebugDraw, keeping no
 * state between calls. NavMeshSurface and NavigationWorld pass in the data to outline, and
 * NavigationWorld also passes each agent's path with its steering target. Both entry points return
 * at once while drawing is disabled.
 */
using System.Numerics;

namespace Platform.Navigation;

/// <summary>Outlines of navigation data and paths for the debug overlay.</summary>
public static class NavMeshDebugDraw
{
    private static readonly Color[] AreaColors =
    {
        new(0.1f, 0.6f, 0.9f), new(0.6f, 0.6f, 0.6f), new(0.9f, 0.5f, 0.1f), new(0.5f, 0.9f, 0.2f),
        new(0.8f, 0.2f, 0.8f), new(0.9f, 0.9f, 0.2f), new(0.2f, 0.9f, 0.8f), new(0.9f, 0.3f, 0.3f),
    };

    /// <summary>Lifted a little above the floor so the lines are not hidden in the ground.</summary>
    private const float Lift = 0.05f;

    public static void DrawSurface(DebugDraw draw, NavMeshData data)
    {
        if (!draw.Enabled) return;
        var rects = data.Rects;
        for (int i = 0; i < rects.Length; i++)
        {
            ref readonly var r = ref rects[i];
            // The remainder keeps any non-negative area inside the eight colours, so area 9 shares
            // the colour of area 1.
            var color = AreaColors[r.Area % AreaColors.Length];
            float x0 = data.RectMinX(r), x1 = data.RectMaxX(r), z0 = data.RectMinZ(r), z1 = data.RectMaxZ(r);
            // Corners run round the rectangle, each with its own height, so the outline can tilt
            // with the ground.
            var a = Corner(data, i, x0, z0);
            var b = Corner(data, i, x1, z0);
            var c = Corner(data, i, x1, z1);
            var d = Corner(data, i, x0, z1);
            draw.Line(a, b, color);
            draw.Line(b, c, color);
            draw.Line(c, d, color);
            draw.Line(d, a, color);
        }
    }

    private static Vector3 Corner(NavMeshData data, int rect, float x, float z) => new(x, data.HeightAt(rect, x, z) + Lift, z);

    public static void DrawPath(DebugDraw draw, NavMeshPath path, Vector3 steeringTarget)
    {
        if (!draw.Enabled || path.CornerCount == 0) return;
        var corners = path.Corners;
        // Twice the surface lift (0.1 against 0.05) keeps paths visible above the rectangle
        // outlines.
        var lift = new Vector3(0, Lift * 2, 0);
        var color = path.Status == NavMeshPathStatus.Complete ? Color.Yellow : Color.Red;
        // A path of one corner draws no line, only the sphere.
        for (int i = 1; i < corners.Length; i++) draw.Line(corners[i - 1] + lift, corners[i] + lift, color);
        draw.Sphere(steeringTarget + lift, 0.15f, color);
    }
}

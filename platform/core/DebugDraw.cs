using System.Numerics;

namespace Platform;

public enum DebugShapeKind
{
    Line,
    Sphere,
    Box,
    Text,
}

public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, Color Color, string? Text = null);

/// <summary>
/// Development drawing (lines, spheres, boxes, text in the world). Calls are recorded only while
/// <see cref="Enabled"/>, so shipping builds pay for nothing but the check.
/// </summary>
public sealed class DebugDraw
{
    private readonly List<DebugShape> _shapes = new();

    public bool Enabled { get; set; }

    public IReadOnlyList<DebugShape> Shapes => _shapes;

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (Enabled) _shapes.Add(new DebugShape(DebugShapeKind.Line, from, to, color));
    }

    /// <summary>B.X holds the radius.</summary>
    public void Sphere(Vector3 center, float radius, Color color)
    {
        if (Enabled) _shapes.Add(new DebugShape(DebugShapeKind.Sphere, center, new Vector3(radius, 0f, 0f), color));
    }

    /// <summary>B holds the full size.</summary>
    public void Box(Vector3 center, Vector3 size, Color color)
    {
        if (Enabled) _shapes.Add(new DebugShape(DebugShapeKind.Box, center, size, color));
    }

    public void Text(Vector3 position, string text, Color color)
    {
        if (Enabled) _shapes.Add(new DebugShape(DebugShapeKind.Text, position, Vector3.Zero, color, text));
    }

    public void Clear() => _shapes.Clear();
}

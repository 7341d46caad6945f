using System.Numerics;
using Platform;

namespace Mindloom;

/// <summary>
/// Places an <see cref="AgentGraph"/> in a screen rectangle (top-left origin, pixels) for drawing: the states on a
/// ring, the "any state" marker in its middle, the start marker beside the initial state; and each arrow from the
/// edge of one box to the edge of the other, its label a third of the way along so that arrows both ways between two
/// states keep their labels apart.
/// </summary>
public sealed class AgentGraphLayout
{
    public readonly record struct Arrow(Vector2 From, Vector2 To, Vector2 LabelAt, bool IsLoop);

    private const float SideOffset = 5f;

    private readonly Rect[] _boxes;
    private readonly Arrow[] _arrows;

    public AgentGraphLayout(AgentGraph graph, Rect area, Vector2 boxSize)
    {
        ArgumentNullException.ThrowIfNull(graph);
        Graph = graph;
        _boxes = new Rect[graph.Nodes.Count];
        var states = new List<int>();
        for (int i = 0; i < graph.Nodes.Count; i++)
            if (graph.Nodes[i].State is not null) states.Add(i);

        var center = area.Center;
        var reach = new Vector2(MathF.Max(0f, area.Width * 0.5f - boxSize.X * 0.5f), MathF.Max(0f, area.Height * 0.5f - boxSize.Y * 0.5f));
        for (int k = 0; k < states.Count; k++)
        {
            // From the top, clockwise; a single state sits in the middle.
            float angle = -MathF.PI / 2f + MathF.Tau * k / states.Count;
            var at = states.Count == 1 ? center : center + new Vector2(MathF.Cos(angle) * reach.X, MathF.Sin(angle) * reach.Y);
            _boxes[states[k]] = BoxAt(at, boxSize);
        }
        for (int i = 0; i < graph.Nodes.Count; i++)
        {
            var node = graph.Nodes[i];
            if (node.State is not null) continue;
            var small = new Vector2(boxSize.X * 0.7f, boxSize.Y * 0.8f);
            _boxes[i] = node.Id == AgentGraph.AnyStateNodeId ? BoxAt(center, small) : BoxAt(StartPoint(graph, i, area, boxSize), new Vector2(12f, 12f));
        }

        _arrows = new Arrow[graph.Edges.Count];
        for (int e = 0; e < graph.Edges.Count; e++)
        {
            var edge = graph.Edges[e];
            var from = _boxes[edge.From];
            var to = _boxes[edge.To];
            if (edge.From == edge.To)
            {
                var top = new Vector2(from.Center.X, from.Y);
                _arrows[e] = new Arrow(top, top, top + new Vector2(0f, -10f), true);
                continue;
            }
            // Each arrow runs a little to its right, so that arrows both ways between two states lie side by side.
            var along = to.Center - from.Center;
            var right = along == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(new Vector2(-along.Y, along.X)) * SideOffset;
            var start = EdgePoint(from, to.Center) + right;
            var end = EdgePoint(to, from.Center) + right;
            _arrows[e] = new Arrow(start, end, Vector2.Lerp(start, end, 0.33f) + right, false);
        }
    }

    public AgentGraph Graph { get; }

    public Rect BoxOf(int node) => _boxes[node];

    public Arrow ArrowOf(int edge) => _arrows[edge];

    /// <summary>Where a line from the box's centre toward <paramref name="toward"/> leaves the box.</summary>
    public static Vector2 EdgePoint(Rect box, Vector2 toward)
    {
        var center = box.Center;
        var d = toward - center;
        if (d == Vector2.Zero) return center;
        float sx = d.X == 0f ? float.PositiveInfinity : box.Width * 0.5f / MathF.Abs(d.X);
        float sy = d.Y == 0f ? float.PositiveInfinity : box.Height * 0.5f / MathF.Abs(d.Y);
        return center + d * MathF.Min(1f, MathF.Min(sx, sy));
    }

    private static Rect BoxAt(Vector2 center, Vector2 size) => new(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>The start marker sits outside the initial state's box, on the side away from the middle.</summary>
    private Vector2 StartPoint(AgentGraph graph, int marker, Rect area, Vector2 boxSize)
    {
        foreach (var edge in graph.Edges)
        {
            if (edge.From != marker) continue;
            var target = _boxes[edge.To];
            var outward = target.Center - area.Center;
            outward = outward == Vector2.Zero ? new Vector2(-1f, 0f) : Vector2.Normalize(outward);
            return target.Center + outward * (boxSize.X * 0.5f + 18f) * new Vector2(1f, 0.6f);
        }
        return new Vector2(area.X + 8f, area.Y + 8f);
    }
}

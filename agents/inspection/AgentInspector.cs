/*
 * Draws an on-screen panel and in-world marks for one selected agent. With debug drawing on,
 * OnImmediateGui runs Refresh to bring the cached graph, header and history lines up to date, then
 * DrawGraph to place and paint the graph, and lists the history below it. That order matters,
 * since both drawing steps read what Refresh filled. OnDebugDraw uses none of these caches and
 * reads position, destination and target straight from the agent. Select swaps the agent and drops
 * the graph, which the next panel draw builds again.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Platform;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Shows why the selected agent does what it does, while the engine's debug drawing is on (F3 in the desktop
/// window): its state machine as a small graph with the current state lit and the last change's arrow marked, its
/// last ten changes of state with the game time and what caused each, and in the world a line to its destination and
/// one to its target. Select an agent with <see cref="Select"/> or an <see cref="AgentPicker"/>.
/// </summary>
/// <remarks>
/// The panel sits at the bottom right and scales down with small windows. Texts are rebuilt only when the agent's
/// state or history changes, so a steady frame draws without allocating.
/// </remarks>
public sealed class AgentInspector : Component
{
    private const float Margin = 10f;
    private const float LineHeight = 15f;
    private const float SmallText = 14f;

    private static readonly Color PanelColor = new(0.06f, 0.07f, 0.09f, 0.86f);
    private static readonly Color StateColor = new(0.22f, 0.27f, 0.36f, 0.95f);
    private static readonly Color CurrentColor = new(1f, 0.8f, 0.25f, 1f);
    private static readonly Color MarkerColor = new(0.12f, 0.12f, 0.14f, 0.95f);
    private static readonly Color ArrowColor = new(0.7f, 0.74f, 0.8f, 0.9f);
    private static readonly Color TextColor = new(0.92f, 0.94f, 0.96f, 1f);
    private static readonly Color DimText = new(0.7f, 0.74f, 0.8f, 1f);
    private static readonly Color DestinationColor = new(0.3f, 0.9f, 1f, 1f);
    private static readonly Color TargetColor = new(1f, 0.45f, 0.2f, 1f);

    /// <summary>Pixels kept free below the panel, for a game's own strip of hints along the bottom.</summary>
    public float bottomMargin = Margin;

    /// <summary>
    /// May still refer to a destroyed agent; read it through Selected, which turns that into null.
    /// </summary>
    private Zoziruzav? _selected;
    private AgentGraph? _graph;
    /// <summary>
    /// The states array _graph was built from, compared by reference: assigning a new array to the
    /// agent rebuilds the graph, changing an entry in place does not.
    /// </summary>
    private BaseState[]? _graphStates;
    private AgentGraphLayout? _layout;
    private Rect _layoutArea;
    private long _historyShown = -1;
    private BaseState? _stateShown;
    private string _header = "";
    /// <summary>
    /// Slots at or beyond the agent's History.Count can hold old lines, so readers must stop at
    /// that count.
    /// </summary>
    private readonly string[] _historyLines = new string[StateHistory.Capacity];
    private readonly StringBuilder _text = new();

    /// <summary>The agent shown; null when none is selected or it has been destroyed.</summary>
    public Zoziruzav? Selected => IsSet(_selected) ? _selected : null;

    /// <summary>The selected agent's graph, as last drawn.</summary>
    public AgentGraph? Graph => Selected is null ? null : _graph;

    public void Select(Zoziruzav? agent)
    {
        // Picking the same agent again keeps its caches and logs nothing.
        if (ReferenceEquals(agent, _selected)) return;
        _selected = agent;
        _graph = null;
        // Two agents can have the same number of changes; without this reset the new one would
        // show the old one's lines.
        _historyShown = -1;
        _stateShown = null;
        if (agent is not null) Log.Info($"Inspecting agent '{agent.Owner.Name}'", nameof(AgentInspector));
    }

    protected override void OnImmediateGui(ImmediateGui gui)
    {
        if (!Engine.DebugDraw.Enabled) return;
        var agent = Selected;
        // 45% of the window up to 360 pixels: a 640-pixel window gives 288, a 1280-pixel one 360.
        float width = MathF.Min(360f, Screen.Width * 0.45f);
        if (agent is null)
        {
            gui.Box(new Rect(Screen.Width - width - Margin, Screen.Height - 34f - bottomMargin, width, 34f), "Click an agent to see it think", PanelColor, SmallText);
            return;
        }
        Refresh(agent);

        float graphHeight = MathF.Min(210f, Screen.Height * 0.3f);
        // One line more than the history holds, for the heading above it.
        float historyHeight = LineHeight * (StateHistory.Capacity + 1) + 8f;
        float height = 26f + graphHeight + historyHeight;
        var panel = new Rect(Screen.Width - width - Margin, Screen.Height - height - bottomMargin, width, height);
        gui.Box(panel, "", PanelColor);
        gui.Label(new Rect(panel.X + 6f, panel.Y + 3f, width - 12f, 22f), _header, CurrentColor, 16f);

        var graphArea = new Rect(panel.X + 10f, panel.Y + 30f, width - 20f, graphHeight - 12f);
        DrawGraph(gui, agent, graphArea);

        float y = panel.Y + 26f + graphHeight;
        gui.Label(new Rect(panel.X + 6f, y, width - 12f, LineHeight), "last changes (game time, from -> to, cause):", DimText, SmallText);
        // Entry 0 is the latest change and the only bright one; the i + 1 leaves room for the
        // heading.
        for (int i = 0; i < agent.History.Count; i++)
            gui.Label(new Rect(panel.X + 6f, y + LineHeight * (i + 1), width - 12f, LineHeight), _historyLines[i], i == 0 ? TextColor : DimText, SmallText);
    }

    protected override void OnDebugDraw(DebugDraw draw)
    {
        var agent = Selected;
        if (agent is null) return;
        var body = agent.GetTransform().Position;
        var lift = new Vector3(0f, 0.1f, 0f);
        draw.Line(body + lift, agent.currentDestination + lift, DestinationColor);
        draw.Sphere(agent.currentDestination, 0.35f, DestinationColor);
        draw.Text(agent.currentDestination + new Vector3(0f, 0.6f, 0f), "destination", DestinationColor);
        var target = AgentTargets.Of(agent);
        // Null when nothing is set or the target is a child of the agent itself; then only the
        // destination is marked.
        if (target is not null)
        {
            draw.Line(body + new Vector3(0f, 1f, 0f), target.Position + new Vector3(0f, 1f, 0f), TargetColor);
            draw.Sphere(target.Position + new Vector3(0f, 1f, 0f), 0.5f, TargetColor);
            draw.Text(target.Position + new Vector3(0f, 2f, 0f), "target", TargetColor);
        }
        draw.Sphere(body + new Vector3(0f, 0.8f, 0f), 1f, CurrentColor);
    }

    private void Refresh(Zoziruzav agent)
    {
        if (_graph is null || !ReferenceEquals(_graphStates, agent.states))
        {
            _graph = AgentGraph.Of(agent);
            _graphStates = agent.states;
            // The layout's boxes and arrows are indexed by the old graph's nodes and edges, so it
            // must go with that graph.
            _layout = null;
        }
        var current = agent.currentState;
        if (!ReferenceEquals(current, _stateShown) || _header.Length == 0)
        {
            _stateShown = current;
            _header = agent.Owner.Name + ": " + (IsSet(current) ? AgentGraph.LabelOf(current) : "(no state)");
        }
        // Compares the running total, not Count: once the history is full, Count stays put while
        // the entries still shift.
        if (agent.History.TotalChanges != _historyShown)
        {
            _historyShown = agent.History.TotalChanges;
            for (int i = 0; i < agent.History.Count; i++) _historyLines[i] = Describe(agent.History[i]);
        }
    }

    private void DrawGraph(ImmediateGui gui, Zoziruzav agent, Rect area)
    {
        var graph = _graph!;
        // A resized window or a changed bottomMargin moves the area, and the stored boxes are in
        // screen pixels.
        if (_layout is null || _layoutArea != area)
        {
            var boxSize = new Vector2(MathF.Min(130f, area.Width * 0.3f), 24f);
            _layout = new AgentGraphLayout(graph, area, boxSize);
            _layoutArea = area;
        }
        // -1 when there is no current state or it is not in the graph; then no box or arrow is
        // lit.
        int current = graph.IndexOf(agent.currentState);
        int lastFrom = -1;
        if (agent.History.Count > 0) lastFrom = graph.IndexOf(agent.History[0].From);

        // Edges come before nodes so that the boxes paint over any arrow passing beneath them.
        for (int e = 0; e < graph.Edges.Count; e++)
        {
            var edge = graph.Edges[e];
            var arrow = _layout.ArrowOf(e);
            // Matches by end nodes, not by trigger: if two triggers lead from the last state to
            // the current one, both arrows light up.
            bool lit = edge.To == current && edge.From == lastFrom && current >= 0;
            var color = lit ? CurrentColor : ArrowColor;
            // A loop's two ends are the same point, so it gets no line, only its label marked
            // "(again)".
            if (!arrow.IsLoop)
            {
                gui.Line(arrow.From, arrow.To, color, lit ? 2.5f : 1f);
                DrawHead(gui, arrow.From, arrow.To, color);
            }
            if (edge.Label.Length > 0)
            {
                string label = arrow.IsLoop ? "(again) " + edge.Label : edge.Label;
                gui.Label(new Rect(arrow.LabelAt.X - 60f, arrow.LabelAt.Y - 8f, 200f, 16f), label, lit ? CurrentColor : DimText, 12f);
            }
        }
        for (int n = 0; n < graph.Nodes.Count; n++)
        {
            var node = graph.Nodes[n];
            var fill = n == current ? CurrentColor : node.State is null ? MarkerColor : StateColor;
            gui.Box(_layout.BoxOf(n), node.Id == AgentGraph.StartNodeId ? "" : node.Label, fill, 13f);
        }
    }

    private static void DrawHead(ImmediateGui gui, Vector2 from, Vector2 to, Color color)
    {
        var d = to - from;
        // An arrow under one pixel has no usable direction, and normalizing a zero vector would
        // give NaN.
        if (d.LengthSquared() < 1f) return;
        d = Vector2.Normalize(d);
        var side = new Vector2(-d.Y, d.X);
        // Two strokes run 9 pixels back and 4.5 to either side: an arrow pointing right and ending
        // at (100, 50) gets strokes to (91, 54.5) and (91, 45.5).
        gui.Line(to, to - d * 9f + side * 4.5f, color, 1.5f);
        gui.Line(to, to - d * 9f - side * 4.5f, color, 1.5f);
    }

    /// <summary>
    /// Builds one history line in the shared _text, for example "3.46 s  - -&gt; Idle  (start)" for
    /// a change at 3.456 with no previous state and an outside cause.
    /// </summary>
    private string Describe(StateChangeRecord change)
    {
        _text.Clear();
        _text.Append(change.Time.ToString("F2", CultureInfo.InvariantCulture)).Append(" s  ");
        _text.Append(IsSet(change.From) ? change.From.GetDisplayName() : "-").Append(" -> ");
        _text.Append(IsSet(change.To) ? change.To.GetDisplayName() : "?");
        // Tests for a plain null, unlike IsSet above: a From state destroyed since then also shows
        // as "-", but keeps its real cause instead of "start".
        _text.Append("  (").Append(change.From is null && change.Cause.Kind == StateChangeCauseKind.Outside ? "start" : change.Cause.Describe()).Append(')');
        return _text.ToString();
    }
}

using System.Numerics;
using Platform;
using Platform.Rendering;
using static Mindloom.EngineRefs;

namespace Mindloom;

/// <summary>
/// Selects an agent for the <see cref="AgentInspector"/> on the same object when the pointer goes down near it on
/// screen: of the agents whose body is within <see cref="pickRadiusPixels"/> of the pointer (at the body's middle,
/// <see cref="bodyHeight"/> up), the nearest on screen. A press that lands near no agent keeps the selection.
/// </summary>
public sealed class AgentPicker : Component
{
    public float pickRadiusPixels = 40f;
    public float bodyHeight = 0.8f;

    private readonly List<Zoziruzav> _agents = new();
    private AgentInspector? _inspector;

    protected override void OnCreated() => _inspector = Owner.GetComponent<AgentInspector>() ?? Owner.AddComponent<AgentInspector>();

    protected override void OnFrame()
    {
        if (!Input.RawPointerWentDown || !IsSet(_inspector)) return;
        var picked = AgentAt(Input.PointerPosition);
        if (picked is not null) _inspector.Select(picked);
    }

    /// <summary>The agent drawn nearest to <paramref name="screenPoint"/> (engine screen points, origin bottom-left).</summary>
    public Zoziruzav? AgentAt(Vector2 screenPoint)
    {
        var camera = Engine.GetSystem<RenderWorld>().MainCamera;
        if (camera is null) return null;
        Scene.FindObjectsOfType(_agents);
        Zoziruzav? best = null;
        float bestSquared = pickRadiusPixels * pickRadiusPixels;
        foreach (var agent in _agents)
        {
            var body = agent.GetTransform();
            var onScreen = camera.WorldToScreenPoint(body.Position + new Vector3(0f, bodyHeight, 0f));
            if (onScreen.Z <= camera.NearClip) continue;
            float d2 = Vector2.DistanceSquared(new Vector2(onScreen.X, onScreen.Y), screenPoint);
            if (d2 < bestSquared)
            {
                bestSquared = d2;
                best = agent;
            }
        }
        _agents.Clear();
        return best;
    }
}

using Mindloom;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>What the showcases' agents share: the agent component over their states, its label, and the wander state
/// that keeps them in their pens.</summary>
internal static class ShowcaseAgents
{
    /// <summary>Gives <paramref name="body"/> its agent, starting in <paramref name="states"/>' first, with the state's
    /// name above it.</summary>
    public static Zoziruzav Think(SceneObject body, Color labelColor, params BaseState[] states)
    {
        var agent = body.AddComponent<Zoziruzav>(z =>
        {
            z.states = states;
            z.initialState = states[0];
            z.showDebugMessages = false;
        });
        SandboxScene.AddLabel(body.Scene, body, "", agent, labelColor);
        return agent;
    }

    /// <summary>A wander state over the showcase floors, its points within <paramref name="reach"/> of <paramref name="anchor"/>.</summary>
    public static WanderState Wander(SceneObject brain, SceneObject anchor, float reach, float speed) =>
        brain.AddComponent<WanderState>(s =>
        {
            s.name = "Wander";
            s.floorLayers = LayerMask.Of(SandboxPen.FloorLayer);
            s.anchorPoint = anchor;
            s.maxDistanceFromAnchor = reach;
            s.movementSpeed = speed;
        });
}

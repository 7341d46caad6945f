/*
 * Builds two wisps that share an anchor but have their own states. Each runs in a ring: Wander
 * until something comes near, Invisible for a while, Flee until far enough away, then Wander
 * again.
 */
using System.Numerics;
using Mindloom;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>A wisp that vanishes when the marker comes close, slips away unseen and shows itself again.</summary>
internal static class InvisibleShowcase
{
    private static readonly Color WispColor = new(0.72f, 0.35f, 0.95f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        SandboxPen.Create(scene, "Wisp pen", center, new Vector2(20f, 20f), new Color(0.4f, 0.5f, 0.38f));
        var anchor = scene.CreateObject("Wisp anchor", center, Quaternion.Identity);
        for (int i = 0; i < 2; i++)
        {
            // Places the wisps at x = -2.5 and 2.5 from the centre.
            var (body, brain) = SandboxScene.AgentBody(scene, "Wisp " + (i + 1), center + new Vector3(-2.5f + 5f * i, 0f, 1f),
                MeshFactory.Sphere(0.45f, 10), WispColor);
            var wander = ShowcaseAgents.Wander(brain, anchor, 7f, 1.2f);
            var flee = brain.AddComponent<FleeState>(s =>
            {
                s.name = "Flee";
                // Larger than the 4 at which a wandering wisp vanishes, so a flight ends well
                // outside that range and doesn't set off the next vanishing at once.
                s.stopFleeDistance = 6f;
                s.movementSpeed = 3f;
                s.flightEndedState = wander;
            });
            var vanish = brain.AddComponent<GetInvisibleState>(s =>
            {
                s.name = "Invisible";
                s.duration = 2.5f;
                s.goToState = flee;
                s.cooldownTime = 2f;
            });
            // Closes the ring, so it has to wait until vanish exists, which needs flee, which
            // needs wander.
            wander.triggers = new BaseTrigger[] { brain.AddComponent<WithinDistanceTrigger>(t => { t.distanceThreshold = 4f; t.transitionState = vanish; }) };
            ShowcaseAgents.Think(body, new Color(0.95f, 0.85f, 1f), wander, vanish, flee);
        }
        views.Add(new SandboxView("Wisps", "Walk close to a purple wisp: it turns invisible for a moment and slips away.",
            center, SandboxShowcases.PenCamera, center + new Vector3(0f, 0f, -7f)));
    }
}

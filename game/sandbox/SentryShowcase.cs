/*
 * Builds a pen with one cone-shaped sentry whose two states form a loop: a distance trigger leads
 * from watching to stepping back, which names watching as its next state.
 */
using System.Numerics;
using Mindloom;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>A sentry that watches the marker and, when it comes near, steps back while facing it.</summary>
internal static class SentryShowcase
{
    private static readonly Color SentryColor = new(0.95f, 0.55f, 0.1f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        SandboxPen.Create(scene, "Sentry pen", center, new Vector2(20f, 20f), new Color(0.42f, 0.52f, 0.36f));
        var (body, brain) = SandboxScene.AgentBody(scene, "Sentry", center + new Vector3(0f, 0f, 2f), MeshFactory.Cone(0.5f, 1.3f, 12), SentryColor);
        var watch = brain.AddComponent<IdleState>(s =>
        {
            s.name = "Watch";
            s.displayName = "Watch";
            s.rotatesTowardTarget = true;
        });
        var stepBack = brain.AddComponent<StepBackState>(s =>
        {
            s.name = "Step back";
            s.distance = 6.5f;
            s.stopThreshold = 0.4f;
            s.movementSpeed = 2.2f;
            s.nextState = watch;
        });
        // Assigned only now because the states refer to each other: stepBack needs watch as its
        // nextState, so the trigger must wait until both exist.
        watch.triggers = new BaseTrigger[] { brain.AddComponent<WithinDistanceTrigger>(t => { t.distanceThreshold = 4.5f; t.transitionState = stepBack; }) };
        // Think starts the agent in the first state passed, so watch must stay ahead of stepBack.
        ShowcaseAgents.Think(body, new Color(0.9f, 0.93f, 1f), watch, stepBack);
        // The last point is 8 units from where the sentry is placed (z -6 against +2), outside the
        // 4.5 trigger threshold.
        views.Add(new SandboxView("Sentry", "Walk toward the sentry: it steps back while it keeps facing you.",
            center, SandboxShowcases.PenCamera, center + new Vector3(0f, 0f, -6f)));
    }
}

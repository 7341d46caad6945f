using System.Numerics;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>A small herd wandering inside an anchored meadow: the floor runs on past the fences, so rays that land out
/// there are too far from the anchor and turn the searcher, and the herd stays in.</summary>
internal static class MeadowShowcase
{
    private static readonly Color SheepColor = new(0.95f, 0.95f, 0.88f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        SandboxPen.Create(scene, "Meadow", center, new Vector2(30f, 30f), new Color(0.45f, 0.65f, 0.3f), fenceInset: 5f);
        var anchor = scene.CreateObject("Meadow anchor", center, Quaternion.Identity);
        for (int i = 0; i < 5; i++)
        {
            var at = center + new Vector3(-4f + 2f * i, 0f, (i % 2) * 2.5f - 1f);
            var (body, brain) = SandboxScene.AgentBody(scene, "Sheep " + (i + 1), at, MeshFactory.Sphere(0.5f, 10), SheepColor);
            ShowcaseAgents.Think(body, new Color(1f, 1f, 0.9f), ShowcaseAgents.Wander(brain, anchor, 8.5f, 1.6f));
        }
        views.Add(new SandboxView("Meadow", "A herd wanders from point to point inside its fences.", center, SandboxShowcases.PenCamera,
            center + new Vector3(0f, 0f, -8f)));
    }
}

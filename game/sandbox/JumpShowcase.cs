/*
 * Builds two platforms with a gap between them, the rock and pit that give them depth, one link
 * across and two jumpers. Each jumper patrols between a point on either platform, so every leg of
 * its route has to use the link. A trigger on the patrol state notices the link and switches to
 * the jump state, which returns to the patrol afterwards. A trail component watches the same agent
 * to draw the arc.
 */
using System.Numerics;
using Mindloom;
using Platform;
using Platform.Navigation;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// Two platforms across a gap, the far one higher, joined by an off-mesh link: jumpers patrolling from one to the
/// other stop at the link and jump it on an arc, leaving a trail of dots.
/// </summary>
internal static class JumpShowcase
{
    /// <summary>
    /// Shared by the high platform, its cliff, the link's end and the upper patrol points; these
    /// must agree, or the points would float above the ground or sink into it.
    /// </summary>
    private const float HighTop = 1.5f;

    private static readonly Color JumperColor = new(0.2f, 0.8f, 0.75f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        // With centres at -6 and 6 and a width of 8, the platforms end at x = -2 and 2, which
        // leaves a gap of 4.
        var low = center + new Vector3(-6f, 0f, 0f);
        var high = center + new Vector3(6f, 0f, 0f);
        SandboxPen.Create(scene, "Low platform", low, new Vector2(8f, 12f), new Color(0.5f, 0.5f, 0.42f), fenceInset: -1f);
        SandboxPen.Create(scene, "High platform", high, new Vector2(8f, 12f), new Color(0.55f, 0.52f, 0.4f), fenceInset: -1f, top: HighTop);
        BuildCliff(scene, low, 0f);
        BuildCliff(scene, high, HighTop);
        BuildPit(scene, center);
        // The link's ends lie 0.4 inside the platform edges, so both stand on walkable ground and
        // not over the gap.
        BuildLink(scene, center + new Vector3(-2.4f, 0f, 0f), center + new Vector3(2.4f, HighTop, 0f));

        for (int i = 0; i < 2; i++)
        {
            // Keeps the two routes apart, though both jumpers have to come to the one link at z =
            // 0.
            float side = i == 0 ? -2.5f : 2.5f;
            BuildJumper(scene, "Jumper " + (i + 1), low + new Vector3(-1.5f, 0f, side), high + new Vector3(1.5f, HighTop, side));
        }
        views.Add(new SandboxView("Platforms", "Jumpers cross the gap by its off-mesh link, on an arc up to the higher side.",
            center, SandboxShowcases.PenCamera, low + new Vector3(-2f, 0f, -4f)));
    }

    /// <summary>The rock under a platform, down to the pit's floor, so that its height shows.</summary>
    private static void BuildCliff(Scene scene, Vector3 platform, float top)
    {
        const float depth = 3f;
        // Slightly smaller than the 8 by 12 platform and 0.01 below its top, so the faces don't
        // coincide and flicker. The bottom comes out at -2.99 for either height: with top 1.5 the
        // box is 4.48 high and centred at -0.75. Only top sets the height, not platform.Y, so the
        // showcase's centre has to lie at y = 0.
        var size = new Vector3(7.98f, top + depth - 0.02f, 11.98f);
        var cliff = scene.CreateObject("Cliff", new Vector3(platform.X, top - 0.01f - size.Y * 0.5f, platform.Z), Quaternion.Identity);
        cliff.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(size);
            r.Color = new Color(0.42f, 0.36f, 0.3f);
        });
    }

    private static void BuildPit(Scene scene, Vector3 center)
    {
        // Exactly as wide as the gap. It spans y = -3.1 to -2.9, so the cliffs' bottoms at -2.99
        // end inside it and no slit shows.
        var pit = scene.CreateObject("Pit", center + new Vector3(0f, -3f, 0f), Quaternion.Identity);
        pit.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(new Vector3(4f, 0.2f, 12f));
            r.Color = new Color(0.12f, 0.1f, 0.1f);
        });
    }

    private static void BuildLink(Scene scene, Vector3 from, Vector3 to)
    {
        var start = scene.CreateObject("Link start", from, Quaternion.Identity);
        var end = scene.CreateObject("Link end", to, Quaternion.Identity);
        foreach (var post in new[] { start, end })
        {
            var look = scene.CreateObject("Post", post.Transform);
            // Half the post's height of 0.8, so it stands on the ground while the link itself uses
            // the parent's position at ground level.
            look.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            look.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = MeshFactory.Cylinder(0.12f, 0.8f, 8);
                r.Color = new Color(1f, 0.85f, 0.3f);
            });
        }
        scene.CreateObject("Jump link").AddComponent<OffMeshLink>(l =>
        {
            l.StartPoint = start.Transform;
            l.EndPoint = end.Transform;
        });
    }

    private static void BuildJumper(Scene scene, string name, Vector3 lowPoint, Vector3 highPoint)
    {
        var (body, brain) = SandboxScene.AgentBody(scene, name, lowPoint, MeshFactory.Sphere(0.4f, 10), JumperColor);
        var route = scene.CreateObject(name + " route");
        scene.CreateObject("Point 1", lowPoint, Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 2", highPoint, Quaternion.Identity, route.Transform);
        var patrol = brain.AddComponent<PatrolState>(s =>
        {
            s.name = "Patrol";
            s.patrolPointsGroup = route.Transform;
            s.movementSpeed = 2f;
        });
        var jump = brain.AddComponent<OffMeshLinkState>(s =>
        {
            s.name = "Jump";
            s.jumpDelay = 0.3f;
            // No follow-up state is named; the jumper resumes the patrol that it left.
            s.returnToPreviousState = true;
        });
        // On the patrol's own list, not a global one: while it jumps, the agent still counts as waiting at the link.
        patrol.triggers = new BaseTrigger[] { brain.AddComponent<IsOnOffMeshLinkTrigger>(t => t.transitionState = jump) };
        var agent = ShowcaseAgents.Think(body, new Color(0.85f, 1f, 1f), patrol, jump);
        // The trail needs the agent that Think returns, because it reads the current state from it
        // to know when a jump is under way.
        body.AddComponent<JumpTrail>(t => t.agent = agent);
    }
}

/*
 * Builds four identical guards, each with a short patrol route and six states. A struck guard goes
 * through Got Hit, GetHelp and Defend and returns to Patrol, each step leading to the next by a
 * duration or timer. A guard that answers the call goes through Help and Guarding and also returns
 * to Patrol. The shared camp tag is how a caller finds the others.
 */
using System.Numerics;
using Mindloom;
using Platform;

namespace HawkRun.Sandbox;

/// <summary>
/// A guard camp: a guard struck by the marker reels (got hit), calls the guards within reach (get help) and stands
/// its ground (defend); those on patrol come running (help) and stand guard beside it, facing the marker, before they
/// go back to their posts.
/// </summary>
internal static class HelpShowcase
{
    public const string CampTag = "CampGuard";

    private static readonly Color CampColor = new(0.3f, 0.5f, 0.95f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        SandboxPen.Create(scene, "Camp", center, new Vector2(24f, 22f), new Color(0.5f, 0.55f, 0.35f));
        var posts = new[] { new Vector3(-6f, 0f, 5f), new Vector3(6f, 0f, 5f), new Vector3(-6f, 0f, -4f), new Vector3(6f, 0f, -4f) };
        for (int i = 0; i < posts.Length; i++) BuildGuard(scene, "Camp guard " + (i + 1), center + posts[i]);
        views.Add(new SandboxView("Guard camp", "Walk up to a blue guard and press Space to strike it: it calls the others.",
            center, SandboxShowcases.PenCamera, center + new Vector3(0f, 0f, -8f)));
    }

    private static void BuildGuard(Scene scene, string name, Vector3 post)
    {
        var (body, brain) = SandboxScene.AgentBody(scene, name, post, MeshFactory.Cone(0.5f, 1.2f, 12), CampColor);
        // Must equal the helpTag below, or the caller finds nobody.
        body.Tag = CampTag;
        // The route is an object of its own and not a child of the body, since its points would
        // otherwise move along with the guard.
        var route = scene.CreateObject(name + " route");
        scene.CreateObject("Point 1", post + new Vector3(-1.5f, 0f, 0f), Quaternion.Identity, route.Transform);
        scene.CreateObject("Point 2", post + new Vector3(1.5f, 0f, 0f), Quaternion.Identity, route.Transform);

        var patrol = brain.AddComponent<PatrolState>(s =>
        {
            s.name = "Patrol";
            s.patrolPointsGroup = route.Transform;
            s.patrolMode = PatrolState.PatrolMode.PingPong;
            s.movementSpeed = 1.2f;
        });
        var defend = brain.AddComponent<DefendState>(s => s.name = "Defend");
        var call = brain.AddComponent<GetHelpState>(s =>
        {
            s.name = "GetHelp";
            s.helpTag = CampTag;
            // Reaches the whole camp from the posts, which lie at most 15 apart (12 across, 9
            // deep). Patrols sway 1.5 to each side, so two guards at the far outer ends of a
            // diagonal can be about 17.5 apart and miss a call.
            s.helpRadius = 16f;
            s.stateDuration = 2f;
            s.changeToState = defend;
        });
        var hit = brain.AddComponent<GotHitState>(s =>
        {
            s.name = "Got Hit";
            // A struck guard is off its rounds for 0.8 + 2 + 3 = 5.8 seconds: the reeling, the
            // call and the defence.
            s.hitStateDuration = 0.8f;
            s.changeToState = call;
        });
        var guarding = brain.AddComponent<IdleState>(s =>
        {
            s.name = "Guarding";
            s.displayName = "Guarding";
            s.rotatesTowardTarget = true;
        });
        // Only guards on their rounds answer: the caller itself is calling, not patrolling.
        var help = brain.AddComponent<HelpState>(s =>
        {
            s.name = "Help";
            s.helpCondition = HelpCondition.WhenInSpecificStates;
            s.helpStates = new BaseState[] { patrol };
            // Helpers stop short of the caller, so they gather around it. From 15 away that leaves
            // 12.5 to run, just under 3 seconds at speed 4.5.
            s.withinHelpPointDistance = 2.5f;
            s.movementSpeed = 4.5f;
            s.helpPointReachedState = guarding;
        });
        defend.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 3f; t.transitionState = patrol; }) };
        guarding.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 4f; t.transitionState = patrol; }) };

        // No trigger or follow-up state set here leads to hit or help: a strike starts the one and
        // a call the other.
        ShowcaseAgents.Think(body, new Color(0.8f, 0.88f, 1f), patrol, hit, call, defend, help, guarding);
    }
}

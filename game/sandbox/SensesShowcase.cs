using System.Numerics;
using Mindloom;
using Platform;
using Platform.Audio;
using Platform.UI;

namespace HawkRun.Sandbox;

/// <summary>
/// The sandbox's senses beyond sight. The marker calls out on a key and sprints while a key is held. Listeners stand
/// behind walls where they cannot see it: a call they hear brings them to look, then back to their posts. Sentries
/// stand in the open and go after the marker when it sprints past them. A guard shut in a pen tells by its label
/// whether it could walk to the marker.
/// </summary>
public static class SensesShowcase
{
    public const Key CallKey = Key.N;

    private static readonly Color ListenerColor = new(0.7f, 0.3f, 0.75f);
    private static readonly Color SentryColor = new(0.3f, 0.45f, 0.9f);
    private static readonly Color PennedColor = new(0.55f, 0.55f, 0.6f);

    /// <summary>Adds the showcase to the sandbox; call it after the yard, the help panel and the marker exist.</summary>
    public static void Build(Scene scene, SceneObject player, SceneObject ground)
    {
        GiveVoiceAndPace(scene, player);
        BuildHelp(scene);

        // One listener behind the yard's middle wall, one behind a wall of its own in the far corner.
        BuildListener(scene, "Listener 1", new Vector3(-4f, 0f, 6.5f));
        SandboxScene.AddWall(scene, ground, new Vector3(17f, 1f, 14.5f), new Vector3(5f, 2f, 1f));
        BuildListener(scene, "Listener 2", new Vector3(17f, 0f, 17f));

        BuildSentry(scene, "Sentry 1", new Vector3(-16f, 0f, -1f));
        BuildSentry(scene, "Sentry 2", new Vector3(1f, 0f, 10f));

        var pen = new Vector3(15.5f, 0f, 3f);
        SandboxScene.AddWall(scene, ground, pen + new Vector3(0f, 1f, 2.5f), new Vector3(6f, 2f, 1f));
        SandboxScene.AddWall(scene, ground, pen + new Vector3(0f, 1f, -2.5f), new Vector3(6f, 2f, 1f));
        SandboxScene.AddWall(scene, ground, pen + new Vector3(-2.5f, 1f, 0f), new Vector3(1f, 2f, 4f));
        SandboxScene.AddWall(scene, ground, pen + new Vector3(2.5f, 1f, 0f), new Vector3(1f, 2f, 4f));
        BuildPennedGuard(scene, "Penned guard", pen);
    }

    private static void GiveVoiceAndPace(Scene scene, SceneObject player)
    {
        var voiceHolder = scene.CreateObject("Voice", player.Transform);
        var voice = voiceHolder.AddComponent<AudioSource>(s =>
        {
            s.Clip = SandboxCall.CreateCallClip();
            // Heard by agents by its own rolloff; played to the player at full volume wherever the camera is.
            s.RolloffMode = AudioRolloffMode.Linear;
            s.MinDistance = 3f;
            s.MaxDistance = 30f;
            s.SpatialBlend = 0f;
        });
        player.AddComponent<SandboxCall>(c =>
        {
            c.key = CallKey;
            c.voice = voice;
        });
        player.AddComponent<SandboxSprint>();
    }

    /// <summary>A second box under the sandbox's help panel, listing this showcase's keys.</summary>
    private static void BuildHelp(Scene scene)
    {
        float top = 12f;
        var help = scene.Find("Help")?.GetComponent<UiRect>();
        if (help is not null) top = -help.AnchoredPosition.Y + help.SizeDelta.Y + 8f;
        var panel = scene.CreateObject("Senses help");
        panel.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(470f, 58f), new Vector2(12f, -top));
        panel.AddComponent<Panel>();
        var text = scene.CreateObject("Senses help text", panel.Transform);
        text.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(450f, 50f), new Vector2(10f, -4f));
        text.AddComponent<UiText>(t =>
        {
            t.Text = $"{CallKey}: call out; purple listeners behind walls come to look.\nHold Shift: sprint; blue sentries go after you.";
            t.FontSize = 17f;
            t.Alignment = TextAlignment.MiddleLeft;
        });
    }

    private static void BuildListener(Scene scene, string name, Vector3 post) =>
        BuildResponder(scene, name, post, MeshFactory.Cone(0.5f, 1.2f, 12), ListenerColor, "Listening", "Heard a call", "heard a call and comes to look",
            (brain, seek) => brain.AddComponent<AudioTrigger>(t =>
            {
                t.setAudioTransformAsSeekTarget = true;
                t.seekState = seek;
            }));

    private static void BuildSentry(Scene scene, string name, Vector3 post) =>
        BuildResponder(scene, name, post, MeshFactory.Cylinder(0.45f, 1.2f, 12), SentryColor, "On watch", "Saw you sprint", "saw the marker sprint and goes after it",
            (brain, seek) => brain.AddComponent<SpeedExceededTrigger>(t =>
            {
                // Between the marker's walk (5) and its sprint (10).
                t.speedThreshold = 7f;
                t.maxDistanceFromAI = 8f;
                t.setTransformAsSeekTarget = true;
                t.seekState = seek;
            }));

    /// <summary>
    /// An agent that stands at its post until <paramref name="noticing"/> fires, goes to what it noticed, looks at the
    /// marker for a moment once there (or gives up after a while), walks back and stands again. Noticing again on the
    /// way back turns it round.
    /// </summary>
    private static void BuildResponder(Scene scene, string name, Vector3 post, Mesh mesh, Color color, string restName,
        string noticedName, string report, Func<SceneObject, SeekState, BaseTrigger> noticing)
    {
        var (body, brain) = SandboxScene.AgentBody(scene, name, post, mesh, color);
        var rest = Stand(brain, "Rest", restName, facingTheMarker: false);
        var seek = brain.AddComponent<SeekState>(s =>
        {
            s.name = "Noticed";
            s.displayName = noticedName;
            s.movementSpeed = 3.5f;
            s.distanceToTargetThreshold = 2f;
        });
        var found = Stand(brain, "Found", "Found you", facingTheMarker: true);
        var back = brain.AddComponent<PatrolState>(s =>
        {
            s.name = "Back";
            s.displayName = "Going back";
            s.patrolPointsGroup = SandboxScene.Route(scene, name, post, Vector3.Zero);
            s.patrolMode = PatrolState.PatrolMode.Once;
            s.continuePatrolMode = PatrolState.ContinuePatrolMode.Reset;
            s.patrolEndedState = rest;
            s.movementSpeed = 2f;
        });

        var notice = noticing(brain, seek);
        notice.transitionState = seek;
        rest.triggers = new[] { notice };
        back.triggers = new[] { notice };
        seek.seekTargetReachedState = found;
        seek.noMovementState = back;
        seek.triggers = new BaseTrigger[] { GiveUpAfter(brain, 10f, back) };
        found.triggers = new BaseTrigger[] { GiveUpAfter(brain, 2f, back) };

        var agent = Think(body, rest, seek, found, back);
        body.AddComponent<StateEntryReport>(r =>
        {
            r.agent = agent;
            r.state = seek;
            r.message = report;
        });
        SandboxScene.AddLabel(scene, body, "", agent, Color.Lerp(color, Color.White, 0.6f));
    }

    /// <summary>A standing state, shown by <paramref name="displayName"/>; facing the marker, or keeping its heading.</summary>
    private static IdleState Stand(SceneObject brain, string name, string displayName, bool facingTheMarker) =>
        brain.AddComponent<IdleState>(s =>
        {
            s.name = name;
            s.displayName = displayName;
            s.rotatesTowardTarget = facingTheMarker;
        });

    /// <summary>The agent of <paramref name="body"/>, starting in the first of <paramref name="states"/>.</summary>
    private static Zoziruzav Think(SceneObject body, params BaseState[] states) =>
        body.AddComponent<Zoziruzav>(z =>
        {
            z.states = states;
            z.initialState = states[0];
            z.showDebugMessages = false;
        });

    private static TimerTrigger GiveUpAfter(SceneObject brain, float seconds, BaseState then) =>
        brain.AddComponent<TimerTrigger>(t =>
        {
            t.duration = seconds;
            t.transitionState = then;
        });

    /// <summary>A guard shut in a pen that keeps facing the marker; its label says whether a path would take it there.</summary>
    private static void BuildPennedGuard(Scene scene, string name, Vector3 position)
    {
        var (body, brain) = SandboxScene.AgentBody(scene, name, position, MeshFactory.Cone(0.5f, 1.2f, 12), PennedColor);
        var outOfReach = Stand(brain, "Out of reach", "Out of reach", facingTheMarker: true);
        var canReach = Stand(brain, "Can reach you", "Can reach you", facingTheMarker: true);
        outOfReach.triggers = new BaseTrigger[] { brain.AddComponent<PathReachableTrigger>(t => t.transitionState = canReach) };
        canReach.triggers = new BaseTrigger[]
        {
            brain.AddComponent<PathReachableTrigger>(t =>
            {
                t.invertResult = true;
                t.transitionState = outOfReach;
            }),
        };
        var agent = Think(body, outOfReach, canReach);
        SandboxScene.AddLabel(scene, body, "", agent, new Color(0.9f, 0.9f, 0.95f));
    }
}

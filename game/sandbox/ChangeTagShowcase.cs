/*
 * Builds a chameleon and two hounds that affect each other only through the chameleon's tag. Two
 * timed states swap that tag back and forth, and a tint component colours the body to match. The
 * hounds' finders look for the prey tag, so a swap makes their distance triggers switch them
 * between wandering and chasing. Neither side holds a reference to the other.
 */
using System.Numerics;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// A chameleon whose tag changes every few seconds: tagged as prey it shows red and two hounds run at it and bark;
/// tagged as hidden it shows grey-green and the hounds lose interest and wander off.
/// </summary>
internal static class ChangeTagShowcase
{
    /// <summary>
    /// The tag is the whole link between chameleon and hounds: the states write it, the tint
    /// compares with it and the finders search for it. Use these constants in all those places, or
    /// the colour and the chase fall out of step.
    /// </summary>
    public const string PreyTag = "Prey";
    public const string HiddenTag = "Hidden";

    private static readonly Color HoundColor = new(0.6f, 0.42f, 0.25f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        SandboxPen.Create(scene, "Hound pen", center, new Vector2(22f, 20f), new Color(0.45f, 0.55f, 0.35f));
        var anchor = scene.CreateObject("Hound pen anchor", center, Quaternion.Identity);
        BuildChameleon(scene, center + new Vector3(0f, 0f, 2f));
        BuildHound(scene, "Hound 1", center + new Vector3(-6f, 0f, -4f), anchor);
        BuildHound(scene, "Hound 2", center + new Vector3(6f, 0f, -4f), anchor);
        views.Add(new SandboxView("Hounds", "The chameleon changes its tag: red (prey) the hounds chase it, green (hidden) they don't.",
            center, SandboxShowcases.PenCamera, center + new Vector3(0f, 0f, -8f)));
    }

    private static void BuildChameleon(Scene scene, Vector3 at)
    {
        var (body, brain) = SandboxScene.AgentBody(scene, "Chameleon", at, MeshFactory.Sphere(0.5f, 10), Color.Red);
        // Matches the Prey state listed first below, so the body is tagged as prey from the start.
        body.Tag = PreyTag;
        body.AddComponent<TagTint>(t =>
        {
            // Relies on AgentBody naming the mesh's child "Look"; with another name, Find has
            // nothing to give and this line throws.
            t.body = body.Transform.Find("Look")!.Owner.GetComponent<MeshRenderer>();
            t.markedTag = PreyTag;
            t.markedColor = new Color(0.95f, 0.2f, 0.15f);
            t.otherColor = new Color(0.4f, 0.6f, 0.45f);
        });
        var prey = brain.AddComponent<ChangeTagState>(s =>
        {
            s.name = "Prey";
            s.displayName = "Change Tag: Prey";
            s.newTag = PreyTag;
        });
        var hidden = brain.AddComponent<ChangeTagState>(s =>
        {
            s.name = "Hidden";
            s.displayName = "Change Tag: Hidden";
            s.newTag = HiddenTag;
        });
        // The two states point at each other, so both must exist before either gets its timer.
        // Five seconds each make a full round of ten.
        prey.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 5f; t.transitionState = hidden; }) };
        hidden.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 5f; t.transitionState = prey; }) };
        ShowcaseAgents.Think(body, Color.White, prey, hidden);
    }

    private static void BuildHound(Scene scene, string name, Vector3 at, SceneObject anchor)
    {
        var (body, brain) = SandboxScene.AgentBody(scene, name, at, MeshFactory.Cone(0.45f, 1f, 10), HoundColor);
        var wander = ShowcaseAgents.Wander(brain, anchor, 7f, 1.5f);
        var chase = brain.AddComponent<SeekState>(s =>
        {
            s.name = "Chase";
            s.movementSpeed = 3.5f;
            s.distanceToTargetThreshold = 1.5f;
            // The state and its triggers each have a finder of their own; giving all of them the
            // same set-up keeps the hound running at the same kind of target that set it off.
            PreyFinder(s.objectFinder);
        });
        var bark = brain.AddComponent<IdleState>(s =>
        {
            s.name = "Bark";
            s.displayName = "Bark";
            s.rotatesTowardTarget = true;
            PreyFinder(s.objectFinder);
        });
        // The ways out of a chase: within 1.5 of the prey the hound barks, and when it can't move
        // it goes back to wandering. The trigger below adds the loss of the prey.
        chase.seekTargetReachedState = bark;
        chase.noMovementState = wander;
        wander.triggers = new BaseTrigger[] { PreyNear(brain, chase, invert: false) };
        chase.triggers = new BaseTrigger[] { PreyNear(brain, wander, invert: true) };
        // Barking ends when the prey is gone or after 2 seconds. If the chameleon is still tagged,
        // wander's trigger then starts a new chase, so a hound keeps alternating between running
        // and barking.
        bark.triggers = new BaseTrigger[]
        {
            PreyNear(brain, wander, invert: true),
            brain.AddComponent<TimerTrigger>(t => { t.duration = 2f; t.transitionState = wander; }),
        };
        ShowcaseAgents.Think(body, new Color(1f, 0.92f, 0.8f), wander, chase, bark);
    }

    /// <summary>Fires while something tagged as prey is within the pen (or, inverted, while nothing is).</summary>
    private static WithinDistanceTrigger PreyNear(SceneObject brain, BaseState next, bool invert) =>
        brain.AddComponent<WithinDistanceTrigger>(t =>
        {
            // More than the pen's longer side of 22, so the tag and hardly ever the distance
            // decides; only near opposite corners, about 29.7 apart, would prey be out of range.
            t.distanceThreshold = 25f;
            t.invertResult = invert;
            t.transitionState = next;
            PreyFinder(t.objectFinder);
        });

    /// <summary>A finder of its own for the prey tag, rebuilt every frame so that a change of tag counts at once.</summary>
    private static void PreyFinder(TaggedObjectFinder finder)
    {
        finder.useCustomTags = true;
        finder.tags = new[] { PreyTag };
        finder.cachePoint = CachePoint.EveryFrame;
    }
}

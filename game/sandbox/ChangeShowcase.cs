/*
 * Sets up the garden: a pen, an anchor, two templates that name each other as the next form, and
 * one starting copy of each. Grow is the recipe for both forms, so they differ only in name, mesh,
 * colour and the template they turn into. A copy goes from Changed to Wander to Change by timers
 * alone, and Change hands over to the other template, whose copy begins the same round.
 */
using System.Numerics;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// A caterpillar that, after a while of wandering, changes into a butterfly (a copy of another template, in its
/// place), which in time changes back. Each new body first shows "Changed" for a moment.
/// </summary>
internal static class ChangeShowcase
{
    private static readonly Color CaterpillarColor = new(0.55f, 0.85f, 0.2f);
    private static readonly Color ButterflyColor = new(1f, 0.55f, 0.75f);

    public static void Build(Scene scene, SandboxViews views, Vector3 center)
    {
        SandboxPen.Create(scene, "Garden", center, new Vector2(20f, 20f), new Color(0.38f, 0.58f, 0.3f));
        // The anchor belongs to the scene and not to a copy, so a body grown far from the centre
        // still measures its wandering from the garden's middle.
        var anchor = scene.CreateObject("Garden anchor", center, Quaternion.Identity);
        // Declared ahead because each recipe needs the other template. The caterpillar's lambda
        // reads the variable butterfly only when it runs, so no copy may be made until both are
        // assigned.
        ObjectTemplate? caterpillar = null, butterfly = null;
        caterpillar = new ObjectTemplate("Caterpillar", root => Grow(root, "Caterpillar", MeshFactory.Sphere(0.4f, 10), CaterpillarColor, anchor, butterfly!, 6f));
        butterfly = new ObjectTemplate("Butterfly", root => Grow(root, "Butterfly", MeshFactory.Cone(0.55f, 1.1f, 10), ButterflyColor, anchor, caterpillar, 6f));
        scene.Instantiate(caterpillar, center + new Vector3(-2f, 0f, 1f), Quaternion.Identity);
        scene.Instantiate(butterfly, center + new Vector3(3f, 0f, -1f), Quaternion.Identity);
        views.Add(new SandboxView("Garden", "A caterpillar changes into a butterfly (another template) and back, in its place.",
            center, SandboxShowcases.PenCamera, center + new Vector3(0f, 0f, -8f)));
    }

    /// <summary>Fills a copy's root with a body and the states of one form; <paramref name="next"/> is the other form.</summary>
    private static void Grow(SceneObject root, string name, Mesh mesh, Color color, SceneObject anchor, ObjectTemplate next, float secondsBeforeChange)
    {
        var scene = root.Scene;
        root.Name = name;
        root.Tag = "NPC";
        // The visible mesh is a raised child, so the root, which carries the navigation agent, can
        // stay at ground height.
        var look = scene.CreateObject("Look", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Color = color;
        });
        root.AddComponent<Platform.Navigation.NavMeshAgent>();
        var brain = scene.CreateObject("States", root.Transform);
        var changed = brain.AddComponent<IdleState>(s =>
        {
            s.name = "Changed";
            s.displayName = "Changed!";
        });
        var wander = ShowcaseAgents.Wander(brain, anchor, 7f, 1.3f);
        var change = brain.AddComponent<ChangeState>(s =>
        {
            s.name = "Change";
            s.changeInto = next;
        });
        // Set only now because the timer needs wander as its target, just as wander's own timer
        // below needs change.
        changed.triggers = new BaseTrigger[] { brain.AddComponent<TimerTrigger>(t => { t.duration = 1.2f; t.transitionState = wander; }) };
        wander.triggers = new BaseTrigger[]
        {
            brain.AddComponent<TimerTrigger>(t =>
            {
                t.duration = secondsBeforeChange;
                // Spreads the change around its 6 seconds, to between 4.5 and 7.5, so that the two
                // bodies don't keep changing in step.
                t.plusOrMinusDuration = 1.5f;
                t.transitionState = change;
            }),
        };
        // Changed comes first because a new body begins in it.
        ShowcaseAgents.Think(root, Color.White, changed, wander, change);
    }
}

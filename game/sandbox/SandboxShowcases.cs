using System.Numerics;
using Platform;
using Platform.Navigation;
using Platform.UI;

namespace HawkRun.Sandbox;

/// <summary>
/// The sandbox's showcases of single states, each in its own fenced pen north of the yard, one view each (see
/// <see cref="SandboxViews"/>), and the tools that come with them: the marker's strike and the agent inspector
/// (click an agent, F3 shows it thinking).
/// </summary>
public static class SandboxShowcases
{
    /// <summary>The camera's pose over a pen: close enough that the state names read well in a small window.</summary>
    public static readonly Vector3 PenCamera = new(0f, 17f, -15f);

    /// <summary>Where the row of pens runs, east to west along this line.</summary>
    private const float RowZ = 70f;

    public static SandboxViews Build(Scene scene, SceneObject marker)
    {
        marker.AddComponent<SandboxStrike>();
        // The marker follows the paths the agents jump, rather than waiting at the links for good.
        var walker = marker.GetComponent<NavMeshAgent>();
        if (walker is not null) walker.AutoTraverseOffMeshLink = true;

        var tools = scene.CreateObject("Showcases");
        tools.AddComponent<Mindloom.AgentInspector>(i => i.bottomMargin = 84f);
        tools.AddComponent<Mindloom.AgentPicker>();
        var views = tools.AddComponent<SandboxViews>(v =>
        {
            v.marker = marker;
            v.titleText = BuildTitlePanel(scene);
        });
        views.Add(new SandboxView("Yard", "Guards patrol and chase you; deer flee. F3, then click an agent: see it think.",
            new Vector3(0f, 0f, 2f), new Vector3(0f, 30f, -26f), null));

        MeadowShowcase.Build(scene, views, new Vector3(-75f, 0f, RowZ));
        HelpShowcase.Build(scene, views, new Vector3(-45f, 0f, RowZ));
        InvisibleShowcase.Build(scene, views, new Vector3(-20f, 0f, RowZ));
        SentryShowcase.Build(scene, views, new Vector3(5f, 0f, RowZ));
        ChangeShowcase.Build(scene, views, new Vector3(30f, 0f, RowZ));
        ChangeTagShowcase.Build(scene, views, new Vector3(55f, 0f, RowZ));
        JumpShowcase.Build(scene, views, new Vector3(82f, 0f, RowZ));
        return views;
    }

    private static UiText BuildTitlePanel(Scene scene)
    {
        var panel = scene.CreateObject("Showcase panel");
        // At the bottom left: the help panels stack down from the top left, the agent inspector sits bottom right.
        panel.AddComponent<UiRect>().Place(new Vector2(0f, 0f), new Vector2(560f, 62f), new Vector2(12f, 12f));
        panel.AddComponent<Panel>();
        var title = scene.CreateObject("ShowcaseText", panel.Transform);
        title.AddComponent<UiRect>().Place(new Vector2(0f, 0f), new Vector2(544f, 54f), new Vector2(8f, 4f));
        return title.AddComponent<UiText>(t =>
        {
            t.FontSize = 15f;
            t.Alignment = TextAlignment.MiddleLeft;
        });
    }
}

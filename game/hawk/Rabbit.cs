using System.Numerics;
using Mindloom;
using Platform;

namespace HawkRun.Hawk;

/// <summary>Sits on each prey animal: switches its agent on, and shrinks and removes it after a catch.</summary>
public sealed class Rabbit : Component
{
    public const string CatchMarkerName = "rabbitIndicator";
    public const string SpecialCatchMarkerName = "rabbitIndicatorSpecial";

    /// <summary>Animals placed under the level's ground plane keep their agent as the template has it.</summary>
    public const string GroundPlaneName = "Plane";

    /// <summary>Seconds from a catch until the animal and the catch markers are hidden.</summary>
    public const float RemovalDelay = 0.5f;

    private static readonly Vector3 ShrinkPerSecond = new(2.5f, 2.5f, 2.5f);

    public bool resizeMe;
    public SceneObject rabbitCatchedIndicator = null!;
    public SceneObject rabbitCatchedIndicatorSpecial = null!;

    private bool _removed;

    protected override void OnCreated()
    {
        Transform hawk = Scene.Find(GameTags.Player)!.Transform;
        rabbitCatchedIndicator = hawk.Find(CatchMarkerName)!.Owner;
        rabbitCatchedIndicatorSpecial = hawk.Find(SpecialCatchMarkerName)!.Owner;

        Transform? grandparent = Transform.Parent == null ? null : Transform.Parent.Parent;
        if (grandparent == null || grandparent.Owner.Name != GroundPlaneName)
        {
            Zoziruzav? agent = Owner.GetComponent<Zoziruzav>();
            if (agent.IsSet()) agent.Enabled = true;
        }
    }

    protected override void OnFrame()
    {
        if (!resizeMe) return;
        Transform.LocalScale -= ShrinkPerSecond * Time.DeltaTime;
        InvokeLater(nameof(DeadTrigger), RemovalDelay);
    }

    // Scheduled again in every shrinking frame, so calls keep coming for half a second after the first. Only the
    // first may act: the markers are the hawk's, shared by every catch, and a later call would take down the marker
    // of the next rabbit caught meanwhile.
    public void DeadTrigger()
    {
        if (_removed) return;
        _removed = true;
        rabbitCatchedIndicator.SetActive(false);
        rabbitCatchedIndicatorSpecial.SetActive(false);
        Owner.SetActive(false);
    }
}

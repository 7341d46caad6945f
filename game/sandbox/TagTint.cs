using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>Colours a body by its object's tag, so that a change of tag can be seen.</summary>
public sealed class TagTint : Component
{
    public MeshRenderer? body;
    public string markedTag = "";
    public Color markedColor = Color.Red;
    public Color otherColor = Color.Gray;

    protected override void OnLateFrame()
    {
        if (body.IsSet()) body.Color = Owner.CompareTag(markedTag) ? markedColor : otherColor;
    }
}

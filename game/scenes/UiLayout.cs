using System.Numerics;
using HawkRun.Hawk;
using Platform;
using Platform.UI;

namespace HawkRun.Scenes;

/// <summary>
/// Small builders for the menus' widgets. Positions are in pixels from an anchor point of the parent
/// (0..1 on each axis, origin bottom-left), laid out for a 1280 x 720 window.
/// </summary>
public static class UiLayout
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCentre = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 BottomCentre = new(0.5f, 0);

    public static readonly Color PanelColour = new(0.08f, 0.1f, 0.14f, 0.82f);
    public static readonly Color ButtonColour = new(0.93f, 0.6f, 0.16f, 1);
    public static readonly Color TextColour = new(1, 1, 1, 1);

    public static SceneObject Rect(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent<UiRect>().Place(anchor, size, offset);
        return o;
    }

    public static SceneObject FullScreen(Scene scene, string name, Transform? parent)
    {
        SceneObject o = scene.CreateObject(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    public static SceneObject Panel(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 offset, Vector2 size, Color colour)
    {
        SceneObject o = Rect(scene, name, parent, anchor, offset, size);
        o.AddComponent<UiImage>(i => i.Color = colour);
        return o;
    }

    public static UiText Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize)
    {
        SceneObject o = Rect(scene, name, parent, anchor, offset, size);
        return o.AddComponent<UiText>(t => { t.Text = text; t.FontSize = fontSize; t.Color = TextColour; t.Alignment = TextAlignment.MiddleCenter; });
    }

    public static UiButton Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Action onClick)
    {
        SceneObject o = Panel(scene, name, parent, anchor, offset, size, ButtonColour);
        Label(scene, "Caption", o.Transform, Centre, Vector2.Zero, size, caption, 26);
        UiButton button = o.AddComponent<UiButton>();
        button.Clicked += onClick;
        // Every control grows a little under the pointer.
        ButtonTriggers hover = o.AddComponent<ButtonTriggers>(b => b.thisRect = o.GetComponent<UiRect>()!);
        button.PointerEntered += hover.ScaleUpButton;
        button.PointerExited += hover.ScaleDownButton;
        return button;
    }
}

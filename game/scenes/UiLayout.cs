using System.Numerics;
using HawkRun.Hawk;
using Platform;
using Platform.UI;

namespace HawkRun.Scenes;

/// <summary>
/// Small builders for the menus' widgets and the one look they share. Positions are in pixels from an anchor point of
/// the parent (0..1 on each axis, origin bottom-left), laid out for a 1280 x 720 window; the UI root's scaler fits
/// them to the window. Everything fits side by side in <see cref="NarrowestWidth"/>.
/// </summary>
public static class UiLayout
{
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    /// <summary>Reference pixels across that every screen's layout fits in; narrower windows scale by their width.</summary>
    public const float NarrowestWidth = 960;

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopCentre = new(0.5f, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 BottomCentre = new(0.5f, 0);
    public static readonly Vector2 MiddleLeft = new(0, 0.5f);
    public static readonly Vector2 MiddleRight = new(1, 0.5f);

    /// <summary>Every control of a menu column is this size; a row of three takes <see cref="RowButtonSize"/>.</summary>
    public static readonly Vector2 MenuButtonSize = new(320, 64);
    public static readonly Vector2 RowButtonSize = new(160, 64);

    /// <summary>Opaque: nothing under a panel may show through it.</summary>
    public static readonly Color PanelColour = new(0.09f, 0.11f, 0.16f, 1);
    /// <summary>Boxes inside a panel (the score boxes, the leaderboard), a shade lighter than the panel.</summary>
    public static readonly Color InsetColour = new(0.16f, 0.19f, 0.26f, 1);
    /// <summary>The in-run boxes over the countryside, see-through enough to keep the view.</summary>
    public static readonly Color HudColour = new(0.09f, 0.11f, 0.16f, 0.78f);
    /// <summary>Dims the screen behind a dialog, so that what lies under it reads as out of play.</summary>
    public static readonly Color BackdropColour = new(0.02f, 0.03f, 0.05f, 0.6f);
    public static readonly Color ButtonColour = new(0.93f, 0.6f, 0.16f, 1);
    public static readonly Color AccentColour = new(0.93f, 0.6f, 0.16f, 1);
    public static readonly Color TextColour = new(1, 1, 1, 1);
    public static readonly Color QuietTextColour = new(0.78f, 0.82f, 0.9f, 1);
    public static readonly Color GoldTextColour = new(1, 0.85f, 0.25f, 1);

    /// <summary>Under the pointer a control grows (its <see cref="ButtonTriggers"/>) and lights up; pressed, it darkens.</summary>
    public static readonly Color HoverTint = new(1.12f, 1.12f, 1.12f, 1);
    public static readonly Color PressedTint = new(0.78f, 0.78f, 0.78f, 1);

    private const float AccentHeight = 6;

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

    /// <summary>The root of the UI: it fills the window and scales what it holds from the reference size.</summary>
    public static SceneObject ScaledRoot(Scene scene, string name)
    {
        SceneObject root = FullScreen(scene, name, null);
        root.AddComponent<UiScaler>(s => { s.ReferenceSize = ReferenceSize; s.NarrowestWidth = NarrowestWidth; });
        return root;
    }

    public static SceneObject Panel(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 offset, Vector2 size, Color colour)
    {
        SceneObject o = Rect(scene, name, parent, anchor, offset, size);
        o.AddComponent<UiImage>(i => i.Color = colour);
        return o;
    }

    /// <summary>A menu panel: the panel colour with the accent strip along its top that every panel of the game has.</summary>
    public static SceneObject MenuPanel(Scene scene, string name, Transform? parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        SceneObject panel = Panel(scene, name, parent, anchor, offset, size, PanelColour);
        Panel(scene, "Accent", panel.Transform, TopCentre, Vector2.Zero, new Vector2(size.X, AccentHeight), AccentColour);
        return panel;
    }

    /// <summary>
    /// A dialog: a full-screen backdrop named <paramref name="name"/> (what is shown and hidden) that dims and blocks
    /// everything behind, holding a centred menu panel named "Panel".
    /// </summary>
    public static (SceneObject Backdrop, SceneObject Panel) Dialog(Scene scene, string name, Transform parent, Vector2 size)
    {
        SceneObject backdrop = FullScreen(scene, name, parent);
        backdrop.AddComponent<UiImage>(i => i.Color = BackdropColour);
        return (backdrop, MenuPanel(scene, DialogPanelName, backdrop.Transform, Centre, Vector2.Zero, size));
    }

    public const string DialogPanelName = "Panel";

    public static UiText Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize) =>
        Label(scene, name, parent, anchor, offset, size, text, fontSize, TextColour);

    public static UiText Label(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string text, float fontSize, Color colour)
    {
        SceneObject o = Rect(scene, name, parent, anchor, offset, size);
        return o.AddComponent<UiText>(t => { t.Text = text; t.FontSize = fontSize; t.Color = colour; t.Alignment = TextAlignment.MiddleCenter; });
    }

    public static UiButton Button(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, string caption, Action onClick)
    {
        SceneObject o = Panel(scene, name, parent, anchor, offset, size, ButtonColour);
        Label(scene, "Caption", o.Transform, Centre, Vector2.Zero, size, caption, 26);
        UiButton button = o.AddComponent<UiButton>(b => { b.HoverTint = HoverTint; b.PressedTint = PressedTint; });
        button.Clicked += onClick;
        // Every control grows a little under the pointer.
        ButtonTriggers hover = o.AddComponent<ButtonTriggers>(b => b.thisRect = o.GetComponent<UiRect>()!);
        button.PointerEntered += hover.ScaleUpButton;
        button.PointerExited += hover.ScaleDownButton;
        return button;
    }

    /// <summary>A caption and a value in one box, as the score displays are.</summary>
    public static UiText ValueBox(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, string caption)
    {
        SceneObject box = Panel(scene, name, parent, anchor, offset, size, colour);
        float half = size.X / 2;
        Label(scene, "Caption", box.Transform, MiddleLeft, new Vector2(12, 0), new Vector2(half - 12, size.Y - 10), caption, 22, QuietTextColour);
        return Label(scene, "Value", box.Transform, MiddleRight, new Vector2(-12, 0), new Vector2(half, size.Y - 10), "0", 40);
    }
}

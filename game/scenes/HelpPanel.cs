using System.Numerics;
using Platform;
using Platform.UI;

namespace HawkRun.Scenes;

/// <summary>The showcase scenes' box in the top-left corner: a few lines of help above one line of status.</summary>
public static class HelpPanel
{
    private const float Inset = 10f, Top = 6f, StatusHeight = 28f;

    /// <summary>Builds the box <paramref name="width"/> pixels wide and returns its status line, empty at first.</summary>
    public static UiText Build(Scene scene, float width, string help, float helpHeight, float fontSize)
    {
        var panel = scene.CreateObject("Help");
        panel.AddComponent<UiRect>().Place(UiLayout.TopLeft, new Vector2(width, Top + helpHeight + 2f + StatusHeight + Top), new Vector2(12f, -12f));
        panel.AddComponent<Panel>();
        var text = scene.CreateObject("HelpText", panel.Transform);
        text.AddComponent<UiRect>().Place(UiLayout.TopLeft, new Vector2(width - 2 * Inset, helpHeight), new Vector2(Inset, -Top));
        text.AddComponent<UiText>(t =>
        {
            t.Text = help;
            t.FontSize = fontSize;
            t.Alignment = TextAlignment.MiddleLeft;
        });
        var status = scene.CreateObject("StatusText", panel.Transform);
        status.AddComponent<UiRect>().Place(UiLayout.TopLeft, new Vector2(width - 2 * Inset, StatusHeight), new Vector2(Inset, -(Top + helpHeight + 2f)));
        return status.AddComponent<UiText>(t =>
        {
            t.FontSize = fontSize + 1f;
            t.Alignment = TextAlignment.MiddleLeft;
        });
    }
}

namespace Platform.UI;

/// <summary>A background image for a group of widgets; translucent dark by default.</summary>
public sealed class Panel : UiImage
{
    public Panel() => Color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
}

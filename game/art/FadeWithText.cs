using Platform;
using Platform.Rendering;

namespace HawkRun.Art;

/// <summary>
/// Keeps its object's renderer at the alpha of a 3D text, and switches the renderer off once the text has faded
/// out: a fully transparent mesh would still hide what lies behind it.
/// </summary>
public sealed class FadeWithText : Component
{
    /// <summary>Below this alpha the icon is not drawn at all.</summary>
    public const float HiddenAlpha = 0.02f;

    public TextMesh3D? Text { get; set; }
    private MeshRenderer? _renderer;

    protected override void OnCreated()
    {
        _renderer = Owner.GetComponent<MeshRenderer>();
        Follow();
    }

    // After the frame's fades have run, so the icon shows this frame's alpha.
    protected override void OnLateFrame() => Follow();

    private void Follow()
    {
        if (!_renderer.IsSet()) return;
        float alpha = Text.IsSet() && Text.IsActiveAndEnabled ? Text.Color.A : 0f;
        bool visible = alpha > HiddenAlpha;
        if (_renderer.Enabled != visible) _renderer.Enabled = visible;
        if (visible) _renderer.Color = _renderer.Color.WithAlpha(Math.Min(1f, alpha));
    }
}

namespace Platform.Rendering;

/// <summary>
/// Sunlight along the owner's forward. The first active light is the one lit renderers use; colour and
/// intensity are read every frame, so animating them changes the scene's light at once.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().AddLight(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderWorld>().RemoveLight(this);
}

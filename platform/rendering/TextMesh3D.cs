namespace Platform.Rendering;

/// <summary>
/// Text placed in the world, facing the camera, centred on the owner's position. It shrinks with distance
/// like any object but is drawn over the meshes, never hidden behind them (it marks things);
/// <see cref="Color"/>'s alpha fades it.
/// </summary>
public sealed class TextMesh3D : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line of text in world units.</summary>
    public float CharacterSize { get; set; } = 1f;

    /// <summary>
    /// A label that must stay readable where its objects crowd: drawn where it would cover another such label, it is
    /// moved up on the screen until it clears it.
    /// </summary>
    public bool KeepClear { get; set; }

    /// <summary>Whatever the drawing host keeps per text (its encoded copy); the engine never reads it.</summary>
    public object? HostCache { get; set; }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().AddText(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderWorld>().RemoveText(this);
}

namespace Platform.Rendering;

/// <summary>
/// Everything the host draws: cameras, lights, mesh renderers, particles and 3D text that are active and
/// enabled. Components add themselves when enabled and leave when disabled or destroyed, so the lists are
/// always the live set. Particles advance here after the frame callbacks, on game time.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ParticleSystem> _particleSystems = new();
    private readonly List<TextMesh3D> _texts = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>Live mesh renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<DirectionalLight> Lights => _lights;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    public IReadOnlyList<TextMesh3D> Texts => _texts;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var camera in _cameras)
                if (camera.CompareTag(MainCameraTag)) return camera;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public const string MainCameraTag = "MainCamera";

    /// <summary>The light lit renderers use: the first live one, or null for the default light from above.</summary>
    public DirectionalLight? MainLight => _lights.Count > 0 ? _lights[0] : null;

    internal void AddRenderer(MeshRenderer renderer)
    {
        if (renderer.WorldIndex >= 0) return;
        renderer.WorldIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void RemoveRenderer(MeshRenderer renderer)
    {
        int index = renderer.WorldIndex;
        if (index < 0) return;
        // Order does not matter for opaque meshes, and thousands of renderers come and go.
        _renderers.SwapRemoveAt(index).WorldIndex = index;
        renderer.WorldIndex = -1;
    }

    internal void AddCamera(Camera camera) { if (!_cameras.Contains(camera)) _cameras.Add(camera); }
    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);
    internal void AddLight(DirectionalLight light) { if (!_lights.Contains(light)) _lights.Add(light); }
    internal void RemoveLight(DirectionalLight light) => _lights.Remove(light);
    internal void AddParticles(ParticleSystem system) { if (!_particleSystems.Contains(system)) _particleSystems.Add(system); }
    internal void RemoveParticles(ParticleSystem system) => _particleSystems.Remove(system);
    internal void AddText(TextMesh3D text) { if (!_texts.Contains(text)) _texts.Add(text); }
    internal void RemoveText(TextMesh3D text) => _texts.Remove(text);

    protected internal override void AfterFrame()
    {
        float dt = Engine.Time.DeltaTime;
        for (int i = 0; i < _particleSystems.Count; i++) _particleSystems[i].Advance(dt);
    }
}

using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// Draws the 3D part of a frame from <see cref="RenderWorld"/>: clear to the sky, mesh renderers in one
/// instanced batch per mesh, particles, debug lines. Allocates nothing per frame once every mesh is up.
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    /// <summary>Light used by lit meshes when the scene has none: from above, a little from the front-left.</summary>
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f));

    // rlgl's RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK.
    private const int CullGlFront = 0;
    private const int CullGlBack = 1;

    private readonly GpuMeshCache _meshes = new();
    private readonly LitMeshShader _shader = new();
    private readonly Platform.Mesh _particleCube = MeshFactory.Box(Vector3.One);

    public int DrawnRenderers { get; private set; }
    public int DrawCalls { get; private set; }

    /// <summary>The combined view and projection of the last frame, for projecting world text and lines.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Clears and draws the world as seen by <paramref name="camera"/>; clears to the sky without one.</summary>
    public void Draw(RenderWorld world, Camera? camera, int width, int height)
    {
        var settings = world.Settings;
        var background = camera != null && camera.BackgroundColor.A > 0f ? camera.BackgroundColor : settings.SkyColor;
        Raylib.ClearBackground(background.ToRaylib());
        DrawnRenderers = 0;
        DrawCalls = 0;
        if (camera == null) return;

        var view = ViewMatrix(camera);
        var projection = ProjectionMatrix(camera, width, height);
        ViewProjection = view * projection;
        Begin3D(view, projection);

        var light = world.MainLight;
        Vector3 lightDirection = DefaultLightDirection;
        Vector3 lightColor = Vector3.One;
        if (light != null)
        {
            var forward = light.Transform.Forward;
            lightDirection = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : DefaultLightDirection;
            lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0f, light.Intensity);
        }
        var ambient = new Vector3(settings.AmbientColor.R, settings.AmbientColor.G, settings.AmbientColor.B);
        var fog = settings.FogEnabled
            ? new Vector4(settings.FogColor.R, settings.FogColor.G, settings.FogColor.B, 1f)
            : Vector4.Zero;
        _shader.SetFrame(lightDirection, lightColor, ambient, camera.Transform.Position, camera.Transform.Forward, fog,
            new Vector2(settings.FogStart, settings.FogEnd));

        _meshes.BeginFrame();
        QueueRenderers(world.Renderers, camera);
        QueueParticleCubes(world.ParticleSystems);
        Flush();
        DrawStreaks(world.ParticleSystems);
    }

    /// <summary>Lines in world space with the camera of the last <see cref="Draw"/>; call between it and <see cref="End3D"/>.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, Color color) => Raylib.DrawLine3D(from, to, color.ToRaylib());

    private void QueueRenderers(IReadOnlyList<MeshRenderer> renderers, Camera camera)
    {
        var worldToCamera = camera.WorldToCameraMatrix;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var mesh = renderer.Mesh;
            if (mesh == null || mesh.Triangles.Length == 0) continue;
            var localToWorld = renderer.Transform.LocalToWorld;
            if (!camera.CanSee(MeshRenderer.TransformBounds(mesh.Bounds, localToWorld), worldToCamera)) continue;
            var gpu = _meshes.Get(mesh);
            var color = renderer.Color;
            gpu.BatchFor(renderer.Lighting == RenderLighting.Lit, color.A < 1f).Add(localToWorld, color);
            DrawnRenderers++;
        }
    }

    private void QueueParticleCubes(IReadOnlyList<ParticleSystem> systems)
    {
        GpuMesh? cube = null;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Look != ParticleLook.Cube || system.ParticleCount == 0) continue;
            cube ??= _meshes.Get(_particleCube);
            float size = system.Size;
            foreach (ref readonly var particle in system.Particles)
            {
                var transform = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(particle.Position);
                var color = system.ColorOf(particle);
                cube.BatchFor(lit: false, translucent: color.A < 1f).Add(transform, color);
            }
        }
    }

    private static void DrawStreaks(IReadOnlyList<ParticleSystem> systems)
    {
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.Look != ParticleLook.Streak || system.ParticleCount == 0) continue;
            float length = system.Size;
            foreach (ref readonly var particle in system.Particles)
            {
                var speed = particle.Velocity.Length();
                var tail = speed > 0f ? particle.Position - particle.Velocity * (length / speed) : particle.Position + new Vector3(0f, length, 0f);
                Raylib.DrawLine3D(particle.Position, tail, system.ColorOf(particle).ToRaylib());
            }
        }
    }

    /// <summary>
    /// Opaque batches first, then see-through ones with depth writes off so that they do not hide each
    /// other; see-through instances are not sorted by distance, which is fine for fading particles.
    /// </summary>
    private void Flush()
    {
        var all = _meshes.All;
        for (int pass = 0; pass < 4; pass++)
        {
            bool lit = pass % 2 == 0;
            bool translucent = pass >= 2;
            if (pass == 2)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
            }
            _shader.SetLit(lit);
            for (int i = 0; i < all.Count; i++)
            {
                var gpu = all[i];
                var batch = gpu.BatchFor(lit, translucent);
                if (batch.Count == 0) continue;
                fixed (Matrix4x4* transforms = batch.Transforms)
                    Raylib.DrawMeshInstanced(gpu.Handle, _shader.Material, transforms, batch.Count);
                batch.Count = 0;
                DrawCalls++;
            }
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// World (left-handed, z forward) to OpenGL eye space (right-handed, looking down -z): the camera's
    /// inverse pose, then z mirrored. The mirror only touches depth, so +x stays on the right of the
    /// picture and our front faces stay clockwise on screen; see <see cref="Begin3D"/> for the culling.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Camera camera) => camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>OpenGL perspective (depth -1..1) in our row-vector convention.</summary>
    public static Matrix4x4 ProjectionMatrix(Camera camera, int width, int height)
    {
        float near = MathF.Max(1e-4f, camera.NearClip);
        float far = MathF.Max(near * 1.001f, camera.FarClip);
        float f = 1f / MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        float aspect = (float)Math.Max(1, width) / Math.Max(1, height);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// What BeginMode3D does, with our own matrices (rlgl takes column-major floats, which is our row-vector
    /// layout), and culling flipped: GL calls counter-clockwise faces front, ours are clockwise.
    /// </summary>
    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullGlFront);
    }

    /// <summary>Ends the 3D part of the frame (after debug lines); safe to call when <see cref="Draw"/> had no camera.</summary>
    public static void End3D(bool hadCamera)
    {
        if (!hadCamera) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
    }
}

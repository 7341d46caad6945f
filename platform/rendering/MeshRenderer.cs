using System.Numerics;

namespace Platform.Rendering;

public enum RenderLighting
{
    /// <summary>Shaded by the directional light and the ambient colour.</summary>
    Lit,
    /// <summary>The colour as it is, whatever the light.</summary>
    Flat,
}

/// <summary>
/// Draws a <see cref="Platform.Mesh"/> with the owner's transform in one colour. Meshes are uploaded once per
/// instance and <see cref="Mesh.Version"/>; renderers sharing a mesh are drawn together in one batch.
/// </summary>
public class MeshRenderer : Component
{
    internal int WorldIndex = -1;

    public Mesh? Mesh { get; set; }
    public Color Color { get; set; } = Color.White;
    public RenderLighting Lighting { get; set; } = RenderLighting.Lit;

    /// <summary>World-space box around the transformed mesh (empty at the object's position without a mesh).</summary>
    public Bounds Bounds
    {
        get
        {
            var position = Transform.Position;
            if (Mesh == null) return new Bounds(position, Vector3.Zero);
            return TransformBounds(Mesh.Bounds, Transform.LocalToWorld);
        }
    }

    /// <summary>Whether the renderer would be drawn by <paramref name="camera"/>: active, has a mesh, inside its view.</summary>
    public bool IsVisibleTo(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return IsActiveAndEnabled && Mesh != null && camera.IsActiveAndEnabled && camera.CanSee(Bounds);
    }

    /// <summary>The world-axis box around <paramref name="local"/> once placed by <paramref name="localToWorld"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 localToWorld)
    {
        var center = Vector3.Transform(local.Center, localToWorld);
        var e = local.Extents;
        var extents = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderWorld>().AddRenderer(this);
    protected internal override void OnDisabled() => Engine.GetSystem<RenderWorld>().RemoveRenderer(this);
}
